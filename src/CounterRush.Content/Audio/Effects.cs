/*
 * Builds short sounds as float sample arrays by layering tones, filtered noise, bells and FM hits
 * from the imported synth helpers. A one-shot design takes a buffer of a fixed length in seconds,
 * adds each layer at its own start time and gain, and runs any reverb or low-pass over the whole
 * mix last. Flutter, Clink, Pour and Sizzle are the pieces that several designs share. No state is
 * kept between calls, and the noise and random draws start from seeds written in the code, so
 * designs can be built in any order.
 */
using static CounterRush.Content.Audio.Instruments;
using static CounterRush.Content.Audio.Synth;

namespace CounterRush.Content.Audio;

/// <summary>
/// The designs of the game's sound effects. Each returns a raw buffer; SoundBank levels it.
/// Kitchen sounds are soft and short because they repeat all the time; the two sizzles are loops.
/// </summary>
internal static class Effects
{
    // ---------------------------------------------------------------- shared pieces

    /// <summary>A random flutter between lo and hi, changing `rate` times a second (paper, gurgles).</summary>
    private static Curve Flutter(double length, double rate, double lo, double hi, uint seed)
    {
        var rng = new Rng(seed);
        // The two extra points give the interpolation a right-hand neighbour: 0.4 s at 80 changes
        // a second is 32 steps, so 34 values are drawn.
        var steps = (int)Math.Ceiling(length * rate) + 2;
        var v = new double[steps];
        // The values are drawn up front rather than inside the curve, so the curve gives the same
        // answer for the same time however often, and in whatever order, it is asked.
        for (var i = 0; i < steps; i++) v[i] = rng.Range(lo, hi);
        return t =>
        {
            // Stopping just short of the last point keeps i + 1 inside the array. With 34 values x
            // ends at 32.999, so i is 32 and v[33] is the last one read. Times outside the range
            // hold the value at the nearer end.
            var x = Math.Clamp(t * rate, 0, steps - 1.001);
            var i = (int)x;
            var f = x - i;
            // A straight line between neighbouring values, so the result stays between lo and hi
            // and has no jumps.
            return v[i] + (v[i + 1] - v[i]) * f;
        };
    }

    /// <summary>A little metallic clink (coins, spatula): inharmonic FM with a bright start.</summary>
    private static void Clink(float[] dst, double at, double freq, double gain, double decay = 0.22)
    {
        // The multiplier 1.41 is not a whole number, which is what makes the FM partials
        // inharmonic. The modulation runs down over half the decay, 0.11 s by default, so the
        // brightness goes before the sound does.
        Fm(dst, at, decay + 0.02, Const(freq), 1.41, Line(2.2, 0.3, decay * 0.5), Perc(0.0005, decay), gain);
        // A second partial at a quarter of the gain. Its 0.08 s does not follow the decay
        // argument, so a longer clink only lengthens the FM body.
        Tone(dst, at, 0.08, Wave.Sine, Const(freq * 2.38), Perc(0.0005, 0.06), gain * 0.25);
    }

    /// <summary>A liquid pour: resonant noise whose pitch rises as the cup fills, with a gurgle.</summary>
    private static float[] Pour(double length, double from, double to, uint seed)
    {
        var x = Noise(length, seed);
        // The filter works in place. Its centre arrives at the top pitch after 90% of the length,
        // leaving the last tenth steady.
        BandPass(x, Sweep(from, to, length * 0.9), 5);
        // The gurgle takes the next seed, so it does not share the random sequence of the noise it
        // modulates.
        var gurgle = Flutter(length, 14, 0.45, 1, seed + 1);
        return Shape(x, Times(gurgle, Adsr(0.06, 0.2, 0.85, length * 0.25, length * 0.72)), 2.2);
    }

