/*
 * Tests how trays are refilled, by a plain dispenser and by the cook, with a KitchenFixture that
 * builds the pieces and steps the game. Trays, dispensers and cooks are created before Open; after
 * it a test calls Unpack or raises the restock event, lets time pass and checks Items, Current,
 * sounds and timing. The cook works through a plan of tray visits and restocks coffee alongside,
 * up to the static CopeMachine.MaxCope. The closing tests cover the cook's idle animations and the
 * lengths read from the skeleton data.
 */
using System.Numerics;
using CounterRush.Engine;
using CounterRush.Game.Frame;
using CounterRush.Game.Kitchen;

namespace CounterRush.Game.Tests.Kitchen;

public class DispenserTests
{
    /// <summary>
    /// Length of one game step in seconds. A wait ends on the first frame past its time, so the
    /// upper time bounds below allow for whole frames.
    /// </summary>
    private const float Frame = 1f / 60f;

    /// <summary>Steps frames and notes the game time at which the tray's item count rose.</summary>
    private static List<double> FillTimes(KitchenFixture k, PackInventory tray, float seconds)
    {
        var times = new List<double>();
        // Starts from the items already there, so only later ones are noted.
        var count = tray.Items.Count;
        var end = k.Game.Runtime.Time + seconds;
        while (k.Game.Runtime.Time < end)
        {
            k.Game.Frame();
            // Adds one entry per new item, so two items in one frame give the same time twice. The
            // local count never falls, so an item that merely replaces a taken one is not noted.
            for (; count < tray.Items.Count; count++) times.Add(k.Game.Runtime.Time);
        }
        return times;
    }

    /// <summary>
    /// Speed level 0 puts 0.25 s between two items and level 5 puts 0.1 s. Only the gaps are
    /// checked, so the delay before the first item is left open.
    /// </summary>
    [Theory]
    [InlineData(0, 0.25f)]
    [InlineData(5, 0.1f)]
    public void A_plain_refill_fills_an_empty_tray_slot_by_slot(int speedLevel, float interval)
    {
        using var k = new KitchenFixture(new Dictionary<int, int> { [16] = speedLevel });
        var tray = k.Tray("生菜槽", 4);
        var dispenser = k.Dispenser(tray);
        k.Open();

        dispenser.Unpack();
        Assert.True(dispenser.IsBusy);
        var times = FillTimes(k, tray, 2f);

        Assert.Equal(4, times.Count);
        for (var i = 1; i < times.Count; i++) Assert.InRange(times[i] - times[i - 1], interval - 0.001, interval + Frame + 0.001);
        Assert.Equal(4, tray.Current);
        Assert.False(dispenser.IsBusy);
        // One sound per item, not one per refill.
        Assert.Equal(4, k.Plays(TypeSoundMachine.Chef, "bird"));
        // Each item flew into its own slot and knows its tray.
        for (var i = 0; i < 4; i++)
        {
            var item = tray.Items[i];
            Assert.Same(tray, item.parent);
            var slot = tray.Range.GetPosition(i, 4, out _, tray.RandomMode);
            Assert.True(MathHelpers.ApproximatelyEqual(slot, item.Node.Position), $"item {i} at {item.Node.Position}, slot {slot}");
            Assert.Same(tray.ItemHost, item.Node.GetComponent<Image>()!.Sprite);
        }
    }

    [Fact]
    public void The_capacity_upgrade_is_added_once_and_the_slots_are_laid_out_for_it()
    {
        using var k = new KitchenFixture(new Dictionary<int, int> { [8] = 2 });
        var tray = k.Tray("番茄槽", 3);
        var dispenser = k.Dispenser(tray);
        k.Open();
        // 3 places plus upgrade level 2 make 5.
        Assert.Equal(5, tray.MaxItems);

        dispenser.Unpack();
        k.Game.Seconds(2f);
        Assert.Equal(5, tray.Items.Count);
        var xs = tray.Items.Select(i => i.Node.Position.X - tray.Node.Position.X).ToArray();
        // Five slots 30 apart, centred on the tray: (i - 2) * 30 runs from -60 to 60. Slots laid
        // out for the old size of 3 would not give these positions.
        Assert.Equal([-60f, -30f, 0f, 30f, 60f], xs.Select(x => MathF.Round(x, 3)));

        // A tray that is hidden and shown again keeps its size.
        tray.Node.SetActive(false);
        tray.Node.SetActive(true);
        // Waking adds the upgrade only once; a second addition would give 3 + 2 + 2 = 7.
        Assert.Equal(5, tray.MaxItems);
    }

