using System.Collections;
using CounterRush.Engine;

namespace CounterRush.Game.Kitchen;

/// <summary>Cooking state of a grill patty or of the fryer. Still cooking while Ready or Waiting.</summary>
public enum StatusCocking
{
    /// <summary>Nothing cooking.</summary>
    Empty = 0,
    /// <summary>Burnt.</summary>
    Fired = 1,
    /// <summary>Done; take it before its ready phase ends.</summary>
    Ready = 2,
    /// <summary>Cooking, not done yet.</summary>
    Waiting = 3,
}

/// <summary>Progress-bar colours of the cooking states (the cash collector's bar uses them too).</summary>
public static class StatusCockingColors
{
    public static readonly Color4 Waiting = new(0f, 1f, 0f, 1f);
    public static readonly Color4 Ready = new(1f, 0.92156863f, 0.015686275f, 1f);
    public static readonly Color4 Other = new(1f, 0f, 0f, 1f);

    /// <summary>Green while cooking, yellow when ready, red for anything else.</summary>
    public static Color4 BarColor(this StatusCocking status) => status switch
    {
        StatusCocking.Waiting => Waiting,
        StatusCocking.Ready => Ready,
        _ => Other,
    };

    /// <summary>Whether the thing is still cooking (ready or waiting).</summary>
    public static bool IsCooking(this StatusCocking status) =>
        status is StatusCocking.Ready or StatusCocking.Waiting;
}

/// <summary>Something that cooks over timed phases with a progress bar: a grill patty or the fryer.</summary>
public interface ICookingTimer
{
    void ShowLoading(StatusCocking Status, bool ShouldShow, float CurrentValue);
    bool isStillCocking();
}

public static class CookingPhases
{
    /// <summary>
    /// One cooking phase as a nested routine: each frame the bar shows the share of the phase gone
    /// by, until the phase is over or the thing stops cooking (taken off, thrown away).
    /// </summary>
    public static IEnumerator Phase(this ICookingTimer timer, StatusCocking status, float seconds)
    {
        return Motion.Over(seconds, t => timer.ShowLoading(status, true, t), keepGoing: timer.isStillCocking);
    }
}
