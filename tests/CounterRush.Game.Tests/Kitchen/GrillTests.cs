/*
 * Checks the grill through a small kitchen built by KitchenFixture: laying patties, cooking them,
 * and where a tapped patty goes. Each test builds its stations, calls Open to wake them, taps
 * through Unpack, then steps the game by frames or seconds and looks at the grill's list, the
 * patty's status, the sounds and the log. A tap starts a run that lays patties on free places, and
 * each patty then flies, cooks raw, is ready and burns. Times are checked as ranges, since a
 * change shows only at a frame's end. Upgrade levels go in by item number when the fixture is
 * made.
 */
using System.Numerics;
using CounterRush.Engine;
using CounterRush.Game.Frame;
using CounterRush.Game.Kitchen;

namespace CounterRush.Game.Tests.Kitchen;

public class GrillTests
{
    /// <summary>
    /// Slack for timed checks: something due between two frames is seen up to one frame late.
    /// </summary>
    private const float Frame = 1f / 60f;
    /// <summary>
    /// The places differ in x by 100, so a position tells which place a patty lies on. Tests rely
    /// on this order, index 1 being the middle one.
    /// </summary>
    private static readonly Vector3[] ThreePlaces = [new(200, -300, 0), new(300, -300, 0), new(400, -300, 0)];

    /// <summary>
    /// Compares world position with the place. That works because the fixture hangs the places
    /// under a root to which it gives no offset.
    /// </summary>
    private static bool OnPlace(SauceItems patty, Vector3 place) => MathHelpers.ApproximatelyEqual(patty.Node.Position, place);

    /// <summary>Steps until the patty reaches the state (false if it does not within the time).</summary>
    private static bool RunUntil(KitchenFixture k, SauceItems patty, StatusCocking status, float seconds = 30f) =>
        k.Game.RunUntil(() => patty.Status == status, (int)(seconds * 60) + 2);

    [Fact]
    public void A_tap_lays_a_patty_on_every_free_place_one_every_tenth_of_a_second()
    {
        using var k = new KitchenFixture();
        var grill = k.Grill(ThreePlaces);
        k.Open();

        grill.Unpack();
        Assert.True(grill.isBussy);
        var layTimes = new List<double>();
        // 40 frames are about 0.67 s: layings at roughly 0, 0.1 and 0.2 s plus a 0.2 s flight, so
        // the last patty has also landed and begun to cook before the checks.
        for (var i = 0; i < 40; i++)
        {
            // The clock is read after the frame in which the list grew. The loop adds one time per
            // new entry, so two patties laid in one frame would give a gap of 0 and fail the range
            // below.
            k.Game.Frame();
            while (layTimes.Count < grill.itemsListed.Count) layTimes.Add(k.Game.Runtime.Time);
        }

        Assert.Equal(3, grill.itemsListed.Count);
        // The wait may not be shorter than 0.1 s apart from rounding, and may run over by one
        // frame, to about 0.117 s.
        Assert.InRange(layTimes[1] - layTimes[0], 0.1 - 0.001, 0.1 + Frame + 0.001);
        Assert.InRange(layTimes[2] - layTimes[1], 0.1 - 0.001, 0.1 + Frame + 0.001);
        Assert.False(grill.isBussy);
        Assert.Equal(3, k.Plays(TypeSoundMachine.Beef, "SpawnBeef"));
        for (var i = 0; i < 3; i++)
        {
            var patty = grill.itemsListed[i];
            Assert.True(OnPlace(patty, ThreePlaces[i]));
            Assert.Same(grill.Node.Parent, patty.Node.Parent);
            Assert.Equal(StatusCocking.Waiting, patty.Status);
        }
    }

