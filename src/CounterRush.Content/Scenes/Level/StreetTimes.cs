using System.Globalization;
using System.Text;

namespace CounterRush.Content.Scenes.Level;

/// <summary>
/// The street's pictures at each time of day and season. Each time has a sky of its own
/// (Art/level/times/&lt;time&gt;_sky.svg; the morning's is level/sky); the street and the clouds
/// are the morning's drawing in another light: every colour tinted, the few that carry the time
/// (window glass, leaves, grass, the lamp, the pavement) given their own, and a layer drawn over
/// it (lamp glow, falling leaves, snow, petals). Only the kitchen's street changes: the awning,
/// the counter and the kitchen keep their colours at every time.
/// </summary>
public static class StreetTimes
{
    /// <summary>The three pictures of the street at one time.</summary>
    public sealed record Pictures(string Sky, string Street, string Cloud);

    public static Pictures Of(StreetTime time) => time switch
    {
        StreetTime.Morning => new("level/sky", "level/street", "level/cloud"),
        _ => new(Key(time, "sky"), Key(time, "street"), Looks[time].Cloud is null ? "level/cloud" : Key(time, "cloud")),
    };

    private static string Key(StreetTime time, string part) =>
        $"level/times/{time.ToString().ToLowerInvariant()}_{part}";

    // Colours of the morning street that carry the time of day.
    private const string GlassLight = "#bfe9f7", GlassDark = "#7cc3df";
    private const string Leaf = "#8fd461", LeafDark = "#4f9f3a", LeafShine = "#c5ec9a";
    private const string Hills = "#a7d3a0", Skyline = "#b9dcec", Lamp = "#fff4b0", Glint = "#ffffff";
    private const string Pave = "#e9dcc8", PaveDark = "#d3c2a8", Kerb = "#c9b596", PaveLines = "#b8a382";

    private sealed record Look(Func<Rgb, Rgb>? Tint, Dictionary<string, string> Colours, string Over, Func<Rgb, Rgb>? Cloud);

    private static Rgb C(string hex) => Rgb.Parse(hex);

    private static readonly Dictionary<StreetTime, Look> Looks = new()
    {
        [StreetTime.Noon] = new(c => c.Times(new Rgb(1, 0.99, 0.94)), [], "", null),
        [StreetTime.Evening] = new(c => c.Times(new Rgb(1, 0.84, 0.74)).Towards(C("#ff9466"), 0.05),
            new() { [GlassLight] = "#ffd9a8", [GlassDark] = "#f0a277", [Lamp] = "#ffe9a0", [Glint] = "#fff2dc" },
            LampGlow(0.22), c => c.Towards(C("#ffc2a8"), 0.4)),
        [StreetTime.Night] = new(c => c.Times(new Rgb(0.4, 0.46, 0.72)),
            new() { [GlassLight] = "#ffe28e", [GlassDark] = "#f4b44c", [Lamp] = "#fff8c8", [Glint] = "#fff6d8" },
            LampGlow(0.42), c => c.Times(new Rgb(0.42, 0.48, 0.7))),
        [StreetTime.Autumn] = new(c => c.Times(new Rgb(1, 0.97, 0.92)),
            new() { [Leaf] = "#f2a23a", [LeafDark] = "#cf5a26", [LeafShine] = "#ffd27a", [Hills] = "#dcbc8a" },
            Scatter(31, 46, ["#e5483b", "#f2a23a", "#ffc83d", "#c8552a"], Leaves), null),
        [StreetTime.Winter] = new(c => c.Towards(C("#dce6f0"), 0.12),
            new()
            {
                [Leaf] = "#f4f8fb", [LeafDark] = "#c3d2e2", [LeafShine] = "#ffffff", [Hills] = "#e3ecf3", [Skyline] = "#c9d6e2",
                [Pave] = "#f4f7fa", [PaveDark] = "#d9e2eb", [Kerb] = "#cfd9e3", [PaveLines] = "#b9c6d3",
            },
            Snow(), c => c.Towards(C("#dfe6ee"), 0.3)),
        [StreetTime.Spring] = new(null,
            new() { [Leaf] = "#f9b9d2", [LeafDark] = "#e07ba6", [LeafShine] = "#ffe3ee", [Hills] = "#b8e59c" },
            Scatter(53, 40, ["#f9b9d2", "#f28bb4", "#fff4e0"], Petals), null),
    };

    /// <summary>The pictures drawn from the morning's for every other time.</summary>
    internal static IEnumerable<KeyValuePair<string, ArtVariant>> Variants()
    {
        foreach (var (time, look) in Looks)
        {
            yield return new(Key(time, "street"), new ArtVariant("level/street", look.Colours) { Tint = look.Tint, Over = look.Over });
            if (look.Cloud is { } cloud)
                yield return new(Key(time, "cloud"), new ArtVariant("level/cloud", new Dictionary<string, string>()) { Tint = cloud });
        }
    }

