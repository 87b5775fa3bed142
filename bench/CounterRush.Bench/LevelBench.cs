using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using CounterRush.Content.Scenes;
using CounterRush.Engine;
using CounterRush.Engine.Testing;
using CounterRush.Game.Frame;
using CounterRush.Game.Play;
using CounterRush.Players;

/// <summary>
/// Plays the real level scene headless at a fixed step of 1/60 s, whole levels, with the scripted
/// player that works the whole kitchen (sandwiches, fries, coffee, coins), and builds the draw list
/// every frame as the window would. Prints for each level how much faster than real time it ran (by
/// the clock, and by the processor time the playing thread spent, which a busy machine disturbs less),
/// what the game allocated per frame (and, apart, what the scripted player did while looking), the
/// stars and coins the player earned and how often it pressed, and the update half and the draw
/// list by the clock (µs per frame).
/// With --check, every draw list is also checked against one a new builder makes (slower; for
/// proving the kept list right over whole levels, not for the figures).
/// With --plays N each level is played N times (the same play each time) and a "best" line adds the
/// update half and the draw list taken chunk by chunk (every 256 frames) at the fastest of the plays:
/// on a machine others are loading, that figure moves far less than one play's.
/// Usage: level [--seed N] [--check] [--plays N] [level ...]   (levels 1, 50 and 200 by default)
/// </summary>
public static class LevelBench
{
    private const float Step = 1f / 60f;

    public static int Run(string[] args)
    {
        var seed = 1;
        var plays = 1;
        var levels = new List<int>();
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == "--seed" && i + 1 < args.Length) seed = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--check") s_check = true;
            else if (args[i] == "--plays" && i + 1 < args.Length && int.TryParse(args[++i], NumberStyles.Integer, CultureInfo.InvariantCulture, out plays) && plays > 0) { }
            else if (int.TryParse(args[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out var level) && level > 0) levels.Add(level);
            else
            {
                Console.Error.WriteLine("usage: level [--seed N] [--check] [--plays N] [level ...]");
                return 2;
            }
        }
        if (levels.Count == 0) levels.AddRange([1, 50, 200]);

        // The game's diagnostic lines are not part of the figures; warnings are reported below.
        Log.RemoveSink(Log.Console);

        // Warm up: make every clip and picture, and play for a couple of seconds so that the
        // runtime has compiled the frame step's hot code in its optimised form before anything is
        // timed (the figures are meant to show the steady state, not the compiler).
        var warmUp = Stopwatch.StartNew();
        for (var round = 1; warmUp.Elapsed.TotalSeconds < 2.5; round++) Play(10, seed + round);

