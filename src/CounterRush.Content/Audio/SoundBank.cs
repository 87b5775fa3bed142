using CounterRush.Engine;
using CounterRush.Game.Frame;

namespace CounterRush.Content.Audio;

/// <summary>
/// Every sound and tune of the game, synthesised in code. A clip can be handed out at once: its
/// samples are made the first time they are used (thread-safe, once), or before that by
/// <see cref="StartPreload"/> on background threads, and they are the same on every run. Clips are
/// named after their sound name, so a recorded play names what was heard.
/// </summary>
public static class SoundBank
{
    private sealed record Design(Func<float[]> Make, float Peak, bool Loop);

    /// <summary>The kitchen's sound table: each (group, name) pair and whether it loops.</summary>
    public static IReadOnlyList<(StationSound Sound, bool Loop)> KitchenSounds { get; } =
    [
        (StationSounds.StrartFrute, false),
        (StationSounds.FruteCocking, true),
        (StationSounds.FruteReady, false),
        (StationSounds.PaperFruteCop, false),
        (StationSounds.PaperFrute, false),
        (StationSounds.Bird, false),
        (StationSounds.Chef, false),
        (StationSounds.Coffe, false),
        (StationSounds.Movechef, false),
        (StationSounds.SpawnBeef, false),
        (StationSounds.Cocking, true),
        (StationSounds.MoveBeef, false),
        (StationSounds.Mayonez, false),
        (StationSounds.Trash, false),
    ];

    private static readonly Dictionary<string, Design> Designs = new(StringComparer.Ordinal)
    {
        // kitchen
        [StationSounds.StrartFrute.Name] = new(Effects.StrartFrute, 0.7f, false),
        [StationSounds.FruteCocking.Name] = new(Effects.FruteCocking, 0.34f, true),
        [StationSounds.FruteReady.Name] = new(Effects.FruteReady, 0.65f, false),
        [StationSounds.PaperFruteCop.Name] = new(Effects.PaperFruteCop, 0.6f, false),
        [StationSounds.PaperFrute.Name] = new(Effects.PaperFrute, 0.55f, false),
        [StationSounds.Bird.Name] = new(Effects.Bird, 0.5f, false),
        [StationSounds.Chef.Name] = new(Effects.Chef, 0.6f, false),
        [StationSounds.Coffe.Name] = new(Effects.Coffe, 0.55f, false),
        [StationSounds.Movechef.Name] = new(Effects.Movechef, 0.55f, false),
        [StationSounds.SpawnBeef.Name] = new(Effects.SpawnBeef, 0.65f, false),
        [StationSounds.Cocking.Name] = new(Effects.Cocking, 0.3f, true),
        [StationSounds.MoveBeef.Name] = new(Effects.MoveBeef, 0.6f, false),
        [StationSounds.Mayonez.Name] = new(Effects.Mayonez, 0.65f, false),
        [StationSounds.Trash.Name] = new(Effects.Trash, 0.65f, false),
        // interface and play
        ["click"] = new(Effects.Click, 0.5f, false),
        ["no"] = new(Effects.No, 0.45f, false),
        ["coin_drop"] = new(Effects.CoinDrop, 0.55f, false),
        ["coin_collect"] = new(Effects.CoinCollect, 0.55f, false),
        ["star"] = new(Effects.Star, 0.7f, false),
        ["star_fly"] = new(Effects.StarFly, 0.6f, false),
        ["win"] = new(Effects.Win, 0.85f, false),
        ["lose"] = new(Effects.Lose, 0.65f, false),
        ["cup_fill"] = new(Effects.CupFill, 0.55f, false),
        ["cup_serve"] = new(Effects.CupServe, 0.6f, false),
        ["customer_arrive"] = new(Effects.CustomerArrive, 0.5f, false),
        ["customer_happy"] = new(Effects.CustomerHappy, 0.6f, false),
        ["customer_leave_angry"] = new(Effects.CustomerLeaveAngry, 0.55f, false),
        ["clock_tick"] = new(Effects.ClockTick, 0.5f, false),
        ["time_up"] = new(Effects.TimeUp, 0.5f, false),
        ["panel_open"] = new(Effects.PanelOpen, 0.55f, false),
        ["notice"] = new(Effects.Notice, 0.5f, false),
        ["purchase"] = new(Effects.Purchase, 0.75f, false),
        ["reward"] = new(Effects.Reward, 0.8f, false),
        ["ad_whoosh"] = new(Effects.AdWhoosh, 0.6f, false),
    };

    private static readonly Dictionary<string, AudioClip> Clips =
        Designs.ToDictionary(d => d.Key, d => new AudioClip(d.Key, () => Samples(d.Key)), StringComparer.Ordinal);

    /// <summary>The tunes made at start: the home tune and the level tune as the first levels play it.</summary>
    private static readonly Dictionary<string, AudioClip> FirstTunes = new(StringComparer.Ordinal)
    {
        ["home"] = new("music_home", Songs.Home),
        ["level"] = new("music_level", Songs.Level),
    };

    /// <summary>Every tune: the first ones, then the takes on the level tune for the street's other times
    /// ("level_noon", ...), made when a scene first asks for one.</summary>
    private static readonly Dictionary<string, AudioClip> Tunes = FirstTunes
        .Concat(Songs.TakeNames.Select(take => KeyValuePair.Create("level_" + take, new AudioClip("music_level_" + take, () => Songs.LevelTake(take)))))
        .ToDictionary(StringComparer.Ordinal);

