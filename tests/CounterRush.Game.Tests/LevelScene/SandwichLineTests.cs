using CounterRush.Content;
using CounterRush.Content.Scenes.Level;
using CounterRush.Engine;
using CounterRush.Game.Kitchen;
using CounterRush.Game.Play;

namespace CounterRush.Game.Tests.LevelScene;

/// <summary>The sandwich line of the real level scene, driven by taps where a player would tap.</summary>
public sealed class SandwichLineTests
{
    private const string Line = "Level/Kitchen/Sandwich/";
    private static readonly string[] Toppings = ["TrayLettuce", "TrayTomato", "TrayCheese", "TrayOnion", "TrayPickles"];

    private static PackInventory Tray(LevelSceneFixture f, string name) => f.Node(Line + "Rack/" + name).GetComponent<PackInventory>()!;
    private static Sandwich Plate(LevelSceneFixture f, int i) => f.Node(Line + "Plates/Plate" + i).GetComponent<Sandwich>()!;
    private static SauceMachine Grill(LevelSceneFixture f) => f.Node(Line + "Grill/Body").GetComponent<SauceMachine>()!;
    private static PackMachineChef Cook(LevelSceneFixture f) => f.Node(Line + "CookPass/Cook").GetComponent<PackMachineChef>()!;

    /// <summary>The patties on the grill (clones of the first place, standing beside the places).</summary>
    private static List<SauceItems> Patties(LevelSceneFixture f) =>
        [.. f.Node(Line + "Grill").Children.Where(n => !n.IsDestroyed).Select(n => n.GetComponent<SauceItems>()).OfType<SauceItems>()];

    /// <summary>Taps the front of the grill (its middle is covered by a patty once patties lie on it).</summary>
    private static void TapGrill(LevelSceneFixture f) => f.Game.TapAt(new System.Numerics.Vector2(GrillArea.GrillPosition.X, KitchenRoom.WorktopY + 20));

    /// <summary>Taps the cook and the bread box and waits until every tray is full.</summary>
    private static void FillTrays(LevelSceneFixture f)
    {
        f.Game.Tap(f.Node(Line + "CookPass/Cook"));
        f.Game.Tap(f.Node(Line + "Rack/BreadBox"));
        Assert.True(f.Game.RunUntil(() => Toppings.Append("TrayBun").All(t => Tray(f, t).Items.Count == Tray(f, t).MaxItems), 20 * 60),
            "the trays never filled");
        f.Game.Seconds(0.5f); // the last items settle in their slots
    }

    /// <summary>Puts two bun halves, every topping and the sauce on the first plate, one tap a frame.</summary>
    private static void TapEverythingButThePatty(LevelSceneFixture f)
    {
        foreach (var name in new[] { "TrayBun", "TrayBun" }.Concat(Toppings))
        {
            f.Game.Tap(f.Node(Line + "Rack/" + name));
            f.Game.Frame();
        }
        f.Game.Tap(f.Node(Line + "Sauce"));
        f.Game.Frame();
    }

    /// <summary>Fills the grill, waits until its three patties are ready and taps each: two go onto
    /// the two plates, the third finds no plate.</summary>
    private static void TapThreeReadyPatties(LevelSceneFixture f)
    {
        TapGrill(f);
        Assert.True(f.Game.RunUntil(() => Patties(f).Count(p => p.Status == StatusCocking.Ready) == 3, 15 * 60));
        foreach (var patty in Patties(f).ToList())
        {
            f.Game.Tap(patty.Node);
            f.Game.Frame();
        }
    }

    /// <summary>Lays patties and waits until the first one is ready, then taps it.</summary>
    private static SauceItems CookAndTakeAPatty(LevelSceneFixture f)
    {
        TapGrill(f);
        Assert.True(f.Game.RunUntil(() => Patties(f).Any(p => p.Status == StatusCocking.Ready), 15 * 60), "no patty got ready");
        var patty = Patties(f).First(p => p.Status == StatusCocking.Ready);
        f.Game.Tap(patty.Node);
        f.Game.Frame();
        return patty;
    }

