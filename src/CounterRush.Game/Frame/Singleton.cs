namespace CounterRush.Game.Frame;

/// <summary>
/// A plain object with one instance for the whole run, made on first use through T's own
/// parameterless constructor (usually private, so only this base creates it). Never cleared.
/// </summary>
public abstract class Singleton<T> where T : Singleton<T>
{
    private static T? instance;

    public static T Instance => instance ??= (T)Activator.CreateInstance(typeof(T), nonPublic: true)!;
}
