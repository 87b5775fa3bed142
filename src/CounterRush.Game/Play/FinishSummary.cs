using CounterRush.Engine;
using CounterRush.Game.Languages;

namespace CounterRush.Game.Play;

/// <summary>
/// The words on the finish card: the ribbon's title, the coins as a sum the player can follow
/// (what the counter showed times the stars, or how far it was from a star) and a line under it
/// (coins that were left on the counter, or on a loss a hint for the next try).
/// </summary>
public sealed class FinishSummary : Component
{
    public Label WinTitle = null!;
    public Label LoseTitle = null!;
    public Label Sum = null!;
    public Label Note = null!;

    /// <summary>
    /// Fills the card for a level that ended with coins on the head-up counter, stars earned and
    /// left coins still lying on the counter (or flying) when the time ran out.
    /// </summary>
    public void Fill(int level, int coins, int stars, int left)
    {
        WinTitle.Show(nameof(Strings.FinishTitleWin), level);
        LoseTitle.Show(nameof(Strings.FinishTitleLose));
        if (stars > 0)
        {
            Sum.Show(nameof(Strings.FinishSumWin), coins, stars, coins * stars);
            if (left > 0) Note.Show(nameof(Strings.FinishLeftOnCounter), left);
            else Note.ShowPlain("");
            return;
        }

        var needed = UI_IncomeShow.CoinsForStars(level, 1);
        Sum.Show(nameof(Strings.FinishSumLose), coins, needed);
        // Coins that would have made the star are the first thing to fix; otherwise serve more, faster.
        if (left > 0 && coins + left >= needed) Note.Show(nameof(Strings.FinishHintCollect), left);
        else Note.Show(nameof(Strings.FinishHintServe));
    }
}