    private static string F(double v) => v.ToString("0.#", CultureInfo.InvariantCulture);

    /// <summary>The lamp post's light: a glow round its head and a pool of light on the pavement.</summary>
    private static string LampGlow(double strength) => $"""
          <defs>
            <radialGradient id="glow" cx="0.5" cy="0.5" r="0.5"><stop offset="0" stop-color="#fff3b0" stop-opacity="{F(strength * 1.6)}"/><stop offset="1" stop-color="#fff3b0" stop-opacity="0"/></radialGradient>
          </defs>
          <circle cx="1004" cy="215" r="120" fill="url(#glow)"/>
          <ellipse cx="1004" cy="440" rx="190" ry="34" fill="url(#glow)"/>
        """;

    /// <summary>Small things lying on the pavement and drifting through the air, placed the same way every time.</summary>
    private static string Scatter(int seed, int count, string[] colours, Func<double, double, double, string, string> one)
    {
        var random = new Random(seed);
        var sb = new StringBuilder();
        for (var i = 0; i < count; i++)
        {
            var onGround = i % 2 == 0;
            var x = 20 + random.NextDouble() * 1880;
            var y = onGround ? 424 + random.NextDouble() * 76 : 120 + random.NextDouble() * 270;
            sb.Append(one(x, y, random.NextDouble() * 180, colours[random.Next(colours.Length)])).Append('\n');
        }
        return sb.ToString();
    }

    private static string Leaves(double x, double y, double angle, string colour) =>
        $"""  <g transform="translate({F(x)},{F(y)}) rotate({F(angle)})"><path d="M-10 0 Q0 -8 10 0 Q0 8 -10 0 Z" fill="{colour}" stroke="#4a2c1a" stroke-width="2" stroke-linejoin="round"/><path d="M-8 0 H8" stroke="#4a2c1a" stroke-width="1.5"/></g>""";

    private static string Petals(double x, double y, double angle, string colour) =>
        $"""  <ellipse cx="{F(x)}" cy="{F(y)}" rx="6" ry="3.5" transform="rotate({F(angle)} {F(x)} {F(y)})" fill="{colour}" stroke="#b55a7e" stroke-width="1.2"/>""";

    /// <summary>Snow on the shop fronts' cornices and the flower shop's roof, heaped along the kerb, and falling.</summary>
    private static string Snow()
    {
        var sb = new StringBuilder();
        const string white = """fill="#fbfdff" stroke="#a9bccd" stroke-width="3" stroke-linejoin="round" """;
        // Cornices (left, top, width) of the shops that have one, and the scalloped top of the ice cream parlour.
        (double X, double Y, double W)[] ledges = [(2, 166, 306), (668, 152, 316), (1032, 192, 286), (1668, 200, 280), (1374, 162, 282)];
        foreach (var (x, y, w) in ledges)
        {
            sb.Append($"""  <path d="M{F(x)} {F(y + 6)} Q{F(x)} {F(y - 8)} {F(x + 14)} {F(y - 8)} H{F(x + w - 14)} Q{F(x + w)} {F(y - 8)} {F(x + w)} {F(y + 6)}""");
            for (var d = x + w; d > x + 24; d -= 24)
                sb.Append($" Q{F(d - 6)} {F(y + (d % 48 < 24 ? 16 : 10))} {F(d - 12)} {F(y + 6)} Q{F(d - 18)} {F(y + 2)} {F(d - 24)} {F(y + 6)}");
            sb.Append($""" L{F(x)} {F(y + 6)} Z" {white}/>""").Append('\n');
        }
        sb.Append($"""  <path d="M366 224 L515 170 L664 224 Q640 232 620 222 Q596 230 570 220 L515 196 L460 220 Q436 230 412 222 Q390 232 366 224 Z" {white}/>""").Append('\n');
        // Heaps along the kerb.
        sb.Append("""  <path d="M0 410 """);
        for (var x = 0; x < 1920; x += 80)
            sb.Append($"Q{x + 40} {(x / 80 % 2 == 0 ? 390 : 396)} {x + 80} 410 ");
        sb.Append($"""L1920 418 L0 418 Z" {white}/>""").Append('\n');
        var random = new Random(71);
        sb.Append("""  <g fill="#ffffff" opacity="0.9">""").Append('\n');
        for (var i = 0; i < 70; i++)
            sb.Append($"""    <circle cx="{F(random.NextDouble() * 1920)}" cy="{F(random.NextDouble() * 500)}" r="{F(2.5 + random.NextDouble() * 3.5)}"/>""").Append('\n');
        sb.Append("  </g>");
        return sb.ToString();
    }
}
