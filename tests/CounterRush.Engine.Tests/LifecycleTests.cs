/*
 * Pins down when components receive their lifecycle calls and in which order, for scene loads,
 * tree changes, activation, removal and the phases inside one frame. Probe components write
 * "tag.Method" entries to the shared journal, and the tests compare that journal with an expected
 * list. Many tests clear it after a setup step, so that the wake and start entries don't mix with
 * the ones being checked. The small components at the end act from inside their own callbacks, to
 * cover changes made while the runtime is in the middle of a pass.
 */
using System.Collections;
using CounterRush.Engine.Testing;

namespace CounterRush.Engine.Tests;

public sealed class LifecycleTests : IDisposable
{
    private readonly HeadlessGame _game = new();
    private readonly List<string> _journal = [];

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Tag and Journal are set before the component is attached, because AddComponent on a live
    /// node calls Awake and OnEnable at once and those entries need both.
    /// </summary>
    private Probe Probe(Node node, string tag)
    {
        var p = new Probe { Tag = tag, Journal = _journal };
        node.AddComponent(p);
        return p;
    }

    /// <summary>
    /// Takes its own node out of the sibling list from inside Awake, while the runtime is still
    /// waking that list.
    /// </summary>
    private sealed class LeavesOnAwake : Component
    {
        protected internal override void Awake()
        {
            Node.SetParent(null, true);
            Runtime.Current.DontDestroyOnLoad(Node);
        }
    }

    [Fact]
    public void A_node_that_leaves_its_place_while_waking_does_not_keep_its_next_sibling_asleep()
    {
        _game.Load(scene =>
        {
            var root = scene.CreateRoot("root");
            // The leaver stands directly before the probed node. A wake pass that counted by index
            // would step over "child" once the list shrinks; the root leaver below sets up the
            // same situation among the roots.
            root.AddChild(new Node("leaver")).AddComponent(new LeavesOnAwake());
            Probe(root.AddChild(new Node("child")), "child");
            scene.CreateRoot("root leaver").AddComponent(new LeavesOnAwake());
            Probe(scene.CreateRoot("next root"), "next root");
        });
        Assert.Equal(["child.Awake", "child.OnEnable", "next root.Awake", "next root.OnEnable"], _journal);
    }

    [Fact]
    public void A_scene_load_wakes_every_component_before_any_Start_and_Start_comes_before_the_first_Update()
    {
        _game.Load(scene =>
        {
            var a = scene.CreateRoot("a");
            Probe(a, "a");
            Probe(a.AddChild(new Node("b")), "b");
            Probe(scene.CreateRoot("c"), "c");
        });
        // Waking goes depth first, parent before child and root by root, and each component gets
        // Awake and OnEnable together before the next one wakes.
        Assert.Equal(["a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable", "c.Awake", "c.OnEnable"], _journal);
        _journal.Clear();
        _game.Frame();
        // Each phase finishes for all three components before the next phase begins.
        Assert.Equal(["a.Start", "b.Start", "c.Start", "a.Update", "b.Update", "c.Update", "a.LateUpdate", "b.LateUpdate", "c.LateUpdate"], _journal);
    }

    /// <summary>Changes made between two frames, and who updates (in order) in the frame after.</summary>
    public static TheoryData<string, string[]> ChangesBetweenFrames => new()
    {
        { "nothing", ["a", "b", "c"] },
        { "deactivate b", ["a", "c"] },
        { "deactivate then activate b", ["a", "b", "c"] },
        { "disable c", ["a", "b"] },
        { "move c first", ["c", "a", "b"] },
        { "move b under c", ["a", "c", "b"] },
        { "move a under an inactive node", ["b", "c"] },
        { "destroy a", ["b", "c"] },
        { "remove b", ["a", "c"] },
        { "add d under a", ["a", "d", "b", "c"] },
    };

    [Theory]
    [MemberData(nameof(ChangesBetweenFrames))]
    public void Updates_follow_every_change_of_the_tree_between_frames(string change, string[] updated)
    {
        Node a = null!, b = null!, c = null!, asleep = null!;
        _game.Load(scene =>
        {
            a = scene.CreateRoot("a");
            b = scene.CreateRoot("b");
            c = scene.CreateRoot("c");
            asleep = scene.CreateRoot("asleep");
            // An inactive root without a probe, which serves as the place to move a into.
            asleep.SetActive(false);
            foreach (var n in new[] { a, b, c }) Probe(n, n.Name);
        });
        // Two frames get Start out of the way and let an update order settle, so that each change
        // has to alter an order already in use.
        _game.Frames(2);
        switch (change)
        {
            case "deactivate b": b.SetActive(false); break;
            // The frame in between makes the runtime run once without b, so b has to be put back
            // in its old place between a and c.
            case "deactivate then activate b": b.SetActive(false); _game.Frame(); b.SetActive(true); break;
            case "disable c": c.GetComponent<Probe>()!.Enabled = false; break;
            case "move c first": c.SiblingIndex = 0; break;
            // As a child of c, b now updates after it.
            case "move b under c": b.SetParent(c, false); break;
            case "move a under an inactive node": a.SetParent(asleep, false); break;
            // Destroy is deferred, so this extra frame carries it out before the measured one.
            case "destroy a": Node.Destroy(a); _game.Frame(); break;
            case "remove b": b.RemoveComponent(b.GetComponent<Probe>()!); break;
            // The extra frame covers d's Start. In the measured frame d updates right after its
            // parent a and before b.
            case "add d under a": Probe(a.AddChild(new Node("d")), "d"); _game.Frame(); break;
        }
        _journal.Clear();
        _game.Frame();
        // The leading dot matters: "a.LateUpdate" ends with "Update" but not with ".Update", so
        // the two filters stay apart.
        Assert.Equal(updated, _journal.Where(j => j.EndsWith(".Update", StringComparison.Ordinal)).Select(j => j[..^".Update".Length]));
        Assert.Equal(updated, _journal.Where(j => j.EndsWith(".LateUpdate", StringComparison.Ordinal)).Select(j => j[..^".LateUpdate".Length]));
    }

