using System.Globalization;
using CounterRush.Game.Meta;

namespace CounterRush.Content.Shop;

/// <summary>
/// The upgrade shop's entries, by tab, each tab's row from its cheapest entry to its dearest.
///
/// How the prices were set
/// -----------------------
/// From the balance report (`CounterRush.Bench balance`, README "Balance"): careers of levels
/// 1..200 played by the kitchen player at a quick (0.25 s a press) and a relaxed (0.5 s) pace,
/// buying at home after every win the cheapest entry they can pay for, again and again. A price
/// never rises with the entry's level, so the prices put the whole shop in one order, and the
/// player's earnings decide when each purchase comes. What the report measured before tuning: a
/// three-star level 1 pays 450 to 580 coins (quick) or 310 to 370 (relaxed); without upgrades the
/// quick player wins two or three stars all the way, the relaxed one three stars up to level 10,
/// then one star from level 30 on (its income is about two thirds of the target). With every
/// upgrade both win three stars at every level, and the old prices (283,750 coins in all) were all
/// paid by level 51 or 52 (quick) or 66 to 69 (relaxed), after which coins only piled up.
///
/// The order, and what the report shows with these prices (the level after which the first
/// purchase of each comes, quick / relaxed, over three seeds):
///  - 650, more than a first win pays, less than two: the sandwich shelf, after level 2 for both;
///  - the stations, a new one every few levels: patty keeper 900 (4–5 / 6), cash collector 1,200
///    (7–8 / 10–11), extra cup 1,600 (11–12 / 16–17), fryer basket 2,000 (15 / 20–22), counter
///    spot 2,500 (21–22 / 30–32);
///  - what makes the kitchen quicker: bigger trays 3,000 (26–27 / 38–41), big batches 5,000
///    (35–36 / 52–58), hot grill 6,000 (40–41 / 60–64), quick fryer 7,000 (53–54 / 82–85), swift
///    refill 9,000 (64 / 101–103);
///  - last, what raises the pay, which turns two stars into three: fresh roast 22,000
///    (75–76 / 123–124), tasty recipes 30,000 (99–100 / 154), warm welcome 40,000 (117 / 175).
/// So the relaxed player wins about two stars a level from level 30 to level 125 (two around
/// level 100) with what it could afford, and three from about 150 on; the quick one wins three
/// stars throughout. The whole shop costs 866,400 coins: the quick player completes it at level
/// 123 or 124, the relaxed one at level 183. Three-star wins of every level pay at least
/// 3 × (15n + 5) for level n, 907,500 coins over the 200 levels, so even the slowest three-star
/// player can buy everything.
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
        new(12, "home/upgrade_12", 3, 1200), // Cash Collector
        new(4, "home/upgrade_4", 3, 2500), // Extra Counter Spot
        new(2, "home/upgrade_2", 9, 22000), // Fresh Roast
        new(1, "home/upgrade_1", 9, 30000), // Tasty Recipes
        new(5, "home/upgrade_5", 5, 40000), // Warm Welcome
    ];

    /// <summary>Tab 1: the kitchen's trays, shelves, cups and fryer.</summary>
    public static readonly Entry[] Kitchen =
    [
        new(9, "home/upgrade_9", 3, 650, FirstLevel: 2), // Sandwich Shelf
        new(10, "home/upgrade_10", 3, 900, FirstLevel: 2), // Patty Keeper
        new(11, "home/upgrade_11", 2, 1600), // Extra Cup
        new(13, "home/upgrade_13", 5, 2000, FirstLevel: 2), // Fryer Basket
        new(8, "home/upgrade_8", 6, 3000), // Bigger Trays
    ];

    /// <summary>Tab 2: the helpers that make the kitchen faster.</summary>
    public static readonly Entry[] Helpers =
    [
        new(17, "home/upgrade_17", 2, 5000), // Big Batches
        new(15, "home/upgrade_15", 7, 6000), // Hot Grill
        new(14, "home/upgrade_14", 7, 7000), // Quick Fryer
        new(16, "home/upgrade_16", 6, 9000), // Swift Refill
    ];

    public static IReadOnlyList<Entry[]> Tabs { get; } = [Counter, Kitchen, Helpers];

    /// <summary>Every entry of every tab.</summary>
    public static IEnumerable<Entry> All => Tabs.SelectMany(t => t);

    /// <summary>Each upgrade number the shop sells, with its maximum level (the range of its saved key).</summary>
    public static IReadOnlyDictionary<int, int> Maximums { get; } = All.ToDictionary(e => e.Upgrade, e => e.MaxLevel);

    /// <summary>What the whole shop costs from nothing to every entry at its maximum.</summary>
    public static int TotalCost => All.Sum(e => e.Price * e.Purchases);
}
