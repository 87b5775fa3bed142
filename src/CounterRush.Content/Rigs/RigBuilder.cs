using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using CounterRush.Engine;

namespace CounterRush.Content.Rigs;

/// <summary>
/// Small helper for writing rigs by hand. Conventions (the same the figure player poses with):
/// canvas units, y up; a bone's position is in its parent's space; rotations are degrees,
/// counter-clockwise positive; a bone's local transform is scale, then rotate, then translate.
/// Animation keys are offsets from the setup pose: degrees and positions are added, scales multiply.
///
/// Rigs are written as joints first (bones without pictures that animations move), then slots:
/// one child bone per picture, listed in drawing order. A part's picture carries its own joint
/// point as a comment in the SVG (<c>&lt;!-- pivot x y --&gt;</c>, SVG pixels from the top left);
/// a picture without one turns about its centre.
///
/// Props and mood marks that show only in some animations are slots set up at a vanishing scale
/// (<see cref="Hidden"/>); since animation scales multiply the setup scale, an animation shows
/// them by keying <see cref="Shown"/>.
/// </summary>
internal sealed partial class RigBuilder
{
    public const float Hidden = 1e-4f;
    public const float Shown = 1 / Hidden;

    private readonly List<Bone> _bones = [];
    private readonly Dictionary<string, int> _index = [];
    private readonly List<SkeletalAnimation> _animations = [];

    public RigBuilder Joint(string name, string? parent, float x, float y, float rotation = 0, Vector2? scale = null)
    {
        var p = parent is null ? -1 : _index[parent];
        _index.Add(name, _bones.Count);
        _bones.Add(new Bone(name, p, new Vector2(x, y), rotation, scale));
        return this;
    }

    /// <summary>A picture drawn on a joint, its pivot at the joint (plus an optional shift).</summary>
    public RigBuilder Slot(string joint, string artKey, float dx = 0, float dy = 0, float rotation = 0, string? name = null, bool hidden = false)
    {
        var sprite = Art.Get(artKey);
        var pivot = Pivot(artKey) ?? sprite.Size / 2;
        var offset = new Vector2(sprite.Size.X / 2 - pivot.X, pivot.Y - sprite.Size.Y / 2);
        var slotName = name ?? artKey[(artKey.LastIndexOf('/') + 1)..];
        _index.Add(slotName, _bones.Count);
        _bones.Add(new Bone(slotName, _index[joint], new Vector2(dx, dy), 0, hidden ? new Vector2(Hidden) : null)
        {
            Attachment = sprite,
            AttachmentOffset = offset,
            AttachmentRotation = rotation,
        });
        return this;
    }

    public RigBuilder Animation(SkeletalAnimation animation)
    {
        _animations.Add(animation);
        return this;
    }

    public Rig Build(string name) => new(name, [.. _bones], [.. _animations]);

    /// <summary>The joint point written in a part's SVG, if any.</summary>
    internal static Vector2? Pivot(string artKey)
    {
        var m = PivotComment().Match(Art.GetSvg(artKey));
        if (!m.Success) return null;
        return new Vector2(
            float.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture),
            float.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture));
    }

    [GeneratedRegex(@"<!--\s*pivot\s+(-?[0-9.]+)\s+(-?[0-9.]+)\s*-->")]
    private static partial Regex PivotComment();
}

/// <summary>Writes one skeletal animation: keyed offsets per bone.</summary>
internal sealed class AnimationBuilder(string name, float duration)
{
    private readonly Dictionary<string, BoneTimeline> _timelines = [];

    private BoneTimeline Line(string bone)
    {
        if (!_timelines.TryGetValue(bone, out var line))
            _timelines[bone] = line = new BoneTimeline(bone);
        return line;
    }

    /// <summary>Rotation offsets: (time, degrees) pairs.</summary>
    public AnimationBuilder Rotate(string bone, params (float Time, float Degrees)[] keys)
    {
        Line(bone).Rotate.AddRange(keys);
        return this;
    }

    /// <summary>Position offsets: (time, dx, dy).</summary>
    public AnimationBuilder Move(string bone, params (float Time, float X, float Y)[] keys)
    {
        Line(bone).Translate.AddRange(keys.Select(k => (k.Time, new Vector2(k.X, k.Y))));
        return this;
    }

    /// <summary>Scale factors: (time, sx, sy).</summary>
    public AnimationBuilder Scale(string bone, params (float Time, float X, float Y)[] keys)
    {
        Line(bone).Scale.AddRange(keys.Select(k => (k.Time, new Vector2(k.X, k.Y))));
        return this;
    }

    public SkeletalAnimation Build() => new(name, duration, [.. _timelines.Values]);
}
