using System.Numerics;
using CounterRush.Content.Audio;
using CounterRush.Engine;
using CounterRush.Game.Frame;
using CounterRush.Game.Play;

namespace CounterRush.Content.Scenes;

/// <summary>Small node-making helpers for the level scene's builder.</summary>
internal static class LevelParts
{
    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);

    /// <summary>An empty node at a local position.</summary>
    public static Node Child(Node parent, string name, Vector2 position)
    {
        var node = new Node(name) { LocalPosition = new Vector3(position, 0) };
        parent.AddChild(node);
        return node;
    }

    /// <summary>A node showing a picture over a rectangle (the picture's own size unless given).</summary>
    public static Image Picture(Node parent, string name, string artKey, Vector2 position, Vector2? size = null, Vector2? pivot = null)
    {
        var node = Child(parent, name, position);
        var sprite = Art.Get(artKey);
        var rect = node.AddComponent<RectArea>();
        rect.Size = size ?? sprite.Size;
        rect.Pivot = pivot ?? Centre;
        var image = node.AddComponent<Image>();
        image.Sprite = sprite;
        return image;
    }

    /// <summary>A picture scaled uniformly to a given width.</summary>
    public static Image PictureWidth(Node parent, string name, string artKey, Vector2 position, float width, Vector2? pivot = null)
    {
        var sprite = Art.Get(artKey);
        return Picture(parent, name, artKey, position, sprite.Size * (width / sprite.Size.X), pivot);
    }

    /// <summary>A flat colour rectangle.</summary>
    public static Image Rect(Node parent, string name, Vector2 position, Vector2 size, Color4 color)
    {
        var node = Child(parent, name, position);
        node.AddComponent<RectArea>().Size = size;
        var image = node.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    /// <summary>A picture button with an icon on it; a click sound plays before the action.</summary>
    public static Button IconButton(Node parent, string name, string artKey, string? iconKey, Vector2 position, Vector2 size,
        float iconSize, Action action)
    {
        var image = Picture(parent, name, artKey, position, size);
        var node = image.Node;
        if (iconKey != null) Picture(node, "Icon", iconKey, new Vector2(0, 4), new Vector2(iconSize, iconSize));
        node.AddComponent<HitArea>();
        var button = node.AddComponent<Button>();
        button.AddListener(() => EffectSound.Play(SoundBank.Click));
        button.AddListener(action);
        return button;
    }

    /// <summary>A full-canvas dim layer that takes every press under it.</summary>
    public static Image Backdrop(Node parent, string name, float alpha)
    {
        var image = Rect(parent, name, Vector2.Zero, new Vector2(1920, 1080), new Color4(0.12f, 0.07f, 0.04f, alpha));
        image.Node.AddComponent<HitArea>();
        return image;
    }

    public static Sprite[] Digits()
    {
        var digits = new Sprite[10];
        for (var d = 0; d < 10; d++) digits[d] = Art.Get("common/digit_" + d.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return digits;
    }

    public static int Upgrade(int n) => SavedProgress.Upgrade(n);
}
