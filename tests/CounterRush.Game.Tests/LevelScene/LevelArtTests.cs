using System.Globalization;
using System.Xml.Linq;
using CounterRush.Content;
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
        Assert.Equal($"0 0 {width.ToString(CultureInfo.InvariantCulture)} {height.ToString(CultureInfo.InvariantCulture)}", svg.Attribute("viewBox")!.Value);
        string[] forbidden = ["text", "image", "filter", "style", "use", "foreignObject", "script"];
        foreach (var element in svg.DescendantsAndSelf())
        {
            Assert.DoesNotContain(element.Name.LocalName, forbidden);
            Assert.Null(element.Attribute("class"));
            Assert.Null(element.Attribute("filter"));
            Assert.DoesNotContain(element.Attributes(), a => a.Name.LocalName == "href");
        }
    }

    private static IEnumerable<Sprite> SpriteFields(Component component) =>
        component.GetType().GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance)
            .Where(field => field.FieldType == typeof(Sprite))
            .Select(field => field.GetValue(component)).OfType<Sprite>();

    [Fact]
    public void EveryPictureOfTheSceneIsLevelOrCommonArt()
    {
        using var f = new LevelSceneFixture();
        var sprites = f.Game.Scene.FindObjectsOfType<Image>(true).Select(i => i.Sprite).OfType<Sprite>()
            .Concat(f.Controller.FoodManager.Foods.Select(food => food.IconFood!))
            .Concat(f.Game.Scene.FindObjectsOfType<OrderBubbleLayout>(true).SelectMany(l => new[] { l.OneRow!, l.TwoRows! }))
            // Pictures a station swaps in while it is played (a fryer's contents, a filled package).
            .Concat(f.Game.Scene.FindObjectsOfType<Component>(true).SelectMany(SpriteFields))
            .Select(s => s.Key).Distinct().ToList();
        Assert.All(sprites, key => Assert.True(key.StartsWith("level/", StringComparison.Ordinal) || key.StartsWith("common/", StringComparison.Ordinal), key));
        // Every level picture drawn is used by the scene (nothing is left over from earlier drafts).
        Assert.Empty(Keys().Except(sprites));
    }
}
