/*
 * Turns scores held as strings and chord tables into arrays of audio samples. Home, Level and
 * LevelTake follow the same path: Parse turns melody text into timed notes, a list of track
 * lambdas plays notes, chords and drums through Instruments, and Render mixes the tracks into the
 * finished loop. Score positions are in beats and become seconds only when multiplied by the local
 * beat (60 / bpm), so a tempo can change without touching a score. LevelTake reuses LevelChords
 * under a Take's own key, tempo and melody, then limits the loudness. Tracks run in parallel: they
 * only read the shared tables, and each writes to its own buffer.
 */
using System.Globalization;
using static CounterRush.Content.Audio.Instruments;
using static CounterRush.Content.Audio.Synth;

namespace CounterRush.Content.Audio;

/// <summary>
/// The game's tunes, written for it: a cosy home tune and a bouncy kitchen tune for the level, with
/// a take on the kitchen tune for each time of day and season of the street.
/// Each is a score (melody, chords, bass, drums) rendered into one seamless loop: notes ringing past
/// the end fold back onto the start, and the room reverb runs round the loop.
/// </summary>
internal static class Songs
{
    /// <summary>
    /// A sounding note, with Beat counted from the start of the loop, not of the bar. Rests are
    /// never stored; they show only as gaps between notes.
    /// </summary>
    private readonly record struct Note(double Beat, double Beats, int Midi);

    /// <summary>One chord of a progression: where it starts and how long it lasts (beats), its bass root
    /// and the notes of its voicing.</summary>
    private readonly record struct Chord(double Beat, double Beats, int Root, int[] Voicing);

    /// <summary>
    /// Parse, Bars and the loop lengths follow this value, but the drum patterns, LevelChords and
    /// the melody strings are written out for four beats, so it cannot change alone.
    /// </summary>
    private const int BeatsPerBar = 4;

    // ---------------------------------------------------------------- home: relaxed, 96 bpm, 8 bars

    private const double HomeBpm = 96;

    /// <summary>
    /// Eight bars to match the eight entries of HomeChords; Parse throws if the counts differ or a
    /// bar does not add up to four beats.
    /// </summary>
    private const string HomeMelody =
        "r:0.5 A4:0.5 C5:0.5 F5:1 E5:0.5 C5:1 | " +
        "D5:1.5 E5:0.5 F5:0.5 E5:0.5 D5:1 | " +
        "A4:1 Bb4:0.5 D5:1 F5:1 r:0.5 | " +
        "E5:0.5 G5:0.5 A5:1.5 G5:0.5 E5:1 | " +
        "r:0.5 E5:0.5 G5:0.5 A5:0.5 G5:1 E5:1 | " +
        "F5:1 E5:0.5 D5:0.5 C5:1 A4:1 | " +
        "Bb4:1 D5:1 F5:0.5 E5:0.5 D5:1 | " +
        "C5:1.5 D5:0.5 G4:2";

    /// <summary>
    /// Numbers are MIDI notes with C4 = 60, so root 41 is F2. Bars gives each entry one whole bar,
    /// in the order listed, and the number of entries sets the length of the tune.
    /// </summary>
    private static readonly Chord[] HomeChords = Bars(
        (41, [57, 60, 64]),          // Fmaj7
        (38, [53, 57, 60, 64]),      // Dm9
        (34, [57, 62, 65, 70]),      // Bbmaj7
        (36, [57, 60, 64, 67]),      // C6
        (45, [55, 60, 64]),          // Am7
        (38, [57, 60, 65]),          // Dm7
        (43, [58, 62, 65]),          // Gm7
        (36, [58, 62, 65, 67]));     // C9sus

