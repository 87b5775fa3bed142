using System.Numerics;
using CounterRush.Content.Animation;
using CounterRush.Engine;
using CounterRush.Game.Kitchen;
using static CounterRush.Content.Scenes.LevelParts;

namespace CounterRush.Content.Scenes;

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
/// Ring/Fill                            the cooking ring (shown while a batch is in)
/// Tray                                 the tray picture
/// Ready                                the ready fries in the tray: tap it to fill the packages
///   Ready/From, Ready/Portions         where portions appear, and the tray holding them
/// Packing                              the packing stand: tap it to set out packages
/// Package0..2                          the package templates, hidden on their places
/// Chips                                the portion template (hidden)
/// BinMark                              the bin's opening, where burnt batches fly
/// </code>
/// </summary>
public static partial class LevelScene
{
    // ================= fries station layout (canvas units, y up) =================

    /// <summary>Base of the fryer's cabinet (150 × 140).</summary>
    public static readonly Vector2 FriesFryerPosition = new(255, WorktopY);
    /// <summary>The basket in the oil well (124 × 80), handle to the right.</summary>
    public static readonly Vector2 FriesBasketPosition = new(260, -268);
    /// <summary>Tap box of the fryer: its oil well and basket.</summary>
    public static readonly Vector2 FriesFryerHitCentre = new(255, -280);
    public static readonly Vector2 FriesFryerHitSize = new(150, 90);
    /// <summary>The start button on the fryer's front panel.</summary>
    public static readonly Vector2 FriesButtonPosition = new(226, -353);
    public static readonly Vector2 FriesButtonHitSize = new(62, 62);
    /// <summary>The cooking ring above the fryer.</summary>
    public static readonly Vector2 FriesRingPosition = new(255, -200);
    /// <summary>Base of the tray beside the fryer (110 × 46).</summary>
    public static readonly Vector2 FriesTrayPosition = new(375, WorktopY);
    /// <summary>The heap of ready fries in the tray, and its tap box.</summary>
    public static readonly Vector2 FriesPilePosition = new(375, -370);
    public static readonly Vector2 FriesReadyHitSize = new(124, 70);
    /// <summary>Where landed portions lie (on the heap), their size, and how far apart they spread.</summary>
    public static readonly Vector2 FriesPortionsPosition = new(375, -360);
    public static readonly Vector2 FriesPortionSize = new(40, 34);
    public const float FriesPortionsWidth = 72;
    public const float FriesPortionsRowHeight = 9;
    /// <summary>Base of the packing stand (84 × 78).</summary>
    public static readonly Vector2 FriesPackingPosition = new(482, WorktopY);
    /// <summary>The wall shelf (214 × 30) and the package places on it (bases of the packages, 54 × 68).</summary>
    public static readonly Vector2 FriesShelfPosition = new(435, -328);
    public const float FriesPackageY = -318;
    /// <summary>A package's node sits at its opening, where the portions fly in.</summary>
    public static readonly Vector2 FriesPackagePivot = new(0.5f, 0.62f);
    public static readonly float[] FriesPackageX = [370, 435, 500];
    public static readonly Vector2 FriesPackageHitSize = new(62, 74);
    /// <summary>The bin's opening (the bin stands at BinPosition).</summary>
    public static readonly Vector2 FriesBinMarkOffset = new(0, 90);
    /// <summary>Portions the tray can take before the first batch (packing counts from here).</summary>
    public const int FriesFirstRest = 3;

    // ==============================================================================

