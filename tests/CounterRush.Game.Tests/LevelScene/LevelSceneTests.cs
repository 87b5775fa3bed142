/*
 * Plays the level scene headless through LevelSceneFixture and checks serving, payment, upgrades,
 * the head-up display, the end of a level and the settings panel. A typical test builds a fixture,
 * taps nodes found by path, steps some frames or seconds, and then reads node states, the store or
 * the recorded sounds. Time must be stepped between a tap and the check of its effect. The layout
 * test needs no scene and works from constants and picture sizes alone.
 */
using CounterRush.Content;
using CounterRush.Content.Scenes.Level;
using CounterRush.Engine;
using CounterRush.Game.Frame;
using CounterRush.Game.Kitchen;
using CounterRush.Game.Play;
using CounterRush.Game.Tests.Play;
using CounterRush.Players;

namespace CounterRush.Game.Tests.LevelScene;

public sealed class LevelSceneTests
{
    /// <summary>
    /// One frame at 60 Hz, for the test that steps the update by itself instead of running a whole
    /// Frame.
    /// </summary>
    private const float Step = 1f / 60f;

    [Theory]
    [InlineData(1)]
    [InlineData(200)]
    public void PlaysTwoMinutesWithAScriptedPlayerWithoutWarnings(int level)
    {
        using var f = new LevelSceneFixture(level);
        var player = new LevelAutoPlayer(f.Game.Runtime);
        var arrivals = new Arrivals();
        var came = 0;
        var maxWaiting = 0;
        // 120 * 60 = 7200 frames of 1/60 s make the two minutes, well past level 1's end.
        for (var frame = 0; frame < 120 * 60; frame++)
        {
            // The player acts before the frame, so the frame runs on its input and the counts
            // below see the result.
            player.Act();
            f.Game.Frame();
            came += arrivals.Since(f.Controller.ClientsActive).Count;
            maxWaiting = Math.Max(maxWaiting, f.Waiting.Count());
        }

        Assert.Empty(f.Game.Log.Warnings);
        Assert.True(came >= 3, $"only {came} customers came");
        // At least one customer must have reached the counter, and never more than three at once,
        // the number of serving points UpgradesReachTheScene expects without upgrades.
        Assert.InRange(maxWaiting, 1, 3);
        var finished = f.Node("Level/FinishPanel").ActiveSelf;
        // Level 1 lasts 65 s and has ended; level 200 lasts 1060 s and is still running.
        Assert.Equal(level == 1, finished);
        // The clock's face shows either the closed sign or the digits, so these two checks are
        // opposites in both cases.
        Assert.Equal(level == 1, f.Node("Level/Hud/Clock/Face/Closed").ActiveSelf);
        Assert.Equal(level != 1, f.Node("Level/Hud/Clock/Face/Digits").ActiveSelf);
    }

