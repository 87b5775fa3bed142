/*
 * Hides a station or one of its parts in the middle of timed work, shows it again, and checks that
 * nothing is left half done. Each test starts the work, stops at a chosen moment, calls
 * HideAndShow, and compares counters, lists and pictures with what really stands there. Most then
 * start the work afresh to prove that no busy flag or taken place was left behind. Stations come
 * from KitchenFixture, LevelFixture or FriesFixture.
 */
using System.Numerics;
using CounterRush.Engine;
using CounterRush.Engine.Testing;
using CounterRush.Game.Kitchen;

namespace CounterRush.Game.Tests.Kitchen;

/// <summary>A station hidden in the middle of its work ends that work; shown again, it works.</summary>
public class HiddenStationTests
{
    /// <summary>
    /// Runs three frames while hidden, so that work wrongly left running would have time to move
    /// on, and none after showing. Callers therefore see the state right after the node returns.
    /// </summary>
    private static void HideAndShow(HeadlessGame game, Node node)
    {
        node.SetActive(false);
        game.Frames(3);
        node.SetActive(true);
    }

    [Fact]
    public void The_cook_goes_on_with_its_idle_animations_when_shown_again()
    {
        using var k = new KitchenFixture();
        // Each animation lasts only 0.3 s, so about six can start in the two seconds watched
        // below. Asking for four leaves room for gaps between them.
        var rig = KitchenFixture.CookRig(PackMachineChef.IdleAnimations.Select(n => (n, 0.3f)).ToArray());
        var cook = k.Cook(k.CountingCoffee(), rig);
        k.Open();
        k.Game.Seconds(1);

        HideAndShow(k.Game, cook.Node);
        var started = new HashSet<TrackEntry>();
        for (var i = 0; i < 120; i++)
        {
            k.Game.Frame();
            if (cook.Skeletons[0].Current is { } entry) started.Add(entry);
        }
        Assert.True(started.Count >= 4, $"{started.Count} idle animations in two seconds");
    }

    [Fact]
    public void A_tray_hidden_mid_refill_frees_its_dispenser_and_keeps_its_slots_right()
    {
        using var k = new KitchenFixture();
        var tray = k.Tray("面包", 4);
        var dispenser = k.Dispenser(tray);
        k.Open();
        dispenser.Unpack();
        k.Game.Seconds(0.3f); // two of four items are in
        Assert.True(dispenser.IsBusy);

        HideAndShow(k.Game, tray.Node);
        Assert.False(dispenser.IsBusy);
        // The counter and the list must agree after the break. An item counted at its start but
        // never landed would leave a slot that cannot be filled.
        Assert.Equal(tray.Items.Count, tray.CurrentItems);

        // The second refill only tops the tray up. Items that landed before the break stay, so the
        // total is 4 and not more.
        dispenser.Unpack();
        k.Game.Seconds(1.5f);
        Assert.False(dispenser.IsBusy);
        Assert.Equal(4, tray.CurrentItems);
        Assert.Equal(4, tray.Items.Count);
    }

    [Fact]
    public void A_dispenser_tapped_while_its_tray_is_hidden_is_not_left_busy()
    {
        using var k = new KitchenFixture();
        var tray = k.Tray("面包", 4);
        var dispenser = k.Dispenser(tray);
        k.Open();
        tray.Node.SetActive(false);
        // The tray is inactive and cannot carry the refill, so a dispenser that marked itself busy
        // would have nobody to free it.
        dispenser.Unpack();
        k.Game.Frames(3);
        tray.Node.SetActive(true);
        Assert.False(dispenser.IsBusy);

        dispenser.Unpack();
        k.Game.Seconds(1.5f);
        Assert.Equal(4, tray.Items.Count);
    }

    [Fact]
    public void A_coffee_station_hidden_while_cups_fill_counts_only_the_cups_that_stand()
    {
        using var f = new Play.LevelFixture { Seconds = 5 }.Build();
        f.Game.Frame();
        f.Coffee.Unpack();
        f.Game.Seconds(0.3f); // one cup stands
        f.Coffee.Unpack();
        f.Coffee.Unpack(); // two more are filling

        HideAndShow(f.Game, f.Coffee.Node);
        // The two cups still filling are dropped from the count, leaving 1, not 3. If they were
        // kept, the taps below would find too few free cups.
        Assert.Equal(1, f.Coffee.CurrentCope);
        Assert.Equal(1, f.Coffee.Copes.Count(c => c.Node.ActiveSelf));
        Assert.False(f.Coffee.EmptyCope.ActiveSelf);

        f.Coffee.Unpack();
        f.Coffee.Unpack();
        f.Game.Seconds(0.3f);
        Assert.Equal(3, f.Coffee.CurrentCope);
        Assert.All(f.Coffee.Copes, c => Assert.True(c.Node.ActiveSelf));
    }

