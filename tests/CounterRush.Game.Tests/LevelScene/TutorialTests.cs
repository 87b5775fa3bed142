/*
 * Drives the level scene frame by frame through LevelSceneFixture and checks the guide that
 * teaches level 1, along with the cards that introduce newly bought upgrades. A test builds a
 * fixture, steps f.Game with Frame, Seconds or RunUntil, taps nodes, and then reads the guide, the
 * timer, the store and the scene nodes. Two things outlive a scene load and decide what the guide
 * does at the next start: the values in f.Game.Store and, while a card is up, the hold that
 * LevelHold reports. Most store changes here are therefore followed by a new load and at least one
 * frame before anything is checked.
 */
using System.Numerics;
using CounterRush.Content.Scenes;
using CounterRush.Engine;
using CounterRush.Game.Frame;
using CounterRush.Game.Kitchen;
using CounterRush.Game.Languages;
using CounterRush.Game.Play;
using CounterRush.Game.Tests.Play;
using CounterRush.Players;

namespace CounterRush.Game.Tests.LevelScene;

public sealed class TutorialTests
{
    /// <summary>Moves that ask for a click (the others ask the player to wait).</summary>
    private static readonly TutorialMove[] Waits = [TutorialMove.WaitCustomer, TutorialMove.FryerCooking, TutorialMove.PattyCooking];

    /// <summary>
    /// Plays the whole tutorial by tapping whatever the guide points at, then compares the guide's
    /// own record of shown moves with the expected lessons.
    /// </summary>
    [Fact]
    public void Following_the_card_teaches_each_station_in_order_and_serves_what_each_customer_wants()
    {
        using var f = LevelSceneFixture.WithTutorial();
        var orders = new List<string>();
        // Polled on each pass of the loop, so an order is noted while its customer is still among
        // the active ones.
        var arrivals = new Arrivals();
        f.Game.Frame();
        var guide = f.Guide;
        var frame = 0;
        // The cap of 7200 frames is 120 seconds at 60 frames a second; it ends the loop if the
        // guide gets stuck, and the assertion after it then names the move.
        while (guide.IsRunning && frame < 120 * 60)
        {
            // Items are joined with a plus sign, so a customer wanting two things would give one
            // string such as "A+B" and fail the comparison with single items below.
            foreach (var c in arrivals.Since(f.Controller.ClientsActive))
                orders.Add(string.Join("+", c.Food.Select(i => i.IDFood)));
            // A tap goes out on frames 0, 15, 30 and so on, four times a second at most. Moves
            // listed in Waits, and moments without a target, get no tap, so those moves must pass
            // by themselves.
            if (frame % 15 == 0 && guide.Target is { } target && !Waits.Contains(guide.Move)) f.Game.Tap(target);
            f.Game.Frame();
            frame++;
        }
        Assert.False(guide.IsRunning, $"still at {guide.Move}");

        // The moves a click was asked for, once each, in the order the lessons teach them.
        TutorialMove[] taught =
        [
            TutorialMove.PourCoffee, TutorialMove.ServeCoffee, TutorialMove.CollectCoins,
            TutorialMove.FryerButton, TutorialMove.FryerReady, TutorialMove.Packing, TutorialMove.FillCartons, TutorialMove.ServeFries,
            TutorialMove.BreadBox, TutorialMove.BunTray, TutorialMove.Cook, TutorialMove.Toppings,
            TutorialMove.Grill, TutorialMove.PattyReady, TutorialMove.ServeSandwich,
        ];
        // Distinct keeps the first showing of each move, so a move that comes up again does not
        // disturb the order being compared.
        var clicks = guide.Shown.Where(m => !Waits.Contains(m)).Distinct().ToList();
        Assert.Equal(taught, clicks);
        // The lesson numbers must equal their own sorted copy, so the guide may stay in a lesson
        // but not return to an earlier one: 0, 0, 1 passes and 0, 1, 0 fails. The distinct check
        // then proves that no lesson from 0 to 5 was skipped.
        var lessons = guide.Shown.Select(Tutorial.LessonOf).ToList();
        Assert.Equal(lessons.Order(), lessons);
        Assert.Equal([0, 1, 2, 3, 4, 5], lessons.Distinct());
        // The first three customers wanted what the lessons teach, one item each, in that order.
        Assert.Equal(["Coffe", "Frutes", "Sandiwch"], orders.Take(3));
        Assert.Equal(1, f.Game.Store.GetInt(SavedProgress.TutorialDone));
        Assert.True(f.Node("Level/Guide/DoneCard").ActiveSelf);
        Assert.False(f.Node("Level/Guide/Card").ActiveSelf);
        Assert.False(f.Node("Level/Guide/Ring").ActiveSelf);
    }