    /// <summary>
    /// At 96 bpm a beat lasts 0.625 s, so eight bars of four beats make a 20-second loop.
    /// </summary>
    public static float[] Home()
    {
        var beat = 60 / HomeBpm;
        // Counting chords as bars works because Bars makes each chord exactly one bar long;
        // LevelChords has 14 chords in 12 bars, so Level states its count instead.
        var bars = HomeChords.Length;
        var loop = Len(bars * BeatsPerBar * beat);
        // Render calls these concurrently, each with a buffer of its own, so a track must add only
        // to its x and must not depend on another track having run.
        var tracks = new Action<float[]>[]
        {
            x => { foreach (var n in Parse(HomeMelody, bars)) Flute(x, n.Beat * beat, n.Midi, n.Beats * beat * 0.95, 0.34); },
            x =>
            {
                // Each chord is struck on beats 0, 1.5 and 2.5 of its bar; the last strike is held
                // for 1.35 beats, to beat 3.85, just short of the next chord.
                foreach (var c in HomeChords)
                    foreach (var m in c.Voicing)
                    {
                        EPiano(x, c.Beat * beat, m, 1.35 * beat, 0.16);
                        EPiano(x, (c.Beat + 1.5) * beat, m, 0.45 * beat, 0.09);
                        EPiano(x, (c.Beat + 2.5) * beat, m, 1.35 * beat, 0.13);
                    }
            },
            x =>
            {
                // Raised an octave to sit above the piano's voicing: 57 in the first chord sounds
                // here as 69.
                foreach (var c in HomeChords)
                    foreach (var m in c.Voicing) Pad(x, c.Beat * beat, m + 12, c.Beats * beat, 0.035);
            },
            x =>
            {
                // Root, fifth, octave, fifth on beats 0, 1.5, 2 and 3: over the first chord that
                // is 41, 48, 53, 48.
                foreach (var c in HomeChords)
                {
                    Bass(x, c.Beat * beat, c.Root, 1.4 * beat, 0.5);
                    Bass(x, (c.Beat + 1.5) * beat, c.Root + 7, 0.45 * beat, 0.38);
                    Bass(x, (c.Beat + 2) * beat, c.Root + 12, 0.9 * beat, 0.4);
                    Bass(x, (c.Beat + 3) * beat, c.Root + 7, 0.9 * beat, 0.38);
                }
            },
            x =>
            {
                for (var bar = 0; bar < bars; bar++)
                {
                    var b0 = bar * BeatsPerBar;
                    Kick(x, b0 * beat, 0.36, 120, 45);
                    Kick(x, (b0 + 2.5) * beat, 0.26, 120, 45);
                    // Two seeds per bar, 1000 and 1001 in the first bar up to 1014 and 1015 in the
                    // eighth, so no two brush hits share one.
                    Brush(x, (b0 + 1) * beat, 0.13, (uint)(1000 + bar * 2));
                    Brush(x, (b0 + 3) * beat, 0.13, (uint)(1001 + bar * 2));
                    for (var e = 0; e < 8; e++)
                    {
                        // Off-beat eighths come 0.06 of a beat late, about 37 ms at this tempo:
                        // the hat at 0.5 moves to 0.56 while those on the beat stay put.
                        var swing = e % 2 == 1 ? 0.06 : 0;
                        Hat(x, (b0 + e * 0.5 + swing) * beat, e % 2 == 0 ? 0.12 : 0.08, (uint)(2000 + bar * 8 + e));
                    }
                }
            },
        };
        return Render(loop, tracks, reverb: 0.28, peak: 0.5);
    }

    // ---------------------------------------------------------------- level: kitchen rush, 126 bpm, 12 bars

    private const double LevelBpm = 126;

    /// <summary>
    /// Twelve bars, as Level's own count demands. The last four, from beat 32 on, are the ones
    /// Level doubles with a bell, so moving that section means changing the test there too.
    /// </summary>
    private const string LevelMelody =
        "E5:0.5 G5:0.5 r:0.5 G5:0.5 A5:0.5 G5:0.5 E5:0.5 C5:0.5 | " +
        "D5:0.5 E5:0.5 r:0.5 C5:0.5 A4:1 r:1 | " +
        "F5:0.5 A5:0.5 r:0.5 A5:0.5 C6:0.5 A5:0.5 F5:0.5 A5:0.5 | " +
        "G5:1 F5:0.5 E5:0.5 D5:1 r:1 | " +
        "E5:0.5 G5:0.5 r:0.5 G5:0.5 C6:0.5 B5:0.5 G5:0.5 E5:0.5 | " +
        "A5:0.5 G5:0.5 E5:0.5 C5:0.5 E5:1 r:1 | " +
        "F5:0.5 E5:0.5 D5:0.5 C5:0.5 D5:0.5 F5:0.5 A5:1 | " +
        "G5:1.5 F5:0.5 D5:0.5 B4:0.5 r:1 | " +
        "C6:0.75 A5:0.25 r:0.5 F5:0.5 A5:0.5 C6:0.5 D6:1 | " +
        "B5:0.75 G5:0.25 r:0.5 D5:0.5 G5:0.5 B5:0.5 D6:1 | " +
        "E6:0.5 D6:0.5 B5:0.5 G5:0.5 C6:0.5 B5:0.5 A5:0.5 E5:0.5 | " +
        "F5:0.5 A5:0.5 D6:0.5 C6:0.5 B5:0.5 G5:0.5 F5:0.5 D5:0.5";