    [Fact]
    public void A_patty_flies_two_tenths_of_a_second_and_starts_cooking_one_frame_later()
    {
        using var k = new KitchenFixture();
        var grill = k.Grill(ThreePlaces[0]);
        k.Open();

        grill.Unpack();
        k.Game.Frame(); // the run lays its patty at the end of this frame
        var patty = Assert.Single(grill.itemsListed);
        Assert.True(patty.Node.ActiveSelf);
        Assert.False(OnPlace(patty, ThreePlaces[0]));

        var frames = 0;
        // Counts the frames from the laying to the landing, judged by position alone because the
        // status does not change on arrival.
        while (!OnPlace(patty, ThreePlaces[0])) { k.Game.Frame(); frames++; }
        // 0.2 s is 12 frames at 60 a second. One step is spent in the laying frame, which leaves
        // 11, or 12 if rounding costs another.
        Assert.InRange(frames, 11, 12); // 0.2 s, the first step taken as it was laid
        // On the landing frame neither status nor sizzle has changed. Cooking belongs to the next
        // frame, and these two checks hold the steps apart.
        Assert.Equal(StatusCocking.Empty, patty.Status);
        Assert.Equal(0, k.Plays(TypeSoundMachine.Beef, "Cocking"));
        k.Game.Frame();
        Assert.Equal(1, k.Plays(TypeSoundMachine.Beef, "Cocking"));
        Assert.Equal(StatusCocking.Waiting, patty.Status); // the raw phase begins at the end of that frame
        Assert.Same(KitchenFixture.Raw, patty.Iconitem.Sprite);
    }

    [Fact]
    public void A_tap_on_a_full_grill_starts_nothing_and_a_tap_during_a_run_is_ignored()
    {
        using var k = new KitchenFixture();
        var grill = k.Grill(ThreePlaces);
        k.Open();

        grill.Unpack();
        // Three frames are 0.05 s, less than the 0.1 s between two layings, so the run is surely
        // still going at the next tap.
        k.Game.Frames(3);
        grill.Unpack(); // during the run
        k.Game.Seconds(1f);
        Assert.Equal(3, grill.itemsListed.Count);
        // Three sounds for three patties show that the second tap was dropped, not queued for
        // after the run.
        Assert.Equal(3, k.Plays(TypeSoundMachine.Beef, "SpawnBeef"));

        grill.Unpack(); // full
        // Checked without stepping a frame: a tap that finds no free place must not mark the grill
        // busy even for a moment.
        Assert.False(grill.isBussy);
        k.Game.Seconds(0.5f);
        Assert.Equal(3, k.Plays(TypeSoundMachine.Beef, "SpawnBeef"));
    }

    [Fact]
    public void A_place_freed_meanwhile_is_filled_by_the_next_run()
    {
        using var k = new KitchenFixture();
        var grill = k.Grill(ThreePlaces);
        k.Open();
        grill.Unpack();
        k.Game.Seconds(1f);

        // Kept in a variable because the list closes up once the patty is taken out, and index 1
        // then means another patty.
        var middle = grill.itemsListed[1];
        grill.ToTrash(middle, true); // the place is free at once, while the patty still flies to the bin
        Assert.Equal(2, grill.itemsListed.Count);
        Assert.False(middle.Node.IsDestroyed);

        grill.Unpack();
        k.Game.Seconds(0.5f);
        Assert.Equal(3, grill.itemsListed.Count);
        // New patties join the end of the list, whatever place they fill. The list is in laying
        // order, so the last entry lies on the middle place here.
        var newcomer = grill.itemsListed[^1];
        Assert.True(OnPlace(newcomer, ThreePlaces[1]));
        // This brings the time since the throw to 0.6 s, by which the flight to the bin has ended
        // and destroyed the node.
        k.Game.Seconds(0.1f);
        Assert.True(middle.Node.IsDestroyed);
    }

