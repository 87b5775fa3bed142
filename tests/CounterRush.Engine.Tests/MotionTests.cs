/*
 * Pins down, frame by frame, what the Motion helpers do when a routine yields them: the frames
 * they step in, the path they take, the exact value they end on and what ends them early. Apart
 * from the easing curves, which are called directly, the tests start routines on a Host component
 * in a headless game and step that game by hand. A motion takes its first step inside Run, so n
 * frames after the start make n + 1 steps, and the expected numbers count that way. Unless a test
 * sets Step, a frame is 1/60 s.
 */
using System.Collections;
using System.Numerics;
using CounterRush.Engine.Testing;

namespace CounterRush.Engine.Tests;

public sealed class MotionTests : IDisposable
{
    private readonly HeadlessGame _game;
    private readonly Node _root;
    private readonly Host _host;

    public MotionTests()
    {
        (_game, _root) = Fixtures.EmptyScene();
        _host = _root.AddComponent<Host>();
        // Motions read the frame's elapsed time, as the game's do: start them inside a running frame.
        _game.Frame();
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Read inside a routine, this gives the frame in which that step runs, which is how the tests
    /// date their events.
    /// </summary>
    private long Frame => _game.Runtime.FrameCount;

    private Node Item(Vector3 position)
    {
        // A root of its own, so destroying or deactivating _root or an owner node does not touch
        // what the motion moves.
        var node = _game.Scene.CreateRoot("item");
        node.Position = position;
        return node;
    }

    /// <summary>The flight loop the kitchen and the street were written with before they had motions.</summary>
    private static IEnumerator HandWritten(Node node, Vector3 target, float seconds, bool remaining)
    {
        var elapsed = 0f;
        var start = node.Position;
        while (elapsed < seconds)
        {
            // Time is added before the move, so the first step already covers one frame: 0.1 s at
            // 1/60 s moves at 1/6, 2/6 and so on to 6/6. It then yields once more and finds the
            // loop over only in the next frame, one frame after landing.
            elapsed += Runtime.Current.DeltaTime;
            var t = MathHelpers.Clamp01(elapsed / seconds);
            // With remaining set, t is a share of the way still left, not of the whole way. From 0
            // to 600 in three steps that gives 200, 466.7, 600, where the even form gives 200,
            // 400, 600.
            node.Position = remaining ? node.Position + t * (target - node.Position) : start + t * (target - start);
            yield return null;
        }
    }

    /// <summary>
    /// The steps include the one taken inside Run. At 0.07 s a frame, seven steps reach only 0.49
    /// s, so 0.5 s takes an eighth.
    /// </summary>
    public static TheoryData<float, float, int> Timings => new()
    {
        // seconds, frame step, steps taken (the float clock decides: 1.5 s at 1/60 takes 91 steps)
        { 0.5f, 1f / 60f, 30 },
        { 0.1f, 1f / 60f, 6 },
        { 0.15f, 1f / 60f, 9 },
        { 0.3f, 1f / 60f, 18 },
        { 1.5f, 1f / 60f, 91 },
        { 0.15f, 1f / 30f, 5 },
        { 0.5f, 0.07f, 8 },
        { 0.5f, 0.1f, 5 },
    };

    [Theory]
    [MemberData(nameof(Timings))]
    public void A_flight_goes_on_the_frame_after_its_last_step_and_a_span_in_the_step_its_time_runs_out(
        float seconds, float step, int steps)
    {
        // The new step shows in the elapsed time only once a frame has run with it; without this
        // frame the first step would still count the constructor's frame.
        _game.Step = step;
        _game.Frame();
        var target = new Vector3(0.3f, -0.7f, 0.1f);
        var node = Item(new Vector3(100.1f, 20.2f, 0));
        var moves = new List<long>();
        var spanSteps = new List<(long Frame, float T)>();
        long? flightWentOn = null, spanWentOn = null;
        IEnumerator Flight()
        {
            yield return Motion.MoveTo(node, target, seconds);
            flightWentOn = Frame;
        }
        IEnumerator Span()
        {
            yield return Motion.During(seconds, t => spanSteps.Add((Frame, t)));
            spanWentOn = Frame;
        }
        var started = Frame;
        var last = node.Position;
        _host.Run(Flight());
        _host.Run(Span());
        // Each pass looks at the position before stepping, so the first pass sees the step taken
        // inside Run. The three passes beyond the last step would catch a motion that moves on
        // after landing.
        for (var i = 0; i < steps + 3; i++)
        {
            if (node.Position != last) moves.Add(Frame);
            last = node.Position;
            if (i < steps - 1) Assert.NotEqual(target, node.Position);
            _game.Frame();
        }

        // For 0.5 s at 0.1 s a frame, the moves fall in frames started to started + 4 and the
        // flight's routine goes on in started + 5.
        Assert.Equal(Enumerable.Range(0, steps).Select(k => started + k), moves);
        Assert.Equal(target, node.Position);
        Assert.Equal(started + steps, flightWentOn);
        // The span calls its action only while time is left: in the same example four calls, at
        // 0.2 to 0.8. The fifth step makes no call and lets the routine go on at once, one frame
        // before the flight's.
        Assert.Equal(moves.SkipLast(1), spanSteps.Select(s => s.Frame));
        Assert.All(spanSteps, s => Assert.True(s.T < 1f));
        Assert.Equal(started + steps - 1, spanWentOn);
    }

    /// <summary>
    /// Runs the plain loop and the matching motion side by side from the same start. The even form
    /// is compared with MoveTo and the remaining form with CloseIn.
    /// </summary>
    [Theory]
    [InlineData(false, 0.5f, 1f / 60f)]
    [InlineData(false, 0.1f, 1f / 60f)]
    [InlineData(true, 0.5f, 1f / 60f)]
    [InlineData(true, 0.3f, 0.07f)]
    public void A_motion_keeps_the_frames_and_the_path_of_the_hand_written_flight(bool remaining, float seconds, float step)
    {
        _game.Step = step;
        var start = new Vector3(-340.5f, 120.25f, 0);
        var target = new Vector3(415.75f, -260.5f, 0);
        var old = Item(start);
        var now = Item(start);
        long? oldEnd = null, newEnd = null;
        IEnumerator Old() { yield return HandWritten(old, target, seconds, remaining); oldEnd = Frame; }
        IEnumerator New()
        {
            yield return remaining ? Motion.CloseIn(now, seconds, position: target) : Motion.MoveTo(now, target, seconds);
            newEnd = Frame;
        }
        _host.Run(Old());
        _host.Run(New());
        // Comparing before each frame includes the step made inside Run. Both routines advance in
        // the same frame, so when the old one has ended the new one must have ended too, or newEnd
        // is still null and the check below fails.
        while (oldEnd == null)
        {
            // A small tolerance, because the two may round differently on the way; only the
            // landing below has to be exact.
            Assert.Equal(old.Position.X, now.Position.X, 0.001f);
            Assert.Equal(old.Position.Y, now.Position.Y, 0.001f);
            _game.Frame();
        }
        Assert.Equal(oldEnd, newEnd);
        Assert.Equal(target, now.Position);
    }

    public static TheoryData<string> Kinds => ["move", "follow", "scale", "rotate", "close in", "over"];

    /// <summary>
    /// "over" has no case of its own and takes the default branch of both switches, where the
    /// moving value is a local variable instead of a node.
    /// </summary>
    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_motion_ends_exactly_on_its_end_value(string kind)
    {
        // Numbers that a + 1 × (b − a) does not give back exactly in floats.
        var to = new Vector3(0.3f, 1e5f + 0.7f, -0.1f);
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1.234f);
        var node = Item(new Vector3(0.1f, -0.2f, 7.3f));
        node.LocalScale = new Vector3(0.1f, 3.3f, 1);
        var target = Item(to);
        var value = 0.1f;
        var motion = kind switch
        {
            "move" => Motion.MoveTo(node, to, 0.25f, Ease.InOutQuad),
            "follow" => Motion.Follow(node, target, 0.25f),
            "scale" => Motion.ScaleTo(node, to, 0.25f, Ease.OutQuad),
            "rotate" => Motion.RotateTo(node, turn, 0.25f),
            "close in" => Motion.CloseIn(node, 0.25f, to, to, turn),
            _ => Motion.Over(0.25f, t => value = Motion.Lerp(0.1f, 0.3f, t), Ease.InQuad),
        };
        _host.Run(Wrap(motion));
        // Twice the length of the motions, so they have surely ended before the values are
        // compared, without any tolerance.
        _game.Seconds(0.5f);

        switch (kind)
        {
            case "move" or "follow": Assert.Equal(to, node.Position); break;
            case "scale": Assert.Equal(to, node.LocalScale); break;
            case "rotate": Assert.Equal(turn, node.Rotation); break;
            case "close in":
                Assert.Equal(to, node.Position);
                Assert.Equal(to, node.LocalScale);
                Assert.Equal(turn, node.Rotation);
                break;
            default: Assert.Equal(0.3f, value); break;
        }
    }

