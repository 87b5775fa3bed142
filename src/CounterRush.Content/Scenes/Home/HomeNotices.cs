using CounterRush.Game.Languages;
using System.Numerics;
using CounterRush.Content.Animation;
using CounterRush.Content.Scenes.Widgets;
using CounterRush.Engine;
using CounterRush.Game.Meta;
using static CounterRush.Content.Scenes.SceneParts;

namespace CounterRush.Content.Scenes.Home;

/// <summary>
/// The home scene's notices: short cards that pop up over everything (a feature not open yet, a
/// locked level, an upgrade at its maximum, too few coins) and the two-line notice about saved progress.
///
/// Node names (under Home/Notices): ComingSoon, AtMaximum, TooFewCoins, LevelLocked, ProgressNotice (each with Text)
/// </summary>
public static class HomeNotices
{
    // ================= layout (canvas 1920 × 1080, origin at the centre, y up) =================

    public const float NoticeY = -40;
    public static readonly Vector2 NoticeTextSize = new(640, 100);
    public const float NoticeFontSize = 52;
    /// <summary>The notice about saved progress holds two lines of text.</summary>
    public static readonly Vector2 ProgressNoticeSize = new(1160, 230);
    public const float ProgressNoticeFontSize = 44;

    // ============================================================================================

    /// <summary>Builds the notices (the coming-soon one is for buttons of things not built yet).</summary>
    public static UI_Unlock Build(Node root, AudioPlayer sound)
    {
        var notices = Child(root, "Notices", Vector2.Zero);
        var unlock = notices.AddComponent<UI_Unlock>();
        unlock.UIComming = Notice(notices, "ComingSoon", nameof(Strings.NoticeComingSoon), sound);
        unlock.UIComming1 = Notice(notices, "AtMaximum", nameof(Strings.NoticeAtMax), sound);
        unlock.UIComming2 = Notice(notices, "TooFewCoins", nameof(Strings.NoticeTooFewCoins), sound);
        unlock.UILocked = Notice(notices, "LevelLocked", "", sound);
        unlock.UILockedText = unlock.UILocked.GetComponentInChildren<Label>(true);
        var progress = Notice(notices, "ProgressNotice", "", sound, ProgressNoticeSize);
        unlock.UIProgress = progress;
        unlock.UIProgressText = progress.GetComponentInChildren<Label>(true);
        unlock.UIProgressText!.Wrap = true;
        unlock.UIProgressText.FontSize = ProgressNoticeFontSize;
        notices.AddComponent<ProgressNotices>().Notices = unlock;
        return unlock;
    }

    /// <summary>A notice panel; key is its text (empty for one whose text is given when it shows).</summary>
    private static Node Notice(Node parent, string name, string key, AudioPlayer sound, Vector2? size = null)
    {
        var notice = Picture(parent, name, "home/notice", new Vector2(0, NoticeY), size);
        var pop = notice.Node.AddComponent<PanelPop>();
        pop.Pop = States(notice.Node, StateClips.PopIn);
        pop.Sound = sound;
        var box = size is { } s ? s - new Vector2(120, 50) : NoticeTextSize;
        Phrase(notice.Node, "Text", key, new Vector2(0, 2), box, NoticeFontSize, Cream, outline: 6);
        notice.Node.SetActive(false);
        return notice.Node;
    }
}