    /// <summary>A seamless sizzle loop: circular band of hiss with slow breathing, crackles and bubbles
    /// scattered over the loop (those near the end wrap round to the start).</summary>
    private static float[] Sizzle(double length, uint seed, double hissCentre, double hissQ, int crackles,
        int bubbles, double rumble)
    {
        var n = Len(length);
        var x = Noise(length, seed);
        // The circular filter treats the end of the buffer as leading into its start. A plain
        // filter would begin from rest and leave an audible seam at each repeat.
        BandPass(x, hissCentre, hissQ, circular: true);
        // breathing with a whole number of cycles per loop, so the loop's end meets its start
        for (var i = 0; i < n; i++)
        {
            var p = (double)i / n;
            // The gain moves within 0.64 to 0.96. The 1.3 phase offset is harmless to the loop,
            // because a whole number of cycles returns to the same phase from any starting point.
            x[i] *= (float)(0.8 + 0.09 * Math.Sin(Tau * 3 * p) + 0.07 * Math.Sin(Tau * 7 * p + 1.3));
        }
        if (rumble > 0)
        {
            // A separate seed keeps the rumble from being a filtered copy of the hiss. Running the
            // low-pass twice makes the cut above 260 steeper.
            var low = Noise(length, seed + 11);
            LowPass(low, 260, circular: true);
            LowPass(low, 260, circular: true);
            Mix(x, low, 0, rumble);
        }
        // An event can start right at the end of the loop, so the spare 0.1 s catches its tail
        // until Wrap folds it back. The longest event is a 0.05 s bubble; anything longer than 0.1
        // s would need more room here.
        var events = new float[n + Len(0.1)];
        // Crackles and bubbles draw from this one generator in turn, so changing the number of
        // crackles, or the order of the draws, also moves and retunes every bubble after them.
        var rng = new Rng(seed + 5);
        for (var c = 0; c < crackles; c++)
        {
            var at = rng.Unit() * length;
            // Each crackle has its own seed, so the bursts differ in grain as well as in time and
            // loudness.
            var burst = Noise(0.012, seed + 100 + (uint)c);
            HighPass(burst, 2500);
            Mix(events, Shape(burst, Perc(0.0003, rng.Range(0.002, 0.008))), at, rng.Range(0.3, 1.1));
        }
        for (var b = 0; b < bubbles; b++)
        {
            var at = rng.Unit() * length;
            var f = rng.Range(350, 900);
            // Each bubble's pitch rises to 1.6 times its start, for example from 500 to 800 Hz.
            Tone(events, at, 0.05, Wave.Sine, Sweep(f, f * 1.6, 0.03), Perc(0.002, 0.03), rng.Range(0.08, 0.22));
        }
        var wrapped = Wrap(events, n);
        for (var i = 0; i < n; i++) x[i] = x[i] * 1.6f + wrapped[i];
        // These run after the events are folded in, and are circular too, so tails that cross the
        // loop point are filtered without a break.
        HighPass(x, 70, circular: true);
        LowPass(x, 7500, circular: true);
        return x;
    }

    // ---------------------------------------------------------------- fries station

    public static float[] StrartFrute()
    {
        var x = Buffer(0.6);
        Tone(x, 0, 0.03, Wave.Sine, Const(1700), Perc(0.0005, 0.02), 0.3);
        Mix(x, NoiseBand(0.03, 1, Const(2800), 1, Perc(0.0005, 0.015)), 0, 0.4);
        // The rush of noise follows the click by 0.03 s and lasts 0.5 s, so it ends at 0.53 s,
        // inside the 0.6 s buffer.
        Mix(x, NoiseBand(0.5, 2, Sweep(300, 1500, 0.4), 1.2, Adsr(0.06, 0.2, 0.6, 0.2, 0.26)), 0.03, 0.9);
        Tone(x, 0.03, 0.4, Wave.Triangle, Sweep(170, 340, 0.3), Perc(0.03, 0.32), 0.3);
        return x;
    }

    /// <summary>
    /// Far more bubbles than the grill loop (70 against 12) and a strong rumble make this the
    /// wetter of the two sizzles.
    /// </summary>
    public static float[] FruteCocking() => Sizzle(2.0, 0xF21E5, 3200, 0.55, 45, 70, 0.9);

