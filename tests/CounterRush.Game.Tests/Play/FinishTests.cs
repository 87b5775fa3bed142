/*
 * Checks what happens when the clock runs out: winning or losing, what is saved, the star flight
 * on the finish panel, the freeze of the level and the buttons that lead on. Most tests set the
 * income by hand, let a level of a few seconds end and then compare the panel with the store.
 * PlayOut does this in one go, while tests that must look at a moment in between step the time
 * themselves. The saved values written before the scene is built are the starting point for the
 * progress checks.
 */
using CounterRush.Engine;
using CounterRush.Game.Frame;
using CounterRush.Game.Kitchen;
using CounterRush.Game.Play;

namespace CounterRush.Game.Tests.Play;

public class FinishTests
{
    /// <summary>A short level whose income is set by hand, run to its end.</summary>
    private static LevelFixture PlayOut(int level, int coins, Action<IKeyValueStore>? store = null, Action<LevelFixture>? beforeEnd = null)
    {
        // The caller owns the returned fixture and must dispose it. Saved values go in before
        // Build, the coins after the first frame, and beforeEnd runs while the clock is still
        // going.
        var f = new LevelFixture { Level = level, Seconds = 2 };
        store?.Invoke(f.Store);
        f.Build();
        f.Game.Frame();
        f.Income.SetCash(coins);
        beforeEnd?.Invoke(f);
        // Just past the two seconds of the level, so the panel has to be open by now.
        f.Game.Seconds(2.1f);
        Assert.True(f.Controller.FinishPanel.ActiveSelf);
        // Leaves time for the stars to fly in one after another. The final total and the saved
        // coins are only complete after that.
        f.Game.Seconds(3f);
        return f;
    }

    [Fact]
    public void A_level_without_stars_is_lost_and_stores_nothing()
    {
        // Level 1 has a target of 20 and the first star needs more than half of it, so 10 coins
        // are one short.
        using var f = PlayOut(1, 10, s =>
        {
            s.SetInt(SavedProgress.Coins, 100);
            s.SetInt(SavedProgress.CurrentLevel, 0);
        });
        Assert.Contains("失败", f.Game.LogLines);
        Assert.False(f.Controller.Win.ActiveSelf);
        Assert.True(f.Controller.Lose.ActiveSelf);
        // The buttons are home, next and replay, in the order the fixture builds them. A loss
        // hides next, a win hides replay.
        Assert.Equal([true, false, true], f.Controller.ButtonsFinish.Select(b => b.ActiveSelf));
        Assert.All(f.Controller.StarsFinish, s => Assert.False(s.ActiveSelf));
        Assert.Equal("10", f.Controller.EarningCoins.Text);
        Assert.Equal(100, f.StoredInt(SavedProgress.Coins));
        Assert.Equal(0, f.StoredInt(SavedProgress.CurrentLevel));
        // A missing key is checked rather than a zero, because reading a key that was never
        // written gives 0 as well.
        Assert.False(f.Store.HasKey(SavedProgress.LevelStars(1)));
        Assert.DoesNotContain(f.Game.LogLines, l => l.StartsWith("已解锁关卡", StringComparison.Ordinal));
    }

