using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace CounterRush.Engine;

/// <summary>
/// Walks the live tree (scene roots, then the surviving nodes) depth first, active nodes only, and
/// emits what each node shows. A StatePlayer's current offsets (position, scale factor, rotation,
/// alpha) are applied on top of its node's local transform and inherited by the children; alpha
/// multiplies down the subtree. Nodes marked for destruction are not drawn.
///
/// The shape of the walk is kept from frame to frame: while <see cref="Runtime.ShapeVersion"/> stands
/// still, the nodes that can add anything, their parents, their pictures, state players and masks
/// sit in flat arrays in drawing order (the plan) with each node's rectangle. World transforms are
/// kept as the two columns of the full matrix that reach the canvas (a 3x2 matrix and the row that a
/// node's depth feeds in), so turns about x or y still come out as the full matrices would make them.
///
/// The runtime's builder also keeps its list: each entry's world transform, alpha and where its
/// commands sit stay from frame to frame, and a frame works out again only the nodes marked since the
/// last one (<see cref="Node.MarkDrawn"/>: a moved node with its subtree, a node whose parts changed
/// on its own) and writes their commands over their old slots. When something then draws more or
/// fewer commands than before, or the plan is new, or another list is given, the list is written
/// whole, as a builder that keeps nothing writes it every frame.
/// </summary>
internal sealed class DrawListBuilder(bool keeps = false)
{
    /// <summary>Whether this builder keeps its list from frame to frame and rewrites only what was marked
    /// (the runtime's own); a builder that does not (a check's) makes every list whole and marks nothing.</summary>
    private readonly bool _keeps = keeps;

    private enum Step : byte
    {
        /// <summary>A node: work out its transform, push its clip, emit its parts.</summary>
        Node,
        /// <summary>The end of a node's subtree: pop the clip it pushed.</summary>
        Pop,
    }

    private struct Entry
    {
        public Node Node;
        /// <summary>The node's first rectangle, if any (what a picture or label is sized by).</summary>
        public RectArea? Rect;
        public Step Step;
        /// <summary>The entry of the parent node (−1 for a root); for a Pop, the entry that pushed.</summary>
        public int Parent;
        /// <summary>The entry after this node's subtree (its Pop included): where a node passed over jumps.</summary>
        public int End;
        /// <summary>Where this node's state players, masks and drawn parts start in the parts array.</summary>
        public int Players, Masks, Draws, DrawEnd;
    }

    // Room from the start for a busy level's plan (about 200 entries, 300 parts), so the arrays are
    // not made again while it plays.
    private Entry[] _plan = new Entry[InitialRoom];
    private int _planCount;
    private Component[] _parts = new Component[2 * InitialRoom];
    private int _partCount;
    private long _planVersion = -1;
    private Scene? _planScene, _planPersistent;

    // Per frame, per entry: the world transform (the canvas columns of the node's full matrix), its
    // alpha, and whether it pushed a clip.
    private Matrix3x2[] _world = new Matrix3x2[InitialRoom];
    private Vector2[] _depthRow = new Vector2[InitialRoom];
    private float[] _alpha = new float[InitialRoom];
    private bool[] _clipped = new bool[InitialRoom];
    private const int InitialRoom = 512;

    // Kept between frames by a keeping builder: where each entry's commands start in the list (a Pop's
    // included), the list written last and its length, and the nodes marked since (each once).
    private int[] _slot = new int[InitialRoom];
    private DrawList? _lastList;
    private int _lastCount = -1;
    private bool _walkSkipped;
    // Room from the start for a busy frame, as the plan has (keeping builders only).
    private readonly List<Node> _marked = new(keeps ? 128 : 0);
    private int[] _work = new int[64];

    /// <summary>Lists written whole by a keeping builder since it was made (benchmarks).</summary>
    public long WholeRuns { get; private set; }
    /// <summary>Lists it rewrote only where nodes were marked.</summary>
    public long KeptRuns { get; private set; }

    /// <summary>Plans the walk again at the next build, as a builder that never saw the tree would (checks).</summary>
    internal void Forget() => _planVersion = -1;

    // The subtrees named by shape changes since the last build (each may be there more than once), or,
    // once there are too many or one was not named, the whole walk.
    private readonly List<Node> _shapeNotes = new(keeps ? MostShapeNotes : 0);
    private bool _wholeShape;
    private const int MostShapeNotes = 32;
    private Entry[] _moving = new Entry[64];
    private readonly List<DrawCommand> _fresh = new(keeps ? 128 : 0);
    private Component[] _movingParts = new Component[64];

