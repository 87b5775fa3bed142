namespace CounterRush.Engine;

/// <summary>Where the lines of a label sit across its rectangle.</summary>
public enum TextAlign
{
    /// <summary>Against the left edge.</summary>
    Left,
    /// <summary>Centred.</summary>
    Center,
    /// <summary>Against the right edge.</summary>
    Right,
}

/// <summary>Text drawn with a system font covering its characters, in its node's RectArea.</summary>
public sealed class Label : Component
{
    /// <summary>What it shows; empty draws nothing. Game code sets player texts through the language resources.</summary>
    [SceneData] public string Text { get => _text; set { if (!string.Equals(_text, value, StringComparison.Ordinal)) Node?.MarkDrawn(DrawMark.Content); _text = value; } }
    /// <summary>Type size in canvas units.</summary>
    public float FontSize = 32;
    /// <summary>Colour of the glyphs.</summary>
    [SceneData] public Color4 Color { get => _color; set { if (!DrawnValue.Same(_color, value)) { _color = value; Node?.MarkDrawn(DrawMark.Content); } } }

    // The draw command carries the colour and whether there is any text; the rest the renderer reads
    // from the label itself.
    private string _text = "";
    private Color4 _color = Color4.White;
    /// <summary>Line alignment; lines are always centred vertically.</summary>
    public TextAlign Align = TextAlign.Center;
    /// <summary>Uses the bold face.</summary>
    public bool Bold;
    /// <summary>Wrap lines at the RectArea width.</summary>
    public bool Wrap;
    /// <summary>Outline drawn around the glyphs (0: none).</summary>
    public float OutlineWidth;
    /// <summary>Colour of the outline, when OutlineWidth is above 0.</summary>
    public Color4 OutlineColor = Color4.Black;

    /// <summary>How wide the text is drawn, in the label's units (its widest line, without the outline),
    /// as its runtime measures it.</summary>
    public float TextWidth() => (Node.LiveRuntime ?? Runtime.Current).TextMeasure.Width(Text, FontSize, Bold);
}