    [Fact]
    public void A_place_whose_patty_is_still_flying_to_it_is_not_laid_on_twice()
    {
        using var k = new KitchenFixture();
        var grill = k.Grill(ThreePlaces);
        k.Open();
        grill.Unpack();
        k.Game.Seconds(1f);

        // Free the first place and lay a new patty there; while it is still in the air, free the last one.
        grill.ToTrash(grill.itemsListed[0], true);
        grill.Unpack();
        k.Game.Frame();
        var flying = grill.itemsListed[^1];
        // With the laying frame this is under 0.14 s: past the run's 0.1 s step, so the grill
        // takes taps again, but short of the 0.2 s flight. Only in this gap can a new run meet a
        // patty still in the air.
        k.Game.Seconds(0.12f);
        Assert.False(grill.isBussy);
        Assert.False(OnPlace(flying, ThreePlaces[0]));
        // The first patty has left and the new one was appended, so the list holds middle, last,
        // flying. Index 1 is therefore the patty on the last place.
        grill.ToTrash(grill.itemsListed[1], true);

        // Only the last place is free now. Judging a place by where patties are at this moment
        // would miss the flying one and lay a second patty on the first place.
        grill.Unpack();
        k.Game.Seconds(1f);
        Assert.Equal(3, grill.itemsListed.Count);
        // Exactly one patty for each place. The total of three alone would also fit two on one
        // place and an empty one.
        foreach (var place in ThreePlaces) Assert.Single(grill.itemsListed, p => OnPlace(p, place));
    }

    [Fact]
    public void Two_places_at_the_same_position_count_as_one()
    {
        using var k = new KitchenFixture();
        // Three places are given but only two positions differ, so the first patty laid also takes
        // up the duplicate and the run ends with two.
        var grill = k.Grill(ThreePlaces[0], ThreePlaces[0], ThreePlaces[2]);
        k.Open();
        grill.Unpack();
        k.Game.Seconds(1f);
        Assert.Equal(2, grill.itemsListed.Count);
    }

    /// <summary>
    /// The raw time is 10 s less the level of upgrade 15, so level 1 gives 9 s and level 5 gives 5
    /// s. The ready phase stays at 10 s for each level.
    /// </summary>
    [Theory]
    [InlineData(0, 10f)]
    [InlineData(1, 9f)]
    [InlineData(5, 5f)]
    public void A_patty_cooks_raw_then_ready_for_ten_seconds_then_burns(int grillLevel, float raw)
    {
        using var k = new KitchenFixture(new Dictionary<int, int> { [15] = grillLevel });
        var grill = k.Grill(ThreePlaces[0]);
        k.Open();
        grill.Unpack();
        k.Game.Frame();
        var patty = grill.itemsListed[0];
        Assert.True(RunUntil(k, patty, StatusCocking.Waiting));
        Assert.Equal(raw, patty.startTime, 0.0001f);

        // Taken at the end of the first frame that shows the raw phase, so the measured length can
        // be off by a frame at either end. Hence the slack of two frames below.
        var rawStart = k.Game.Runtime.Time;
        k.Game.Seconds(raw / 2);
        Assert.True(patty.holderCircle.ActiveSelf);
        Assert.Equal(StatusCockingColors.Waiting, patty.FillingBar.Color);
        // Half the phase has passed, so the bar stands near 0.5. With the shortest raw time, 5 s,
        // one frame moves it by only about 0.003, well inside the margin.
        Assert.InRange(patty.FillingBar.FillAmount, 0.45f, 0.55f);
        Assert.Equal("摇晃", patty.Holder_Anim.CurrentState);

        Assert.True(RunUntil(k, patty, StatusCocking.Ready));
        Assert.InRange(k.Game.Runtime.Time - rawStart, raw - 0.001, raw + 2 * Frame + 0.001);
        Assert.Same(KitchenFixture.Cooked, patty.Iconitem.Sprite);
        k.Game.Seconds(5f);
        Assert.Equal(StatusCockingColors.Ready, patty.FillingBar.Color);
        Assert.InRange(patty.FillingBar.FillAmount, 0.45f, 0.55f);

        // Steps back over the 5 s just waited, to the moment the ready state was first seen.
        var readyStart = k.Game.Runtime.Time - 5f;
        Assert.True(RunUntil(k, patty, StatusCocking.Fired));
        Assert.InRange(k.Game.Runtime.Time - readyStart, 10 - 0.001, 10 + 2 * Frame + 0.001);
        Assert.Same(KitchenFixture.Burnt, patty.Iconitem.Sprite);
        Assert.False(patty.holderCircle.ActiveSelf);
        Assert.Equal("停滞", patty.Holder_Anim.CurrentState);
        // The sizzle is a looping clip and does not end by itself, so burning has to stop it.
        Assert.DoesNotContain("Beef/Cocking", k.Game.Audio.PlayingClips);

        // Burnt for good: it keeps its place and no new patty is laid there.
        k.Game.Seconds(5f);
        Assert.Equal(StatusCocking.Fired, patty.Status);
        grill.Unpack();
        k.Game.Seconds(0.5f);
        Assert.Same(patty, Assert.Single(grill.itemsListed));
    }

