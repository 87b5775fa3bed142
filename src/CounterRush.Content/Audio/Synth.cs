using CounterRush.Engine;

namespace CounterRush.Content.Audio;

/// <summary>A value over time (seconds since the start of a note or sound): a pitch, a level, a cutoff.</summary>
internal delegate double Curve(double t);

internal enum Wave { Sine, Triangle, Square, Saw }

/// <summary>A small deterministic noise source (xorshift).</summary>
internal struct Rng(uint seed)
{
    private uint _state = seed == 0 ? 0x9E3779B9u : seed;

    public uint NextUInt()
    {
        var x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        return _state = x;
    }

    /// <summary>Uniform in [-1, 1).</summary>
    public float Next() => (NextUInt() >> 8) * (2f / 16777216f) - 1f;

    /// <summary>Uniform in [0, 1).</summary>
    public double Unit() => (NextUInt() >> 8) / 16777216.0;

    public double Range(double a, double b) => a + (b - a) * Unit();

    /// <summary>A stable seed from a name (string hashes change between runs; this does not).</summary>
    public static uint SeedOf(string name)
    {
        var h = 2166136261u;
        foreach (var c in name) h = (h ^ c) * 16777619u;
        return h == 0 ? 1u : h;
    }
}

/// <summary>
/// The sound toolkit: oscillators (sine, triangle, and band-limited square and saw), envelopes,
/// pitch sweeps, filtered noise, FM, mixing, soft clipping, echo and a small room reverb.
/// Everything renders into plain float arrays at 44.1 kHz; nothing here is random unless seeded.
/// </summary>
internal static class Synth
{
    public const int Rate = AudioClip.DefaultSampleRate;
    public const double Tau = Math.PI * 2;

    /// <summary>Samples per control block: pitches, levels and indices are evaluated once a block.</summary>
    private const int Block = 16;

    public static int Len(double seconds) => Math.Max(0, (int)Math.Round(seconds * Rate));
    public static float[] Buffer(double seconds) => new float[Len(seconds)];

    public static double Hz(int midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);

    // ---------------------------------------------------------------- curves

    public static Curve Const(double v) => _ => v;

    /// <summary>The product of two curves (an envelope with a tremolo or flutter on it).</summary>
    public static Curve Times(Curve a, Curve b) => t => a(t) * b(t);

    /// <summary>Straight line from → to over dur, then holds.</summary>
    public static Curve Line(double from, double to, double dur) =>
        t => t >= dur ? to : t <= 0 ? from : from + (to - from) * t / dur;

    /// <summary>Exponential glide from → to over dur (for pitch and cutoff), then holds.</summary>
    public static Curve Sweep(double from, double to, double dur)
    {
        var ratio = Math.Log(to / from);
        return t => t >= dur ? to : t <= 0 ? from : from * Math.Exp(ratio * t / dur);
    }

    /// <summary>Attack, decay to sustain, hold while the gate is open, release. Smooth corners.</summary>
    public static Curve Adsr(double attack, double decay, double sustain, double release, double gate)
    {
        double Open(double t)
        {
            if (t < attack) { var x = t / attack; return x * (2 - x); }
            var d = t - attack;
            return sustain + (1 - sustain) * Math.Exp(-4.5 * d / Math.Max(decay, 1e-4));
        }
        var atGate = Open(gate);
        return t =>
        {
            if (t < 0) return 0;
            if (t < gate) return Open(t);
            var r = (t - gate) / Math.Max(release, 1e-4);
            if (r >= 1) return 0;
            var k = 1 - r;
            return atGate * k * k;
        };
    }

    /// <summary>A struck envelope: a short rise, then an exponential fall (decay is the time to about −40 dB).</summary>
    public static Curve Perc(double attack, double decay) => t =>
    {
        if (t < 0) return 0;
        if (t < attack) return t / attack;
        return Math.Exp(-4.6 * (t - attack) / decay);
    };

    // ---------------------------------------------------------------- oscillators

