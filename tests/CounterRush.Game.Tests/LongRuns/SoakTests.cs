namespace CounterRush.Game.Tests.LongRuns;

/// <summary>
/// Shorter runs of the benchmark program's soak: long enough to show what piles up or breaks over
/// time, short enough for every test run (the long ones: CounterRush.Bench soak).
/// </summary>
[Collection(LongRunCollection.Name)]
public sealed class SoakTests
{
    [Fact]
    public void Ten_minutes_of_random_presses_over_every_scene_break_nothing_and_pile_nothing_up()
    {
        var run = Soak.PlayRandomly(seed: 7, gameSeconds: 600);

        Assert.True(run.GameSeconds >= 600);
        Assert.True(run.Presses >= 600 * 20 - 1, $"{run.Presses} presses");
        Assert.Equal(["home", "level", "start"], run.Scenes.Keys.Order(StringComparer.Ordinal));
        Assert.All(run.Scenes, s => Assert.True(s.Value.NodesAtLoad.Count >= 2, $"{s.Key} was visited {s.Value.NodesAtLoad.Count} times"));
        Assert.All(run.Warnings, w => Assert.Contains(w, Soak.ExpectedWarnings));
        foreach (var (name, counts) in run.Scenes)
        {
            // A scene loaded again starts as it did before: nothing left over from earlier visits.
            Assert.True(counts.NodesAtLoad.Max() - counts.NodesAtLoad.Min() <= 16,
                $"{name}: {string.Join(" ", counts.NodesAtLoad)} nodes at its loads");
            Assert.InRange(counts.MostNodes, 1, 4000);
            Assert.InRange(counts.MostRoutines, 0, 100);
        }
    }

    [Fact]
    public void Fifty_levels_in_a_row_come_back_home_to_the_same_counts_and_memory()
    {
        // A tenth of a second a frame: the kitchen player still wins the early levels at it.
        var (homes, warnings) = Soak.PlayLevels(seed: 3, [.. Enumerable.Range(1, 50)], step: 0.1f);

        Assert.Empty(warnings);
        Assert.Equal(50, homes.Count);
        Assert.True(homes.Take(10).All(h => h.Stars >= 1), "the kitchen player lost an early level: " + string.Join(" ", homes.Select(h => h.Stars)));
        var first = homes[0];
        Assert.All(homes, h =>
        {
            Assert.Equal((first.Nodes, first.Routines, first.Listeners), (h.Nodes, h.Routines, h.Listeners));
            // A level scene left behind would be megabytes; the collector's noise is tens of kilobytes.
            Assert.True(h.ManagedBytes - first.ManagedBytes < 1 << 20,
                $"after level {h.Level}: {h.ManagedBytes / 1024} KiB managed, {first.ManagedBytes / 1024} KiB after the first");
        });
    }
}