    /// <summary>
    /// At level 10 the raw time reaches 10 - 10 = 0, and at level 12 it would be negative. Both
    /// must go straight to ready.
    /// </summary>
    [Theory]
    [InlineData(10)]
    [InlineData(12)]
    public void With_the_grill_fully_upgraded_the_raw_phase_is_skipped(int grillLevel)
    {
        using var k = new KitchenFixture(new Dictionary<int, int> { [15] = grillLevel });
        var grill = k.Grill(ThreePlaces[0]);
        k.Open();
        grill.Unpack();
        k.Game.Frame();
        var patty = grill.itemsListed[0];
        // Waits for the sizzle, not for a status, because the sound marks the start of cooking
        // whichever phase comes first.
        Assert.True(k.Game.RunUntil(() => k.Plays(TypeSoundMachine.Beef, "Cocking") > 0, 60));
        Assert.Equal(StatusCocking.Ready, patty.Status); // at the end of the frame in which cooking started
    }

    [Fact]
    public void Tapping_a_raw_patty_only_plays_its_sound()
    {
        using var k = new KitchenFixture();
        // A plate with room stands by, so the patty stays on the grill because it is raw and not
        // for want of a sandwich.
        k.Builder(1);
        var grill = k.Grill(ThreePlaces[0]);
        k.Open();
        grill.Unpack();
        k.Game.Seconds(2f);
        var patty = grill.itemsListed[0];
        var fill = patty.FillingBar.FillAmount;

        patty.Unpack();
        Assert.Equal(1, k.Plays(TypeSoundMachine.Beef, "MoveBeef"));
        Assert.Equal(StatusCocking.Waiting, patty.Status);
        // No frame passes between the two readings, so they must match exactly. A tap that
        // restarted the phase would change the bar.
        Assert.Equal(fill, patty.FillingBar.FillAmount);
        Assert.Contains(patty, grill.itemsListed);
    }

    /// <summary>
    /// Lays one patty and returns it at the start of its ready phase, leaving the caller about 10 s
    /// before it burns. The grill's list must be empty beforehand, since the patty is taken from
    /// index 0.
    /// </summary>
    private static SauceItems ReadyPatty(KitchenFixture k, SauceMachine grill)
    {
        grill.Unpack();
        k.Game.Frame();
        var patty = grill.itemsListed[0];
        Assert.True(RunUntil(k, patty, StatusCocking.Ready));
        return patty;
    }

    [Fact]
    public void A_ready_patty_tapped_goes_into_the_sandwich_and_never_burns()
    {
        using var k = new KitchenFixture();
        var builder = k.Builder(1);
        var grill = k.Grill(ThreePlaces[0]);
        k.Open();
        var patty = ReadyPatty(k, grill);

        // Taps the node through the game's input, where most tests here call Unpack directly, so
        // the path from touch to patty is covered too.
        k.Game.Tap(patty.Node);
        k.Game.Frame();
        Assert.Contains("添加汉堡肉", k.Game.LogLines);
        Assert.Empty(grill.itemsListed);
        Assert.Equal(StatusCocking.Empty, patty.Status);
        Assert.False(patty.holderCircle.ActiveSelf);
        // The patty carries the id at index 2 of AllIds, so it must land in slot 2 of the plate.
        Assert.Equal([KitchenFixture.AllIds[2]], builder.Sandwiches[0].UsedComponents);
        Assert.Same(KitchenFixture.Slot(builder.Sandwiches[0], 2), patty.Node.Parent);

        // Longer than the 10 s ready phase: a cooking timer left running would have burnt the
        // patty inside the sandwich by now.
        k.Game.Seconds(12f);
        Assert.Equal(StatusCocking.Empty, patty.Status);
        Assert.False(patty.Node.IsDestroyed);
        // The builder's icon table gives the layer's place: index 2 has y = 3 * 2 = 6.
        Assert.Equal(builder.ImagesSandwich[2].Position, patty.Node.LocalPosition);
        Assert.DoesNotContain("Beef/Cocking", k.Game.Audio.PlayingClips);

        // Laid in the sandwich, the patty is no longer the grill's: a tap changes nothing.
        patty.Unpack();
        Assert.Equal([KitchenFixture.AllIds[2]], builder.Sandwiches[0].UsedComponents);
    }

