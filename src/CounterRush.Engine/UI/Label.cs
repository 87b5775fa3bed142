namespace CounterRush.Engine;

public enum TextAlign { Left, Center, Right }

/// <summary>Text drawn with a system font covering its characters, in its node's RectArea.</summary>
public sealed class Label : Component
{
    public string Text = "";
    public float FontSize = 32;
    public Color4 Color = Color4.White;
    public TextAlign Align = TextAlign.Center;
    public bool Bold;
    /// <summary>Wrap lines at the RectArea width.</summary>
    public bool Wrap;
    /// <summary>Outline drawn around the glyphs (0: none).</summary>
    public float OutlineWidth;
    public Color4 OutlineColor = Color4.Black;
}
