/*
 * Builds the rig as data: it fetches three sprites, hangs them on a list of bones, and describes
 * one two-second animation as keyed timelines. The arm sprite serves both arms, and nothing is
 * cached, so each call to Make returns a new Rig.
 */
using System.Numerics;
using CounterRush.Content;
using CounterRush.Engine;

namespace CounterRush.Desktop.Showcase;

/// <summary>The showcase's little cook: four bones (body, head, two arms) and a waving loop.</summary>
public static class ShowcaseRig
{
    public const string WaveAnimation = "wave";

    public static Rig Make()
    {
        var body = Art.Get("showcase/figure-body");
        var head = Art.Get("showcase/figure-head");
        var arm = Art.Get("showcase/figure-arm");
        // The second argument is the parent's index in this list (-1 for none), so body has to
        // stay first while the others say 0.
        List<Bone> bones =
        [
            new Bone("body", -1, Vector2.Zero) { Attachment = body, AttachmentOffset = new Vector2(0, 90) },
            // Arms hang from the shoulders; drawn after the body so they sit in front of it.
            new Bone("armL", 0, new Vector2(-52, 150)) { Attachment = arm, AttachmentOffset = new Vector2(0, -48), AttachmentRotation = -8 },
            new Bone("head", 0, new Vector2(0, 168)) { Attachment = head, AttachmentOffset = new Vector2(0, 58) },
            new Bone("armR", 0, new Vector2(52, 150)) { Attachment = arm, AttachmentOffset = new Vector2(0, -48), AttachmentRotation = 8 },
        ];
        var wave = new SkeletalAnimation(WaveAnimation, 2f,
        [
            new BoneTimeline("armR")
            {
                // The arm rises from 10 to 150 degrees, dips to 115 and back twice, then returns
                // to 10. First and last keys match here and in the other timelines, so a repeat
                // shows no jump.
                Rotate = [(0f, 10f), (0.4f, 150f), (0.7f, 115f), (1.0f, 150f), (1.3f, 115f), (1.6f, 150f), (2f, 10f)],
            },
            new BoneTimeline("armL") { Rotate = [(0f, -4f), (1f, -16f), (2f, -4f)] },
            new BoneTimeline("head") { Rotate = [(0f, 0f), (0.5f, 6f), (1.5f, -6f), (2f, 0f)] },
            new BoneTimeline("body")
            {
                Translate = [(0f, Vector2.Zero), (0.5f, new Vector2(0, 8)), (1f, Vector2.Zero), (1.5f, new Vector2(0, 8)), (2f, Vector2.Zero)],
                Scale = [(0f, Vector2.One), (0.5f, new Vector2(1.02f, 0.98f)), (1f, Vector2.One), (1.5f, new Vector2(1.02f, 0.98f)), (2f, Vector2.One)],
            },
        ]);
        return new Rig("showcase cook", bones, [wave]);
    }
}
