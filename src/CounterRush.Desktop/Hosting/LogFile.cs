using System.Runtime.InteropServices;
using CounterRush.Engine;

namespace CounterRush.Desktop.Hosting;

/// <summary>
/// The log of this run in the data folder, so a player can send it with a report: every log line, the
/// host's own messages and the details of a failure (its stack trace). The previous run's log is kept
/// beside it; older ones are dropped. Lines are written at once, so a crash loses none.
/// </summary>
public sealed class LogFile : ILogSink, IDisposable
{
    public const string FileName = "counterrush.log";
    public const string PreviousFileName = "counterrush.previous.log";

    private readonly StreamWriter _writer;
    private readonly object _gate = new();

    private LogFile(string path, StreamWriter writer)
    {
        Path = path;
        _writer = writer;
    }

    /// <summary>The log of this run, while one is open.</summary>
    public static LogFile? Current { get; private set; }

    public string Path { get; }

    /// <summary>Moves the last run's log aside and starts this run's; null (and the game runs on) when the
    /// folder cannot take a file.</summary>
    public static LogFile? Open(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            var path = System.IO.Path.Combine(folder, FileName);
            if (File.Exists(path)) File.Move(path, System.IO.Path.Combine(folder, PreviousFileName), overwrite: true);
            var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
            var log = new LogFile(path, new StreamWriter(stream) { AutoFlush = true });
            log.WriteLine($"{HostGame.Title} {Program.Version}, started {DateTime.UtcNow:yyyy-MM-dd HH:mm:ss} UTC on "
                          + $"{RuntimeInformation.OSDescription} ({RuntimeInformation.RuntimeIdentifier}, .NET {Environment.Version})");
            Log.AddSink(log);
            Current = log;
            // A crash's details reach the file too (the terminal gets them from the runtime as ever).
            AppDomain.CurrentDomain.UnhandledException += (_, e) => log.WriteLine($"[crash] {e.ExceptionObject}");
            return log;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"CounterRush: no log file in '{folder}': {e.Message}");
            return null;
        }
    }

    public void Write(LogLevel level, string line) => WriteLine(level == LogLevel.Warning ? $"[warning] {line}" : $"[info] {line}");

    /// <summary>A line as it stands (the host's own messages, a failure's details).</summary>
    public void WriteLine(string line)
    {
        lock (_gate)
        {
            try
            {
                _writer.WriteLine(line);
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException)
            {
                // A full disk or a closed log: the line still went to the terminal where there is one.
            }
        }
    }

    public void Dispose()
    {
        Log.RemoveSink(this);
        if (Current == this) Current = null;
        lock (_gate) _writer.Dispose();
    }
}