    /// <summary>
    /// Entries follow each other without gaps over 48 beats, and no chord crosses a bar line. The
    /// bass pattern in Level and the cut to eight bars in LevelTake rely on that. From beat 40 the
    /// chords last only two beats, so code that walks this table must use Beats rather than assume
    /// a full bar.
    /// </summary>
    private static readonly Chord[] LevelChords =
    [
        new(0, 4, 36, [64, 67, 72]),        // C
        new(4, 4, 33, [64, 69, 72]),        // Am
        new(8, 4, 41, [65, 69, 72]),        // F
        new(12, 4, 43, [62, 67, 71]),       // G
        new(16, 4, 36, [64, 67, 72]),       // C
        new(20, 4, 33, [64, 69, 72]),       // Am
        new(24, 4, 38, [62, 65, 69, 72]),   // Dm7
        new(28, 4, 43, [62, 65, 67, 71]),   // G7
        new(32, 4, 41, [65, 69, 72]),       // F
        new(36, 4, 43, [62, 67, 71]),       // G
        new(40, 2, 40, [62, 64, 67, 71]),   // Em7
        new(42, 2, 45, [64, 67, 69, 72]),   // Am7
        new(44, 2, 38, [62, 65, 69, 72]),   // Dm7
        new(46, 2, 43, [62, 65, 67, 71]),   // G7
    ];

    /// <summary>
    /// At 126 bpm the 48 beats last about 22.9 seconds.
    /// </summary>
    public static float[] Level()
    {
        var beat = 60 / LevelBpm;
        const int bars = 12;
        var loop = Len(bars * BeatsPerBar * beat);
        // Parsed before the tracks start, so a miscounted score throws InvalidDataException
        // directly to the caller, not wrapped in the AggregateException that Parallel.For raises
        // for a failing track.
        var melody = Parse(LevelMelody, bars);
        var tracks = new Action<float[]>[]
        {
            x =>
            {
                foreach (var n in melody)
                {
                    // Sounding for 85% of the written length leaves a small gap, so repeated notes
                    // are heard as separate.
                    Lead(x, n.Beat * beat, n.Midi, n.Beats * beat * 0.85, 0.28);
                    // Beat 32 is the start of the ninth bar (32 / 4 = 8 bars before it); from
                    // there a quiet bell doubles the tune an octave up.
                    if (n.Beat >= 32) Bell(x, n.Beat * beat, n.Midi + 12, 0.07, 0.35, 3);
                }
            },
            x =>
            {
                // Stabs fall halfway between beats, at 0.5, 1.5 and so on: four for a four-beat
                // chord, two for a two-beat one.
                foreach (var c in LevelChords)
                    for (var off = 0.5; off < c.Beats; off += 1)
                        foreach (var m in c.Voicing)
                            Pluck(x, (c.Beat + off) * beat, m, 0.22 * beat, 0.085);
            },
            x =>
            {
                foreach (var c in LevelChords)
                    for (var e = 0; e < c.Beats * 2; e++)
                    {
                        // Still in beats from the start of the loop, so the remainder below gives
                        // the place in the bar even for a chord that begins mid-bar.
                        var at = c.Beat + e * 0.5;
                        var lastOfBar = Math.Abs(at % BeatsPerBar - 3.5) < 1e-9;
                        // Root and octave alternate, except that the bar's last eighth takes the
                        // fifth to lead into the next bar. Over the opening C: 36, 48, 36, 48, 36,
                        // 48, 36, 43. In a bar with two chords only the second gets the fifth: 40,
                        // 52, 40, 52, then 45, 57, 45, 52.
                        var midi = lastOfBar ? c.Root + 7 : e % 2 == 0 ? c.Root : c.Root + 12;
                        SlapBass(x, at * beat, midi, 0.4 * beat, e % 2 == 0 ? 0.8 : 0.6);
                    }
            },
            x =>
            {
                for (var bar = 0; bar < bars; bar++)
                {
                    var b0 = bar * BeatsPerBar;
                    Kick(x, b0 * beat, 0.4);
                    Kick(x, (b0 + 2) * beat, 0.4);
                    // Every second bar gets an extra kick on its last eighth, together with the
                    // open hat below, which marks the music in two-bar phrases.
                    if (bar % 2 == 1) Kick(x, (b0 + 3.5) * beat, 0.26);
                    Snare(x, (b0 + 1) * beat, 0.3, (uint)(3000 + bar * 2));
                    Snare(x, (b0 + 3) * beat, 0.3, (uint)(3001 + bar * 2));
                    for (var e = 0; e < 8; e++)
                    {
                        var open = e == 7 && bar % 2 == 1;
                        Hat(x, (b0 + e * 0.5) * beat, e % 2 == 1 ? 0.16 : 0.1, (uint)(4000 + bar * 8 + e), open);
                    }
                    for (var s = 0; s < 16; s++)
                        Shaker(x, (b0 + s * 0.25) * beat, s % 2 == 1 ? 0.03 : 0.015, (uint)(5000 + bar * 16 + s));
                    // A snare fill in the last bar leads back to the loop's start: hits at 3.25,
                    // 3.5 and 3.75 grow in gain through 0.14, 0.19 and 0.24, with seeds 6013, 6014
                    // and 6015.
                    if (bar == bars - 1)
                        foreach (var f in new[] { 3.25, 3.5, 3.75 })
                            Snare(x, (b0 + f) * beat, 0.14 + (f - 3.25) * 0.2, (uint)(6000 + f * 4), decay: 0.1);
                }
            },
        };
        return Render(loop, tracks, reverb: 0.18, peak: 0.5);
    }

