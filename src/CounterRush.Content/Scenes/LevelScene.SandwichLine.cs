using System.Numerics;
using CounterRush.Content.Animation;
using CounterRush.Content.Rigs;
using CounterRush.Engine;
using CounterRush.Game.Frame;
using CounterRush.Game.Kitchen;
using static CounterRush.Content.Scenes.LevelParts;

namespace CounterRush.Content.Scenes;

/// <summary>
/// The sandwich line, from left to right along the worktop: the cook in his hatch, the rack of
/// ingredient trays with the bread box on top, two assembly plates, the sauce bottle, and the grill
/// with the patty keeper and the sandwich shelf on the wall above it.
///
/// Node names (under Level/Kitchen/Sandwich):
/// <code>
/// CookPass (Back, Cook/Figure, Front)     tap the cook: he fills the topping trays and restocks coffee
/// Rack/Frame, Rack/BreadBox               tap the bread box: it fills the bun tray
/// Rack/Tray{Bun,Lettuce,Tomato,Cheese,Onion,Pickles}
///                                         tap a tray: its newest item goes onto the first plate that needs it
/// Plates/Plate0..1                        tap a finished sandwich to serve it
///   Plate0/造型元件/汉堡美术元件/TopBird, 存储区域/0..8, DownBird
/// Sauce (Bottle)                          tap the bottle: a blob of sauce goes onto a plate
/// Grill/Body, Grill/Places/Place0..2      tap the grill: a raw patty on every free place
/// Grill/"Place0 (Clone)" ...              the patties; tap a ready one (yellow ring) before it burns
/// Shelves/PattyKeeper (Look0..2, Stored)  ready patties no plate could take (with the upgrade)
/// Shelves/SandwichShelf (Look0..2, Places/Stored0..1)  finished sandwiches nobody waited for
/// Flights/CookHands, Flights/BreadMouth   where dispensed items start their flight
/// Templates (inactive)                    TrayItem, SauceBlob, StoredPatty
/// </code>
/// </summary>
public static partial class LevelScene
{
    // ================= sandwich line layout (canvas units, origin at the centre, y up) =================

    // the cook (feet on the worktop line, behind the half door of his hatch)
    public static readonly Vector2 CookFeetPosition = new(CookPassPosition.X, WorktopY + 4);
    public const float CookScale = 0.88f;
    public static readonly Vector2 CookHitSize = new(170, 262);
    /// <summary>Where the cook's ingredients start their flight into the trays (his hands).</summary>
    public static readonly Vector2 CookHandsPosition = new(-812, -318);

    // the tray rack
    public static readonly Vector2 RackPosition = new(TraysPosition.X, WorktopY);
    public static readonly float[] TrayColumnX = [-735, -635];
    /// <summary>Bottom of the trays on each board of the rack, lowest first.</summary>
    public static readonly float[] TrayTierY = [-404, -324, -244];
    public static readonly Vector2 TrayHitSize = new(98, 70);
    /// <summary>The slot row inside a tray, from its bottom centre.</summary>
    public static readonly Vector2 TraySlotMin = new(-28, 20);
    public static readonly Vector2 TraySlotMax = new(28, 20);
    public static readonly Vector2 TrayItemSize = new(50, 50);
    public static readonly Vector2 TrayGhostOffset = new(0, 20);
    public static readonly Vector2 TrayGhostSize = new(34, 34);
    public static readonly Color4 TrayGhostTint = new(1f, 1f, 1f, 0.4f);
    public static readonly Vector2 BreadBoxPosition = new(TraysPosition.X, -192);
    public static readonly Vector2 BreadMouthPosition = new(TraysPosition.X - 30, -176);

