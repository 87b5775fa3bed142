/*
 * Checks drawing, layout, scrolling and audio by running engine components inside a headless game.
 * The tests build nodes in the loaded scene and then take one of two paths: drawing tests call
 * BuildDrawList and inspect the commands it leaves in the shared list, while layout, scroll and
 * audio tests call the component directly or step frames and read its state. xUnit creates the
 * class anew for each test case, so the game, its scene and the list start fresh and Dispose ends
 * them. Time moves only when a test steps frames, which lets the audio tests count the exact frame
 * on which a clip ends.
 */
using System.Numerics;
using CounterRush.Engine.Testing;

namespace CounterRush.Engine.Tests;

public sealed class UiAndAudioTests : IDisposable
{
    private readonly HeadlessGame _game = new();
    /// <summary>
    /// Reused for repeated builds within a test; a build replaces the earlier commands, which the
    /// checks for a single command after several builds rely on.
    /// </summary>
    private readonly DrawList _list = new();
    /// <summary>
    /// The empty callback adds nothing to the scene, so what a test finds in the draw list comes
    /// from its own nodes.
    /// </summary>
    public UiAndAudioTests() => _game.Load(_ => { });
    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Maps a point of the unit square through the command's transform: (0, 0) gives the
    /// bottom-left corner and (1, 1) the top-right, so corners can be compared without taking the
    /// matrix apart.
    /// </summary>
    private static Vector2 At(in DrawCommand cmd, float u, float v) => Vector2.Transform(new Vector2(u, v), cmd.Transform);

    /// <summary>
    /// The corner is position minus pivot times size: for pivot 0.5 that is 10 − 50 = −40 and 20 −
    /// 20 = 0, for pivot 1 it is 10 − 100 = −90 and 20 − 40 = −20.
    /// </summary>
    [Theory]
    // pivot x, pivot y, expected bottom-left corner of a 100 × 40 rect at (10, 20)
    [InlineData(0.5f, 0.5f, -40f, 0f)]
    [InlineData(0f, 0f, 10f, 20f)]
    [InlineData(1f, 1f, -90f, -20f)]
    public void An_image_covers_its_rect_with_the_pivot_at_the_node(float px, float py, float x, float y)
    {
        var node = _game.Scene.CreateRoot("img");
        node.LocalPosition = new Vector3(10, 20, 0);
        var rect = node.AddComponent<RectArea>();
        rect.Size = new Vector2(100, 40);
        rect.Pivot = new Vector2(px, py);
        // The sprite's own 5 × 5 size differs from the rect on purpose of the check: drawing at
        // native size would miss both corners.
        node.AddComponent<Image>().Sprite = new Sprite("s", "k", new Vector2(5, 5));
        _game.Runtime.BuildDrawList(_list);
        var cmd = Assert.Single(_list.Commands);
        Assert.Equal(DrawKind.Sprite, cmd.Kind);
        Assert.Equal(new Vector2(x, y), At(cmd, 0, 0));
        Assert.Equal(new Vector2(x + 100, y + 40), At(cmd, 1, 1));
    }

    [Fact]
    public void Draw_order_is_tree_order_with_inactive_and_disabled_ones_left_out()
    {
        var a = _game.Scene.CreateRoot("a");
        a.AddComponent<Image>().Sprite = new Sprite("a", "a", new Vector2(10, 10));
        var b = a.AddChild(new Node("b"));
        b.AddComponent<RectArea>();
        b.AddComponent<Image>(); // no sprite: a flat rectangle
        var hidden = a.AddChild(new Node("hidden"));
        hidden.AddComponent<Image>().Sprite = new Sprite("h", "h", Vector2.One);
        // Hidden is the node itself here, while "off" below keeps its node active and disables the
        // component; both ways must leave the picture out.
        hidden.SetActive(false);
        var off = _game.Scene.CreateRoot("off");
        off.AddComponent<Image>().Sprite = new Sprite("o", "o", Vector2.One);
        off.GetComponent<Image>()!.Enabled = false;
        var c = _game.Scene.CreateRoot("c");
        c.AddComponent<RectArea>();
        c.AddComponent<Label>().Text = "12";
        var overlay = _game.Scene.CreateRoot("overlay");
        overlay.AddComponent<Label>().Text = "on top";
        // A node kept across scene loads leaves the scene's roots, yet it must still be drawn,
        // after them.
        _game.Runtime.DontDestroyOnLoad(overlay);

        _game.Runtime.BuildDrawList(_list);
        // Depth first, parent before child: a, its child b, then the next roots. Comparing the
        // whole sequence also catches an extra or doubled command.
        Assert.Equal(["a:Sprite", "b:Rect", "c:Text", "overlay:Text"], _list.Commands.Select(k => $"{k.Node.Name}:{k.Kind}"));
        Assert.Equal(new Vector2(10, 10), At(_list.Commands[0], 1, 1) - At(_list.Commands[0], 0, 0)); // native size without a rect
    }

