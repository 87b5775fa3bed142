/*
 * Runs items through a headless game and checks where they end up: in slots laid out between two
 * markers, in the tray after a flight, or in the bin. The private Tray builds a small scene, and
 * each test makes its own. The slot tests only ask the layout for positions and indices, while the
 * flight tests call SetMover, step game time and look at parent, position and scale at chosen
 * moments. Those moments follow the timing of the flight, so a changed duration means changed
 * waits here.
 */
using System.Numerics;
using CounterRush.Content.Animation;
using CounterRush.Engine;
using CounterRush.Engine.Testing;
using CounterRush.Game.Frame;
using CounterRush.Game.Kitchen;

namespace CounterRush.Game.Tests.Kitchen;

public class FlightTests
{
    /// <summary>
    /// Layout and Root are filled inside the Load callback, which has run by the time the
    /// constructor returns, so tests can use both straight away. Disposing the tray disposes its
    /// game.
    /// </summary>
    private sealed class Tray : IDisposable
    {
        public readonly HeadlessGame Game = new(3);
        public UI_IconRangeShow Layout = null!;
        public Node Root = null!;

        public Tray(Vector3 min, Vector3 max, int existingItems = 0)
        {
            Game.Load(scene =>
            {
                Root = scene.CreateRoot("Kitchen");
                var trayNode = new Node("Tray");
                Root.AddChild(trayNode);
                var pmin = new Node("Pmin") { LocalPosition = min };
                var pmax = new Node("Pmax") { LocalPosition = max };
                trayNode.AddChild(pmin);
                trayNode.AddChild(pmax);
                var container = new Node("Container");
                trayNode.AddChild(container);
                // The old items are in place before any flight, so that an arriving item has
                // siblings to be ordered among. With 0 the container starts empty.
                for (var i = 0; i < existingItems; i++) container.AddChild(new Node("Old" + i));
                var player = container.AddComponent<StatePlayer>();
                player.States = StateClips.Of(StateNames.Bounce);
                Layout = trayNode.AddComponent<UI_IconRangeShow>();
                Layout.Pmin = pmin;
                Layout.Pmax = pmax;
                Layout.Container = player;
            });
        }

        /// <summary>
        /// Hangs the item under the root and not under the container, so that a test can see when
        /// the flight moves it across. The Image is there to take the icon passed to SetMover.
        /// </summary>
        public MoverItem NewItem(string name = "Item")
        {
            var node = new Node(name);
            node.AddComponent<Image>();
            Root.AddChild(node);
            return node.AddComponent<MoverItem>();
        }

        public void Dispose() => Game.Dispose();
    }

    /// <summary>
    /// Slot i of n lies i / (n - 1) of the way between the markers, so slot 1 of 4 over 30 units is
    /// at 10. Vertical counts even slots from the far end, which puts slot 2 at 10 as well.
    /// Horizontal keeps the order but shifts even slots by -4 and odd ones by +4 along x, giving 10
    /// + 4 = 14 for slot 1.
    /// </summary>
    [Theory]
    [InlineData(TypeAnimation.Send, new float[] { 0, 10, 20, 30 })]
    [InlineData(TypeAnimation.Bubble, new float[] { 0, 10, 20, 30 })]
    [InlineData(TypeAnimation.Stop, new float[] { 0, 10, 20, 30 })]
    [InlineData(TypeAnimation.Vertical, new float[] { 30, 10, 10, 30 })]
    [InlineData(TypeAnimation.Horizontal, new float[] { -4, 14, 16, 34 })]
    public void Slots_along_x(TypeAnimation mode, float[] xs)
    {
        using var t = new Tray(Vector3.Zero, new Vector3(30, 0, 0));
        for (var i = 0; i < 4; i++)
        {
            var p = t.Layout.GetPosition(i, 4, out var center, mode);
            Assert.Equal(xs[i], p.X, 0.0001f);
            Assert.Equal(0f, p.Z);
            Assert.Equal(new Vector3(15, 0, 0), center);
        }
    }