    // plates
    public static readonly float[] PlateX = [PlatesPosition.X - 70, PlatesPosition.X + 70];
    public static readonly Vector2 PlateHitSize = new(136, 170);
    /// <summary>The stacking line of a plate, from the plate's bottom centre.</summary>
    public static readonly Vector2 StackMinOffset = new(0, 40);
    public static readonly Vector2 StackMaxOffset = new(0, 130);
    /// <summary>Height of the bottom bun's top above the plate, and how thick each layer 1..7 stacks.</summary>
    public const float HeelTopY = 40;
    /// <summary>Height of the plate's face: a layer lies here while no bottom bun is under it.</summary>
    public const float PlateFaceY = 14;
    public static readonly float[] LayerThickness = [0, 10, 20, 8, 8, 8, 11, 6, 0];
    public const float CrownLift = 12;
    /// <summary>How far a layer's picture reaches below its slot line (it tucks under the layer below).</summary>
    public const float LayerTuck = 3;

    // sauce
    public static readonly Vector2 SauceHitSize = new(92, 164);
    /// <summary>The nozzle's tip above the bottle's foot, and how far the tap box reaches above it.</summary>
    public static readonly Vector2 SauceNozzleOffset = new(0, 152);
    public const float SauceHitTop = 10;

    // grill (patties lie on the cooking plate)
    public const float GrillSurfaceHeight = 86;
    public static readonly float[] GrillPlaceX = [-92, 0, 92];
    public static readonly Vector2 GrillHitSize = new(320, 150);
    public static readonly Vector2 PattySize = new(86, 50);
    public static readonly Vector2 PattyHitSize = new(92, 70);
    public static readonly Vector2 PattyRingOffset = new(0, 44);
    public static readonly Vector2 PattyRingSize = new(40, 40);

    // shelves over the grill
    public static readonly Vector2 PattyKeeperOffset = new(-80, 0);
    public static readonly Vector2 SandwichShelfOffset = new(80, 0);
    /// <summary>Where stored things stand, from the middle of their shelf.</summary>
    public const float ShelfTopY = -22;
    public const float StoredPattySpacing = 50;
    public static readonly float[] StoredSandwichX = [-34, 34];
    public const float StoredSandwichScale = 0.55f;

    /// <summary>Base capacity of the bun tray and of each topping tray (the tray upgrade adds to both).</summary>
    public const int BunTrayCapacity = 4;
    public const int ToppingTrayCapacity = 3;
    /// <summary>Invisible place holders in each tray, so an item's place in the tray's order always exists
    /// (as many as the largest tray: base capacity plus the highest tray upgrade).</summary>
    public const int TraySlotReserve = 12;

    // ===================================================================================================

    /// <summary>One ingredient tray of the rack.</summary>
    private sealed record TrayKind(string Name, string Id, string Art, int Tier, int Column, int Capacity, TypeAnimation Mode);

    private static readonly TrayKind[] TrayKinds =
    [
        new("TrayBun", SandwichIds.Bun, "item_bun", 2, 0, BunTrayCapacity, TypeAnimation.Send),
        new("TrayLettuce", SandwichIds.Lettuce, "item_lettuce", 2, 1, ToppingTrayCapacity, TypeAnimation.Send),
        new("TrayTomato", SandwichIds.Tomato, "item_tomato", 1, 0, ToppingTrayCapacity, TypeAnimation.Horizontal),
        new("TrayCheese", SandwichIds.Cheese, "item_cheese", 1, 1, ToppingTrayCapacity, TypeAnimation.Send),
        new("TrayOnion", SandwichIds.Onion, "item_onion", 0, 0, ToppingTrayCapacity, TypeAnimation.Horizontal),
        new("TrayPickles", SandwichIds.Pickles, "item_pickles", 0, 1, ToppingTrayCapacity, TypeAnimation.Horizontal),
    ];

    /// <summary>The look of each layer on a plate (record order: the layer index order).</summary>
    private static readonly (string Id, string Art)[] LayerArt =
    [
        (SandwichIds.Lettuce, "layer_lettuce"),
        (SandwichIds.Patty, "layer_patty"),
        (SandwichIds.Pickles, "layer_pickles"),
        (SandwichIds.Cheese, "layer_cheese"),
        (SandwichIds.Onion, "layer_onion"),
        (SandwichIds.Tomato, "layer_tomato"),
        (SandwichIds.Sauce, "layer_sauce"),
    ];

    private static string SandwichArt(string name) => "level/sandwich/" + name;