    /// <summary>
    /// Two bells step up five semitones, from 79 to 84, and a faint sine an octave above the second
    /// starts with it.
    /// </summary>
    public static float[] FruteReady()
    {
        var x = Buffer(1.0);
        Bell(x, 0, 79, 0.55, 0.6, 2);
        Bell(x, 0.11, 84, 0.6, 0.8, 2);
        Tone(x, 0.11, 0.5, Wave.Sine, Const(Hz(96)), Perc(0.002, 0.4), 0.08);
        Reverb(x, 0.18);
        return x;
    }

    public static float[] PaperFruteCop()
    {
        var x = Buffer(0.32);
        // The flutter goes right down to 0 and changes 140 times a second, which breaks the noise
        // into separate crackles. PaperFrute uses a slower one that stays above 0.1, so its rustle
        // does not drop out.
        var crinkle = Flutter(0.3, 140, 0, 1, 31);
        Mix(x, NoiseBand(0.3, 32, Const(2600), 0.8, Times(crinkle, Adsr(0.01, 0.08, 0.6, 0.12, 0.14))), 0, 0.8);
        Tone(x, 0.02, 0.12, Wave.Sine, Sweep(150, 90, 0.06), Perc(0.003, 0.08), 0.45);
        return x;
    }

    public static float[] PaperFrute()
    {
        var x = Buffer(0.42);
        var rustle = Flutter(0.4, 80, 0.1, 1, 41);
        Mix(x, NoiseBand(0.4, 42, Sweep(1500, 3400, 0.3), 0.9, Times(rustle, Adsr(0.02, 0.1, 0.7, 0.15, 0.2))), 0, 0.8);
        Mallet(x, 0.24, 67, 0.25, 0.08);
        return x;
    }

    // ---------------------------------------------------------------- cook and trays

    public static float[] Bird()
    {
        var x = Buffer(0.16);
        Tone(x, 0, 0.15, Wave.Sine, Sweep(520, 1040, 0.05), Perc(0.002, 0.1), 0.7);
        Tone(x, 0, 0.1, Wave.Triangle, Sweep(260, 520, 0.05), Perc(0.002, 0.07), 0.2);
        return x;
    }

    public static float[] Chef()
    {
        var x = Buffer(0.2);
        Mix(x, NoiseBand(0.08, 51, Const(1200), 3, Perc(0.0005, 0.05)), 0, 1.0);
        Tone(x, 0, 0.12, Wave.Sine, Sweep(260, 180, 0.05), Perc(0.001, 0.08), 0.5);
        Tone(x, 0, 0.03, Wave.Sine, Const(3100), Perc(0.0003, 0.015), 0.12);
        return x;
    }

    public static float[] Coffe()
    {
        var x = Buffer(0.75);
        // The pour lasts 0.72 s in a 0.75 s buffer; a longer pour needs a longer buffer.
        Mix(x, Pour(0.72, 700, 1600, 61));
        return x;
    }

    public static float[] Movechef()
    {
        var x = Buffer(0.26);
        Mix(x, NoiseBand(0.16, 71, Sweep(900, 2600, 0.12), 1.2, Perc(0.03, 0.12)), 0, 0.7);
        Tone(x, 0.1, 0.12, Wave.Sine, Sweep(330, 200, 0.05), Perc(0.002, 0.08), 0.55);
        return x;
    }

    // ---------------------------------------------------------------- grill

    public static float[] SpawnBeef()
    {
        var x = Buffer(0.75);
        var slap = Noise(0.1, 81);
        LowPass(slap, 1100);
        Mix(x, Shape(slap, Perc(0.001, 0.06)), 0, 1.2);
        Tone(x, 0, 0.15, Wave.Sine, Sweep(120, 70, 0.06), Perc(0.002, 0.1), 0.5);
        var hiss = Noise(0.7, 82);
        // High-pass then low-pass leaves the hiss between roughly 3000 and 6500, clear of the
        // slap, which is cut at 1100.
        HighPass(hiss, 3000);
        LowPass(hiss, 6500);
        Mix(x, Shape(hiss, Adsr(0.02, 0.2, 0.45, 0.35, 0.28)), 0.02, 0.45);
        var rng = new Rng(83);
        for (var i = 0; i < 14; i++)
        {
            var burst = Noise(0.01, 84 + (uint)i);
            HighPass(burst, 2500);
            // Spits start between 0.03 and 0.53 s and last 0.01 s, so they are over well before
            // the buffer ends.
            Mix(x, Shape(burst, Perc(0.0003, 0.005)), 0.03 + rng.Unit() * 0.5, rng.Range(0.15, 0.45));
        }
        return x;
    }

