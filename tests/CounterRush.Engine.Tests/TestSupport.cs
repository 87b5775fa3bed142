using System.Collections;
using CounterRush.Engine.Testing;

namespace CounterRush.Engine.Tests;

/// <summary>A component that writes every hook it receives into a shared journal.</summary>
public sealed class Probe : Component
{
    public string Tag = "";
    public List<string>? Journal;
    public int Updates;
    public int LateUpdates;

    private void Note(string hook) => Journal?.Add($"{Tag}.{hook}");
    protected internal override void Awake() => Note("Awake");
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void Start() => Note("Start");
    protected internal override void Update() { Updates++; Note("Update"); }
    protected internal override void LateUpdate() { LateUpdates++; Note("LateUpdate"); }
    protected internal override void OnDestroy() => Note("OnDestroy");
}

/// <summary>A component without hooks that routines run on.</summary>
public sealed class Host : Component
{
    public Routine Run(IEnumerator routine) => StartRoutine(routine);
}

public static class Fixtures
{
    /// <summary>A headless game with an empty scene loaded and one root node.</summary>
    public static (HeadlessGame Game, Node Root) EmptyScene()
    {
        var game = new HeadlessGame();
        game.Load(_ => { });
        var root = game.Scene.CreateRoot("Root");
        return (game, root);
    }
}
