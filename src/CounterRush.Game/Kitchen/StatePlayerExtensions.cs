using CounterRush.Engine;

namespace CounterRush.Game.Kitchen;

public static class StatePlayerExtensions
{
    /// <summary>
    /// Plays a state; one that is still playing is left alone, but a one-shot state that has
    /// already finished plays again (a bounce is asked for each time something lands).
    /// </summary>
    public static void PlayState(this StatePlayer player, string state)
    {
        if (player.CurrentState == state && player.IsFinished) player.Stop();
        player.Play(state);
    }
}
