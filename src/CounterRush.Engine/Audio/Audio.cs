namespace CounterRush.Engine;

/// <summary>Mono PCM samples (−1..1) at a sample rate.</summary>
public sealed class AudioClip(string name, float[] samples, int sampleRate = AudioClip.DefaultSampleRate)
{
    public const int DefaultSampleRate = 44100;
    public string Name { get; } = name;
    public float[] Samples { get; } = samples;
    public int SampleRate { get; } = sampleRate;
    public float Length => Samples.Length / (float)SampleRate;
    public override string ToString() => Name;
}

/// <summary>One sound being played by the device.</summary>
public interface IAudioVoice
{
    bool IsPlaying { get; }
    void Stop();
}

/// <summary>What the host implements to make sound. The runtime calls Update once per frame with game time.</summary>
public interface IAudioDevice
{
    IAudioVoice Play(AudioClip clip, bool loop, float volume = 1f);
    /// <summary>Streams a looping tune on the music channel, replacing the one playing (null stops it).</summary>
    void PlayMusic(AudioClip? clip, float volume = 1f);
    AudioClip? CurrentMusic { get; }
    float MasterVolume { get; set; }
    bool Muted { get; set; }
    /// <summary>Advances the device's clock by a frame of game time.</summary>
    void Update(float dt);
}

/// <summary>
/// A device without sound hardware: voices play in game time (a clip of 0.5 s stops playing after
/// 0.5 s of frames) and every play is recorded, so tests can assert on sound.
/// </summary>
public sealed class HeadlessAudioDevice : IAudioDevice
{
    public sealed record PlayRecord(string Clip, double Time, bool Loop);
    public List<PlayRecord> Plays { get; } = [];
    public IAudioVoice Play(AudioClip clip, bool loop, float volume = 1f) => throw new NotImplementedException();
    public void PlayMusic(AudioClip? clip, float volume = 1f) => throw new NotImplementedException();
    public AudioClip? CurrentMusic { get; private set; }
    public float MasterVolume { get; set; } = 1f;
    public bool Muted { get; set; }
    public void Update(float dt) => throw new NotImplementedException();
    public int ActiveVoices => throw new NotImplementedException();
}

/// <summary>Plays a clip on its node. Stops when the node goes inactive or is destroyed.</summary>
public sealed class AudioPlayer : Component
{
    public AudioClip? Clip;
    public bool Loop;
    public float Volume = 1f;
    public void Play() => throw new NotImplementedException();
    public void Stop() => throw new NotImplementedException();
    public bool IsPlaying => throw new NotImplementedException();
}
