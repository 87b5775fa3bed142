using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.RegularExpressions;
using CounterRush.Engine;

namespace CounterRush.Content;

/// <summary>
/// The game's artwork: SVG files embedded under Art/, addressed by key ("level/coin" is
/// Art/level/coin.svg). A sprite's native size is the SVG's width × height in canvas units.
/// </summary>
public static partial class Art
{
    private static readonly Assembly Assembly = typeof(Art).Assembly;
    private static readonly ConcurrentDictionary<string, Sprite> Sprites = new();
    private static readonly ConcurrentDictionary<string, string> Svgs = new();

    /// <summary>Pictures drawn from other pictures (re-dressed customers, the street at other times
    /// of day): made from their base's SVG when first asked for.</summary>
    private static readonly Lazy<IReadOnlyDictionary<string, ArtVariant>> Variants = new(() =>
        Rigs.Customers.Variants().Concat(Scenes.Level.StreetTimes.Variants())
            .ToDictionary(v => v.Key, v => v.Value, StringComparer.Ordinal));

    /// <summary>Every artwork key in the game: the SVG files and the pictures drawn from them.</summary>
    public static IEnumerable<string> Keys =>
        Assembly.GetManifestResourceNames()
            .Where(n => n.StartsWith("art/", StringComparison.Ordinal) && n.EndsWith(".svg", StringComparison.Ordinal))
            .Select(n => n["art/".Length..^".svg".Length])
            .Concat(Variants.Value.Keys);

    public static bool Exists(string key) =>
        Variants.Value.ContainsKey(key) || Assembly.GetManifestResourceInfo(ResourceName(key)) is not null;

    /// <summary>The sprite of an artwork key; name defaults to the key's last segment.</summary>
    public static Sprite Get(string key, string? name = null)
    {
        if (name is null)
            return Sprites.GetOrAdd(key, k => Make(k, null));
        return Make(key, name);
    }

    private static Sprite Make(string key, string? name)
    {
        var svg = GetSvg(key);
        var size = ReadSize(svg) ?? throw new InvalidDataException($"artwork {key} has no width/height");
        return new Sprite(name ?? key[(key.LastIndexOf('/') + 1)..], key, size);
    }

    /// <summary>The SVG text of an artwork key.</summary>
    public static string GetSvg(string key) => Svgs.GetOrAdd(key, k =>
    {
        if (Variants.Value.TryGetValue(k, out var variant)) return variant.Make(GetSvg(variant.Base));
        using var stream = Assembly.GetManifestResourceStream(ResourceName(k))
            ?? throw new FileNotFoundException($"no artwork named {k}");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    });

    private static string ResourceName(string key) => "art/" + key + ".svg";

    internal static Vector2? ReadSize(string svg)
    {
        var root = RootTag().Match(svg);
        if (!root.Success) return null;
        var w = Attribute(root.Value, "width");
        var h = Attribute(root.Value, "height");
        if (w is null || h is null) return null;
        return new Vector2(w.Value, h.Value);
    }

    private static float? Attribute(string tag, string name)
    {
        var m = Regex.Match(tag, $@"\s{name}\s*=\s*""([0-9.]+)(px)?""");
        return m.Success ? float.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) : null;
    }

    [GeneratedRegex(@"<svg\b[^>]*>", RegexOptions.Singleline)]
    private static partial Regex RootTag();
}
