/*
 * Builds the top band of the level screen: a clock, a coin counter with a star bar, the level
 * number and the settings button. Build creates one Hud node and has a helper build each panel
 * under it. The helpers place pictures first, then add the panel's component and hand it the
 * images it works on, so what the display shows later is driven by those components and not from
 * here. The clock, the counter, the coin icon's node and the settings toggle go back to the caller
 * in HudParts, while the level number stays self-contained.
 */
using System.Numerics;
using CounterRush.Content.Animation;
using CounterRush.Content.Audio;
using CounterRush.Content.Scenes.Widgets;
using CounterRush.Engine;
using CounterRush.Game.Frame;
using CounterRush.Game.Languages;
using CounterRush.Game.Play;
using static CounterRush.Content.Scenes.SceneParts;

namespace CounterRush.Content.Scenes.Level;

/// <summary>What the head-up display leaves for the controller and the settings panel.</summary>
public sealed record HudParts(Node Hud, UI_CountDownShow Clock, UI_IncomeShow Income, Node CoinTarget, GC_StopFunction Settings);

/// <summary>
/// The head-up display along the top band: the clock, the coin counter with its bar and three stars,
/// the level being played, and the settings button.
///
/// Node names (under Level/Hud):
/// <code>
/// Clock/Face (Digits/M0 M1 Colon S0 S1, Closed with its Word)
/// Income (CoinIcon, Cash0..4, Bar/Fill, Star0..2)
/// LevelNumber (Digit0..3)      the level being played
/// Settings                     opens Level/SettingsPanel
/// </code>
/// </summary>
public static class HudArea
{
    // ================= layout (canvas 1920 × 1080, origin at the centre, y up) =================

    public const float HudY = 494;
    public static readonly Vector2 ClockPosition = new(-770, HudY);
    public static readonly Vector2 HudDigitSize = new(30, 41);
    public static readonly Vector2 HudColonSize = new(14, 41);
    /// <summary>
    /// Offsets from the Clock panel's own centre, tens of minutes first. Digits in a pair are 30
    /// apart, exactly one digit width, so they touch; the gap between the pairs runs from 18 to 36
    /// and holds the 14-wide colon centred at 27.
    /// </summary>
    public static readonly float[] ClockDigitX = [-27, 3, 51, 81];
    public const float ClockColonX = 27;
    /// <summary>Middle of the clock's plate: the digits pulse around it.</summary>
    public const float ClockFaceX = 27;
    /// <summary>
    /// Measured from the Clock panel like the digits; BuildClock subtracts ClockFaceX, so inside
    /// the face the sign ends up at (0, -2).
    /// </summary>
    public static readonly Vector2 ClosedSignOffset = new(27, -2);
    public static readonly Vector2 ClosedSignSize = new(166, 78);
    /// <summary>The word on a tag under the closed sign.</summary>
    public static readonly Vector2 ClosedWordOffset = new(0, -56);
    public static readonly Vector2 ClosedWordSize = new(166, 34);
    public const float ClosedWordFontSize = 26;
    public static readonly Vector2 IncomePosition = new(-230, HudY);
    public static readonly Vector2 IncomeCoinOffset = new(-262, 0);
    public static readonly Vector2 IncomeCoinSize = new(52, 52);
    /// <summary>
    /// Five slots show at most 99999. With the spacing below their centres run from -204 to -76,
    /// which ends short of the bar's fill, starting at -23.
    /// </summary>
    public const int CashDigitSlots = 5;
    public const float CashFirstDigitX = -204;
    /// <summary>
    /// Also used as the spacing of the level number's digits, so a change here moves both.
    /// </summary>
    public const float CashDigitSpacing = 32;
    public static readonly Vector2 IncomeBarOffset = new(120, 0);
    public static readonly Vector2 IncomeBarFillSize = new(286, 21);
    /// <summary>Shares of the coin target at which the bar's stars light.</summary>
    public static readonly float[] StarThresholds = [0.5f, 0.75f, 1f];
    public static readonly Vector2 HudStarSize = new(48, 47);
    public const float HudStarY = 3;
    public static readonly Vector2 LevelPanelPosition = new(330, HudY);
    public const float LevelDigitsCentreX = 30;
    public const int LevelDigitSlots = 4;
    public static readonly Vector2 SettingsPosition = new(870, HudY);
    public static readonly Vector2 RoundButtonSize = new(92, 92);

    // ============================================================================================

    public static HudParts Build(Node root)
    {
        // Placed at zero so that the panel positions above can be read as canvas coordinates.
        var hud = Child(root, "Hud", Vector2.Zero);
        var clock = BuildClock(hud);
        var (income, coinTarget) = BuildIncome(hud);
        BuildLevelNumber(hud);
        // The settings panel itself is built over everything else (PanelsArea); the toggle lives here.
        var toggle = hud.AddComponent<GC_StopFunction>();
        // The toggle has to exist before this call because the button is given its method as the
        // click action.
        IconButton(hud, "Settings", "common/button_round", "common/icon_settings", SettingsPosition, RoundButtonSize, 56,
            toggle.Cmd_ButtonDown_Stop);
        return new HudParts(hud, clock, income, coinTarget, toggle);
    }

