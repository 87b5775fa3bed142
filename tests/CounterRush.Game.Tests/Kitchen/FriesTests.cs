/*
 * Checks the fries station from the first tap to the served package: cooking and burning, emptying
 * into the tray, setting out packages and filling them. Each test builds a FriesFixture, calls
 * Unpack on a part or fires the restock event, steps game time and then reads status, pictures,
 * child counts and sound plays. The parts depend on one another in order, since the fryer fills
 * the tray and the tray hands its portions to packages that the packing station has set out. Many
 * waits are chosen to fall between two steps of a routine, so they have to move along with its
 * delays.
 */
using System.Numerics;
using CounterRush.Engine;
using CounterRush.Game.Frame;
using CounterRush.Game.Kitchen;

namespace CounterRush.Game.Tests.Kitchen;

public class FriesTests
{
    /// <summary>Portions lying in the tray at first (the tray is then in use).</summary>
    private static void FillTray(FriesFixture f, int portions)
    {
        // Clones go straight under the tray, past the fryer, so restFruts does not change. The
        // template is hidden, hence each clone is switched on.
        for (var i = 0; i < portions; i++)
        {
            var portion = Node.Clone(f.Fryer.chips, f.Fryer.BaseTarget.Node);
            portion.SetActive(true);
        }
        // With zero portions the tray stays switched off, which is the state before the first
        // batch.
        if (portions > 0) f.Fryer.ReadyFrute.SetActive(true);
    }

    /// <summary>Portions out of the tray: flying into a package or left behind.</summary>
    private static int LoosePortions(FriesFixture f) =>
        f.Station.Children.Count(n => n.Name.StartsWith("Chips", StringComparison.Ordinal) && !n.IsDestroyed);

    /// <summary>
    /// Reads the shared ChefSounds instance, so it is meaningful only while a fixture is alive.
    /// </summary>
    private static bool Sizzling => ChefSounds.instance!.EffectLoop.Count > 0;

    /// <summary>
    /// Each speed level takes one second off the ten seconds of raw cooking. At level 10 nothing is
    /// left, so the batch is ready within the tap's own frame and the checks on the raw phase are
    /// skipped.
    /// </summary>
    [Theory]
    [InlineData(0, 10f)]
    [InlineData(1, 9f)]
    [InlineData(5, 5f)]
    [InlineData(10, 0f)]
    public void A_batch_cooks_raw_then_stays_ready_for_ten_seconds_and_burns(int speedUpgrade, float raw)
    {
        using var f = new FriesFixture(speedUpgrade: speedUpgrade);
        Assert.Equal(raw, f.Fryer.startTime, 0.0001f);
        var tapped = f.Game.Runtime.Time;
        f.Button.Unpack();
        // The batch goes in at the end of the tap's frame.
        Assert.Equal(StatusCocking.Empty, f.Fryer.Status);
        Assert.Same(FriesFixture.Empty, f.Picture);
        f.Game.Frame();
        Assert.True(Sizzling);
        if (raw > 0)
        {
            Assert.Equal(StatusCocking.Waiting, f.Fryer.Status);
            Assert.Same(FriesFixture.Raw, f.Picture);
            Assert.Equal("上下摇晃", f.Fryer.Holder_Anim.CurrentState);
            Assert.True(f.Fryer.holderCircle.ActiveSelf);
            Assert.Equal(StatusCockingColors.Waiting, f.Fryer.FillingBar.Color);
            f.Game.Seconds(raw / 2);
            // Halfway through the raw time the ring is half full; the tolerance allows for whole
            // frames.
            Assert.Equal(0.5f, f.Fryer.FillingBar.FillAmount, 0.03f);
        }
        if (f.Fryer.Status != StatusCocking.Ready)
            Assert.True(f.Game.RunUntil(() => f.Fryer.Status == StatusCocking.Ready, 2000));
        Assert.Equal(raw, (float)(f.Game.Runtime.Time - tapped), 0.05f);
        Assert.Same(FriesFixture.Golden, f.Picture);
        Assert.Equal("摇晃", f.Fryer.Holder_Anim.CurrentState);
        // The bar takes the new colour on the frame after the status changes, so one more frame is
        // needed before the check.
        f.Game.Frame();
        Assert.Equal(StatusCockingColors.Ready, f.Fryer.FillingBar.Color);
        Assert.True(f.Fryer.isStillCocking());

        // The frame just run came after the batch turned ready, so one step is taken off to get
        // the moment itself.
        var readyAt = f.Game.Runtime.Time - f.Game.Step;
        Assert.True(f.Game.RunUntil(() => f.Fryer.Status == StatusCocking.Fired, 2000));
        Assert.Equal(10f, (float)(f.Game.Runtime.Time - readyAt), 0.05f);
        Assert.Same(FriesFixture.Burnt, f.Picture);
        Assert.Equal("停滞", f.Fryer.Holder_Anim.CurrentState);
        Assert.False(f.Fryer.holderCircle.ActiveSelf);
        Assert.False(f.Fryer.isStillCocking());
        Assert.False(Sizzling);
        // Burnt stays burnt.
        f.Game.Seconds(3);
        Assert.Equal(StatusCocking.Fired, f.Fryer.Status);
    }

