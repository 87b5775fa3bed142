using System.Globalization;
using CounterRush.Game.Meta;

namespace CounterRush.Content.Shop;

/// <summary>
/// The upgrade shop's entries, by tab.
///
/// How the prices were set
/// -----------------------
/// A won level n pays its income × its stars. The coin target is 15n + 5 and three stars need
/// more than the target, so a three-star win of level n brings at least 3 × (15n + 5) = 45n + 15
/// coins; a two-star win (income between 75 % and 100 % of the target) brings about 26n + 9.
/// Added up over levels 1..N, a three-star player has about 22.5·N·(N + 1) + 15·N coins:
///
///     after level   5:     750     after level  50:  58,000
///     after level  10:   2,600     after level 100: 229,000
///     after level  20:   9,800     after level 150: 511,000
///     after level  30:  21,400     after level 200: 907,000
///
/// A two-star player has about 60 % of that. A price never rises with the entry's level, so each
/// entry's price sets the point of the game where it belongs:
///  - starters (100–500 coins: sweeter prices, bigger trays) are bought from the second level on;
///  - the counter's big steps (tips and patience, the cash collector, an extra serving point;
///    2,500–6,000) come between levels 10 and 40;
///  - the kitchen's shelves, the extra cup and the fryer basket (1,500–6,000) between 15 and 50;
///  - the helpers' speed-ups (8,000–12,000 a level, 196,000 in all) carry the long middle and end
///    of the game.
/// The whole shop costs 283,750 coins: a three-star player completes it around level 112, a
/// two-star player around level 145, and a player who mixes both (and replays some levels) fills
/// the last speed-ups in the final stretch towards level 200.
///
/// Caps the kitchen relies on: the level scene has three spare serving points (entry 4 at most
/// 3) and two spare cup places (entry 11 at most 2); the sandwich shelf and patty storage get
/// their look at level 1 and a place per level after that (entries 9 and 10 at most 3: two places);
/// the fryer and grill raw phase is (1 − 0.1 L) × 10 s and refills are × (1 − 0.12 L), so entries
/// 14 and 15 stop at 7 (3 s) and entry 16 at 6 (× 0.28): no wait ever reaches zero.
///
/// No purchase buys nothing. Level 1 of the shelf, the keeper and the fryer basket changes only
/// their look (no place, the same batch), so the first purchase of entries 9, 10 and 13 buys level
/// 2. The cook's topping trays hold 3, which level 2 of entry 17 (3 items a visit) already fills
/// in one visit: higher levels would buy nothing, so it stops there.
/// </summary>
public static class ShopTable
{
    /// <summary>One entry: the upgrade number (the name of its picture), the artwork key, its
    /// maximum level and price, and the level its first purchase buys. Its name and explanation are
    /// the texts "Upgrade{N}Title" and "Upgrade{N}Description" of the language resources.</summary>
    public sealed record Entry(int Upgrade, string ArtKey, int MaxLevel, int Price, int FirstLevel = 1)
    {
        /// <summary>Text key of the entry's name.</summary>
        public string Title => "Upgrade" + Upgrade.ToString(CultureInfo.InvariantCulture) + "Title";
        /// <summary>Text key of the entry's explanation.</summary>
        public string Description => "Upgrade" + Upgrade.ToString(CultureInfo.InvariantCulture) + "Description";

        public DataString Describe() => new(Title, Description, Price, FirstLevel);

        /// <summary>How many purchases take the entry from nothing to its maximum.</summary>
        public int Purchases => MaxLevel - FirstLevel + 1;
    }

    /// <summary>Tab 0: the counter, what customers pay and how many can be served.</summary>
    public static readonly Entry[] Counter =
    [
        new(2, "home/upgrade_2", 9, 100), // Fresh Roast
        new(1, "home/upgrade_1", 9, 150), // Tasty Recipes
        new(5, "home/upgrade_5", 5, 2500), // Warm Welcome
        new(12, "home/upgrade_12", 3, 4000), // Cash Collector
        new(4, "home/upgrade_4", 3, 6000), // Extra Counter Spot
    ];

    /// <summary>Tab 1: the kitchen's trays, shelves, cups and fryer.</summary>
    public static readonly Entry[] Kitchen =
    [
        new(8, "home/upgrade_8", 6, 500), // Bigger Trays
        new(9, "home/upgrade_9", 3, 1500, FirstLevel: 2), // Sandwich Shelf
        new(10, "home/upgrade_10", 3, 1500, FirstLevel: 2), // Patty Keeper
        new(11, "home/upgrade_11", 2, 5000), // Extra Cup
        new(13, "home/upgrade_13", 5, 6000, FirstLevel: 2), // Fryer Basket
    ];

    /// <summary>Tab 2: the helpers that make the kitchen faster.</summary>
    public static readonly Entry[] Helpers =
    [
        new(14, "home/upgrade_14", 7, 8000), // Quick Fryer
        new(15, "home/upgrade_15", 7, 8000), // Hot Grill
        new(16, "home/upgrade_16", 6, 10000), // Swift Refill
        new(17, "home/upgrade_17", 2, 12000), // Big Batches
    ];

    public static IReadOnlyList<Entry[]> Tabs { get; } = [Counter, Kitchen, Helpers];

    /// <summary>Every entry of every tab.</summary>
    public static IEnumerable<Entry> All => Tabs.SelectMany(t => t);

    /// <summary>Each upgrade number the shop sells, with its maximum level (the range of its saved key).</summary>
    public static IReadOnlyDictionary<int, int> Maximums { get; } = All.ToDictionary(e => e.Upgrade, e => e.MaxLevel);

    /// <summary>What the whole shop costs from nothing to every entry at its maximum.</summary>
    public static int TotalCost => All.Sum(e => e.Price * e.Purchases);
}
