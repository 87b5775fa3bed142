using System.Numerics;
using CounterRush.Engine;

namespace CounterRush.Content.Scenes.Widgets;

/// <summary>Stands the things stored on a shelf side by side, centred on the shelf node.</summary>
public sealed class StoredRow : Component
{
    public float Spacing = 50;

    protected override void LateUpdate()
    {
        var count = Node.ChildCount;
        for (var i = 0; i < count; i++)
        {
            var child = Node.GetChild(i);
            var x = (i - (count - 1) * 0.5f) * Spacing;
            child.LocalPosition = new Vector3(x, child.LocalPosition.Y, 0);
        }
    }
}
