namespace CounterRush.Engine;

public enum LogLevel { Info, Warning }

public interface ILogSink
{
    void Write(LogLevel level, string line);
}

/// <summary>Diagnostic log with info and warning lines. Sinks can be added (tests capture lines).</summary>
public static class Log
{
    public static void Info(string line) => throw new NotImplementedException();
    public static void Warning(string line) => throw new NotImplementedException();
    public static void AddSink(ILogSink sink) => throw new NotImplementedException();
    public static void RemoveSink(ILogSink sink) => throw new NotImplementedException();
}

/// <summary>A sink that keeps every line (for tests and the screenshot tool).</summary>
public sealed class CapturingLogSink : ILogSink
{
    public List<(LogLevel Level, string Line)> Lines { get; } = [];
    public void Write(LogLevel level, string line) => Lines.Add((level, line));
    public IEnumerable<string> Infos => Lines.Where(l => l.Level == LogLevel.Info).Select(l => l.Line);
    public IEnumerable<string> Warnings => Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Line);
}
