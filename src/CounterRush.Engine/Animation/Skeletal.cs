using System.Numerics;
using System.Runtime.CompilerServices;

namespace CounterRush.Engine;

/// <summary>A bone of a rig: parent (−1 for the root), setup pose, and an optional sprite attachment
/// drawn centred at Attachment offset in the bone's space. Bones are drawn in list order.</summary>
public sealed record Bone(string Name, int Parent, Vector2 Position, float Rotation = 0, Vector2? Scale = null)
{
    /// <summary>The picture the bone carries, or null for a bone that only moves others.</summary>
    public Sprite? Attachment { get; init; }
    /// <summary>Where the picture's centre sits, in the bone's space.</summary>
    public Vector2 AttachmentOffset { get; init; }
    /// <summary>The picture's turn against the bone, in degrees.</summary>
    public float AttachmentRotation { get; init; }
    /// <summary>The picture's scale against the bone.</summary>
    public Vector2 AttachmentScale { get; init; } = Vector2.One;
}

/// <summary>Keyed values of one bone over time (offsets from the setup pose), linearly interpolated.</summary>
public sealed record BoneTimeline(string Bone)
{
    /// <summary>Added turn in degrees at each key time.</summary>
    public List<(float Time, float Degrees)> Rotate { get; init; } = [];
    /// <summary>Added offset at each key time.</summary>
    public List<(float Time, Vector2 Offset)> Translate { get; init; } = [];
    /// <summary>Scale factor at each key time, applied on top of the setup scale.</summary>
    public List<(float Time, Vector2 Scale)> Scale { get; init; } = [];
}

/// <summary>A named animation: how long one pass lasts, and the timelines of the bones it moves.</summary>
public sealed record SkeletalAnimation(string Name, float Duration, List<BoneTimeline> Timelines);

/// <summary>
/// Rig and animations: plain data, authored in the content. When the rig is made, each animation's
/// timelines are sorted out by bone index, so posing a figure never looks a bone up by its name.
/// </summary>
public sealed class Rig
{
    private readonly Dictionary<string, SkeletalAnimation> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<SkeletalAnimation, BoneTimeline[][]> _byBone = new(ReferenceEqualityComparer.Instance);

    /// <summary>Makes a rig; for a name used twice among the animations, the first one is the one found.</summary>
    public Rig(string name, List<Bone> bones, List<SkeletalAnimation> animations)
    {
        Name = name;
        _bones = [.. bones];
        Bones = _bones;
        Animations = animations;
        // Where each bone's picture sits in the bone's space does not change: worked out once here
        // rather than for every figure in every frame (the same products in the same order).
        _attachmentBoxes = new Matrix3x2[_bones.Length];
        _setups = new BoneSetup[_bones.Length];
        for (var i = 0; i < _bones.Length; i++)
        {
            var bone = _bones[i];
            // A parent listed after its bone is not followed (posing has always left it out).
            _setups[i] = new BoneSetup(bone.Position, bone.Rotation, bone.Scale ?? Vector2.One,
                bone.Parent >= 0 && bone.Parent < i ? bone.Parent : -1, bone.Attachment != null);
            if (bone.Attachment is not { } sprite) continue;
            var s = sprite.Size * bone.AttachmentScale;
            _attachmentBoxes[i] = new Matrix3x2(s.X, 0, 0, s.Y, -0.5f * s.X, -0.5f * s.Y)
                                  * Matrix3x2.CreateRotation(bone.AttachmentRotation * MathF.PI / 180f)
                                  * Matrix3x2.CreateTranslation(bone.AttachmentOffset);
        }
        foreach (var a in animations)
        {
            _byName.TryAdd(a.Name, a);
            _byBone.TryAdd(a, Index(a));
        }
    }

    private readonly Bone[] _bones;
    private readonly Matrix3x2[] _attachmentBoxes;
    private readonly BoneSetup[] _setups;

    /// <summary>Each bone's setup pose, the parent it follows (−1 for none) and whether it carries a
    /// picture, side by side in one array for posing.</summary>
    internal BoneSetup[] Setups => _setups;

    internal readonly record struct BoneSetup(Vector2 Position, float Rotation, Vector2 Scale, int Parent, bool HasPicture);

    /// <summary>The bones as an array (the hot loops index it without an interface call).</summary>
    internal Bone[] BoneArray => _bones;