    /// <summary>Where a layer's picture (centred on its node) sits in its slot: its bottom on the slot line, tucked a little.</summary>
    private static Vector2 LayerLift(string art) => new(0, Art.Get(SandwichArt(art)).Size.Y / 2 - LayerTuck);

    private static void BuildSandwichLine(Node kitchen)
    {
        var line = Child(kitchen, "Sandwich", -KitchenPosition);
        var templates = Child(line, "Templates", Vector2.Zero);
        templates.SetActive(false);
        var trayItem = Picture(templates, "TrayItem", SandwichArt("item_bun"), Vector2.Zero, TrayItemSize).Node;

        var cook = BuildCook(line);
        BuildRack(line, out var trays, out var breadBox);
        var plates = BuildPlates(line);
        BuildSauce(line, templates);
        var grill = BuildGrill(line);
        var shelves = BuildShelves(line, templates);

        // Item flights start here and are drawn over the rack while they fly.
        var flights = Child(line, "Flights", Vector2.Zero);
        var hands = Child(flights, "CookHands", CookHandsPosition);
        var mouth = Child(flights, "BreadMouth", BreadMouthPosition);
        foreach (var tray in trays) tray.ManagerHolder = tray.IdHost == SandwichIds.Bun ? mouth : hands;

        cook.TemplateObject = trayItem;
        cook.Inventorys = [.. trays.Where(t => t.IdHost != SandwichIds.Bun)];
        breadBox.TemplateObject = trayItem;
        breadBox.Inventorys = [.. trays.Where(t => t.IdHost == SandwichIds.Bun)];

        var builderNode = Child(line, "Builder", Vector2.Zero);
        var builder = builderNode.AddComponent<MachineBuilder>();
        builder.Sandwiches = plates;
        builder.ImagesSandwich = [.. LayerArt.Select(l => new SandwichIcons
        {
            IDMap = l.Id,
            Icon = Art.Get(SandwichArt(l.Art)),
            Scale = Vector3.One,
            Position = new Vector3(LayerLift(l.Art), 0),
        })];

        grill.BurgerMeatStorage = shelves;
        // The coffee station and the bin are built after the line; the links are made when the scene wakes.
        var links = line.AddComponent<SandwichLineLinks>();
        links.Cook = cook;
        links.Grill = grill;
        links.Kitchen = kitchen;
    }

    // ---------------- the cook ----------------

    private static PackMachineChef BuildCook(Node line)
    {
        var pass = Child(line, "CookPass", CookPassPosition);
        Picture(pass, "Back", SandwichArt("cook_pass"), Vector2.Zero, pivot: Bottom);
        var cookNode = Child(pass, "Cook", CookFeetPosition - CookPassPosition);
        var rect = cookNode.AddComponent<RectArea>();
        rect.Size = CookHitSize;
        rect.Pivot = Bottom;
        cookNode.AddComponent<HitArea>();
        var figureNode = Child(cookNode, "Figure", Vector2.Zero);
        figureNode.LocalScale = new Vector3(CookScale, CookScale, 1);
        var figure = figureNode.AddComponent<SkeletalFigure>();
        figure.Rig = Characters.Cook;
        figure.StartAnimation = "待机1";
        var cook = cookNode.AddComponent<PackMachineChef>();
        cook.Skeletons = [figure];
        cookNode.AddComponent<KeyHandler>();
        Picture(pass, "Front", SandwichArt("cook_counter"), Vector2.Zero, pivot: Bottom);
        return cook;
    }

    // ---------------- the tray rack ----------------

