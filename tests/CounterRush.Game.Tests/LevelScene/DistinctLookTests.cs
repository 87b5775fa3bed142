/*
 * Checks that customers cloned from the level's templates are given a rig nobody else on screen is
 * wearing. The tests read the rig through DistinctLook after a clone is activated, since the
 * choice shows only then. One test exhausts the looks of a single template, one runs a queue of
 * five across six templates, and one watches a level played by KitchenAutoPlayer.
 */
using CounterRush.Content.Rigs;
using CounterRush.Content.Scenes.Level;
using CounterRush.Content.Scenes.Widgets;
using CounterRush.Engine;
using CounterRush.Game.Play;
using CounterRush.Players;

namespace CounterRush.Game.Tests.LevelScene;

/// <summary>Customers on screen at the same time wear different looks; walk and patience stay the template's.</summary>
public sealed class DistinctLookTests
{
    [Fact]
    public void CustomersFromOneTemplateChangeIntoLooksNobodyWearsUntilNoneIsLeft()
    {
        using var f = new LevelSceneFixture(1, seed: 1);
        var template = f.Node("Level/Customers/Customer0");
        var looks = template.GetComponent<DistinctLook>()!.Looks;
        Assert.Equal(looks.Length, looks.Distinct().Count());

        var worn = new List<Rig?>();
        var copies = new List<Node>();
        // The loop makes one clone more than there are looks, so the last one finds them all
        // taken.
        for (var i = 0; i <= looks.Length; i++)
        {
            var copy = Node.Clone(template, template.Parent);
            copy.SetActive(true);
            copies.Add(copy);
            worn.Add(copy.GetComponent<DistinctLook>()!.Figure.Rig);
        }
        // Every look once, then (all taken) the template's own again.
        Assert.Equal(looks.OrderBy(l => l.Name), worn.Take(looks.Length).OfType<Rig>().OrderBy(l => l.Name));
        Assert.Same(looks[0], worn[^1]);
        // The look may change but the walking speed may not, so all the clones must share one
        // value.
        var speeds = copies.Select(c => c.GetComponent<Ckients>()!.MoveSpeed).Distinct();
        Assert.Single(speeds);

        // A look is free again once its wearer is on its way out of the scene.
        Node.Destroy(copies[1]);
        // All other looks are still worn, so the one just freed is the only choice. No frame runs
        // in between, so it has to be free as soon as Destroy is called.
        var next = Node.Clone(template, template.Parent);
        next.SetActive(true);
        Assert.Same(worn[1], next.GetComponent<DistinctLook>()!.Figure.Rig);
    }

    private static Rig[] OnScreen(IEnumerable<Node> customers) =>
        [.. customers.Select(c => c.GetComponent<DistinctLook>()!.Figure.Rig!)];

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(40)]
    [InlineData(200)]
    public void Customers_of_any_template_wear_only_open_looks_and_never_one_worn_on_screen(int level)
    {
        using var f = new LevelSceneFixture(level, seed: 3);
        var open = LevelVariety.Figures(LevelVariety.At(level));
        var templates = Enumerable.Range(0, 6).Select(i => f.Node("Level/Customers/Customer" + i)).ToArray();
        // Seeding with the level makes the order of templates repeatable for each row.
        var draw = new Random(level);
        var onScreen = new List<Node>();
        var worn = new HashSet<Rig>();
        for (var arrival = 0; arrival < 300; arrival++)
        {
            // Up to five at the counter; the one who came first leaves first.
            if (onScreen.Count == 5)
            {
                // The oldest customer goes before the next is cloned, so a newcomer has to avoid
                // at most four looks.
                Node.Destroy(onScreen[0]);
                onScreen.RemoveAt(0);
            }
            var template = templates[draw.Next(templates.Length)];
            var copy = Node.Clone(template, template.Parent);
            copy.SetActive(true);
            onScreen.Add(copy);
            var looks = OnScreen(onScreen);
            Assert.Equal(looks.Length, looks.Distinct().Count());
            Assert.Contains(looks[^1], open);
            // On a level that introduces a look, the very first customer must wear it, whichever
            // template was drawn.
            if (arrival == 0 && LevelVariety.At(level).NewLook is { } newcomer)
                Assert.Same(Characters.CustomerLook(newcomer), looks[^1]);
            worn.Add(looks[^1]);
        }
        // Every open look comes to the counter sooner or later, the new ones too.
        Assert.Equal(open.OrderBy(r => r.Name), worn.OrderBy(r => r.Name));
    }

    [Fact]
    public void In_a_played_level_the_customers_at_the_counter_never_share_a_look()
    {
        using var f = new LevelSceneFixture(60, seed: 2);
        var player = new KitchenAutoPlayer(f.Game.Runtime);
        var seen = new HashSet<Rig>();
        // 90 seconds at 60 frames each, or less if the finish panel appears first.
        for (var frame = 0; frame < 90 * 60 && !f.Controller.FinishPanel.ActiveSelf; frame++)
        {
            player.Act();
            f.Game.Frame();
            // Customers whose node is already destroyed are skipped, because their look may be in
            // use again.
            var looks = OnScreen(f.Controller.ClientsActive.Where(c => !c.Node.IsDestroyed).Select(c => c.Node));
            Assert.Equal(looks.Length, looks.Distinct().Count());
            seen.UnionWith(looks);
        }
        // More than the first level's six came.
        Assert.True(seen.Count > 6, $"only {seen.Count} looks came in 90 s");
        // Distinct looks are not enough: each one must also be open at level 60.
        Assert.All(seen, look => Assert.Contains(look, LevelVariety.Figures(LevelVariety.At(60))));
    }
}
