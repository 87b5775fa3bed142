/*
 * Plays the real level scene with a scripted player and checks the rules in each frame, then the
 * score, the store and the state left behind. The scene comes from LevelSceneFixture, and the
 * tests reach its parts through static instances and node paths, so the level must be built before
 * those are read. Arrivals picks out the customers that are new since its last call, which is why
 * it is asked once per frame.
 */
using CounterRush.Engine;
using CounterRush.Engine.Testing;
using CounterRush.Game.Frame;
using CounterRush.Game.Kitchen;
using CounterRush.Game.Play;
using CounterRush.Players;

namespace CounterRush.Game.Tests.Play;

/// <summary>The level logic on the real level scene.</summary>
public class RealLevelTests
{
    // The fixture's game is disposed by the caller (disposing the fixture only disposes its game).
    private static HeadlessGame Level(int level, int seed, params (int Upgrade, int Value)[] upgrades) =>
        new LevelScene.LevelSceneFixture(level, seed, upgrades).Game;

    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 8)]
    [InlineData(12, 4)]
    public void A_played_level_keeps_its_rules_from_start_to_score(int level, int seed)
    {
        // Upgrade 4 at value 2 opens two points beyond the usual three, which is where the limit
        // of five customers below comes from.
        using var game = Level(level, seed, (4, 2), (12, 1));
        var player = new LevelAutoPlayer(game.Runtime);
        var controller = ClientConnector.Instance!;
        var clock = controller.Timer;
        var arrivals = new Arrivals();
        var came = 0;
        while (!clock.ClosedObject.ActiveSelf)
        {
            // Stops a level that never closes from looping forever; two seconds of slack are
            // allowed beyond its length.
            Assert.True(game.Runtime.Time < SavedProgress.SecondsFor(level) + 2, "the level did not end");
            player.Act();
            game.Frame();
            var active = controller.ClientsActive;
            // As many distinct points as customers means that no two share one.
            Assert.Equal(active.Count, active.Select(c => c.MovePoint).Distinct().Count());
            Assert.True(active.Count <= 5);
            foreach (var client in arrivals.Since(active))
            {
                came++;
                // Checked in the frame a customer first appears, since customers already present
                // may stay while the clock runs below six.
                Assert.True(clock.CurrentTime >= 6);
            }
        }
        Assert.True(came >= 5, $"only {came} customers came");
        // The level's total as it was taken at time-up; coins still on the counter come on top of the display only.
        var total = int.Parse(controller.EarningCoins.Text, System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(total > 0, "the scripted player earned nothing");
        Assert.True(UI_IncomeShow.Instance!.Value >= total);
        var target = SavedProgress.CoinTargetFor(level);
        // The limits are strict. With a target of 100, a total of 101 gives three stars, 100 gives
        // two, 75 gives one and 50 gives none.
        var stars = total > target ? 3 : total > target * 0.75f ? 2 : total > target * 0.5f ? 1 : 0;

        // The stars, coins and log lines below are written by the closing sequence, which needs
        // this time to run out.
        game.Seconds(4f);
        Assert.Equal(stars == 0, game.LogLines.Contains("失败"));
        if (stars > 0) Assert.Contains($"已解锁关卡：Level{level} 设置星星数量: {stars}", game.LogLines);
        // The stars multiply the payout: two stars on a total of 80 store 160, and a lost level
        // stores 0.
        Assert.Equal(stars * total, game.Store.GetInt(SavedProgress.Coins));
        // The expected value is 1 for any level won, also for 3 and 12, so it does not follow the
        // number of the level played.
        Assert.Equal(stars > 0 ? 1 : 0, game.Store.GetInt(SavedProgress.CurrentLevel));
        Assert.Equal(stars, game.Store.GetInt(SavedProgress.LevelStars(level)));
        // Nothing acts any more: customers are frozen in place, coins are gone, taps are blocked.
        Assert.DoesNotContain(game.Scene.FindObjectsOfType<Ckients>(), c => c.Node.ActiveInHierarchy);
        // Coins marked as destroyed may still be listed as children, so only the others count.
        Assert.Equal(0, game.Find("Level/CoinsTable")!.Children.Count(c => !c.IsDestroyed));
        Assert.All(game.Scene.FindObjectsOfType<KeyHandler>(), k => Assert.True(k.IsBlocked));
        Assert.Empty(game.Log.Warnings);
    }

    [Fact]
    public void After_time_up_a_tap_on_a_full_cup_serves_nobody_and_the_hint_stays_still()
    {
        using var game = Level(1, 2);
        var controller = ClientConnector.Instance!;
        var machine = game.Find("Level/Kitchen/Coffee/Machine")!;
        var coffee = machine.GetComponent<CopeMachine>()!;
        game.Tap(machine);
        game.Frame();
        // Enough for the tapped machine to put out its first cup, which the next assertions rely
        // on.
        game.Seconds(0.3f);
        var cup = coffee.Copes[0];
        Assert.True(cup.Node.ActiveSelf);

        // Outlasts level 1, so the finish panel is up before the taps are tried.
        game.Seconds(66f);
        Assert.True(controller.FinishPanel.ActiveSelf);
        var figure = game.Find("Level/Pointer")!.GetComponentInChildren<SkeletalFigure>()!;
        Assert.Null(figure.Current);
        game.Tap(cup.Node);
        game.Tap(machine);
        game.Frame();
        Assert.True(cup.Node.ActiveSelf);
        // Still one: the tap on the cup did not use it up and the tap on the machine did not add a
        // second.
        Assert.Equal(1, coffee.CurrentCope);
        Assert.Null(figure.Current);
    }
}
