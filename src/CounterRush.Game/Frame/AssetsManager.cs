using CounterRush.Engine;

namespace CounterRush.Game.Frame;

/// <summary>Loads packaged resources by path and keeps every result, a failed load (null) included,
/// so a path is loaded at most once per run.</summary>
public sealed class AssetsManager : Singleton<AssetsManager>
{
    private readonly Dictionary<string, object?> assetsCache = new(StringComparer.Ordinal);

    private AssetsManager() { }

    public object? GetAsset(string path)
    {
        if (assetsCache.TryGetValue(path, out var cached)) return cached;
        var loaded = Runtime.Current.Resources.Load(path);
        assetsCache[path] = loaded;
        return loaded;
    }

    public T? GetAsset<T>(string path) where T : class => GetAsset(path) as T;
}
