using CounterRush.Engine;
using CounterRush.Game.Frame;

namespace CounterRush.Game.Play;

/// <summary>Plays a one-shot feedback sound on its own "effect" node, which removes itself when done.</summary>
public static class EffectSound
{
    public static void Play(AudioClip? clip)
    {
        if (clip == null) return;
        var node = Runtime.Current.Scene.CreateRoot("effect");
        var player = node.AddComponent<AudioPlayer>();
        player.Clip = clip;
        player.Loop = false;
        player.Play();
        node.AddComponent<CheckerSound>().Source = player;
    }
}
