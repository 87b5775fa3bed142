/*
 * Compares two ways of making a draw list from the same tree: the runtime's own builder, which
 * carries state over from earlier frames, and a DrawListBuilder made on the spot. Each test starts
 * with a fresh Kitchen, plays some frames so that there is a walk to keep, changes the tree and
 * calls AssertSameAsNew. The rows of Changes are used twice, once each on a fresh tree and once
 * all in a row on a single tree. Further tests hold the transforms against full world matrices,
 * show that the runtime's own check fires, and keep two runtimes apart.
 */
using System.Numerics;
using CounterRush.Engine.Testing;

namespace CounterRush.Engine.Tests;

/// <summary>
/// The runtime keeps the shape of its draw-list walk from frame to frame. Whatever play does to the
/// tree between two frames, the list it then makes must be the list a builder that never saw the
/// tree before makes, command for command.
/// </summary>
public sealed class DrawListKeptTests : IDisposable
{
    private readonly HeadlessGame _game = new();
    private readonly Kitchen _k;

    public DrawListKeptTests()
    {
        // The scene has to be loaded before the Kitchen is made, because its constructor creates
        // its roots in the game's current scene.
        _game.Load(_ => { });
        _k = new Kitchen(_game);
    }

    public void Dispose() => _game.Dispose();

    /// <summary>A small tree with something of every kind that draws, clips or moves what is drawn.</summary>
    public sealed class Kitchen
    {
        /// <summary>
        /// The references are fixed, but the nodes behind them are not: a change may move, switch
        /// off or destroy them, so a row has to allow for what ran before it on the same Kitchen.
        /// </summary>
        public readonly Node Counter, Tray, Cup, Lid, Sign, Board, Window, Inside, Cook, Spare, Hidden;
        public readonly Image CupImage;
        public readonly Label SignLabel;
        public readonly StatePlayer Bob;
        public readonly SkeletalFigure Figure;
        public readonly Component Hand;
        public readonly RectMask Mask;
        public readonly Sprite Red = new("red", "test/red", new Vector2(30, 20));
        public readonly Sprite Blue = new("blue", "test/blue", new Vector2(12, 40));

