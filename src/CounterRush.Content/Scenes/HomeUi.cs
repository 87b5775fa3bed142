/*
 * Builds small node trees in code for menu scenes: pictures, flat rectangles, labels, buttons,
 * state players and sounds. Child creates the node and attaches it to its parent; the visual and
 * sound builders go through it, then add their component and return that component, so callers
 * reach the node through it. Button and Backdrop stack a HitArea on top of Picture and Rect.
 * States differs in that it equips a node that already exists. Nothing is kept between calls apart
 * from the shared colours.
 */
using System.Numerics;
using CounterRush.Engine;

namespace CounterRush.Content.Scenes;

/// <summary>Small helpers the start and home scene builders use to put nodes together.</summary>
internal static class HomeUi
{
    public static readonly Color4 Cream = Color4.FromHex("#fff4e0");
    public static readonly Color4 Brown = Color4.FromHex("#4a2c1a");
    public static readonly Color4 Coffee = Color4.FromHex("#6b3e26");
    public static readonly Color4 Cheese = Color4.FromHex("#ffc83d");

    /// <summary>
    /// Position is relative to the parent, with z fixed at 0.
    /// </summary>
    public static Node Child(Node parent, string name, Vector2 position, Vector2? size = null)
    {
        var node = new Node(name) { LocalPosition = new Vector3(position, 0) };
        // Without a size the node gets no RectArea at all; CenterRow, for one, then measures the
        // child by its sprite instead.
        if (size is { } s) node.AddComponent<RectArea>().Size = s;
        parent.AddChild(node);
        return node;
    }

    /// <summary>An image of an artwork key at its native size (or the given size).</summary>
    public static Image Picture(Node parent, string name, string artKey, Vector2 position, Vector2? size = null)
    {
        var sprite = Art.Get(artKey);
        var node = Child(parent, name, position, size ?? sprite.Size);
        var image = node.AddComponent<Image>();
        image.Sprite = sprite;
        return image;
    }

    /// <summary>A flat colour rectangle (dim backdrops, bars).</summary>
    public static Image Rect(Node parent, string name, Vector2 position, Vector2 size, Color4 color)
    {
        var image = Child(parent, name, position, size).AddComponent<Image>();
        image.Color = color;
        return image;
    }

    /// <summary>
    /// A null colour means Cream, which cannot be the default value itself because it is a static
    /// field and not a constant.
    /// </summary>
    public static Label Text(Node parent, string name, string text, Vector2 position, Vector2 size, float fontSize,
        Color4? color = null, float outline = 0, TextAlign align = TextAlign.Center, bool bold = true)
    {
        var label = Child(parent, name, position, size).AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color ?? Cream;
        label.Bold = bold;
        label.Align = align;
        // At zero or below, the label's own outline settings stay untouched.
        if (outline > 0)
        {
            label.OutlineWidth = outline;
            label.OutlineColor = Brown;
        }
        return label;
    }

    /// <summary>A button made of a picture with an optional icon on it.</summary>
    public static Button Button(Node parent, string name, string artKey, Vector2 position, Vector2? size = null,
        string? iconKey = null, Vector2? iconOffset = null)
    {
        var image = Picture(parent, name, artKey, position, size);
        // The icon is a child of the picture's node, so it moves with the button and its offset
        // counts from that node's position. Without an icon key the offset is ignored.
        if (iconKey is not null) Picture(image.Node, "Icon", iconKey, iconOffset ?? Vector2.Zero);
        var button = image.Node.AddComponent<Button>();
        image.Node.AddComponent<HitArea>();
        return button;
    }

    /// <summary>A full-screen rectangle that catches every press under a panel.</summary>
    public static Image Backdrop(Node parent, string name, float alpha)
    {
        // Only the opacity varies; the rectangle sits at the parent's origin, so it covers the
        // 1920 × 1080 canvas only if the parent is centred there.
        var image = Rect(parent, name, Vector2.Zero, new Vector2(1920, 1080), new Color4(0.16f, 0.09f, 0.05f, alpha));
        image.Node.AddComponent<HitArea>();
        return image;
    }

    public static StatePlayer States(Node node, string defaultState, params string[] more)
    {
        var player = node.AddComponent<StatePlayer>();
        // The default state goes into the clip set first, so callers list only the additional
        // states in more.
        player.States = Animation.StateClips.Of([defaultState, .. more]);
        player.DefaultState = defaultState;
        return player;
    }

    public static AudioPlayer Sound(Node parent, string name, AudioClip clip)
    {
        // Only assigns the clip; playback is left to the caller, for example through Replay.
        var player = Child(parent, name, Vector2.Zero).AddComponent<AudioPlayer>();
        player.Clip = clip;
        return player;
    }

    /// <summary>Plays a sound from its beginning.</summary>
    public static void Replay(AudioPlayer player)
    {
        // A caller may still hold a player whose node is gone; the call then does nothing.
        if (player.IsDestroyed) return;
        player.Stop();
        player.Play();
    }
}
