using System.Diagnostics;
using System.Globalization;

namespace CounterRush.Desktop.Hosting;

/// <summary>
/// Times the start-up (process start to the first frame on screen) and the frame rate of the frames
/// after it, for --bench; with --frames N the benchmark measures N frames instead of the default.
/// </summary>
public sealed class BenchmarkMeter(long processStart, int frames)
{
    public const int DefaultFrames = 300;
    /// <summary>Moving sprites the benchmark adds to the showcase.</summary>
    public const int Sprites = 500;

    private long _measureStart;

    /// <summary>Milliseconds from the process's start to the end of the first frame (null before it).</summary>
    public double? FirstFrameMs { get; private set; }

    /// <summary>Notes the first frame's end; later calls do nothing. Returns whether this was the first.</summary>
    public bool FirstFrameShown()
    {
        if (FirstFrameMs is not null) return false;
        FirstFrameMs = Stopwatch.GetElapsedTime(processStart).TotalMilliseconds;
        _measureStart = Stopwatch.GetTimestamp();
        return true;
    }

    /// <summary>Whether the measured frames are done after <paramref name="frame"/> frames (the first one is start-up).</summary>
    public bool Done(long frame) => frame >= 1 + frames;

    /// <summary>The one line the benchmark prints.</summary>
    public string Report(long frame, int width, int height)
    {
        var seconds = Stopwatch.GetElapsedTime(_measureStart).TotalSeconds;
        var fps = (frame - 1) / Math.Max(1e-6, seconds);
        return string.Create(CultureInfo.InvariantCulture,
            $"desktop: first frame {FirstFrameMs:0} ms, {fps:0.0} fps at {width}x{height}");
    }
}