    /// <summary>For each bone with a picture: its unit box scaled, turned and moved into the bone's space.</summary>
    internal Matrix3x2[] AttachmentBoxes => _attachmentBoxes;

    /// <summary>What the rig is called (warnings and the art preview use it).</summary>
    public string Name { get; }
    /// <summary>The bones in drawing order; a parent comes before its children.</summary>
    public IReadOnlyList<Bone> Bones { get; }
    /// <summary>Every animation, in the order given.</summary>
    public IReadOnlyList<SkeletalAnimation> Animations { get; }

    /// <summary>The first animation of that name, or null.</summary>
    public SkeletalAnimation? FindAnimation(string name) => _byName.GetValueOrDefault(name);

    /// <summary>For each bone (in bone order), the animation's timelines that move it, in their order.
    /// An animation from elsewhere is matched to this rig's bones by name.</summary>
    internal BoneTimeline[][] TimelinesByBone(SkeletalAnimation animation) =>
        _byBone.TryGetValue(animation, out var index) && index.Length == Bones.Count ? index : Index(animation);

    private BoneTimeline[][] Index(SkeletalAnimation animation)
    {
        var index = new BoneTimeline[Bones.Count][];
        for (var i = 0; i < index.Length; i++)
        {
            var bone = Bones[i].Name;
            index[i] = animation.Timelines.Where(t => t.Bone == bone).ToArray();
        }
        return index;
    }
}

/// <summary>What is playing on a track.</summary>
public sealed class TrackEntry(SkeletalAnimation animation, bool loop)
{
    /// <summary>The animation playing.</summary>
    public SkeletalAnimation Animation { get; } = animation;
    /// <summary>Whether it starts over at its end.</summary>
    public bool Loop { get; } = loop;
    /// <summary>Seconds into the animation (within one pass when looping).</summary>
    public float Time { get; internal set; }
    /// <summary>Whether a non-looping animation has played to its end (it holds its last pose).</summary>
    public bool IsComplete => !Loop && Time >= Animation.Duration;
}

/// <summary>
/// A skeletal figure drawn in the UI: a rig posed by the animation on track 0. Mirrored by a
/// negative horizontal scale of its node. Advances with game time in Update.
/// Only track 0 exists; other track numbers are treated as track 0. Setting an animation restarts
/// it even when it is the one playing. Clearing the tracks leaves the bones where they are.
/// </summary>
public sealed class SkeletalFigure : Component
{
    /// <summary>The rig drawn; null draws nothing.</summary>
    [SceneData] public Rig? Rig { get => _rig; set { _rig = value; MarkDrawn(DrawMark.Content); } }
    /// <summary>Animation set when the figure wakes (looping), if any.</summary>
    public string? StartAnimation;
    /// <summary>Playback speed: 2 plays twice as fast.</summary>
    public float TimeScale = 1f;
    /// <summary>Tint multiplied into every part.</summary>
    [SceneData] public Color4 Color { get => _color; set { if (!DrawnValue.Same(_color, value)) { _color = value; MarkDrawn(DrawMark.Content); } } }

    private Rig? _rig;
    private Color4 _color = Color4.White;

    private TrackEntry? _current;
    // The four per-bone arrays are kept by a copy made over by a pool (and emptied below), so a
    // customer coming back does not make them again.
    [KeptOnMakeOver] private Matrix3x2[] _pose = [];
    // Per bone, what its local transform was last made from and the transform itself, whether its pose
    // moved in the last posing, and its picture's box carried through the pose: a bone whose inputs and
    // parent did not move keeps what it had (most bones hold still in most frames).
    [KeptOnMakeOver] private BoneInput[] _inputs = [];
    [KeptOnMakeOver] private bool[] _moved = [];
    [KeptOnMakeOver] private Matrix3x2[] _boxPose = [];
    private bool _inputsKept;
    private Rig? _posedRig;
    private SkeletalAnimation? _indexed;
    private Rig? _indexedRig;
    private BoneTimeline[][] _timelines = [];
    // The timelines of the last posing (null: the setup pose).
    private BoneTimeline[][]? _posedWith;
    private HashSet<string>? _warned;
    /// <summary>The layer that draws some of the bones elsewhere in drawing order (set as it wakes).</summary>
    internal FigureBones? _handedTo;

