/*
 * Checks the texts on the card shown when a level ends: the title, the sum and the hint on what to
 * do next. The first test fills a bare FinishSummary with numbers from a table, so each wording
 * can be checked without playing a level. The second plays the full level scene to time up and
 * reads the same labels from the scene, which shows that the coins left on the counter reach the
 * card. The expected texts are English, so both tests select that language first.
 */
using CounterRush.Engine;
using CounterRush.Engine.Testing;
using CounterRush.Game.Languages;
using CounterRush.Game.Play;
using CounterRush.Game.Tests.LevelScene;

namespace CounterRush.Game.Tests.Play;

public sealed class FinishSummaryTests
{
    /// <summary>
    /// On level 1 a star needs 11 coins. With 8 collected, 3 left on the counter would have made
    /// 11, so the note points to the coins; with 2 left the total is only 10, so the note gives
    /// serving advice instead. A win names its leftover coins too, and has an empty note when there
    /// are none.
    /// </summary>
    public static TheoryData<int, int, int, int, string, string, string> Cards => new()
    {
        // level, coins on the counter, stars, coins left on the counter: title, sum, note
        { 1, 18, 2, 0, "Level 1 complete", "18 coins × 2 stars = 36", "" },
        { 3, 60, 3, 4, "Level 3 complete", "60 coins × 3 stars = 180", "4 coins were left on the counter and do not count" },
        // A loss whose coins left on the counter would have made the star: collect them.
        { 1, 8, 0, 3, "Time's up", "8 coins collected, a star needs 11",
            "3 coins were left on the counter: click the coins before time runs out!" },
        // A loss they would not have saved: serve more.
        { 1, 8, 0, 2, "Time's up", "8 coins collected, a star needs 11",
            "Serve the quick orders first: a coffee is two clicks, machine then cup." },
        { 2, 0, 0, 0, "Time's up", "0 coins collected, a star needs 18",
            "Serve the quick orders first: a coffee is two clicks, machine then cup." },
    };

    [Theory]
    [MemberData(nameof(Cards))]
    public void The_card_says_what_was_earned_and_what_to_do_next(int level, int coins, int stars, int left,
        string title, string sum, string note)
    {
        using var game = new HeadlessGame();
        Language.Set(Language.English);
        var summary = game.Runtime.Scene.CreateRoot("Card").AddComponent<FinishSummary>();
        // Creates a label under the card. All four must be assigned before Fill, as no scene is
        // there to wire them.
        Label Line(string name) => summary.Node.AddChild(new Node(name)).AddComponent<Label>();
        summary.WinTitle = Line("Win");
        summary.LoseTitle = Line("Lose");
        summary.Sum = Line("Sum");
        summary.Note = Line("Note");

        summary.Fill(level, coins, stars, left);

        // Only the title that matches the outcome is checked: a card with at least one star is a
        // win.
        Assert.Equal(title, stars > 0 ? summary.WinTitle.Text : summary.LoseTitle.Text);
        Assert.Equal(sum, summary.Sum.Text);
        Assert.Equal(note, summary.Note.Text);
    }

    [Fact]
    public void Coins_still_on_the_counter_at_time_up_are_named_on_the_card()
    {
        using var f = new LevelSceneFixture(1);
        Language.Set(Language.English);
        // The limit of 40 × 60 = 2400 makes the test fail instead of running on if no customer
        // ever waits.
        Assert.True(f.Game.RunUntil(() => f.Waiting.Any(), 40 * 60));
        // These 10 coins are never tapped. With the 5 cashed below they would make 15, past the 11
        // a star needs, so the card must name them rather than give serving advice.
        f.Controller.AddPrice([4, 6], f.Waiting.First());
        f.Income.SetCash(5);
        Assert.True(f.Game.RunUntil(() => f.Controller.FinishPanel.ActiveSelf, 70 * 60));

        Assert.Equal("5 coins collected, a star needs 11", f.Node("Level/FinishPanel/Card/Sum").GetComponent<Label>()!.Text);
        Assert.Equal("10 coins were left on the counter: click the coins before time runs out!",
            f.Node("Level/FinishPanel/Card/Note").GetComponent<Label>()!.Text);
        Assert.Equal("Time's up", f.Node("Level/FinishPanel/Card/Lose/Title").GetComponent<Label>()!.Text);
        Assert.Equal("Closed", f.Node("Level/Hud/Clock/Face/Closed/Word").GetComponent<Label>()!.Text);
    }
}
