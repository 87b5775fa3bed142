namespace CounterRush.Bench.Balance;

/// <summary>
/// How the balance run's player spends its coins at home between two levels: it buys the cheapest
/// entry that is still open (below its maximum level) and that it can pay for, and again, until
/// the cheapest open entry costs more than it holds. Entries of the same price go in the shop's
/// order (tab by tab, left to right). It keeps no reserve: coins buy nothing but upgrades.
/// </summary>
public static class BuyPolicy
{
    /// <summary>One entry as the shop shows it: its upgrade number, price, bought level and maximum.</summary>
    public readonly record struct Offer(int Upgrade, int Price, int Level, int MaxLevel)
    {
        public bool IsOpen => Level < MaxLevel;
    }

    /// <summary>The entry to buy next with these coins, or null when none is open and affordable.</summary>
    public static Offer? Choose(long coins, IEnumerable<Offer> shop)
    {
        Offer? best = null;
        foreach (var offer in shop)
        {
            if (!offer.IsOpen || offer.Price > coins) continue;
            if (best is null || offer.Price < best.Value.Price) best = offer;
        }
        return best;
    }
}
