using System.Diagnostics;
using System.Globalization;
using CounterRush.Content.Scenes;
using CounterRush.Game.Frame;

namespace CounterRush.Desktop.Hosting;

/// <summary>What one frame of the changes benchmark did besides drawing, for the list of worst frames.</summary>
internal struct FrameWork
{
    /// <summary>The scene built this frame (or finished building on a worker), and how long it took.</summary>
    public string? SceneBuilt;
    public int PicturesMade;
    public double PicturesMs;
    public int LabelsMade;
    public double UpdateMs;
    public double DrawMs;
    public bool Resized;
    public bool ArtSwapped;

    public readonly string Describe()
    {
        var parts = new List<string>();
        if (SceneBuilt is not null) parts.Add("built " + SceneBuilt);
        if (PicturesMade > 0) parts.Add(string.Create(CultureInfo.InvariantCulture, $"{PicturesMade} pictures made or read ({PicturesMs:0.0} ms)"));
        if (LabelsMade > 0) parts.Add(string.Create(CultureInfo.InvariantCulture, $"{LabelsMade} labels rasterised"));
        parts.Add(string.Create(CultureInfo.InvariantCulture, $"update {UpdateMs:0.0} ms, draw {DrawMs:0.0} ms"));
        if (Resized) parts.Add("window resized");
        if (ArtSwapped) parts.Add("pictures of the new scale took over");
        return string.Join(", ", parts);
    }
}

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
    public const int WorstShown = 12;
    private static readonly int[] Cycle = [GameScenes.Home, GameScenes.Level, GameScenes.Start];

    private readonly List<(long Frame, double Ms, string Scene, string What)> _frames = [];
    private readonly List<string> _memory = [];
    private long _frame;
    private long _last;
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
    public void FrameEnded(string scene, in FrameWork work)
    {
        var now = Stopwatch.GetTimestamp();
        if (_frame++ > 0) _frames.Add((_frame, Stopwatch.GetElapsedTime(_last, now).TotalMilliseconds, scene, work.Describe()));
        _last = now;
    }

    public IEnumerable<string> Report(int width, int height)
    {
        var ic = CultureInfo.InvariantCulture;
        var sorted = _frames.Select(f => f.Ms).Order().ToArray();
        yield return string.Create(ic,
            $"changes: {_changes} scene changes at {width}x{height} (resized to {SmallWidth}x{SmallHeight} after {ShrinkAt}, back after {GrowAt}), {Stopwatch.GetElapsedTime(processStart).TotalSeconds:0.0} s");
        yield return string.Create(ic,
            $"frames: {sorted.Length} after the first, median {BenchmarkMeter.Percentile(sorted, 0.5):0.00} ms, p99 {BenchmarkMeter.Percentile(sorted, 0.99):0.00} ms, max {sorted.LastOrDefault():0.00} ms, {sorted.Count(ms => ms > 33):0} over 33 ms");
        foreach (var line in _memory) yield return "memory " + line;
        yield return $"slowest {WorstShown} frames:";
        foreach (var f in _frames.OrderByDescending(f => f.Ms).Take(WorstShown))
            yield return string.Create(ic, $"  frame {f.Frame,5}: {f.Ms,7:0.0} ms in {f.Scene}: {f.What}");
    }
}
