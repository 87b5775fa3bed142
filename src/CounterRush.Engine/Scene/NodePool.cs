using System.Collections;
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;

namespace CounterRush.Engine;

/// <summary>
/// Copies of one template that are made and thrown away all the time (coins, flying items): Take
/// hands out a copy as Node.Clone would, and once a copy handed out is destroyed (Node.Destroy, as
/// for any node) it is kept, and the next Take makes it over into a fresh copy instead of building
/// one. A copy made over is the same as a new one: the template's transform, names and active flags,
/// every component's public fields copied from the template again and its other fields as its
/// constructor left them; it wakes (Awake, OnEnable, Start) as a new copy does.
///
/// Use a pool only where nothing keeps a copy once it is destroyed: a kept reference would see the
/// copy come back to life as another one. A kind of component whose constructor leaves state behind
/// that cannot be put back in place (an object it made, a list with items) is never made over: its
/// copies are built new.
/// </summary>
public sealed class NodePool(Node template, int capacity = 32)
{
    private readonly Stack<Node> _kept = new();

    /// <summary>What the copies are copies of.</summary>
    public Node Template { get; } = template ?? throw new ArgumentNullException(nameof(template));

    /// <summary>Most copies kept waiting at once; a copy destroyed beyond that is left to the collector.</summary>
    public int Capacity { get; } = capacity;

    /// <summary>Copies waiting to be handed out again.</summary>
    public int Kept => _kept.Count;

    /// <summary>A copy placed at a world position and rotation under parent (null: a root of the running
    /// scene), as Node.Clone(template, position, rotation, parent).</summary>
    public Node Take(Vector3 position, Quaternion rotation, Node? parent)
    {
        var copy = Detached();
        copy.AttachStructurally(parent);
        copy.Position = position;
        copy.Rotation = rotation;
        if (copy.IsAwakeState) Node.Activate(copy);
        return copy;
    }

    /// <summary>A copy keeping the template's local transform, under parent, as Node.Clone(template, parent).</summary>
    public Node Take(Node? parent)
    {
        var copy = Detached();
        copy.AttachStructurally(parent);
        if (copy.IsAwakeState) Node.Activate(copy);
        return copy;
    }

    private Node Detached()
    {
        while (_kept.Count > 0)
        {
            var kept = _kept.Pop();
            if (Node.MakeOver(Template, kept)) return kept;
        }
        var copy = Node.CloneDetached(Template);
        copy._pool = this;
        return copy;
    }

    /// <summary>A copy of this pool has left the tree for good (called at its destroy point).</summary>
    internal void Keep(Node copy)
    {
        if (_kept.Count < Capacity) _kept.Push(copy);
    }
}

public sealed partial class Node
{
    /// <summary>Set on a copy handed out by a pool: where it goes once destroyed.</summary>
    internal NodePool? _pool;

    /// <summary>
    /// Makes a destroyed copy of the template over into what CloneDetached(template) gives, keeping its
    /// objects; false (and nothing changed that matters) when its shape no longer fits the template's
    /// (a child or component taken away) or one of its kinds of component cannot be made over.
    /// </summary>
    internal static bool MakeOver(Node template, Node copy)
    {
        if (!copy._gone || copy.Parent != null || copy._rootScene != null || !Fits(template, copy)) return false;
        CopyOf(template, copy);
        RecountHooks(copy);
        return true;
    }

    /// <summary>Whether the copy holds, in order, a node for each of the template's children and a component
    /// of the same kind for each of its components (anything added after them is dropped by Refit).</summary>
    private static bool Fits(Node source, Node copy)
    {
        var k = 0;
        foreach (var c in source._components)
        {
            if (c.IsDestroyed) continue;
            if (k >= copy._components.Count || copy._components[k].GetType() != c.GetType() || !Resetter.Of(c.GetType()).CanReset) return false;
            k++;
        }
        var j = 0;
        foreach (var child in source._children)
        {
            if (child._gone) continue;
            if (j >= copy._children.Count || !Fits(child, copy._children[j])) return false;
            j++;
        }
        return true;
    }

    /// <summary>CopyTree over the copy's own objects: the same node and component fields, in the same order.</summary>
    private static void Refit(Node source, Node copy, CloneWork work)
    {
        copy.Name = source.Name;
        copy.ActiveSelf = source.ActiveSelf;
        copy.LocalPosition = source.LocalPosition;
        copy.LocalRotation = source.LocalRotation;
        copy.LocalScale = source.LocalScale;
        copy.IsDestroyed = false;
        copy._gone = false;
        copy._runsWhilePaused = false;
        work.Map[source] = copy;

        var k = 0;
        foreach (var c in source._components)
        {
            if (c.IsDestroyed) continue;
            var cc = copy._components[k++];
            Resetter.Of(cc.GetType()).Reset(cc);
            work.Map[c] = cc;
            work.Pairs.Add((c, cc));
        }
        if (copy._components.Count > k) copy._components.RemoveRange(k, copy._components.Count - k);

        var j = 0;
        foreach (var child in source._children)
        {
            if (child._gone) continue;
            Refit(child, copy._children[j++], work);
        }
        // Whatever was put under the copy while it was out went with it; it does not come back.
        for (var i = j; i < copy._children.Count; i++) copy._children[i].Parent = null;
        if (copy._children.Count > j) copy._children.RemoveRange(j, copy._children.Count - j);
    }

