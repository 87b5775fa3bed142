/*
 * Checks when destruction and scene changes take effect in a headless game. Node.Destroy only
 * marks a node at first; the node leaves its parent and gets its callbacks later, in the course of
 * a frame. A scene load asked for during a frame likewise waits for the end of that frame. The
 * tests drive this either with whole frames or with StepUpdate and StepEndOfFrame apart, and read
 * the order of callbacks from the shared _journal, which they clear once setup is done.
 */
using CounterRush.Engine.Testing;

namespace CounterRush.Engine.Tests;

public sealed class DestroyAndSceneTests : IDisposable
{
    private readonly HeadlessGame _game = new();
    private readonly List<string> _journal = [];

    public void Dispose() => _game.Dispose();

    [Fact]
    public void A_destroyed_node_stays_its_parents_child_until_the_destroy_point()
    {
        _game.Load(_ => { });
        var parent = _game.Scene.CreateRoot("parent");
        var child = parent.AddChild(new Node("child"));
        child.AddComponent(new Probe { Tag = "c", Journal = _journal });
        // Drops whatever the probe wrote while it was being added, so the empty check below speaks
        // of the destruction alone.
        _journal.Clear();

        Node.Destroy(child);
        Assert.True(child.IsDestroyed);
        Assert.Same(parent, child.Parent);
        Assert.Equal(1, parent.ChildCount);
        Assert.Empty(_journal);

        _game.Frame();
        Assert.Equal(0, parent.ChildCount);
        Assert.Null(child.Parent);
        Assert.Contains("c.OnDisable", _journal);
        // OnDisable only has to be somewhere in the journal, but OnDestroy has to be the last
        // entry.
        Assert.Equal("c.OnDestroy", _journal[^1]);
    }

    [Fact]
    public void A_node_destroyed_in_Update_is_never_drawn()
    {
        _game.Load(_ => { });
        var root = _game.Scene.CreateRoot("root");
        var doomed = root.AddChild(new Node("doomed"));
        doomed.AddComponent<Image>();
        doomed.AddComponent<RectArea>();
        root.AddComponent(new DestroysInUpdate { Target = doomed });

        var list = new DrawList();
        _game.Runtime.BuildDrawList(list);
        Assert.Single(list.Commands);

        // Only the update step runs, without StepEndOfFrame, so the node has to be missing from
        // the list in the very frame that destroyed it.
        _game.Runtime.StepUpdate(1 / 60f);
        _game.Runtime.BuildDrawList(list);
        Assert.Empty(list.Commands);
    }

    [Fact]
    public void Destroying_a_parent_destroys_the_subtree_and_its_OnDestroy_may_destroy_more()
    {
        _game.Load(_ => { });
        var a = _game.Scene.CreateRoot("a");
        var b = a.AddChild(new Node("b"));
        var other = _game.Scene.CreateRoot("other");
        // The second root is not part of a's subtree, so only this callback can reach it. It is
        // marked while destruction is already under way, and the single frame below still has to
        // clear both roots.
        b.AddComponent(new Callback { OnDestroyed = () => Node.Destroy(other) });
        Node.Destroy(a);
        _game.Frame();
        Assert.True(b.IsDestroyed);
        Assert.True(other.IsDestroyed);
        Assert.Empty(_game.Scene.RootNodes);
    }

    [Fact]
    public void A_scene_load_requested_in_a_button_handler_happens_after_the_handler_and_sees_what_it_stored()
    {
        // Starts at a value the handler never stores, so a scene callback that did not run would
        // show up as -1 instead of 42.
        var seen = -1;
        _game.Runtime.RegisterScene(1, "next", scene =>
        {
            seen = Runtime.Current.Store.GetInt("coins");
            scene.CreateRoot("next root");
        });
        _game.Load(scene =>
        {
            var button = scene.CreateRoot("button");
            button.AddComponent<RectArea>();
            button.AddComponent<Button>().AddListener(() =>
            {
                // The load is asked for before the coins are stored. If LoadScene switched at
                // once, the scene name would be wrong on the next line and the new scene would not
                // read 42.
                Runtime.Current.LoadScene(1);
                Assert.Equal("first", Runtime.Current.Scene.Name);
                Runtime.Current.Store.SetInt("coins", 42);
            });
        }, 0, "first");

        _game.Tap(_game.Find("button")!);
        _game.Runtime.StepUpdate(1 / 60f);
        Assert.Equal("first", _game.Scene.Name);
        Assert.Equal(1, _game.Runtime.PendingSceneLoad);
        _game.Runtime.StepEndOfFrame();
        Assert.Equal("next", _game.Scene.Name);
        Assert.Equal(42, seen);
        Assert.Null(_game.Runtime.PendingSceneLoad);
    }

    [Fact]
    public void Leaving_a_scene_destroys_its_nodes_and_keeps_the_surviving_ones()
    {
        _game.Runtime.RegisterScene(1, "second", s => s.CreateRoot("second root"));
        _game.Load(scene =>
        {
            var keep = scene.CreateRoot("keeper");
            keep.AddComponent(new Probe { Tag = "keep", Journal = _journal });
            var gone = scene.CreateRoot("gone");
            gone.AddComponent(new Probe { Tag = "gone", Journal = _journal });
        });
        var keeper = _game.Find("keeper")!;
        _game.Runtime.DontDestroyOnLoad(keeper);
        _game.Frame();
        _journal.Clear();

        _game.Load(1);
        // The exact list shows two things: the old scene's node is taken down within the load
        // itself, with no frame after it, and the keeper is neither disabled nor destroyed on the
        // way.
        Assert.Equal(["gone.OnDisable", "gone.OnDestroy"], _journal);
        Assert.Contains(keeper, _game.Runtime.PersistentNodes);
        Assert.False(keeper.IsDestroyed);
        Assert.Same(keeper, _game.Scene.FindByName("keeper"));
        Assert.NotNull(_game.Find("second root"));

        _game.Frame();
        Assert.Contains("keep.Update", _journal);
    }

    [Fact]
    public void FindObjectsOfType_includes_inactive_ones_only_when_asked_and_leaves_out_destroyed_ones()
    {
        _game.Load(scene =>
        {
            scene.CreateRoot("a").AddComponent<Probe>();
            var hidden = scene.CreateRoot("hidden");
            hidden.SetActive(false);
            // The deep node is itself active but its parent is not, so it counts as inactive.
            // Hence one probe without the flag, and two with it: a and deep, while doomed is left
            // out both times.
            hidden.AddChild(new Node("deep")).AddComponent<Probe>();
            scene.CreateRoot("doomed").AddComponent<Probe>();
        });
        Node.Destroy(_game.Find("doomed"));
        Assert.Single(_game.Scene.FindObjectsOfType<Probe>());
        Assert.Equal(2, _game.Scene.FindObjectsOfType<Probe>(includeInactive: true).Count);
        // FindByName passes over the node under a switched-off parent, while the game's Find
        // reaches it by its path.
        Assert.Null(_game.Scene.FindByName("deep"));
        Assert.NotNull(_game.Find("hidden/deep"));
    }

    private sealed class DestroysInUpdate : Component
    {
        public Node? Target;
        protected internal override void Update() => Node.Destroy(Target);
    }
}
