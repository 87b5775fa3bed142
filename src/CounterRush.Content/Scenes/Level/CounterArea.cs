using System.Numerics;
using CounterRush.Content.Animation;
using CounterRush.Content.Audio;
using CounterRush.Engine;
using CounterRush.Game.Frame;
using CounterRush.Game.Kitchen;
using CounterRush.Game.Play;
using static CounterRush.Content.Scenes.SceneParts;

namespace CounterRush.Content.Scenes.Level;

/// <summary>The counter's places: where customers stand, come from and go to, and where their coins land;
/// and the cash collector's body (shown with its upgrade).</summary>
public sealed record CounterParts(Node[] Serve, Node[] Extra, Node[] CoinDrops, Node Left, Node Right, Node CashCollector);

/// <summary>
/// The serving counter between the street and the kitchen: its front with the cash collector and
/// decoration, the serving points along it, the coins lying on it and the coin templates.
///
/// Node names (under Level):
/// <code>
/// Counter                              the serving counter (Decor: Menu0..1, Emblem, Plant)
///   Counter/CashCollector/Body/Bar/Fill  the cash collector (Body shown with the upgrade)
/// Points/Serve0..2, Extra0..2          serving points and the upgrade's extra points
/// Points/CoinDrop0..5                  coin drop points on the counter
/// Points/LeftTarget, RightTarget       where customers come from and go to
/// CoinsTable                           coins lying on the counter
/// Templates/CoinUnused, CoinLarge, CoinSmall
/// </code>
/// </summary>
public static class CounterArea
{
    // ================= layout (canvas 1920 × 1080, origin at the centre, y up) =================

    public static readonly Vector2 CounterPosition = new(0, -15);     // 1920 × 170: y 70 .. -100
    /// <summary>The counter's top edge: the customers behind it show only above it.</summary>
    public const float CounterTop = 70;
    /// <summary>Height of the customers' feet (hidden behind the counter).</summary>
    public const float FeetY = 0;
    public static readonly float[] ServeX = [-520, 0, 520];
    /// <summary>Extra serving points, unlocked in this order by the serving-point upgrade.</summary>
    public static readonly float[] ExtraServeX = [-260, 260, 780];
    /// <summary>Coins land on the counter top in front of each point.</summary>
    public const float CoinDropY = 50;
    /// <summary>The stretch of counter top a point's coins fall on (a pile and its bounce): the
    /// one-time cards' ring circles it, so it reads as a place and not as a dot.</summary>
    public static readonly Vector2 CoinDropSize = new(150, 150);
    /// <summary>Where customers come from and go to, left and right, off the canvas.</summary>
    public const float SideX = 1130;
    public static readonly Vector2 CashCollectorPosition = new(-850, 62);
    public static readonly Vector2 CashCollectorBarOffset = new(0, 186);
    public static readonly Vector2 CashCollectorBarSize = new(130, 18);
    public const float CashCollectorInitialTime = 5f;
    /// <summary>Decoration: chalkboard menus and the emblem on the counter front, a plant on its top.</summary>
    public static readonly Vector2[] CounterMenuPositions = [new(-780, -30), new(780, -30)];
    public static readonly Vector2 CounterEmblemPosition = new(0, -30);
    public static readonly Vector2 CounterPlantPosition = new(905, 52);

    public static readonly Vector2 LargeCoinSize = new(70, 63);
    public static readonly Vector2 SmallCoinSize = new(50, 50);
    public static readonly Vector2 CoinHitSize = new(84, 84);

    // ============================================================================================

    /// <summary>The counter with its cash collector and decoration, and the points along it.</summary>
    public static CounterParts Build(Node root)
    {
        var counter = Picture(root, "Counter", "level/counter", CounterPosition).Node;
        var collector = BuildCashCollector(counter);
        BuildDecor(counter);
        return BuildPoints(root, collector);
    }