    [Fact]
    public void Tapping_twice_in_quick_succession_starts_one_refill()
    {
        using var k = new KitchenFixture();
        var tray = k.Tray("生菜槽", 4);
        var dispenser = k.Dispenser(tray);
        k.Open();

        dispenser.Unpack();
        k.Game.Frames(3);
        dispenser.Unpack();
        k.Game.Seconds(2f);
        Assert.Equal(4, tray.Items.Count);
        // The item count alone could not show a second refill, because a full tray takes no more;
        // the sounds are counted as well.
        Assert.Equal(4, k.Plays(TypeSoundMachine.Chef, "bird"));
    }

    [Fact]
    public void A_refill_beside_one_still_running_never_overfills_a_tray()
    {
        // The small tray finishes first and frees the dispenser while the big one is still filling.
        using var k = new KitchenFixture();
        var big = k.Tray("生菜槽", 4);
        var small = k.Tray("芝士栏", 1, new Vector3(0, 200, 0));
        var dispenser = k.Dispenser(big, small);
        k.Open();

        dispenser.Unpack();
        k.Game.Seconds(0.35f);
        Assert.False(dispenser.IsBusy);
        // Four items need at least three gaps of 0.25 s, so after 0.35 s the big tray cannot be
        // full, although the dispenser already takes a new tap.
        Assert.InRange(big.Items.Count, 1, 3);

        // Starts a second refill on the big tray while the first still runs. Both add to the same
        // items, so room has to be checked for each item and not just once at the start.
        dispenser.Unpack();
        k.Game.Seconds(2f);
        Assert.Equal(4, big.Items.Count);
        Assert.Equal(4, big.Current);
        Assert.Single(small.Items);
    }

    /// <summary>
    /// The refill goes on until the tray is full and does not stop after a fixed number of items.
    /// With one taken on the way it delivers five in all, and the taken one does not come back.
    /// </summary>
    [Fact]
    public void An_item_taken_during_a_refill_is_replaced_and_the_count_stays_true()
    {
        using var k = new KitchenFixture();
        var tray = k.Tray("生菜槽", 4);
        var dispenser = k.Dispenser(tray);
        k.Open();

        dispenser.Unpack();
        k.Game.Seconds(0.3f);
        var newest = tray.Items[^1];
        newest.UseItem();
        k.Game.Seconds(2f);

        Assert.Equal(4, tray.Items.Count);
        Assert.Equal(4, tray.Current);
        Assert.DoesNotContain(newest, tray.Items);
    }