    /// <summary>
    /// Storage room is the level of upgrade 10 less one, so levels 0 and 1 have none and level 2
    /// takes one patty.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void A_ready_patty_no_sandwich_takes_goes_to_the_storage_only_when_it_has_room(int storageLevel, bool stored)
    {
        using var k = new KitchenFixture(new Dictionary<int, int> { [10] = storageLevel });
        var builder = k.Builder(1);
        // The only plate already holds a patty, so the sandwich refuses this one and the storage
        // is tried next.
        KitchenFixture.Fill(builder.Sandwiches[0], KitchenFixture.AllIds[2]);
        var shelf = k.PattyShelf();
        var grill = k.Grill(ThreePlaces[0]);
        k.Open();
        var patty = ReadyPatty(k, grill);
        var readyAt = k.Game.Runtime.Time;

        patty.Unpack();
        Assert.Contains("添加汉堡肉位置满了", k.Game.LogLines);
        Assert.Equal(stored ? 1 : 0, shelf.Node.ChildCount);
        if (stored)
        {
            Assert.Empty(grill.itemsListed);
            Assert.True(shelf.Node.GetChild(0).ActiveSelf);
            Assert.False(patty.holderCircle.ActiveSelf);
            // Going to the storage does not reset the status, unlike going into a sandwich. The
            // patty flies off still ready and sizzling, and the sound ends only after its node is
            // destroyed.
            Assert.Equal(StatusCocking.Ready, patty.Status);
            Assert.Contains("Beef/Cocking", k.Game.Audio.PlayingClips);
            k.Game.Seconds(0.6f);
            Assert.True(patty.Node.IsDestroyed);
            // It went while still cooking: its sizzle goes with it.
            k.Game.Frame();
            Assert.DoesNotContain("Beef/Cocking", k.Game.Audio.PlayingClips);
        }
        else
        {
            Assert.Same(patty, Assert.Single(grill.itemsListed));
            Assert.Equal(StatusCocking.Ready, patty.Status);
            Assert.True(RunUntil(k, patty, StatusCocking.Fired));
            // Measured from before the tap: a refused tap must neither restart nor lengthen the 10
            // s until it burns.
            Assert.InRange(k.Game.Runtime.Time - readyAt, 10 - 0.001, 10 + 2 * Frame + 0.001);
        }
    }

    [Fact]
    public void The_patty_storage_holds_its_level_less_one()
    {
        using var k = new KitchenFixture(new Dictionary<int, int> { [10] = 3 });
        var shelf = k.PattyShelf();
        k.Open();
        var calls = 0;
        // The event carries a callback that the shelf runs when it takes a patty in. At level 3
        // there is room for two, so four triggers give two calls.
        for (var i = 0; i < 4; i++) EventCenter1.Instance.TriggerEventListener<Action>(GameEvents.ShowStoredPatty, () => calls++);
        Assert.Equal(2, calls);
        Assert.Equal(2, shelf.Node.ChildCount);

        shelf.Node.SetActive(false);
        EventCenter1.Instance.TriggerEventListener<Action>(GameEvents.ShowStoredPatty, () => calls++);
        Assert.Equal(2, calls);
    }