    [Theory]
    // level, stored current level, stored best stars, coins earned, stars, current level after, best after
    [InlineData(2, 1, 0, 30, 2, 2, 2)]
    [InlineData(2, 5, 3, 30, 2, 5, 3)]
    [InlineData(2, 5, 2, 30, 2, 5, 2)]
    [InlineData(1, 0, 1, 21, 3, 1, 3)]
    [InlineData(1, 0, 0, 11, 1, 1, 1)]
    public void A_won_level_stores_coins_times_stars_progress_and_the_best_stars(
        int level, int current, int best, int coins, int stars, int currentAfter, int bestAfter)
    {
        // In the first case 30 coins earn 2 stars, so 40 + 30 × 2 = 100 is stored. The current
        // level and the best stars keep the larger of the old and new value: level 5 stays 5 after
        // winning level 2, and a best of 3 survives a result of 2.
        using var f = PlayOut(level, coins, s =>
        {
            s.SetInt(SavedProgress.Coins, 40);
            s.SetInt(SavedProgress.CurrentLevel, current);
            s.SetInt(SavedProgress.LevelStars(level), best);
        });
        Assert.Equal(stars, f.Income.startNum);
        Assert.True(f.Controller.Win.ActiveSelf);
        Assert.False(f.Controller.Lose.ActiveSelf);
        Assert.Equal([true, true, false], f.Controller.ButtonsFinish.Select(b => b.ActiveSelf));
        Assert.Equal((coins * stars).ToString(System.Globalization.CultureInfo.InvariantCulture), f.Controller.EarningCoins.Text);
        Assert.Equal(40 + coins * stars, f.StoredInt(SavedProgress.Coins));
        Assert.Equal(currentAfter, f.StoredInt(SavedProgress.CurrentLevel));
        Assert.Equal(bestAfter, f.StoredInt(SavedProgress.LevelStars(level)));
        Assert.Contains($"已解锁关卡：Level{level} 设置星星数量: {stars}", f.Game.LogLines);
        Assert.Equal(stars, f.Controller.StarsFinish.Count(s => s.ActiveSelf));
        Assert.DoesNotContain(f.Game.LogLines, l => l == "失败");
    }

    [Fact]
    public void Stars_fly_to_the_coin_total_one_after_another()
    {
        var f = new LevelFixture { Level = 1, Seconds = 1 }.Build();
        using var _ = f;
        f.Game.Frame();
        // 21 coins pass the whole target of 20, which gives three stars and a total of 63.
        f.Income.SetCash(21);
        f.Game.Seconds(1.05f);
        Assert.True(f.Controller.FinishPanel.ActiveSelf);
        var panel = f.Controller.FinishPanel;
        // Single also checks the order of events: it throws if no star or more than one is in
        // flight.
        Node Flying() => panel.Children.Single(c => c.Name.Contains("(Clone)", StringComparison.Ordinal) && !c.IsDestroyed);
        f.Game.Frames(2);
        var star = Flying();
        Assert.StartsWith("StarSlot0", star.Name, StringComparison.Ordinal);
        var from = f.Controller.StarsFinish[0].Position;
        var to = f.Controller.EarningCoins.Node.Position;
        // The slot lies above the total, so a star on its way has a height between the two.
        Assert.True(star.Position.Y < from.Y && star.Position.Y > to.Y);
        f.Game.Seconds(0.5f);
        Assert.Equal(to, star.Position);
        // Each landing star adds the coins once, so the display climbs 21, 42, 63.
        Assert.Equal("21", f.Controller.EarningCoins.Text);
        f.Game.Seconds(0.12f);
        Assert.True(f.Controller.StarsFinish[0].ActiveSelf);
        Assert.False(f.Controller.StarsFinish[1].ActiveSelf);
        Assert.StartsWith("StarSlot1", Flying().Name, StringComparison.Ordinal);
        // The first star has landed, but nothing is stored yet. The saved total must hold all 63
        // once the last star is done.
        Assert.Equal(0, f.StoredInt(SavedProgress.Coins));
        f.Game.Seconds(1.5f);
        Assert.Equal("63", f.Controller.EarningCoins.Text);
        Assert.Equal(63, f.StoredInt(SavedProgress.Coins));
    }

