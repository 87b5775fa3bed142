using System.Numerics;
using CounterRush.Engine;

namespace CounterRush.Game.Kitchen;

/// <summary>Where item i of n sits in a tray: spread between two marker points.</summary>
public class UI_IconRangeShow : Component
{
    /// <summary>One end of the slot row.</summary>
    public Node Pmin = null!;
    /// <summary>The other end of the slot row.</summary>
    public Node Pmax = null!;
    /// <summary>Animation player of the tray's visible container; items are parented under its node.</summary>
    public StatePlayer Container = null!;

    /// <summary>Shift of alternate slots in the horizontal and vertical modes, in world units.</summary>
    internal const float AlternateShift = 4f;

    /// <summary>World position of slot index of total; Center is the midpoint of the markers.</summary>
    public Vector3 GetPosition(int index, int total, out Vector3 Center, TypeAnimation Mode)
    {
        var min = Pmin.Position;
        var max = Pmax.Position;
        Center = (min + max) * 0.5f;

        var k = GetMirroredIndex(total, index, Mode);
        // A single slot sits on the first marker.
        var t = total > 1 ? MathHelpers.Clamp01(k / (float)(total - 1)) : 0f;
        var p = min + t * (max - min);

        var shift = index % 2 != 0 ? AlternateShift : -AlternateShift;
        if (Mode == TypeAnimation.Horizontal) p.X += shift;
        else if (Mode == TypeAnimation.Vertical) p.Y += shift;
        return p;
    }

    /// <summary>The vertical mode fills even slots from the other end.</summary>
    public int GetMirroredIndex(int count, int index, TypeAnimation Mode) =>
        Mode == TypeAnimation.Vertical && index % 2 == 0 ? count - 1 - index : index;
}
