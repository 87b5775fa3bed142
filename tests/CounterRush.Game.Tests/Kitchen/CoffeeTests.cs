/*
 * Tests the coffee station in a built level: how many cup places it has, how a tap fills one and
 * how serving frees one. CurrentCope rises at the tap, while the cup in Copes appears only after
 * the filling time, so the tests step the clock and compare the count and the visible cups
 * separately. Fixture builds the level for a given upgrade, and Cups reads which places show a
 * full cup.
 */
using CounterRush.Game.Frame;
using CounterRush.Game.Kitchen;
using CounterRush.Game.Tests.Play;

namespace CounterRush.Game.Tests.Kitchen;

public class CoffeeTests
{
    /// <summary>
    /// The upgrade has to be in the store before Build, because the number of places depends on it.
    /// </summary>
    private static LevelFixture Fixture(int upgrade = 0)
    {
        var f = new LevelFixture { Seconds = 5 };
        f.Store.SetInt(SavedProgress.ShopItem(11), upgrade);
        f.Build();
        f.Game.Frame();
        return f;
    }

    private static bool[] Cups(LevelFixture f) => f.Coffee.Copes.Select(c => c.Node.ActiveSelf).ToArray();

    /// <summary>
    /// Three places are always there, and upgrades 1 and 2 add that many from the front of Copes2.
    /// Upgrade 3 adds none, so the count is 3 again.
    /// </summary>
    [Theory]
    [InlineData(0, 3)]
    [InlineData(1, 4)]
    [InlineData(2, 5)]
    [InlineData(3, 3)]
    public void Extra_cup_places_follow_the_upgrade(int upgrade, int places)
    {
        using var f = Fixture(upgrade);
        Assert.Equal(places, f.Coffee.Copes.Length);
        Assert.Equal(places, CopeMachine.MaxCope);
        Assert.Equal(f.Coffee.Copes2.Take(places - 3), f.Coffee.Copes.Skip(3));
        // Waking again does not add the places a second time.
        f.Coffee.Node.SetActive(false);
        f.Coffee.Node.SetActive(true);
        Assert.Equal(places, f.Coffee.Copes.Length);
    }

    /// <summary>
    /// The filling takes between about 0.12 s and 0.16 s: the cup is still missing after the first
    /// wait and there after the second.
    /// </summary>
    [Fact]
    public void A_tap_counts_the_cup_at_once_and_shows_it_full_after_the_filling()
    {
        using var f = Fixture();
        f.Game.Tap(f.Coffee.Node);
        f.Game.Frame();
        Assert.Equal(1, f.Coffee.CurrentCope);
        Assert.True(f.Coffee.EmptyCope.ActiveSelf);
        Assert.Equal("通用_弹跳", f.Coffee.ShowerItem.Container.CurrentState);
        Assert.Equal([false, false, false], Cups(f));
        f.Game.Seconds(0.12f);
        Assert.Equal([false, false, false], Cups(f));
        f.Game.Seconds(0.04f);
        Assert.False(f.Coffee.EmptyCope.ActiveSelf);
        Assert.Equal([true, false, false], Cups(f));
    }

    [Fact]
    public void Quick_taps_fill_distinct_places_each_after_its_own_tap_and_never_more_than_the_places()
    {
        using var f = Fixture();
        f.Coffee.Unpack();
        f.Game.Seconds(0.05f);
        f.Coffee.Unpack();
        Assert.Equal(2, f.Coffee.CurrentCope);
        // The first cup is now 0.16 s old and full, the second only 0.11 s. Each tap runs its own
        // filling, so the second needs the next 0.05 s.
        f.Game.Seconds(0.11f);
        Assert.Equal([true, false, false], Cups(f));
        f.Game.Seconds(0.05f);
        Assert.Equal([true, true, false], Cups(f));

        // Two taps meet one free place. The count includes cups still filling, so it stops at 3
        // and the second tap starts nothing.
        f.Coffee.Unpack();
        f.Coffee.Unpack();
        Assert.Equal(3, f.Coffee.CurrentCope);
        f.Game.Seconds(0.3f);
        Assert.Equal([true, true, true], Cups(f));
        Assert.False(f.Coffee.EmptyCope.ActiveSelf);
        f.Coffee.Unpack();
        Assert.Equal(3, f.Coffee.CurrentCope);
        Assert.False(f.Coffee.EmptyCope.ActiveSelf);
    }

    [Fact]
    public void Serving_frees_a_place_and_the_next_cup_fills_the_lowest_free_one()
    {
        using var f = Fixture();
        for (var i = 0; i < 3; i++) f.Coffee.Unpack();
        f.Game.Seconds(0.2f);
        var first = f.Spawn(0, f.Left, "Coffe");
        var second = f.Spawn(1, f.Right, "Coffe", "Sandiwch");
        f.Game.Seconds(1.6f);

        f.Game.Tap(f.Coffee.Copes[1].Node);
        f.Game.Frame();
        Assert.True(first.Food[0].FoodGotIt);
        // The count falls with the served cup, from 3 to 2, and the place in the middle is left
        // empty; the other cups do not move up.
        Assert.Equal(2, f.Coffee.CurrentCope);
        Assert.Equal([true, false, true], Cups(f));

        f.Game.Tap(f.Coffee.Copes[0].Node);
        f.Game.Frame();
        Assert.True(second.Food[0].FoodGotIt);
        Assert.Equal([false, false, true], Cups(f));

        // Nobody wants the third cup: it stays, and so does the count.
        f.Game.Tap(f.Coffee.Copes[2].Node);
        f.Game.Frame();
        Assert.Equal(1, f.Coffee.CurrentCope);
        Assert.Equal([false, false, true], Cups(f));

        // Places 0 and 1 are free, and the new cup goes to 0.
        f.Coffee.Unpack();
        f.Game.Seconds(0.2f);
        Assert.Equal([true, false, true], Cups(f));
    }
}
