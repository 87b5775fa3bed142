using CounterRush.Engine;

namespace CounterRush.Content.Scenes;

/// <summary>Starts a scene's looping tune on the music channel when the scene starts (the tune already
/// playing is not restarted, so going from one scene to another with the same tune plays on).</summary>
public sealed class MusicPlayer : Component
{
    public AudioClip? Music;
    public float Volume = 0.6f;

    protected override void Start()
    {
        var audio = Runtime.Current.Audio;
        if (Music is null || ReferenceEquals(audio.CurrentMusic, Music)) return;
        audio.PlayMusic(Music, Volume);
    }
}
