using CounterRush.Engine;

namespace CounterRush.Content;

/// <summary>The three colour-vision deficiencies the palette is checked against.</summary>
public enum ColourDeficiency { Deuteranopia, Protanopia, Tritanopia }

/// <summary>
/// How a colour looks to a player with a full dichromacy, by the usual linear-RGB simulation matrices
/// (severity 1), and how far apart two colours look (CIE76 ΔE in CIELAB, D65). Used by the palette
/// tests and by the ColourCheck tool that turns screenshots into simulated ones.
/// </summary>
public static class ColourVision
{
    private static readonly Dictionary<ColourDeficiency, float[]> Matrices = new()
    {
        [ColourDeficiency.Protanopia] =
        [
            0.152286f, 1.052583f, -0.204868f,
            0.114503f, 0.786281f, 0.099216f,
            -0.003882f, -0.048116f, 1.051998f,
        ],
        [ColourDeficiency.Deuteranopia] =
        [
            0.367322f, 0.860646f, -0.227968f,
            0.280085f, 0.672501f, 0.047413f,
            -0.011820f, 0.042940f, 0.968881f,
        ],
        [ColourDeficiency.Tritanopia] =
        [
            1.255528f, -0.076749f, -0.178779f,
            -0.078411f, 0.930809f, 0.147602f,
            0.004733f, 0.691367f, 0.303900f,
        ],
    };

    public static IReadOnlyList<ColourDeficiency> All { get; } = Enum.GetValues<ColourDeficiency>();

    /// <summary>The colour as the deficiency sees it (alpha kept; channels 0..1, sRGB).</summary>
    public static Color4 Simulate(Color4 c, ColourDeficiency kind)
    {
        var m = Matrices[kind];
        var r = ToLinear(c.R);
        var g = ToLinear(c.G);
        var b = ToLinear(c.B);
        return new Color4(
            ToSrgb(m[0] * r + m[1] * g + m[2] * b),
            ToSrgb(m[3] * r + m[4] * g + m[5] * b),
            ToSrgb(m[6] * r + m[7] * g + m[8] * b),
            c.A);
    }

    /// <summary>How far apart two opaque colours look: the CIE76 distance in CIELAB.</summary>
    public static float DeltaE(Color4 a, Color4 b)
    {
        var (l1, a1, b1) = Lab(a);
        var (l2, a2, b2) = Lab(b);
        return MathF.Sqrt((l1 - l2) * (l1 - l2) + (a1 - a2) * (a1 - a2) + (b1 - b2) * (b1 - b2));
    }

    /// <summary>The smallest distance between the two colours with normal sight and under each deficiency.</summary>
    public static float WorstDeltaE(Color4 a, Color4 b) =>
        All.Select(k => DeltaE(Simulate(a, k), Simulate(b, k))).Append(DeltaE(a, b)).Min();

    /// <summary>CIELAB lightness, the L of <see cref="DeltaE"/> (0 black .. 100 white).</summary>
    public static float Lightness(Color4 c) => Lab(c).L;

    private static (float L, float A, float B) Lab(Color4 c)
    {
        var r = ToLinear(c.R);
        var g = ToLinear(c.G);
        var b = ToLinear(c.B);
        var x = (0.4124564f * r + 0.3575761f * g + 0.1804375f * b) / 0.95047f;
        var y = 0.2126729f * r + 0.7151522f * g + 0.0721750f * b;
        var z = (0.0193339f * r + 0.1191920f * g + 0.9503041f * b) / 1.08883f;
        float F(float t) => t > 0.008856f ? MathF.Cbrt(t) : 7.787f * t + 16f / 116f;
        var fx = F(x);
        var fy = F(y);
        var fz = F(z);
        return (116 * fy - 16, 500 * (fx - fy), 200 * (fy - fz));
    }

    private static float ToLinear(float v)
    {
        v = Math.Clamp(v, 0, 1);
        return v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
    }

    private static float ToSrgb(float v)
    {
        v = Math.Clamp(v, 0, 1);
        return v <= 0.0031308f ? v * 12.92f : 1.055f * MathF.Pow(v, 1 / 2.4f) - 0.055f;
    }
}
