using System.Collections;
using System.Collections.Concurrent;

namespace CounterRush.Engine;

/// <summary>
/// Handle of a running routine. A routine yields null (resume next frame, after Update),
/// Wait.Seconds(s) (resume in the routine phase once s seconds of game time have passed),
/// Wait.EndOfFrame (resume after drawing), a Routine handle (resume when it has ended) or another
/// IEnumerator (run it to its end as a nested routine, then go on).
///
/// Timing: a routine that yields null in frame N resumes in the routine phase of frame N + 1.
/// Wait.Seconds(s) yielded in frame N resumes in the routine phase of the first later frame whose
/// game time is at least s past frame N's time; each later frame's elapsed time counts, including
/// the frame it resumes in (with steps of 1/60 s, Wait.Seconds(0.5f) resumes 30 frames later).
/// Wait.EndOfFrame resumes in the end-of-frame half of the same frame (the next one when yielded
/// there). When a nested enumerator ends, the routine goes on at once in the same step.
/// </summary>
public sealed class Routine
{
    // The enumerators it runs, outermost first: the outermost in a field of its own, nested ones (rare)
    // above it in an array made when first needed, so starting a routine makes only the handle.
    private IEnumerator? _outer;
    private IEnumerator?[]? _nested;
    internal int _depth;
    internal WaitKind _wait;
    internal long _waitFrame;
    internal double _waitStart;
    internal double _waitStartUnscaled;
    internal float _waitSeconds;
    internal Routine? _waitFor;

    /// <summary>False once it has ended, been stopped, or ended with its component.</summary>
    public bool IsRunning { get; internal set; }
    /// <summary>The component that started it; the routine ends with it.</summary>
    public Component Owner { get; internal set; } = null!;

    internal void Push(IEnumerator e)
    {
        if (_depth > 0)
        {
            _nested ??= new IEnumerator?[2];
            if (_depth - 1 == _nested.Length) Array.Resize(ref _nested, _nested.Length * 2);
            _nested[_depth - 1] = e;
        }
        else _outer = e;
        _depth++;
    }

    /// <summary>The innermost enumerator (the one that runs next).</summary>
    internal IEnumerator Top => (_depth == 1 ? _outer : _nested![_depth - 2])!;

    /// <summary>Takes the innermost enumerator off and hands it back.</summary>
    internal IEnumerator Pop()
    {
        _depth--;
        IEnumerator? e;
        if (_depth == 0) { e = _outer; _outer = null; }
        else { e = _nested![_depth - 1]; _nested[_depth - 1] = null; }
        return e!;
    }

    /// <summary>Ends the routine: it never resumes; finally blocks of its enumerators run.</summary>
    internal void End()
    {
        if (!IsRunning) return;
        IsRunning = false;
        _waitFor = null;
        while (_depth > 0) (Pop() as IDisposable)?.Dispose();
        Owner._routines?.Remove(this);
    }
}

internal enum WaitKind { None, Frame, Seconds, EndOfFrame, Routine }

/// <summary>What a routine yields to wait.</summary>
public static class Wait
{
    // Shared by every runtime in the process (tests run side by side), hence concurrent.
    private static readonly ConcurrentDictionary<float, WaitSeconds> s_cache = new();
    private const int CacheLimit = 4096;

    /// <summary>Resume once the given seconds of game time have passed. Waits of the same length are shared
    /// (they are immutable), so yielding one allocates nothing after its first use.</summary>
    public static WaitSeconds Seconds(float seconds)
    {
        if (s_cache.TryGetValue(seconds, out var wait)) return wait;
        wait = new WaitSeconds(seconds);
        if (s_cache.Count >= CacheLimit || float.IsNaN(seconds)) return wait;
        return s_cache.GetOrAdd(seconds, wait);
    }

    /// <summary>Resume after this frame has been drawn.</summary>
    public static readonly object EndOfFrame = new WaitEndOfFrame();
    /// <summary>Resume in the next frame (same as yielding null).</summary>
    public const object? NextFrame = null;
}

/// <summary>A wait of some seconds of game time; get one from Wait.Seconds.</summary>
public sealed class WaitSeconds(float seconds)
{
    /// <summary>How long to wait; NaN waits a frame.</summary>
    public float Seconds { get; } = seconds;
}

internal sealed class WaitEndOfFrame;

/// <summary>Resumes the routines of one runtime in the frame step's routine and end-of-frame phases.</summary>
internal sealed class RoutineScheduler(Runtime runtime)
{
    /// <summary>Float sums of frame times fall a hair short of round numbers; this much counts as reached.</summary>
    private const double TimeSlack = 1e-6;

