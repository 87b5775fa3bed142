using System.Numerics;
using CounterRush.Engine;

namespace CounterRush.Content.Scenes.Widgets;

/// <summary>
/// An icon and the label after it, centred together on a line across the node (the finish card's coin
/// and its total), so that the pair, icon, gap and text, is centred on <see cref="CentreX"/>. The label is
/// left-aligned in its box.
/// </summary>
public sealed class CentredPair : TextFollower
{
    public Node Icon = null!;
    /// <summary>Width the icon takes up in the pair.</summary>
    public float IconWidth;
    /// <summary>Room between the icon and the first character.</summary>
    public float Gap;
    /// <summary>Where the pair's middle lies, across the node.</summary>
    public float CentreX;

    protected override void Lay(float textWidth)
    {
        var box = Label.Node.GetComponent<RectArea>()?.Size.X ?? 0;
        var left = CentreX - (IconWidth + Gap + textWidth) / 2;
        Icon.LocalPosition = new Vector3(left + IconWidth / 2, Icon.LocalPosition.Y, Icon.LocalPosition.Z);
        var text = Label.Node;
        text.LocalPosition = new Vector3(left + IconWidth + Gap + box / 2, text.LocalPosition.Y, text.LocalPosition.Z);
    }
}
