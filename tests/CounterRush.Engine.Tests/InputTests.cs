/*
 * Checks how queued keys, pointer presses and wheel steps reach the game, and which node receives
 * a press. Input is queued between frames and takes effect in the next Frame call, so the tests
 * tap, step a frame and then read the count in a PressCounter. Box builds the usual target: a node
 * with a rectangle, a hit area and a counter. Canvas points are measured from the centre, so a 100
 * × 100 box at zero covers -50 to 50 on both axes.
 */
using System.Numerics;
using CounterRush.Engine.Testing;

namespace CounterRush.Engine.Tests;

/// <summary>Counts pointer presses on its node.</summary>
public sealed class PressCounter : Component, IPointerDownHandler
{
    public int Presses;
    public void OnPointerDown(Vector2 canvasPoint) => Presses++;
}

public sealed class InputTests : IDisposable
{
    private readonly HeadlessGame _game = new();
    /// <summary>
    /// The test framework makes a new instance for each test case, so every case starts from this
    /// empty scene, which must be loaded before Box can add roots to it.
    /// </summary>
    public InputTests() => _game.Load(_ => { });
    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The components go on before the node is attached, so it enters the tree complete. Without a
    /// parent the node becomes a root and a scene must be passed; with a parent the scene argument
    /// is ignored.
    /// </summary>
    private static Node Box(Node? parent, string name, Vector2 position, Vector2 size, Scene? scene = null)
    {
        var node = new Node(name) { LocalPosition = new Vector3(position, 0) };
        node.AddComponent<RectArea>().Size = size;
        node.AddComponent<HitArea>();
        node.AddComponent<PressCounter>();
        if (parent != null) parent.AddChild(node);
        else scene!.Add(node);
        return node;
    }

    private static int Presses(Node n) => n.GetComponent<PressCounter>()!.Presses;

    [Fact]
    public void KeyDown_holds_only_in_the_frame_after_the_key_went_down()
    {
        _game.KeyDown(Key.Space);
        Assert.False(_game.Runtime.Input.KeyDown(Key.Space));
        // The press was queued above, so the key reads as down in this frame and no longer in the
        // one after.
        _game.Frame();
        Assert.True(_game.Runtime.Input.KeyDown(Key.Space));
        Assert.False(_game.Runtime.Input.KeyDown(Key.X));
        _game.Frame();
        Assert.False(_game.Runtime.Input.KeyDown(Key.Space));
    }

    [Fact]
    public void A_press_goes_to_the_topmost_hit_area_only()
    {
        var back = Box(null, "back", Vector2.Zero, new Vector2(200, 200), _game.Scene);
        var front = Box(null, "front", Vector2.Zero, new Vector2(100, 100), _game.Scene);
        var child = Box(back, "child", new Vector2(80, 0), new Vector2(20, 20));

        // Four presses are queued for a single frame and each is resolved on its own: the first
        // lands in front (±50), the second in child (x 70 to 90), the third just in back (±100),
        // and the last hits nothing.
        _game.TapAt(Vector2.Zero);
        _game.TapAt(new Vector2(80, 0));
        _game.TapAt(new Vector2(-90, -90));
        _game.TapAt(new Vector2(500, 500));
        _game.Frame();
        Assert.Equal(1, Presses(front));
        Assert.Equal(1, Presses(back));
        Assert.Equal(1, Presses(child)); // a child is on top of its parent

        // At ±100, front now covers the point (80, 0) that child took before.
        front.GetComponent<RectArea>()!.Size = new Vector2(200, 200);
        _game.TapAt(new Vector2(80, 0));
        _game.Frame();
        Assert.Equal(2, Presses(front)); // a later root is on top of the earlier one and its children
        Assert.Equal(1, Presses(child));

        // Index 0 puts front before back, so back and its child are drawn over it and child takes
        // the press again.
        front.SiblingIndex = 0;
        _game.TapAt(new Vector2(80, 0));
        _game.Frame();
        Assert.Equal(2, Presses(child));
    }