    [Fact]
    public void ASandwichIsBuiltFromTheTraysTheGrillAndTheSauceAndServedToTheCustomerWhoOrderedIt()
    {
        // A seed whose first minute brings a customer who orders a sandwich.
        LevelSceneFixture? found = null;
        for (var seed = 1; seed <= 40 && found == null; seed++)
        {
            var probe = new LevelSceneFixture(1, seed);
            if (probe.Game.RunUntil(() => probe.Waiting.Any(c => c.Food.Any(i => i.IDFood == "Sandiwch")), 60 * 60))
            {
                probe.Dispose();
                found = new LevelSceneFixture(1, seed);
            }
            else probe.Dispose();
        }
        Assert.NotNull(found);
        using var f = found;

        FillTrays(f);
        TapEverythingButThePatty(f);
        var plate = Plate(f, 0);
        Assert.Equal(7, plate.UsedComponents.Count);
        Assert.True(plate.TopBird.ActiveSelf && plate.DownBird.ActiveSelf, "both bun halves are on");
        Assert.Empty(Plate(f, 1).UsedComponents);
        // Each tray gave exactly what was taken: two buns, one of each topping.
        Assert.Equal(SandwichLineArea.BunTrayCapacity - 2, Tray(f, "TrayBun").Items.Count);
        foreach (var name in Toppings) Assert.Equal(SandwichLineArea.ToppingTrayCapacity - 1, Tray(f, name).Items.Count);
        // Serving without the patty does nothing.
        f.Game.Tap(plate.Node);
        f.Game.Frame();
        Assert.Equal(7, plate.UsedComponents.Count);

        var patty = CookAndTakeAPatty(f);
        Assert.Contains("号烤盘", plate.UsedComponents);
        Assert.Equal(StatusCocking.Empty, patty.Status);
        f.Game.Seconds(0.5f);
        Assert.Same(f.Node(Line + "Plates/Plate0/造型元件/汉堡美术元件/存储区域/2"), patty.Node.Parent);
        Assert.Equal("layer_patty", patty.Node.GetComponent<Image>()!.Sprite!.Name);
        Assert.True(plate.Node.GetComponent<StatePlayer>()!.GetBool("isGood"));
        // Every landed layer shows its own picture, stacked bottom to top in layer order.
        var slots = f.Node(Line + "Plates/Plate0/造型元件/汉堡美术元件/存储区域");
        var heights = Enumerable.Range(1, 7).Select(i => slots.GetChild(i)).Select(s => s.GetChild(0).Position.Y).ToList();
        Assert.Equal(heights.Order(), heights);

        // Wait for the sandwich customer and serve.
        Ckients? customer = null;
        Assert.True(f.Game.RunUntil(() => (customer = f.Waiting.FirstOrDefault(c => c.Food.Any(i => i.IDFood == "Sandiwch" && !i.FoodGotIt))) != null, 60 * 60));
        var wanted = customer!.Food.Count(i => i.IDFood == "Sandiwch" && !i.FoodGotIt);
        f.Game.Tap(plate.Node);
        f.Game.Frame();
        Assert.Equal(wanted - 1, customer.Food.Count(i => i.IDFood == "Sandiwch" && !i.FoodGotIt));
        Assert.Empty(plate.UsedComponents);
        Assert.False(plate.TopBird.ActiveSelf || plate.DownBird.ActiveSelf);
        f.Game.Frame();
        Assert.All(Enumerable.Range(0, 9), i => Assert.True(slots.GetChild(i).Children.All(c => c.IsDestroyed)));
        Assert.Empty(f.Game.Log.Warnings);
    }

    [Fact]
    public void TheCookFillsHisTraysInTurnsAndRestocksCoffeeTheBreadBoxFillsTheBuns()
    {
        using var f = new LevelSceneFixture();
        f.Game.Frame();
        var cook = Cook(f);
        Assert.Equal(Toppings.Select(t => Tray(f, t)), cook.Inventorys);
        Assert.Same(f.Coffee, cook.CopeCoffe);

        f.Game.Tap(f.Node(Line + "CookPass/Cook"));
        f.Game.Seconds(0.15f);
        // One visit so far: the first tray has an item, flying from the cook's hands.
        Assert.Single(Tray(f, "TrayLettuce").Items);
        Assert.Empty(Tray(f, "TrayTomato").Items);
        Assert.Empty(Tray(f, "TrayBun").Items);
        Assert.Equal("备菜", f.Node(Line + "CookPass/Cook/Figure").GetComponent<SkeletalFigure>()!.Current!.Animation.Name);

        f.Game.Seconds(6f);
        foreach (var name in Toppings)
        {
            var tray = Tray(f, name);
            Assert.Equal(SandwichLineArea.ToppingTrayCapacity, tray.Items.Count);
            // Settled in the tray, drawn by its container, each showing the tray's ingredient.
            Assert.All(tray.Items, item => Assert.Same(tray.Node, item.Node.Parent));
            Assert.All(tray.Items, item => Assert.Same(tray.ItemHost, item.Node.GetComponent<Image>()!.Sprite));
        }
        Assert.Empty(Tray(f, "TrayBun").Items);
        Assert.Equal(CopeMachine.MaxCope, f.Coffee.CurrentCope);

        f.Game.Tap(f.Node(Line + "Rack/BreadBox"));
        f.Game.Seconds(1.5f);
        Assert.Equal(SandwichLineArea.BunTrayCapacity, Tray(f, "TrayBun").Items.Count);
        Assert.Equal("item_bun", Tray(f, "TrayBun").Items[0].Node.GetComponent<Image>()!.Sprite!.Name);
        Assert.Empty(f.Game.Log.Warnings);
    }

