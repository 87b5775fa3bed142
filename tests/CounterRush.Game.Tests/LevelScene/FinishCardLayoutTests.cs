using System.Numerics;
using CounterRush.Content.Scenes.Level;
using CounterRush.Engine;

namespace CounterRush.Game.Tests.LevelScene;

/// <summary>The finish card's coin and coin total sit centred as a pair, whatever the total's width.</summary>
public sealed class FinishCardLayoutTests
{
    public static TheoryData<int, string> Totals => new()
    {
        // coins on the counter when the clock runs out, the total the card ends on
        { 0, "0" },       // a loss
        { 21, "63" },     // three stars
        { 400, "1200" },  // a long number
    };

    [Theory]
    [MemberData(nameof(Totals))]
    public void The_coin_and_its_total_are_centred_on_the_card(int cash, string total)
    {
        using var f = new LevelSceneFixture();
        f.Game.Frame();
        f.Income.SetCash(cash);
        f.Game.Seconds(68f);

        var label = f.Node("Level/FinishPanel/Card/EarningCoins").GetComponent<Label>()!;
        Assert.Equal(total, label.Text);
        var coin = f.Node("Level/FinishPanel/Card/Coin").LocalPosition;
        var box = label.Node.GetComponent<RectArea>()!.Size.X;
        var textLeft = label.Node.LocalPosition.X - box / 2; // the total is left-aligned in its box
        var textRight = textLeft + label.TextWidth();
        var coinLeft = coin.X - PanelsArea.FinishCoinSize.X / 2;
        var coinRight = coin.X + PanelsArea.FinishCoinSize.X / 2;

        Assert.True(MathF.Abs(coinLeft + textRight) < 0.01f, $"pair from {coinLeft} to {textRight}, not centred on 0");
        Assert.True(MathF.Abs(textLeft - coinRight - PanelsArea.EarningGap) < 0.01f, $"gap {textLeft - coinRight}");
        Assert.True(label.TextWidth() <= box, $"{total} is wider than its box");
        // Still on their line.
        Assert.Equal(new Vector2(PanelsArea.FinishCoinOffset.Y, PanelsArea.EarningOffset.Y), new Vector2(coin.Y, label.Node.LocalPosition.Y));
    }
}
