using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using CounterRush.Content.Scenes;
using CounterRush.Engine;
using CounterRush.Engine.Testing;
using CounterRush.Game.Frame;
using CounterRush.Players;

/// <summary>
/// Long runs of the real scenes, headless and at a fixed step (much faster than real time), that
/// look for what only shows over time: exceptions, warnings, and things that pile up.
///
///  - Random play: presses at 20 a second on random points and on random live buttons of whatever
///    scene is loaded, so play hops between the start, home and level scenes by their own buttons
///    (and, where it stays a long while in one, by a scene change of its own). Counts the nodes and
///    routines on every frame.
///  - Levels in a row: the kitchen player plays levels one after the other; after each, back at home,
///    the nodes, routines, event listeners and managed memory are measured against the first visit.
///
/// Usage: soak [--minutes M] [--levels N] [--step S] [--seed N]   (defaults: 60 minutes of random
/// play, levels 1 to 50 at 1/60 s). The tests run shorter versions of both.
/// </summary>
public static class Soak
{
    /// <summary>Warnings the game writes by design while it is pressed at random: a tray item taken
    /// while it was still landing.</summary>
    public static readonly IReadOnlyList<string> ExpectedWarnings = ["IndexInChild 超出了有效范围"];

    /// <summary>One press every three frames of 1/60 s.</summary>
    public const float PressSeconds = 1f / 20f;

    /// <summary>What a random-play run saw in one scene: the node count at each load, the most nodes and routines at any frame.</summary>
    public sealed class SceneCounts
    {
        public List<int> NodesAtLoad { get; } = [];
        public int MostNodes { get; set; }
        public int MostRoutines { get; set; }
    }

    /// <summary>What a random-play run saw.</summary>
    public sealed record RandomPlay(double GameSeconds, int Presses, int SceneChanges, IReadOnlyDictionary<string, SceneCounts> Scenes,
        IReadOnlyList<string> Warnings);

    /// <summary>The counts at home after one level.</summary>
    public sealed record AtHome(int Level, int Stars, int Nodes, int Routines, int Listeners, long ManagedBytes);