    // ---------------------------------------------------------------- the level tune at other times of day

    /// <summary>How the band accompanies a take: chord stabs, electric piano, soft pads, or mallets rolling the chord.</summary>
    private enum Comp { Stabs, Keys, Pads, Mallets }

    /// <summary>The drums of a take: the full kitchen beat, a light one, or brushes.</summary>
    private enum Groove { Full, Light, Brushes }

    /// <summary>
    /// One take on the level tune: the same chords (all twelve bars, or the first eight at slower
    /// tempos), moved to another key, at another tempo, with a melody line of its own played on
    /// its own instrument over its own accompaniment.
    /// </summary>
    private sealed record Take(string Name, int Bars, double Bpm, int Transpose, string Melody,
        Action<float[], double, int, double> Lead, Comp Comp, bool SlapBass, Groove Groove, double Reverb);

    /// <summary>
    /// Melodies are written in the key of LevelChords; LevelTake adds Transpose (semitones) before
    /// calling the Lead lambda, which receives an already shifted note, a start and a length in
    /// seconds. In "winter" G5 is 79, arrives as 84 and rings an octave lower as 72. Mallet and
    /// Bell take a decay instead of a length, so lambdas built only on them ignore d. Bars must
    /// equal the number of bars in the melody, or Parse throws.
    /// </summary>
    private static readonly Take[] Takes =
    [
        new("noon", 12, 132, 2,
            "C5:0.5 E5:0.5 G5:0.5 C6:0.5 G5:0.5 E5:0.5 G5:1 | A5:0.5 E5:0.5 C5:0.5 E5:0.5 A5:1 G5:1 | " +
            "F5:0.5 A5:0.5 C6:0.5 A5:0.5 F5:0.5 A5:0.5 C6:1 | B5:0.5 A5:0.5 G5:0.5 D5:0.5 G5:2 | " +
            "E5:0.5 G5:0.5 C6:1 B5:0.5 C6:0.5 E6:1 | C6:0.5 B5:0.5 A5:1 E5:1 r:1 | " +
            "D5:0.5 F5:0.5 A5:0.5 C6:0.5 A5:1 F5:1 | G5:0.5 B5:0.5 D6:0.5 B5:0.5 G5:0.5 F5:0.5 D5:1 | " +
            "A5:1 C6:0.5 A5:0.5 F5:1 A5:1 | B5:1 D6:0.5 B5:0.5 G5:1 B5:1 | " +
            "G5:0.5 E5:0.5 B5:0.5 G5:0.5 A5:0.5 E5:0.5 C6:0.5 A5:0.5 | F5:0.5 D5:0.5 A5:0.5 F5:0.5 G5:0.5 B5:0.5 D6:1",
            (x, at, m, d) => { Mallet(x, at, m, 0.34); Bell(x, at, m + 12, 0.05, 0.3, 3); }, Comp.Stabs, true, Groove.Full, 0.16),
        new("evening", 8, 112, -3,
            "E5:1.5 D5:0.5 C5:1 G4:1 | A4:1 C5:1 E5:1 D5:1 | C5:1.5 A4:0.5 F5:2 | D5:1 B4:1 G4:2 | " +
            "G5:1.5 E5:0.5 C5:1 E5:1 | A5:1.5 G5:0.5 E5:2 | F5:1 E5:1 D5:1 C5:1 | B4:1 D5:1 G4:2",
            (x, at, m, d) => Flute(x, at, m, d, 0.32), Comp.Keys, false, Groove.Light, 0.26),
        new("night", 8, 100, -5,
            "r:0.5 G4:0.5 C5:0.5 E5:0.5 G5:2 | r:0.5 E5:0.5 A5:1 G5:0.5 E5:1.5 | " +
            "r:0.5 F5:0.5 A5:0.5 C6:0.5 B5:1 A5:1 | G5:1.5 D5:0.5 B4:2 | " +
            "r:0.5 E5:0.5 G5:0.5 C6:0.5 B5:1 G5:1 | A5:1.5 E5:0.5 C5:2 | " +
            "r:0.5 D5:0.5 F5:0.5 A5:0.5 C6:1 A5:1 | B5:1 G5:1 F5:1 D5:1",
            (x, at, m, d) => { EPiano(x, at, m, d, 0.3); Bell(x, at, m + 12, 0.03, 0.6, 3.5); }, Comp.Pads, false, Groove.Brushes, 0.34),
        new("autumn", 12, 122, -2,
            "G4:1 C5:1 E5:1.5 D5:0.5 | C5:1 A4:1 E5:2 | F5:1.5 E5:0.5 C5:1 A4:1 | B4:1 D5:1 G5:2 | " +
            "E5:1 G5:1 C6:1.5 B5:0.5 | A5:1 G5:0.5 E5:0.5 C5:2 | D5:1 F5:1 A5:1 C6:1 | B5:1.5 A5:0.5 G5:1 F5:1 | " +
            "E5:1 F5:1 A5:1.5 G5:0.5 | D5:1 G5:1 B5:1.5 A5:0.5 | G5:1 E5:1 A5:1 C6:1 | A5:1 F5:1 D5:1 B4:1",
            (x, at, m, d) => Flute(x, at, m, d, 0.3), Comp.Mallets, false, Groove.Brushes, 0.24),
        new("winter", 8, 104, 5,
            "G5:1 E5:1 G5:1 C6:1 | C6:1 B5:0.5 A5:0.5 E5:2 | A5:1 F5:1 A5:1 C6:1 | D6:1 C6:0.5 B5:0.5 G5:2 | " +
            "E6:1 D6:0.5 C6:0.5 G5:1 E5:1 | A5:1 C6:1 E6:2 | F6:1 E6:0.5 D6:0.5 C6:1 A5:1 | B5:1 D6:1 G5:2",
            (x, at, m, d) => Bell(x, at, m - 12, 0.2, 1.3, 3.5), Comp.Pads, false, Groove.Light, 0.32),
        new("spring", 12, 138, 4,
            "E5:0.5 r:0.5 G5:0.5 E5:0.5 C6:0.75 B5:0.25 G5:1 | A5:0.5 r:0.5 C6:0.5 A5:0.5 E5:1 r:1 | " +
            "F5:0.5 r:0.5 A5:0.5 F5:0.5 C6:0.75 A5:0.25 F5:1 | G5:0.5 B5:0.5 D6:0.5 B5:0.5 G5:1 r:1 | " +
            "C6:0.5 r:0.5 G5:0.5 E5:0.5 G5:0.5 C6:0.5 E6:1 | D6:0.5 C6:0.5 A5:0.5 E5:0.5 A5:1 r:1 | " +
            "F5:0.5 A5:0.5 D6:0.5 A5:0.5 C6:1 A5:1 | B5:0.5 G5:0.5 F5:0.5 D5:0.5 G5:1 r:1 | " +
            "A5:0.75 C6:0.25 r:0.5 A5:0.5 F5:0.5 A5:0.5 C6:1 | B5:0.75 D6:0.25 r:0.5 B5:0.5 G5:0.5 B5:0.5 D6:1 | " +
            "E6:0.5 B5:0.5 G5:0.5 B5:0.5 C6:0.5 A5:0.5 E5:0.5 A5:0.5 | D6:0.5 A5:0.5 F5:0.5 A5:0.5 B5:0.5 G5:0.5 D5:1",
            (x, at, m, d) => Lead(x, at, m - 12, d * 0.8, 0.26), Comp.Stabs, true, Groove.Full, 0.18),
    ];

