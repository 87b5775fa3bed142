/*
 * Drives the game by key presses without a window and checks where the focus goes and what Enter
 * and Esc do. A test sets the saved progress, loads a scene, presses keys with a frame after each,
 * and then reads the scene, the store or the navigator. The progress has to be set before the
 * load, as the scene is built from it. Where a key leads to another scene, one more frame is run
 * before the new scene is checked.
 */
using CounterRush.Content.Scenes;
using CounterRush.Engine;
using CounterRush.Engine.Testing;
using CounterRush.Game.Frame;
using CounterRush.Game.Languages;
using CounterRush.Game.Meta;

namespace CounterRush.Game.Tests.Frame;

/// <summary>The keyboard: a focus ring moved by Tab and the arrows, Enter on the focused or default
/// button, Esc closing the topmost panel or going back.</summary>
public sealed class KeyboardTests : IDisposable
{
    private readonly HeadlessGame _game = new(seed: 2);

    public KeyboardTests()
    {
        Language.Set(Language.English);
        GameScenes.Register(_game.Runtime);
        // Two levels won means levels 1 to 3 are open on the map, which is the ring the first test
        // walks through.
        _game.Store.SetInt(SavedProgress.CurrentLevel, 2);
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Looked up anew on each use, because a scene change brings another navigator. It also demands
    /// that the scene has exactly one.
    /// </summary>
    private KeyNavigator Keys => Assert.Single(_game.Scene.FindObjectsOfType<KeyNavigator>(true));

    /// <summary>
    /// Runs a frame after each key, so that two presses of the same key count as two steps.
    /// </summary>
    private void Press(params Key[] keys)
    {
        foreach (var key in keys)
        {
            _game.KeyDown(key);
            _game.Frame();
        }
    }

    private void OpenHome()
    {
        _game.Load(GameScenes.Home);
        _game.Frame();
    }

    [Fact]
    public void On_the_map_the_ring_moves_between_open_level_tokens_only_and_enter_opens_the_level()
    {
        OpenHome();
        var ring = Keys.Ring;
        // The ring stays hidden until a key first moves the focus.
        Assert.False(ring.ActiveSelf);
        var seen = new List<int>();
        // Five presses over three tokens go once round and two further, so the wrap from 3 back to
        // 1 is covered.
        for (var i = 0; i < 5; i++)
        {
            Press(Key.Tab);
            var token = Keys.Focused!.GetComponent<QuestData_Icon>();
            Assert.True(token is { IsOpen: true });
            seen.Add(token!.IndexLevel);
            Assert.True(ring.ActiveSelf);
            Assert.Equal(Keys.Focused.GetComponent<RectArea>()!.WorldCenter.X, ring.Position.X, 1);
        }
        // Three levels are open (1 to 3): the ring goes round them.
        Assert.Equal([1, 2, 3, 1, 2], seen);
        // The focus is on level 2 here: the first press goes to 1, the second wraps backwards to
        // 3.
        Press(Key.Left, Key.Left);
        Assert.Equal(3, Keys.Focused!.GetComponent<QuestData_Icon>()!.IndexLevel);

        Press(Key.Enter);
        Assert.True(_game.Find("Home/LevelPanel")!.ActiveSelf);
        // Opening the panel already stores the chosen level; the level scene loaded next depends
        // on it.
        Assert.Equal(3, _game.Store.GetInt(SavedProgress.SelectedLevel));
        // The panel takes the keys now; Enter presses its default button, Start.
        Press(Key.Enter);
        _game.Frame();
        Assert.Equal(GameScenes.Level, _game.Scene.BuildIndex);
    }

    [Fact]
    public void Escape_closes_the_topmost_panel_then_goes_back_to_the_start()
    {
        OpenHome();
        _game.Tap(_game.Find("Home/Hud/SettingsButton")!);
        _game.Frame();
        var options = _game.Find("Home/Options")!;
        Assert.True(options.ActiveSelf);
        Press(Key.Escape);
        Assert.False(options.ActiveSelf);
        Assert.Equal(GameScenes.Home, _game.Scene.BuildIndex);
        // With no panel open any more, the same key now leaves the scene.
        Press(Key.Escape);
        _game.Frame();
        Assert.Equal(GameScenes.Start, _game.Scene.BuildIndex);
    }

    [Fact]
    public void Enter_confirms_the_shop_purchase()
    {
        // Far more than needed, so the purchase cannot fail for lack of coins.
        _game.Store.SetInt(SavedProgress.Coins, 100_000);
        OpenHome();
        var shop = Assert.Single(_game.Scene.FindObjectsOfType<ShopPanel>(true));
        shop.Cmd_ButtonDown_OpenShopPanel();
        _game.Frame();
        _game.Tap(_game.Find("Home/Shop/Board/Details/BuyButton")!);
        _game.Frame();
        Assert.True(shop.BuyPanel!.ActiveSelf);
        // Read after the buy button was tapped and before Enter, so the drop below belongs to the
        // confirmation alone.
        var coins = _game.Store.GetInt(SavedProgress.Coins);
        Press(Key.Enter);
        Assert.False(shop.BuyPanel.ActiveSelf);
        Assert.True(_game.Store.GetInt(SavedProgress.Coins) < coins);
    }

    [Fact]
    public void Enter_resumes_from_the_pause_card_and_arrows_reach_its_buttons()
    {
        // The level scene needs both the chosen level and its target time, which the map would
        // otherwise have stored.
        _game.Store.SetInt(SavedProgress.SelectedLevel, 1);
        _game.Store.SetInt(SavedProgress.SecondsTarget, SavedProgress.SecondsFor(1));
        _game.Load(GameScenes.Level);
        _game.Frame();
        Press(Key.P);
        _game.Frame();
        Assert.True(_game.Runtime.IsPaused);
        // With nothing focused yet, the first arrow lands on the first button instead of stepping
        // past it.
        Press(Key.Down);
        Assert.Equal("Resume", Keys.Focused!.Name);
        // Right and Down step forwards, Left and Up backwards: two steps on from Resume reach
        // Replay, and two back return to it.
        Press(Key.Right, Key.Right);
        Assert.Equal("Replay", Keys.Focused!.Name);
        Press(Key.Up, Key.Up);
        Assert.Equal("Resume", Keys.Focused!.Name);
        Press(Key.Enter);
        _game.Frame();
        Assert.False(_game.Runtime.IsPaused);
        // Closing the card also has to take the ring away, or it would stay over the running
        // level.
        Assert.False(Keys.Ring.ActiveSelf);
    }

    [Fact]
    public void On_the_start_scene_enter_goes_in()
    {
        _game.Load(GameScenes.Start);
        _game.Frame();
        // Nothing was focused, so Enter goes to the scene's default button.
        Press(Key.Enter);
        _game.Frame();
        Assert.Equal(GameScenes.Home, _game.Scene.BuildIndex);
    }
}
