/*
 * Checks what a copy made by Node.Clone shares with its template and what it owns. OrderLine,
 * Slot, Carrier and Tally are sample data with fields of many kinds, and MakeTemplate fills a
 * small tree with recognisable values. Tests then clone it and look at equality and object
 * identity separately, since a copied list must have equal contents but be another object. The
 * loaded headless game supplies the scene that copies join, which is what wakes their components.
 */
using System.Numerics;
using CounterRush.Engine.Testing;

namespace CounterRush.Engine.Tests;

/// <summary>
/// Records compare by value, so a test can ask for an equal line that is still a separate object.
/// </summary>
public sealed record OrderLine(string Item, int Count);

/// <summary>A plain class (not a record) that holds a node reference: copied by value, reference remapped.</summary>
public sealed class Slot
{
    public Node? Marker;
    public int Index;
}

/// <summary>
/// Holds one field for each way of copying: plain values, collections copied into new objects,
/// references remapped or kept, and assets shared. The non-public fields are there to show that
/// they are not carried over.
/// </summary>
public sealed class Carrier : Component
{
    public int Number;
    public string Title = "";
    public Vector3 Offset;
    public OrderLine? Line;
    public List<OrderLine> Lines = [];
    public OrderLine[] LineArray = [];
    public Slot Slot = new();
    public Node? Inside;
    public Node? Outside;
    public Carrier? Peer;
    public List<Node> Marks = [];
    public Sprite? Picture;
    public StateClip? Clip;
    public Dictionary<string, int> Counts = [];
    public HashSet<string> Tags = [];
    /// <summary>
    /// Public, so cloning copies the count as well; a copy of a component that has already woken
    /// starts from that count, not from 0.
    /// </summary>
    public int Woken;

    internal int Hidden = 5;
    private int _private = 7;
    public int PrivateValue => _private;
    /// <summary>
    /// Moves both non-public fields off their initial values, so that a copy holding 5 and 7 must
    /// have started fresh.
    /// </summary>
    public void SetPrivate(int v) { _private = v; Hidden = v; }

    protected internal override void Awake() => Woken++;
    public void Ping() => Number++;
}

/// <summary>Fields whose values need no copying item by item, and one set only by its constructor.</summary>
public sealed class Tally : Component
{
    public List<int> Scores = [];
    /// <summary>
    /// Set to the same list as Scores, to check that two fields sharing one object still share one
    /// in the copy.
    /// </summary>
    public List<int>? SameScores;
    public string[] Names = [];
    public Vector2? Aim;
    public Vector2? NoAim;
    public FillMethod Fill;
    /// <summary>
    /// The constructor has already put "made" in the copy's list, so the test can tell whether
    /// cloning takes over the template's contents or adds them to what is there.
    /// </summary>
    public readonly List<string> Notes = ["made"];
}

public sealed class CloneTests : IDisposable
{
    private readonly HeadlessGame _game = new();
    public CloneTests() => _game.Load(_ => { });
    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The template is built outside the scene, so its components stay asleep until a copy joins.
    /// The outside node is no part of the tree, which makes it the case of a reference that must be
    /// kept.
    /// </summary>
    private static (Node Template, Carrier Carrier, Node Inside, Node Outside) MakeTemplate()
    {
        var outside = new Node("outside");
        var template = new Node("Customer");
        var inside = template.AddChild(new Node("bubble"));
        var peer = inside.AddComponent<Carrier>();
        var carrier = template.AddComponent<Carrier>();
        carrier.Number = 3;
        carrier.Title = "title";
        carrier.Offset = new Vector3(1, 2, 3);
        carrier.Line = new OrderLine("Coffe", 1);
        carrier.Lines = [new OrderLine("Sandiwch", 2)];
        carrier.LineArray = [new OrderLine("Frutes", 1)];
        carrier.Slot = new Slot { Marker = inside, Index = 4 };
        carrier.Inside = inside;
        carrier.Outside = outside;
        carrier.Peer = peer;
        carrier.Marks = [inside, outside];
        carrier.Picture = new Sprite("coin", "level/coin", new Vector2(10, 10));
        carrier.Clip = new StateClip("bounce", true);
        carrier.Counts = new Dictionary<string, int> { ["a"] = 1 };
        carrier.Tags = ["hot"];
        carrier.SetPrivate(99);
        // Off by default would prove nothing, so the flag is moved away from the enabled state to
        // show that it is copied. It does not stop Awake: the copies of this component still count
        // one.
        carrier.Enabled = false;
        return (template, carrier, inside, outside);
    }

