/*
 * Checks that a NodePool hands out a destroyed copy again only if it can be made equal to a fresh
 * clone of the template. The usual path is Take, some use, Node.Destroy, then one frame, because a
 * copy goes back to the pool at the destroy point of a frame and not in the Destroy call. The copy
 * taken next is then compared with a new clone through TreeState. Tosser and Keeper are components
 * made for this: the state of the first can be put back, that of the second cannot.
 */
using System.Collections;
using System.Numerics;
using CounterRush.Engine.Testing;

namespace CounterRush.Engine.Tests;

/// <summary>A component with state of every sort: public scene data, fields of its own that play
/// changes, a lazily made delegate, a list its constructor made, an auto-property.</summary>
public sealed class Tosser : Component
{
    public int Value = 2;
    public List<int> Marks = [1];
    /// <summary>
    /// MakeTemplate points this at a child of the template, so the state to copy includes a
    /// reference into the node tree.
    /// </summary>
    public Node? Target;
    public int Bounces { get; set; }

    private int _updates;
    private readonly List<string> _seen = [];
    /// <summary>
    /// Null until the first Use, then a delegate bound to this very component; a copy made over has
    /// to look as if Use had never run.
    /// </summary>
    private Action? _callback;
    private float _spin = 0.5f;

    public int UpdatesSeen => _updates;
    public IReadOnlyList<string> Seen => _seen;

    /// <summary>
    /// Changes each sort of state at once: Value goes from 2 to 12, and _spin is set to 9 and
    /// becomes 10 at once, since StartRoutine runs the first step of Spin.
    /// </summary>
    public void Use()
    {
        Value += 10;
        Marks.Add(7);
        Bounces = 3;
        _seen.Add("used");
        _callback ??= Use;
        _spin = 9;
        StartRoutine(Spin());
    }

    private IEnumerator Spin()
    {
        // Never ends by itself. If it outlived the destroy, it would go on raising _spin in the
        // copy that is handed out again.
        while (true)
        {
            _spin += 1;
            yield return null;
        }
    }

    protected internal override void Update() => _updates++;
}

/// <summary>Its constructor makes an object that could not be put back in place.</summary>
public sealed class Keeper : Component
{
    /// <summary>
    /// The fixed seed makes the sequence repeatable, so the first number drawn tells a new
    /// component from one that was used before.
    /// </summary>
    private readonly Random _own = new(3);
    public int Draw() => _own.Next();
}

public sealed class NodePoolTests : IDisposable
{
    private readonly HeadlessGame _game = new();
    private readonly Node _parent;

    public NodePoolTests()
    {
        // Loads an empty scene, since the parent below is created in the game's current scene.
        _game.Load(_ => { });
        _parent = _game.Scene.CreateRoot("Counter");
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Builds a node with many kinds of state to restore: its own placement, images, state clips,
    /// an inactive child, a skeletal figure and a Tosser that refers to one of the children.
    /// </summary>
    private static Node MakeTemplate()
    {
        var template = new Node("Coin") { LocalPosition = new Vector3(5, 6, 0), LocalScale = new Vector3(2, 2, 1) };
        var sprite = new Sprite("coin", "level/coin", new Vector2(10, 10));
        template.AddComponent<Image>().Sprite = sprite;
        var states = template.AddComponent<StatePlayer>();
        states.States = [new StateClip("idle", true, new StateKey(0, Vector2.Zero, Vector2.One), new StateKey(1, new Vector2(0, 8), Vector2.One)),
                         new StateClip("pop", false, new StateKey(0, Vector2.Zero, Vector2.One), new StateKey(0.2f, Vector2.Zero, new Vector2(2)))];
        states.DefaultState = "idle";
        var shine = template.AddChild(new Node("Shine"));
        shine.AddComponent<RectArea>().Size = new Vector2(4, 4);
        shine.AddComponent<Image>();
        shine.SetActive(false);
        var figure = template.AddChild(new Node("Figure")).AddComponent<SkeletalFigure>();
        figure.Rig = new Rig("flip",
            [new Bone("root", -1, Vector2.Zero), new Bone("face", 0, new Vector2(3, 0)) { Attachment = sprite }],
            [new SkeletalAnimation("spin", 1f, [new BoneTimeline("root") { Rotate = [(0f, 0f), (1f, 360f)] }]),
             new SkeletalAnimation("wobble", 0.5f, [new BoneTimeline("face") { Translate = [(0f, Vector2.Zero), (0.5f, new Vector2(0, 4))] }])]);
        figure.StartAnimation = "spin";
        var tosser = template.AddComponent<Tosser>();
        tosser.Target = shine;
        return template;
    }

    /// <summary>What play can do to a copy while it is out.</summary>
    public static TheoryData<string> Uses() => ["nothing", "moved", "animated", "used", "added to"];

    /// <summary>
    /// "nothing" matches no case, so that copy only lives through the frames at the end.
    /// </summary>
    private void Use(Node copy, string how)
    {
        switch (how)
        {
            case "moved":
                copy.LocalPosition = new Vector3(-40, 12, 3);
                copy.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1.2f);
                copy.LocalScale = new Vector3(-1, 3, 1);
                // Both children get the opposite of their active state in the template, so making
                // the copy over has to switch one off and the other on.
                copy.Find("Shine")!.SetActive(true);
                copy.Find("Figure")!.SetActive(false);
                copy.RunsWhilePaused = true;
                break;
            case "animated":
                copy.GetComponent<StatePlayer>()!.Play("pop");
                copy.Find("Figure")!.GetComponent<SkeletalFigure>()!.SetAnimation(0, "wobble", false);
                copy.Find("Figure")!.GetComponent<SkeletalFigure>()!.TimeScale = 3;
                copy.GetComponent<Image>()!.Color = new Color4(1, 0, 0, 0.5f);
                break;
            case "used":
                copy.GetComponent<Tosser>()!.Use();
                copy.GetComponent<Image>()!.Enabled = false;
                break;
            // Adds a child and a component that the template lacks; they have to be gone when the
            // copy is handed out again.
            case "added to":
                copy.AddChild(new Node("Extra")).AddComponent<Image>();
                copy.AddComponent<Probe>();
                break;
        }
        // Lets the changes play on, so animations and routines are caught midway. After "used",
        // for example, _spin has gone from 10 to 15.
        _game.Frames(5);
    }