    [Fact]
    public void Surviving_nodes_are_on_top_of_the_scene()
    {
        // Added first, so by root order alone this node would lie under the other; surviving the
        // load is what lifts it.
        var persistent = Box(null, "overlay", Vector2.Zero, new Vector2(50, 50), _game.Scene);
        var scene = Box(null, "scene", Vector2.Zero, new Vector2(50, 50), _game.Scene);
        _game.Runtime.DontDestroyOnLoad(persistent);
        _game.TapAt(Vector2.Zero);
        _game.Frame();
        Assert.Equal(1, Presses(persistent));
        Assert.Equal(0, Presses(scene));
    }

    public static TheoryData<string> Blockers => ["disabled hit area", "inactive node", "destroyed node", "outside mask"];

    [Theory]
    [MemberData(nameof(Blockers))]
    public void A_press_falls_through_hit_areas_that_cannot_take_it(string how)
    {
        var back = Box(null, "back", Vector2.Zero, new Vector2(200, 200), _game.Scene);
        var maskNode = _game.Scene.CreateRoot("mask");
        maskNode.AddComponent<RectArea>().Size = new Vector2(40, 40);
        // The mask covers ±20 and so cuts off the point (30, 30). It is enabled for its own case
        // alone; otherwise it would block front in the other cases too and hide what they check.
        maskNode.AddComponent<RectMask>().Enabled = how == "outside mask";
        var front = Box(maskNode, "front", Vector2.Zero, new Vector2(100, 100));
        // Fetched before the switch, so the count can be read without going through front, which
        // one case destroys.
        var frontCounter = front.GetComponent<PressCounter>()!;
        // The "outside mask" case has no branch here because the mask's Enabled flag above already
        // sets it up.
        switch (how)
        {
            case "disabled hit area": front.GetComponent<HitArea>()!.Enabled = false; break;
            case "inactive node": front.SetActive(false); break;
            case "destroyed node": Node.Destroy(front); break;
        }
        _game.TapAt(new Vector2(30, 30)); // inside front, outside the 40 × 40 mask
        _game.Frame();
        Assert.Equal(0, frontCounter.Presses);
        Assert.Equal(1, Presses(back));
    }

    public static TheoryData<string, Func<Node, Node, Node>> WaysIn => new()
    {
        // How a pressable node comes into a tree that held nothing to press (given a pressable box
        // outside the scene and the tree's inner node): returns the node pressed.
        { "a hit area added to a node already there", (_, inner) => { inner.AddComponent<HitArea>(); return inner; } },
        { "a pressable node put under it", (box, inner) => { box.SetParent(inner, false); return box; } },
        { "a copy of a pressable tree put under it", (box, inner) => Node.Clone(box, inner) },
        {
            "a pool's copy made over under it", (box, inner) =>
            {
                // The first copy goes under the outer node and is destroyed while it is still out
                // of the pool. The press must then land on the node that the second Take returns.
                var pool = new NodePool(box);
                Node.DestroyNow(pool.Take(inner.Parent));
                return pool.Take(inner);
            }
        },
    };

    [Theory]
    [MemberData(nameof(WaysIn))]
    public void A_press_finds_a_hit_area_however_it_came_into_a_tree_that_had_none(string way, Func<Node, Node, Node> bring)
    {
        var plain = _game.Scene.CreateRoot("plain");
        var inner = plain.AddChild(new Node("inner"));
        inner.AddComponent<RectArea>().Size = new Vector2(100, 100);
        inner.AddComponent<PressCounter>();
        // Pressed once while it holds nothing to press.
        _game.TapAt(new Vector2(10, 10));
        _game.Frame();
        // The parent "outside" is in no scene, so the box can't take a press until bring moves or
        // copies it. Its position of zero puts it right over inner, with (10, 10) inside.
        var box = Box(new Node("outside"), "box", Vector2.Zero, new Vector2(100, 100));
        // The pressed node may be inner, the box or a copy, so the count is read from whatever
        // comes back.
        var pressed = bring(box, inner);
        _game.TapAt(new Vector2(10, 10));
        _game.Frame();
        // Exactly one press is expected. When inner itself is pressed, its counter was there
        // during the first tap too, which must not have counted.
        Assert.True(pressed.GetComponent<PressCounter>()!.Presses == 1, $"{way}: the press did not land");
    }