    [Fact]
    public void A_burnt_patty_tapped_flies_into_the_bin_once()
    {
        // Level 10 skips the raw phase, so only the ready phase has to pass before the patty
        // burns.
        using var k = new KitchenFixture(new Dictionary<int, int> { [15] = 10 });
        var grill = k.Grill(ThreePlaces[0]);
        k.Open();
        var patty = ReadyPatty(k, grill);
        Assert.True(RunUntil(k, patty, StatusCocking.Fired));

        patty.Unpack();
        Assert.Empty(grill.itemsListed);
        Assert.Same(k.Bin.Mainparent, patty.Node.Parent);
        Assert.NotNull(patty.Node.GetComponent<TrashMover>());
        patty.Unpack(); // tapped again on its way to the bin
        Assert.Single(patty.Node.GetComponents<TrashMover>());
        Assert.Equal(1, k.Plays(TypeSoundMachine.System, "trash"));
        // The second tap still plays the patty's own sound, but adds no second mover and no second
        // bin sound.
        Assert.Equal(2, k.Plays(TypeSoundMachine.Beef, "MoveBeef"));

        k.Game.Seconds(0.6f);
        Assert.True(patty.Node.IsDestroyed);
    }

    [Fact]
    public void A_patty_on_its_way_to_the_storage_cannot_also_go_into_a_sandwich()
    {
        // Level 5 leaves room for four, so if the second tap sent the patty again the shelf would
        // show 2. A full shelf cannot be what keeps the count at 1.
        using var k = new KitchenFixture(new Dictionary<int, int> { [10] = 5 });
        var builder = k.Builder(1);
        KitchenFixture.Fill(builder.Sandwiches[0], KitchenFixture.AllIds[2]);
        var shelf = k.PattyShelf();
        var grill = k.Grill(ThreePlaces[0]);
        k.Open();
        var patty = ReadyPatty(k, grill);
        patty.Unpack(); // to the storage
        Assert.Equal(1, shelf.Node.ChildCount);

        builder.Sandwiches[0].ResetSandwich(); // a plate is free again
        patty.Unpack();
        Assert.Empty(builder.Sandwiches[0].UsedComponents);
        Assert.Equal(1, shelf.Node.ChildCount);
    }

    [Fact]
    public void The_restock_event_reaches_the_grill_only_while_it_is_active()
    {
        using var k = new KitchenFixture();
        var grill = k.Grill(ThreePlaces);
        k.Open();
        // Hidden after it has woken, so this checks that the grill stops listening when hidden,
        // and the second half that it listens again when shown.
        grill.Node.SetActive(false);
        EventCenter1.Instance.TriggerEventListener(GameEvents.Restock);
        Assert.False(grill.isBussy);

        grill.Node.SetActive(true);
        EventCenter1.Instance.TriggerEventListener(GameEvents.Restock);
        k.Game.Seconds(1f);
        Assert.Equal(3, grill.itemsListed.Count);
    }

    /// <summary>
    /// The look follows the level up to 2 and stays there, so level 5 still shows look 2.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(5, 2)]
    public void The_shelves_show_the_look_of_their_upgrade_level(int level, int look)
    {
        // Both upgrades get the same level, so one pair of numbers serves both shelves.
        using var k = new KitchenFixture(new Dictionary<int, int> { [9] = level, [10] = level });
        var sandwichLooks = Enumerable.Range(0, 3).Select(i => KitchenFixture.Child(k.Root, "SandwichLook" + i)).ToArray();
        var pattyLooks = Enumerable.Range(0, 3).Select(i => KitchenFixture.Child(k.Root, "PattyLook" + i)).ToArray();
        foreach (var n in sandwichLooks.Concat(pattyLooks)) n.SetActive(false);
        sandwichLooks[0].SetActive(true); // the scene's own choice stays as it is
        KitchenFixture.Child(k.Root, "SandwichLooks").AddComponent<BurgerControlLevel>().BurgerControl = sandwichLooks;
        KitchenFixture.Child(k.Root, "PattyLooks").AddComponent<BurgerMeatControlLevel>().BurgerMeatControl = pattyLooks;
        k.Open();

        Assert.True(sandwichLooks[0].ActiveSelf);
        Assert.True(sandwichLooks[look].ActiveSelf);
        Assert.True(pattyLooks[look].ActiveSelf);
        // Counted for the patty looks alone. Sandwich look 0 was switched on beforehand and stays
        // on, so at level 1 two sandwich looks are active.
        Assert.Equal(1, pattyLooks.Count(n => n.ActiveSelf));
    }
}
