using CounterRush.Engine;
using CounterRush.Game.Frame;

namespace CounterRush.Content.Rigs;

/// <summary>
/// The game's skeletal figures. Customers face left at a positive horizontal scale and stand on
/// their root (the ground under their feet); the spatula's root is the tip that touches what the
/// player taps.
/// </summary>
public static class Characters
{
    private static readonly Lazy<IReadOnlyList<Rig>> Looks =
        new(() => Customers.Looks.Select(Customers.Build).ToArray());
    private static readonly Lazy<Rig> SpatulaRig = new(Spatulas.Build);
    private static readonly Lazy<Rig> CookRig = new(Cooks.Build);

    /// <summary>Every customer look (different build, skin, hair and clothes), sharing joint and animation names:
    /// the first level's six, then the others in the order they join.</summary>
    public static IReadOnlyList<Rig> CustomerLooks => Looks.Value;

    /// <summary>The name of each look of <see cref="CustomerLooks"/>, at the same place ("student", "cyclist", ...).</summary>
    public static IReadOnlyList<string> CustomerLookIds { get; } = [.. Customers.Looks.Select(l => l.Id)];

    /// <summary>The customer look of that name; an unknown name throws.</summary>
    public static Rig CustomerLook(string id)
    {
        var at = Array.IndexOf([.. CustomerLookIds], id);
        return at >= 0 ? Looks.Value[at] : throw new KeyNotFoundException($"No customer look named '{id}'.");
    }

    /// <summary>The joint of every customer look at the top left corner of its head picture, where the
    /// face layer (the same pictures for every look) is drawn.</summary>
    public const string CustomerFaceJoint = Customers.FaceJoint;

    /// <summary>The face layer's pictures for the patience stages after the calm one (hurry, last
    /// seconds), drawn over any look's head in the heads' shared 120 × 116 frame.</summary>
    public static IReadOnlyList<string> CustomerStageFaces { get; } = ["level/feedback/face_hurry", "level/feedback/face_last"];

    private static readonly Lazy<HashSet<string>> WornSlots = new(() =>
        [.. Customers.Looks.SelectMany(l => l.Wears).Select(key => key[(key.LastIndexOf('/') + 1)..])]);

    /// <summary>The bones of a customer look that carry what it wears on its head (hats, glasses,
    /// a moustache, headphones), in drawing order; none for a rig that wears nothing.</summary>
    public static IReadOnlyList<int> CustomerHeadPieces(Rig rig) =>
        HeadPiecesByRig.GetValue(rig, static r =>
            [.. r.Bones.Select((b, i) => (b, i)).Where(p => p.b.Attachment != null && WornSlots.Value.Contains(p.b.Name)).Select(p => p.i)]);

    // Worked out once per rig: every customer who puts a look on asks for it.
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Rig, int[]> HeadPiecesByRig = new();

    /// <summary>The pointer hint figure: a cheerful kitchen spatula.</summary>
    public static Rig Spatula => SpatulaRig.Value;

    /// <summary>The kitchen cook (front view, about 300 units tall, root at his feet): "备菜",
    /// "待机1" to "待机5", "待机_客人来了", "帮厨有东西要焦了" and "补货饮料", all ending where they start.</summary>
    public static Rig Cook => CookRig.Value;

    /// <summary>The cook's animation names, in the order of his idle set after preparing.</summary>
    public static IReadOnlyList<string> CookAnimations { get; } =
    [
        FigureAnimations.CookPrepare, FigureAnimations.CookIdle1, FigureAnimations.CookIdle2, FigureAnimations.CookIdle3,
        FigureAnimations.CookIdle4, FigureAnimations.CookIdle5, FigureAnimations.CookGuestArrived,
        FigureAnimations.CookBurningWarning, FigureAnimations.CookRestockDrinks,
    ];
}
