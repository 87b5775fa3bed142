/*
 * Derives new customer looks from the six in Customers.FirstLooks, without new body pictures.
 * Dress copies a base look's measurements, gives the copy its own id and picture keys, and records
 * the new main colours. Customers.Looks appends the result to the first six, while
 * Customers.Variants passes on the list made here, which pairs each new picture key with the base
 * picture and a map of colours. Both halves rest on the same naming pattern, "/id_" inside a key,
 * and on the family names being spelt alike in the shade tables and in the looks. Static fields
 * initialise from top to bottom, so the shade tables must stay above Looks.
 */
namespace CounterRush.Content.Rigs;

/// <summary>
/// The customer looks that come to the counter as the levels rise: each is one of the first six
/// figures re-dressed (its shades moved onto new clothes, skin and hair colours) with something
/// of its own on the head (Art/characters/wear_*.svg, drawn in the head picture's coordinates).
/// When each one joins is <see cref="Scenes.Level.LevelVariety"/>'s table.
/// </summary>
internal static class Redressed
{
    /// <summary>The shades of one look, by what they colour: a family's first colour is its main one.</summary>
    private sealed record Families(string Id, IReadOnlyDictionary<string, string[]> Shades);

    /// <summary>
    /// A shade belongs in one family only within a look, because Variants merges the families into
    /// a single map. Between looks it may repeat: "#ffd260" is in the pack here and in the top of
    /// Sporty and Artist.
    /// </summary>
    private static readonly Families Student = new("student", new Dictionary<string, string[]>
    {
        ["top"] = ["#6fb0df", "#478fc2", "#6398bf", "#3a759f", "#376f97", "#4387b8", "#4182b1", "#468cbe"],
        ["pack"] = ["#ffd260", "#e6b437", "#e0b036", "#bf962e"],
        ["legs"] = ["#79828a", "#525d65", "#6b7379", "#444c53", "#343b40", "#40484e"],
        ["shoes"] = ["#ea695e", "#ce4135", "#c85e55", "#a9352b"],
        ["skin"] = ["#f7cfab", "#e2b993", "#f6c9a0", "#f8d3b1", "#ddb590", "#dfbfa2", "#c29f7f"],
        ["hair"] = ["#5e5048", "#35261d", "#80756e"],
    });

    /// <summary>
    /// Family names differ from look to look. Granny and Business have a "skirt" where Student,
    /// Office and Artist have "legs", so a look dressed from Granny with "legs" would throw in
    /// Dress.
    /// </summary>
    private static readonly Families Granny = new("granny", new Dictionary<string, string[]>
    {
        ["top"] = ["#ad86c5", "#8c60a6", "#c8aed8", "#9676aa", "#724f88", "#a48fb1", "#885ea2", "#d2bcdf"],
        ["skirt"] = ["#7c5136", "#68442d", "#9f785f"],
        ["skin"] = ["#f4d7be", "#e0c0a7", "#f3d1b5", "#f5d9c2", "#dbbca3", "#ddc5b0", "#c1a68f", "#e0b8a1", "#c3987e", "#c0a08c", "#a07d68"],
        ["hair"] = ["#eae6e2", "#cfcac6", "#b8b4b0", "#bdb8b4", "#9a8a7a"],
        ["shoes"] = ["#86614d", "#603822", "#765847", "#4f2e1c"],
    });

    /// <summary>
    /// The cap is a family apart from the hair, so each look chooses whether they match: cyclist
    /// gives both "#e0b04a", while runner has a "#3a9fe0" cap over "#1e1614" hair.
    /// </summary>
    private static readonly Families Sporty = new("sporty", new Dictionary<string, string[]>
    {
        ["top"] = ["#ffd260", "#e6b437", "#d9b457", "#bc942d"],
        ["trim"] = ["#e5483b", "#bc3b30"],
        ["cap"] = ["#ea695e", "#ce4135", "#b73a2f"],
        ["shorts"] = ["#5db7e6", "#3aa7e0", "#3496ca", "#58a6cf", "#2e84b1", "#318ebe"],
        ["skin"] = ["#c18760", "#aa6d44", "#b9774a", "#c68f6b", "#a66b43", "#b48463", "#935e3a", "#b07146", "#ab7e60", "#895837"],
        ["hair"] = ["#50433d", "#261710", "#2a1a12"],
    });

    /// <summary>
    /// The base look carries a bag, so musician and banker carry one too; its variant gets the same
    /// colour map as the body parts.
    /// </summary>
    private static readonly Families Business = new("business", new Dictionary<string, string[]>
    {
        ["top"] = ["#54a39f", "#2a817c", "#4e8e8b", "#236966"],
        ["skirt"] = ["#60626b", "#373943"],
        ["skin"] = ["#8d6047", "#7d4a2e", "#73442a", "#946b54", "#704329", "#88634f", "#633a24", "#82604d", "#5c3722"],
        ["hair"] = ["#4b3e3b", "#20120e", "#231410", "#655a58"],
        ["shoes"] = ["#ea695e", "#ce4135", "#a03229", "#c85e55", "#a9352b", "#842922"],
    });