    /// <summary>The names of the takes on the level tune ("noon", "evening", ...).</summary>
    public static IEnumerable<string> TakeNames => Takes.Select(t => t.Name);

    /// <summary>The level tune as played at that time of day or season.</summary>
    public static float[] LevelTake(string name)
    {
        // The match is exact and case-sensitive. Single throws InvalidOperationException for an
        // unknown name and also when two takes share one, so names must stay unique.
        var take = Takes.Single(t => t.Name == name);
        var beat = 60 / take.Bpm;
        var loop = Len(take.Bars * BeatsPerBar * beat);
        var k = take.Transpose;
        // An eight-bar take keeps chords starting before beat 32, which are the first eight, each
        // a full bar; a twelve-bar take keeps all 14. No chord straddles beat 32, so the cut
        // leaves none hanging over the end.
        var chords = LevelChords.Where(c => c.Beat < take.Bars * BeatsPerBar).ToArray();
        var melody = Parse(take.Melody, take.Bars);
        var tracks = new Action<float[]>[]
        {
            x => { foreach (var n in melody) take.Lead(x, n.Beat * beat, n.Midi + k, n.Beats * beat * 0.9); },
            x =>
            {
                foreach (var c in chords)
                    switch (take.Comp)
                    {
                        case Comp.Stabs:
                            // The same off-beat stabs as in Level, moved by the take's
                            // transposition.
                            for (var off = 0.5; off < c.Beats; off += 1)
                                foreach (var m in c.Voicing) Pluck(x, (c.Beat + off) * beat, m + k, 0.22 * beat, 0.08);
                            break;
                        case Comp.Keys:
                            foreach (var m in c.Voicing)
                            {
                                EPiano(x, c.Beat * beat, m + k, 1.4 * beat, 0.15);
                                // Skipped for two-beat chords, because 2.5 beats in would already
                                // lie under the next chord: one starting at beat 40 would sound
                                // again at 42.5.
                                if (c.Beats > 2) EPiano(x, (c.Beat + 2.5) * beat, m + k, 1.2 * beat, 0.11);
                            }
                            break;
                        case Comp.Pads:
                            foreach (var m in c.Voicing)
                            {
                                Pad(x, c.Beat * beat, m + k, c.Beats * beat, 0.05);
                                // The pad swells slowly, so a short piano note an octave below
                                // gives the chord change a clear start.
                                EPiano(x, c.Beat * beat, m + k - 12, 0.9 * beat, 0.08);
                            }
                            break;
                        case Comp.Mallets:
                            // Plays one chord note per eighth, cycling through the voicing. With
                            // three notes the order over a bar is 0, 1, 2, 0, 1, 2, 0, 1, so the
                            // louder even eighths land on different notes each time round.
                            for (var e = 0; e < c.Beats * 2; e++)
                                Mallet(x, (c.Beat + e * 0.5) * beat, c.Voicing[e % c.Voicing.Length] + k, e % 2 == 0 ? 0.16 : 0.11, 0.35);
                            break;
                    }
            },
            x =>
            {
                foreach (var c in chords)
                    for (var e = 0; e < c.Beats; e++)
                    {
                        // Already in seconds, unlike the variable of the same name in Level, so
                        // further offsets must be multiplied by beat first.
                        var at = (c.Beat + e) * beat;
                        // Root on even beats and fifth on odd ones, counted from the chord's
                        // start. With slap bass the octave follows half a beat later: in "noon"
                        // the opening C (36, moved up 2) gives 38, 50, 45, 57, twice.
                        var midi = c.Root + k + (e % 2 == 1 ? 7 : 0);
                        if (take.SlapBass)
                        {
                            SlapBass(x, at, midi, 0.4 * beat, 0.8);
                            SlapBass(x, at + 0.5 * beat, midi + 12, 0.3 * beat, 0.55);
                        }
                        else Bass(x, at, midi, 0.85 * beat, 0.5);
                    }
            },
            x =>
            {
                for (var bar = 0; bar < take.Bars; bar++)
                {
                    var b0 = bar * BeatsPerBar;
                    // Each bar has a block of 40 seeds. The full groove uses the most, up to seed
                    // + 25 (snares 0 and 1, hats 2 to 9, shakers 10 to 25), so neighbouring bars
                    // do not overlap. Twelve bars span 480, so the step of 1000 keeps the grooves
                    // apart as well. A voice added here needs an unused offset below 40.
                    var seed = (uint)(7000 + bar * 40 + (int)take.Groove * 1000);
                    switch (take.Groove)
                    {
                        case Groove.Full:
                            Kick(x, b0 * beat, 0.4);
                            Kick(x, (b0 + 2) * beat, 0.4);
                            Snare(x, (b0 + 1) * beat, 0.28, seed);
                            Snare(x, (b0 + 3) * beat, 0.28, seed + 1);
                            for (var e = 0; e < 8; e++) Hat(x, (b0 + e * 0.5) * beat, e % 2 == 1 ? 0.15 : 0.09, seed + 2 + (uint)e);
                            for (var s16 = 0; s16 < 16; s16++) Shaker(x, (b0 + s16 * 0.25) * beat, s16 % 2 == 1 ? 0.03 : 0.015, seed + 10 + (uint)s16);
                            break;
                        case Groove.Light:
                            // Kicks at 0 and 2.5 with one soft snare on beat 2 and hats only
                            // between the beats, which leaves more room than the full groove's two
                            // snares per bar.
                            Kick(x, b0 * beat, 0.34, 120, 45);
                            Kick(x, (b0 + 2.5) * beat, 0.24, 120, 45);
                            Snare(x, (b0 + 2) * beat, 0.16, seed, decay: 0.12);
                            for (var e = 0; e < 4; e++) Hat(x, (b0 + e + 0.5) * beat, 0.1, seed + 2 + (uint)e);
                            break;
                        case Groove.Brushes:
                            Kick(x, b0 * beat, 0.3, 110, 42);
                            Brush(x, (b0 + 1) * beat, 0.12, seed);
                            Brush(x, (b0 + 3) * beat, 0.12, seed + 1);
                            // Off-beat hats lag by 0.08 of a beat, a little more swing than the
                            // home tune; at 100 bpm that is 48 ms.
                            for (var e = 0; e < 8; e++)
                                Hat(x, (b0 + e * 0.5 + (e % 2 == 1 ? 0.08 : 0)) * beat, e % 2 == 0 ? 0.08 : 0.05, seed + 2 + (uint)e);
                            break;
                    }
                }
            },
        };
        var x = Render(loop, tracks, take.Reverb, peak: 0.5);
        // A take with long notes and soft drums sounds louder at the same peak: bring it down to
        // about the kitchen tune's loudness, so the music does not jump from one level to the next.
        var rms = Math.Sqrt(x.Average(v => (double)v * v));
        // Only ever turns a take down; quieter ones keep their level. An RMS of 0.12 gives a
        // factor of about 0.79, which also lowers the peak from 0.5 to about 0.4.
        if (rms > TakeLoudness)
            for (var i = 0; i < x.Length; i++) x[i] = (float)(x[i] * TakeLoudness / rms);
        return x;
    }

