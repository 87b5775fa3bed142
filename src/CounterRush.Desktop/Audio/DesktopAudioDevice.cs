using System.Runtime.CompilerServices;
using CounterRush.Engine;
using Microsoft.Xna.Framework.Audio;

namespace CounterRush.Desktop.Audio;

/// <summary>
/// Plays the game's clips through MonoGame's sound effects (OpenAL): one sound effect per clip,
/// made from its PCM samples as 16-bit mono, one instance per voice, a looping instance for the
/// music channel. Master volume and mute apply to everything. If the sound system fails at any
/// point, the device logs one warning and carries on silent, voices then keep game time like the
/// headless device's. Nothing here waits for a clip that is still being synthesised in the
/// background: an effect asked for before its samples exist is left out, and a tune starts as
/// soon as its samples are ready.
/// </summary>
public sealed class DesktopAudioDevice : IAudioDevice, IDisposable
{
    public const string SilentWarning = "no audio device: running silent";
    private readonly ConditionalWeakTable<AudioClip, SoundEffect> _effects = new();
    private readonly List<Voice> _voices = [];
    private readonly HeadlessAudioDevice _silent = new();
    private SoundEffectInstance? _music;
    /// <summary>A tune asked for before its samples were made; started once they are.</summary>
    private AudioClip? _pendingMusic;
    private float _musicVolume = 1f;
    private float _master = 1f;
    private float _effectsChannel = 1f;
    private float _musicChannel = 1f;
    private bool _muted;

    private DesktopAudioDevice() { }

    /// <summary>Whether sound reaches a device (false: running silent).</summary>
    public bool HasSound { get; private set; }

    /// <summary>Opens the sound system; without one the device is silent (one warning).</summary>
    public static DesktopAudioDevice Open(bool muted)
    {
        var device = new DesktopAudioDevice { _muted = muted };
        try
        {
            // Touching the sound system opens the OpenAL device; a tiny effect proves it works.
            using var probe = new SoundEffect(new byte[64], AudioClip.DefaultSampleRate, AudioChannels.Mono);
            SoundEffect.MasterVolume = muted ? 0f : 1f;
            device.HasSound = true;
        }
        catch (Exception e)
        {
            device.GoSilent(e);
        }
        return device;
    }

    private void GoSilent(Exception? cause)
    {
        if (!HasSound && _warned) return;
        HasSound = false;
        if (!_warned)
        {
            _warned = true;
            Log.Warning(cause is null ? SilentWarning : $"{SilentWarning} ({cause.GetType().Name}: {cause.Message})");
        }
        foreach (var v in _voices) v.Dispose();
        _voices.Clear();
        _music?.Dispose();
        _music = null;
    }
    private bool _warned;

    public AudioClip? CurrentMusic { get; private set; }

    public float MasterVolume
    {
        get => _master;
        set { _master = Math.Clamp(value, 0f, 1f); _silent.MasterVolume = _master; Apply(); }
    }

    public void HoldPlaying()
    {
        _silent.HoldPlaying();
        foreach (var v in _voices) v.Hold();
    }

    public void ResumeHeld()
    {
        _silent.ResumeHeld();
        foreach (var v in _voices) v.Resume();
    }

    public float EffectsVolume
    {
        get => _effectsChannel;
        set
        {
            _effectsChannel = Math.Clamp(value, 0f, 1f);
            _silent.EffectsVolume = _effectsChannel;
            foreach (var v in _voices) v.SetChannel(_effectsChannel);
        }
    }

    public float MusicVolume
    {
        get => _musicChannel;
        set
        {
            _musicChannel = Math.Clamp(value, 0f, 1f);
            _silent.MusicVolume = _musicChannel;
            if (_music is null) return;
            try { _music.Volume = _musicVolume * _musicChannel; }
            catch (Exception e) { GoSilent(e); }
        }
    }

    public bool Muted
    {
        get => _muted;
        set { _muted = value; _silent.Muted = value; Apply(); }
    }

    private void Apply()
    {
        if (!HasSound) return;
        try { SoundEffect.MasterVolume = _muted ? 0f : _master; }
        catch (Exception e) { GoSilent(e); }
    }

    public IAudioVoice Play(AudioClip clip, bool loop, float volume = 1f)
    {
        // Not synthesised yet (only in the first moments after start): this one is left out.
        if (!clip.IsReady) return _silent.Play(new AudioClip(clip.Name, [], clip.SampleRate), false, volume);
        if (HasSound)
        {
            try
            {
                var instance = Effect(clip).CreateInstance();
                instance.IsLooped = loop;
                var voice = new Voice(instance, Math.Clamp(volume, 0f, 1f));
                voice.SetChannel(_effectsChannel);
                instance.Play();
                _voices.Add(voice);
                return voice;
            }
            catch (InstancePlayLimitException)
            {
                // Too many sounds at once: this one is dropped, as a busy mixer would.
                return _silent.Play(new AudioClip(clip.Name, [], clip.SampleRate), false, volume);
            }
            catch (Exception e)
            {
                GoSilent(e);
            }
        }
        return _silent.Play(clip, loop, volume);
    }

