namespace CounterRush.Engine;

/// <summary>Kind of a log line.</summary>
public enum LogLevel
{
    /// <summary>A diagnostic that needs no action.</summary>
    Info,
    /// <summary>Something went wrong and the game carried on.</summary>
    Warning,
}

/// <summary>Where log lines end up (standard error, a test's capture).</summary>
public interface ILogSink
{
    /// <summary>Takes one line; called on the thread that logged it.</summary>
    void Write(LogLevel level, string line);
}

/// <summary>
/// Diagnostic log with info and warning lines. A line goes to the sinks of the current runtime; with
/// no runtime current it goes to the process's sinks. A runtime starts with a copy of the process's
/// sinks as they are when it is made (the console sink, standard error, unless it was removed), so a
/// test's capture added to its own runtime never sees another test's lines.
/// </summary>
public static class Log
{
    private static readonly LogSinks s_process = new([ConsoleLogSink.Instance]);

    /// <summary>The default sink: writes "[info] ..." / "[warning] ..." to standard error.</summary>
    public static ILogSink Console => ConsoleLogSink.Instance;

    /// <summary>Writes an info line.</summary>
    public static void Info(string line) => Write(LogLevel.Info, line);
    /// <summary>Writes a warning line.</summary>
    public static void Warning(string line) => Write(LogLevel.Warning, line);

    /// <summary>Writes a line to the current runtime's sinks, or to the process's when none is current.</summary>
    public static void Write(LogLevel level, string line) => (Runtime.CurrentOrNull?.LogSinks ?? s_process).Write(level, line);

    /// <summary>Adds a process sink: it takes lines logged with no runtime current, and every runtime made
    /// after this starts with it.</summary>
    public static void AddSink(ILogSink sink) => s_process.Add(sink);

    /// <summary>Removes a process sink (runtimes made before keep their copy).</summary>
    public static void RemoveSink(ILogSink sink) => s_process.Remove(sink);

    internal static ILogSink[] ProcessSinks => s_process.Snapshot;
}

/// <summary>An ordered set of sinks. Adding and removing replace the array, so a write that is under way
/// keeps the sinks it began with, and sinks may be changed from another thread.</summary>
public sealed class LogSinks
{
    private readonly object _gate = new();
    private ILogSink[] _sinks;

    internal LogSinks(ILogSink[] sinks) => _sinks = sinks;

    internal ILogSink[] Snapshot => _sinks;

    /// <summary>Adds a sink at the end.</summary>
    public void Add(ILogSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        lock (_gate) _sinks = [.. _sinks, sink];
    }

    /// <summary>Removes a sink; an absent one is ignored.</summary>
    public void Remove(ILogSink sink)
    {
        lock (_gate) _sinks = _sinks.Where(s => s != sink).ToArray();
    }

    /// <summary>Whether the sink is in the set.</summary>
    public bool Contains(ILogSink sink) => Array.IndexOf(_sinks, sink) >= 0;

    internal void Write(LogLevel level, string line)
    {
        foreach (var sink in _sinks) sink.Write(level, line);
    }
}

internal sealed class ConsoleLogSink : ILogSink
{
    public static readonly ConsoleLogSink Instance = new();
    public void Write(LogLevel level, string line) =>
        System.Console.Error.WriteLine(level == LogLevel.Warning ? $"[warning] {line}" : $"[info] {line}");
}

/// <summary>A sink that keeps every line (for tests and the screenshot tool).</summary>
public sealed class CapturingLogSink : ILogSink
{
    /// <summary>Every line so far, oldest first.</summary>
    public List<(LogLevel Level, string Line)> Lines { get; } = [];
    /// <inheritdoc/>
    public void Write(LogLevel level, string line) => Lines.Add((level, line));
    /// <summary>The info lines, oldest first.</summary>
    public IEnumerable<string> Infos => Lines.Where(l => l.Level == LogLevel.Info).Select(l => l.Line);
    /// <summary>The warning lines, oldest first.</summary>
    public IEnumerable<string> Warnings => Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Line);
    /// <summary>Forgets the lines so far.</summary>
    public void Clear() => Lines.Clear();
}
