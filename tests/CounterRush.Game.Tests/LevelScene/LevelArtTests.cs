/*
 * Checks the level scene's pictures from two sides: the SVG source of every "level/" key, and the
 * sprites held by headless scenes built with LevelSceneFixture. Keys feeds the theory over single
 * pictures and, at the end of the scene-wide test, the search for pictures no scene uses.
 * ScenePictures turns a scene into a list of distinct sprite keys, so the scene tests compare
 * names and draw nothing.
 */
using System.Globalization;
using System.Xml.Linq;
using CounterRush.Content;
using CounterRush.Content.Audio;
using CounterRush.Content.Scenes.Level;
using CounterRush.Content.Scenes.Widgets;
using CounterRush.Engine;

namespace CounterRush.Game.Tests.LevelScene;

public sealed class LevelArtTests
{
    private static List<string> Keys() => [.. Art.Keys.Where(k => k.StartsWith("level/", StringComparison.Ordinal)).Order()];

    public static TheoryData<string> LevelKeys => [.. Keys()];

    [Theory]
    [MemberData(nameof(LevelKeys))]
    public void LevelArtIsPlainSvgSizedInCanvasUnits(string key)
    {
        var svg = XDocument.Parse(Art.GetSvg(key)).Root!;
        XNamespace ns = "http://www.w3.org/2000/svg";
        Assert.Equal(ns + "svg", svg.Name);
        var width = float.Parse(svg.Attribute("width")!.Value, CultureInfo.InvariantCulture);
        var height = float.Parse(svg.Attribute("height")!.Value, CultureInfo.InvariantCulture);
        // The viewBox is rebuilt from the parsed size, so a picture 120 wide and 80 high must say
        // exactly "0 0 120 80". A shifted origin or a scaled box fails, and the invariant culture
        // keeps a decimal point on any machine.
        Assert.Equal($"0 0 {width.ToString(CultureInfo.InvariantCulture)} {height.ToString(CultureInfo.InvariantCulture)}", svg.Attribute("viewBox")!.Value);
        string[] forbidden = ["text", "image", "filter", "style", "use", "foreignObject", "script"];
        foreach (var element in svg.DescendantsAndSelf())
        {
            Assert.DoesNotContain(element.Name.LocalName, forbidden);
            Assert.Null(element.Attribute("class"));
            Assert.Null(element.Attribute("filter"));
            // Compared by local name, so a namespaced xlink:href is caught as well as a bare href.
            Assert.DoesNotContain(element.Attributes(), a => a.Name.LocalName == "href");
        }
    }

    /// <summary>
    /// Finds sprites by reflection, so a new component is covered without being listed here. It
    /// sees public instance fields typed exactly Sprite; arrays, properties and private fields are
    /// passed over, and null values are dropped.
    /// </summary>
    private static IEnumerable<Sprite> SpriteFields(Component component) =>
        component.GetType().GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance)
            .Where(field => field.FieldType == typeof(Sprite))
            .Select(field => field.GetValue(component)).OfType<Sprite>();

    /// <summary>
    /// Hidden objects count too. Each key comes back once however often it is drawn, which the
    /// Assert.Single checks below depend on.
    /// </summary>
    private static List<string> ScenePictures(LevelSceneFixture f) =>
        [.. f.Game.Scene.FindObjectsOfType<Image>(true).Select(i => i.Sprite).OfType<Sprite>()
            .Concat(f.Controller.FoodManager.Foods.Select(food => food.IconFood!))
            .Concat(f.Game.Scene.FindObjectsOfType<OrderBubbleLayout>(true).SelectMany(l => new[] { l.OneRow!, l.TwoRows! }))
            // Pictures a station swaps in while it is played (a fryer's contents, a filled package).
            .Concat(f.Game.Scene.FindObjectsOfType<Component>(true).SelectMany(SpriteFields))
            .Select(s => s.Key).Distinct()];

    [Fact]
    public void EveryPictureOfTheSceneIsLevelOrCommonArt()
    {
        // Gathered over all the scenes, because one scene holds only its own street and would
        // leave the other times' pictures looking unused.
        var used = new HashSet<string>();
        // The first level of each time of day or season of the street.
        foreach (var level in LevelVariety.Table.Where(s => s.Street is not null).Select(s => s.From))
        {
            using var f = new LevelSceneFixture(level);
            var sprites = ScenePictures(f);
            Assert.All(sprites, key => Assert.True(key.StartsWith("level/", StringComparison.Ordinal) || key.StartsWith("common/", StringComparison.Ordinal), key));
            used.UnionWith(sprites);
        }
        // Every level picture drawn is used by the scene at some time of day (nothing is left over from earlier drafts).
        Assert.Empty(Keys().Except(used));
    }

    [Theory]
    [InlineData(1, "level/sky", "level/street", "level")]
    [InlineData(95, "level/times/night_sky", "level/times/night_street", "level_night")]
    [InlineData(160, "level/times/winter_sky", "level/times/winter_street", "level_winter")]
    [InlineData(250, "level/times/noon_sky", "level/times/noon_street", "level_noon")]
    public void TheSceneDrawsAndPlaysOnlyItsOwnTimeOfDay(int level, string sky, string street, string tune)
    {
        using var f = new LevelSceneFixture(level);
        // Taken before the second fixture below exists: the fixture's Controller reads a static
        // instance, which both scenes would share.
        var sprites = ScenePictures(f);
        Assert.Equal(sky, f.Node("Level/Sky").GetComponent<Image>()!.Sprite!.Key);
        Assert.Equal(street, f.Node("Level/Street").GetComponent<Image>()!.Sprite!.Key);
        f.Game.Frame();
        Assert.Same(SoundBank.Music(tune), f.Game.Audio.CurrentMusic);
        // No other time's street is in the scene: only the pictures of the time shown are loaded.
        Assert.Single(sprites, k => k.EndsWith("street", StringComparison.Ordinal));
        // The suffix matches "level/sky" and "level/times/night_sky" alike, so a second time's
        // picture would make two matches and fail.
        Assert.Single(sprites, k => k.EndsWith("sky", StringComparison.Ordinal));
        // Only the street changes: the awning, counter, kitchen and everything over them are drawn as at level 1.
        using var first = new LevelSceneFixture(1);
        static bool Street(string key) => key.EndsWith("sky", StringComparison.Ordinal) || key.EndsWith("street", StringComparison.Ordinal) || key.EndsWith("cloud", StringComparison.Ordinal);
        Assert.Equal(ScenePictures(first).Where(k => !Street(k)).Order(), sprites.Where(k => !Street(k)).Order());
    }
}
