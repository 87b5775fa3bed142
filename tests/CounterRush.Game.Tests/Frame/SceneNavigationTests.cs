/*
 * Tests what button handlers do to the scene flow and to the saved level, in a headless game with
 * three bare registered scenes. A handler only requests a load: PendingSceneLoad holds the target
 * until the next Frame swaps the scene. The tests therefore press, look at the pending load or the
 * store, step a frame and look again. InLevel puts one component into a new level scene, while
 * Idle and Press call handlers on components that are kept asleep. Two further tests cover the
 * settings panel and the debug keys.
 */
using CounterRush.Engine;
using CounterRush.Engine.Testing;
using CounterRush.Game.Frame;
using CounterRush.Game.Meta;
using CounterRush.Game.Play;

namespace CounterRush.Game.Tests.Frame;

public sealed class SceneNavigationTests : IDisposable
{
    private readonly HeadlessGame _game = new();

    /// <summary>
    /// The handlers ask for scenes by index, so the three indexes are registered before a test
    /// runs, each with one root node and nothing else.
    /// </summary>
    public SceneNavigationTests()
    {
        _game.Runtime.RegisterScene(SceneIndex.Start, "start", s => s.CreateRoot("start"));
        _game.Runtime.RegisterScene(SceneIndex.Home, "home", s => s.CreateRoot("home"));
        _game.Runtime.RegisterScene(SceneIndex.Level, "level", s => s.CreateRoot("level"));
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The component is caught inside the scene builder, which has run by the time Load returns;
    /// that is why the null start value is never handed out.
    /// </summary>
    private T InLevel<T>() where T : Component, new()
    {
        T component = null!;
        _game.Load(scene => component = scene.CreateRoot("ui").AddComponent<T>(), SceneIndex.Level, "level");
        return component;
    }

    /// <summary>
    /// The store holds level 4 with its 60 + 5 * 4 = 80 seconds. Both must come out unchanged,
    /// because going home or replaying is no advance to another level.
    /// </summary>
    [Theory]
    [InlineData("home button", SceneIndex.Home)]
    [InlineData("replay button", SceneIndex.Level)]
    [InlineData("return home", SceneIndex.Home)]
    public void Scene_buttons_load_their_scene_after_the_handler_without_storing_anything(string button, int target)
    {
        _game.Store.SetInt(SavedProgress.SelectedLevel, 4);
        _game.Store.SetInt(SavedProgress.SecondsTarget, 80);
        // Keeps the node and not the component, so that the default case can add ReturnHome to the
        // same object.
        var ui = InLevel<GC_ChangeScene>().Node;
        var level = _game.Scene;
        switch (button)
        {
            case "home button": ui.GetComponent<GC_ChangeScene>()!.Cmd_ChangeScene(true); break;
            case "replay button": ui.GetComponent<GC_ChangeScene>()!.Cmd_ChangeScene(false); break;
            default: ui.AddComponent<ReturnHome>().LoadScence(); break;
        }
        Assert.Same(level, _game.Scene); // the load waits for the end of the frame
        Assert.Equal(target, _game.Runtime.PendingSceneLoad);

        _game.Frame();
        // Replay asks for the build index that is already loaded, so only a different scene object
        // proves that the level was loaded anew.
        Assert.NotSame(level, _game.Scene);
        Assert.Equal(target, _game.Scene.BuildIndex);
        Assert.Equal(4, _game.Store.GetInt(SavedProgress.SelectedLevel));
        Assert.Equal(80, _game.Store.GetInt(SavedProgress.SecondsTarget));
    }

    /// <summary>Every button handler that changes the scene, with the scene it asks for.</summary>
    public static TheoryData<string, int> SceneButtons => new()
    {
        { "next level", SceneIndex.Level },
        { "back home", SceneIndex.Home },
        { "home button", SceneIndex.Home },
        { "replay button", SceneIndex.Level },
        { "return home", SceneIndex.Home },
        { "enter game", SceneIndex.Home },
        { "back to start", SceneIndex.Start },
        { "level token", -1 },
        { "play", SceneIndex.Level },
    };

    /// <summary>A component on a hidden child: its handlers can be called; it never wakes, so it
    /// leaves nothing behind for other tests (the start scene's advert set-up, a level's schedule).</summary>
    private static T Idle<T>(Node ui) where T : Component, new()
    {
        var node = new Node(typeof(T).Name);
        ui.AddChild(node);
        // Has to come before AddComponent: on an active node the component would wake as it is
        // added.
        node.SetActive(false);
        return node.AddComponent<T>();
    }

    /// <summary>
    /// Turns a row name of SceneButtons into one handler call. A name without a case throws, so a
    /// new button needs both a row there and a case here.
    /// </summary>
    private static void Press(Node ui, string button)
    {
        switch (button)
        {
            case "next level": Idle<ClientConnector>(ui).NextLevel(); break;
            case "back home": Idle<ClientConnector>(ui).BackHome(); break;
            case "home button": Idle<GC_ChangeScene>(ui).Cmd_ChangeScene(true); break;
            case "replay button": Idle<GC_ChangeScene>(ui).Cmd_ChangeScene(false); break;
            case "return home": Idle<ReturnHome>(ui).LoadScence(); break;
            case "enter game": Idle<AddADManager>(ui).EnterGame(); break;
            case "back to start": Idle<QuestData_Reset>(ui).Cmd_ButtonDown(); break;
            case "level token":
                ui.AddComponent<QuestData_IconCreator>(); // the level select the token reports to
                var token = Idle<QuestData_Icon>(ui);
                // The 3 differs from the level 1 that the calling test has stored, so a token that
                // still took the press would show in the store.
                token.Inisilize(true, 3);
                token.Cmd_ButtonDown_SelectQuest();
                break;
            case "play": Idle<QuestData_IconCreator>(ui).Cmd_ButtonDown_ChangeScene(); break;
            default: throw new ArgumentException(button);
        }
    }

    /// <summary>
    /// Presses a button while a load is already waiting, and expects neither the target nor the
    /// store to move. If "next level" got through, for example, the store would hold level 2 and 70
    /// seconds.
    /// </summary>
    [Theory]
    [MemberData(nameof(SceneButtons))]
    public void Once_a_scene_load_is_pending_scene_buttons_do_nothing(string button, int target)
    {
        _game.Store.SetInt(SavedProgress.SelectedLevel, 1);
        _game.Store.SetInt(SavedProgress.SecondsTarget, 65);
        var ui = InLevel<GC_StopFunction>().Node;
        // A first press has already asked for another scene than this button's.
        var first = target == SceneIndex.Home ? SceneIndex.Level : SceneIndex.Home;
        // A button for Home meets a pending Level, and a button with another target meets a
        // pending Home. The level token's -1 matches no scene used here, so it meets Home as well.
        _game.Runtime.LoadScene(first);

        Press(ui, button);

        Assert.Equal(first, _game.Runtime.PendingSceneLoad);
        Assert.Equal(1, _game.Store.GetInt(SavedProgress.SelectedLevel));
        Assert.Equal(65, _game.Store.GetInt(SavedProgress.SecondsTarget));
    }

    /// <summary>
    /// The first press stores level 2 and leaves a load pending. The second meets that pending load
    /// and must leave the store alone, or the level would already be 3.
    /// </summary>
    [Fact]
    public void Two_presses_of_next_in_one_frame_advance_one_level()
    {
        _game.Store.SetInt(SavedProgress.SelectedLevel, 1);
        _game.Store.SetInt(SavedProgress.CurrentLevel, 1);
        // The finish panel's controller, kept out of play: only its buttons are pressed.
        ClientConnector Controller()
        {
            var node = _game.Scene.CreateRoot("controller");
            node.SetActive(false);
            return node.AddComponent<ClientConnector>();
        }
        InLevel<GC_StopFunction>();
        // Made after InLevel, because the local function adds its root to whichever scene is
        // current.
        var controller = Controller();
        controller.NextLevel();
        controller.NextLevel();
        Assert.Equal(2, _game.Store.GetInt(SavedProgress.SelectedLevel));
        // The time limit moves in step with the level: 60 + 5 * 2 = 70.
        Assert.Equal(70, _game.Store.GetInt(SavedProgress.SecondsTarget));

        // Carries out the load and clears the pending one, which is what lets the next press
        // count. That press comes from a new controller, since the old one belonged to the
        // replaced scene.
        _game.Frame();
        Assert.Equal(SceneIndex.Level, _game.Scene.BuildIndex);
        Assert.Null(_game.Runtime.PendingSceneLoad);
        Controller().NextLevel(); // the new scene takes presses again
        Assert.Equal(3, _game.Store.GetInt(SavedProgress.SelectedLevel));
    }

    /// <summary>
    /// The handler flips the panel's active state, so from hidden the first press shows it and the
    /// second hides it again.
    /// </summary>
    [Fact]
    public void The_settings_button_toggles_the_panel()
    {
        var settings = InLevel<GC_StopFunction>();
        var panel = _game.Scene.CreateRoot("PanelSettings");
        panel.SetActive(false);
        settings.PanelSettings = panel;

        settings.Cmd_ButtonDown_Stop();
        Assert.True(panel.ActiveSelf);
        settings.Cmd_ButtonDown_Stop();
        Assert.False(panel.ActiveSelf);
    }

    [Fact]
    public void Debug_keys_log_the_level_and_raise_restock_before_collect_once_per_press()
    {
        _game.Store.SetInt(SavedProgress.SelectedLevel, 7);
        var raised = new List<string>();
        // Both listeners write to one list, so it keeps the order of the events as well as their
        // number.
        EventCenter1.Instance.AddEventListener(GameEvents.Restock, () => raised.Add(GameEvents.Restock));
        EventCenter1.Instance.AddEventListener(GameEvents.MoneySucker, () => raised.Add(GameEvents.MoneySucker));
        InLevel<AdditiveMaterial>();

        _game.Frame();
        // The level is logged without a key press, with the 7 taken from SelectedLevel, and no
        // event has been raised yet.
        Assert.Contains("当前关卡：7", _game.Log.Infos);
        Assert.Empty(raised);

        // Both keys go down before the same frame. The literals expected below are the texts of
        // GameEvents.Restock and GameEvents.MoneySucker, in that order.
        _game.KeyDown(Key.X);
        _game.KeyDown(Key.Space);
        _game.Frame();
        Assert.Equal(["补充物品", "吸钱器"], raised);

        _game.Frames(3); // no new key-downs
        Assert.Equal(2, raised.Count);
    }
}
