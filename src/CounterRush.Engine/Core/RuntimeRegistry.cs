namespace CounterRush.Engine;

/// <summary>
/// The values the game reaches through class-wide names (a controller's Instance, the event centre,
/// a flag set at start-up), kept per runtime instead of in static fields. The runtime owns it and
/// empties it when it shuts down, so the next run, or the next test, starts from nothing, and two
/// runtimes side by side never see each other's values.
/// </summary>
public sealed class RuntimeRegistry
{
    private readonly Dictionary<object, object?> _values = new(ReferenceEqualityComparer.Instance);

    /// <summary>Slots holding a value now (a slot that was only read holds its first value too).</summary>
    public int Count => _values.Count;

    /// <summary>Whether the slot holds a value in this runtime.</summary>
    public bool Has<T>(RuntimeLocal<T> slot) => _values.ContainsKey(slot);

    /// <summary>Forgets every value; the next read of a slot starts it afresh.</summary>
    public void Clear() => _values.Clear();

    internal T Get<T>(RuntimeLocal<T> slot)
    {
        if (_values.TryGetValue(slot, out var value)) return (T)value!;
        // The first value may itself read other slots (a singleton made on first use), so it is made
        // before it is stored, not while the table is being changed.
        var made = slot.MakeInitial();
        _values[slot] = made;
        return made;
    }

    internal void Set<T>(RuntimeLocal<T> slot, T value) => _values[slot] = value;
}

/// <summary>
/// A class-wide value that each runtime keeps for itself. Declare one as a static readonly field and
/// read or write Value: it goes through the current runtime's registry. Without a current runtime it
/// throws instead of inventing one.
/// </summary>
/// <typeparam name="T">What the slot holds.</typeparam>
/// <param name="initial">Makes the value a runtime starts with; without it the slot starts at default.</param>
public sealed class RuntimeLocal<T>(Func<T>? initial = null)
{
    /// <summary>The value in the current runtime.</summary>
    public T Value
    {
        get => Runtime.Current.Registry.Get(this);
        set => Runtime.Current.Registry.Set(this, value);
    }

    /// <summary>The value in a given runtime.</summary>
    public T In(Runtime runtime) => runtime.Registry.Get(this);

    internal T MakeInitial() => initial is null ? default! : initial();
}
