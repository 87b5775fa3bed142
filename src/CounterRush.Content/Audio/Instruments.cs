using static CounterRush.Content.Audio.Synth;

namespace CounterRush.Content.Audio;

/// <summary>The band: drums and a few voiced instruments, each adding one note into a buffer.</summary>
internal static class Instruments
{
    // ---------------------------------------------------------------- drums

    /// <summary>Kick: a sine dropping from a knock to a low thump, with a tiny soft click.</summary>
    public static void Kick(float[] dst, double at, double gain, double from = 150, double to = 48)
    {
        Tone(dst, at, 0.42, Wave.Sine, Sweep(from, to, 0.1), Perc(0.0015, 0.38), gain);
        var click = Noise(0.012, 77);
        LowPass(click, 2500);
        Mix(dst, Shape(click, Perc(0.0005, 0.01)), at, gain * 0.25);
    }

    /// <summary>Snare: band-passed noise over a short body tone.</summary>
    public static void Snare(float[] dst, double at, double gain, uint seed, double decay = 0.18, double body = 190)
    {
        Mix(dst, NoiseBand(decay + 0.05, seed, Const(2800), 0.7, Perc(0.001, decay)), at, gain * 0.9);
        Tone(dst, at, 0.12, Wave.Triangle, Sweep(body * 1.3, body, 0.03), Perc(0.001, 0.09), gain * 0.5);
    }

    /// <summary>Hat: high-passed noise, closed (short) or open (ringing).</summary>
    public static void Hat(float[] dst, double at, double gain, uint seed, bool open = false)
    {
        var len = open ? 0.3 : 0.07;
        var x = Noise(len, seed);
        HighPass(x, 6500);
        HighPass(x, 6500);
        LowPass(x, 12000);
        Mix(dst, Shape(x, Perc(0.0005, open ? 0.26 : 0.045)), at, gain);
    }

    /// <summary>Brush: a soft swish of band-passed noise with a gentle rise.</summary>
    public static void Brush(float[] dst, double at, double gain, uint seed, double length = 0.16)
    {
        Mix(dst, NoiseBand(length, seed, Const(3600), 0.7, Perc(0.012, length)), at, gain);
    }

    /// <summary>Shaker: very short high noise, for a light sixteenth-note pulse.</summary>
    public static void Shaker(float[] dst, double at, double gain, uint seed) =>
        Mix(dst, NoiseBand(0.06, seed, Const(7000), 1.2, Perc(0.006, 0.05)), at, gain);

    // ---------------------------------------------------------------- voiced

    /// <summary>Electric piano: soft FM with a brightness that fades as the note rings.</summary>
    public static void EPiano(float[] dst, double at, int midi, double dur, double gain)
    {
        var f = Hz(midi);
        Fm(dst, at, dur + 0.4, Const(f), 1, Line(1.4, 0.25, 0.6), Adsr(0.003, 1.4, 0.35, 0.35, dur), gain);
        Fm(dst, at, 0.3, Const(f * 2), 7, Line(0.6, 0, 0.2), Perc(0.001, 0.25), gain * 0.12);
    }

    /// <summary>Pad: two slightly detuned triangles with a slow swell.</summary>
    public static void Pad(float[] dst, double at, int midi, double dur, double gain)
    {
        var f = Hz(midi);
        var env = Adsr(0.35, 0.6, 0.8, 0.7, dur);
        Tone(dst, at, dur + 0.7, Wave.Triangle, Const(f * 1.0025), env, gain * 0.5, soften: 1800);
        Tone(dst, at, dur + 0.7, Wave.Triangle, Const(f * 0.9975), env, gain * 0.5, soften: 1800, phase: 0.3);
    }

    /// <summary>Pluck: a softened square that dies away quickly; the chord stabs of the kitchen tune.</summary>
    public static void Pluck(float[] dst, double at, int midi, double dur, double gain)
    {
        var f = Hz(midi);
        Tone(dst, at, dur + 0.12, Wave.Square, Const(f), Adsr(0.002, dur * 0.8, 0.15, 0.1, dur), gain, soften: 2200);
    }

    /// <summary>Round bass: triangle with a sine under it.</summary>
    public static void Bass(float[] dst, double at, int midi, double dur, double gain)
    {
        var f = Hz(midi);
        var env = Adsr(0.006, 0.25, 0.65, 0.06, dur);
        Tone(dst, at, dur + 0.06, Wave.Triangle, Const(f), env, gain * 0.7, soften: 900);
        Tone(dst, at, dur + 0.06, Wave.Sine, Const(f), env, gain * 0.5);
    }

    /// <summary>Bouncy bass: a low-passed saw with a quick filter-like decay.</summary>
    public static void SlapBass(float[] dst, double at, int midi, double dur, double gain)
    {
        var f = Hz(midi);
        var env = Adsr(0.003, 0.12, 0.45, 0.04, dur);
        Tone(dst, at, dur + 0.04, Wave.Saw, Const(f), env, gain * 0.45, soften: 700);
        Tone(dst, at, dur + 0.04, Wave.Sine, Const(f), env, gain * 0.6);
    }

    /// <summary>Flute-like lead: triangle with a breath of sine octave and a vibrato that comes in late.</summary>
    public static void Flute(float[] dst, double at, int midi, double dur, double gain)
    {
        var f = Hz(midi);
        var env = Adsr(0.04, 0.25, 0.8, 0.14, dur);
        var depth = dur > 0.6 ? 0.12 : 0.05;
        Tone(dst, at, dur + 0.14, Wave.Triangle, Const(f), env, gain, vibratoRate: 5.2, vibratoDepth: depth, soften: 2500);
        Tone(dst, at, dur + 0.14, Wave.Sine, Const(f * 2), env, gain * 0.12);
    }

    /// <summary>Bright lead: a softened square with a touch of vibrato, short and bouncy.</summary>
    public static void Lead(float[] dst, double at, int midi, double dur, double gain)
    {
        var f = Hz(midi);
        var env = Adsr(0.004, 0.18, 0.55, 0.07, dur * 0.9);
        Tone(dst, at, dur + 0.07, Wave.Square, Const(f), env, gain * 0.55, vibratoRate: 6, vibratoDepth: 0.06, soften: 2600);
        Tone(dst, at, dur + 0.07, Wave.Triangle, Const(f), env, gain * 0.5);
    }

    /// <summary>Glockenspiel-like bell.</summary>
    public static void Bell(float[] dst, double at, int midi, double gain, double decay = 1.1, double ratio = 3.5)
    {
        var f = Hz(midi);
        var brightness = 1.8 * Math.Min(1, 1200 / f); // high bells get fewer sidebands, so they chime, not hiss
        Fm(dst, at, decay + 0.05, Const(f), ratio, Line(brightness, 0.15, decay * 0.5), Perc(0.001, decay), gain);
    }

    /// <summary>Marimba-like mallet: a sine with a quick overtone knock.</summary>
    public static void Mallet(float[] dst, double at, int midi, double gain, double decay = 0.45)
    {
        var f = Hz(midi);
        Tone(dst, at, decay + 0.02, Wave.Sine, Const(f), Perc(0.001, decay), gain);
        Tone(dst, at, 0.08, Wave.Sine, Const(f * 4), Perc(0.0005, 0.05), gain * 0.25);
    }
}
