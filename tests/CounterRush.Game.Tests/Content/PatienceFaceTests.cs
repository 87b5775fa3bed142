using System.Numerics;
using CounterRush.Content.Rigs;
using CounterRush.Content.Scenes.Widgets;
using CounterRush.Engine;
using CounterRush.Game.Play;
using CounterRush.Game.Tests.LevelScene;

namespace CounterRush.Game.Tests.Content;

/// <summary>The customer's own face follows the patience stage, for every look.</summary>
public sealed class PatienceFaceTests
{
    /// <summary>Where the face pictures draw the eyes, in the heads' shared frame (SVG pixels).</summary>
    private static readonly Vector2[] EyesInFrame = [new(36, 66), new(60, 66)];

    /// <summary>Every look, each at the share of its patience used and the stage that gives.</summary>
    public static TheoryData<int, float, int> LooksAndStages
    {
        get
        {
            var data = new TheoryData<int, float, int>();
            for (var look = 0; look < Characters.CustomerLooks.Count; look++)
                foreach (var (used, stage) in new[] { (0.1f, 0), (0.6f, 1), (0.9f, 2) })
                    data.Add(look, used, stage);
            return data;
        }
    }

    private static PatienceFace FaceOf(Ckients customer) =>
        customer.Graphics.Node.Find("Face")!.GetComponent<PatienceFace>()!;

    [Theory]
    [MemberData(nameof(LooksAndStages))]
    public void A_waiting_customer_s_face_shows_its_patience_stage_over_its_own_eyes(int look, float used, int stage)
    {
        using var f = new LevelSceneFixture(1, seed: 3);
        Assert.True(f.Game.RunUntil(() => f.Waiting.Any(), 30 * 60), "no customer came to the counter");
        var customer = f.Waiting.First();
        var figure = customer.Graphics;
        figure.Rig = Characters.CustomerLooks[look];
        var full = customer.WaitTime;
        customer.WaitTime = full * (1 - used);
        f.Game.Frame();

        var face = FaceOf(customer);
        var marker = customer.FillingBar.Node.Parent!.GetComponent<PatienceStage>()!;
        Assert.Equal(stage, marker.Stage);
        Assert.Equal(stage, face.Shown);
        Assert.Equal(Enumerable.Range(1, face.Faces.Length).Select(s => s == stage), face.Faces.Select(n => n.ActiveInHierarchy));

        // The face layer stands in the look's head frame: its eyes fall on the rig's eyes.
        var rig = figure.Rig!;
        int Bone(string name) => rig.Bones.Select((b, i) => (b, i)).Single(p => p.b.Name == name).i;
        var pose = figure.BonePose;
        string[] eyes = ["eye_far", "eye_near"];
        for (var e = 0; e < eyes.Length; e++)
        {
            var inLayer = new Vector2(EyesInFrame[e].X, -EyesInFrame[e].Y);
            var layerToFigure = Matrix3x2.CreateScale(face.Node.LocalScale.X, face.Node.LocalScale.Y)
                * Matrix3x2.CreateRotation(2 * MathF.Atan2(face.Node.LocalRotation.Z, face.Node.LocalRotation.W))
                * Matrix3x2.CreateTranslation(face.Node.LocalPosition.X, face.Node.LocalPosition.Y);
            var eye = Vector2.Transform(Vector2.Zero, pose[Bone(eyes[e])]);
            Assert.Equal(eye.X, Vector2.Transform(inLayer, layerToFigure).X, 0.5f);
            Assert.Equal(eye.Y, Vector2.Transform(inLayer, layerToFigure).Y, 0.5f);
        }
    }

    [Fact]
    public void The_face_goes_through_every_stage_as_patience_runs_out_and_calms_once_the_bar_is_gone()
    {
        using var f = new LevelSceneFixture(1, seed: 3);
        Assert.True(f.Game.RunUntil(() => f.Waiting.Any(), 30 * 60), "no customer came to the counter");
        var customer = f.Waiting.First();
        var face = FaceOf(customer);
        var bar = customer.FillingBar.Node;
        var seen = new List<int>();
        Assert.True(f.Game.RunUntil(() =>
        {
            if (!bar.ActiveInHierarchy) return true;
            if (seen.Count == 0 || seen[^1] != face.Shown) seen.Add(face.Shown);
            return false;
        }, 60 * 60), "the customer never gave up");
        Assert.Equal([0, 1, 2], seen);
        // Leaving with the bar gone, the look's own face shows again.
        f.Game.Frame();
        Assert.Equal(0, face.Shown);
        Assert.All(face.Faces, n => Assert.False(n.ActiveSelf));
    }

    [Fact]
    public void A_customer_walking_in_shows_the_look_s_own_face()
    {
        using var f = new LevelSceneFixture(1, seed: 3);
        Assert.True(f.Game.RunUntil(() => f.Controller.ClientsActive.Any(c => c.Graphics.Node.ActiveInHierarchy), 30 * 60));
        var customer = f.Controller.ClientsActive.First();
        Assert.False(customer.IsArived);
        // Even with the logic's bar coloured for the last seconds, nothing shows while it is hidden.
        customer.FillingBar.Color = new Color4(1, 0, 0, 1);
        f.Game.Frame();
        Assert.False(customer.FillingBar.Node.ActiveInHierarchy);
        Assert.Equal(0, FaceOf(customer).Shown);
        Assert.All(FaceOf(customer).Faces, n => Assert.False(n.ActiveSelf));
    }

