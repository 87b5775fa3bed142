using System.Numerics;

namespace CounterRush.Engine;

/// <summary>What a draw command draws.</summary>
public enum DrawKind
{
    /// <summary>A picture stretched over the element's box.</summary>
    Sprite,
    /// <summary>A flat rectangle in the command's colour.</summary>
    Rect,
    /// <summary>A label's text.</summary>
    Text,
    /// <summary>From here on, only what falls inside ClipRect is drawn (clips nest).</summary>
    ClipPush,
    /// <summary>Ends the innermost clip.</summary>
    ClipPop,
}

/// <summary>
/// One thing to draw. Transform maps the unit box of the element (x, y in [0, 1] from its bottom-left
/// corner) to canvas units (origin at the centre, y up), so it carries size, pivot, position, rotation,
/// scale and mirroring. Clip commands carry the canvas rectangle in ClipRect (x, y, width, height; y up).
/// </summary>
public struct DrawCommand
{
    /// <summary>What to draw.</summary>
    public DrawKind Kind;
    /// <summary>From the unit box of the element to the canvas.</summary>
    public Matrix3x2 Transform;
    /// <summary>The picture, for Sprite commands.</summary>
    public Sprite? Sprite;
    /// <summary>Tint, with the alpha of the node and its state offsets already multiplied in.</summary>
    public Color4 Color;
    /// <summary>How much of the picture shows, with FillAmount, FillOrigin and FillClockwise (see Image).</summary>
    public FillMethod Fill;
    /// <summary>Share of the picture shown, 0..1.</summary>
    public float FillAmount;
    /// <summary>Side or corner the fill starts from (see Image).</summary>
    public int FillOrigin;
    /// <summary>Direction of a radial fill.</summary>
    public bool FillClockwise;
    /// <summary>The label, for Text commands: text, font size, colour and alignment.</summary>
    public Label? Label;
    /// <summary>Size of the element in canvas units before its transform (for rasterising at the right resolution).</summary>
    public Vector2 Size;
    /// <summary>For ClipPush: x, y, width, height on the canvas, y up.</summary>
    public Vector4 ClipRect;
    /// <summary>The node that issued it (diagnostics and tests).</summary>
    public Node Node;
}

/// <summary>Flat back-to-front list of draw commands for a frame; reused between frames.</summary>
public sealed class DrawList
{
    /// <summary>The commands, back to front.</summary>
    public List<DrawCommand> Commands { get; } = [];
    /// <summary>Empties the list, keeping its room for the next frame.</summary>
    public void Clear() => Commands.Clear();
}
