/*
 * Builds a demonstration scene as a tree of nodes and supplies the components that keep it moving.
 * Register gives the runtime a builder; Build then lays out the backdrop, title, fill table,
 * ticker and right-hand card under one root, and adds a crowd when asked. Child, AddImage and
 * AddLabel do the node and component work for these steps. After building, March and Mover set
 * positions from the runtime's clock on each update, MusicToggle watches the Enter key, and the
 * button's listener changes the status label and beeps.
 */
using System.Numerics;
using CounterRush.Content;
using CounterRush.Engine;

namespace CounterRush.Desktop.Showcase;

/// <summary>
/// A scene that puts every kind of drawing on screen at known places, for looking at and for the
/// desktop tests: the three fill methods at four amounts in flat colours over dark slots, a label
/// mixing Latin and CJK, a wrapped label, a skeletal figure waving, a bouncing star, and a button
/// that counts its presses in a label and beeps.
/// </summary>
public static class ShowcaseScene
{
    public const int BuildIndex = 100;
    public const string Name = "showcase";

    // Layout (canvas units, origin at the centre, y up). Tests read these numbers.
    public static readonly float[] Amounts = [0.25f, 0.5f, 0.75f, 1f];
    /// <summary>
    /// Paired with Amounts by index, so the two arrays must keep the same length. Columns are 200
    /// apart and the widest slot is 160, which leaves a gap of 40.
    /// </summary>
    public static readonly float[] ColumnX = [-780, -580, -380, -180];
    public const float HorizontalRowY = 225;
    public const float VerticalRowY = 20;
    public const float RadialRowY = -190;
    public static readonly Vector2 HorizontalSize = new(160, 100);
    public static readonly Vector2 VerticalSize = new(160, 120);
    public static readonly Vector2 RadialSize = new(140, 140);
    public static readonly Color4 SlotColor = Color4.FromHex("#4a2c1a");
    public static readonly Color4 HorizontalColor = Color4.FromHex("#e5483b");
    public static readonly Color4 VerticalColor = Color4.FromHex("#6cc04a");
    public static readonly Color4 RadialColor = Color4.FromHex("#3aa7e0");

    public const string TitleText = "Counter Rush 第12关 等级Max";
    public static readonly Vector2 TitlePosition = new(0, 470);
    public static readonly Vector2 ButtonPosition = new(480, -310);
    public static readonly Vector2 ButtonSize = new(320, 110);
    public static readonly Vector2 StatusPosition = new(480, -190);
    public static readonly Vector2 StatusSize = new(700, 70);
    public const string StatusBefore = "Not pressed yet";
    public static readonly Vector2 FigurePosition = new(260, -120);
    public static readonly Vector2 StarPosition = new(720, 60);
    public static readonly Vector2 GlassPosition = new(780, -100);
    public static readonly Vector2 GlassSize = new(80, 80);
    public const float GlassAlpha = 0.5f;
    public static readonly Vector2 TickerPosition = new(-480, -370);
    public static readonly Vector2 TickerSize = new(760, 50);
    public static readonly Color4 TickerColor = Color4.FromHex("#ffc83d");

    public static void Register(Runtime runtime) => runtime.RegisterScene(BuildIndex, Name, s => Build(s));

    public static void Build(Scene scene) => Build(scene, 0);

    /// <summary>Builds the showcase; extraSprites adds that many moving sprites on top (the benchmark).</summary>
    public static void Build(Scene scene, int extraSprites)
    {
        var root = scene.CreateRoot("Showcase");
        var backdrop = Child(root, "Backdrop", 0, 0);
        AddImage(backdrop, Art.Get("showcase/backdrop"), new Vector2(1920, 1080), Color4.White);

        var title = Child(root, "Title", TitlePosition.X, TitlePosition.Y);
        AddLabel(title, TitleText, new Vector2(1600, 100), 64, Color4.White, bold: true, outline: 5, outlineColor: SlotColor);

        BuildFills(root);
        BuildTicker(root);
        BuildRightCard(root);

        if (extraSprites > 0) BuildCrowd(root, extraSprites);
    }