    private static void BuildRack(Node line, out List<PackInventory> trays, out PackMachine breadBox)
    {
        var rack = Child(line, "Rack", RackPosition);
        Picture(rack, "Frame", SandwichArt("rack"), Vector2.Zero, pivot: Bottom);

        var boxImage = Picture(rack, "BreadBox", SandwichArt("bread_box"), BreadBoxPosition - RackPosition, pivot: Bottom);
        var boxNode = boxImage.Node;
        boxNode.AddComponent<HitArea>();
        var boxBounce = boxNode.AddComponent<StatePlayer>();
        boxBounce.States = StateClips.Of(StateClips.Bounce);
        var box = boxNode.AddComponent<BreadBox>();
        box.Bounce = boxBounce;
        breadBox = box;
        boxNode.AddComponent<KeyHandler>();

        var outlets = Child(rack, "Outlets", Vector2.Zero);
        trays = [];
        foreach (var kind in TrayKinds)
        {
            var at = new Vector2(TrayColumnX[kind.Column], TrayTierY[kind.Tier]) - RackPosition;
            var image = Picture(rack, kind.Name, SandwichArt("tray"), at, pivot: Bottom);
            var node = image.Node;
            node.AddComponent<HitArea>().Size = TrayHitSize;
            var bounce = node.AddComponent<StatePlayer>();
            bounce.States = StateClips.Of(StateClips.Bounce);
            var range = node.AddComponent<UI_IconRangeShow>();
            range.Pmin = Child(node, "Min", TraySlotMin);
            range.Pmax = Child(node, "Max", TraySlotMax);
            range.Container = bounce;
            for (var i = 0; i < TraySlotReserve; i++) Child(node, "Place" + i, new Vector2(0, TraySlotMin.Y));
            // A faint picture of the ingredient lies in the tray while it is empty, so it still tells what it holds.
            var ghost = Picture(node, "Ghost", SandwichArt(kind.Art), TrayGhostOffset, TrayGhostSize);
            ghost.Color = TrayGhostTint;

            var tray = node.AddComponent<PackInventory>();
            tray.IdHost = kind.Id;
            tray.ItemHost = Art.Get(SandwichArt(kind.Art));
            tray.Range = range;
            tray.MaxItems = kind.Capacity;
            tray.RandomMode = kind.Mode;
            tray.animationMode = kind.Mode;
            trays.Add(tray);
            var hint = node.AddComponent<EmptyTrayGhost>();
            hint.Tray = tray;
            hint.Ghost = ghost.Node;

            // Each tray is its own tap target: a tap takes this tray's ingredient, nothing else.
            var outlet = Child(outlets, kind.Name, at).AddComponent<TrayOutlet>();
            outlet.Tray = tray;
            node.AddComponent<MachineRoot>().machinesInventorys = [outlet];
            node.AddComponent<KeyHandler>();
        }
    }

    // ---------------- plates ----------------

    private static Sandwich[] BuildPlates(Node line)
    {
        var group = Child(line, "Plates", PlatesPosition);
        var plates = new Sandwich[PlateX.Length];
        for (var p = 0; p < plates.Length; p++)
        {
            var image = Picture(group, "Plate" + p, SandwichArt("plate"), new Vector2(PlateX[p] - PlatesPosition.X, 0), pivot: Bottom);
            var node = image.Node;
            var hit = node.AddComponent<HitArea>();
            hit.Size = PlateHitSize;
            var ani = node.AddComponent<StatePlayer>();
            ani.States = StateClips.Of(StateClips.Still, StateClips.Breathing);
            ani.BoolRules = [("isGood", true, StateClips.Breathing), ("isGood", false, StateClips.Still)];
            var plate = node.AddComponent<Sandwich>();
            BuildSandwichLayers(node, plate, stacked: true);
            node.AddComponent<KeyHandler>();
            plates[p] = plate;
        }
        return plates;
    }

    /// <summary>The layer nodes every sandwich carries: the bun halves around the slots "0" to "8".</summary>
    private static Node[] BuildSandwichLayers(Node node, Sandwich sandwich, bool stacked)
    {
        var shape = Child(node, "造型元件", Vector2.Zero);
        var art = Child(shape, "汉堡美术元件", Vector2.Zero);
        var heel = Picture(art, "TopBird", SandwichArt("bun_heel"), new Vector2(0, HeelTopY), pivot: new Vector2(0.5f, 1f)).Node;
        var slotsNode = Child(art, "存储区域", Vector2.Zero);
        var slots = new Node[9];
        var y = HeelTopY;
        for (var i = 0; i < slots.Length; i++)
        {
            slots[i] = Child(slotsNode, i.ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector2(0, y));
            y += LayerThickness[i];
        }
        var crown = Picture(art, "DownBird", SandwichArt("bun_crown"), new Vector2(0, y + CrownLift), pivot: new Vector2(0.5f, 0.25f)).Node;
        heel.SetActive(false);
        crown.SetActive(false);
        sandwich.TopBird = heel;
        sandwich.DownBird = crown;
        sandwich.MinPoint = Child(node, "Min", StackMinOffset);
        sandwich.MaxPoint = Child(node, "Max", StackMaxOffset);
        if (stacked)
        {
            var stack = node.AddComponent<SandwichStack>();
            stack.Slots = slots;
            stack.Heel = heel;
            stack.Crown = crown;
        }
        return slots;
    }

