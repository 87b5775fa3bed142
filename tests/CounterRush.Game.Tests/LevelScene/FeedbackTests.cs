using CounterRush.Engine;
using CounterRush.Game.Frame;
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
}
