namespace CounterRush.Engine;

/// <summary>
/// Mono PCM samples (−1..1) at a sample rate. A clip may be given the way to make its samples
/// instead of the samples themselves: they are made once, on first use or earlier on a background
/// thread (<see cref="Prepare"/>), and every use after that sees the same samples.
/// </summary>
public sealed class AudioClip
{
    public const int DefaultSampleRate = 44100;
    private readonly Lazy<float[]> _samples;

    public AudioClip(string name, float[] samples, int sampleRate = DefaultSampleRate)
    {
        Name = name;
        _samples = new Lazy<float[]>(samples);
        SampleRate = sampleRate;
    }

    /// <summary>A clip whose samples are made by <paramref name="make"/> when first needed (thread-safe, once).</summary>
    public AudioClip(string name, Func<float[]> make, int sampleRate = DefaultSampleRate)
    {
        Name = name;
        _samples = new Lazy<float[]>(make, LazyThreadSafetyMode.ExecutionAndPublication);
        SampleRate = sampleRate;
    }

    public string Name { get; }
    /// <summary>The samples; made now (on this thread, or waiting for the thread making them) if they are not yet.</summary>
    public float[] Samples => _samples.Value;
    public int SampleRate { get; }
    /// <summary>Whether the samples are made, so that using them costs nothing.</summary>
    public bool IsReady => _samples.IsValueCreated;
    public float Length => Samples.Length / (float)SampleRate;

    /// <summary>Makes the samples if they are not made yet.</summary>
    public void Prepare() => _ = _samples.Value;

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
/// 0.5 s of frames) and every play is recorded, so tests can assert on sound. The time of a record
/// is the device's clock: the game time the runtime has stepped it by (equal to Runtime.Time when
/// the device belongs to the runtime from the start).
/// </summary>
public sealed class HeadlessAudioDevice : IAudioDevice
{
    public sealed record PlayRecord(string Clip, double Time, bool Loop);

    private sealed class Voice(AudioClip clip, bool loop) : IAudioVoice
    {
        public readonly AudioClip Clip = clip;
        public readonly bool Loop = loop;
        public double Elapsed;
        public bool IsPlaying { get; set; } = true;
        public void Stop() => IsPlaying = false;
    }

    private readonly List<Voice> _voices = [];
    private static readonly Predicate<Voice> s_stopped = static v => !v.IsPlaying;

    public List<PlayRecord> Plays { get; } = [];
    /// <summary>Tunes started on the music channel (null when music was stopped), with the device time.</summary>
    public List<(string? Clip, double Time)> MusicChanges { get; } = [];
    public double Time { get; private set; }

    public IAudioVoice Play(AudioClip clip, bool loop, float volume = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        Plays.Add(new PlayRecord(clip.Name, Time, loop));
        var voice = new Voice(clip, loop);
        _voices.Add(voice);
        return voice;
    }

    public void PlayMusic(AudioClip? clip, float volume = 1f)
    {
        if (clip == CurrentMusic) return;
        CurrentMusic = clip;
        MusicChanges.Add((clip?.Name, Time));
    }

    public AudioClip? CurrentMusic { get; private set; }
    public float MasterVolume { get; set; } = 1f;
    public bool Muted { get; set; }

    public void Update(float dt)
    {
        Time += dt;
        foreach (var v in _voices)
        {
            if (!v.IsPlaying || v.Loop) continue;
            v.Elapsed += dt;
            if (v.Elapsed >= v.Clip.Length - 1e-6) v.IsPlaying = false;
        }
        _voices.RemoveAll(s_stopped);
    }

    public int ActiveVoices
    {
        get
        {
            var n = 0;
            foreach (var v in _voices) if (v.IsPlaying) n++;
            return n;
        }
    }

    /// <summary>Names of the clips playing now.</summary>
    public IEnumerable<string> PlayingClips => _voices.Where(v => v.IsPlaying).Select(v => v.Clip.Name);
}

/// <summary>Plays a clip on its node. Stops when the node goes inactive or is destroyed.
/// Play on a player whose node is inactive does nothing (there is nothing to hear it).</summary>
public sealed class AudioPlayer : Component
{
    public AudioClip? Clip;
    public bool Loop;
    public float Volume = 1f;
    /// <summary>Starts playing each time the player becomes active.</summary>
    public bool PlayOnAwake;

    private IAudioVoice? _voice;

    /// <summary>Starts the clip from the beginning (a voice already playing is stopped first).</summary>
    public void Play()
    {
        _voice?.Stop();
        _voice = null;
        if (Clip == null || !IsActiveAndEnabled) return;
        _voice = Runtime.Current.Audio.Play(Clip, Loop, Volume);
    }

    public void Stop()
    {
        _voice?.Stop();
        _voice = null;
    }

    public bool IsPlaying => _voice?.IsPlaying ?? false;

    protected internal override void OnEnable()
    {
        if (PlayOnAwake) Play();
    }

    protected internal override void OnDisable() => Stop();
    protected internal override void OnDestroy() => Stop();
}