    /// <summary>A subtree's shape changed (<see cref="Runtime.ShapeChanged(Node)"/>): planned again at the next build.</summary>
    internal void NoteShape(Node? subtree)
    {
        if (!_keeps || _wholeShape) return;
        if (subtree == null || _shapeNotes.Count == MostShapeNotes)
        {
            _wholeShape = true;
            _shapeNotes.Clear();
            return;
        }
        _shapeNotes.Add(subtree);
    }

    /// <summary>A node of the plan was marked (<see cref="Node.MarkDrawn"/>): it is worked out again at the next build.</summary>
    internal void Note(Node node) => _marked.Add(node);

    public void Build(Runtime runtime, DrawList list)
    {
        var commands = list.Commands;
        // The list is rewritten in place only when it is the one written last, as it was left.
        var kept = _keeps && !_walkSkipped && list == _lastList && commands.Count == _lastCount;
        var whole = !kept;
        var version = runtime.ShapeVersion;
        if (version != _planVersion || _planScene != runtime.Scene || _planPersistent != runtime.PersistentScene)
        {
            // A keeping builder plans again only the subtrees named since (and moves their commands
            // in the list kept); a new scene, or more changes than are worth it, make the whole plan
            // again, and the whole list.
            if (!_keeps || _planScene != runtime.Scene || _planPersistent != runtime.PersistentScene || _wholeShape || !Splice(runtime, kept ? commands : null))
            {
                MakePlan(runtime);
                whole = true;
            }
            _planVersion = version;
            _planScene = runtime.Scene;
            _planPersistent = runtime.PersistentScene;
        }
        _shapeNotes.Clear();
        _wholeShape = false;
        if (!_keeps)
        {
            Run(commands);
            return;
        }
        // A change in how many commands a marked node draws makes the list whole too.
        if (whole || !Rewrite(commands))
        {
            Run(commands);
            WholeRuns++;
        }
        else KeptRuns++;
        for (var i = 0; i < _marked.Count; i++) _marked[i]._drawMarks = DrawMark.None;
        _marked.Clear();
        _lastList = list;
        _lastCount = commands.Count;
    }

    // --- the plan ---

    private void MakePlan(Runtime runtime)
    {
        var oldEntries = _planCount;
        var oldParts = _partCount;
        if (_keeps)
        {
            for (var i = 0; i < oldEntries; i++)
            {
                var node = _plan[i].Node;
                if (node._drawnBy == this) { node._drawnBy = null; node._drawMarks = DrawMark.None; }
            }
            for (var i = 0; i < _marked.Count; i++) _marked[i]._drawMarks = DrawMark.None;
            _marked.Clear();
        }
        _planCount = 0;
        _partCount = 0;
        PlanAll(runtime.Scene._roots, -1);
        PlanAll(runtime.PersistentScene._roots, -1);
        // Nothing of an old tree stays reachable from here once it is gone.
        if (oldEntries > _planCount) Array.Clear(_plan, _planCount, oldEntries - _planCount);
        if (oldParts > _partCount) Array.Clear(_parts, _partCount, oldParts - _partCount);
        EnsureRoom();
        _walkSkipped = false;
        if (_keeps) Register();
    }

    /// <summary>Tells each node of the new plan where it sits, so that its marks reach this builder.</summary>
    private void Register()
    {
        for (var i = 0; i < _planCount; i++)
        {
            ref var e = ref _plan[i];
            if (e.Step != Step.Node) continue;
            var node = e.Node;
            node._drawnBy = this;
            node._planIndex = i;
            node._drawMarks = DrawMark.None;
        }
    }

    private void PlanAll(List<Node> nodes, int parent)
    {
        for (var i = 0; i < nodes.Count; i++)
        {
            var node = nodes[i];
            if (node.ActiveSelf && !node.IsDestroyed) Plan(node, parent);
        }
    }