    public void PlayMusic(AudioClip? clip, float volume = 1f)
    {
        CurrentMusic = clip;
        _musicVolume = Math.Clamp(volume, 0f, 1f);
        _silent.PlayMusic(clip, volume);
        _pendingMusic = null;
        if (!HasSound)
        {
            // Silent: the tune only keeps its name and length.
            if (clip is { IsReady: true }) clip.ReleaseSamples();
            return;
        }
        try
        {
            _music?.Stop();
            _music?.Dispose();
            _music = null;
            if (clip is null) return;
            if (!clip.IsReady)
            {
                _pendingMusic = clip;
                return;
            }
            if (clip.SampleCount == 0) return;
            _music = Effect(clip).CreateInstance();
            _music.IsLooped = true;
            _music.Volume = _musicVolume * _musicChannel;
            _music.Play();
        }
        catch (Exception e)
        {
            GoSilent(e);
        }
    }

    public void Update(float dt)
    {
        _silent.Update(dt);
        if (_pendingMusic is { IsReady: true } tune) PlayMusic(tune, _musicVolume);
        // Running silent, a tune made after it was asked for only needs its length.
        if (!HasSound && CurrentMusic is { IsReady: true, HoldsSamples: true } made) made.ReleaseSamples();
        for (var i = _voices.Count - 1; i >= 0; i--)
        {
            if (_voices[i].IsPlaying) continue;
            _voices[i].Dispose();
            _voices.RemoveAt(i);
        }
    }

    /// <summary>Voices still sounding (music excluded).</summary>
    public int ActiveVoices => HasSound ? _voices.Count : _silent.ActiveVoices;

    /// <summary>The clip's sound effect, made the first time (the device then holds the sound, and the
    /// clip lets its own samples go).</summary>
    private SoundEffect Effect(AudioClip clip)
    {
        if (_effects.TryGetValue(clip, out var made)) return made;
        lock (_making)
        {
            if (!_effects.TryGetValue(clip, out made))
            {
                var pcm = ToPcm16(clip.Samples);
                made = new SoundEffect(pcm, clip.SampleRate, AudioChannels.Mono);
                _effects.Add(clip, made);
                Interlocked.Add(ref _deviceBytes, pcm.Length);
            }
        }
        clip.ReleaseSamples();
        return made;
    }

    private readonly object _making = new();
    private long _deviceBytes;
    /// <summary>Bytes of samples handed to the sound device (it keeps its own copy of each clip).</summary>
    public long DeviceBytes => Interlocked.Read(ref _deviceBytes);

    /// <summary>
    /// Once <paramref name="made"/> has finished, hands every clip made by then to the sound device on a
    /// worker thread, and the clips let their own samples go: the device keeps one copy of each sound,
    /// not two. Running silent, the samples are never needed (voices only keep time), so they go too.
    /// Clips made later are handed over when they are first played.
    /// </summary>
    public Task KeepOneCopy(Task made, IEnumerable<AudioClip> clips) =>
        made.ContinueWith(_ =>
        {
            foreach (var clip in clips)
            {
                if (!clip.IsReady) continue;
                if (!HasSound)
                {
                    clip.ReleaseSamples();
                    continue;
                }
                try
                {
                    Effect(clip);
                }
                catch (Exception)
                {
                    // The device will not take it: the clip keeps its samples, and a play finds out.
                    return;
                }
            }
        }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);

    /// <summary>Samples −1..1 as little-endian signed 16-bit PCM (clipped; never an empty buffer).</summary>
    internal static byte[] ToPcm16(ReadOnlySpan<float> samples)
    {
        var bytes = new byte[Math.Max(2, samples.Length * 2)];
        for (var i = 0; i < samples.Length; i++)
        {
            var s = samples[i];
            if (float.IsNaN(s)) s = 0;
            var v = (short)Math.Clamp(MathF.Round(s * 32767f), -32768f, 32767f);
            bytes[2 * i] = (byte)v;
            bytes[2 * i + 1] = (byte)(v >> 8);
        }
        return bytes;
    }

    public void Dispose()
    {
        foreach (var v in _voices) v.Dispose();
        _voices.Clear();
        _music?.Dispose();
    }

    private sealed class Voice(SoundEffectInstance instance, float volume) : IAudioVoice, IDisposable
    {
        /// <summary>The voice's own volume times the effects channel's.</summary>
        public void SetChannel(float channel)
        {
            try { if (!instance.IsDisposed) instance.Volume = volume * channel; }
            catch (Exception)
            {
                // A voice whose volume cannot be set has already gone with the device.
            }
        }

        public bool IsPlaying
        {
            get
            {
                try { return !instance.IsDisposed && instance.State != SoundState.Stopped; }
                catch (Exception) { return false; }
            }
        }

        /// <summary>Pauses a voice that is playing; it is still playing for the game.</summary>
        public void Hold()
        {
            try { if (!instance.IsDisposed && instance.State == SoundState.Playing) instance.Pause(); }
            catch (Exception)
            {
                // Gone with the device: nothing to hold.
            }
        }

        /// <summary>Goes on with a held voice.</summary>
        public void Resume()
        {
            try { if (!instance.IsDisposed && instance.State == SoundState.Paused) instance.Resume(); }
            catch (Exception)
            {
                // Gone with the device: nothing to resume.
            }
        }

        public void Stop()
        {
            try { if (!instance.IsDisposed) instance.Stop(); }
            catch (Exception)
            {
                // A voice that cannot be stopped has already gone with the device.
            }
        }

        public void Dispose() => instance.Dispose();
    }
}
