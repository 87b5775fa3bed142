namespace CounterRush.Engine;

/// <summary>
/// Handle of a running routine. A routine yields null (resume next frame, after Update),
/// Wait.Seconds(s) (resume in the routine phase once s seconds of game time have passed),
/// Wait.EndOfFrame (resume after drawing), a Routine handle (resume when it has ended) or another
/// IEnumerator (run it to its end as a nested routine, then go on).
/// </summary>
public sealed class Routine
{
    public bool IsRunning { get; internal set; }
    public Component Owner { get; internal set; } = null!;
}

public static class Wait
{
    /// <summary>Resume once the given seconds of game time have passed.</summary>
    public static WaitSeconds Seconds(float seconds) => new(seconds);
    /// <summary>Resume after this frame has been drawn.</summary>
    public static readonly object EndOfFrame = new WaitEndOfFrame();
    /// <summary>Resume in the next frame (same as yielding null).</summary>
    public const object? NextFrame = null;
}

public sealed class WaitSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

internal sealed class WaitEndOfFrame;