    [Fact]
    public void Coins_left_on_the_counter_at_time_up_go_without_raising_the_display()
    {
        // 12 coins cashed; a 5 lies on the counter and a 4 is flying in when the clock runs out.
        // Cashed at the freeze they would show 21 and three stars while one star is scored.
        using var f = PlayOut(1, 12, beforeEnd: fx =>
        {
            var client = fx.Spawn(0, fx.Left, "Coffe");
            fx.Controller.AddPrice([5, 4], client);
            // The last second starts; the 0.1 s flight begins 0.05 s before it ends.
            Assert.True(fx.Game.RunUntil(() => fx.Clock.CurrentTime == 1));
            fx.Game.Seconds(0.95f);
            // The flight starts with about 0.05 seconds left, and the panel check below confirms
            // that the coin is still in the air before time is up.
            fx.CoinsOnCounter().Single(c => c.CountCash == 4).Unpack();
            fx.Game.Frame();
            Assert.False(fx.Controller.FinishPanel.ActiveSelf);
        });
        Assert.Empty(f.CoinsOnCounter());
        Assert.Equal(12, f.Income.Value);
        Assert.Equal(1, f.Income.startNum);
        // Both star displays must agree with the score: 12 is above half of 20 but not above 15,
        // so one star lights on the counter and one on the panel.
        Assert.Equal(1, f.Income.Stars.Count(s => s.Sprite == LevelFixture.StarOn));
        Assert.Equal("12", f.Controller.EarningCoins.Text);
        Assert.Equal(1, f.Controller.StarsFinish.Count(s => s.ActiveSelf));
        Assert.Equal(12, f.StoredInt(SavedProgress.Coins));
        Assert.Equal(1, f.StoredInt(SavedProgress.LevelStars(1)));
    }

    [Fact]
    public void Time_up_freezes_customers_and_blocks_taps_without_a_hint()
    {
        // A six-second walk: the customer is still on its way when time is up.
        using var f = new LevelFixture { Seconds = 3, MoveSpeed = 4f }.Build();
        f.Game.Frame();
        var client = f.Spawn(0, f.Left, "Coffe");
        // The node is kept because the customer component is taken off it at time up, and the
        // position is read from the node afterwards.
        var node = client.Node;
        f.Game.Seconds(3.1f);
        Assert.True(f.Controller.FinishPanel.ActiveSelf);
        var frozenAt = node.Position;
        Assert.True(frozenAt.X > f.Left.Position.X && frozenAt.X < f.Point(0).Position.X);
        Assert.Null(node.GetComponent<Ckients>());
        Assert.False(node.IsDestroyed);
        Assert.Equal(frozenAt, node.Position);
        // The customer stays in the active list although its component is gone from the node, so
        // the list must not be read as customers still in play.
        Assert.Contains(client, f.Controller.ClientsActive);
        Assert.False(client.FillingBar.Node.Parent!.Parent!.ActiveSelf);
        Assert.Null(client.Graphics.Current);

        var handler = f.Coffee.Node.GetComponent<KeyHandler>()!;
        Assert.True(handler.IsBlocked);
        Assert.Null(f.SpatulaFigure.Current);
        // With the handler blocked the tap must do nothing: no cup is counted, the empty cup stays
        // hidden and the pointer figure plays no animation.
        f.Game.Tap(f.Coffee.Node);
        f.Game.Frame();
        Assert.Equal(0, f.Coffee.CurrentCope);
        Assert.False(f.Coffee.EmptyCope.ActiveSelf);
        Assert.Null(f.SpatulaFigure.Current);
        f.Game.Seconds(2f);
        Assert.Equal(frozenAt, node.Position);
    }

    [Fact]
    public void Next_level_requests_the_level_scene_with_the_next_number_and_its_time()
    {
        using var f = new LevelFixture { Level = 4, Seconds = 5 }.Build();
        f.Game.Frame();
        f.Controller.NextLevel();
        // No frame runs after the call, so the load is still pending and the current scene remains
        // in place.
        Assert.Equal(SceneIndex.Level, f.Game.Runtime.PendingSceneLoad);
        Assert.Equal(5, f.StoredInt(SavedProgress.SelectedLevel));
        // The time stored is that of level 5, the next one, and not the 5 seconds this fixture was
        // given.
        Assert.Equal(85, f.StoredInt(SavedProgress.SecondsTarget));
    }

    [Fact]
    public void Back_home_requests_the_home_scene()
    {
        using var f = new LevelFixture { Seconds = 5 }.Build();
        // The fixture only loads the level scene, so a home scene is registered before the
        // controller asks for it.
        f.Game.Runtime.RegisterScene(SceneIndex.Home, "home", s => s.CreateRoot("Home"));
        f.Controller.BackHome();
        Assert.Equal(SceneIndex.Home, f.Game.Runtime.PendingSceneLoad);
    }
}
