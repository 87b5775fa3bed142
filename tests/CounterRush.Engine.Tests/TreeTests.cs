/*
 * Checks the node tree: how local and world transforms follow from each other, how children are
 * moved and ordered, and how nodes and components are found. The nodes are built directly, with no
 * game or scene. The central test compares the world matrices and inverses that nodes keep between
 * reads with ones multiplied out afresh after a change somewhere in the chain. Where turns and
 * scales bring in rounding, positions are compared within a small distance.
 */
using System.Numerics;

namespace CounterRush.Engine.Tests;

public sealed class TreeTests
{
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    [Theory]
    // parent position, parent z rotation (degrees), parent scale
    [InlineData(0f, 0f, 0f, 1f)]
    [InlineData(100f, -50f, 0f, 1f)]
    [InlineData(100f, -50f, 90f, 1f)]
    [InlineData(-30f, 20f, 45f, 2f)]
    [InlineData(10f, 10f, 180f, 0.5f)]
    public void SetParent_keeping_world_position_keeps_position_rotation_and_scale(float px, float py, float rotation, float scale)
    {
        // The parent's scale is the same on all axes on purpose: an uneven scale combined with a
        // turn gives a skew, which position, rotation and scale alone cannot express, so the world
        // transform could not be kept.
        var parent = new Node("parent")
        {
            LocalPosition = new Vector3(px, py, 0),
            LocalRotation = MathHelpers.Euler(0, 0, rotation),
            LocalScale = new Vector3(scale),
        };
        var child = new Node("child")
        {
            LocalPosition = new Vector3(7, 3, 0),
            LocalRotation = MathHelpers.Euler(0, 0, 30),
            LocalScale = new Vector3(3, 3, 1),
        };
        // The child has no parent yet, so its world transform is its local one: (7, 3, 0), 30
        // degrees, scale (3, 3, 1). Those are the numbers expected after the move.
        var worldBefore = child.Position;
        child.SetParent(parent, keepWorldPosition: true);
        Near(worldBefore, child.Position);
        Assert.Equal(30f, MathHelpers.ZDegrees(child.Rotation), 2);
        Near(new Vector3(3, 3, 1), child.LossyScale);

        // Back out to the root keeps it too.
        child.SetParent(null, true);
        Near(worldBefore, child.Position);
    }

    [Fact]
    public void SetParent_without_keeping_keeps_the_local_transform()
    {
        var parent = new Node("parent") { LocalPosition = new Vector3(100, 0, 0) };
        var child = new Node("child") { LocalPosition = new Vector3(5, 5, 0) };
        child.SetParent(parent, false);
        Assert.Equal(new Vector3(5, 5, 0), child.LocalPosition);
        Near(new Vector3(105, 5, 0), child.Position);
    }

    [Fact]
    public void World_position_follows_parent_rotation_and_scale()
    {
        var parent = new Node("p") { LocalPosition = new Vector3(10, 0, 0), LocalRotation = MathHelpers.Euler(0, 0, 90), LocalScale = new Vector3(2) };
        var child = parent.AddChild(new Node("c") { LocalPosition = new Vector3(5, 0, 0) });
        // The child's (5, 0, 0) is scaled to (10, 0, 0), turned by 90 degrees to (0, 10, 0), then
        // moved by the parent's (10, 0, 0).
        Near(new Vector3(10, 10, 0), child.Position);
        child.Position = new Vector3(10, -4, 0);
        // The same way backwards: (10, -4, 0) less the parent's position is (0, -4, 0), turned
        // back by 90 degrees is (-4, 0, 0), and halved is (-2, 0, 0).
        Near(new Vector3(-2, 0, 0), child.LocalPosition);
    }