    /// <summary>
    /// A second cooking routine would not show in the status, so the test compares the number of
    /// running routines with that of a fryer started once. The single start uses the same kind of
    /// start as the second one here, because the restock event also leaves a packing routine
    /// running.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Two_starts_in_one_frame_cook_one_batch(bool restockKey)
    {
        // The second start: another tap, or the restock key (which also sets out packages).
        void Start(FriesFixture fixture)
        {
            if (restockKey) EventCenter1.Instance.TriggerEventListener(GameEvents.Restock);
            else fixture.Button.Unpack();
        }
        // The routines that start leaves running alone, in a fryer of its own.
        int RoutinesAfterOneStart()
        {
            // This fixture is disposed when the function returns, before the second one is built,
            // so the restock event reaches one station at a time.
            using var single = new FriesFixture();
            Start(single);
            single.Game.Frame();
            return single.Game.Runtime.RoutineCount;
        }
        var expected = RoutinesAfterOneStart();

        using var f = new FriesFixture();
        f.Button.Unpack();
        Start(f);
        f.Game.Frame();
        Assert.Equal(StatusCocking.Waiting, f.Fryer.Status);
        Assert.Equal(expected, f.Game.Runtime.RoutineCount);

        // Emptied when ready, it starts again, once.
        Assert.True(f.Game.RunUntil(() => f.Fryer.Status == StatusCocking.Ready, 2000));
        f.Fryer.Unpack();
        f.Game.Seconds(1);
        f.Button.Unpack();
        f.Button.Unpack();
        f.Game.Frame();
        Assert.Equal(StatusCocking.Waiting, f.Fryer.Status);
        // Four starts in all, but the cooking sound has played once for each of the two batches.
        Assert.Equal(2, f.Plays("FruteCocking"));
    }

    /// <summary>
    /// Speed level 5 gives five seconds of raw cooking. Running one more second puts the batch well
    /// inside the phase under test, so a restarted ring would fall visibly behind.
    /// </summary>
    [Theory]
    [InlineData(StatusCocking.Waiting)]
    [InlineData(StatusCocking.Ready)]
    [InlineData(StatusCocking.Fired)]
    public void The_start_button_clicks_on_a_busy_fryer_and_changes_nothing(StatusCocking state)
    {
        using var f = new FriesFixture(speedUpgrade: 5);
        f.Button.Unpack();
        f.Game.RunUntil(() => f.Fryer.Status == state, 2000);
        f.Game.Seconds(1);
        var picture = f.Picture;
        var fill = f.Fryer.FillingBar.FillAmount;
        f.Button.Unpack();
        // The click sounds on every tap, even when the fryer is busy, so two taps give two plays.
        Assert.Equal(2, f.Plays("StrartFrute"));
        f.Game.Frame();
        Assert.Equal(state, f.Fryer.Status);
        Assert.Same(picture, f.Picture);
        if (state != StatusCocking.Fired)
        {
            // One batch only: the ring goes on filling from where it was, in the batch's colour.
            Assert.Equal(fill + 1f / 60 / (state == StatusCocking.Waiting ? 5 : 10), f.Fryer.FillingBar.FillAmount, 0.002f);
            Assert.Equal(state.BarColor(), f.Fryer.FillingBar.Color);
        }
    }