    private static UI_CountDownShow BuildClock(Node hud)
    {
        var panel = Picture(hud, "Clock", "level/hud_clock_panel", ClockPosition).Node;
        // The face (digits or closed sign) pulses inside the board, around the middle of its plate.
        var face = Child(panel, "Face", new Vector2(ClockFaceX, 0));
        // The player sits on the face and not on the panel, so a pulse moves the digits and the
        // closed sign together while the board behind them stays still.
        var pulse = face.AddComponent<StatePlayer>();
        pulse.States = StateClips.Of(StateNames.Pulse, StateNames.PulseStrong);
        var digitsNode = Child(face, "Digits", Vector2.Zero);
        var zero = Art.Get("common/digit_0");
        // Turns an offset from the panel into one from the face: the first digit at -27 lands at
        // -54 and the last at 81 lands at 54, symmetric around the pulse's centre.
        Image Digit(string name, float x)
        {
            var image = Picture(digitsNode, name, "common/digit_0", new Vector2(x - ClockFaceX, 0), HudDigitSize);
            image.Sprite = zero;
            return image;
        }
        var m0 = Digit("M0", ClockDigitX[0]);
        var m1 = Digit("M1", ClockDigitX[1]);
        Picture(digitsNode, "Colon", "common/digit_colon", new Vector2(ClockColonX - ClockFaceX, 0), HudColonSize);
        var s0 = Digit("S0", ClockDigitX[2]);
        var s1 = Digit("S1", ClockDigitX[3]);
        var closed = Picture(face, "Closed", "level/closed_sign", ClosedSignOffset - new Vector2(ClockFaceX, 0), ClosedSignSize).Node;
        Phrase(closed, "Word", nameof(Strings.ClosedSign), ClosedWordOffset, ClosedWordSize, ClosedWordFontSize, Cream, outline: 4);
        // The clock starts with its digits showing; the word is a child of the sign and is hidden
        // with it.
        closed.SetActive(false);

        var clock = panel.AddComponent<UI_CountDownShow>();
        // Both arrays run from left to right, tens before units, so their order must match the
        // digits' places.
        clock.Minuets = [m0, m1];
        clock.Seconds = [s0, s1];
        clock.TimerObject = digitsNode;
        clock.ClosedObject = closed;
        clock._mator = pulse;
        clock.TickClip = SoundBank.ClockTick;
        clock.TimeUpClip = SoundBank.TimeUp;
        return clock;
    }

    /// <summary>
    /// Returns the coin icon's node beside the counter, so that the caller has a target for coins
    /// without searching the tree.
    /// </summary>
    private static (UI_IncomeShow Income, Node CoinTarget) BuildIncome(Node hud)
    {
        var panel = Picture(hud, "Income", "level/hud_coin_panel", IncomePosition).Node;
        var coinTarget = Picture(panel, "CoinIcon", "common/coin_icon", IncomeCoinOffset, IncomeCoinSize).Node;
        var cash = new Image[CashDigitSlots];
        for (var i = 0; i < cash.Length; i++)
            cash[i] = Picture(panel, "Cash" + i, "common/digit_0", new Vector2(CashFirstDigitX + i * CashDigitSpacing, 0), HudDigitSize);
        // Starts at 1 so that the first slot stays visible and the counter opens as a single 0.
        for (var i = 1; i < cash.Length; i++) cash[i].Node.SetActive(false);

        var bar = Picture(panel, "Bar", "level/hud_bar_frame", IncomeBarOffset).Node;
        var fill = Picture(bar, "Fill", "level/hud_bar_fill", Vector2.Zero, IncomeBarFillSize);
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0;

        // Left edge of the fill, 120 - 286 / 2 = -23 from the panel's centre. Each star stands at
        // its share of the fill's width from there: 0.5 gives 120, 0.75 gives 191.5 and 1 gives
        // 263, the right end. This keeps the stars in line with the bar when its size or offset
        // changes.
        var left = IncomeBarOffset.X - IncomeBarFillSize.X / 2;
        var stars = new Image[StarThresholds.Length];
        for (var i = 0; i < stars.Length; i++)
            stars[i] = Picture(panel, "Star" + i, "common/star_off",
                new Vector2(left + StarThresholds[i] * IncomeBarFillSize.X, HudStarY), HudStarSize);

        var income = panel.AddComponent<UI_IncomeShow>();
        income.FillingBar = fill;
        income.CurrentCash = cash;
        income.Stars = stars;
        income.StarInctive = Art.Get("common/star_off");
        income.StarActive = Art.Get("common/star_on");
        income.StarClip = SoundBank.Star;
        return (income, coinTarget);
    }

    private static void BuildLevelNumber(Node hud)
    {
        var panel = Picture(hud, "LevelNumber", "level/hud_level_panel", LevelPanelPosition).Node;
        var digits = new Image[LevelDigitSlots];
        // Every digit starts on the same spot; LevelNumberShow receives the centre and the spacing
        // it needs to lay them out.
        for (var i = 0; i < digits.Length; i++)
            digits[i] = Picture(panel, "Digit" + i, "common/digit_1", new Vector2(LevelDigitsCentreX, 0), HudDigitSize);
        var show = panel.AddComponent<LevelNumberShow>();
        show.Digits = digits;
        show.Numbers = Digits();
        show.CentreX = LevelDigitsCentreX;
        show.Spacing = CashDigitSpacing;
    }
}
