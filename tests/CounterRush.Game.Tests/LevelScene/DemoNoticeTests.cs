using System.Numerics;
using CounterRush.Content.Scenes.Level;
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
        // The line is centred in its label's box: what it covers is its measured width.
        var label = CanvasBoxes.Bounds(notice.Label.Node);
        var middle = (label.Min + label.Max) / 2;
        var half = notice.Label.TextWidth() / 2;
        var line = (Min: new Vector2(middle.X - half, label.Min.Y), Max: new Vector2(middle.X + half, label.Max.Y));
        Assert.True(line.Min.X >= box.Min.X && line.Max.X <= box.Max.X && line.Min.Y >= box.Min.Y && line.Max.Y <= box.Max.Y,
            $"the line {line} runs off its strip {box}");
        // As wide as the line and its margins: no long empty paper beside a short line.
        Assert.Equal(2 * half + 2 * DemoNoticeArea.StripMargin, box.Max.X - box.Min.X, 0.01f);
        // Its ends and middle make one strip, end to end.
        var left = CanvasBoxes.Bounds(f.Node("Level/DemoNotice/Strip/Left"));
        var right = CanvasBoxes.Bounds(f.Node("Level/DemoNotice/Strip/Right"));
        var paper = CanvasBoxes.Bounds(f.Node("Level/DemoNotice/Strip/Middle"));
        Assert.Equal((box.Min.X, box.Max.X), (left.Min.X, right.Max.X));
        Assert.True(paper.Min.X < left.Max.X && paper.Max.X > right.Min.X, $"a gap between {left}, {paper} and {right}");
        // Inside the canvas, along its bottom edge.
        Assert.True(box.Min.Y >= -540 && box.Min.X >= -960 && box.Max.X <= 960, $"the strip {box} leaves the canvas");

        var pressed = f.LevelHitAreas().Select(h => h.Node).Append(f.Node("Level/Kitchen/Bin")).ToList();
        Assert.True(pressed.Count > 1);
        Assert.All(pressed, n => Assert.False(CanvasBoxes.Overlap(CanvasBoxes.Bounds(n), box),
            $"{n.Name} {CanvasBoxes.Bounds(n)} lies under the demo's strip {box}"));
    }
}
