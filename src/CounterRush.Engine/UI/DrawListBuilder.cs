using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace CounterRush.Engine;

/// <summary>
/// Walks the live tree (scene roots, then the surviving nodes) depth first, active nodes only, and
/// emits what each node shows. A StatePlayer's current offsets (position, scale factor, rotation,
/// alpha) are applied on top of its node's local transform and inherited by the children; alpha
/// multiplies down the subtree. Nodes marked for destruction are not drawn.
/// </summary>
internal sealed class DrawListBuilder
{
    public void Build(Runtime runtime, DrawList list)
    {
        list.Clear();
        var identity = Matrix4x4.Identity;
        VisitAll(list, runtime.Scene._roots, identity, 1f);
        VisitAll(list, runtime.PersistentScene._roots, identity, 1f);
    }

    // The walk runs for every node of the tree every frame, so its frame is kept small: what makes a
    // command (structs holding references, which every call would have to clear) lives in the Emit
    // methods, and a node that is off or destroyed is passed over before a call is made for it.
    private static void VisitAll(DrawList list, List<Node> nodes, in Matrix4x4 parentWorld, float parentAlpha)
    {
        for (var i = 0; i < nodes.Count; i++)
        {
            var node = nodes[i];
            if (node.ActiveSelf && !node.IsDestroyed) Visit(list, node, parentWorld, parentAlpha);
        }
    }

