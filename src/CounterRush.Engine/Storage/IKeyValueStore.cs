namespace CounterRush.Engine;

/// <summary>
/// Persistent key-value store of 32-bit integers. Reading an absent key gives 0. A write is seen by
/// the next read at once; the writes of one frame reach the disk together when the runtime commits
/// them at the end of that frame.
/// </summary>
public interface IKeyValueStore
{
    /// <summary>The value under the key, or 0 when the key was never written.</summary>
    int GetInt(string key);

    /// <summary>Replaces the value under the key; the next read returns it.</summary>
    void SetInt(string key, int value);

    /// <summary>Whether the key holds a value.</summary>
    bool HasKey(string key);

    /// <summary>Hands every write made since the last commit over to be saved, as one change.
    /// Never waits for the disk. The runtime calls it at the end of each frame.</summary>
    void Commit();

    /// <summary>Commits, then waits until everything handed over is saved (or has failed).
    /// The runtime calls it before a scene change and when the run ends.</summary>
    void Flush();

    /// <summary>Takes the oldest problem the player should be told about, if there is one.
    /// Each problem is reported once.</summary>
    bool TryTakeNotice(out StorageNotice notice);
}

/// <summary>What went wrong with saved progress, as far as the player needs to know.</summary>
public enum StorageNotice
{
    /// <summary>Writes do not reach the disk; progress is kept for this run only.</summary>
    CannotSave,

    /// <summary>The saved progress could not be read and nothing could be recovered: it starts fresh.</summary>
    DamagedAndReset,

    /// <summary>The saved progress was damaged; it was recovered from the backup or its bad values were mended.</summary>
    DamagedAndRepaired,
}

/// <summary>A store that lives in memory only (tests, tools). It never has a problem to report.</summary>
public sealed class MemoryKeyValueStore : IKeyValueStore
{
    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);

    /// <inheritdoc />
    public int GetInt(string key) => _values.TryGetValue(key, out var v) ? v : 0;

    /// <inheritdoc />
    public void SetInt(string key, int value) => _values[key] = value;

    /// <inheritdoc />
    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <summary>Nothing to hand over: the values are the store.</summary>
    public void Commit() { }

    /// <summary>Nothing to wait for.</summary>
    public void Flush() { }

    /// <summary>Always false: memory never fails.</summary>
    public bool TryTakeNotice(out StorageNotice notice)
    {
        notice = default;
        return false;
    }

    /// <summary>Every key and its value.</summary>
    public IReadOnlyDictionary<string, int> Values => _values;
}
