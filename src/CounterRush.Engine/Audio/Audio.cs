namespace CounterRush.Engine;

/// <summary>
/// Mono PCM samples (−1..1) at a sample rate. A clip may be given the way to make its samples
/// instead of the samples themselves: they are made once, on first use or earlier on a background
/// thread (<see cref="Prepare"/>), and every use after that sees the same samples. A player that
/// keeps its own copy of the sound may let the clip's samples go (<see cref="ReleaseSamples"/>): the
/// clip still knows its length, and makes the same samples again if they are asked for.
/// </summary>
public sealed class AudioClip
{
    /// <summary>Samples per second of a clip made without a rate (CD rate).</summary>
    public const int DefaultSampleRate = 44100;
    private readonly Func<float[]>? _make;
    private readonly object _making = new();
    private float[]? _samples;
    /// <summary>How many samples the clip has, once they have been made (−1 before).</summary>
    private int _count = -1;

    /// <summary>A clip of samples made already.</summary>
    public AudioClip(string name, float[] samples, int sampleRate = DefaultSampleRate)
    {
        Name = name;
        _samples = samples;
        _count = samples.Length;
        SampleRate = sampleRate;
    }

    /// <summary>A clip whose samples are made by <paramref name="make"/> when first needed (thread-safe, once).</summary>
    public AudioClip(string name, Func<float[]> make, int sampleRate = DefaultSampleRate)
    {
        Name = name;
        _make = make;
        SampleRate = sampleRate;
    }

    /// <summary>What the clip is called; sound records and logs use it.</summary>
    public string Name { get; }
    /// <summary>The samples; made now (on this thread, or waiting for the thread making them) if they are not yet.</summary>
    public float[] Samples
    {
        get
        {
            if (Volatile.Read(ref _samples) is { } made) return made;
            lock (_making)
            {
                if (_samples is null)
                {
                    var samples = _make!();
                    Volatile.Write(ref _count, samples.Length);
                    Volatile.Write(ref _samples, samples);
                }
                return _samples;
            }
        }
    }

    /// <summary>Samples per second.</summary>
    public int SampleRate { get; }
    /// <summary>Whether the samples have been made, so that the clip's length is known and a player
    /// that took its own copy has it.</summary>
    public bool IsReady => Volatile.Read(ref _count) >= 0;
    /// <summary>Whether the samples are in memory now (made and not let go).</summary>
    public bool HoldsSamples => Volatile.Read(ref _samples) is not null;
    /// <summary>How many samples the clip has (made now if not yet known).</summary>
    public int SampleCount => Volatile.Read(ref _count) is var n and >= 0 ? n : Samples.Length;
    /// <summary>Duration in seconds.</summary>
    public float Length => SampleCount / (float)SampleRate;

    /// <summary>Makes the samples if they have never been made.</summary>
    public void Prepare()
    {
        if (!IsReady) _ = Samples;
    }

    /// <summary>
    /// Lets the samples go, for a player that has its own copy. Only a clip that can make them again
    /// does (one given its samples keeps them); returns whether they went.
    /// </summary>
    public bool ReleaseSamples()
    {
        if (_make is null || !IsReady) return false;
        lock (_making)
        {
            if (_samples is null) return false;
            Volatile.Write(ref _samples, null);
            return true;
        }
    }

    /// <inheritdoc/>
    public override string ToString() => Name;
}

/// <summary>One sound being played by the device.</summary>
public interface IAudioVoice
{
    /// <summary>False once the sound has ended or been stopped; a looping one plays until stopped.</summary>
    bool IsPlaying { get; }
    /// <summary>Silences the sound now; stopping twice is harmless.</summary>
    void Stop();
}

/// <summary>What the host implements to make sound. The runtime calls Update once per frame with game time.</summary>
public interface IAudioDevice
{
    /// <summary>Starts a sound effect now; the voice tells when it has ended.</summary>
    IAudioVoice Play(AudioClip clip, bool loop, float volume = 1f);
    /// <summary>Streams a looping tune on the music channel, replacing the one playing (null stops it).</summary>
    void PlayMusic(AudioClip? clip, float volume = 1f);
    /// <summary>The tune on the music channel, or null when it is silent.</summary>
    AudioClip? CurrentMusic { get; }
    /// <summary>Scales every voice and the music, 0..1.</summary>
    float MasterVolume { get; set; }
    /// <summary>Holds every effect playing now where it is (the game paused); effects started after this play as usual.</summary>
    void HoldPlaying();
    /// <summary>Lets the held effects go on from where they were held.</summary>
    void ResumeHeld();
    /// <summary>Volume of the effects channel (every Play), 0 to 1, on top of each voice's own volume.</summary>
    float EffectsVolume { get; set; }
    /// <summary>Volume of the music channel, 0 to 1, on top of the tune's own volume.</summary>
    float MusicVolume { get; set; }
    /// <summary>Silences everything while set.</summary>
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
    /// <summary>One sound started: the clip's name, the device time it started at, and whether it loops.</summary>
    public sealed record PlayRecord(string Clip, double Time, bool Loop);