    private static double PolyBlep(double p, double dt)
    {
        if (p < dt) { p /= dt; return p + p - p * p - 1; }
        if (p > 1 - dt) { p = (p - 1) / dt; return p * p + p + p + 1; }
        return 0;
    }

    /// <summary>One sample of a wave at phase p (cycles, 0..1) with phase step dt.</summary>
    public static double Osc(Wave wave, double p, double dt) => wave switch
    {
        Wave.Sine => Math.Sin(Tau * p),
        Wave.Triangle => 1 - 4 * Math.Abs(p - 0.5),
        Wave.Saw => 2 * p - 1 - PolyBlep(p, dt),
        _ => (p < 0.5 ? 1 : -1) + PolyBlep(p, dt) - PolyBlep((p + 0.5) % 1, dt),
    };

    /// <summary>
    /// Adds a note: wave at freq(t) shaped by env(t) × gain, from `at` for `length` seconds. Optional
    /// vibrato (rate in Hz, depth in semitones) and a one-pole low-pass (soften, in Hz) that takes
    /// the edge off square and saw.
    /// </summary>
    public static void Tone(float[] dst, double at, double length, Wave wave, Curve freq, Curve env, double gain,
        double vibratoRate = 0, double vibratoDepth = 0, double soften = 0, double phase = 0)
    {
        var start = Len(at);
        var n = Math.Min(Len(length), dst.Length - start);
        var lp = soften > 0 ? 1 - Math.Exp(-Tau * soften / Rate) : 1;
        double p = phase, y = 0;
        var vibK = vibratoDepth / 12 * Math.Log(2);
        double Pitch(double t) => vibK == 0 ? freq(t) : freq(t) * Math.Exp(vibK * Math.Sin(Tau * vibratoRate * t));
        // pitch and level change slowly: evaluate them once per block and glide in between
        var f0 = Pitch(0);
        var e0 = env(0);
        for (var b = 0; b < n; b += Block)
        {
            var end = Math.Min(b + Block, n);
            var t1 = (double)end / Rate;
            var f1 = Pitch(t1);
            var e1 = env(t1);
            var df = (f1 - f0) / (end - b);
            var de = (e1 - e0) / (end - b);
            double f = f0, e = e0;
            for (var i = b; i < end; i++, f += df, e += de)
            {
                var dt = f / Rate;
                var s = Osc(wave, p, dt);
                p += dt;
                p -= Math.Floor(p);
                y += lp * (s - y);
                dst[start + i] += (float)(y * e * gain);
            }
            f0 = f1;
            e0 = e1;
        }
    }

    /// <summary>Adds a two-operator FM note: a sine carrier at freq(t) modulated by a sine at ratio × freq
    /// with modulation index index(t). Bells, electric pianos, metal.</summary>
    public static void Fm(float[] dst, double at, double length, Curve freq, double ratio, Curve index, Curve env,
        double gain)
    {
        var start = Len(at);
        var n = Math.Min(Len(length), dst.Length - start);
        double pc = 0, pm = 0;
        double f0 = freq(0), k0 = index(0), e0 = env(0);
        for (var b = 0; b < n; b += Block)
        {
            var end = Math.Min(b + Block, n);
            var t1 = (double)end / Rate;
            double f1 = freq(t1), k1 = index(t1), e1 = env(t1);
            var len = end - b;
            double df = (f1 - f0) / len, dk = (k1 - k0) / len, de = (e1 - e0) / len;
            double f = f0, k = k0, e = e0;
            for (var i = b; i < end; i++, f += df, k += dk, e += de)
            {
                var s = Math.Sin(Tau * pc + k * Math.Sin(Tau * pm));
                pc += f / Rate; pc -= Math.Floor(pc);
                pm += f * ratio / Rate; pm -= Math.Floor(pm);
                dst[start + i] += (float)(s * e * gain);
            }
            f0 = f1; k0 = k1; e0 = e1;
        }
    }

    /// <summary>A fresh buffer of seeded white noise.</summary>
    public static float[] Noise(double length, uint seed)
    {
        var x = Buffer(length);
        var rng = new Rng(seed);
        for (var i = 0; i < x.Length; i++) x[i] = rng.Next();
        return x;
    }

