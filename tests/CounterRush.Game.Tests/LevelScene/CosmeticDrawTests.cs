using CounterRush.Engine;
using CounterRush.Game.Tests.Play;

namespace CounterRush.Game.Tests.LevelScene;

/// <summary>Looks draw their own random numbers: an idle pose or a tilt never moves who comes when.</summary>
public sealed class CosmeticDrawTests
{
    /// <summary>Draws a cosmetic number every frame, like a restless idle animation would.</summary>
    private sealed class Fidget : Component
    {
        protected override void Update() => Runtime.Current.CosmeticRandom.Range(0, 100);
    }

    /// <summary>Every customer of the first 40 s: when it came, its look, its serving point and its order.</summary>
    private static List<string> Schedule(bool busyKitchen)
    {
        using var f = new LevelSceneFixture(level: 5, seed: 4);
        if (busyKitchen) f.Game.Scene.CreateRoot("Fidget").AddComponent<Fidget>();
        var arrivals = new Arrivals();
        var schedule = new List<string>();
        for (var frame = 0; frame < 40 * 60; frame++)
        {
            // Keeping the cook busy stops his idle poses; every tap also plays a hint on the pointer.
            if (busyKitchen && frame % 30 == 0) f.Game.Tap(f.Node("Level/Kitchen/Sandwich/CookPass/Cook"));
            f.Game.Frame();
            foreach (var c in arrivals.Since(f.Controller.ClientsActive))
            {
                schedule.Add($"{f.Game.Runtime.FrameCount} {c.Node.Name} {c.MovePoint.Name} " +
                             string.Join("+", c.Food.Select(food => food.IDFood)));
            }
        }
        return schedule;
    }

    [Fact]
    public void The_customer_schedule_is_the_same_whether_the_kitchen_idles_or_fidgets()
    {
        var idle = Schedule(busyKitchen: false);
        Assert.True(idle.Count >= 3, $"only {idle.Count} customers came");
        Assert.Equal(idle, Schedule(busyKitchen: true));
    }
}
