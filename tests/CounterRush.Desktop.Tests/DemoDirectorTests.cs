/*
 * Tests how DemoDirector plays by itself, after an idle minute on the start screen or through
 * StartAutoplay, and how it gives way to a player. Each test builds a DemoRun, whose director and
 * headless game share one OverlayStore laid over the plain Saved store, and steps it with Frame,
 * Frames or FramesUntil. Comparing Store with Saved tells what stayed in memory from what reached
 * the saves. Load the start screen or call StartAutoplay, which loads the level itself, before
 * stepping.
 */
using System.Numerics;
using CounterRush.Content.Scenes;
using CounterRush.Content.Scenes.Widgets;
using CounterRush.Desktop.Demo;
using CounterRush.Engine;
using CounterRush.Engine.Testing;
using CounterRush.Game.Frame;
using CounterRush.Game.Languages;
using CounterRush.Game.Play;
using CounterRush.Players;

namespace CounterRush.Desktop.Tests;

/// <summary>
/// The demo without a window: frames are driven one by one in the order the window runs them
/// (the player's input, the demo, the update, the demo again, the end of the frame), so every clock
/// is the frame clock and nothing waits on real time.
/// </summary>
public sealed class DemoDirectorTests
{
    /// <summary>A game over a saved store, with the demo as the window has it.</summary>
    private sealed class DemoRun : IDisposable
    {
        public MemoryKeyValueStore Saved { get; } = new();
        public OverlayStore Store { get; }
        public HeadlessGame Game { get; }
        public DemoDirector Demo { get; }
        /// <summary>
        /// An init value is set after the constructor has run, so only Frame may read it, not the
        /// set-up code.
        /// </summary>
        public float Step { get; init; } = HeadlessGame.DefaultStep;

        public DemoRun(float pace = CommandLine.DefaultAutoplayPace, int? level = null, params (string Key, int Value)[] saved)
        {
            // The values go straight into Saved before the overlay is laid over it, so they count
            // as the player's saves and not as unsaved writes.
            foreach (var (key, value) in saved) Saved.SetInt(key, value);
            Store = new OverlayStore(Saved);
            Game = new HeadlessGame(seed: 5, store: Store);
            GameScenes.Register(Game.Runtime);
            Demo = new DemoDirector(Game.Runtime, Store, pace, level, startScreenDemo: true);
        }

        public Runtime Runtime => Game.Runtime;
        public Scene Scene => Game.Scene;

        /// <summary>One frame. clickOrKey/moved say what the player did; input is fed to the game
        /// when the demo lets it through.</summary>
        public void Frame(bool clickOrKey = false, bool moved = false, Action<InputState>? input = null)
        {
            // TakeInput must come first: it decides whether this frame's input reaches the game at
            // all. When it returns false the action is never called, so nothing is queued.
            if (Demo.TakeInput(clickOrKey, moved)) input?.Invoke(Runtime.Input);
            Demo.BeforeUpdate(Step);
            Runtime.StepUpdate(Step);
            Demo.BeforeEndOfFrame();
            Runtime.StepEndOfFrame();
        }

        public void Frames(int count)
        {
            for (var i = 0; i < count; i++) Frame();
        }

        /// <summary>
        /// Runs a frame before each check, so a condition that already holds still costs one frame.
        /// Returns false when it has not held after the given number of frames.
        /// </summary>
        public bool FramesUntil(Func<bool> condition, int most)
        {
            for (var i = 0; i < most; i++)
            {
                Frame();
                if (condition()) return true;
            }
            return false;
        }

        /// <summary>
        /// A copy, so a test can keep it and compare it with the store's later contents.
        /// </summary>
        public Dictionary<string, int> SavedValues => new(Saved.Values);

        public DemoNotice Notice => Assert.Single(Scene.FindObjectsOfType<DemoNotice>(true));

        /// <summary>
        /// The key rather than the shown text, so the checks don't depend on the language.
        /// </summary>
        public string NoticeKey => Notice.Label.Node.GetComponent<LocalText>()!.Key;

        public void Dispose() => Game.Dispose();
    }

