using System.Collections;
using System.Numerics;
using CounterRush.Engine;

namespace CounterRush.Game.Play;

/// <summary>
/// One emote: pops in over the customer's head, rises a little, fades and destroys itself. It keeps
/// above the figure's "head" joint, whichever way the customer walks and however it bobs.
/// </summary>
public sealed class MoodEmote : Component
{
    public CustomerMood Mood;
    public Ckients? Customer;
    public Image Picture = null!;
    public Image? Burst;
    public float Duration = 0.8f;
    /// <summary>Height over the head joint (the neck) where the emote starts, and how far it rises.</summary>
    public float Lift = 150;
    public float Rise = 34;

    public const string HeadJoint = "head";

    private SkeletalFigure? _figure;
    private int _bone = -1;
    private Vector2 _head;

    /// <summary>Starts following a figure's head (the feet of its node when the rig has no head).</summary>
    public void Follow(SkeletalFigure? figure)
    {
        _figure = figure;
        _bone = -1;
        var bones = figure?.Rig?.Bones;
        if (bones != null)
            for (var i = 0; i < bones.Count; i++)
                if (bones[i].Name == HeadJoint) { _bone = i; break; }
        Place(0f);
    }

    protected override void Start() => StartRoutine(Show());

    /// <summary>Pops, rises and fades over its duration; gone in the frame its time runs out.</summary>
    private IEnumerator Show()
    {
        yield return Motion.During(Duration, Place);
        Node.Destroy(Node);
    }

    /// <summary>Places and shows the emote at share t of its life.</summary>
    private void Place(float t)
    {
        var time = t * Duration;
        if (_figure is { IsDestroyed: false } figure && figure.Node is { IsDestroyed: false } figureNode)
        {
            var local = Vector2.Zero;
            var pose = figure.BonePose;
            if (_bone >= 0 && _bone < pose.Count) local = pose[_bone].Translation;
            var world = Vector3.Transform(new Vector3(local, 0), figureNode.WorldMatrix);
            _head = new Vector2(world.X, world.Y);
        }

        var rise = Rise * (1f - (1f - t) * (1f - t));
        var shake = Mood == CustomerMood.Angry ? 5f * MathF.Sin(time * 55f) * (1f - t) : 0f;
        Node.Position = new Vector3(_head.X + shake, _head.Y + Lift + rise, 0);

        // Pop: overshoot in the first 0.16 s, settle, then fade over the last 0.3 s.
        var pop = time < 0.16f ? 1.2f * (time / 0.16f)
            : time < 0.26f ? 1.2f - 0.2f * ((time - 0.16f) / 0.1f)
            : 1f;
        var squash = Mood == CustomerMood.Angry ? 1f + 0.06f * MathF.Sin(time * 20f) : 1f;
        Node.LocalScale = new Vector3(pop * squash, pop / squash, 1);
        var alpha = MathHelpers.Clamp01((Duration - time) / 0.3f);
        Picture.Color = Color4.White.WithAlpha(alpha);
        if (Burst != null)
        {
            var spread = 0.6f + 0.7f * t;
            Burst.Node.LocalScale = new Vector3(spread, spread, 1);
            Burst.Color = Color4.White.WithAlpha(MathHelpers.Clamp01(1.2f * (1f - t)));
        }
    }
}
