/*
 * Covers the recolouring that turns a base look into a new one. `Redressed` names the base, the
 * new colour of each family and the pieces worn, `ArtVariant` rewrites the SVG text, and
 * `Rgb.Reshade` spreads one new colour over a family's shades. The first tests check the real
 * looks and their pictures, the later ones feed small SVG strings and colours through the same
 * steps.
 */
using CounterRush.Content;
using CounterRush.Content.Rigs;

namespace CounterRush.Game.Tests.Content;

/// <summary>The looks that join later: first looks re-coloured, family by family, wearing something of their own.</summary>
public sealed class RedressedLookTests
{
    public static TheoryData<string> Ids() => [.. Redressed.Looks.Select(l => l.Id)];

    /// <summary>
    /// Joins the SVG text of all the look's parts in lower case, so a colour can be searched for
    /// whatever part it is in and however it was written.
    /// </summary>
    private static string AllPictures(string id) =>
        string.Concat(CustomerLook.Parts.Select(p => Art.GetSvg($"characters/{id}_{p}"))).ToLowerInvariant();

    [Theory]
    [MemberData(nameof(Ids))]
    public void Each_re_dressed_family_is_drawn_in_its_base_and_is_gone_from_the_new_look(string id)
    {
        var look = Redressed.Looks.Single(l => l.Id == id);
        var shades = Redressed.ShadesOf(look.DrawnAs!);
        var drawn = AllPictures(look.DrawnAs!);
        var redressed = AllPictures(id);
        foreach (var family in look.Colours.Keys)
        {
            // A family whose main colour the base never draws would re-colour nothing.
            Assert.Contains(shades[family][0], drawn);
            // Takes the new colours out of the text before looking for old ones. If one family
            // moves to #222222 and another moves away from it, that colour is rightly present and
            // must not count as left behind.
            var others = look.Colours.Values.Aggregate(redressed, (text, colour) => text.Replace(colour, "", StringComparison.Ordinal));
            Assert.DoesNotContain(shades[family][0], others);
        }
        Assert.NotEmpty(look.Wears);
        Assert.All(look.Wears, key => Assert.True(Art.Exists(key), key));
    }

    [Theory]
    [InlineData("student")]
    [InlineData("granny")]
    [InlineData("sporty")]
    [InlineData("business")]
    [InlineData("office")]
    [InlineData("artist")]
    public void No_shade_belongs_to_two_families(string id)
    {
        var shades = Redressed.ShadesOf(id).SelectMany(f => f.Value.Select(c => (Family: f.Key, Colour: c))).ToList();
        // Groups by colour alone, since a shade in two families would have two possible
        // replacements.
        var twice = shades.GroupBy(s => s.Colour).Where(g => g.Count() > 1).Select(g => g.Key).ToList();
        Assert.Empty(twice);
    }

    public static TheoryData<string, string, string> Recolourings => new()
    {
        // listed colours are replaced whatever their case or length; others are left alone
        { """<svg><rect fill="#AABBCC"/></svg>""", "#aabbcc", """<svg><rect fill="#112233"/></svg>""" },
        { """<svg><rect fill="#abc"/></svg>""", "#aabbcc", """<svg><rect fill="#112233"/></svg>""" },
        { """<svg><rect fill="#abcdef"/></svg>""", "#aabbcc", """<svg><rect fill="#abcdef"/></svg>""" },
        { """<svg><stop stop-color="#aabbcc"/><stop stop-color="#aabbcc"/></svg>""", "#aabbcc", """<svg><stop stop-color="#112233"/><stop stop-color="#112233"/></svg>""" },
    };

    [Theory]
    [MemberData(nameof(Recolourings))]
    public void A_variant_changes_the_colours_it_names(string svg, string from, string expected)
    {
        var variant = new ArtVariant("x", new Dictionary<string, string> { [from] = "#112233" });
        Assert.Equal(expected, variant.Make(svg));
    }

    [Fact]
    public void A_variant_tints_the_colours_it_does_not_name_and_draws_its_layer_on_top()
    {
        var variant = new ArtVariant("x", new Dictionary<string, string> { ["#ffffff"] = "#ffee00" })
        {
            Tint = c => c.Times(new Rgb(0.5, 0.5, 0.5)),
            Over = """<circle r="1"/>""",
        };
        // #808080 is not named, so it is tinted: 128 times 0.5 is 64, or 40 in hex. The short #fff
        // matches the named #ffffff and becomes #ffee00 without the tint. The layer goes in just
        // before the closing tag, where SVG paints it last.
        Assert.Equal("<svg><a fill=\"#404040\"/><b fill=\"#ffee00\"/><circle r=\"1\"/>\n</svg>",
            variant.Make("""<svg><a fill="#808080"/><b fill="#fff"/></svg>"""));
    }

    [Fact]
    public void Reshading_moves_a_family_onto_its_new_colour_and_keeps_the_shading()
    {
        string[] family = ["#6fb0df", "#478fc2", "#3a759f"];
        var moved = Rgb.Reshade(family, "#e5483b").ToDictionary(p => p.Key, p => p.Value);
        // The family's first entry is its main colour and must land exactly on the new one. The
        // other two are only held to order and hue.
        Assert.Equal("#e5483b", moved["#6fb0df"]);
        // the shadows stay shadows, in the same order, and take the new hue
        var light = family.Select(c => Rgb.Parse(moved[c]).Hsl).ToList();
        Assert.True(light[0].L > light[1].L && light[1].L > light[2].L);
        // The new main colour has a hue near 5 degrees, while the old blues lie near 205, so a
        // shade that kept its hue would fall far outside this range.
        Assert.All(light, hsl => Assert.InRange(hsl.H, 0, 12));
    }
}
