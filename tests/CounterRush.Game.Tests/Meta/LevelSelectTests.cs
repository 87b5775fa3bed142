/*
 * Checks the home scene's level list and level panel against saved progress. A test that needs
 * progress writes it to the store before OpenHome, because that call loads the scene and runs the
 * frame in which the list is built. Levels are then chosen either by calling a button's
 * Cmd_ButtonDown_SelectQuest directly or through the pointer, where a frame must run before the
 * press takes effect. Results are read from the scene's nodes, from SelectedLevel and
 * SecondsTarget in the store, and from the recorded sounds. Levels count from 1 and the button
 * list from 0, so level n is buttons[n - 1].
 */
using System.Numerics;
using CounterRush.Content.Animation;
using CounterRush.Content.Audio;
using CounterRush.Content.Scenes;
using CounterRush.Engine;
using CounterRush.Game.Frame;

namespace CounterRush.Game.Tests.Meta;

public sealed class LevelSelectTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so progress saved in one case is
    /// not seen by another.
    /// </summary>
    private readonly HomeFixture _home = new();

    public void Dispose() => _home.Dispose();

    /// <summary>
    /// An image without a sprite gives an empty name, so a missing digit fails the comparison
    /// instead of throwing.
    /// </summary>
    private static string[] Names(IEnumerable<Image> images) => [.. images.Select(i => i.Sprite?.Name ?? "")];

    [Theory]
    [InlineData(0, 1)]
    [InlineData(5, 6)]
    [InlineData(199, 200)]
    public void The_list_has_50_strips_and_200_buttons_open_up_to_the_level_after_the_cleared_ones(int cleared, int open)
    {
        // CurrentLevel holds how many levels are cleared: with 5 saved, levels 1 to 6 are open and
        // 7 is locked.
        _home.Store.SetInt(SavedProgress.CurrentLevel, cleared);
        _home.OpenHome();

        var creator = _home.Creator;
        // Four levels stand on a strip, so 200 levels need 50.
        Assert.Equal(50, creator.ContainerBackgrounds!.ChildCount);
        var strips = creator.ContainerBackgrounds.Children.Select(s => s.GetComponent<Image>()!.Sprite!.Key).ToList();
        Assert.Equal("home/strip_main", strips[0]);
        Assert.All(strips.Skip(1), key => Assert.Equal("home/strip", key));

        var buttons = _home.LevelButtons;
        Assert.Equal(200, buttons.Count);
        for (var n = 1; n <= 200; n++)
        {
            var icon = buttons[n - 1];
            Assert.Equal(n, icon.IndexLevel);
            // The time limit grows by 5 seconds a level from a base of 60: 65 for level 1, 1060
            // for level 200.
            Assert.Equal(n * 5 + 60, icon.TotalSeconds);
            Assert.Equal(n <= open, icon.OpenItem);
            Assert.Equal(n <= open ? "level_open" : "level_locked", icon.IconImage!.Sprite!.Name);
            Assert.Equal($"第{n}关", icon.LevelIndex!.Text);
            // Only CurrentLevel was saved, no stars, so even a cleared level must show none.
            Assert.All(icon.StarsObjects, s => Assert.False(s.Node.ActiveSelf));
        }
        Assert.False(creator.BackgroundObject!.ActiveSelf);
        Assert.False(creator.ButtonObject!.ActiveSelf);
        Assert.Equal("0", creator.Coins!.Text);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    [InlineData(57)]
    [InlineData(199)]
    public void The_newest_open_level_is_in_view_when_the_scene_opens(int cleared)
    {
        _home.Store.SetInt(SavedProgress.CurrentLevel, cleared);
        _home.OpenHome();

        // The cleared count is also the index of the newest open level: with 57 cleared, index 57
        // is level 58.
        var newest = _home.LevelButtons[cleared].Node;
        Assert.Equal("呼吸动画", newest.GetComponentInChildren<StatePlayer>()!.CurrentState);
        // The button compared must not be the newest one. With nothing cleared that is index 0, so
        // the locked level 2 is taken; otherwise the cleared level 1.
        Assert.Equal("停滞", _home.LevelButtons[cleared == 0 ? 1 : 0].Node.GetComponentInChildren<StatePlayer>()!.CurrentState);
        var y = newest.Position.Y;
        // Position is in world units, so it includes the list's scrolling; a level far down the
        // road passes only if the list was scrolled to it on opening.
        Assert.InRange(y, -380, 380);
        Assert.InRange(newest.Position.X, -500, 500);
    }

    [Theory]
    [InlineData(200, 201)]
    [InlineData(203, 204)]
    public void Past_level_200_the_road_goes_on_to_the_level_after_the_cleared_ones(int cleared, int listed)
    {
        _home.Store.SetInt(SavedProgress.CurrentLevel, cleared);
        _home.Store.SetInt(SavedProgress.LevelStars(201), 2);
        _home.OpenHome();

        var buttons = _home.LevelButtons;
        Assert.Equal(listed, buttons.Count);
        // Rounds up to whole strips of four: 201 levels give 204 / 4 = 51, and 204 give 207 / 4 =
        // 51 as well.
        Assert.Equal((listed + 3) / 4, _home.Creator.ContainerBackgrounds!.ChildCount);
        Assert.All(buttons, b => Assert.True(b.OpenItem));
        Assert.Equal(Enumerable.Range(1, listed), buttons.Select(b => b.IndexLevel));
        Assert.Equal(listed * 5 + 60, buttons[^1].TotalSeconds);
        // Index 200 is level 201, whose two stars were saved above; levels past 200 read their
        // stars by the same key.
        Assert.Equal(2, buttons[200].StarsObjects.Count(s => s.Node.ActiveSelf));

        // The newest level stands on the road, in view, and the road's end lies past it.
        var newest = buttons[^1].Node;
        Assert.InRange(newest.Position.Y, -380, 380);
        var end = _home.Node("Home/LevelList/Content/RoadEnd");
        // Y grows upwards, so further along the road means a smaller Y.
        Assert.True(end.Position.Y < newest.Position.Y - 100);
        // The buttons are drawn over the road's end: a last level at the foot of its strip, whose
        // title reaches over the end's top, keeps its title in view.
        var drawn = new DrawList();
        // Commands are listed in drawing order, and a later one covers an earlier one.
        _home.Game.Runtime.BuildDrawList(drawn);
        var order = drawn.Commands.Select(c => c.Node).ToList();
        Assert.True(order.IndexOf(end) < order.IndexOf(buttons[^1].LevelIndex!.Node), "the road's end hides the newest level's title");

        buttons[^1].Cmd_ButtonDown_SelectQuest();
        Assert.Equal(listed, _home.Store.GetInt(SavedProgress.SelectedLevel));
    }

    [Theory]
    [InlineData(2, 4, true)]   // the level after the open one
    [InlineData(2, 150, true)] // far down the road: still the open level is named
    [InlineData(2, 3, false)]  // the newest open level
    [InlineData(2, 1, false)]  // a cleared level
    public void A_locked_level_shakes_and_names_the_level_to_finish_first_an_open_one_opens(int cleared, int pressed, bool locked)
    {
        _home.Store.SetInt(SavedProgress.CurrentLevel, cleared);
        _home.OpenHome();
        var button = _home.LevelButtons[pressed - 1];
        // The icon's node can hold several state players; the last one plays the refusal.
        var shaker = button.IconImage!.Node.GetComponents<StatePlayer>().Last();
        var notice = _home.Node("Home/Notices/LevelLocked");
        // Counted before the press, so that only the sounds the press causes are compared.
        var noBefore = _home.Game.Audio.Plays.Count(p => p.Clip == "no");
        // Taken before the press, since the shake moves the icon and must bring it back exactly
        // here.
        var rest = button.IconImage.Node.LocalPosition;

        button.Cmd_ButtonDown_SelectQuest();
        _home.Game.Frame();

        Assert.Equal(!locked, _home.Creator.PanelPlay!.ActiveSelf);
        Assert.Equal(locked, notice.ActiveSelf);
        Assert.Equal(locked, shaker.CurrentState == StateClips.Refuse);
        Assert.Equal(locked ? 1 : 0, _home.Game.Audio.Plays.Count(p => p.Clip == "no") - noBefore);
        if (!locked) return;
        // The level named comes from the progress, not from the button: with 2 cleared, pressing
        // level 150 still names level 3.
        Assert.Equal($"请先完成第{cleared + 1}关", notice.GetComponentInChildren<Label>()!.Text);
        // A short notice: gone after a moment, and the shake ends with the token at rest.
        _home.Game.Seconds(2f);
        Assert.False(notice.ActiveSelf);
        Assert.Equal(rest, button.IconImage.Node.LocalPosition);
    }

    [Fact]
    public void The_wheel_scrolls_the_list_and_the_buttons_follow()
    {
        _home.OpenHome();
        var first = _home.LevelButtons[0].Node;
        var before = first.Position.Y;
        // The pointer rests unpressed over the list, so the wheel alone can move it.
        _home.Game.Runtime.Input.SetPointer(new Vector2(0, 0), false);
        _home.Game.Runtime.Input.QueueWheel(-3);
        _home.Game.Frame();
        // A negative wheel step goes down the road, which lifts the first button.
        Assert.True(first.Position.Y > before + 100, $"moved from {before} to {first.Position.Y}");
    }

    [Fact]
    public void A_drag_that_starts_on_a_level_button_scrolls_instead_of_opening_the_level()
    {
        _home.OpenHome();
        var input = _home.Game.Runtime.Input;
        var button = _home.LevelButtons[0].Node;
        var start = button.GetComponent<HitArea>()!.WorldCenter;
        input.SetPointer(start, true);
        // A press needs both the held state and the queued press event, at the same point.
        input.QueuePointerPress(start);
        _home.Game.Frame();
        Assert.False(_home.Creator.PanelPlay!.ActiveSelf); // still held: not a tap yet
        // Ten frames of 20 units each make a drag of 200 units with the pointer held down.
        for (var i = 1; i <= 10; i++)
        {
            input.SetPointer(start + new Vector2(0, 20 * i), true);
            _home.Game.Frame();
        }
        input.SetPointer(start + new Vector2(0, 200), false);
        _home.Game.Frame();

        Assert.False(_home.Creator.PanelPlay.ActiveSelf);
        // Asks for 150 of the 200 units dragged, so the list need not follow to the last unit.
        Assert.True(button.Position.Y > start.Y + 150, "the road followed the drag");

        // Pressed and let go in place, it opens.
        var here = button.GetComponent<HitArea>()!.WorldCenter;
        // The point is worked out anew because the drag has moved the button away from the old
        // one.
        input.SetPointer(here, true);
        input.QueuePointerPress(here);
        _home.Game.Frame();
        input.SetPointer(here, false);
        _home.Game.Frame();
        Assert.True(_home.Creator.PanelPlay.ActiveSelf);
    }

    [Fact]
    public void Best_stars_show_on_the_buttons()
    {
        _home.Store.SetInt(SavedProgress.CurrentLevel, 3);
        _home.Store.SetInt(SavedProgress.LevelStars(1), 3);
        _home.Store.SetInt(SavedProgress.LevelStars(2), 1);
        _home.OpenHome();

        var buttons = _home.LevelButtons;
        Assert.Equal([true, true, true], buttons[0].StarsObjects.Select(s => s.Node.ActiveSelf));
        Assert.Equal([true, false, false], buttons[1].StarsObjects.Select(s => s.Node.ActiveSelf));
        // Level 3 is cleared but has no stars saved, so it shows none.
        Assert.Equal([false, false, false], buttons[2].StarsObjects.Select(s => s.Node.ActiveSelf));
    }

    /// <summary>
    /// The level's number has no leading zeros, while the time has two digits each for minutes and
    /// seconds: level 1 has 65 seconds, 01:05; level 48 has 300, 05:00; level 200 has 1060, 17:40.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { "digit_1" }, new[] { "digit_0", "digit_1", "digit_0", "digit_5" })]
    [InlineData(200, new[] { "digit_2", "digit_0", "digit_0" }, new[] { "digit_1", "digit_7", "digit_4", "digit_0" })]
    [InlineData(48, new[] { "digit_4", "digit_8" }, new[] { "digit_0", "digit_5", "digit_0", "digit_0" })]
    public void A_level_panel_shows_its_number_and_time_limit_in_digit_pictures(int level, string[] number, string[] time)
    {
        // With 199 cleared all 200 levels are open, so every case's level can be chosen.
        _home.Store.SetInt(SavedProgress.CurrentLevel, 199);
        _home.OpenHome();

        _home.LevelButtons[level - 1].Cmd_ButtonDown_SelectQuest();

        var creator = _home.Creator;
        Assert.True(creator.PanelPlay!.ActiveSelf);
        // Digit images the number does not need stay in the list but inactive, so they are
        // filtered out first.
        Assert.Equal(number, Names(creator.ListNumbers.Where(d => d.Node.ActiveSelf)));
        Assert.Equal(number.Length, creator.ListNumbers.Count(d => d.Node.ActiveSelf));
        Assert.Equal(time, Names(creator.Minuets.Concat(creator.Seconds)));
        Assert.Equal(level, _home.Store.GetInt(SavedProgress.SelectedLevel));
        Assert.Equal(level * 5 + 60, _home.Store.GetInt(SavedProgress.SecondsTarget));
    }

    [Fact]
    public void Pressing_level_buttons_through_the_pointer_opens_only_open_levels()
    {
        _home.Store.SetInt(SavedProgress.CurrentLevel, 1);
        _home.OpenHome();
        var buttons = _home.LevelButtons;
        var panel = _home.Creator.PanelPlay!;

        _home.Press(buttons[2].Node); // level 3 is locked
        Assert.False(panel.ActiveSelf);
        // A refused press must leave the store alone: SelectedLevel still reads 0.
        Assert.Equal(0, _home.Store.GetInt(SavedProgress.SelectedLevel));

        _home.Press(buttons[1].Node);
        Assert.True(panel.ActiveSelf);
        Assert.Equal(2, _home.Store.GetInt(SavedProgress.SelectedLevel));
        Assert.Equal(70, _home.Store.GetInt(SavedProgress.SecondsTarget));
    }

    [Fact]
    public void Panel_stars_follow_the_level_and_closing_keeps_the_choice()
    {
        _home.Store.SetInt(SavedProgress.CurrentLevel, 5);
        _home.Store.SetInt(SavedProgress.LevelStars(2), 3);
        _home.OpenHome();
        var creator = _home.Creator;
        var buttons = _home.LevelButtons;

        buttons[1].Cmd_ButtonDown_SelectQuest();
        // The panel shows a star by enabling its image, whereas the list's buttons switch the
        // star's node.
        Assert.Equal([true, true, true], creator.Stars.Select(s => s.Enabled));

        _home.PressAt(new Vector2(-900, -500)); // the backdrop, beside the card
        Assert.False(creator.PanelPlay!.ActiveSelf);

        buttons[3].Cmd_ButtonDown_SelectQuest();
        // Level 4 has no stars, so the three shown for level 2 must be switched off again.
        Assert.Equal([false, false, false], creator.Stars.Select(s => s.Enabled));
        _home.Press(_home.Node("Home/LevelPanel/Card/CloseButton"));
        Assert.False(creator.PanelPlay.ActiveSelf);
        Assert.Equal(4, _home.Store.GetInt(SavedProgress.SelectedLevel));
        // The choice outlives the closed panel: level 4 with 4 × 5 + 60 = 80 seconds.
        Assert.Equal(80, _home.Store.GetInt(SavedProgress.SecondsTarget));
    }

    [Fact]
    public void A_press_on_the_panel_card_does_not_close_the_panel()
    {
        _home.OpenHome();
        _home.LevelButtons[0].Cmd_ButtonDown_SelectQuest();
        _home.PressAt(new Vector2(-300, -100)); // on the card, off its buttons
        Assert.True(_home.Creator.PanelPlay!.ActiveSelf);
    }

    [Theory]
    [InlineData("Home/LevelPanel/Card/StartButton", GameScenes.Level)]
    [InlineData("Home/Hud/BackButton", GameScenes.Start)]
    public void Scene_buttons_of_the_home_scene_click_and_load_their_scene(string button, int target)
    {
        _home.OpenHome();
        // The start button sits on the level panel, so a level must be chosen first; the back
        // button needs none.
        if (target == GameScenes.Level) _home.LevelButtons[0].Cmd_ButtonDown_SelectQuest();
        var plays = _home.Game.Audio.Plays.Count;

        _home.Game.Tap(_home.Node(button));
        // Runs a single update step, after which the requested scene can be read as a pending
        // load.
        _home.Game.Runtime.StepUpdate(HeadlessGameStep);
        Assert.Equal(target, _home.Game.Runtime.PendingSceneLoad);
        Assert.False(_home.Creator.PanelPlay!.ActiveSelf && target == GameScenes.Level);
        Assert.Contains(_home.Game.Audio.Plays.Skip(plays), p => p.Clip == "click");
        // Level 1 was chosen above only for the start button; going back leaves nothing selected.
        Assert.Equal(target == GameScenes.Level ? 1 : 0, _home.Store.GetInt(SavedProgress.SelectedLevel));
    }

    private const float HeadlessGameStep = 1f / 60f;

    [Fact]
    public void The_home_tune_plays()
    {
        _home.OpenHome();
        Assert.Same(SoundBank.Music("home"), _home.Game.Audio.CurrentMusic);
    }
}
