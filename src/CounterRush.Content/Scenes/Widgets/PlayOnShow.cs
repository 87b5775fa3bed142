using CounterRush.Engine;

namespace CounterRush.Content.Scenes.Widgets;

/// <summary>Plays a state from its start every time its node is shown (an order bubble popping up,
/// a filled cup landing on its place, the settings card opening).</summary>
public sealed class PlayOnShow : Component
{
    public StatePlayer Player = null!;
    public string State = "";

    protected override void OnEnable()
    {
        Player.Stop();
        Player.Play(State);
    }
}