    /// <summary>
    /// Vertical shifts along y, after mirroring. Of four slots, slot 0 is mirrored to 30 and
    /// becomes 30 - 4 = 26, while slot 1 stays at 10 and becomes 14.
    /// </summary>
    [Theory]
    [InlineData(4, new float[] { 26, 14, 6, 34 })]
    [InlineData(5, new float[] { 26, 11.5f, 11, 26.5f, -4 })]
    public void Vertical_slots_mirror_even_indices(int total, float[] ys)
    {
        // Five slots sit at t = 1, 0.25, 0.5, 0.75, 0 before the ±4 shift.
        using var t = new Tray(Vector3.Zero, new Vector3(0, 30, 0));
        for (var i = 0; i < total; i++)
        {
            var p = t.Layout.GetPosition(i, total, out _, TypeAnimation.Vertical);
            Assert.Equal(ys[i], p.Y, 0.0001f);
            Assert.Equal(0f, p.X);
        }
    }

    /// <summary>
    /// An even index in Vertical mode becomes count - 1 - index, here 4 - 1 - 2 = 1. The odd index
    /// and the other modes tested give the index back unchanged.
    /// </summary>
    [Theory]
    [InlineData(4, 2, TypeAnimation.Vertical, 1)]
    [InlineData(4, 1, TypeAnimation.Vertical, 1)]
    [InlineData(4, 0, TypeAnimation.Vertical, 3)]
    [InlineData(4, 2, TypeAnimation.Horizontal, 2)]
    [InlineData(4, 2, TypeAnimation.Send, 2)]
    public void Mirrored_index(int count, int index, TypeAnimation mode, int expected)
    {
        using var t = new Tray(Vector3.Zero, Vector3.One);
        Assert.Equal(expected, t.Layout.GetMirroredIndex(count, index, mode));
    }

    /// <summary>
    /// With one slot, total - 1 is zero and there is no interval to divide, so the first marker is
    /// the expected place. The Horizontal shift still applies: 5 - 4 = 1.
    /// </summary>
    [Fact]
    public void A_single_slot_sits_on_the_first_marker()
    {
        using var t = new Tray(new Vector3(5, 6, 0), new Vector3(30, 6, 0));
        Assert.Equal(new Vector3(1, 6, 0), t.Layout.GetPosition(0, 1, out _, TypeAnimation.Horizontal));
        Assert.Equal(new Vector3(5, 6, 0), t.Layout.GetPosition(0, 1, out _, TypeAnimation.Send));
    }

    /// <summary>
    /// With four in total, an odd slot ends at sibling index 4 - 1 - slot, so 1 goes to 2 and 3
    /// goes to 0, while the even slots 0 and 2 keep their own number.
    /// </summary>
    [Theory]
    [InlineData(1, 2)]
    [InlineData(3, 0)]
    [InlineData(0, 0)]
    [InlineData(2, 2)]
    public void A_dispensed_item_flies_into_the_tray_and_takes_its_place_among_the_items(int indexInChild, int finalIndex)
    {
        using var t = new Tray(Vector3.Zero, new Vector3(30, 0, 0), existingItems: 3);
        t.Game.Frame();
        var item = t.NewItem();
        var start = new Vector3(-200, 100, 0);
        var end = t.Layout.GetPosition(indexInChild, 4, out var center, TypeAnimation.Send);
        var icon = new Sprite("bun", "level/bun", new Vector2(40, 40));
        item.SetMover(start, end, center, icon, t.Layout.Container, indexInChild, 4, TypeAnimation.Send);
        Assert.Same(icon, item.Node.GetComponent<Image>()!.Sprite);

        // The flight has two legs. At 0.16 s the item is at the centre, still under the root; by
        // 0.22 s it has joined the container, changed scale and set off the bounce; by 0.37 s it
        // is in its slot.
        t.Game.Seconds(0.16f);
        Assert.Equal(center, item.Node.Position);
        Assert.Same(t.Root, item.Node.Parent);
        t.Game.Seconds(0.06f);
        Assert.Same(t.Layout.Container.Node, item.Node.Parent);
        Assert.Equal(new Vector3(0.8409f), item.Node.LocalScale);
        Assert.Equal("通用_弹跳", t.Layout.Container.CurrentState);
        t.Game.Seconds(0.15f);
        Assert.True(MathHelpers.ApproximatelyEqual(end, item.Node.Position), $"{item.Node.Position} is not the slot {end}");
        Assert.Equal(finalIndex, item.Node.SiblingIndex);
        Assert.Empty(t.Game.Log.Warnings);
    }

