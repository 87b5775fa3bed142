using System.Numerics;
using CounterRush.Content.Animation;
using CounterRush.Content.Audio;
using CounterRush.Engine;
using CounterRush.Game.Frame;
using CounterRush.Game.Languages;
using CounterRush.Game.Play;
using static CounterRush.Content.Scenes.SceneParts;

namespace CounterRush.Content.Scenes;

/// <summary>
/// The options panel, one design for every scene (start, home, level): a dim layer and a card with
/// a row per option. Built hidden; <see cref="OptionsMenu.Cmd_Open"/> shows it.
///
/// Node names (under the parent it is built in):
/// <code>
/// Options (inactive)   Backdrop, Card/Title, Card/Close,
///                      Card/Music (Label, Slider/Fill, Slider/Knob), Card/Effects (the same),
///                      Card/Mute, Card/Fullscreen, Card/ReduceMotion, Card/FocusPause (Label, Box/Check),
///                      Card/Language (Label, Button/Name), Card/Tutorial (Label, Button: replays the tutorial)
/// </code>
/// </summary>
public static class OptionsPanel
{
    // ================= layout (canvas 1920 × 1080, origin at the centre, y up) =================

    /// <summary>The card, and its title low enough that the letters stay on the paper, under its rim.</summary>
    public static readonly Vector2 CardSize = new(1100, 900);
    public static readonly Vector2 TitleOffset = new(0, 352);
    public static readonly Vector2 TitleSize = new(700, 90);
    public const float TitleFontSize = 60;
    public static readonly Vector2 CloseOffset = new(490, 390);
    public static readonly Vector2 CloseSize = new(84, 84);
    /// <summary>The first row's centre line and the distance between rows (the round switches keep a gap).</summary>
    public const float FirstRowY = 252, RowStep = 82;
    /// <summary>Labels start 40 units inside the card's paper and stop short of the switches.</summary>
    public static readonly Vector2 LabelOffset = new(-130, 0);
    public static readonly Vector2 LabelSize = new(680, 80);
    public const float LabelFontSize = 31;
    public static readonly Vector2 SliderOffset = new(270, 0);
    public static readonly Vector2 SliderSize = new(360, 40);
    public static readonly Vector2 KnobSize = new(64, 64);
    public static readonly Vector2 BoxOffset = new(400, 0);
    public static readonly Vector2 BoxSize = new(76, 76);
    public static readonly Vector2 LanguageButtonOffset = new(310, 0);
    public static readonly Vector2 LanguageButtonSize = new(280, 80);
    public const float LanguageFontSize = 36;
    public const float TutorialIconSize = 56;

    // ============================================================================================

    /// <summary>Builds the hidden panel under parent (drawn over what was built before it).</summary>
    public static OptionsMenu Build(Node parent)
    {
        var panel = Child(parent, "Options", Vector2.Zero);
        panel.SetActive(false);
        panel.RunsWhilePaused = true;
        var menu = panel.AddComponent<OptionsMenu>();
        menu.SampleClip = SoundBank.Get("click");

        Backdrop(panel, "Backdrop", 0.55f).Node.AddComponent<Button>().AddListener(menu.Cmd_Close);
        var card = Picture(panel, "Card", "common/panel", Vector2.Zero, CardSize).Node;
        ShowWith(card, StateClips.PopIn);
        Phrase(card, "Title", nameof(Strings.OptionsTitle), TitleOffset, TitleSize, TitleFontSize, Coffee);
        IconButton(card, "Close", "common/button_round", "common/icon_close", CloseOffset, CloseSize, 48, menu.Cmd_Close);

        var row = 0;
        Node Row(string name, string key)
        {
            var node = Child(card, name, new Vector2(0, FirstRowY - row++ * RowStep));
            Phrase(node, "Label", key, LabelOffset, LabelSize, LabelFontSize, Coffee, align: TextAlign.Left);
            return node;
        }
        menu.MusicSlider = SliderIn(Row("Music", nameof(Strings.OptionsMusic)));
        menu.EffectsSlider = SliderIn(Row("Effects", nameof(Strings.OptionsEffects)));
        menu.MuteCheck = Switch(Row("Mute", nameof(Strings.OptionsMute)), menu.Cmd_ToggleMute);
        menu.FullscreenCheck = Switch(Row("Fullscreen", nameof(Strings.OptionsFullscreen)), menu.Cmd_ToggleFullscreen);
        var language = Row("Language", nameof(Strings.OptionsLanguage));
        var languageButton = IconButton(language, "Button", "common/button_blue", null, LanguageButtonOffset, LanguageButtonSize, 0,
            menu.Cmd_NextLanguage);
        menu.LanguageLabel = Text(languageButton.Node, "Name", "", new Vector2(0, 4), LanguageButtonSize - new Vector2(20, 10),
            LanguageFontSize, Cream, outline: 3);
        menu.ReduceMotionCheck = Switch(Row("ReduceMotion", nameof(Strings.OptionsReduceMotion)), menu.Cmd_ToggleReduceMotion);
        menu.FocusPauseCheck = Switch(Row("FocusPause", nameof(Strings.OptionsPauseOnFocusLoss)), menu.Cmd_TogglePauseOnFocusLoss);
        IconButton(Row("Tutorial", nameof(Strings.OptionsReplayTutorial)), "Button", "common/button_blue", "common/icon_replay",
            LanguageButtonOffset, LanguageButtonSize, TutorialIconSize, Tutorial.Replay);
        return menu;
    }

    private static Slider SliderIn(Node row)
    {
        var track = Picture(row, "Slider", "common/bar_frame", SliderOffset, SliderSize).Node;
        var fill = Picture(track, "Fill", "common/bar_fill", Vector2.Zero, SliderSize);
        fill.FillMethod = FillMethod.Horizontal;
        var knob = Picture(track, "Knob", "common/button_round", Vector2.Zero, KnobSize).Node;
        var slider = track.AddComponent<Slider>();
        slider.Fill = fill;
        slider.Knob = knob;
        // The knob stays on the track at 0 % and at 100 %.
        slider.KnobMargin = KnobSize.X / 2;
        return slider;
    }

    /// <summary>A box with a check mark that a press toggles; returns the check mark.</summary>
    private static Node Switch(Node row, Action toggle)
    {
        var box = IconButton(row, "Box", "common/button_round", null, BoxOffset, BoxSize, 0, toggle).Node;
        return Picture(box, "Check", "common/icon_check", new Vector2(0, 4), BoxSize * 0.7f).Node;
    }
}