    [Fact]
    public void Preserve_aspect_fits_the_sprite_inside_its_rect()
    {
        var node = _game.Scene.CreateRoot("img");
        node.AddComponent<RectArea>().Size = new Vector2(200, 100);
        var image = node.AddComponent<Image>();
        image.Sprite = new Sprite("tall", "tall", new Vector2(50, 100));
        image.PreserveAspect = true;
        _game.Runtime.BuildDrawList(_list);
        var cmd = _list.Commands[0];
        // The scale is the smaller of 200 / 50 = 4 and 100 / 100 = 1, so the picture stays 50 ×
        // 100 and sits centred on the node, leaving 75 empty on either side.
        Assert.Equal(new Vector2(-25, -50), At(cmd, 0, 0));
        Assert.Equal(new Vector2(25, 50), At(cmd, 1, 1));
    }

    [Fact]
    public void A_rect_mask_wraps_its_subtree_in_clip_commands()
    {
        var mask = _game.Scene.CreateRoot("mask");
        mask.LocalPosition = new Vector3(100, 0, 0);
        mask.AddComponent<RectArea>().Size = new Vector2(50, 20);
        mask.AddComponent<RectMask>();
        mask.AddChild(new Node("inside")).AddComponent<Image>().Sprite = new Sprite("s", "s", Vector2.One);
        // A root outside the mask: its sprite has to come after the ClipPop, or the clip would
        // leak onto whatever is drawn next.
        _game.Scene.CreateRoot("after").AddComponent<Image>().Sprite = new Sprite("s", "s", Vector2.One);
        _game.Runtime.BuildDrawList(_list);
        Assert.Equal([DrawKind.ClipPush, DrawKind.Sprite, DrawKind.ClipPop, DrawKind.Sprite], _list.Commands.Select(c => c.Kind));
        // ClipRect holds the bottom-left corner, then the size. The centred 50 × 20 rect at (100,
        // 0) starts at 100 − 25 = 75 and 0 − 10 = −10.
        Assert.Equal(new Vector4(75, -10, 50, 20), _list.Commands[0].ClipRect);
    }

    /// <summary>What can move a picture between two draw lists without its own node being touched.</summary>
    public static TheoryData<string> Moves() => ["parent moved", "parent turned", "moved to another parent", "grandparent scaled",
        "moved while hidden", "state offset", "sibling order", "nothing"];

    [Theory]
    [MemberData(nameof(Moves))]
    public void Each_draw_list_places_pictures_where_their_nodes_are_now(string how)
    {
        var grand = _game.Scene.CreateRoot("grand");
        var parent = grand.AddChild(new Node("parent") { LocalPosition = new Vector3(100, 0, 0) });
        var other = grand.AddChild(new Node("other") { LocalPosition = new Vector3(-300, 50, 0) });
        other.AddComponent<Image>().Sprite = new Sprite("o", "k", new Vector2(4, 4));
        var picture = parent.AddChild(new Node("picture") { LocalPosition = new Vector3(5, 7, 0) });
        picture.AddComponent<Image>().Sprite = new Sprite("s", "k", new Vector2(10, 10));
        var states = picture.AddComponent<StatePlayer>();
        // One key at time 0 carries the whole offset, so it applies as soon as the state plays,
        // with no frame stepped.
        states.States = [new StateClip("lift", false, new StateKey(0, new Vector2(0, 40), Vector2.One))];
        // Two builds on an unchanged tree let anything kept from build to build settle, so the
        // build after the change has to notice it.
        _game.Runtime.BuildDrawList(_list);
        _game.Runtime.BuildDrawList(_list);

        // The state's offset is not part of the node's WorldMatrix, so the expected place adds it
        // by hand.
        var lift = Vector2.Zero;
        // "nothing" matches no case, which checks that an untouched tree keeps its places.
        switch (how)
        {
            case "parent moved": parent.LocalPosition += new Vector3(0, 25, 0); break;
            case "parent turned": parent.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f); break;
            // Keeping the local position (5, 7) makes the picture jump to (−300 + 5, 50 + 7) =
            // (−295, 57).
            case "moved to another parent": picture.SetParent(other, keepWorldPosition: false); break;
            case "grandparent scaled": grand.LocalScale = new Vector3(2, 0.5f, 1); break;
            case "moved while hidden":
                grand.SetActive(false);
                // A build while the subtree is off passes the picture by, and the parent moves
                // afterwards. Once switched on again, the picture must not return to the place it
                // had before it was hidden.
                _game.Runtime.BuildDrawList(_list);
                parent.LocalPosition = new Vector3(-20, -20, 0);
                grand.SetActive(true);
                break;
            case "state offset":
                states.Play("lift");
                lift = new Vector2(0, 40);
                break;
            // Changes the order of drawing but no position, so the picture has to stay where it
            // was.
            case "sibling order": picture.SetAsFirstSibling(); parent.SetAsLastSibling(); break;
        }
        _game.Runtime.BuildDrawList(_list);

