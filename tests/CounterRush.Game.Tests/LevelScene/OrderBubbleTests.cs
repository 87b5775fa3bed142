using System.Numerics;
using CounterRush.Content;
using CounterRush.Content.Rigs;
using CounterRush.Content.Scenes.Level;
using CounterRush.Engine;
using CounterRush.Game.Play;

namespace CounterRush.Game.Tests.LevelScene;

/// <summary>A one-row order bubble stands on a long tail, above every look's hat; a two-row one cannot rise.</summary>
public sealed class OrderBubbleTests
{
    /// <summary>The highest point of the look's pictures (their whole boxes) over its waiting animation,
    /// above its feet.</summary>
    private static float HighestWhileWaiting(LevelSceneFixture f, Ckients customer, Rig rig)
    {
        var figure = customer.Graphics;
        figure.Rig = rig;
        var top = float.MinValue;
        var frames = (int)MathF.Ceiling(figure.GetAnimationDuration(CounterRush.Game.Frame.FigureAnimations.CustomerWait) * 60) + 1;
        for (var frame = 0; frame < frames; frame++)
        {
            f.Game.Frame();
            var pose = figure.BonePose;
            for (var i = 0; i < rig.Bones.Count; i++)
            {
                var bone = rig.Bones[i];
                if (bone.Attachment is not { } sprite) continue;
                var s = sprite.Size * bone.AttachmentScale;
                var box = new Matrix3x2(s.X, 0, 0, s.Y, -0.5f * s.X, -0.5f * s.Y)
                          * Matrix3x2.CreateRotation(bone.AttachmentRotation * MathF.PI / 180f)
                          * Matrix3x2.CreateTranslation(bone.AttachmentOffset) * pose[i];
                foreach (var corner in new[] { Vector2.Zero, Vector2.UnitX, Vector2.UnitY, Vector2.One })
                    top = MathF.Max(top, Vector2.Transform(corner, box).Y);
            }
        }
        return top;
    }

    [Fact]
    public void A_one_row_bubble_is_clear_of_every_look_s_head_and_hat()
    {
        using var f = new LevelSceneFixture(1, seed: 3);
        Assert.True(f.Game.RunUntil(() => f.Waiting.Any(), 30 * 60), "no customer came to the counter");
        var customer = f.Waiting.First();
        var body = StreetArea.BubbleOffset.Y + StreetArea.OneRowBodyBottom;
        foreach (var rig in Characters.CustomerLooks)
        {
            var top = HighestWhileWaiting(f, customer, rig);
            Assert.True(top < body, $"{rig.Name} reaches {top}, a one-row bubble begins at {body}");
        }
    }

    [Fact]
    public void The_one_row_bubble_is_no_taller_than_the_two_row_one_so_both_stay_under_the_top_bar()
    {
        var one = Art.Get("level/order_bubble_1").Size;
        var two = Art.Get("level/order_bubble_2").Size;
        Assert.True(one.Y <= two.Y, $"one row {one.Y} tall, two rows {two.Y}");
        Assert.Equal(one.X, two.X);
    }

    public static TheoryData<int, bool> Orders => new() { { 1, false }, { 2, false }, { 3, true }, { 4, true } };

    /// <summary>Icons and the patience bar follow the bubble the order needs: lifted on the long tail for one row.</summary>
    [Theory]
    [MemberData(nameof(Orders))]
    public void The_icons_and_the_bar_stand_in_the_body_of_the_bubble_the_order_needs(int items, bool twoRows)
    {
        using var f = new LevelSceneFixture(1, seed: 3);
        Assert.True(f.Game.RunUntil(() => f.Waiting.Any(), 30 * 60), "no customer came to the counter");
        var customer = f.Waiting.First();
        // The order shown is replaced by plain icons, as many as asked for.
        var icons = customer.Container;
        while (icons.ChildCount > 0) icons.GetChild(0).SetParent(null);
        f.Game.Frame();
        for (var i = 0; i < items; i++) icons.AddChild(new Node("Icon" + i));
        f.Game.Frame();

        var bubble = icons.Parent!;
        var image = bubble.GetComponent<Image>()!;
        Assert.Same(Art.Get(twoRows ? "level/order_bubble_2" : "level/order_bubble_1"), image.Sprite);
        var lift = twoRows ? 0 : StreetArea.OneRowLift;
        var bar = bubble.Find("Bar")!;
        Assert.Equal(StreetArea.PatienceBarOffset.Y + lift, bar.LocalPosition.Y);
        var rows = icons.Children.Select(c => c.LocalPosition.Y).Distinct().Order().ToArray();
        Assert.Equal(twoRows ? 2 : 1, rows.Length);
        // The lowest row sits above the bar, the highest inside the body's top (the picture's height
        // less its outline and the icon's half height).
        Assert.True(rows[0] - StreetArea.OrderIconSize.Y / 2 > bar.LocalPosition.Y, $"icons at {rows[0]} over a bar at {bar.LocalPosition.Y}");
        Assert.True(rows[^1] + StreetArea.OrderIconSize.Y / 2 < image.Sprite!.Size.Y - 8, $"icons at {rows[^1]} in a bubble {image.Sprite.Size.Y} tall");
    }
}
