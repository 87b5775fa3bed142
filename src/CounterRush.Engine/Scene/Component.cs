using System.Collections;

namespace CounterRush.Engine;

/// <summary>
/// A behaviour attached to a node. Hooks: Awake (once, when first active in a live scene),
/// OnEnable/OnDisable (each time it becomes active/inactive in the hierarchy), Start (once, before
/// its first Update), Update, LateUpdate, OnDestroy.
/// Public fields are scene data and are copied by Node.Clone; non-public fields start fresh.
/// </summary>
public abstract class Component
{
    public Node Node { get; internal set; } = null!;

    /// <summary>A disabled component gets no Update/LateUpdate (and for drawables: is not drawn).</summary>
    public bool Enabled { get => throw new NotImplementedException(); set => throw new NotImplementedException(); }
    public bool IsActiveAndEnabled => throw new NotImplementedException();
    public bool IsDestroyed { get; internal set; }

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>Starts a routine; its first step runs inside this call.</summary>
    public Routine StartRoutine(IEnumerator routine) => throw new NotImplementedException();
    public void StopRoutine(Routine? routine) => throw new NotImplementedException();
    public void StopAllRoutines() => throw new NotImplementedException();

    /// <summary>The frame's clamped elapsed time in seconds.</summary>
    protected static float DeltaTime => Runtime.Current.DeltaTime;
}