        // Picks the command by node, because the other parent draws a sprite too.
        var cmd = Assert.Single(_list.Commands, c => c.Node == picture);
        var centre = Vector2.Transform(new Vector2(0.5f, 0.5f), cmd.Transform);
        // System.Numerics multiplies row vectors, so the left matrix applies first: the lift
        // happens in the picture's own space and is then carried into the world. The translation
        // lands in M41 and M42; for "parent moved" that is (105, 32).
        var world = Matrix4x4.CreateTranslation(lift.X, lift.Y, 0) * picture.WorldMatrix;
        Assert.Equal(world.M41, centre.X, 3);
        Assert.Equal(world.M42, centre.Y, 3);
    }

    [Fact]
    public void Building_the_draw_list_again_allocates_nothing()
    {
        for (var i = 0; i < 50; i++)
        {
            var n = _game.Scene.CreateRoot($"n{i}");
            n.AddComponent<RectArea>();
            n.AddComponent<Image>();
            n.AddComponent<Label>().Text = "x";
        }
        // The first build may allocate while buffers grow, so it runs before the counter is read.
        _game.Runtime.BuildDrawList(_list);
        var before = GC.GetAllocatedBytesForCurrentThread();
        // Twenty builds make an allocation that happens just now and then show up as well. The
        // counter covers the current thread alone.
        for (var i = 0; i < 20; i++) _game.Runtime.BuildDrawList(_list);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void SetNativeSize_takes_the_sprites_size()
    {
        var node = _game.Scene.CreateRoot("img");
        var image = node.AddComponent<Image>();
        image.Sprite = new Sprite("coin", "level/coin", new Vector2(64, 48));
        image.SetNativeSize();
        // The test adds no RectArea itself, so finding one shows that the component is supplied
        // along the way.
        Assert.Equal(new Vector2(64, 48), node.GetComponent<RectArea>()!.Size);
    }

    /// <summary>
    /// The first cell's centre is −200 + 20 + 50 = −130 across and 150 − 5 − 25 = 120 up. A step
    /// right adds 100 + 10 and a row down takes off 50 + 10, so index 2 is at 90 in a single row
    /// and at (−130, 60) with two columns. With 0 columns the three children share one row.
    /// </summary>
    [Theory]
    // columns, child index, expected local position (cells 100 × 50, spacing 10, padding left 20, top 5, rect 400 × 300 centred)
    [InlineData(0, 0, -130f, 120f)]
    [InlineData(0, 2, 90f, 120f)]
    [InlineData(2, 1, -20f, 120f)]
    [InlineData(2, 2, -130f, 60f)]
    public void GridLayout_places_active_children_in_cells_from_the_padded_top_left(int columns, int index, float x, float y)
    {
        var grid = _game.Scene.CreateRoot("grid");
        grid.AddComponent<RectArea>().Size = new Vector2(400, 300);
        var layout = grid.AddComponent<GridLayout>();
        layout.CellSize = new Vector2(100, 50);
        layout.Spacing = new Vector2(10, 10);
        layout.PaddingLeft = 20;
        layout.PaddingTop = 5;
        layout.Columns = columns;
        // Put first among the children: if it took up a cell, the others would land one place too
        // far on.
        var skipped = grid.AddChild(new Node("inactive"));
        skipped.SetActive(false);
        // ToList creates the children at once and a single time; a lazy query would add new nodes
        // whenever it was read.
        var children = Enumerable.Range(0, 3).Select(i => grid.AddChild(new Node($"c{i}"))).ToList();
        layout.Rebuild();
        Assert.Equal(new Vector3(x, y, 0), children[index].LocalPosition);
    }

    [Fact]
    public void GridLayout_rebuilds_in_LateUpdate_when_its_children_change()
    {
        var grid = _game.Scene.CreateRoot("grid");
        grid.AddComponent<RectArea>().Size = new Vector2(300, 100);
        var layout = grid.AddComponent<GridLayout>();
        var first = grid.AddChild(new Node("a"));
        var second = grid.AddChild(new Node("b"));
        _game.Frame();
        // A copy of the value, taken before the change, since the next layout moves the node.
        var secondSlot = second.LocalPosition;
        first.SetActive(false);
        _game.Frame();
        // The switched-off child keeps the place of the first layout, so the two slots can still
        // be compared: they lie one cell plus one spacing apart.
        Assert.Equal(first.LocalPosition.X, secondSlot.X - layout.CellSize.X - layout.Spacing.X, 3);
        Assert.NotEqual(secondSlot, second.LocalPosition);
    }

    [Fact]
    public void ScrollArea_scrolls_by_wheel_and_by_a_drag_that_began_inside_clamped_to_its_range()
    {
        var view = _game.Scene.CreateRoot("view");
        view.AddComponent<RectArea>().Size = new Vector2(200, 300);
        var content = view.AddChild(new Node("content"));
        var scroll = view.AddComponent<ScrollArea>();
        scroll.Content = content;
        scroll.ContentHeight = 800;
        var input = _game.Runtime.Input;

        // The view is centred on the origin, so the pointer is over it while the wheel turns.
        input.SetPointer(Vector2.Zero, false);
        input.QueueWheel(-2);
        _game.Frame();
        // A wheel step is worth 120, and turning it by −2 scrolls down 240; the content moves up
        // by the same amount.
        Assert.Equal(240, scroll.Offset);
        Assert.Equal(240, content.LocalPosition.Y);

        // Ten steps back would give 240 − 1200, which the lower limit holds at 0.
        input.QueueWheel(10);
        _game.Frame();
        Assert.Equal(0, scroll.Offset);

        input.QueueWheel(-1);
        _game.Frame();
        Assert.Equal(120, scroll.Offset);
        // The press is queued as an event and the held position set beside it, both at the same
        // point inside the view.
        input.QueuePointerPress(new Vector2(0, -100));
        input.SetPointer(new Vector2(0, -100), true);
        _game.Frame();
        Assert.Equal(120, scroll.Offset); // the press itself does not scroll
        // The offset follows the pointer upwards: 30 up makes 120 into 150, and the next 120 makes
        // it 270.
        input.SetPointer(new Vector2(0, -70), true);
        _game.Frame();
        Assert.Equal(150, scroll.Offset);
        input.SetPointer(new Vector2(0, 50), true);
        _game.Frame();
        Assert.Equal(270, scroll.Offset);
        input.SetPointer(new Vector2(0, 900), true);
        _game.Frame();
        Assert.Equal(500, scroll.Offset); // 800 − 300

        // A drag that began outside does nothing.
        input.SetPointer(new Vector2(0, 900), false);
        // A frame with the pointer up ends the first drag, so the next press starts a new one.
        _game.Frame();
        input.QueuePointerPress(new Vector2(500, 0));
        input.SetPointer(new Vector2(500, 0), true);
        _game.Frame();
        // Had the drag been taken up, moving 300 down would have brought the offset to 200.
        input.SetPointer(new Vector2(0, -300), true);
        _game.Frame();
        Assert.Equal(500, scroll.Offset);

        // Content positions run downwards from the top as negative y, so −400 becomes offset 400.
        scroll.ScrollTo(-400);
        Assert.Equal(400, scroll.Offset);
    }

    [Fact]
    public void The_headless_device_plays_in_game_time_and_records_every_play()
    {
        // Half a second of samples lasts 30 frames at 60 a second, hence 29 frames still playing
        // and silence on the next.
        var clip = new AudioClip("ding", new float[AudioClip.DefaultSampleRate / 2]);
        var node = _game.Scene.CreateRoot("sound");
        var player = node.AddComponent<AudioPlayer>();
        player.Clip = clip;
        // Moves the clock off zero, so the recorded time has to be the game's time and not a
        // default.
        _game.Frames(3);
        player.Play();
        Assert.True(player.IsPlaying);
        Assert.Equal(new HeadlessAudioDevice.PlayRecord("ding", _game.Runtime.Time, false), Assert.Single(_game.Audio.Plays));
        _game.Frames(29);
        Assert.True(player.IsPlaying);
        _game.Frame();
        Assert.False(player.IsPlaying);
        Assert.Equal(0, _game.Audio.ActiveVoices);
    }

    [Fact]
    public void The_headless_device_counts_plays_it_does_not_record()
    {
        var clip = new AudioClip("ding", new float[AudioClip.DefaultSampleRate / 2]);
        var player = _game.Scene.CreateRoot("sound").AddComponent<AudioPlayer>();
        player.Clip = clip;
        player.Play();
        _game.Audio.RecordPlays = false;
        player.Play();
        player.Play();
        Assert.True(player.IsPlaying);
        _game.Audio.RecordPlays = true;
        player.Play();
        Assert.Equal(4, _game.Audio.PlayCount);
        // The first and the last play are recorded; the two between them raise PlayCount only.
        Assert.Equal(2, _game.Audio.Plays.Count);
        Assert.All(_game.Audio.Plays, p => Assert.Equal("ding", p.Clip));
    }

    [Fact]
    public async Task A_clip_made_on_demand_is_made_once_and_plays_its_whole_length_headless()
    {
        var made = 0;
        var clip = new AudioClip("late", () =>
        {
            // The factory may run on the worker or on the test's thread, so the count is raised
            // atomically.
            Interlocked.Increment(ref made);
            return new float[AudioClip.DefaultSampleRate / 4];
        });
        Assert.False(clip.IsReady);
        Assert.Equal(0, made);

        // Made on a worker while the game asks for it too: both see the same samples, made once.
        var worker = Task.Run(clip.Prepare);
        var player = _game.Scene.CreateRoot("sound").AddComponent<AudioPlayer>();
        player.Clip = clip;
        player.Play();
        _game.Frames(14);
        // Waits for the worker before the count is read and brings out an exception it may have
        // thrown. The wait takes no game time, so the clip still has its fifteenth frame to go.
        await worker;
        Assert.True(clip.IsReady);
        Assert.Equal(1, made);
        Assert.True(player.IsPlaying);
        _game.Frame();
        Assert.False(player.IsPlaying);
    }

    [Fact]
    public void A_clip_that_lets_its_samples_go_keeps_its_length_and_makes_the_same_ones_again()
    {
        var made = 0;
        var clip = new AudioClip("tone", () =>
        {
            made++;
            return Enumerable.Range(0, 441).Select(i => MathF.Sin(i * 0.1f)).ToArray();
        });
        // Nothing has been made yet, so there is nothing to let go.
        Assert.False(clip.ReleaseSamples());
        var first = clip.Samples;
        Assert.True(clip.ReleaseSamples());
        Assert.False(clip.HoldsSamples);
        // A released clip still counts as ready, and its length stays known: 441 samples make 0.01
        // s.
        Assert.True(clip.IsReady);
        Assert.Equal(0.01f, clip.Length, 5);
        Assert.Equal(1, made);

        // A player without its own copy of the sound still hears it whole: it keeps time by the length.
        var player = _game.Scene.CreateRoot("sound").AddComponent<AudioPlayer>();
        player.Clip = clip;
        player.Play();
        Assert.True(player.IsPlaying);
        Assert.Equal(1, made);

        // Reading Samples runs the factory again. Arrays are compared element by element, so a new
        // array with equal values passes.
        Assert.Equal(first, clip.Samples);
        Assert.Equal(2, made);

        // A clip handed its samples has no factory to make them again, so it refuses to release
        // them.
        var given = new AudioClip("given", new float[10]);
        Assert.False(given.ReleaseSamples());
        Assert.True(given.HoldsSamples);
    }

    public static TheoryData<string> Silencers => ["deactivate", "destroy", "remove", "stop"];

    [Theory]
    [MemberData(nameof(Silencers))]
    public void A_looping_player_plays_until_its_node_goes_or_it_is_stopped(string how)
    {
        var node = _game.Scene.CreateRoot("loop");
        var player = node.AddComponent<AudioPlayer>();
        // A hundred samples last far less than one frame, so after 120 frames just the loop can
        // explain that it still plays.
        player.Clip = new AudioClip("hum", new float[100]);
        player.Loop = true;
        player.Play();
        _game.Frames(120);
        Assert.True(player.IsPlaying);
        switch (how)
        {
            case "deactivate": node.SetActive(false); break;
            case "destroy": Node.Destroy(node); break;
            case "remove": node.RemoveComponent(player); break;
            case "stop": player.Stop(); break;
        }
        _game.Frame();
        Assert.False(player.IsPlaying);
        Assert.Equal(0, _game.Audio.ActiveVoices);
        // Going round the loop is not a new play: Single fails if more than one was recorded.
        Assert.True(_game.Audio.Plays.Single().Loop);
    }
}
