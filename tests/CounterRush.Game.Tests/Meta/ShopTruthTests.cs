using System.Globalization;
using CounterRush.Content.Scenes;
using CounterRush.Content.Shop;
using CounterRush.Engine;
using CounterRush.Game.Frame;
using CounterRush.Game.Kitchen;
using CounterRush.Game.Meta;
using CounterRush.Game.Play;

namespace CounterRush.Game.Tests.Meta;

/// <summary>
/// Every level the shop sells must be worth its coins: after each purchase the next level scene
/// differs, in what the entry promises, from the one before it.
/// </summary>
public sealed class ShopTruthTests : IDisposable
{
    private readonly HomeFixture _home = new();

    public void Dispose() => _home.Dispose();

    /// <summary>What each upgrade changes in a level scene, read the way a player meets it.</summary>
    private readonly Dictionary<int, Func<Scene, string>> _promises;

    public ShopTruthTests() => _promises = new()
    {
        [1] = scene => Prices(scene, "Sandiwch", "Frutes"),
        [2] = scene => Prices(scene, "Coffe"),
        [4] = scene => Single<ClientConnector>(scene).TargetPoints.Length.ToString(CultureInfo.InvariantCulture),
        [5] = BigOrderPayment,
        [8] = scene => scene.FindObjectsOfType<PackInventory>(true).Sum(t => t.MaxItems).ToString(CultureInfo.InvariantCulture),
        [9] = _ => ShelfTakes(GameEvents.ShowSandwichStorage),
        [10] = _ => ShelfTakes(GameEvents.ShowStoredPatty),
        [11] = scene => Single<CopeMachine>(scene).Copes.Length.ToString(CultureInfo.InvariantCulture),
        [12] = scene =>
        {
            var collector = Single<MoneySucker>(scene);
            return collector.moneySucker.ActiveInHierarchy ? "collects for " + collector.startTime : "absent";
        },
        [13] = scene =>
        {
            var fryer = Single<FruteShapeCocking>(scene);
            return $"batch {fryer.capacity}, tray {fryer.currentCapacity}";
        },
        [14] = scene => Single<FruteShapeCocking>(scene).startTime.ToString(CultureInfo.InvariantCulture),
        [15] = PattyRawSeconds,
        [16] = CookRunSeconds,
        [17] = CookRunSeconds,
    };

    private static T Single<T>(Scene scene) where T : class => Assert.Single(scene.FindObjectsOfType<T>(true));

    private static string Prices(Scene scene, params string[] ids) =>
        string.Join(",", Single<ClientConnector>(scene).FoodManager.Foods
            .Where(f => ids.Contains(f.IDFood)).Select(f => f.PriceFood));

    /// <summary>The coins a three-item order of one coin each leaves on the counter.</summary>
    private static string BigOrderPayment(Scene scene)
    {
        var controller = Single<ClientConnector>(scene);
        var client = controller.GetClient(controller.LeftTarget, controller.TargetPoints[0], controller.GenerateFoods());
        client.GivePriceFoods([1, 1, 1], controller);
        return controller.CoinsTable.Children.Where(c => !c.IsDestroyed)
            .Sum(c => c.GetComponent<CoinMover>()!.CountCash).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>How many of five things offered to a shelf it takes: finished sandwiches nobody waits
    /// for (the sandwich shelf) or ready patties no plate takes (the patty keeper).</summary>
    private static string ShelfTakes(string offer)
    {
        var taken = 0;
        for (var i = 0; i < 5; i++) EventCenter1.Instance.TriggerEventListener<Action>(offer, () => taken++);
        return taken.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The raw phase of a patty laid by a tap on the grill.</summary>
    private string PattyRawSeconds(Scene scene)
    {
        var grill = Single<SauceMachine>(scene);
        grill.Unpack();
        Assert.True(_home.Game.RunUntil(() => grill.itemsListed.Count > 0, 60));
        return grill.itemsListed[0].startTime.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>How long the cook takes to fill its empty trays after a tap, to a twentieth of a second.</summary>
    private string CookRunSeconds(Scene scene)
    {
        var cook = Single<PackMachineChef>(scene);
        Assert.All(cook.Inventorys, t => Assert.Equal(0, t.CurrentItems));
        cook.Unpack();
        var frames = 0;
        while (cook.IsBusy && frames < 10_000)
        {
            _home.Game.Frame();
            frames++;
        }
        Assert.False(cook.IsBusy);
        return (frames * _home.Game.Step).ToString("0.00", CultureInfo.InvariantCulture);
    }

    private string Probe(int upgrade)
    {
        _home.Store.SetInt(SavedProgress.SelectedLevel, 1);
        _home.Store.SetInt(SavedProgress.SecondsTarget, 65);
        _home.Game.Load(GameScenes.Level);
        _home.Game.Frames(2);
        return _promises[upgrade](_home.Game.Scene);
    }

    /// <summary>Buys the next level of an entry through the shop: its tab, the entry, buy, confirm.</summary>
    private void Buy(ShopTable.Entry entry)
    {
        _home.Store.SetInt(SavedProgress.Coins, entry.Price);
        _home.OpenHome();
        var shop = _home.Shop;
        shop.Cmd_ButtonDown_OpenShopPanel();
        var tab = ShopTable.Tabs.Select((t, i) => (t, i)).Single(x => x.t.Contains(entry)).i;
        for (var i = 0; i < tab; i++) shop.Cmd_TypeChangeConfirm(1);
        var item = shop.Objects.Select(o => o.GetComponent<ShopPanel_LvUpIcon>()!)
            .Single(e => e.dataName == SavedProgress.ShopItem(entry.Upgrade));
        item.Cmd_ButtonDown_LvUp();
        Assert.False(item.IsMax);
        shop.Cmd_OpenSecondConfirm();
        Assert.True(shop.BuyPanel!.ActiveSelf);
        shop.Cmd_LvConfirmUp();
        Assert.Equal(0, _home.Store.GetInt(SavedProgress.Coins));
    }

    public static TheoryData<int> Upgrades => [.. ShopTable.All.Select(e => e.Upgrade)];

    [Theory]
    [MemberData(nameof(Upgrades))]
    public void Every_purchase_changes_what_the_entry_promises_in_the_next_level(int upgrade)
    {
        var entry = ShopTable.All.Single(e => e.Upgrade == upgrade);
        Assert.True(_promises.ContainsKey(upgrade), $"no reading of what ShopItem{upgrade} gives");
        var before = Probe(upgrade);
        var purchases = 0;
        while (_home.Store.GetInt(SavedProgress.ShopItem(upgrade)) < entry.MaxLevel)
        {
            Buy(entry);
            purchases++;
            var after = Probe(upgrade);
            var level = _home.Store.GetInt(SavedProgress.ShopItem(upgrade));
            Assert.True(before != after, $"purchase {purchases} of ShopItem{upgrade} (now level {level}) changes nothing: {after}");
            before = after;
        }
        Assert.Equal(entry.Purchases, purchases);
    }
}
