/*
 * Checks the sound bank's clips by measuring their samples: root mean square for audibility, the
 * highest absolute sample for loudness, and the step from last sample to first for loops. Effects
 * are fetched by name with Get and tunes with Music; theories that cover both mark a tune with a
 * "music:" prefix and strip it before the lookup. Station sounds are reached through StationTable,
 * which wraps shared clips in new entries on each call. The tests keep no state between them and
 * share just the two measuring helpers and the name lists.
 */
using CounterRush.Content.Audio;
using CounterRush.Engine;
using CounterRush.Game.Frame;

namespace CounterRush.Game.Tests.Audio;

public sealed class SoundBankTests
{
    /// <summary>
    /// Squares in double to keep precision over long clips. Average throws on an empty array, so a
    /// clip without samples fails its test with an exception.
    /// </summary>
    private static double Rms(float[] s) => Math.Sqrt(s.Average(v => (double)v * v));

    /// <summary>Root mean square of the step between neighbouring samples: how far the signal usually moves.</summary>
    private static double RmsStep(float[] s)
    {
        double sum = 0;
        // N samples have N - 1 steps, so the mean divides by that: samples 0, 0.1, 0 move by 0.1
        // twice and give 0.1. A single sample gives 0/0, which is NaN, and any comparison with it
        // fails.
        for (var i = 1; i < s.Length; i++) sum += (double)(s[i] - s[i - 1]) * (s[i] - s[i - 1]);
        return Math.Sqrt(sum / (s.Length - 1));
    }

    [Theory]
    [InlineData(TypeSoundMachine.Frute, "StrartFrute", false)]
    [InlineData(TypeSoundMachine.Frute, "FruteCocking", true)]
    [InlineData(TypeSoundMachine.Frute, "FruteReady", false)]
    [InlineData(TypeSoundMachine.Frute, "PaperFruteCop", false)]
    [InlineData(TypeSoundMachine.Frute, "PaperFrute", false)]
    [InlineData(TypeSoundMachine.Chef, "bird", false)]
    [InlineData(TypeSoundMachine.Chef, "chef", false)]
    [InlineData(TypeSoundMachine.Chef, "coffe", false)]
    [InlineData(TypeSoundMachine.Chef, "Movechef", false)]
    [InlineData(TypeSoundMachine.Beef, "SpawnBeef", false)]
    [InlineData(TypeSoundMachine.Beef, "Cocking", true)]
    [InlineData(TypeSoundMachine.Beef, "MoveBeef", false)]
    [InlineData(TypeSoundMachine.Sandwich, "Mayonez", false)]
    [InlineData(TypeSoundMachine.System, "trash", false)]
    public void Every_kitchen_sound_is_in_its_group_of_the_station_table(TypeSoundMachine group, string name, bool loop)
    {
        var table = SoundBank.StationTable();
        // Assert.Single fails on a duplicate as well as on a missing name. The match is exact, so
        // the spelling and capitals in the rows above are part of the contract.
        var entry = Assert.Single(table.Where(g => g.IDMachine == group).SelectMany(g => g.Sounds), s => s.nameSound == name);
        Assert.Equal(loop, entry.SupportLoop);
        Assert.NotNull(entry.clip);
        Assert.True(Rms(entry.clip.Samples) > 0.01, $"{name} is silent");
        // LoopSound holds nothing in a newly built table; a value here would mean that the entry
        // already carried a loop.
        Assert.Null(entry.LoopSound);
    }

    [Fact]
    public void The_station_table_is_fresh_per_call_with_one_group_per_kind_in_order()
    {
        var a = SoundBank.StationTable();
        var b = SoundBank.StationTable();
        // Enum.GetValues returns the kinds in numeric order, so a new kind needs its own group at
        // the matching place in the table.
        Assert.Equal(Enum.GetValues<TypeSoundMachine>(), a.Select(g => g.IDMachine));
        Assert.NotSame(a[0].Sounds[0], b[0].Sounds[0]); // a loop started in one scene never leaks into the next
        // Only the entries are rebuilt; the clip behind them is one shared instance, so changing
        // its samples would show through every table.
        Assert.Same(a[0].Sounds[0].clip, b[0].Sounds[0].clip);
    }

    /// <summary>
    /// Written out by hand instead of read from SoundBank.Names, so a sound that drops out of the
    /// bank fails here. A new sound has to be added to the list to be covered.
    /// </summary>
    public static TheoryData<string> InterfaceNames => new(
        "click", "coin_drop", "coin_collect", "star", "star_fly", "win", "lose", "cup_fill", "cup_serve",
        "customer_arrive", "customer_happy", "customer_leave_angry", "clock_tick", "time_up", "panel_open",
        "notice", "purchase", "reward", "ad_whoosh", "no");