    private sealed class Voice(AudioClip clip, bool loop) : IAudioVoice
    {
        public readonly AudioClip Clip = clip;
        public readonly bool Loop = loop;
        public double Elapsed;
        public bool Held;
        public bool IsPlaying { get; set; } = true;
        public void Stop() => IsPlaying = false;
    }

    private readonly List<Voice> _voices = [];
    private static readonly Predicate<Voice> s_stopped = static v => !v.IsPlaying;

    /// <summary>Every sound effect started, oldest first (empty while RecordPlays is off).</summary>
    public List<PlayRecord> Plays { get; } = [];
    /// <summary>
    /// Whether each play is kept in Plays (on by default, for tests). Long runs that only count
    /// sounds turn it off so the record does not grow with every play.
    /// </summary>
    public bool RecordPlays { get; set; } = true;
    /// <summary>Sound effects started since the device was made, recorded or not.</summary>
    public long PlayCount { get; private set; }
    /// <summary>Tunes started on the music channel (null when music was stopped), with the device time.</summary>
    public List<(string? Clip, double Time)> MusicChanges { get; } = [];
    /// <summary>Game seconds the device has been stepped by.</summary>
    public double Time { get; private set; }

    /// <inheritdoc/>
    public IAudioVoice Play(AudioClip clip, bool loop, float volume = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        PlayCount++;
        if (RecordPlays) Plays.Add(new PlayRecord(clip.Name, Time, loop));
        var voice = new Voice(clip, loop);
        _voices.Add(voice);
        return voice;
    }

    /// <inheritdoc/>
    public void PlayMusic(AudioClip? clip, float volume = 1f)
    {
        if (clip == CurrentMusic) return;
        CurrentMusic = clip;
        MusicChanges.Add((clip?.Name, Time));
    }

    /// <inheritdoc/>
    public AudioClip? CurrentMusic { get; private set; }
    /// <inheritdoc/>
    public float MasterVolume { get; set; } = 1f;
    /// <inheritdoc/>
    public void HoldPlaying()
    {
        foreach (var v in _voices) if (v.IsPlaying) v.Held = true;
    }

    /// <inheritdoc/>
    public void ResumeHeld()
    {
        foreach (var v in _voices) v.Held = false;
    }

    /// <summary>Names of the clips held by a pause.</summary>
    public IEnumerable<string> HeldClips => _voices.Where(v => v.IsPlaying && v.Held).Select(v => v.Clip.Name);

    /// <inheritdoc/>
    public float EffectsVolume { get; set; } = 1f;
    /// <inheritdoc/>
    public float MusicVolume { get; set; } = 1f;
    /// <inheritdoc/>
    public bool Muted { get; set; }

    /// <inheritdoc/>
    public void Update(float dt)
    {
        Time += dt;
        foreach (var v in _voices)
        {
            if (!v.IsPlaying || v.Loop || v.Held) continue;
            v.Elapsed += dt;
            if (v.Elapsed >= v.Clip.Length - 1e-6) v.IsPlaying = false;
        }
        _voices.RemoveAll(s_stopped);
    }

    /// <summary>Sounds playing now (a looping one counts until stopped).</summary>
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
    /// <summary>What Play plays; null plays nothing.</summary>
    public AudioClip? Clip;
    /// <summary>Plays over and over until stopped.</summary>
    public bool Loop;
    /// <summary>Loudness of this player, 0..1.</summary>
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

    /// <summary>Silences the clip now.</summary>
    public void Stop()
    {
        _voice?.Stop();
        _voice = null;
    }

    /// <summary>Whether the last Play is still sounding.</summary>
    public bool IsPlaying => _voice?.IsPlaying ?? false;

    /// <summary>Plays when PlayOnAwake is set.</summary>
    protected internal override void OnEnable()
    {
        if (PlayOnAwake) Play();
    }

    /// <summary>A player out of the scene is silent.</summary>
    protected internal override void OnDisable() => Stop();
    /// <inheritdoc/>
    protected internal override void OnDestroy() => Stop();
}