    /// <summary>
    /// A 1.8 s loop against 2.0 s for the fries: started together, the two line up again only after
    /// 18 s, ten rounds of this one and nine of the other.
    /// </summary>
    public static float[] Cocking() => Sizzle(1.8, 0xBEEF5, 4300, 0.7, 110, 12, 0.3);

    public static float[] MoveBeef()
    {
        var x = Buffer(0.32);
        Mix(x, NoiseBand(0.14, 91, Sweep(3000, 1800, 0.1), 2, Perc(0.006, 0.09)), 0, 0.6);
        Clink(x, 0.05, 1150, 0.22, 0.15);
        Tone(x, 0.05, 0.12, Wave.Sine, Sweep(220, 140, 0.05), Perc(0.002, 0.08), 0.35);
        return x;
    }

    // ---------------------------------------------------------------- sauce and bin

    public static float[] Mayonez()
    {
        var x = Buffer(0.5);
        Tone(x, 0, 0.42, Wave.Sine, Sweep(330, 230, 0.3), Adsr(0.02, 0.1, 0.7, 0.12, 0.26), 0.45,
            vibratoRate: 18, vibratoDepth: 1.0);
        var squish = Flutter(0.4, 35, 0.3, 1, 101);
        var goo = Noise(0.4, 102);
        LowPass(goo, 900);
        LowPass(goo, 900);
        // Two low-pass passes take away most of the noise's energy, hence a gain above 1 here.
        Mix(x, Shape(goo, Times(squish, Adsr(0.02, 0.1, 0.7, 0.1, 0.25))), 0, 1.6);
        Tone(x, 0.32, 0.12, Wave.Sine, Sweep(720, 420, 0.05), Perc(0.002, 0.08), 0.35);
        return x;
    }

    public static float[] Trash()
    {
        var x = Buffer(0.6);
        Mix(x, NoiseBand(0.32, 111, Sweep(2200, 500, 0.28), 1.2, Adsr(0.03, 0.1, 0.8, 0.1, 0.2)), 0, 0.6);
        // The low tone, the FM clang and the thud all start at 0.27 s, as the falling swoosh
        // fades, and are heard as one impact. Move them together.
        Tone(x, 0.27, 0.25, Wave.Sine, Sweep(115, 70, 0.1), Perc(0.002, 0.15), 0.7);
        Fm(x, 0.27, 0.26, Const(240), 2.3, Line(1.5, 0, 0.15), Perc(0.001, 0.2), 0.22);
        var thud = Noise(0.08, 112);
        LowPass(thud, 800);
        Mix(x, Shape(thud, Perc(0.001, 0.06)), 0.27, 0.6);
        return x;
    }

    // ---------------------------------------------------------------- interface and play

    public static float[] Click()
    {
        var x = Buffer(0.07);
        Tone(x, 0, 0.06, Wave.Sine, Sweep(1500, 1100, 0.03), Perc(0.0008, 0.035), 0.6);
        Tone(x, 0, 0.015, Wave.Triangle, Const(3000), Perc(0.0003, 0.01), 0.12);
        return x;
    }

    /// <summary>A soft, muffled "uh-uh": two low notes stepping down, for a tap that did nothing.</summary>
    public static float[] No()
    {
        var x = Buffer(0.32);
        Tone(x, 0, 0.11, Wave.Triangle, Const(Hz(60)), Adsr(0.008, 0.04, 0.6, 0.04, 0.07), 0.5, soften: 1400);
        // Starts 0.02 s after the first note has ended, so the two are heard apart, and slides
        // down a semitone.
        Tone(x, 0.13, 0.16, Wave.Triangle, Sweep(Hz(56), Hz(55), 0.1), Adsr(0.008, 0.05, 0.55, 0.07, 0.09), 0.5, soften: 1200);
        return x;
    }