        public Kitchen(HeadlessGame game)
        {
            Counter = game.Scene.CreateRoot("counter");
            Counter.LocalPosition = new Vector3(-200, 50, 0);
            Counter.AddComponent<RectArea>().Size = new Vector2(400, 80);
            Counter.AddComponent<Image>().Color = new Color4(0.5f, 0.4f, 0.3f, 1);

            Tray = Counter.AddChild(new Node("tray") { LocalPosition = new Vector3(40, 10, 0), LocalRotation = MathHelpers.Euler(0, 0, 15) });
            // The first and last keys hold the same pose and the middle one differs, so Tray's
            // pose changes as frames pass, and the list changes even when nobody touches the tree.
            Bob = new StatePlayer { States = [new StateClip("bob", true, new StateKey(0, Vector2.Zero, Vector2.One), new StateKey(0.5f, new Vector2(0, 8), new Vector2(1.1f, 0.9f), 10, 0.5f), new StateKey(1, Vector2.Zero, Vector2.One))], DefaultState = "bob" };
            Tray.AddComponent(Bob);
            // The negative x scale mirrors the cup and the lid beneath it. The z of 3 does not
            // shift it on screen while its parents turn about z only, but does once Tray is turned
            // about y: x then gains 3 times the sine of the angle.
            Cup = Tray.AddChild(new Node("cup") { LocalPosition = new Vector3(5, 5, 3), LocalScale = new Vector3(-1, 1, 1) });
            // The cup has an Image but no RectArea, unlike the lid, so both ways of sizing a
            // picture are in the tree. One of the rows later gives it a rectangle.
            CupImage = Cup.AddComponent<Image>();
            CupImage.Sprite = Red;
            Lid = Cup.AddChild(new Node("lid") { LocalPosition = new Vector3(0, 12, 2) });
            var lidRect = Lid.AddComponent<RectArea>();
            lidRect.Size = new Vector2(20, 6);
            lidRect.Pivot = new Vector2(0, 1);
            var lidImage = Lid.AddComponent<Image>();
            lidImage.FillMethod = FillMethod.Radial;
            lidImage.FillAmount = 0.25f;

            Sign = Counter.AddChild(new Node("sign") { LocalPosition = new Vector3(-30, 60, 0) });
            Sign.AddComponent<RectArea>().Size = new Vector2(120, 30);
            SignLabel = Sign.AddComponent<Label>();
            SignLabel.Text = "Open";

            Board = game.Scene.CreateRoot("board");
            Board.LocalPosition = new Vector3(300, -100, 0);
            Window = Board.AddChild(new Node("window"));
            Window.AddComponent<RectArea>().Size = new Vector2(100, 100);
            Mask = Window.AddComponent<RectMask>();
            // With centred pivots this box runs from x -10 to 70 while the window ends at 50, so
            // the mask has something to cut off.
            Inside = Window.AddChild(new Node("inside") { LocalPosition = new Vector3(30, 0, 0) });
            Inside.AddComponent<RectArea>().Size = new Vector2(80, 30);
            var insideImage = Inside.AddComponent<Image>();
            insideImage.Sprite = Blue;
            // The sprite is 12 by 40 and its box 80 by 30, so keeping the aspect gives a different
            // result from filling the box.
            insideImage.PreserveAspect = true;

            Cook = game.Scene.CreateRoot("cook");
            Cook.LocalPosition = new Vector3(0, -300, 0);
            var arm = new Sprite("arm", "test/arm", new Vector2(10, 4));
            // The second argument of a bone is the index of its parent, with -1 for the root: arm
            // hangs on 0 and hand on 1. Both of the bones with a picture are moved by the
            // animation, so the figure's commands change from frame to frame too.
            var rig = new Rig("cook",
                [
                    new Bone("root", -1, Vector2.Zero),
                    new Bone("arm", 0, new Vector2(20, 0)) { Attachment = arm, AttachmentRotation = 30 },
                    new Bone("hand", 1, new Vector2(10, 0), 5, new Vector2(1.5f, 1)) { Attachment = arm, AttachmentOffset = new Vector2(2, 1) },
                ],
                [new SkeletalAnimation("stir", 1f, [new BoneTimeline("arm") { Rotate = [(0f, 0f), (1f, 90f)] }, new BoneTimeline("hand") { Translate = [(0f, Vector2.Zero), (1f, new Vector2(0, 6))] }])]);
            Figure = new SkeletalFigure { Rig = rig, StartAnimation = "stir" };
            Cook.AddComponent(Figure);
            // The hand drawn after a picture between, by a layer of its own.
            Cook.AddChild(new Node("sleeve")).AddComponent<Image>().Sprite = Blue;
            // Index 2 is the bone named hand in the rig above. The row that puts in a rig with a
            // single bone leaves this layer asking for an index the figure no longer has.
            Hand = Cook.AddChild(new Node("hand")).AddComponent(new FigureBones { Figure = Figure, Bones = _ => [2] });

            // Nothing to draw yet: a node that only holds others.
            Spare = game.Scene.CreateRoot("spare");

            // Off from the start: the walk has never been through it.
            Hidden = Board.AddChild(new Node("hidden") { LocalPosition = new Vector3(-40, 0, 0) });
            Hidden.AddComponent<Image>().Sprite = Red;
            Hidden.AddChild(new Node("hidden label")).AddComponent<Label>().Text = "Soon";
            Hidden.SetActive(false);
        }
    }

