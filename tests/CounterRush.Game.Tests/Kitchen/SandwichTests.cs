/*
 * Exercises the kitchen's sandwich plates from single layers up to serving. Each test creates a
 * fixture and asks it for a builder with one or two plates; those that move food open the kitchen
 * before acting. Food reaches a plate through the builder, an assembly target, the sauce dispenser
 * or a direct fill. State such as the used ids changes at once, while position, look and
 * destruction follow once the flight has landed, so tests run game time in between. The serving
 * tests add a level with waiting customers and a shelf that takes finished sandwiches nobody waits
 * for.
 */
using System.Numerics;
using CounterRush.Engine;
using CounterRush.Game.Frame;
using CounterRush.Game.Kitchen;
using CounterRush.Game.Play;
using CounterRush.Game.Tests.Play;

namespace CounterRush.Game.Tests.Kitchen;

public class SandwichTests
{
    /// <summary>
    /// Ids are compared as exact strings and decide the layer: this one gives 0, lettuce 1, patty
    /// 2, tomato 6 and sauce 7. Those numbers also index the plate's slots and the builder's icon
    /// records.
    /// </summary>
    private const string Bun = "面包";
    private const string Lettuce = "生菜槽";
    private const string Patty = "号烤盘";
    private const string Tomato = "番茄槽";
    private const string Sauce = "序列化脚本_酱料";

    /// <summary>
    /// An id the builder doesn't know, the empty one included, gives -1 instead of throwing, so -1
    /// must never be used as a slot index.
    /// </summary>
    [Theory]
    [InlineData(Bun, 0)]
    [InlineData(Lettuce, 1)]
    [InlineData(Patty, 2)]
    [InlineData("芝士栏", 4)]
    [InlineData(Sauce, 7)]
    [InlineData("Sandiwch", -1)]
    [InlineData("", -1)]
    public void Every_id_has_its_fixed_layer(string id, int layer)
    {
        using var k = new KitchenFixture();
        var builder = k.Builder(1);
        Assert.Equal(layer, builder.GetIndexFood(id));
    }

    /// <summary>
    /// The stacking line rises 90 units here and a layer sits at index / total along it: 4 / 9 of
    /// 90 is 40. Index 12 of 9 would lie beyond the end, and is held at the end point, 90.
    /// </summary>
    [Theory]
    [InlineData(0, 0f)]
    [InlineData(4, 40f)]
    [InlineData(8, 80f)]
    [InlineData(12, 90f)]
    public void Layers_land_along_the_stacking_line_by_index_over_the_layer_total(int layer, float y)
    {
        using var k = new KitchenFixture();
        var plate = k.Builder(1).Sandwiches[0];
        var p = plate.GetPositionItem(layer, 9);
        Assert.Equal(plate.MinPoint.Position.X, p.X, 0.001f);
        Assert.Equal(plate.MinPoint.Position.Y + y, p.Y, 0.001f);
    }

    /// <summary>
    /// The bun is the one id a plate accepts twice. The first half switches on the top, the second
    /// the bottom, yet the id is listed once, so its presence in the list doesn't prove that both
    /// halves are there; isFulled is checked after the second.
    /// </summary>
    [Fact]
    public void Bun_halves_show_the_top_then_the_bottom_and_a_third_goes_to_the_next_plate()
    {
        using var k = new KitchenFixture();
        var builder = k.Builder(2);
        k.Open();
        var (first, second) = (builder.Sandwiches[0], builder.Sandwiches[1]);

        Assert.True(builder.ApplyFood(TypeFood.Froot, k.Loose("Bun1"), Bun));
        Assert.True(first.TopBird.ActiveSelf);
        Assert.False(first.DownBird.ActiveSelf);
        Assert.True(builder.ApplyFood(TypeFood.Froot, k.Loose("Bun2"), Bun));
        Assert.True(first.DownBird.ActiveSelf);
        Assert.Equal([Bun], first.UsedComponents);
        Assert.True(first.isFulled(Bun));

        Assert.True(builder.ApplyFood(TypeFood.Froot, k.Loose("Bun3"), Bun));
        Assert.True(second.TopBird.ActiveSelf);
        // With both halves on, the first plate hands back the kind it was given. The second, which
        // has just its top half, answers Bird, meaning that the bottom half is still to come.
        Assert.Equal(TypeFood.Froot, first.GetFoodNeede(Bun, TypeFood.Froot));
        Assert.Equal(TypeFood.Bird, second.GetFoodNeede(Bun, TypeFood.Froot));
    }

