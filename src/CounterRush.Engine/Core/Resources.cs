namespace CounterRush.Engine;

/// <summary>Packaged resources (templates and assets) loaded by path. Loaders are registered by the content.</summary>
public sealed class Resources
{
    /// <summary>Registers what a path loads; a template node factory or any asset.</summary>
    public void Register(string path, Func<object?> load) => throw new NotImplementedException();
    /// <summary>Loads the resource at path, or null when nothing is stored there. Each call loads anew (caching is the caller's).</summary>
    public object? Load(string path) => throw new NotImplementedException();
    public T? Load<T>(string path) where T : class => Load(path) as T;
}
