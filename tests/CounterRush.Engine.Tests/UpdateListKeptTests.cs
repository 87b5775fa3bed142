/*
 * Tests that the runtime's kept update lists, and the counts nodes hold of what lies below them,
 * stay right through changes to the tree. Probes write their tag and phase into a shared journal
 * when the runtime calls them. A test applies a change from the Changes table, steps a frame so it
 * settles, then lets AssertUpdatesAsCollectedAfresh run one more frame and compare the journal
 * with an order worked out by walking the tree. The changes run once each on a fresh tree, and
 * again one after another on a single tree.
 */
using CounterRush.Engine.Testing;

namespace CounterRush.Engine.Tests;

/// <summary>
/// The runtime keeps the components it updates from frame to frame and collects them again only after
/// a change that can touch them. Whatever play does between two frames, the next frame must update
/// exactly the enabled components of the active nodes, in tree order.
/// </summary>
public sealed class UpdateListKeptTests : IDisposable
{
    private readonly HeadlessGame _game = new();
    /// <summary>
    /// Shared by the test and the tree's probes, and cleared just before the frame that is checked.
    /// </summary>
    private readonly List<string> _journal = [];
    private readonly Tree _t;

    public UpdateListKeptTests()
    {
        // The scene must be loaded first, because the tree creates its roots in it.
        _game.Load(_ => { });
        _t = new Tree(_game, _journal);
    }

    public void Dispose() => _game.Dispose();

    /// <summary>Two roots of nodes that update, with nodes that only hold pictures (which never update) among them.</summary>
    public sealed class Tree
    {
        public readonly Node Left, A, B, Still, Right, C, D;
        public readonly Probe PA, PB, PC, PD;
        public readonly List<string> Journal;

        /// <summary>
        /// Builds left (a (b), still (still child)) and right (c, d), so before any change the
        /// expected order is a, b, c, d.
        /// </summary>
        public Tree(HeadlessGame game, List<string> journal)
        {
            Journal = journal;
            Left = game.Scene.CreateRoot("left");
            A = Left.AddChild(new Node("a"));
            PA = Add(A, "a");
            B = A.AddChild(new Node("b"));
            PB = Add(B, "b");
            Still = Left.AddChild(new Node("still"));
            Still.AddComponent<Image>();
            Still.AddChild(new Node("still child")).AddComponent<Label>().Text = "x";
            Right = game.Scene.CreateRoot("right");
            C = Right.AddChild(new Node("c"));
            PC = Add(C, "c");
            D = Right.AddChild(new Node("d"));
            PD = Add(D, "d");
            // Hit areas (counted apart, for presses) on a node that updates and on one that only draws.
            B.AddComponent<HitArea>();
            Still.AddComponent<HitArea>();
        }

        /// <summary>
        /// Tag and journal are set before the probe joins the node, so whatever it logs from then
        /// on has a name and a place to go.
        /// </summary>
        public Probe Add(Node node, string tag) => (Probe)node.AddComponent(new Probe { Tag = tag, Journal = Journal });
    }

