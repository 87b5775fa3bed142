using System.Numerics;
using CounterRush.Content.Animation;
using CounterRush.Content.Rigs;
using CounterRush.Content.Scenes.Widgets;
using CounterRush.Engine;
using CounterRush.Game.Frame;
using CounterRush.Game.Kitchen;
using static CounterRush.Content.Scenes.SceneParts;

namespace CounterRush.Content.Scenes.Level;

/// <summary>What the sandwich line leaves for the stations built after it.</summary>
public sealed record SandwichLineParts(PackMachineChef Cook, Sandwich[] Plates, GrillParts Grill, PackInventory[] Trays, PackMachine BreadBox);

/// <summary>
/// The sandwich line, from left to right along the worktop: the cook in his hatch, the rack of
/// ingredient trays with the bread box on top, two assembly plates, the sauce bottle, and the grill
/// with its shelves (GrillArea).
///
/// Node names (under Level/Kitchen/Sandwich):
/// <code>
/// CookPass (Back, Cook/Figure, Front)     tap the cook: he fills the topping trays and restocks coffee
/// Rack/Frame, Rack/BreadBox               tap the bread box: it fills the bun tray
/// Rack/Tray{Bun,Lettuce,Tomato,Cheese,Onion,Pickles}
///                                         tap a tray: its newest item goes onto the first plate that needs it
/// Rack/Outlets/Tray...                    each tray's own tap target
/// Plates/Plate0..1                        tap a finished sandwich to serve it
///   Plate0/Ghosts/0..8                    faint outlines of the layers the plate still lacks
///   Plate0/造型元件/汉堡美术元件/TopBird, 存储区域/0..8, DownBird
/// Sauce (Bottle)                          tap the bottle: a blob of sauce goes onto a plate
/// Grill, Shelves                          see GrillArea
/// Flights/CookHands, Flights/BreadMouth   where dispensed items start their flight
/// Builder                                 the sandwich coordinator
/// Templates (inactive)                    TrayItem, SauceBlob, StoredPatty
/// </code>
/// </summary>
public static class SandwichLineArea
{
    // ================= layout (canvas units, origin at the centre, y up) =================

    public static readonly Vector2 CookPassPosition = new(-862, KitchenRoom.WorktopY);
    /// <summary>The cook's feet: on the worktop line, behind the half door of his hatch.</summary>
    public static readonly Vector2 CookFeetPosition = new(CookPassPosition.X, KitchenRoom.WorktopY + 4);
    public const float CookScale = 0.88f;
    public static readonly Vector2 CookHitSize = new(170, 262);
    /// <summary>Where the cook's ingredients start their flight into the trays (his hands).</summary>
    public static readonly Vector2 CookHandsPosition = new(-812, -318);

    // the tray rack
    public static readonly Vector2 RackPosition = new(-685, KitchenRoom.WorktopY);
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
    public static readonly Vector2 BreadBoxPosition = new(RackPosition.X, -192);
    public static readonly Vector2 BreadMouthPosition = new(RackPosition.X - 30, -176);
    /// <summary>Base capacity of the bun tray and of each topping tray (the tray upgrade adds to both).</summary>
    public const int BunTrayCapacity = 4;
    public const int ToppingTrayCapacity = 3;
    /// <summary>Invisible place holders in each tray, so an item's place in the tray's order always exists
    /// (as many as the largest tray: base capacity plus the highest tray upgrade).</summary>
    public const int TraySlotReserve = 12;

    // plates
    public static readonly Vector2 PlatesPosition = new(-440, KitchenRoom.WorktopY);
    public static readonly float[] PlateX = [PlatesPosition.X - 70, PlatesPosition.X + 70];
    public static readonly Vector2 PlateHitSize = new(136, 170);
    /// <summary>The stacking line of a plate, from the plate's bottom centre.</summary>
    public static readonly Vector2 StackMinOffset = new(0, 40);
    public static readonly Vector2 StackMaxOffset = new(0, 130);
    /// <summary>Height of the bottom bun's top above the plate, and how thick each layer 1..7 stacks.
    /// Every layer has its place on the whole sandwich, whatever order the ingredients come in.</summary>
    public const float HeelTopY = 40;
    public static readonly float[] LayerThickness = [0, 10, 20, 8, 8, 8, 11, 6, 0];
    /// <summary>The outlines of the layers a plate still lacks, and how bright they blink when a tap finds it unready.</summary>
    public static readonly Color4 PlateGhostTint = new(1f, 1f, 1f, 0.3f);
    public static readonly Color4 PlateGhostBlink = new(1f, 0.5f, 0.45f, 0.85f);
    public const float CrownLift = 12;
    /// <summary>How far a layer's picture reaches below its slot line (it tucks under the layer below).</summary>
    public const float LayerTuck = 3;

