using System.Collections;
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;

namespace CounterRush.Engine;

/// <summary>
/// Marks a class as an asset: Node.Clone shares it by reference instead of copying it
/// (sprites, clips, rigs and state clips are assets already).
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class SceneAssetAttribute : Attribute;

public sealed partial class Node
{
    /// <summary>
    /// Deep copy of a subtree with its components, placed at a world position and rotation under parent
    /// (null: a root of the running scene). Named "&lt;template name&gt; (Clone)"; keeps the template's active
    /// flag; wakes at once when active and attached.
    /// </summary>
    public static Node Clone(Node template, Vector3 position, Quaternion rotation, Node? parent)
    {
        var copy = CloneDetached(template);
        copy.AttachStructurally(parent);
        copy.Position = position;
        copy.Rotation = rotation;
        if (copy.IsAwakeState) Activate(copy);
        return copy;
    }

    /// <summary>Deep copy keeping the template's local transform, under parent.</summary>
    public static Node Clone(Node template, Node? parent)
    {
        var copy = CloneDetached(template);
        copy.AttachStructurally(parent);
        if (copy.IsAwakeState) Activate(copy);
        return copy;
    }

    /// <summary>Deep copy that keeps the template's local transform and stays detached (dormant).</summary>
    public static Node CloneDetached(Node template)
    {
        ArgumentNullException.ThrowIfNull(template);
        return CopyOf(template, over: null);
    }

    /// <summary>A copy of the template: built anew, or (over) a pool's destroyed copy refitted in place.</summary>
    private static Node CopyOf(Node template, Node? over)
    {
        // The map and the component pairs are kept from clone to clone on each thread (a clone made
        // while one is being made, should that ever happen, gets fresh ones).
        var work = t_work ?? new CloneWork();
        t_work = null;
        try
        {
            Node copy;
            if (over == null) copy = CopyTree(template, work);
            else Refit(template, copy = over, work);
            copy.Name = template.CloneName();
            foreach (var (source, target) in work.Pairs) CopyFields(source, target, work.Map);
            return copy;
        }
        finally
        {
            work.Map.Clear();
            work.Pairs.Clear();
            t_work = work;
        }
    }

    private sealed class CloneWork
    {
        public readonly Dictionary<object, object> Map = new(ReferenceEqualityComparer.Instance);
        public readonly List<(Component Source, Component Copy)> Pairs = [];
    }

    [ThreadStatic] private static CloneWork? t_work;

    // The name copies get, made once for each name the template has had last.
    private string? _cloneNameOf;
    private string? _cloneName;

    private string CloneName()
    {
        if (!ReferenceEquals(_cloneNameOf, Name))
        {
            _cloneName = Name + " (Clone)";
            _cloneNameOf = Name;
        }
        return _cloneName!;
    }

    internal void AttachStructurally(Node? parent)
    {
        if (parent != null)
        {
            parent._children.Add(this);
            Parent = parent;
            parent.AddHooksUp(_hooksBelow, _hitsBelow);
        }
        else
        {
            var scene = Runtime.Current.Scene;
            scene._roots.Add(this);
            _rootScene = scene;
        }
        TreeChanged(this);
        ShapeChanged(this);
    }

    private static Node CopyTree(Node source, CloneWork work)
    {
        var copy = new Node(source.Name)
        {
            ActiveSelf = source.ActiveSelf,
            LocalPosition = source.LocalPosition,
            LocalRotation = source.LocalRotation,
            LocalScale = source.LocalScale,
        };
        work.Map[source] = copy;
        foreach (var c in source._components)
        {
            if (c.IsDestroyed) continue;
            var cc = CopierOf(c.GetType()).Make();
            cc.Node = copy;
            copy._components.Add(cc);
            if (cc.HasFrameHooks) copy._hooksBelow++;
            if (cc is HitArea) copy._hitsBelow++;
            work.Map[c] = cc;
            // In tree order, each node's components in attach order: the order their fields are copied in.
            work.Pairs.Add((c, cc));
        }
        foreach (var child in source._children)
        {
            if (child._gone) continue;
            var childCopy = CopyTree(child, work);
            childCopy.Parent = copy;
            copy._children.Add(childCopy);
            copy._hooksBelow += childCopy._hooksBelow;
            copy._hitsBelow += childCopy._hitsBelow;
        }
        return copy;
    }

