using System.Collections;
using System.Numerics;
using CounterRush.Engine;
using CounterRush.Game.Frame;

namespace CounterRush.Game.Play;

/// <summary>
/// The first level's tip card: pops in at the start, closes on a click or by itself after a few
/// seconds. Its hit area is the card alone, and it is gone the moment it closes, so it takes at most
/// the one press that closes it.
/// </summary>
public sealed class LevelTip : Component
{
    public Image Card = null!;
    public Label Text = null!;
    /// <summary>The only level that shows the tip.</summary>
    public int Level = 1;
    public float ShowSeconds = 6f;
    public float PopSeconds = 0.25f;
    public float FadeSeconds = 0.35f;

    private bool _closing;
    private bool _timedOut;
    private Color4 _textColor;

    public bool IsShown => Node.ActiveSelf && !_closing;

    protected override void Awake()
    {
        _textColor = Text.Color;
        if (SavedProgress.Get(SavedProgress.SelectedLevel) != Level) Node.SetActive(false);
        else Show(0f, 1f);
    }

    /// <summary>Closes the card: it stops taking presses at once and fades away.</summary>
    public void Close()
    {
        if (_closing) return;
        _closing = true;
        if (Node.GetComponent<HitArea>() is { } hit) hit.Enabled = false;
    }

    protected override void Start() => StartRoutine(Life());

    /// <summary>
    /// One clock runs over the card's whole time, its fade included; a click before the time is up
    /// cuts the rest short to a fade of its own, counted from the frame of the click.
    /// </summary>
    private IEnumerator Life()
    {
        var whole = ShowSeconds + FadeSeconds;
        yield return Motion.During(whole, t => At(t * whole), keepGoing: () => !_closing || _timedOut);
        if (!_timedOut) yield return Motion.During(FadeSeconds, t => Show(1f, 1f - t));
        Node.SetActive(false);
    }

    private void At(float time)
    {
        if (!_closing && time >= ShowSeconds)
        {
            _timedOut = true;
            Close();
        }
        if (_closing) Show(1f, MathHelpers.Clamp01((ShowSeconds + FadeSeconds - time) / FadeSeconds));
        else Show(time / PopSeconds, 1f);
    }

    /// <summary>Shows the card at share popped of its pop-in and at the given opacity.</summary>
    private void Show(float popped, float alpha)
    {
        var t = MathHelpers.Clamp01(popped);
        var pop = t < 0.7f ? 1.08f * (t / 0.7f) : 1.08f - 0.08f * ((t - 0.7f) / 0.3f);
        var scale = _closing ? 0.9f + 0.1f * alpha : pop;
        Node.LocalScale = new Vector3(scale, scale, 1);
        Card.Color = Color4.White.WithAlpha(alpha);
        Text.Color = _textColor.WithAlpha(_textColor.A * alpha);
    }
}
