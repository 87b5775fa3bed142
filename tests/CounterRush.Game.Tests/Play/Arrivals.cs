using CounterRush.Game.Play;

namespace CounterRush.Game.Tests.Play;

/// <summary>
/// Tells which customers came since the last look at the level's customer list. A customer who has
/// walked off may come back made over as a new one, so customers are told apart by their coming
/// (in the list now, not at the last look), not by their objects.
/// </summary>
internal sealed class Arrivals
{
    private readonly HashSet<Ckients> _present = [];

    /// <summary>Customers who came since the last call, in list order.</summary>
    public List<Ckients> Since(List<Ckients> active)
    {
        var fresh = active.Where(c => !_present.Contains(c)).ToList();
        _present.Clear();
        _present.UnionWith(active);
        return fresh;
    }
}