    [Fact]
    public void ACoffeeCustomerIsServedAndItsCoinsReachTheCounter()
    {
        // Find a seed whose first minute brings a customer who wants nothing but coffee.
        LevelSceneFixture? found = null;
        Ckients? customer = null;
        // A seed whose run brings no such customer is disposed at once; the first that does is
        // kept open and ends the loop.
        for (var seed = 1; seed <= 40 && found == null; seed++)
        {
            var f = new LevelSceneFixture(1, seed);
            // The condition assigns customer while testing it, so a true result leaves the
            // matching customer in the variable. Each seed gets at most 40 * 60 = 2400 frames,
            // which is 40 s.
            if (f.Game.RunUntil(() => (customer = f.Waiting.FirstOrDefault(c => c.Food.All(i => i.IDFood == "Coffe"))) != null, 40 * 60))
                found = f;
            else
                f.Dispose();
        }
        Assert.NotNull(found);
        // Takes over disposal of the scene that the search left open.
        using var fx = found;
        var cups = fx.Coffee.Copes;
        var machine = fx.Node("Level/Kitchen/Coffee/Machine");

        // Serve coffee until the customer's order is complete (an earlier customer may take a cup first).
        for (var served = 0; !customer!.GotWhatNeed(); served++)
        {
            // Each pass serves one cup, so this limit turns an order that never completes into a
            // failure instead of an endless loop.
            Assert.True(served < 8, "the customer never got its coffee");
            fx.Game.Tap(machine);
            fx.Game.Frame();
            // The cup is counted in the frame after the tap, while it is still empty; the full cup
            // is checked only after another 0.2 s.
            Assert.Equal(1, fx.Coffee.CurrentCope);
            Assert.True(fx.Node("Level/Kitchen/Coffee/Machine/EmptyCup").ActiveSelf);
            fx.Game.Seconds(0.2f);
            Assert.True(cups[0].Node.ActiveSelf, "the full cup stands on the first place");
            fx.Game.Tap(cups[0].Node);
            fx.Game.Frame();
            Assert.False(cups[0].Node.ActiveSelf);
            // The delivered cup frees its place, so the next pass again fills the first place and
            // counts from 0 to 1.
            Assert.Equal(0, fx.Coffee.CurrentCope);
        }
        for (var i = 0; i < customer.FoodsIcon.Count; i++)
            Assert.True(customer.FoodsIcon[i].GetChild(0).ActiveSelf, $"delivered mark {i}");

        // The customer pays at its next step: one coin of 5 per coffee, at the drop point in front of it.
        fx.Game.Frame();
        // A fixed list, so that a coin collected later stays in it as destroyed and can be counted
        // out below.
        var coins = fx.CoinsTable.Children.Where(c => !c.IsDestroyed).ToList();
        Assert.Equal(customer.Food.Length, coins.Count);
        // The drop point is matched by X to within 1 unit; Single fails if no point, or more than
        // one, lies in front of the customer.
        var drop = fx.Controller.CoinsPosition.Single(p => Math.Abs(p.Position.X - customer.MovePoint.Position.X) < 1);
        foreach (var coin in coins)
        {
            Assert.Contains("CoinLarge", coin.Name);
            Assert.InRange(coin.Position.X - drop.Position.X, -15f, 14f);
            Assert.Equal(drop.Position.Y, coin.Position.Y, 3);
        }
        Assert.Contains(fx.Game.Audio.Plays, p => p.Clip == "coin_drop");

        // A tap on a coin (the topmost where coins overlap) flies it to the counter, which shows its value.
        fx.Game.Tap(coins[0]);
        fx.Game.Seconds(0.2f);
        // Exactly one coin may go, even where several overlap under the tap.
        Assert.Equal(coins.Count - 1, coins.Count(c => !c.IsDestroyed));
        Assert.Equal(5, fx.Income.Value);
        Assert.Equal("digit_5", fx.Node("Level/Hud/Income/Cash0").GetComponent<Image>()!.Sprite!.Name);
        Assert.False(fx.Node("Level/Hud/Income/Cash1").ActiveSelf);
        // The bar measures income against 20 here, so one coin of 5 fills 0.25 of it.
        Assert.Equal(5f / 20f, fx.Node("Level/Hud/Income/Bar/Fill").GetComponent<Image>()!.FillAmount, 4);
        Assert.Contains(fx.Game.Audio.Plays, p => p.Clip == "coin_collect");
    }

