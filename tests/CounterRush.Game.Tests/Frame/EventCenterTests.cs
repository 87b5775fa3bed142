/*
 * Checks the event centre's contract: named events with listeners of zero, one or two arguments,
 * and a separate store of named values. The listeners write their names into one shared call list,
 * so a test registers some, triggers the event and compares that list with the expected order.
 * Much of the code deals with listeners that change the list while it is being run. Those tests
 * trigger the event twice: the first result shows what the running trigger still calls, the second
 * what the change left behind.
 */
using CounterRush.Engine;
using CounterRush.Game.Frame;

namespace CounterRush.Game.Tests.Frame;

public sealed class EventCenterTests : IDisposable
{
    // The event centre belongs to a runtime: each test has its own, so it starts empty.
    private readonly Runtime _runtime = new();
    /// <summary>
    /// Must stay below the runtime field: initialisers run from top to bottom, so the runtime
    /// exists by the time the instance is read.
    /// </summary>
    private readonly EventCenter1 _events = EventCenter1.Instance;
    private readonly List<string> _calls = [];

    public void Dispose() => _runtime.Dispose();

    /// <summary>
    /// Equality of its delegates is what the removal tests rest on: two delegates are equal when
    /// they name the same method on the same object, so two listeners with equal names still count
    /// as different.
    /// </summary>
    private sealed class Listener(List<string> calls, string name)
    {
        public void Run() => calls.Add(name);
        public void RunWith(string text) => calls.Add(name + ":" + text);
    }

    [Fact]
    public void A_name_never_registered_is_silent()
    {
        // None of these four calls may throw, and afterwards the name must still not exist, so
        // triggering, removing and clearing do not create a record as a side effect.
        _events.TriggerEventListener("nobody");
        _events.TriggerEventListener("nobody", 3);
        _events.RemoveEventListener("nobody", () => { });
        _events.ClearEventListener("nobody");
        Assert.False(_events.EventExist("nobody"));
    }

    [Fact]
    public void Listeners_run_in_registration_order_and_a_duplicate_runs_twice()
    {
        var a = new Listener(_calls, "A");
        var b = new Listener(_calls, "B");
        _events.AddEventListener("e", a.Run);
        _events.AddEventListener("e", b.Run);
        _events.AddEventListener("e", a.Run);
        _events.TriggerEventListener("e");
        Assert.Equal(["A", "B", "A"], _calls);
    }

    [Fact]
    public void Remove_takes_out_the_last_occurrence_of_an_equal_listener()
    {
        var a = new Listener(_calls, "A");
        var b = new Listener(_calls, "B");
        // The record becomes A, B, A. Which A is taken out shows in the order that remains:
        // dropping the last gives A, B, while dropping the first would give B, A.
        _events.AddEventListener("e", a.Run);
        _events.AddEventListener("e", b.Run);
        _events.AddEventListener("e", a.Run);
        // a fresh delegate for the same method on the same object is the same listener
        _events.RemoveEventListener("e", new Action(a.Run));
        // the same method on another object is not
        _events.RemoveEventListener("e", new Listener(_calls, "A").Run);
        _events.TriggerEventListener("e");
        Assert.Equal(["A", "B"], _calls);
    }

    [Fact]
    public void An_emptied_record_stays_until_cleared_and_then_the_name_is_free_for_any_form()
    {
        var a = new Listener(_calls, "A");
        _events.AddEventListener("e", a.Run);
        _events.RemoveEventListener("e", a.Run);
        // The record is now empty but still there, so the trigger finds it and runs nobody.
        // Removing the last listener is therefore not the same as clearing the name.
        _events.TriggerEventListener("e");
        Assert.Empty(_calls);
        Assert.True(_events.EventExist("e"));

        _events.ClearEventListener("e");
        Assert.False(_events.EventExist("e"));
        // Works only because the clear came first. The name was registered without an argument,
        // and while that record exists a listener taking a string would be refused, as the misuse
        // test below shows.
        _events.AddEventListener<string>("e", a.RunWith);
        _events.TriggerEventListener("e", "x");
        Assert.Equal(["A:x"], _calls);
    }

