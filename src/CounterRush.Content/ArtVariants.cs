using System.Globalization;
using System.Text.RegularExpressions;

namespace CounterRush.Content;

/// <summary>
/// A picture drawn from another one: the same drawing with some of its colours changed, an
/// optional tint over every colour it does not name, and optionally more drawing laid over it
/// (SVG elements put in just before the closing tag, in the picture's own coordinates).
/// </summary>
internal sealed partial record ArtVariant(string Base, IReadOnlyDictionary<string, string> Colours)
{
    /// <summary>Applied to every colour that <see cref="Colours"/> does not name.</summary>
    public Func<Rgb, Rgb>? Tint { get; init; }
    /// <summary>SVG elements drawn over the picture.</summary>
    public string Over { get; init; } = "";

    public string Make(string svg)
    {
        var recoloured = HexColour().Replace(svg, m =>
        {
            var hex = Rgb.Normal(m.Value);
            if (Colours.TryGetValue(hex, out var to)) return to;
            return Tint is null ? m.Value : Tint(Rgb.Parse(hex)).Hex;
        });
        if (Over.Length == 0) return recoloured;
        var end = recoloured.LastIndexOf("</svg>", StringComparison.Ordinal);
        return recoloured[..end] + Over + "\n" + recoloured[end..];
    }

    [GeneratedRegex(@"#(?:[0-9a-fA-F]{6}|[0-9a-fA-F]{3})\b")]
    private static partial Regex HexColour();
}

/// <summary>A colour of the artwork, 0..1 per channel, with the few conversions recolouring needs.</summary>
internal readonly record struct Rgb(double R, double G, double B)
{
    public static Rgb Parse(string hex)
    {
        var h = Normal(hex);
        double Channel(int at) => int.Parse(h.AsSpan(at, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture) / 255.0;
        return new Rgb(Channel(1), Channel(3), Channel(5));
    }

    /// <summary>"#ABC" or "#AaBbCc" as "#aabbcc".</summary>
    public static string Normal(string hex)
    {
        var h = hex.ToLowerInvariant();
        return h.Length == 4 ? $"#{h[1]}{h[1]}{h[2]}{h[2]}{h[3]}{h[3]}" : h;
    }

    public string Hex
    {
        get
        {
            static int Byte(double v) => (int)Math.Round(Math.Clamp(v, 0, 1) * 255);
            return $"#{Byte(R):x2}{Byte(G):x2}{Byte(B):x2}";
        }
    }

    /// <summary>Each channel multiplied by the filter's (a coloured light falling on the picture).</summary>
    public Rgb Times(Rgb filter) => new(R * filter.R, G * filter.G, B * filter.B);

    /// <summary>Part of the way towards another colour (0 stays, 1 becomes it).</summary>
    public Rgb Towards(Rgb other, double amount) =>
        new(R + (other.R - R) * amount, G + (other.G - G) * amount, B + (other.B - B) * amount);

    public (double H, double S, double L) Hsl
    {
        get
        {
            var max = Math.Max(R, Math.Max(G, B));
            var min = Math.Min(R, Math.Min(G, B));
            var l = (max + min) / 2;
            var d = max - min;
            if (d < 1e-9) return (0, 0, l);
            var s = l > 0.5 ? d / (2 - max - min) : d / (max + min);
            double h;
            if (max == R) h = (G - B) / d + (G < B ? 6 : 0);
            else if (max == G) h = (B - R) / d + 2;
            else h = (R - G) / d + 4;
            return (h * 60, s, l);
        }
    }

    public static Rgb FromHsl(double h, double s, double l)
    {
        s = Math.Clamp(s, 0, 1);
        l = Math.Clamp(l, 0, 1);
        if (s < 1e-9) return new Rgb(l, l, l);
        var q = l < 0.5 ? l * (1 + s) : l + s - l * s;
        var p = 2 * l - q;
        var hk = ((h % 360) + 360) % 360 / 360;
        static double Channel(double p, double q, double t)
        {
            if (t < 0) t += 1;
            if (t > 1) t -= 1;
            if (t < 1.0 / 6) return p + (q - p) * 6 * t;
            if (t < 0.5) return q;
            if (t < 2.0 / 3) return p + (q - p) * (2.0 / 3 - t) * 6;
            return p;
        }
        return new Rgb(Channel(p, q, hk + 1.0 / 3), Channel(p, q, hk), Channel(p, q, hk - 1.0 / 3));
    }

    /// <summary>
    /// A family of shades (a sweater's light and shadow, a skin's gradient) moved onto a new main
    /// colour: every member takes the new hue and saturation and keeps how much lighter or darker
    /// than the family's main colour (the first) it was, so the shading stays as drawn.
    /// </summary>
    public static IEnumerable<KeyValuePair<string, string>> Reshade(IReadOnlyList<string> family, string main)
    {
        var from = Parse(family[0]).Hsl;
        var to = Parse(main).Hsl;
        foreach (var member in family)
        {
            var c = Parse(member).Hsl;
            var s = from.S < 0.05 ? to.S : to.S * Math.Clamp(c.S / from.S, 0.6, 1.4);
            yield return new(Normal(member), FromHsl(to.H, s, to.L + (c.L - from.L)).Hex);
        }
    }
}
