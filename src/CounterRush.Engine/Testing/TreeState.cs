using System.Collections;
using System.Reflection;

namespace CounterRush.Engine.Testing;

/// <summary>
/// Compares two subtrees field by field: names, active flags, transforms, the kinds of components in
/// order, and every field of every component, public or not (nodes and components of the one tree are
/// matched with those of the other, assets compared by reference, collections and nested objects such
/// as a running routine's enumerator by their items and fields). For tests that show a copy made over
/// by a pool is the same as a new one.
/// </summary>
public static class TreeState
{
    /// <summary>Where actual differs from expected (empty when they are the same).</summary>
    public static List<string> Differences(Node expected, Node actual)
    {
        var found = new List<string>();
        var pairs = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        if (!Pair(expected, actual, pairs, found)) return found;
        foreach (var (e, a) in pairs)
            if (e is Component ce) CompareFields(ce, (Component)a, pairs, found);
        return found;
    }

    private static bool Pair(Node e, Node a, Dictionary<object, object> pairs, List<string> found)
    {
        var where = e.Name;
        Check(e.Name == a.Name, $"{where}: named {a.Name}", found);
        Check(e.ActiveSelf == a.ActiveSelf, $"{where}: active", found);
        Check(e.LocalPosition == a.LocalPosition, $"{where}: position {e.LocalPosition} against {a.LocalPosition}", found);
        Check(e.LocalRotation == a.LocalRotation, $"{where}: rotation {e.LocalRotation} against {a.LocalRotation}", found);
        Check(e.LocalScale == a.LocalScale, $"{where}: scale {e.LocalScale} against {a.LocalScale}", found);
        Check(e.RunsWhilePaused == a.RunsWhilePaused, $"{where}: runs while paused", found);
        Check(e.IsDestroyed == a.IsDestroyed, $"{where}: destroyed", found);
        if (!Check(e.ChildCount == a.ChildCount, $"{where}: {e.ChildCount} children against {a.ChildCount}", found)) return false;
        if (!Check(e.Components.Select(c => c.GetType()).SequenceEqual(a.Components.Select(c => c.GetType())), $"{where}: other components", found))
            return false;
        pairs[e] = a;
        for (var i = 0; i < e.Components.Count; i++) pairs[e.Components[i]] = a.Components[i];
        var same = true;
        for (var i = 0; i < e.ChildCount; i++) same &= Pair(e.GetChild(i), a.GetChild(i), pairs, found);
        return same;
    }

    private static void CompareFields(Component e, Component a, Dictionary<object, object> pairs, List<string> found)
    {
        for (var t = e.GetType(); t != null && t != typeof(object); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var expected = f.GetValue(e);
                // Working storage a made-over copy keeps may be there before a new one has made its own.
                if (expected is Array { Length: 0 } && f.IsDefined(typeof(KeptOnMakeOverAttribute), false)) continue;
                CompareValue(expected, f.GetValue(a), pairs, $"{e.Node.Name}/{t.Name}.{f.Name}", 0, found);
            }
    }

    private static void CompareValue(object? e, object? a, Dictionary<object, object> pairs, string where, int depth, List<string> found)
    {
        if (e == null || a == null)
        {
            Check(e == null && a == null, $"{where}: {e ?? "null"} against {a ?? "null"}", found);
            return;
        }
        if (e is Node or Component)
        {
            Check(ReferenceEquals(pairs.GetValueOrDefault(e, e), a), $"{where}: another node or component", found);
            return;
        }
        if (e is Delegate de)
        {
            var da = (Delegate)a;
            if (!Check(de.Method == da.Method, $"{where}: another method", found)) return;
            if (de.Target != null) CompareValue(de.Target, da.Target, pairs, where + ".Target", depth + 1, found);
            return;
        }
        var type = e.GetType();
        if (!Check(type == a.GetType(), $"{where}: {type.Name} against {a.GetType().Name}", found)) return;
        if (type.IsPrimitive || type.IsEnum || e is string || (type.IsValueType && type.Namespace == "System.Numerics") || e is Color4)
        {
            Check(Equals(e, a), $"{where}: {e} against {a}", found);
            return;
        }
        if (e is Sprite or Rig or StateClip or SkeletalAnimation or AudioClip)
        {
            Check(ReferenceEquals(e, a), $"{where}: another asset", found);
            return;
        }
        if (e is IEnumerable items && e is not IEnumerator)
        {
            var left = items.Cast<object?>().ToList();
            var right = ((IEnumerable)a).Cast<object?>().ToList();
            if (!Check(left.Count == right.Count, $"{where}: {left.Count} items against {right.Count}", found)) return;
            for (var i = 0; i < left.Count; i++) CompareValue(left[i], right[i], pairs, $"{where}[{i}]", depth + 1, found);
            return;
        }
        // A running routine's enumerator, a track entry, a record of the game: compared by its fields.
        if (!Check(depth < 6, $"{where}: too deep", found)) return;
        if (ReferenceEquals(e, a)) return;
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                CompareValue(f.GetValue(e), f.GetValue(a), pairs, $"{where}.{f.Name}", depth + 1, found);
    }

    private static bool Check(bool same, string difference, List<string> found)
    {
        if (!same) found.Add(difference);
        return same;
    }
}