    [Fact]
    public void A_bun_half_flies_to_the_bottom_of_the_plate_and_goes()
    {
        using var k = new KitchenFixture();
        var builder = k.Builder(1);
        k.Open();
        var bun = k.Loose("Bun", new Vector3(-500, -400, 0));
        builder.ApplyFood(TypeFood.Froot, bun, Bun);
        Assert.Same(KitchenFixture.Slot(builder.Sandwiches[0], 0), bun.Node.Parent);

        // The flight takes 0.3 s. The two extra frames cover its start at the end of a frame and
        // the step that runs after the object has reached its target.
        k.Game.Seconds(0.3f + 2 / 60f);
        Assert.True(bun.Node.IsDestroyed);
        Assert.False(bun.isMove); // bun halves are not claimed
    }

    /// <summary>
    /// Layers 0 and 8 are the bun layers, whose picture is already part of the plate, so the flown
    /// object has to go. Layers 1 and 7 are their nearest neighbours and must survive.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(8, true)]
    [InlineData(1, false)]
    [InlineData(7, false)]
    public void A_landing_flight_onto_a_bun_layer_destroys_the_object(int layer, bool destroyed)
    {
        using var k = new KitchenFixture();
        k.Builder(1);
        k.Open();
        var item = k.Loose("Item", new Vector3(-300, 0, 0));
        var target = new Vector3(100, 50, 0);
        item.MoveObject(target, layer, Tomato);

        k.Game.Frame(); // the flight begins at the end of this frame
        // The counter grows once per frame actually run, because the position test comes first and
        // ends the loop without counting. The cap of 30 keeps a flight that never lands from
        // looping forever; it leaves the counter at 31, which fails the range check below.
        var frames = 0;
        while (item.Node.Position != target && frames++ < 30) k.Game.Frame();
        Assert.InRange(frames, 17, 19); // 0.3 s at 60 frames a second
        // Reaching the target and handling the landing are separate steps, so the destruction
        // shows one frame after the position matches.
        k.Game.Frame();
        Assert.Equal(destroyed, item.Node.IsDestroyed);
    }

    [Fact]
    public void A_landed_layer_takes_the_look_of_its_icon_record_and_no_longer_takes_taps()
    {
        using var k = new KitchenFixture();
        var builder = k.Builder(1);
        k.Open();
        var plate = builder.Sandwiches[0];
        var tomato = k.Loose("Tomato", new Vector3(-300, 0, 0));
        // Rotation and colour start away from their defaults on purpose: without that, the checks
        // for identity and white below would pass even if landing reset nothing.
        tomato.Node.Rotation = MathHelpers.Euler(0, 0, 40);
        tomato.Node.GetComponent<Image>()!.Color = new Color4(1, 0, 0, 0.5f);

        Assert.True(builder.ApplyFood(TypeFood.Froot, tomato, Tomato));
        // The claim mark and the used id are set by the call itself, before any frame runs, so a
        // second tap in the same frame already sees the tomato as taken.
        Assert.True(tomato.isMove);
        Assert.Equal([Tomato], plate.UsedComponents);
        k.Game.Seconds(0.4f);

        // Record 6 belongs to the tomato because the records are indexed by layer. Sprite, size,
        // scale, local position and the index in the map are all expected to come from it.
        var record = builder.ImagesSandwich[6];
        var image = tomato.Node.GetComponent<Image>()!;
        Assert.Same(KitchenFixture.Slot(plate, 6), tomato.Node.Parent);
        Assert.Same(record.Icon, image.Sprite);
        Assert.Equal(Color4.White, image.Color);
        Assert.Equal(record.Icon!.Size, tomato.Node.GetComponent<RectArea>()!.Size);
        Assert.Equal(record.Scale, tomato.Node.LocalScale);
        Assert.Equal(record.Position, tomato.Node.LocalPosition);
        Assert.Equal(Quaternion.Identity, tomato.Node.Rotation);
        Assert.Equal(6, tomato.IndexInMap);
        Assert.False(tomato.Node.GetComponent<HitArea>()!.Enabled);
        Assert.All(tomato.Node.Children, c => Assert.False(c.ActiveSelf));
    }