    /// <summary>
    /// Makes three rows of four slot-and-fill pairs, one row for each fill method, with a single
    /// line of amounts beneath that serves all the rows.
    /// </summary>
    private static void BuildFills(Node root)
    {
        // This group sits at 0, 0, so its children's local positions are the same numbers as the
        // layout constants.
        var fills = Child(root, "Fills", 0, 0);
        var swatch = Art.Get("showcase/swatch");
        (string Name, FillMethod Method, float Y, Vector2 Size, Color4 Color)[] rows =
        [
            ("Horizontal", FillMethod.Horizontal, HorizontalRowY, HorizontalSize, HorizontalColor),
            ("Vertical", FillMethod.Vertical, VerticalRowY, VerticalSize, VerticalColor),
            ("Radial", FillMethod.Radial, RadialRowY, RadialSize, RadialColor),
        ];
        foreach (var row in rows)
        {
            // -480 is the middle of the columns, and the 760-wide box starts at -860, which is the
            // left edge of the first 160-wide slot (-780 - 80). The height is the slot's top edge
            // plus 30: for Horizontal, 225 + 50 + 30 = 305.
            var caption = Child(fills, row.Name + " caption", -480, row.Y + row.Size.Y / 2 + 30);
            AddLabel(caption, row.Name, new Vector2(760, 44), 32, SlotColor, bold: true, align: TextAlign.Left);
            for (var i = 0; i < Amounts.Length; i++)
            {
                // The slot comes before the fill and has the same place and size, so its dark
                // colour shows wherever the fill does not reach.
                var slot = Child(fills, $"{row.Name} slot {i}", ColumnX[i], row.Y);
                AddImage(slot, null, row.Size, SlotColor);
                var fill = Child(fills, $"{row.Name} {Amounts[i]:0.##}", ColumnX[i], row.Y);
                var image = AddImage(fill, swatch, row.Size, row.Color);
                image.FillMethod = row.Method;
                image.FillAmount = Amounts[i];
                image.FillOrigin = 0;
                image.FillClockwise = true;
            }
        }
        for (var i = 0; i < Amounts.Length; i++)
        {
            // Placed 40 below the bottom edge of the lowest row: -190 - 70 - 40 = -300.
            var label = Child(fills, $"Amount {i}", ColumnX[i], RadialRowY - RadialSize.Y / 2 - 40);
            // The invariant culture keeps the decimal point, so 0.25 reads the same on a system
            // that writes decimal commas.
            AddLabel(label, Amounts[i].ToString("0.##", System.Globalization.CultureInfo.InvariantCulture), new Vector2(180, 40), 28, SlotColor);
        }
    }

    /// <summary>A band of stars marching through a clipped window (a RectMask); the band is far wider than the window.</summary>
    private static void BuildTicker(Node root)
    {
        var window = Child(root, "Ticker", TickerPosition.X, TickerPosition.Y);
        window.AddComponent<RectArea>().Size = TickerSize;
        window.AddComponent<RectMask>();
        var band = Child(window, "Band", 0, 0);
        AddImage(band, null, new Vector2(TickerSize.X * 2.2f, TickerSize.Y), TickerColor);
        var marchers = Child(window, "Marchers", 0, 0);
        var star = Art.Get("showcase/star");
        for (var i = 0; i < 16; i++)
        {
            var n = Child(marchers, $"Marcher {i}", 0, 0);
            AddImage(n, star, new Vector2(40, 40), Color4.White);
        }
        var march = marchers.AddComponent<March>();
        // Spacing and Span are set here because March's defaults know nothing of the ticker's
        // size.
        march.Spacing = 110;
        // Twice the window's width, 1520, so a star wraps from 760 to -760. The window only
        // reaches 380 either side of its centre, so the mask hides the jump.
        march.Span = TickerSize.X * 2f;
    }

