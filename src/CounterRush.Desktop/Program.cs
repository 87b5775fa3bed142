using System.Diagnostics;
using System.Reflection;
using CounterRush.Content.Audio;
using CounterRush.Desktop.Audio;
using CounterRush.Desktop.Hosting;
using CounterRush.Desktop.Input;
using CounterRush.Engine;
using CounterRush.Game.Languages;

namespace CounterRush.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        NativeHeap.UseOwnMemoryForLargeBlocks();
        WindowsConsole.UseParentConsole();
        var (options, error) = CommandLine.Parse(args);
        if (options is null)
        {
            Console.Error.WriteLine($"CounterRush: {error}");
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        if (options.Version)
        {
            Console.WriteLine($"{HostGame.Title} {Version}");
            return 0;
        }

        List<ScriptEvent> script = [];
        if (options.InputScript is { } path)
        {
            string text;
            try
            {
                text = File.ReadAllText(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"CounterRush: --input: cannot read '{path}': {e.Message}");
                Console.Error.WriteLine(CommandLine.Usage);
                return 2;
            }
            var (events, scriptError) = InputScript.Parse(text);
            if (events is null)
            {
                Console.Error.WriteLine($"CounterRush: --input: {scriptError}");
                Console.Error.WriteLine(CommandLine.Usage);
                return 2;
            }
            script = events;
        }

        // One copy of the game per data folder: a second one leaves the folder alone.
        if (!DataFolderGuard.TryTake(options, out var folderLock)) return 1;
        using var heldFolder = folderLock;
        using var log = LogFile.Open(options.DataDir ?? FileKeyValueStore.DefaultFolder());

        if (options.Language is { } language) Language.Set(language);
        // Sounds and tunes are synthesised on background threads from the very start, so that
        // neither the first scene nor a later one waits for them.
        SoundBank.StartPreload();
        return RunGame(options, script);
    }

    /// <summary>The window and its frames. A failure the player can act on (no display, no OpenGL, no
    /// window) is one line on the terminal and in the log, with the details in the log only.</summary>
    private static int RunGame(CommandLine options, List<ScriptEvent> script)
    {
        if (Startup.MissingDisplay(Environment.GetEnvironmentVariable) is { } noDisplay) return Startup.Fail(noDisplay);
        AlsaQuiet.Install();
        HostGame? game = null;
        try
        {
            game = new HostGame(options, script, ProcessStart());
            if (Startup.WindowProblem(game.Window.Handle, Environment.GetEnvironmentVariable) is { } problem) return Startup.Fail(problem);
            game.Run();
            return game.ExitCode;
        }
        catch (Exception e) when (Startup.Describe(e) is { } line)
        {
            return Startup.Fail(line, e);
        }
        finally
        {
            game?.Dispose();
        }
    }

    /// <summary>The game's version (set once, in the build's properties).</summary>
    public static string Version
    {
        get
        {
            var informational = typeof(Program).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
            // The build appends "+<commit>"; the player's version is the part before it.
            return informational?.Split('+')[0] ?? typeof(Program).Assembly.GetName().Version?.ToString(3) ?? "0.0.0";
        }
    }

    /// <summary>When the process started, on the stopwatch's clock (falls back to now).</summary>
    private static long ProcessStart()
    {
        try
        {
            var age = DateTime.Now - Process.GetCurrentProcess().StartTime;
            if (age > TimeSpan.Zero && age < TimeSpan.FromMinutes(1))
                return Stopwatch.GetTimestamp() - (long)(age.TotalSeconds * Stopwatch.Frequency);
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            // No process start time on this platform: count from Main instead.
        }
        return Stopwatch.GetTimestamp();
    }
}
