using System.Numerics;
using CounterRush.Content.Scenes;
using CounterRush.Content.Scenes.Widgets;
using CounterRush.Engine;
using CounterRush.Game.Frame;
using CounterRush.Game.Play;
using CounterRush.Players;

namespace CounterRush.Desktop.Demo;

/// <summary>What the demo is doing.</summary>
public enum DemoPhase
{
    /// <summary>No demo: the player plays. On the start screen the untouched time is counted.</summary>
    Off,
    /// <summary>The kitchen player plays a level: --autoplay's, or the one the start screen shows after a minute untouched.</summary>
    Playing,
    /// <summary>The player took --autoplay's level over: it goes on, unsaved, until it is left.</summary>
    TakenOver,
}

/// <summary>
/// The demo in the window. With --autoplay the kitchen player plays the chosen level; on the start
/// screen, after <see cref="AttractAfterSeconds"/> of frames without any input, it plays the newest
/// open level, goes back to the start screen a few seconds after the finish card, and waits again.
///
/// Each press is shown: the pointer (and with it the level's spatula) glides to what the kitchen
/// player chose, eased, and the press lands when it arrives. A press follows the one before it
/// after <see cref="Pace"/> seconds of game time: <see cref="TravelShare"/> of it on the way, the
/// rest standing (the player's own press interval).
///
/// A click or a key of the player hands the demo over: --autoplay's level goes on with the player at
/// the controls (the input reaches the game); the start screen's demo ends at once and the start
/// screen comes back (the input is dropped). Nothing a demo earns is saved: the store keeps its
/// writes in memory from the moment the demo chooses its level. A level the player took over is not
/// saved either (the line at the bottom says so); when it is left, the level the player was at stays
/// chosen and everything else it wrote is forgotten. Every clock here is the game's frame time, so
/// fixed-step runs and tests drive it frame by frame.
///
/// The host calls, in each frame: <see cref="TakeInput"/> with the player's input, before it is handed
/// to the game; <see cref="BeforeUpdate"/> just before the frame's update; <see cref="BeforeEndOfFrame"/>
/// between the update and the end of the frame (where a requested scene load happens).
/// </summary>
public sealed class DemoDirector
{
    /// <summary>Frame seconds without input on the start screen before its demo starts.</summary>
    public const double AttractAfterSeconds = 60;
    /// <summary>How long the start screen's demo leaves the finish card up before going back.</summary>
    public const double FinishCardSeconds = 6;
    /// <summary>The share of each press's time that the pointer spends on its way.</summary>
    public const float TravelShare = 0.6f;

    private readonly Runtime _runtime;
    private readonly OverlayStore _store;
    private readonly int? _level;
    private readonly bool _startScreenDemo;

    private Scene? _sceneSeen;
    private KitchenAutoPlayer? _player;
    private DemoNotice? _notice;
    private Glide? _glide;
    private Vector2 _pointer;
    private double _finishedFor;
    /// <summary>The demo asked for its level's scene: that load is the demo's own and keeps the store unsaving.</summary>
    private bool _loadingDemoLevel;
    /// <summary>"TutorialDone" as it read when the player took over (a tutorial replay asked for later is kept).</summary>
    private int _tutorialAtTakeOver;

    /// <summary>The pointer's way to a planned press, started at game time Start.</summary>
    private sealed record Glide(Vector2 From, PlannedPress Press, float Start);

