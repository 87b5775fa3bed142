using CounterRush.Engine;

namespace CounterRush.Content.Scenes.Widgets;

/// <summary>
/// A layout that follows the width of a label's text: laid out when shown and again whenever the text
/// changes (another number, another message, a switch of language).
/// </summary>
public abstract class TextFollower : Component
{
    public Label Label = null!;

    private string? _laidOut;

    protected override void OnEnable() => Follow();

    protected override void LateUpdate()
    {
        if (!ReferenceEquals(_laidOut, Label.Text)) Follow();
    }

    private void Follow()
    {
        _laidOut = Label.Text;
        Lay(Label.TextWidth());
    }

    /// <summary>Places things for a text this wide.</summary>
    protected abstract void Lay(float textWidth);
}
