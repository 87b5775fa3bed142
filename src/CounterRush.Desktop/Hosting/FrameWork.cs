using System.Diagnostics;
using System.Globalization;

namespace CounterRush.Desktop.Hosting;

/// <summary>What one frame did besides drawing, for the benchmarks' lists of slowest frames.</summary>
internal struct FrameWork
{
    /// <summary>The scene built this frame (or finished building on a worker), and how long it took.</summary>
    public string? SceneBuilt;
    /// <summary>Why the frame showed the old frame again (or the plain colour), when it did.</summary>
    public string? HeldFor;
    /// <summary>The frame showed the plain colour of start-up (nothing of the game yet).</summary>
    public bool Plain;
    public double HeldMs;
    public int PicturesMade;
    public double PicturesMs;
    public int LabelsMade;
    public double LabelsMs;
    public double UpdateMs;
    public double DrawMs;
    /// <summary>Handing the frame to the window (where the software renderer finishes the frame's drawing).</summary>
    public double PresentMs;
    /// <summary>Between the end of the last frame and the start of this one's drawing (the framework's
    /// own loop and window events).</summary>
    public double OutsideMs;
    public bool Resized;
    public bool ArtSwapped;
    /// <summary>Collections that ran during the frame (any thread) and how long they stopped the game.</summary>
    public int Collections;
    /// <summary>Of them, full collections.</summary>
    public int FullCollections;
    public double CollectionMs;
    /// <summary>Methods compiled on the main thread during the frame, and the time it took.</summary>
    public int Compiled;
    public double CompileMs;
    /// <summary>Textures made on the graphics card during the frame (atlas pages, large pictures).</summary>
    public int Textures;
    public double TexturesMs;

    public readonly string Describe()
    {
        var ic = CultureInfo.InvariantCulture;
        var parts = new List<string>();
        if (SceneBuilt is not null) parts.Add("built " + SceneBuilt);
        if (HeldFor is not null) parts.Add(string.Create(ic, $"{(Plain ? "plain colour" : "held")} ({HeldFor}; redraw {HeldMs:0.0} ms)"));
        if (PicturesMade > 0) parts.Add(string.Create(ic, $"{PicturesMade} pictures made or read ({PicturesMs:0.0} ms)"));
        if (LabelsMade > 0) parts.Add(string.Create(ic, $"{LabelsMade} labels rasterised ({LabelsMs:0.0} ms)"));
        parts.Add(string.Create(ic, $"update {UpdateMs:0.0} ms, draw {DrawMs:0.0} ms, present {PresentMs:0.0} ms, outside {OutsideMs:0.0} ms"));
        if (Compiled > 0) parts.Add(string.Create(ic, $"{Compiled} methods compiled ({CompileMs:0.0} ms)"));
        if (Collections > 0) parts.Add(string.Create(ic, $"{Collections} collections, {FullCollections} full ({CollectionMs:0.0} ms paused)"));
        if (Textures > 0) parts.Add(string.Create(ic, $"{Textures} textures made ({TexturesMs:0.0} ms)"));
        if (Resized) parts.Add("window resized");
        if (ArtSwapped) parts.Add("pictures of the new scale took over");
        return string.Join(", ", parts);
    }

    /// <summary>The counters a frame's compile and collection figures are taken against.</summary>
    public readonly record struct Counters(int Collections, int FullCollections, TimeSpan CollectionPause, long Compiled, TimeSpan CompileTime, int Textures, double TexturesMs)
    {
        public static Counters Now() => new(
            GC.CollectionCount(0), GC.CollectionCount(2), GC.GetTotalPauseDuration(),
            System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true),
            System.Runtime.JitInfo.GetCompilationTime(currentThread: true),
            Graphics.Atlas.TexturesMade.Count, Graphics.Atlas.TexturesMade.Ms);
    }

    /// <summary>Fills in what ran since <paramref name="start"/>.</summary>
    public void Since(in Counters start)
    {
        var now = Counters.Now();
        Collections = now.Collections - start.Collections;
        FullCollections = now.FullCollections - start.FullCollections;
        CollectionMs = (now.CollectionPause - start.CollectionPause).TotalMilliseconds;
        Compiled = (int)(now.Compiled - start.Compiled);
        CompileMs = (now.CompileTime - start.CompileTime).TotalMilliseconds;
        Textures = now.Textures - start.Textures;
        TexturesMs = now.TexturesMs - start.TexturesMs;
    }
}

/// <summary>The frames of a run from the first one shown on: how long each took (end to end of
/// presenting) and what it did, for a count of the slow ones and a list of the slowest.</summary>
internal sealed class FrameLog
{
    /// <summary>A frame slower than this is a hitch a player notices.</summary>
    public const double SlowMs = 33;
    public const int WorstShown = 12;

    private readonly List<(long Frame, double Ms, string Scene, string What, bool Plain)> _frames = [];
    private (int Methods, double Ms) _compiled;
    private (int Count, double Ms, int MostInAFrame) _textures;
    private long _frame;
    private long _last;

    /// <summary>A frame is on screen (the first only starts the clock). Frames left out (a benchmark's
    /// peer loops) still count in the numbering.</summary>
    public void FrameEnded(string scene, in FrameWork work, bool keep = true)
    {
        var now = Stopwatch.GetTimestamp();
        if (_frame++ > 0 && keep)
        {
            _frames.Add((_frame, Stopwatch.GetElapsedTime(_last, now).TotalMilliseconds, scene, work.Describe(), work.Plain));
            _compiled = (_compiled.Methods + work.Compiled, _compiled.Ms + work.CompileMs);
            _textures = (_textures.Count + work.Textures, _textures.Ms + work.TexturesMs, Math.Max(_textures.MostInAFrame, work.Textures));
        }
        _last = now;
    }

    /// <summary>Frames ended so far, the first and any left out included.</summary>
    public long Count => _frame;

    public double[] SortedMs() => _frames.Select(f => f.Ms).Order().ToArray();

    public IEnumerable<string> Report(string what)
    {
        var ic = CultureInfo.InvariantCulture;
        var slow = _frames.Where(f => f.Ms > SlowMs).ToArray();
        yield return string.Create(ic,
            $"{what}: {_frames.Count} frames after the first, {slow.Length} over {SlowMs:0} ms ({slow.Count(f => f.Plain)} of them showing the plain colour of start-up)");
        // Counts that the machine's load hardly moves: what the main thread had to do at all.
        yield return string.Create(ic,
            $"  in those frames the main thread compiled {_compiled.Methods} methods ({_compiled.Ms:0} ms) and made {_textures.Count} textures ({_textures.Ms:0} ms, at most {_textures.MostInAFrame} in a frame); the loader thread made the storage of {Graphics.TextureLoader.Made.Count} in the run ({Graphics.TextureLoader.Made.Ms:0} ms)");
        foreach (var f in _frames.OrderByDescending(f => f.Ms).Take(WorstShown))
            yield return string.Create(ic, $"  frame {f.Frame,5}: {f.Ms,7:0.0} ms in {f.Scene}: {f.What}");
    }
}
