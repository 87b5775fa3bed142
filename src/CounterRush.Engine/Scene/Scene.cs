namespace CounterRush.Engine;

/// <summary>The loaded scene: its root nodes, in draw order.</summary>
public sealed class Scene
{
    internal readonly List<Node> _roots = [];

    /// <summary>An empty, detached scene; the runtime makes one for each load.</summary>
    public Scene(string name, int buildIndex) { Name = name; BuildIndex = buildIndex; }
    /// <summary>The name it was registered under.</summary>
    public string Name { get; }
    /// <summary>The build index it was loaded from (−1 for the empty scene and the surviving nodes).</summary>
    public int BuildIndex { get; }

    /// <summary>The runtime running this scene; null while it is being built or after it was left.</summary>
    internal Runtime? Runtime { get; set; }
    /// <summary>Whether this is the runtime's set of nodes that survive scene changes.</summary>
    internal bool IsPersistent { get; init; }
    /// <summary>Whether the runtime is running this scene (its nodes are awake).</summary>
    public bool IsLive => Runtime != null;

    /// <summary>Its roots in draw order (later on top).</summary>
    public IReadOnlyList<Node> RootNodes => _roots;

    /// <summary>Adds a root node (last, drawn on top); its active components wake if the scene is live.</summary>
    public Node Add(Node node)
    {
        ArgumentNullException.ThrowIfNull(node);
        if (node.Parent == null && node._rootScene == this) return node;
        node.MoveTo(null, this);
        return node;
    }

    /// <summary>Creates an empty root node in this scene.</summary>
    public Node CreateRoot(string name) => Add(new Node(name));

    /// <summary>The scenes searched: this one and, when it is live, the runtime's surviving nodes.</summary>
    private IEnumerable<Scene> SearchedScenes()
    {
        yield return this;
        if (Runtime != null && !IsPersistent) yield return Runtime.PersistentScene;
    }

    /// <summary>Every component of kind T in the scene (and the surviving nodes), inactive ones included when asked.
    /// Nodes already marked for destruction are left out.</summary>
    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        foreach (var scene in SearchedScenes())
            foreach (var root in scene._roots)
                Collect(root, includeInactive, result);
        return result;

        static void Collect(Node n, bool inactive, List<T> into)
        {
            if (n.IsDestroyed || (!inactive && !n.ActiveSelf)) return;
            foreach (var c in n._components)
                if (c is T t && !c.IsDestroyed) into.Add(t);
            foreach (var child in n._children) Collect(child, inactive, into);
        }
    }

    /// <summary>First node with that name, searched depth first over the scene and the surviving nodes; active ones only.</summary>
    public Node? FindByName(string name)
    {
        foreach (var scene in SearchedScenes())
            foreach (var root in scene._roots)
            {
                var found = Search(root, name);
                if (found != null) return found;
            }
        return null;

        static Node? Search(Node n, string name)
        {
            if (!n.ActiveSelf || n.IsDestroyed) return null;
            if (n.Name == name) return n;
            foreach (var child in n._children)
            {
                var found = Search(child, name);
                if (found != null) return found;
            }
            return null;
        }
    }

    /// <summary>Node by slash path whose first part names a root ("Root/a/b"); inactive nodes included.</summary>
    public Node? FindPath(string path)
    {
        var slash = path.IndexOf('/');
        var rootName = slash < 0 ? path : path[..slash];
        foreach (var scene in SearchedScenes())
            foreach (var root in scene._roots)
            {
                if (root.Name != rootName || root.IsDestroyed) continue;
                if (slash < 0) return root;
                var found = root.Find(path[(slash + 1)..]);
                if (found != null) return found;
            }
        return null;
    }

    /// <inheritdoc/>
    public override string ToString() => Name;
}
