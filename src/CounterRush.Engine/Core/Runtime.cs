namespace CounterRush.Engine;

/// <summary>
/// The game's runtime: the loaded scene, the surviving nodes, the clock, random source, store,
/// audio device, input and resources, and the frame step.
///
/// One frame step, in order: input snapshot and pointer callbacks → Start of new components →
/// Update (tree order) → routines waiting a frame or whose seconds are up → LateUpdate →
/// deferred destroys → [drawing, by the host] → routines waiting for the end of the frame →
/// destroys they asked for → the frame's writes to the store committed (flushed and waited for
/// when a scene load follows) → a requested scene load.
///
/// Update and LateUpdate go to the started, enabled components of the active nodes in tree order
/// (the loaded scene's roots, then the surviving nodes), as the tree stood when the phase began.
/// A node marked for destruction keeps updating until the destroy point of its frame.
/// Exceptions thrown by game code are not swallowed: they reach the caller of Step.
/// </summary>
public sealed class Runtime : IDisposable
{
    /// <summary>Longest frame the game ever steps; a hitch never teleports a flight.</summary>
    public const float MaxDeltaTime = 0.1f;

    // Async-local, not static: tests running side by side each see their own runtime, and the one
    // made or stepped on a flow of work stays current for the rest of it.
    private static readonly AsyncLocal<Runtime?> s_current = new();
    // The runtime stepping on this thread, while it steps: game code asks for the current runtime
    // hundreds of times a frame, and this answers without going through the flow's context. It is
    // always the one the flow's own value names (MakeCurrent sets both).
    [ThreadStatic] private static Runtime? t_stepping;

    private readonly Dictionary<int, (string Name, Action<Scene> Build)> _scenes = [];
    private readonly List<Component> _startQueue = [];
    // The components that update and late-update, in tree order, kept from frame to frame and
    // collected again only when the tree has changed since (see Node.TreeVersion).
    private readonly List<Component> _updateList = [];
    private readonly List<Component> _lateList = [];
    private long _updateVersion = -1;
    private long _lateVersion = -1;
    private readonly List<Node> _pendingDestroy = [];
    private readonly DrawListBuilder _drawBuilder = new(keeps: true);
    private Scene _scene;
    private int? _pendingLoad;
    private bool _pauseWanted;
    private bool _updateListPaused, _lateListPaused;

    /// <summary>Makes a runtime with an empty scene and makes it current; what the options leave out is in memory or silent.</summary>
    public Runtime(RuntimeOptions? options = null)
    {
        options ??= new RuntimeOptions();
        Random = new GameRandom(options.Seed);
        CosmeticRandom = new GameRandom(GameRandom.CosmeticSeed(options.Seed));
        LogSinks = new LogSinks(Log.ProcessSinks);
        Store = options.Store ?? new MemoryKeyValueStore();
        Audio = options.Audio ?? new HeadlessAudioDevice();
        Resources = options.Resources ?? new Resources();
        TextMeasure = options.TextMeasure ?? EstimatedTextMeasure.Instance;
        Input = new InputState();
        Routines = new RoutineScheduler(this);
        PersistentScene = new Scene("DontDestroyOnLoad", -1) { IsPersistent = true, Runtime = this };
        _scene = new Scene("empty", -1) { Runtime = this };
        MakeCurrent();
    }

    /// <summary>The runtime the game logic talks to: the last one made, stepped, loaded or made current on
    /// this flow of work. Throws when there is none; nothing is made behind the caller's back.</summary>
    public static Runtime Current => t_stepping ?? s_current.Value ?? throw new InvalidOperationException(
        "No runtime is current here: make one (new Runtime, HeadlessGame) or step one on this thread first.");

    /// <summary>The current runtime, or null when there is none (for code that also runs outside a game).</summary>
    public static Runtime? CurrentOrNull => t_stepping ?? s_current.Value;

