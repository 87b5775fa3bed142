using CounterRush.Content.Scenes.Widgets;
using CounterRush.Engine;
using CounterRush.Engine.Testing;
using CounterRush.Game.Frame;
using CounterRush.Game.Kitchen;
using CounterRush.Game.Play;

namespace CounterRush.Game.Tests.LevelScene;

/// <summary>
/// The level makes its customers, order icons and other short-lived things over from pools: a copy that
/// has lived a whole life in the level and gone comes back the same as one built new from its template.
/// </summary>
public sealed class PooledCopyTests
{
    [Fact]
    public void A_customer_made_over_after_its_visit_is_the_same_as_a_new_one()
    {
        using var f = Level();
        var controller = f.Controller;
        var first = Send(f, 0);
        first.StartRoutine(first.MovingItem(controller));
        f.Game.Seconds(6);
        Assert.True(first.IsArived);
        controller.NeedItem(first.Food[0].IDFood);
        f.Game.Seconds(1);
        var usedIcons = first.FoodsIcon.ToList();
        controller.RemoveClient(first);
        f.Game.Frame();

        var template = controller.CleintsBuilt.Single(c => c.Node.Name + " (Clone)" == first.Node.Name).Node;
        var place = (Position: controller.RightTarget.Position, template.Rotation, template.Parent);
        var again = controller.PoolOf(template).Take(place.Position, place.Rotation, place.Parent);
        var fresh = Node.Clone(template, place.Position, place.Rotation, place.Parent);
        Assert.Same(first.Node, again);
        Assert.Empty(TreeState.Differences(fresh, again));

        // Set out alike (each wearing its template's look: two alike at once would otherwise be told
        // apart on purpose), they walk, wait and show their patience alike.
        var foods = controller.GenerateFoods();
        var icons = controller.PoolOf(controller.TemplateFoodIcon);
        foreach (var copy in new[] { fresh, again })
        {
            copy.GetComponent<DistinctLook>()!.Enabled = false;
            var client = copy.GetComponent<Ckients>()!;
            client.MovePoint = controller.TargetPoints[1];
            client.SortPoint = controller.LeftTarget;
            client.Food = foods;
            client.IconPool = icons;
            client.InislizeFoods(controller.TemplateFoodIcon);
            client.RunClient();
            client.StartRoutine(client.MovingItem(controller));
        }
        // The first one's order icons are made over for this order.
        Assert.Contains(fresh.GetComponent<Ckients>()!.FoodsIcon, usedIcons.Contains);
        AssertAlike(f, fresh, again, 5);
    }

    [Fact]
    public void A_patty_destroyed_on_the_grill_frees_its_place_and_comes_back_listed_once_as_a_new_one()
    {
        using var f = Level();
        var grill = f.Node("Level/Kitchen/Sandwich/Grill/Body").GetComponent<SauceMachine>()!;
        grill.Unpack();
        f.Game.Seconds(1);
        Assert.Equal(grill.Items.Length, grill.itemsListed.Count);
        var gone = grill.itemsListed[1];
        var place = gone.PlacePosition;

        Node.Destroy(gone.Node);
        f.Game.Frame();
        Assert.DoesNotContain(gone, grill.itemsListed);

        grill.Unpack();
        f.Game.Seconds(1);
        // The free place is laid again, by the patty made over from the one that went.
        Assert.Equal(grill.Items.Length, grill.itemsListed.Count);
        Assert.Equal(grill.itemsListed.Count, grill.itemsListed.Distinct().Count());
        Assert.All(grill.itemsListed, patty => Assert.False(patty.IsDestroyed));
        Assert.Single(grill.itemsListed, patty => ReferenceEquals(patty, gone));
        Assert.Equal(place, gone.PlacePosition);
        Assert.Equal(StatusCocking.Waiting, gone.Status);
    }