    /// <param name="runtime">The game's runtime.</param>
    /// <param name="store">The runtime's store (the demo stops and resumes its saving).</param>
    /// <param name="pace">Seconds from one press to the next.</param>
    /// <param name="level">The level the demo plays (null: the newest open level).</param>
    /// <param name="startScreenDemo">Whether the start screen plays its demo after a minute untouched.</param>
    public DemoDirector(Runtime runtime, OverlayStore store, float pace, int? level, bool startScreenDemo)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(pace);
        if (!ReferenceEquals(runtime.Store, store)) throw new ArgumentException("the store must be the runtime's", nameof(store));
        _runtime = runtime;
        _store = store;
        Pace = pace;
        _level = level;
        _startScreenDemo = startScreenDemo;
    }

    /// <summary>Seconds of game time from one demo press to the next.</summary>
    public float Pace { get; }
    /// <summary>Seconds on the pointer's way to each press.</summary>
    public float Travel => Pace * TravelShare;

    public DemoPhase Phase { get; private set; }
    /// <summary>Whether the demo playing (or last played) is the start screen's.</summary>
    public bool FromStartScreen { get; private set; }
    /// <summary>Frame seconds the start screen has gone without input.</summary>
    public double UntouchedSeconds { get; private set; }
    /// <summary>Where the demo holds the pointer (canvas units).</summary>
    public Vector2 Pointer => _pointer;
    /// <summary>Presses the demo has made.</summary>
    public int Presses { get; private set; }
    /// <summary>The press the pointer is on its way to, if any.</summary>
    public PlannedPress? Heading => _glide?.Press;

    /// <summary>--autoplay: the level is chosen (unsaved) and loaded now.</summary>
    public void StartAutoplay()
    {
        FromStartScreen = false;
        Phase = DemoPhase.Playing;
        ChooseLevel();
        _runtime.LoadSceneNow(GameScenes.Level);
    }

    /// <summary>
    /// The player's input of this frame, before the game gets it: any input resets the start screen's
    /// untouched time; a click or a key during a demo hands it over. False: the game must not get this
    /// frame's input (it ended the start screen's demo).
    /// </summary>
    public bool TakeInput(bool clickOrKey, bool otherInput)
    {
        if (clickOrKey || otherInput) UntouchedSeconds = 0;
        if (Phase != DemoPhase.Playing || !clickOrKey) return true;
        if (FromStartScreen)
        {
            Log.Info("demo: the player is back, to the start screen");
            EndStartScreenDemo();
            return false;
        }
        Log.Info("demo: the player took the level over; it is not saved");
        Phase = DemoPhase.TakenOver;
        _player = null;
        _glide = null;
        _tutorialAtTakeOver = _store.GetInt(SavedProgress.TutorialDone);
        _notice?.ShowNotSaved();
        return true;
    }

    /// <summary>Just before the frame's update, <paramref name="dt"/> being its frame time: the start screen's
    /// untouched time, and the demo's pointer and presses.</summary>
    public void BeforeUpdate(float dt)
    {
        dt = Math.Clamp(dt, 0f, Runtime.MaxDeltaTime);
        if (!ReferenceEquals(_runtime.Scene, _sceneSeen)) SceneArrived();
        if (Phase == DemoPhase.Off) CountUntouched(dt);
        else if (Phase == DemoPhase.Playing) Play(dt);
    }

    /// <summary>Between the frame's update and its end: a scene load the game asked for leaves the demo,
    /// and the store saves again before the next scene reads it.</summary>
    public void BeforeEndOfFrame()
    {
        if (_store.IsSaving || _runtime.PendingSceneLoad is not { } next) return;
        if (_loadingDemoLevel && next == GameScenes.Level) return;
        if (FromStartScreen)
        {
            // Back to the start screen as it was: nothing the demo wrote stays.
            _store.ResumeSaving();
        }
        else
        {
            // The level the player was at stays chosen (a next level asked for, a replay of the tutorial).
            List<string> keep = [SavedProgress.SelectedLevel, SavedProgress.SecondsTarget];
            if (Phase == DemoPhase.TakenOver && _store.GetInt(SavedProgress.TutorialDone) != _tutorialAtTakeOver)
                keep.Add(SavedProgress.TutorialDone);
            _store.ResumeSaving(keep);
        }
        Phase = DemoPhase.Off;
        _player = null;
        _glide = null;
        UntouchedSeconds = 0;
    }

    private void ChooseLevel()
    {
        _store.StopSaving();
        var level = _level ?? SavedProgress.NextOpenLevel();
        SavedProgress.ChooseLevel(level, SavedProgress.SecondsFor(level));
    }

    private void CountUntouched(float dt)
    {
        var scene = _runtime.Scene;
        var optionsOpen = scene.FindPath("Start/Options") is { ActiveSelf: true };
        if (!_startScreenDemo || scene.BuildIndex != GameScenes.Start || optionsOpen || _runtime.PendingSceneLoad is not null)
        {
            UntouchedSeconds = 0;
            return;
        }
        UntouchedSeconds += dt;
        if (UntouchedSeconds < AttractAfterSeconds) return;
        Log.Info("demo: the start screen plays a level");
        FromStartScreen = true;
        Phase = DemoPhase.Playing;
        UntouchedSeconds = 0;
        ChooseLevel();
        _loadingDemoLevel = true;
        _runtime.LoadScene(GameScenes.Level);
    }

    private void EndStartScreenDemo()
    {
        Phase = DemoPhase.Off;
        _player = null;
        _glide = null;
        _runtime.LoadScene(GameScenes.Start);
    }

    /// <summary>A new scene is loaded: in a demo's level, the lessons are skipped and the kitchen player sits down.</summary>
    private void SceneArrived()
    {
        var scene = _runtime.Scene;
        _sceneSeen = scene;
        _loadingDemoLevel = false;
        _player = null;
        _glide = null;
        _notice = null;
        if (Phase != DemoPhase.Playing || scene.BuildIndex != GameScenes.Level) return;
        SkipLessons(scene);
        _player = new KitchenAutoPlayer(_runtime, Pace - Travel);
        _notice = scene.FindObjectsOfType<DemoNotice>(true).FirstOrDefault();
        _notice?.ShowPlaying(FromStartScreen);
        _pointer = _runtime.Input.PointerPosition;
        _finishedFor = 0;
    }

    /// <summary>The tutorial and the new stations' cards are the player's: the demo skips them (unsaved).</summary>
    private static void SkipLessons(Scene scene)
    {
        foreach (var guide in scene.FindObjectsOfType<Tutorial>(true))
            for (var guard = 0; guard < 32 && (guide.IsRunning || guide.NewStationShown is not null); guard++)
                guide.Cmd_Skip();
    }

    private void Play(float dt)
    {
        if (_player is null) return;
        var now = (float)_runtime.Time;
        if (_glide is null && _player.Plan() is { } planned) _glide = new Glide(_pointer, planned, now);
        if (_glide is { } glide)
        {
            var t = Travel > 0 ? Math.Clamp((now - glide.Start) / Travel, 0f, 1f) : 1f;
            _pointer = Vector2.Lerp(glide.From, glide.Press.Point, Ease.InOutQuad(t));
            if (t >= 1f)
            {
                _glide = null;
                if (_player.Press(glide.Press)) Presses++;
            }
        }
        // The demo holds the pointer; the spatula follows it as it follows the mouse.
        _runtime.Input.SetPointer(_pointer, false);

        if (!FromStartScreen || ClientConnector.Instance is not { FinishPanel: { ActiveSelf: true } }) return;
        _finishedFor += dt;
        if (_finishedFor >= FinishCardSeconds)
        {
            Log.Info("demo: the level is over, to the start screen");
            EndStartScreenDemo();
        }
    }
}