    public static int Run(string[] args)
    {
        var minutes = 60.0;
        var levels = 50;
        var step = 1f / 60f;
        var seed = 1;
        for (var i = 0; i < args.Length; i++)
        {
            var ok = i + 1 < args.Length;
            if (ok && args[i] == "--minutes") ok = double.TryParse(args[++i], NumberStyles.Float, CultureInfo.InvariantCulture, out minutes) && minutes >= 0;
            else if (ok && args[i] == "--levels") ok = int.TryParse(args[++i], NumberStyles.None, CultureInfo.InvariantCulture, out levels);
            else if (ok && args[i] == "--step") ok = float.TryParse(args[++i], NumberStyles.Float, CultureInfo.InvariantCulture, out step) && step is > 0 and <= Runtime.MaxDeltaTime;
            else if (ok && args[i] == "--seed") ok = int.TryParse(args[++i], NumberStyles.Integer, CultureInfo.InvariantCulture, out seed);
            else ok = false;
            if (!ok)
            {
                Console.Error.WriteLine("usage: soak [--minutes M] [--levels N] [--step S] [--seed N]");
                return 2;
            }
        }
        Log.RemoveSink(Log.Console);

        var failed = false;
        if (minutes > 0)
        {
            var clock = Stopwatch.StartNew();
            var r = PlayRandomly(seed, minutes * 60);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"random play: {r.GameSeconds / 60:0.0} min of game time in {clock.Elapsed.TotalSeconds:0.0} s, {r.Presses} presses, "
                + $"{r.SceneChanges} scene changes, {r.Warnings.Count} warnings"));
            foreach (var (name, c) in r.Scenes)
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  {name}: {c.NodesAtLoad.Count} visits, {c.NodesAtLoad.Min()}..{c.NodesAtLoad.Max()} nodes at load, at most {c.MostNodes} nodes and {c.MostRoutines} routines"));
            foreach (var w in r.Warnings.Distinct()) Console.WriteLine("  warning: " + w);
            failed |= r.Warnings.Any(w => !ExpectedWarnings.Contains(w));
        }
        if (levels > 0)
        {
            var clock = Stopwatch.StartNew();
            var (homes, warnings) = PlayLevels(seed, Enumerable.Range(1, levels).ToArray(), step, h =>
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"level {h.Level}: {h.Stars} stars; at home {h.Nodes} nodes, {h.Routines} routines, {h.Listeners} listeners, {h.ManagedBytes / 1024.0:0} KiB managed")));
            foreach (var w in warnings.Distinct()) Console.WriteLine("  warning: " + w);
            failed |= warnings.Count > 0;
            var first = homes[0];
            var last = homes[^1];
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"levels in a row: {homes.Count} in {clock.Elapsed.TotalSeconds:0.0} s; managed memory at home {first.ManagedBytes / 1024.0:0} KiB after the first, "
                + $"{last.ManagedBytes / 1024.0:0} KiB after the last, at most {homes.Max(h => h.ManagedBytes) / 1024.0:0} KiB"));
            failed |= homes.Any(h => h.Nodes != first.Nodes || h.Routines != first.Routines || h.Listeners != first.Listeners);
        }
        return failed ? 1 : 0;
    }

    // ---- random play ----

    /// <summary>Presses at random, 20 times a second of game time, for the given game seconds.</summary>
    public static RandomPlay PlayRandomly(int seed, double gameSeconds, float step = 1f / 60f)
    {
        using var game = NewGame(seed, step);
        var random = new Random(seed);
        game.Load(GameScenes.Start);
        var scenes = new Dictionary<string, SceneCounts>(StringComparer.Ordinal);
        var scene = game.Scene;
        var counts = Loaded(scenes, game);
        var presses = 0;
        var changes = 0;
        var nextPress = 0.0;
        var sceneSince = 0.0;
        while (game.Runtime.Time < gameSeconds)
        {
            var now = game.Runtime.Time;
            if (now >= nextPress)
            {
                nextPress += PressSeconds;
                presses++;
                PressSomething(game, random);
            }
            // A scene the presses do not leave for a while is left by a scene change of the run's own,
            // most often into a level (random presses rarely find the way through the level panel).
            if (now - sceneSince > StaySeconds && game.Runtime.PendingSceneLoad is null) HopSomewhere(game, random);
            game.Frame();
            if (!ReferenceEquals(scene, game.Scene))
            {
                scene = game.Scene;
                sceneSince = game.Runtime.Time;
                changes++;
                counts = Loaded(scenes, game);
            }
            counts.MostNodes = Math.Max(counts.MostNodes, CountNodes(game.Runtime));
            counts.MostRoutines = Math.Max(counts.MostRoutines, game.Runtime.RoutineCount);
        }
        return new RandomPlay(game.Runtime.Time, presses, changes, scenes, [.. game.Log.Warnings]);
    }

    private static SceneCounts Loaded(Dictionary<string, SceneCounts> scenes, HeadlessGame game)
    {
        if (!scenes.TryGetValue(game.Scene.Name, out var counts)) scenes[game.Scene.Name] = counts = new SceneCounts();
        counts.NodesAtLoad.Add(CountNodes(game.Runtime));
        return counts;
    }

    /// <summary>The longest the random play stays in one scene.</summary>
    public const double StaySeconds = 45;

    private static void HopSomewhere(HeadlessGame game, Random random)
    {
        var roll = random.Next(10);
        if (roll < 5)
        {
            var level = random.Next(1, 41);
            SavedProgress.ChooseLevel(level, SavedProgress.SecondsFor(level));
            game.Runtime.LoadScene(GameScenes.Level);
        }
        else game.Runtime.LoadScene(roll < 8 ? GameScenes.Home : GameScenes.Start);
    }

    /// <summary>Half the presses land anywhere on the canvas, half on a live button (a hit area that is shown).</summary>
    private static void PressSomething(HeadlessGame game, Random random)
    {
        if (random.Next(2) == 0)
        {
            game.TapAt(new Vector2(random.NextSingle() * 1920 - 960, random.NextSingle() * 1080 - 540));
            return;
        }
        var live = game.Scene.FindObjectsOfType<HitArea>(false);
        if (live.Count == 0) return;
        game.Tap(live[random.Next(live.Count)].Node);
        // Now and then the wheel turns too (the level map scrolls with it).
        if (random.Next(20) == 0) game.Runtime.Input.QueueWheel(random.Next(-3, 4));
    }

    // ---- levels in a row ----

    /// <summary>
    /// Plays the levels one after the other with the kitchen player, each chosen on the home scene and
    /// played to its finish, then back home; reports the counts at home after each level.
    /// </summary>
    public static (IReadOnlyList<AtHome> Homes, IReadOnlyList<string> Warnings) PlayLevels(int seed, int[] levels, float step, Action<AtHome>? each = null)
    {
        using var game = NewGame(seed, step);
        // Every level of the run is open, and the player has had the tutorial.
        game.Store.SetInt(SavedProgress.CurrentLevel, levels.Max());
        game.Store.SetInt(SavedProgress.TutorialDone, 1);
        game.Load(GameScenes.Home);
        game.Frame();
        var homes = new List<AtHome>();
        var warnings = new List<string>();
        foreach (var level in levels)
        {
            SavedProgress.ChooseLevel(level, SavedProgress.SecondsFor(level));
            game.Runtime.LoadScene(GameScenes.Level);
            game.Frame();
            var player = new KitchenAutoPlayer(game.Runtime);
            var home = game.Find("Level/FinishPanel/Card/Home") ?? throw new InvalidOperationException("no home button");
            var frames = (int)((SavedProgress.SecondsFor(level) + 15) / step);
            for (var i = 0; i < frames && !home.ActiveInHierarchy; i++)
            {
                player.Act();
                game.Frame();
            }
            if (!home.ActiveInHierarchy) throw new InvalidOperationException($"level {level} did not finish");
            game.Tap(home);
            game.Frame();
            game.Frame();
            if (game.Scene.BuildIndex != GameScenes.Home) throw new InvalidOperationException($"level {level}: the home button did not lead home");
            // Let the home scene settle (its first frames start routines and notices).
            game.Seconds(2);
            // What the harness itself keeps (log lines, the record of sounds played) is let go.
            warnings.AddRange(game.Log.Warnings);
            game.Log.Clear();
            game.Audio.Plays.Clear();
            var atHome = new AtHome(level, game.Store.GetInt(SavedProgress.LevelStars(level)), CountNodes(game.Runtime),
                game.Runtime.RoutineCount, EventCenter1.Instance.ListenerCount, ManagedBytes());
            homes.Add(atHome);
            each?.Invoke(atHome);
        }
        return (homes, warnings);
    }

    /// <summary>Live managed memory after a full collection.</summary>
    public static long ManagedBytes()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    // ---- shared ----

    private static HeadlessGame NewGame(int seed, float step)
    {
        var game = new HeadlessGame(seed) { Step = step, ChecksDrawLists = false };
        GameScenes.Register(game.Runtime);
        return game;
    }

    /// <summary>Every node of the loaded scene and of the surviving set.</summary>
    public static int CountNodes(Runtime runtime)
    {
        var count = 0;
        foreach (var root in runtime.Scene.RootNodes) count += Count(root);
        foreach (var root in runtime.PersistentNodes) count += Count(root);
        return count;
    }

    private static int Count(Node node)
    {
        var n = 1;
        for (var i = 0; i < node.ChildCount; i++) n += Count(node.GetChild(i));
        return n;
    }
}
