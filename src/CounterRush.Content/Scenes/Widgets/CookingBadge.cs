using CounterRush.Engine;
using CounterRush.Game.Kitchen;

namespace CounterRush.Content.Scenes.Widgets;

/// <summary>
/// A small badge by a patty or the fryer saying its cooking state by shape, not only by the ring's
/// colour: steam while it cooks, a tick when it is done, smoke once it has burnt; nothing when
/// nothing cooks. Sits on the cooking thing itself so it keeps running while the badge is hidden.
/// </summary>
public sealed class CookingBadge : Component
{
    /// <summary>A patty (<see cref="SauceItems"/>) or the fryer (<see cref="FruteShapeCocking"/>).</summary>
    public Machine Cooker = null!;
    public Image Badge = null!;
    public Sprite? Cooking;
    public Sprite? Done;
    public Sprite? Burnt;

    internal StatusCocking State => Cooker switch
    {
        SauceItems patty => patty.Status,
        FruteShapeCocking fryer => fryer.Status,
        _ => StatusCocking.Empty,
    };

    protected override void LateUpdate()
    {
        var state = State;
        var sprite = state switch
        {
            StatusCocking.Waiting => Cooking,
            StatusCocking.Ready => Done,
            StatusCocking.Fired => Burnt,
            _ => null,
        };
        var show = sprite != null;
        if (show) Badge.Sprite = sprite;
        if (Badge.Node.ActiveSelf != show) Badge.Node.SetActive(show);
    }
}
