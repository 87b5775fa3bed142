using CounterRush.Engine;
using CounterRush.Game.Frame;

namespace CounterRush.Game.Play;

/// <summary>Plays a one-shot feedback sound on its own "effect" node, which removes itself when done.</summary>
public static class EffectSound
{
    public static void Play(AudioClip? clip)
    {
        if (clip == null) return;
        OneShotSound.Play(clip);
    }
}
