using System.Numerics;

namespace CounterRush.Engine;

/// <summary>A bone of a rig: parent (−1 for the root), setup pose, and an optional sprite attachment
/// drawn centred at Attachment offset in the bone's space. Bones are drawn in list order.</summary>
public sealed record Bone(string Name, int Parent, Vector2 Position, float Rotation = 0, Vector2? Scale = null)
{
    public Sprite? Attachment { get; init; }
    public Vector2 AttachmentOffset { get; init; }
    public float AttachmentRotation { get; init; }
    public Vector2 AttachmentScale { get; init; } = Vector2.One;
}

/// <summary>Keyed values of one bone over time (offsets from the setup pose), linearly interpolated.</summary>
public sealed record BoneTimeline(string Bone)
{
    public List<(float Time, float Degrees)> Rotate { get; init; } = [];
    public List<(float Time, Vector2 Offset)> Translate { get; init; } = [];
    public List<(float Time, Vector2 Scale)> Scale { get; init; } = [];
}

public sealed record SkeletalAnimation(string Name, float Duration, List<BoneTimeline> Timelines);

/// <summary>Rig and animations: plain data, authored in the content.</summary>
public sealed class Rig(string name, List<Bone> bones, List<SkeletalAnimation> animations)
{
    public string Name { get; } = name;
    public IReadOnlyList<Bone> Bones { get; } = bones;
    public IReadOnlyList<SkeletalAnimation> Animations { get; } = animations;
    public SkeletalAnimation? FindAnimation(string name) => Animations.FirstOrDefault(a => a.Name == name);
}

/// <summary>What is playing on a track.</summary>
public sealed class TrackEntry(SkeletalAnimation animation, bool loop)
{
    public SkeletalAnimation Animation { get; } = animation;
    public bool Loop { get; } = loop;
    public float Time { get; internal set; }
}

/// <summary>
/// A skeletal figure drawn in the UI: a rig posed by the animation on track 0. Mirrored by a
/// negative horizontal scale of its node. Advances with game time in Update.
/// </summary>
public sealed class SkeletalFigure : Component
{
    public Rig? Rig;
    /// <summary>Animation set when the figure wakes (looping), if any.</summary>
    public string? StartAnimation;
    public float TimeScale = 1f;
    public Color4 Color = Color4.White;

    public TrackEntry? Current => throw new NotImplementedException();
    /// <summary>Sets the animation on track 0; an unknown name logs a warning and keeps the current one.</summary>
    public TrackEntry? SetAnimation(int track, string name, bool loop) => throw new NotImplementedException();
    public void ClearTracks() => throw new NotImplementedException();
    public void SetToSetupPose() => throw new NotImplementedException();
    /// <summary>Duration of a named animation in seconds (0 when unknown).</summary>
    public float GetAnimationDuration(string name) => throw new NotImplementedException();
    /// <summary>World (node-local) transform of each bone in the current pose, in bone order.</summary>
    public IReadOnlyList<Matrix3x2> BonePose => throw new NotImplementedException();
}
