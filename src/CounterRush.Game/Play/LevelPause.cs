using CounterRush.Engine;
using CounterRush.Game.Frame;

namespace CounterRush.Game.Play;

/// <summary>
/// The level's pause: Esc, P or the window losing focus (when the options allow it) stop the whole
/// level (clock, customers, stations, flights, coins, routines, held sounds) and show the pause card;
/// Resume, P or Esc go on exactly where it stopped. The card's node runs while paused (the runtime's
/// pause leaves it out), and so does this component's.
///
/// Esc first closes the topmost panel that is open (the options, else the settings panel); only with
/// none open does it pause or resume. Nothing pauses once the time is up.
/// </summary>
public sealed class LevelPause : Component
{
    /// <summary>The pause card with its buttons; shown while paused.</summary>
    public Node PauseCard = null!;
    /// <summary>The level's settings panel (Esc closes it before anything else).</summary>
    public GC_StopFunction? Settings;
    /// <summary>The options panel, when it is open over the level (Esc closes it first).</summary>
    public Node? Options;

    /// <summary>Whether the level is paused (or will be from the next frame).</summary>
    public bool IsPaused => Runtime.Current.PauseRequested;

    /// <summary>Whether the level can still pause: the clock runs and no finish panel is shown.</summary>
    public bool CanPause
    {
        get
        {
            var controller = ClientConnector.Instance;
            if (controller is null) return false;
            if (controller.Timer is { } timer && timer.ClosedObject is { } closed && closed.ActiveSelf) return false;
            return controller.FinishPanel is not { ActiveSelf: true };
        }
    }

    protected override void Awake()
    {
        Node.RunsWhilePaused = true;
        PauseCard.RunsWhilePaused = true;
        PauseCard.SetActive(false);
    }

    protected override void Update()
    {
        var input = Runtime.Current.Input;
        if (input.KeyDown(Key.Escape)) Escape();
        else if (input.KeyDown(Key.P)) Toggle();
        if (input.FocusLost && !IsPaused && GameSettings.Current.PauseOnFocusLoss) Pause();
    }

    /// <summary>Closes the topmost open panel, else pauses or resumes.</summary>
    public void Escape()
    {
        if (Options is { ActiveSelf: true } options)
        {
            options.SetActive(false);
            return;
        }
        if (Settings?.PanelSettings is { ActiveSelf: true })
        {
            Settings.Cmd_ButtonDown_Stop();
            return;
        }
        Toggle();
    }

    /// <summary>Pauses a running level, resumes a paused one.</summary>
    public void Toggle()
    {
        if (IsPaused) Cmd_Resume();
        else Pause();
    }

    /// <summary>Stops the level from the next frame on and shows the pause card (nothing once the time is up).</summary>
    public void Pause()
    {
        if (IsPaused || !CanPause || SceneChange.Pending) return;
        Settings?.PanelSettings?.SetActive(false);
        Runtime.Current.PauseRequested = true;
        PauseCard.SetActive(true);
    }

    /// <summary>Hides the card; the level goes on from the next frame exactly where it stopped.</summary>
    public void Cmd_Resume()
    {
        if (!IsPaused) return;
        if (Options is { ActiveSelf: true } options) options.SetActive(false);
        PauseCard.SetActive(false);
        Runtime.Current.PauseRequested = false;
    }

    protected override void OnDestroy()
    {
        // A level left while paused leaves nothing paused behind.
        if (Runtime.CurrentOrNull is { } runtime) runtime.PauseRequested = false;
    }
}