    // ---------------- sauce ----------------

    private static SopMachine BuildSauce(Node line, Node templates)
    {
        // The station sits at the nozzle, where each blob starts; the bottle hangs below it and
        // squashes from its foot.
        var node = Child(line, "Sauce", SaucePosition + SauceNozzleOffset);
        var rect = node.AddComponent<RectArea>();
        rect.Size = SauceHitSize;
        rect.Pivot = new Vector2(0.5f, 1f - SauceHitTop / SauceHitSize.Y);
        node.AddComponent<HitArea>();
        var bottle = Picture(node, "Bottle", SandwichArt("sauce_bottle"), -SauceNozzleOffset, pivot: Bottom).Node;
        var bounce = bottle.AddComponent<StatePlayer>();
        bounce.States = StateClips.Of(StateClips.Bounce);
        var blob = Picture(templates, "SauceBlob", SandwichArt("sauce_blob"), Vector2.Zero).Node;
        var sauce = node.AddComponent<SopMachine>();
        sauce.IdObject = SandwichIds.Sauce;
        sauce.Holder_Anim = bounce;
        sauce.moverItem1 = blob.AddComponent<MoverItem>();
        node.AddComponent<KeyHandler>();
        return sauce;
    }

    // ---------------- grill ----------------

    private static SauceMachine BuildGrill(Node line)
    {
        var group = Child(line, "Grill", GrillPosition);
        var surface = new Vector2(0, GrillSurfaceHeight);
        var grillArt = Art.Get(SandwichArt("grill"));
        var body = Picture(group, "Body", SandwichArt("grill"), surface, pivot: new Vector2(0.5f, GrillSurfaceHeight / grillArt.Size.Y)).Node;
        var hit = body.AddComponent<HitArea>();
        hit.Size = GrillHitSize;
        var grill = body.AddComponent<SauceMachine>();
        grill.FruteShape = Art.Get(SandwichArt("patty_raw"));
        grill.ReadyFruteShape = Art.Get(SandwichArt("patty_cooked"));
        grill.FiredFruteShape = Art.Get(SandwichArt("patty_burnt"));
        body.AddComponent<KeyHandler>();

        var places = Child(group, "Places", Vector2.Zero);
        grill.Items = [.. GrillPlaceX.Select((x, i) => BuildPatty(places, "Place" + i, surface + new Vector2(x, 0), grill))];
        return grill;
    }

    /// <summary>A patty standing (hidden) on a grill place; the first one is the template of every patty.</summary>
    private static SauceItems BuildPatty(Node parent, string name, Vector2 position, SauceMachine grill)
    {
        var icon = Picture(parent, name, SandwichArt("patty_raw"), position, PattySize);
        var node = icon.Node;
        node.AddComponent<HitArea>().Size = PattyHitSize;
        var anim = node.AddComponent<StatePlayer>();
        anim.States = StateClips.Of(StateClips.Shake, StateClips.ShakeUpDown, StateClips.Still);
        var ring = Picture(node, "Ring", SandwichArt("ring_back"), PattyRingOffset, PattyRingSize).Node;
        var fill = Picture(ring, "Fill", SandwichArt("ring_fill"), Vector2.Zero, PattyRingSize);
        fill.FillMethod = FillMethod.Radial;
        fill.FillAmount = 0;
        ring.SetActive(false);
        var patty = node.AddComponent<SauceItems>();
        patty.Holder_Anim = anim;
        patty.CockerParent = grill;
        patty.holderCircle = ring;
        patty.FillingBar = fill;
        patty.Iconitem = icon;
        patty.IdSaunce = SandwichIds.Patty;
        node.AddComponent<KeyHandler>();
        node.SetActive(false);
        return patty;
    }

