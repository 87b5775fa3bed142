using System.Collections;
using System.Numerics;
using CounterRush.Engine;

namespace CounterRush.Game.Meta.Ads;

/// <summary>
/// A short card: slides in at the corner of the screen, shows a picture and a line of text, and
/// slides away by itself after a few seconds or at once when clicked. It never covers more than
/// its own corner, so play goes on around it.
/// </summary>
public sealed class AdCard : Component, IPointerDownHandler
{
    private const float SlideSeconds = 0.3f;

    public float Duration = 2.5f;
    public Vector2 RestPosition;
    public Image? TimerBar;

    internal AdStage? Stage;
    private bool _closed;

    internal static AdCard Build(AdStage stage, AdCardContent content)
    {
        var size = stage.CardSize;
        var root = new Node("AdCard") { LocalPosition = new Vector3(OffScreenX(stage), stage.CardPosition.Y, 0) };
        root.AddComponent<RectArea>().Size = size;
        var frame = root.AddComponent<Image>();
        frame.Sprite = stage.CardFrame;
        if (stage.CardFrame is null) frame.Color = Color4.FromHex("#fff4e0");
        root.AddComponent<HitArea>();

        var pictureSize = size.Y - 60;
        AdStage.Picture(root, "Picture", content.Picture, new Vector2(-size.X / 2 + 30 + pictureSize / 2, 8), new Vector2(pictureSize, pictureSize));
        var textWidth = size.X - pictureSize - 80;
        AdStage.Text(root, "Text", content.Text, new Vector2(size.X / 2 - 25 - textWidth / 2, 8),
            new Vector2(textWidth, size.Y - 60), 27, Color4.FromHex("#4a2c1a"));

        var bar = AdStage.Box(root, "TimerBar", new Vector2(0, -size.Y / 2 + 26), new Vector2(size.X - 70, 10)).AddComponent<Image>();
        bar.Color = Color4.FromHex("#e5483b");
        bar.FillMethod = FillMethod.Horizontal;

        var card = root.AddComponent<AdCard>();
        card.Stage = stage;
        card.Duration = stage.CardSeconds;
        card.RestPosition = stage.CardPosition;
        card.TimerBar = bar;
        stage.Node.AddChild(root);
        return card;
    }

    private static float OffScreenX(AdStage stage) => 960 + stage.CardSize.X / 2 + 20;

    protected override void Start() => StartRoutine(Show());

    /// <summary>The card's whole time on screen; it is gone in the frame its time runs out.</summary>
    private IEnumerator Show()
    {
        var offX = 960 + (Node.GetComponent<RectArea>()?.Size.X ?? 0) / 2 + 20;
        yield return Motion.During(Duration, t =>
        {
            Node.LocalPosition = new Vector3(SlideX(t * Duration, offX), RestPosition.Y, 0);
            if (TimerBar is not null) TimerBar.FillAmount = 1 - t;
        });
        Close();
    }

    /// <summary>In from the edge, a rest, out to the edge; each slide slows towards its end.</summary>
    private float SlideX(float time, float offX) =>
        time < SlideSeconds ? Motion.Lerp(offX, RestPosition.X, Ease.OutQuad(time / SlideSeconds))
        : time > Duration - SlideSeconds ? Motion.Lerp(RestPosition.X, offX, Ease.OutQuad((time - (Duration - SlideSeconds)) / SlideSeconds))
        : RestPosition.X;

    public void OnPointerDown(Vector2 canvasPoint)
    {
        Stage?.Click();
        Close();
    }

    public void Close()
    {
        if (_closed) return;
        _closed = true;
        Node.Destroy(Node);
    }
}
