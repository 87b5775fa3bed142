using CounterRush.Engine;
using CounterRush.Game.Languages;

namespace CounterRush.Content.Scenes.Widgets;

/// <summary>
/// The line along the bottom of a level that the demo shows: while the kitchen plays itself, how to
/// take over (or, in the start screen's demo, how to play); once the player has taken over, that the
/// level's result is not saved. Hidden in every level that is not a demo.
/// </summary>
public sealed class DemoNotice : Component
{
    public Label Label = null!;

    /// <summary>The demo is playing: a click or a key takes over (or, for the start screen's demo, leads to play).</summary>
    public void ShowPlaying(bool startScreen) => Show(startScreen ? nameof(Strings.DemoAttract) : nameof(Strings.DemoTakeOver));

    /// <summary>The player took the demo's level over: it goes on, and its result is not saved.</summary>
    public void ShowNotSaved() => Show(nameof(Strings.DemoNotSaved));

    private void Show(string key)
    {
        Label.Show(key);
        Node.SetActive(true);
    }
}
