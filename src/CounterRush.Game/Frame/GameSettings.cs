using System.Globalization;
using CounterRush.Engine;
using CounterRush.Game.Languages;

namespace CounterRush.Game.Frame;

/// <summary>
/// The player's options: music and effects volume, mute, full screen, language, reduce motion and
/// pausing when the window loses focus. They live in a store of their own ("settings.json" beside
/// the progress file, saved and recovered the same way), so a damaged progress file never costs the
/// options and a damaged settings file never costs progress.
///
/// A run may override mute and full screen (the command line): the override is what the game uses,
/// but it is never written; the stored choice comes back on the next run. Changing an option in the
/// game writes it and ends that option's override.
///
/// Keys and ranges (absent keys take the default):
///   "musicVolume"       0 .. 100, default 80
///   "effectsVolume"     0 .. 100, default 100
///   "mute"              0 or 1
///   "fullscreen"        0 or 1
///   "language"          0 the system's, 1 English, 2 Chinese
///   "reduceMotion"      0 or 1
///   "pauseOnFocusLoss"  0 or 1, default 1
/// </summary>
public sealed class GameSettings
{
    public const string FileName = "settings.json";

    public const string MusicVolumeKey = "musicVolume";
    public const string EffectsVolumeKey = "effectsVolume";
    public const string MuteKey = "mute";
    public const string FullscreenKey = "fullscreen";
    public const string LanguageKey = "language";
    public const string ReduceMotionKey = "reduceMotion";
    public const string PauseOnFocusLossKey = "pauseOnFocusLoss";

    public const int MaxVolume = 100;
    public const int DefaultMusicVolume = 80;
    public const int DefaultEffectsVolume = 100;

    /// <summary>Each key with its range and the value it has while absent.</summary>
    private static readonly Dictionary<string, (int Min, int Max, int Default)> s_keys = new(StringComparer.Ordinal)
    {
        [MusicVolumeKey] = (0, MaxVolume, DefaultMusicVolume),
        [EffectsVolumeKey] = (0, MaxVolume, DefaultEffectsVolume),
        [MuteKey] = (0, 1, 0),
        [FullscreenKey] = (0, 1, 0),
        [LanguageKey] = (0, 2, 0),
        [ReduceMotionKey] = (0, 1, 0),
        [PauseOnFocusLossKey] = (0, 1, 1),
    };

    private static readonly RuntimeLocal<GameSettings> s_current = new(() => new GameSettings(new MemoryKeyValueStore()));

    private readonly IKeyValueStore _store;
    private bool? _muteForRun;
    private bool? _fullscreenForRun;
    private bool _languageForRun;

    /// <summary>Options kept in the given store (a file store in the game, memory in tests).</summary>
    public GameSettings(IKeyValueStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        _store = store;
    }

