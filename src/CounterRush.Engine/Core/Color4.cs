namespace CounterRush.Engine;

/// <summary>A colour as four floats 0..1 (red, green, blue, alpha).</summary>
public readonly record struct Color4(float R, float G, float B, float A = 1f)
{
    /// <summary>Opaque white: leaves a picture as drawn.</summary>
    public static readonly Color4 White = new(1, 1, 1, 1);
    /// <summary>Opaque black.</summary>
    public static readonly Color4 Black = new(0, 0, 0, 1);
    /// <summary>Fully transparent.</summary>
    public static readonly Color4 Clear = new(0, 0, 0, 0);

    /// <summary>From "#rrggbb" or "#rrggbbaa".</summary>
    public static Color4 FromHex(string hex)
    {
        var s = hex.TrimStart('#');
        float C(int i) => Convert.ToInt32(s.Substring(i, 2), 16) / 255f;
        return new Color4(C(0), C(2), C(4), s.Length >= 8 ? C(6) : 1f);
    }

    /// <summary>The same colour with another alpha.</summary>
    public Color4 WithAlpha(float a) => this with { A = a };
    /// <summary>Channel by channel product (a tint on a tint).</summary>
    public static Color4 operator *(Color4 a, Color4 b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
}
