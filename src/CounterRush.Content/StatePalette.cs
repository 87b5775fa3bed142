using CounterRush.Engine;
using CounterRush.Game.Kitchen;

namespace CounterRush.Content;

/// <summary>
/// The colours the player sees for the three stages of a bar: a customer's patience (calm, hurry,
/// last seconds) and a cooking ring (cooking, done, burning). The game's logic keeps colouring its
/// bars green, yellow and red; the bars on screen draw these instead, which stay apart in lightness
/// and hue with every common colour-vision deficiency (checked by the palette tests), and against
/// the dark tracks they run in.
/// </summary>
public static class StatePalette
{
    public static readonly Color4 Calm = Color4.FromHex("#3fa9f5");
    public static readonly Color4 Hurry = Color4.FromHex("#ffd23f");
    public static readonly Color4 Last = Color4.FromHex("#f03c78");
    /// <summary>The track a bar runs in (the patience frame's inside, the fryer ring's groove).</summary>
    public static readonly Color4 Track = Color4.FromHex("#2e2019");
    /// <summary>The rim of the patty's timer.</summary>
    public static readonly Color4 Rim = Color4.FromHex("#4a2c1a");

    /// <summary>The stage a logic colour stands for: 0 green (calm, cooking), 1 yellow (hurry, done), 2 anything else (last, burning).</summary>
    public static int StageOf(Color4 logic) =>
        // The customer's patience bar uses the same green and yellow as the cooking rings.
        Same(logic, StatusCockingColors.Waiting) ? 0
        : Same(logic, StatusCockingColors.Ready) ? 1
        : 2;

    /// <summary>The colour shown for a logic colour.</summary>
    public static Color4 Shown(Color4 logic) => StageOf(logic) switch
    {
        0 => Calm,
        1 => Hurry,
        _ => Last,
    } with { A = logic.A };

    private static bool Same(Color4 a, Color4 b) =>
        MathF.Abs(a.R - b.R) < 0.002f && MathF.Abs(a.G - b.G) < 0.002f && MathF.Abs(a.B - b.B) < 0.002f;
}