    [Theory]
    [InlineData(Lettuce, 3, 1, true)]  // record 1: moved up among four siblings, with a log line
    [InlineData(Lettuce, 1, 1, false)] // already in its place
    [InlineData(Sauce, 3, 3, false)]   // record 7 is past the siblings: left where it is
    public void A_landed_layer_takes_the_sibling_place_of_its_icon_record(string id, int start, int sibling, bool logged)
    {
        using var k = new KitchenFixture();
        k.Builder(1);
        k.Open();
        // Three other children plus the item make four siblings, so the valid places are 0 to 3.
        // That puts record 1 inside the range and record 7 outside it.
        var holder = KitchenFixture.Child(k.Root, "Holder");
        for (var i = 0; i < 3; i++) KitchenFixture.Child(holder, "Other" + i);
        var item = k.Loose("Item");
        item.Node.SetParent(holder, true);
        item.Node.SiblingIndex = start;

        // Clearing here makes sure that the "1" searched for afterwards comes from the landing and
        // not from the set-up.
        k.Game.Log.Clear();
        // The layer passed is 4 in every case while the expected place differs with the id, so the
        // place follows the id. A bun layer number here would destroy the item on landing.
        item.MoveObject(Vector3.Zero, 4, id);
        k.Game.Seconds(0.5f);
        Assert.Equal(sibling, item.Node.SiblingIndex);
        Assert.Equal(logged, k.Game.Log.Infos.Contains("1"));
    }

    [Fact]
    public void Layers_landing_together_each_stop_taking_taps_also_after_a_landing_was_stopped()
    {
        using var k = new KitchenFixture();
        k.Builder(1);
        k.Open();
        var stopped = k.Loose("Stopped");
        stopped.MoveObject(Vector3.Zero, 4, Tomato);
        // Three frames are about 0.05 s of a 0.3 s flight, so the routine is stopped in mid-air
        // and never gets to its landing step. That is why this item still takes taps at the end.
        k.Game.Frames(3);
        stopped.StopAllRoutines();

        var layers = new[] { k.Loose("First"), k.Loose("Second"), k.Loose("Third") };
        // All three land in the same frame, which would expose a landing step that remembers a
        // single object: one of them would then keep its hit area enabled.
        foreach (var layer in layers) layer.MoveObject(Vector3.Zero, 4, Tomato);
        k.Game.Seconds(0.5f);
        Assert.All(layers, layer => Assert.False(layer.Node.GetComponent<HitArea>()!.Enabled, layer.Node.Name));
        Assert.True(stopped.Node.GetComponent<HitArea>()!.Enabled);
    }

    [Fact]
    public void A_layer_without_an_icon_record_stays_invisible_on_the_plate()
    {
        using var k = new KitchenFixture();
        // Without icon records there is nothing to copy a look from, so the onion ends with no
        // sprite, a scale of zero and map index 0. The missing record must not raise an error
        // during the landing.
        var builder = k.Builder(1, withIcons: false);
        k.Open();
        var onion = k.Loose("Onion");
        builder.ApplyFood(TypeFood.Froot, onion, "洋葱槽");
        k.Game.Seconds(0.4f);
        Assert.Null(onion.Node.GetComponent<Image>()!.Sprite);
        Assert.Equal(Vector3.Zero, onion.Node.LocalScale);
        Assert.Equal(0, onion.IndexInMap);
    }