    [Fact]
    public void A_patty_made_over_after_a_sandwich_is_the_same_as_a_new_one()
    {
        using var f = Level();
        var grill = f.Node("Level/Kitchen/Sandwich/Grill/Body").GetComponent<SauceMachine>()!;
        grill.Unpack();
        f.Game.Seconds(SauceItems.RawSeconds(0) + 1);
        // Into a sandwich, which is then thrown away with it.
        var used = grill.itemsListed[0];
        Assert.Equal(StatusCocking.Ready, used.Status);
        used.Unpack();
        f.Game.Seconds(1);
        var plate = MachineBuilder.instance!.Sandwiches.First(s => s.UsedComponents.Contains(MachineBuilder.Patty));
        plate.ResetSandwich();
        f.Game.Frame();
        Assert.True(used.IsDestroyed);

        var template = grill.Items[0].Node;
        var again = grill.Patties().Take(grill.Node.Position, grill.Node.Rotation, grill.Node.Parent);
        var fresh = Node.Clone(template, grill.Node.Position, grill.Node.Rotation, grill.Node.Parent);
        Assert.Same(used.Node, again);
        Assert.Empty(TreeState.Differences(fresh, again));
        // Laid side by side on the same place, they fly there and cook alike.
        foreach (var copy in new[] { fresh, again }) copy.GetComponent<SauceItems>()!.MoveItem(grill.Items[2].GetPosition(), grill.GetPosition());
        AssertAlike(f, fresh, again, 3);
    }

    [Fact]
    public void A_customer_destroyed_at_the_counter_leaves_the_list_and_comes_back_in_it_once()
    {
        using var f = Level();
        var controller = f.Controller;
        var gone = Send(f, 0);
        f.Game.Frame();

        Node.Destroy(gone.Node);
        f.Game.Frame();
        Assert.DoesNotContain(gone, controller.ClientsActive);

        // Customers come until the one made over from it does: it is listed once, as the new one it is.
        Ckients again;
        for (var tries = 0; ; tries++)
        {
            again = Send(f, 1);
            if (ReferenceEquals(again, gone) || tries == 50) break;
            controller.RemoveClient(again);
            f.Game.Frame();
        }
        Assert.Same(gone, again);
        Assert.Single(controller.ClientsActive, client => ReferenceEquals(client, again));
        Assert.Same(controller.TargetPoints[1], again.MovePoint);
    }

    [Theory]
    [InlineData(CustomerMood.Happy)]
    [InlineData(CustomerMood.Angry)]
    public void An_emote_made_over_after_it_faded_is_the_same_as_a_new_one(CustomerMood mood)
    {
        using var f = Level();
        var controller = f.Controller;
        var client = Send(f, 0);
        var moods = f.Node("Level/Moods").GetComponent<CustomerMoods>()!;
        var first = moods.Spawn(client, mood);
        f.Game.Seconds(1);
        Assert.True(first.IsDestroyed);

        var again = moods.Spawn(client, mood);
        // A second watcher with the same pictures has made no emote yet: its first is built new.
        var other = f.Game.Scene.CreateRoot("OtherMoods").AddComponent<CustomerMoods>();
        (other.Heart, other.Sparkles, other.Storm, other.HappySize, other.AngrySize) = (moods.Heart, moods.Sparkles, moods.Storm, moods.HappySize, moods.AngrySize);
        var fresh = other.Spawn(client, mood);
        Assert.Same(first, again);
        AssertAlike(f, fresh.Node, again.Node, 0.5f);
    }