    /// <summary>grand > parent > child > leaf, and another root to move things under.</summary>
    public sealed class Chain
    {
        /// <summary>
        /// The chain mixes turns about different axes with an uneven scale, so its matrix products
        /// depend on their order, and a wrong order or an outdated factor shows up in the result.
        /// </summary>
        public readonly Node Grand = new("grand") { LocalPosition = new Vector3(10, 20, 0), LocalRotation = MathHelpers.Euler(0, 0, 30) };
        public readonly Node Parent = new("parent") { LocalPosition = new Vector3(-4, 7, 1), LocalScale = new Vector3(2, 0.5f, 1) };
        public readonly Node Child = new("child") { LocalPosition = new Vector3(3, 3, 0), LocalRotation = MathHelpers.Euler(20, 0, -45) };
        public readonly Node Leaf = new("leaf") { LocalPosition = new Vector3(1, -2, 0) };
        public readonly Node Other = new("other") { LocalPosition = new Vector3(100, 0, 0), LocalRotation = MathHelpers.Euler(0, 0, 90) };

        public Chain()
        {
            Grand.AddChild(Parent);
            Parent.AddChild(Child);
            Child.AddChild(Leaf);
        }
    }

    /// <summary>
    /// What is changed, and the change itself. The rows reach a node's world in different ways:
    /// through its own transform, through a node above it, or through a new parent. "Nothing"
    /// checks that the kept matrices are right when no change comes between the reads.
    /// </summary>
    public static TheoryData<string, Action<Chain>> WorldChanges => new()
    {
        { "the leaf moved", c => c.Leaf.LocalPosition += Vector3.UnitX },
        { "a middle node turned", c => c.Parent.LocalRotation = MathHelpers.Euler(0, 0, 12) },
        { "the top node scaled", c => c.Grand.LocalScale = new Vector3(3, 3, 1) },
        { "a subtree put under another root", c => c.Child.SetParent(c.Other, keepWorldPosition: false) },
        { "a subtree put elsewhere and back", c => { c.Child.SetParent(c.Other, false); c.Other.LocalPosition = new Vector3(5, 5, 0); c.Child.SetParent(c.Parent, false); } },
        { "a node made a root", c => c.Child.SetParent(null, keepWorldPosition: false) },
        { "a node's world position set", c => c.Child.Position = new Vector3(40, -8, 0) },
        { "the other root moved after the move", c => { c.Parent.SetParent(c.Other, false); c.Other.LocalRotation = MathHelpers.Euler(0, 0, -60); } },
        { "nothing", _ => { } },
    };

    [Theory]
    [MemberData(nameof(WorldChanges))]
    public void World_matrices_kept_between_reads_follow_every_change_above_them(string change, Action<Chain> act)
    {
        var chain = new Chain();
        Node[] all = [chain.Grand, chain.Parent, chain.Child, chain.Leaf, chain.Other];
        // Read once so every world (and its inverse) is kept, then change, then read again.
        foreach (var n in all) _ = n.TryGetWorldInverse(out _);
        act(chain);
        foreach (var n in all)
        {
            // Local times the parent's world, worked out down the chain now (the same products in the same order).
            var expected = Fresh(n);
            // Compared exactly, without a tolerance, so even a small error from a stale matrix
            // cannot pass.
            Assert.True(expected == n.WorldMatrix, $"{change}: {n.Name} is at {n.WorldMatrix}, worked out afresh {expected}");
            // Both calls return whether the matrix could be inverted, so the kept answer must
            // agree on that as well as on the inverse.
            Assert.Equal(Matrix4x4.Invert(expected, out var inverse), n.TryGetWorldInverse(out var kept));
            Assert.True(inverse == kept, $"{change}: {n.Name}'s inverse is {kept}, worked out afresh {inverse}");
        }

        static Matrix4x4 Fresh(Node n) => n.Parent == null ? n.LocalMatrix : n.LocalMatrix * Fresh(n.Parent);
    }

    [Fact]
    public void A_node_cannot_become_a_child_of_its_own_descendant()
    {
        var a = new Node("a");
        var b = a.AddChild(new Node("b"));
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
        // The refused move must leave the tree as it was, with b still under a.
        Assert.Same(a, b.Parent);
    }

