using CounterRush.Game.Languages;
using System.Numerics;
using CounterRush.Content.Animation;
using CounterRush.Content.Audio;
using CounterRush.Content.Scenes.Widgets;
using CounterRush.Engine;
using CounterRush.Game.Frame;
using CounterRush.Game.Kitchen;
using CounterRush.Game.Play;

namespace CounterRush.Content.Scenes;

/// <summary>Small node-making helpers the scene builders share.</summary>
internal static class SceneParts
{
    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 TopLeft = new(0f, 1f);

    public static readonly Color4 Cream = Color4.FromHex("#fff4e0");
    public static readonly Color4 Brown = Color4.FromHex("#4a2c1a");
    public static readonly Color4 Coffee = Color4.FromHex("#6b3e26");
    public static readonly Color4 Cheese = Color4.FromHex("#ffc83d");

    /// <summary>An empty node at a local position, with a rectangle when a size is given.</summary>
    public static Node Child(Node parent, string name, Vector2 position, Vector2? size = null)
    {
        var node = new Node(name) { LocalPosition = new Vector3(position, 0) };
        if (size is { } s) node.AddComponent<RectArea>().Size = s;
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

    public static Label Text(Node parent, string name, string text, Vector2 position, Vector2 size, float fontSize,
        Color4? color = null, float outline = 0, TextAlign align = TextAlign.Center, bool bold = true)
    {
        var label = Child(parent, name, position, size).AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color ?? Cream;
        label.Bold = bold;
        label.Align = align;
        if (outline > 0)
        {
            label.OutlineWidth = outline;
            label.OutlineColor = Brown;
        }
        return label;
    }

    /// <summary>A label showing the text under key in the current language, again after every switch.</summary>
    public static Label Phrase(Node parent, string name, string key, Vector2 position, Vector2 size, float fontSize,
        Color4? color = null, float outline = 0, TextAlign align = TextAlign.Center, bool bold = true, params object?[] args)
    {
        var label = Text(parent, name, "", position, size, fontSize, color, outline, align, bold);
        label.Show(key, args);
        return label;
    }

    /// <summary>A button made of a picture with an optional icon on it.</summary>
    public static Button Button(Node parent, string name, string artKey, Vector2 position, Vector2? size = null,
        string? iconKey = null, Vector2? iconOffset = null)
    {
        var image = Picture(parent, name, artKey, position, size);
        if (iconKey is not null) Picture(image.Node, "Icon", iconKey, iconOffset ?? Vector2.Zero);
        var button = image.Node.AddComponent<Button>();
        image.Node.AddComponent<HitArea>();
        return button;
    }

    public static StatePlayer States(Node node, string defaultState, params string[] more)
    {
        var player = node.AddComponent<StatePlayer>();
        player.States = StateClips.Of([defaultState, .. more]);
        player.DefaultState = defaultState;
        return player;
    }

    public static AudioPlayer Sound(Node parent, string name, AudioClip clip)
    {
        var player = Child(parent, name, Vector2.Zero).AddComponent<AudioPlayer>();
        player.Clip = clip;
        return player;
    }

    /// <summary>Plays a sound from its beginning.</summary>
    public static void Replay(AudioPlayer player)
    {
        if (player.IsDestroyed) return;
        player.Stop();
        player.Play();
    }

    /// <summary>Gives a node a state player that plays the state each time the node is shown.</summary>
    public static void ShowWith(Node node, string state)
    {
        var player = node.AddComponent<StatePlayer>();
        player.States = StateClips.Of(state);
        var show = node.AddComponent<PlayOnShow>();
        show.Player = player;
        show.State = state;
    }

    /// <summary>
    /// Lets a tappable station answer a tap that did nothing with a head-shake and a soft "no".
    /// Its state player comes after the node's own, so the station's logic still finds its own first.
    /// </summary>
    public static TapRefusal AnswersRefusal(Node node)
    {
        var shaker = node.AddComponent<StatePlayer>();
        shaker.States = StateClips.Of(StateClips.Refuse);
        var refusal = node.AddComponent<TapRefusal>();
        refusal.Shaker = shaker;
        refusal.Sound = SoundBank.No;
        return refusal;
    }

    /// <summary>A hidden cooking ring: a back picture with a radial fill over it, empty.</summary>
    public static (Node Ring, Image Fill) CookingRing(Node parent, string backArt, string fillArt, Vector2 position, Vector2? size = null)
    {
        var ring = Picture(parent, "Ring", backArt, position, size).Node;
        var fill = Picture(ring, "Fill", fillArt, Vector2.Zero, size);
        fill.FillMethod = FillMethod.Radial;
        fill.FillAmount = 0;
        ShownInPalette(fill, fillArt);
        ring.SetActive(false);
        return (ring, fill);
    }

    /// <summary>
    /// A hidden badge under parent that shows the cooking state of cooker by shape (steam, a tick,
    /// smoke); the watching component goes on watcher, which stays active while the badge hides.
    /// </summary>
    public static CookingBadge CookingBadge(Node parent, Node watcher, Machine cooker, Vector2 position, Vector2 size)
    {
        var badge = Picture(parent, "Badge", "level/feedback/badge_cooking", position, size);
        badge.Node.SetActive(false);
        var cue = watcher.AddComponent<CookingBadge>();
        cue.Cooker = cooker;
        cue.Badge = badge;
        cue.Cooking = Art.Get("level/feedback/badge_cooking");
        cue.Done = Art.Get("level/feedback/badge_done");
        cue.Burnt = Art.Get("level/feedback/badge_burnt");
        return cue;
    }

    /// <summary>
    /// Hides a bar the logic fills and colours, and draws a copy of it beside it ("Shown", same
    /// place and size) in the player's palette (<see cref="StatePalette"/>).
    /// </summary>
    public static Image ShownInPalette(Image fill, string fillArt)
    {
        var node = fill.Node;
        var shown = Picture(node.Parent!, "Shown", fillArt, new Vector2(node.LocalPosition.X, node.LocalPosition.Y), node.GetComponent<RectArea>()?.Size);
        shown.FillMethod = fill.FillMethod;
        shown.FillAmount = fill.FillAmount;
        fill.Enabled = false;
        var tint = node.Parent!.AddComponent<PaletteTint>();
        tint.Source = fill;
        tint.Shown = shown;
        return shown;
    }
}
