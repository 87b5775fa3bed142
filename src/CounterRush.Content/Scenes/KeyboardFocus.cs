using System.Numerics;
using CounterRush.Engine;
using CounterRush.Game.Frame;
using static CounterRush.Content.Scenes.SceneParts;

namespace CounterRush.Content.Scenes;

/// <summary>
/// The keyboard of a scene: a <see cref="KeyNavigator"/> with its focus ring, drawn over everything
/// built before it, and the panels it works.
///
/// Node names (under the scene's root): Keyboard (KeyNavigator), Keyboard/FocusRing.
/// </summary>
public static class KeyboardFocus
{
    /// <summary>The focus ring: a warm glow over the focused button.</summary>
    public static readonly Color4 RingColor = new(1f, 0.84f, 0.3f, 0.5f);

    /// <summary>Builds the navigator over what root holds now.</summary>
    public static KeyNavigator Build(Node root, KeyPanel? baseline, IEnumerable<KeyPanel> panels, Action? back = null,
        bool escapeElsewhere = false)
    {
        var node = Child(root, "Keyboard", Vector2.Zero);
        var ring = Rect(node, "FocusRing", Vector2.Zero, Vector2.One, RingColor).Node;
        var navigator = node.AddComponent<KeyNavigator>();
        navigator.Ring = ring;
        navigator.Base = baseline;
        navigator.Panels = [.. panels];
        navigator.Back = back;
        navigator.EscapeElsewhere = escapeElsewhere;
        return navigator;
    }

    /// <summary>Makes node a panel the keyboard works; the buttons are named by path under it.</summary>
    public static KeyPanel Panel(Node node, string? defaultButton = null, string? closeButton = null, Func<Node, Action?>? target = null)
    {
        var panel = node.AddComponent<KeyPanel>();
        panel.Default = ButtonAt(node, defaultButton);
        panel.Close = ButtonAt(node, closeButton);
        panel.Target = target;
        return panel;
    }

    private static Button? ButtonAt(Node node, string? path)
    {
        if (path is null) return null;
        var target = node.Find(path) ?? throw new InvalidOperationException($"no button {path} under {node.Name}");
        return target.GetComponent<Button>() ?? throw new InvalidOperationException($"{path} under {node.Name} is no button");
    }
}
