using System.Numerics;
using CounterRush.Content.Animation;
using CounterRush.Content.Scenes.Level;
using CounterRush.Content.Scenes.Widgets;
using CounterRush.Engine;
using CounterRush.Game.Kitchen;

namespace CounterRush.Game.Tests.LevelScene;

/// <summary>A tap that does nothing shakes what was tapped and says a soft "no"; a tap that works does neither.</summary>
public sealed class RefusedTapTests
{
    private const string Line = "Level/Kitchen/Sandwich/";
    private const string Fries = "Level/Kitchen/Fries/";

    /// <summary>One case: what to do first, the node tapped (at its middle, or at a given point), and whether the tap is refused.</summary>
    private sealed record Case(string Name, Action<LevelSceneFixture> Prepare, Func<LevelSceneFixture, Node> Target, bool Refused, Vector2? At = null);

    /// <summary>The front of the grill: its middle is covered by a patty once patties lie on it.</summary>
    private static readonly Vector2 GrillFront = new(GrillArea.GrillPosition.X, KitchenRoom.WorktopY + 20);

    private static PackInventory Tray(LevelSceneFixture f, string name) => f.Node(Line + "Rack/" + name).GetComponent<PackInventory>()!;

    private static List<SauceItems> Patties(LevelSceneFixture f) =>
        [.. f.Node(Line + "Grill").Children.Where(n => !n.IsDestroyed).Select(n => n.GetComponent<SauceItems>()).OfType<SauceItems>()];

    private static void FillBuns(LevelSceneFixture f)
    {
        f.Game.Tap(f.Node(Line + "Rack/BreadBox"));
        Assert.True(f.Game.RunUntil(() => Tray(f, "TrayBun").CurrentItems == Tray(f, "TrayBun").MaxItems && !f.Node(Line + "Rack/BreadBox").GetComponent<BreadBox>()!.IsBusy, 10 * 60));
        f.Game.Seconds(0.5f);
    }

    private static void LayPatties(LevelSceneFixture f)
    {
        f.Game.TapAt(GrillFront);
        Assert.True(f.Game.RunUntil(() => Patties(f).Count == 3 && Patties(f).All(p => p.Status == StatusCocking.Waiting), 5 * 60));
    }

    private static void FillACup(LevelSceneFixture f)
    {
        f.Game.Tap(f.Node("Level/Kitchen/Coffee/Machine"));
        Assert.True(f.Game.RunUntil(() => f.Node("Level/Kitchen/Coffee/Cups/Cup0").ActiveSelf, 3 * 60));
    }

    private static void SetOutCartons(LevelSceneFixture f)
    {
        f.Game.Tap(f.Node(Fries + "Packing"));
        Assert.True(f.Game.RunUntil(() => f.Node(Fries + "Packing").GetComponent<FrutPackage>()!.FurstInList.Count > 0 &&
                                          !f.Node(Fries + "Packing").GetComponent<FrutPackage>()!.IsBussy, 3 * 60));
    }

    private static void Nothing(LevelSceneFixture f) { }

    private static readonly Case[] All =
    [
        new("an empty plate", Nothing, f => f.Node(Line + "Plates/Plate0"), true),
        new("a plate with buns only", f => { FillBuns(f); f.Game.Tap(f.Node(Line + "Rack/TrayBun")); f.Game.Frame(); }, f => f.Node(Line + "Plates/Plate0"), true),
        new("an empty tray", Nothing, f => f.Node(Line + "Rack/TrayLettuce"), true),
        new("a tray with a bun a plate needs", FillBuns, f => f.Node(Line + "Rack/TrayBun"), false),
        new("the bread box with its tray full", FillBuns, f => f.Node(Line + "Rack/BreadBox"), true),
        new("the bread box with its tray empty", Nothing, f => f.Node(Line + "Rack/BreadBox"), false),
        new("a patty still cooking", LayPatties, f => Patties(f)[0].Node, true),
        new("the grill with every place taken", LayPatties, f => f.Node(Line + "Grill/Body"), true, GrillFront),
        new("the empty grill", Nothing, f => f.Node(Line + "Grill/Body"), false),
        // The first customer is still walking in: nobody wants the cup yet.
        new("a cup nobody wants", FillACup, f => f.Node("Level/Kitchen/Coffee/Cups/Cup0"), true),
        new("the coffee machine with room for a cup", Nothing, f => f.Node("Level/Kitchen/Coffee/Machine"), false),
        new("an empty fries carton", SetOutCartons, f => f.Node(Fries).Children.First(n => n.Name.StartsWith("Package0 (Clone)", StringComparison.Ordinal)), true),
        new("the packing stand with every carton out", SetOutCartons, f => f.Node(Fries + "Packing"), true),
    ];

