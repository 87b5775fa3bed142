using CounterRush.Engine;
using CounterRush.Game.Languages;
using CounterRush.Game.Play;

namespace CounterRush.Game.Frame;

/// <summary>
/// The options panel, the same in every scene: music and effects volume, mute, window mode,
/// language, reduce motion and pausing on focus loss. Each control writes its option at once
/// (<see cref="GameSettings"/>); the host follows the sound and window options, and the language
/// switches every label there and then. The panel keeps working while a level is paused.
/// </summary>
public sealed class OptionsMenu : Component
{
    /// <summary>The music volume slider (0 to 100).</summary>
    public Slider MusicSlider = null!;
    /// <summary>The effects volume slider (0 to 100); a change plays <see cref="SampleClip"/>.</summary>
    public Slider EffectsSlider = null!;
    /// <summary>The check marks of the switches, shown while the switch is on.</summary>
    public Node MuteCheck = null!;
    public Node FullscreenCheck = null!;
    public Node ReduceMotionCheck = null!;
    public Node FocusPauseCheck = null!;
    /// <summary>The label on the language button: the chosen language in its own name.</summary>
    public Label LanguageLabel = null!;
    /// <summary>What an effects volume change plays, so the player hears the new volume.</summary>
    public AudioClip? SampleClip;

    private bool _bound;

    /// <summary>The options of the current runtime.</summary>
    private static GameSettings Settings => GameSettings.Current;

    protected override void Awake()
    {
        Node.RunsWhilePaused = true;
        if (_bound) return;
        _bound = true;
        MusicSlider.ValueChanged += v => Settings.MusicVolume = v;
        EffectsSlider.ValueChanged += v =>
        {
            Settings.EffectsVolume = v;
            Settings.ApplyTo(Runtime.Current.Audio);
            EffectSound.Play(SampleClip);
        };
    }

    protected override void OnEnable() => Show();

    /// <summary>Shows every option as it is now.</summary>
    public void Show()
    {
        var s = Settings;
        MusicSlider.Value = s.MusicVolume;
        EffectsSlider.Value = s.EffectsVolume;
        MuteCheck.SetActive(s.Muted);
        FullscreenCheck.SetActive(s.Fullscreen);
        ReduceMotionCheck.SetActive(s.ReduceMotion);
        FocusPauseCheck.SetActive(s.PauseOnFocusLoss);
        LanguageLabel.ShowPlain(Language.NativeName(Language.Current));
    }

    /// <summary>Opens the panel.</summary>
    public void Cmd_Open() => Node.SetActive(true);

    /// <summary>Closes the panel.</summary>
    public void Cmd_Close() => Node.SetActive(false);

    /// <summary>Mute on or off.</summary>
    public void Cmd_ToggleMute()
    {
        Settings.Muted = !Settings.Muted;
        Settings.ApplyTo(Runtime.Current.Audio);
        Show();
    }

    /// <summary>Full screen or windowed, as F11 does.</summary>
    public void Cmd_ToggleFullscreen()
    {
        Settings.Fullscreen = !Settings.Fullscreen;
        Show();
    }

    /// <summary>Reduce motion on or off.</summary>
    public void Cmd_ToggleReduceMotion()
    {
        Settings.ReduceMotion = !Settings.ReduceMotion;
        Settings.ApplyMotion();
        Show();
    }

    /// <summary>Pausing the level when the window loses focus on or off.</summary>
    public void Cmd_TogglePauseOnFocusLoss()
    {
        Settings.PauseOnFocusLoss = !Settings.PauseOnFocusLoss;
        Show();
    }

    /// <summary>The next language of the game; every text switches at once and the choice is kept.</summary>
    public void Cmd_NextLanguage()
    {
        var languages = Language.Supported;
        var at = -1;
        for (var i = 0; i < languages.Count; i++)
            if (Equals(languages[i], Language.Current)) at = i;
        var next = languages[(at + 1) % languages.Count];
        Settings.LanguageChoice = next;
        Language.Set(next);
        Show();
    }
}
