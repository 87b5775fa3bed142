using System.Numerics;

namespace CounterRush.Engine;

/// <summary>
/// A display object in the scene tree: name, active flag, parent and ordered children, a local
/// transform (position, rotation, scale) and components. One unit is one pixel of the 1920 × 1080
/// canvas, origin at the canvas centre, y up. Later siblings are drawn on top.
/// A node that is not attached to the running scene is dormant: its components do not wake until
/// it is attached (scene builders and templates rely on this).
/// </summary>
public sealed partial class Node
{
    internal readonly List<Node> _children = [];
    internal readonly List<Component> _components = [];
    /// <summary>Set on a root node: the scene whose root list holds it.</summary>
    internal Scene? _rootScene;
    /// <summary>Set at the destroy point: the node has left the tree for good.</summary>
    internal bool _gone;

    /// <summary>A detached, active node without components; attach it with AddChild, SetParent or Scene.CreateRoot.</summary>
    public Node(string name = "Node") => Name = name;

    /// <summary>Counts changes of everything that decides which components update: the shape and order
    /// of the subtrees that hold components with an Update or LateUpdate, their nodes' active flags,
    /// such components added, removed, enabled, disabled or started, a scene loaded. The
    /// runtime collects its update lists again only when it has moved (shared by every runtime, so a
    /// change in one only makes the others collect once more).</summary>
    private static long s_treeVersion;
    internal static long TreeVersion => Interlocked.Read(ref s_treeVersion);
    /// <summary>A change anywhere: every root's kept lists are collected again.</summary>
    internal static void TreeChanged()
    {
        var version = Interlocked.Increment(ref s_treeVersion);
        // Runtimes on other threads move it too: it only ever goes up.
        for (var seen = Interlocked.Read(ref s_everyRootChanged); seen < version;)
        {
            var was = Interlocked.CompareExchange(ref s_everyRootChanged, version, seen);
            if (was == seen) break;
            seen = was;
        }
    }

    /// <summary>TreeChanged, when the subtree is in a running scene and holds a component that updates
    /// or late-updates (what no such component is under cannot change the runtime's lists); only the
    /// subtree's root collects its lists again.</summary>
    internal static void TreeChanged(Node subtree)
    {
        if (subtree.IsLive && MayUpdate(subtree)) HooksChanged(subtree);
    }

    /// <summary>A change to who updates at a node (a component with hooks woken, put to sleep,
    /// switched off, started, added or removed): the tree's version moves and the node's root
    /// collects its lists again; the other roots keep theirs.</summary>
    internal static void HooksChanged(Node at) => at.Root._hooksChangedAt = Interlocked.Increment(ref s_treeVersion);

    // The tree version of the last change that reaches every root, and (on a root) of the last change
    // in its own tree.
    private static long s_everyRootChanged;
    private long _hooksChangedAt;

    /// <summary>What a root's tree adds to the runtime's update lists, kept until something in that
    /// tree changes (see <see cref="Runtime"/>).</summary>
    internal sealed class KeptHooks
    {
        public readonly List<Component> Updates = [];
        public readonly List<Component> LateUpdates = [];
        public long CollectedAt;

        /// <summary>Whether nothing that can change the lists has happened to the root's tree since.</summary>
        public bool IsCurrentFor(Node root) =>
            CollectedAt > 0 && CollectedAt >= root._hooksChangedAt && CollectedAt >= Interlocked.Read(ref s_everyRootChanged);
    }

    /// <summary>On a root: its kept lists (made when the runtime first collects them).</summary>
    internal KeptHooks? _keptHooks;

    /// <summary>Whether the subtree, active or not, holds a component with an Update or LateUpdate.</summary>
    private static bool MayUpdate(Node n) => n._hooksBelow > 0;

    /// <summary>How many components with an Update or LateUpdate the subtree holds (this node's
    /// included, active or not), kept as components come and go and subtrees move, so the runtime
    /// passes over the subtrees where nothing updates without walking them.</summary>
    internal int _hooksBelow;

