using CounterRush.Engine;

namespace CounterRush.Game.Frame;

/// <summary>
/// A plain object with one instance for the whole run, made on first use through T's own
/// parameterless constructor (usually private, so only this base creates it). The instance belongs
/// to the current runtime and goes when that runtime shuts down; nothing else clears it.
/// </summary>
public abstract class Singleton<T> where T : Singleton<T>
{
    private static readonly RuntimeLocal<T> instance = new(() => (T)Activator.CreateInstance(typeof(T), nonPublic: true)!);

    public static T Instance => instance.Value;
}