    // ---------------------------------------------------------------- filters (in place)

    /// <summary>One-pole low-pass with a cutoff over time. Circular: the filter first runs once over the
    /// whole buffer so that its state at the start matches the end (for loops).</summary>
    public static void LowPass(float[] x, Curve cutoff, bool circular = false)
    {
        double y = 0, a = 0;
        for (var pass = circular ? 0 : 1; pass < 2; pass++)
            for (var i = 0; i < x.Length; i++)
            {
                if (i % Block == 0) a = 1 - Math.Exp(-Tau * cutoff((double)i / Rate) / Rate);
                y += a * (x[i] - y);
                if (pass == 1) x[i] = (float)y;
            }
    }

    public static void LowPass(float[] x, double cutoff, bool circular = false) => LowPass(x, Const(cutoff), circular);

    /// <summary>One-pole high-pass (the input minus its one-pole low-pass).</summary>
    public static void HighPass(float[] x, Curve cutoff, bool circular = false)
    {
        double y = 0, a = 0;
        for (var pass = circular ? 0 : 1; pass < 2; pass++)
            for (var i = 0; i < x.Length; i++)
            {
                if (i % Block == 0) a = 1 - Math.Exp(-Tau * cutoff((double)i / Rate) / Rate);
                y += a * (x[i] - y);
                if (pass == 1) x[i] -= (float)y;
            }
    }

    public static void HighPass(float[] x, double cutoff, bool circular = false) => HighPass(x, Const(cutoff), circular);

    /// <summary>State-variable band-pass (resonance q) with a centre frequency over time.</summary>
    public static void BandPass(float[] x, Curve centre, double q, bool circular = false)
    {
        double ic1 = 0, ic2 = 0, a1 = 0, a2 = 0, a3 = 0;
        var k = 1 / q;
        for (var pass = circular ? 0 : 1; pass < 2; pass++)
            for (var i = 0; i < x.Length; i++)
            {
                if (i % Block == 0)
                {
                    var f = Math.Min(centre((double)i / Rate), Rate * 0.45);
                    var g = Math.Tan(Math.PI * f / Rate);
                    a1 = 1 / (1 + g * (g + k));
                    a2 = g * a1;
                    a3 = g * a2;
                }
                var v3 = x[i] - ic2;
                var v1 = a1 * ic1 + a2 * v3;
                var v2 = ic2 + a2 * ic1 + a3 * v3;
                ic1 = 2 * v1 - ic1;
                ic2 = 2 * v2 - ic2;
                if (pass == 1) x[i] = (float)(v1 * k); // unity gain at the centre
            }
    }

    public static void BandPass(float[] x, double centre, double q, bool circular = false) =>
        BandPass(x, Const(centre), q, circular);

    // ---------------------------------------------------------------- shaping and mixing

    /// <summary>Multiplies by env(t) × gain.</summary>
    public static float[] Shape(float[] x, Curve env, double gain = 1)
    {
        for (var i = 0; i < x.Length; i++) x[i] = (float)(x[i] * env((double)i / Rate) * gain);
        return x;
    }

    /// <summary>Adds src × gain into dst starting at `at` seconds (whatever does not fit is dropped).</summary>
    public static void Mix(float[] dst, float[] src, double at = 0, double gain = 1)
    {
        var start = Len(at);
        var n = Math.Min(src.Length, dst.Length - start);
        for (var i = 0; i < n; i++) dst[start + i] += (float)(src[i] * gain);
    }

    /// <summary>Filtered noise burst, ready to mix: seeded noise, band-passed around centre(t), shaped by env.</summary>
    public static float[] NoiseBand(double length, uint seed, Curve centre, double q, Curve env, double gain = 1)
    {
        var x = Noise(length, seed);
        BandPass(x, centre, q);
        return Shape(x, env, gain);
    }