    private readonly List<Routine> _routines = [];
    private readonly List<Routine> _endOfFrame = [];
    private readonly HashSet<Type> _warnedKinds = [];
    private static readonly Predicate<Routine> s_ended = static r => !r.IsRunning;

    public int Count => _routines.Count;

    public void Start(Routine handle, IEnumerator enumerator)
    {
        handle.IsRunning = true;
        handle.Push(enumerator);
        _routines.Add(handle);
        Advance(handle);
    }

    /// <summary>Runs the routine until its next wait (or its end).</summary>
    private void Advance(Routine r)
    {
        while (true)
        {
            var e = r.Top;
            bool moved;
            try
            {
                moved = e.MoveNext();
            }
            catch
            {
                r.End();
                throw;
            }
            if (!r.IsRunning) return; // stopped from inside its own step
            if (!moved)
            {
                r.Pop();
                (e as IDisposable)?.Dispose();
                if (r._depth == 0)
                {
                    r.End();
                    return;
                }
                continue;
            }
            switch (e.Current)
            {
                case null:
                    WaitFrame(r);
                    return;
                case WaitSeconds ws:
                    r._wait = WaitKind.Seconds;
                    r._waitFrame = runtime.FrameCount;
                    r._waitStart = runtime.Time;
                    r._waitStartUnscaled = runtime.UnscaledTime;
                    r._waitSeconds = float.IsNaN(ws.Seconds) ? 0 : ws.Seconds;
                    return;
                case WaitEndOfFrame:
                    r._wait = WaitKind.EndOfFrame;
                    _endOfFrame.Add(r);
                    return;
                case Routine other:
                    if (!other.IsRunning || other == r) continue;
                    r._wait = WaitKind.Routine;
                    r._waitFor = other;
                    return;
                case IEnumerator nested:
                    r.Push(nested);
                    continue;
                default:
                    WarnUnknown(e.Current);
                    WaitFrame(r);
                    return;
            }
        }
    }

    /// <summary>Says once per kind of value that a routine yielded something that is no wait, so a slip
    /// such as <c>yield return 0.5f</c> (meant as seconds) does not pass as a silent one-frame wait.</summary>
    private void WarnUnknown(object value)
    {
        var kind = value.GetType();
        if (!_warnedKinds.Add(kind)) return;
        Log.Warning($"A routine yielded a {kind.Name} ({value}), which is no wait the runtime knows; it resumes next frame. " +
                    "Yield null, Wait.Seconds, Wait.EndOfFrame, a Routine or an IEnumerator.");
    }

    private void WaitFrame(Routine r)
    {
        r._wait = WaitKind.Frame;
        r._waitFrame = runtime.FrameCount;
    }

    /// <summary>The routine phase: routines waiting a frame, whose seconds are up, or whose awaited routine ended.</summary>
    public void RunFramePhase()
    {
        var frame = runtime.FrameCount;
        var paused = runtime.IsPaused;
        var count = _routines.Count;
        for (var i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (!r.IsRunning) continue;
            // While paused only the routines of pause-exempt nodes go on, timed by the frames that pass.
            if (paused && !r.Owner.Node.IsPauseExempt) continue;
            switch (r._wait)
            {
                case WaitKind.Frame:
                    if (frame > r._waitFrame) Resume(r);
                    break;
                case WaitKind.Seconds:
                    var waited = paused ? runtime.UnscaledTime - r._waitStartUnscaled : runtime.Time - r._waitStart;
                    if (frame > r._waitFrame && waited + TimeSlack >= r._waitSeconds) Resume(r);
                    break;
                case WaitKind.Routine:
                    if (r._waitFor is not { IsRunning: true }) Resume(r);
                    break;
            }
        }
        Compact();
    }

    /// <summary>The end-of-frame phase: routines that yielded Wait.EndOfFrame before it began.</summary>
    public void RunEndOfFramePhase()
    {
        var count = _endOfFrame.Count;
        var paused = runtime.IsPaused;
        var kept = 0;
        for (var i = 0; i < count; i++)
        {
            var r = _endOfFrame[i];
            if (!r.IsRunning || r._wait != WaitKind.EndOfFrame) continue;
            if (paused && !r.Owner.Node.IsPauseExempt)
            {
                // Held until the end of the first frame that is not paused.
                _endOfFrame[kept++] = r;
                continue;
            }
            Resume(r);
        }
        _endOfFrame.RemoveRange(kept, count - kept);
        Compact();
    }

    private void Resume(Routine r)
    {
        r._wait = WaitKind.None;
        r._waitFor = null;
        Advance(r);
    }

    private void Compact() => _routines.RemoveAll(s_ended);
}