    [Theory]
    [InlineData(0, 0, 0, 3, 3, false)]
    [InlineData(2, 0, 0, 5, 3, false)]
    [InlineData(3, 1, 0, 6, 4, false)]
    [InlineData(0, 2, 1, 3, 5, true)]
    public void UpgradesReachTheScene(int points, int cups, int collector, int expectedPoints, int expectedCups, bool collectorShown)
    {
        // The pairs are upgrade number and level, saved before the scene loads. Each level of
        // upgrade 4 or 11 adds one to a base of 3, so levels 3 and 1 give 6 serving points and 4
        // cups.
        using var f = new LevelSceneFixture(1, 1, (4, points), (11, cups), (12, collector));
        f.Game.Frame();

        Assert.Equal(expectedPoints, f.Controller.TargetPoints.Length);
        Assert.Equal(expectedCups, f.Coffee.Copes.Length);
        // MaxCope is static and outlives a scene, so it has to follow the upgrades of the scene
        // just loaded.
        Assert.Equal(expectedCups, CopeMachine.MaxCope);
        // All five places exist in the scene whatever the upgrade; those beyond the bought count
        // are only hidden.
        for (var i = 0; i < 5; i++)
            Assert.Equal(i < expectedCups, f.Node("Level/Kitchen/Coffee/Places/Place" + i).ActiveSelf);
        // ActiveInHierarchy also takes in the parents, so a body left on under a hidden collector
        // counts as not shown.
        Assert.Equal(collectorShown, f.Node("Level/Counter/CashCollector/Body").ActiveInHierarchy);

        // Every cup place can be filled and each full cup takes a press at its centre.
        for (var i = 0; i < expectedCups; i++)
        {
            f.Game.Tap(f.Node("Level/Kitchen/Coffee/Machine"));
            f.Game.Frame();
        }
        f.Game.Seconds(0.2f);
        foreach (var cup in f.Coffee.Copes) Assert.True(cup.Node.ActiveSelf);
        AssertEveryHitAreaReachable(f);
    }

    [Theory]
    [InlineData(1, "1")]
    [InlineData(137, "137")]
    public void TheHeadUpDisplayShowsTheLevelAndItsTime(int level, string digits)
    {
        using var f = new LevelSceneFixture(level);
        f.Game.Frame();
        var slots = Enumerable.Range(0, 4).Select(i => f.Node("Level/Hud/LevelNumber/Digit" + i)).ToList();
        Assert.Equal(digits.Length, slots.Count(s => s.ActiveSelf));
        Assert.Equal(digits.Select(d => "digit_" + d), slots.Where(s => s.ActiveSelf).Select(s => s.GetComponent<Image>()!.Sprite!.Name));
        // The shown digits are centred on the board's slot and stay in order.
        var xs = slots.Where(s => s.ActiveSelf).Select(s => s.LocalPosition.X).ToList();
        Assert.Equal(xs.Order(), xs);
        // The middle between the first and last digit must be the slot's centre; with a single
        // digit both ends are the same one.
        Assert.Equal(HudArea.LevelDigitsCentreX, (xs[0] + xs[^1]) / 2, 3);

        var seconds = SavedProgress.SecondsFor(level);
        // Cutting the "digit_" prefix off each sprite's name leaves the figure it shows. Level 1's
        // 65 s must read "0105", still the full time after one frame.
        var clock = new[] { "M0", "M1", "S0", "S1" }
            .Select(n => f.Node("Level/Hud/Clock/Face/Digits/" + n).GetComponent<Image>()!.Sprite!.Name["digit_".Length..]);
        Assert.Equal($"{seconds / 60:00}{seconds % 60:00}", string.Concat(clock));
    }

    [Fact]
    public void TheCashCollectorPullsCoinsIn()
    {
        using var f = new LevelSceneFixture(1, 1, (12, 1));
        f.Game.Frame();
        // A customer already built is put at the first serving point by hand, so it can pay
        // without a wait for an arrival.
        var payer = f.Controller.CleintsBuilt[0];
        payer.MovePoint = f.Controller.TargetPoints[0];
        f.Controller.AddPrice([3, 6], payer);
        // It charges for its first 5 s, then collects.
        f.Game.Seconds(4.5f);
        // Each price becomes a coin of its own, and both still lie there after 4.5 s; a second
        // later they are gone and 3 + 6 = 9 is on the counter.
        Assert.Equal(2, f.CoinsTable.ChildCount);
        f.Game.Seconds(1f);
        Assert.Equal(0, f.CoinsTable.ChildCount);
        Assert.Equal(9, f.Income.Value);
    }