    /// <summary>Linear below the knee, a smooth tanh shoulder above it; never reaches ±1.</summary>
    public static void SoftClip(float[] x, double knee = 0.8)
    {
        for (var i = 0; i < x.Length; i++)
        {
            var a = Math.Abs(x[i]);
            if (a <= knee) continue;
            var y = knee + (1 - knee) * Math.Tanh((a - knee) / (1 - knee));
            x[i] = (float)(Math.Sign(x[i]) * y);
        }
    }

    public static float Peak(float[] x)
    {
        var p = 0f;
        foreach (var s in x) p = Math.Max(p, Math.Abs(s));
        return p;
    }

    /// <summary>Scales so that the loudest sample is `peak`.</summary>
    public static void Normalize(float[] x, double peak)
    {
        var p = Peak(x);
        if (p <= 1e-9) return;
        var k = (float)(peak / p);
        for (var i = 0; i < x.Length; i++) x[i] *= k;
    }

    /// <summary>Short linear fades so a one-shot never starts or ends with a click.</summary>
    public static void Fade(float[] x, double fadeIn = 0.002, double fadeOut = 0.01)
    {
        var a = Math.Min(Len(fadeIn), x.Length);
        for (var i = 0; i < a; i++) x[i] *= (float)i / a;
        var b = Math.Min(Len(fadeOut), x.Length);
        for (var i = 0; i < b; i++) x[x.Length - 1 - i] *= (float)i / b;
    }

    /// <summary>Folds everything after loopLength samples back onto the start, so notes ringing over the
    /// end of a loop continue at its beginning.</summary>
    public static float[] Wrap(float[] x, int loopLength)
    {
        var y = new float[loopLength];
        for (var i = 0; i < x.Length; i++) y[i % loopLength] += x[i];
        return y;
    }

    // ---------------------------------------------------------------- space

    /// <summary>Feedback echo in place (leave tail room in the buffer).</summary>
    public static void Echo(float[] x, double delay, double feedback, double mix, double damp = 3000)
    {
        var d = Math.Max(1, Len(delay));
        var line = new float[d];
        var a = 1 - Math.Exp(-Tau * damp / Rate);
        double lp = 0;
        for (int i = 0, j = 0; i < x.Length; i++, j = (j + 1) % d)
        {
            var delayed = line[j];
            lp += a * (delayed - lp);
            line[j] = (float)(x[i] + lp * feedback);
            x[i] += (float)(delayed * mix);
        }
    }

    /// <summary>A small room: four damped combs into two all-passes, mixed in as `wet`. Circular runs it
    /// twice over the buffer and keeps the second pass, so a loop's reverb tail wraps round seamlessly.</summary>
    public static void Reverb(float[] x, double wet, double size = 0.84, double damp = 0.3, bool circular = false)
    {
        int[] combLengths = [1116, 1188, 1277, 1356];
        int[] allPassLengths = [556, 441];
        var combs = combLengths.Select(l => new float[l]).ToArray();
        var combIdx = new int[combs.Length];
        var combLp = new double[combs.Length];
        var aps = allPassLengths.Select(l => new float[l]).ToArray();
        var apIdx = new int[aps.Length];
        var dry = (float[])x.Clone();
        for (var pass = circular ? 0 : 1; pass < 2; pass++)
            for (var i = 0; i < dry.Length; i++)
            {
                var input = dry[i] * 0.25;
                double acc = 0;
                for (var c = 0; c < combs.Length; c++)
                {
                    var buf = combs[c];
                    var y = buf[combIdx[c]];
                    combLp[c] = y * (1 - damp) + combLp[c] * damp;
                    buf[combIdx[c]] = (float)(input + combLp[c] * size);
                    combIdx[c] = (combIdx[c] + 1) % buf.Length;
                    acc += y;
                }
                for (var a = 0; a < aps.Length; a++)
                {
                    var buf = aps[a];
                    var bufOut = buf[apIdx[a]];
                    var o = -acc + bufOut;
                    buf[apIdx[a]] = (float)(acc + bufOut * 0.5);
                    apIdx[a] = (apIdx[a] + 1) % buf.Length;
                    acc = o;
                }
                if (pass == 1) x[i] = (float)(dry[i] + acc * wet);
            }
    }
}