    /// <summary>
    /// Makes a routine that does nothing but wait for the motion, for tests that don't need to know
    /// when it ends.
    /// </summary>
    private static IEnumerator Wrap(IEnumerator motion) { yield return motion; }

    [Fact]
    public void A_followed_target_is_chased_where_it_is_in_each_frame_and_reached_in_the_last()
    {
        var start = new Vector3(-600, 0, 0);
        var node = Item(start);
        var target = Item(new Vector3(300, 0, 0));
        var done = false;
        IEnumerator R() { yield return Motion.Follow(node, target, 0.5f); done = true; }
        _host.Run(R());
        // Starts at one frame's time, since Run has already taken the first step.
        var elapsed = 1f / 60f;
        for (var frame = 1; !done; frame++)
        {
            var t = MathHelpers.Clamp01(elapsed / 0.5f);
            // The way is measured from the fixed start to where the target is now, so half the
            // time gives X = -600 + 0.5 × 900 = -150.
            if (t < 1f) Assert.Equal(start.X + t * (target.Position.X - start.X), node.Position.X, 0.01f);
            else Assert.Equal(target.Position, node.Position);
            target.Position += new Vector3(0, 4, 0); // the target walks on between frames
            _game.Frame();
            elapsed += 1f / 60f;
            // Stops the loop with a failure if the motion never ends; about 30 passes are
            // expected.
            Assert.True(frame < 40);
        }
        var reached = node.Position;
        // The target has walked 29 times when the 30th step lands on it: Y = 4 × 29 = 116. Its
        // 30th walk comes after that step, so the node no longer follows it.
        Assert.Equal(new Vector3(300, 4 * 29, 0), reached);
        target.Position += new Vector3(50, 0, 0);
        _game.Frames(3);
        Assert.Equal(reached, node.Position);
    }

