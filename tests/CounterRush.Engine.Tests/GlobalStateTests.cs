/*
 * Tests RuntimeLocal, Log and the random streams, which are reached through static names but keep
 * their data in a Runtime. Which one is used depends on the current runtime, and that follows the
 * flow of execution: making, loading or stepping a game sets it, an ordinarily started thread
 * inherits it, and disposing the current one leaves none. The tests write through the static
 * names, switch or dispose runtimes, and then look at which values can still be seen. Notes and
 * the nested Registered component are the class-wide names they use.
 */
using CounterRush.Engine.Testing;

namespace CounterRush.Engine.Tests;

/// <summary>Class-wide values live in the runtime that is current, not in the process.</summary>
public sealed class GlobalStateTests
{
    /// <summary>Registers itself under a class-wide name when it wakes, the way the game's controllers do.</summary>
    private sealed class Registered : Component
    {
        /// <summary>
        /// The static field is shared by the whole process, but it is only a key: the value behind
        /// it is looked up in the current runtime. With no factory given, it reads as null until an
        /// Awake sets it.
        /// </summary>
        private static readonly RuntimeLocal<Registered?> s_instance = new();
        public static Registered? Instance => s_instance.Value;
        protected internal override void Awake() => s_instance.Value = this;
    }

    /// <summary>
    /// The factory gives a runtime its own empty list, so tests can add to it without seeing each
    /// other's entries.
    /// </summary>
    private static readonly RuntimeLocal<List<string>> Notes = new(() => []);

    [Fact]
    public void A_disposed_game_takes_its_class_wide_values_with_it_and_the_next_one_starts_clean()
    {
        using (var game = new HeadlessGame())
        {
            game.Load(scene => scene.CreateRoot("a").AddComponent<Registered>());
            Notes.Value.Add("first run");
            Assert.NotNull(Registered.Instance);
            // Two of the entries come from Registered's instance and from Notes. It is a lower
            // bound, so engine code may keep values of its own there.
            Assert.True(game.Runtime.Registry.Count >= 2);
        }
        Assert.Null(Runtime.CurrentOrNull);

        using var next = new HeadlessGame();
        // The static fields are the same objects as before, so finding null and an empty list
        // shows that the values went with the old runtime.
        Assert.Null(Registered.Instance);
        Assert.Empty(Notes.Value);
    }

    [Fact]
    public void Without_a_current_runtime_class_wide_values_fail_loudly_instead_of_making_one()
    {
        // Constructing a runtime makes it current, so the test has to dispose it to get to a state
        // with none.
        var runtime = new Runtime();
        runtime.Dispose();
        Assert.Null(Runtime.CurrentOrNull);
        Assert.Throws<InvalidOperationException>(() => Runtime.Current);
        Assert.Throws<InvalidOperationException>(() => Notes.Value);
        // A runtime's own values stay reachable through it.
        Assert.Empty(Notes.In(runtime));
    }

    [Fact]
    public void Stepping_or_loading_a_runtime_makes_it_the_one_class_wide_names_resolve_through()
    {
        using var a = new HeadlessGame();
        Notes.Value.Add("a");
        using var b = new HeadlessGame();
        // Making b moved the current runtime away from a, so the same name now leads to b's still
        // empty list.
        Assert.Empty(Notes.Value);

        a.Frame();
        Assert.Equal(["a"], Notes.Value);
        b.Load(_ => { });
        Assert.Empty(Notes.Value);
        Assert.Equal(["a"], Notes.In(a.Runtime));
    }

    [Fact]
    public void Games_on_two_threads_at_once_keep_their_own_values_and_log_lines()
    {
        // Both threads set and log before either reads, so a value kept per process would show.
        using var bothWritten = new Barrier(2);
        // Each thread writes only its own slot, and the slots are read after both threads are
        // joined, so no lock is needed.
        var seen = new (string? Value, string[] Lines)[2];
        var threads = Enumerable.Range(0, 2).Select(i => new Thread(() =>
        {
            // Made inside the thread, so that it becomes current in this thread's flow and not in
            // that of the test.
            using var game = new HeadlessGame();
            game.Load(scene => scene.CreateRoot("a").AddComponent<Registered>());
            Notes.Value.Add("thread " + i);
            Log.Info("line " + i);
            bothWritten.SignalAndWait();
            game.Frame();
            seen[i] = (string.Join(",", Notes.Value), game.Log.Infos.ToArray());
        })).ToArray();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();

        for (var i = 0; i < 2; i++)
        {
            Assert.Equal("thread " + i, seen[i].Value);
            Assert.Equal(["line " + i], seen[i].Lines);
        }
    }