    /// <summary>The seed of the scripted first try in docs/tutorial-input.txt.</summary>
    public const int ScriptSeed = 5;

    [Fact]
    public void A_player_who_does_what_the_card_says_wins_level_1_and_the_docs_script_is_that_player()
    {
        // The fixed seed is what makes the run repeatable; another seed could bring other
        // customers and so another script than the committed one.
        using var f = LevelSceneFixture.WithTutorial(ScriptSeed);
        var player = new TutorialPlayer(f.Game.Runtime);
        var frames = 0;
        while (!f.Controller.FinishPanel.ActiveSelf && frames < 240 * 60)
        {
            // The player acts before the frame is run, so its presses are there for that frame to
            // handle. Swapping the two calls would shift the recorded run against the stored
            // script.
            player.Act();
            f.Game.Frame();
            frames++;
        }
        // The loop stops as soon as the finish panel opens; three more seconds are run before the
        // result and the saved stars are read.
        f.Game.Seconds(3f);
        Assert.True(f.Controller.Win.ActiveSelf, $"lost with {f.Income.Value} coins");
        Assert.True(f.Game.Store.GetInt(SavedProgress.LevelStars(1)) >= 1);
        Assert.Equal(1, f.Game.Store.GetInt(SavedProgress.CurrentLevel));

        // The committed script is exactly this run, so the desktop test replays a first try that wins.
        var docs = Path.Combine(RepositoryRoot(), "docs", "tutorial-input.txt");
        // The comparison is on the exact text, so any change that moves a press also changes the
        // file this test expects. A missing file fails the assertion instead of throwing, because
        // File.Exists is tested first, and the message carries the full text to store.
        var script = player.Script();
        Assert.True(File.Exists(docs) && File.ReadAllText(docs) == script,
            "docs/tutorial-input.txt is not the recorded run; it should read:\n" + script);
    }

    private static string RepositoryRoot()
    {
        // Climbs from the folder the tests run in until a folder holds the solution file. Above
        // the drive's root Parent is null, which ends the loop and fails the NotNull check.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "CounterRush.slnx"))) dir = dir.Parent;
        Assert.NotNull(dir);
        return dir!.FullName;
    }

    [Fact]
    public void The_clock_and_the_patience_wait_while_a_step_is_shown_and_run_once_it_is_over()
    {
        using var f = LevelSceneFixture.WithTutorial();
        // Asserting the result makes a customer who never comes fail here, not in the First call
        // below.
        Assert.True(f.Game.RunUntil(() => f.Waiting.Any(), 30 * 60));
        var customer = f.Waiting.First();
        // Taken before the 30 seconds run, so the equality below shows that not even one frame of
        // patience was used up.
        var patience = customer.WaitTime;
        f.Game.Seconds(30f);
        Assert.True(f.Guide.IsRunning);
        Assert.Equal(TutorialMove.PourCoffee, f.Guide.Move);
        // The clock still shows the full time of level 1, although 30 seconds have been played.
        Assert.Equal(SavedProgress.SecondsFor(1), f.Controller.Timer.CurrentTime);
        Assert.Equal(patience, customer.WaitTime);
        Assert.True(customer.IsArived, "the first customer waits as long as the lesson takes");

        f.Guide.Cmd_Skip();
        // The extra 0.05 seconds carries the run safely past the third one-second step of the
        // clock, so exactly three seconds are gone.
        f.Game.Seconds(3.05f);
        Assert.Equal(SavedProgress.SecondsFor(1) - 3, f.Controller.Timer.CurrentTime);
        Assert.True(customer.WaitTime < patience);
    }

