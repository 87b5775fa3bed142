/*
 * Tests the colours and badges that tell the player how a patience bar or a patty is doing. The
 * colour tests measure distances between palette entries, as they are and as `ColourVision`
 * simulates them. The others run a seeded level until a customer waits or a patty cooks, then
 * compare what the widgets show with the state of the logic. Widgets are read only after a frame
 * has run, because that is when they take up a changed state.
 */
using CounterRush.Content;
using CounterRush.Content.Scenes.Widgets;
using CounterRush.Engine;
using CounterRush.Game.Frame;
using CounterRush.Game.Kitchen;
using CounterRush.Game.Tests.LevelScene;

namespace CounterRush.Game.Tests.Content;

/// <summary>The stages of the bars read apart with any common colour-vision deficiency, and by shape too.</summary>
public sealed class PaletteTests
{
    /// <summary>The smallest CIE76 distance two colours that must read apart may have, in every view.</summary>
    private const float Apart = 30;

    /// <summary>
    /// Each stage is paired with the other stages and with the track and rim it is drawn against.
    /// Track and rim are not paired with each other, so no distance is asked of them.
    /// </summary>
    public static TheoryData<string, string> Pairs() => new()
    {
        { "calm", "hurry" }, { "calm", "last" }, { "hurry", "last" },
        { "calm", "track" }, { "hurry", "track" }, { "last", "track" },
        { "calm", "rim" }, { "hurry", "rim" }, { "last", "rim" },
    };

