/*
 * Checks how a press travels from a node's hit area through its key handler to the station and the
 * spatula hint, and how the money collector cycles between charging and collecting. The press
 * tests tap a node, run a frame and then look at the result. The collector tests store upgrade 12
 * before building the level, because the collector's times are set from it, and then compare its
 * phase, event, bar and coins against game time.
 */
using CounterRush.Content.Animation;
using CounterRush.Engine;
using CounterRush.Engine.Testing;
using CounterRush.Game.Frame;
using CounterRush.Game.Kitchen;
using CounterRush.Game.Tests.Play;

namespace CounterRush.Game.Tests.Kitchen;

public class TapAndCollectorTests
{
    /// <summary>
    /// Stands in for a real station and counts how often a press reaches Unpack, which the handler
    /// calls through the Machine base type.
    /// </summary>
    private sealed class CountingStation : Machine
    {
        public int Taps;
        public override void Unpack() => Taps++;
    }

    [Fact]
    public void A_press_runs_the_station_then_the_hint_and_a_cleaned_handler_ignores_presses()
    {
        using var f = new LevelFixture { Seconds = 5 }.Build();
        var node = new Node("Grill");
        f.Kitchen.AddChild(node);
        node.AddComponent<RectArea>().Size = new(100, 100);
        node.AddComponent<HitArea>();
        var handler = node.AddComponent<KeyHandler>();
        var station = node.AddComponent<CountingStation>();
        var player = node.AddComponent<StatePlayer>();
        player.States = StateClips.Of("摇晃");
        // The animation is started so that there is something for Clean to stop; otherwise the
        // IsPlaying check below would prove nothing.
        player.Play("摇晃");
        f.Game.Frame();
        // Empties the figure's tracks, so a current track after the tap can only come from that
        // press.
        f.SpatulaFigure.ClearTracks();

        f.Game.Tap(node);
        f.Game.Frame();
        Assert.Equal(1, station.Taps);
        Assert.NotNull(f.SpatulaFigure.Current);

        // Clean both blocks the handler and stops the state player on the same node. The tap that
        // follows must leave the count at 1 and the hint without a track.
        handler.Clean();
        Assert.True(handler.IsBlocked);
        Assert.False(player.IsPlaying);
        f.SpatulaFigure.ClearTracks();
        f.Game.Tap(node);
        f.Game.Frame();
        Assert.Equal(1, station.Taps);
        Assert.Null(f.SpatulaFigure.Current);
    }

    [Fact]
    public void A_handler_without_a_station_drops_the_press_and_the_hint_stays_still()
    {
        using var f = new LevelFixture { Seconds = 5 }.Build();
        var node = new Node("Decoration");
        f.Kitchen.AddChild(node);
        node.AddComponent<RectArea>().Size = new(100, 100);
        node.AddComponent<HitArea>();
        // The handler has no Machine beside it. The press must end there without an error, and the
        // hint, which follows the station's work, must not start.
        node.AddComponent<KeyHandler>();
        f.Game.Frame();
        f.SpatulaFigure.ClearTracks();
        f.Game.Tap(node);
        f.Game.Frame();
        Assert.Null(f.SpatulaFigure.Current);
    }

    [Fact]
    public void A_diagnostic_target_only_logs_its_name()
    {
        using var game = new HeadlessGame();
        // Assigned inside the load callback, so the scene has to be loaded before the tap can use
        // it.
        Node target = null!;
        game.Load(scene =>
        {
            target = scene.CreateRoot("Target Seven");
            target.AddComponent<RectArea>().Size = new(50, 50);
            target.AddComponent<HitArea>();
            target.AddComponent<ButtonTarget>();
        });
        game.Tap(target);
        game.Frame();
        Assert.Equal(["Clicked: Target Seven"], game.Log.Infos);
    }

    /// <summary>Runs the collector for some seconds and notes, per frame, whether it raised the event and its phase before the frame.</summary>
    private static List<(bool WasCollecting, bool Raised, bool IsCollecting)> Run(LevelFixture f, float seconds)
    {
        var raised = 0;
        // The counter is reset before every frame, so it holds the number of raises within that
        // frame, which may be 0 or 1.
        void Count() => raised++;
        EventCenter1.Instance.AddEventListener(GameEvents.MoneySucker, Count);
        var frames = new List<(bool, bool, bool)>();
        try
        {
            var end = f.Game.Runtime.Time + seconds;
            while (f.Game.Runtime.Time < end)
            {
                // Read before the frame runs, because the frame itself can switch the phase; the
                // pair of values shows on which side of the switch the event was raised.
                var before = f.Sucker.isActivate;
                raised = 0;
                f.Game.Frame();
                Assert.True(raised <= 1);
                frames.Add((before, raised == 1, f.Sucker.isActivate));
            }
        }
        finally
        {
            // The event centre is a shared instance that outlives the level, so the listener is
            // removed even when an assertion inside the loop throws.
            EventCenter1.Instance.RemoveEventListener(GameEvents.MoneySucker, Count);
        }
        return frames;
    }

    [Fact]
    public void Without_the_upgrade_the_collector_does_nothing()
    {
        using var f = new LevelFixture { Seconds = 30 }.Build();
        // 20 s is four times the 5 s charge, so a collector that ran without the upgrade would
        // have been caught collecting.
        var frames = Run(f, 20f);
        Assert.DoesNotContain(frames, x => x.Raised || x.IsCollecting);
        Assert.False(f.Sucker.moneySucker.ActiveSelf);
    }