    /// <summary>
    /// The name goes into failure messages; the action gets the tree and game as arguments, so the
    /// table needs no fixture when it is read. The long run applies the rows in this order to one
    /// tree, so a new row must also work on what earlier rows leave behind, such as b destroyed or
    /// a switched off.
    /// </summary>
    public static TheoryData<string, Action<Tree, HeadlessGame>> Changes => new()
    {
        { "a picture's node moved in front", (t, _) => t.Still.SetAsFirstSibling() },
        { "an updating node moved behind its sibling", (t, _) => t.C.SetAsLastSibling() },
        { "an updating subtree re-parented between live parents", (t, _) => t.A.SetParent(t.Right) },
        { "an updating node moved under a picture's node", (t, _) => t.C.SetParent(t.Still) },
        { "a picture's subtree re-parented", (t, _) => t.Still.SetParent(t.D) },
        { "a node switched off", (t, _) => t.A.SetActive(false) },
        { "a node off and on again", (t, _) => { t.C.SetActive(false); t.C.SetActive(true); } },
        { "a picture's node switched off", (t, _) => t.Still.SetActive(false) },
        { "a component switched off", (t, _) => t.PB.Enabled = false },
        { "a component off and on again", (t, _) => { t.PD.Enabled = false; t.PD.Enabled = true; } },
        { "a component added to a picture's node", (t, _) => t.Add(t.Still, "still") },
        { "a second component added before the first ends", (t, _) => t.Add(t.A, "a2") },
        { "a picture added to an updating node", (t, _) => t.B.AddComponent<Image>() },
        { "a component removed", (t, _) => t.C.RemoveComponent(t.PC) },
        { "a picture removed", (t, _) => t.Still.RemoveComponent(t.Still.GetComponent<Image>()!) },
        { "an updating node destroyed", (t, _) => Node.Destroy(t.B) },
        { "a picture's node destroyed", (t, _) => Node.Destroy(t.Still) },
        { "a new updating root", (t, g) => t.Add(g.Scene.CreateRoot("late"), "late") },
        { "a root kept across scenes", (t, g) => g.Runtime.DontDestroyOnLoad(t.Left) },
        { "a root put under another root", (t, g) => Roaming(t, g).SetParent(t.Right) },
        { "a child made a root", (t, g) => Roaming(t, g).GetChild(0).SetParent(null) },
        {
            "a root put under another, changed there and made a root again", (t, g) =>
            {
                var roaming = Roaming(t, g);
                roaming.SetParent(t.Right);
                // Added while the former root is nested, so what was kept for it as a root is out
                // of date when it becomes one again.
                t.Add(roaming.GetChild(0), "roaming again");
                roaming.SetParent(null);
            }
        },
        {
            "a root switched off, changed while off and on again", (t, g) =>
            {
                var roaming = Roaming(t, g);
                roaming.SetActive(false);
                t.Add(roaming, "added while off");
                // Two opposite changes while the subtree is off: the root gains a probe and the
                // child's probe is disabled. Once it is on again, just "added while off" should
                // update.
                roaming.GetChild(0).GetComponent<Probe>()!.Enabled = false;
                roaming.SetActive(true);
            }
        },
        {
            "a pool's copy destroyed and made over", (t, g) =>
            {
                // The template stays outside the scene; its probes get the test's journal only on
                // the copy taken last.
                var template = new Node("template");
                template.AddComponent(new Probe { Tag = "pooled" });
                template.AddChild(new Node("pooled child")).AddComponent(new Probe { Tag = "pooled child" });
                template.GetChild(0).AddComponent<HitArea>();
                var pool = new NodePool(template);
                var first = pool.Take(t.Right);
                Node.Destroy(first);
                // Lets the destruction run its course, so the next Take can hand back the same
                // node.
                g.Frame();
                // Put under it while it waits in the pool: dropped when it is made over.
                first.AddChild(new Node("added while out")).AddComponent(new Probe { Tag = "stray" });
                // Taken under the other root than before, so the counts must leave right and
                // arrive at left.
                var again = pool.Take(t.Left);
                Assert.Same(first, again);
                foreach (var p in again.GetComponentsInChildren<Probe>(includeInactive: true)) p.Journal = t.Journal;
            }
        },
        {
            "a clone of an updating subtree", (t, _) =>
            {
                // The copies keep their tags, so the expected order can hold a tag twice;
                // comparing sequences, not sets, keeps both in view.
                var copy = Node.Clone(t.A, t.Right);
                // The copies' journals are copies too: have them write where the test reads.
                foreach (var p in copy.GetComponentsInChildren<Probe>(includeInactive: true)) p.Journal = t.Journal;
            }
        },
    };

