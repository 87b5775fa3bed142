using CounterRush.Engine;

namespace CounterRush.Game.Play;

/// <summary>
/// Holds the level's time: while anything holds it (a tutorial step, a card about a new station),
/// the clock does not count down and waiting customers do not lose patience. Each holder is kept
/// once; a holder that goes away lets go of its hold.
/// </summary>
public static class LevelHold
{
    private static readonly RuntimeLocal<HashSet<object>> s_holders = new(() => []);

    /// <summary>Whether the level's time stands still in the current game.</summary>
    public static bool IsHeld
    {
        get
        {
            s_holders.Value.RemoveWhere(h => h is Component { IsDestroyed: true });
            return s_holders.Value.Count > 0;
        }
    }

    /// <summary>Holds the time for holder (again: no change) or lets its hold go.</summary>
    public static void Set(object holder, bool held)
    {
        if (held) s_holders.Value.Add(holder);
        else s_holders.Value.Remove(holder);
    }
}