    public static float[] CoinDrop()
    {
        var x = Buffer(0.6);
        Clink(x, 0, 2100, 0.5);
        Clink(x, 0.06, 2480, 0.34, 0.18);
        Clink(x, 0.13, 2290, 0.24, 0.25);
        Tone(x, 0, 0.06, Wave.Sine, Const(300), Perc(0.001, 0.04), 0.15);
        // Filtering comes after the clinks are mixed, so it softens all of them alike.
        LowPass(x, 7000);
        return x;
    }

    public static float[] CoinCollect()
    {
        var x = Buffer(0.5);
        Tone(x, 0, 0.09, Wave.Square, Const(Hz(83)), Adsr(0.002, 0.05, 0.6, 0.02, 0.06), 0.22, soften: 3500);
        // The second note, five semitones up, enters 0.02 s before the first one's time is over,
        // which joins them without a gap. The bell on the next line doubles it.
        Tone(x, 0.07, 0.4, Wave.Square, Const(Hz(88)), Adsr(0.002, 0.15, 0.3, 0.2, 0.15), 0.22, soften: 3500);
        Bell(x, 0.07, 88, 0.3, 0.35, 3);
        LowPass(x, 8000);
        return x;
    }

    public static float[] Star()
    {
        var x = Buffer(0.8);
        int[] notes = [84, 88, 91, 96];
        // The bells start 0.06 s apart with gains of 0.4, 0.35, 0.3 and 0.25. A note added to the
        // list gets quieter still, and a ninth would reach zero.
        for (var i = 0; i < notes.Length; i++) Bell(x, i * 0.06, notes[i], 0.4 - i * 0.05, 0.5, 3);
        // Enters with the fourth bell at 0.18 s. The tremolo swings the level between 0.2 and 1,
        // 22 times a second.
        Tone(x, 0.18, 0.5, Wave.Sine, Const(Hz(103)), Times(Perc(0.01, 0.45), t => 0.6 + 0.4 * Math.Sin(Tau * 22 * t)), 0.06);
        Reverb(x, 0.15);
        LowPass(x, 8000);
        return x;
    }

    public static float[] StarFly()
    {
        var x = Buffer(0.75);
        Mix(x, NoiseBand(0.5, 121, Sweep(500, 3500, 0.45), 1.5, Adsr(0.15, 0.2, 0.6, 0.15, 0.32)), 0, 0.5);
        Tone(x, 0, 0.45, Wave.Sine, Sweep(700, 1800, 0.4), Adsr(0.1, 0.2, 0.6, 0.1, 0.34), 0.2);
        // Rings at 0.42 s, as the rising whoosh dies away, to mark the landing.
        Bell(x, 0.42, 91, 0.35, 0.3, 3);
        LowPass(x, 8000);
        return x;
    }

    public static float[] Win()
    {
        var x = Buffer(2.0);
        int[] run = [72, 76, 79];
        for (var i = 0; i < run.Length; i++)
        {
            // Run notes start every 0.11 s, so the chord at 0.34 s falls almost exactly on the
            // next beat.
            Tone(x, i * 0.11, 0.14, Wave.Saw, Const(Hz(run[i])), Adsr(0.01, 0.06, 0.7, 0.05, 0.1), 0.22, soften: 2000);
            Mallet(x, i * 0.11, run[i] + 12, 0.2, 0.2);
        }
        int[] chord = [72, 76, 79, 84];
        foreach (var m in chord)
            Tone(x, 0.34, 1.4, Wave.Saw, Const(Hz(m)), Adsr(0.03, 0.3, 0.7, 0.5, 0.85), 0.13,
                vibratoRate: 5, vibratoDepth: 0.08, soften: 1800);
        Bell(x, 0.34, 96, 0.25, 1.2, 3);
        Bell(x, 0.46, 100, 0.18, 1.0, 3);
        Bell(x, 0.58, 103, 0.14, 0.9, 3);
        Kick(x, 0.34, 0.35);
        Mix(x, NoiseBand(1.2, 131, Const(6000), 0.5, Perc(0.02, 1.1)), 0.34, 0.12);
        Reverb(x, 0.22);
        return x;
    }