    [Fact]
    public void APattyCooksTurnsReadyBurnsAndIsThrownAwayByATap()
    {
        using var f = new LevelSceneFixture();
        f.Game.Frame();
        var grill = Grill(f);
        TapGrill(f);
        f.Game.Seconds(0.6f);
        var patties = Patties(f);
        Assert.Equal(GrillArea.GrillPlaceX.Length, patties.Count);
        for (var i = 0; i < patties.Count; i++)
        {
            Assert.Equal(StatusCocking.Waiting, patties[i].Status);
            Assert.True(Vector3Close(grill.Items[i].Node.Position, patties[i].Node.Position), $"patty {i} is on its place");
            Assert.True(patties[i].holderCircle.ActiveSelf, "the ring runs");
        }
        var first = patties[0];
        Assert.Equal("patty_raw", first.Iconitem.Sprite!.Name);
        // A raw patty ignores taps.
        f.Game.Tap(first.Node);
        f.Game.Frame();
        Assert.Equal(StatusCocking.Waiting, first.Status);

        f.Game.Seconds(10f);
        Assert.Equal(StatusCocking.Ready, first.Status);
        Assert.Equal("patty_cooked", first.Iconitem.Sprite!.Name);
        f.Game.Seconds(10.2f);
        Assert.Equal(StatusCocking.Fired, first.Status);
        Assert.Equal("patty_burnt", first.Iconitem.Sprite!.Name);
        Assert.False(first.holderCircle.ActiveSelf);

        // A second grill tap lays nothing: the burnt patties hold their places.
        TapGrill(f);
        f.Game.Seconds(0.5f);
        Assert.Equal(3, Patties(f).Count);

        f.Game.Tap(first.Node);
        f.Game.Seconds(0.7f);
        Assert.True(first.Node.IsDestroyed, "the burnt patty flew into the bin");
        Assert.Contains(f.Game.Audio.Plays, p => p.Clip.Contains("trash", StringComparison.Ordinal));
        TapGrill(f);
        f.Game.Seconds(0.5f);
        var fresh = Patties(f).Single(p => p.Status == StatusCocking.Waiting);
        Assert.True(Vector3Close(grill.Items[0].Node.Position, fresh.Node.Position), "the new patty lies on the freed place");
        Assert.Empty(f.Game.Log.Warnings);
    }

