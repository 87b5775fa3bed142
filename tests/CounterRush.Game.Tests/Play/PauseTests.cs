/*
 * Drives the level and the bare engine through a headless game, one frame at a time, to check that
 * a pause stops play without changing how it ends. Input is given first and takes effect in the
 * next Frame call, so each press or tap is followed by a frame before anything is asserted. The
 * first test compares two complete runs by their Outcome, while the standstill test compares
 * Snapshot lists taken before and after a paused stretch. The last two tests build a tiny scene of
 * their own to show what RunsWhilePaused exempts.
 */
using System.Globalization;
using System.Numerics;
using CounterRush.Engine;
using CounterRush.Engine.Testing;
using CounterRush.Game.Frame;
using CounterRush.Game.Play;
using CounterRush.Players;

namespace CounterRush.Game.Tests.Play;

/// <summary>The level's pause: everything stands still, and a paused level ends as one never paused.</summary>
public class PauseTests
{
    /// <summary>30 seconds of frames.</summary>
    private const int PausedFrames = 30 * 60;

    /// <summary>
    /// The pairs are shop upgrades and their values: upgrade 4 at 2 gives two serving points on top
    /// of the usual three. The caller owns the fixture and must dispose it.
    /// </summary>
    private static LevelScene.LevelSceneFixture Level(int level = 2, int seed = 5) =>
        new(level, seed, (4, 2), (12, 1));

    /// <summary>
    /// Fails unless the scene holds exactly one LevelPause. Look it up again after a scene load,
    /// since the result belongs to the scene that was current at the call.
    /// </summary>
    private static LevelPause PauseOf(HeadlessGame game) =>
        Assert.Single(game.Scene.FindObjectsOfType<LevelPause>(true));

    /// <summary>What a whole level came to: the frame the clock closed on, the score, the store and what was heard.</summary>
    private sealed record Outcome(long ClosedOnFrame, string Earning, int Shown, string Store, string Sounds);