    [Theory]
    [InlineData("add without argument")]
    [InlineData("remove without argument")]
    [InlineData("trigger without argument")]
    [InlineData("add with an int")]
    [InlineData("trigger with an int")]
    [InlineData("trigger with two arguments")]
    public void Another_listener_form_throws_and_leaves_the_record_as_it_was(string misuse)
    {
        // The event is fixed to the one-string form by this first listener. Each row then uses the
        // name in some other form, and the second listener exists only to show up in the calls if
        // a refused one was let in.
        var shop = new Listener(_calls, "shop");
        var other = new Listener(_calls, "other");
        _events.AddEventListener<string>(GameEvents.UpdateLevelText, shop.RunWith);

        // The last arm stands for "trigger with two arguments". The calls are only wrapped here
        // and run inside the assertion, so that the exception is caught there.
        Action act = misuse switch
        {
            "add without argument" => () => _events.AddEventListener(GameEvents.UpdateLevelText, other.Run),
            "remove without argument" => () => _events.RemoveEventListener(GameEvents.UpdateLevelText, other.Run),
            "trigger without argument" => () => _events.TriggerEventListener(GameEvents.UpdateLevelText),
            "add with an int" => () => _events.AddEventListener<int>(GameEvents.UpdateLevelText, _ => other.Run()),
            "trigger with an int" => () => _events.TriggerEventListener(GameEvents.UpdateLevelText, 5),
            _ => () => _events.TriggerEventListener(GameEvents.UpdateLevelText, "a", "b"),
        };
        // The exact exception type is required, and its message has to name the event so that a
        // wrong call can be found from the log.
        var error = Assert.Throws<InvalidOperationException>(act);
        Assert.Contains(GameEvents.UpdateLevelText, error.Message);
        Assert.Empty(_calls); // a mismatched trigger runs nobody

        // Exactly one call proves the record is intact: the refused add left no listener behind,
        // and the refused remove did not take the shop's away.
        _events.TriggerEventListener(GameEvents.UpdateLevelText, "Lv.2");
        Assert.Equal(["shop:Lv.2"], _calls);
    }

    [Fact]
    public void Changes_made_by_a_listener_during_a_trigger_apply_from_the_next_trigger()
    {
        var b = new Listener(_calls, "B");
        var late = new Listener(_calls, "late");
        // Registered as a lambda because it has to act on the event while that event is running.
        // It stands before B, so B is removed before its turn comes and still runs this time.
        _events.AddEventListener("e", () =>
        {
            _calls.Add("A");
            _events.RemoveEventListener("e", b.Run);
            _events.AddEventListener("e", late.Run);
        });
        _events.AddEventListener("e", b.Run);

        _events.TriggerEventListener("e");
        Assert.Equal(["A", "B"], _calls);

        _calls.Clear();
        // A repeats its changes here: removing B again finds nothing, and a second "late" is
        // added. That one waits for a third trigger, so "late" appears once.
        _events.TriggerEventListener("e");
        Assert.Equal(["A", "late"], _calls);
    }

    /// <summary>What the first of three listeners (A, B, C) does while the event runs, and who runs in that
    /// trigger and in the next. A trigger runs the listeners there were when it began.</summary>
    public static TheoryData<string, string[], string[]> DuringATrigger => new()
    {
        { "adds many", ["A", "B", "C"], ["A", "B", "C", "n0", "n1", "n2", "n3", "n4", "n5", "n6", "n7", "n8", "n9"] },
        { "removes itself", ["A", "B", "C"], ["B", "C"] },
        { "removes C, then adds one", ["A", "B", "C"], ["A", "B", "n0"] },
        { "adds one, then removes it and B", ["A", "B", "C"], ["A", "C"] },
        { "removes B, adds one, removes C", ["A", "B", "C"], ["A", "n0"] },
        // A trigger begun inside a trigger runs the list as it is by then.
        { "adds one, then triggers again", ["A", "A", "B", "C", "n0", "B", "C"], ["A", "B", "C", "n0"] },
        { "removes C, triggers again, adds one", ["A", "A", "B", "B", "C"], ["A", "B", "n0"] },
    };