    [Fact]
    public void Public_scene_data_is_copied_and_references_inside_the_subtree_are_remapped()
    {
        var (template, source, inside, outside) = MakeTemplate();
        var copy = Node.Clone(template, null);
        var c = copy.GetComponent<Carrier>()!;
        var copiedInside = copy.Find("bubble")!;

        Assert.NotSame(template, copy);
        Assert.Equal(3, c.Number);
        Assert.Equal("title", c.Title);
        Assert.Equal(new Vector3(1, 2, 3), c.Offset);
        Assert.False(c.Enabled);

        // plain records and lists of them: equal values, separate objects
        Assert.Equal(source.Line, c.Line);
        Assert.NotSame(source.Line, c.Line);
        Assert.Equal(source.Lines, c.Lines);
        Assert.NotSame(source.Lines, c.Lines);
        Assert.NotSame(source.LineArray, c.LineArray);
        Assert.Equal(source.LineArray, c.LineArray);
        Assert.NotSame(source.Counts, c.Counts);
        Assert.Equal(1, c.Counts["a"]);
        Assert.NotSame(source.Tags, c.Tags);
        Assert.Equal(["hot"], c.Tags);
        // Changing the copy's list and finding one line left in the source proves that the lists
        // are independent, not just different wrappers.
        c.Lines.Add(new OrderLine("x", 1));
        Assert.Single(source.Lines);

        // a plain class is copied, and a node reference inside it remapped
        Assert.NotSame(source.Slot, c.Slot);
        Assert.Equal(4, c.Slot.Index);
        Assert.Same(copiedInside, c.Slot.Marker);

        // references: inside the subtree to the copies, outside kept
        Assert.Same(copiedInside, c.Inside);
        Assert.NotSame(inside, c.Inside);
        Assert.Same(outside, c.Outside);
        Assert.Same(copiedInside.GetComponent<Carrier>(), c.Peer);
        // Mixes both kinds of reference in one list: the inner node is replaced by its copy, the
        // outer one kept, and the order stays.
        Assert.Equal([copiedInside, outside], c.Marks);

        // assets by reference
        Assert.Same(source.Picture, c.Picture);
        Assert.Same(source.Clip, c.Clip);
    }

    [Fact]
    public void Non_public_fields_start_fresh_and_the_name_contains_the_templates()
    {
        var (template, _, _, _) = MakeTemplate();
        var copy = Node.Clone(template, null);
        var c = copy.GetComponent<Carrier>()!;
        // The template holds 99 in both fields, so 7 and 5 are the values set by the copy's own
        // initializers.
        Assert.Equal(7, c.PrivateValue);
        Assert.Equal(5, c.Hidden);
        Assert.Equal("Customer (Clone)", copy.Name);
        Assert.Contains("Customer", copy.Name);
        // The suffix goes to the top node; nodes below keep their names, so looking them up by
        // name works in the copy.
        Assert.Equal("bubble", copy.GetChild(0).Name);
    }

    [Fact]
    public void An_active_copy_wakes_inside_Clone_and_the_detached_template_stays_dormant()
    {
        var (template, source, _, _) = MakeTemplate();
        var copy = Node.Clone(template, new Vector3(50, 60, 0), Quaternion.Identity, null);
        // Read straight after Clone, with no frame in between, so Awake must have run before the
        // call returned.
        Assert.Equal(1, copy.GetComponent<Carrier>()!.Woken);
        Assert.Equal(1, copy.Find("bubble")!.GetComponent<Carrier>()!.Woken);
        Assert.Equal(0, source.Woken);
        // Without a parent the copy becomes a root of the scene.
        Assert.Contains(copy, _game.Scene.RootNodes);
        Assert.Equal(new Vector3(50, 60, 0), copy.Position);
    }

    [Fact]
    public void An_inactive_template_gives_an_inactive_copy_that_wakes_when_activated()
    {
        var (template, _, _, _) = MakeTemplate();
        template.SetActive(false);
        var copy = Node.Clone(template, null);
        Assert.False(copy.ActiveSelf);
        // The copy has joined the scene but is inactive, so waking is put off until
        // SetActive(true) and then happens inside that call.
        Assert.Equal(0, copy.GetComponent<Carrier>()!.Woken);
        copy.SetActive(true);
        Assert.Equal(1, copy.GetComponent<Carrier>()!.Woken);
    }

