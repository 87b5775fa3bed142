using CounterRush.Engine;
using CounterRush.Game.Frame;
using CounterRush.Game.Meta;

namespace CounterRush.Content.Scenes.Widgets;

/// <summary>
/// Greys the shop's buy button while the coins do not reach the selected upgrade's price (or it is
/// at its highest level); the button still answers with the shop's notice when pressed.
/// </summary>
public sealed class AffordableLook : Component
{
    public ShopPanel Shop = null!;
    public Image Button = null!;
    public Sprite? Normal;
    public Sprite? Greyed;

    internal bool Affordable => Shop.SelectedItem is { IsMax: false } item && SavedProgress.Get(SavedProgress.Coins) >= item.Cashprice;

    protected override void LateUpdate() => Button.Sprite = Affordable ? Normal : Greyed;
}
