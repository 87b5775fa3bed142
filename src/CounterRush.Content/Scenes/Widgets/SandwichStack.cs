using System.Numerics;
using CounterRush.Engine;

namespace CounterRush.Content.Scenes.Widgets;

/// <summary>
/// Keeps a plate's sandwich stacked without gaps: each layer that is on sits right on the one below,
/// and the top bun crowns whatever is there, whatever order the ingredients came in.
/// </summary>
public sealed class SandwichStack : Component
{
    /// <summary>The slot nodes "0" to "8".</summary>
    public Node[] Slots = [];
    public Node Heel = null!;
    public Node Crown = null!;
    /// <summary>Height of the bottom bun's top above the plate: the first layer lies here.</summary>
    public float HeelTopY;
    /// <summary>Height of the plate's face: a layer lies here while no bottom bun is under it.</summary>
    public float PlateFaceY;
    /// <summary>How thick each layer stacks, by slot.</summary>
    public float[] LayerThickness = [];
    /// <summary>How far the top bun sits over the last layer.</summary>
    public float CrownLift;

    protected override void LateUpdate()
    {
        var y = Heel.ActiveSelf ? HeelTopY : PlateFaceY;
        for (var i = 1; i < Slots.Length - 1; i++)
        {
            var slot = Slots[i];
            if (slot.ChildCount == 0) continue;
            slot.LocalPosition = new Vector3(0, y, 0);
            y += LayerThickness[i];
        }
        Crown.LocalPosition = new Vector3(0, y + CrownLift, 0);
    }
}