    [Fact]
    public void The_assembly_target_moves_one_needed_tray_item_per_tap_newest_first()
    {
        using var k = new KitchenFixture();
        var builder = k.Builder(2);
        var lettuce = k.Tray(Lettuce, 3);
        var tomato = k.Tray(Tomato, 3, new Vector3(0, 200, 0));
        var lettuceDispenser = k.Dispenser(lettuce);
        var tomatoDispenser = k.Dispenser(tomato);
        var onlyLettuce = k.AssemblyTarget(lettuceDispenser);
        var both = k.AssemblyTarget(lettuceDispenser, tomatoDispenser);
        k.Open();
        lettuceDispenser.Unpack();
        tomatoDispenser.Unpack();
        // Gives both trays time to fill with their three items; the newest one can't be picked
        // before that.
        k.Game.Seconds(1.5f);
        // Taken before the tap, because the tap removes this item from the list and the last place
        // then belongs to an older one.
        var newestLettuce = lettuce.Items[^1];

        onlyLettuce.Unpack();
        Assert.Equal([Lettuce], builder.Sandwiches[0].UsedComponents);
        Assert.Same(KitchenFixture.Slot(builder.Sandwiches[0], 1), newestLettuce.Node.Parent);
        Assert.True(newestLettuce.isMove);
        Assert.DoesNotContain(newestLettuce, lettuce.Items);
        Assert.Equal(2, lettuce.Current);

        // The first plate already has lettuce, so the same tap now feeds the second.
        onlyLettuce.Unpack();
        Assert.Equal([Lettuce], builder.Sandwiches[1].UsedComponents);
        onlyLettuce.Unpack(); // both plates have lettuce
        Assert.Single(lettuce.Items);
        // Three taps but two sounds: a tap that moves nothing is silent.
        Assert.Equal(2, k.Plays(TypeSoundMachine.Chef, "Movechef"));

        var newestTomato = tomato.Items[^1];
        // The lettuce dispenser is listed first but no plate needs lettuce any more, so the tap
        // passes on to the tomato. One item moves, taking the tomato tray from 3 to 2.
        both.Unpack();
        Assert.Equal([Lettuce, Tomato], builder.Sandwiches[0].UsedComponents);
        Assert.Same(KitchenFixture.Slot(builder.Sandwiches[0], 6), newestTomato.Node.Parent);
        Assert.Equal(2, tomato.Items.Count);
    }

    /// <summary>
    /// Two movements compete for one item here: the flight to the tray and the one to the plate.
    /// The plate's must win, or the tray would pull the topping back after it was already counted
    /// as used.
    /// </summary>
    [Fact]
    public void A_topping_taken_during_its_tray_flight_stays_on_the_plate_while_the_tray_still_bounces()
    {
        using var k = new KitchenFixture();
        var builder = k.Builder(1);
        var tray = k.Tray(Lettuce, 1);
        var target = k.AssemblyTarget(k.Dispenser(tray));
        k.Open();

        tray.StartManuel(KitchenFixture.ItemTemplate());
        var item = tray.Items[0];
        k.Game.Seconds(0.1f); // still in the first leg
        target.Unpack();
        Assert.True(item.isMove);
        // Long enough for both flights to have ended, so a late write by the tray's movement would
        // show up in the local position.
        k.Game.Seconds(0.6f);

        Assert.Same(KitchenFixture.Slot(builder.Sandwiches[0], 1), item.Node.Parent);
        Assert.Equal(builder.ImagesSandwich[1].Position, item.Node.LocalPosition);
        Assert.Equal("通用_弹跳", tray.Range.Container.CurrentState);
    }

