/*
 * Opens the options panel from the start, the map and the level, and checks that its controls take
 * effect at once. The tests tap nodes found by their path in the scene, run a frame after each
 * tap, and then compare the settings, the audio device and the labels. The two tests that cover
 * all ways into the panel share one table of scenes and presses. The progress stored in the
 * constructor lets the level scene be loaded directly, without going through the map.
 */
using System.Numerics;
using CounterRush.Content.Scenes;
using CounterRush.Engine;
using CounterRush.Engine.Testing;
using CounterRush.Game.Frame;
using CounterRush.Game.Languages;

namespace CounterRush.Game.Tests.Frame;

/// <summary>The options panel: one panel in every scene, each control writing its option at once.</summary>
public sealed class OptionsMenuTests : IDisposable
{
    private readonly HeadlessGame _game = new(seed: 3);

    public OptionsMenuTests()
    {
        Language.Set(Language.English);
        GameScenes.Register(_game.Runtime);
        // The level scene reads the chosen level and its target time from the store, so both are
        // set here for the tests that load it.
        _game.Store.SetInt(SavedProgress.SelectedLevel, 2);
        _game.Store.SetInt(SavedProgress.SecondsTarget, SavedProgress.SecondsFor(2));
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Finds the panel of the current scene even while it is closed, and fails if there is more
    /// than one. It is looked up on each use because each scene has its own.
    /// </summary>
    private OptionsMenu Menu => Assert.Single(_game.Scene.FindObjectsOfType<OptionsMenu>(true));

    private void Press(string path)
    {
        // A wrong path fails here with its name, which tells more than a failed tap would.
        _game.Tap(_game.Find(path) ?? throw new InvalidOperationException("no node " + path));
        _game.Frame();
    }

    /// <summary>Loads the scene and opens its options panel by the given presses (pausing first for the pause card).</summary>
    private void OpenOptions(int scene, string[] presses)
    {
        _game.Load(scene);
        _game.Frame();
        // The pause card's buttons can be pressed only while the level is paused, so the table's
        // path itself decides whether P comes first.
        if (presses[0].Contains("PauseCard", StringComparison.Ordinal))
        {
            _game.KeyDown(Key.P);
            _game.Frame();
        }
        foreach (var path in presses) Press(path);
    }

    /// <summary>The scene, and the presses that open its options panel.</summary>
    public static TheoryData<int, string[]> Ways => new()
    {
        { GameScenes.Start, ["Start/OptionsButton"] },
        { GameScenes.Home, ["Home/Hud/SettingsButton"] },
        { GameScenes.Level, ["Level/Hud/Settings", "Level/SettingsPanel/Card/Options"] },
        { GameScenes.Level, ["Level/PauseCard/Card/Options"] },
    };

    [Theory]
    [MemberData(nameof(Ways))]
    public void Every_scene_opens_the_same_panel(int scene, string[] presses)
    {
        OpenOptions(scene, presses);
        Assert.True(Menu.Node.ActiveInHierarchy);
        // Passes both when the scene has no such notice and when it has one that is hidden.
        Assert.False(_game.Scene.FindByName("ComingSoon") is { ActiveSelf: true }, "the coming-soon notice showed");
        // The root node is named after its scene, so one path serves all of them: Start/Options,
        // Home/Options or Level/Options.
        Press(_game.Scene.RootNodes[0].Name + "/Options/Card/Close");
        Assert.False(Menu.Node.ActiveSelf);
    }

    [Theory]
    [MemberData(nameof(Ways))]
    public void Replay_the_tutorial_starts_level_1_with_its_lessons_from_every_scene(int scene, string[] presses)
    {
        // Starts from a player who has finished the lessons and won four levels, so that the reset
        // of the first value and the survival of the second can both be seen.
        _game.Store.SetInt(SavedProgress.TutorialDone, 1);
        _game.Store.SetInt(SavedProgress.CurrentLevel, 4);
        OpenOptions(scene, presses);
        Press(_game.Scene.RootNodes[0].Name + "/Options/Card/Tutorial/Button");
        _game.Frame();

        Assert.Equal("Level", _game.Scene.RootNodes[0].Name);
        // Matters most for the way through the pause card: the new level must not take over the
        // pause it was started from.
        Assert.False(_game.Runtime.IsPaused);
        Assert.Equal(1, _game.Store.GetInt(SavedProgress.SelectedLevel));
        // Cleared so that the lessons run again; the level scene would otherwise treat them as
        // done.
        Assert.Equal(0, _game.Store.GetInt(SavedProgress.TutorialDone));
        var guide = _game.Find("Level/Guide")!.GetComponent<CounterRush.Game.Play.Tutorial>()!;
        Assert.True(guide.IsRunning);
        // The progress stays: replaying the lessons opens no level anew and closes none.
        Assert.Equal(4, _game.Store.GetInt(SavedProgress.CurrentLevel));
    }

    public static TheoryData<string, int> SliderEnds => new()
    {
        { "Music", 0 }, { "Music", 100 }, { "Effects", 0 }, { "Effects", 100 },
    };

    [Theory]
    [MemberData(nameof(SliderEnds))]
    public void A_slider_s_knob_stays_on_its_track_at_either_end(string row, int value)
    {
        _game.Load(GameScenes.Home);
        _game.Frame();
        Press("Home/Hud/SettingsButton");
        var slider = row == "Music" ? Menu.MusicSlider : Menu.EffectsSlider;
        slider.Value = value;
        var track = CanvasBoxes.Bounds(slider.Node);
        var knob = CanvasBoxes.Bounds(slider.Knob!);
        // Both edges of the knob are checked against the track, with a hundredth of a unit allowed
        // for rounding. A knob centred on the track's end would stick out by half its width and
        // fail.
        Assert.InRange(knob.Min.X, track.Min.X - 0.01f, track.Max.X);
        // At 0 the left edges have to meet and at 100 the right edges, to within half a unit.
        Assert.InRange(knob.Max.X, track.Min.X, track.Max.X + 0.01f);
        // At the end it touches the track's end, so the ends still read as 0 % and 100 %.
        Assert.Equal(value == 0 ? track.Min.X : track.Max.X, value == 0 ? knob.Min.X : knob.Max.X, 0.5f);
    }

    [Fact]
    public void Sliders_and_switches_write_their_options_and_an_effects_change_plays_a_sample()
    {
        _game.Load(GameScenes.Home);
        _game.Frame();
        Press("Home/Hud/SettingsButton");
        var settings = GameSettings.Current;
        var menu = Menu;
        // Taken after the panel is open, so sounds made by opening it are not counted.
        var before = _game.Audio.Plays.Count;

        // One step is 5 %: two steps down take 10 off the music, and fourteen take 70 off the
        // effects, from 100 to 30.
        menu.MusicSlider.Step(-2);
        menu.EffectsSlider.Step(-14);
        Assert.Equal((GameSettings.DefaultMusicVolume - 10, 30), (settings.MusicVolume, settings.EffectsVolume));
        Assert.Equal(0.3f, _game.Audio.EffectsVolume, 3);
        // Exactly one more sound: the music change plays no sample, and the effects change plays
        // one for the whole move, not one per step.
        Assert.Equal(before + 1, _game.Audio.Plays.Count);

        // A press turns each switch over. Three of them start off and end on, while pausing on
        // lost focus starts on and ends off.
        Press("Home/Options/Card/Mute/Box");
        Press("Home/Options/Card/Fullscreen/Box");
        Press("Home/Options/Card/ReduceMotion/Box");
        Press("Home/Options/Card/FocusPause/Box");
        Assert.True(settings.Muted && settings.Fullscreen && settings.ReduceMotion);
        Assert.False(settings.PauseOnFocusLoss);
        Assert.True(_game.Audio.Muted);
        Assert.True(menu.MuteCheck.ActiveSelf && menu.ReduceMotionCheck.ActiveSelf);
        Assert.False(menu.FocusPauseCheck.ActiveSelf);
        // The motion option also reaches a speed shared by the state players, so bounces already
        // change while the panel is open.
        Assert.Equal(GameSettings.ReducedBounceSpeed, StatePlayer.OneShotSpeed);

        Press("Home/Options/Card/Mute/Box");
        Assert.False(settings.Muted || _game.Audio.Muted);
    }

    [Fact]
    public void The_language_button_switches_every_label_at_once_and_keeps_the_choice()
    {
        _game.Load(GameScenes.Home);
        _game.Frame();
        Press("Home/Hud/SettingsButton");
        // Kept from before the switch: the same label has to show the new text, so the change must
        // not depend on the scene being loaded again.
        var title = _game.Find("Home/Options/Card/Title")!.GetComponent<Label>()!;
        Assert.Equal("Options", title.Text);

        Press("Home/Options/Card/Language/Button");
        Assert.Equal(Language.Chinese, Language.Current);
        Assert.Equal(Language.Get(nameof(Strings.OptionsTitle), Language.Chinese), title.Text);
        // The button shows the name of the current language in that language itself.
        Assert.Equal("简体中文", Menu.LanguageLabel.Text);
        Assert.Equal(Language.Chinese, GameSettings.Current.LanguageChoice);

        Press("Home/Options/Card/Language/Button");
        Assert.Equal("English", Menu.LanguageLabel.Text);
        Assert.Equal(Language.English, GameSettings.Current.LanguageChoice);
    }

    [Fact]
    public void Over_a_paused_level_the_panel_works_and_escape_closes_it_before_resuming()
    {
        _game.Load(GameScenes.Level);
        _game.Frame();
        // Escape opens the pause card when no panel is open in the level.
        _game.KeyDown(Key.Escape);
        _game.Frame();
        Press("Level/PauseCard/Card/Options");
        Assert.True(_game.Runtime.IsPaused);
        var slider = Menu.MusicSlider;
        // A press on the track while paused moves the slider (its left end is 0).
        var track = slider.Node.GetComponent<RectArea>()!;
        // A point one unit inside the left end: on a track 200 wide that is 99 left of its centre.
        // The inset keeps the tap on the track.
        var left = track.WorldCenter - new Vector2(track.Size.X / 2 - 1, 0);
        _game.TapAt(left);
        _game.Frame();
        Assert.Equal(0, GameSettings.Current.MusicVolume);

        _game.KeyDown(Key.Escape);
        _game.Frame();
        // The first Escape is used up by the panel, so the level is still paused; only the second
        // one reaches the pause card and resumes.
        Assert.False(Menu.Node.ActiveSelf);
        Assert.True(_game.Runtime.PauseRequested);
        _game.KeyDown(Key.Escape);
        _game.Frame();
        Assert.False(_game.Runtime.PauseRequested);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Reduce_motion_leaves_out_the_sun_rays_of_a_won_level(bool reduce, bool rays)
    {
        // Set before the level is loaded, as a player's saved choice would be.
        GameSettings.Current.ReduceMotion = reduce;
        _game.Load(GameScenes.Level);
        _game.Frame();
        var win = _game.Find("Level/FinishPanel/Card/Win")!;
        // The panel and its winning side are switched on by hand, which spares playing a level to
        // its end. The frame after it lets the panel decide about the rays.
        _game.Find("Level/FinishPanel")!.SetActive(true);
        win.SetActive(true);
        _game.Frame();
        Assert.Equal(rays, _game.Find("Level/FinishPanel/Rays")!.ActiveSelf);
    }
}
