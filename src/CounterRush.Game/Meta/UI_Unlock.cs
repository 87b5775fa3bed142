using System.Collections;
using CounterRush.Engine;
using CounterRush.Game.Frame;

namespace CounterRush.Game.Meta;

/// <summary>
/// The home scene's three short notices: a feature that is not there yet, an upgrade already at
/// its maximum, too few coins. Each shows for one second; asking again restarts the second.
/// </summary>
public sealed class UI_Unlock : SceneSingleton<UI_Unlock>
{
    public Node? UIComming;
    public Node? UIComming1;
    public Node? UIComming2;

    public void Cmd_Button_Unlock() => Show(UIComming);
    public void Cmd_Button_Unlock2() => Show(UIComming1);
    public void Cmd_Button_Unlock3() => Show(UIComming2);

    private void Show(Node? panel)
    {
        // The notices share one spot and only the newest one's hide is pending, so an older notice
        // goes now; otherwise it would stay on screen with nothing left to hide it.
        foreach (var other in new[] { UIComming, UIComming1, UIComming2 })
            if (other is not null && !ReferenceEquals(other, panel)) other.SetActive(false);
        panel?.SetActive(true);
        StopAllRoutines();
        StartRoutine(HideLater(panel));
    }

    private static IEnumerator HideLater(Node? panel)
    {
        yield return Wait.Seconds(1f);
        panel?.SetActive(false);
    }
}
