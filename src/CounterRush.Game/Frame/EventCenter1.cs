using System.Collections.Immutable;

namespace CounterRush.Game.Frame;

/// <summary>A listener record of one event name. Each form of listener has its own record class.</summary>
public interface IEventInfo
{
    /// <summary>Listeners in the record.</summary>
    internal int ListenerCount => 0;
}

/// <summary>Listeners without an argument. The list is a value: adding or removing stores a new list,
/// so a trigger that is already running keeps the list it started with.</summary>
public sealed class EventInfo : IEventInfo
{
    public ImmutableList<Action> action;
    public EventInfo(Action action) => this.action = [action];
    int IEventInfo.ListenerCount => action.Count;
}

/// <summary>Listeners taking one argument of type T.</summary>
public sealed class EventInfo<T> : IEventInfo
{
    public ImmutableList<Action<T>> action;
    public EventInfo(Action<T> action) => this.action = [action];
    int IEventInfo.ListenerCount => action.Count;
}

/// <summary>Listeners taking two arguments of types T and K.</summary>
public sealed class EventInfo<T, K> : IEventInfo
{
    public ImmutableList<Action<T, K>> action;
    public EventInfo(Action<T, K> action) => this.action = [action];
    int IEventInfo.ListenerCount => action.Count;
}

/// <summary>
/// The game's string-keyed event bus, one for the whole run. A listener registers under a name, a
/// raiser triggers the name and every listener runs at once, in registration order, inside the
/// trigger call. The first registration binds the name to its listener form (and argument types);
/// using the name with another form is a programming error and throws, leaving the record as it was.
/// Also keeps a small table of named values.
/// </summary>
public sealed class EventCenter1 : Singleton<EventCenter1>
{
    private readonly Dictionary<string, IEventInfo> actionDic = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object?> argDic = new(StringComparer.Ordinal);

    private EventCenter1() { }

    // ---- add ----

    public void AddEventListener(string actionName, Action action)
    {
        if (!actionDic.TryGetValue(actionName, out var record))
            actionDic[actionName] = new EventInfo(action);
        else
        {
            var info = As<EventInfo>(actionName, record);
            info.action = info.action.Add(action);
        }
    }

    public void AddEventListener<T>(string actionName, Action<T> action)
    {
        if (!actionDic.TryGetValue(actionName, out var record))
            actionDic[actionName] = new EventInfo<T>(action);
        else
        {
            var info = As<EventInfo<T>>(actionName, record);
            info.action = info.action.Add(action);
        }
    }

    public void AddEventListener<T, K>(string actionName, Action<T, K> action)
    {
        if (!actionDic.TryGetValue(actionName, out var record))
            actionDic[actionName] = new EventInfo<T, K>(action);
        else
        {
            var info = As<EventInfo<T, K>>(actionName, record);
            info.action = info.action.Add(action);
        }
    }

    // ---- remove (the last occurrence; the record stays, also when empty) ----

    public void RemoveEventListener(string actionName, Action action)
    {
        if (!actionDic.TryGetValue(actionName, out var record)) return;
        var info = As<EventInfo>(actionName, record);
        info.action = WithoutLast(info.action, action);
    }

    public void RemoveEventListener<T>(string actionName, Action<T> action)
    {
        if (!actionDic.TryGetValue(actionName, out var record)) return;
        var info = As<EventInfo<T>>(actionName, record);
        info.action = WithoutLast(info.action, action);
    }

    public void RemoveEventListener<T, K>(string actionName, Action<T, K> action)
    {
        if (!actionDic.TryGetValue(actionName, out var record)) return;
        var info = As<EventInfo<T, K>>(actionName, record);
        info.action = WithoutLast(info.action, action);
    }

    // ---- trigger (runs the list as it was when the trigger began) ----

    public void TriggerEventListener(string actionName)
    {
        if (!actionDic.TryGetValue(actionName, out var record)) return;
        foreach (var listener in As<EventInfo>(actionName, record).action) listener();
    }

    public void TriggerEventListener<T>(string actionName, T t)
    {
        if (!actionDic.TryGetValue(actionName, out var record)) return;
        foreach (var listener in As<EventInfo<T>>(actionName, record).action) listener(t);
    }

    public void TriggerEventListener<T, K>(string actionName, T t, K k)
    {
        if (!actionDic.TryGetValue(actionName, out var record)) return;
        foreach (var listener in As<EventInfo<T, K>>(actionName, record).action) listener(t, k);
    }

    // ---- records ----

    /// <summary>Drops the record of one name; the name may then be registered in any form.</summary>
    public void ClearEventListener(string actionName) => actionDic.Remove(actionName);

    /// <summary>Whether a record exists for the name (also one whose listeners were all removed).</summary>
    public bool EventExist(string actionName) => actionDic.ContainsKey(actionName);

    /// <summary>Drops every record.</summary>
    public void DeleteEventListener() => actionDic.Clear();

    /// <summary>Listeners registered under every name (soak runs check that it does not grow).</summary>
    internal int ListenerCount => actionDic.Values.Sum(record => record.ListenerCount);

    // ---- named values ----

    public void SetClassValue<T>(string argName, T Variables) where T : class => argDic[argName] = Variables;

    /// <summary>The value stored under argName, or null when nothing is stored; a value of another type throws.</summary>
    public T? GetClassValue<T>(string argName) where T : class
    {
        if (!argDic.TryGetValue(argName, out var value) || value is null) return null;
        return value as T ?? throw new InvalidCastException(
            $"The value '{argName}' is a {value.GetType().Name}, not a {typeof(T).Name}.");
    }

    public void SetStructValue<T>(string argName, T Variables) where T : struct => argDic[argName] = Variables;

    /// <summary>The value stored under argName, or default when nothing is stored; a value of another type throws.</summary>
    public T GetStructValue<T>(string argName) where T : struct
    {
        if (!argDic.TryGetValue(argName, out var value) || value is null) return default;
        return value is T t ? t : throw new InvalidCastException(
            $"The value '{argName}' is a {value.GetType().Name}, not a {typeof(T).Name}.");
    }

    private static TInfo As<TInfo>(string actionName, IEventInfo record) where TInfo : class, IEventInfo =>
        record as TInfo ?? throw new InvalidOperationException(
            $"The event '{actionName}' has {Describe(record.GetType())} listeners; it cannot be used with {Describe(typeof(TInfo))} listeners.");

    private static string Describe(Type recordType)
    {
        var args = recordType.GetGenericArguments();
        return args.Length == 0 ? "no-argument" : "(" + string.Join(", ", args.Select(a => a.Name)) + ")";
    }

    private static ImmutableList<TDelegate> WithoutLast<TDelegate>(ImmutableList<TDelegate> list, TDelegate action)
        where TDelegate : Delegate
    {
        var index = list.LastIndexOf(action);
        return index < 0 ? list : list.RemoveAt(index);
    }
}
