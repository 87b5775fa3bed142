namespace CounterRush.Engine;

public enum FillMethod { None, Horizontal, Vertical, Radial }

/// <summary>
/// Shows a sprite (or a flat colour rectangle without one) over its node's RectArea (the sprite's
/// native size when the node has none). Fill: Horizontal and Vertical cut the picture from the
/// origin side (0: left/bottom, 1: right/top); Radial sweeps clockwise from 12 o'clock (origin 0)
/// and is drawn as a triangle fan.
/// </summary>
public sealed class Image : Component
{
    public Sprite? Sprite;
    public Color4 Color = Color4.White;
    public FillMethod FillMethod = FillMethod.None;
    public float FillAmount = 1f;
    public int FillOrigin;
    public bool FillClockwise = true;
    public bool PreserveAspect;
    /// <summary>Sets the node's RectArea size to the sprite's native size (adds a RectArea if missing).</summary>
    public void SetNativeSize()
    {
        if (Sprite == null) return;
        var rect = Node.GetComponent<RectArea>() ?? Node.AddComponent<RectArea>();
        rect.Size = Sprite.Size;
    }
}