    [Theory]
    [InlineData(1, 5f)]
    [InlineData(2, 10f)]
    [InlineData(3, 15f)]
    public void The_collector_charges_then_collects_raising_the_event_in_every_collecting_frame(int upgrade, float collect)
    {
        using var f = new LevelFixture { Seconds = 60 };
        // The upgrade is written before Build; stored later, it would come too late for the start
        // values checked below.
        f.Store.SetInt(SavedProgress.ShopItem(12), upgrade);
        f.Build();
        Assert.True(f.Sucker.moneySucker.ActiveSelf);
        Assert.Equal(collect, f.Sucker.startTime);
        Assert.Equal(5f, f.Sucker.ElpasedCocking);

        // Charge, collect, charge again and one second more: 16 s for upgrade 1. The last second
        // is there to see the second collecting phase begin.
        var frames = Run(f, 5f + collect + 5f + 1f);
        // Raised exactly in the frames that began collecting (including the one that ends the phase),
        // never in the frame that ends the charging.
        Assert.All(frames, x => Assert.Equal(x.WasCollecting, x.Raised));
        // The index equals the number of frames before the first raise, so times the step it gives
        // the charging time. With no raise at all it is -1, and the range check fails.
        var firstRaise = frames.FindIndex(x => x.Raised);
        Assert.InRange(firstRaise * LevelFixtureStep, 4.95f, 5.05f);
        var collecting = frames.Skip(firstRaise).TakeWhile(x => x.Raised).Count();
        Assert.InRange(collecting * LevelFixtureStep, collect - 0.05f, collect + 0.05f);
        // The last frame that raises the event is the one that ends the phase, so the collector is
        // already charging again after it.
        var endFrame = frames[firstRaise + collecting - 1];
        Assert.False(endFrame.IsCollecting);
        Assert.Contains(frames.Skip(firstRaise + collecting), x => x.IsCollecting);
    }

    private const float LevelFixtureStep = HeadlessGame.DefaultStep;

    [Fact]
    public void The_collector_bar_drains_yellow_while_charging_and_green_while_collecting()
    {
        using var f = new LevelFixture { Seconds = 60 };
        f.Store.SetInt(SavedProgress.ShopItem(12), 1);
        f.Build();
        // Halfway through the 5 s charge, the bar stands at 0.5.
        f.Game.Seconds(2.5f);
        Assert.Equal(StatusCockingColors.Ready, f.Sucker.FillingBar.Color);
        Assert.Equal(0.5f, f.Sucker.FillingBar.FillAmount, 0.01f);
        // Now at 6.25 s: 1.25 s of the 5 s collecting phase are gone, which leaves 3.75 / 5 =
        // 0.75.
        f.Game.Seconds(3.75f);
        Assert.Equal(StatusCockingColors.Waiting, f.Sucker.FillingBar.Color);
        Assert.Equal(0.75f, f.Sucker.FillingBar.FillAmount, 0.01f);
        Assert.Equal("呼吸动画", f.Sucker.MoneySucker_Anim.CurrentState);
        // At 10.25 s the collecting phase, which ended at 10 s, has given way to the next charge,
        // and the animation is back to its default.
        f.Game.Seconds(4f);
        Assert.Equal(StatusCockingColors.Ready, f.Sucker.FillingBar.Color);
        Assert.Equal("默认动画", f.Sucker.MoneySucker_Anim.CurrentState);
    }

    [Fact]
    public void The_collector_pulls_every_coin_in()
    {
        // Long enough that the collector, not the end of the level, takes the coins.
        using var f = new LevelFixture { Seconds = 8 };
        f.Store.SetInt(SavedProgress.ShopItem(12), 1);
        f.Build();
        f.Game.Frame();
        var client = f.Spawn(0, f.Left, "Coffe");
        // Three prices make three coins worth 2 + 3 + 5 = 10, the income expected at the end.
        f.Controller.AddPrice([2, 3, 5], client);
        // Stops just short of the 5 s charge, with the coins still lying there. The next 0.4 s
        // carries the clock past it, and the collector takes them.
        f.Game.Seconds(4.8f);
        Assert.Equal(3, f.CoinsOnCounter().Count);
        f.Game.Seconds(0.4f);
        Assert.Empty(f.CoinsOnCounter());
        Assert.Equal(10, f.Income.Value);
    }

    /// <summary>
    /// Empty and Fired share pure red, so the colour can't tell those two apart. The Ready
    /// fractions are 235 / 255 and 4 / 255, and alpha is 1 in every state.
    /// </summary>
    [Theory]
    [InlineData(StatusCocking.Waiting, 0f, 1f, 0f)]
    [InlineData(StatusCocking.Ready, 1f, 0.92156863f, 0.015686275f)]
    [InlineData(StatusCocking.Empty, 1f, 0f, 0f)]
    [InlineData(StatusCocking.Fired, 1f, 0f, 0f)]
    public void Cooking_state_colours(StatusCocking status, float r, float g, float b) =>
        Assert.Equal(new Color4(r, g, b, 1f), status.BarColor());
}