    private static readonly Lazy<Task> Preloading = new(() => Task.Run(Preload));

    /// <summary>Names of every sound effect (kitchen and interface).</summary>
    public static IReadOnlyCollection<string> Names => Designs.Keys;

    /// <summary>Names of the tunes: "home", "level" and the takes on the level tune ("level_noon", ...).</summary>
    public static IReadOnlyCollection<string> MusicNames => Tunes.Keys;

    public static bool Exists(string name) => Designs.ContainsKey(name);

    /// <summary>Whether the sound is made to loop seamlessly.</summary>
    public static bool IsLoop(string name) => Designs.TryGetValue(name, out var d) && d.Loop;

    /// <summary>The sound effect of that name; an unknown name throws.</summary>
    public static AudioClip Get(string name) =>
        Clips.TryGetValue(name, out var clip)
            ? clip
            : throw new KeyNotFoundException($"No sound named '{name}'.");

    /// <summary>
    /// The looping tune of that name; an unknown name throws. Once sounds are made ahead
    /// (<see cref="StartPreload"/>), a tune that is not made yet is started on a background thread
    /// now, so the scene that asks for it hears it as soon as it is ready and no frame waits.
    /// </summary>
    public static AudioClip Music(string name)
    {
        if (!Tunes.TryGetValue(name, out var tune)) throw new KeyNotFoundException($"No tune named '{name}'.");
        if (Preloading.IsValueCreated && !tune.IsReady) _ = Task.Run(tune.Prepare);
        return tune;
    }

    /// <summary>Makes every effect and the first tunes now, in parallel; the long tunes first. The other
    /// takes on the level tune are made when first asked for.</summary>
    public static void Preload() =>
        Parallel.ForEach(FirstTunes.Values.Concat(Clips.Values), new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount / 2) },
            clip => clip.Prepare());

    /// <summary>Starts making every effect and the first tunes on background threads (once; later calls
    /// do nothing), so that no frame has to wait for a sound to be synthesised.</summary>
    public static Task StartPreload() => Preloading.Value;

    /// <summary>Bytes of the samples made so far (effects and tunes), for the benchmarks' memory figures.</summary>
    public static long SampleBytes => AllClips.Where(c => c.HoldsSamples).Sum(c => 4L * c.SampleCount);

    /// <summary>Every effect and every tune.</summary>
    public static IEnumerable<AudioClip> AllClips => Clips.Values.Concat(Tunes.Values);

    /// <summary>Whether every effect and the first tunes are made.</summary>
    public static bool AllReady => FirstTunes.Values.All(c => c.IsReady) && Clips.Values.All(c => c.IsReady);

    /// <summary>
    /// A fresh sound table for the level scene's ChefSounds: one group per TypeSoundMachine in enum
    /// order, the looping entries marked. Clips are shared; the entries are new each call.
    /// </summary>
    public static ChefSoundID[] StationTable() =>
        Enum.GetValues<TypeSoundMachine>()
            .Select(group => new ChefSoundID
            {
                IDMachine = group,
                Sounds = KitchenSounds
                    .Where(s => s.Sound.Group == group)
                    .Select(s => new ChefSoundID.SoundData { nameSound = s.Sound.Name, clip = Get(s.Sound.Name), SupportLoop = s.Loop })
                    .ToList(),
            })
            .ToArray();

    // named shortcuts for the interface sounds
    public static AudioClip Click => Get("click");
    public static AudioClip No => Get("no");
    public static AudioClip CoinDrop => Get("coin_drop");
    public static AudioClip CoinCollect => Get("coin_collect");
    public static AudioClip Star => Get("star");
    public static AudioClip StarFly => Get("star_fly");
    public static AudioClip Win => Get("win");
    public static AudioClip Lose => Get("lose");
    public static AudioClip CupFill => Get("cup_fill");
    public static AudioClip CupServe => Get("cup_serve");
    public static AudioClip CustomerArrive => Get("customer_arrive");
    public static AudioClip CustomerHappy => Get("customer_happy");
    public static AudioClip CustomerLeaveAngry => Get("customer_leave_angry");
    public static AudioClip ClockTick => Get("clock_tick");
    public static AudioClip TimeUp => Get("time_up");
    public static AudioClip PanelOpen => Get("panel_open");
    public static AudioClip Notice => Get("notice");
    public static AudioClip Purchase => Get("purchase");
    public static AudioClip Reward => Get("reward");
    public static AudioClip AdWhoosh => Get("ad_whoosh");

    /// <summary>Makes a tune anew (the cache is in Music).</summary>
    internal static AudioClip MakeMusic(string name) => name switch
    {
        "home" => new AudioClip("music_home", Songs.Home()),
        "level" => new AudioClip("music_level", Songs.Level()),
        _ when name.StartsWith("level_", StringComparison.Ordinal) && Songs.TakeNames.Contains(name["level_".Length..]) =>
            new AudioClip("music_" + name, Songs.LevelTake(name["level_".Length..])),
        _ => throw new KeyNotFoundException($"No tune named '{name}'."),
    };

    /// <summary>Makes a sound effect anew (the cache is in Get): designed, levelled, edges faded.</summary>
    internal static AudioClip Make(string name) => new(name, Samples(name));

    private static float[] Samples(string name)
    {
        var design = Designs[name];
        var x = design.Make();
        if (!design.Loop)
        {
            Synth.Normalize(x, 1);
            Synth.SoftClip(x, 0.7);
            Synth.Fade(x);
        }
        Synth.Normalize(x, design.Peak);
        return x;
    }
}
