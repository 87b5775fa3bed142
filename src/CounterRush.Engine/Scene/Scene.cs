namespace CounterRush.Engine;

/// <summary>The loaded scene: its root nodes, in draw order.</summary>
public sealed class Scene
{
    public Scene(string name, int buildIndex) { Name = name; BuildIndex = buildIndex; }
    public string Name { get; }
    public int BuildIndex { get; }

    public IReadOnlyList<Node> RootNodes => throw new NotImplementedException();
    /// <summary>Adds a root node (last, drawn on top); its active components wake if the scene is live.</summary>
    public Node Add(Node node) => throw new NotImplementedException();
    /// <summary>Creates an empty root node in this scene.</summary>
    public Node CreateRoot(string name) => Add(new Node(name));

    /// <summary>Every component of kind T in the scene (and the surviving nodes), inactive ones included when asked.</summary>
    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class => throw new NotImplementedException();
    /// <summary>First node with that name, searched depth first over the scene and the surviving nodes; active ones only.</summary>
    public Node? FindByName(string name) => throw new NotImplementedException();
}