    [Fact]
    public void Taking_items_counts_down_and_the_next_item_goes_into_the_freed_slot()
    {
        using var k = new KitchenFixture();
        var tray = k.Tray("生菜槽", 3);
        var template = KitchenFixture.ItemTemplate();
        k.Open();

        // StartManuel adds one item straight to the tray, without a dispenser or its waiting time.
        for (var i = 0; i < 4; i++) tray.StartManuel(template); // the fourth finds no room
        Assert.Equal(3, tray.Current);
        Assert.Equal(3, tray.Items.Count);

        var newest = tray.Items[^1];
        newest.UseItem();
        Assert.Equal(2, tray.Current);
        Assert.DoesNotContain(newest, tray.Items);

        // An item that is not in the tray only lowers the count.
        var stranger = k.Loose("Stranger");
        // Current and Items part here: the count drops from 2 to 1 while both items stay.
        tray.UseItem(stranger);
        Assert.Equal(1, tray.Current);
        Assert.Equal(2, tray.Items.Count);

        tray.StartManuel(template);
        k.Game.Seconds(0.5f);
        // The slot follows Current and not the number of items. Current was 1, so the new item
        // flies to slot 1 of 3; the two items in the list would have pointed to slot 2.
        var slot1 = tray.Range.GetPosition(1, 3, out _, tray.RandomMode);
        Assert.True(MathHelpers.ApproximatelyEqual(slot1, tray.Items[^1].Node.Position));

        // An empty tray keeps its count.
        foreach (var item in tray.Items.ToList()) item.UseItem();
        // The stranger has put Current out of step with Items, so the test compares with the value
        // read here and not with a fixed number.
        var before = tray.Current;
        tray.UseItem(stranger);
        Assert.Equal(before, tray.Current);
    }

    /// <summary>
    /// The same event is raised twice: with the dispenser hidden the tray stays empty, and once it
    /// is shown the tray fills up to its 2 places.
    /// </summary>
    [Fact]
    public void The_restock_event_refills_only_while_the_dispenser_is_active()
    {
        using var k = new KitchenFixture();
        var tray = k.Tray("生菜槽", 2);
        var dispenser = k.Dispenser(tray);
        k.Open();

        dispenser.Node.SetActive(false);
        EventCenter1.Instance.TriggerEventListener(GameEvents.Restock);
        k.Game.Seconds(1f);
        Assert.Empty(tray.Items);

        dispenser.Node.SetActive(true);
        EventCenter1.Instance.TriggerEventListener(GameEvents.Restock);
        k.Game.Seconds(1f);
        Assert.Equal(2, tray.Items.Count);
    }

    // ---------------- the cook ----------------

    private sealed class Capacity(int total) : MachineEngine
    {
        /// <summary>
        /// The plan is built from this number alone, so the test needs no real trays.
        /// </summary>
        public override int TotalItems => total;
    }

    /// <summary>
    /// The plan goes round the trays and leaves out those whose capacity is used up. For 3, 1, 2
    /// the rounds are 0 1 2, then 0 2, then 0; a tray with capacity 0 does not appear.
    /// </summary>
    [Theory]
    [InlineData(new[] { 3, 1, 2 }, new[] { 0, 1, 2, 0, 2, 0 })]
    [InlineData(new[] { 2, 0, 2 }, new[] { 0, 2, 0, 2 })]
    [InlineData(new[] { 1 }, new[] { 0 })]
    [InlineData(new int[0], new int[0])]
    public void The_cook_visits_the_trays_in_turn_as_often_as_each_holds(int[] capacities, int[] visits)
    {
        var trays = capacities.Select(c => (MachineEngine)new Capacity(c)).ToArray();
        var plan = PackMachineChef.BuildPlan(trays);
        Assert.Equal(visits, plan.Select(t => Array.IndexOf(trays, t)));
    }

    /// <summary>
    /// Gives the idle animations 0.5 s each and "备菜" 0.4 s, lengths that later tests rely on.
    /// </summary>
    private static Rig IdleRig() => KitchenFixture.CookRig(
        PackMachineChef.IdleAnimations.Select(n => (n, 0.5f)).Append(("备菜", 0.4f)).ToArray());

    /// <summary>Time from the tap until the cook is idle again.</summary>
    private static double BusyFor(KitchenFixture k, PackMachineChef cook)
    {
        var start = k.Game.Runtime.Time;
        cook.Unpack();
        // The limit of 1000 ends the wait for a cook that stays busy, and the assert then fails
        // instead of the test hanging.
        Assert.True(k.Game.RunUntil(() => !cook.IsBusy, 1000));
        return k.Game.Runtime.Time - start;
    }