    // --- field copying ---

    private enum CopyKind { AsIs, Remap, Array, List, Dictionary, Set, Delegate, ByValue }

    private static readonly ConcurrentDictionary<Type, FieldInfo[]> s_allFields = new();
    private static readonly ConcurrentDictionary<Type, CopyKind> s_kinds = new();
    private static readonly ConcurrentDictionary<Type, MethodInfo> s_setAdd = new();
    private static readonly MethodInfo s_memberwiseClone =
        typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    private static void CopyFields(Component source, Component target, Dictionary<object, object> map)
    {
        target.SetEnabledSilently(source.Enabled);
        CopierOf(source.GetType()).Copy(source, target, map);
    }

    /// <summary>How one kind of component is made fresh and given a template's public fields.</summary>
    private sealed record Copier(Func<Component> Make, Action<Component, Component, Dictionary<object, object>> Copy);

    private static readonly ConcurrentDictionary<Type, Copier> s_copiers = new();

    private static Copier CopierOf(Type type) => s_copiers.GetOrAdd(type, MakeCopier);

    /// <summary>
    /// Compiles, once for each kind of component, a maker (its parameterless constructor) and a copier of
    /// its public fields and scene-data properties. A field holding a value that needs no copying (numbers, flags, strings, plain
    /// structs, assets) is assigned directly, without boxing; every other field goes through CopyValue,
    /// as the value it holds decides how it is copied. Read-only fields are set by reflection.
    /// </summary>
    private static Copier MakeCopier(Type type)
    {
        var ctor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)
                   ?? throw new MissingMethodException($"'{type.Name}' has no parameterless constructor to clone it with.");
        var make = Expression.Lambda<Func<Component>>(Expression.Convert(Expression.New(ctor), typeof(Component))).Compile();