    /// <summary>
    /// Emptying has an immediate part and a delayed one. Status, picture, ring, animation, tray and
    /// sound change within the call, while the portions arrive about 0.1 s apart over the following
    /// frames.
    /// </summary>
    [Fact]
    public void A_ready_batch_is_emptied_into_the_tray_one_portion_after_the_other()
    {
        using var f = new FriesFixture();
        f.CookUntilReady();
        f.Fryer.Unpack();
        Assert.Equal(StatusCocking.Empty, f.Fryer.Status);
        Assert.Same(FriesFixture.Empty, f.Picture);
        Assert.False(f.Fryer.holderCircle.ActiveSelf);
        Assert.Equal("停滞", f.Fryer.Holder_Anim.CurrentState);
        Assert.True(f.Fryer.ReadyFrute.ActiveSelf);
        Assert.Equal(1, f.Plays("FruteReady"));

        f.Game.Frame();
        Assert.False(Sizzling);
        Assert.Equal(0, f.InTray);
        f.Game.Seconds(0.1f);
        Assert.Equal(1, f.InTray);
        f.Game.Seconds(0.1f);
        Assert.Equal(2, f.InTray);
        f.Game.Seconds(0.3f);
        Assert.Equal(3, f.InTray);
        // The count starts at 3 in the fixture and grows by one for each portion: 3 + 3 = 6.
        Assert.Equal(6, f.Fryer.restFruts);
        var target = f.Fryer.BaseTarget;
        foreach (var portion in target.Node.Children)
        {
            Assert.True(MathHelpers.ApproximatelyEqual(target.Node.Position, portion.Position));
            // A portion starts as a 30 by 30 template and has taken the tray's size of 60 by 40
            // once it has landed.
            Assert.Equal(FriesFixture.TraySize, portion.GetComponent<RectArea>()!.Size);
        }
        // Nothing cooking: the fryer stays empty.
        f.Game.Seconds(12);
        Assert.Equal(StatusCocking.Empty, f.Fryer.Status);
    }

    /// <summary>
    /// A tray with some room takes what fits: at level 1, four portions grow to 6 and not beyond,
    /// and at level 2, six grow to 8. Without room the whole batch is refused, as with three
    /// portions at level 0 or six at level 1. The batch itself grows too, to four portions at level
    /// 2 and five at level 3.
    /// </summary>
    [Theory]
    // batch upgrade, portions in the tray (in use when > 0), taken, portions after
    [InlineData(0, 0, true, 3)]
    [InlineData(0, 3, false, 3)]
    [InlineData(1, 3, true, 6)]
    [InlineData(1, 4, true, 6)]
    [InlineData(1, 6, false, 6)]
    [InlineData(2, 3, true, 7)]
    [InlineData(2, 6, true, 8)]
    [InlineData(3, 0, true, 5)]
    public void The_tray_takes_a_batch_only_while_it_has_room(int batchUpgrade, int inTray, bool taken, int after)
    {
        using var f = new FriesFixture(batchUpgrade, speedUpgrade: 10);
        FillTray(f, inTray);
        f.CookUntilReady();
        f.Fryer.Unpack();
        f.Game.Seconds(1);
        Assert.Equal(after, f.InTray);
        if (taken)
        {
            Assert.Equal(StatusCocking.Empty, f.Fryer.Status);
            Assert.True(f.Fryer.ReadyFrute.ActiveSelf);
            // Portions placed by FillTray are not counted in restFruts, so it rises only by those
            // that came from the fryer: 3 + 6 - 4 = 5 for the row with four portions at level 1.
            Assert.Equal(3 + after - inTray, f.Fryer.restFruts);
        }
        else
        {
            // Refused: the batch stays ready and burns when its time is up.
            Assert.Equal(StatusCocking.Ready, f.Fryer.Status);
            Assert.Equal(0, f.Plays("FruteReady"));
            // One second of the ready phase has already gone by, so 9.1 s more takes it just past
            // ten.
            f.Game.Seconds(9.1f);
            Assert.Equal(StatusCocking.Fired, f.Fryer.Status);
        }
    }

