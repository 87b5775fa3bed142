using CounterRush.Engine;
using CounterRush.Engine.Testing;
using CounterRush.Game.Frame;

namespace CounterRush.Game.Tests.Frame;

public sealed class SceneNavigationTests : IDisposable
{
    private readonly HeadlessGame _game = new();

    public SceneNavigationTests()
    {
        EventCenter1.Instance.DeleteEventListener();
        _game.Runtime.RegisterScene(SceneIndex.Start, "start", s => s.CreateRoot("start"));
        _game.Runtime.RegisterScene(SceneIndex.Home, "home", s => s.CreateRoot("home"));
        _game.Runtime.RegisterScene(SceneIndex.Level, "level", s => s.CreateRoot("level"));
    }

    public void Dispose() => _game.Dispose();

    private T InLevel<T>() where T : Component, new()
    {
        T component = null!;
        _game.Load(scene => component = scene.CreateRoot("ui").AddComponent<T>(), SceneIndex.Level, "level");
        return component;
    }

    [Theory]
    [InlineData("home button", SceneIndex.Home)]
    [InlineData("replay button", SceneIndex.Level)]
    [InlineData("return home", SceneIndex.Home)]
    public void Scene_buttons_load_their_scene_after_the_handler_without_storing_anything(string button, int target)
    {
        _game.Store.SetInt(SavedProgress.SelectedLevel, 4);
        _game.Store.SetInt(SavedProgress.SecondsTarget, 80);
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
        Assert.NotSame(level, _game.Scene);
        Assert.Equal(target, _game.Scene.BuildIndex);
        Assert.Equal(4, _game.Store.GetInt(SavedProgress.SelectedLevel));
        Assert.Equal(80, _game.Store.GetInt(SavedProgress.SecondsTarget));
    }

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
        EventCenter1.Instance.AddEventListener(GameEvents.Restock, () => raised.Add(GameEvents.Restock));
        EventCenter1.Instance.AddEventListener(GameEvents.MoneySucker, () => raised.Add(GameEvents.MoneySucker));
        InLevel<AdditiveMaterial>();

        _game.Frame();
        Assert.Contains("当前关卡：7", _game.Log.Infos);
        Assert.Empty(raised);

        _game.KeyDown(Key.X);
        _game.KeyDown(Key.Space);
        _game.Frame();
        Assert.Equal(["补充物品", "吸钱器"], raised);

        _game.Frames(3); // no new key-downs
        Assert.Equal(2, raised.Count);
    }
}