    private static void BuildFriesStation(Node kitchen)
    {
        // Children are placed in canvas coordinates.
        var station = Child(kitchen, "Fries", -KitchenPosition);

        Picture(station, "Shelf", "level/fries/shelf", FriesShelfPosition);
        var places = Child(station, "Places", Vector2.Zero);
        for (var i = 0; i < FriesPackageX.Length; i++)
            Picture(places, "Place" + i, "level/fries/place", new Vector2(FriesPackageX[i], FriesPackageY + 2));

        var looks = Child(station, "Looks", Vector2.Zero);
        var plain = Picture(looks, "Plain", "level/fries/fryer", FriesFryerPosition, pivot: Bottom).Node;
        var big = Picture(looks, "Big", "level/fries/fryer_big", FriesFryerPosition, pivot: Bottom).Node;
        plain.SetActive(false);
        big.SetActive(false);
        looks.AddComponent<FrenchFriesControlLevel>().FrenchFriesControl = [plain, big];

        // The fryer: its tap box covers the oil well; the basket inside it shows what is cooking.
        var fryerNode = Child(station, "Fryer", FriesFryerHitCentre);
        fryerNode.AddComponent<RectArea>().Size = FriesFryerHitSize;
        fryerNode.AddComponent<HitArea>();
        var basketNode = Child(fryerNode, "Basket", FriesBasketPosition - FriesFryerHitCentre);
        var shake = basketNode.AddComponent<StatePlayer>();
        shake.States = StateClips.Of(StateClips.Shake, StateClips.ShakeUpDown, StateClips.Still);
        var basketSize = Art.Get("level/fries/basket_empty").Size;
        basketNode.AddComponent<RectArea>().Size = basketSize;
        var basket = basketNode.AddComponent<Image>();
        basket.Sprite = Art.Get("level/fries/basket_empty");
        var burnt = Picture(fryerNode, "Burnt", "level/fries/burnt", FriesBasketPosition - FriesFryerHitCentre).Node;
        burnt.SetActive(false);

        var buttonImage = Picture(station, "Button", "level/fries/start_button", FriesButtonPosition);
        var buttonNode = buttonImage.Node;
        buttonNode.AddComponent<HitArea>().Size = FriesButtonHitSize;

        var ring = Picture(station, "Ring", "level/fries/ring_back", FriesRingPosition).Node;
        var fill = Picture(ring, "Fill", "level/fries/ring_fill", Vector2.Zero);
        fill.FillMethod = FillMethod.Radial;
        fill.FillAmount = 0;
        ring.SetActive(false);

        Picture(station, "Tray", "level/fries/tray", FriesTrayPosition, pivot: Bottom);
        var readyImage = Picture(station, "Ready", "level/fries/pile", FriesPilePosition);
        var readyNode = readyImage.Node;
        readyNode.AddComponent<HitArea>().Size = FriesReadyHitSize;
        var from = Child(readyNode, "From", FriesBasketPosition - FriesPilePosition).AddComponent<RectArea>();
        from.Size = FriesPortionSize;
        var portionsNode = Child(readyNode, "Portions", FriesPortionsPosition - FriesPilePosition);
        var portions = portionsNode.AddComponent<RectArea>();
        portions.Size = FriesPortionSize;
        var spread = portionsNode.AddComponent<TrayPortionLayout>();
        spread.Width = FriesPortionsWidth;
        spread.RowHeight = FriesPortionsRowHeight;
        readyNode.SetActive(false);

        var packingImage = Picture(station, "Packing", "level/fries/packing", FriesPackingPosition, pivot: Bottom);
        var packingNode = packingImage.Node;
        packingNode.AddComponent<HitArea>();
        var packing = packingNode.AddComponent<FrutPackage>();
        packingNode.AddComponent<KeyHandler>();

        var full = Art.Get("level/fries/package_full");
        var templates = new Machine[FriesPackageX.Length];
        for (var i = 0; i < templates.Length; i++)
        {
            var size = Art.Get("level/fries/package_empty").Size;
            var opening = new Vector2(FriesPackageX[i], FriesPackageY + size.Y * FriesPackagePivot.Y);
            var image = Picture(station, "Package" + i, "level/fries/package_empty", opening, pivot: FriesPackagePivot);
            var node = image.Node;
            node.AddComponent<HitArea>().Size = FriesPackageHitSize;
            var item = node.AddComponent<FruteItem>();
            node.AddComponent<KeyHandler>();
            item.Packager = packing;
            item.FulledIcon = full;
            item.IconHolder = image;
            node.SetActive(false);
            templates[i] = item;
        }
        packing.Fruts = templates;

        var chips = Picture(station, "Chips", "level/fries/portion", Vector2.Zero, FriesPortionSize).Node;
        chips.SetActive(false);
        var binMark = Child(station, "BinMark", BinPosition + FriesBinMarkOffset);

        var fryer = fryerNode.AddComponent<FruteShapeCocking>();
        fryerNode.AddComponent<KeyHandler>();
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
        fryer.restFruts = FriesFirstRest;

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
    }
}

/// <summary>
/// Spreads the portions lying in the fries tray over the heap, in up to three rows, so the player
/// sees how many there are. A landed portion slides from the middle to its place.
/// </summary>
public sealed class TrayPortionLayout : Component
{
    public float Width = 72;
    public float RowHeight = 9;
    /// <summary>Share of the remaining way a portion slides each frame.</summary>
    public float Slide = 0.35f;

    protected override void LateUpdate()
    {
        var count = Node.ChildCount;
        if (count == 0) return;
        var columns = Math.Max(4, (count + 2) / 3);
        var step = Width / (columns - 1);
        for (var i = 0; i < count; i++)
        {
            var row = i / columns;
            var column = i % columns;
            var x = -Width / 2 + column * step + (row % 2 == 1 ? step / 2 : 0);
            var target = new Vector3(x, row * RowHeight, 0);
            var portion = Node.GetChild(i);
            portion.LocalPosition += (target - portion.LocalPosition) * Slide;
        }
    }
}