    [Fact]
    public void A_detached_node_is_dormant_until_it_is_attached_to_the_live_scene()
    {
        _game.Load(_ => { });
        var template = new Node("template");
        var child = template.AddChild(new Node("child"));
        Probe(template, "t");
        Probe(child, "c");
        _game.Frames(2);
        // Two frames have passed without even an Awake, because the nodes belong to no live scene.
        Assert.Empty(_journal);

        // Attaching wakes the whole subtree inside this call, with no frame needed.
        _game.Scene.Add(template);
        Assert.Equal(["t.Awake", "t.OnEnable", "c.Awake", "c.OnEnable"], _journal);
    }

    [Fact]
    public void SetActive_false_disables_the_subtree_and_true_enables_it_again_without_a_second_Awake()
    {
        _game.Load(_ => { });
        var root = _game.Scene.CreateRoot("root");
        Probe(root, "r");
        var inner = root.AddChild(new Node("inner"));
        Probe(inner, "i");
        _game.Frame();
        _journal.Clear();

        root.SetActive(false);
        // The entries are there straight after SetActive, the parent's first.
        Assert.Equal(["r.OnDisable", "i.OnDisable"], _journal);
        Assert.False(inner.ActiveInHierarchy);
        // ActiveSelf is the node's own flag, which the parent's change leaves alone;
        // ActiveInHierarchy also takes the parents into account.
        Assert.True(inner.ActiveSelf);
        _game.Frame();
        Assert.Equal(2, _journal.Count); // no updates while inactive

        _journal.Clear();
        root.SetActive(true);
        Assert.Equal(["r.OnEnable", "i.OnEnable"], _journal);
    }

    [Fact]
    public void A_node_first_activated_later_wakes_then()
    {
        _game.Load(scene =>
        {
            var hidden = scene.CreateRoot("hidden");
            hidden.SetActive(false);
            Probe(hidden, "h");
        });
        // Hidden was deactivated before the load finished, so its probe has not even had Awake.
        Assert.Empty(_journal);
        _game.Scene.RootNodes[0].SetActive(true);
        Assert.Equal(["h.Awake", "h.OnEnable"], _journal);
    }

    [Fact]
    public void AddComponent_on_a_live_node_wakes_at_once_and_a_component_added_during_Update_starts_next_frame()
    {
        _game.Load(_ => { });
        var root = _game.Scene.CreateRoot("root");
        Probe(root, "now");
        Assert.Equal(["now.Awake", "now.OnEnable"], _journal);

        var adder = root.AddComponent<AddsInUpdate>();
        // Set after AddComponent, which is early enough because this component first uses its
        // journal in Update.
        adder.Journal = _journal;
        _game.Frame();
        // The new probe wakes inside the running update, but its Start and first Update wait for
        // the next frame.
        Assert.Contains("late.Awake", _journal);
        Assert.DoesNotContain("late.Start", _journal);
        Assert.DoesNotContain("late.Update", _journal);
        _journal.Clear();
        _game.Frame();
        Assert.Equal("late.Start", _journal.First(j => j.StartsWith("late.", StringComparison.Ordinal)));
        Assert.Contains("late.Update", _journal);
    }

    [Fact]
    public void A_disabled_component_gets_no_updates_and_starts_when_first_enabled()
    {
        _game.Load(_ => { });
        var root = _game.Scene.CreateRoot("root");
        // Disabled before it is attached, so the live node gives it Awake without OnEnable.
        var p = new Probe { Tag = "p", Journal = _journal, Enabled = false };
        root.AddComponent(p);
        _game.Frames(2);
        Assert.Equal(["p.Awake"], _journal);
        Assert.Equal(0, p.Updates);

        p.Enabled = true;
        _game.Frame();
        // The whole history of the probe: Awake is not repeated, and Start was held back through
        // two frames until the component was enabled.
        Assert.Equal(["p.Awake", "p.OnEnable", "p.Start", "p.Update", "p.LateUpdate"], _journal);
        p.Enabled = false;
        Assert.Equal("p.OnDisable", _journal[^1]);
    }