    [Fact]
    public void A_burnt_batch_goes_to_the_bin_and_the_fryer_can_start_again()
    {
        using var f = new FriesFixture(speedUpgrade: 10);
        f.Button.Unpack();
        f.Game.RunUntil(() => f.Fryer.Status == StatusCocking.Fired, 1000);
        // Preparing portions from a burnt batch has to do nothing: no portion lands and the tray
        // stays switched off, even after two frames.
        f.Fryer.PrepareFrutes();
        f.Game.Frames(2);
        Assert.Equal(0, f.InTray);
        Assert.False(f.Fryer.ReadyFrute.ActiveSelf);

        // The same call that empties a ready batch into the tray sends a burnt one to the bin,
        // chosen by the status.
        f.Fryer.Unpack();
        Assert.Equal(StatusCocking.Empty, f.Fryer.Status);
        Assert.Same(FriesFixture.Empty, f.Picture);
        Assert.Equal(1, f.Plays("trash"));
        var burnt = Assert.Single(f.Flying.Children);
        Assert.NotNull(burnt.GetComponent<TrashMover>());
        Assert.True(burnt.ActiveSelf);
        // The hidden burnt picture stays with the fryer; what flies to the bin is another node, so
        // the next burnt batch can use the picture again.
        Assert.False(f.Fryer.FireFrute.ActiveSelf);
        f.Game.Seconds(0.6f);
        Assert.Empty(f.Flying.Children);
        Assert.Equal(0, f.InTray);

        f.Button.Unpack();
        f.Game.Frame();
        // At speed level 10 a batch is ready after a single frame, which shows that the discarded
        // batch no longer blocks the fryer.
        Assert.Equal(StatusCocking.Ready, f.Fryer.Status);
    }

    [Fact]
    public void The_packing_station_sets_out_a_package_on_every_free_place()
    {
        using var f = new FriesFixture();
        f.Packing.Unpack();
        // The second tap falls into the same frame and must not start a second round; the single
        // package and single sound after the next frame show that.
        f.Packing.Unpack();
        Assert.Empty(f.Packages);
        f.Game.Frame();
        var first = Assert.Single(f.Packages);
        Assert.Equal(1, f.Plays("PaperFrute"));
        Assert.Equal("PlaceA (Clone)", first.Node.Name);
        Assert.True(first.Node.ActiveSelf);
        // The package hangs under Station, beside its place, and not under the packing station it
        // flies from.
        Assert.Same(f.Station, first.Node.Parent);
        // It leaves the packing station tilted towards its place.
        Assert.NotEqual(Quaternion.Identity, first.Node.Rotation);
        f.Game.Seconds(0.1f);
        Assert.Equal(2, f.Packages.Count);
        f.Game.Seconds(0.1f);
        Assert.Equal(3, f.Packages.Count);
        f.Game.Seconds(0.2f);
        // The station stays busy until the last package has landed: they leave at about 0, 0.1 and
        // 0.2 s and fly for 0.2 s each.
        Assert.False(f.Packing.IsBussy);
        for (var i = 0; i < 3; i++)
        {
            Assert.True(MathHelpers.ApproximatelyEqual(f.Packing.Fruts[i].Node.Position, f.Packages[i].Node.Position));
            Assert.Equal(Quaternion.Identity, f.Packages[i].Node.Rotation);
            Assert.False(f.Packages[i].IsFulled);
        }
        Assert.Equal(3, f.Plays("PaperFrute"));
        // Full: a tap does nothing.
        f.Packing.Unpack();
        f.Game.Seconds(0.5f);
        Assert.Equal(3, f.Packages.Count);
        Assert.Equal(3, f.Plays("PaperFrute"));
        // The templates stay hidden on their places.
        Assert.All(f.Packing.Fruts, p => Assert.False(p.Node.ActiveSelf));
    }

    /// <summary>
    /// The package appears at the packing station on the first frame and moves from the second.
    /// After one frame and 0.15 s it has flown about 0.17 s and is not there yet; another 0.05 s
    /// takes it past 0.2 s.
    /// </summary>
    [Fact]
    public void A_package_flies_from_the_packing_station_to_its_place_in_a_fifth_of_a_second()
    {
        using var f = new FriesFixture();
        f.Packing.Unpack();
        f.Game.Frame();
        var package = f.Packages[0];
        Assert.True(MathHelpers.ApproximatelyEqual(FriesFixture.PackingAt, package.Node.Position));
        f.Game.Frame();
        Assert.NotEqual(FriesFixture.PackingAt, package.Node.Position);
        f.Game.Seconds(0.15f);
        Assert.False(MathHelpers.ApproximatelyEqual(f.Packing.Fruts[0].Node.Position, package.Node.Position));
        f.Game.Seconds(0.05f);
        Assert.True(MathHelpers.ApproximatelyEqual(f.Packing.Fruts[0].Node.Position, package.Node.Position));
    }