        foreach (var level in levels)
        {
            long[]? bestUpdate = null, bestDraw = null;
            var frames = 0;
            for (var play = 0; play < plays; play++)
            {
                var r = Play(level, seed);
                if (r.Warnings > 0) Console.Error.WriteLine($"level {level}: {r.Warnings} warnings logged");
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"level {level}: {r.Factor:0}x real time ({r.ProcessorFactor:0}x by processor time, {r.ProcessorMicrosPerFrame:0.00} µs/frame), {r.BytesPerFrame:0.0} B/frame (player {r.PlayerBytesPerFrame:0.0} B/frame more), {r.Stars} stars, {r.Coins} coins, {r.Presses} presses, {r.Commands:0} draw commands/frame, update {r.UpdateMicrosPerFrame:0.00} µs/frame, draw list {r.DrawMicrosPerFrame:0.00} µs/frame by the clock ({r.WholeShare:P1} of lists written whole)"));
                frames = r.Frames;
                Lower(ref bestUpdate, r.UpdateChunks);
                Lower(ref bestDraw, r.DrawChunks);
            }
            if (plays > 1)
            {
                double Micros(long[] chunks) => chunks.Sum() * 1e6 / Stopwatch.Frequency / frames;
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"level {level} best of {plays}: update {Micros(bestUpdate!):0.00} µs, draw list {Micros(bestDraw!):0.00} µs per frame"));
            }
        }
        return 0;
    }

    /// <summary>Keeps, chunk by chunk, the lower of the times so far and this play's.</summary>
    private static void Lower(ref long[]? best, long[] chunks)
    {
        if (best == null || best.Length != chunks.Length) { best = (long[])chunks.Clone(); return; }
        for (var i = 0; i < best.Length; i++) best[i] = Math.Min(best[i], chunks[i]);
    }

    /// <summary>Frames timed together in the chunks that the best-of-plays figure is taken from.</summary>
    private const int ChunkFrames = 256;

    // One draw list for every level played, as the window keeps one for the whole run: grown once to
    // the busiest frame's size, it allocates nothing after.
    private static readonly DrawList s_list = new();
    private static bool s_check;

    private readonly record struct Result(double Factor, double ProcessorFactor, double ProcessorMicrosPerFrame, double BytesPerFrame, double PlayerBytesPerFrame, int Stars, int Coins, int Presses, double Commands, int Warnings, double DrawMicrosPerFrame, double WholeShare,
        double UpdateMicrosPerFrame, long[] UpdateChunks, long[] DrawChunks, int Frames);

    private static Result Play(int level, int seed)
    {
        using var game = new HeadlessGame(seed) { Step = Step, ChecksDrawLists = s_check };
        // The plays are counted, not kept: the record is for tests and grows with every sound.
        game.Audio.RecordPlays = false;
        GameScenes.Register(game.Runtime);
        game.Store.SetInt(SavedProgress.SelectedLevel, level);
        game.Store.SetInt(SavedProgress.SecondsTarget, SavedProgress.SecondsFor(level));
        // The kitchen player knows the kitchen: level 1 without its tutorial.
        game.Store.SetInt(SavedProgress.TutorialDone, 1);
        game.Load(GameScenes.Level);

        var player = new KitchenAutoPlayer(game.Runtime);
        var income = UI_IncomeShow.Instance!;
        var finish = game.Find("Level/FinishPanel")!;
        var homeButton = game.Find("Level/FinishPanel/Card/Home")!;
        var earning = game.Find("Level/FinishPanel/Card/EarningCoins")!.GetComponent<Label>()!;
        var seconds = SavedProgress.SecondsFor(level);
        var maxFrames = (int)((seconds + 10) / Step);
        var list = s_list;
        game.Runtime.BuildDrawList(list);

        var coins = -1;
        var frames = 0;
        long drawTicks = 0, updateTicks = 0;
        var updateChunks = new long[maxFrames / ChunkFrames + 1];
        var drawChunks = new long[updateChunks.Length];
        var runsBefore = game.Runtime.DrawListRuns;
        long commands = 0;
        long playerBytes = 0;
        var processorBefore = ThreadProcessorSeconds();
        var clock = Stopwatch.StartNew();
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        while (frames < maxFrames)
        {
            var beforePlayer = GC.GetAllocatedBytesForCurrentThread();
            player.Act();
            playerBytes += GC.GetAllocatedBytesForCurrentThread() - beforePlayer;
            var updateStart = Stopwatch.GetTimestamp();
            game.Runtime.StepUpdate(Step);
            var drawStart = Stopwatch.GetTimestamp();
            game.Runtime.BuildDrawList(list);
            var drawEnd = Stopwatch.GetTimestamp();
            updateTicks += drawStart - updateStart;
            drawTicks += drawEnd - drawStart;
            updateChunks[frames / ChunkFrames] += drawStart - updateStart;
            drawChunks[frames / ChunkFrames] += drawEnd - drawStart;
            game.Runtime.StepEndOfFrame();
            commands += list.Commands.Count;
            frames++;
            // The finish panel first shows the level's own total (before it is multiplied by the stars).
            if (coins < 0 && finish.ActiveSelf) coins = int.Parse(earning.Text, CultureInfo.InvariantCulture);
            // The level is over once the finish panel has shown its buttons.
            if (homeButton.ActiveInHierarchy) break;
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        clock.Stop();
        var processor = ThreadProcessorSeconds() - processorBefore;
        var runs = game.Runtime.DrawListRuns;
        var whole = runs.Whole - runsBefore.Whole;
        var rewritten = runs.Rewritten - runsBefore.Rewritten;

        var gameSeconds = frames * (double)Step;
        return new Result(gameSeconds / clock.Elapsed.TotalSeconds, gameSeconds / processor, processor * 1e6 / frames, (allocated - playerBytes) / (double)frames, playerBytes / (double)frames, income.startNum, coins,
            player.Presses, commands / (double)frames, game.Log.Warnings.Count(),
            drawTicks * 1e6 / Stopwatch.Frequency / frames, whole + rewritten == 0 ? 0 : whole / (double)(whole + rewritten),
            updateTicks * 1e6 / Stopwatch.Frequency / frames, updateChunks, drawChunks, frames);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    /// <summary>Processor seconds this thread has run (Linux); elsewhere the whole process's.</summary>
    private static double ThreadProcessorSeconds()
    {
        const int ThreadClock = 3; // CLOCK_THREAD_CPUTIME_ID
        if (OperatingSystem.IsLinux() && ClockGetTime(ThreadClock, out var t) == 0) return t.Seconds + t.Nanoseconds * 1e-9;
        return Process.GetCurrentProcess().TotalProcessorTime.TotalSeconds;
    }
}