    /// <summary>
    /// The tie is separate from the shirt, so grandpa can pair a "#d4e4b8" top with a "#a0683c"
    /// tie. The coffee cup comes along with its place in front of the hand.
    /// </summary>
    private static readonly Families Office = new("office", new Dictionary<string, string[]>
    {
        ["top"] = ["#f8f8f4", "#dededa", "#dfe3e6", "#d4d4d0", "#b7b7b2", "#b7babd", "#b9c2c8"],
        ["tie"] = ["#ea695e", "#ce4135"],
        ["legs"] = ["#2f3a51", "#242d3f", "#596278", "#272f43", "#1e2434", "#51596b", "#34405a"],
        ["skin"] = ["#ebbd98", "#d5a67f", "#e8b48a", "#ecc29f", "#d1a27c", "#d5af91", "#b88e6d"],
        ["hair"] = ["#785d4a", "#51341f", "#5a3a22", "#8c7564"],
    });

    /// <summary>
    /// As with Sporty's cap, the beret has its own entry: tourist and dancer set it to their hair
    /// colour, florist to "#e5483b".
    /// </summary>
    private static readonly Families Artist = new("artist", new Dictionary<string, string[]>
    {
        ["top"] = ["#ffd260", "#e6b437", "#d9b457", "#bc942d", "#ffe49e", "#bf962e"],
        ["trim"] = ["#e5483b", "#bc3b30"],
        ["legs"] = ["#86cb6b", "#61ad43", "#4c8634", "#77af60", "#508d37", "#3e6e2b"],
        ["skin"] = ["#deab78", "#c8935e", "#d9a066", "#e0b182", "#c3905c", "#cba278", "#ac7f51"],
        ["hair"] = ["#cf7451", "#b04c27", "#934020", "#893b1e"],
        ["beret"] = ["#5db7e6", "#3496ca", "#89caec"],
    });

    /// <summary>Who joins, in the order they join: id, the look re-dressed, its new colours by family, and what it wears.</summary>
    internal static readonly CustomerLook[] Looks =
    [
        Dress("cyclist", Sporty, new() { ["top"] = "#7ccf5a", ["trim"] = "#2f7fd8", ["shorts"] = "#4a4d5c", ["skin"] = "#f2c9a5", ["hair"] = "#e0b04a", ["cap"] = "#e0b04a" },
            "characters/wear_helmet"),
        Dress("knitter", Student, new() { ["top"] = "#f08a3c", ["legs"] = "#5b7fb5", ["skin"] = "#9a6440", ["hair"] = "#2a201c", ["pack"] = "#8fd3b2", ["shoes"] = "#3aa7e0" },
            "characters/wear_beanie"),
        Dress("grandpa", Office, new() { ["top"] = "#d4e4b8", ["tie"] = "#a0683c", ["legs"] = "#80644a", ["skin"] = "#f1c9a8", ["hair"] = "#ece8e2" },
            "characters/wear_flatcap", "characters/wear_moustache"),
        Dress("tourist", Artist, new() { ["top"] = "#4fc7cf", ["trim"] = "#ffe066", ["legs"] = "#e3c690", ["skin"] = "#f6c9b4", ["hair"] = "#dcae50", ["beret"] = "#dcae50" },
            "characters/wear_sunhat", "characters/wear_sunglasses"),
        Dress("musician", Business, new() { ["top"] = "#8a66c9", ["skirt"] = "#34363f", ["skin"] = "#e7b48f", ["hair"] = "#2f2a2a", ["shoes"] = "#4a4d5c" },
            "characters/wear_headphones"),
        Dress("auntie", Granny, new() { ["top"] = "#ec7466", ["skirt"] = "#44639f", ["skin"] = "#b07349", ["hair"] = "#4a3328", ["shoes"] = "#3d2a20" },
            "characters/wear_flower"),
        Dress("runner", Sporty, new() { ["top"] = "#f59bc0", ["trim"] = "#fff4e0", ["cap"] = "#3a9fe0", ["shorts"] = "#7a5cc0", ["skin"] = "#7a4a2e", ["hair"] = "#1e1614" },
            "characters/wear_sunglasses"),
        Dress("banker", Business, new() { ["top"] = "#44577c", ["skirt"] = "#3b4766", ["skin"] = "#f3cba9", ["hair"] = "#b9803e", ["shoes"] = "#3d3f4a" },
            "characters/wear_glasses"),
        Dress("gamer", Student, new() { ["top"] = "#9466dc", ["legs"] = "#393c45", ["skin"] = "#c99069", ["hair"] = "#c9502f", ["pack"] = "#4fb3e8", ["shoes"] = "#5fbf4a" },
            "characters/wear_headphones"),
        Dress("florist", Artist, new() { ["top"] = "#f7a8c4", ["trim"] = "#fff4e0", ["legs"] = "#5b7fb5", ["skin"] = "#6b432b", ["hair"] = "#241a16", ["beret"] = "#e5483b" },
            "characters/wear_flower"),
        Dress("hiker", Student, new() { ["top"] = "#dc4f3e", ["legs"] = "#9a8a62", ["skin"] = "#e8b48a", ["hair"] = "#6b4a2e", ["pack"] = "#6aa34a", ["shoes"] = "#7a5438" },
            "characters/wear_sunhat"),
        Dress("gardener", Office, new() { ["top"] = "#f3e4bb", ["tie"] = "#5fbf4a", ["legs"] = "#557f3f", ["skin"] = "#8f5a3a", ["hair"] = "#231a16" },
            "characters/wear_beanie"),
        Dress("dancer", Artist, new() { ["top"] = "#c7a6ec", ["trim"] = "#fff4e0", ["legs"] = "#f28bb4", ["skin"] = "#7a4a2e", ["hair"] = "#1e1614", ["beret"] = "#1e1614" },
            "characters/wear_bow"),
        Dress("snowfan", Student, new() { ["top"] = "#3f5f9f", ["legs"] = "#5a5e6a", ["skin"] = "#f5d2b8", ["hair"] = "#d9a25a", ["pack"] = "#e5483b", ["shoes"] = "#6b4a2e" },
            "characters/wear_scarf", "characters/wear_beanie"),
        Dress("bookworm", Business, new() { ["top"] = "#e0a83a", ["skirt"] = "#5a4a7a", ["skin"] = "#5c3a26", ["hair"] = "#2a1c16", ["shoes"] = "#5a4a7a" },
            "characters/wear_glasses", "characters/wear_bow"),
    ];

