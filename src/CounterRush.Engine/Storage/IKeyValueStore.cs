namespace CounterRush.Engine;

/// <summary>Persistent key-value store of 32-bit integers. Reading an absent key gives 0.</summary>
public interface IKeyValueStore
{
    int GetInt(string key);
    void SetInt(string key, int value);
    bool HasKey(string key);
}

/// <summary>A store that lives in memory only (tests, or when the data folder cannot be written).</summary>
public sealed class MemoryKeyValueStore : IKeyValueStore
{
    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    public int GetInt(string key) => _values.TryGetValue(key, out var v) ? v : 0;
    public void SetInt(string key, int value) => _values[key] = value;
    public bool HasKey(string key) => _values.ContainsKey(key);
    public IReadOnlyDictionary<string, int> Values => _values;
}
