using System.Globalization;
using CounterRush.Engine;
using CounterRush.Game.Frame;
using CounterRush.Game.Meta.Ads;

namespace CounterRush.Game.Meta;

/// <summary>The reward button: a rewarded video that, watched to its end, is worth 500 coins.</summary>
public sealed class AddCoin : Component
{
    public const int Reward = 500;

    /// <summary>The coin balance next to the button.</summary>
    public Label? Coins;

    /// <summary>The reward button. No coins yet: only the finished video pays.</summary>
    public void addCoin() => Advertising.Instance.ShowRewardedVideo("WatchVideoADVideo", AddCoin500);

    public void AddCoin500()
    {
        SavedProgress.AddCoins(Reward);
        if (Coins is not null)
            Coins.Text = SavedProgress.Get(SavedProgress.Coins).ToString(CultureInfo.InvariantCulture);
    }
}
