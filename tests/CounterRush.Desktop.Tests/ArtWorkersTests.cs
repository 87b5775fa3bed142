using System.Collections.Concurrent;
using System.Runtime.InteropServices;
using CounterRush.Desktop.Graphics;

namespace CounterRush.Desktop.Tests;

public sealed class ArtWorkersTests
{
    [DllImport("libc", EntryPoint = "getpriority", SetLastError = true)]
    private static extern int GetPriority(int which, int who);

    [DllImport("libc", EntryPoint = "gettid")]
    private static extern int GetThreadId();

    /// <summary>Loops within loops over more items than there are workers (as a scene's read-ahead, a
    /// fill of the disk cache and a frame's requests can be at once) all finish, each item on a worker
    /// at the lower priority.</summary>
    [Fact]
    public async Task Pictures_are_made_on_workers_at_a_lower_priority_and_loops_within_loops_finish()
    {
        var outer = Enumerable.Range(0, ArtWorkers.Shared.MaximumConcurrencyLevel * 3).ToArray();
        var priorities = new ConcurrentBag<int>();
        var done = 0;
        var run = ArtWorkers.Run(() => Parallel.ForEach(outer, ArtWorkers.Options(CancellationToken.None), _ =>
            Parallel.ForEach(Enumerable.Range(0, 4), ArtWorkers.Options(CancellationToken.None), _ =>
            {
                if (OperatingSystem.IsLinux()) priorities.Add(GetPriority(0, GetThreadId()));
                Interlocked.Increment(ref done);
            })));

        // A bound far beyond any run, so a deadlock fails the test instead of hanging it.
        await run.WaitAsync(TimeSpan.FromMinutes(2));
        Assert.Equal(outer.Length * 4, done);
        if (!OperatingSystem.IsLinux()) return;
        Assert.True(ArtWorkers.Lowered);
        Assert.All(priorities, p => Assert.Equal(ArtWorkers.Nice, p));
    }
}
