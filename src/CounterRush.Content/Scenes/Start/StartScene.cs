/*
 * Builds the start screen's node tree in one pass of Build, all under a single root, using the
 * SceneParts helpers for pictures, labels, buttons and state players. Pressing enter calls
 * EnterGame on the AddADManager component, and pressing the gear opens the options panel, so each
 * of these is made before the button that calls it. Keyboard focus is set up last, over the
 * finished nodes.
 */
using CounterRush.Game.Languages;
using System.Numerics;
using CounterRush.Content.Animation;
using CounterRush.Content.Audio;
using CounterRush.Engine;
using CounterRush.Game.Frame;
using CounterRush.Game.Meta;
using static CounterRush.Content.Scenes.SceneParts;

namespace CounterRush.Content.Scenes.Start;

/// <summary>Builds the start scene: the title over a busy street, the enter button and the advert set-up.</summary>
public static class StartScene
{
    // ---- layout (canvas 1920 × 1080, origin at the centre, y up) ----
    public static readonly Vector2 LogoPosition = new(0, 150);
    public static readonly Vector2 TitlePosition = new(0, 118);
    public const float TitleFontSize = 104;
    public static readonly Vector2 EnterPosition = new(0, -300);
    public static readonly Vector2 EnterSize = new(420, 150);
    /// <summary>The gear stands where the home scene has its own, clear of the tip card below it.</summary>
    public static readonly Vector2 OptionsPosition = new(870, 470);
    public static readonly Vector2 OptionsSize = new(110, 110);
    public static readonly (string Art, Vector2 Position)[] Floaters =
    [
        ("start/float_burger", new(-650, 250)),
        ("start/float_coffee", new(660, 270)),
        ("start/float_fries", new(-600, -250)),
        ("start/float_coin", new(700, -90)),
    ];

    public static void Build(Scene scene)
    {
        var root = scene.CreateRoot("Start");
        Picture(root, "Background", "start/background", Vector2.Zero, new Vector2(1920, 1080));
        Child(root, "Music", Vector2.Zero).AddComponent<MusicPlayer>().Music = SoundBank.Music("home");
        var click = Sound(root, "ClickSound", SoundBank.Get("click"));

        foreach (var (art, position) in Floaters)
        {
            var floater = Picture(root, "Floater", art, position);
            States(floater.Node, StateClips.Float);
        }

        var logo = Picture(root, "Logo", "start/logo", LogoPosition);
        States(logo.Node, StateNames.Breathing);
        // The title is a child of the logo and follows it, so its canvas position becomes an
        // offset from the logo: (0, 118) - (0, 150) = (0, -32).
        Phrase(logo.Node, "Title", nameof(Strings.GameTitle), TitlePosition - LogoPosition, new Vector2(900, 170), TitleFontSize,
            Cream, outline: 10);

        var setup = Child(root, "ADSetup", Vector2.Zero).AddComponent<AddADManager>();

        var enter = Button(root, "EnterButton", "common/button_green", EnterPosition, EnterSize);
        Picture(enter.Node, "Play", "common/icon_play", new Vector2(-120, 4));
        Phrase(enter.Node, "Label", nameof(Strings.ButtonPlay), new Vector2(40, 4), new Vector2(240, 110), 72, Cream, outline: 6);
        States(enter.Node, StateNames.Pulse);
        // Unlike IconButton, the Button helper adds no click sound, so it is added here, ahead of
        // the listener that enters the game.
        enter.AddListener(() => Replay(click));
        enter.AddListener(setup.EnterGame);

        // Built before the gear, whose listener needs it, and therefore raised above the gear
        // afterwards.
        var options = OptionsPanel.Build(root);
        IconButton(root, "OptionsButton", "common/button_round", "common/icon_settings", OptionsPosition, OptionsSize, 64,
            options.Cmd_Open);
        // The panel over the gear that opens it.
        options.Node.SetAsLastSibling();
        // The panels find their buttons by node name, so "EnterButton" must stay the same as the
        // name given to the enter button above.
        KeyboardFocus.Build(root, KeyboardFocus.Panel(root, defaultButton: "EnterButton"),
            [KeyboardFocus.Panel(options.Node, closeButton: "Card/Close")]);
    }
}
