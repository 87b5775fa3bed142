using System.Diagnostics;
using System.Globalization;
using CounterRush.Content.Scenes;
using CounterRush.Game.Frame;

namespace CounterRush.Desktop.Hosting;

/// <summary>
/// --bench-scene changes: the game goes round its scenes (home, level, start, ...) a fixed number of
/// times, holding each for a while, with a window resize to a smaller size and back on the way. It
/// prints resident memory every ten changes (so growth shows), and the slowest frames after the first
/// with what each one did.
/// </summary>
internal sealed class ChangesBench(long processStart)
{
    public const int Changes = 50;
    public const int HoldFrames = 45;
    /// <summary>The scene change after which the window shrinks, and the one after which it grows back.</summary>
    public const int ShrinkAt = 10, GrowAt = 20;
    public const int SmallWidth = 1280, SmallHeight = 720;
    private static readonly int[] Cycle = [GameScenes.Home, GameScenes.Level, GameScenes.Start];

    private readonly FrameLog _frames = new();
    private readonly List<string> _memory = [];
    private int _changes;
    private int _held;
    private (int Width, int Height)? _full;

    public bool Done { get; private set; }

    /// <summary>Before a frame's update: what the player's side asks for this frame (a scene to load, a
    /// window size), given the window's size now.</summary>
    public (int? Scene, (int Width, int Height)? Resize) Act(int width, int height)
    {
        _full ??= (width, height);
        if (++_held < HoldFrames || Done) return (null, null);
        _held = 0;
        if (_changes % 10 == 0) NoteMemory();
        if (_changes == Changes)
        {
            Done = true;
            return (null, null);
        }
        var next = Cycle[_changes % Cycle.Length];
        _changes++;
        if (next == GameScenes.Level) SavedProgress.ChooseLevel(CommandLine.BenchLevel, SavedProgress.SecondsFor(CommandLine.BenchLevel));
        (int, int)? resize = _changes == ShrinkAt ? (SmallWidth, SmallHeight) : _changes == GrowAt ? _full : null;
        return (next, resize);
    }

    private void NoteMemory()
    {
        var process = Process.GetCurrentProcess();
        var gc = GC.GetGCMemoryInfo();
        _memory.Add(string.Create(CultureInfo.InvariantCulture,
            $"after {_changes,2} changes: {process.WorkingSet64 / 1048576.0:0} MB resident, managed heap {gc.HeapSizeBytes / 1048576.0:0} MB"));
    }

    /// <summary>A frame is on screen.</summary>
    public void FrameEnded(string scene, in FrameWork work) => _frames.FrameEnded(scene, work);

    /// <summary>The number the slowest-frame list gives the coming frame.</summary>
    public long NextFrame => _frames.Count + 1;

    public IEnumerable<string> Report(int width, int height)
    {
        var ic = CultureInfo.InvariantCulture;
        var sorted = _frames.SortedMs();
        yield return string.Create(ic,
            $"changes: {_changes} scene changes at {width}x{height} (resized to {SmallWidth}x{SmallHeight} after {ShrinkAt}, back after {GrowAt}), {Stopwatch.GetElapsedTime(processStart).TotalSeconds:0.0} s");
        yield return string.Create(ic,
            $"frames: {sorted.Length} after the first, median {BenchmarkMeter.Percentile(sorted, 0.5):0.00} ms, p99 {BenchmarkMeter.Percentile(sorted, 0.99):0.00} ms, max {sorted.LastOrDefault():0.00} ms, {sorted.Count(ms => ms > 33):0} over 33 ms");
        foreach (var line in _memory) yield return "memory " + line;
        foreach (var line in _frames.Report($"slowest {FrameLog.WorstShown} frames")) yield return line;
    }
}