    [Fact]
    public void Skipping_ends_the_tutorial_for_good_and_the_level_goes_on_by_its_own_rules()
    {
        using var f = LevelSceneFixture.WithTutorial();
        f.Game.Seconds(1f);
        // Goes through the button on the card, where the test above calls Cmd_Skip directly, so
        // this also covers the button's wiring.
        f.Game.Tap(f.Node("Level/Guide/Card/Skip"));
        f.Game.Frame();
        Assert.False(f.Guide.IsRunning);
        Assert.Equal(1, f.Game.Store.GetInt(SavedProgress.TutorialDone));
        Assert.False(f.Node("Level/Guide/Card").ActiveSelf);
        // Skipping stores the same done flag as finishing, but does not bring up the closing card.
        Assert.False(f.Node("Level/Guide/DoneCard").ActiveSelf);
        // Nobody is served, yet more customers come: the schedule no longer waits for the lessons.
        Assert.True(f.Game.RunUntil(() => f.Controller.ClientsActive.Count >= 2, 40 * 60));

        // The next start of level 1 has no tutorial.
        f.Game.Load(GameScenes.Level);
        f.Game.Frame();
        Assert.False(f.Guide.IsRunning);
        Assert.False(f.Node("Level/Guide/Card").ActiveSelf);
    }

    [Theory]
    // level, tutorial already done: runs
    [InlineData(1, false, true)]
    [InlineData(1, true, false)]
    [InlineData(2, false, false)]
    [InlineData(10, false, false)]
    public void Only_level_1_teaches_and_only_until_it_was_done(int level, bool done, bool runs)
    {
        // The fixture has already started the level when its constructor returns, so the flag is
        // written afterwards and the level loaded again for the guide to decide with it.
        using var f = new LevelSceneFixture(level);
        f.Game.Store.SetInt(SavedProgress.TutorialDone, done ? 1 : 0);
        f.Game.Load(GameScenes.Level);
        f.Game.Frame();
        Assert.Equal(runs, f.Guide.IsRunning);
        Assert.Equal(runs, f.Node("Level/Guide/Card").ActiveSelf);
        // The hold must match the guide in each row; a hold left on without a card would keep the
        // level's clock standing.
        Assert.Equal(runs, LevelHold.IsHeld);
    }

    [Fact]
    public void Asking_to_replay_starts_level_1_with_the_tutorial()
    {
        using var f = new LevelSceneFixture(7);
        // Starting from level 7 without a guide makes sure that the level and the guide seen below
        // come from Replay.
        Assert.False(f.Guide.IsRunning);
        Tutorial.Replay();
        f.Game.Frames(2);
        // Replay has to change both the selected level and its target time; otherwise level 1
        // would run with the seconds stored for level 7.
        Assert.Equal(1, f.Game.Store.GetInt(SavedProgress.SelectedLevel));
        Assert.Equal(SavedProgress.SecondsFor(1), f.Game.Store.GetInt(SavedProgress.SecondsTarget));
        Assert.True(f.Guide.IsRunning);
        Assert.Equal(TutorialMove.PourCoffee, f.Guide.Move);
    }

    [Fact]
    public void The_card_never_covers_a_station_and_the_ring_takes_no_press()
    {
        using var f = LevelSceneFixture.WithTutorial();
        f.Game.Seconds(0.5f);
        var card = CanvasBoxes.Bounds(f.Node("Level/Guide/Card"));
        var others = f.LevelHitAreas();
        // Assert.All passes on an empty list, so without this check the overlap test could succeed
        // with nothing to compare.
        Assert.NotEmpty(others);
        Assert.All(others, h =>
        {
            Assert.False(CanvasBoxes.Overlap(CanvasBoxes.Bounds(h.Node), card), h.Node.Name + " lies under the tutorial's card");
        });
        // Without a HitArea the ring and the pointer cannot catch a press meant for the station
        // beneath them.
        Assert.Null(f.Node("Level/Guide/Ring").GetComponent<HitArea>());
        Assert.Null(f.Node("Level/Guide/Pointer").GetComponent<HitArea>());
        // The ring stands on what it points at.
        var ring = f.Node("Level/Guide/Ring").Position;
        var machine = f.Node("Level/Kitchen/Coffee/Machine").GetComponent<HitArea>()!.WorldCenter;
        Assert.Equal(machine, new Vector2(ring.X, ring.Y));
    }