    /// <summary>How many hit areas the subtree holds (this node's included, active or not), kept with
    /// the count above, so a press passes over the subtrees nothing can be pressed in.</summary>
    internal int _hitsBelow;

    /// <summary>Adds to the counts of this node and every node above it.</summary>
    private void AddHooksUp(int hooks, int hits = 0)
    {
        if (hooks == 0 && hits == 0) return;
        for (var n = this; n != null; n = n.Parent)
        {
            n._hooksBelow += hooks;
            n._hitsBelow += hits;
        }
    }

    /// <summary>Counts a detached subtree again from its components (after a pool made it over).</summary>
    internal static int RecountHooks(Node n)
    {
        var count = 0;
        var hits = 0;
        foreach (var c in n._components)
        {
            if (c.HasFrameHooks) count++;
            if (c is HitArea) hits++;
        }
        foreach (var child in n._children)
        {
            count += RecountHooks(child);
            hits += child._hitsBelow;
        }
        n._hitsBelow = hits;
        return n._hooksBelow = count;
    }

    /// <summary>Tells the runtime running this subtree that what the draw list walks may have changed:
    /// a subtree holding pictures, labels, figures or masks attached, detached, moved among its
    /// siblings, (de)activated or marked for destruction, such a part (or a state player or rectangle
    /// above or among them) added or removed. Its runtime counts these (<see cref="Runtime.ShapeVersion"/>);
    /// a tree being built or a template changes nothing until it is attached, nor does a subtree that
    /// draws nothing (a sound's node). Components switched on or off and what they show are marked on
    /// their node instead (<see cref="MarkDrawn"/>).</summary>
    internal static void ShapeChanged(Node subtree)
    {
        if (subtree.LiveRuntime is { } runtime && MayDraw(subtree)) runtime.ShapeChanged(subtree);
    }