    /// <summary>The loudness (RMS) no take on the level tune goes above: about the kitchen tune's own.</summary>
    private const double TakeLoudness = 0.095;

    // ---------------------------------------------------------------- rendering

    /// <summary>Renders the tracks in parallel into buffers with two seconds of tail, sums them, folds the
    /// tail onto the start, runs the reverb round the loop, and levels the result.</summary>
    private static float[] Render(int loop, Action<float[]>[] tracks, double reverb, double peak)
    {
        // The tail must hold whatever rings past the loop's end. Pad, for one, holds the last
        // chord right up to the end and then needs 0.7 s more for its release.
        var tail = Len(2.0);
        var parts = new float[tracks.Length][];
        // One buffer and one array slot per track means no locking. Parallel.For returns only when
        // every track is done, so the sum below reads finished buffers.
        Parallel.For(0, tracks.Length, i =>
        {
            parts[i] = new float[loop + tail];
            tracks[i](parts[i]);
        });
        // Added in track order on one thread, so float rounding does not depend on which track
        // finished first.
        var sum = new float[loop + tail];
        foreach (var p in parts)
            for (var i = 0; i < sum.Length; i++) sum[i] += p[i];
        // The fold comes before the filter and reverb so that they process the loop with its
        // ringing notes already in place; running them circularly keeps the seam continuous.
        var x = Wrap(sum, loop);
        HighPass(x, 30, circular: true);
        Reverb(x, reverb, size: 0.8, damp: 0.35, circular: true);
        // Bringing the peak to 1 first makes the soft clip act equally on each tune, however many
        // tracks were summed. Clipping changes the peak, so it is set again afterwards to the
        // level asked for.
        Normalize(x, 1);
        SoftClip(x, 0.55);
        Normalize(x, peak);
        return x;
    }