    // ---------------- the good flag ----------------

    [Theory]
    [InlineData(Tomato, TypeFood.Froot)]
    [InlineData(Patty, TypeFood.Beef)]
    [InlineData(Sauce, TypeFood.Soap)]
    [InlineData(Bun, TypeFood.Froot)]
    public void The_good_flag_rises_with_the_eighth_ingredient_whatever_it_is(string last, TypeFood kind)
    {
        using var k = new KitchenFixture();
        var builder = k.Builder(1);
        k.Open();
        var plate = builder.Sandwiches[0];
        // Eight ids minus one leaves seven, so the flag must still be down and the next ingredient
        // decides.
        KitchenFixture.Fill(plate, KitchenFixture.AllIds.Where(id => id != last).ToArray());
        Assert.False(plate.ani!.GetBool("isGood"));

        // The top half is switched off so that the bun is taken as a first half. That single half
        // adds the id and raises the flag; the count goes by ids, not by halves.
        if (last == Bun) plate.TopBird.SetActive(false);
        Assert.True(builder.ApplyFood(kind, k.Loose("Last"), last));
        Assert.True(plate.ani.GetBool("isGood"));
    }

    [Fact]
    public void Emptying_a_plate_hides_the_bun_clears_it_lowers_the_flag_and_destroys_the_layers()
    {
        using var k = new KitchenFixture();
        var builder = k.Builder(1);
        k.Open();
        var plate = builder.Sandwiches[0];
        KitchenFixture.Fill(plate, KitchenFixture.AllIds.Where(id => id != Lettuce).ToArray());
        var lettuce = k.Loose("Lettuce");
        builder.ApplyFood(TypeFood.Froot, lettuce, Lettuce);
        k.Game.Seconds(0.4f);
        Assert.True(plate.ani!.GetBool("isGood"));

        plate.ResetSandwich();
        // Destruction is checked after a frame has passed, not straight after the reset.
        k.Game.Frame();
        Assert.Empty(plate.UsedComponents);
        Assert.False(plate.TopBird.ActiveSelf);
        Assert.False(plate.DownBird.ActiveSelf);
        Assert.False(plate.ani.GetBool("isGood"));
        Assert.True(lettuce.Node.IsDestroyed);
        // With one plate in the kitchen, the second lettuce can be accepted only if the reset
        // really removed the id.
        Assert.True(builder.ApplyFood(TypeFood.Froot, k.Loose("Again"), Lettuce));
    }

    // ---------------- sauce ----------------

    [Fact]
    public void The_sauce_dispenser_squeezes_a_blob_onto_the_first_plate_without_sauce()
    {
        using var k = new KitchenFixture();
        var builder = k.Builder(2);
        var sauce = k.SauceDispenser();
        k.Open();
        // Fills the first plate by hand, so the blob has to skip it and land on the second.
        KitchenFixture.Fill(builder.Sandwiches[0], Sauce);

        sauce.Unpack();
        Assert.Equal(1, k.Plays(TypeSoundMachine.Sandwich, "Mayonez"));
        Assert.Equal([Sauce], builder.Sandwiches[1].UsedComponents);
        Assert.Equal("通用_弹跳", sauce.Holder_Anim.CurrentState);
        var slot = KitchenFixture.Slot(builder.Sandwiches[1], 7);
        var blob = Assert.Single(slot.Children);
        Assert.True(blob.ActiveSelf);
        // The blob starts half a unit above the dispenser although its parent is already the slot,
        // so its world position has to be kept when the parent changes.
        Assert.Equal(sauce.Node.Position + new Vector3(0, 0.5f, 0), blob.Position);

        k.Game.Seconds(0.4f);
        Assert.Equal(builder.ImagesSandwich[7].Position, blob.LocalPosition);
    }