    private static bool Vector3Close(System.Numerics.Vector3 a, System.Numerics.Vector3 b) => (a - b).Length() < 0.01f;

    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 0)]
    [InlineData(6, 0)]
    [InlineData(0, 1)]
    public void TheTrayUpgradeAndTheBatchUpgradeReachTheTrays(int trays, int batch)
    {
        using var f = new LevelSceneFixture(1, 1, (8, trays), (17, batch));
        f.Game.Frame();
        Assert.Equal(SandwichLineArea.BunTrayCapacity + trays, Tray(f, "TrayBun").MaxItems);
        foreach (var name in Toppings) Assert.Equal(SandwichLineArea.ToppingTrayCapacity + trays, Tray(f, name).MaxItems);

        // The cook's first visit puts batch + 1 items into the first tray.
        f.Game.Tap(f.Node(Line + "CookPass/Cook"));
        f.Game.Seconds(0.2f);
        Assert.Equal(batch + 1, Tray(f, "TrayLettuce").Items.Count);
        FillTrays(f);
        foreach (var name in Toppings.Append("TrayBun"))
        {
            var tray = Tray(f, name);
            Assert.Equal(tray.MaxItems, tray.Items.Count);
            Assert.All(tray.Items, item => Assert.Same(tray.Node, item.Node.Parent));
        }
        Assert.Empty(f.Game.Log.Warnings);
    }

    [Theory]
    [InlineData(0, 1.0f)]
    [InlineData(5, 0.4f)]
    public void TheRefillUpgradeSpeedsUpTheBreadBox(int level, float seconds)
    {
        using var f = new LevelSceneFixture(1, 1, (16, level));
        f.Game.Frame();
        f.Game.Tap(f.Node(Line + "Rack/BreadBox"));
        f.Game.Frame();
        // One bun per 0.25 × (1 − 0.12 L) s: the fourth is dispensed after three waits.
        f.Game.Seconds(seconds * 0.75f - 0.05f);
        Assert.Equal(3, Tray(f, "TrayBun").Items.Count);
        f.Game.Seconds(0.1f);
        Assert.Equal(4, Tray(f, "TrayBun").Items.Count);
    }

    [Theory]
    [InlineData(0, 10f)]
    [InlineData(3, 7f)]
    public void TheGrillUpgradeShortensTheRawPhase(int level, float raw)
    {
        using var f = new LevelSceneFixture(1, 1, (15, level));
        f.Game.Frame();
        TapGrill(f);
        f.Game.Seconds(0.3f);
        var first = Patties(f)[0];
        Assert.Equal(raw, first.startTime, 3);
        f.Game.Seconds(raw - 0.3f);
        Assert.Equal(StatusCocking.Waiting, first.Status);
        f.Game.Seconds(0.5f);
        Assert.Equal(StatusCocking.Ready, first.Status);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 2)]
    public void TheShelfUpgradesShowTheirLooks(int level, int look)
    {
        using var f = new LevelSceneFixture(1, 1, (9, level), (10, level));
        f.Game.Frame();
        for (var i = 0; i < 3; i++)
        {
            Assert.Equal(i == look, f.Node(Line + "Shelves/SandwichShelf/Look" + i).ActiveSelf);
            Assert.Equal(i == look, f.Node(Line + "Shelves/PattyKeeper/Look" + i).ActiveSelf);
        }
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(3, 2)]
    public void ReadyPattiesNoPlateTakesGoToTheKeeperAndFromThereOntoAPlate(int level, int kept)
    {
        using var f = new LevelSceneFixture(1, 1, (10, level));
        f.Game.Frame();
        var grill = Grill(f);
        TapThreeReadyPatties(f);
        Assert.Contains("号烤盘", Plate(f, 0).UsedComponents);
        Assert.Contains("号烤盘", Plate(f, 1).UsedComponents);
        f.Game.Seconds(0.7f);
        var stored = f.Node(Line + "Shelves/PattyKeeper/Stored");
        Assert.Equal(Math.Min(kept, 1), stored.Children.Count(c => !c.IsDestroyed));
        Assert.Equal(kept == 0 ? 1 : 0, grill.itemsListed.Count);

        if (kept == 0)
        {
            // Nowhere to go: it stays on the grill and burns.
            f.Game.Seconds(10.5f);
            Assert.Equal(StatusCocking.Fired, grill.itemsListed.Single().Status);
            return;
        }
        // A kept patty goes onto the first plate that lacks one, once there is such a plate.
        var keptPatty = stored.GetChild(0);
        f.Game.Tap(keptPatty);
        f.Game.Frame();
        Assert.Same(stored, keptPatty.Parent);
        Plate(f, 0).ResetSandwich();
        f.Game.Frame();
        f.Game.Tap(keptPatty);
        f.Game.Seconds(0.5f);
        Assert.Contains("号烤盘", Plate(f, 0).UsedComponents);
        Assert.Same(f.Node(Line + "Plates/Plate0/造型元件/汉堡美术元件/存储区域/2"), keptPatty.Parent);
        Assert.Equal("layer_patty", keptPatty.GetComponent<Image>()!.Sprite!.Name);
        Assert.Equal(0, stored.ChildCount);
        Assert.Empty(f.Game.Log.Warnings);
    }

    [Fact]
    public void AKeptPattyTappedAgainWhileItLandsGoesOntoOnePlateOnly()
    {
        using var f = new LevelSceneFixture(1, 1, (10, 3));
        f.Game.Frame();
        TapThreeReadyPatties(f);
        f.Game.Seconds(0.7f);
        var stored = f.Node(Line + "Shelves/PattyKeeper/Stored");
        var keptPatty = Assert.Single(stored.Children, c => !c.IsDestroyed);
        Plate(f, 0).ResetSandwich();
        Plate(f, 1).ResetSandwich();
        f.Game.Frame();

        // A double tap: the second comes while the patty is on its way to the first plate.
        f.Game.Tap(keptPatty);
        f.Game.Frame();
        f.Game.Tap(keptPatty);
        f.Game.Frame();
        Assert.NotSame(stored, keptPatty.Parent);
        keptPatty.GetComponent<StoredPatty>()!.Unpack(); // and one more once it has left the keeper
        f.Game.Seconds(0.5f);

        Assert.Contains("号烤盘", Plate(f, 0).UsedComponents);
        Assert.DoesNotContain("号烤盘", Plate(f, 1).UsedComponents);
        Assert.Same(f.Node(Line + "Plates/Plate0/造型元件/汉堡美术元件/存储区域/2"), keptPatty.Parent);
    }

    [Fact]
    public void AFinishedSandwichNobodyWaitsForGoesOnTheShelfAndIsServedFromThere()
    {
        // A seed whose counter has no sandwich customer waiting when the first sandwich is done.
        LevelSceneFixture? found = null;
        Sandwich? plate = null;
        for (var seed = 1; seed <= 40 && found == null; seed++)
        {
            var probe = new LevelSceneFixture(2, seed, (9, 2));
            probe.Game.Frame();
            FillTrays(probe);
            TapEverythingButThePatty(probe);
            CookAndTakeAPatty(probe);
            if (!probe.Waiting.Any(c => c.Food.Any(i => i.IDFood == "Sandiwch" && !i.FoodGotIt))) { found = probe; plate = Plate(probe, 0); }
            else probe.Dispose();
        }
        Assert.NotNull(found);
        using var f = found;
        Assert.Equal(8, plate!.UsedComponents.Count);

        var stored = f.Node(Line + "Shelves/SandwichShelf/Places/Stored0");
        var storedOther = f.Node(Line + "Shelves/SandwichShelf/Places/Stored1");
        f.Game.Tap(plate.Node);
        f.Game.Frame();
        Assert.True(stored.ActiveSelf, "the shelf shows a stored sandwich");
        Assert.False(storedOther.ActiveSelf, "level 2 uses one place only");
        Assert.Empty(plate.UsedComponents);

        Ckients? customer = null;
        Assert.True(f.Game.RunUntil(() => (customer = f.Waiting.FirstOrDefault(c => c.Food.Any(i => i.IDFood == "Sandiwch" && !i.FoodGotIt))) != null, 90 * 60),
            "no sandwich customer came");
        var wanted = customer!.Food.Count(i => i.IDFood == "Sandiwch" && !i.FoodGotIt);
        f.Game.Tap(stored);
        f.Game.Frame();
        Assert.False(stored.ActiveSelf);
        Assert.Equal(wanted - 1, customer.Food.Count(i => i.IDFood == "Sandiwch" && !i.FoodGotIt));
    }

    [Fact]
    public void EveryStationOfTheLineTakesAPressAtItsCentreAndThePlaceholdersAreGone()
    {
        using var f = new LevelSceneFixture();
        f.Game.Frame();
        string[] tappable = ["CookPass/Cook", "Rack/BreadBox", .. Toppings.Append("TrayBun").Select(t => "Rack/" + t),
            "Plates/Plate0", "Plates/Plate1", "Sauce", "Grill/Body"];
        foreach (var path in tappable)
        {
            var node = f.Node(Line + path);
            Assert.NotNull(node.GetComponent<KeyHandler>());
            var hit = node.GetComponent<HitArea>()!;
            var topmost = f.Game.Scene.FindObjectsOfType<HitArea>()
                .Where(h => h.Enabled && h.Node.ActiveInHierarchy && h.Contains(hit.WorldCenter)).ToList();
            Assert.Same(hit, topmost.Last());
        }
        // Every picture of the line and every layer and patty look is drawn for it.
        var grill = Grill(f);
        Assert.All(new[] { grill.FruteShape, grill.ReadyFruteShape, grill.FiredFruteShape }, s => Assert.StartsWith("level/sandwich/", s!.Key));
        Assert.Equal(7, MachineBuilder.instance!.ImagesSandwich.Select(r => r.IDMap).Distinct().Count());
        Assert.All(MachineBuilder.instance.ImagesSandwich, r => Assert.True(Art.Exists(r.Icon!.Key)));
    }
}