    [Fact]
    public void RemoveComponent_is_immediate()
    {
        _game.Load(_ => { });
        var root = _game.Scene.CreateRoot("root");
        var p = Probe(root, "p");
        _journal.Clear();
        root.RemoveComponent(p);
        // No frame runs between the removal and this check, unlike with a deferred Destroy.
        Assert.Equal(["p.OnDisable", "p.OnDestroy"], _journal);
        Assert.True(p.IsDestroyed);
        Assert.Null(root.GetComponent<Probe>());
    }

    [Fact]
    public void One_frame_runs_its_phases_in_order()
    {
        _game.Load(_ => { });
        var root = _game.Scene.CreateRoot("root");
        root.AddComponent(new PhaseRecorder { Journal = _journal });
        // This first frame runs Start, which launches the routine; without a press it stays
        // waiting and Update records nothing.
        _game.Frame();
        _journal.Clear();
        // The press is the signal for the recorder to act in the next frame. Where it lands is
        // irrelevant, since the recorder reads just the PointerPressed flag.
        _game.Runtime.Input.QueuePointerPress(default);
        _game.Frame();
        // Nodes destroyed during Update go after the late updates, and those destroyed at the end
        // of the frame go after that step, still within the same frame.
        Assert.Equal(["update", "routine", "late", "destroyed", "end of frame", "destroyed in end of frame"], _journal);
    }

    [Fact]
    public void A_component_whose_base_class_overrides_Update_gets_updates()
    {
        _game.Load(_ => { });
        var derived = _game.Scene.CreateRoot("root").AddComponent<DerivedCounter>();
        _game.Frames(3);
        Assert.Equal(3, derived.Count);
    }

    [Fact]
    public void An_exception_in_Update_reaches_the_caller_and_the_next_frame_updates_each_component_once()
    {
        _game.Load(_ => { });
        var root = _game.Scene.CreateRoot("root");
        var counter = root.AddComponent<DerivedCounter>();
        var thrower = root.AddComponent<ThrowsOnce>();
        // The frame is cut short by the exception, so the count is read afterwards and the next
        // frame is judged by its increase. An update pass left half done must not make the counter
        // run twice or be skipped.
        Assert.Throws<InvalidOperationException>(() => _game.Frame());
        var before = counter.Count;
        _game.Frame();
        Assert.Equal(before + 1, counter.Count);
        Assert.True(thrower.Thrown);
    }

    private sealed class ThrowsOnce : Component
    {
        public bool Thrown;
        protected internal override void Update()
        {
            if (Thrown) return;
            // Set before the throw, so the second call returns quietly.
            Thrown = true;
            throw new InvalidOperationException("once");
        }
    }

    public class BaseCounter : Component
    {
        public int Count;
        protected internal override void Update() => Count++;
    }

    /// <summary>
    /// Declares no Update of its own. A runtime that looked only at methods declared on the
    /// component's exact type would leave it out.
    /// </summary>
    public sealed class DerivedCounter : BaseCounter;

    private sealed class AddsInUpdate : Component
    {
        public List<string> Journal = [];
        private bool _done;
        protected internal override void Update()
        {
            // Without this guard a further "late" probe would be added in every frame.
            if (_done) return;
            _done = true;
            Node.AddComponent(new Probe { Tag = "late", Journal = Journal });
        }
    }

    private sealed class PhaseRecorder : Component
    {
        public List<string> Journal = [];
        protected internal override void Update()
        {
            if (!Runtime.Current.Input.PointerPressed) return;
            Journal.Add("update");
            var victim = Node.AddChild(new Node("victim"));
            victim.AddComponent<Callback>().OnDestroyed = () => Journal.Add("destroyed");
            // Only marks the node for destruction: its "destroyed" entry comes after "late", not
            // here.
            Node.Destroy(victim);
            // Releases the routine, which runs after the updates and so goes on in this same
            // frame.
            _armed = true;
        }

        private bool _armed;
        protected internal override void Start() => StartRoutine(R());

        protected internal override void LateUpdate()
        {
            if (Runtime.Current.Input.PointerPressed) Journal.Add("late");
        }

        /// <summary>
        /// Waits frame by frame until Update arms it, then records once during the routine phase
        /// and once at the end of that frame.
        /// </summary>
        private IEnumerator R()
        {
            while (!_armed) yield return null;
            Journal.Add("routine");
            yield return Wait.EndOfFrame;
            Journal.Add("end of frame");
            // Created after the frame's first round of destruction, so its callback shows that a
            // second round follows the end-of-frame step.
            var victim = Node.AddChild(new Node("victim2"));
            victim.AddComponent<Callback>().OnDestroyed = () => Journal.Add("destroyed in end of frame");
            Node.Destroy(victim);
        }
    }
}

/// <summary>Runs an action when destroyed.</summary>
public sealed class Callback : Component
{
    public Action? OnDestroyed;
    protected internal override void OnDestroy() => OnDestroyed?.Invoke();
}