    // ---------------- shelves ----------------

    /// <summary>Builds the patty keeper and the sandwich shelf; returns the node stored patties go under.</summary>
    private static Node BuildShelves(Node line, Node templates)
    {
        var shelves = Child(line, "Shelves", ShelvesPosition);

        var keeper = Child(shelves, "PattyKeeper", PattyKeeperOffset);
        var keeperLooks = new[] { "shelf_locked", "keeper_small", "keeper_lamp" }
            .Select((art, i) => Look(keeper, "Look" + i, art)).ToArray();
        keeper.AddComponent<BurgerMeatControlLevel>().BurgerMeatControl = keeperLooks;
        var stored = Child(keeper, "Stored", new Vector2(0, ShelfTopY));
        var storage = stored.AddComponent<BurgerMeatStorage>();
        storage.BurgerMeat = BuildStoredPattyTemplate(templates);
        stored.AddComponent<StoredRow>().Spacing = StoredPattySpacing;

        var shelf = Child(shelves, "SandwichShelf", SandwichShelfOffset);
        var shelfLooks = new[] { "shelf_locked", "shelf_board", "shelf_long" }
            .Select((art, i) => Look(shelf, "Look" + i, art)).ToArray();
        shelf.AddComponent<BurgerControlLevel>().BurgerControl = shelfLooks;
        var places = Child(shelf, "Places", new Vector2(0, ShelfTopY));
        var burgers = new List<Node>();
        for (var i = 0; i < StoredSandwichX.Length; i++) burgers.Add(BuildStoredSandwich(places, "Stored" + i, StoredSandwichX[i]));
        shelf.AddComponent<BurgerStorage>().burgers = burgers;
        return stored;
    }

    private static Node Look(Node shelf, string name, string art)
    {
        var look = Picture(shelf, name, SandwichArt(art), Vector2.Zero).Node;
        look.SetActive(false);
        return look;
    }

    /// <summary>A ready patty kept warm on the keeper; a tap puts it on the first plate still missing its patty.</summary>
    private static Node BuildStoredPattyTemplate(Node templates)
    {
        var node = Picture(templates, "StoredPatty", SandwichArt("patty_cooked"), new Vector2(0, PattySize.Y / 2 - 6), PattySize * 0.62f).Node;
        node.AddComponent<HitArea>().Size = PattyHitSize * 0.7f;
        node.AddComponent<StoredPatty>();
        node.AddComponent<KeyHandler>();
        return node;
    }

    /// <summary>A finished sandwich kept on the shelf (hidden while its place is empty); a tap serves it.</summary>
    private static Node BuildStoredSandwich(Node places, string name, float x)
    {
        var node = Child(places, name, new Vector2(x, 0));
        node.LocalScale = new Vector3(StoredSandwichScale, StoredSandwichScale, 1);
        var rect = node.AddComponent<RectArea>();
        rect.Size = new Vector2(140, 150);
        rect.Pivot = Bottom;
        node.AddComponent<HitArea>();
        var ani = node.AddComponent<StatePlayer>();
        ani.States = StateClips.Of(StateClips.Idle);
        ani.DefaultState = StateClips.Idle;
        var sandwich = node.AddComponent<Sandwich>();
        sandwich.isBurgerStorage = true;
        var slots = BuildSandwichLayers(node, sandwich, stacked: false);
        sandwich.TopBird.SetActive(true);
        sandwich.DownBird.SetActive(true);
        foreach (var (id, art) in LayerArt)
        {
            var index = Array.IndexOf(SandwichIds.Map, id);
            Picture(slots[index], "Layer", SandwichArt(art), LayerLift(art));
        }
        sandwich.UsedComponents = [SandwichIds.Bun, .. LayerArt.Select(l => l.Id)];
        node.AddComponent<KeyHandler>();
        node.SetActive(false);
        return node;
    }
}

