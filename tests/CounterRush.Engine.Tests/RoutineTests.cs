/*
 * Fixes the timing rules of routines: when a step runs, what each yielded value waits for and what
 * ends a routine. The tests start iterator methods on a Host component, step a headless game by
 * hand and read the order of events from a shared log or from flags. The first step runs inside
 * the start call, and later steps run as the game is stepped. The returned handle tells whether
 * the routine is still running.
 */
using System.Collections;
using CounterRush.Engine.Testing;

namespace CounterRush.Engine.Tests;

public sealed class RoutineTests : IDisposable
{
    private readonly HeadlessGame _game;
    private readonly Node _root;
    private readonly Host _host;
    private readonly List<string> _log = [];

    public RoutineTests()
    {
        (_game, _root) = Fixtures.EmptyScene();
        _host = _root.AddComponent<Host>();
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Log entries carry this number, so a step that runs a frame early or late changes the text
    /// that is compared.
    /// </summary>
    private long Frame => _game.Runtime.FrameCount;

    [Fact]
    public void First_step_runs_inside_StartRoutine_and_a_null_wait_resumes_in_the_next_frame()
    {
        IEnumerator R()
        {
            _log.Add($"a{Frame}");
            yield return null;
            _log.Add($"b{Frame}");
            yield return Wait.NextFrame;
            _log.Add($"c{Frame}");
        }
        var start = Frame;
        var handle = _host.Run(R());
        Assert.Equal([$"a{start}"], _log);
        Assert.True(handle.IsRunning);
        _game.Frame();
        _game.Frame();
        Assert.Equal([$"a{start}", $"b{start + 1}", $"c{start + 2}"], _log);
        // Running off the end of the method ends the routine in that same step, with no further
        // frame needed.
        Assert.False(handle.IsRunning);
    }

    [Fact]
    public void A_routine_started_in_Update_resumes_in_the_next_frame_not_in_the_same_routine_phase()
    {
        var starter = _root.AddComponent<StartsRoutineInUpdate>();
        // Shares the log with the component, so its entries can be checked here.
        starter.Journal = _log;
        _game.Frame(); // Start, then Update starts the routine
        var started = Frame;
        // Only the first entry may be there: the routine was started during this frame's Update,
        // and the rest of the frame must not resume it.
        Assert.Equal([$"first{started}"], _log);
        _game.Frame();
        Assert.Equal([$"first{started}", $"second{started + 1}"], _log);
    }

    [Theory]
    // seconds, frames of 1/60 s after which the routine has resumed (each later frame's time counts)
    [InlineData(0f, 1)]
    [InlineData(1f / 60f, 1)]
    [InlineData(0.02f, 2)]
    [InlineData(0.5f, 30)]
    [InlineData(1f, 60)]
    public void Wait_seconds_resumes_in_the_first_frame_whose_accumulated_time_reaches_the_wait(float seconds, int frames)
    {
        var resumed = false;
        IEnumerator R() { yield return Wait.Seconds(seconds); resumed = true; }
        _host.Run(R());
        // One frame short of the expected one. For 0.02 s that is one frame, 0.0167 s, which is
        // not enough; the second makes 0.0333 s. The frame of the start does not count, and a wait
        // of 0 still takes one frame.
        _game.Frames(frames - 1);
        Assert.False(resumed);
        _game.Frame();
        Assert.True(resumed);
    }

    [Fact]
    public void Wait_seconds_counts_game_time_with_clamped_hitches()
    {
        var resumed = false;
        IEnumerator R() { yield return Wait.Seconds(0.25f); resumed = true; }
        _host.Run(R());
        _game.Runtime.Step(5f); // a hitch counts as 0.1 s
        _game.Runtime.Step(5f);
        // Two hitches count as 0.2 s, still short of 0.25 s; the third makes 0.3 s.
        Assert.False(resumed);
        _game.Runtime.Step(5f);
        Assert.True(resumed);
    }

    [Fact]
    public void End_of_frame_wait_resumes_after_the_update_half_of_the_same_frame()
    {
        var phase = "";
        IEnumerator R()
        {
            yield return null;
            phase = "routine";
            yield return Wait.EndOfFrame;
            phase = "end";
            // Yielded while the end-of-frame waits are being resumed, so it must hold until the
            // next frame's end and not run in the same pass.
            yield return Wait.EndOfFrame;
            phase = "end again";
        }
        _host.Run(R());
        // Steps only the first half of the frame, so the state between the two halves can be seen.
        _game.Runtime.StepUpdate(1 / 60f);
        Assert.Equal("routine", phase);
        _game.Runtime.StepEndOfFrame();
        Assert.Equal("end", phase);
        _game.Runtime.StepUpdate(1 / 60f);
        Assert.Equal("end", phase);
        _game.Runtime.StepEndOfFrame();
        Assert.Equal("end again", phase);
    }

    [Fact]
    public void A_nested_enumerator_runs_its_first_step_at_once_and_the_outer_goes_on_when_it_ends()
    {
        IEnumerator Inner() { _log.Add("inner1"); yield return null; _log.Add("inner2"); }
        IEnumerator Outer() { _log.Add("outer1"); yield return Inner(); _log.Add("outer2"); yield return null; _log.Add("outer3"); }
        _host.Run(Outer());
        Assert.Equal(["outer1", "inner1"], _log);
        _game.Frame();
        // The inner routine ends and the outer one goes on within the same frame; nesting costs no
        // extra frame.
        Assert.Equal(["outer1", "inner1", "inner2", "outer2"], _log);
        _game.Frame();
        Assert.Equal("outer3", _log[^1]);
    }

    [Fact]
    public void Yielding_a_routine_handle_waits_until_that_routine_has_ended()
    {
        // Run takes it to the first null, two frames take it to the third, and it ends in the
        // third frame.
        IEnumerator Slow() { yield return null; yield return null; yield return null; }
        var slow = _host.Run(Slow());
        var done = false;
        IEnumerator Waiter() { yield return slow; done = true; }
        _host.Run(Waiter());
        _game.Frames(2);
        Assert.False(done);
        // One frame more than the slow routine needs, so the test does not fix whether the waiter
        // goes on in the frame of the end or in the one after.
        _game.Frames(2);
        Assert.False(slow.IsRunning);
        Assert.True(done);
    }

    [Fact]
    public void Yielding_a_routine_that_already_ended_goes_straight_on()
    {
        IEnumerator Instant() { yield break; }
        var ended = _host.Run(Instant());
        var done = false;
        IEnumerator Waiter() { yield return ended; done = true; }
        _host.Run(Waiter());
        // No frame has been run, so the wait on an ended routine passed inside Run.
        Assert.True(done);
    }

    /// <summary>
    /// Logs once per step and never ends by itself, so the length of the log is the number of steps
    /// taken.
    /// </summary>
    private IEnumerator Forever(string tag)
    {
        while (true)
        {
            _log.Add(tag);
            yield return null;
        }
    }

    public static TheoryData<string> Enders => ["remove component", "destroy node", "deactivate node", "deactivate parent", "stop routine", "stop all"];

    [Theory]
    [MemberData(nameof(Enders))]
    public void A_routine_ends_with_its_component_or_when_its_node_goes_inactive(string how)
    {
        var child = _root.AddChild(new Node("child"));
        var host = child.AddComponent<Host>();
        var handle = host.Run(Forever("tick"));
        _game.Frame();
        // One entry from the start and one from the frame.
        Assert.Equal(2, _log.Count);

        switch (how)
        {
            case "remove component": child.RemoveComponent(host); break;
            case "destroy node": Node.Destroy(child); break;
            case "deactivate node": child.SetActive(false); break;
            case "deactivate parent": _root.SetActive(false); break;
            case "stop routine": host.StopRoutine(handle); break;
            case "stop all": host.StopAllRoutines(); break;
        }
        _game.Frames(3);
        Assert.False(handle.IsRunning);
        // A destroyed node's routine resumed in the frame before its destroy point at most once more.
        Assert.InRange(_log.Count, 2, how == "destroy node" ? 3 : 2);
    }

    [Fact]
    public void A_destroyed_nodes_routine_no_longer_resumes_after_the_destroy_point()
    {
        var host = _root.AddComponent<Host>();
        var handle = host.Run(Forever("tick"));
        Node.Destroy(_root); // between frames: gone at the next destroy point
        _game.Frame();
        // Counted after the frame with the destroy point, as the routine may still take a step in
        // that frame.
        var count = _log.Count;
        _game.Frames(3);
        Assert.Equal(count, _log.Count);
        Assert.False(handle.IsRunning);
    }

    [Fact]
    public void Reactivating_a_node_does_not_revive_its_routines()
    {
        var handle = _host.Run(Forever("tick"));
        _root.SetActive(false);
        // No frame lies between the two calls, so the routine has to end at the deactivation
        // itself. The log keeps only the entry of the first step.
        _root.SetActive(true);
        _game.Frames(2);
        Assert.False(handle.IsRunning);
        Assert.Single(_log);
    }

    [Fact]
    public void Stopping_a_routine_runs_its_finally_blocks()
    {
        var cleaned = false;
        IEnumerator R()
        {
            // An abandoned iterator does not run its finally block by itself; it runs when the
            // enumerator is disposed. No frame follows, so StopRoutine has to bring this about
            // before it returns.
            try { while (true) yield return null; }
            finally { cleaned = true; }
        }
        var handle = _host.Run(R());
        _host.StopRoutine(handle);
        Assert.True(cleaned);
    }

    [Fact]
    public void A_routine_cannot_start_on_an_inactive_node()
    {
        _root.SetActive(false);
        var ran = false;
        IEnumerator R() { ran = true; yield break; }
        // The start is refused with a warning instead of an exception, and the caller still gets a
        // handle that says it is not running.
        var handle = _host.Run(R());
        Assert.False(ran);
        Assert.False(handle.IsRunning);
        Assert.Single(_game.Log.Warnings);
    }

    [Fact]
    public void An_exception_in_a_routine_reaches_the_caller_and_ends_the_routine()
    {
        IEnumerator R() { yield return null; throw new InvalidOperationException("boom"); }
        var handle = _host.Run(R());
        Assert.Throws<InvalidOperationException>(() => _game.Frame());
        Assert.False(handle.IsRunning);
        // The game must still be able to step after the exception, without throwing it again.
        _game.Frame();
    }

    [Fact]
    public void A_value_that_is_no_wait_warns_once_per_kind_and_resumes_next_frame()
    {
        IEnumerator R(object odd)
        {
            _log.Add($"a{Frame}");
            // An unknown value waits like null, until the next frame, so both yields together take
            // two frames.
            yield return odd;
            _log.Add($"b{Frame}");
            yield return odd;
            _log.Add($"c{Frame}");
        }
        var start = Frame;
        _host.Run(R(0.5f)); // seconds meant, but a bare number
        _host.Run(R(2f)); // the same kind again: no second line
        _host.Run(R("later"));
        _game.Frames(2);

        Assert.Equal(3, _log.Count(l => l == $"c{start + 2}"));
        // Six odd values were yielded but only two types, so exactly two warnings are expected, in
        // the order in which the types first came up.
        Assert.Collection(_game.Log.Warnings,
            w => Assert.StartsWith("A routine yielded a Single (0.5), which is no wait the runtime knows", w),
            w => Assert.StartsWith("A routine yielded a String (later)", w));
    }

    [Fact]
    public void Routines_that_yield_only_null_allocate_nothing_per_frame()
    {
        for (var i = 0; i < 50; i++) _root.AddChild(new Node($"n{i}")).AddComponent<Host>().Run(Counting());
        // Frames run before measuring, so what is allocated on first use does not count.
        _game.Frames(10);
        var before = GC.GetAllocatedBytesForCurrentThread();
        _game.Frames(200);
        // Counts only what this thread allocates, over 200 frames with 50 routines, or 10,000
        // resumed steps; a single object made per step or per frame would show.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        static IEnumerator Counting()
        {
            var n = 0;
            while (true) { n++; yield return null; }
        }
    }

    private sealed class StartsRoutineInUpdate : Component
    {
        public List<string> Journal = [];
        /// <summary>
        /// Update runs each frame; the flag keeps it from starting a new routine each time.
        /// </summary>
        private bool _fired;
        protected internal override void Update()
        {
            if (_fired) return;
            _fired = true;
            StartRoutine(R());
        }

        private IEnumerator R()
        {
            // Uses the current runtime's frame count, as a nested class has no test instance whose
            // Frame it could read.
            Journal.Add($"first{Runtime.Current.FrameCount}");
            yield return null;
            Journal.Add($"second{Runtime.Current.FrameCount}");
        }
    }
}