    [Theory]
    [InlineData("序列化脚本_酱料")]
    [InlineData("番茄酱")] // a dispenser checking another id: its blob is refused and must not be left behind
    public void When_every_plate_has_sauce_the_dispenser_only_plays_its_sound(string dispenserId)
    {
        using var k = new KitchenFixture();
        var builder = k.Builder(2);
        var sauce = k.SauceDispenser(dispenserId);
        k.Open();
        foreach (var plate in builder.Sandwiches) KitchenFixture.Fill(plate, Sauce);
        // Counted before the tap; together with the slot check below it shows that a refused blob
        // stays neither at the scene root nor on a plate.
        var roots = k.Game.Scene.RootNodes.Count;

        sauce.Unpack();
        k.Game.Frame();
        Assert.Equal(1, k.Plays(TypeSoundMachine.Sandwich, "Mayonez"));
        Assert.Equal(roots, k.Game.Scene.RootNodes.Count(n => !n.IsDestroyed));
        Assert.All(builder.Sandwiches, p => Assert.DoesNotContain(KitchenFixture.Slot(p, 7).Children, c => !c.IsDestroyed));
    }

    // ---------------- serving ----------------

    /// <summary>A level with customers waiting for sandwiches and a kitchen with plates and the sandwich shelf.</summary>
    private static (KitchenFixture K, MachineBuilder Builder, BurgerStorage Shelf) Servery(int waiting, int shelfLevel, int shelfPlaces = 2)
    {
        // The long patience and short walk let customers reach the counter and stay there for the
        // whole test.
        var level = new LevelFixture { Seconds = 5, MoveSpeed = 0.2f, BasePatience = 100f };
        var k = new KitchenFixture(new Dictionary<int, int> { [9] = shelfLevel }, level);
        // Plates and shelf are built before the kitchen opens, and customers spawn after it. The
        // caller receives the fixture in the tuple and has to dispose of it.
        var builder = k.Builder(2);
        var shelf = k.SandwichShelf(shelfPlaces);
        k.Open();
        var customers = Enumerable.Range(0, waiting).Select(i => level.Spawn(i, level.Left, "Sandiwch")).ToList();
        // Waits for arrival, since the tests need customers ready to be served. With none
        // requested the condition holds at once; the cap of 2000 turns a customer who never
        // arrives into a failure.
        Assert.True(k.Game.RunUntil(() => customers.All(c => c.IsArived), 2000));
        return (k, builder, shelf);
    }

    /// <summary>
    /// Two conditions must hold: at least seven ids, and the patty among them. The last case has
    /// seven as well, so the patty alone explains the refusal.
    /// </summary>
    [Theory]
    [InlineData("洋葱槽", true)] // seven ids with the patty
    [InlineData(Bun, true)]
    [InlineData(Patty, false)] // seven ids without the patty
    public void A_plate_is_served_with_any_seven_ingredients_as_long_as_the_patty_is_on(string missing, bool served)
    {
        var (k, builder, _) = Servery(waiting: 1, shelfLevel: 0);
        using var _k = k;
        var plate = builder.Sandwiches[0];
        KitchenFixture.Fill(plate, KitchenFixture.AllIds.Where(id => id != missing).ToArray());

        plate.Unpack();
        var customer = ClientConnector.Instance!.ClientsActive.Single();
        Assert.Equal(served, customer.Food[0].FoodGotIt);
        // Serving empties the plate, while a refused tap leaves all its ingredients on.
        Assert.Equal(served, plate.UsedComponents.Count == 0);
    }

    [Fact]
    public void A_plate_with_six_ingredients_is_not_served()
    {
        var (k, builder, _) = Servery(waiting: 1, shelfLevel: 0);
        using var _k = k;
        var plate = builder.Sandwiches[0];
        // The patty is included, so the count of six is what holds the plate back.
        KitchenFixture.Fill(plate, Bun, Patty, Lettuce, Tomato, Sauce, "芝士栏");
        plate.Unpack();
        Assert.False(ClientConnector.Instance!.ClientsActive.Single().Food[0].FoodGotIt);
        Assert.Equal(6, plate.UsedComponents.Count);
    }

