using System.Numerics;
using CounterRush.Content.Rigs;
using CounterRush.Content.Scenes;
using CounterRush.Content.Scenes.Level;
using CounterRush.Engine;
using CounterRush.Game.Frame;
using CounterRush.Game.Languages;
using CounterRush.Game.Play;

namespace CounterRush.Game.Tests.LevelScene;

public sealed class FeedbackTests
{
    private static Ckients FirstWaiting(LevelSceneFixture f)
    {
        Assert.True(f.Game.RunUntil(() => f.Waiting.Any(), 30 * 60), "no customer came to the counter");
        return f.Waiting.First();
    }

    private static Node Moods(LevelSceneFixture f) => f.Node("Level/Moods");

    [Theory]
    [InlineData(true, false, "Happy")]
    [InlineData(false, true, "Angry")]
    // The last item arrives just as patience runs out: the customer leaves without paying.
    [InlineData(true, true, "Angry")]
    public void ALeavingCustomerShowsItsMoodOverItsHeadAndTheEmoteRemovesItself(bool orderComplete, bool outOfPatience, string expected)
    {
        using var f = new LevelSceneFixture(1, seed: 3);
        var customer = FirstWaiting(f);
        f.Game.Frames(10);
        Assert.Equal(0, Moods(f).ChildCount);   // nothing while it just waits

        if (orderComplete)
            foreach (var item in customer.Food) item.FoodGotIt = true;
        if (outOfPatience) customer.WaitTime = 0;
        f.Game.Frame();
        var pays = expected == "Happy";

        Assert.False(customer.IsArived);
        Assert.Equal(1, Moods(f).ChildCount);
        var node = Moods(f).GetChild(0);
        Assert.Equal(expected, node.Name);
        var emote = node.GetComponent<MoodEmote>()!;
        Assert.Same(customer, emote.Customer);
        // It paid exactly when coins dropped on the counter.
        Assert.Equal(pays, f.CoinsTable.ChildCount > 0);
        // The logic keeps driving the figure: it walks off.
        Assert.Equal(FigureAnimations.CustomerWalk, customer.Graphics.Current?.Animation.Name);

        // It follows the head while the customer walks away.
        f.Game.Seconds(0.4f);
        Assert.False(node.IsDestroyed);
        var at = node.Position;
        var feet = customer.Node.Position;
        Assert.InRange(at.X - feet.X, -60f, 60f);
        Assert.InRange(at.Y - feet.Y, 220f, 400f);
        Assert.NotEqual(feet.X, customer.MovePoint.Position.X);

        f.Game.Seconds(0.5f);
        Assert.True(node.IsDestroyed);
        Assert.Equal(0, Moods(f).ChildCount);
        Assert.False(customer.Node.IsDestroyed);   // still walking off
    }

    [Fact]
    public void CustomersFrozenAtTheEndOfTheLevelShowNoMood()
    {
        using var f = new LevelSceneFixture(1, seed: 3);
        FirstWaiting(f);
        f.Controller.TimeFinished();
        f.Game.Frames(3);
        Assert.Empty(f.Waiting);
        Assert.Equal(0, Moods(f).ChildCount);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(10, false)]
    public void TheTipShowsOnTheFirstLevelOnlyAndClosesByItself(int level, bool shown)
    {
        using var f = new LevelSceneFixture(level);
        var tip = f.Node("Level/Tip");
        f.Game.Seconds(1f);
        Assert.Equal(shown, tip.ActiveInHierarchy);
        Assert.Equal(shown, tip.GetComponent<LevelTip>()!.IsShown);
        if (!shown) return;
        Assert.Equal(Language.Get(nameof(Strings.LevelTip)), f.Node("Level/Tip/Text").GetComponent<Label>()!.Text);
        f.Game.Seconds(4f);
        Assert.True(tip.ActiveInHierarchy, "the tip stays for its few seconds");
        f.Game.Seconds(1.5f);
        Assert.False(tip.ActiveInHierarchy);
    }

    [Fact]
    public void AClickClosesTheTipAndItNeverCoversAStation()
    {
        using var f = new LevelSceneFixture(1);
        f.Game.Seconds(0.5f);
        var tip = f.Node("Level/Tip");
        var hit = tip.GetComponent<HitArea>()!;
        // Everything that takes presses in the kitchen and on the counter lies outside the card.
        Node[] panels = [f.Node("Level/SettingsPanel"), f.Node("Level/FinishPanel"), f.Node("Level/Templates")];
        var others = f.Game.Scene.FindObjectsOfType<HitArea>(true)
            .Where(h => h != hit && !panels.Any(p => IsUnder(h.Node, p)))
            .ToList();
        Assert.NotEmpty(others);
        var card = Bounds(hit);
        Assert.All(others, h =>
        {
            var box = Bounds(h);
            var overlaps = box.Min.X < card.Max.X && card.Min.X < box.Max.X && box.Min.Y < card.Max.Y && card.Min.Y < box.Max.Y;
            Assert.False(overlaps, h.Node.Name + " lies under the tip");
        });

        f.Game.Tap(tip);
        f.Game.Frame();
        Assert.False(tip.GetComponent<LevelTip>()!.IsShown);
        Assert.False(hit.Enabled, "a closing card takes no more presses");
        f.Game.Seconds(0.5f);
        Assert.False(tip.ActiveInHierarchy);
    }

    [Theory]
    // click after this many frames (0: never), frames from the level's start until the card is gone:
    // by itself when the float clock reaches 6.35 s, or 21 frames of fade from the click
    [InlineData(0, 381)]
    [InlineData(30, 51)]
    public void TheTipIsGoneInTheFrameItsFadeRunsOut(int clickAfter, int goneAfter)
    {
        using var f = new LevelSceneFixture(1);
        var tip = f.Node("Level/Tip");
        var frames = 0;
        while (tip.ActiveInHierarchy && frames < 1000)
        {
            if (frames == clickAfter && clickAfter > 0) f.Game.Tap(tip);
            f.Game.Frame();
            frames++;
        }
        Assert.Equal(goneAfter, frames);
    }

    [Fact]
    public void AnEmoteIsGoneInTheFrameItsTimeRunsOut()
    {
        using var f = new LevelSceneFixture(1, seed: 3);
        var customer = FirstWaiting(f);
        customer.WaitTime = 0;
        f.Game.Frame();
        var node = Moods(f).GetChild(0);
        var frames = 0;
        while (!node.IsDestroyed && frames < 1000)
        {
            f.Game.Frame();
            frames++;
        }
        // 1/60 s frames summed in a float clock reach 0.8 s in the 49th, counted from the frame after it popped up.
        Assert.Equal(49, frames);
    }

    /// <summary>A hit area's box on the canvas (these are never rotated).</summary>
    private static (Vector2 Min, Vector2 Max) Bounds(HitArea hit)
    {
        var scale = hit.Node.LossyScale;
        var half = hit.Box.Size * new Vector2(Math.Abs(scale.X), Math.Abs(scale.Y)) / 2;
        return (hit.WorldCenter - half, hit.WorldCenter + half);
    }

    private static bool IsUnder(Node node, Node ancestor)
    {
        for (var n = node; n != null; n = n.Parent)
            if (n == ancestor) return true;
        return false;
    }
}
