using System.Globalization;
using CounterRush.Content.Scenes;
using CounterRush.Engine;
using CounterRush.Engine.Testing;
using CounterRush.Game.Frame;
using CounterRush.Game.Meta.Ads;
using CounterRush.Game.Play;

namespace CounterRush.Desktop.Tests;

/// <summary>
/// Every scene as the first one of a fresh game (as --scene opens it): it has what it needs whatever
/// came before, and each of its buttons, pressed once in a fresh copy of the scene, shows something.
/// </summary>
public sealed class FirstSceneTests
{
    private const int SettleFrames = 3;
    private const int AfterPressFrames = 30;

    public static TheoryData<string, int, bool, bool> Scenes => new()
    {
        // scene, build index, whether it asks for adverts (the manager), whether it shows digits (the digit mapper)
        { "start", GameScenes.Start, true, false },
        { "home", GameScenes.Home, true, true },
        { "level", GameScenes.Level, false, true },
    };

    private static HeadlessGame Fresh(int index)
    {
        var game = new HeadlessGame(seed: 7);
        GameScenes.Register(game.Runtime);
        game.Load(index);
        game.Frames(SettleFrames);
        return game;
    }

    private static string PathOf(Node node) => node.Parent is null ? node.Name : PathOf(node.Parent) + "/" + node.Name;

    private static List<Button> VisibleButtons(HeadlessGame game) =>
        [.. game.Scene.FindObjectsOfType<Button>(false).Where(b => b.Node.ActiveInHierarchy && b.Interactable)];

    private static bool Under(Node? node, Node ancestor)
    {
        for (var n = node; n is not null; n = n.Parent)
            if (n == ancestor) return true;
        return false;
    }

    /// <summary>What the frame shows, leaving out the pressed button itself (its own bounce is no answer).</summary>
    private static List<string> Picture(HeadlessGame game, Node? leaveOut)
    {
        var list = new DrawList();
        game.Runtime.BuildDrawList(list);
        return
        [
            .. list.Commands.Where(c => leaveOut is null || !Under(c.Node, leaveOut)).Select(c => string.Create(CultureInfo.InvariantCulture,
                $"{c.Kind} {c.Sprite?.Name} {c.Label?.Text} {c.Transform.M31:0.#} {c.Transform.M32:0.#} {c.Transform.M11:0.##} {c.Color} {c.FillAmount:0.##}")),
        ];
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void A_scene_opened_first_has_its_adverts_digits_and_music(string scene, int index, bool adverts, bool digits)
    {
        using var game = Fresh(index);
        if (adverts) Assert.True(Advertising.FindStage() is not null, $"{scene}: no advert manager");
        if (digits) Assert.True(TextMapper.Instance is not null, $"{scene}: no digit mapper");
        Assert.True(game.Audio.CurrentMusic is not null, $"{scene}: no music");
        Assert.Empty(game.Log.Warnings);
    }

    [Fact]
    public void The_level_scene_opened_first_plays_the_newest_open_level()
    {
        var store = new MemoryKeyValueStore();
        store.SetInt(SavedProgress.CurrentLevel, 4);
        using var game = new HeadlessGame(seed: 7, store);
        GameScenes.Register(game.Runtime);
        game.Load(GameScenes.Level);
        game.Frames(SettleFrames);
        Assert.Equal(5, store.GetInt(SavedProgress.SelectedLevel));
        Assert.Equal(SavedProgress.SecondsFor(5), store.GetInt(SavedProgress.SecondsTarget));
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Each_button_of_a_scene_opened_first_shows_something_when_pressed(string scene, int index, bool adverts, bool digits)
    {
        _ = (adverts, digits);
        List<string> paths;
        using (var untouched = Fresh(index)) paths = [.. VisibleButtons(untouched).Select(b => PathOf(b.Node))];
        Assert.NotEmpty(paths);

        var silent = new List<string>();
        foreach (var path in paths)
        {
            using var pressed = Fresh(index);
            var button = VisibleButtons(pressed).Single(b => PathOf(b.Node) == path);
            pressed.Tap(button.Node);
            pressed.Frames(1 + AfterPressFrames);
            Assert.True(!pressed.Log.Warnings.Any(), $"{scene}: {path} warned: {string.Join("; ", pressed.Log.Warnings)}");

            // The same frame of the scene left alone, both without this button's own drawing.
            using var control = Fresh(index);
            var same = VisibleButtons(control).Single(b => PathOf(b.Node) == path);
            control.Frames(1 + AfterPressFrames);
            if (Picture(pressed, button.Node).SequenceEqual(Picture(control, same.Node))) silent.Add(path);
        }
        Assert.True(silent.Count == 0, $"{scene}: pressing {string.Join(", ", silent)} showed nothing");
    }
}