    /// <summary>
    /// A chord's position comes from its index: the third entry starts at beat 8.
    /// </summary>
    private static Chord[] Bars(params (int Root, int[] Voicing)[] bars) =>
        bars.Select((b, i) => new Chord(i * BeatsPerBar, BeatsPerBar, b.Root, b.Voicing)).ToArray();

    /// <summary>Reads a melody written as "Name:beats" tokens ("r" rests) with "|" between bars; every bar
    /// must fill four beats and the melody must have exactly `bars` bars.</summary>
    private static List<Note> Parse(string score, int bars)
    {
        var notes = new List<Note>();
        // Bars are counted by separators, so a stray "|" at either end adds an empty bar and fails
        // the count check.
        var barTexts = score.Split('|');
        if (barTexts.Length != bars)
            throw new InvalidDataException($"melody has {barTexts.Length} bars, the loop {bars}");
        for (var b = 0; b < barTexts.Length; b++)
        {
            // Each bar starts afresh from its index, so rounding in one bar's lengths cannot drift
            // into the next.
            double beat = b * BeatsPerBar, start = beat;
            // Dropping empty entries lets the score have spaces around "|" and extra ones between
            // tokens.
            foreach (var token in barTexts[b].Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                var parts = token.Split(':');
                // The invariant culture keeps "0.5" readable as a half on systems that write
                // decimals with a comma.
                var beats = double.Parse(parts[1], CultureInfo.InvariantCulture);
                // A rest adds no note but still moves the position on: "r:0.5 A4:0.5" opening a
                // tune puts A4 at beat 0.5.
                if (parts[0] != "r") notes.Add(new Note(beat, beats, Midi(parts[0])));
                beat += beats;
            }
            // Catches bars that are too long, too short or empty. The tolerance allows for
            // rounding in the summed lengths, and the message counts bars from 1.
            if (Math.Abs(beat - start - BeatsPerBar) > 1e-9)
                throw new InvalidDataException($"bar {b + 1} of a melody lasts {beat - start} beats");
        }
        return notes;
    }

    /// <summary>MIDI number of a note name such as "C5", "F#4" or "Bb4" (C4 = 60).</summary>
    private static int Midi(string name)
    {
        // Only capital letters are accepted; the "r" of a rest never gets here because Parse
        // handles it first.
        var semis = name[0] switch
        {
            'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11,
            _ => throw new InvalidDataException($"bad note {name}"),
        };
        var i = 1;
        // The accidental is optional, and i ends on the first character of the octave either way.
        if (name[i] == '#') { semis++; i++; }
        else if (name[i] == 'b') { semis--; i++; }
        // Octaves start at C, and the + 1 places C4 at 12 * 5 = 60. For "Bb4", B is 11, the flat
        // makes it 10, and the result is 70.
        return 12 * (int.Parse(name[i..], CultureInfo.InvariantCulture) + 1) + semis;
    }
}