    /// <summary>The layer drawing some of its bones draws from its pose and colour too.</summary>
    internal override void MarkDrawn(DrawMark mark)
    {
        Node?.MarkDrawn(mark);
        _handedTo?.Node?.MarkDrawn(DrawMark.Content);
    }

    /// <summary>What track 0 plays, or null after ClearTracks.</summary>
    public TrackEntry? Current => _current;

    /// <summary>Sets the animation on track 0; an unknown name logs a warning and keeps the current one.</summary>
    public TrackEntry? SetAnimation(int track, string name, bool loop)
    {
        var animation = Rig?.FindAnimation(name);
        if (animation == null)
        {
            if ((_warned ??= []).Add(name)) Log.Warning($"Animation '{name}' not found on '{Node?.Name}'.");
            return null;
        }
        _current = new TrackEntry(animation, loop);
        Pose();
        return _current;
    }

    /// <summary>Stops the animation; the bones keep their last pose.</summary>
    public void ClearTracks() => _current = null;

    /// <summary>Puts every bone back to the rig's setup pose (the animation, if any, goes on from its next step).</summary>
    public void SetToSetupPose()
    {
        EnsurePose();
        PoseAt(null, 0);
    }

    /// <summary>Duration of a named animation in seconds (0 when unknown).</summary>
    public float GetAnimationDuration(string name) => Rig?.FindAnimation(name)?.Duration ?? 0f;

    /// <summary>World (node-local) transform of each bone in the current pose, in bone order.</summary>
    public IReadOnlyList<Matrix3x2> BonePose => PoseArray;

    /// <summary>BonePose as the array itself (for the draw list).</summary>
    internal Matrix3x2[] PoseArray
    {
        get
        {
            if (EnsurePose()) Pose();
            return _pose;
        }
    }

    /// <summary>Poses every bone anew at the current point, as if nothing had been kept (a check for tests).</summary>
    internal void PoseAfresh()
    {
        EnsurePose();
        _inputsKept = false;
        if (_current != null) PoseAt(_current.Animation, _current.Time);
        else PoseAt(null, 0);
    }

    /// <summary>For each bone, the rig's box of its picture times its pose (read right after PoseArray).</summary>
    internal Matrix3x2[] BoxPoseArray => _boxPose;

    private struct BoneInput
    {
        public Vector2 Position, Scale;
        public float Rotation;
        public Matrix3x2 Local;
    }

    /// <summary>Moves the animation on by some seconds (Update does this every frame).</summary>
    public void Advance(float dt)
    {
        if (_current == null) return;
        var duration = _current.Animation.Duration;
        var t = _current.Time + dt * TimeScale;
        if (_current.Loop) { if (duration > 0) t %= duration; else t = 0; }
        else if (t > duration) t = duration;
        _current.Time = t;
        Pose();
    }

    /// <summary>Starts StartAnimation, looping, and poses the figure before it is first drawn.</summary>
    protected internal override void Awake()
    {
        if (_current == null && StartAnimation != null) SetAnimation(0, StartAnimation, true);
        if (EnsurePose()) Pose();
    }

    /// <summary>Advances by the frame time.</summary>
    protected internal override void Update() => Advance(DeltaTime);

    /// <summary>Makes the pose array fit the rig; true when it had to be (re)made.</summary>
    private bool EnsurePose()
    {
        if (_posedRig == Rig && _pose.Length == (Rig?.Bones.Count ?? 0)) return false;
        _posedRig = Rig;
        var count = Rig?.Bones.Count ?? 0;
        if (_pose.Length == count && _inputs.Length == count && _moved.Length == count && _boxPose.Length == count)
        {
            // Arrays of the right size (kept through a make-over): as new ones are.
            Array.Clear(_pose);
            Array.Clear(_inputs);
            Array.Clear(_moved);
            Array.Clear(_boxPose);
        }
        else
        {
            _pose = new Matrix3x2[count];
            _inputs = new BoneInput[count];
            _moved = new bool[count];
            _boxPose = new Matrix3x2[count];
        }
        _inputsKept = false;
        PoseAt(null, 0);
        return true;
    }

    private void Pose()
    {
        EnsurePose();
        if (_current != null) PoseAt(_current.Animation, _current.Time);
    }

