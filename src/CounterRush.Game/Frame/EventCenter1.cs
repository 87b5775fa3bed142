namespace CounterRush.Game.Frame;

/// <summary>A listener record of one event name. Each form of listener has its own record class.</summary>
public interface IEventInfo
{
    /// <summary>Listeners in the record.</summary>
    internal int ListenerCount => 0;
}

/// <summary>
/// The listeners of one event, in the order they were added. A trigger runs the list as it stood when the
/// trigger began: while one runs, a removal works on a copy (the running trigger keeps the old array), and
/// an addition goes past the end the trigger reads to. With no trigger running, both change the list in
/// place, so adding a listener is an append, not a new list.
/// </summary>
public sealed class ListenerList<TDelegate> where TDelegate : Delegate
{
    private TDelegate?[] _items;
    private int _count;
    private int _running;

    internal ListenerList(TDelegate first)
    {
        _items = [first];
        _count = 1;
    }

    public int Count => _count;

    public TDelegate this[int index] =>
        (uint)index < (uint)_count ? _items[index]! : throw new ArgumentOutOfRangeException(nameof(index));

    internal void Add(TDelegate listener)
    {
        // A bigger array is a copy: a running trigger keeps reading the one it began with.
        if (_count == _items.Length) Array.Resize(ref _items, Math.Max(4, _count * 2));
        _items[_count++] = listener;
    }

    /// <summary>Takes out the last listener equal to the one given (same operation on the same object).</summary>
    internal void RemoveLast(TDelegate listener)
    {
        var index = _count == 0 ? -1 : Array.LastIndexOf(_items, listener, _count - 1, _count);
        if (index < 0) return;
        if (_running > 0)
        {
            var copy = new TDelegate?[_items.Length];
            Array.Copy(_items, copy, index);
            Array.Copy(_items, index + 1, copy, index, _count - index - 1);
            _items = copy;
        }
        else
        {
            Array.Copy(_items, index + 1, _items, index, _count - index - 1);
            _items[_count - 1] = null;
        }
        _count--;
    }

    /// <summary>The listeners a trigger runs: the first <c>Count</c> of the array, which stays as it is
    /// until <see cref="EndRun"/>.</summary>
    internal (TDelegate?[] Items, int Count) BeginRun()
    {
        _running++;
        return (_items, _count);
    }

    internal void EndRun() => _running--;
}

/// <summary>Listeners without an argument.</summary>
public sealed class EventInfo : IEventInfo
{
    public readonly ListenerList<Action> action;
    public EventInfo(Action action) => this.action = new(action);
    int IEventInfo.ListenerCount => action.Count;
}

/// <summary>Listeners taking one argument of type T.</summary>
public sealed class EventInfo<T> : IEventInfo
{
    public readonly ListenerList<Action<T>> action;
    public EventInfo(Action<T> action) => this.action = new(action);
    int IEventInfo.ListenerCount => action.Count;
}

/// <summary>Listeners taking two arguments of types T and K.</summary>
public sealed class EventInfo<T, K> : IEventInfo
{
    public readonly ListenerList<Action<T, K>> action;
    public EventInfo(Action<T, K> action) => this.action = new(action);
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
            As<EventInfo>(actionName, record).action.Add(action);
        }
    }

    public void AddEventListener<T>(string actionName, Action<T> action)
    {
        if (!actionDic.TryGetValue(actionName, out var record))
            actionDic[actionName] = new EventInfo<T>(action);
        else
        {
            As<EventInfo<T>>(actionName, record).action.Add(action);
        }
    }

    public void AddEventListener<T, K>(string actionName, Action<T, K> action)
    {
        if (!actionDic.TryGetValue(actionName, out var record))
            actionDic[actionName] = new EventInfo<T, K>(action);
        else
        {
            As<EventInfo<T, K>>(actionName, record).action.Add(action);
        }
    }

    // ---- remove (the last occurrence; the record stays, also when empty) ----

    public void RemoveEventListener(string actionName, Action action)
    {
        if (!actionDic.TryGetValue(actionName, out var record)) return;
        As<EventInfo>(actionName, record).action.RemoveLast(action);
    }

    public void RemoveEventListener<T>(string actionName, Action<T> action)
    {
        if (!actionDic.TryGetValue(actionName, out var record)) return;
        As<EventInfo<T>>(actionName, record).action.RemoveLast(action);
    }

    public void RemoveEventListener<T, K>(string actionName, Action<T, K> action)
    {
        if (!actionDic.TryGetValue(actionName, out var record)) return;
        As<EventInfo<T, K>>(actionName, record).action.RemoveLast(action);
    }

    // ---- trigger (runs the list as it was when the trigger began) ----

    public void TriggerEventListener(string actionName)
    {
        if (!actionDic.TryGetValue(actionName, out var record)) return;
        var listeners = As<EventInfo>(actionName, record).action;
        var (items, count) = listeners.BeginRun();
        try
        {
            for (var i = 0; i < count; i++) items[i]!();
        }
        finally
        {
            listeners.EndRun();
        }
    }

    public void TriggerEventListener<T>(string actionName, T t)
    {
        if (!actionDic.TryGetValue(actionName, out var record)) return;
        var listeners = As<EventInfo<T>>(actionName, record).action;
        var (items, count) = listeners.BeginRun();
        try
        {
            for (var i = 0; i < count; i++) items[i]!(t);
        }
        finally
        {
            listeners.EndRun();
        }
    }

    public void TriggerEventListener<T, K>(string actionName, T t, K k)
    {
        if (!actionDic.TryGetValue(actionName, out var record)) return;
        var listeners = As<EventInfo<T, K>>(actionName, record).action;
        var (items, count) = listeners.BeginRun();
        try
        {
            for (var i = 0; i < count; i++) items[i]!(t, k);
        }
        finally
        {
            listeners.EndRun();
        }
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
}
