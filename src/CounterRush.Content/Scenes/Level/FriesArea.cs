using System.Numerics;
using CounterRush.Content.Animation;
using CounterRush.Content.Scenes.Widgets;
using CounterRush.Engine;
using CounterRush.Game.Frame;
using CounterRush.Game.Kitchen;
using static CounterRush.Content.Scenes.SceneParts;

namespace CounterRush.Content.Scenes.Level;

/// <summary>The fries station's parts the tutorial points at.</summary>
public sealed record FriesParts(FruteMachine Button, FruteShapeCocking Fryer, FrustesReady Ready, FrutPackage Packing);

/// <summary>
/// The fries station between the grill and the coffee station: the fryer with its start button and
/// cooking ring, the tray beside it, the packing stand, and the wall shelf where packages stand.
///
/// Node names (under Level/Kitchen/Fries):
/// <code>
/// Shelf, Places/Place0..2              the wall shelf and the mats of the package places
/// Looks/Plain, Looks/Big               the fryer's cabinet; Big with the batch-size upgrade
/// Fryer                                tap it when ready (empty into the tray) or burnt (to the bin)
///   Fryer/Basket                       shakes while cooking; shows what is in the fryer
///   Fryer/Burnt                        the burnt batch thrown to the bin (hidden template)
/// Button                               the start button
/// Ring/Fill, Ring/Shown                 the cooking ring (shown while a batch is in; Fill is the logic's, hidden)
/// Badge                                the fryer's state by shape: steam, a tick, smoke
/// Tray                                 the tray picture
/// Ready                                the ready fries in the tray: tap it to fill the packages
///   Ready/From, Ready/Portions         where portions appear, and the tray holding them
/// Packing                              the packing stand: tap it to set out packages
/// Package0..2                          the package templates, hidden on their places
/// Chips                                the portion template (hidden)
/// BinMark                              the bin's opening, where burnt batches fly
/// </code>
/// </summary>
public static class FriesArea
{
    // ================= layout (canvas units, origin at the centre, y up) =================

    /// <summary>Base of the fryer's cabinet (150 × 140).</summary>
    public static readonly Vector2 FryerPosition = new(255, KitchenRoom.WorktopY);
    /// <summary>The basket in the oil well (124 × 80), handle to the right.</summary>
    public static readonly Vector2 BasketPosition = new(260, -268);
    /// <summary>Tap box of the fryer: its oil well and basket.</summary>
    public static readonly Vector2 FryerHitCentre = new(255, -280);
    public static readonly Vector2 FryerHitSize = new(150, 90);
    /// <summary>The start button on the fryer's front panel.</summary>
    public static readonly Vector2 ButtonPosition = new(226, -353);
    public static readonly Vector2 ButtonHitSize = new(62, 62);
    /// <summary>The cooking ring above the fryer.</summary>
    public static readonly Vector2 RingPosition = new(255, -200);
    /// <summary>The badge that says cooking, done or burnt by shape, from the ring's centre.</summary>
    public static readonly Vector2 FryerBadgeOffset = new(30, 26);
    public static readonly Vector2 FryerBadgeSize = new(30, 30);
    /// <summary>Base of the tray beside the fryer (110 × 46).</summary>
    public static readonly Vector2 TrayPosition = new(375, KitchenRoom.WorktopY);
    /// <summary>The heap of ready fries in the tray, and its tap box.</summary>
    public static readonly Vector2 PilePosition = new(375, -370);
    public static readonly Vector2 ReadyHitSize = new(124, 70);
    /// <summary>Where landed portions lie (on the heap), their size, and how far apart they spread.</summary>
    public static readonly Vector2 PortionsPosition = new(375, -360);
    public static readonly Vector2 PortionSize = new(40, 34);
    public const float PortionsWidth = 72;
    public const float PortionsRowHeight = 9;
    /// <summary>Base of the packing stand (84 × 78).</summary>
    public static readonly Vector2 PackingPosition = new(482, KitchenRoom.WorktopY);
    /// <summary>The wall shelf (214 × 30) and the package places on it (bases of the packages, 54 × 68).</summary>
    public static readonly Vector2 ShelfPosition = new(435, -328);
    public const float PackageY = -318;
    /// <summary>A package's node sits at its opening, where the portions fly in.</summary>
    public static readonly Vector2 PackagePivot = new(0.5f, 0.62f);
    public static readonly float[] PackageX = [370, 435, 500];
    public static readonly Vector2 PackageHitSize = new(62, 74);
    /// <summary>The bin's opening (the bin stands at KitchenRoom.BinPosition).</summary>
    public static readonly Vector2 BinMarkOffset = new(0, 90);
    /// <summary>Portions the tray can take before the first batch (packing counts from here).</summary>
    public const int FirstRest = 3;

    // ==============================================================================