    /// <summary>Makes this the runtime that class-wide names resolve through on this flow of work.</summary>
    public void MakeCurrent()
    {
        s_current.Value = this;
        if (t_stepping != null) t_stepping = this;
    }

    /// <summary>Makes this runtime current for the frame code that runs on this thread until the
    /// returned value is handed to <see cref="EndStep"/>.</summary>
    private Runtime? BeginStep()
    {
        var outer = t_stepping;
        MakeCurrent();
        t_stepping = this;
        return outer;
    }

    /// <summary>Ends a step: outside every step the flow's value answers again; a step this one ran
    /// inside goes on with whatever the flow's value is now (as it always would have).</summary>
    private static void EndStep(Runtime? outer) => t_stepping = outer is null ? null : s_current.Value;

    /// <summary>The loaded scene (an empty one before the first load).</summary>
    public Scene Scene => _scene;
    /// <summary>This frame's elapsed game time, clamped to MaxDeltaTime.</summary>
    public float DeltaTime { get; private set; }
    /// <summary>Game seconds stepped so far, not counting paused frames.</summary>
    public double Time { get; private set; }
    /// <summary>Every frame's elapsed time summed, paused ones included (what pause-exempt routines wait on).</summary>
    public double UnscaledTime { get; private set; }
    /// <summary>Frames stepped so far, paused ones included; the first frame is 1.</summary>
    public long FrameCount { get; private set; }

    /// <summary>
    /// Asks for the game to pause or go on. The change takes effect at the start of the next frame
    /// step, so a frame is either wholly paused or not. While paused, game time stands still, and only
    /// what lies under a node marked <see cref="Node.RunsWhilePaused"/> (a pause card, an options
    /// panel) updates, runs its routines and takes pointer presses; sounds that were playing are held
    /// and go on from where they were. A scene load ends the pause.
    /// </summary>
    public bool PauseRequested
    {
        get => _pauseWanted;
        set => _pauseWanted = value;
    }

    /// <summary>Whether this frame is paused (fixed for the whole frame step).</summary>
    public bool IsPaused { get; private set; }

    /// <summary>Draws that change play: the customer schedule, orders, who comes from which side.</summary>
    public GameRandom Random { get; }
    /// <summary>Draws that only change looks (idle poses, a landed item's tilt, where a coin lies). A stream of
    /// its own from the same seed, so looks can draw as often as they like without moving the schedule.</summary>
    public GameRandom CosmeticRandom { get; }
    /// <summary>Where this runtime's log lines go.</summary>
    public LogSinks LogSinks { get; }
    /// <summary>Values the game keeps under class-wide names, for this runtime only; emptied on shutdown.</summary>
    public RuntimeRegistry Registry { get; } = new();
    /// <summary>Where progress is kept.</summary>
    public IKeyValueStore Store { get; }
    /// <summary>What plays sound.</summary>
    public IAudioDevice Audio { get; }
    /// <summary>This frame's keys, pointer and presses.</summary>
    public InputState Input { get; }
    /// <summary>Templates and assets by path.</summary>
    public Resources Resources { get; }
    /// <summary>How wide texts are drawn (the window's fonts, or an estimate headless).</summary>
    public ITextMeasure TextMeasure { get; }

    internal RoutineScheduler Routines { get; }
    /// <summary>How much faster than written one-shot states play in this runtime (StatePlayer.OneShotSpeed).</summary>
    internal float OneShotStateSpeed { get; set; } = 1f;
    internal Scene PersistentScene { get; }
    /// <summary>Routines currently scheduled (running ones, and ended ones not yet swept).</summary>
    public int RoutineCount => Routines.Count;

    /// <summary>Registers a scene builder under a build index. The builder fills a fresh detached scene.</summary>
    public void RegisterScene(int buildIndex, string name, Action<Scene> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        _scenes[buildIndex] = (name, build);
    }

    /// <summary>Whether a builder is registered under the index.</summary>
    public bool HasScene(int buildIndex) => _scenes.ContainsKey(buildIndex);

