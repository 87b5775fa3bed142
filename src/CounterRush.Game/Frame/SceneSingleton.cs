using CounterRush.Engine;

namespace CounterRush.Game.Frame;

/// <summary>
/// A scene component with one registered instance: the first of its kind to wake registers itself;
/// a later one, while that one is alive, destroys its whole node. The registration is cleared when
/// the registered component is destroyed (for instance with its scene), so the next scene's one
/// registers anew. Does not make anything survive a scene change. The registration is kept by the
/// current runtime.
/// </summary>
public abstract class SceneSingleton<T> : Component where T : SceneSingleton<T>
{
    private static readonly RuntimeLocal<T?> instance = new();

    /// <summary>The registered component, or null while none is registered.</summary>
    public static T? Instance => instance.Value;

    protected override void Awake()
    {
        if (instance.Value is { } registered && IsAlive(registered))
        {
            Node.Destroy(Node);
            return;
        }
        instance.Value = (T)this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance.Value, this)) instance.Value = null;
    }

    private static bool IsAlive(T component) =>
        !component.IsDestroyed && component.Node is { IsDestroyed: false, Scene: not null };
}