    [Theory]
    [MemberData(nameof(DuringATrigger))]
    public void A_trigger_runs_the_listeners_there_were_when_it_began(string change, string[] thisTime, string[] nextTime)
    {
        // Counts the listeners added so far and so numbers their names: n0, n1 and so on.
        var added = 0;
        var depth = 0;
        // Makes a new listener object on each call, so B and C are kept in variables below; asking
        // for the name again would give a delegate that is not equal and could not be removed.
        Action Named(string name) => new Listener(_calls, name).Run;
        var b = Named("B");
        var c = Named("C");
        // Declared before it has a value because the "removes itself" step refers to it. The step
        // captures the variable, not its value, and runs only after the real delegate is assigned
        // below.
        Action first = null!;
        // Returns the delegate it registered, so that a step can remove that same listener again.
        Action AddOne()
        {
            var listener = Named("n" + added++);
            _events.AddEventListener("e", listener);
            return listener;
        }
        // Begins a trigger inside the running one. The raised depth tells A that it is being
        // called from the inner trigger, where it only records its name.
        void Again()
        {
            depth++;
            _events.TriggerEventListener("e");
            depth--;
        }
        var steps = change switch
        {
            "adds many" => () =>
            {
                for (var i = 0; i < 10; i++) AddOne();
            },
            "removes itself" => () => _events.RemoveEventListener("e", first),
            "removes C, then adds one" => () =>
            {
                _events.RemoveEventListener("e", c);
                AddOne();
            },
            "adds one, then removes it and B" => () =>
            {
                _events.RemoveEventListener("e", AddOne());
                _events.RemoveEventListener("e", b);
            },
            "removes B, adds one, removes C" => () =>
            {
                // The list goes from A, B, C to A, C, then A, C, n0, then A, n0. The running
                // trigger still calls A, B, C, so neither a removal before the current end nor an
                // addition may shift what it is going through.
                _events.RemoveEventListener("e", b);
                AddOne();
                _events.RemoveEventListener("e", c);
            },
            "adds one, then triggers again" => () =>
            {
                // Expected calls: the outer A, then the inner trigger over the longer list A, B,
                // C, n0, then the outer one goes on with B, C. The new listener runs in the inner
                // trigger only.
                AddOne();
                Again();
            },
            "removes C, triggers again, adds one" => new Action(() =>
            {
                // The inner trigger sees A, B, while the outer one goes on with B and C from its
                // own start. That gives A, A, B, B, C, and n0 is first heard in the next trigger.
                _events.RemoveEventListener("e", c);
                Again();
                AddOne();
            }),
            _ => throw new ArgumentOutOfRangeException(nameof(change)),
        };
        var changed = false;
        first = () =>
        {
            _calls.Add("A");
            // Only the first time A runs from the test itself.
            if (changed || depth > 0) return;
            // Set before the steps run, so neither an inner call of A nor the second trigger below
            // makes the changes again; the second trigger then shows the result of one change
            // only.
            changed = true;
            steps();
        };
        _events.AddEventListener("e", first);
        _events.AddEventListener("e", b);
        _events.AddEventListener("e", c);

        _events.TriggerEventListener("e");
        Assert.Equal(thisTime, _calls);
        _calls.Clear();
        _events.TriggerEventListener("e");
        Assert.Equal(nextTime, _calls);
    }

    [Fact]
    public void A_failing_listener_reaches_the_raiser_and_stops_the_later_ones()
    {
        var b = new Listener(_calls, "B");
        // The exception must reach the caller with its own type, not wrapped in another, as the
        // assertion accepts only that exact type. B, registered after it, is then not reached.
        _events.AddEventListener<int>("e", n => throw new ArgumentOutOfRangeException(nameof(n)));
        _events.AddEventListener<int>("e", _ => b.Run());
        Assert.Throws<ArgumentOutOfRangeException>(() => _events.TriggerEventListener("e", 1));
        Assert.Empty(_calls);
    }

    [Fact]
    public void Two_argument_listeners_get_both_arguments()
    {
        _events.AddEventListener<string, int>("pair", (s, n) => _calls.Add(s + n));
        _events.TriggerEventListener("pair", "x", 4);
        Assert.Equal(["x4"], _calls);
    }

    [Fact]
    public void Named_values_read_back_missing_as_empty_and_reject_another_type()
    {
        // A missing name gives the default of the type asked for, null for a class and 0 for an
        // int, so a caller cannot tell a missing count from a stored 0.
        Assert.Null(_events.GetClassValue<string>("missing"));
        Assert.Equal(0, _events.GetStructValue<int>("missing"));

        _events.SetClassValue("name", "first");
        // A second value under the same name replaces the first.
        _events.SetClassValue("name", "second");
        Assert.Equal("second", _events.GetClassValue<string>("name"));
        _events.SetStructValue("count", 7);
        Assert.Equal(7, _events.GetStructValue<int>("count"));

        Assert.Throws<InvalidCastException>(() => _events.GetClassValue<List<int>>("name"));
        // The stored value is an int, and reading it as a float is refused, not converted: the
        // type asked for has to be the type that was set.
        Assert.Throws<InvalidCastException>(() => _events.GetStructValue<float>("count"));
    }
}
