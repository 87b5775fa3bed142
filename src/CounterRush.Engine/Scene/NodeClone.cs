using System.Collections;
using System.Collections.Concurrent;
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
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CopyTree(template, map);
        copy.Name = template.Name + " (Clone)";
        var pairs = new List<(Component Source, Component Copy)>();
        foreach (var (original, clone) in map)
            if (original is Component source) pairs.Add((source, (Component)clone));
        foreach (var (source, target) in pairs) CopyFields(source, target, map);
        return copy;
    }

    private void AttachStructurally(Node? parent)
    {
        TreeChanged();
        if (parent != null)
        {
            parent._children.Add(this);
            Parent = parent;
        }
        else
        {
            var scene = Runtime.Current.Scene;
            scene._roots.Add(this);
            _rootScene = scene;
        }
    }

    private static Node CopyTree(Node source, Dictionary<object, object> map)
    {
        var copy = new Node(source.Name)
        {
            ActiveSelf = source.ActiveSelf,
            LocalPosition = source.LocalPosition,
            LocalRotation = source.LocalRotation,
            LocalScale = source.LocalScale,
        };
        map[source] = copy;
        foreach (var c in source._components)
        {
            if (c.IsDestroyed) continue;
            var cc = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            cc.Node = copy;
            copy._components.Add(cc);
            map[c] = cc;
        }
        foreach (var child in source._children)
        {
            if (child._gone) continue;
            var childCopy = CopyTree(child, map);
            childCopy.Parent = copy;
            copy._children.Add(childCopy);
        }
        return copy;
    }

    // --- field copying ---

    private enum CopyKind { AsIs, Remap, Array, List, Dictionary, Set, Delegate, ByValue }

    private static readonly ConcurrentDictionary<Type, FieldInfo[]> s_publicFields = new();
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> s_allFields = new();
    private static readonly ConcurrentDictionary<Type, CopyKind> s_kinds = new();
    private static readonly ConcurrentDictionary<Type, MethodInfo> s_setAdd = new();
    private static readonly MethodInfo s_memberwiseClone =
        typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    private static void CopyFields(Component source, Component target, Dictionary<object, object> map)
    {
        target.SetEnabledSilently(source.Enabled);
        var fields = s_publicFields.GetOrAdd(source.GetType(), static t =>
            t.GetFields(BindingFlags.Instance | BindingFlags.Public).Where(f => !f.IsLiteral).ToArray());
        foreach (var f in fields)
            f.SetValue(target, CopyValue(f.GetValue(source), map));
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
                var copy = Array.CreateInstance(type.GetElementType()!, source.Length);
                map[value] = copy;
                for (var i = 0; i < source.Length; i++) copy.SetValue(CopyValue(source.GetValue(i), map), i);
                return copy;
            }
            case CopyKind.List:
            {
                var source = (IList)value;
                var copy = (IList)Activator.CreateInstance(type, source.Count)!;
                map[value] = copy;
                foreach (var item in source) copy.Add(CopyValue(item, map));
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