    [Fact]
    public void Closing_in_covers_a_share_of_what_remains_so_it_is_further_along_than_an_even_move()
    {
        var even = Item(Vector3.Zero);
        var closing = Item(Vector3.Zero);
        var to = new Vector3(600, 0, 0);
        _host.Run(Wrap(Motion.MoveTo(even, to, 0.5f)));
        _host.Run(Wrap(Motion.CloseIn(closing, 0.5f, position: to)));
        _game.Frames(9);
        // Ten steps: the even move is at a third; closing in has left (29/30)(28/30)...(20/30) of the way, about 12 %.
        Assert.Equal(200f, even.Position.X, 0.01f);
        // 600 × (1 - 0.1231) = 526.14.
        Assert.Equal(526.14f, closing.Position.X, 0.05f);
    }

    public static TheoryData<string> Enders => ["destroy owner", "stop routine", "deactivate owner"];

    [Theory]
    [MemberData(nameof(Enders))]
    public void A_motion_ends_with_the_routine_of_its_owner(string how)
    {
        // The routine belongs to this node while the motion moves another one, so the moved node
        // can stop only because the routine has ended.
        var owner = _root.AddChild(new Node("owner")).AddComponent<Host>();
        var node = Item(Vector3.Zero);
        var wentOn = false;
        IEnumerator R() { yield return Motion.MoveTo(node, new Vector3(600, 0, 0), 0.5f); wentOn = true; }
        var handle = owner.Run(R());
        _game.Frames(9);
        switch (how)
        {
            case "destroy owner": Node.Destroy(owner.Node); break;
            case "stop routine": owner.StopRoutine(handle); break;
            default: owner.Node.SetActive(false); break;
        }
        _game.Frame(); // a destroyed owner's routine may take its step of this frame before the destroy point
        var stopped = node.Position;
        // The whole flight takes 30 steps, so 40 more frames would carry a surviving motion to
        // 600.
        _game.Frames(40);

        Assert.Equal(stopped, node.Position);
        // Each step covers 600 / 30 = 20. Ten steps give 200, and an eleventh in the frame of the
        // destroy gives 220.
        Assert.InRange(stopped.X, 190f, 230f);
        Assert.False(wentOn);
        Assert.False(handle.IsRunning);
    }