    /// <summary>The layer the paid coins lie in.</summary>
    public static Node BuildCoinsTable(Node root) => Child(root, "CoinsTable", Vector2.Zero);

    /// <summary>The coin templates, in the controller's order (unused, large, small).</summary>
    public static Node[] BuildCoinTemplates(Node templates) =>
    [
        BuildCoinTemplate(templates, "CoinUnused", "level/coin_small", SmallCoinSize),
        BuildCoinTemplate(templates, "CoinLarge", "level/coin_large", LargeCoinSize),
        BuildCoinTemplate(templates, "CoinSmall", "level/coin_small", SmallCoinSize),
    ];

    private static CounterParts BuildPoints(Node root, Node cashCollector)
    {
        var points = Child(root, "Points", Vector2.Zero);
        var serve = new Node[ServeX.Length];
        for (var i = 0; i < serve.Length; i++) serve[i] = Child(points, "Serve" + i, new Vector2(ServeX[i], FeetY));
        var extra = new Node[ExtraServeX.Length];
        for (var i = 0; i < extra.Length; i++) extra[i] = Child(points, "Extra" + i, new Vector2(ExtraServeX[i], FeetY));
        var drops = new Node[serve.Length + extra.Length];
        var k = 0;
        foreach (var x in ServeX.Concat(ExtraServeX)) { drops[k] = Child(points, "CoinDrop" + k, new Vector2(x, CoinDropY), CoinDropSize); k++; }
        var left = Child(points, "LeftTarget", new Vector2(-SideX, FeetY));
        var right = Child(points, "RightTarget", new Vector2(SideX, FeetY));
        return new CounterParts(serve, extra, drops, left, right, cashCollector);
    }

    private static Node BuildCoinTemplate(Node templates, string name, string art, Vector2 size)
    {
        var coin = Picture(templates, name, art, Vector2.Zero, size).Node;
        coin.AddComponent<HitArea>().Size = CoinHitSize;
        var anim = coin.AddComponent<StatePlayer>();
        anim.States = StateClips.Of(StateNames.Idle);
        var mover = coin.AddComponent<CoinMover>();
        mover._Anim = anim;
        mover.CollectClip = SoundBank.CoinCollect;
        coin.AddComponent<KeyHandler>();
        return coin;
    }

    private static Node BuildCashCollector(Node counter)
    {
        var collector = Child(counter, "CashCollector", CashCollectorPosition - CounterPosition);
        var body = Picture(collector, "Body", "level/cash_collector", Vector2.Zero, pivot: Bottom).Node;
        body.SetActive(false);
        var anim = body.AddComponent<StatePlayer>();
        anim.States = StateClips.Of(StateNames.Default, StateNames.Breathing);
        anim.DefaultState = StateNames.Default;
        var bar = Picture(body, "Bar", "common/bar_frame", CashCollectorBarOffset, CashCollectorBarSize).Node;
        var fill = Picture(bar, "Fill", "common/bar_fill", Vector2.Zero, CashCollectorBarSize - new Vector2(8, 6));
        fill.FillMethod = FillMethod.Horizontal;
        ShownInPalette(fill, "common/bar_fill");
        var sucker = collector.AddComponent<MoneySucker>();
        sucker.MoneySucker_Anim = anim;
        sucker.moneySucker = body;
        sucker.FillingBar = fill;
        sucker.InitialTime = CashCollectorInitialTime;
        return body;
    }

    private static void BuildDecor(Node counter)
    {
        var decor = Child(counter, "Decor", -CounterPosition);
        for (var i = 0; i < CounterMenuPositions.Length; i++)
            Picture(decor, "Menu" + i, "level/counter_menu", CounterMenuPositions[i]);
        Picture(decor, "Emblem", "level/counter_emblem", CounterEmblemPosition);
        Picture(decor, "Plant", "level/plant", CounterPlantPosition, pivot: Bottom);
    }
}
