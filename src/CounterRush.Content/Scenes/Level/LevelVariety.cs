using CounterRush.Content.Rigs;
using CounterRush.Engine;

namespace CounterRush.Content.Scenes.Level;

/// <summary>The street's time of day or season, with its own pictures and its own take on the level tune.</summary>
public enum StreetTime { Morning, Noon, Evening, Night, Autumn, Winter, Spring }

/// <summary>What a level looks and sounds like: the customer looks that come to the counter (in the
/// order they joined), the newest of them when it joins at this very level, the street and the tune.</summary>
public sealed record VarietyAt(int Level, IReadOnlyList<string> Looks, string? NewLook, StreetTime Street, string Tune);

/// <summary>
/// How the levels change as they rise, as one table: from which level each customer look comes
/// to the counter and from which level the street shows another time of day or season. Level 1
/// has the first six looks and the morning street; a look joins every few levels up to level 40,
/// then more rarely, one a season; the street changes every 30 levels, and after the spring of levels 181 to 210
/// the day goes round again (the looks stay), as far as the map goes.
/// </summary>
public static class LevelVariety
{
    /// <summary>One row: from this level on, these looks come too, and (when given) the street is this.</summary>
    public sealed record Step(int From, string[] Looks, StreetTime? Street = null);

    public static readonly Step[] Table =
    [
        new(1, ["student", "granny", "sporty", "business", "office", "artist"], StreetTime.Morning),
        new(2, ["cyclist"]),
        new(4, ["knitter"]),
        new(7, ["grandpa"]),
        new(10, ["tourist"]),
        new(14, ["musician"]),
        new(18, ["auntie"]),
        new(23, ["runner"]),
        new(28, ["banker"]),
        new(31, [], StreetTime.Noon),
        new(34, ["gamer"]),
        new(40, ["florist"]),
        new(61, ["hiker"], StreetTime.Evening),
        new(91, ["gardener"], StreetTime.Night),
        new(120, ["dancer"]),
        new(121, [], StreetTime.Autumn),
        new(151, ["snowfan"], StreetTime.Winter),
        new(181, ["bookworm"], StreetTime.Spring),
    ];

    /// <summary>After this many levels the street's round of times starts again.</summary>
    public const int StreetRound = 210;

    /// <summary>The highest level there is (the store keeps no higher one).</summary>
    public const int LastLevel = 999;

    /// <summary>The tune of each street time: the level tune, played its own way.</summary>
    public static string TuneFor(StreetTime street) =>
        street == StreetTime.Morning ? "level" : "level_" + street.ToString().ToLowerInvariant();

    public static VarietyAt At(int level)
    {
        level = Math.Clamp(level, 1, LastLevel);
        var inRound = (level - 1) % StreetRound + 1;
        var looks = new List<string>();
        string? newcomer = null;
        var street = StreetTime.Morning;
        foreach (var step in Table)
        {
            if (step.From <= level)
            {
                looks.AddRange(step.Looks);
                if (step.From == level && step.From > 1 && step.Looks.Length > 0) newcomer = step.Looks[^1];
            }
            if (step.From <= inRound && step.Street is { } time) street = time;
        }
        return new VarietyAt(level, looks, newcomer, street, TuneFor(street));
    }

    /// <summary>The figures of the looks open at a level, in the order they joined.</summary>
    public static Rig[] Figures(VarietyAt at) => [.. at.Looks.Select(Characters.CustomerLook)];
}