    /// <summary>Whether the subtree, active or not, holds a picture, label, figure (or a layer of one) or mask.</summary>
    private static bool MayDraw(Node n)
    {
        var comps = n._components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is Image or Label or SkeletalFigure or FigureBones or RectMask) return true;
        var children = n._children;
        for (var i = 0; i < children.Count; i++)
            if (MayDraw(children[i])) return true;
        return false;
    }

    /// <summary>Whether the draw list keeps this kind of component in its walk.</summary>
    private static bool ShapesDrawing(Component c) => c is Image or Label or SkeletalFigure or FigureBones or RectMask or StatePlayer or RectArea;

    /// <summary>What Find and FindByName look for; need not be unique.</summary>
    public string Name { get; set; }

    /// <summary>Its own active flag; it is awake only when every ancestor's is set too.</summary>
    public bool ActiveSelf { get; private set; } = true;

    /// <summary>Whether it and every ancestor are active (says nothing about being in a running scene).</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var n = this; n != null; n = n.Parent)
                if (!n.ActiveSelf) return false;
            return true;
        }
    }

    /// <summary>Sets its own flag; the subtree gets OnEnable or OnDisable at once when that wakes or puts it to sleep.</summary>
    public void SetActive(bool value)
    {
        if (ActiveSelf == value) return;
        var wasAwake = IsAwakeState;
        ActiveSelf = value;
        TreeChanged(this);
        ShapeChanged(this);
        var nowAwake = IsAwakeState;
        if (!wasAwake && nowAwake) Activate(this);
        else if (wasAwake && !nowAwake) Deactivate(this);
    }

    /// <summary>Its parent, or null for a root or a detached node.</summary>
    public Node? Parent { get; private set; }
    /// <summary>Number of children, inactive ones included.</summary>
    public int ChildCount => _children.Count;
    /// <summary>The child at a sibling index; out of range throws.</summary>
    public Node GetChild(int index) => _children[index];
    /// <summary>The children in drawing order (later on top).</summary>
    public IReadOnlyList<Node> Children => _children;

    /// <summary>The root of this node's tree (itself when it has no parent).</summary>
    public Node Root
    {
        get
        {
            var n = this;
            while (n.Parent != null) n = n.Parent;
            return n;
        }
    }

    /// <summary>The scene it lives in, or null while detached (templates, nodes under construction).</summary>
    public Scene? Scene => Root._rootScene;

    /// <summary>Attached to a scene that the runtime is running (the loaded scene or the surviving nodes).</summary>
    public bool IsLive => Root._rootScene?.Runtime != null;

    /// <summary>Live and active in the hierarchy: its enabled components are awake.</summary>
    internal bool IsAwakeState
    {
        get
        {
            var n = this;
            while (true)
            {
                if (!n.ActiveSelf) return false;
                if (n.Parent == null) return n._rootScene?.Runtime != null;
                n = n.Parent;
            }
        }
    }

    internal Runtime? LiveRuntime => Root._rootScene?.Runtime;

    /// <summary>The list that holds this node: its parent's children or its scene's roots (null when detached).</summary>
    private List<Node>? SiblingList => Parent != null ? Parent._children : _rootScene?._roots;

    /// <summary>Place among the parent's children (or among the scene roots).</summary>
    public int SiblingIndex
    {
        get => SiblingList?.IndexOf(this) ?? 0;
        set
        {
            var list = SiblingList;
            if (list == null) return;
            var from = list.IndexOf(this);
            var to = Math.Clamp(value, 0, list.Count - 1);
            if (from == to || from < 0) return;
            list.RemoveAt(from);
            list.Insert(to, this);
            TreeChanged(this);
            ShapeChanged(this);
        }
    }

    /// <summary>Moves it first among its siblings: drawn beneath them.</summary>
    public void SetAsFirstSibling() => SiblingIndex = 0;
    /// <summary>Moves it last among its siblings: drawn on top of them.</summary>
    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;

    /// <summary>Finds a descendant by a slash-separated path of child names ("a/b/c"); null when absent.</summary>
    public Node? Find(string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        var node = this;
        var start = 0;
        while (start <= path.Length)
        {
            var end = path.IndexOf('/', start);
            if (end < 0) end = path.Length;
            if (end > start)
            {
                var segment = path.AsSpan(start, end - start);
                Node? next = null;
                foreach (var child in node._children)
                {
                    if (segment.SequenceEqual(child.Name)) { next = child; break; }
                }
                if (next == null) return null;
                node = next;
            }
            start = end + 1;
        }
        return node == this ? null : node;
    }

    /// <summary>Re-parents; null makes it a root of its scene. keepWorldPosition keeps world position, rotation and scale.</summary>
    public void SetParent(Node? parent, bool keepWorldPosition = true)
    {
        if (parent == Parent && (parent != null || _rootScene != null)) return;
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"Cannot make '{Name}' a child of its own descendant '{parent!.Name}'.");

        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;

        if (parent != null)
        {
            MoveTo(parent, null);
        }
        else
        {
            // A root of the scene it was in; a node of a detached tree becomes a detached root.
            var scene = Scene;
            MoveTo(null, scene);
        }

        if (keepWorldPosition)
        {
            Position = worldPos;
            Rotation = worldRot;
            var ps = Parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }

        static float Div(float a, float b) => b == 0 ? a : a / b;
    }

    /// <summary>Adds a child keeping the child's local transform.</summary>
    public Node AddChild(Node child) { child.SetParent(this, false); return child; }

    /// <summary>Moves this node under a parent or into a scene's roots (both null: detached) and wakes or
    /// puts to sleep its components as the move requires.</summary>
    internal void MoveTo(Node? parent, Scene? rootScene)
    {
        var wasAwake = IsAwakeState;
        DetachStructurally();
        if (parent != null)
        {
            parent._children.Add(this);
            Parent = parent;
            parent.AddHooksUp(_hooksBelow, _hitsBelow);
        }
        else if (rootScene != null)
        {
            rootScene._roots.Add(this);
            _rootScene = rootScene;
        }
        TreeChanged(this);
        ShapeChanged(this);
        var nowAwake = IsAwakeState;
        if (!wasAwake && nowAwake) Activate(this);
        else if (wasAwake && !nowAwake) Deactivate(this);
    }

    internal void DetachStructurally()
    {
        TreeChanged(this);
        ShapeChanged(this);
        if (Parent != null)
        {
            Parent.AddHooksUp(-_hooksBelow, -_hitsBelow);
            Parent._children.Remove(this);
            Parent = null;
        }
        else if (_rootScene != null)
        {
            _rootScene._roots.Remove(this);
            _rootScene = null;
        }
    }

    // --- transform ---

    /// <summary>Position in the parent's space (on the canvas for a root).</summary>
    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; if (_world != null) _world.Kept = false; MarkDrawn(DrawMark.Moved); }
    }
    /// <summary>Rotation against the parent's.</summary>
    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = value; if (_world != null) _world.Kept = false; MarkDrawn(DrawMark.Moved); }
    }
    /// <summary>Scale against the parent's; a negative x mirrors.</summary>
    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; if (_world != null) _world.Kept = false; MarkDrawn(DrawMark.Moved); }
    }
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    /// <summary>Scale, then rotation, then translation (row vectors).</summary>
    public Matrix4x4 LocalMatrix => MathHelpers.Compose(LocalPosition, LocalRotation, LocalScale);

    /// <summary>Position on the canvas; setting it moves the local position to match.</summary>
    public Vector3 Position
    {
        get => Parent == null ? LocalPosition : Vector3.Transform(LocalPosition, Parent.WorldMatrix);
        set
        {
            if (Parent == null) { LocalPosition = value; return; }
            if (Parent.TryGetWorldInverse(out var inverse)) LocalPosition = Vector3.Transform(value, inverse);
            else LocalPosition = value - Parent.Position;
        }
    }

    /// <summary>Rotation on the canvas; setting it turns the local rotation to match.</summary>
    public Quaternion Rotation
    {
        get => Parent == null ? LocalRotation : Quaternion.Normalize(Parent.Rotation * LocalRotation);
        set => LocalRotation = Parent == null ? value : Quaternion.Normalize(Quaternion.Inverse(Parent.Rotation) * value);
    }

    /// <summary>Scale on the canvas: the product of every ancestor's local scale (exact without rotations).</summary>
    public Vector3 LossyScale => Parent == null ? LocalScale : LocalScale * Parent.LossyScale;

    /// <summary>Local-to-canvas transform (without animation offsets).</summary>
    public Matrix4x4 WorldMatrix =>
        // A node without children is read seldom twice unmoved; its parents' worlds are what is kept.
        _children.Count > 0 ? KeptWorld().Matrix : Parent == null ? LocalMatrix : LocalMatrix * Parent.KeptWorld().Matrix;

    /// <summary>A parent's world matrix as last worked out, under which parent and that parent's world
    /// (by the count of times the parent worked its own out): kept until the local transform is set
    /// or the parent or its world changes. Worked out the same way as ever, so it is the same bits.
    /// Made for a node the first time its world is asked for while it has children.</summary>
    private sealed class KeptWorldMatrix
    {
        public Matrix4x4 Matrix;
        public Node? Parent;
        public int ParentVersion;
        public int Version;
        public bool Kept;
        // The inverse, made when first asked for (most parents are never inverted).
        public KeptInverse? Inverse;
    }

    /// <summary>The inverse of a kept world matrix, as of the version it was worked out for.</summary>
    private sealed class KeptInverse
    {
        public Matrix4x4 Matrix;
        public bool Invertible;
        public int Of;
    }

    /// <summary>The inverse of <see cref="WorldMatrix"/> (from the canvas into this node's space);
    /// false when it has none (the framework's inverse is then NaN). A node with children keeps it
    /// until its world changes.</summary>
    public bool TryGetWorldInverse(out Matrix4x4 inverse)
    {
        if (_children.Count == 0) return Matrix4x4.Invert(WorldMatrix, out inverse);
        var kept = KeptWorld();
        var inverted = kept.Inverse ??= new KeptInverse();
        if (inverted.Of != kept.Version)
        {
            inverted.Invertible = Matrix4x4.Invert(kept.Matrix, out inverted.Matrix);
            inverted.Of = kept.Version;
        }
        inverse = inverted.Matrix;
        return inverted.Invertible;
    }

    private KeptWorldMatrix? _world;

    private KeptWorldMatrix KeptWorld()
    {
        var kept = _world ??= new KeptWorldMatrix();
        var parent = Parent;
        if (parent == null)
        {
            if (kept.Kept && kept.Parent == null) return kept;
            kept.Matrix = LocalMatrix;
        }
        else
        {
            var above = parent.KeptWorld();
            if (kept.Kept && ReferenceEquals(kept.Parent, parent) && kept.ParentVersion == above.Version) return kept;
            kept.Matrix = LocalMatrix * above.Matrix;
            kept.ParentVersion = above.Version;
        }
        kept.Parent = parent;
        kept.Kept = true;
        kept.Version++;
        return kept;
    }

    // --- components ---

    /// <summary>Makes and attaches a component of type T; it wakes at once when the node is live and active.</summary>
    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>Attaches a component instance; it wakes at once when the node is live and active.</summary>
    public Component AddComponent(Component component)
    {
        ArgumentNullException.ThrowIfNull(component);
        if (component.Node != null && component.Node != this) throw new InvalidOperationException("The component already belongs to another node.");
        component.Node = this;
        _components.Add(component);
        if (component.HasFrameHooks)
        {
            AddHooksUp(1);
            HooksChanged(this);
        }
        if (component is HitArea) AddHooksUp(0, 1);
        if (ShapesDrawing(component)) ShapeChanged(this);
        if (IsAwakeState) component.WakeUp();
        return component;
    }

    /// <summary>The first component of type T that is not destroyed, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    /// <summary>GetComponent, as a test.</summary>
    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    /// <summary>Every component of type T that is not destroyed, in attach order.</summary>
    public List<T> GetComponents<T>() where T : class
    {
        var result = new List<T>();
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) result.Add(t);
        return result;
    }

    /// <summary>The first T on this node or below, depth first; inactive nodes only with includeInactive.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        return FindInChildren(this, includeInactive);

        static T? FindInChildren(Node n, bool inactive)
        {
            var own = n.GetComponent<T>();
            if (own != null) return own;
            foreach (var child in n._children)
            {
                if (!inactive && !child.ActiveSelf) continue;
                var found = FindInChildren(child, inactive);
                if (found != null) return found;
            }
            return null;
        }
    }

    /// <summary>Every T on this node and below, depth first; inactive nodes only with includeInactive.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        GetComponentsInChildren(includeInactive, result);
        return result;
    }

    /// <summary>As GetComponentsInChildren(includeInactive), into a list of the caller's (emptied first).</summary>
    public void GetComponentsInChildren<T>(bool includeInactive, List<T> into) where T : class
    {
        into.Clear();
        if (includeInactive || ActiveInHierarchy) Collect(this, includeInactive, into);

        static void Collect<TT>(Node n, bool inactive, List<TT> into) where TT : class
        {
            foreach (var c in n._components)
                if (c is TT t && !c.IsDestroyed) into.Add(t);
            foreach (var child in n._children)
                if (inactive || child.ActiveSelf) Collect(child, inactive, into);
        }
    }

    /// <summary>The first T on this node or an ancestor, nearest first (active or not).</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var n = this; n != null; n = n.Parent)
        {
            var c = n.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Removes a component at once: it gets OnDisable (if enabled and active) and OnDestroy; its routines end.</summary>
    public void RemoveComponent(Component component)
    {
        if (component == null || component.Node != this || component.IsDestroyed) return;
        component.GoDormant();
        component.IsDestroyed = true;
        if (component._awoken) component.OnDestroy();
        // Whether the subtree drew anything is asked while the component is still there.
        if (ShapesDrawing(component)) ShapeChanged(this);
        _components.Remove(component);
        if (component.HasFrameHooks)
        {
            AddHooksUp(-1);
            HooksChanged(this);
        }
        if (component is HitArea) AddHooksUp(0, -1);
    }

    /// <summary>Its components in attach order (a destroyed one stays listed until removed).</summary>
    public IReadOnlyList<Component> Components => _components;

    // --- waking and sleeping ---

    /// <summary>Awake (first time) then OnEnable for every component of an awake subtree, in tree order.</summary>
    internal static void Activate(Node n)
    {
        var comps = n._components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (!n.IsAwakeState) return;
            comps[i].WakeUp();
        }
        // A waking component may move nodes (a mapper that leaves for the surviving set, say):
        // walk a snapshot so no sibling is skipped. Waking twice is harmless.
        var children = n._children;
        var count = children.Count;
        if (count == 0) return;
        var snapshot = System.Buffers.ArrayPool<Node>.Shared.Rent(count);
        children.CopyTo(snapshot);
        try
        {
            for (var i = 0; i < count; i++)
            {
                var child = snapshot[i];
                if (child.ActiveSelf && child.IsAwakeState) Activate(child);
            }
        }
        finally
        {
            Array.Clear(snapshot, 0, count);
            System.Buffers.ArrayPool<Node>.Shared.Return(snapshot);
        }
    }

    /// <summary>OnDisable for the enabled components of a subtree that is going to sleep; their routines end.</summary>
    internal static void Deactivate(Node n)
    {
        var comps = n._components;
        for (var i = 0; i < comps.Count; i++) comps[i].GoDormant();
        var children = n._children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.ActiveSelf) Deactivate(child);
        }
    }

    // --- destroying ---

    /// <summary>True once Destroy was called on it or an ancestor (it may still be in the tree until the next destroy point).</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>Marks the node and its subtree for destruction at the next destroy point of the frame step.</summary>
    public static void Destroy(Node? node)
    {
        if (node == null || node.IsDestroyed || node._gone) return;
        // Not drawn from now on, though it stays in the tree until its destroy point.
        ShapeChanged(node);
        MarkDestroyed(node);
        (node.LiveRuntime ?? Runtime.Current).QueueDestroy(node);
    }

    private static void MarkDestroyed(Node n)
    {
        n.IsDestroyed = true;
        foreach (var child in n._children) MarkDestroyed(child);
    }

    /// <summary>Takes the node out of the tree now: OnDisable, routines end, OnDestroy, detached.</summary>
    internal static void DestroyNow(Node node)
    {
        if (node._gone) return;
        MarkDestroyed(node);
        if (node.IsAwakeState) Deactivate(node);
        CallOnDestroy(node);
        node.DetachStructurally();
        MarkGone(node);
        // A pool's copy waits there to be made over into a new one.
        node._pool?.Keep(node);

        static void CallOnDestroy(Node n)
        {
            var comps = n._components;
            for (var i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c.IsDestroyed) continue;
                c.StopAllRoutines();
                c.IsDestroyed = true;
                if (c._awoken) c.OnDestroy();
            }
            for (var i = 0; i < n._children.Count; i++) CallOnDestroy(n._children[i]);
        }

        static void MarkGone(Node n)
        {
            n._gone = true;
            foreach (var child in n._children) MarkGone(child);
        }
    }

    /// <inheritdoc/>
    /// <summary>Marks a subtree that keeps running while the game is paused (a pause card, an options
    /// panel): its components update, its routines run and its hit areas take presses.</summary>
    public bool RunsWhilePaused
    {
        get => _runsWhilePaused;
        set
        {
            if (_runsWhilePaused == value) return;
            _runsWhilePaused = value;
            TreeChanged();
        }
    }
    private bool _runsWhilePaused;

    /// <summary>Whether this node or one of its ancestors runs while the game is paused.</summary>
    public bool IsPauseExempt
    {
        get
        {
            for (var n = this; n != null; n = n.Parent)
                if (n.RunsWhilePaused) return true;
            return false;
        }
    }

    /// <inheritdoc/>
    public override string ToString() => Name;
}