    public static FriesParts Build(Node kitchen)
    {
        // Children are placed in canvas coordinates.
        var station = Child(kitchen, "Fries", -KitchenRoom.KitchenPosition);

        Picture(station, "Shelf", "level/fries/shelf", ShelfPosition);
        var places = Child(station, "Places", Vector2.Zero);
        for (var i = 0; i < PackageX.Length; i++)
            Picture(places, "Place" + i, "level/fries/place", new Vector2(PackageX[i], PackageY + 2));

        var looks = Child(station, "Looks", Vector2.Zero);
        var plain = Picture(looks, "Plain", "level/fries/fryer", FryerPosition, pivot: Bottom).Node;
        var big = Picture(looks, "Big", "level/fries/fryer_big", FryerPosition, pivot: Bottom).Node;
        plain.SetActive(false);
        big.SetActive(false);
        looks.AddComponent<FrenchFriesControlLevel>().FrenchFriesControl = [plain, big];

        // The fryer: its tap box covers the oil well; the basket inside it shows what is cooking.
        var fryerNode = Child(station, "Fryer", FryerHitCentre);
        fryerNode.AddComponent<RectArea>().Size = FryerHitSize;
        fryerNode.AddComponent<HitArea>();
        var basketNode = Child(fryerNode, "Basket", BasketPosition - FryerHitCentre);
        var shake = basketNode.AddComponent<StatePlayer>();
        shake.States = StateClips.Of(StateNames.Shake, StateNames.ShakeUpDown, StateNames.Still);
        var basketSize = Art.Get("level/fries/basket_empty").Size;
        basketNode.AddComponent<RectArea>().Size = basketSize;
        var basket = basketNode.AddComponent<Image>();
        basket.Sprite = Art.Get("level/fries/basket_empty");
        var burnt = Picture(fryerNode, "Burnt", "level/fries/burnt", BasketPosition - FryerHitCentre).Node;
        burnt.SetActive(false);

        var buttonImage = Picture(station, "Button", "level/fries/start_button", ButtonPosition);
        var buttonNode = buttonImage.Node;
        buttonNode.AddComponent<HitArea>().Size = ButtonHitSize;

        var (ring, fill) = CookingRing(station, "level/fries/ring_back", "level/fries/ring_fill", RingPosition);

        Picture(station, "Tray", "level/fries/tray", TrayPosition, pivot: Bottom);
        var readyImage = Picture(station, "Ready", "level/fries/pile", PilePosition);
        var readyNode = readyImage.Node;
        readyNode.AddComponent<HitArea>().Size = ReadyHitSize;
        var from = Child(readyNode, "From", BasketPosition - PilePosition).AddComponent<RectArea>();
        from.Size = PortionSize;
        var portionsNode = Child(readyNode, "Portions", PortionsPosition - PilePosition);
        var portions = portionsNode.AddComponent<RectArea>();
        portions.Size = PortionSize;
        var spread = portionsNode.AddComponent<TrayPortionLayout>();
        spread.Width = PortionsWidth;
        spread.RowHeight = PortionsRowHeight;
        readyNode.SetActive(false);

        var packingImage = Picture(station, "Packing", "level/fries/packing", PackingPosition, pivot: Bottom);
        var packingNode = packingImage.Node;
        packingNode.AddComponent<HitArea>();
        var packing = packingNode.AddComponent<FrutPackage>();
        packingNode.AddComponent<KeyHandler>();
        AnswersRefusal(packingNode);

        var full = Art.Get("level/fries/package_full");
        var templates = new Machine[PackageX.Length];
        for (var i = 0; i < templates.Length; i++)
        {
            var size = Art.Get("level/fries/package_empty").Size;
            var opening = new Vector2(PackageX[i], PackageY + size.Y * PackagePivot.Y);
            var image = Picture(station, "Package" + i, "level/fries/package_empty", opening, pivot: PackagePivot);
            var node = image.Node;
            node.AddComponent<HitArea>().Size = PackageHitSize;
            var item = node.AddComponent<FruteItem>();
            node.AddComponent<KeyHandler>();
            AnswersRefusal(node);
            item.Packager = packing;
            item.FulledIcon = full;
            item.IconHolder = image;
            node.SetActive(false);
            templates[i] = item;
        }
        packing.Fruts = templates;

        var chips = Picture(station, "Chips", "level/fries/portion", Vector2.Zero, PortionSize).Node;
        chips.SetActive(false);
        var binMark = Child(station, "BinMark", KitchenRoom.BinPosition + BinMarkOffset);

        var fryer = fryerNode.AddComponent<FruteShapeCocking>();
        fryerNode.AddComponent<KeyHandler>();
        AnswersRefusal(fryerNode);
        fryer.Holder_Anim = shake;
        fryer.holderCircle = ring;
        fryer.ReadyFrute = readyNode;
        fryer.FillingBar = fill;
        fryer.PackagerFrutes = packing;
        fryer.Trash = binMark;
        fryer.FireFrute = burnt;
        fryer.BaseFirst = from;
        fryer.BaseTarget = portions;
        fryer.chips = chips;
        fryer.restFruts = FirstRest;
        CookingBadge(station, fryerNode, fryer, RingPosition + FryerBadgeOffset, FryerBadgeSize);

        var button = buttonNode.AddComponent<FruteMachine>();
        buttonNode.AddComponent<KeyHandler>();
        button.EmptyShape = basket.Sprite;
        button.FruteShape = Art.Get("level/fries/basket_raw");
        button.ReadyFruteShape = Art.Get("level/fries/basket_golden");
        button.FiredFruteShape = Art.Get("level/fries/basket_burnt");
        button.IconFruteShape = basket;
        button.CockingHelper = fryer;
        fryer.CockerParent = button;

        var ready = readyNode.AddComponent<FrustesReady>();
        readyNode.AddComponent<KeyHandler>();
        ready.Machine = fryer;
        return new FriesParts(button, fryer, ready, packing);
    }
}