    /// <summary>Adds a node and its subtree to the plan; a subtree without anything that draws or clips
    /// adds nothing (it could add nothing to a frame until the tree changes).</summary>
    private void Plan(Node node, int parent)
    {
        var index = _planCount;
        var partsStart = _partCount;
        var comps = node._components;
        // One look at each component says which kinds are there; most nodes hold only what draws.
        bool players = false, masks = false, drawn = false;
        for (var i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case StatePlayer: players = true; break;
                case RectMask: masks = true; break;
                case Image or Label or SkeletalFigure or FigureBones: drawn = true; break;
            }
        }
        // Players, then masks, then what draws, each in component order.
        if (players)
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is StatePlayer) AddPart(comps[i]);
        var masksStart = _partCount;
        if (masks)
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is RectMask) AddPart(comps[i]);
        var draws = _partCount;
        if (drawn)
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is Image or Label or SkeletalFigure or FigureBones) AddPart(comps[i]);
        var drawEnd = _partCount;

        ref var e = ref AddEntry();
        e = new Entry { Node = node, Rect = drawn ? RectOf(node) : null, Step = Step.Node, Parent = parent, Players = partsStart, Masks = masksStart, Draws = draws, DrawEnd = drawEnd };
        PlanAll(node._children, index);
        // A Pop holds no parts; it keeps where the parts after it start, as every entry does.
        if (masks) AddEntry() = new Entry { Node = node, Step = Step.Pop, Parent = index, Players = _partCount, Masks = _partCount, Draws = _partCount, DrawEnd = _partCount };

        if (_planCount == index + 1 && !drawn && !masks)
        {
            // Nothing under it draws or clips, and it does neither itself.
            _planCount = index;
            Array.Clear(_parts, partsStart, _partCount - partsStart);
            _partCount = partsStart;
            _plan[index] = default;
            return;
        }
        _plan[index].End = _planCount;
    }

    private ref Entry AddEntry()
    {
        if (_planCount == _plan.Length) Array.Resize(ref _plan, _plan.Length * 2);
        return ref _plan[_planCount++];
    }

    private void AddPart(Component c)
    {
        if (_partCount == _parts.Length) Array.Resize(ref _parts, _parts.Length * 2);
        _parts[_partCount++] = c;
    }

    // --- planning again in part ---

    /// <summary>
    /// Plans again only the subtrees named since the last build: first every named node the plan holds
    /// is taken out with its subtree (deepest first), then each named node that is drawn now goes back
    /// in where it stands, as the topmost node of its branch the plan does not hold, under the nearest
    /// one it does (or among the roots), after its nearest planned sibling before it. What comes out is
    /// the plan a whole walk makes, but for nodes left with nothing under them to draw (they draw
    /// nothing). With the list kept (commands given), the commands and what was worked out for each
    /// entry move with the entries, and those of the entries put back are worked out and put in. False
    /// when the whole plan is better made again.
    /// </summary>
    private bool Splice(Runtime runtime, List<DrawCommand>? commands)
    {
        var notes = _shapeNotes;
        var work = _work;
        var count = 0;
        for (var k = 0; k < notes.Count; k++)
        {
            var node = notes[k];
            if (Holds(node)) AddWork(ref count, node._planIndex);
        }
        if (count > 1) Array.Sort(_work, 0, count);
        work = _work;
        // From the last: what is taken out moves nothing before it, and a subtree inside another one
        // goes before it. A node named twice is taken out once.
        for (var k = count - 1; k >= 0; k--)
        {
            if (k + 1 < count && work[k] == work[k + 1]) continue;
            TakeOut(work[k], commands);
        }
        for (var k = 0; k < notes.Count; k++)
        {
            var node = notes[k];
            if (!Holds(node) && !PutBack(runtime, node, commands)) return false;
        }
        return true;
    }

    /// <summary>Whether the plan holds this node (as a node's entry, where the node says).</summary>
    private bool Holds(Node node)
    {
        var index = node._planIndex;
        return node._drawnBy == this && (uint)index < (uint)_planCount && _plan[index].Node == node && _plan[index].Step == Step.Node;
    }

    /// <summary>Takes the entry at index out with its subtree, and the parts they held (and, with the
    /// list kept, their commands).</summary>
    private void TakeOut(int index, List<DrawCommand>? commands)
    {
        var end = _plan[index].End;
        var removed = end - index;
        var partsFrom = _plan[index].Players;
        var partsTo = end < _planCount ? _plan[end].Players : _partCount;
        var removedParts = partsTo - partsFrom;
        for (var i = index; i < end; i++)
        {
            var node = _plan[i].Node;
            if (_plan[i].Step != Step.Node) continue;
            if (node._drawnBy == this) { node._drawnBy = null; node._drawMarks = DrawMark.None; }
            if (commands != null) MarkPartners(i);
        }
        for (var p = _plan[index].Parent; p >= 0; p = _plan[p].Parent) _plan[p].End -= removed;

        var removedCommands = 0;
        if (commands != null)
        {
            var from = _slot[index];
            removedCommands = (end < _planCount ? _slot[end] : commands.Count) - from;
            commands.RemoveRange(from, removedCommands);
            MoveEntryState(end, index, _planCount - end);
        }
        Array.Copy(_plan, end, _plan, index, _planCount - end);
        Array.Clear(_plan, _planCount - removed, removed);
        _planCount -= removed;
        Array.Copy(_parts, partsTo, _parts, partsFrom, _partCount - partsTo);
        Array.Clear(_parts, _partCount - removedParts, removedParts);
        _partCount -= removedParts;
        Renumber(index, _planCount, -removed, end, -removedParts);
        if (removedCommands != 0)
            for (var i = index; i < _planCount; i++) _slot[i] -= removedCommands;
    }

    /// <summary>Moves the entries from..to (already in their new places) by some places: their ends,
    /// their parents from parentsFrom on (those before did not move) and their parts; their nodes are
    /// told where they sit now.</summary>
    private void Renumber(int from, int to, int by, int parentsFrom, int partsBy)
    {
        for (var i = from; i < to; i++)
        {
            ref var e = ref _plan[i];
            e.End += by;
            if (e.Parent >= parentsFrom) e.Parent += by;
            e.Players += partsBy;
            e.Masks += partsBy;
            e.Draws += partsBy;
            e.DrawEnd += partsBy;
            if (e.Step == Step.Node) e.Node._planIndex = i;
        }
    }

    /// <summary>What was worked out for entries (transforms, alpha, clip, slot), moved with them.</summary>
    private void MoveEntryState(int from, int to, int count)
    {
        Array.Copy(_world, from, _world, to, count);
        Array.Copy(_depthRow, from, _depthRow, to, count);
        Array.Copy(_alpha, from, _alpha, to, count);
        Array.Copy(_clipped, from, _clipped, to, count);
        Array.Copy(_slot, from, _slot, to, count);
    }

    /// <summary>An entry going out or coming in changes what a figure and the layer it hands bones to
    /// draw at each other's place: the other one is marked.</summary>
    private void MarkPartners(int index)
    {
        ref var e = ref _plan[index];
        for (var p = e.Draws; p < e.DrawEnd; p++)
        {
            switch (_parts[p])
            {
                case FigureBones { Figure: { } figure }:
                    figure.Node?.MarkDrawn(DrawMark.Content);
                    break;
                case SkeletalFigure { _handedTo: { } layer }:
                    layer.Node?.MarkDrawn(DrawMark.Content);
                    break;
            }
        }
    }

    /// <summary>Puts a named node that is drawn now (and the branch above it the plan lacks) back into
    /// the plan where it stands; false when that would be among the roots of the plan.</summary>
    private bool PutBack(Runtime runtime, Node node, List<DrawCommand>? commands)
    {
        // The topmost node of the branch the plan does not hold, and the entry above it.
        var top = node;
        int parent;
        while (true)
        {
            if (!top.ActiveSelf || top.IsDestroyed) return true;
            var up = top.Parent;
            if (up == null)
            {
                // A root: left for a whole plan, unless it is not in this runtime's scenes (detached, gone).
                return top._rootScene != runtime.Scene && top._rootScene != runtime.PersistentScene;
            }
            if (Holds(up)) { parent = up._planIndex; break; }
            top = up;
        }

        // After the nearest sibling before it that the plan holds, else first under its parent.
        var at = parent + 1;
        var siblings = top.Parent!._children;
        for (var i = siblings.IndexOf(top) - 1; i >= 0; i--)
        {
            if (Holds(siblings[i])) { at = _plan[siblings[i]._planIndex].End; break; }
        }

        var from = _planCount;
        var partsFrom = _partCount;
        Plan(top, parent);
        var added = _planCount - from;
        if (added == 0) return true;
        var addedParts = _partCount - partsFrom;
        var partsAt = at < from ? _plan[at].Players : partsFrom;

        // Turn the new entries (planned at the end) into place, and their parts.
        if (_moving.Length < added) _moving = new Entry[Math.Max(added, _moving.Length * 2)];
        if (_movingParts.Length < addedParts) _movingParts = new Component[Math.Max(addedParts, _movingParts.Length * 2)];
        Array.Copy(_plan, from, _moving, 0, added);
        Array.Copy(_plan, at, _plan, at + added, from - at);
        Array.Copy(_moving, 0, _plan, at, added);
        Array.Clear(_moving, 0, added);
        Array.Copy(_parts, partsFrom, _movingParts, 0, addedParts);
        Array.Copy(_parts, partsAt, _parts, partsAt + addedParts, partsFrom - partsAt);
        Array.Copy(_movingParts, 0, _parts, partsAt, addedParts);
        Array.Clear(_movingParts, 0, addedParts);

        Renumber(at, at + added, at - from, from, partsAt - partsFrom);
        for (var i = at; i < at + added; i++)
        {
            if (_plan[i].Step != Step.Node) continue;
            _plan[i].Node._drawnBy = this;
            _plan[i].Node._drawMarks = DrawMark.None;
        }
        Renumber(at + added, _planCount, added, at, addedParts);
        for (var p = parent; p >= 0; p = _plan[p].Parent) _plan[p].End += added;
        EnsureRoom();
        if (commands == null) return true;

        // The new entries' commands, worked out under their parent as it stands, go in where the entry
        // after them had its own.
        MoveEntryState(at, at + added, from - at);
        var cAt = at + added < _planCount ? _slot[at + added] : commands.Count;
        var fresh = _fresh;
        var written = 0;
        RunRange(at, at + added, fresh, ref written);
        CollectionsMarshal.SetCount(fresh, written);
        commands.InsertRange(cAt, fresh);
        fresh.Clear();
        for (var i = at; i < at + added; i++)
        {
            _slot[i] += cAt;
            if (_plan[i].Step == Step.Node) MarkPartners(i);
        }
        for (var i = at + added; i < _planCount; i++) _slot[i] += written;
        return true;
    }

    /// <summary>The per-entry arrays as long as the plan's.</summary>
    private void EnsureRoom()
    {
        if (_world.Length >= _plan.Length) return;
        Array.Resize(ref _world, _plan.Length);
        Array.Resize(ref _depthRow, _plan.Length);
        Array.Resize(ref _alpha, _plan.Length);
        Array.Resize(ref _clipped, _plan.Length);
        Array.Resize(ref _slot, _plan.Length);
    }

    // --- a frame ---

    /// <summary>Writes the whole list from its start and cuts it to length.</summary>
    private void Run(List<DrawCommand> commands)
    {
        // The list is written over from the start and cut to length at the end, so what it held is not
        // cleared first only to be written again.
        var written = 0;
        _walkSkipped = !RunRange(0, _planCount, commands, ref written);
        CollectionsMarshal.SetCount(commands, written);
    }

    /// <summary>
    /// Rewrites in place what the marked nodes draw: a moved node's whole subtree (world transforms and
    /// alpha inherit), a node whose parts changed only its own commands, over the slots they had. False
    /// (the list then half rewritten) when something now draws more or fewer commands than it did, so
    /// the slots after it would move: the caller writes the list whole.
    /// </summary>
    private bool Rewrite(List<DrawCommand> commands)
    {
        var count = 0;
        var plan = _plan;
        for (var k = 0; k < _marked.Count; k++)
        {
            var node = _marked[k];
            // Taken out of the plan since it was marked: nothing of it to rewrite.
            if (!Holds(node)) continue;
            AddWork(ref count, node._planIndex << 2 | (int)node._drawMarks);
        }
        if (count == 0) return true;
        var work = _work;
        if (count > 1) Array.Sort(work, 0, count);

        // In drawing order, so a moved node comes before what it moves; what lies in a subtree already
        // rewritten is passed over.
        var done = 0;
        for (var k = 0; k < count; k++)
        {
            var index = work[k] >> 2;
            var marks = (DrawMark)(work[k] & 3);
            while (k + 1 < count && work[k + 1] >> 2 == index) marks |= (DrawMark)(work[++k] & 3);
            if (index < done) continue;
            var written = _slot[index];
            if ((marks & DrawMark.Moved) != 0)
            {
                var end = plan[index].End;
                var until = end < _planCount ? _slot[end] : commands.Count;
                if (!RunRange(index, end, commands, ref written) || written != until) return false;
                done = end;
            }
            else
            {
                var until = index + 1 < _planCount ? _slot[index + 1] : commands.Count;
                var clipped = _clipped[index];
                EmitOwn(index, commands, ref written);
                if (written != until || _clipped[index] != clipped) return false;
                done = index + 1;
            }
        }
        return true;
    }

    private void AddWork(ref int count, int key)
    {
        if (count == _work.Length) Array.Resize(ref _work, _work.Length * 2);
        _work[count++] = key;
    }

    /// <summary>Works out the entries from..to (a whole number of subtrees), writing their commands from
    /// written on; false when a node in it was found switched off or marked for destruction (its subtree
    /// then has no slots of its own, so later frames make the list whole until the next plan).</summary>
    private bool RunRange(int from, int to, List<DrawCommand> commands, ref int written)
    {
        var whole = true;
        var plan = _plan;
        var slot = _slot;
        var clipped = _clipped;
        for (var i = from; i < to;)
        {
            ref var e = ref plan[i];
            slot[i] = written;
            if (e.Step == Step.Pop)
            {
                if (clipped[e.Parent]) Slot(commands, ref written) = new DrawCommand { Kind = DrawKind.ClipPop, Node = e.Node, Color = Color4.White };
                i++;
                continue;
            }
            var node = e.Node;
            if (!node.ActiveSelf || node.IsDestroyed)
            {
                whole = false;
                i = e.End;
                continue;
            }
            Place(i);
            EmitOwn(i, commands, ref written);
            i++;
        }
        return whole;
    }

    /// <summary>The entry's world transform and alpha, from its parent's and its node's own transform
    /// with its state players' offsets.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Place(int i)
    {
        ref var e = ref _plan[i];
        var node = e.Node;
        var parts = _parts;
        var position = node.LocalPosition;
        var rotation = node.LocalRotation;
        var scale = node.LocalScale;
        var a = e.Parent >= 0 ? _alpha[e.Parent] : 1f;
        for (var p = e.Players; p < e.Masks; p++)
        {
            var player = Unsafe.As<StatePlayer>(parts[p]);
            if (player.Enabled && player.IsPlaying)
            {
                position += new Vector3(player.OffsetPosition, 0);
                scale *= new Vector3(player.OffsetScale, 1);
                if (player.OffsetRotation != 0)
                    rotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, player.OffsetRotation * MathF.PI / 180f);
                a *= player.OffsetAlpha;
            }
        }
        _alpha[i] = a;
        if (e.Parent >= 0) Compose(position, rotation, scale, _world[e.Parent], _depthRow[e.Parent], out _world[i], out _depthRow[i]);
        else Compose(position, rotation, scale, Matrix3x2.Identity, Vector2.Zero, out _world[i], out _depthRow[i]);
    }

    /// <summary>The entry's own commands (its clip, then its parts), at its world transform and alpha as
    /// they stand.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void EmitOwn(int i, List<DrawCommand> commands, ref int written)
    {
        ref var e = ref _plan[i];
        var node = e.Node;
        var parts = _parts;
        ref var world = ref _world[i];
        var a = _alpha[i];
        RectMask? mask = null;
        for (var p = e.Masks; p < e.Draws; p++)
            if (parts[p].Enabled) mask = Unsafe.As<RectMask>(parts[p]);
        _clipped[i] = mask != null;
        if (mask != null) Slot(commands, ref written) = new DrawCommand { Kind = DrawKind.ClipPush, ClipRect = ClipRect(mask, world), Node = node, Color = Color4.White };

        var rect = e.Rect;
        // A rectangle goes only with a change that makes a new plan; this stays cheap should one not.
        if (rect != null && rect.IsDestroyed) rect = RectOf(node);
        for (var p = e.Draws; p < e.DrawEnd; p++)
        {
            var c = parts[p];
            if (!c.Enabled || c.IsDestroyed) continue;
            switch (c)
            {
                case Image image:
                    EmitImage(commands, ref written, node, rect, image, world, a);
                    break;
                case Label label:
                    EmitLabel(commands, ref written, node, rect, label, world, a);
                    break;
                case SkeletalFigure figure:
                    EmitFigure(commands, ref written, node, figure, world, a);
                    break;
                case FigureBones later:
                    EmitLaterBones(commands, ref written, node, later, world, a);
                    break;
            }
        }
    }

    /// <summary>
    /// The node's world transform from its local one (scale, then rotation, then translation) and its
    /// parent's. Only the x and y columns of the full matrices reach the canvas; of the parent's, the
    /// depth row matters only under a turn about x or y, so a flat node under a flat parent is pure 2D.
    /// </summary>
    private static void Compose(Vector3 position, Quaternion rotation, Vector3 scale, in Matrix3x2 parent, Vector2 parentDepth,
        out Matrix3x2 world, out Vector2 depth)
    {
        if (rotation.X == 0 && rotation.Y == 0 && parentDepth == Vector2.Zero)
        {
            Matrix3x2 local;
            if (rotation.Z == 0 && rotation.W == 1)
            {
                local = new Matrix3x2(scale.X, 0, 0, scale.Y, position.X, position.Y);
            }
            else
            {
                var zz = rotation.Z * rotation.Z;
                var wz = rotation.Z * rotation.W;
                var cos = 1f - 2f * zz;
                var sin = 2f * wz;
                local = new Matrix3x2(cos * scale.X, sin * scale.X, -sin * scale.Y, cos * scale.Y, position.X, position.Y);
            }
            world = local * parent;
            depth = Vector2.Zero;
            return;
        }

        var m = rotation.IsIdentity ? Matrix4x4.Identity : Matrix4x4.CreateFromQuaternion(rotation);
        var r1 = new Vector3(m.M11, m.M12, m.M13) * scale.X;
        var r2 = new Vector3(m.M21, m.M22, m.M23) * scale.Y;
        var r3 = new Vector3(m.M31, m.M32, m.M33) * scale.Z;
        var px = new Vector2(parent.M11, parent.M12);
        var py = new Vector2(parent.M21, parent.M22);
        var pt = new Vector2(parent.M31, parent.M32);
        var x = px * r1.X + py * r1.Y + parentDepth * r1.Z;
        var y = px * r2.X + py * r2.Y + parentDepth * r2.Z;
        var t = px * position.X + py * position.Y + parentDepth * position.Z + pt;
        depth = px * r3.X + py * r3.Y + parentDepth * r3.Z;
        world = new Matrix3x2(x.X, x.Y, y.X, y.Y, t.X, t.Y);
    }

    /// <summary>
    /// Writes a picture, rectangle or text command field by field over what the slot held (every field,
    /// so nothing of last frame's command stays), instead of making the command and copying it in.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Write(ref DrawCommand c, DrawKind kind, in Matrix3x2 transform, Sprite? sprite, Color4 color, FillMethod fill,
        float fillAmount, int fillOrigin, bool fillClockwise, Label? label, Vector2 size, Node node)
    {
        c.Kind = kind;
        c.Transform = transform;
        // A reference stored into the list goes through the collector's checked write barrier (a call);
        // rewritten in place, the slot mostly holds the same picture, label and node already.
        if (!ReferenceEquals(c.Sprite, sprite)) c.Sprite = sprite;
        c.Color = color;
        c.Fill = fill;
        c.FillAmount = fillAmount;
        c.FillOrigin = fillOrigin;
        c.FillClockwise = fillClockwise;
        if (!ReferenceEquals(c.Label, label)) c.Label = label;
        c.Size = size;
        c.ClipRect = default;
        if (!ReferenceEquals(c.Node, node)) c.Node = node;
    }

    /// <summary>Room for the next command, written in place; the list grows when it must.</summary>
    private static ref DrawCommand Slot(List<DrawCommand> commands, ref int written)
    {
        var index = written++;
        if (index >= commands.Count)
        {
            if (index == commands.Capacity) commands.Capacity = Math.Max(16, index * 2);
            CollectionsMarshal.SetCount(commands, index + 1);
        }
        return ref CollectionsMarshal.AsSpan(commands)[index];
    }

    /// <summary>The node's first RectArea not destroyed (what GetComponent finds), without the generic lookup.</summary>
    private static RectArea? RectOf(Node node)
    {
        var comps = node._components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is RectArea rect && !rect.IsDestroyed) return rect;
        return null;
    }

    private static Vector4 ClipRect(RectMask mask, in Matrix3x2 world)
    {
        var (size, pivot) = Geometry.RectOf(mask.Node);
        var min = -pivot * size;
        var a = Vector2.Transform(min, world);
        var b = Vector2.Transform(min + new Vector2(size.X, 0), world);
        var c = Vector2.Transform(min + size, world);
        var d = Vector2.Transform(min + new Vector2(0, size.Y), world);
        var lo = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var hi = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return new Vector4(lo.X, lo.Y, hi.X - lo.X, hi.Y - lo.Y);
    }

    private static void EmitImage(List<DrawCommand> commands, ref int written, Node node, RectArea? rect, Image image, in Matrix3x2 world, float alpha)
    {
        Vector2 size, pivot;
        if (rect != null) { size = rect.Size; pivot = rect.Pivot; }
        else if (image.Sprite != null) { size = image.Sprite.Size; pivot = Geometry.Centre; }
        else return;

        var drawSize = size;
        var inset = Vector2.Zero;
        if (image.PreserveAspect && image.Sprite is { } sprite && sprite.Size.X > 0 && sprite.Size.Y > 0 && size.X > 0 && size.Y > 0)
        {
            var aspect = sprite.Size.X / sprite.Size.Y;
            if (size.X / size.Y > aspect) drawSize = new Vector2(size.Y * aspect, size.Y);
            else drawSize = new Vector2(size.X, size.X / aspect);
            inset = (size - drawSize) / 2;
        }
        var box = new Matrix3x2(drawSize.X, 0, 0, drawSize.Y, -pivot.X * size.X + inset.X, -pivot.Y * size.Y + inset.Y);
        var color = image.Color;
        Write(ref Slot(commands, ref written), image.Sprite != null ? DrawKind.Sprite : DrawKind.Rect, box * world, image.Sprite, color with { A = color.A * alpha },
            image.FillMethod, MathHelpers.Clamp01(image.FillAmount), image.FillOrigin, image.FillClockwise, null, drawSize, node);
    }

    /// <summary>A label fills its RectArea; without one its box is a point at the node (the text is centred there).</summary>
    private static void EmitLabel(List<DrawCommand> commands, ref int written, Node node, RectArea? rect, Label label, in Matrix3x2 world, float alpha)
    {
        if (string.IsNullOrEmpty(label.Text)) return;
        var size = rect?.Size ?? Vector2.Zero;
        var pivot = rect?.Pivot ?? Geometry.Centre;
        var unit = size == Vector2.Zero ? Vector2.One : size;
        var box = new Matrix3x2(unit.X, 0, 0, unit.Y, -pivot.X * unit.X, -pivot.Y * unit.Y);
        var color = label.Color;
        Write(ref Slot(commands, ref written), DrawKind.Text, box * world, null, color with { A = color.A * alpha },
            FillMethod.None, 1, 0, false, label, size, node);
    }

    private static readonly int[] NoBones = [];

    private static void EmitFigure(List<DrawCommand> commands, ref int written, Node node, SkeletalFigure figure, in Matrix3x2 world, float alpha)
    {
        var rig = figure.Rig;
        if (rig == null) return;
        _ = figure.PoseArray;
        var boxPose = figure.BoxPoseArray;
        var bones = rig.BoneArray;
        var color = figure.Color;
        // Bones handed to a layer drawn later are left out here while that layer is drawn (both lists ascend).
        var later = figure._handedTo is { IsDestroyed: false, Enabled: true } handed && Drawn(handed.Node) ? handed.BonesOf(rig) : NoBones;
        var next = 0;
        for (var i = 0; i < bones.Length; i++)
        {
            if (next < later.Length && later[next] == i) { next++; continue; }
            if (bones[i].Attachment is not { } sprite) continue;
            Write(ref Slot(commands, ref written), DrawKind.Sprite, boxPose[i] * world, sprite, color with { A = color.A * alpha },
                FillMethod.None, 1, 0, false, null, sprite.Size, node);
        }
    }

    /// <summary>Whether the walk reaches this node: it and every node above it on and not marked for
    /// destruction, under a root of a scene.</summary>
    private static bool Drawn(Node node)
    {
        for (var n = node; ; n = n.Parent)
        {
            if (!n.ActiveSelf || n.IsDestroyed) return false;
            if (n.Parent == null) return n._rootScene != null;
        }
    }

    /// <summary>The bones a figure handed to this layer, posed as the figure's, at this node.</summary>
    private static void EmitLaterBones(List<DrawCommand> commands, ref int written, Node node, FigureBones layer, in Matrix3x2 world, float alpha)
    {
        var figure = layer.Figure;
        if (figure == null || figure.IsDestroyed || figure._handedTo != layer || figure.Rig is not { } rig || !figure.Enabled || !Drawn(figure.Node)) return;
        _ = figure.PoseArray;
        var boxPose = figure.BoxPoseArray;
        var bones = rig.BoneArray;
        var color = figure.Color;
        foreach (var i in layer.BonesOf(rig))
        {
            if (bones[i].Attachment is not { } sprite) continue;
            Write(ref Slot(commands, ref written), DrawKind.Sprite, boxPose[i] * world, sprite, color with { A = color.A * alpha },
                FillMethod.None, 1, 0, false, null, sprite.Size, node);
        }
    }
}