    /// <summary>
    /// A place is taken when its name occurs inside the name of a package set out. The clone of
    /// Pack1 contains "Pack", so the place called Pack never gets its own, while PackA and PackB
    /// share only a beginning and do not block each other.
    /// </summary>
    [Theory]
    [InlineData(new[] { "PackA", "PackB" }, 2)]
    [InlineData(new[] { "Pack1", "Pack" }, 1)]
    public void Places_whose_names_contain_one_another_block_each_other(string[] places, int setOut)
    {
        using var f = new FriesFixture(places: places);
        f.SetOut();
        Assert.Equal(setOut, f.Packages.Count);
        // A second round shows that the blocked place stays blocked and that no filled place gets
        // another package.
        f.SetOut();
        Assert.Equal(setOut, f.Packages.Count);
        Assert.Equal(setOut, f.Plays("PaperFrute"));
    }

    /// <summary>
    /// One portion leaves the tray every 0.2 s. IsFulled is set as the portion sets off, so that no
    /// other portion is sent to the same package, and the picture changes only on arrival.
    /// </summary>
    [Fact]
    public void Packing_gives_every_empty_package_one_portion_and_the_last_portion_switches_the_tray_off()
    {
        using var f = new FriesFixture();
        f.CookAndEmpty();
        f.SetOut();
        Assert.Equal(6, f.Fryer.restFruts);
        f.Ready.Unpack();
        f.Game.Frame();
        var packages = f.Packages;
        Assert.Equal([true, false, false], packages.Select(p => p.IsFulled));
        Assert.Equal(1, f.Plays("PaperFruteCop"));
        Assert.Equal(2, f.InTray);
        Assert.Equal(1, LoosePortions(f));
        f.Game.Seconds(0.2f);
        Assert.Equal([true, true, false], packages.Select(p => p.IsFulled));
        // The first portion is still on its way: the package shows full only once it is in.
        Assert.Same(FriesFixture.PackageEmpty, packages[0].IconHolder.Sprite);
        f.Game.Seconds(0.2f);
        Assert.Equal([true, true, true], packages.Select(p => p.IsFulled));
        Assert.Equal(0, f.InTray);
        // The tray is empty by now but switches off one interval later, when the routine comes
        // round again and finds nothing left.
        Assert.True(f.Fryer.ReadyFrute.ActiveSelf);
        f.Game.Seconds(0.2f);
        Assert.False(f.Fryer.ReadyFrute.ActiveSelf);
        Assert.Equal(3, f.Fryer.restFruts);
        Assert.Same(FriesFixture.PackageFull, packages[0].IconHolder.Sprite);
        Assert.Same(FriesFixture.PackageEmpty, packages[2].IconHolder.Sprite);
        f.Game.Seconds(0.4f);
        Assert.All(packages, p => Assert.Same(FriesFixture.PackageFull, p.IconHolder.Sprite));
        Assert.Equal(0, LoosePortions(f));
        Assert.Equal(3, f.Plays("PaperFruteCop"));

        // Everything is full: packing again does nothing.
        f.Fryer.ReadyFrute.SetActive(true);
        f.Ready.Unpack();
        f.Game.Seconds(0.5f);
        Assert.Equal(3, f.Plays("PaperFruteCop"));
    }

    /// <summary>
    /// Packages are served in the order they were set out, so with two portions the first two fill
    /// up and the last two stay empty. The tray then switches off just as it does when portions and
    /// packages match.
    /// </summary>
    [Fact]
    public void More_packages_than_portions_leave_the_rest_empty()
    {
        using var f = new FriesFixture(places: ["PackA", "PackB", "PackC", "PackD"]);
        FillTray(f, 2);
        f.SetOut();
        f.Ready.Unpack();
        f.Game.Seconds(1.5f);
        Assert.Equal([true, true, false, false], f.Packages.Select(p => p.IsFulled));
        Assert.False(f.Fryer.ReadyFrute.ActiveSelf);
        // The two portions were placed by hand and never counted, yet packing them does not leave
        // restFruts below its starting 3.
        Assert.Equal(3, f.Fryer.restFruts);
    }