    /// <summary>
    /// Puts a component's fields other than its public ones back as its constructor left them, using one
    /// untouched instance of its kind as the pattern (its node, and read-only fields its constructor set,
    /// stay): values and empty arrays are copied, collections the constructor made empty are emptied in
    /// place. A kind whose constructor leaves anything else is marked as one that cannot be reset.
    /// </summary>
    private sealed class Resetter
    {
        private static readonly ConcurrentDictionary<Type, Resetter> s_resetters = new();
        private static readonly FieldInfo s_nodeField = typeof(Component).GetField("<Node>k__BackingField", BindingFlags.Instance | BindingFlags.NonPublic)!;

        public bool CanReset { get; private init; }
        public Action<Component> Reset { get; private init; } = static _ => { };

        public static Resetter Of(Type type) => s_resetters.GetOrAdd(type, Make);

        private static Resetter Make(Type type)
        {
            var pattern = CopierOf(type).Make();
            var target = Expression.Parameter(typeof(Component), "component");
            var typed = Expression.Variable(type, "c");
            var body = new List<Expression> { Expression.Assign(typed, Expression.Convert(target, type)) };
            for (var t = type; t != null && t != typeof(object); t = t.BaseType)
            {
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f == s_nodeField || f.IsDefined(typeof(KeptOnMakeOverAttribute), false)) continue;
                    var value = f.GetValue(pattern);
                    var field = Expression.Field(typed, f);
                    var ft = f.FieldType;
                    if (ft.IsValueType)
                    {
                        // A read-only value is its constructor's, the same for every instance of the kind.
                        if (f.IsInitOnly) continue;
                        if (KindOf(ft) != CopyKind.AsIs && !Equals(value, Activator.CreateInstance(ft))) return new Resetter();
                        body.Add(Expression.Assign(field, Expression.Constant(value, ft)));
                    }
                    else if (value == null)
                    {
                        if (!f.IsInitOnly) body.Add(Expression.Assign(field, Expression.Constant(null, ft)));
                    }
                    else if (value is Delegate d && ReferenceEquals(d.Target, pattern) && f.IsInitOnly)
                    {
                        // Bound by its constructor to the instance itself: each instance has its own already.
                    }
                    else if (value is string || value is Array { Length: 0 } || IsAsset(value.GetType()))
                    {
                        if (!f.IsInitOnly) body.Add(Expression.Assign(field, Expression.Constant(value, ft)));
                    }
                    else if (IsEmptiedInPlace(value))
                    {
                        // The instance's own collection: emptied (a missing one is made anew).
                        var clear = value.GetType().GetMethod("Clear", Type.EmptyTypes)!;
                        var own = Expression.Convert(field, value.GetType());
                        Expression fresh = Expression.Convert(Expression.New(value.GetType().GetConstructor(Type.EmptyTypes)!), ft);
                        if (value.GetType().GetGenericTypeDefinition() == typeof(Dictionary<,>) || value.GetType().GetGenericTypeDefinition() == typeof(HashSet<>))
                        {
                            // Keep the comparer the constructor chose.
                            var comparer = value.GetType().GetProperty("Comparer")!.GetValue(value);
                            fresh = Expression.Convert(Expression.New(value.GetType().GetConstructor([value.GetType().GetProperty("Comparer")!.PropertyType])!,
                                Expression.Constant(comparer, value.GetType().GetProperty("Comparer")!.PropertyType)), ft);
                        }
                        Expression ifMissing = f.IsInitOnly ? Expression.Empty() : Expression.Assign(field, fresh);
                        body.Add(Expression.IfThenElse(
                            Expression.TypeEqual(field, value.GetType()),
                            Expression.Call(own, clear),
                            ifMissing));
                    }
                    else return new Resetter();
                }
            }
            var reset = Expression.Lambda<Action<Component>>(Expression.Block([typed], body), target).Compile();
            return new Resetter { CanReset = true, Reset = reset };
        }

        private static bool IsEmptiedInPlace(object value)
        {
            var type = value.GetType();
            if (!type.IsGenericType) return false;
            var kind = type.GetGenericTypeDefinition();
            if (kind != typeof(List<>) && kind != typeof(HashSet<>) && kind != typeof(Dictionary<,>) && kind != typeof(Queue<>) && kind != typeof(Stack<>))
                return false;
            return !((IEnumerable)value).GetEnumerator().MoveNext();
        }
    }
}

/// <summary>
/// Marks a component's working storage (an array it fills before anything reads it) that a copy made
/// over by a pool keeps instead of getting the constructor's value back, so that it need not be made
/// again. The component must treat what it finds there as it would a new one's.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class KeptOnMakeOverAttribute : Attribute;