    public static float[] Lose()
    {
        var x = Buffer(1.8);
        (int Midi, double At, double Dur)[] line = [(67, 0, 0.22), (63, 0.24, 0.22), (60, 0.48, 0.22)];
        foreach (var (m, at, dur) in line) Flute(x, at, m, dur, 0.35);
        // The pitch sags by a quarter of a semitone every 0.6 s: the exponent is semitones over
        // 12, so after the note's 0.9 s it is 0.375 of a semitone flat.
        Tone(x, 0.74, 0.9, Wave.Triangle, t => Hz(59) * Math.Pow(2, -t * 0.25 / 12 / 0.6), Adsr(0.03, 0.3, 0.7, 0.35, 0.55),
            0.35, vibratoRate: 4.5, vibratoDepth: 0.25, soften: 2200);
        foreach (var m in new[] { 48, 55, 63 }) Pad(x, 0.7, m, 0.6, 0.12);
        Reverb(x, 0.25);
        return x;
    }

    public static float[] CupFill()
    {
        var x = Buffer(1.1);
        Mix(x, Pour(0.95, 600, 1900, 141));
        // The pour's envelope has closed by about 0.92 s (0.97 of 0.95), so this small clink at
        // 0.93 s is heard on its own.
        Fm(x, 0.93, 0.15, Const(1900), 2.9, Line(0.8, 0, 0.1), Perc(0.0005, 0.12), 0.12);
        return x;
    }

    public static float[] CupServe()
    {
        var x = Buffer(0.4);
        var slide = Noise(0.15, 151);
        LowPass(slide, 2000);
        Mix(x, Shape(slide, Perc(0.02, 0.1)), 0, 0.5);
        // The same carrier and ratio as the clink that ends CupFill, louder and longer, so both
        // sound like the same cup.
        Fm(x, 0.06, 0.3, Const(1900), 2.9, Line(1.0, 0, 0.12), Perc(0.0005, 0.25), 0.35);
        Tone(x, 0.06, 0.1, Wave.Sine, Const(210), Perc(0.001, 0.07), 0.3);
        return x;
    }

    public static float[] CustomerArrive()
    {
        var x = Buffer(1.4);
        Fm(x, 0, 1.2, Const(Hz(83)), 1.4, Line(1.2, 0.1, 0.6), Perc(0.001, 1.1), 0.35);
        Fm(x, 0.17, 1.2, Const(Hz(79)), 1.4, Line(1.2, 0.1, 0.6), Perc(0.001, 1.0), 0.32);
        Reverb(x, 0.2);
        return x;
    }

    public static float[] CustomerHappy()
    {
        var x = Buffer(0.55);
        Flute(x, 0, 76, 0.07, 0.4);
        Flute(x, 0.08, 79, 0.07, 0.4);
        Flute(x, 0.16, 84, 0.2, 0.45);
        Bell(x, 0.16, 96, 0.12, 0.3, 3);
        return x;
    }

    public static float[] CustomerLeaveAngry()
    {
        var x = Buffer(0.65);
        // The tremolo runs between 0.3 and 1, 14 times a second, and both voices share this
        // envelope so that they growl in step.
        var env = Times(Adsr(0.03, 0.1, 0.8, 0.15, 0.42), t => 0.65 + 0.35 * Math.Sin(Tau * 14 * t));
        Tone(x, 0, 0.6, Wave.Saw, Sweep(185, 125, 0.5), env, 0.45, soften: 650);
        // Stays about a fourth below the saw, since 185 to 139 and 125 to 94 are nearly the same
        // ratio.
        Tone(x, 0, 0.6, Wave.Triangle, Sweep(139, 94, 0.5), env, 0.3, soften: 650);
        return x;
    }

    public static float[] ClockTick()
    {
        var x = Buffer(0.09);
        Mix(x, NoiseBand(0.05, 161, Const(2200), 6, Perc(0.0005, 0.03)), 0, 1.4);
        Tone(x, 0, 0.05, Wave.Sine, Const(1700), Perc(0.0005, 0.04), 0.4);
        return x;
    }

