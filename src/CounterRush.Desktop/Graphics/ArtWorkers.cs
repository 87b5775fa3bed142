using System.Collections.Concurrent;
using System.Runtime.InteropServices;

namespace CounterRush.Desktop.Graphics;

/// <summary>
/// The threads that read and draw pictures in the background, at a lower priority than the drawing
/// thread and the software renderer's threads: while a new scene's pictures are made, the frames
/// still on screen (the old scene, or the new one as it comes in) come first, and the pictures take
/// what time is left. A frame that needs a picture at once makes it itself (<c>ArtCache.Prepare</c>).
/// On Linux each thread lowers its own priority (a nicer value, which needs no privilege); elsewhere
/// they run at the usual priority.
/// </summary>
internal sealed class ArtWorkers : TaskScheduler
{
    /// <summary>The nice value the threads take (0 is the usual, 19 the lowest).</summary>
    public const int Nice = 10;

    /// <summary>The game's picture workers.</summary>
    public static ArtWorkers Shared { get; } = new(Math.Max(2, Environment.ProcessorCount));

    private readonly BlockingCollection<Task> _tasks = new();
    private readonly int _threads;
    [ThreadStatic] private static bool t_ours;
    private static int s_lowered = -1;

    private ArtWorkers(int threads)
    {
        _threads = threads;
        for (var i = 0; i < threads; i++)
        {
            new Thread(Work) { IsBackground = true, Name = "picture worker" }.Start();
        }
    }

    /// <summary>Whether the threads run at the lower priority (null until one has started).</summary>
    public static bool? Lowered => s_lowered < 0 ? null : s_lowered > 0;

    /// <summary>Runs an action on the workers.</summary>
    public static Task Run(Action action) =>
        Task.Factory.StartNew(action, CancellationToken.None, TaskCreationOptions.DenyChildAttach, Shared);

    /// <summary>Options for a parallel loop over the workers (the loop itself should run on them too,
    /// <see cref="Run"/>, or its calling thread takes a share at its own priority).</summary>
    public static ParallelOptions Options(CancellationToken cancel, int most = -1) =>
        new() { CancellationToken = cancel, MaxDegreeOfParallelism = most, TaskScheduler = Shared };

    private void Work()
    {
        t_ours = true;
        Interlocked.CompareExchange(ref s_lowered, LowerThisThread() ? 1 : 0, -1);
        foreach (var task in _tasks.GetConsumingEnumerable()) TryExecuteTask(task);
    }

    [DllImport("libc", EntryPoint = "setpriority", SetLastError = true)]
    private static extern int SetPriority(int which, int who, int priority);

    [DllImport("libc", EntryPoint = "gettid")]
    private static extern int GetThreadId();

    /// <summary>Lowers the calling thread's priority (Linux: setpriority on its own thread id).</summary>
    private static bool LowerThisThread()
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            const int processPriority = 0;
            return SetPriority(processPriority, GetThreadId(), Nice) == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    public override int MaximumConcurrencyLevel => _threads;

    protected override void QueueTask(Task task) => _tasks.Add(task);

    // A worker waiting for a task not started yet runs it itself, so nested loops never wait for a
    // free worker.
    protected override bool TryExecuteTaskInline(Task task, bool taskWasPreviouslyQueued) => t_ours && TryExecuteTask(task);

    protected override IEnumerable<Task> GetScheduledTasks() => _tasks.ToArray();
}