    /// <summary>
    /// Row order matters. The long run applies the rows one after another to one Kitchen, so a row
    /// that needs a component must stand above the row that removes it: resizing Inside's rectangle
    /// after "a rectangle removed" would hit a null. The name "marked for destruction" is also
    /// matched as text by both tests; renamed here alone, its empty action would test nothing. Two
    /// rows build a list halfway through, so that the walk sees the state in between and not only
    /// the end result. Actions use only their arguments, which lets them run on any Kitchen.
    /// </summary>
    public static TheoryData<string, Action<Kitchen, HeadlessGame>> Changes => new()
    {
        { "a node moved", (k, _) => k.Tray.LocalPosition += new Vector3(7, -3, 0) },
        { "a parent turned, its children follow", (k, _) => k.Counter.LocalRotation = MathHelpers.Euler(0, 0, -20) },
        { "turned about y, its children at other depths follow", (k, _) => k.Tray.LocalRotation = MathHelpers.Euler(10, 40, 15) },
        { "rescaled", (k, _) => k.Board.LocalScale = new Vector3(2, 0.5f, 1) },
        { "re-parented", (k, _) => k.Cup.SetParent(k.Inside, keepWorldPosition: false) },
        { "moved among its siblings", (k, _) => k.Sign.SetAsFirstSibling() },
        { "deactivated", (k, _) => k.Tray.SetActive(false) },
        { "a node off from the start shown", (k, _) => k.Hidden.SetActive(true) },
        { "a parent deactivated and a child off before", (k, _) => { k.Lid.SetActive(false); k.Counter.SetActive(false); } },
        { "marked for destruction", (_, _) => { } },
        { "a picture swapped", (k, _) => k.CupImage.Sprite = k.Blue },
        { "a picture taken away", (k, _) => k.CupImage.Sprite = null },
        { "a colour and fill changed", (k, _) => { k.CupImage.Color = new Color4(1, 0, 0, 0.5f); k.CupImage.FillMethod = FillMethod.Horizontal; k.CupImage.FillAmount = 0.3f; } },
        { "a text changed and emptied", (k, _) => k.SignLabel.Text = "" },
        { "a text given back", (k, g) => { k.SignLabel.Text = ""; g.Runtime.BuildDrawList(new DrawList()); k.SignLabel.Text = "Shut"; } },
        { "a label recoloured", (k, _) => k.SignLabel.Color = new Color4(0.2f, 0.9f, 0.1f, 0.8f) },
        { "a fill's origin and turn changed, aspect kept", (k, _) => { k.CupImage.FillOrigin = 1; k.CupImage.FillClockwise = false; k.CupImage.PreserveAspect = true; } },
        { "a rectangle resized and its pivot moved", (k, _) => { var rect = k.Inside.GetComponent<RectArea>()!; rect.Size = new Vector2(60, 70); rect.Pivot = new Vector2(0.2f, 0.8f); } },
        { "a mask's rectangle resized", (k, _) => k.Window.GetComponent<RectArea>()!.Size = new Vector2(40, 160) },
        { "a figure recoloured", (k, _) => k.Figure.Color = new Color4(1, 0.5f, 0.5f, 0.6f) },
        { "a figure given a rig with fewer bones", (k, _) => k.Figure.Rig = new Rig("stub", [new Bone("root", -1, Vector2.Zero) { Attachment = k.Red }], []) },
        { "a figure's later layer disabled", (k, _) => k.Hand.Enabled = false },
        { "a state played from its start again", (k, _) => { k.Bob.Stop(); k.Bob.Play("bob"); } },
        { "a picture switched off", (k, _) => k.CupImage.Enabled = false },
        { "a mask switched off", (k, _) => k.Mask.Enabled = false },
        { "a state stopped", (k, _) => k.Bob.Stop() },
        { "a state switched off", (k, _) => k.Bob.Enabled = false },
        { "a figure stopped", (k, _) => k.Figure.ClearTracks() },
        { "a figure's later layer switched off", (k, _) => k.Hand.Node.SetActive(false) },
        { "a figure's later layer switched off, drawn, then on again", (k, g) => { k.Hand.Node.SetActive(false); g.Runtime.BuildDrawList(new DrawList()); k.Hand.Node.SetActive(true); } },
        { "a figure's later layer taken away", (k, _) => k.Hand.Node.RemoveComponent(k.Hand) },
        { "a figure switched off, its later layer kept", (k, _) => k.Figure.Enabled = false },
        { "a picture added where nothing was drawn", (k, _) => k.Spare.AddComponent<Image>().Sprite = k.Red },
        { "a child added under a node that drew nothing", (k, _) => k.Spare.AddChild(new Node("new")).AddComponent<Label>().Text = "New" },
        { "a mask added", (k, _) => k.Counter.AddComponent<RectMask>() },
        { "a picture removed", (k, _) => k.Cup.RemoveComponent(k.CupImage) },
        { "a rectangle removed", (k, _) => k.Inside.RemoveComponent(k.Inside.GetComponent<RectArea>()!) },
        { "a rectangle added to a picture's node", (k, _) => k.Cup.AddComponent<RectArea>().Size = new Vector2(50, 10) },
        { "a state player added above pictures", (k, _) => k.Counter.AddComponent(new StatePlayer { States = [new StateClip("lean", false, new StateKey(0, new Vector2(3, 0), new Vector2(1.2f), 5, 0.7f))], DefaultState = "lean" }) },
        { "a node without pictures added and taken away", (k, _) => { var voice = k.Tray.AddChild(new Node("voice")); voice.AddComponent<Host>(); Node.Destroy(voice); } },
        { "a picture's node moved out from under one that draws nothing else", (k, _) => { k.Sign.SetParent(k.Spare); k.Spare.AddChild(new Node("empty")); } },
        { "moved under a switched-off parent", (k, _) => k.Cup.SetParent(k.Hidden, keepWorldPosition: false) },
        { "moved under a switched-off parent that is then switched on", (k, _) => { k.Cup.SetParent(k.Hidden, keepWorldPosition: false); k.Hidden.SetActive(true); } },
        { "a parent moved, then a child of it switched off", (k, _) => { k.Tray.SetParent(k.Board); k.Lid.SetActive(false); } },
        { "the last picture under a node taken away", (k, _) => { k.Inside.RemoveComponent(k.Inside.GetComponent<Image>()!); } },
        { "a new copy of a subtree that draws", (k, _) => Node.Clone(k.Tray, k.Board) },
        { "a root kept across scenes", (k, g) => g.Runtime.DontDestroyOnLoad(k.Board) },
        { "a new root", (k, g) => g.Scene.CreateRoot("late").AddComponent<Image>().Sprite = k.Blue },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void After_a_change_the_kept_walk_gives_the_list_a_new_one_gives(string change, Action<Kitchen, HeadlessGame> act)
    {
        // Without frames beforehand the runtime would have no earlier walk to reuse, and both
        // lists would be first builds.
        Frames(3);
        // The row's own action is empty, so the destruction is done here. Marking Tray also takes
        // out the cup and the lid below it.
        if (change == "marked for destruction") Node.Destroy(_k.Tray);
        act(_k, _game);
        // Right after the change (the destroy point not yet reached), then as the frames go on.
        AssertSameAsNew(change);
        // This frame runs StepEndOfFrame, so the comparison after it sees the tree once pending
        // destruction has been carried out. The 20 further frames then move the animations on by a
        // third of a second.
        Frames(1);
        AssertSameAsNew(change + ", a frame later");
        Frames(20);
        AssertSameAsNew(change + ", 20 frames later");
    }

    [Fact]
    public void Over_a_long_run_of_changes_the_kept_walk_never_drifts()
    {
        // A theory row hands its values back as plain objects, hence the casts to the types
        // declared on Changes.
        var changes = Changes.Select(row => (Name: (string)row[0], Act: (Action<Kitchen, HeadlessGame>)row[1])).ToList();
        foreach (var (name, act) in changes)
        {
            // Its action does nothing, and later rows still need Tray, for example to clone it.
            // Destruction is tried on the cook instead, after the last row.
            if (name == "marked for destruction") continue;
            act(_k, _game);
            AssertSameAsNew(name);
            Frames(2);
            AssertSameAsNew(name + ", 2 frames later");
        }
        Node.Destroy(_k.Cook);
        AssertSameAsNew("the figure marked for destruction");
        Frames(1);
        AssertSameAsNew("the figure destroyed");
        // Two empty lists would also count as equal, so this makes sure that the long run still
        // had something to draw at its end.
        Assert.NotEmpty(Kept().Commands);
    }

    [Fact]
    public void Turns_about_x_and_y_come_out_as_the_full_world_matrices_make_them()
    {
        // The expected corners come from WorldMatrix alone, so the state player is stopped to keep
        // its pose from being added to Tray's transform.
        _k.Bob.Stop();
        _k.Counter.LocalRotation = MathHelpers.Euler(25, -35, 10);
        _k.Tray.LocalRotation = MathHelpers.Euler(-15, 50, 30);
        _k.Cup.LocalRotation = MathHelpers.Euler(0, 0, 40);
        var list = Kept();
        // Tray draws nothing itself and so has no command to look up, but its turn about x and y
        // is tested through the cup and the lid, which hang on it.
        foreach (var node in new[] { _k.Counter, _k.Cup, _k.Lid, _k.Sign })
        {
            // Single throws if the node has no command or more than one, so each of these nodes
            // has to draw exactly one.
            var cmd = list.Commands.Single(c => c.Node == node);
            // Where the element's box corners land through the node's full 4x4 world matrix.
            var rect = node.GetComponent<RectArea>();
            // The cup has no RectArea, so its size is taken from the command under test and its
            // pivot from the centre. For the cup the check therefore covers the placing of the
            // box, not the choice of its size.
            var size = rect?.Size ?? cmd.Size;
            var pivot = rect?.Pivot ?? new Vector2(0.5f);
            var world = node.WorldMatrix;
            foreach (var (u, v) in new[] { (0f, 0f), (1f, 0f), (0f, 1f), (1f, 1f) })
            {
                // Goes from a corner of the unit square to the node's own space. For the lid, 20
                // by 6 with pivot (0, 1), corner (1, 0) gives (20, -6).
                var local = new Vector3((u - pivot.X) * size.X, (v - pivot.Y) * size.Y, 0);
                var expected = Vector3.Transform(local, world);
                // The command's transform takes the unit square directly, with size and pivot
                // already worked in, so the corner goes in unscaled. Depth is dropped from the
                // expected point because the command is flat.
                var got = Vector2.Transform(new Vector2(u, v), cmd.Transform);
                Assert.True(Vector2.Distance(new Vector2(expected.X, expected.Y), got) < 1e-3f, $"{node.Name} corner ({u}, {v}): {got} instead of {expected}");
            }
        }
    }

    /// <summary>
    /// Plays whole frames in the order update, build, end of frame. The build has to lie between
    /// the other two, so that the walk also meets nodes that are marked for destruction but still
    /// in the tree.
    /// </summary>
    private void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            _game.Runtime.StepUpdate(1f / 60f);
            Kept();
            _game.Runtime.StepEndOfFrame();
        }
    }

    // One list for every frame, as the window keeps one: each build writes over the last frame's
    // commands, also when this frame has fewer.
    private readonly DrawList _kept = new();

    /// <summary>
    /// Returns the one shared list, not a copy: the next call overwrites what an earlier caller
    /// still holds, so two results of Kept cannot be compared with each other.
    /// </summary>
    private DrawList Kept()
    {
        _game.Runtime.BuildDrawList(_kept);
        return _kept;
    }

    private void AssertSameAsNew(string when)
    {
        // The game's own check runs on every build too; this one says which change it was.
        _game.Runtime.ChecksDrawLists = false;
        var kept = Kept();
        // Put back on before the comparison, so that the builds made by later frames are checked
        // by the runtime as well. With it off during the build above, a mismatch reaches the
        // assertion below and is reported under the name of the change, instead of being thrown
        // from BuildDrawList.
        _game.Runtime.ChecksDrawLists = true;
        var fresh = new DrawList();
        // Built from the same tree with no step in between, so time and poses are equal and a
        // difference can only come from what the runtime kept. FirstDifference gives null when the
        // lists agree.
        new DrawListBuilder().Build(_game.Runtime, fresh);
        var difference = DrawListCheck.FirstDifference(kept.Commands, fresh.Commands);
        Assert.True(difference == null, $"{when}: {difference}");
    }

    [Fact]
    public void The_check_catches_a_change_nobody_marked()
    {
        // The frames give the runtime a walk that has the cup's old colour in it. The next step
        // finds the field by its name, so renaming _color in Image breaks this test at run time
        // and not when it is compiled.
        Frames(2);
        // Behind the property's back, as a change that forgot to mark its node would be.
        typeof(Image).GetField("_color", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.SetValue(_k.CupImage, new Color4(0, 0, 1, 1));
        // ChecksDrawLists is not switched on here; the test relies on a HeadlessGame's runtime
        // having it on already.
        var failure = Assert.Throws<InvalidOperationException>(() => _game.Runtime.BuildDrawList(_kept));
        Assert.Contains("'cup'", failure.Message);
    }

    [Fact]
    public void Another_runtime_changing_its_tree_leaves_this_plan_alone()
    {
        Frames(1);
        var version = _game.Runtime.ShapeVersion;
        using (var other = new HeadlessGame())
        {
            other.Load(scene => scene.CreateRoot("elsewhere").AddComponent<Image>().Sprite = _k.Red);
            // Switching a node off changes the shape of the other game's tree after its load, so
            // both ways of changing it are tried.
            other.Find("elsewhere")!.SetActive(false);
            other.Frames(2);
        }
        // Loading and stepping made the other game current, so this one is put back. The version
        // must survive that too: becoming current again is not a change of shape.
        _game.Runtime.MakeCurrent();
        Assert.Equal(version, _game.Runtime.ShapeVersion);
    }
}
