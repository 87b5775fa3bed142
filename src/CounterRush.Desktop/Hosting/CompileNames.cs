using System.Diagnostics.Tracing;
using System.Globalization;
using System.Runtime.InteropServices;

namespace CounterRush.Desktop.Hosting;

/// <summary>
/// For the benchmarks, with COUNTERRUSH_NAME_COMPILES=1: names the methods the main thread compiles
/// once the first scene is on screen (the runtime's own compile events, heard in the process), so
/// what the code warmer misses can be seen. Off by default: hearing every compile slows start-up.
/// </summary>
internal sealed class CompileNames : EventListener
{
    public const string Variable = "COUNTERRUSH_NAME_COMPILES";
    private const EventKeywords JitKeyword = (EventKeywords)0x10;
    private const int MethodLoadVerbose = 143;

    private readonly List<(DateTime At, string Name)> _names = [];
    private readonly Lock _lock = new();
    private long _mainThread;
    private DateTime? _from;
    private readonly List<(DateTime Start, long Frame, string Scene)> _frames = [];

    private static readonly string[] Tiers = ["?", "min-opts", "optimised", "quick", "tier 1", "ahead", "pre-jit", "tier 1 OSR"];

    [DllImport("libc", EntryPoint = "gettid")]
    private static extern int GetTid();

    /// <summary>A listener when the variable asks for one (Linux only); made on the main thread.</summary>
    public static CompileNames? StartIfAsked()
    {
        if (Environment.GetEnvironmentVariable(Variable) != "1" || !OperatingSystem.IsLinux()) return null;
        var names = new CompileNames();
        names._mainThread = GetTid();
        return names;
    }

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, JitKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventId != MethodLoadVerbose || e.OSThreadId != Volatile.Read(ref _mainThread) || e.Payload is not { } payload) return;
        string Field(string name) => e.PayloadNames?.IndexOf(name) is int i and >= 0 ? payload[i]?.ToString() ?? "" : "";
        var flags = uint.TryParse(Field("MethodFlags"), out var f) ? f : 0;
        var name = $"[{Tiers[(int)Math.Min((flags >> 7) & 0x7, (uint)Tiers.Length - 1)]}] {Field("MethodNamespace")}::{Field("MethodName")} {Field("MethodSignature")}";
        lock (_lock) _names.Add((e.TimeStamp, name));
    }

    /// <summary>Puts a line of its own among the names (when something happened).</summary>
    public void Note(string what)
    {
        lock (_lock) _names.Add((DateTime.UtcNow, "-- " + what));
    }

    /// <summary>From now on compiles are listed (the first scene is on screen).</summary>
    public void From() => _from ??= DateTime.UtcNow;

    /// <summary>A frame starts (main thread): compiles heard from now on are put down to it.</summary>
    public void FrameStarts(long frame, string scene)
    {
        if (_from is null) return;
        lock (_lock) _frames.Add((DateTime.UtcNow, frame, scene));
    }

    private string FrameAt(DateTime at)
    {
        var i = _frames.FindLastIndex(f => f.Start <= at);
        return i < 0 ? "before" : string.Create(CultureInfo.InvariantCulture, $"frame {_frames[i].Frame} ({_frames[i].Scene})");
    }

    public IEnumerable<string> Report()
    {
        List<string> listed;
        lock (_lock) listed = [.. _names.Where(n => _from is { } from && n.At.ToUniversalTime() >= from).Select(n => FrameAt(n.At.ToUniversalTime()) + ": " + n.Name)];
        yield return string.Create(CultureInfo.InvariantCulture, $"compiled on the main thread after the first scene showed: {listed.Count}");
        foreach (var name in listed) yield return "  " + name;
    }
}