    /// <summary>
    /// Level 1 is done and still selected, so the demo's choice of level 2 differs from the save
    /// and a leaked write would show.
    /// </summary>
    private static readonly (string, int)[] Player = [(SavedProgress.Coins, 40), (SavedProgress.CurrentLevel, 1),
        (SavedProgress.SelectedLevel, 1), (SavedProgress.SecondsTarget, 65), (SavedProgress.TutorialDone, 1)];

    public static TheoryData<float, int, int?> Steps => new()
    {
        // step, frames to the minute, and a frame at which the mouse moves (the minute counts from there)
        { 1f / 60f, 3600, null },
        { 1f / 30f, 1800, null },
        { 0.1f, 600, null },
        { 1f / 60f, 3600, 1800 },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void The_start_screen_plays_its_demo_after_a_minute_of_frames_and_not_before(float step, int minute, int? movedAt)
    {
        using var run = new DemoRun(saved: Player) { Step = step };
        run.Game.Load(GameScenes.Start);
        // The frame the mouse moved in is the first of the new minute.
        var frames = minute + (movedAt - 1 ?? 0);
        // Runs all frames but the last of the minute. With a move at frame 1800, frames is 3600 +
        // 1799 = 5399: the loop ends at 5398, and the next frame is the 3600th counted from the
        // move. Without a move the loop ends at 3599.
        for (var i = 1; i < frames; i++) run.Frame(moved: i == movedAt);
        Assert.Equal((DemoPhase.Off, GameScenes.Start), (run.Demo.Phase, run.Scene.BuildIndex));

        run.Frame();
        Assert.Equal((DemoPhase.Playing, GameScenes.Level), (run.Demo.Phase, run.Scene.BuildIndex));
        Assert.True(run.Demo.FromStartScreen);
        // The newest open level, chosen in memory only.
        Assert.Equal(2, run.Store.GetInt(SavedProgress.SelectedLevel));
        Assert.Equal(1, run.Saved.GetInt(SavedProgress.SelectedLevel));
    }

    [Fact]
    public void No_demo_starts_while_the_start_screens_options_are_open()
    {
        using var run = new DemoRun(saved: Player);
        run.Game.Load(GameScenes.Start);
        run.Scene.FindPath("Start/Options")!.SetActive(true);
        // Twice the frames that start the demo in the other tests.
        run.Frames(2 * 3600);
        Assert.Equal((DemoPhase.Off, GameScenes.Start), (run.Demo.Phase, run.Scene.BuildIndex));
    }

    [Fact]
    public void A_key_during_the_start_screens_demo_brings_the_start_screen_back_with_nothing_saved()
    {
        using var run = new DemoRun(saved: Player);
        // Taken before the start screen loads, so a write made by loading it would be noticed too.
        var before = run.SavedValues;
        run.Game.Load(GameScenes.Start);
        run.Frames(3600);
        Assert.Equal(GameScenes.Level, run.Scene.BuildIndex);
        // Waits for real play, so that there is something to throw away when the key comes.
        Assert.True(run.FramesUntil(() => run.Demo.Presses >= 10, 60 * 20), "the demo plays");
        Assert.True(run.Notice.Node.ActiveSelf);
        Assert.Equal(nameof(Strings.DemoAttract), run.NoticeKey);

        // The key ends the demo and never reaches the level (it would pause it).
        run.Frame(clickOrKey: true, input: i => i.QueueKeyDown(Key.Escape));
        Assert.False(run.Runtime.Input.KeyDown(Key.Escape));
        Assert.Equal((DemoPhase.Off, GameScenes.Start), (run.Demo.Phase, run.Scene.BuildIndex));
        Assert.True(run.Store.IsSaving);
        Assert.Equal(before, run.SavedValues);
        // The overlay's 2 is gone, so the read gives the saved 1 again.
        Assert.Equal(1, run.Store.GetInt(SavedProgress.SelectedLevel));
    }

    [Fact]
    public void The_start_screens_demo_plays_its_level_out_and_comes_round_again()
    {
        // A new player: level 1 with its tutorial due (the demo skips the lessons, unsaved).
        using var run = new DemoRun(saved: (SavedProgress.Coins, 40));
        var before = run.SavedValues;
        run.Game.Load(GameScenes.Start);
        run.Frames(3600);
        Assert.Equal(GameScenes.Level, run.Scene.BuildIndex);
        // One frame into the level, the tutorial must already be out of the way.
        run.Frame();
        var guide = Assert.Single(run.Scene.FindObjectsOfType<Tutorial>(true));
        Assert.False(guide.IsRunning);
        Assert.False(guide.Card.ActiveInHierarchy);

        Assert.True(run.FramesUntil(() => ClientConnector.Instance!.FinishPanel.ActiveSelf, 70 * 60), "the level ends");
        // The stars arrive some frames after the finish panel, hence a second wait. Finding them
        // in Unsaved proves both the win and that it was written to the overlay only.
        Assert.True(run.FramesUntil(() => run.Store.Unsaved.ContainsKey(SavedProgress.LevelStars(1)), 5 * 60), "the demo won");
        Assert.Equal(1, run.Store.GetInt(SavedProgress.CurrentLevel));
        Assert.True(run.Store.GetInt(SavedProgress.Coins) > 40);

        Assert.True(run.FramesUntil(() => run.Scene.BuildIndex == GameScenes.Start, 10 * 60), "back to the start screen");
        Assert.Equal(DemoPhase.Off, run.Demo.Phase);
        Assert.Equal(before, run.SavedValues);
        Assert.Equal(40, run.Store.GetInt(SavedProgress.Coins));
        Assert.Equal(0, run.Store.GetInt(SavedProgress.TutorialDone));

        // The minute starts afresh on the return: 3599 further frames leave the start screen up
        // and the 3600th starts the demo.
        run.Frames(3599);
        Assert.Equal(GameScenes.Start, run.Scene.BuildIndex);
        run.Frame();
        Assert.Equal((DemoPhase.Playing, GameScenes.Level), (run.Demo.Phase, run.Scene.BuildIndex));
    }

    [Fact]
    public void A_click_hands_autoplays_level_over_and_the_level_goes_on_unsaved()
    {
        using var run = new DemoRun(level: 2, saved: Player);
        var before = run.SavedValues;
        run.Demo.StartAutoplay();
        Assert.Equal(GameScenes.Level, run.Scene.BuildIndex);
        Assert.True(run.FramesUntil(() => run.Demo.Presses >= 10, 60 * 20), "the demo plays");
        Assert.Equal(nameof(Strings.DemoTakeOver), run.NoticeKey);
        // Kept to show by reference, further down, that the take-over goes on in the same scene
        // and doesn't reload the level.
        var level = run.Scene;

        // The player's click reaches the game: here, on the cook.
        var cook = run.Scene.FindPath("Level/Kitchen/Sandwich/CookPass/Cook")!;
        var clicked = cook.GetComponent<HitArea>()!.WorldCenter;
        run.Frame(clickOrKey: true, input: i => i.QueuePointerPress(clicked));
        Assert.Equal(DemoPhase.TakenOver, run.Demo.Phase);
        // Exactly one press: the click was let through, unlike the key in the start screen's demo,
        // and the demo added none of its own in that frame.
        Assert.Equal([clicked], run.Runtime.Input.Presses);
        Assert.Equal(nameof(Strings.DemoNotSaved), run.NoticeKey);
        Assert.True(run.Notice.Node.ActiveSelf);

        // The level goes on to its end with nobody pressing anything.
        var clock = ClientConnector.Instance!.Timer;
        var left = clock.GetCurrentTime();
        var pressesSeen = 0;
        // Stops as soon as the finish panel shows; the 4800 frames only bound a level that never
        // ends.
        for (var i = 0; i < 80 * 60 && !ClientConnector.Instance.FinishPanel.ActiveSelf; i++)
        {
            run.Frame();
            pressesSeen += run.Runtime.Input.Presses.Count;
        }
        Assert.Same(level, run.Scene);
        Assert.True(ClientConnector.Instance.FinishPanel.ActiveSelf);
        // Time was left at the take-over and none is now, so the level ran on to the end of its
        // clock.
        Assert.True(left > 0 && clock.GetCurrentTime() == 0);
        Assert.Equal(0, pressesSeen);
        Assert.False(run.Store.IsSaving);

        // Leaving it: the level stays chosen, nothing else the demo's level wrote is kept.
        run.Frame(clickOrKey: true, input: _ => run.Runtime.LoadScene(GameScenes.Home));
        Assert.Equal((DemoPhase.Off, GameScenes.Home), (run.Demo.Phase, run.Scene.BuildIndex));
        Assert.True(run.Store.IsSaving);
        // Only two saved values change, SelectedLevel from 1 to 2 and SecondsTarget from 65 to 70.
        // Coins, stars and CurrentLevel must not move.
        var expected = new Dictionary<string, int>(before) { [SavedProgress.SelectedLevel] = 2, [SavedProgress.SecondsTarget] = 70 };
        Assert.Equal(expected, run.SavedValues);
    }

    [Fact]
    public void After_a_take_over_a_tutorial_replay_asked_for_is_kept()
    {
        using var run = new DemoRun(level: 3, saved: Player);
        run.Demo.StartAutoplay();
        run.Frames(30);
        // The click carries no input action, so it takes the level over without pressing anything
        // in it.
        run.Frame(clickOrKey: true);
        run.Frame(input: _ => Tutorial.Replay());
        Assert.Equal(GameScenes.Level, run.Scene.BuildIndex);
        Assert.True(run.Store.IsSaving);
        // The replay's TutorialDone of 0 is saved, while the selected level is 1 and not the
        // demo's 3.
        Assert.Equal((0, 1), (run.Saved.GetInt(SavedProgress.TutorialDone), run.Saved.GetInt(SavedProgress.SelectedLevel)));
        Assert.True(Assert.Single(run.Scene.FindObjectsOfType<Tutorial>(true)).IsRunning);
    }

    public static TheoryData<float> Paces => new() { 0.35f, 1f, 0.05f };

    [Theory]
    [MemberData(nameof(Paces))]
    public void Each_press_lands_where_the_pointer_has_glided_to_at_the_pace_asked_for(float pace)
    {
        using var run = new DemoRun(pace, level: 4, saved: Player);
        run.Demo.StartAutoplay();
        // The small addend keeps rounding from losing a frame: 0.1 s at 1/60 s may divide to just
        // under 6, which would floor to 5.
        var travelFrames = (int)MathF.Floor(run.Demo.Travel / run.Step + 1e-3f);
        var way = new List<(PlannedPress? Heading, Vector2 Pointer)>();
        var pressTimes = new List<double>();
        for (var frame = 0; frame < 30 * 60; frame++)
        {
            run.Frame();
            // Recorded on every frame before presses are looked at, so the last entry belongs to
            // the press frame and the one before it is at Count - 2.
            way.Add((run.Demo.Heading, run.Runtime.Input.PointerPosition));
            var presses = run.Runtime.Input.Presses;
            if (presses.Count == 0) continue;
            var press = Assert.Single(presses);
            // The spatula's pointer stands on the press.
            Assert.Equal(press, run.Runtime.Input.PointerPosition);
            pressTimes.Add(run.Runtime.Time);
            // It came there over the frames before, heading for this very press and never moving away from it.
            var before = way.Count - 2;
            // Also keeps the loop below inside the list: its lowest index is before - travelFrames
            // + 2.
            Assert.True(before >= travelFrames - 1, $"press at frame {frame} came with no way before it");
            var heading = way[before].Heading;
            Assert.NotNull(heading);
            Assert.Equal(press, heading.Point);
            // Walks back over travelFrames - 1 frames. With 6 travel frames and a press at frame
            // 20, k runs from 19 down to 15.
            for (var k = before; k > before - (travelFrames - 1); k--)
            {
                // Compared by reference: a new plan for the same point would fail too.
                Assert.Same(heading, way[k].Heading);
                Assert.True(Vector2.Distance(way[k].Pointer, press) >= Vector2.Distance(way[k + 1].Pointer, press) - 1e-3f);
            }
        }
        // Without enough presses the checks in the loop would pass having tested little or
        // nothing.
        Assert.True(pressTimes.Count >= 10, $"{pressTimes.Count} presses");
        // Presses fall on whole frames, so a gap may be one step short of the pace: at 0.35 s and
        // 1/60 s steps, at least about 0.333 s.
        for (var i = 1; i < pressTimes.Count; i++)
            Assert.True(pressTimes[i] - pressTimes[i - 1] >= pace - run.Step - 1e-4, $"presses {pressTimes[i - 1]:0.000} and {pressTimes[i]:0.000} s");
    }
}