    /// <summary>
    /// The cards come in an order of their own, not in the order bought: 11, 10 and 9 give
    /// PattyKeeper, SandwichShelf and ExtraCup. The level counts too, since upgrade 10 shows
    /// nothing at level 1 and a card at level 2.
    /// </summary>
    public static TheoryData<(int Upgrade, int Level)[], string[]> Upgrades => new()
    {
        // upgrades bought: the stations whose cards show, in order
        { [(10, 1)], [] },
        { [(10, 2)], ["PattyKeeper"] },
        { [(11, 1), (10, 2), (9, 2)], ["PattyKeeper", "SandwichShelf", "ExtraCup"] },
        { [(13, 2), (4, 1)], ["FryerBasket", "CounterSpot"] },
        { [(12, 1)], ["CashCollector"] },
        // upgrades that work on what is there: one card per kind, however many of the kind are bought
        { [(1, 1), (2, 3)], ["Prices"] },
        { [(8, 2), (5, 1)], ["Patience", "Trays"] },
        { [(15, 1), (17, 1), (14, 2)], ["Speeds"] },
        { [(16, 1), (12, 2), (11, 1)], ["ExtraCup", "CashCollector", "Speeds"] },
    };

    [Theory]
    [MemberData(nameof(Upgrades))]
    public void A_station_an_upgrade_brings_gets_one_card_the_first_time_it_shows(
        (int Upgrade, int Level)[] upgrades, string[] cards)
    {
        using var f = LevelSceneFixture.AsNewPlayer(3, 1, upgrades);
        f.Game.Frame();
        var shown = new List<string>();
        // The limit of ten keeps a card that will not close from looping forever; the list
        // comparison afterwards then fails. Rows that expect no card skip the loop entirely.
        while (f.Guide.NewStationShown is { } station && shown.Count < 10)
        {
            shown.Add(station.Name);
            Assert.True(f.Node("Level/Guide/Card").ActiveSelf);
            Assert.Equal(Language.Get(station.TitleKey), f.Guide.Title.Text);
            Assert.Equal(Language.Get(station.TextKey), f.Guide.Text.Text);
            // The ring stands on the station, or is hidden for a card with nothing to point at.
            Assert.Equal(station.Target != null, f.Node("Level/Guide/Ring").ActiveSelf);
            // Only the horizontal position is compared, to one decimal place.
            if (station.Target != null)
                Assert.Equal(station.Target.Position.X, f.Node("Level/Guide/Ring").Position.X, 1);
            // The level waits while the card is read.
            f.Game.Seconds(5f);
            // Checked again for each card, so the clock must still be full after several cards of
            // five seconds each.
            Assert.Equal(SavedProgress.SecondsFor(3), f.Controller.Timer.CurrentTime);
            f.Game.Tap(f.Node("Level/Guide/Card/Skip"));
            f.Game.Frame();
        }
        Assert.Equal(cards, shown);
        Assert.False(f.Node("Level/Guide/Card").ActiveSelf);
        Assert.False(LevelHold.IsHeld);
        // Two steps of the clock in 2.05 seconds show that the level starts running once the last
        // card is closed.
        f.Game.Seconds(2.05f);
        Assert.Equal(SavedProgress.SecondsFor(3) - 2, f.Controller.Timer.CurrentTime);

        // Seen once: the next level start shows none of them.
        f.Game.Load(GameScenes.Level);
        f.Game.Frame();
        Assert.Null(f.Guide.NewStationShown);
        Assert.False(f.Node("Level/Guide/Card").ActiveSelf);
    }