    /// <summary>
    /// The moment of hiding is the case: before the batch is in, while raw, and while ready. The
    /// first needs no wait, because no frame has run since the tap.
    /// </summary>
    [Theory]
    [InlineData(StatusCocking.Empty)] // tapped, the batch not in yet
    [InlineData(StatusCocking.Waiting)]
    [InlineData(StatusCocking.Ready)]
    public void A_fryer_hidden_mid_cook_is_empty_and_starts_again_when_shown(StatusCocking hiddenWhile)
    {
        using var f = new FriesFixture(speedUpgrade: 5);
        f.Button.Unpack();
        if (hiddenWhile != StatusCocking.Empty)
            Assert.True(f.Game.RunUntil(() => f.Fryer.Status == hiddenWhile, 2000));

        HideAndShow(f.Game, f.Station);
        Assert.Equal(StatusCocking.Empty, f.Fryer.Status);
        Assert.Same(FriesFixture.Empty, f.Picture);
        Assert.False(f.Fryer.holderCircle.ActiveSelf);

        f.Button.Unpack();
        // One frame after the tap the new batch is already cooking, so nothing from the broken-off
        // round delays it.
        f.Game.Frame();
        Assert.Equal(StatusCocking.Waiting, f.Fryer.Status);
        Assert.True(f.Game.RunUntil(() => f.Fryer.Status == StatusCocking.Ready, 2000));
    }

    [Theory]
    [InlineData(StatusCocking.Empty)] // still flying to its place
    [InlineData(StatusCocking.Waiting)]
    [InlineData(StatusCocking.Ready)]
    public void A_patty_hidden_mid_cook_gives_its_grill_place_back(StatusCocking hiddenWhile)
    {
        using var k = new KitchenFixture();
        var grill = k.Grill(new Vector3(200, -300, 0));
        k.Open();
        grill.Unpack();
        k.Game.Frame();
        var patty = Assert.Single(grill.itemsListed);
        // In the first case the patty has flown for only one frame of its 0.2 s and its status is
        // still empty, so there is nothing to wait for.
        if (hiddenWhile != StatusCocking.Empty)
            Assert.True(k.Game.RunUntil(() => patty.Status == hiddenWhile, 2000));

        HideAndShow(k.Game, patty.Node);
        Assert.Empty(grill.itemsListed);
        // HideAndShow ends by switching the node on, yet the patty must not be seen again. Both a
        // destroyed node and one kept inactive for later use are accepted.
        Assert.True(patty.Node.IsDestroyed || !patty.Node.ActiveInHierarchy);

        // The grill ignores taps during a run, so the 0.1 s laying step has to pass before the
        // next tap can count.
        k.Game.Seconds(0.2f); // the laying run is over
        grill.Unpack();
        k.Game.Frame();
        // A new patty (the old one's object made over, or built new), flying in raw and shown.
        var next = Assert.Single(grill.itemsListed);
        Assert.Equal(StatusCocking.Empty, next.Status);
        Assert.True(next.Node.ActiveInHierarchy);
        Assert.True(k.Game.RunUntil(() => next.Status == StatusCocking.Waiting, 60));
    }

    [Fact]
    public void A_package_hidden_while_its_portion_flies_in_shows_it_full_when_shown()
    {
        using var f = new FriesFixture();
        f.CookAndEmpty();
        f.SetOut();
        f.Ready.Unpack();
        // The package is marked prepared before its portion lands, so at this moment the flag is
        // set while the picture is still empty.
        Assert.True(f.Game.RunUntil(() => f.Packages[0].Prepared, 60));
        var package = f.Packages[0];
        Assert.Same(FriesFixture.PackageEmpty, package.IconHolder.Sprite);

        HideAndShow(f.Game, package.Node);
        Assert.Same(FriesFixture.PackageFull, package.IconHolder.Sprite);
        // Its portion is not left hanging in the air (the next package's has not set off yet).
        Assert.DoesNotContain(f.Station.Children, n => n.Name.StartsWith("Chips", StringComparison.Ordinal) && !n.IsDestroyed);
    }
}