    [Fact]
    public void Clone_under_a_parent_places_it_at_the_world_position_and_rotation()
    {
        var parent = _game.Scene.CreateRoot("parent");
        parent.LocalPosition = new Vector3(100, 100, 0);
        parent.LocalScale = new Vector3(2);
        var template = new Node("coin");
        var copy = Node.Clone(template, new Vector3(120, 80, 0), MathHelpers.Euler(0, 0, 90), parent);
        Assert.Same(parent, copy.Parent);
        Assert.True(Vector3.Distance(new Vector3(120, 80, 0), copy.Position) < 1e-3f);
        // The given position is in world space: (120, 80) less the parent's (100, 100), divided by
        // its scale of 2, is (10, -10).
        Assert.True(Vector3.Distance(new Vector3(10, -10, 0), copy.LocalPosition) < 1e-3f);
        Assert.Equal(90f, MathHelpers.ZDegrees(copy.Rotation), 2);
    }

    [Fact]
    public void Cloning_a_live_node_copies_its_current_public_state()
    {
        var live = _game.Scene.CreateRoot("live");
        var carrier = live.AddComponent<Carrier>();
        carrier.Number = 11;
        live.LocalScale = new Vector3(-1, 1, 1);
        var copy = Node.Clone(live, null);
        Assert.Equal(11, copy.GetComponent<Carrier>()!.Number);
        Assert.Equal(new Vector3(-1, 1, 1), copy.LocalScale);
        // Woken is public: the template's 1 is copied, then the copy's own Awake counts.
        Assert.Equal(2, copy.GetComponent<Carrier>()!.Woken);
    }

    [Fact]
    public void Button_actions_bound_to_the_template_are_rebound_to_the_copy_and_others_are_shared()
    {
        var template = new Node("button");
        var target = template.AddComponent<Carrier>();
        var button = template.AddComponent<Button>();
        var outsideCalls = 0;
        // This action is bound to a component of the template, so the copy's action must call the
        // copied component. The lambda below is bound to nothing in the tree and stays shared.
        button.AddListener(target.Ping);
        button.AddListener(() => outsideCalls++);

        var copy = Node.Clone(template, null);
        var copyButton = copy.GetComponent<Button>()!;
        Assert.NotSame(button.OnClick, copyButton.OnClick);
        // One click has to reach the copy's counter and the shared one, and leave the template's
        // at 0.
        copyButton.Click();
        Assert.Equal(1, copy.GetComponent<Carrier>()!.Number);
        Assert.Equal(0, target.Number);
        Assert.Equal(1, outsideCalls);
        // The test adds no HitArea itself, so this checks that the copied button has the one it
        // needs.
        Assert.NotNull(copy.GetComponent<HitArea>());
    }

    [Fact]
    public void Lists_and_arrays_of_plain_values_are_copied_whole_and_belong_to_the_copy()
    {
        var template = new Node("tally");
        var tally = template.AddComponent<Tally>();
        tally.Scores = [3, 1, 2];
        tally.SameScores = tally.Scores;
        tally.Names = ["a", "b"];
        tally.Aim = new Vector2(4, 5);
        tally.Fill = FillMethod.Vertical;
        tally.Notes.Add("edited");

        var c = Node.Clone(template, null).GetComponent<Tally>()!;

        Assert.Equal([3, 1, 2], c.Scores);
        Assert.NotSame(tally.Scores, c.Scores);
        // The shared list is copied once and both fields receive that copy; copying field by field
        // would give two lists.
        Assert.Same(c.Scores, c.SameScores);
        Assert.Equal(["a", "b"], c.Names);
        Assert.NotSame(tally.Names, c.Names);
        Assert.Equal(new Vector2(4, 5), c.Aim);
        Assert.Null(c.NoAim);
        Assert.Equal(FillMethod.Vertical, c.Fill);
        Assert.Equal(["made", "edited"], c.Notes);
        Assert.NotSame(tally.Notes, c.Notes);

        // Changes made through the copy must not show in the template, which covers both the list
        // and the array.
        c.Scores.Add(9);
        c.Names[0] = "z";
        Assert.Equal([3, 1, 2], tally.Scores);
        Assert.Equal("a", tally.Names[0]);
    }

    [Fact]
    public void A_copy_is_named_after_the_template_as_it_is_called_now()
    {
        var template = new Node("coin");
        Assert.Equal("coin (Clone)", Node.CloneDetached(template).Name);
        template.Name = "big coin";
        // A name worked out for the first copy must not be used again once the template is
        // renamed; the repeat on the next line checks that further copies get the same new name.
        Assert.Equal("big coin (Clone)", Node.CloneDetached(template).Name);
        Assert.Equal("big coin (Clone)", Node.CloneDetached(template).Name);
    }
}