    /// <summary>
    /// The target is the index the child has after the move: from 0 to 2 turns a,b,c into b,c,a.
    /// Targets outside the list are held to its ends, so 99 means last and -5 means first.
    /// </summary>
    [Theory]
    [InlineData(0, 2, "b,c,a")]
    [InlineData(2, 0, "c,a,b")]
    [InlineData(1, 1, "a,b,c")]
    [InlineData(0, 99, "b,c,a")]
    [InlineData(2, -5, "c,a,b")]
    public void SiblingIndex_moves_a_child_within_its_parent(int from, int to, string order)
    {
        var parent = new Node("p");
        foreach (var name in new[] { "a", "b", "c" }) parent.AddChild(new Node(name));
        var moved = parent.GetChild(from);
        moved.SiblingIndex = to;
        Assert.Equal(order, string.Join(",", parent.Children.Select(c => c.Name)));
        // Reading the index back gives the real place and not the number asked for: after 99 it is
        // 2.
        Assert.Equal(order.Split(',').ToList().IndexOf(moved.Name), moved.SiblingIndex);
    }

    [Fact]
    public void Last_and_first_sibling()
    {
        var parent = new Node("p");
        foreach (var name in new[] { "a", "b", "c" }) parent.AddChild(new Node(name));
        parent.GetChild(0).SetAsLastSibling();
        // The first call made the order b,c,a, so child 1 is now c; moving it to the front gives
        // c,b,a.
        parent.GetChild(1).SetAsFirstSibling();
        Assert.Equal("c,b,a", string.Join(",", parent.Children.Select(c => c.Name)));
    }

    /// <summary>
    /// The path starts at the root's children and goes one level down per name, with no deeper
    /// search: "b" alone finds nothing, as b is a grandchild. A trailing slash is ignored, an empty
    /// path finds nothing, and inactive nodes are found.
    /// </summary>
    [Theory]
    [InlineData("a", "a")]
    [InlineData("a/b", "b")]
    [InlineData("a/b/c", "c")]
    [InlineData("a/b/c/", "c")]
    [InlineData("a/x/c", null)]
    [InlineData("b", null)]
    [InlineData("", null)]
    [InlineData("a/hidden", "hidden")]
    public void Find_follows_a_slash_separated_path_of_child_names(string path, string? expected)
    {
        var root = new Node("root");
        var a = root.AddChild(new Node("a"));
        var b = a.AddChild(new Node("b"));
        b.AddChild(new Node("c"));
        a.AddChild(new Node("hidden")).SetActive(false);
        Assert.Equal(expected, root.Find(path)?.Name);
    }

    [Fact]
    public void Component_lookups_over_the_tree()
    {
        var root = new Node("root");
        var inactive = root.AddChild(new Node("inactive"));
        inactive.SetActive(false);
        var image = inactive.AddComponent<Image>();
        var leaf = root.AddChild(new Node("leaf"));
        var label = leaf.AddComponent<Label>();
        // The image's node is inactive, and the search passes over inactive nodes unless asked to
        // include them.
        Assert.Null(root.GetComponentInChildren<Image>());
        Assert.Same(image, root.GetComponentInChildren<Image>(includeInactive: true));
        Assert.Same(label, root.GetComponentInChildren<Label>());
        // Only the label counts here; with inactive nodes included, the image makes it two.
        Assert.Single(root.GetComponentsInChildren<Component>());
        Assert.Equal(2, root.GetComponentsInChildren<Component>(true).Count);
        // Added only after the counts above, which it would otherwise raise by one. The lookup
        // from the leaf then has to climb to the root to find it.
        var rootRect = root.AddComponent<RectArea>();
        Assert.Same(rootRect, leaf.GetComponentInParent<RectArea>());
    }
}
