using CounterRush.Content.Animation;
using CounterRush.Engine;
using CounterRush.Game.Kitchen;
using CounterRush.Game.Play;

namespace CounterRush.Content.Scenes.Widgets;

/// <summary>
/// A tap that did nothing on this station: it shakes its head (a quick side to side on its own
/// state player, on top of whatever else it plays) and a soft "no" sounds.
/// </summary>
public sealed class TapRefusal : Component, ITapRefusalView
{
    public StatePlayer Shaker = null!;
    public AudioClip? Sound;

    public void ShowRefusal()
    {
        Shaker.Stop();
        Shaker.Play(StateClips.Refuse);
        EffectSound.Play(Sound);
    }
}
