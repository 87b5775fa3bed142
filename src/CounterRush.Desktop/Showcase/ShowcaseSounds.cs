using CounterRush.Engine;

namespace CounterRush.Desktop.Showcase;

/// <summary>The showcase's sounds, synthesised once.</summary>
public static class ShowcaseSounds
{
    public const float BeepHz = 880f;
    public const float BeepSeconds = 0.3f;

    private static AudioClip? _beep;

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
