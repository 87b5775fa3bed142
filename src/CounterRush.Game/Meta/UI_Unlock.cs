using System.Collections;
using CounterRush.Engine;
using CounterRush.Game.Frame;
using CounterRush.Game.Languages;

namespace CounterRush.Game.Meta;

/// <summary>
/// The home scene's three short notices: a feature that is not there yet, an upgrade already at
/// its maximum, too few coins. Each shows for one second; asking again restarts the second.
/// A fourth, longer one carries a message about saved progress (<see cref="ShowProgressNotice"/>).
/// </summary>
public sealed class UI_Unlock : SceneSingleton<UI_Unlock>
{
    public Node? UIComming;
    public Node? UIComming1;
    public Node? UIComming2;
    /// <summary>The notice about saved progress, and its text.</summary>
    /// <summary>The notice for a locked level, naming the level to finish first.</summary>
    public Node? UILocked;
    public Label? UILockedText;
    public float LockedSeconds = 1.5f;
    public Node? UIProgress;
    public Label? UIProgressText;
    /// <summary>How long the saved-progress notice stays: long enough to read two lines.</summary>
    public float ProgressSeconds = 5f;

    /// <summary>Whether the saved-progress notice is showing.</summary>
    public bool ShowingProgress => UIProgress is { ActiveSelf: true };

    public void Cmd_Button_Unlock() => Show(UIComming);
    public void Cmd_Button_Unlock2() => Show(UIComming1);
    public void Cmd_Button_Unlock3() => Show(UIComming2);

    /// <summary>A locked level was pressed: names the level that opens the way.</summary>
    public void ShowLockedLevel(int levelToFinish)
    {
        UILockedText?.Show(nameof(Strings.NoticeLevelLocked), levelToFinish);
        Show(UILocked, LockedSeconds);
    }

    /// <summary>Shows a message about saved progress: the text under a key, in the player's language.</summary>
    public void ShowProgressNotice(string textKey)
    {
        UIProgressText?.Show(textKey);
        Show(UIProgress, ProgressSeconds);
    }

    private void Show(Node? panel, float seconds = 1f)
    {
        // The notices share one spot and only the newest one's hide is pending, so an older notice
        // goes now; otherwise it would stay on screen with nothing left to hide it.
        foreach (var other in new[] { UIComming, UIComming1, UIComming2, UILocked, UIProgress })
            if (other is not null && !ReferenceEquals(other, panel)) other.SetActive(false);
        panel?.SetActive(true);
        StopAllRoutines();
        StartRoutine(HideLater(panel, seconds));
    }

    private static IEnumerator HideLater(Node? panel, float seconds)
    {
        yield return Wait.Seconds(seconds);
        panel?.SetActive(false);
    }
}