    [Fact]
    public void An_out_of_range_place_warns_and_leaves_the_order()
    {
        using var t = new Tray(Vector3.Zero, new Vector3(30, 0, 0));
        t.Game.Frame();
        var item = t.NewItem();
        // Total 8, slot 1: place 6, but the container holds the item alone.
        item.SetMover(Vector3.Zero, Vector3.One, Vector3.One, null, t.Layout.Container, 1, 8, TypeAnimation.Send);
        t.Game.Seconds(0.5f);
        Assert.Contains("IndexInChild 超出了有效范围", t.Game.Log.Warnings);
        // The item is the only child, so it stays at index 0 when the place is refused.
        Assert.Equal(0, item.Node.SiblingIndex);
    }

    [Fact]
    public void A_claimed_item_stays_where_it_is_but_the_tray_still_bounces()
    {
        using var t = new Tray(Vector3.Zero, new Vector3(30, 0, 0));
        t.Game.Frame();
        var item = t.NewItem();
        var elsewhere = new Node("Sandwich") { LocalPosition = new Vector3(500, 500, 0) };
        t.Root.AddChild(elsewhere);
        item.SetMover(new Vector3(-100, 0, 0), new Vector3(30, 0, 0), new Vector3(15, 0, 0), null, t.Layout.Container, 0, 2, TypeAnimation.Send);
        t.Game.Seconds(0.16f);
        // The claim falls between the two legs, when the item has reached the centre but not yet
        // joined the container. With isMove set, the rest of the flight leaves its parent,
        // position and scale alone.
        item.isMove = true;
        item.Node.SetParent(elsewhere, false);
        item.Node.LocalPosition = Vector3.Zero;
        t.Game.Seconds(0.3f);
        Assert.Same(elsewhere, item.Node.Parent);
        Assert.Equal(new Vector3(500, 500, 0), item.Node.Position);
        Assert.Equal(Vector3.One, item.Node.LocalScale);
        Assert.Equal("通用_弹跳", t.Layout.Container.CurrentState);
    }

    [Fact]
    public void A_thrown_away_object_flies_into_the_bin_shrinking_and_is_destroyed()
    {
        using var t = new Tray(Vector3.Zero, Vector3.One);
        var bin = new Node("Bin") { LocalPosition = new Vector3(400, -300, 0) };
        t.Root.AddChild(bin);
        var holder = bin.AddComponent<HolderTrash>();
        holder.Mainparent = bin;
        // SetMover is not handed the bin's holder, so HolderTrash.Instance has to be set before
        // the throw; the assert after this frame makes sure of it.
        t.Game.Frame();
        Assert.Same(holder, HolderTrash.Instance);

        var patty = new Node("Patty") { LocalPosition = new Vector3(-100, 0, 0) };
        patty.SetActive(false);
        t.Root.AddChild(patty);
        patty.AddComponent<StatePlayer>();
        var mover = patty.AddComponent<TrashMover>();
        // Before any frame runs, the call switches the hidden node on, removes its StatePlayer and
        // puts it under the holder's Mainparent. The node keeps its world position of -100 on x
        // although the start argument is zero.
        mover.SetMover(Vector3.Zero, bin.Position);
        Assert.True(patty.ActiveSelf);
        Assert.Same(bin, patty.Parent);
        Assert.Null(patty.GetComponent<StatePlayer>());
        Assert.Equal(new Vector3(-100, 0, 0), patty.Position);

        t.Game.Seconds(0.25f);
        Assert.True(patty.LocalScale.X is > 0 and < 1);
        Assert.True(patty.Position.X > -100 && patty.Position.X < 400);
        // Shrinking to nothing and being destroyed are separate steps: the node still exists when
        // its scale reaches zero and is gone one frame later.
        Assert.True(t.Game.RunUntil(() => patty.LocalScale == Vector3.Zero, 60));
        Assert.False(patty.IsDestroyed);
        Assert.Equal(bin.Position, patty.Position);
        t.Game.Frame();
        Assert.True(patty.IsDestroyed);
    }
}
