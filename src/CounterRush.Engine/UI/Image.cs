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
    [SceneData] public Sprite? Sprite { get => _sprite; set { if (!ReferenceEquals(_sprite, value)) { _sprite = value; Changed(); } } }
    /// <summary>Tint multiplied into the picture.</summary>
    [SceneData] public Color4 Color { get => _color; set { if (!DrawnValue.Same(_color, value)) { _color = value; Changed(); } } }
    /// <summary>How FillAmount cuts the picture.</summary>
    [SceneData] public FillMethod FillMethod { get => _fillMethod; set { if (_fillMethod != value) { _fillMethod = value; Changed(); } } }
    /// <summary>Share shown, 0..1 (limited when drawn).</summary>
    [SceneData] public float FillAmount { get => _fillAmount; set { if (!DrawnValue.Same(_fillAmount, value)) { _fillAmount = value; Changed(); } } }
    /// <summary>Where the fill starts: 0 left or bottom, 1 right or top; for Radial, 0 is 12 o'clock.</summary>
    [SceneData] public int FillOrigin { get => _fillOrigin; set { if (_fillOrigin != value) { _fillOrigin = value; Changed(); } } }
    /// <summary>Direction of a radial fill.</summary>
    [SceneData] public bool FillClockwise { get => _fillClockwise; set { if (_fillClockwise != value) { _fillClockwise = value; Changed(); } } }
    /// <summary>Draws the picture as large as fits its rectangle without stretching, centred.</summary>
    [SceneData] public bool PreserveAspect { get => _preserveAspect; set { if (_preserveAspect != value) { _preserveAspect = value; Changed(); } } }

    private Sprite? _sprite;
    private Color4 _color = Color4.White;
    private FillMethod _fillMethod = FillMethod.None;
    private float _fillAmount = 1f;
    private int _fillOrigin;
    private bool _fillClockwise = true;
    private bool _preserveAspect;

    // What it draws changed (set to what it already was, nothing is marked): its node's commands are made again.
    private void Changed() => Node?.MarkDrawn(DrawMark.Content);

    /// <summary>Sets the node's RectArea size to the sprite's native size (adds a RectArea if missing).</summary>
    public void SetNativeSize()
    {
        if (Sprite == null) return;
        var rect = Node.GetComponent<RectArea>() ?? Node.AddComponent<RectArea>();
        rect.Size = Sprite.Size;
    }
}
