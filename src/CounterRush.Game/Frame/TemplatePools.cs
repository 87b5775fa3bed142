using CounterRush.Engine;

namespace CounterRush.Game.Frame;

/// <summary>One pool of copies for each template a station or the level makes copies of, made when
/// first asked for.</summary>
public sealed class TemplatePools
{
    private readonly Dictionary<Node, NodePool> _pools = new(ReferenceEqualityComparer.Instance);

    /// <summary>The pool of the template's copies.</summary>
    public NodePool For(Node template)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (!_pools.TryGetValue(template, out var pool)) _pools[template] = pool = new NodePool(template);
        return pool;
    }
}