    /// <summary>
    /// Still null while Looks is being built above, which is why Dress is handed the Families
    /// object and not an id. An id outside these six throws KeyNotFoundException.
    /// </summary>
    private static readonly Dictionary<string, Families> ById =
        new[] { Student, Granny, Sporty, Business, Office, Artist }.ToDictionary(f => f.Id);

    /// <summary>The families of shades of one of the first six looks, by family name.</summary>
    internal static IReadOnlyDictionary<string, string[]> ShadesOf(string id) => ById[id].Shades;

    /// <summary>
    /// Worn pictures keep the keys given here and are drawn in that order, so bookworm's bow lies
    /// over the glasses. They are not renamed and get no variant.
    /// </summary>
    private static CustomerLook Dress(string id, Families from, Dictionary<string, string> colours, params string[] wears)
    {
        // Throws if no first look has the table's id, so the two must be spelt alike.
        var look = Customers.FirstLooks.First(l => l.Id == from.Id);
        // Catches a misspelt family while Looks is initialised, naming both looks; callers see it
        // wrapped in a TypeInitializationException. Without it the lookup in Variants would fail
        // later, with less to go on. The check runs one way: a family left out of the colours
        // passes and simply adds nothing to the map.
        foreach (var family in colours.Keys)
            if (!from.Shades.ContainsKey(family))
                throw new InvalidOperationException($"{from.Id} has no {family} to re-dress for {id}");
        // For knitter, "characters/student_backpack" becomes "characters/knitter_backpack". The
        // slash and underscore keep the match to the whole id.
        string Own(string key) => key.Replace("/" + from.Id + "_", "/" + id + "_", StringComparison.Ordinal);
        // Whatever is not set here stays as in the base, such as joint places, arm length and
        // stride, so knitter keeps student's leg length of 72.
        return look with
        {
            Id = id,
            DrawnAs = from.Id,
            Colours = colours,
            Wears = wears,
            OnBack = look.OnBack is { } pack ? (Own(pack.Key), pack.At) : null,
            InHand = look.InHand is { } held ? Own(held) : null,
        };
    }

    /// <summary>Every picture of a re-dressed look: its base's part with the new colours.</summary>
    internal static IEnumerable<KeyValuePair<string, ArtVariant>> Variants()
    {
        // Runs lazily, and each new enumeration builds the maps again.
        foreach (var look in Looks)
        {
            // Dress always sets DrawnAs, so the null-forgiving mark holds for every entry of
            // Looks; an entry made another way, without it, would throw here.
            var from = ById[look.DrawnAs!];
            // One map serves all pictures of the look, so changing it after a yield would alter
            // the others too. If two families produce the same key, the later one overwrites the
            // earlier.
            var map = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var (family, main) in look.Colours)
                foreach (var pair in Rgb.Reshade(from.Shades[family], main))
                    map[pair.Key] = pair.Value;
            // Knitter yields nine pictures, the eight parts and the backpack; cyclist, with
            // nothing on the back or in the hand, yields eight.
            var parts = CustomerLook.Parts.Select(p => $"characters/{look.Id}_{p}").ToList();
            if (look.OnBack is { } pack) parts.Add(pack.Key);
            if (look.InHand is { } held) parts.Add(held);
            // Undoes the renaming done in Dress: the new key "characters/knitter_head" is paired
            // with the source "characters/student_head". A key without the look's id would name
            // itself as its source.
            foreach (var key in parts)
                yield return new(key, new ArtVariant(key.Replace("/" + look.Id + "_", "/" + from.Id + "_", StringComparison.Ordinal), map));
        }
    }
}