    /// <summary>A new root with an updating child, run for two frames so its lists are kept before the change.</summary>
    private static Node Roaming(Tree t, HeadlessGame game)
    {
        var root = game.Scene.CreateRoot("roaming");
        t.Add(root.AddChild(new Node("roaming child")), "roaming");
        game.Frames(2);
        return root;
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void After_a_change_the_next_frame_updates_what_is_on_in_tree_order(string change, Action<Tree, HeadlessGame> act)
    {
        // Stepping frames first means the lists are already kept when the change comes; otherwise
        // they would be collected for the first time and the test would prove nothing.
        _game.Frames(3);
        act(_t, _game);
        // The first frame starts what woke; from the second on the lists are what they will stay.
        _game.Frame();
        AssertUpdatesAsCollectedAfresh(change);
    }

    [Fact]
    public void Over_a_long_run_of_changes_the_kept_lists_never_drift()
    {
        // One tree takes the changes in turn, so an error left by an early row can surface in a
        // later one; the row's name in the message tells when it first showed.
        foreach (var row in Changes)
        {
            ((Action<Tree, HeadlessGame>)row[1])(_t, _game);
            _game.Frame();
            AssertUpdatesAsCollectedAfresh((string)row[0]);
        }
    }

    /// <summary>
    /// Checks the counts, then one frame of updates, against the tree itself. Call it after a frame
    /// has followed the change, because newly woken components are started in that frame.
    /// </summary>
    private void AssertUpdatesAsCollectedAfresh(string when)
    {
        // What each node counts of the components below it that update is what it holds.
        foreach (var root in _game.Scene.RootNodes.Concat(_game.Runtime.PersistentNodes)) Count(root);
        // Drops what earlier frames logged, so the journal holds exactly one frame.
        _journal.Clear();
        _game.Frame();
        var expected = new List<string>();
        // Scene roots come first and persistent ones after them, the order the runtime has to
        // follow.
        foreach (var root in _game.Scene.RootNodes.Concat(_game.Runtime.PersistentNodes)) Walk(root);
        // Comparing whole sequences catches a probe that is missing, updated twice or out of turn.
        Assert.True(expected.SequenceEqual(_journal.Where(e => e.EndsWith(".Update", StringComparison.Ordinal))),
            $"{when}: updated {string.Join(" ", _journal.Where(e => e.EndsWith(".Update", StringComparison.Ordinal)))}, expected {string.Join(" ", expected)}");
        // LateUpdate must reach the same probes in the same order, so the expected list is the
        // same with the phase renamed.
        Assert.True(expected.Select(e => e.Replace(".Update", ".LateUpdate", StringComparison.Ordinal)).SequenceEqual(_journal.Where(e => e.EndsWith(".LateUpdate", StringComparison.Ordinal))),
            $"{when}: late-updated {string.Join(" ", _journal.Where(e => e.EndsWith(".LateUpdate", StringComparison.Ordinal)))}");

        int Count(Node n)
        {
            // Counts the node's own probes as well as those below, including disabled ones and
            // those on inactive nodes. In the untouched tree b holds 1, a holds 2 and left holds
            // 2. Children are checked before their parent, so a failure names the deepest node
            // that is wrong.
            var count = n.Components.Count(c => c is Probe) + n.Children.Sum(Count);
            Assert.True(count == n._hooksBelow, $"{when}: '{n.Name}' counts {n._hooksBelow} updating components below it, holds {count}");
            // Adds up the children's stored counts, which the recursion above has already
            // verified. At the start a and still hold 1 each, so left must hold 2.
            var hits = n.Components.Count(c => c is HitArea) + n.Children.Sum(c => c._hitsBelow);
            Assert.True(hits == n._hitsBelow, $"{when}: '{n.Name}' counts {n._hitsBelow} hit areas below it, holds {hits}");
            return count;
        }

        void Walk(Node n)
        {
            // Stopping at an inactive node leaves out its whole subtree, so testing ActiveSelf is
            // enough: the walk gets here only through active parents.
            if (!n.ActiveSelf) return;
            // A node's own probes come before its children's, in component order, and disabled or
            // destroyed ones are passed over.
            foreach (var c in n.Components)
                if (c is Probe { Enabled: true, IsDestroyed: false } p) expected.Add(p.Tag + ".Update");
            foreach (var child in n.Children) Walk(child);
        }
    }
}