    /// <summary>Notes, in its Update, which runtime frame code sees as current, then does what it is given.</summary>
    private sealed class Witness : Component
    {
        public List<(string When, Runtime? Seen)> Seen = [];
        public Action<Witness>? During;
        public string Tag = "";
        protected internal override void Update()
        {
            // Noted before During runs, so the first entry shows what the frame itself set up.
            // CurrentOrNull lets a missing runtime be recorded instead of thrown.
            Note(Tag + " update");
            During?.Invoke(this);
        }
        public void Note(string when) => Seen.Add((when, Runtime.CurrentOrNull));
    }

    [Fact]
    public void Frame_code_sees_the_runtime_the_flow_names_while_others_are_stepped_or_made_inside_it()
    {
        using var a = new HeadlessGame();
        using var b = new HeadlessGame();
        // Both witnesses write into this one list, so it also holds the order in which the nested
        // frames ran.
        var seen = new List<(string When, Runtime? Seen)>();
        Runtime? made = null;
        b.Load(scene => scene.CreateRoot("b").AddComponent(new Witness { Tag = "b", Seen = seen }));
        a.Load(scene => scene.CreateRoot("a").AddComponent(new Witness
        {
            Tag = "a",
            Seen = seen,
            During = w =>
            {
                // A frame leaves its own runtime current when it returns, even inside another
                // game's frame, so the next note sees b until a is made current again by hand.
                b.Frame();
                w.Note("after b's frame");
                a.Runtime.MakeCurrent();
                w.Note("a made current again");
                var thread = new Thread(() => w.Note("a thread started by frame code"));
                thread.Start();
                // Waiting here keeps the thread's note at its place in the order, and keeps two
                // threads from adding to the list at once.
                thread.Join();
                made = new Runtime();
                w.Note("a runtime made inside the frame");
            },
        }));
        // The new runtime was the last to become current inside this frame, yet a is current once
        // the frame is over.
        a.Frame();
        seen.Add(("after a's frame", Runtime.CurrentOrNull));
        b.Frame();
        seen.Add(("after b's own frame", Runtime.CurrentOrNull));
        made!.Dispose();

        string Name(Runtime? r) => r == a.Runtime ? "a" : r == b.Runtime ? "b" : r == made ? "made" : r == null ? "none" : "another";
        Assert.Equal(
            [
                "a update: a", "b update: b", "after b's frame: b", "a made current again: a", "a thread started by frame code: a",
                "a runtime made inside the frame: made", "after a's frame: a", "b update: b", "after b's own frame: b",
            ],
            seen.Select(s => $"{s.When}: {Name(s.Seen)}"));
    }

    [Fact]
    public void Lines_logged_with_no_runtime_current_reach_no_game()
    {
        using var game = new HeadlessGame();
        // A thread started the ordinary way inherits the game along with the rest of its starter's context.
        var other = new Thread(() => Log.Info("from a thread without a game"));
        // UnsafeStart does not pass on the starter's execution context, so the thread has no
        // current runtime although a game exists.
        other.UnsafeStart();
        other.Join();
        Log.Info("from the game");
        Assert.Equal(["from the game"], game.Log.Infos);
    }

    [Fact]
    public void Cosmetic_draws_leave_the_gameplay_stream_as_it_was()
    {
        using var plain = new Runtime(new RuntimeOptions { Seed = 11 });
        var expected = Enumerable.Range(0, 20).Select(_ => plain.Random.Range(0, 1_000_000)).ToArray();

        using var busy = new Runtime(new RuntimeOptions { Seed = 11 });
        var drawn = Enumerable.Range(0, 20).Select(i =>
        {
            // Before gameplay draw number i come i cosmetic ones, 190 in all. If the streams were
            // shared, the numbers would shift from the second draw on.
            for (var k = 0; k < i; k++) busy.CosmeticRandom.Range(0f, 1f);
            return busy.Random.Range(0, 1_000_000);
        }).ToArray();
        Assert.Equal(expected, drawn);

        // The gameplay stream is the seed's own sequence; the cosmetic one is another, also fixed by the seed.
        var raw = new System.Random(11);
        // Also ties Range for integers to a single Next call with the same bounds: an extra draw
        // inside it would break the sequence.
        Assert.Equal(expected, Enumerable.Range(0, 20).Select(_ => raw.Next(0, 1_000_000)));
        using var again = new Runtime(new RuntimeOptions { Seed = 11 });
        var cosmetic = Enumerable.Range(0, 20).Select(_ => again.CosmeticRandom.Range(0, 1_000_000)).ToArray();
        Assert.NotEqual(expected, cosmetic);
        using var third = new Runtime(new RuntimeOptions { Seed = 11 });
        Assert.Equal(cosmetic, Enumerable.Range(0, 20).Select(_ => third.CosmeticRandom.Range(0, 1_000_000)));
    }
}
