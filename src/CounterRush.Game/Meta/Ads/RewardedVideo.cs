/*
 * Builds the rewarded video panel, plays it against a countdown and settles how it ended. Build
 * makes the node tree, fills in the component's fields and attaches the tree to the stage. Start
 * then runs Play, which calls Show with the elapsed seconds to update picture, digit and bar. The
 * video ends through Close or Complete; both set _ended, destroy the panel and report to the
 * stage, but Complete alone runs the reward.
 */
using System.Collections;
using System.Numerics;
using CounterRush.Engine;

namespace CounterRush.Game.Meta.Ads;

/// <summary>
/// The rewarded "video": a panel over the whole screen that plays a few seconds of the game's own
/// pictures with a countdown and a close button. Watched to its end it runs its reward once and
/// closes; closed early it grants nothing.
/// </summary>
public sealed class RewardedVideo : Component
{
    private const float PictureSeconds = 1.25f;

    /// <summary>
    /// Build replaces this default with the stage's VideoSeconds.
    /// </summary>
    public float Duration = 5f;
    public Image? Screen;
    public Image? CountdownDigit;
    public Image? ProgressBar;

    internal AdStage? Stage;
    internal Action? Reward;
    /// <summary>
    /// Set by whichever ending comes first; it stops Play's motion and turns later close presses
    /// into no-ops.
    /// </summary>
    private bool _ended;

    /// <summary>Whether the video has ended, watched or closed.</summary>
    public bool Ended => _ended;

    internal static RewardedVideo Build(AdStage stage, Action reward)
    {
        var root = new Node("AdVideo");
        root.AddComponent<RectArea>().Size = new Vector2(1920, 1080);
        root.AddComponent<Image>().Color = new Color4(0.12f, 0.07f, 0.04f, 0.72f);
        root.AddComponent<HitArea>();
        var video = root.AddComponent<RewardedVideo>();
        video.Stage = stage;
        video.Duration = stage.VideoSeconds;
        video.Reward = reward;

        var size = stage.VideoSize;
        var frame = AdStage.Picture(root, "Frame", stage.VideoFrame, Vector2.Zero, size);
        // Here and below, a part without a sprite gets a plain colour, so the panel still reads
        // when the stage lacks that picture.
        if (stage.VideoFrame is null) frame.Color = Color4.FromHex("#fff4e0");
        var first = stage.VideoPictures.Count > 0 ? stage.VideoPictures[0] : null;
        video.Screen = AdStage.Picture(frame.Node, "Screen", first, new Vector2(0, 30), new Vector2(size.X * 0.5f, size.Y * 0.5f));
        var caption = AdStage.Text(frame.Node, "Caption", stage.VideoCaption, new Vector2(0, -size.Y / 2 + 118),
            new Vector2(size.X - 160, 56), 36, Color4.FromHex("#fff4e0"), stage.VideoCaptionArgs);
        caption.OutlineWidth = 4;
        caption.OutlineColor = Color4.FromHex("#4a2c1a");

        var barSize = new Vector2(size.X - 220, 34);
        var barFrame = AdStage.Picture(frame.Node, "BarFrame", stage.BarFrame, new Vector2(0, -size.Y / 2 + 72), barSize);
        barFrame.PreserveAspect = false;
        if (stage.BarFrame is null) barFrame.Color = Color4.FromHex("#6b3e26");
        var fill = AdStage.Picture(barFrame.Node, "Fill", stage.BarFill, Vector2.Zero, barSize - new Vector2(8, 8));
        fill.PreserveAspect = false;
        fill.Color = Color4.FromHex("#ffc83d");
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0;
        video.ProgressBar = fill;

        var badge = AdStage.Picture(frame.Node, "Countdown", stage.CountdownBadge,
            new Vector2(-size.X / 2 + 40, size.Y / 2 - 40), new Vector2(120, 120));
        if (stage.CountdownBadge is null) badge.Color = Color4.FromHex("#3aa7e0");
        video.CountdownDigit = AdStage.Picture(badge.Node, "Digit", DigitFor(stage, video.Duration), Vector2.Zero, new Vector2(44, 60));

        var close = AdStage.Picture(frame.Node, "Close", stage.CloseButton,
            new Vector2(size.X / 2 - 40, size.Y / 2 - 40), new Vector2(100, 100));
        if (stage.CloseButton is null) close.Color = Color4.FromHex("#e5483b");
        AdStage.Picture(close.Node, "Icon", stage.CloseIcon, Vector2.Zero, new Vector2(56, 56));
        close.Node.AddComponent<HitArea>();
        close.Node.AddComponent<Button>().AddListener(video.Close);

        // Attached last, once the fields that Play and Show read are set.
        stage.Node.AddChild(root);
        return video;
    }

    protected override void Start() => StartRoutine(Play());

    /// <summary>Plays to its end, then pays; a close before the end stops it without paying.</summary>
    private IEnumerator Play()
    {
        yield return Motion.During(Duration, t => Show(t * Duration), keepGoing: () => !_ended);
        // The motion also returns after a close, so _ended tells a full viewing from an early
        // exit.
        if (!_ended) Complete();
    }

    private void Show(float elapsed)
    {
        if (Stage is not null)
        {
            if (CountdownDigit is not null) CountdownDigit.Sprite = DigitFor(Stage, Duration - elapsed);
            var pictures = Stage.VideoPictures;
            if (Screen is not null && pictures.Count > 0)
            {
                // The index wraps: 3 seconds in, 3 / 1.25 gives slot 2, which with two pictures is
                // picture 0 again.
                Screen.Sprite = pictures[(int)(elapsed / PictureSeconds) % pictures.Count];
                // Each picture pops in and then breathes gently.
                var local = elapsed % PictureSeconds;
                // The scale climbs from 0.8 to 1 over the first 0.2 seconds, then swings between
                // 0.96 and 1.04.
                var scale = local < 0.2f ? 0.8f + local : 1f + 0.04f * MathF.Sin(local * 5f);
                Screen.Node.LocalScale = new Vector3(scale, scale, 1);
            }
        }
        if (ProgressBar is not null) ProgressBar.FillAmount = elapsed / Duration;
    }

    /// <summary>The close button: ends the video now, without a reward.</summary>
    public void Close()
    {
        if (_ended) return;
        _ended = true;
        Stage?.Click();
        Node.Destroy(Node);
        Stage?.VideoEnded(this, completed: false);
    }

    private void Complete()
    {
        // Set before the reward runs, so a Close called from inside it returns at once.
        _ended = true;
        if (ProgressBar is not null) ProgressBar.FillAmount = 1;
        Node.Destroy(Node);
        var reward = Reward;
        // Cleared before the call, so the reward cannot be run a second time through this field.
        Reward = null;
        reward?.Invoke();
        Stage?.VideoEnded(this, completed: true);
    }

    private static Sprite? DigitFor(AdStage stage, float secondsLeft)
    {
        // Rounding up shows 5 at the start of a five-second video and 1 through its last second,
        // reaching 0 only at the end. With more than 9 seconds left the digit stays at 9.
        var d = Math.Clamp((int)MathF.Ceiling(secondsLeft), 0, 9);
        // A digit the stage has no sprite for gives null.
        return d < stage.Digits.Length ? stage.Digits[d] : null;
    }
}