    [Fact]
    public void Each_tap_on_a_finished_plate_serves_one_waiting_customer()
    {
        var (k, builder, _) = Servery(waiting: 2, shelfLevel: 0);
        using var _k = k;
        var plate = builder.Sandwiches[0];
        var customers = ClientConnector.Instance!.ClientsActive.ToList();

        KitchenFixture.Fill(plate, KitchenFixture.AllIds);
        plate.Unpack();
        Assert.Equal(1, customers.Count(c => c.Food[0].FoodGotIt));
        // An empty plate serves nobody, so the second customer has to wait for a refill.
        plate.Unpack(); // the plate is empty now
        Assert.Equal(1, customers.Count(c => c.Food[0].FoodGotIt));

        KitchenFixture.Fill(plate, KitchenFixture.AllIds);
        plate.Unpack();
        Assert.All(customers, c => Assert.True(c.Food[0].FoodGotIt));
    }

    [Fact]
    public void A_finished_plate_nobody_waits_for_goes_to_the_sandwich_shelf_until_it_is_full()
    {
        // Level 3 uses two shelf places.
        var (k, builder, shelf) = Servery(waiting: 0, shelfLevel: 3, shelfPlaces: 3);
        using var _k = k;
        var plate = builder.Sandwiches[0];
        for (var i = 0; i < 2; i++)
        {
            KitchenFixture.Fill(plate, KitchenFixture.AllIds);
            plate.Unpack();
            Assert.Empty(plate.UsedComponents);
            // Shelf places fill from index 0 upwards, one per finished plate.
            Assert.True(shelf.burgers[i].ActiveSelf);
        }

        KitchenFixture.Fill(plate, KitchenFixture.AllIds);
        plate.Unpack();
        // The third sandwich finds both usable places taken. The plate keeps its eight
        // ingredients, and the place that exists beyond the level's limit stays hidden.
        Assert.Equal(8, plate.UsedComponents.Count);
        Assert.False(shelf.burgers[2].ActiveSelf);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_shelf_at_level_zero_or_one_takes_no_sandwich(int shelfLevel)
    {
        var (k, builder, shelf) = Servery(waiting: 0, shelfLevel: shelfLevel);
        using var _k = k;
        var plate = builder.Sandwiches[0];
        KitchenFixture.Fill(plate, KitchenFixture.AllIds);
        plate.Unpack();
        // No customer and no usable place: the tap must not throw the finished sandwich away.
        Assert.Equal(8, plate.UsedComponents.Count);
        Assert.All(shelf.burgers, b => Assert.False(b.ActiveSelf));
    }

    [Fact]
    public void A_stored_sandwich_serves_itself_and_hides_but_waits_when_nobody_needs_it()
    {
        var (k, _, shelf) = Servery(waiting: 1, shelfLevel: 3);
        using var _k = k;
        // A shelf place carries a Sandwich of its own, so it is tapped and served the same way as
        // a plate, but it hides itself afterwards instead of being emptied.
        var stored = shelf.burgers[0].GetComponent<Sandwich>()!;
        KitchenFixture.Fill(stored, KitchenFixture.AllIds);
        shelf.burgers[0].SetActive(true);

        stored.Unpack();
        Assert.False(stored.Node.ActiveSelf);
        Assert.Equal(8, stored.UsedComponents.Count); // kept for the next time it is shown

        shelf.burgers[0].SetActive(true);
        // At level 3 a second place is free, yet the sandwich stays where it is: a stored one
        // doesn't move on to another place the way a finished plate does.
        stored.Unpack(); // nobody else is waiting
        Assert.True(stored.Node.ActiveSelf);
        Assert.False(shelf.burgers[1].ActiveSelf);
    }
}
