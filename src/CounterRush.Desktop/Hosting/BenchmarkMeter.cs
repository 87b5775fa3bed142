using System.Diagnostics;
using System.Globalization;

namespace CounterRush.Desktop.Hosting;

/// <summary>What a benchmark frame draws.</summary>
public enum BenchPhase
{
    /// <summary>Start-up: artwork (and sounds) still being made in the background; not timed.</summary>
    Settling,
    /// <summary>The game's frames, timed.</summary>
    Game,
    /// <summary>The bare loop of the same window: clear and present, timed.</summary>
    PeerClear,
    /// <summary>The plain framework way to draw the same kind of picture: a full-window backdrop and
    /// the benchmark's 500 sprites from one atlas through the framework's sprite batch, timed.</summary>
    PeerSprites,
    Done,
}

/// <summary>
/// Times --bench and --bench-scene. Start-up is measured on its own: process start to the first
/// frame on screen, and to the moment everything made in the background (artwork, sounds) is in
/// place. Then, after some frames of warm-up, rounds of the game's frames and of the two peer loops
/// are timed in turn (the machine may be shared, so each round's ratio compares frames measured
/// side by side), and the figures are medians over the rounds.
/// </summary>
public sealed class BenchmarkMeter(long processStart, int frames)
{
    public const int DefaultFrames = 300;
    /// <summary>Moving sprites the benchmark adds to the showcase.</summary>
    public const int Sprites = 500;
    public const int Rounds = 3;
    /// <summary>Frames drawn between start-up's end and the first timed frame.</summary>
    public const int WarmUpFrames = 60;
    /// <summary>Start-up that never settles is cut off after this long, and the benchmark says so.</summary>
    public const double SettleLimitSeconds = 30;

    private readonly List<(string What, double Ms)> _marks = [];
    private readonly List<double> _gameMs = [];
    private readonly List<int> _drawCalls = [];
    private readonly List<long> _allocated = [];
    /// <summary>The main thread's time in each timed game frame: the game's update and draw list, the
    /// renderer's draw calls, and the present (the software renderer finishing the frame and its copy
    /// to the window).</summary>
    private readonly List<(double Update, double Draw, double Present)> _mainThread = [];
    private (double Update, double Draw) _pending;
    private readonly double[,] _roundSeconds = new double[Rounds, 3];
    /// <summary>Processor time of the whole process (every thread, the software renderer's included)
    /// per round and phase: the work a frame costs, which a busy machine disturbs less than the clock.</summary>
    private readonly double[,] _roundCpu = new double[Rounds, 3];
    private TimeSpan _cpuAtPhase;
    /// <summary>Every frame of the game from the first on (start-up, warm-up and the timed rounds; not
    /// the peer loops'), for the count of slow frames.</summary>
    private readonly FrameLog _all = new();

    /// <summary>The number the slowest-frame list gives the coming frame.</summary>
    public long NextFrame => _all.Count + 1;
    private long _last;
    private int _round;
    private int _inPhase;
    private int _warm = -1;
    private bool _settleCutOff;

    public BenchPhase Phase { get; private set; } = BenchPhase.Settling;
    /// <summary>Start-up is over and the untimed warm-up frames are being drawn.</summary>
    public bool Warming => Phase == BenchPhase.Settling && _warm >= 0;
    public long ProcessStart => processStart;
    /// <summary>Milliseconds from the process's start to the end of the first frame (null before it).</summary>
    public double? FirstFrameMs { get; private set; }
    /// <summary>Milliseconds from the process's start until start-up's background work was done.</summary>
    public double? ReadyMs { get; private set; }

    /// <summary>Notes a step of start-up (milliseconds from the process's start), for the breakdown.</summary>
    public void Mark(string what)
    {
        if (SceneShownMs is null) _marks.Add((what, Stopwatch.GetElapsedTime(processStart).TotalMilliseconds));
    }

    /// <summary>Milliseconds from the process's start to the first frame that shows the scene (the
    /// frames before show a plain colour while it is made).</summary>
    public double? SceneShownMs { get; private set; }

    /// <summary>Notes the first frame that shows the scene; later calls do nothing.</summary>
    public void SceneShown() => SceneShownMs ??= Stopwatch.GetElapsedTime(processStart).TotalMilliseconds;

    /// <summary>Notes the first frame's end; later calls do nothing. Returns whether this was the first.</summary>
    public bool FirstFrameShown()
    {
        if (FirstFrameMs is not null) return false;
        FirstFrameMs = Stopwatch.GetElapsedTime(processStart).TotalMilliseconds;
        _last = Stopwatch.GetTimestamp();
        return true;
    }

    /// <summary>The main thread's times of the frame about to end (see FrameEnded).</summary>
    public void FrameParts(double updateMs, double drawMs) => _pending = (updateMs, drawMs);

    /// <summary>How long the last present took, for the frame that just ended.</summary>
    public void Presented(double presentMs)
    {
        if (Phase == BenchPhase.Game) _mainThread.Add((_pending.Update, _pending.Draw, presentMs));
    }