/// <summary>The item ids of the sandwich line, by layer index.</summary>
internal static class SandwichIds
{
    public const string Bun = "面包";
    public const string Lettuce = "生菜槽";
    public const string Patty = "号烤盘";
    public const string Pickles = "腌菜槽";
    public const string Cheese = "芝士栏";
    public const string Onion = "洋葱槽";
    public const string Tomato = "番茄槽";
    public const string Sauce = "序列化脚本_酱料";

    /// <summary>The layer index of each id on a sandwich (the bun's two halves are 0 and 8).</summary>
    public static readonly string[] Map = [Bun, Lettuce, Patty, Pickles, Cheese, Onion, Tomato, Sauce, Bun];
}

/// <summary>The bread box: a plain dispenser that gives a little hop when it is tapped.</summary>
public sealed class BreadBox : PackMachine
{
    public StatePlayer? Bounce;

    public override void Unpack()
    {
        Bounce?.Play(StateClips.Bounce);
        base.Unpack();
    }
}

/// <summary>Shows a faint picture of a tray's ingredient while the tray is empty.</summary>
public sealed class EmptyTrayGhost : Component
{
    public MachineEngine Tray = null!;
    public Node Ghost = null!;

    protected override void LateUpdate()
    {
        var empty = Tray.Items.Count == 0;
        if (Ghost.ActiveSelf != empty) Ghost.SetActive(empty);
    }
}

/// <summary>Offers a single tray to an assembly tap target, so that tapping a tray takes that tray's ingredient.</summary>
public sealed class TrayOutlet : Machine
{
    public MachineEngine Tray = null!;

    public override MachineEngine[]? GetMachines() => [Tray];
}

/// <summary>A patty kept warm on the keeper: a tap lays it on the first plate still missing its patty.</summary>
public sealed class StoredPatty : Machine
{
    public override void Unpack()
    {
        ChefSounds.instance?.PlaySound(TypeSoundMachine.Beef, "MoveBeef");
        MachineBuilder.instance?.ApplyFood(TypeFood.Beef, this, SandwichIds.Patty);
    }
}

/// <summary>
/// Keeps a plate's sandwich stacked without gaps: each layer that is on sits right on the one below,
/// and the top bun crowns whatever is there, whatever order the ingredients came in.
/// </summary>
public sealed class SandwichStack : Component
{
    /// <summary>The slot nodes "0" to "8".</summary>
    public Node[] Slots = [];
    public Node Heel = null!;
    public Node Crown = null!;

    protected override void LateUpdate()
    {
        var y = Heel.ActiveSelf ? LevelScene.HeelTopY : LevelScene.PlateFaceY;
        for (var i = 1; i < Slots.Length - 1; i++)
        {
            var slot = Slots[i];
            if (slot.ChildCount == 0) continue;
            slot.LocalPosition = new Vector3(0, y, 0);
            y += LevelScene.LayerThickness[i];
        }
        Crown.LocalPosition = new Vector3(0, y + LevelScene.CrownLift, 0);
    }
}

/// <summary>Stands the things stored on a shelf side by side, centred on the shelf node.</summary>
public sealed class StoredRow : Component
{
    public float Spacing = 50;

    protected override void LateUpdate()
    {
        var count = Node.ChildCount;
        for (var i = 0; i < count; i++)
        {
            var child = Node.GetChild(i);
            var x = (i - (count - 1) * 0.5f) * Spacing;
            child.LocalPosition = new Vector3(x, child.LocalPosition.Y, 0);
        }
    }
}

/// <summary>Links the sandwich line to stations built after it: the cook restocks the coffee station,
/// burnt patties fly to the bin.</summary>
public sealed class SandwichLineLinks : Component
{
    public PackMachineChef Cook = null!;
    public SauceMachine Grill = null!;
    public Node Kitchen = null!;

    protected override void Awake()
    {
        Cook.CopeCoffe = Kitchen.Find("Coffee/Machine")?.GetComponent<CopeMachine>()!;
        Grill.Trash = Kitchen.Find("Bin")!;
    }
}
