/*
 * Checks the short notices that the home shows when a request is refused or a feature is not there
 * yet. The constructor opens the home for each test, since xUnit creates a new instance every
 * time. Each test then calls one or more of the three notice commands, steps game time and reads
 * which panel is active.
 */
using System.Globalization;
using CounterRush.Engine;
using CounterRush.Game.Languages;

namespace CounterRush.Game.Tests.Meta;

public sealed class UnlockTests : IDisposable
{
    private readonly HomeFixture _home = new();

    public UnlockTests() => _home.OpenHome();

    public void Dispose() => _home.Dispose();

    /// <summary>
    /// The two readings fall at 0.9 and 1.1 seconds, on either side of the one-second limit, with
    /// room for the length of a frame.
    /// </summary>
    [Fact]
    public void A_notice_shows_for_one_second()
    {
        var unlock = _home.Unlock;
        // The notice for what is not built yet (the home gear opens the options now).
        unlock.Cmd_Button_Unlock();
        Assert.True(unlock.UIComming!.ActiveSelf);
        _home.Game.Seconds(0.9f);
        Assert.True(unlock.UIComming.ActiveSelf);
        _home.Game.Seconds(0.2f);
        Assert.False(unlock.UIComming.ActiveSelf);
        Assert.Contains(_home.Game.Audio.Plays, p => p.Clip == "notice");
    }

    /// <summary>
    /// The first check comes 1.5 seconds after the first request but 0.9 after the second. A timer
    /// left over from the first request would already have hidden the notice at 1.0.
    /// </summary>
    [Fact]
    public void Asked_again_within_the_second_it_stays_until_one_second_after_the_second_request()
    {
        var unlock = _home.Unlock;
        unlock.Cmd_Button_Unlock3();
        _home.Game.Seconds(0.6f);
        unlock.Cmd_Button_Unlock3();
        _home.Game.Seconds(0.9f);
        Assert.True(unlock.UIComming2!.ActiveSelf);
        _home.Game.Seconds(0.2f);
        Assert.False(unlock.UIComming2.ActiveSelf);
    }

    /// <summary>
    /// The first notice must go at once when the second is asked for, without waiting for its own
    /// second to end. Both are read again 1.1 seconds later, when the second notice has run out
    /// too.
    /// </summary>
    [Fact]
    public void A_different_notice_replaces_the_one_showing_and_neither_is_left_behind()
    {
        var unlock = _home.Unlock;
        unlock.Cmd_Button_Unlock2();
        _home.Game.Seconds(0.5f);
        unlock.Cmd_Button_Unlock3();
        Assert.False(unlock.UIComming1!.ActiveSelf);
        Assert.True(unlock.UIComming2!.ActiveSelf);
        _home.Game.Seconds(1.1f);
        Assert.False(unlock.UIComming1.ActiveSelf);
        Assert.False(unlock.UIComming2.ActiveSelf);
    }

    [Theory]
    [InlineData("en", "Coming soon!", "Already at max level", "Not enough coins")]
    [InlineData("zh-Hans", "敬请期待！", "已经是最高等级", "金币不够")]
    public void The_notices_have_their_texts(string culture, string soon, string atMax, string tooFew)
    {
        // Switched while the notices are hidden: each reads its text when it shows.
        Language.Set(CultureInfo.GetCultureInfo(culture));
        var unlock = _home.Unlock;
        string Text(Node n) => n.GetComponentInChildren<Label>(true)!.Text;
        unlock.Cmd_Button_Unlock();
        Assert.Equal(soon, Text(unlock.UIComming!));
        unlock.Cmd_Button_Unlock2();
        Assert.Equal(atMax, Text(unlock.UIComming1!));
        unlock.Cmd_Button_Unlock3();
        Assert.Equal(tooFew, Text(unlock.UIComming2!));
    }
}