    [Theory]
    [InlineData(0, 1.05)] // three visits of 0.25 s and one pause of 0.3 s after the cycle of two trays
    [InlineData(5, 0.42)] // visits of 0.1 s, the pause 0.12 s
    public void The_cook_fills_every_tray_in_turns(int speedLevel, double busy)
    {
        using var k = new KitchenFixture(new Dictionary<int, int> { [16] = speedLevel });
        var bread = k.Tray("面包", 2);
        var lettuce = k.Tray("生菜槽", 1, new Vector3(0, 200, 0));
        var cook = k.Cook(k.CountingCoffee(), IdleRig(), bread, lettuce);
        // MaxCope is static, so the test sets it itself. With 0 there are no cups to restock and
        // only the tray visits remain.
        CopeMachine.MaxCope = 0;
        k.Open();
        k.Game.Frame();

        Assert.InRange(BusyFor(k, cook), busy - 0.001, busy + 2 * Frame + 0.001);
        Assert.Equal(2, bread.Items.Count);
        Assert.Single(lettuce.Items);
        // The plan is bread, lettuce, bread, with one sound for each visit.
        Assert.Equal(3, k.Plays(TypeSoundMachine.Chef, "chef"));
        // After the last visit the views are back on the resting animation and not left on "备菜".
        Assert.All(cook.Skeletons, s => Assert.Equal("待机1", s.Current?.Animation.Name));
    }

    [Fact]
    public void With_the_portion_upgrade_a_visit_adds_several_items_and_full_trays_are_skipped_at_once()
    {
        using var k = new KitchenFixture(new Dictionary<int, int> { [17] = 1 });
        var bread = k.Tray("面包", 3);
        var lettuce = k.Tray("生菜槽", 1, new Vector3(0, 200, 0));
        var cook = k.Cook(k.CountingCoffee(), IdleRig(), bread, lettuce);
        CopeMachine.MaxCope = 0;
        k.Open();
        k.Game.Frame();

        // Plan: bread, lettuce, bread, bread. Bread gets two, lettuce its one, then bread its last;
        // the fourth visit finds bread full and ends the refill without a wait.
        Assert.InRange(BusyFor(k, cook), 1.05 - 0.001, 1.05 + 2 * Frame + 0.001);
        Assert.Equal(3, bread.Items.Count);
        Assert.Single(lettuce.Items);
        // Four visits are planned but three sounds are heard, because the visit to the full tray
        // plays none. It adds no time either: 3 * 0.25 + 0.3 = 1.05.
        Assert.Equal(3, k.Plays(TypeSoundMachine.Chef, "chef"));
    }

    [Fact]
    public void A_cook_without_trays_is_idle_at_once_while_the_coffee_restock_runs_on()
    {
        using var k = new KitchenFixture();
        var coffee = k.CountingCoffee();
        var cook = k.Cook(coffee, IdleRig());
        // Sets how many cups the restock asks for, which is why three calls are expected below.
        CopeMachine.MaxCope = 3;
        k.Open();
        k.Game.Frame();

        var start = k.Game.Runtime.Time;
        cook.Unpack();
        cook.Unpack(); // busy: ignored
        k.Game.Frame();
        // The cook's busy state covers the trays only. With none to fill it ends within a frame,
        // long before the first cup is due.
        Assert.False(cook.IsBusy);
        k.Game.Seconds(2f);

        // A second Unpack that was not ignored would have doubled the calls to six. They are due
        // at about 0.1 s, 0.5 s and 0.9 s, well inside the 2 s.
        Assert.Equal(3, coffee.Calls.Count);
        var offsets = coffee.Calls.Select(t => t - start).ToArray();
        Assert.InRange(offsets[0], 0.1, 0.1 + 2 * Frame + 0.001);
        Assert.InRange(offsets[1] - offsets[0], 0.4 - 0.001, 0.4 + Frame + 0.001);
        Assert.InRange(offsets[2] - offsets[1], 0.4 - 0.001, 0.4 + Frame + 0.001);
        Assert.Equal(3, k.Plays(TypeSoundMachine.Chef, "coffe"));
    }

