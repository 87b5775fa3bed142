using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace CounterRush.Engine;

/// <summary>
/// A behaviour attached to a node. Hooks: Awake (once, when first active in a live scene),
/// OnEnable/OnDisable (each time it becomes active/inactive in the hierarchy), Start (once, before
/// its first Update), Update, LateUpdate, OnDestroy.
/// Public fields are scene data and are copied by Node.Clone; non-public fields start fresh.
///
/// Start runs in the Start phase of the frame step after the component woke: a component that wakes
/// during a frame's Update, routines or LateUpdate starts (and first updates) in the next frame; one
/// woken by another component's Start starts in the same Start phase. Setting Enabled to false calls
/// OnDisable but leaves the component's routines running; deactivating the node ends them.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    internal bool _awoken;
    internal bool _started;
    /// <summary>OnEnable ran and OnDisable has not: enabled, active in the hierarchy and live.</summary>
    internal bool _onEnabled;
    internal List<Routine>? _routines;
    internal readonly bool _hasUpdate;
    internal readonly bool _hasLateUpdate;
    /// <summary>Whether it has a hook the runtime calls every frame: only such components are in its
    /// update lists, so only their changes (and moves of the nodes they are on) make it collect again.</summary>
    internal bool HasFrameHooks => _hasUpdate || _hasLateUpdate;
    /// <summary>What switching it on or off changes in the draw list: a state player moves what is
    /// drawn under it, a drawn part or mask changes its node's own commands.</summary>
    internal readonly DrawMark _drawRole;

    private static readonly ConcurrentDictionary<Type, (bool Update, bool Late)> s_overrides = new();

    /// <summary>Notes once per type which frame hooks it overrides, so the runtime calls only those.</summary>
    protected Component()
    {
        var flags = s_overrides.GetOrAdd(GetType(), static t => (Overrides(t, nameof(Update)), Overrides(t, nameof(LateUpdate))));
        _hasUpdate = flags.Update;
        _hasLateUpdate = flags.Late;
        _drawRole = this switch
        {
            StatePlayer => DrawMark.Moved,
            Image or Label or SkeletalFigure or FigureBones or RectMask => DrawMark.Content,
            _ => DrawMark.None,
        };

        // Whether a class between t and Component overrides the hook (a hook left alone is not called at all).
        static bool Overrides(Type t, string name)
        {
            for (var x = t; x != null && x != typeof(Component); x = x.BaseType)
            {
                foreach (var m in x.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (m.Name == name && m.GetParameters().Length == 0 && m.IsVirtual && m.GetBaseDefinition().DeclaringType == typeof(Component))
                        return true;
                }
            }
            return false;
        }
    }

    /// <summary>The node it is attached to (set by AddComponent).</summary>
    public Node Node { get; internal set; } = null!;

    /// <summary>A disabled component gets no Update/LateUpdate (and for drawables: is not drawn).</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (IsDestroyed || Node == null) return;
            if (_drawRole != DrawMark.None) MarkDrawn(_drawRole);
            if (value)
            {
                if (Node.IsAwakeState) WakeUp();
            }
            else if (_onEnabled)
            {
                _onEnabled = false;
                if (HasFrameHooks) Node.HooksChanged(Node);
                OnDisable();
            }
        }
    }

    internal void SetEnabledSilently(bool value) => _enabled = value;

    /// <summary>Marks what this part changes in the draw list (its node; a figure and the layer it hands
    /// bones to also mark each other, as each draws from the other's state).</summary>
    internal virtual void MarkDrawn(DrawMark mark) => Node?.MarkDrawn(mark);

    /// <summary>Enabled, not destroyed, and its node active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && Node != null && Node.ActiveInHierarchy;
    /// <summary>Set once it has been removed or its node destroyed; it never comes back.</summary>
    public bool IsDestroyed { get; internal set; }
    /// <summary>Whether Start has run.</summary>
    public bool HasStarted => _started;

    /// <summary>Once, when it first wakes: its node is live and active. Runs before OnEnable.</summary>
    protected internal virtual void Awake() { }
    /// <summary>Each time it becomes enabled while its node is live and active.</summary>
    protected internal virtual void OnEnable() { }
    /// <summary>Each time it stops being enabled and awake: disabled, node deactivated, removed or destroyed.</summary>
    protected internal virtual void OnDisable() { }
    /// <summary>Once, in the Start phase of the first frame after it woke, before its first Update.</summary>
    protected internal virtual void Start() { }
    /// <summary>Every frame while enabled and active, in tree order.</summary>
    protected internal virtual void Update() { }
    /// <summary>Every frame after every Update and the routine phase.</summary>
    protected internal virtual void LateUpdate() { }
    /// <summary>Once, when it is removed or its node leaves the tree for good (only if it ever woke).</summary>
    protected internal virtual void OnDestroy() { }

    /// <summary>Awake (first time), then OnEnable when enabled; queues Start.</summary>
    internal void WakeUp()
    {
        if (IsDestroyed) return;
        if (!_awoken)
        {
            _awoken = true;
            Awake();
        }
        if (_enabled && !_onEnabled && !IsDestroyed && Node.IsAwakeState)
        {
            _onEnabled = true;
            if (HasFrameHooks) Node.HooksChanged(Node);
            OnEnable();
            if (!_started) Node.LiveRuntime?.QueueStart(this);
        }
    }

    /// <summary>OnDisable when it was enabled, and every routine ends.</summary>
    internal void GoDormant()
    {
        if (_onEnabled)
        {
            _onEnabled = false;
            if (HasFrameHooks) Node.HooksChanged(Node);
            OnDisable();
        }
        StopAllRoutines();
    }

    /// <summary>Starts a routine; its first step runs inside this call. A component on an inactive node or a
    /// destroyed one cannot run routines: the call logs a warning and returns a handle that is not running.</summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var handle = new Routine { Owner = this };
        if (IsDestroyed || Node == null || !Node.ActiveInHierarchy)
        {
            Log.Warning($"Routine not started: '{Node?.Name}' is inactive or destroyed.");
            return handle;
        }
        var runtime = Node.LiveRuntime ?? Runtime.Current;
        (_routines ??= []).Add(handle);
        runtime.Routines.Start(handle, routine);
        return handle;
    }

    /// <summary>Ends one of its own routines; others, ended ones and null are ignored.</summary>
    public void StopRoutine(Routine? routine)
    {
        if (routine == null || routine.Owner != this || !routine.IsRunning) return;
        routine.End();
    }

    /// <summary>Ends every routine it started.</summary>
    public void StopAllRoutines()
    {
        var list = _routines;
        if (list == null) return;
        for (var i = list.Count - 1; i >= 0; i--)
        {
            if (i >= list.Count) continue;
            list[i].End();
        }
        list.Clear();
    }

    /// <summary>The frame's clamped elapsed time in seconds.</summary>
    protected static float DeltaTime => Runtime.Current.DeltaTime;
}