    public static TheoryData<string> Cases() => [.. All.Select(c => c.Name)];

    [Theory]
    [MemberData(nameof(Cases))]
    public void ATapThatDoesNothingShakesAndSaysNo(string name)
    {
        var c = All.Single(x => x.Name == name);
        using var f = new LevelSceneFixture(1, seed: 2);
        f.Game.Frames(2);
        c.Prepare(f);
        var target = c.Target(f);
        var noBefore = f.Game.Audio.Plays.Count(p => p.Clip == "no");

        if (c.At is { } at) f.Game.TapAt(at);
        else f.Game.Tap(target);
        f.Game.Frame();

        var shaker = target.GetComponent<TapRefusal>()!.Shaker;
        Assert.Equal(c.Refused, shaker.CurrentState == StateClips.Refuse);
        Assert.Equal(c.Refused ? 1 : 0, f.Game.Audio.Plays.Count(p => p.Clip == "no") - noBefore);
        if (!c.Refused) return;
        // The shake is short and ends where it began.
        f.Game.Seconds(0.35f);
        Assert.True(shaker.IsFinished);
        Assert.Equal(Vector2.Zero, shaker.OffsetPosition);
    }

    public static TheoryData<string, Action<Sandwich>> PlateChanges => new()
    {
        { "a layer added", p => p.UsedComponents.Add(SandwichIds.Cheese) },
        { "emptied and filled again to as many layers in one frame", p => { p.UsedComponents.Clear(); p.UsedComponents.AddRange([SandwichIds.Bun, SandwichIds.Onion, SandwichIds.Sauce]); } },
        { "a layer swapped in place", p => p.UsedComponents[1] = SandwichIds.Tomato },
        { "a layer swapped for the same id written anew", p => p.UsedComponents[1] = new string(SandwichIds.Patty.AsSpan()) },
        { "a new list as long as the old", p => p.UsedComponents = [SandwichIds.Bun, SandwichIds.Lettuce, SandwichIds.Pickles] },
        { "emptied", p => p.UsedComponents.Clear() },
    };

    [Theory]
    [MemberData(nameof(PlateChanges))]
    public void APlatesOutlinesFollowTheLayersItHoldsHoweverTheyChange(string change, Action<Sandwich> act)
    {
        using var f = new LevelSceneFixture(1, seed: 2);
        var plate = f.Node(Line + "Plates/Plate0").GetComponent<Sandwich>()!;
        var ghosts = plate.Node.GetComponent<PlateGhosts>()!;
        plate.UsedComponents.AddRange([SandwichIds.Bun, SandwichIds.Patty, SandwichIds.Lettuce]);
        f.Game.Frame();
        act(plate);
        f.Game.Frame();
        for (var layer = 1; layer < SandwichIds.Map.Length - 1; layer++)
            Assert.True(ghosts.Ghosts[layer].Node.ActiveSelf == !plate.UsedComponents.Contains(SandwichIds.Map[layer]),
                $"{change}: the outline of layer {layer} ({SandwichIds.Map[layer]}) is {(ghosts.Ghosts[layer].Node.ActiveSelf ? "on" : "off")}");
    }

    [Fact]
    public void APlateShowsTheLayersItLacksAndBlinksThemWhenItCannotBeServed()
    {
        using var f = new LevelSceneFixture(1, seed: 2);
        var plate = f.Node(Line + "Plates/Plate0");
        var ghosts = plate.GetComponent<PlateGhosts>()!;
        f.Game.Frame();
        // An empty plate shows the whole sandwich in outline.
        Assert.All(ghosts.Ghosts, g => Assert.True(g.Node.ActiveInHierarchy));

        FillBuns(f);
        f.Game.Tap(f.Node(Line + "Rack/TrayBun"));
        f.Game.Frame();
        f.Game.Frame();
        // The bottom bun is on: its outline goes, the rest stay.
        Assert.False(ghosts.Ghosts[0].Node.ActiveSelf);
        Assert.All(ghosts.Ghosts.Skip(1), g => Assert.True(g.Node.ActiveSelf));
        Assert.All(ghosts.Ghosts, g => Assert.Equal(ghosts.Faint, g.Color));

        f.Game.Tap(plate);
        f.Game.Seconds(ghosts.BlinkSeconds / (2 * ghosts.Blinks));
        // Half a blink in: the missing layers stand out.
        Assert.All(ghosts.Ghosts, g => Assert.True(g.Color.A > ghosts.Faint.A + 0.3f));
        f.Game.Seconds(ghosts.BlinkSeconds);
        Assert.All(ghosts.Ghosts, g => Assert.Equal(ghosts.Faint.A, g.Color.A, 3));
    }
}
