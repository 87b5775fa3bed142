using CounterRush.Content.Animation;
using CounterRush.Engine;

namespace CounterRush.Content.Scenes.Widgets;

/// <summary>Each time its node is shown: pops in (when it has a state player) and plays a sound.</summary>
public sealed class PanelPop : Component
{
    public StatePlayer? Pop;
    public AudioPlayer? Sound;

    protected override void OnEnable()
    {
        if (Pop is not null)
        {
            Pop.Stop();
            Pop.Play(StateClips.PopIn);
        }
        if (Sound is not null)
        {
            Sound.Stop();
            Sound.Play();
        }
    }
}