    /// <summary>Every look that wears something on its head, in each patience stage.</summary>
    public static TheoryData<int, float> LooksWithHeadPieces
    {
        get
        {
            var data = new TheoryData<int, float>();
            for (var look = 0; look < Characters.CustomerLooks.Count; look++)
                if (Characters.CustomerHeadPieces(Characters.CustomerLooks[look]).Count > 0)
                    foreach (var used in new[] { 0.1f, 0.6f, 0.9f })
                        data.Add(look, used);
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(LooksWithHeadPieces))]
    public void What_a_look_wears_on_its_head_is_drawn_once_and_over_the_stage_face(int look, float used)
    {
        using var f = new LevelSceneFixture(1, seed: 3);
        Assert.True(f.Game.RunUntil(() => f.Waiting.Any(), 30 * 60), "no customer came to the counter");
        var customer = f.Waiting.First();
        var figure = customer.Graphics;
        // A look with more pieces first, so nothing of it may stay.
        figure.Rig = Characters.CustomerLook("tourist");
        customer.WaitTime *= 1 - used;
        f.Game.Frame();
        figure.Rig = Characters.CustomerLooks[look];
        f.Game.Frame();

        var face = FaceOf(customer);
        var list = new DrawList();
        f.Game.Runtime.BuildDrawList(list);
        var drawn = list.Commands.Where(c => Under(c.Node, figure.Node)).ToList();
        var rig = figure.Rig!;
        var pieces = Characters.CustomerHeadPieces(rig);
        Assert.All(pieces, b => Assert.StartsWith("wear_", rig.Bones[b].Name));

        // Calm, the figure draws every bone in bone order.
        var attached = Enumerable.Range(0, rig.Bones.Count).Where(b => rig.Bones[b].Attachment != null).ToList();
        if (face.Shown == 0)
        {
            Assert.Equal(attached.Select(b => rig.Bones[b].Attachment), drawn.Select(c => c.Sprite));
            Assert.All(drawn, c => Assert.Same(figure.Node, c.Node));
            return;
        }
        // With a stage face, the figure draws every other bone, in bone order; the stage face comes
        // next; then the head pieces, each once, in bone order and posed as the figure's.
        var bodyBones = attached.Where(b => !pieces.Contains(b)).ToList();
        const int stageFace = 1;
        Assert.Equal(bodyBones.Count + stageFace + pieces.Count, drawn.Count);
        Assert.Equal(bodyBones.Select(b => rig.Bones[b].Attachment), drawn.Take(bodyBones.Count).Select(c => c.Sprite));
        Assert.All(drawn.Take(bodyBones.Count), c => Assert.Same(figure.Node, c.Node));
        Assert.True(Under(drawn[bodyBones.Count].Node, face.Node), "the stage face must come between the figure and its head pieces");
        var worn = drawn.Skip(bodyBones.Count + stageFace).ToList();
        Assert.Equal(pieces.Select(b => rig.Bones[b].Attachment), worn.Select(c => c.Sprite));
        Assert.All(worn, c => Assert.Equal("HeadPieces", c.Node.Name));
        Assert.True(worn[0].Node.SiblingIndex > face.Node.SiblingIndex);
        for (var k = 0; k < pieces.Count; k++)
        {
            // A bone's picture centre lands where the figure's pose puts it.
            var bone = rig.Bones[pieces[k]];
            var inFigure = Vector2.Transform(bone.AttachmentOffset, figure.BonePose[pieces[k]]);
            var body = drawn[0];
            Assert.True(Matrix3x2.Invert(BoxOf(rig.Bones[bodyBones[0]]) * figure.BonePose[bodyBones[0]], out var inv));
            var figureToWorld = inv * body.Transform;
            var expected = Vector2.Transform(inFigure, figureToWorld);
            var centre = Vector2.Transform(new Vector2(0.5f), worn[k].Transform);
            Assert.Equal(expected.X, centre.X, 0.5f);
            Assert.Equal(expected.Y, centre.Y, 0.5f);
        }
    }

    private static bool Under(Node node, Node root)
    {
        for (var n = node; n != null; n = n.Parent)
            if (n == root) return true;
        return false;
    }

    /// <summary>A bone's picture as a unit box sized, turned and placed in the bone's space.</summary>
    private static Matrix3x2 BoxOf(Bone bone)
    {
        var s = bone.Attachment!.Size * bone.AttachmentScale;
        return new Matrix3x2(s.X, 0, 0, s.Y, -0.5f * s.X, -0.5f * s.Y)
               * Matrix3x2.CreateRotation(bone.AttachmentRotation * MathF.PI / 180f)
               * Matrix3x2.CreateTranslation(bone.AttachmentOffset);
    }
}
