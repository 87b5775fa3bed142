namespace CounterRush.Engine;

/// <summary>What changed on a node since the draw list was last made.</summary>
[Flags]
internal enum DrawMark : byte
{
    None = 0,
    /// <summary>What the node's own parts draw: a picture, colour, fill, text, rectangle, pose or a part
    /// switched on or off.</summary>
    Content = 1,
    /// <summary>Its local transform or a state player's offsets: its world transform and alpha, and so
    /// those of its whole subtree.</summary>
    Moved = 2,
}

public sealed partial class Node
{
    /// <summary>The draw-list builder whose plan holds this node (null when none keeps one for it).</summary>
    internal DrawListBuilder? _drawnBy;
    /// <summary>Where it sits in that plan.</summary>
    internal int _planIndex;
    /// <summary>What changed since that builder last made its list.</summary>
    internal DrawMark _drawMarks;

    /// <summary>Notes a change of what this node draws for the builder that keeps it in its plan, which
    /// then works the node (and, once moved, its subtree) out again; a node no plan holds has nothing
    /// drawn to change (its subtree being shown moves <see cref="Runtime.ShapeVersion"/>).</summary>
    internal void MarkDrawn(DrawMark mark)
    {
        var builder = _drawnBy;
        if (builder == null || (_drawMarks & mark) == mark) return;
        if (_drawMarks == DrawMark.None) builder.Note(this);
        _drawMarks |= mark;
    }
}

/// <summary>Whether a drawn value set is the one already there, bit for bit (0 and -0 differ), so
/// setting it again need not mark its node.</summary>
internal static class DrawnValue
{
    public static bool Same(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);
    public static bool Same(System.Numerics.Vector2 a, System.Numerics.Vector2 b) => Same(a.X, b.X) && Same(a.Y, b.Y);
    public static bool Same(Color4 a, Color4 b) => Same(a.R, b.R) && Same(a.G, b.G) && Same(a.B, b.B) && Same(a.A, b.A);
}

/// <summary>
/// Marks a public property of a component as scene data: Node.Clone copies it as it copies public
/// fields (a drawn part's picture or colour is a property so that setting it marks the node).
/// </summary>
[AttributeUsage(AttributeTargets.Property)]
public sealed class SceneDataAttribute : Attribute;