    /// <summary>
    /// An empty tray that is switched on still starts packing once: the sound plays, one interval
    /// passes, and then the tray goes off without any package being filled.
    /// </summary>
    [Fact]
    public void Packing_from_an_empty_tray_in_use_waits_once_and_switches_the_tray_off_until_the_next_batch()
    {
        using var f = new FriesFixture();
        f.SetOut();
        f.Fryer.ReadyFrute.SetActive(true);
        f.Ready.Unpack();
        f.Game.Frame();
        Assert.Equal(1, f.Plays("PaperFruteCop"));
        Assert.True(f.Fryer.ReadyFrute.ActiveSelf);
        f.Game.Seconds(0.2f);
        Assert.False(f.Fryer.ReadyFrute.ActiveSelf);
        Assert.Equal(3, f.Fryer.restFruts);
        f.Game.Seconds(0.5f);
        Assert.Equal(1, f.Plays("PaperFruteCop"));

        // A portion that lands now cannot be packed while the tray is switched off...
        FillTray(f, 1);
        // FillTray switches the tray on, so it is switched off again to leave a portion lying in
        // an unused tray.
        f.Fryer.ReadyFrute.SetActive(false);
        f.Ready.Unpack();
        f.Game.Seconds(0.5f);
        Assert.All(f.Packages, p => Assert.False(p.IsFulled));
        Assert.Equal(1, f.InTray);

        // ...until a new batch switches it on again.
        f.CookAndEmpty();
        // The one portion left lying there and the three from the new batch make four. Three
        // packages then take three, and because one remains the tray stays switched on.
        Assert.Equal(4, f.InTray);
        f.Ready.Unpack();
        f.Game.Seconds(1);
        Assert.All(f.Packages, p => Assert.True(p.IsFulled));
        Assert.Equal(1, f.InTray);
        Assert.True(f.Fryer.ReadyFrute.ActiveSelf);
    }

    /// <summary>
    /// Without a package to fill, packing does not start: no sound, no portion used and the tray
    /// left on, unlike the case of an empty tray with packages waiting.
    /// </summary>
    [Fact]
    public void Packing_without_packages_does_nothing()
    {
        using var f = new FriesFixture();
        f.CookAndEmpty();
        f.Ready.Unpack();
        f.Game.Seconds(0.5f);
        Assert.Equal(0, f.Plays("PaperFruteCop"));
        Assert.Equal(3, f.InTray);
        Assert.True(f.Fryer.ReadyFrute.ActiveSelf);
        Assert.Equal(6, f.Fryer.restFruts);
    }

    /// <summary>
    /// The flying portion hangs under Station and not under the package, so destroying the package
    /// alone would leave it behind. Both have to be gone after one frame.
    /// </summary>
    [Fact]
    public void A_package_served_while_its_portion_flies_in_takes_the_portion_with_it()
    {
        using var f = new FriesFixture();
        f.CookAndEmpty();
        f.SetOut();
        f.Ready.Unpack();
        f.Game.Frame();
        var package = f.Packages[0];
        Assert.True(package.IsFulled);
        Assert.Equal(1, LoosePortions(f));
        f.Packing.UsePackage(package);
        f.Game.Frame();
        Assert.True(package.Node.IsDestroyed);
        Assert.Equal(0, LoosePortions(f));
        Assert.Equal(2, f.Packages.Count);
        // The place is free again.
        Assert.True(f.Packing.IsAutorisated(f.Packing.Fruts[0]));
    }

    [Fact]
    public void The_restock_event_starts_the_fryer_and_sets_out_packages_while_they_are_shown()
    {
        using var f = new FriesFixture();
        EventCenter1.Instance.TriggerEventListener(GameEvents.Restock);
        f.Game.Seconds(0.5f);
        Assert.Equal(1, f.Plays("StrartFrute"));
        Assert.Equal(StatusCocking.Waiting, f.Fryer.Status);
        Assert.Equal(3, f.Packages.Count);

        // Using one package frees a place, so a restock that was still heard would bring the count
        // back to 3. Staying at 2 shows that the hidden packing station did not react.
        f.Packing.UsePackage(f.Packages[0]);
        f.Packing.Node.SetActive(false);
        f.Button.Node.SetActive(false);
        EventCenter1.Instance.TriggerEventListener(GameEvents.Restock);
        f.Game.Seconds(0.5f);
        // A busy fryer would still click, so an unchanged count of 1 means that the hidden button
        // did not receive the event at all.
        Assert.Equal(1, f.Plays("StrartFrute"));
        Assert.Equal(2, f.Packages.Count);
    }
}