    [Fact]
    public void A_tray_item_made_over_after_a_sandwich_is_the_same_as_a_new_one()
    {
        using var f = Level();
        var tray = f.Node("Level/Kitchen/Sandwich/Rack/TrayLettuce").GetComponent<PackInventory>()!;
        var template = f.Node("Level/Kitchen/Sandwich/CookPass/Cook").GetComponent<PackMachineChef>()!.TemplateObject;
        tray.StartManuel(template);
        f.Game.Seconds(1);
        // Onto a plate, which is then thrown away with it.
        var used = tray.Items[^1];
        Assert.True(MachineBuilder.instance!.ApplyFood(TypeFood.Froot, used, tray.IdHost));
        used.UseItem();
        f.Game.Seconds(1);
        MachineBuilder.instance.Sandwiches.First(s => s.UsedComponents.Contains(tray.IdHost)).ResetSandwich();
        f.Game.Frame();
        Assert.True(used.Node.IsDestroyed);

        var container = tray.Range.Container.Node;
        var again = tray.PoolOf(template).Take(container.Position, container.Rotation, tray.ManagerHolder);
        var fresh = Node.Clone(template, container.Position, container.Rotation, tray.ManagerHolder);
        Assert.Same(used.Node, again);
        Assert.Empty(TreeState.Differences(fresh, again));
        // Dispensed alike, they fly into the tray alike.
        foreach (var copy in new[] { fresh, again })
        {
            var item = copy.AddComponent<MoverItem>();
            item.SetMover(tray.ManagerHolder.Position, container.Position, container.Position, tray.ItemHost, tray.Range.Container, 0, tray.MaxItems, TypeAnimation.Vertical);
            item.Inisilize(tray);
        }
        AssertAlike(f, fresh, again, 1);
    }

    [Fact]
    public void A_package_destroyed_on_its_place_frees_it_and_one_made_over_after_serving_is_the_same_as_a_new_one()
    {
        using var f = Level();
        var packing = f.Node("Level/Kitchen/Fries/Packing").GetComponent<FrutPackage>()!;
        packing.Unpack();
        f.Game.Seconds(1);
        Assert.Equal(packing.Fruts.Length, packing.FurstInList.Count);
        var gone = packing.FurstInList[1];

        Node.Destroy(gone.Node);
        f.Game.Frame();
        Assert.DoesNotContain(gone, packing.FurstInList);
        packing.Unpack();
        f.Game.Seconds(1);
        // Its place is set out again, by the package made over from it: listed once, as the new one it is.
        Assert.Equal(packing.Fruts.Length, packing.FurstInList.Distinct().Count());
        Assert.Single(packing.FurstInList, package => ReferenceEquals(package, gone));
        Assert.All(packing.FurstInList, package => Assert.False(package.IsDestroyed));

        var place = packing.Fruts.Single(p => p.Node.Name + " (Clone)" == gone.Node.Name);
        packing.UsePackage(gone);
        f.Game.Frame();
        var again = packing.PoolOf(place.Node).Take(packing.Node.Parent);
        var fresh = Node.Clone(place.Node, packing.Node.Parent);
        Assert.Same(gone.Node, again);
        Assert.Empty(TreeState.Differences(fresh, again));
        // Set out alike, they fly to the place alike.
        foreach (var copy in new[] { fresh, again }) copy.GetComponent<FruteItem>()!.UseMachine(place.GetPosition());
        AssertAlike(f, fresh, again, 1);
    }

    [Fact]
    public void A_sauce_blob_made_over_after_a_sandwich_is_the_same_as_a_new_one()
    {
        using var f = Level();
        var sauce = f.Node("Level/Kitchen/Sandwich/Sauce").GetComponent<SopMachine>()!;
        var builder = MachineBuilder.instance!;
        sauce.Use();
        f.Game.Seconds(1);
        var plate = builder.Sandwiches.First(s => s.UsedComponents.Contains(MachineBuilder.Sauce));
        var used = plate.Node.Find(Sandwich.SlotPath(builder.GetIndexFood(MachineBuilder.Sauce)))!.GetChild(0);
        plate.ResetSandwich();
        f.Game.Frame();
        Assert.True(used.IsDestroyed);

        var again = sauce.Blobs().Take(null);
        var fresh = Node.Clone(sauce.moverItem1.Node, null);
        Assert.Same(used, again);
        Assert.Empty(TreeState.Differences(fresh, again));
        // Squeezed alike, they show alike.
        foreach (var copy in new[] { fresh, again })
        {
            copy.Position = sauce.Node.Position + SopMachine.BlobOffset;
            copy.SetActive(true);
        }
        AssertAlike(f, fresh, again, 1);
    }

