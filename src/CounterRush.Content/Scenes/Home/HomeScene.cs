using System.Numerics;
using CounterRush.Content.Audio;
using CounterRush.Engine;
using CounterRush.Game.Meta;
using CounterRush.Game.Play;
using static CounterRush.Content.Scenes.SceneParts;

namespace CounterRush.Content.Scenes.Home;

/// <summary>
/// Builds the home scene from its areas, in drawing order: the road of 200 level buttons over the
/// street strips (LevelRoad), the head-up display with the coin balance, the reward, shop and
/// settings buttons (HomeHud), the level panel (LevelPanel), the shop (ShopBoard) and the notices
/// (HomeNotices); the level select that fills the road and the panel comes last.
///
/// Roots under Home: Background, TextMapper, Music, ClickSound, PurchaseSound, PanelSound, NoticeSound,
/// Adverts, Templates (inactive: Strip, LevelButton, ShopEntry), LevelList, ListEdges, Hud, LevelPanel,
/// Shop, Notices, LevelSelect.
/// </summary>
public static class HomeScene
{
    /// <summary>Seconds between the timed adverts while the home scene is open.</summary>
    public const float TimedAdvertSeconds = 30;

    public static void Build(Scene scene)
    {
        HomeAdverts.EnsureManager(Runtime.Current);
        var root = scene.CreateRoot("Home");
        Picture(root, "Background", "home/backdrop", Vector2.Zero, new Vector2(1920, 1080));

        var mapper = Child(root, "TextMapper", Vector2.Zero).AddComponent<TextMapper>();
        mapper.Numbers = Digits();
        Child(root, "Music", Vector2.Zero).AddComponent<MusicPlayer>().Music = SoundBank.Music("home");
        var click = Sound(root, "ClickSound", SoundBank.Get("click"));
        var purchase = Sound(root, "PurchaseSound", SoundBank.Get("purchase"));
        var panelSound = Sound(root, "PanelSound", SoundBank.Get("panel_open"));
        var noticeSound = Sound(root, "NoticeSound", SoundBank.Get("notice"));
        Child(root, "Adverts", Vector2.Zero).AddComponent<Add30AD>().showTime = TimedAdvertSeconds;

        var templates = Child(root, "Templates", Vector2.Zero);
        templates.SetActive(false);

        var road = LevelRoad.Build(root, templates);
        var hud = HomeHud.Build(root);
        var panel = LevelPanel.Build(root, panelSound);
        var shop = ShopBoard.Build(root, templates, purchase, panelSound);
        hud.Shop.AddListener(shop.Cmd_ButtonDown_OpenShopPanel);
        HomeNotices.Build(root, noticeSound);
        LevelPanel.BuildLevelSelect(root, road, panel, hud.Coins, click);
        var options = OptionsPanel.Build(root);
        hud.Settings.AddListener(options.Cmd_Open);
        var back = root.Find("Hud/BackButton")!.GetComponent<Button>()!;
        KeyboardFocus.Build(root,
            KeyboardFocus.Panel(root, target: n => n.GetComponent<QuestData_Icon>() is { IsOpen: true } token ? token.Cmd_ButtonDown_SelectQuest : null),
            [
                KeyboardFocus.Panel(root.Find("LevelPanel")!, defaultButton: "Card/StartButton", closeButton: "Card/CloseButton"),
                KeyboardFocus.Panel(root.Find("Shop")!, closeButton: "Board/CloseButton"),
                KeyboardFocus.Panel(root.Find("Shop/BuyPanel")!, defaultButton: "Card/Confirm", closeButton: "Card/Cancel"),
                KeyboardFocus.Panel(options.Node, closeButton: "Card/Close"),
            ],
            back: back.Click);
    }
}
