using System.Collections;
using System.Diagnostics;
using System.Numerics;
using CounterRush.Engine;

/// <summary>
/// Steps a synthetic scene (2,000 nodes, 500 components updating every frame, 500 running routines)
/// for 10,000 frames of 1/60 s and prints the time and the bytes allocated per frame, once with
/// routines that wait a frame at a time and once with a mix of frame, seconds and end-of-frame waits.
/// Drawing is not part of it: the draw list is built by the host and measured on its own.
/// A last line steps the same kind of scene at 500, 2,000, 8,000 and 32,000 nodes (a quarter of
/// them updating, a quarter running routines that wait a frame) to show how the cost grows.
/// Options: --frames N (default 10000).
/// </summary>
public static class RuntimeBench
{
    private const int Nodes = 2000;
    private const float Step = 1f / 60f;
    private static readonly int[] ScalingNodes = [500, 2000, 8000, 32000];

    public static int Run(string[] args)
    {
        var frames = 10_000;
        for (var i = 0; i < args.Length - 1; i++)
            if (args[i] == "--frames" && int.TryParse(args[i + 1], out var f)) frames = f;

        Log.RemoveSink(Log.Console);
        var ok = Report("runtime-frame-waits", Measure(Nodes, frames, mixed: false));
        ok &= Report("runtime-mixed-waits", Measure(Nodes, frames, mixed: true));

        var parts = new List<string>();
        foreach (var nodes in ScalingNodes)
        {
            // About the same work at every size, so each figure is timed over a similar stretch.
            var m = Measure(nodes, Math.Max(300, (int)(frames * (long)Nodes / nodes)), mixed: false);
            ok &= m.Error is null;
            if (m.Error is not null) Console.Error.WriteLine($"runtime-scaling: {m.Error}");
            parts.Add($"{nodes} nodes {m.NsPerFrame:F0} ns/frame ({m.NsPerFrame / nodes:F1} ns/node)");
        }
        Console.WriteLine("runtime-scaling: " + string.Join(", ", parts));
        return ok ? 0 : 1;
    }

    private readonly record struct Measured(double NsPerFrame, double BytesPerFrame, string? Error);

    private static bool Report(string label, Measured m)
    {
        Console.WriteLine($"{label}: {m.NsPerFrame:F0} ns/frame, {m.BytesPerFrame:0.##} B/frame");
        if (m.Error is not null) Console.Error.WriteLine($"{label}: {m.Error}");
        return m.Error is null;
    }

    private static Measured Measure(int nodeCount, int frames, bool mixed)
    {
        var updaterCount = nodeCount / 4;
        var routineCount = nodeCount / 4;
        var runtime = new Runtime(new RuntimeOptions { Seed = 7 });
        runtime.RegisterScene(0, "bench", scene => Build(scene, mixed, nodeCount));
        runtime.LoadSceneNow(0);

        var warmup = Math.Min(600, frames);
        for (var i = 0; i < warmup; i++) runtime.Step(Step);

        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++) runtime.Step(Step);
        watch.Stop();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;

        var nsPerFrame = watch.Elapsed.TotalNanoseconds / frames;

        // The figures only count if the scene really did its work.
        var scene = runtime.Scene;
        var nodes = scene.RootNodes.Sum(CountNodes);
        var updaters = scene.FindObjectsOfType<Spinner>();
        var hosts = scene.FindObjectsOfType<RoutineHost>();
        var updates = updaters.Sum(u => u.Updates);
        var steps = hosts.Sum(h => h.Steps);
        var minSteps = mixed ? routineCount * (long)frames / 10 : routineCount * (long)(frames + warmup);
        string? error = null;
        if (nodes != nodeCount || updaters.Count != updaterCount || hosts.Count != routineCount || runtime.RoutineCount != routineCount
            || updates != updaterCount * (long)(frames + warmup) || steps < minSteps)
            error = $"the scene did not run as built ({nodes} nodes, {updaters.Count} updaters with {updates} updates, {runtime.RoutineCount} routines with {steps} steps)";
        return new Measured(nsPerFrame, bytes / (double)frames, error);
    }

    private static int CountNodes(Node n) => 1 + n.Children.Sum(CountNodes);

    /// <summary>Trees of 200 nodes (a root, 19 groups, 180 leaves in 18 groups of 10; the last tree
    /// cut short at the node count); updaters and routine hosts on a quarter of the nodes each.</summary>
    private static void Build(Scene scene, bool mixed, int nodeCount)
    {
        var all = new List<Node>(nodeCount);
        for (var t = 0; all.Count < nodeCount; t++)
        {
            var root = new Node($"tree{t}");
            all.Add(root);
            for (var g = 0; g < 19 && all.Count < nodeCount; g++)
            {
                var group = root.AddChild(new Node($"group{g}") { LocalPosition = new Vector3(g * 10, t * 10, 0) });
                all.Add(group);
                for (var l = 0; l < (g < 18 ? 10 : 0) && all.Count < nodeCount; l++)
                    all.Add(group.AddChild(new Node($"leaf{l}") { LocalPosition = new Vector3(l, 0, 0) }));
            }
            scene.Add(root);
        }

        for (var i = 0; i < nodeCount / 4; i++) all[i * 4 % nodeCount].AddComponent<Spinner>();
        for (var i = 0; i < nodeCount / 4; i++)
        {
            var host = all[(i * 4 + 1) % nodeCount].AddComponent<RoutineHost>();
            host.Mode = mixed ? i % 3 : 0;
            host.Seed = i;
        }
    }

    /// <summary>Turns and bobs its node a little every frame.</summary>
    private sealed class Spinner : Component
    {
        public long Updates;
        private float _t;
        protected override void Update()
        {
            Updates++;
            _t += DeltaTime;
            Node.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, _t);
            var p = Node.LocalPosition;
            Node.LocalPosition = new Vector3(p.X, MathF.Sin(_t) * 5, p.Z);
        }
    }

    /// <summary>Starts one endless routine: mode 0 waits a frame at a time, 1 waits seconds, 2 waits for the end of the frame.</summary>
    private sealed class RoutineHost : Component
    {
        public int Mode;
        public int Seed;
        public long Steps;

        protected override void Start() => StartRoutine(Mode switch
        {
            1 => Seconds(),
            2 => EndOfFrames(),
            _ => Frames(),
        });

        private IEnumerator Frames()
        {
            while (true)
            {
                Steps++;
                yield return null;
            }
        }

        private IEnumerator Seconds()
        {
            var wait = 0.05f + Seed % 10 * 0.01f;
            while (true)
            {
                Steps++;
                yield return Wait.Seconds(wait);
                yield return null;
            }
        }

        private IEnumerator EndOfFrames()
        {
            while (true)
            {
                Steps++;
                yield return Wait.EndOfFrame;
                yield return null;
            }
        }
    }
}
