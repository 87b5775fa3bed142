using System.Numerics;

namespace CounterRush.Engine.Testing;

/// <summary>
/// Drives a runtime without a window: fixed elapsed time, seeded random, in-memory store and the
/// headless audio device; pointer presses on nodes, key-downs, captured log lines.
/// </summary>
public sealed class HeadlessGame : IDisposable
{
    public const float DefaultStep = 1f / 60f;

    public HeadlessGame(int seed = 1, IKeyValueStore? store = null) => throw new NotImplementedException();

    public Runtime Runtime => throw new NotImplementedException();
    public MemoryKeyValueStore? MemoryStore => throw new NotImplementedException();
    public IKeyValueStore Store => Runtime.Store;
    public HeadlessAudioDevice Audio => throw new NotImplementedException();
    public CapturingLogSink Log => throw new NotImplementedException();
    public Scene Scene => Runtime.Scene;
    public float Step { get; set; } = DefaultStep;

    /// <summary>Loads a scene made by the builder right now (as build index buildIndex).</summary>
    public Scene Load(Action<Scene> build, int buildIndex = 0, string name = "test") => throw new NotImplementedException();
    /// <summary>Loads a registered scene right now.</summary>
    public Scene Load(int buildIndex) => throw new NotImplementedException();

    public void Frame() => Runtime.Step(Step);
    public void Frames(int count) { for (var i = 0; i < count; i++) Frame(); }
    /// <summary>Steps frames until at least the given game seconds have passed.</summary>
    public void Seconds(float seconds) => throw new NotImplementedException();
    /// <summary>Steps until the condition holds (checked after each frame); false if maxFrames ran out.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 100_000) => throw new NotImplementedException();

    /// <summary>Queues a pointer press at the centre of the node's hit area (or position); it is dispatched in the next frame.</summary>
    public void Tap(Node node) => throw new NotImplementedException();
    public void TapAt(Vector2 canvasPoint) => Runtime.Input.QueuePointerPress(canvasPoint);
    public void KeyDown(Key key) => Runtime.Input.QueueKeyDown(key);

    /// <summary>Node by slash path from the scene roots ("Root/a/b").</summary>
    public Node? Find(string path) => throw new NotImplementedException();

    public void Dispose() => throw new NotImplementedException();
}
