using System.Numerics;
using CounterRush.Content.Audio;
using CounterRush.Engine;
using CounterRush.Game.Frame;
using CounterRush.Game.Play;
using static CounterRush.Content.Scenes.SceneParts;

namespace CounterRush.Content.Scenes.Level;

/// <summary>
/// Builds the level scene from its areas, in drawing order: the street with its customers over the
/// serving counter, the kitchen below it, the head-up display along the top, and the panels over
/// everything. Each area is built after the ones it links to, so nothing is patched afterwards.
///
/// Roots under Level (each area's class lists its own nodes; tests and tools find nodes by these paths):
/// <code>
/// Sky, Street, Awning, Customers, Moods         StreetArea
/// Counter, Points                               CounterArea
/// Kitchen (Decor, Sandwich, Fries, Coffee, Bin, Flying)
///                                               KitchenRoom, SandwichLineArea with GrillArea, FriesArea, CoffeeArea
/// Hud                                           HudArea
/// CoinsTable                                    CounterArea: coins lying on the counter
/// Controller, ChefSounds, Music, DebugKeys      the level controller and navigation, station sounds, music,
///                                               the debug keys (only with debug keys)
/// Templates (inactive)                          FoodIcon (StreetArea), CoinUnused, CoinLarge, CoinSmall (CounterArea)
/// DemoNotice                                    DemoNoticeArea: the demo's line along the bottom (hidden)
/// Pointer                                       PanelsArea: the pointer spatula, over the kitchen, under the cards
/// Guide, SettingsPanel, FinishPanel             PanelsArea
/// TextMapper                                    the digit pictures (it leaves for the surviving nodes)
/// PauseCard, Options                            PanelsArea, OptionsPanel: over everything
/// </code>
/// </summary>
public static class LevelScene
{
    public static void Build(Scene scene)
    {
        // Opened with no level chosen (the first scene of a fresh game): the newest open level.
        if (SavedProgress.Get(SavedProgress.SelectedLevel) < 1)
        {
            var level = SavedProgress.NextOpenLevel();
            SavedProgress.ChooseLevel(level, SavedProgress.SecondsFor(level));
        }
        var root = scene.CreateRoot("Level");
        var variety = LevelVariety.At(SavedProgress.Get(SavedProgress.SelectedLevel));

        var street = StreetArea.Build(root, variety);
        var counter = CounterArea.Build(root);
        var kitchen = KitchenRoom.Build(root);
        var line = SandwichLineArea.Build(kitchen);
        var fries = FriesArea.Build(kitchen);
        var coffee = CoffeeArea.Build(kitchen, line.Cook);
        KitchenRoom.BuildBin(kitchen, line.Grill.Grill);
        var hud = HudArea.Build(root);
        var coinsTable = CounterArea.BuildCoinsTable(root);

        var controllerNode = Child(root, "Controller", Vector2.Zero);
        var controller = controllerNode.AddComponent<ClientConnector>();
        var navigation = controllerNode.AddComponent<GC_ChangeScene>();
        root.AddChild(new Node("ChefSounds")).AddComponent<ChefSounds>().Sounds = SoundBank.StationTable();
        root.AddChild(new Node("Music")).AddComponent<MusicPlayer>().Music = SoundBank.Music(variety.Tune);
        if (SceneOptions.DebugKeys) root.AddChild(new Node("DebugKeys")).AddComponent<AdditiveMaterial>();

        var templates = Child(root, "Templates", Vector2.Zero);
        templates.SetActive(false);
        var foodIcon = StreetArea.BuildFoodIconTemplate(templates);
        var coins = CounterArea.BuildCoinTemplates(templates);

        DemoNoticeArea.Build(root);
        PanelsArea.BuildPointer(root);
        PanelsArea.BuildGuide(root, controller, new GuideStations(coffee, coinsTable, fries, line, counter));
        OptionsMenu? options = null;
        void OpenOptions() => options?.Cmd_Open();
        PanelsArea.BuildSettings(root, hud.Settings, navigation, OpenOptions);
        var pause = PanelsArea.BuildPause(root, hud.Settings, navigation, OpenOptions);
        options = OptionsPanel.Build(root);
        pause.Options = options.Node;
        var finish = PanelsArea.BuildFinish(root, controller, navigation);
        root.AddChild(new Node("TextMapper")).AddComponent<TextMapper>().Numbers = Digits();
        // A paused level's card and the options lie over everything.
        pause.PauseCard.SetAsLastSibling();
        options.Node.SetAsLastSibling();
        // Esc belongs to the pause; the keyboard works the panels.
        KeyboardFocus.Build(root, null,
        [
            KeyboardFocus.Panel(root.Find("SettingsPanel")!, closeButton: "Card/Close"),
            KeyboardFocus.Panel(root.Find("PauseCard")!, defaultButton: "Card/Resume"),
            KeyboardFocus.Panel(finish.Panel, defaultButton: "Card/Next"),
            KeyboardFocus.Panel(options.Node, closeButton: "Card/Close"),
        ], escapeElsewhere: true);

        controller.CleintsBuilt = street.CustomerTemplates;
        controller.TargetPoints = counter.Serve;
        controller.TargetPoints2 = counter.Extra;
        controller.Coins = coins;
        controller.CoinsTable = coinsTable;
        controller.CoinsPosition = counter.CoinDrops;
        controller.StarsFinish = finish.Stars;
        controller.ButtonsFinish = finish.Buttons;
        controller.UIRectCoin = hud.CoinTarget;
        controller.TemplateFoodIcon = foodIcon;
        controller.LeftTarget = counter.Left;
        controller.RightTarget = counter.Right;
        controller.FoodManager = LevelCatalogue.Create();
        controller.Timer = hud.Clock;
        controller.FinishPanel = finish.Panel;
        controller.EarningCoins = finish.Earning;
        controller.Win = finish.Win;
        controller.Lose = finish.Lose;
        controller.Summary = finish.Summary;
        controller.ArriveClip = SoundBank.CustomerArrive;
        controller.HappyClip = SoundBank.CustomerHappy;
        controller.AngryClip = SoundBank.CustomerLeaveAngry;
        controller.CoinDropClip = SoundBank.CoinDrop;
        controller.StarClip = SoundBank.StarFly;
        controller.WinClip = SoundBank.Win;
        controller.LoseClip = SoundBank.Lose;
    }
}
