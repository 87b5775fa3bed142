namespace CounterRush.Engine;

/// <summary>
/// The progress store as the game uses it, with a way to stop saving for a while. While saving
/// (the usual case) every call goes straight to the saved store. While not saving, writes are kept
/// in memory on top of the saved values: a read sees them at once, the saved store is never written
/// and nothing reaches its file. When saving resumes, what was written meanwhile is forgotten, except
/// for the keys the caller names, which are written to the saved store then.
///
/// The demo plays levels through it: what a demo earns is never saved, and whatever the player had
/// saved is read as it is.
/// </summary>
public sealed class OverlayStore : IKeyValueStore
{
    private Dictionary<string, int>? _unsaved;

    /// <summary>Wraps the store whose values are read and, while saving, written.</summary>
    public OverlayStore(IKeyValueStore saved)
    {
        ArgumentNullException.ThrowIfNull(saved);
        Saved = saved;
    }

    /// <summary>The store underneath: what is on disk (or would be).</summary>
    public IKeyValueStore Saved { get; }

    /// <summary>Whether writes go to the saved store.</summary>
    public bool IsSaving => _unsaved is null;

    /// <summary>From now on writes stay in memory (the saved values are still read beneath them).
    /// Does nothing while writes are already kept in memory.</summary>
    public void StopSaving() => _unsaved ??= new Dictionary<string, int>(StringComparer.Ordinal);

    /// <summary>Writes go to the saved store again. What was written while not saving is dropped,
    /// but each key of <paramref name="keep"/> that was written meanwhile is written to the saved
    /// store with its newest value.</summary>
    public void ResumeSaving(IEnumerable<string>? keep = null)
    {
        var unsaved = _unsaved;
        if (unsaved is null) return;
        _unsaved = null;
        if (keep is null) return;
        foreach (var key in keep)
            if (key != null && unsaved.TryGetValue(key, out var value)) Saved.SetInt(key, value);
    }

    /// <summary>The keys written while not saving, with their values (empty while saving).</summary>
    public IReadOnlyDictionary<string, int> Unsaved => _unsaved ?? (IReadOnlyDictionary<string, int>)EmptyValues;

    private static readonly Dictionary<string, int> EmptyValues = [];

    /// <inheritdoc />
    public int GetInt(string key)
    {
        if (key != null && _unsaved is { } unsaved && unsaved.TryGetValue(key, out var v)) return v;
        return Saved.GetInt(key!);
    }

    /// <inheritdoc />
    public void SetInt(string key, int value)
    {
        if (key == null) return;
        if (_unsaved is { } unsaved) unsaved[key] = value;
        else Saved.SetInt(key, value);
    }

    /// <inheritdoc />
    public bool HasKey(string key) =>
        key != null && (_unsaved?.ContainsKey(key) == true || Saved.HasKey(key));

    /// <summary>Commits the saved store (which holds no new writes while not saving).</summary>
    public void Commit() => Saved.Commit();

    /// <summary>Flushes the saved store.</summary>
    public void Flush() => Saved.Flush();

    /// <summary>The saved store's notices.</summary>
    public bool TryTakeNotice(out StorageNotice notice) => Saved.TryTakeNotice(out notice);
}
