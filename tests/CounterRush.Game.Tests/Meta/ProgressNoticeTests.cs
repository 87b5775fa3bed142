using CounterRush.Content.Scenes;
using CounterRush.Engine;
using CounterRush.Engine.Testing;
using CounterRush.Game.Frame;
using CounterRush.Game.Languages;
using CounterRush.Game.Meta;

namespace CounterRush.Game.Tests.Meta;

/// <summary>What a player is told about saved progress, on the home scene's notices.</summary>
public sealed class ProgressNoticeTests : IDisposable
{
    private readonly TempFolder _temp = new("cr-notice-");
    private string _folder => _temp.Path;
    public void Dispose()
    {
        _temp.Dispose();
    }

    /// <summary>A store whose file was damaged beyond repair and whose folder cannot be written.</summary>
    private FileKeyValueStore BrokenStore()
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(Path.Combine(_folder, FileKeyValueStore.FileName), "not json");
        Directory.CreateDirectory(Path.Combine(_folder, FileKeyValueStore.FileName + ".tmp"));
        var store = new FileKeyValueStore(_folder);
        // A write to save at the end of the first frame: it fails.
        store.SetInt(SavedProgress.Coins, 1);
        return store;
    }

    private static HeadlessGame Home(IKeyValueStore store, string? language = null)
    {
        var game = new HeadlessGame(1, store);
        if (language != null) Language.Set(System.Globalization.CultureInfo.GetCultureInfo(language));
        GameScenes.Register(game.Runtime);
        game.Load(GameScenes.Home);
        game.Frame();
        // The first frame's save has run (and failed) before the test goes on.
        store.Flush();
        return game;
    }

    [Theory]
    [InlineData("en", "Your saved progress was damaged and has been reset.", "Progress cannot be saved.")]
    [InlineData("zh-Hans", "你的存档已损坏，已被重置。", "无法保存进度。")]
    public void Each_problem_is_shown_once_one_after_the_other_in_the_players_language(string language, string reset, string cannotSave)
    {
        using var game = Home(BrokenStore(), language);
        var unlock = Assert.Single(game.Scene.FindObjectsOfType<UI_Unlock>(true));
        game.Frame();
        Assert.True(unlock.UIProgress!.ActiveSelf);
        Assert.Equal(reset, unlock.UIProgressText!.Text);

        // The first save of the run failed: that comes next, once the first message has gone.
        game.Seconds(unlock.ProgressSeconds + 0.1f);
        Assert.True(unlock.UIProgress.ActiveSelf);
        Assert.StartsWith(cannotSave, unlock.UIProgressText.Text, StringComparison.Ordinal);

        game.Seconds(unlock.ProgressSeconds + 0.1f);
        Assert.False(unlock.UIProgress.ActiveSelf);
        // Further failed saves say nothing more.
        game.Store.SetInt(SavedProgress.Coins, 5);
        game.Frames(3);
        game.Store.Flush();
        game.Seconds(1);
        Assert.False(unlock.UIProgress.ActiveSelf);
        Assert.Single(game.Log.Warnings, w => w.StartsWith("Progress cannot be saved", StringComparison.Ordinal));
    }

    [Fact]
    public void A_short_notice_asked_for_meanwhile_replaces_the_message_and_the_next_one_still_comes()
    {
        using var game = Home(BrokenStore());
        var unlock = Assert.Single(game.Scene.FindObjectsOfType<UI_Unlock>(true));
        game.Frame();
        unlock.Cmd_Button_Unlock3();
        Assert.False(unlock.UIProgress!.ActiveSelf);
        Assert.True(unlock.UIComming2!.ActiveSelf);
        game.Frame();
        Assert.True(unlock.UIProgress.ActiveSelf);
        Assert.Equal(Language.Get(nameof(Strings.ProgressCannotBeSaved)), unlock.UIProgressText!.Text);
    }
}