    [Fact]
    public void DebugKeysArePresentOnlyWhenAskedFor()
    {
        // Each fixture has its own block, so it is disposed before the next one is built and sets
        // SceneOptions.DebugKeys again.
        using (var f = new LevelSceneFixture())
        {
            Assert.Empty(f.Game.Scene.FindObjectsOfType<AdditiveMaterial>(true));
            Assert.Null(f.Game.Find("Level/DebugKeys"));
        }

        using (var f = new LevelSceneFixture(debugKeys: true))
        {
            f.Game.Frame();
            Assert.Single(f.Game.Scene.FindObjectsOfType<AdditiveMaterial>(true));
            Assert.Contains("当前关卡：1", f.Game.LogLines);
        }

        // The switch belonged to that run: the next one starts without it.
        using (var f = new LevelSceneFixture())
            Assert.Null(f.Game.Find("Level/DebugKeys"));
    }

    [Fact]
    public void ALostLevelOffersReplayAndHome()
    {
        using var f = new LevelSceneFixture();
        // One second more than the 65 s of level 1, with nothing earned.
        f.Game.Seconds(66f);

        Assert.True(f.Node("Level/FinishPanel").ActiveSelf);
        Assert.True(f.Node("Level/FinishPanel/Card/Lose").ActiveSelf);
        Assert.False(f.Node("Level/FinishPanel/Card/Win").ActiveSelf);
        Assert.False(f.Node("Level/FinishPanel/Rays").ActiveSelf);
        Assert.True(f.Node("Level/FinishPanel/Card/Home").ActiveSelf);
        Assert.True(f.Node("Level/FinishPanel/Card/Replay").ActiveSelf);
        Assert.False(f.Node("Level/FinishPanel/Card/Next").ActiveSelf);
        Assert.Contains(f.Game.Audio.Plays, p => p.Clip == "lose");

        // Kitchen taps do nothing any more, and the backdrop takes presses meant for the scene.
        f.Game.Tap(f.Node("Level/Kitchen/Coffee/Machine"));
        f.Game.Frame();
        Assert.Equal(0, f.Coffee.CurrentCope);

        f.Game.Tap(f.Node("Level/FinishPanel/Card/Replay"));
        f.Game.Frame();
        // Nodes are looked up by path each time, so the checks after the replay read the newly
        // loaded scene.
        Assert.Equal(SceneIndex.Level, f.Game.Runtime.Scene.BuildIndex);
        Assert.Equal(1, f.Game.Store.GetInt(SavedProgress.SelectedLevel));
        Assert.False(f.Node("Level/FinishPanel").ActiveSelf);
    }

    [Fact]
    public void AWonLevelShowsItsStarsAndLeadsToTheNextLevel()
    {
        using var f = new LevelSceneFixture();
        f.Game.Frame();
        // One more than the 20 that fills the income bar.
        f.Income.SetCash(21);
        // Leaves 3 s beyond the level's 65 s before the stars and the coins are read.
        f.Game.Seconds(68f);

        Assert.True(f.Node("Level/FinishPanel/Card/Win").ActiveSelf);
        Assert.False(f.Node("Level/FinishPanel/Card/Lose").ActiveSelf);
        Assert.True(f.Node("Level/FinishPanel/Rays").ActiveSelf);
        for (var i = 0; i < 3; i++) Assert.True(f.Node("Level/FinishPanel/Card/Stars/Star" + i).ActiveSelf);
        // 63 is three times the 21 earned. The store began without coins, so the label and the
        // saved total must agree.
        Assert.Equal("63", f.Node("Level/FinishPanel/Card/EarningCoins").GetComponent<Label>()!.Text);
        Assert.Equal(63, f.Game.Store.GetInt(SavedProgress.Coins));
        Assert.True(f.Node("Level/FinishPanel/Card/Next").ActiveSelf);
        Assert.False(f.Node("Level/FinishPanel/Card/Replay").ActiveSelf);

        f.Game.Tap(f.Node("Level/FinishPanel/Card/Next"));
        f.Game.Frame();
        Assert.Equal(2, f.Game.Store.GetInt(SavedProgress.SelectedLevel));
        // The next level's time is saved along with its number: 70 s, against 65 s for level 1.
        Assert.Equal(70, f.Game.Store.GetInt(SavedProgress.SecondsTarget));
        Assert.Equal(SceneIndex.Level, f.Game.Runtime.Scene.BuildIndex);
    }