    [Theory]
    [MemberData(nameof(Uses))]
    public void A_copy_made_over_is_the_same_as_a_new_one_and_plays_the_same(string how)
    {
        var template = MakeTemplate();
        var pool = new NodePool(template);
        var first = pool.Take(new Vector3(100, 0, 0), Quaternion.Identity, _parent);
        _game.Frames(2);
        Use(first, how);
        Node.Destroy(first);
        // Reaches the destroy point; only after it does the pool hold the copy.
        _game.Frame();
        Assert.Equal(1, pool.Kept);

        var again = pool.Take(new Vector3(30, 40, 0), Quaternion.Identity, _parent);
        // Made in the same frame and with the same arguments as the pooled copy, so both wake
        // together and may be compared after any number of frames.
        var fresh = Node.Clone(template, new Vector3(30, 40, 0), Quaternion.Identity, _parent);

        // Without this check the test would also pass for a pool that clones every time.
        Assert.Same(first, again);
        Assert.Equal(0, pool.Kept);
        Assert.False(again.IsDestroyed);
        Assert.Same(_parent, again.Parent);
        AssertSameState(fresh, again);
        // Woken the same way, they go on the same way: states, figures, updates.
        _game.Frame();
        AssertSameState(fresh, again);
        _game.Frames(40);
        AssertSameState(fresh, again);
    }

    [Fact]
    public void A_copy_that_lost_a_part_is_not_made_over()
    {
        var template = MakeTemplate();
        var pool = new NodePool(template);
        var first = pool.Take(_parent);
        _game.Frame();
        // Shine leaves the copy before the destroy and lives on under another parent, so the copy
        // no longer has all the parts of the template.
        first.Find("Shine")!.SetParent(_parent);
        Node.Destroy(first);
        _game.Frame();

        var next = pool.Take(_parent);

        Assert.NotSame(first, next);
        AssertSameState(Node.Clone(template, _parent), next);
    }

    [Fact]
    public void A_kind_of_component_that_cannot_be_put_back_is_built_new_each_time()
    {
        var template = new Node("Dice");
        template.AddComponent<Keeper>();
        var pool = new NodePool(template);
        var first = pool.Take(_parent);
        // Moves the random sequence on by one, so a reused component would give the second number
        // of the seed below and not the first.
        first.GetComponent<Keeper>()!.Draw();
        Node.Destroy(first);
        _game.Frame();

        var next = pool.Take(_parent);

        Assert.NotSame(first, next);
        Assert.Equal(new Random(3).Next(), next.GetComponent<Keeper>()!.Draw());
    }

    [Fact]
    public void Copies_kept_are_bounded_and_a_copy_destroyed_with_its_parent_is_not_kept()
    {
        var pool = new NodePool(MakeTemplate(), capacity: 2);
        // ToList takes the copies once, here; a lazy query would take new ones each time it is
        // walked.
        var copies = Enumerable.Range(0, 3).Select(_ => pool.Take(_parent)).ToList();
        var holder = _game.Scene.CreateRoot("Holder");
        var inside = pool.Take(holder);
        foreach (var copy in copies) Node.Destroy(copy);
        // Only the holder is destroyed by name; the copy inside goes with it.
        Node.Destroy(holder);
        _game.Frame();

        // Three copies were destroyed directly and the capacity is 2, so one of them is let go.
        Assert.Equal(2, pool.Kept);
        Assert.True(inside.IsDestroyed);
    }

    /// <summary>
    /// Expects an empty list of differences, so a failure shows what differs.
    /// </summary>
    private static void AssertSameState(Node expected, Node actual) => Assert.Empty(TreeState.Differences(expected, actual));
}