    private static void BuildRightCard(Node root)
    {
        // Kept at 0, 0 so that the position constants can be passed unchanged to the nodes under
        // it.
        var card = Child(root, "Card", 0, 0);

        var blurb = Child(card, "Blurb", 480, 300);
        AddLabel(blurb,
            "Every picture here is an SVG drawn at the window's scale, and every label is set in a system font: Latin, 中文 and numbers 0123456789 alike.",
            new Vector2(760, 140), 30, Color4.FromHex("#6b3e26"), align: TextAlign.Left, wrap: true);

        var figure = Child(card, "Figure", FigurePosition.X, FigurePosition.Y);
        var skeleton = figure.AddComponent<SkeletalFigure>();
        skeleton.Rig = ShowcaseRig.Make();
        skeleton.StartAnimation = ShowcaseRig.WaveAnimation;

        var star = Child(card, "Star", StarPosition.X, StarPosition.Y);
        AddImage(star, Art.Get("showcase/star"), new Vector2(140, 140), Color4.White);
        var states = star.AddComponent<StatePlayer>();
        // One bounce: the star flattens at 0.12, is stretched at its peak of 90 units at 0.4,
        // flattens again on landing at 0.68 and rests from 0.8 to 1.0. The last key equals the
        // first, so the repeat is seamless.
        states.States.Add(new StateClip("bounce", true,
            new StateKey(0.0f, Vector2.Zero, Vector2.One),
            new StateKey(0.12f, Vector2.Zero, new Vector2(1.12f, 0.88f)),
            new StateKey(0.4f, new Vector2(0, 90), new Vector2(0.94f, 1.08f), 8),
            new StateKey(0.68f, Vector2.Zero, new Vector2(1.1f, 0.9f), -4),
            new StateKey(0.8f, Vector2.Zero, Vector2.One),
            new StateKey(1.0f, Vector2.Zero, Vector2.One)));
        // Must match the name given to the clip above.
        states.DefaultState = "bounce";

        // A pane of half-transparent blue glass over the card.
        var glass = Child(card, "Glass", GlassPosition.X, GlassPosition.Y);
        AddImage(glass, Art.Get("showcase/swatch"), GlassSize, RadialColor.WithAlpha(GlassAlpha));

        var status = Child(card, "Status", StatusPosition.X, StatusPosition.Y);
        var statusLabel = AddLabel(status, StatusBefore, StatusSize, 40, SlotColor, bold: true);

        var buttonNode = Child(card, "Button", ButtonPosition.X, ButtonPosition.Y);
        AddImage(buttonNode, Art.Get("showcase/button"), ButtonSize, Color4.White);
        buttonNode.AddComponent<HitArea>();
        var button = buttonNode.AddComponent<Button>();
        var beep = buttonNode.AddComponent<AudioPlayer>();
        beep.Clip = ShowcaseSounds.Beep;
        // A child of the button's node, so its position is relative to the button: 4 units above
        // the centre.
        var caption = Child(buttonNode, "Caption", 0, 4);
        AddLabel(caption, "Press me", new Vector2(300, 80), 40, Color4.White, bold: true, outline: 3, outlineColor: Color4.FromHex("#2a6f99"));

        // Enter starts and stops the tune on the music channel.
        var hint = Child(card, "Hint", 480, -400);
        AddLabel(hint, "Enter: music on/off · M: sound on/off · F11: full screen", new Vector2(780, 36), 22, Color4.FromHex("#6b3e26"));
        card.AddComponent<MusicToggle>();

        // The listener captures this local, so the count lasts as long as the button does and
        // starts from zero each time the scene is built.
        var presses = 0;
        button.AddListener(() =>
        {
            presses++;
            statusLabel.Text = presses == 1 ? "Pressed once · 按了一次" : $"Pressed {presses} times · 按了{presses}次";
            beep.Play();
        });
    }

    /// <summary>The benchmark's crowd: many small sprites, each moving and turning every frame.</summary>
    private static void BuildCrowd(Node root, int count)
    {
        var crowd = Child(root, "Crowd", 0, 0);
        var star = Art.Get("showcase/star");
        var swatch = Art.Get("showcase/swatch");
        Color4[] colors = [HorizontalColor, VerticalColor, RadialColor, Color4.FromHex("#ffc83d")];
        for (var i = 0; i < count; i++)
        {
            var n = Child(crowd, $"Mover {i}", 0, 0);
            var useStar = i % 2 == 0;
            AddImage(n, useStar ? star : swatch, useStar ? new Vector2(56, 56) : new Vector2(36, 36), useStar ? Color4.White : colors[i % 4].WithAlpha(0.85f));
            var mover = n.AddComponent<Mover>();
            // Each sprite starts a little further along its path than the one before, so they do
            // not move in step.
            mover.Phase = i * 0.6180339f;
            // Radii come from the index rather than from random numbers, so a given count always
            // gives the same crowd. X lies in 200 to 899 and Y in 100 to 479; for i = 20 they are
            // 200 + 740 % 700 = 240 and 100 + 1060 % 380 = 400.
            mover.Radius = new Vector2(200 + (i * 37) % 700, 100 + (i * 53) % 380);
        }
    }