    /// <summary>The options of the current runtime (defaults in memory until the host gives its own).</summary>
    public static GameSettings Current
    {
        get => s_current.Value;
        set => s_current.Value = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Opens the settings file in the data folder.</summary>
    public static FileKeyValueStore OpenFile(string folder) => new(folder, Check, FileName);

    /// <summary>Raised after any option changed (by the player or an override).</summary>
    public event Action? Changed;

    /// <summary>Where the options are kept.</summary>
    public IKeyValueStore Store => _store;

    /// <summary>Music volume, 0 to 100.</summary>
    public int MusicVolume
    {
        get => Read(MusicVolumeKey);
        set => Write(MusicVolumeKey, value);
    }

    /// <summary>Volume of the sound effects, 0 to 100.</summary>
    public int EffectsVolume
    {
        get => Read(EffectsVolumeKey);
        set => Write(EffectsVolumeKey, value);
    }

    /// <summary>Whether the sound is muted (this run's override, else the stored choice).</summary>
    public bool Muted
    {
        get => _muteForRun ?? Read(MuteKey) != 0;
        set
        {
            _muteForRun = null;
            Write(MuteKey, value ? 1 : 0, force: true);
        }
    }

    /// <summary>Whether the game runs full screen (this run's override, else the stored choice).</summary>
    public bool Fullscreen
    {
        get => _fullscreenForRun ?? Read(FullscreenKey) != 0;
        set
        {
            _fullscreenForRun = null;
            Write(FullscreenKey, value ? 1 : 0, force: true);
        }
    }

    /// <summary>The chosen language, or null to follow the system's.</summary>
    public CultureInfo? LanguageChoice
    {
        get => Read(LanguageKey) switch
        {
            1 => Language.English,
            2 => Language.Chinese,
            _ => null,
        };
        set
        {
            _languageForRun = false;
            var code = value is null ? 0 : Equals(Language.DefaultFor(value), Language.Chinese) ? 2 : 1;
            Write(LanguageKey, code, force: true);
        }
    }

    /// <summary>Whether the language was given for this run (the command line), so the stored choice is not applied.</summary>
    public bool LanguageGivenForRun => _languageForRun;

    /// <summary>No screen-wide rays, short bounces.</summary>
    public bool ReduceMotion
    {
        get => Read(ReduceMotionKey) != 0;
        set => Write(ReduceMotionKey, value ? 1 : 0);
    }

    /// <summary>Whether a level pauses when the window loses focus.</summary>
    public bool PauseOnFocusLoss
    {
        get => Read(PauseOnFocusLossKey) != 0;
        set => Write(PauseOnFocusLossKey, value ? 1 : 0);
    }

    /// <summary>Overrides for this run only (null leaves an option as stored). Nothing is written.</summary>
    public void OverrideForRun(bool? mute = null, bool? fullscreen = null, bool language = false)
    {
        if (mute is not null) _muteForRun = mute;
        if (fullscreen is not null) _fullscreenForRun = fullscreen;
        if (language) _languageForRun = true;
        Changed?.Invoke();
    }

    /// <summary>Sets the device's mute and channel volumes to these options.</summary>
    public void ApplyTo(IAudioDevice audio)
    {
        ArgumentNullException.ThrowIfNull(audio);
        audio.Muted = Muted;
        audio.EffectsVolume = EffectsVolume / (float)MaxVolume;
        audio.MusicVolume = MusicVolume / (float)MaxVolume;
    }

    /// <summary>How much faster bounces and pops play with reduce motion on.</summary>
    public const float ReducedBounceSpeed = 2.5f;

    /// <summary>Bounces and pops kept short while reduce motion is on (for the current runtime).</summary>
    public void ApplyMotion() => StatePlayer.OneShotSpeed = ReduceMotion ? ReducedBounceSpeed : 1f;

    /// <summary>Hands the changes made so far to be saved (the file store saves in the background).</summary>
    public void Save() => _store.Commit();

    /// <summary>Waits until everything changed is saved (at exit).</summary>
    public void Flush() => _store.Flush();

    private int Read(string key)
    {
        var (min, max, fallback) = s_keys[key];
        return _store.HasKey(key) ? Math.Clamp(_store.GetInt(key), min, max) : fallback;
    }

    private void Write(string key, int value, bool force = false)
    {
        var (min, max, _) = s_keys[key];
        value = Math.Clamp(value, min, max);
        if (!force && Read(key) == value && _store.HasKey(key)) return;
        _store.SetInt(key, value);
        _store.Commit();
        Changed?.Invoke();
    }

    /// <summary>Checks a settings file as it is read: each known key is brought into its range, an unknown
    /// key or a value that is no whole number is dropped, one line per key.</summary>
    public static CheckedValues Check(IReadOnlyDictionary<string, StoredValue> read)
    {
        var values = new Dictionary<string, int>(StringComparer.Ordinal);
        var problems = new List<string>();
        foreach (var (key, value) in read)
        {
            if (!s_keys.TryGetValue(key, out var range))
            {
                problems.Add($"Settings value \"{key}\" is not a setting of the game; it was dropped.");
                continue;
            }
            if (double.IsNaN(value.Number))
            {
                problems.Add($"Settings value \"{key}\" = {value.Text} is not a number; it was dropped.");
                continue;
            }
            var n = value.Number;
            var mended = (int)Math.Clamp(Math.Round(n), range.Min, range.Max);
            if (mended != n)
                problems.Add($"Settings value \"{key}\" = {value.Text} is outside {range.Min.ToString(CultureInfo.InvariantCulture)}..{range.Max.ToString(CultureInfo.InvariantCulture)}; it is now {mended.ToString(CultureInfo.InvariantCulture)}.");
            values[key] = mended;
        }
        return new CheckedValues(values, problems);
    }
}
