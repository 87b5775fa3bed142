using System.Numerics;
using CounterRush.Content.Animation;
using CounterRush.Content.Scenes.Widgets;
using CounterRush.Engine;
using CounterRush.Game.Frame;
using CounterRush.Game.Kitchen;
using static CounterRush.Content.Scenes.Level.SandwichLineArea;
using static CounterRush.Content.Scenes.SceneParts;

namespace CounterRush.Content.Scenes.Level;

/// <summary>The grill and the node its kept patties stand under.</summary>
public sealed record GrillParts(SauceMachine Grill, Node StoredPatties, Node PattyKeeper, Node SandwichShelf);

/// <summary>
/// The grill in the middle of the sandwich line, and the two shelves on the wall above it: the
/// patty keeper (ready patties no plate could take) and the sandwich shelf (finished sandwiches
/// nobody waited for), both shown with their upgrades.
///
/// Node names (under Level/Kitchen/Sandwich):
/// <code>
/// Grill/Body, Grill/Places/Place0..2      tap the grill: a raw patty on every free place
/// Grill/"Place0 (Clone)" ...              the patties; tap a ready one (yellow ring, a tick) before it burns
///   .../Ring (Fill, Shown), Badge         the cooking timer and the badge (steam, tick, smoke)
/// Shelves/PattyKeeper (Look0..2, Stored)  ready patties no plate could take (with the upgrade)
/// Shelves/SandwichShelf (Look0..2, Places/Stored0..1)  finished sandwiches nobody waited for
/// Templates/StoredPatty                   a kept patty
/// </code>
/// </summary>
public static class GrillArea
{
    // ================= layout (canvas units, origin at the centre, y up) =================

    public static readonly Vector2 GrillPosition = new(0, KitchenRoom.WorktopY);
    /// <summary>Height of the cooking plate above the grill's foot; patties lie on it.</summary>
    public const float GrillSurfaceHeight = 86;
    public static readonly float[] GrillPlaceX = [-92, 0, 92];
    public static readonly Vector2 GrillHitSize = new(320, 150);
    public static readonly Vector2 PattySize = new(86, 50);
    public static readonly Vector2 PattyHitSize = new(92, 70);
    public static readonly Vector2 PattyRingOffset = new(0, 44);
    public static readonly Vector2 PattyRingSize = new(40, 40);
    /// <summary>The badge that says cooking, done or burnt by shape, from the ring's centre.</summary>
    public static readonly Vector2 PattyBadgeOffset = new(24, 12);
    public static readonly Vector2 PattyBadgeSize = new(26, 26);

    // shelves over the grill
    public static readonly Vector2 ShelvesPosition = new(0, -205);
    public static readonly Vector2 PattyKeeperOffset = new(-80, 0);
    public static readonly Vector2 SandwichShelfOffset = new(80, 0);
    /// <summary>Where stored things stand, from the middle of their shelf.</summary>
    public const float ShelfTopY = -22;
    public const float StoredPattySpacing = 50;
    public static readonly float[] StoredSandwichX = [-34, 34];
    public const float StoredSandwichScale = 0.55f;
    public static readonly Vector2 StoredSandwichSize = new(140, 150);

    // =====================================================================================

    /// <summary>Builds the grill and the shelves into the line; the kept-patty template goes with the line's templates.</summary>
    public static GrillParts Build(Node line, Node templates)
    {
        var grill = BuildGrill(line);
        var (stored, keeper, shelf) = BuildShelves(line, templates);
        grill.BurgerMeatStorage = stored;
        return new GrillParts(grill, stored, keeper, shelf);
    }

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
        AnswersRefusal(body);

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
        anim.States = StateClips.Of(StateNames.Shake, StateNames.ShakeUpDown, StateNames.Still);
        var (ring, fill) = CookingRing(node, SandwichArt("ring_back"), SandwichArt("ring_fill"), PattyRingOffset, PattyRingSize);
        var patty = node.AddComponent<SauceItems>();
        patty.Holder_Anim = anim;
        patty.CockerParent = grill;
        patty.holderCircle = ring;
        patty.FillingBar = fill;
        patty.Iconitem = icon;
        patty.IdSaunce = SandwichIds.Patty;
        CookingBadge(node, node, patty, PattyRingOffset + PattyBadgeOffset, PattyBadgeSize);
        node.AddComponent<KeyHandler>();
        AnswersRefusal(node);
        node.SetActive(false);
        return patty;
    }

    /// <summary>Builds the patty keeper and the sandwich shelf; returns the node stored patties go under and both shelves.</summary>
    private static (Node Stored, Node Keeper, Node Shelf) BuildShelves(Node line, Node templates)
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
        return (stored, keeper, shelf);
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
        rect.Size = StoredSandwichSize;
        rect.Pivot = Bottom;
        node.AddComponent<HitArea>();
        var ani = node.AddComponent<StatePlayer>();
        ani.States = StateClips.Of(StateNames.Idle);
        ani.DefaultState = StateNames.Idle;
        var sandwich = node.AddComponent<Sandwich>();
        sandwich.isBurgerStorage = true;
        var slots = BuildSandwichLayers(node, sandwich);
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
