/*
 * Checks how the pointer spatula and the order bubbles sit among the other layers of the level
 * scene. Drawing order is read from the draw list the runtime builds, where a later command covers
 * an earlier one; heights are worked out from world positions and picture sizes. Each test steps a
 * LevelSceneFixture first, so that the nodes it measures are in place.
 */
using System.Numerics;
using CounterRush.Content.Scenes.Level;
using CounterRush.Engine;

namespace CounterRush.Game.Tests.LevelScene;

/// <summary>The pointer spatula lies over the kitchen, under every card and panel, and clear of the customers.</summary>
public sealed class PointerOrderTests
{
    /// <summary>
    /// Counts the root itself as under it, so commands drawn by a panel's own node are found as
    /// well as those of its children.
    /// </summary>
    private static bool Under(Node node, Node root)
    {
        for (var n = node; n != null; n = n.Parent)
            if (n == root) return true;
        return false;
    }

    [Fact]
    public void EveryCardAndPanelIsDrawnOverThePointerAndTheKitchenUnderIt()
    {
        // The tutorial is needed because the guide's card and its own spatula are among the things
        // that must be drawn.
        using var f = LevelSceneFixture.WithTutorial();
        f.Game.Frames(5);
        // Every panel open at once, so each of them is in the one draw list.
        f.Node("Level/SettingsPanel").SetActive(true);
        f.Node("Level/FinishPanel").SetActive(true);
        f.Node("Level/PauseCard").SetActive(true);
        f.Node("Level/Options").SetActive(true);
        f.Game.Frame();

        var drawn = new DrawList();
        f.Game.Runtime.BuildDrawList(drawn);
        var order = drawn.Commands.Select(c => c.Node).ToList();
        var pointer = f.Node("Level/Pointer");
        // The pointer's last command is held against each panel's first, so no part of the pointer
        // can cover any part of a panel.
        var lastPointer = order.FindLastIndex(n => Under(n, pointer));
        Assert.True(lastPointer >= 0, "the pointer is not drawn");

        foreach (var path in new[] { "Level/Guide/Card", "Level/SettingsPanel", "Level/FinishPanel", "Level/PauseCard", "Level/Options" })
        {
            var panel = f.Node(path);
            var first = order.FindIndex(n => Under(n, panel));
            Assert.True(first >= 0, path + " is not drawn");
            Assert.True(lastPointer < first, "the pointer is drawn over " + path);
        }
        // The tutorial's own spatula still shows over the kitchen it points at.
        var kitchen = f.Node("Level/Kitchen");
        // FindIndex gives -1 for a spatula that is not drawn, which fails the comparisons below
        // too.
        var guidePointer = f.Node("Level/Guide/Pointer");
        Assert.True(order.FindLastIndex(n => Under(n, kitchen)) < order.FindIndex(n => Under(n, guidePointer)),
            "the tutorial's spatula is hidden by the kitchen");
        Assert.True(order.FindLastIndex(n => Under(n, kitchen)) < order.FindIndex(n => Under(n, pointer)),
            "the pointer is hidden by the kitchen");
    }

    [Fact]
    public void APointerOverAWaitingCustomerKeepsTheSpatulaBelowTheCounterTop()
    {
        using var f = new LevelSceneFixture(1, seed: 2);
        // Waits up to 1200 frames, 20 s, for a customer; if none has come, First throws on the
        // next line.
        for (var i = 0; i < 1200 && !f.Waiting.Any(); i++) f.Game.Frame();
        var customer = f.Waiting.First().Node;
        var at = Vector3.Transform(Vector3.Zero, customer.WorldMatrix);
        // Aims 150 above the customer's origin, then allows half a second for the spatula to get
        // there.
        f.Game.Runtime.Input.SetPointer(new Vector2(at.X, at.Y + 150), false);
        f.Game.Frames(30);

        var icon = f.Node("Level/Pointer/Icon").GetComponent<RectArea>()!;
        var top = icon.WorldCenter.Y + PanelsArea.PointerReach;
        Assert.True(top <= CounterArea.CounterTop + 0.01f, $"the spatula reaches up to {top}, over the customers");
        // Lower down, over the kitchen, it follows the pointer as before.
        f.Game.Runtime.Input.SetPointer(new Vector2(at.X, -300), false);
        f.Game.Frames(30);
        // The icon's centre rests 60 above the pointer, so a pointer at -300 puts it at -240, give
        // or take 0.5.
        Assert.Equal(-240, icon.WorldCenter.Y, 0.5f);
    }
}

/// <summary>An order bubble, even the two-row one at the top of its pop, stays under the top bar.</summary>
public sealed class OrderBubbleClearanceTests
{
    [Fact]
    public void TheTallestBubbleAtThePeakOfItsPopStaysBelowEveryHudPanel()
    {
        using var f = new LevelSceneFixture(2, seed: 3);
        f.Game.Frame();
        // The lowest of the three panels' bottom edges; a bubble below it is below them all.
        var hudBottom = new[] { "Level/Hud/Clock", "Level/Hud/Income", "Level/Hud/LevelNumber" }
            .Select(p => f.Node(p).GetComponent<RectArea>()!)
            .Min(r => r.WorldCenter.Y - r.Size.Y / 2);
        var tallest = CounterRush.Content.Art.Get("level/order_bubble_2").Size.Y;
        // The bubble's scale at the height of its pop. It grows from its tail, so one 200 tall
        // would reach 220 above it.
        const float popPeak = 1.1f;
        var customers = f.Node("Level/Customers");
        // Without customers the loop would pass having checked nothing.
        Assert.NotEqual(0, customers.ChildCount);
        foreach (var customer in customers.Children)
        {
            var bubble = customer.Find("Bubble")!;
            var tail = Vector3.Transform(Vector3.Zero, bubble.WorldMatrix).Y;
            var top = tail + tallest * popPeak;
            Assert.True(top < hudBottom, $"{customer.Name}'s bubble reaches {top}, the top bar starts at {hudBottom}");
        }
    }
}