    private void PoseAt(SkeletalAnimation? animation, float time)
    {
        if (Rig == null) return;
        var boxes = Rig.AttachmentBoxes;
        if (animation != null && (!ReferenceEquals(animation, _indexed) || !ReferenceEquals(Rig, _indexedRig) || _timelines.Length != boxes.Length))
        {
            _timelines = Rig.TimelinesByBone(animation);
            _indexed = animation;
            _indexedRig = Rig;
        }
        var anyMoved = false;
        var setups = Rig.Setups;
        var pose = _pose;
        var boxPose = _boxPose;
        // Posed again with the same timelines: a bone none of them moves has its setup pose as its
        // inputs, as it had last time.
        var timelines = animation != null ? _timelines : null;
        var sameTimelines = _inputsKept && ReferenceEquals(timelines, _posedWith);
        _posedWith = timelines;
        for (var i = 0; i < setups.Length; i++)
        {
            ref readonly var setup = ref setups[i];
            var moving = timelines != null ? timelines[i] : [];
            ref var input = ref _inputs[i];
            bool moved;
            if (moving.Length == 0 && sameTimelines) moved = false;
            else
            {
                var position = setup.Position;
                var rotation = setup.Rotation;
                var scale = setup.Scale;
                foreach (var timeline in moving)
                {
                    rotation += SampleFloat(timeline.Rotate, time);
                    position += SampleVector(timeline.Translate, time, Vector2.Zero);
                    scale *= SampleVector(timeline.Scale, time, Vector2.One);
                }
                // The same bits: a value that only compares equal (0 and -0) is made again, as it was before.
                moved = !_inputsKept || !DrawnValue.Same(input.Rotation, rotation) || !DrawnValue.Same(input.Position, position) || !DrawnValue.Same(input.Scale, scale);
                if (moved)
                {
                    input.Position = position;
                    input.Rotation = rotation;
                    input.Scale = scale;
                    input.Local = Local(scale, rotation, position);
                }
            }
            var parent = setup.Parent;
            if (parent >= 0) moved |= _moved[parent];
            _moved[i] = moved;
            if (!moved) continue;
            // The pose's rows stay in registers for the box; only a bone with a picture has a box to
            // carry (the draw list reads no other).
            Vector2 r1, r2, r3;
            if (parent >= 0) Multiply(input.Local, pose[parent], out r1, out r2, out r3);
            else (r1, r2, r3) = (Row(input.Local, 0), Row(input.Local, 1), Row(input.Local, 2));
            Store(ref pose[i], r1, r2, r3);
            if (setup.HasPicture)
            {
                ref readonly var box = ref boxes[i];
                Store(ref boxPose[i], r1 * box.M11 + r2 * box.M12, r1 * box.M21 + r2 * box.M22, r1 * box.M31 + r2 * box.M32 + r3);
            }
            anyMoved = true;
        }
        _inputsKept = true;
        if (anyMoved) MarkDrawn(DrawMark.Content);
    }

    /// <summary>Scale, then turn (degrees), then move: the product of the three matrices, written out.
    /// The rotation's sine and cosine are the framework's own (the same reduction and exact quarter
    /// turns); the terms the full products add are zeros, so only the sign of a zero can differ.</summary>
    private static Matrix3x2 Local(Vector2 scale, float degrees, Vector2 position)
    {
        var r = Matrix3x2.CreateRotation(degrees * MathF.PI / 180f);
        return new Matrix3x2(scale.X * r.M11, scale.X * r.M12, scale.Y * r.M21, scale.Y * r.M22, position.X, position.Y);
    }

    /// <summary>The rows of a times b, two lanes at a time: each element is the same products summed
    /// in the same order as the framework's product, so the bits are the same.</summary>
    private static void Multiply(in Matrix3x2 a, in Matrix3x2 b, out Vector2 r1, out Vector2 r2, out Vector2 r3)
    {
        var b1 = Row(b, 0);
        var b2 = Row(b, 1);
        r1 = b1 * a.M11 + b2 * a.M12;
        r2 = b1 * a.M21 + b2 * a.M22;
        r3 = b1 * a.M31 + b2 * a.M32 + Row(b, 2);
    }

    /// <summary>Row k of a matrix (M11 M12, M21 M22, M31 M32) read as one pair.</summary>
    private static Vector2 Row(in Matrix3x2 m, int k) => Unsafe.Add(ref Unsafe.As<Matrix3x2, Vector2>(ref Unsafe.AsRef(in m)), k);

