namespace CounterRush.Engine;

/// <summary>
/// The check tests run on every draw list the runtime builds: a builder that never saw the tree
/// makes the list again, and the two must be the same command for command, every field, or the
/// check throws at the first difference (a change that was not marked on its node shows up here).
/// </summary>
internal static class DrawListCheck
{
    // One per thread, made to forget its plan before every check, so its arrays are not made again.
    [ThreadStatic] private static DrawList? t_fresh;
    [ThreadStatic] private static DrawListBuilder? t_builder;

    public static void AgainstNew(Runtime runtime, DrawList kept)
    {
        var fresh = t_fresh ??= new DrawList();
        var builder = t_builder ??= new DrawListBuilder();
        builder.Forget();
        builder.Build(runtime, fresh);
        var difference = FirstDifference(kept.Commands, fresh.Commands);
        if (difference != null)
            throw new InvalidOperationException($"The kept draw list differs from a new one at frame {runtime.FrameCount}: {difference}");
    }

    /// <summary>Where two lists first differ, or null when they are the same.</summary>
    public static string? FirstDifference(List<DrawCommand> kept, List<DrawCommand> fresh)
    {
        for (var i = 0; i < Math.Min(kept.Count, fresh.Count); i++)
        {
            var (a, b) = (kept[i], fresh[i]);
            if (!Same(a, b)) return $"command {i}, {a.Kind} of '{a.Node?.Name}' kept, {b.Kind} of '{b.Node?.Name}' new";
        }
        return kept.Count == fresh.Count ? null : $"{kept.Count} commands kept, {fresh.Count} new";
    }

    /// <summary>Every field the same (numbers bit for bit, objects by reference).</summary>
    public static bool Same(in DrawCommand a, in DrawCommand b) =>
        a.Kind == b.Kind && Bits(a.Transform) == Bits(b.Transform) && ReferenceEquals(a.Sprite, b.Sprite) && Bits(a.Color) == Bits(b.Color)
        && a.Fill == b.Fill && Bits(a.FillAmount) == Bits(b.FillAmount) && a.FillOrigin == b.FillOrigin && a.FillClockwise == b.FillClockwise
        && ReferenceEquals(a.Label, b.Label) && Bits(a.Size) == Bits(b.Size) && Bits(a.ClipRect) == Bits(b.ClipRect) && ReferenceEquals(a.Node, b.Node);

    private static int Bits(float f) => BitConverter.SingleToInt32Bits(f);

    private static (int, int, int, int, int, int) Bits(in System.Numerics.Matrix3x2 m) =>
        (Bits(m.M11), Bits(m.M12), Bits(m.M21), Bits(m.M22), Bits(m.M31), Bits(m.M32));

    private static (int, int, int, int) Bits(in System.Numerics.Vector4 v) => (Bits(v.X), Bits(v.Y), Bits(v.Z), Bits(v.W));

    private static (int, int) Bits(in System.Numerics.Vector2 v) => (Bits(v.X), Bits(v.Y));

    private static (int, int, int, int) Bits(in Color4 c) => (Bits(c.R), Bits(c.G), Bits(c.B), Bits(c.A));
}
