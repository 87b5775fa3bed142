using System.Diagnostics;
using System.Globalization;
using CounterRush.Content.Shop;
using CounterRush.Engine;
using CounterRush.Game.Frame;

/// <summary>
/// What saving costs the frame: a level end's three writes and the frame's commit, against the
/// save itself on the worker (temp file, flush to disk, backup, rename), with a store of the given
/// number of keys.
/// Usage: store [--keys N] [--rounds N]   (600 keys, 200 rounds by default)
/// </summary>
public static class StoreBench
{
    public static int Run(string[] args)
    {
        var keys = 600;
        var rounds = 200;
        for (var i = 0; i < args.Length; i++)
        {
            var ok = i + 1 < args.Length;
            if (ok && args[i] == "--keys") ok = int.TryParse(args[++i], NumberStyles.None, CultureInfo.InvariantCulture, out keys);
            else if (ok && args[i] == "--rounds") ok = int.TryParse(args[++i], NumberStyles.None, CultureInfo.InvariantCulture, out rounds) && rounds > 0;
            else ok = false;
            if (!ok)
            {
                Console.Error.WriteLine("usage: store [--keys N] [--rounds N]");
                return 2;
            }
        }
        Log.RemoveSink(Log.Console);
        var folder = Directory.CreateTempSubdirectory("counterrush-store-").FullName;
        try
        {
            using var store = new FileKeyValueStore(folder, SavedProgress.Check(ShopTable.Maximums));
            for (var n = 1; n <= keys; n++) store.SetInt(SavedProgress.LevelStars(n), 1 + n % 3);
            store.Flush();

            var frame = new List<double>();
            var save = new List<double>();
            for (var r = 0; r < rounds; r++)
            {
                var start = Stopwatch.GetTimestamp();
                // A level end: coins, the newest level, the level's stars; then the end of the frame.
                store.SetInt(SavedProgress.Coins, store.GetInt(SavedProgress.Coins) + 45);
                store.SetInt(SavedProgress.CurrentLevel, r % SavedProgress.HighestLevel);
                store.SetInt(SavedProgress.LevelStars(1 + r % keys), 3);
                store.Commit();
                frame.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                var wait = Stopwatch.GetTimestamp();
                store.Flush();
                save.Add(Stopwatch.GetElapsedTime(wait).TotalMilliseconds);
            }
            frame.Sort();
            save.Sort();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"store with {store.Values.Count} keys ({new FileInfo(store.FilePath).Length / 1024.0:0.0} KiB): "
                + $"level end on the frame median {Median(frame) * 1000:0} µs, worst {frame[^1] * 1000:0} µs; "
                + $"the save on the worker median {Median(save):0.0} ms, worst {save[^1]:0.0} ms; {store.SavesCompleted} saves"));
            return 0;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static double Median(List<double> sorted) => sorted[sorted.Count / 2];
}
