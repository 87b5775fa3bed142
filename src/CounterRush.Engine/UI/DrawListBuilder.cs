using System.Numerics;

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
        foreach (var root in runtime.Scene._roots) Visit(list, root, Matrix4x4.Identity, 1f);
        foreach (var root in runtime.PersistentScene._roots) Visit(list, root, Matrix4x4.Identity, 1f);
    }

    private static void Visit(DrawList list, Node node, in Matrix4x4 parentWorld, float parentAlpha)
    {
        if (!node.ActiveSelf || node.IsDestroyed) return;

        var position = node.LocalPosition;
        var rotation = node.LocalRotation;
        var scale = node.LocalScale;
        var alpha = parentAlpha;
        RectMask? mask = null;
        var draws = false;
        var comps = node._components;
        for (var i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case Image or Label or SkeletalFigure:
                    draws = true;
                    break;
                case StatePlayer { Enabled: true } player when player.IsPlaying:
                    position += new Vector3(player.OffsetPosition, 0);
                    scale *= new Vector3(player.OffsetScale, 1);
                    if (player.OffsetRotation != 0)
                        rotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, player.OffsetRotation * MathF.PI / 180f);
                    alpha *= player.OffsetAlpha;
                    break;
                case RectMask { Enabled: true } m:
                    mask = m;
                    break;
            }
        }

        // A node that draws nothing and has no children adds nothing to the list.
        if (!draws && mask == null && node._children.Count == 0) return;

        var world = MathHelpers.Compose(position, rotation, scale) * parentWorld;
        var world2 = new Matrix3x2(world.M11, world.M12, world.M21, world.M22, world.M41, world.M42);

        if (mask != null)
        {
            list.Commands.Add(new DrawCommand { Kind = DrawKind.ClipPush, ClipRect = ClipRect(mask, world2), Node = node, Color = Color4.White });
        }

        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Enabled || c.IsDestroyed) continue;
            switch (c)
            {
                case Image image:
                    EmitImage(list, node, image, world2, alpha);
                    break;
                case Label label:
                    EmitLabel(list, node, label, world2, alpha);
                    break;
                case SkeletalFigure figure:
                    EmitFigure(list, node, figure, world2, alpha);
                    break;
            }
        }

        var children = node._children;
        for (var i = 0; i < children.Count; i++) Visit(list, children[i], world, alpha);

        if (mask != null) list.Commands.Add(new DrawCommand { Kind = DrawKind.ClipPop, Node = node, Color = Color4.White });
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
        var rect = node.GetComponent<RectArea>();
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
        list.Commands.Add(new DrawCommand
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
        });
    }

    /// <summary>A label fills its RectArea; without one its box is a point at the node (the text is centred there).</summary>
    private static void EmitLabel(DrawList list, Node node, Label label, in Matrix3x2 world, float alpha)
    {
        if (string.IsNullOrEmpty(label.Text)) return;
        var rect = node.GetComponent<RectArea>();
        var size = rect?.Size ?? Vector2.Zero;
        var pivot = rect?.Pivot ?? Geometry.Centre;
        var unit = size == Vector2.Zero ? Vector2.One : size;
        var box = new Matrix3x2(unit.X, 0, 0, unit.Y, -pivot.X * unit.X, -pivot.Y * unit.Y);
        var color = label.Color;
        list.Commands.Add(new DrawCommand
        {
            Kind = DrawKind.Text,
            Transform = box * world,
            Color = color with { A = color.A * alpha },
            Label = label,
            Size = size,
            FillAmount = 1,
            Node = node,
        });
    }

    private static void EmitFigure(DrawList list, Node node, SkeletalFigure figure, in Matrix3x2 world, float alpha)
    {
        var rig = figure.Rig;
        if (rig == null) return;
        var pose = figure.BonePose;
        var color = figure.Color;
        for (var i = 0; i < rig.Bones.Count; i++)
        {
            var bone = rig.Bones[i];
            if (bone.Attachment is not { } sprite) continue;
            var s = sprite.Size * bone.AttachmentScale;
            var box = new Matrix3x2(s.X, 0, 0, s.Y, -0.5f * s.X, -0.5f * s.Y)
                      * Matrix3x2.CreateRotation(bone.AttachmentRotation * MathF.PI / 180f)
                      * Matrix3x2.CreateTranslation(bone.AttachmentOffset)
                      * pose[i] * world;
            list.Commands.Add(new DrawCommand
            {
                Kind = DrawKind.Sprite,
                Transform = box,
                Sprite = sprite,
                Color = color with { A = color.A * alpha },
                FillAmount = 1,
                Size = sprite.Size,
                Node = node,
            });
        }
    }
}
