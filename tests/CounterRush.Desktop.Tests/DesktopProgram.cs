using System.Diagnostics;
using System.Text;
using SkiaSharp;

namespace CounterRush.Desktop.Tests;

/// <summary>
/// Starts the real program (the CounterRush.dll built next to this test assembly) in a virtual X
/// server and collects its exit code, output and files.
/// </summary>
public static class DesktopProgram
{
    public static string Dll => Path.Combine(AppContext.BaseDirectory, "CounterRush.dll");

    /// <summary>CI=true: the desktop tests must run, never skip.</summary>
    public static bool Required => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    public static string? XvfbRun { get; } = FindOnPath("xvfb-run");
    public static string? Xdotool { get; } = FindOnPath("xdotool");

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            var path = Path.Combine(dir, name);
            if (File.Exists(path)) return path;
        }
        return null;
    }

    public sealed record Result(int ExitCode, string Stdout, string Stderr);

    /// <summary>
    /// How long a run in the window may take before it counts as hung. Runs end on their own after their
    /// frames, and a busy machine makes frames slow (a run of a few seconds alone can take minutes when
    /// every core is taken), so this is far beyond any run's length: only a program that hangs reaches it.
    /// </summary>
    public static readonly TimeSpan HangBound = TimeSpan.FromMinutes(10);

    /// <summary>Runs the program without a display (for options that must fail before any window opens).</summary>
    public static Result RunHeadless(params string[] args) => Start("dotnet", [Dll, .. args], null, TimeSpan.FromSeconds(60));

    /// <summary>Runs the program without a display in a given working folder.</summary>
    public static Result Run(string workingFolder, params string[] args) =>
        Start("dotnet", [Dll, .. args], null, TimeSpan.FromSeconds(60), workingFolder);

    /// <summary>Runs the program under xvfb-run with a 1920 × 1080 screen; a long run gives a longer bound
    /// than <see cref="HangBound"/>.</summary>
    public static Result RunInWindow(IEnumerable<string> args, IDictionary<string, string>? env = null, string screen = "1920x1080",
        string serverOptions = "", TimeSpan? bound = null)
    {
        if (XvfbRun is null) throw new InvalidOperationException("xvfb-run is not installed (CI=true needs it: apt-get install xvfb xauth)");
        return StartX(["-a", "-s", $"-screen 0 {screen}x24 {serverOptions}".Trim()], ["dotnet", Dll, .. args], env, bound ?? HangBound);
    }

    /// <summary>Runs the program with some environment variables changed; a null value removes the variable.</summary>
    public static Result RunWithEnvironment(IEnumerable<string> args, IReadOnlyDictionary<string, string?> env) =>
        Start("dotnet", [Dll, .. args], null, TimeSpan.FromSeconds(60), environmentChanges: env);

    /// <summary>
    /// Runs a command under xvfb-run. Its "-a" takes the first display number without a lock file, so two
    /// servers started at the same moment (tests run in parallel) can pick the same one and the second fails
    /// to start; that start is tried again. xvfb-run also answers 5 instead of the command's own exit code
    /// when it cannot clean up after a command that ended quickly, so the command's code is kept in a file.
    /// </summary>
    private static Result StartX(string[] xvfbOptions, string[] command, IDictionary<string, string>? env, TimeSpan bound)
    {
        var exitFile = Path.Combine(Path.GetTempPath(), $"counterrush-exit-{Guid.NewGuid():N}");
        var withExit = new Dictionary<string, string>(env ?? new Dictionary<string, string>()) { ["COUNTERRUSH_TEST_EXIT"] = exitFile };
        try
        {
            for (var attempt = 1; ; attempt++)
            {
                var result = Start(XvfbRun!, [.. xvfbOptions, "sh", "-c", "\"$@\"; echo $? > \"$COUNTERRUSH_TEST_EXIT\"", "sh", .. command],
                    withExit, bound);
                if (attempt < 5 && result.Stderr.Contains("Xvfb failed to start", StringComparison.Ordinal))
                {
                    Thread.Sleep(Random.Shared.Next(50, 400));
                    continue;
                }
                return File.Exists(exitFile) && int.TryParse(File.ReadAllText(exitFile).Trim(), out var code) ? result with { ExitCode = code } : result;
            }
        }
        finally
        {
            File.Delete(exitFile);
        }
    }

    /// <summary>Runs a bash script under xvfb-run (for driving the window with xdotool).</summary>
    public static Result RunShellInWindow(string script)
    {
        if (XvfbRun is null) throw new InvalidOperationException("xvfb-run is not installed (CI=true needs it: apt-get install xvfb xauth)");
        return StartX(["-a", "-s", "-screen 0 1920x1080x24"], ["bash", "-c", script], null, HangBound);
    }

    /// <summary>
    /// A bash script that starts the program with the arguments, waits for its window (<c>$wid</c>), and
    /// runs the actions while the program is stopped, so that what they send reaches it before its next
    /// frame however slowly the script itself runs on a busy machine; then the program goes on to its
    /// last frame. X keeps the events for the stopped program, and its frames are counted, not timed.
    /// The lines after run once the program has ended; the script ends with the program's exit code.
    /// </summary>
    public static string HeldWindowScript(string programArgs, string actions, string after = "") => $$"""
        dotnet '{{Dll}}' {{programArgs}} &
        pid=$!
        wid=$(xdotool search --sync --onlyvisible --name 'Counter Rush' | head -n 1)
        kill -STOP $pid
        trap 'kill -CONT $pid 2>/dev/null' EXIT
        {{actions}}
        kill -CONT $pid
        wait $pid
        code=$?
        {{after}}
        exit $code
        """;

    private static Result Start(string file, IEnumerable<string> args, IDictionary<string, string>? env, TimeSpan timeout, string? workingFolder = null,
        IReadOnlyDictionary<string, string?>? environmentChanges = null)
    {
        var psi = new ProcessStartInfo(file)
        {
            WorkingDirectory = workingFolder ?? "",
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        foreach (var a in args) psi.ArgumentList.Add(a);
        // Every list the window builds is checked against one made afresh: a missed mark fails here too.
        psi.Environment[HostGame.CheckDrawListsVariable] = "1";
        if (env is not null)
            foreach (var (k, v) in env) psi.Environment[k] = v;
        if (environmentChanges is not null)
            foreach (var (k, v) in environmentChanges)
                if (v is null) psi.Environment.Remove(k);
                else psi.Environment[k] = v;
        using var process = Process.Start(psi) ?? throw new InvalidOperationException($"cannot start {file}");
        process.StandardInput.Close();
        var stdout = new StringBuilder();
        var stderr = new StringBuilder();
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (stdout) stdout.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (stderr) stderr.AppendLine(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"the program did not finish within {timeout.TotalSeconds} s; stderr: {stderr}");
        }
        process.WaitForExit();
        return new Result(process.ExitCode, stdout.ToString(), stderr.ToString());
    }

    /// <summary>A temporary folder, removed on dispose.</summary>
    public sealed class TempDir : IDisposable
    {
        public string Path { get; } = Directory.CreateTempSubdirectory("counterrush-test-").FullName;
        public string File(string name) => System.IO.Path.Combine(Path, name);
        public void Dispose()
        {
            try { Directory.Delete(Path, true); }
            catch (IOException) { /* left for the system's temp cleaner */ }
        }
    }

    /// <summary>An OpenAL Soft configuration that records everything played into a WAV file.</summary>
    public static Dictionary<string, string> WaveRecording(TempDir dir, string wavName)
    {
        var conf = dir.File(wavName + ".conf");
        System.IO.File.WriteAllText(conf, $"[general]\ndrivers = wave\n\n[wave]\nfile = {dir.File(wavName)}\n");
        return new Dictionary<string, string> { ["ALSOFT_CONF"] = conf, ["ALSOFT_DRIVERS"] = "wave" };
    }
}

