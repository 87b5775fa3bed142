using CounterRush.Content.Scenes.Widgets;
using CounterRush.Engine;
using CounterRush.Game.Play;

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
        var speeds = copies.Select(c => c.GetComponent<Ckients>()!.MoveSpeed).Distinct();
        Assert.Single(speeds);

        // A look is free again once its wearer is on its way out of the scene.
        Node.Destroy(copies[1]);
        var next = Node.Clone(template, template.Parent);
        next.SetActive(true);
        Assert.Same(worn[1], next.GetComponent<DistinctLook>()!.Figure.Rig);
    }
}
