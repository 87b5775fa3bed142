using System.Numerics;
using CounterRush.Engine;
using CounterRush.Game.Kitchen;
using static CounterRush.Content.Scenes.SceneParts;

namespace CounterRush.Content.Scenes.Level;

/// <summary>
/// The kitchen's room: its wall, worktop and cabinets with the wall decoration, and the bin in
/// front of the cabinets with the layer of things flying into it. The stations stand on the
/// worktop (SandwichLineArea, FriesArea, CoffeeArea).
///
/// Node names (under Level):
/// <code>
/// Kitchen                  wall, worktop and cabinets (Decor: Utensils, Picture)
/// Kitchen/Bin              the bin (burnt patties and fries fly here)
/// Kitchen/Flying           the layer of things flying into the bin
/// </code>
/// </summary>
public static class KitchenRoom
{
    // ================= layout (canvas 1920 × 1080, origin at the centre, y up) =================

    public static readonly Vector2 KitchenPosition = new(0, -320);    // 1920 × 440: y -100 .. -540
    /// <summary>The worktop line the stations stand on.</summary>
    public const float WorktopY = -412;
    public static readonly Vector2 BinPosition = new(500, -536);
    /// <summary>Decoration on the kitchen wall.</summary>
    public static readonly Vector2 UtensilRailPosition = new(-330, -176);
    public static readonly Vector2 WallPicturePosition = new(432, -190);

    // ============================================================================================

    /// <summary>The kitchen picture with its wall decoration; the stations are built into it next.</summary>
    public static Node Build(Node root)
    {
        var kitchen = Picture(root, "Kitchen", "level/kitchen", KitchenPosition).Node;
        var wall = Child(kitchen, "Decor", -KitchenPosition);
        Picture(wall, "Utensils", "level/wall_utensils", UtensilRailPosition);
        Picture(wall, "Picture", "level/wall_picture", WallPicturePosition);
        return kitchen;
    }

    /// <summary>The bin and its flying layer, after the stations; the grill throws its burnt patties here.</summary>
    public static Node BuildBin(Node kitchen, SauceMachine grill)
    {
        var bin = Picture(kitchen, "Bin", "level/bin", BinPosition - KitchenPosition, pivot: Bottom).Node;
        var flying = Child(kitchen, "Flying", Vector2.Zero);
        bin.AddComponent<HolderTrash>().Mainparent = flying;
        grill.Trash = bin;
        return bin;
    }
}