    [Theory]
    // rotation of the node (degrees), x scale, point, hit
    [InlineData(0f, 1f, 45f, 5f, true)]
    [InlineData(90f, 1f, 45f, 5f, false)]
    [InlineData(90f, 1f, 5f, 45f, true)]
    [InlineData(0f, 2f, 90f, 5f, true)]
    [InlineData(0f, 2f, 110f, 5f, false)]
    public void Hit_tests_respect_rotation_and_scale(float degrees, float scaleX, float x, float y, bool hit)
    {
        // The bar covers x ±50 and y ±10. Turned by 90° it covers x ±10 and y ±50, so (45, 5)
        // misses and (5, 45) hits; with an x scale of 2 it reaches x ±100, so 90 hits and 110
        // misses.
        var node = Box(null, "bar", Vector2.Zero, new Vector2(100, 20), _game.Scene);
        node.LocalRotation = MathHelpers.Euler(0, 0, degrees);
        node.LocalScale = new Vector3(scaleX, 1, 1);
        _game.TapAt(new Vector2(x, y));
        _game.Frame();
        Assert.Equal(hit ? 1 : 0, Presses(node));
    }

    [Fact]
    public void Button_runs_its_actions_in_order_and_a_non_interactable_one_swallows_the_press()
    {
        var under = Box(null, "under", Vector2.Zero, new Vector2(300, 300), _game.Scene);
        var node = _game.Scene.CreateRoot("button");
        node.AddComponent<RectArea>().Size = new Vector2(100, 50);
        var button = node.AddComponent<Button>();
        var calls = new List<int>();
        button.AddListener(() => calls.Add(1));
        button.AddListener(() => calls.Add(2));
        // The test added no hit area itself, so adding the Button must have brought one.
        Assert.NotNull(node.GetComponent<HitArea>());

        _game.Tap(node);
        _game.Frame();
        Assert.Equal([1, 2], calls);

        // The button still takes the press when it is not interactable: its listeners stay silent,
        // and the larger box behind it gets nothing either.
        button.Interactable = false;
        _game.Tap(node);
        _game.Frame();
        Assert.Equal([1, 2], calls);
        Assert.Equal(0, Presses(under));
    }

    [Fact]
    public void Tap_hits_the_centre_of_a_node_with_an_offset_pivot()
    {
        var parent = _game.Scene.CreateRoot("parent");
        parent.LocalPosition = new Vector3(300, -200, 0);
        var node = Box(parent, "offset", new Vector2(10, 10), new Vector2(40, 40));
        // The pivot (0, 1) puts the node's origin at its top left corner, at (310, -190) on the
        // canvas. Half the size, 20, to the right and down gives the centre (330, -210).
        node.GetComponent<RectArea>()!.Pivot = new Vector2(0, 1);
        _game.Tap(node);
        _game.Frame();
        Assert.Equal(1, Presses(node));
        Assert.Equal(new Vector2(330, -210), _game.Runtime.Input.PointerPosition);
    }

    [Fact]
    public void Pointer_delta_and_wheel_are_per_frame()
    {
        var input = _game.Runtime.Input;
        input.SetPointer(new Vector2(10, 10), held: true);
        // This frame sets the position that the next delta is measured from: (15, 30) minus (10,
        // 10) gives (5, 20).
        _game.Frame();
        input.SetPointer(new Vector2(15, 30), held: true);
        input.QueueWheel(2);
        _game.Frame();
        Assert.Equal(new Vector2(5, 20), input.PointerDelta);
        Assert.Equal(2, input.WheelDelta);
        Assert.True(input.PointerHeld);
        // With no new pointer position or wheel step queued, both values fall back to zero.
        _game.Frame();
        Assert.Equal(Vector2.Zero, input.PointerDelta);
        Assert.Equal(0, input.WheelDelta);
    }
}