    /// <summary>A speed upgrade's card points at the station it speeds up; the other kinds at their own place.</summary>
    public static TheoryData<int, string> KindTargets => new()
    {
        { 14, "fryer" },
        { 15, "grill" },
        { 16, "cook" },
        { 17, "cook" },
        { 8, "tray" },
        { 12, "collector" },
        { 4, "spot" },
        { 2, "prices" },
    };

    [Theory]
    [MemberData(nameof(KindTargets))]
    public void An_upgrade_s_card_points_at_what_it_changes(int upgrade, string station)
    {
        // Buys a single upgrade at level 1, so the first card shown belongs to the row under test.
        using var f = LevelSceneFixture.AsNewPlayer(3, 1, (upgrade, 1));
        f.Game.Frame();
        // The name in the row picks the node the card should point at. Assert.Single also requires
        // that just one such machine is in the scene; "collector" is handled by the last arm.
        Node expected = station switch
        {
            "fryer" => Assert.Single(f.Game.Scene.FindObjectsOfType<FruteShapeCocking>()).Node,
            "grill" => Assert.Single(f.Game.Scene.FindObjectsOfType<SauceMachine>()).Node,
            "cook" => Assert.Single(f.Game.Scene.FindObjectsOfType<PackMachineChef>()).Node,
            "tray" => f.Game.Scene.FindObjectsOfType<PackInventory>().First().Node,
            // The first extra point's stretch of counter, and the counter's middle for the prices.
            "spot" => f.Node("Level/Points/CoinDrop3"),
            "prices" => f.Node("Level/Points/CoinDrop1"),
            _ => f.Node("Level/Counter/CashCollector/Body"),
        };
        Assert.Same(expected, f.Guide.NewStationShown?.Target);
        Assert.Same(expected, f.Guide.Target);
        // The ring circles the station's box, and a place on the counter has a box to circle.
        var ring = f.Node("Level/Guide/Ring").GetComponent<RectArea>()!;
        // The ring must be at least as wide as the longer side of the box: a box of 200 by 120
        // needs a ring of 200 or more.
        var box = CanvasBoxes.Bounds(expected);
        Assert.True(ring.Size.X >= Math.Max(box.Max.X - box.Min.X, box.Max.Y - box.Min.Y), $"ring {ring.Size} around {box}");
        if (station is "spot" or "prices")
            Assert.True(box.Max.X - box.Min.X >= CounterRush.Content.Scenes.Level.CounterArea.LargeCoinSize.X * 2, $"{expected.Name} has a box of {box} for the ring");
    }

    [Fact]
    public void A_kind_already_seen_shows_no_card_for_another_upgrade_of_it()
    {
        using var f = LevelSceneFixture.AsNewPlayer(3, 1, (2, 1));
        f.Game.Frame();
        Assert.Equal("Prices", f.Guide.NewStationShown?.Name);
        f.Game.Tap(f.Node("Level/Guide/Card/Skip"));
        f.Game.Frame();
        Assert.Null(f.Guide.NewStationShown);

        // Upgrade 1 is written straight to the store and shares the Prices card with upgrade 2,
        // which was closed above, so the reload must stay silent.
        f.Game.Store.SetInt(SavedProgress.ShopItem(1), 1);
        f.Game.Load(GameScenes.Level);
        f.Game.Frame();
        Assert.Null(f.Guide.NewStationShown);
        Assert.False(LevelHold.IsHeld);
    }

    [Fact]
    public void Every_move_has_its_text_in_both_languages()
    {
        // Done is left out because it marks the end and is not a step with a text.
        foreach (var move in Enum.GetValues<TutorialMove>().Where(m => m != TutorialMove.Done))
        {
            var key = Tutorial.TextKey(move);
            Assert.True(Language.Has(key), key);
            // Equal texts would mean that one language is only a copy of the other.
            Assert.NotEqual(Language.Get(key, Language.English), Language.Get(key, Language.Chinese));
        }
    }
}