    // sauce
    public static readonly Vector2 SaucePosition = new(-228, KitchenRoom.WorktopY);
    public static readonly Vector2 SauceHitSize = new(92, 164);
    /// <summary>The nozzle's tip above the bottle's foot, and how far the tap box reaches above it.</summary>
    public static readonly Vector2 SauceNozzleOffset = new(0, 152);
    public const float SauceHitTop = 10;

    // =====================================================================================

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
    internal static readonly (string Id, string Art)[] LayerArt =
    [
        (SandwichIds.Lettuce, "layer_lettuce"),
        (SandwichIds.Patty, "layer_patty"),
        (SandwichIds.Pickles, "layer_pickles"),
        (SandwichIds.Cheese, "layer_cheese"),
        (SandwichIds.Onion, "layer_onion"),
        (SandwichIds.Tomato, "layer_tomato"),
        (SandwichIds.Sauce, "layer_sauce"),
    ];

    internal static string SandwichArt(string name) => "level/sandwich/" + name;

    /// <summary>Where a layer's picture (centred on its node) sits in its slot: its bottom on the slot line, tucked a little.</summary>
    internal static Vector2 LayerLift(string art) => new(0, Art.Get(SandwichArt(art)).Size.Y / 2 - LayerTuck);

    public static SandwichLineParts Build(Node kitchen)
    {
        var line = Child(kitchen, "Sandwich", -KitchenRoom.KitchenPosition);
        var templates = Child(line, "Templates", Vector2.Zero);
        templates.SetActive(false);
        var trayItem = Picture(templates, "TrayItem", SandwichArt("item_bun"), Vector2.Zero, TrayItemSize).Node;

        var cook = BuildCook(line);
        var (trays, breadBox) = BuildRack(line);
        var plates = BuildPlates(line);
        BuildSauce(line, templates);
        var grill = GrillArea.Build(line, templates);

        // Item flights start here and are drawn over the rack while they fly.
        var flights = Child(line, "Flights", Vector2.Zero);
        var hands = Child(flights, "CookHands", CookHandsPosition);
        var mouth = Child(flights, "BreadMouth", BreadMouthPosition);
        foreach (var tray in trays) tray.ManagerHolder = tray.IdHost == SandwichIds.Bun ? mouth : hands;

        cook.TemplateObject = trayItem;
        cook.Inventorys = [.. trays.Where(t => t.IdHost != SandwichIds.Bun)];
        breadBox.TemplateObject = trayItem;
        breadBox.Inventorys = [.. trays.Where(t => t.IdHost == SandwichIds.Bun)];

        var builder = Child(line, "Builder", Vector2.Zero).AddComponent<MachineBuilder>();
        builder.Sandwiches = plates;
        builder.ImagesSandwich = [.. LayerArt.Select(l => new SandwichIcons
        {
            IDMap = l.Id,
            Icon = Art.Get(SandwichArt(l.Art)),
            Scale = Vector3.One,
            Position = new Vector3(LayerLift(l.Art), 0),
        })];
        return new SandwichLineParts(cook, plates, grill, [.. trays], breadBox);
    }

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
        figure.StartAnimation = FigureAnimations.CookIdle1;
        var cook = cookNode.AddComponent<PackMachineChef>();
        cook.Skeletons = [figure];
        cookNode.AddComponent<KeyHandler>();
        Picture(pass, "Front", SandwichArt("cook_counter"), Vector2.Zero, pivot: Bottom);
        return cook;
    }

    private static (List<PackInventory> Trays, PackMachine BreadBox) BuildRack(Node line)
    {
        var rack = Child(line, "Rack", RackPosition);
        Picture(rack, "Frame", SandwichArt("rack"), Vector2.Zero, pivot: Bottom);

        var boxImage = Picture(rack, "BreadBox", SandwichArt("bread_box"), BreadBoxPosition - RackPosition, pivot: Bottom);
        var boxNode = boxImage.Node;
        boxNode.AddComponent<HitArea>();
        var boxBounce = boxNode.AddComponent<StatePlayer>();
        boxBounce.States = StateClips.Of(StateNames.Bounce);
        var breadBox = boxNode.AddComponent<BreadBox>();
        breadBox.Bounce = boxBounce;
        boxNode.AddComponent<KeyHandler>();
        AnswersRefusal(boxNode);

        var outlets = Child(rack, "Outlets", Vector2.Zero);
        List<PackInventory> trays = [];
        foreach (var kind in TrayKinds)
        {
            var at = new Vector2(TrayColumnX[kind.Column], TrayTierY[kind.Tier]) - RackPosition;
            var image = Picture(rack, kind.Name, SandwichArt("tray"), at, pivot: Bottom);
            var node = image.Node;
            node.AddComponent<HitArea>().Size = TrayHitSize;
            var bounce = node.AddComponent<StatePlayer>();
            bounce.States = StateClips.Of(StateNames.Bounce);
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
            AnswersRefusal(node);
        }
        return (trays, breadBox);
    }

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
            ani.States = StateClips.Of(StateNames.Still, StateNames.Breathing);
            ani.BoolRules = [(StateNames.IsGood, true, StateNames.Breathing), (StateNames.IsGood, false, StateNames.Still)];
            var plate = node.AddComponent<Sandwich>();
            var ghosts = node.AddComponent<PlateGhosts>();
            ghosts.Plate = plate;
            ghosts.Ghosts = BuildLayerGhosts(node);
            ghosts.Faint = PlateGhostTint;
            ghosts.Bright = PlateGhostBlink;
            BuildSandwichLayers(node, plate);
            node.AddComponent<KeyHandler>();
            AnswersRefusal(node);
            plates[p] = plate;
        }
        return plates;
    }

    /// <summary>Height of a layer slot's line above the plate on a whole sandwich.</summary>
    internal static float SlotY(int layer) => HeelTopY + LayerThickness.Take(layer).Sum();

    /// <summary>Faint outlines of every layer of a whole sandwich, drawn under the plate's own layers.</summary>
    private static Image[] BuildLayerGhosts(Node plate)
    {
        var group = Child(plate, "Ghosts", Vector2.Zero);
        var ghosts = new Image[SandwichIds.Map.Length];
        var last = ghosts.Length - 1;
        for (var i = 0; i < ghosts.Length; i++)
        {
            var name = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            Image ghost;
            if (i == 0) ghost = Picture(group, name, SandwichArt("bun_heel"), new Vector2(0, HeelTopY), pivot: new Vector2(0.5f, 1f));
            else if (i == last) ghost = Picture(group, name, SandwichArt("bun_crown"), new Vector2(0, SlotY(last) + CrownLift), pivot: new Vector2(0.5f, 0.25f));
            else
            {
                var art = LayerArt.First(l => l.Id == SandwichIds.Map[i]).Art;
                ghost = Picture(group, name, SandwichArt(art), new Vector2(0, SlotY(i)) + LayerLift(art));
            }
            ghost.Color = PlateGhostTint;
            ghosts[i] = ghost;
        }
        return ghosts;
    }

    /// <summary>The layer nodes every sandwich carries: the bun halves around the slots "0" to "8".</summary>
    internal static Node[] BuildSandwichLayers(Node node, Sandwich sandwich)
    {
        var shape = Child(node, "造型元件", Vector2.Zero);
        var art = Child(shape, "汉堡美术元件", Vector2.Zero);
        var heel = Picture(art, "TopBird", SandwichArt("bun_heel"), new Vector2(0, HeelTopY), pivot: new Vector2(0.5f, 1f)).Node;
        var slotsNode = Child(art, "存储区域", Vector2.Zero);
        var slots = new Node[SandwichIds.Map.Length];
        for (var i = 0; i < slots.Length; i++)
            slots[i] = Child(slotsNode, i.ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector2(0, SlotY(i)));
        var crown = Picture(art, "DownBird", SandwichArt("bun_crown"), new Vector2(0, SlotY(slots.Length - 1) + CrownLift), pivot: new Vector2(0.5f, 0.25f)).Node;
        heel.SetActive(false);
        crown.SetActive(false);
        sandwich.TopBird = heel;
        sandwich.DownBird = crown;
        sandwich.MinPoint = Child(node, "Min", StackMinOffset);
        sandwich.MaxPoint = Child(node, "Max", StackMaxOffset);
        return slots;
    }

    private static void BuildSauce(Node line, Node templates)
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
        bounce.States = StateClips.Of(StateNames.Bounce);
        var blob = Picture(templates, "SauceBlob", SandwichArt("sauce_blob"), Vector2.Zero).Node;
        var sauce = node.AddComponent<SopMachine>();
        sauce.IdObject = SandwichIds.Sauce;
        sauce.Holder_Anim = bounce;
        sauce.moverItem1 = blob.AddComponent<MoverItem>();
        node.AddComponent<KeyHandler>();
        AnswersRefusal(node);
    }
}