    public static float[] TimeUp()
    {
        var x = Buffer(1.05);
        foreach (var (at, gate) in new[] { (0.0, 0.2), (0.3, 0.58) })
        {
            // The tone is 0.07 s longer than the gate, enough for the 0.06 s release to finish
            // instead of being cut off.
            var env = Adsr(0.02, 0.05, 0.9, 0.06, gate);
            Tone(x, at, gate + 0.07, Wave.Sine, Const(1600), env, 0.5, vibratoRate: 28, vibratoDepth: 0.6);
            // The start time also picks the seed, giving 171 for the first blast and 174 for the
            // second, so their breath noise differs.
            Mix(x, NoiseBand(gate + 0.07, (uint)(171 + at * 10), Const(1600), 3, env), at, 0.2);
        }
        return x;
    }

    public static float[] PanelOpen()
    {
        var x = Buffer(0.36);
        Mix(x, NoiseBand(0.25, 181, Sweep(400, 1800, 0.2), 1, Adsr(0.05, 0.1, 0.6, 0.1, 0.14)), 0, 0.5);
        Tone(x, 0.15, 0.15, Wave.Sine, Sweep(400, 700, 0.04), Perc(0.002, 0.1), 0.5);
        return x;
    }

    public static float[] Notice()
    {
        var x = Buffer(0.16);
        Tone(x, 0, 0.15, Wave.Sine, Sweep(420, 880, 0.04), Perc(0.003, 0.1), 0.7);
        Tone(x, 0, 0.1, Wave.Triangle, Sweep(420, 880, 0.04), Perc(0.003, 0.07), 0.15);
        return x;
    }

    public static float[] Purchase()
    {
        var x = Buffer(0.95);
        Clink(x, 0, 2000, 0.35, 0.15);
        Clink(x, 0.07, 2400, 0.3, 0.15);
        // A major chord rolled upwards, 0.03 s between notes; the shimmer on the next line lies an
        // octave above its lowest note.
        foreach (var (m, at) in new[] { (88, 0.13), (92, 0.16), (95, 0.19) }) Bell(x, at, m, 0.22, 0.65, 3);
        Tone(x, 0.13, 0.6, Wave.Sine, Const(Hz(100)), Times(Perc(0.01, 0.5), t => 0.6 + 0.4 * Math.Sin(Tau * 18 * t)), 0.05);
        Reverb(x, 0.15);
        LowPass(x, 8000);
        return x;
    }

    public static float[] Reward()
    {
        var x = Buffer(1.4);
        var rng = new Rng(191);
        // Eleven clinks at random times in the first 0.7 s. Each draws time, pitch and gain in
        // that order from one fixed seed, so the scatter is the same on every call.
        for (var i = 0; i < 11; i++) Clink(x, rng.Unit() * 0.7, rng.Range(1800, 2800), rng.Range(0.12, 0.28), 0.18);
        int[] arp = [84, 88, 91, 96, 100];
        for (var i = 0; i < arp.Length; i++) Bell(x, i * 0.09, arp[i], 0.3, 0.6, 3);
        Reverb(x, 0.2);
        LowPass(x, 8000);
        return x;
    }

    public static float[] AdWhoosh()
    {
        var x = Buffer(0.85);
        // Both halves move by equal ratios rather than equal steps, as pitch is heard: 300 up to
        // 2800 in 0.4 s, then down to 700 by 0.8 s. At 0.2 s it is about 917, at 0.6 s 1400. The
        // halves meet at 2800, and Math.Min holds 700 for the last 0.05 s.
        Curve centre = t => t < 0.4 ? 300 * Math.Pow(2800 / 300.0, t / 0.4) : 2800 * Math.Pow(700 / 2800.0, Math.Min(1, (t - 0.4) / 0.4));
        Mix(x, NoiseBand(0.85, 201, centre, 1.5, Adsr(0.25, 0.2, 0.6, 0.3, 0.45)), 0, 0.8);
        Tone(x, 0, 0.8, Wave.Sine, Sweep(80, 120, 0.5), Adsr(0.25, 0.2, 0.6, 0.3, 0.45), 0.25);
        return x;
    }
}