    [Fact]
    public void The_cook_restocks_the_real_coffee_station_up_to_its_cup_places()
    {
        // Declared before the kitchen that is given it, and so disposed after it.
        using var level = new Play.LevelFixture { Seconds = 5, ExtraCupPlaces = 0 };
        using var k = new KitchenFixture(level: level);
        var cook = k.Cook(k.CountingCoffee(), IdleRig());
        // Replaces the counting station before Open, so the restock goes to the level's own cups.
        cook.CopeCoffe = level.Coffee;
        k.Open();
        k.Game.Frame();

        cook.Unpack();
        // Leaves time for three cups 0.4 s apart and for the filling of the last one.
        k.Game.Seconds(2f);
        Assert.Equal(3, level.Coffee.CurrentCope);
        Assert.All(level.Coffee.Copes, c => Assert.True(c.Node.ActiveSelf));
    }

    /// <summary>
    /// For 600 frames, about 10 s, the idle loop picks animations of 0.5 s, enough to expect more
    /// than three different names. The two views have to show the same one in each frame.
    /// </summary>
    [Fact]
    public void The_idle_loop_plays_idle_animations_on_every_view_and_waits_while_the_cook_works()
    {
        using var k = new KitchenFixture();
        var tray = k.Tray("面包", 4);
        var cook = k.Cook(k.CountingCoffee(), IdleRig(), tray);
        CopeMachine.MaxCope = 0;
        k.Open();

        var seen = new HashSet<string>();
        for (var i = 0; i < 600; i++)
        {
            k.Game.Frame();
            var name = cook.Skeletons[0].Current?.Animation.Name;
            if (name != null) seen.Add(name);
            Assert.Equal(name, cook.Skeletons[1].Current?.Animation.Name);
        }
        // Assert.Subset takes the allowed set first, so this says that nothing but idle animations
        // was seen.
        Assert.Subset(PackMachineChef.IdleAnimations.ToHashSet(), seen);
        Assert.True(seen.Count > 3);

        cook.Unpack();
        k.Game.Frame();
        Assert.Equal("备菜", cook.Skeletons[0].Current?.Animation.Name);
        // These 20 frames last about a third of a second, well within the four visits the tray
        // needs, so an idle loop that had not paused would show another name.
        for (var i = 0; i < 20; i++)
        {
            k.Game.Frame();
            Assert.Contains(cook.Skeletons[0].Current?.Animation.Name, new[] { "备菜", "待机1" });
        }
    }

    /// <summary>
    /// Covers both ways to lack data: no views at all, and views whose Rig is null.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_cook_without_skeleton_data_warns_on_every_length_query_and_uses_zero(bool withViews)
    {
        using var k = new KitchenFixture();
        var cook = k.Cook(k.CountingCoffee(), withViews ? IdleRig() : null);
        if (withViews) foreach (var view in cook.Skeletons) view.Rig = null;
        k.Open();

        // Drops the warnings logged while opening, so that the count covers the ten frames and the
        // one direct query.
        k.Game.Log.Clear();
        k.Game.Frames(10);
        Assert.Equal(0f, cook.GetTimeAnimation("待机1"));
        // A new pick every two frames, each with its length query.
        Assert.InRange(k.Game.Log.Warnings.Count(w => w.StartsWith("The cook", StringComparison.Ordinal)), 4, 7);
    }

    /// <summary>
    /// An unknown name also has length 0, but unlike missing skeleton data it is not reported.
    /// </summary>
    [Fact]
    public void A_cook_length_query_for_an_unknown_animation_is_zero_without_a_warning()
    {
        using var k = new KitchenFixture();
        var cook = k.Cook(k.CountingCoffee(), IdleRig());
        k.Game.Log.Clear();
        Assert.Equal(0.4f, cook.GetTimeAnimation("备菜"));
        Assert.Equal(0f, cook.GetTimeAnimation("跳舞"));
        Assert.Empty(k.Game.Log.Warnings);
    }
}