    private static void Visit(DrawList list, Node node, in Matrix4x4 parentWorld, float parentAlpha)
    {
        var position = node.LocalPosition;
        var rotation = node.LocalRotation;
        var scale = node.LocalScale;
        var alpha = parentAlpha;
        RectMask? mask = null;
        var draws = false;
        var comps = node._components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is Image or Label or SkeletalFigure) draws = true;
            else if (c is StatePlayer player)
            {
                if (player.Enabled && player.IsPlaying)
                {
                    position += new Vector3(player.OffsetPosition, 0);
                    scale *= new Vector3(player.OffsetScale, 1);
                    if (player.OffsetRotation != 0)
                        rotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, player.OffsetRotation * MathF.PI / 180f);
                    alpha *= player.OffsetAlpha;
                }
            }
            else if (c is RectMask { Enabled: true } m) mask = m;
        }

        // A node that draws nothing and has no children adds nothing to the list.
        var children = node._children;
        if (!draws && mask == null && children.Count == 0) return;

        var world = MathHelpers.Compose(position, rotation, scale) * parentWorld;
        if (mask != null) EmitClipPush(list, node, mask, world);
        if (draws) EmitParts(list, node, world, alpha);
        if (children.Count > 0) VisitAll(list, children, world, alpha);
        if (mask != null) EmitClipPop(list, node);
    }

    private static Matrix3x2 Flat(in Matrix4x4 world) => new(world.M11, world.M12, world.M21, world.M22, world.M41, world.M42);

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void EmitClipPush(DrawList list, Node node, RectMask mask, in Matrix4x4 world) =>
        Add(list.Commands) = new DrawCommand { Kind = DrawKind.ClipPush, ClipRect = ClipRect(mask, Flat(world)), Node = node, Color = Color4.White };

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void EmitClipPop(DrawList list, Node node) =>
        Add(list.Commands) = new DrawCommand { Kind = DrawKind.ClipPop, Node = node, Color = Color4.White };

    /// <summary>The node's pictures, labels and figures, in component order.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void EmitParts(DrawList list, Node node, in Matrix4x4 world4, float alpha)
    {
        var world = Flat(world4);
        var comps = node._components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Enabled || c.IsDestroyed) continue;
            switch (c)
            {
                case Image image:
                    EmitImage(list, node, image, world, alpha);
                    break;
                case Label label:
                    EmitLabel(list, node, label, world, alpha);
                    break;
                case SkeletalFigure figure:
                    EmitFigure(list, node, figure, world, alpha);
                    break;
            }
        }
    }

    /// <summary>Room for one more command at the end of the list, written in place.</summary>
    private static ref DrawCommand Add(List<DrawCommand> commands)
    {
        var count = commands.Count;
        if (count == commands.Capacity) commands.Capacity = Math.Max(16, count * 2);
        CollectionsMarshal.SetCount(commands, count + 1);
        return ref CollectionsMarshal.AsSpan(commands)[count];
    }

    /// <summary>The node's first RectArea not destroyed (what GetComponent finds), without the generic lookup.</summary>
    private static RectArea? RectOf(Node node)
    {
        var comps = node._components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is RectArea rect && !rect.IsDestroyed) return rect;
        return null;
    }

    private static Vector4 ClipRect(RectMask mask, in Matrix3x2 world)
    {
        var (size, pivot) = Geometry.RectOf(mask.Node);
        var min = -pivot * size;
        var a = Vector2.Transform(min, world);
        var b = Vector2.Transform(min + new Vector2(size.X, 0), world);
        var c = Vector2.Transform(min + size, world);
        var d = Vector2.Transform(min + new Vector2(0, size.Y), world);
        var lo = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var hi = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return new Vector4(lo.X, lo.Y, hi.X - lo.X, hi.Y - lo.Y);
    }

    private static void EmitImage(DrawList list, Node node, Image image, in Matrix3x2 world, float alpha)
    {
        var rect = RectOf(node);
        Vector2 size, pivot;
        if (rect != null) { size = rect.Size; pivot = rect.Pivot; }
        else if (image.Sprite != null) { size = image.Sprite.Size; pivot = Geometry.Centre; }
        else return;

        var drawSize = size;
        var inset = Vector2.Zero;
        if (image.PreserveAspect && image.Sprite is { } sprite && sprite.Size.X > 0 && sprite.Size.Y > 0 && size.X > 0 && size.Y > 0)
        {
            var aspect = sprite.Size.X / sprite.Size.Y;
            if (size.X / size.Y > aspect) drawSize = new Vector2(size.Y * aspect, size.Y);
            else drawSize = new Vector2(size.X, size.X / aspect);
            inset = (size - drawSize) / 2;
        }
        var box = new Matrix3x2(drawSize.X, 0, 0, drawSize.Y, -pivot.X * size.X + inset.X, -pivot.Y * size.Y + inset.Y);
        var color = image.Color;
        Add(list.Commands) = new DrawCommand
        {
            Kind = image.Sprite != null ? DrawKind.Sprite : DrawKind.Rect,
            Transform = box * world,
            Sprite = image.Sprite,
            Color = color with { A = color.A * alpha },
            Fill = image.FillMethod,
            FillAmount = MathHelpers.Clamp01(image.FillAmount),
            FillOrigin = image.FillOrigin,
            FillClockwise = image.FillClockwise,
            Size = drawSize,
            Node = node,
        };
    }

    /// <summary>A label fills its RectArea; without one its box is a point at the node (the text is centred there).</summary>
    private static void EmitLabel(DrawList list, Node node, Label label, in Matrix3x2 world, float alpha)
    {
        if (string.IsNullOrEmpty(label.Text)) return;
        var rect = RectOf(node);
        var size = rect?.Size ?? Vector2.Zero;
        var pivot = rect?.Pivot ?? Geometry.Centre;
        var unit = size == Vector2.Zero ? Vector2.One : size;
        var box = new Matrix3x2(unit.X, 0, 0, unit.Y, -pivot.X * unit.X, -pivot.Y * unit.Y);
        var color = label.Color;
        Add(list.Commands) = new DrawCommand
        {
            Kind = DrawKind.Text,
            Transform = box * world,
            Color = color with { A = color.A * alpha },
            Label = label,
            Size = size,
            FillAmount = 1,
            Node = node,
        };
    }

    private static void EmitFigure(DrawList list, Node node, SkeletalFigure figure, in Matrix3x2 world, float alpha)
    {
        var rig = figure.Rig;
        if (rig == null) return;
        var pose = figure.PoseArray;
        var bones = rig.BoneArray;
        var boxes = rig.AttachmentBoxes;
        var color = figure.Color;
        for (var i = 0; i < bones.Length; i++)
        {
            if (bones[i].Attachment is not { } sprite) continue;
            var box = boxes[i] * pose[i] * world;
            Add(list.Commands) = new DrawCommand
            {
                Kind = DrawKind.Sprite,
                Transform = box,
                Sprite = sprite,
                Color = color with { A = color.A * alpha },
                FillAmount = 1,
                Size = sprite.Size,
                Node = node,
            };
        }
    }
}
