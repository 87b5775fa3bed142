namespace CounterRush.Engine;

/// <summary>Packaged resources (templates and assets) loaded by path. Loaders are registered by the content.</summary>
public sealed class Resources
{
    private readonly Dictionary<string, Func<object?>> _loaders = new(StringComparer.Ordinal);

    /// <summary>Registers what a path loads; a template node factory or any asset.</summary>
    public void Register(string path, Func<object?> load)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(load);
        _loaders[path] = load;
    }

    /// <summary>Whether a loader is registered at the path.</summary>
    public bool Contains(string path) => _loaders.ContainsKey(path);

    /// <summary>Loads the resource at path, or null when nothing is stored there. Each call loads anew (caching is the caller's).
    /// A loader that fails logs a warning and gives null.</summary>
    public object? Load(string path)
    {
        if (path == null || !_loaders.TryGetValue(path, out var load)) return null;
        try
        {
            return load();
        }
        catch (Exception e)
        {
            Log.Warning($"Resource '{path}' failed to load: {e.Message}");
            return null;
        }
    }

    /// <summary>Load, as a T; null when absent or of another type.</summary>
    public T? Load<T>(string path) where T : class => Load(path) as T;
}