    [Theory]
    [InlineData("Home", SceneIndex.Home)]
    [InlineData("Replay", SceneIndex.Level)]
    public void TheSettingsPanelOpensClosesAndLeaves(string button, int scene)
    {
        using var f = new LevelSceneFixture();
        f.Game.Frame();
        var panel = f.Node("Level/SettingsPanel");
        f.Game.Tap(f.Node("Level/Hud/Settings"));
        f.Game.Frame();
        Assert.True(panel.ActiveSelf);
        f.Game.Tap(f.Node("Level/SettingsPanel/Card/Close"));
        f.Game.Frame();
        Assert.False(panel.ActiveSelf);

        f.Game.Tap(f.Node("Level/Hud/Settings"));
        f.Game.Frame();
        var pending = new List<int>();
        f.Game.Tap(f.Node("Level/SettingsPanel/Card/" + button));
        // Only the update is stepped, so the load can be read while it is still pending. The
        // scene's index alone could not tell Replay from staying in the level. With no request, -1
        // makes the comparison fail.
        f.Game.Runtime.StepUpdate(Step);
        pending.Add(f.Game.Runtime.PendingSceneLoad ?? -1);
        Assert.Equal([scene], pending);
        Assert.Contains(f.Game.Audio.Plays, p => p.Clip == "click");
    }

    [Fact]
    public void LayoutKeepsBubblesApartAndClearOfTheHud()
    {
        var bubble = Art.Get("level/order_bubble_2").Size;
        // Standard and extra points are merged and sorted, so comparing neighbours covers every
        // pair.
        var xs = CounterArea.ServeX.Concat(CounterArea.ExtraServeX).Order().ToArray();
        for (var i = 1; i < xs.Length; i++)
            Assert.True(xs[i] - xs[i - 1] >= bubble.X, $"serving points {xs[i - 1]} and {xs[i]} are closer than a bubble");
        // Y grows upwards: the bubble's top is the feet plus its offset plus its height, and the
        // panel's lower edge is its centre less half its height.
        var bubbleTop = CounterArea.FeetY + StreetArea.BubbleOffset.Y + bubble.Y;
        var hudBottom = HudArea.HudY - Art.Get("level/hud_coin_panel").Size.Y / 2;
        Assert.True(bubbleTop <= hudBottom, $"a two-row bubble reaches {bubbleTop}, the head-up display starts at {hudBottom}");
        Assert.Equal(new HashSet<float>(xs).Count, xs.Length);
    }

    /// <summary>Every shown hit area lies on the canvas and a press at its centre reaches it.</summary>
    private static void AssertEveryHitAreaReachable(LevelSceneFixture f)
    {
        foreach (var hit in f.Game.Scene.FindObjectsOfType<HitArea>())
        {
            if (!hit.IsActiveAndEnabled) continue;
            var centre = hit.WorldCenter;
            // The canvas is 1920 by 1080 with its origin in the middle.
            Assert.InRange(centre.X, -960f, 960f);
            Assert.InRange(centre.Y, -540f, 540f);
            // The hit test must return this very node, so an area lying over the centre of another
            // one fails here.
            Assert.Same(hit.Node, InputState.HitTest(f.Game.Runtime, centre));
        }
    }
}