    [Fact]
    public void A_fries_portion_made_over_after_it_filled_a_package_is_the_same_as_a_new_one()
    {
        using var f = Level();
        var fryer = f.Node("Level/Kitchen/Fries/Fryer").GetComponent<FruteShapeCocking>()!;
        var packing = f.Node("Level/Kitchen/Fries/Packing").GetComponent<FrutPackage>()!;
        packing.Unpack();
        f.Game.Seconds(1);
        var package = packing.FurstInList[0];
        var at = (fryer.chips.Position, fryer.chips.Rotation, fryer.chips.Parent);
        var used = fryer.Portions().Take(at.Position, at.Rotation, at.Parent);
        used.SetActive(true);
        package.MakeFruts(fryer.GetPosition(), package.GetPosition(), used);
        f.Game.Seconds(1);
        Assert.True(used.IsDestroyed);

        var again = fryer.Portions().Take(at.Position, at.Rotation, at.Parent);
        var fresh = Node.Clone(fryer.chips, at.Position, at.Rotation, at.Parent);
        Assert.Same(used, again);
        Assert.Empty(TreeState.Differences(fresh, again));
        foreach (var copy in new[] { fresh, again }) copy.SetActive(true);
        AssertAlike(f, fresh, again, 1);
    }

    [Fact]
    public void A_coin_made_over_after_it_was_cashed_is_a_new_one_and_answers_the_collector_once()
    {
        using var f = Level();
        var controller = f.Controller;
        var income = UI_IncomeShow.Instance!;
        var client = Send(f, 0);
        controller.AddPrice([1], client);
        var first = Coins(controller).Single();
        EventCenter1.Instance.TriggerEventListener(GameEvents.MoneySucker);
        f.Game.Seconds(CoinMover.FlightSeconds + 0.1f);
        Assert.True(first.IsDestroyed);
        f.Game.Frame();

        var cashed = income.Value;
        controller.AddPrice([1], client);
        var again = Coins(controller).Single();
        Assert.Same(first, again);
        var fresh = Node.Clone(controller.Coins[2], again.Node.Position, again.Node.Rotation, controller.CoinsTable);
        fresh.SetActive(true);
        fresh.GetComponent<CoinMover>()!.Inisilize(controller.UIRectCoin, 1);
        Assert.Empty(TreeState.Differences(fresh, again.Node));
        Node.Destroy(fresh);
        f.Game.Frame();

        // The coin made over listens as itself: the collector sends it, and its value counts once.
        EventCenter1.Instance.TriggerEventListener(GameEvents.MoneySucker);
        f.Game.Seconds(CoinMover.FlightSeconds + 0.1f);
        Assert.True(again.IsDestroyed);
        Assert.Equal(cashed + 1, income.Value);
    }

    private static List<CoinMover> Coins(ClientConnector controller) =>
        controller.CoinsTable.Children.Where(c => !c.IsDestroyed).Select(c => c.GetComponent<CoinMover>()!).ToList();

    /// <summary>The level, a frame in.</summary>
    private static LevelSceneFixture Level()
    {
        var f = new LevelSceneFixture(level: 12, seed: 3);
        f.Game.Frame();
        return f;
    }

    /// <summary>A customer with an order of the schedule's kind, coming in from the left to a serving point.</summary>
    private static Ckients Send(LevelSceneFixture f, int point) =>
        f.Controller.GetClient(f.Controller.LeftTarget, f.Controller.TargetPoints[point], f.Controller.GenerateFoods());

    /// <summary>The two are the same now, a frame later and the given seconds after that.</summary>
    private static void AssertAlike(LevelSceneFixture f, Node fresh, Node again, float seconds)
    {
        Assert.Empty(TreeState.Differences(fresh, again));
        f.Game.Frame();
        Assert.Empty(TreeState.Differences(fresh, again));
        f.Game.Seconds(seconds);
        Assert.Empty(TreeState.Differences(fresh, again));
    }
}
