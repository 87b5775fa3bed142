using CounterRush.Engine;

namespace CounterRush.Desktop.Showcase;

/// <summary>The showcase's sounds, synthesised once.</summary>
public static class ShowcaseSounds
{
    public const float BeepHz = 880f;
    public const float BeepSeconds = 0.3f;

    private static AudioClip? _beep;
    private static AudioClip? _tune;

    /// <summary>Notes of the showcase's tune (Hz), a quarter second each.</summary>
    public static readonly float[] TuneNotes = [523.25f, 659.25f, 783.99f, 659.25f];
    public const float NoteSeconds = 0.25f;

    /// <summary>A one-second looping tune: four soft notes, each fading in and out so the loop has no click.</summary>
    public static AudioClip Tune => _tune ??= MakeTune();

    private static AudioClip MakeTune()
    {
        const int rate = AudioClip.DefaultSampleRate;
        var perNote = (int)(NoteSeconds * rate);
        var samples = new float[perNote * TuneNotes.Length];
        for (var n = 0; n < TuneNotes.Length; n++)
            for (var i = 0; i < perNote; i++)
            {
                var t = i / (float)rate;
                var envelope = MathF.Min(1f, t / 0.01f) * MathF.Min(1f, (NoteSeconds - t) / 0.03f);
                samples[n * perNote + i] = 0.35f * envelope * MathF.Sin(2f * MathF.PI * TuneNotes[n] * t);
            }
        return new AudioClip("showcase tune", samples, rate);
    }

    /// <summary>A soft bell-like beep: a sine at 880 Hz with a quick attack and an exponential fade.</summary>
    public static AudioClip Beep => _beep ??= MakeBeep();

    private static AudioClip MakeBeep()
    {
        const int rate = AudioClip.DefaultSampleRate;
        var n = (int)(BeepSeconds * rate);
        var samples = new float[n];
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)rate;
            var attack = MathF.Min(1f, t / 0.006f);
            var release = MathF.Min(1f, (BeepSeconds - t) / 0.02f);
            var envelope = attack * release * MathF.Exp(-t / 0.12f);
            samples[i] = 0.6f * envelope * MathF.Sin(2f * MathF.PI * BeepHz * t);
        }
        return new AudioClip("showcase beep", samples, rate);
    }
}
