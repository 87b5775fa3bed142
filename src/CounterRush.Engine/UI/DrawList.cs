using System.Numerics;

namespace CounterRush.Engine;

public enum DrawKind { Sprite, Rect, Text, ClipPush, ClipPop }

/// <summary>
/// One thing to draw. Transform maps the unit box of the element (x, y in [0, 1] from its bottom-left
/// corner) to canvas units (origin at the centre, y up), so it carries size, pivot, position, rotation,
/// scale and mirroring. Clip commands carry the canvas rectangle in ClipRect (x, y, width, height; y up).
/// </summary>
public struct DrawCommand
{
    public DrawKind Kind;
    public Matrix3x2 Transform;
    public Sprite? Sprite;
    public Color4 Color;
    public FillMethod Fill;
    public float FillAmount;
    public int FillOrigin;
    public bool FillClockwise;
    public Label? Label;
    public Vector2 Size;
    public Vector4 ClipRect;
    /// <summary>The node that issued it (diagnostics and tests).</summary>
    public Node Node;
}

/// <summary>Flat back-to-front list of draw commands for a frame; reused between frames.</summary>
public sealed class DrawList
{
    public List<DrawCommand> Commands { get; } = [];
    public void Clear() => Commands.Clear();
}