    private static Color4 Named(string name) => name switch
    {
        "calm" => StatePalette.Calm,
        "hurry" => StatePalette.Hurry,
        "last" => StatePalette.Last,
        "track" => StatePalette.Track,
        "rim" => StatePalette.Rim,
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void EveryStagePairStaysApartWithNormalSightAndEachDeficiency(string a, string b)
    {
        foreach (var kind in ColourVision.All)
        {
            var d = ColourVision.DeltaE(ColourVision.Simulate(Named(a), kind), ColourVision.Simulate(Named(b), kind));
            Assert.True(d >= Apart, $"{a} and {b} are only {d:0.0} apart with {kind}");
        }
        Assert.True(ColourVision.DeltaE(Named(a), Named(b)) >= Apart);
    }

    [Fact]
    public void TheSimulationMergesTheGreenAndYellowTheLogicPaintsAndLeavesGreysAlone()
    {
        // The bars' logic colours: distinct to normal sight, one colour to a protanope.
        Assert.True(ColourVision.DeltaE(StatusCockingColors.Waiting, StatusCockingColors.Ready) > 60);
        // This shows that the simulation has an effect: a pair more than 60 apart to normal sight
        // must fall below 5 in its worst view. Without it, a simulation that changed nothing would
        // let the palette test pass.
        Assert.True(ColourVision.WorstDeltaE(StatusCockingColors.Waiting, StatusCockingColors.Ready) < 5);
        foreach (var kind in ColourVision.All)
        {
            var grey = new Color4(0.5f, 0.5f, 0.5f);
            Assert.True(ColourVision.DeltaE(grey, ColourVision.Simulate(grey, kind)) < 1, kind.ToString());
        }
    }

    [Theory]
    [InlineData(0.1f, 0)]
    [InlineData(0.6f, 1)]
    [InlineData(0.9f, 2)]
    public void APatienceBarShowsItsStageInThePaletteWithItsFaceAndPulsesInTheLast(float used, int stage)
    {
        using var f = new LevelSceneFixture(1, seed: 3);
        Assert.True(f.Game.RunUntil(() => f.Waiting.Any(), 30 * 60), "no customer came to the counter");
        var customer = f.Waiting.First();
        var bar = customer.FillingBar.Node.Parent!;
        var marker = bar.GetComponent<PatienceStage>()!;
        // The customer has just arrived with all its patience: spend the share asked for.
        var full = customer.WaitTime;
        // `WaitTime` holds the patience left, so a used share of 0.6 leaves 0.4 of the full time
        // and should give stage 1.
        customer.WaitTime = full * (1 - used);
        f.Game.Frame();

        var shown = bar.Find("Shown")!.GetComponent<Image>()!;
        // The logic still fills and colours its own bar, but that image is switched off and the
        // `Shown` image is drawn in its place.
        Assert.False(customer.FillingBar.Enabled);
        Assert.Equal(new[] { StatePalette.Calm, StatePalette.Hurry, StatePalette.Last }[stage], shown.Color);
        Assert.Equal(customer.FillingBar.FillAmount, shown.FillAmount, 3);
        Assert.Same(marker.FaceOf(stage), marker.Face.Sprite);
        // Three different sprites are needed for the stage to be readable without colour.
        Assert.Equal(3, new[] { marker.Calm, marker.Hurry, marker.Last }.Distinct().Count());
        Assert.Equal(stage == 2, marker.Pulse.CurrentState == StateNames.Pulse);
    }

    [Fact]
    public void APatienceBarFollowsItsStagesBackAndForthAndItsFillEveryFrame()
    {
        using var f = new LevelSceneFixture(1, seed: 3);
        Assert.True(f.Game.RunUntil(() => f.Waiting.Any(), 30 * 60), "no customer came to the counter");
        var customer = f.Waiting.First();
        var shown = customer.FillingBar.Node.Parent!.Find("Shown")!.GetComponent<Image>()!;
        var full = customer.WaitTime;
        // The order matters: it steps up through the stages, falls from the last straight to the
        // first, then jumps over the middle one. A widget that only moved forward, or only one
        // stage at a time, would fail.
        foreach (var (used, stage) in new[] { (0.1f, 0), (0.6f, 1), (0.9f, 2), (0.15f, 0), (0.95f, 2) })
        {
            customer.WaitTime = full * (1 - used);
            f.Game.Frame();
            // Opacity is set aside here and compared on the next line with the logic's bar,
            // because `Shown` takes its hue from the palette but its alpha from the logic.
            Assert.Equal(new[] { StatePalette.Calm, StatePalette.Hurry, StatePalette.Last }[stage], shown.Color with { A = 1 });
            Assert.Equal(customer.FillingBar.Color.A, shown.Color.A);
            Assert.Equal(customer.FillingBar.FillAmount, shown.FillAmount);
        }
    }

    [Fact]
    public void APattyCooksUnderSteamIsTickedWhenDoneAndSmokesWhenBurnt()
    {
        using var f = new LevelSceneFixture(1, seed: 2);
        f.Game.TapAt(new System.Numerics.Vector2(0, CounterRush.Content.Scenes.Level.KitchenRoom.WorktopY + 20));
        SauceItems? patty = null;
        // The lambda keeps the patty it finds in the outer variable, so the rest of the test
        // follows that same one.
        Assert.True(f.Game.RunUntil(() => (patty = f.Game.Scene.FindObjectsOfType<SauceItems>().FirstOrDefault(p => p.Status == StatusCocking.Waiting)) != null, 5 * 60));
        var badge = patty!.Node.GetComponent<CookingBadge>()!;
        var seen = new List<Sprite?>();
        Assert.True(f.Game.RunUntil(() =>
        {
            // Adds a sprite only when it differs from the last one noted, so the list holds the
            // changes rather than one entry per frame.
            if (badge.Badge.Node.ActiveSelf && (seen.Count == 0 || seen[^1] != badge.Badge.Sprite)) seen.Add(badge.Badge.Sprite);
            return patty.Status == StatusCocking.Fired;
        }, 60 * 60), "the patty never burnt");
        f.Game.Frame();
        // The run stops as soon as the status is burnt, which may be before the badge has
        // followed. One more frame settles it, and `Distinct` removes the repeat if it had already
        // been noted.
        seen.Add(badge.Badge.Sprite);
        Assert.Equal([badge.Cooking, badge.Done, badge.Burnt], seen.Distinct());
        Assert.True(badge.Badge.Node.ActiveInHierarchy);
    }
}
