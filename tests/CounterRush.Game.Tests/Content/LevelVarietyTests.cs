/*
 * Checks the table behind `LevelVariety` through `LevelVariety.At`, which turns a level number
 * into the looks open, the street, the tune and the look that joins there. Some tests pin chosen
 * levels to exact values, others walk the levels or the table itself to prove rules that hold
 * between neighbours. Looks may only be added, streets change on block borders, and each name must
 * lead to a picture or tune that exists. An edit to the table therefore has to satisfy both the
 * pinned rows and the general rules.
 */
using CounterRush.Content;
using CounterRush.Content.Audio;
using CounterRush.Content.Rigs;
using CounterRush.Content.Scenes.Level;

namespace CounterRush.Game.Tests.Content;

/// <summary>What each level looks and sounds like: the customer looks open, the street's time and the tune.</summary>
public sealed class LevelVarietyTests
{
    /// <summary>
    /// Rows sit on both sides of a change where one matters: 30 is still Morning and 31 is Noon.
    /// Seven street times of 30 levels make a round of 210, so 211 is Morning again, 301 matches
    /// 91, and 999 less four rounds is 159, which is Winter. The look count does not go round and
    /// stays at 21.
    /// </summary>
    public static TheoryData<int, int, StreetTime, string> Levels => new()
    {
        { 1, 6, StreetTime.Morning, "level" },
        { 2, 7, StreetTime.Morning, "level" },
        { 3, 7, StreetTime.Morning, "level" },
        { 4, 8, StreetTime.Morning, "level" },
        { 30, 14, StreetTime.Morning, "level" },
        { 31, 14, StreetTime.Noon, "level_noon" },
        { 40, 16, StreetTime.Noon, "level_noon" },
        { 60, 16, StreetTime.Noon, "level_noon" },
        { 61, 17, StreetTime.Evening, "level_evening" },
        { 80, 17, StreetTime.Evening, "level_evening" },
        { 91, 18, StreetTime.Night, "level_night" },
        { 120, 19, StreetTime.Night, "level_night" },
        { 121, 19, StreetTime.Autumn, "level_autumn" },
        { 160, 20, StreetTime.Winter, "level_winter" },
        { 200, 21, StreetTime.Spring, "level_spring" },
        { 210, 21, StreetTime.Spring, "level_spring" },
        // Past the road's 200 levels the day goes round again, as far as the store keeps levels.
        { 211, 21, StreetTime.Morning, "level" },
        { 301, 21, StreetTime.Night, "level_night" },
        { 999, 21, StreetTime.Winter, "level_winter" },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void Each_level_has_its_looks_street_and_tune(int level, int looks, StreetTime street, string tune)
    {
        var at = LevelVariety.At(level);
        Assert.Equal(looks, at.Looks.Count);
        Assert.Equal(street, at.Street);
        Assert.Equal(tune, at.Tune);
    }

    [Fact]
    public void The_first_level_keeps_its_six_looks_in_their_order()
    {
        var at = LevelVariety.At(1);
        Assert.Equal(["student", "granny", "sporty", "business", "office", "artist"], at.Looks);
        Assert.Null(at.NewLook);
        Assert.Equal(Characters.CustomerLooks.Take(6), LevelVariety.Figures(at));
    }

    [Fact]
    public void Every_level_up_to_the_last_is_defined_and_nothing_is_taken_back()
    {
        var before = LevelVariety.At(1);
        for (var level = 2; level <= LevelVariety.LastLevel; level++)
        {
            // Each level is compared only with the one before it, and that chain is enough to show
            // that no look is dropped or moved anywhere up to the last level.
            var at = LevelVariety.At(level);
            // Looks only ever join, keeping the order they joined in.
            Assert.Equal(before.Looks, at.Looks.Take(before.Looks.Count));
            Assert.Contains(at.Tune, SoundBank.MusicNames);
            var pictures = StreetTimes.Of(at.Street);
            Assert.True(Art.Exists(pictures.Sky) && Art.Exists(pictures.Street) && Art.Exists(pictures.Cloud), $"level {level}");
            // The street changes only every few dozen levels.
            if (at.Street != before.Street) Assert.Equal(0, (level - 1) % 30);
            before = at;
        }
    }

    [Fact]
    public void Every_look_joins_once_a_new_one_every_few_levels_early_on_then_more_rarely()
    {
        // Flattens the table to one pair per look in table order, so the comparison below catches
        // a look that is missing, repeated or out of order.
        var joins = LevelVariety.Table.SelectMany(s => s.Looks.Select(look => (s.From, Look: look))).ToList();
        Assert.Equal(Characters.CustomerLookIds, joins.Select(j => j.Look));
        var later = joins.Where(j => j.From > 1).Select(j => j.From).ToList();
        Assert.InRange(later[0], 2, 4);
        var gaps = later.Zip(later.Skip(1), (a, b) => b - a).ToList();
        // Pairs each joining level with the gap that follows it. Joins at 2 and 4 give the pair
        // (2, 2). The last join has no gap after it, so `Zip` drops it.
        var early = later.Zip(gaps).Where(p => p.First < 40).Select(p => p.Second).ToList();
        Assert.All(early, gap => Assert.InRange(gap, 2, 6));
        var late = later.Zip(gaps).Where(p => p.First >= 40).Select(p => p.Second).ToList();
        Assert.All(late, gap => Assert.True(gap > 6, $"a gap of {gap} levels after level 40"));
    }

    [Theory]
    [InlineData(1, null)]
    [InlineData(2, "cyclist")]
    [InlineData(3, null)]
    [InlineData(40, "florist")]
    [InlineData(91, "gardener")]
    [InlineData(151, "snowfan")]
    [InlineData(301, null)]
    public void A_level_where_a_look_joins_names_it(int level, string? newcomer) =>
        Assert.Equal(newcomer, LevelVariety.At(level).NewLook);

    [Fact]
    public void Every_time_of_day_has_its_own_pictures_and_tune()
    {
        var times = Enum.GetValues<StreetTime>();
        // Rows without a street are skipped. The rest must name each enum value once and in the
        // enum's own order, so a new street time needs a table row in the matching place.
        Assert.Equal(times, LevelVariety.Table.Where(s => s.Street is not null).Select(s => s.Street!.Value));
        Assert.Equal(times.Length, times.Select(t => StreetTimes.Of(t).Sky).Distinct().Count());
        Assert.Equal(times.Length, times.Select(t => StreetTimes.Of(t).Street).Distinct().Count());
        Assert.Equal(times.Length, times.Select(LevelVariety.TuneFor).Distinct().Count());
    }
}