    /// <summary>Plays a level with the kitchen player; when pauseAt is given, P is pressed in that frame,
    /// the level stands paused for 30 s of frames, and P goes on. Paused frames are not counted.</summary>
    private static Outcome Play(int? pauseAt)
    {
        // Both runs use the same level, seed and upgrades, so the pause is the only difference
        // between them.
        using var fixture = Level();
        var game = fixture.Game;
        var player = new KitchenAutoPlayer(game.Runtime);
        var clock = fixture.Controller.Timer;
        long pausedFrames = 0;
        // The counter starts at 1 and moves once per played frame; the whole pause passes inside a
        // single turn of the loop. A null pauseAt equals no frame number, so that run never
        // pauses.
        for (var frame = 1; !clock.ClosedObject.ActiveSelf; frame++)
        {
            Assert.True(frame < 200 * 60, "the level did not end");
            player.Act();
            // The press comes after the player has acted and before the frame runs, so the frame
            // that takes the pause still carries the player's input, as it does in the unpaused
            // run.
            if (frame == pauseAt) game.KeyDown(Key.P);
            game.Frame();
            if (frame != pauseAt) continue;
            Assert.True(game.Runtime.PauseRequested);
            game.Frames(PausedFrames);
            game.KeyDown(Key.P);
            game.Frame();
            // The frame that takes the first press counts as play. The 1800 frames after it stand
            // still, and so does the one that takes the second press, which makes 1801 to
            // subtract.
            pausedFrames = PausedFrames + 1;
            Assert.False(game.Runtime.PauseRequested);
        }
        var closedOn = game.Runtime.FrameCount - pausedFrames;
        // The closing sequence goes on after the clock closes; these four seconds let it finish
        // writing the store before the store is read.
        game.Seconds(4f);
        // Sorting by key in ordinal order makes the text depend on the contents alone, not on the
        // order in which the store lists them.
        var store = string.Join(",", game.MemoryStore!.Values.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => $"{p.Key}={p.Value}"));
        var sounds = string.Join(",", game.Audio.Plays.Select(p => p.Clip));
        return new Outcome(closedOn, fixture.Controller.EarningCoins.Text, fixture.Income.Value, store, sounds);
    }

    [Fact]
    public void A_level_paused_for_30_seconds_ends_on_the_same_frame_with_the_same_score_and_store()
    {
        // A run that earned nothing could match another empty run without proving much, so the
        // reference run must score first.
        var never = Play(pauseAt: null);
        Assert.True(int.Parse(never.Earning, CultureInfo.InvariantCulture) > 0, "the player earned nothing");
        // Mid-level, with customers walking, patties on the grill and coins on the counter.
        var paused = Play(pauseAt: 40 * 60 + 7);
        // Records compare member by member, so one frame of drift, one stored value or one sound
        // more, less or out of order fails here.
        Assert.Equal(never, paused);
    }

    /// <summary>Everything that shows how far a level has come: every node's place, size and rotation,
    /// every picture's fill and colour, every label's text, and the clocks of play.</summary>
    private static List<string> Snapshot(HeadlessGame game)
    {
        // Plain strings let two snapshots be compared line by line, and a failure shows the node
        // path that changed.
        var lines = new List<string>
        {
            $"time {game.Runtime.Time.ToString(CultureInfo.InvariantCulture)}",
            $"routines {game.Runtime.RoutineCount}",
            $"clock {ClientConnector.Instance!.Timer.GetCurrentTime()}",
        };
        // Goes depth first and gives inactive nodes a line too. PauseCard is left out with its
        // whole subtree, because it is the one part meant to differ between play and pause.
        void Walk(Node n, string path)
        {
            if (n.Name == "PauseCard") return;
            path += "/" + n.Name;
            lines.Add($"{path} {n.ActiveSelf} {n.Position} {n.LocalScale} {n.LocalRotation}");
            foreach (var image in n.GetComponents<Image>()) lines.Add($"{path} fill {image.FillAmount} {image.Color}");
            foreach (var label in n.GetComponents<Label>()) lines.Add($"{path} text {label.Text}");
            foreach (var child in n.Children) Walk(child, path);
        }
        foreach (var root in game.Scene.RootNodes.ToList()) Walk(root, "");
        return lines;
    }

    [Fact]
    public void While_paused_nothing_in_the_level_moves_and_held_sounds_wait()
    {
        using var fixture = Level();
        var game = fixture.Game;
        var player = new KitchenAutoPlayer(game.Runtime);
        // Thirty seconds of real play put customers into the level, which the next assertion
        // confirms; an empty level would have little that could move.
        for (var i = 0; i < 30 * 60; i++)
        {
            player.Act();
            game.Frame();
        }
        Assert.NotEmpty(fixture.Controller.ClientsActive);
        game.KeyDown(Key.P);
        game.Frame();
        // Taken after the frame that handled the press, so the comparison covers only frames that
        // were paused from start to end.
        var before = Snapshot(game);
        var playing = game.Audio.PlayingClips.ToList();

        // Taps on every station and key the level knows go nowhere while paused.
        foreach (var handler in game.Scene.FindObjectsOfType<CounterRush.Game.Kitchen.KeyHandler>())
            game.Tap(handler.Node);
        game.KeyDown(Key.Space);
        game.KeyDown(Key.X);
        game.Seconds(20f);

        Assert.Equal(before, Snapshot(game));
        Assert.True(PauseOf(game).PauseCard.ActiveSelf);
        // The clips that were sounding when the pause began must be the ones held, in the same
        // order. Names starting with "click" are dropped from both lists, so those clips cannot
        // decide the result.
        Assert.Equal(playing.Where(c => !c.StartsWith("click", StringComparison.Ordinal)),
            game.Audio.HeldClips.Where(c => !c.StartsWith("click", StringComparison.Ordinal)));

        // Two frames are needed: the one that takes the press leaves the time where it was, and
        // the next one moves the level.
        game.KeyDown(Key.P);
        game.Frames(2);
        Assert.Empty(game.Audio.HeldClips);
        Assert.NotEqual(before, Snapshot(game));
    }

    [Fact]
    public void The_pause_card_resumes_replays_and_goes_home()
    {
        using var fixture = Level();
        var game = fixture.Game;
        game.Frames(10);
        game.KeyDown(Key.Escape);
        game.Frame();
        var pause = PauseOf(game);
        Assert.True(pause.PauseCard.ActiveSelf);
        game.Frame();
        // Read while paused, as the mark for the resume: the frame that takes the tap must leave
        // the time equal to it, and the frame after must pass it.
        var time = game.Runtime.Time;

        game.Tap(game.Find("Level/PauseCard/Card/Resume")!);
        game.Frame();
        Assert.False(pause.PauseCard.ActiveSelf);
        Assert.Equal(time, game.Runtime.Time);
        game.Frame();
        Assert.True(game.Runtime.Time > time);

        game.KeyDown(Key.P);
        game.Frame();
        game.Tap(game.Find("Level/PauseCard/Card/Home")!);
        game.Frame();
        Assert.Equal(SceneIndex.Home, game.Scene.BuildIndex);
        // Both the request and the state it leads to must be gone after the scene change, or the
        // home scene would stand still.
        Assert.False(game.Runtime.PauseRequested || game.Runtime.IsPaused);
        game.Frame();
        Assert.True(game.Runtime.Time > time);
    }

    [Fact]
    public void Replay_from_the_pause_card_starts_the_level_afresh_and_running()
    {
        using var fixture = Level();
        var game = fixture.Game;
        game.Frames(10);
        game.KeyDown(Key.P);
        game.Frame();
        game.Tap(game.Find("Level/PauseCard/Card/Replay")!);
        game.Frame();
        Assert.Equal(SceneIndex.Level, game.Scene.BuildIndex);
        // PauseOf searches the newly loaded scene here, so this is the card of the replayed level
        // and not the one just tapped.
        Assert.False(PauseOf(game).PauseCard.ActiveSelf);
        // Read after the reload, so the check needs only one further frame to advance the time,
        // whatever the load did to it.
        var time = game.Runtime.Time;
        game.Frame();
        Assert.True(game.Runtime.Time > time);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Losing_the_focus_pauses_when_the_option_says_so(bool option, bool pauses)
    {
        using var fixture = Level();
        var game = fixture.Game;
        // Set explicitly in both cases, so neither depends on the default of the option.
        GameSettings.Current.PauseOnFocusLoss = option;
        game.Frames(5);
        game.Runtime.Input.QueueFocusLost();
        // Two frames pass because IsPaused is checked here, the state itself and not just
        // PauseRequested, which other tests read after one frame.
        game.Frame();
        game.Frame();
        Assert.Equal(pauses, game.Runtime.IsPaused);
        Assert.Equal(pauses, PauseOf(game).PauseCard.ActiveSelf);
    }

    [Fact]
    public void Escape_closes_the_settings_panel_before_it_pauses()
    {
        using var fixture = Level();
        var game = fixture.Game;
        game.Frames(5);
        game.Tap(game.Find("Level/Hud/Settings")!);
        game.Frame();
        var settings = game.Find("Level/SettingsPanel")!;
        Assert.True(settings.ActiveSelf);

        // Three presses of the same key, each with its own frame: the first is used up by the open
        // panel, the second pauses and the third resumes. Without a frame between them they would
        // not be told apart.
        game.KeyDown(Key.Escape);
        game.Frame();
        Assert.False(settings.ActiveSelf);
        Assert.False(game.Runtime.PauseRequested);

        game.KeyDown(Key.Escape);
        game.Frame();
        Assert.True(game.Runtime.PauseRequested);
        game.KeyDown(Key.Escape);
        game.Frame();
        Assert.False(game.Runtime.PauseRequested);
    }

    [Fact]
    public void Nothing_pauses_once_the_time_is_up()
    {
        using var fixture = Level(level: 1);
        var game = fixture.Game;
        // One second more than the level lasts, so the clock has closed before either kind of
        // pause is tried.
        game.Seconds(SavedProgress.SecondsFor(1) + 1);
        Assert.True(fixture.Controller.Timer.ClosedObject.ActiveSelf);
        // The key and the loss of focus arrive in the same frame, and neither may raise the
        // request.
        game.KeyDown(Key.P);
        game.Runtime.Input.QueueFocusLost();
        game.Frame();
        Assert.False(game.Runtime.PauseRequested);
        Assert.False(PauseOf(game).PauseCard.ActiveSelf);
    }

    [Fact]
    public void A_routine_of_a_node_that_runs_while_paused_keeps_its_seconds()
    {
        using var game = new HeadlessGame();
        var steps = new List<string>();
        game.Load(scene =>
        {
            var root = scene.CreateRoot("Root");
            root.AddChild(new Node("Frozen")).AddComponent<Ticker>().Steps = steps;
            var card = root.AddChild(new Node("Card"));
            card.RunsWhilePaused = true;
            card.AddComponent<Ticker>().Steps = steps;
        });
        // With 0.5 s steps, 1.05 s of pause lets Card tick at about 0.5 and 1.0 while Frozen stays
        // silent. The 0.55 s after the pause then cover one full wait of Frozen; the extra 0.05 s
        // is margin for frame rounding.
        game.Runtime.PauseRequested = true;
        game.Seconds(1.05f);
        Assert.Equal(["Card"], steps.Distinct());
        game.Runtime.PauseRequested = false;
        game.Seconds(0.55f);
        Assert.Contains("Frozen", steps);
    }

    /// <summary>
    /// Adds its node's name to Steps every half second. Both tickers write to one list, which the
    /// test assigns after AddComponent; that is early enough because the field is read only after
    /// the first wait.
    /// </summary>
    private sealed class Ticker : Component
    {
        public List<string> Steps = [];

        protected override void Start() => StartRoutine(Tick());

        private System.Collections.IEnumerator Tick()
        {
            while (true)
            {
                yield return Wait.Seconds(0.5f);
                Steps.Add(Node.Name);
            }
        }
    }

    [Fact]
    public void While_paused_a_press_reaches_only_what_runs_while_paused()
    {
        using var game = new HeadlessGame();
        var pressed = new List<string>();
        game.Load(scene =>
        {
            var root = scene.CreateRoot("Root");
            // Two squares 100 wide, centred at x -200 and 200, do not overlap, so each tap below
            // can hit one button only.
            foreach (var (name, exempt, x) in new[] { ("Station", false, -200f), ("Card", true, 200f) })
            {
                var node = root.AddChild(new Node(name));
                node.LocalPosition = new Vector3(x, 0, 0);
                node.RunsWhilePaused = exempt;
                node.AddComponent<RectArea>().Size = new Vector2(100, 100);
                node.AddComponent<Button>().AddListener(() => pressed.Add(name));
            }
        });
        // The request gets a frame of its own before the taps, so they arrive when the pause is
        // already in force.
        game.Runtime.PauseRequested = true;
        game.Frame();
        game.TapAt(new Vector2(-200, 0));
        game.TapAt(new Vector2(200, 0));
        game.Frame();
        Assert.Equal(["Card"], pressed);
    }
}
