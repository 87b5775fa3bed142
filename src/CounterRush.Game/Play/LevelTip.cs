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

    private float _time;
    private bool _closing;
    private Color4 _textColor;

    public bool IsShown => Node.ActiveSelf && !_closing;

    protected override void Awake()
    {
        _textColor = Text.Color;
        if (SavedProgress.Get(SavedProgress.SelectedLevel) != Level) Node.SetActive(false);
        else Apply();
    }

    /// <summary>Closes the card: it stops taking presses at once and fades away.</summary>
    public void Close()
    {
        if (_closing) return;
        _closing = true;
        if (Node.GetComponent<HitArea>() is { } hit) hit.Enabled = false;
        _time = Math.Max(_time, ShowSeconds);
    }

    protected override void Update()
    {
        _time += DeltaTime;
        if (!_closing && _time >= ShowSeconds) Close();
        if (_closing && _time >= ShowSeconds + FadeSeconds)
        {
            Node.SetActive(false);
            return;
        }
        Apply();
    }

    private void Apply()
    {
        var t = MathHelpers.Clamp01(_time / PopSeconds);
        var pop = t < 0.7f ? 1.08f * (t / 0.7f) : 1.08f - 0.08f * ((t - 0.7f) / 0.3f);
        var alpha = _closing ? MathHelpers.Clamp01((ShowSeconds + FadeSeconds - _time) / FadeSeconds) : 1f;
        var scale = _closing ? 0.9f + 0.1f * alpha : pop;
        Node.LocalScale = new Vector3(scale, scale, 1);
        Card.Color = Color4.White.WithAlpha(alpha);
        Text.Color = _textColor.WithAlpha(_textColor.A * alpha);
    }
}