/// <summary>A screenshot's pixels (canvas PNGs are 1920 × 1080; pixel (0, 0) is the top-left).</summary>
public sealed class Picture
{
    private readonly SKBitmap _bitmap;

    public Picture(string path)
    {
        Assert.True(File.Exists(path), $"no screenshot at {path}");
        using var decoded = SKBitmap.Decode(path) ?? throw new InvalidDataException($"{path} is not a PNG");
        _bitmap = decoded.Copy(SKColorType.Rgba8888) ?? throw new InvalidDataException("cannot convert");
    }

    public int Width => _bitmap.Width;
    public int Height => _bitmap.Height;
    public SKColor this[int x, int y] => _bitmap.GetPixel(x, y);

    /// <summary>The pixel under a canvas point (units, origin at the centre, y up).</summary>
    public SKColor AtCanvas(float x, float y) => this[(int)MathF.Floor(x + 960), (int)MathF.Floor(540 - y)];

    public static bool Near(SKColor a, Engine.Color4 b, int tolerance = 12) =>
        Math.Abs(a.Red - b.R * 255) <= tolerance && Math.Abs(a.Green - b.G * 255) <= tolerance && Math.Abs(a.Blue - b.B * 255) <= tolerance;

    public static bool IsBlack(SKColor a, int tolerance = 3) => a.Red <= tolerance && a.Green <= tolerance && a.Blue <= tolerance;

    /// <summary>Pixels of a rectangle that differ between two pictures by more than a tolerance.</summary>
    public static int CountDifferent(Picture a, Picture b, int x0, int y0, int x1, int y1, int tolerance = 24)
    {
        var n = 0;
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
            {
                var p = a[x, y];
                var q = b[x, y];
                if (Math.Abs(p.Red - q.Red) > tolerance || Math.Abs(p.Green - q.Green) > tolerance || Math.Abs(p.Blue - q.Blue) > tolerance) n++;
            }
        return n;
    }
}

/// <summary>A test that needs the real window: skipped when xvfb-run is missing, unless CI=true.</summary>
public sealed class DesktopFactAttribute : FactAttribute
{
    public DesktopFactAttribute()
    {
        if (DesktopProgram.XvfbRun is null && !DesktopProgram.Required)
            Skip = "xvfb-run is not installed (the desktop tests run under a virtual X server)";
    }
}

/// <summary>A test that moves the real mouse with xdotool: skipped without it (or xvfb-run), unless CI=true.</summary>
public sealed class MouseFactAttribute : FactAttribute
{
    public MouseFactAttribute()
    {
        if ((DesktopProgram.XvfbRun is null || DesktopProgram.Xdotool is null) && !DesktopProgram.Required)
            Skip = "xvfb-run or xdotool is not installed";
    }
}

public sealed class DesktopTheoryAttribute : TheoryAttribute
{
    public DesktopTheoryAttribute()
    {
        if (DesktopProgram.XvfbRun is null && !DesktopProgram.Required)
            Skip = "xvfb-run is not installed (the desktop tests run under a virtual X server)";
    }
}
