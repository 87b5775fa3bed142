using CounterRush.Engine;

namespace CounterRush.Game.Meta;

/// <summary>Keeps one rectangle at the horizontal position of another, after every update.</summary>
public sealed class UI_Follow : Component
{
    public RectArea FollowedRect = null!;
    public RectArea MineTransform = null!;

    protected override void LateUpdate()
    {
        var mine = MineTransform.AnchoredPosition;
        MineTransform.AnchoredPosition = new(FollowedRect.AnchoredPosition.X, mine.Y);
    }
}
