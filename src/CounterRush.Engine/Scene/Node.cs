using System.Numerics;

namespace CounterRush.Engine;

/// <summary>
/// A display object in the scene tree: name, active flag, parent and ordered children, a local
/// transform (position, rotation, scale) and components. One unit is one pixel of the 1920 × 1080
/// canvas, origin at the canvas centre, y up. Later siblings are drawn on top.
/// A node that is not attached to the running scene is dormant: its components do not wake until
/// it is attached (scene builders and templates rely on this).
/// </summary>
public sealed partial class Node
{
    public Node(string name = "Node") => Name = name;

    public string Name { get; set; }

    public bool ActiveSelf { get; private set; } = true;
    public bool ActiveInHierarchy => throw new NotImplementedException();
    public void SetActive(bool value) => throw new NotImplementedException();

    public Node? Parent { get; private set; }
    public int ChildCount => throw new NotImplementedException();
    public Node GetChild(int index) => throw new NotImplementedException();
    public IReadOnlyList<Node> Children => throw new NotImplementedException();

    /// <summary>Place among the parent's children (or among the scene roots).</summary>
    public int SiblingIndex { get => throw new NotImplementedException(); set => throw new NotImplementedException(); }
    public void SetAsFirstSibling() => SiblingIndex = 0;
    public void SetAsLastSibling() => throw new NotImplementedException();

    /// <summary>Finds a descendant by a slash-separated path of child names ("a/b/c"); null when absent.</summary>
    public Node? Find(string path) => throw new NotImplementedException();

    /// <summary>Re-parents; null makes it a root of its scene. keepWorldPosition keeps world position, rotation and scale.</summary>
    public void SetParent(Node? parent, bool keepWorldPosition = true) => throw new NotImplementedException();
    /// <summary>Adds a child keeping the child's local transform.</summary>
    public Node AddChild(Node child) { child.SetParent(this, false); return child; }

    public Vector3 LocalPosition { get; set; }
    public Quaternion LocalRotation { get; set; } = Quaternion.Identity;
    public Vector3 LocalScale { get; set; } = Vector3.One;
    public Vector3 Position { get => throw new NotImplementedException(); set => throw new NotImplementedException(); }
    public Quaternion Rotation { get => throw new NotImplementedException(); set => throw new NotImplementedException(); }
    public Vector3 LossyScale => throw new NotImplementedException();
    /// <summary>Local-to-canvas transform (without animation offsets).</summary>
    public Matrix4x4 WorldMatrix => throw new NotImplementedException();

    public T AddComponent<T>() where T : Component, new() => throw new NotImplementedException();
    public T? GetComponent<T>() where T : class => throw new NotImplementedException();
    public List<T> GetComponents<T>() where T : class => throw new NotImplementedException();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => throw new NotImplementedException();
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => throw new NotImplementedException();
    public T? GetComponentInParent<T>() where T : class => throw new NotImplementedException();
    /// <summary>Removes a component at once: it gets OnDisable (if enabled and active) and OnDestroy; its routines end.</summary>
    public void RemoveComponent(Component component) => throw new NotImplementedException();
    public IReadOnlyList<Component> Components => throw new NotImplementedException();

    /// <summary>True once Destroy was called on it or an ancestor (it may still be in the tree until the next destroy point).</summary>
    public bool IsDestroyed { get; private set; }
    /// <summary>The scene it lives in, or null while detached (templates, nodes under construction).</summary>
    public Scene? Scene { get; private set; }

    /// <summary>Marks the node and its subtree for destruction at the next destroy point of the frame step.</summary>
    public static void Destroy(Node? node) => throw new NotImplementedException();

    /// <summary>
    /// Deep copy of a subtree with its components, placed at a world position and rotation under parent
    /// (null: a root of the running scene). Named "<template name> (Clone)"; keeps the template's active
    /// flag; wakes at once when active and attached.
    /// </summary>
    public static Node Clone(Node template, Vector3 position, Quaternion rotation, Node? parent) => throw new NotImplementedException();
    /// <summary>Deep copy keeping the template's local transform, under parent.</summary>
    public static Node Clone(Node template, Node? parent) => throw new NotImplementedException();

    public override string ToString() => Name;
}
