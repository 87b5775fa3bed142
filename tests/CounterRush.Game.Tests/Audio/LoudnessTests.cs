using CounterRush.Content.Audio;
using Xunit.Abstractions;

namespace CounterRush.Game.Tests.Audio;

/// <summary>
/// The whole sound set, rendered from its samples: nothing clips, and no effect stands far out
/// from the others in loudness (the ear accepts a spread of about 12 dB between a soft tick and a
/// win fanfare; more and one of them startles or vanishes).
/// </summary>
public sealed class LoudnessTests(ITestOutputHelper output)
{
    /// <summary>How loud a clip sounds at its loudest: the highest RMS over a 100 ms window, in dB below full scale.</summary>
    internal static double LoudestWindowDb(float[] samples, int rate)
    {
        var window = Math.Max(1, rate / 10);
        double sum = 0, best = 0;
        for (var i = 0; i < samples.Length; i++)
        {
            sum += (double)samples[i] * samples[i];
            if (i >= window) sum -= (double)samples[i - window] * samples[i - window];
            var n = Math.Min(i + 1, window);
            best = Math.Max(best, sum / n);
        }
        return 10 * Math.Log10(Math.Max(best, 1e-12));
    }

    /// <summary>Samples at or beyond full scale, or runs of three equal samples near it (a flattened peak).</summary>
    internal static int ClippedSamples(float[] samples)
    {
        var clipped = 0;
        for (var i = 0; i < samples.Length; i++)
        {
            var v = Math.Abs(samples[i]);
            if (v >= 0.999f) clipped++;
            else if (v > 0.95f && i >= 2 && samples[i] == samples[i - 1] && samples[i] == samples[i - 2]) clipped++;
        }
        return clipped;
    }

    public static TheoryData<string> Everything()
    {
        var all = new TheoryData<string>();
        foreach (var name in SoundBank.Names) all.Add(name);
        foreach (var tune in SoundBank.MusicNames) all.Add("music:" + tune);
        return all;
    }

    private static Engine.AudioClip Clip(string name) =>
        name.StartsWith("music:", StringComparison.Ordinal) ? SoundBank.Music(name["music:".Length..]) : SoundBank.Get(name);

    [Theory]
    [MemberData(nameof(Everything))]
    public void NoSoundClips(string name)
    {
        var clip = Clip(name);
        Assert.Equal(0, ClippedSamples(clip.Samples));
    }

    [Fact]
    public void NoEffectIsTwelveDecibelsLouderOrQuieterThanTheMiddleOfTheSet()
    {
        var loudness = SoundBank.Names.ToDictionary(n => n, n => LoudestWindowDb(SoundBank.Get(n).Samples, SoundBank.Get(n).SampleRate));
        foreach (var (name, db) in loudness.OrderBy(p => p.Value)) output.WriteLine($"{db,7:0.0} dBFS  {name}");
        var ordered = loudness.Values.Order().ToList();
        var median = ordered[ordered.Count / 2];
        Assert.All(loudness, p => Assert.True(Math.Abs(p.Value - median) < 12,
            $"{p.Key} is {p.Value - median:+0.0;-0.0} dB from the middle of the set ({median:0.0} dBFS)"));
    }

    [Fact]
    public void EveryTakeOnTheLevelTuneIsAboutAsLoudAsTheTuneItself()
    {
        static double Db(float[] s) => 10 * Math.Log10(s.Average(v => (double)v * v));
        var level = Db(SoundBank.Music("level").Samples);
        foreach (var tune in SoundBank.MusicNames.Where(n => n.StartsWith("level_", StringComparison.Ordinal)))
        {
            var db = Db(SoundBank.Music(tune).Samples);
            output.WriteLine($"{db,7:0.0} dBFS  {tune} (level {level:0.0})");
            Assert.True(Math.Abs(db - level) < 3, $"{tune} is {db - level:+0.0;-0.0} dB from the level tune");
        }
    }

    [Fact]
    public void TheMeasureTellsALoudClipFromASoftOne()
    {
        var rate = 44100;
        float[] Tone(float amplitude) => [.. Enumerable.Range(0, rate / 2).Select(i => amplitude * MathF.Sin(i * 0.05f))];
        // A quarter of the amplitude is 12 dB down; a clipped square is caught, a clean sine is not.
        Assert.Equal(-12.04, LoudestWindowDb(Tone(0.25f), rate) - LoudestWindowDb(Tone(1f), rate), 1);
        Assert.Equal(0, ClippedSamples(Tone(0.9f)));
        Assert.True(ClippedSamples([.. Tone(0.9f).Select(v => Math.Clamp(v * 2, -1f, 1f))]) > 100);
    }
}
