using CounterRush.Engine;

namespace CounterRush.Content.Rigs;

/// <summary>
/// The game's skeletal figures. Customers face left at a positive horizontal scale and stand on
/// their root (the ground under their feet); the spatula's root is the tip that touches what the
/// player taps.
/// </summary>
public static class Characters
{
    public const string Walk = "walk";
    public const string Wait = "wait";
    public const string Happy = "happy";
    public const string Angry = "angry";

    public const string SpatulaIdle = "待机";
    public const string SpatulaPress = "按压肉饼";
    public const string SpatulaFlip = "翻菜区";

    private static readonly Lazy<IReadOnlyList<Rig>> Looks =
        new(() => Customers.Looks.Select(Customers.Build).ToArray());
    private static readonly Lazy<Rig> SpatulaRig = new(Spatulas.Build);
    private static readonly Lazy<Rig> CookRig = new(Cooks.Build);

    /// <summary>Every customer look (different build, skin, hair and clothes), sharing joint and animation names.</summary>
    public static IReadOnlyList<Rig> CustomerLooks => Looks.Value;

    /// <summary>The pointer hint figure: a cheerful kitchen spatula.</summary>
    public static Rig Spatula => SpatulaRig.Value;

    /// <summary>The kitchen cook (front view, about 300 units tall, root at his feet): "备菜",
    /// "待机1" to "待机5", "待机_客人来了", "帮厨有东西要焦了" and "补货饮料", all ending where they start.</summary>
    public static Rig Cook => CookRig.Value;

    /// <summary>The cook's animation names, in the order of his idle set after preparing.</summary>
    public static IReadOnlyList<string> CookAnimations { get; } =
    [
        Cooks.Prepare, Cooks.Idle(1), Cooks.Idle(2), Cooks.Idle(3), Cooks.Idle(4), Cooks.Idle(5),
        Cooks.GuestArrived, Cooks.BurningWarning, Cooks.RestockDrinks,
    ];
}