    /// <summary>Requests a scene load; it happens at the end of the current frame step (after the caller returns).</summary>
    public void LoadScene(int buildIndex)
    {
        if (!_scenes.ContainsKey(buildIndex))
        {
            Log.Warning($"No scene with build index {buildIndex}.");
            return;
        }
        _pendingLoad = buildIndex;
    }

    /// <summary>Loads a scene immediately (start-up and tests). The old scene's nodes are destroyed, surviving nodes stay.
    /// The new scene is built detached; then its roots are attached, so every Awake and OnEnable of the scene runs
    /// before any Start (the next frame's Start phase).</summary>
    public void LoadSceneNow(int buildIndex)
    {
        if (!_scenes.TryGetValue(buildIndex, out var entry))
            throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, "No scene registered under this build index.");
        _pendingLoad = null;
        MakeCurrent();
        _pauseWanted = false;
        if (IsPaused)
        {
            IsPaused = false;
            Audio.ResumeHeld();
        }

        var old = _scene;
        for (var guard = 0; old._roots.Count > 0 && guard < 100_000; guard++)
            Node.DestroyNow(old._roots[^1]);
        old.Runtime = null;

        var scene = new Scene(entry.Name, buildIndex);
        _scene = scene;
        Node.TreeChanged();
        ShapeChanged();
        entry.Build(scene);
        scene.Runtime = this;
        // Waking components may move roots (into the surviving set): walk a snapshot.
        foreach (var root in scene._roots.ToArray())
            if (root.ActiveSelf && root.IsAwakeState) Node.Activate(root);
    }

    /// <summary>The build index LoadScene asked for, until the load happens at the end of the frame.</summary>
    public int? PendingSceneLoad => _pendingLoad;

    /// <summary>Ends the run: the loaded scene and the surviving nodes are destroyed now (OnDisable, OnDestroy,
    /// routines end), then the registry is emptied, so every class-wide instance is gone with them.</summary>
    public void Shutdown()
    {
        MakeCurrent(); // the destroy handlers reach class-wide names of this runtime
        _pendingLoad = null;
        foreach (var scene in new[] { _scene, PersistentScene })
        {
            for (var guard = 0; scene._roots.Count > 0 && guard < 100_000; guard++)
                Node.DestroyNow(scene._roots[^1]);
        }
        _pendingDestroy.Clear();
        _startQueue.Clear();
        _scene.Runtime = null;
        _scene = new Scene("empty", -1) { Runtime = this };
        Node.TreeChanged();
        ShapeChanged();
        Store.Flush();
        Registry.Clear();
        OneShotStateSpeed = 1f;
    }

    /// <summary>Shuts the run down and stops being current.</summary>
    public void Dispose()
    {
        Shutdown();
        if (s_current.Value == this)
        {
            s_current.Value = null;
            t_stepping = null;
        }
    }

    /// <summary>Moves a root node into the set of nodes that survive scene changes (a child moves its root).</summary>
    public void DontDestroyOnLoad(Node node)
    {
        ArgumentNullException.ThrowIfNull(node);
        var root = node.Root;
        if (root._rootScene == PersistentScene) return;
        root.MoveTo(null, PersistentScene);
    }

    /// <summary>Roots that survive scene loads.</summary>
    public IReadOnlyList<Node> PersistentNodes => PersistentScene._roots;

    internal void QueueStart(Component c) => _startQueue.Add(c);
    internal void QueueDestroy(Node n) => _pendingDestroy.Add(n);

    /// <summary>The update half of a frame: everything before drawing. dt is clamped to [0, MaxDeltaTime].</summary>
    public void StepUpdate(float dt)
    {
        var outer = BeginStep();
        try
        {
            UpdateHalf(dt);
        }
        finally
        {
            EndStep(outer);
        }
    }

    private void UpdateHalf(float dt)
    {
        if (!(dt > 0)) dt = 0;
        if (dt > MaxDeltaTime) dt = MaxDeltaTime;
        if (_pauseWanted != IsPaused)
        {
            IsPaused = _pauseWanted;
            if (IsPaused) Audio.HoldPlaying();
            else Audio.ResumeHeld();
        }
        DeltaTime = dt;
        if (!IsPaused) Time += dt;
        UnscaledTime += dt;
        FrameCount++;
        Audio.Update(dt);

        Input.BeginFrame();
        Input.DispatchPresses(this);

        RunStartPhase();

        var updates = PhaseList(late: false);
        for (var i = 0; i < updates.Count; i++)
        {
            var c = updates[i];
            if (c._onEnabled && !c.IsDestroyed) c.Update();
        }

        Routines.RunFramePhase();

        var lateUpdates = PhaseList(late: true);
        for (var i = 0; i < lateUpdates.Count; i++)
        {
            var c = lateUpdates[i];
            if (c._onEnabled && !c.IsDestroyed) c.LateUpdate();
        }

        ProcessDestroys();
    }

    /// <summary>The end-of-frame half: end-of-frame routines, their destroys, a requested scene load.</summary>
    public void StepEndOfFrame()
    {
        var outer = BeginStep();
        try
        {
            EndOfFrameHalf();
        }
        finally
        {
            EndStep(outer);
        }
    }

    private void EndOfFrameHalf()
    {
        Routines.RunEndOfFramePhase();
        ProcessDestroys();
        if (_pendingLoad is { } index)
        {
            // Everything the old scene saved is on disk before the new one reads it.
            Store.Flush();
            LoadSceneNow(index);
        }
        else
        {
            // The frame's writes go to the disk together, in the background.
            Store.Commit();
        }
    }

    /// <summary>A whole frame without drawing (headless).</summary>
    public void Step(float dt) { StepUpdate(dt); StepEndOfFrame(); }

    private void RunStartPhase()
    {
        // Components woken by a Start join the same phase.
        for (var i = 0; i < _startQueue.Count; i++)
        {
            var c = _startQueue[i];
            if (c._started || c.IsDestroyed || !c._onEnabled) continue; // a disabled one is queued again when enabled
            c._started = true;
            if (c.HasFrameHooks) Node.HooksChanged(c.Node);
            c.Start();
        }
        _startQueue.Clear();
    }

    /// <summary>The phase's components as the tree stands now: the kept list, or collected anew when the
    /// tree has changed since it was made. It is not changed while the phase walks it.</summary>
    private List<Component> PhaseList(bool late)
    {
        var version = Node.TreeVersion;
        var list = late ? _lateList : _updateList;
        // A paused frame keeps a list of its own: only what runs while paused.
        var paused = IsPaused;
        if ((late ? _lateVersion : _updateVersion) == version && (late ? _lateListPaused : _updateListPaused) == paused) return list;
        // One pass fills both lists: the late one is then ready unless the tree changes before LateUpdate.
        _updateList.Clear();
        _lateList.Clear();
        if (paused)
        {
            foreach (var root in _scene._roots) Collect(_updateList, _lateList, root, frozen: true);
            foreach (var root in PersistentScene._roots) Collect(_updateList, _lateList, root, frozen: true);
        }
        else
        {
            AddKept(_scene._roots);
            AddKept(PersistentScene._roots);
        }
        (_updateVersion, _updateListPaused) = (version, paused);
        (_lateVersion, _lateListPaused) = (version, paused);
        return list;
    }

    /// <summary>Adds each root's kept lists, in root order, collecting again only the trees that changed
    /// since they were kept (most changes, a sound starting or a customer leaving, touch one root).</summary>
    private const int SmallTree = 1;

    private void AddKept(List<Node> roots)
    {
        for (var i = 0; i < roots.Count; i++)
        {
            var root = roots[i];
            if (!root.ActiveSelf || root._hooksBelow == 0) continue;
            // A tree with one updating component (a sound's node) is walked again rather than kept.
            if (root._hooksBelow <= SmallTree)
            {
                Collect(_updateList, _lateList, root, frozen: false);
                continue;
            }
            var kept = root._keptHooks ??= new Node.KeptHooks();
            if (!kept.IsCurrentFor(root))
            {
                // Read before collecting: a change made later moves the root past it.
                kept.CollectedAt = Node.TreeVersion;
                kept.Updates.Clear();
                kept.LateUpdates.Clear();
                Collect(kept.Updates, kept.LateUpdates, root, frozen: false);
            }
            _updateList.AddRange(kept.Updates);
            _lateList.AddRange(kept.LateUpdates);
        }
    }

    /// <summary>Adds the subtree's components of each phase; a frozen subtree (paused, not exempt) adds
    /// only what lies under a node that runs while paused.</summary>
    private static void Collect(List<Component> updates, List<Component> lateUpdates, Node n, bool frozen)
    {
        // A subtree where nothing updates adds nothing: it is passed over without a walk.
        if (!n.ActiveSelf || n._hooksBelow == 0) return;
        if (frozen && n.RunsWhilePaused) frozen = false;
        var comps = n._components;
        for (var i = 0; !frozen && i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c._started || !c._onEnabled) continue;
            if (c._hasUpdate) updates.Add(c);
            if (c._hasLateUpdate) lateUpdates.Add(c);
        }
        var children = n._children;
        for (var i = 0; i < children.Count; i++) Collect(updates, lateUpdates, children[i], frozen);
    }

    private void ProcessDestroys()
    {
        // OnDestroy handlers may destroy more nodes; they are taken in the same pass.
        for (var i = 0; i < _pendingDestroy.Count; i++) Node.DestroyNow(_pendingDestroy[i]);
        _pendingDestroy.Clear();
    }

    /// <summary>Counts this runtime's changes of what the draw list walks (see <see cref="Node.ShapeChanged(Node)"/>):
    /// its builder plans the walk again when it has moved. Its own count, so another runtime's changes
    /// never make a plan look fresh or stale.</summary>
    internal long ShapeVersion { get; private set; }

    internal void ShapeChanged() => ShapeChanged(null);

    /// <summary>As ShapeChanged, naming the subtree that changed, so the builder plans only that part
    /// again (null: the whole walk, as after a scene load).</summary>
    internal void ShapeChanged(Node? subtree)
    {
        ShapeVersion++;
        _drawBuilder.NoteShape(subtree);
    }

    /// <summary>Fills a draw list with what the current frame shows, back to front. The list given the
    /// frame before, left as it was, is rewritten only where something changed; any other list is
    /// written whole.</summary>
    public void BuildDrawList(DrawList list)
    {
        _drawBuilder.Build(this, list);
        if (ChecksDrawLists) DrawListCheck.AgainstNew(this, list);
    }

    /// <summary>How many draw lists this runtime wrote whole and how many it rewrote only where nodes
    /// were marked (benchmarks print the share).</summary>
    public (long Whole, long Rewritten) DrawListRuns => (_drawBuilder.WholeRuns, _drawBuilder.KeptRuns);

    /// <summary>For tests (and the window under test): after every build, a builder that never saw the
    /// tree makes the list again and the two must match command for command, or the build throws
    /// (see DrawListCheck). It costs a whole plan and list every frame.</summary>
    public bool ChecksDrawLists { get; set; }
}

/// <summary>What a runtime is made with.</summary>
public sealed class RuntimeOptions
{
    /// <summary>Seed of both random streams; by default it differs every run.</summary>
    public int Seed { get; init; } = Environment.TickCount;
    /// <summary>The progress store; null keeps progress in memory.</summary>
    public IKeyValueStore? Store { get; init; }
    /// <summary>The sound device; null plays silently and records.</summary>
    public IAudioDevice? Audio { get; init; }
    /// <summary>The packaged resources; null starts with none.</summary>
    public Resources? Resources { get; init; }
    /// <summary>How texts are measured; null estimates (<see cref="EstimatedTextMeasure"/>).</summary>
    public ITextMeasure? TextMeasure { get; init; }
}