        var src = Expression.Parameter(typeof(Component), "source");
        var dst = Expression.Parameter(typeof(Component), "target");
        var map = Expression.Parameter(typeof(Dictionary<object, object>), "map");
        var typedSrc = Expression.Variable(type, "s");
        var typedDst = Expression.Variable(type, "d");
        var body = new List<Expression>
        {
            Expression.Assign(typedSrc, Expression.Convert(src, type)),
            Expression.Assign(typedDst, Expression.Convert(dst, type)),
        };
        var copyValue = typeof(Node).GetMethod(nameof(CopyValue), BindingFlags.Static | BindingFlags.NonPublic)!;
        var readOnly = new List<FieldInfo>();
        foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public))
        {
            if (f.IsLiteral) continue;
            if (f.IsInitOnly) { readOnly.Add(f); continue; }
            var from = Expression.Field(typedSrc, f);
            Expression value = CopiedAsIs(f.FieldType)
                ? from
                : Expression.Convert(Expression.Call(copyValue, Expression.Convert(from, typeof(object)), map), f.FieldType);
            body.Add(Expression.Assign(Expression.Field(typedDst, f), value));
        }
        // Scene data kept behind a property (so that setting it can note the change) is copied the same way.
        foreach (var p in type.GetProperties(BindingFlags.Instance | BindingFlags.Public))
        {
            if (!p.IsDefined(typeof(SceneDataAttribute), inherit: true) || !p.CanRead || !p.CanWrite) continue;
            var from = Expression.Property(typedSrc, p);
            Expression value = CopiedAsIs(p.PropertyType)
                ? from
                : Expression.Convert(Expression.Call(copyValue, Expression.Convert(from, typeof(object)), map), p.PropertyType);
            body.Add(Expression.Assign(Expression.Property(typedDst, p), value));
        }
        var fieldCopy = Expression.Lambda<Action<Component, Component, Dictionary<object, object>>>(
            Expression.Block([typedSrc, typedDst], body), src, dst, map).Compile();
        if (readOnly.Count == 0) return new Copier(make, fieldCopy);
        var byReflection = readOnly.ToArray();
        return new Copier(make, (s, d, m) =>
        {
            fieldCopy(s, d, m);
            foreach (var f in byReflection) f.SetValue(d, CopyValue(f.GetValue(s), m));
        });
    }

    private static readonly ConcurrentDictionary<Type, (Func<IList, IList> Make, bool Whole)> s_listCopiers = new();

    /// <summary>For a kind of list, what makes its copy: the whole list when its items need no copying
    /// (new List&lt;T&gt;(source)), else an empty list with room for as many items.</summary>
    private static (Func<IList, IList> Make, bool Whole) ListCopierOf(Type listType) => s_listCopiers.GetOrAdd(listType, static type =>
    {
        var item = type.GetGenericArguments()[0];
        var source = Expression.Parameter(typeof(IList), "source");
        var whole = CopiedAsIs(item);
        var ctor = whole
            ? type.GetConstructor([typeof(IEnumerable<>).MakeGenericType(item)])!
            : type.GetConstructor([typeof(int)])!;
        Expression argument = whole
            ? Expression.Convert(source, type)
            : Expression.Property(Expression.Convert(source, typeof(ICollection)), nameof(ICollection.Count));
        return (Expression.Lambda<Func<IList, IList>>(Expression.Convert(Expression.New(ctor, argument), typeof(IList)), source).Compile(), whole);
    });

    /// <summary>Whether every value a field of this type can hold is copied as it is (so the field can be
    /// assigned directly): value types that hold no references, and sealed classes taken as they are.</summary>
    private static bool CopiedAsIs(Type fieldType)
    {
        var underlying = Nullable.GetUnderlyingType(fieldType) ?? fieldType;
        if (underlying.IsValueType) return KindOf(underlying) == CopyKind.AsIs;
        return underlying.IsSealed && !underlying.IsArray && KindOf(underlying) == CopyKind.AsIs;
    }

    private static CopyKind KindOf(Type t) => s_kinds.GetOrAdd(t, static type =>
    {
        if (type.IsPrimitive || type.IsEnum || type == typeof(string) || type == typeof(decimal)) return CopyKind.AsIs;
        if (typeof(Node).IsAssignableFrom(type) || typeof(Component).IsAssignableFrom(type)) return CopyKind.Remap;
        if (typeof(Delegate).IsAssignableFrom(type)) return CopyKind.Delegate;
        if (type.IsArray) return CopyKind.Array;
        if (type.IsValueType) return NeedsDeepCopy(type) ? CopyKind.ByValue : CopyKind.AsIs;
        if (IsAsset(type)) return CopyKind.AsIs;
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return CopyKind.List;
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>)) return CopyKind.Dictionary;
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(HashSet<>)) return CopyKind.Set;
        if (typeof(Type).IsAssignableFrom(type) || typeof(MemberInfo).IsAssignableFrom(type)) return CopyKind.AsIs;
        // Other collections and framework objects are shared rather than taken apart.
        if (typeof(IEnumerable).IsAssignableFrom(type) || type.Namespace?.StartsWith("System", StringComparison.Ordinal) == true)
            return CopyKind.AsIs;
        return CopyKind.ByValue;
    });

    private static bool IsAsset(Type t) =>
        t == typeof(Sprite) || t == typeof(AudioClip) || t == typeof(Rig) || t == typeof(StateClip) ||
        t == typeof(SkeletalAnimation) || t == typeof(Bone) || t == typeof(BoneTimeline) || t == typeof(Scene) ||
        t == typeof(Runtime) || t == typeof(Routine) || t.IsDefined(typeof(SceneAssetAttribute), inherit: true);

    /// <summary>A struct is copied field by field only when it holds references that need remapping or copying.</summary>
    private static bool NeedsDeepCopy(Type structType)
    {
        foreach (var f in AllFields(structType))
        {
            var ft = f.FieldType;
            if (ft == structType) continue;
            if (ft.IsValueType) { if (!ft.IsPrimitive && !ft.IsEnum && NeedsDeepCopy(ft)) return true; continue; }
            if (ft == typeof(string)) continue;
            return true;
        }
        return false;
    }

    private static FieldInfo[] AllFields(Type t) => s_allFields.GetOrAdd(t, static type =>
    {
        var list = new List<FieldInfo>();
        for (var x = type; x != null && x != typeof(object); x = x.BaseType)
            list.AddRange(x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
        return list.Where(f => !f.IsLiteral).ToArray();
    });

    private static object? CopyValue(object? value, Dictionary<object, object> map)
    {
        if (value == null) return null;
        var type = value.GetType();
        var kind = KindOf(type);
        switch (kind)
        {
            case CopyKind.AsIs:
                return value;
            case CopyKind.Remap:
                return map.TryGetValue(value, out var mapped) ? mapped : value;
            case CopyKind.Delegate:
                return RemapDelegate((Delegate)value, map);
        }
        if (!type.IsValueType && map.TryGetValue(value, out var seen)) return seen;
        switch (kind)
        {
            case CopyKind.Array:
            {
                var source = (Array)value;
                if (type.IsSZArray && CopiedAsIs(type.GetElementType()!))
                {
                    // Elements that need no copying: the array is copied whole.
                    var whole = (Array)source.Clone();
                    map[value] = whole;
                    return whole;
                }
                var copy = Array.CreateInstance(type.GetElementType()!, source.Length);
                map[value] = copy;
                for (var i = 0; i < source.Length; i++) copy.SetValue(CopyValue(source.GetValue(i), map), i);
                return copy;
            }
            case CopyKind.List:
            {
                var source = (IList)value;
                var (make, whole) = ListCopierOf(type);
                var copy = make(source);
                map[value] = copy;
                // A list whose items need copying was made empty, with room for them all.
                if (!whole)
                    for (var i = 0; i < source.Count; i++) copy.Add(CopyValue(source[i], map));
                return copy;
            }
            case CopyKind.Dictionary:
            {
                var source = (IDictionary)value;
                var copy = (IDictionary)Activator.CreateInstance(type)!;
                map[value] = copy;
                foreach (DictionaryEntry entry in source) copy[CopyValue(entry.Key, map)!] = CopyValue(entry.Value, map);
                return copy;
            }
            case CopyKind.Set:
            {
                var copy = Activator.CreateInstance(type)!;
                map[value] = copy;
                var add = s_setAdd.GetOrAdd(type, static t => t.GetMethod("Add")!);
                foreach (var item in (IEnumerable)value) add.Invoke(copy, [CopyValue(item, map)]);
                return copy;
            }
            default:
            {
                // A plain record or class (or a struct holding references): copied field by field.
                var copy = s_memberwiseClone.Invoke(value, null)!;
                if (!type.IsValueType) map[value] = copy;
                foreach (var f in AllFields(type))
                {
                    var ft = f.FieldType;
                    if (ft.IsPrimitive || ft.IsEnum || ft == typeof(string)) continue;
                    var fieldValue = f.GetValue(value);
                    var copied = CopyValue(fieldValue, map);
                    if (!ReferenceEquals(copied, fieldValue) || ft.IsValueType) f.SetValue(copy, copied);
                }
                return copy;
            }
        }
    }

    /// <summary>A delegate bound to a node or component of the template is rebound to its copy; any other
    /// delegate (closures, static methods, objects outside the subtree) is shared.</summary>
    private static Delegate RemapDelegate(Delegate d, Dictionary<object, object> map)
    {
        var parts = d.GetInvocationList();
        if (parts.Length > 1)
        {
            Delegate? combined = null;
            foreach (var part in parts) combined = Delegate.Combine(combined, RemapDelegate(part, map));
            return combined!;
        }
        if (d.Target != null && map.TryGetValue(d.Target, out var target) && target is Node or Component)
        {
            try { return Delegate.CreateDelegate(d.GetType(), target, d.Method); }
            catch (ArgumentException) { return d; }
        }
        return d;
    }
}