    /// <summary>
    /// Positions are relative to the parent, and the new node is attached before it is returned, so
    /// callers add components to a node already in the tree.
    /// </summary>
    internal static Node Child(Node parent, string name, float x, float y)
    {
        var n = new Node(name) { LocalPosition = new Vector3(x, y, 0) };
        parent.AddChild(n);
        return n;
    }

    internal static Image AddImage(Node node, Sprite? sprite, Vector2 size, Color4 color)
    {
        // Reuses the node's RectArea if it has one, so an image and a label on the same node share
        // one rectangle and the later call sets its size.
        var rect = node.GetComponent<RectArea>() ?? node.AddComponent<RectArea>();
        rect.Size = size;
        var image = node.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color;
        return image;
    }

    internal static Label AddLabel(Node node, string text, Vector2 size, float fontSize, Color4 color,
        bool bold = false, float outline = 0, Color4? outlineColor = null, TextAlign align = TextAlign.Center, bool wrap = false)
    {
        var rect = node.GetComponent<RectArea>() ?? node.AddComponent<RectArea>();
        rect.Size = size;
        var label = node.AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color;
        label.Bold = bold;
        label.OutlineWidth = outline;
        // With no colour given, the label keeps its own default outline colour.
        if (outlineColor is { } oc) label.OutlineColor = oc;
        label.Align = align;
        label.Wrap = wrap;
        return label;
    }
}

/// <summary>Enter starts the showcase's tune on the music channel, and stops it the next time.</summary>
public sealed class MusicToggle : Component
{
    protected override void Update()
    {
        var runtime = Runtime.Current;
        if (!runtime.Input.KeyDown(Key.Enter)) return;
        // The choice rests on what the audio is playing now, not on a flag kept here, so it also
        // follows music started or stopped elsewhere. Passing null is what stops the tune.
        runtime.Audio.PlayMusic(runtime.Audio.CurrentMusic is null ? ShowcaseSounds.Tune : null, 0.8f);
    }
}

/// <summary>Walks its children along x at a steady speed, wrapping round a span centred on the node.</summary>
public sealed class March : Component
{
    public float Spacing = 100;
    /// <summary>
    /// Must not be zero: the remainders in Update would give NaN positions.
    /// </summary>
    public float Span = 1000;
    public float Speed = 90;

    protected override void Update()
    {
        // Worked out from the total time rather than added up frame by frame, so the frame rate
        // does not affect the speed. At 20 seconds with Speed 90 and Span 1520, the shift is 1800
        // % 1520 = 280.
        var shift = (float)(Runtime.Current.Time * Speed % Span);
        for (var i = 0; i < Node.ChildCount; i++)
        {
            // The remainder keeps each child within one span, and subtracting half centres it.
            // With a shift of 280 and Spacing 110, child 0 is at 280 - 760 = -480, while child 12
            // has wrapped: 1600 % 1520 - 760 = -680.
            var x = (i * Spacing + shift) % Span - Span / 2;
            Node.GetChild(i).LocalPosition = new Vector3(x, 0, 0);
        }
    }
}

/// <summary>Moves its node along a slow figure-of-eight and turns it (the benchmark's crowd).</summary>
public sealed class Mover : Component
{
    /// <summary>
    /// Radians added after the speed is applied, so it moves the starting point along the path
    /// without changing the pace.
    /// </summary>
    public float Phase;
    public Vector2 Radius = new(300, 200);
    public float Speed = 0.7f;

    protected override void Update()
    {
        var t = (float)Runtime.Current.Time * Speed + Phase;
        // Y runs through two cycles for each one of X, which draws the eight. Y is also halved, so
        // the default Radius of 300, 200 reaches 300 sideways but only 100 up and down.
        Node.LocalPosition = new Vector3(Radius.X * MathF.Sin(t), Radius.Y * MathF.Sin(2 * t) * 0.5f, 0);
        Node.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, t * 1.7f);
        // The scale swings between 0.75 and 1.25, so it never reaches zero or flips the sprite.
        var s = 1f + 0.25f * MathF.Sin(t * 3f);
        Node.LocalScale = new Vector3(s, s, 1);
    }
}
