using System.Diagnostics;
using CounterRush.Content.Shop;
using CounterRush.Engine;
using CounterRush.Game.Frame;

namespace CounterRush.Game.Tests.Frame;

/// <summary>
/// A process that plays level ends and purchases against a data folder (the benchmark program's
/// saveloop) is killed at random moments, 30 times over three folders; after every kill the folder
/// must hold whole rounds only, read back without a single warning, and be free for the next copy.
/// </summary>
[Collection(LongRunCollection.Name)]
public sealed class KillTests : IDisposable
{
    private const int Folders = 3;
    private const int KillsPerFolder = 10;

    private readonly string _root = Path.Combine(Path.GetTempPath(), "cr-kill-" + Guid.NewGuid().ToString("N"));
    private readonly CapturingLogSink _log = new();
    // The store's warnings go to the current runtime: one of its own keeps other tests' lines out.
    private readonly Runtime _runtime = new();

    public KillTests() => _runtime.LogSinks.Add(_log);

    public void Dispose()
    {
        _runtime.Dispose();
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException) { }
    }

    private static string Child => Path.Combine(AppContext.BaseDirectory, "CounterRush.Bench.dll");

    [Fact]
    public async Task A_kill_at_any_moment_of_level_ends_and_purchases_never_leaves_half_a_state()
    {
        var random = new Random(20261223);
        var folders = Enumerable.Range(0, Folders).Select(i => Path.Combine(_root, "data" + i)).ToArray();
        var killedWhileRunning = 0;
        for (var round = 0; round < KillsPerFolder; round++)
        {
            // Up to two whole rounds, then anywhere in the next one or two (a round takes some tens of milliseconds).
            var plans = folders.Select(_ => (Rounds: random.Next(0, 3), Delay: random.Next(0, 250))).ToArray();
            var killed = folders.Select((folder, i) => Task.Run(() => RunAndKill(folder, plans[i].Rounds, plans[i].Delay))).ToArray();
            var running = await Task.WhenAll(killed);
            killedWhileRunning += running.Count(r => r);
            foreach (var folder in folders) CheckWhole(folder, $"round {round}, {folder}");
        }
        // The kills really came while the loop was playing, and the loop got on between them.
        Assert.True(killedWhileRunning >= Folders * KillsPerFolder - 2, $"only {killedWhileRunning} kills hit a running loop");
        foreach (var folder in folders)
        {
            var won = Read(folder).GetInt(SavedProgress.CurrentLevel);
            Assert.True(won >= 3, $"{folder}: the loop hardly played ({won} levels won)");
        }
    }

    /// <summary>Starts the loop, lets it play some whole rounds and then a random while more, kills it.
    /// Whether it was still running. Counting rounds keeps the loop getting on however busy the machine is.</summary>
    private static bool RunAndKill(string folder, int rounds, int delayMs)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { Child, "saveloop", "--data-dir", folder }) psi.ArgumentList.Add(a);
        using var process = Process.Start(psi) ?? throw new InvalidOperationException("cannot start the loop");
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        var awaited = rounds == 0 ? "ready" : "round " + rounds;
        var seen = "nothing";
        while (seen != awaited)
        {
            var line = process.StandardOutput.ReadLineAsync();
            if (!line.Wait(TimeSpan.FromSeconds(60)) || line.Result is null)
            {
                process.Kill(entireProcessTree: true);
                throw new InvalidOperationException($"the loop stopped before '{awaited}' (last said '{seen}')");
            }
            seen = line.Result;
        }
        // Keep reading so the child never blocks on a full pipe.
        var drain = process.StandardOutput.ReadToEndAsync();
        Thread.Sleep(delayMs);
        var running = !process.HasExited;
        process.Kill(entireProcessTree: true);
        process.WaitForExit();
        drain.Wait();
        return running;
    }

    private FileKeyValueStore Read(string folder)
    {
        _log.Clear();
        var store = new FileKeyValueStore(folder, SavedProgress.Check(ShopTable.Maximums));
        Assert.Empty(_log.Lines);
        return store;
    }

    private void CheckWhole(string folder, string where)
    {
        Assert.Empty(Directory.GetFiles(folder, "*.damaged-*"));
        // The killed copy let the folder go.
        Assert.Equal(DataFolderLockState.Acquired, DataFolderLock.TryAcquire(folder, out var held, out _));
        held!.Dispose();

        var store = Read(folder);
        var won = store.GetInt(SavedProgress.CurrentLevel);
        for (var n = 1; n <= won; n++) Assert.True(store.GetInt(SavedProgress.LevelStars(n)) == 3, $"{where}: level {n} is won without its stars");
        Assert.True(store.GetInt(SavedProgress.LevelStars(won + 1)) == 0, $"{where}: level {won + 1} has stars but is not won");

        var earned = Enumerable.Range(1, won).Sum(SaveLoop.EarningsFor);
        // An entry whose first purchase buys a later level than 1 was bought level − FirstLevel + 1 times.
        int Bought(ShopTable.Entry e) => Math.Max(0, store.GetInt(SavedProgress.ShopItem(e.Upgrade)) - e.FirstLevel + 1);
        var spent = ShopTable.All.Sum(e => e.Price * Bought(e));
        Assert.True(earned - spent == store.GetInt(SavedProgress.Coins),
            $"{where}: {store.GetInt(SavedProgress.Coins)} coins after {won} wins ({earned}) and upgrades for {spent}");

        var selected = store.GetInt(SavedProgress.SelectedLevel);
        Assert.True(selected == won || selected == won + 1, $"{where}: level {selected} chosen after {won} wins");
    }
}