    /// <summary>Writes three rows into a matrix.</summary>
    private static void Store(ref Matrix3x2 m, Vector2 r1, Vector2 r2, Vector2 r3)
    {
        ref var row = ref Unsafe.As<Matrix3x2, Vector2>(ref m);
        row = r1;
        Unsafe.Add(ref row, 1) = r2;
        Unsafe.Add(ref row, 2) = r3;
    }

    internal static float SampleFloat(List<(float Time, float Degrees)> keys, float time)
    {
        if (keys.Count == 0) return 0;
        if (time <= keys[0].Time) return keys[0].Degrees;
        for (var i = 1; i < keys.Count; i++)
        {
            if (time > keys[i].Time) continue;
            var (ta, a) = keys[i - 1];
            var (tb, b) = keys[i];
            var t = tb > ta ? (time - ta) / (tb - ta) : 1f;
            return a + (b - a) * t;
        }
        return keys[^1].Degrees;
    }

    internal static Vector2 SampleVector(List<(float Time, Vector2 Value)> keys, float time, Vector2 none)
    {
        if (keys.Count == 0) return none;
        if (time <= keys[0].Time) return keys[0].Value;
        for (var i = 1; i < keys.Count; i++)
        {
            if (time > keys[i].Time) continue;
            var (ta, a) = keys[i - 1];
            var (tb, b) = keys[i];
            var t = tb > ta ? (time - ta) / (tb - ta) : 1f;
            return Vector2.Lerp(a, b, t);
        }
        return keys[^1].Value;
    }
}

/// <summary>
/// Draws some of a figure's bones where this node comes in drawing order instead of with the figure:
/// a layer drawn between the figure's node and this one (a face over the head, say) then sits under
/// those bones and over the rest. The bones are posed and tinted as the figure's own. Once it has
/// woken, the figure leaves them out whenever this is drawn (enabled, its node on); switched off,
/// the figure draws them itself in their place, so each is drawn once either way. <see cref="Figure"/>
/// is set before it wakes. Meant for a node at the figure's own place (a child with no transform of
/// its own), so the bones land where the figure would draw them.
/// </summary>
public sealed class FigureBones : Component
{
    /// <summary>The figure whose bones this draws.</summary>
    public SkeletalFigure Figure = null!;
    /// <summary>Which bones of a rig are drawn here, in bone order (the order they are drawn in).</summary>
    public Func<Rig, IReadOnlyList<int>> Bones = _ => [];

    private Rig? _rig;
    private int[] _bones = [];

    /// <summary>Switched on or off, the figure leaves the bones out or draws them itself.</summary>
    internal override void MarkDrawn(DrawMark mark)
    {
        Node?.MarkDrawn(mark);
        Figure?.Node?.MarkDrawn(DrawMark.Content);
    }

    /// <summary>Takes the bones over from the figure.</summary>
    protected internal override void Awake()
    {
        if (Figure == null) return;
        Figure._handedTo = this;
        // The figure leaves these bones out from now on.
        Figure.MarkDrawn(DrawMark.Content);
    }

    /// <summary>Gives the bones back to the figure.</summary>
    protected internal override void OnDestroy()
    {
        if (Figure == null || Figure._handedTo != this) return;
        Figure._handedTo = null;
        Figure.MarkDrawn(DrawMark.Content);
    }

    /// <summary>The bones drawn here for a rig, ascending, each once and within the rig.</summary>
    internal int[] BonesOf(Rig rig) => ReferenceEquals(rig, _rig) ? _bones : Choose(rig);

    // Apart from BonesOf, so the filter's closure is made only when a rig is new to this layer.
    private int[] Choose(Rig rig)
    {
        _rig = rig;
        var chosen = Bones(rig);
        var count = rig.BoneArray.Length;
        var ascending = true;
        for (var i = 0; i < chosen.Count && ascending; i++)
            ascending = chosen[i] >= 0 && chosen[i] < count && (i == 0 || chosen[i] > chosen[i - 1]);
        _bones = ascending && chosen is int[] same ? same
            : ascending ? [.. chosen]
            : [.. chosen.Where(b => b >= 0 && b < count).Distinct().Order()];
        return _bones;
    }
}