    /// <summary>
    /// No frame is run here: both waits must pass inside Run. The move still puts the node on its
    /// target, while the span never calls its action. NaN belongs with these cases because
    /// comparing it with any number gives false.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void A_motion_without_duration_lands_at_once_and_the_routine_goes_on_in_the_same_step(float seconds)
    {
        var node = Item(new Vector3(5, 5, 0));
        var went = false;
        var spanSteps = 0;
        IEnumerator R()
        {
            yield return Motion.MoveTo(node, new Vector3(-8, 2, 0), seconds);
            yield return Motion.During(seconds, _ => spanSteps++);
            went = true;
        }
        _host.Run(R());
        Assert.True(went);
        Assert.Equal(new Vector3(-8, 2, 0), node.Position);
        Assert.Equal(0, spanSteps);
    }

    [Fact]
    public void An_action_over_a_duration_gets_the_eased_share_of_time_and_a_last_call_of_exactly_one()
    {
        var seen = new List<float>();
        // The ease halves its input and so returns 0.5 at the end, which shows that the closing 1
        // does not come from the ease.
        _host.Run(Wrap(Motion.Over(0.1f, seen.Add, static t => t * 0.5f)));
        _game.Frames(8);
        Assert.Equal(6, seen.Count);
        // The first step has t = 1/6, halved to 1/12; the fifth has 5/6, halved to 2.5/6.
        Assert.Equal(1f / 12f, seen[0], 1e-5f);
        Assert.Equal(2.5f / 6f, seen[4], 1e-5f);
        Assert.Equal(1f, seen[5]);
    }

    [Fact]
    public void An_action_stops_before_the_first_step_for_which_its_condition_no_longer_holds()
    {
        var steps = 0;
        var going = true;
        var wentOn = -1L;
        IEnumerator R() { yield return Motion.Over(1f, _ => steps++, keepGoing: () => going); wentOn = Frame; }
        _host.Run(R());
        _game.Frames(4);
        going = false;
        // The condition is asked before the action, so this frame adds no sixth call to the one in
        // Run and the four in frames. The routine goes on in the same frame, and there is no
        // closing call with 1.
        _game.Frame();
        Assert.Equal(5, steps);
        Assert.Equal(Frame, wentOn);

        var never = 0;
        _host.Run(Wrap(Motion.Over(1f, _ => never++, keepGoing: () => false)));
        _host.Run(Wrap(Motion.During(1f, _ => never++, keepGoing: () => false)));
        _game.Frames(3);
        Assert.Equal(0, never);
    }

    public static TheoryData<string, float> HalfWay => new()
    {
        { nameof(Ease.Linear), 0.5f },
        { nameof(Ease.InQuad), 0.25f },
        { nameof(Ease.OutQuad), 0.75f },
        { nameof(Ease.InOutQuad), 0.5f },
    };

    [Theory]
    [MemberData(nameof(HalfWay))]
    public void Easing_curves_run_from_zero_to_one_and_bend_as_named(string name, float half)
    {
        // Looks the curve up as a public field by name. If one became a property, GetField would
        // return null and this line would throw.
        var ease = (Easing)typeof(Ease).GetField(name)!.GetValue(null)!;
        Assert.Equal(0f, ease(0f));
        Assert.Equal(1f, ease(1f));
        Assert.Equal(half, ease(0.5f), 1e-6f);
        // Samples the curve every 0.05 and requires that it never falls; level stretches are
        // allowed.
        var previous = 0f;
        for (var i = 1; i <= 20; i++)
        {
            var v = ease(i / 20f);
            Assert.True(v >= previous, $"{name} goes back at {i / 20f}");
            previous = v;
        }
    }
}
