namespace CounterRush.Engine;

/// <summary>How an image shows part of its picture.</summary>
public enum FillMethod
{
    /// <summary>The whole picture, whatever the fill amount.</summary>
    None,
    /// <summary>A share of the width, from the origin side.</summary>
    Horizontal,
    /// <summary>A share of the height, from the origin side.</summary>
    Vertical,
    /// <summary>A share of a full turn around the centre.</summary>
    Radial,
}

/// <summary>
/// Shows a sprite (or a flat colour rectangle without one) over its node's RectArea (the sprite's
/// native size when the node has none). Fill: Horizontal and Vertical cut the picture from the
/// origin side (0: left/bottom, 1: right/top); Radial sweeps clockwise from 12 o'clock (origin 0)
/// and is drawn as a triangle fan.
/// </summary>
public sealed class Image : Component
{
    /// <summary>The picture; null draws a flat rectangle in Color.</summary>
    public Sprite? Sprite;
    /// <summary>Tint multiplied into the picture.</summary>
    public Color4 Color = Color4.White;
    /// <summary>How FillAmount cuts the picture.</summary>
    public FillMethod FillMethod = FillMethod.None;
    /// <summary>Share shown, 0..1 (limited when drawn).</summary>
    public float FillAmount = 1f;
    /// <summary>Where the fill starts: 0 left or bottom, 1 right or top; for Radial, 0 is 12 o'clock.</summary>
    public int FillOrigin;
    /// <summary>Direction of a radial fill.</summary>
    public bool FillClockwise = true;
    /// <summary>Draws the picture as large as fits its rectangle without stretching, centred.</summary>
    public bool PreserveAspect;
    /// <summary>Sets the node's RectArea size to the sprite's native size (adds a RectArea if missing).</summary>
    public void SetNativeSize()
    {
        if (Sprite == null) return;
        var rect = Node.GetComponent<RectArea>() ?? Node.AddComponent<RectArea>();
        rect.Size = Sprite.Size;
    }
}