    /// <summary>A frame is on screen: ready says whether start-up's background work is done, drawCalls
    /// and allocated (bytes on the main thread) are the frame's own, work what else it did.</summary>
    internal void FrameEnded(bool ready, int drawCalls, long allocated, string scene, in FrameWork work)
    {
        _all.FrameEnded(scene, work, keep: Phase is BenchPhase.Settling or BenchPhase.Game);
        var now = Stopwatch.GetTimestamp();
        var ms = Stopwatch.GetElapsedTime(_last, now).TotalMilliseconds;
        _last = now;
        switch (Phase)
        {
            case BenchPhase.Settling:
                if (_warm < 0)
                {
                    var waited = Stopwatch.GetElapsedTime(processStart).TotalSeconds;
                    if (!ready && waited < SettleLimitSeconds) return;
                    _settleCutOff = !ready;
                    ReadyMs = waited * 1000;
                    _warm = 0;
                }
                if (++_warm >= WarmUpFrames) Next(BenchPhase.Game);
                return;
            case BenchPhase.Game:
                _gameMs.Add(ms);
                _drawCalls.Add(drawCalls);
                _allocated.Add(allocated);
                break;
            case BenchPhase.Done:
                return;
        }
        _roundSeconds[_round, (int)Phase - 1] += ms / 1000;
        if (++_inPhase < frames) return;
        Next(Phase switch
        {
            BenchPhase.Game => BenchPhase.PeerClear,
            BenchPhase.PeerClear => BenchPhase.PeerSprites,
            _ => ++_round < Rounds ? BenchPhase.Game : BenchPhase.Done,
        });
    }

    private void Next(BenchPhase phase)
    {
        var cpu = Process.GetCurrentProcess().TotalProcessorTime;
        if (Phase is BenchPhase.Game or BenchPhase.PeerClear or BenchPhase.PeerSprites)
            _roundCpu[_round - (phase == BenchPhase.Game || phase == BenchPhase.Done ? 1 : 0), (int)Phase - 1] = (cpu - _cpuAtPhase).TotalMilliseconds / frames;
        _cpuAtPhase = cpu;
        Phase = phase;
        _inPhase = 0;
    }

    /// <summary>The figures, one line each (the first line keeps the benchmark's old shape).</summary>
    public IEnumerable<string> Report(string what, int width, int height)
    {
        var fps = new double[Rounds];
        var clearRatio = new double[Rounds];
        var spritesRatio = new double[Rounds];
        var clearFps = new double[Rounds];
        var spritesFps = new double[Rounds];
        for (var r = 0; r < Rounds; r++)
        {
            fps[r] = frames / Math.Max(1e-9, _roundSeconds[r, 0]);
            clearFps[r] = frames / Math.Max(1e-9, _roundSeconds[r, 1]);
            spritesFps[r] = frames / Math.Max(1e-9, _roundSeconds[r, 2]);
            clearRatio[r] = fps[r] / clearFps[r];
            spritesRatio[r] = fps[r] / spritesFps[r];
        }
        var cpu = new double[3][];
        for (var p = 0; p < 3; p++)
        {
            cpu[p] = new double[Rounds];
            for (var r = 0; r < Rounds; r++) cpu[p][r] = _roundCpu[r, p];
        }
        var sorted = _gameMs.Order().ToArray();
        var process = Process.GetCurrentProcess();
        var ic = CultureInfo.InvariantCulture;
        yield return string.Create(ic,
            $"desktop: first frame {FirstFrameMs:0} ms, {Median(fps):0.0} fps at {width}x{height} ({what})");
        yield return string.Create(ic,
            $"start-up: first frame {FirstFrameMs:0} ms, scene shown {SceneShownMs:0} ms, everything ready {ReadyMs:0} ms{(_settleCutOff ? " (cut off: still not ready)" : "")}");
        yield return "start-up steps (ms from process start): " + string.Join(", ", _marks.Select(m => string.Create(ic, $"{m.What} {m.Ms:0}")));
        yield return string.Create(ic,
            $"frames: {sorted.Length} in {Rounds} rounds, median {Percentile(sorted, 0.5):0.00} ms, p99 {Percentile(sorted, 0.99):0.00} ms, max {sorted.LastOrDefault():0.00} ms, {Median(_drawCalls.Select(d => (double)d)):0} draw calls, {Median(_allocated.Select(a => (double)a)):0} B allocated per frame");
        yield return string.Create(ic,
            $"memory: {process.WorkingSet64 / 1048576.0:0} MB resident, peak {process.PeakWorkingSet64 / 1048576.0:0} MB, managed heap {GC.GetGCMemoryInfo().HeapSizeBytes / 1048576.0:0} MB (committed {GC.GetGCMemoryInfo().TotalCommittedBytes / 1048576.0:0} MB)");
        yield return string.Create(ic,
            $"peer: clear-and-present {Median(clearFps):0.0} fps (ratio {Median(clearRatio):0.00}), backdrop and {Sprites} sprites by sprite batch {Median(spritesFps):0.0} fps (ratio {Median(spritesRatio):0.00}); medians of {Rounds} rounds");
        yield return string.Create(ic,
            $"main thread per frame (medians): update and draw list {Median(_mainThread.Select(m => m.Update)):0.00} ms, renderer {Median(_mainThread.Select(m => m.Draw)):0.00} ms, present {Median(_mainThread.Select(m => m.Present)):0.00} ms");
        yield return string.Create(ic,
            $"processor time per frame, all threads: game {Median(cpu[0]):0.00} ms, clear-and-present {Median(cpu[1]):0.00} ms, sprite batch {Median(cpu[2]):0.00} ms");
        foreach (var line in _all.Report("all frames of the game (start-up included)")) yield return line;
    }

    internal static double Median(IEnumerable<double> values) => Percentile(values.Order().ToArray(), 0.5);

    /// <summary>The value at a fraction of a sorted array (nearest rank; 0 when empty).</summary>
    internal static double Percentile(double[] sorted, double fraction)
    {
        if (sorted.Length == 0) return 0;
        var rank = (int)Math.Ceiling(fraction * sorted.Length) - 1;
        return sorted[Math.Clamp(rank, 0, sorted.Length - 1)];
    }
}
