namespace CounterRush.Engine;

/// <summary>
/// The game's runtime: the loaded scene, the surviving nodes, the clock, random source, store,
/// audio device, input and resources, and the frame step.
///
/// One frame step, in order: input snapshot and pointer callbacks → Start of new components →
/// Update (tree order) → routines waiting a frame or whose seconds are up → LateUpdate →
/// deferred destroys → [drawing, by the host] → routines waiting for the end of the frame →
/// destroys they asked for → a requested scene load.
/// </summary>
public sealed class Runtime
{
    /// <summary>Longest frame the game ever steps; a hitch never teleports a flight.</summary>
    public const float MaxDeltaTime = 0.1f;

    public Runtime(RuntimeOptions? options = null) => throw new NotImplementedException();

    /// <summary>The runtime the game logic talks to (the last one made current; a new Runtime makes itself current).</summary>
    public static Runtime Current => throw new NotImplementedException();
    public void MakeCurrent() => throw new NotImplementedException();

    public Scene Scene => throw new NotImplementedException();
    public float DeltaTime { get; private set; }
    public double Time { get; private set; }
    public long FrameCount { get; private set; }

    public GameRandom Random => throw new NotImplementedException();
    public IKeyValueStore Store => throw new NotImplementedException();
    public IAudioDevice Audio => throw new NotImplementedException();
    public InputState Input => throw new NotImplementedException();
    public Resources Resources => throw new NotImplementedException();

    /// <summary>Registers a scene builder under a build index. The builder fills a fresh detached scene.</summary>
    public void RegisterScene(int buildIndex, string name, Action<Scene> build) => throw new NotImplementedException();
    /// <summary>Requests a scene load; it happens at the end of the current frame step (after the caller returns).</summary>
    public void LoadScene(int buildIndex) => throw new NotImplementedException();
    /// <summary>Loads a scene immediately (start-up and tests). The old scene's nodes are destroyed, surviving nodes stay.</summary>
    public void LoadSceneNow(int buildIndex) => throw new NotImplementedException();
    public int? PendingSceneLoad => throw new NotImplementedException();

    /// <summary>Moves a root node into the set of nodes that survive scene changes.</summary>
    public void DontDestroyOnLoad(Node node) => throw new NotImplementedException();
    public IReadOnlyList<Node> PersistentNodes => throw new NotImplementedException();

    /// <summary>The update half of a frame: everything before drawing. dt is clamped to [0, MaxDeltaTime].</summary>
    public void StepUpdate(float dt) => throw new NotImplementedException();
    /// <summary>The end-of-frame half: end-of-frame routines, their destroys, a requested scene load.</summary>
    public void StepEndOfFrame() => throw new NotImplementedException();
    /// <summary>A whole frame without drawing (headless).</summary>
    public void Step(float dt) { StepUpdate(dt); StepEndOfFrame(); }

    /// <summary>Fills a draw list with what the current frame shows, back to front.</summary>
    public void BuildDrawList(DrawList list) => throw new NotImplementedException();
}

public sealed class RuntimeOptions
{
    public int Seed { get; init; } = Environment.TickCount;
    public IKeyValueStore? Store { get; init; }
    public IAudioDevice? Audio { get; init; }
    public Resources? Resources { get; init; }
}
