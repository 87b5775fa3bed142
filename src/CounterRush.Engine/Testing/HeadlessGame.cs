using System.Numerics;

namespace CounterRush.Engine.Testing;

/// <summary>
/// Drives a runtime without a window: fixed elapsed time, seeded random, in-memory store and the
/// headless audio device; pointer presses on nodes, key-downs, captured log lines. Making one makes
/// its runtime current on this flow of work. Disposing it shuts the runtime down: every node is
/// destroyed, so OnDisable and OnDestroy run, and the runtime's registry of class-wide instances is
/// emptied, so the next game starts from a clean world.
/// </summary>
public sealed class HeadlessGame : IDisposable
{
    /// <summary>The fixed frame time: 1/60 s.</summary>
    public const float DefaultStep = 1f / 60f;

    private readonly HeadlessAudioDevice _audio = new();
    private readonly CapturingLogSink _log = new();
    private bool _disposed;

    /// <summary>Makes the game and its runtime (current from now on); a store of your own replaces the in-memory
    /// one, and a text measure of your own (the window's fonts) the estimate.</summary>
    public HeadlessGame(int seed = 1, IKeyValueStore? store = null, ITextMeasure? textMeasure = null)
    {
        MemoryStore = store == null ? new MemoryKeyValueStore() : store as MemoryKeyValueStore;
        Runtime = new Runtime(new RuntimeOptions { Seed = seed, Store = store ?? MemoryStore, Audio = _audio, TextMeasure = textMeasure }) { ChecksDrawLists = true };
        Runtime.LogSinks.Add(_log);
    }

    /// <summary>The runtime it drives.</summary>
    public Runtime Runtime { get; }
    /// <summary>The in-memory store, or null when a store of another kind was given.</summary>
    public MemoryKeyValueStore? MemoryStore { get; }
    /// <summary>The runtime's store.</summary>
    public IKeyValueStore Store => Runtime.Store;
    /// <summary>The device that records every sound played.</summary>
    public HeadlessAudioDevice Audio => _audio;
    /// <summary>Every line this game's runtime logged.</summary>
    public CapturingLogSink Log => _log;
    /// <summary>The loaded scene.</summary>
    public Scene Scene => Runtime.Scene;
    /// <summary>Frame time of Frame, in seconds (clamped by the runtime to MaxDeltaTime).</summary>
    public float Step { get; set; } = DefaultStep;

    /// <summary>On (the default, for tests): every Frame also builds the draw list, into one list kept
    /// from frame to frame as the window keeps one, and every list the runtime builds is checked
    /// against one a new builder makes, command for command; a difference throws. Benchmarks turn it
    /// off, so a frame is only the game's step.</summary>
    public bool ChecksDrawLists
    {
        get => Runtime.ChecksDrawLists;
        init => Runtime.ChecksDrawLists = value;
    }

    private readonly DrawList _drawn = new();

    /// <summary>Loads a scene made by the builder right now (as build index buildIndex).</summary>
    public Scene Load(Action<Scene> build, int buildIndex = 0, string name = "test")
    {
        Runtime.RegisterScene(buildIndex, name, build);
        Runtime.LoadSceneNow(buildIndex);
        return Runtime.Scene;
    }

    /// <summary>Loads a registered scene right now.</summary>
    public Scene Load(int buildIndex)
    {
        Runtime.LoadSceneNow(buildIndex);
        return Runtime.Scene;
    }

    /// <summary>One whole frame of Step seconds (with the draw list built and checked while ChecksDrawLists is on).</summary>
    public void Frame()
    {
        if (!Runtime.ChecksDrawLists)
        {
            Runtime.Step(Step);
            return;
        }
        Runtime.StepUpdate(Step);
        Runtime.BuildDrawList(_drawn);
        Runtime.StepEndOfFrame();
    }
    /// <summary>Several frames in a row.</summary>
    public void Frames(int count) { for (var i = 0; i < count; i++) Frame(); }

    /// <summary>Steps frames until at least the given game seconds have passed.</summary>
    public void Seconds(float seconds)
    {
        // Frame time, not game time: these seconds pass also while the game is paused.
        var start = Runtime.UnscaledTime;
        var step = Math.Min(Step, Runtime.MaxDeltaTime);
        if (step <= 0) return;
        while (Runtime.UnscaledTime - start + 1e-6 < seconds) Frame();
    }

    /// <summary>Steps until the condition holds (checked after each frame); false if maxFrames ran out.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 100_000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            Frame();
            if (condition()) return true;
        }
        return false;
    }

    /// <summary>Queues a pointer press at the centre of the node's hit area (or position); it is dispatched in the next frame.</summary>
    public void Tap(Node node)
    {
        ArgumentNullException.ThrowIfNull(node);
        var hit = node.GetComponent<HitArea>();
        Vector2 point;
        if (hit != null) point = hit.WorldCenter;
        else if (node.GetComponent<RectArea>() is { } rect) point = rect.WorldCenter;
        else point = new Vector2(node.Position.X, node.Position.Y);
        TapAt(point);
    }

    /// <summary>Queues a press at a canvas point; dispatched in the next frame.</summary>
    public void TapAt(Vector2 canvasPoint) => Runtime.Input.QueuePointerPress(canvasPoint);
    /// <summary>Queues a key-down; the next frame reports it.</summary>
    public void KeyDown(Key key) => Runtime.Input.QueueKeyDown(key);

    /// <summary>Node by slash path from the scene roots ("Root/a/b").</summary>
    public Node? Find(string path) => Runtime.Scene.FindPath(path);

    /// <summary>Every line logged since the game was made (or since Log.Clear()).</summary>
    public IEnumerable<string> LogLines => _log.Lines.Select(l => l.Line);

    /// <summary>Shuts the runtime down (every node destroyed, the registry emptied) and stops capturing.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        try
        {
            Runtime.Dispose();
        }
        finally
        {
            Runtime.LogSinks.Remove(_log);
        }
    }
}
