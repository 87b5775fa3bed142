using CounterRush.Content.Scenes.Widgets;

namespace CounterRush.Game.Tests.LevelScene;

/// <summary>The demo's line lies on its strip along the bottom, over no station, item or the bin.</summary>
public sealed class DemoNoticeTests
{
    public static TheoryData<string> Shown => new() { "playing", "start screen", "taken over" };

    [Theory]
    [MemberData(nameof(Shown))]
    public void The_demo_strip_holds_its_line_and_covers_nothing_the_player_presses(string shown)
    {
        using var f = new LevelSceneFixture(1, seed: 3);
        var notice = f.Node("Level/DemoNotice").GetComponent<DemoNotice>()!;
        Assert.False(notice.Node.ActiveSelf);
        switch (shown)
        {
            case "playing": notice.ShowPlaying(false); break;
            case "start screen": notice.ShowPlaying(true); break;
            default: notice.ShowNotSaved(); break;
        }
        f.Game.Frame();

        var strip = f.Node("Level/DemoNotice/Strip");
        Assert.True(strip.ActiveInHierarchy);
        var box = CanvasBoxes.Bounds(strip);
        var line = CanvasBoxes.Bounds(notice.Label.Node);
        Assert.True(line.Min.X >= box.Min.X && line.Max.X <= box.Max.X && line.Min.Y >= box.Min.Y && line.Max.Y <= box.Max.Y,
            $"the line {line} runs off its strip {box}");
        // Inside the canvas, along its bottom edge.
        Assert.True(box.Min.Y >= -540 && box.Min.X >= -960 && box.Max.X <= 960, $"the strip {box} leaves the canvas");

        var pressed = f.LevelHitAreas().Select(h => h.Node).Append(f.Node("Level/Kitchen/Bin")).ToList();
        Assert.True(pressed.Count > 1);
        Assert.All(pressed, n => Assert.False(CanvasBoxes.Overlap(CanvasBoxes.Bounds(n), box),
            $"{n.Name} {CanvasBoxes.Bounds(n)} lies under the demo's strip {box}"));
    }
}