    [Theory]
    [MemberData(nameof(InterfaceNames))]
    public void Every_interface_sound_exists_is_audible_and_named_after_itself(string name)
    {
        var clip = SoundBank.Get(name);
        Assert.Equal(name, clip.Name);
        Assert.Equal(AudioClip.DefaultSampleRate, clip.SampleRate);
        Assert.True(Rms(clip.Samples) > 0.01, $"{name} is silent");
        Assert.InRange(clip.Length, 0.03f, 3f);
    }

    [Fact]
    public void No_clip_clips_and_the_music_stays_below_the_effects()
    {
        // The upper limit keeps peaks below a full scale of 1, and the lower one catches a clip
        // that is all but silent. The ceiling for tunes, 0.55, sits well under the 0.9 allowed for
        // effects.
        foreach (var name in SoundBank.Names)
            Assert.InRange(SoundBank.Get(name).Samples.Max(Math.Abs), 0.05f, 0.9f);
        foreach (var tune in SoundBank.MusicNames)
            Assert.InRange(SoundBank.Music(tune).Samples.Max(Math.Abs), 0.2f, 0.55f);
    }

    public static TheoryData<string> Loops()
    {
        // The two effects are those marked as looping in the station table rows above and must be
        // kept in step by hand. Tunes are taken from the bank, so new ones are covered at once.
        var all = new TheoryData<string> { "FruteCocking", "Cocking" };
        foreach (var tune in SoundBank.MusicNames) all.Add("music:" + tune);
        return all;
    }

    public static TheoryData<string> TuneNames() => [.. SoundBank.MusicNames];

    [Theory]
    [MemberData(nameof(Loops))]
    public void Loops_join_without_a_jump(string name)
    {
        // The prefix is six characters long, so "music:level" is looked up as "level".
        var clip = name.StartsWith("music:", StringComparison.Ordinal) ? SoundBank.Music(name[6..]) : SoundBank.Get(name);
        var s = clip.Samples;
        // going from the last sample back to the first is no bigger a step than the signal usually takes
        Assert.True(Math.Abs(s[^1] - s[0]) <= 3 * RmsStep(s), $"{name} jumps by {Math.Abs(s[^1] - s[0])} at its loop point");
        // and the level around the join matches the level inside the loop (no fade-out/fade-in dip)
        var edge = Synth.Len(0.05);
        // Puts the end of the clip before its beginning, the order in which they are heard when
        // the loop wraps. A clip with fewer samples than edge would throw on the slice.
        var join = s[^edge..].Concat(s[..edge]).ToArray();
        // The band is wide because loudness varies along a tune: a clip with a level of 0.1 may
        // have anything from 0.02 to 0.5 at its join.
        Assert.InRange(Rms(join), Rms(s) * 0.2, Rms(s) * 5);
    }

    [Theory]
    [MemberData(nameof(TuneNames))]
    public void Tunes_loop_every_16_to_24_seconds(string tune) =>
        Assert.InRange(SoundBank.Music(tune).Length, 16f, 24f);

    [Theory]
    [InlineData("FruteCocking")]
    [InlineData("reward")]
    [InlineData("music:level")]
    [InlineData("music:level_night")]
    public void Sounds_are_the_same_every_time_they_are_made(string name)
    {
        var isMusic = name.StartsWith("music:", StringComparison.Ordinal);
        var again = isMusic ? SoundBank.MakeMusic(name[6..]) : SoundBank.Make(name);
        var cached = isMusic ? SoundBank.Music(name[6..]) : SoundBank.Get(name);
        // Samples are compared one by one without tolerance, so any randomness in making a sound
        // must repeat exactly.
        Assert.Equal(cached.Samples, again.Samples);
    }

    [Fact]
    public void Every_street_time_has_a_take_of_its_own_on_the_level_tune()
    {
        var level = SoundBank.Music("level").Samples;
        var takes = Enum.GetValues<CounterRush.Content.Scenes.Level.StreetTime>()
            .Select(CounterRush.Content.Scenes.Level.LevelVariety.TuneFor).ToList();
        // Both sides are sorted, so order is free but counts are not: two street times sharing a
        // tune fail, and so does a "level" tune that no street time uses.
        Assert.Equal(takes.Order(), SoundBank.MusicNames.Where(n => n.StartsWith("level", StringComparison.Ordinal)).Order());
        foreach (var name in takes.Where(n => n != "level"))
        {
            var take = SoundBank.Music(name);
            Assert.Equal("music_" + name, take.Name);
            // Another tempo or key makes another loop, not the level tune again.
            Assert.NotEqual(level.Length, take.Samples.Length);
            Assert.True(Rms(take.Samples) > 0.02, $"{name} is nearly silent");
        }
    }

    [Fact]
    public void Unknown_names_throw() =>
        Assert.Throws<KeyNotFoundException>(() => SoundBank.Get("no such sound"));
}
