namespace CounterRush.Engine;

public sealed partial class Node
{
    /// <summary>
    /// Makes ready, on the calling thread, what cloning needs for every kind of component in the scene (in
    /// its trees, active or not, and in the templates its components point at or keep pools of): the
    /// maker, the copier of its public fields and the resetter a pool's make-over uses are compiled, and
    /// each is run once on a throwaway instance so that its code is compiled too. A level is built on a worker thread; done
    /// there, the first coin or customer of the level compiles nothing on the frame that makes it.
    /// Nothing in the scene changes. Returns how many kinds were made ready.
    /// </summary>
    public static int PrepareCloning(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var seen = new HashSet<Node>(ReferenceEqualityComparer.Instance);
        var kinds = new Dictionary<Type, Component>();
        var pending = new Stack<Node>(scene._roots);
        while (pending.Count > 0)
        {
            var node = pending.Pop();
            if (!seen.Add(node)) continue;
            foreach (var child in node._children) pending.Push(child);
            foreach (var c in node._components)
            {
                if (c.IsDestroyed) continue;
                kinds.TryAdd(c.GetType(), c);
                // A template is often a node outside the trees that a component keeps in a public field,
                // or the template of a pool it keeps.
                foreach (var f in AllFields(c.GetType()))
                {
                    if (!f.IsPublic && f.FieldType != typeof(NodePool)) continue;
                    var target = f.GetValue(c) switch
                    {
                        Node n => n,
                        Component k => k.Node,
                        NodePool p => p.Template,
                        _ => null,
                    };
                    if (target != null && !seen.Contains(target)) pending.Push(target);
                }
            }
        }

        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        foreach (var (type, sample) in kinds)
        {
            var copier = CopierOf(type);
            var made = copier.Make();
            copier.Copy(sample, made, map);
            map.Clear();
            var resetter = Resetter.Of(type);
            if (resetter.CanReset) resetter.Reset(made);
        }
        return kinds.Count;
    }
}
