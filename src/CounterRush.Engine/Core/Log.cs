namespace CounterRush.Engine;

public enum LogLevel { Info, Warning }

public interface ILogSink
{
    void Write(LogLevel level, string line);
}

/// <summary>Diagnostic log with info and warning lines. Lines go to every sink; a console sink (standard
/// error) is there from the start and the host or a test may remove it (Log.Console).</summary>
public static class Log
{
    private static readonly object s_gate = new();
    private static ILogSink[] s_sinks = [ConsoleLogSink.Instance];

    /// <summary>The default sink: writes "[info] ..." / "[warning] ..." to standard error.</summary>
    public static ILogSink Console => ConsoleLogSink.Instance;

    public static void Info(string line) => Write(LogLevel.Info, line);
    public static void Warning(string line) => Write(LogLevel.Warning, line);

    public static void Write(LogLevel level, string line)
    {
        foreach (var sink in s_sinks) sink.Write(level, line);
    }

    public static void AddSink(ILogSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        lock (s_gate) s_sinks = [.. s_sinks, sink];
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (s_gate) s_sinks = s_sinks.Where(s => s != sink).ToArray();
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
    public List<(LogLevel Level, string Line)> Lines { get; } = [];
    public void Write(LogLevel level, string line) => Lines.Add((level, line));
    public IEnumerable<string> Infos => Lines.Where(l => l.Level == LogLevel.Info).Select(l => l.Line);
    public IEnumerable<string> Warnings => Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Line);
    public void Clear() => Lines.Clear();
}
