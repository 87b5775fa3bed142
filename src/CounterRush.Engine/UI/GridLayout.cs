using System.Numerics;

namespace CounterRush.Engine;

/// <summary>Lays out the active children of its node in rows of cells, from the left edge of its RectArea
/// plus PaddingLeft and the top edge minus PaddingTop. Columns 0 means a single row.
/// Each child is placed so that its rectangle fills its cell (its RectArea takes the cell size).</summary>
public sealed class GridLayout : Component
{
    /// <summary>Size of every cell, and of every child placed in one.</summary>
    public Vector2 CellSize = new(100, 100);
    /// <summary>Gap between cells: x between columns, y between rows.</summary>
    public Vector2 Spacing;
    /// <summary>Room left of the first column.</summary>
    public int PaddingLeft;
    /// <summary>Room above the first row.</summary>
    public int PaddingTop;
    /// <summary>Cells per row; 0 puts every child in one row.</summary>
    public int Columns;

    private int _lastSignature = int.MinValue;

    /// <summary>Places the children now (it also runs in LateUpdate when the children changed).</summary>
    public void Rebuild()
    {
        var (size, pivot) = Geometry.RectOf(Node);
        var left = -pivot.X * size.X + PaddingLeft;
        var top = (1 - pivot.Y) * size.Y - PaddingTop;
        var k = 0;
        foreach (var child in Node._children)
        {
            if (!child.ActiveSelf || child.IsDestroyed) continue;
            var col = Columns > 0 ? k % Columns : k;
            var row = Columns > 0 ? k / Columns : 0;
            var cellLeft = left + col * (CellSize.X + Spacing.X);
            var cellBottom = top - row * (CellSize.Y + Spacing.Y) - CellSize.Y;
            var rect = child.GetComponent<RectArea>();
            var childPivot = rect?.Pivot ?? Geometry.Centre;
            if (rect != null) rect.Size = CellSize;
            child.LocalPosition = new Vector3(cellLeft + childPivot.X * CellSize.X, cellBottom + childPivot.Y * CellSize.Y, child.LocalPosition.Z);
            k++;
        }
        _lastSignature = Signature();
    }

    private int Signature()
    {
        var hash = new HashCode();
        foreach (var child in Node._children)
        {
            hash.Add(child);
            hash.Add(child.ActiveSelf && !child.IsDestroyed);
        }
        return hash.ToHashCode();
    }

    /// <summary>Lays out again on the next LateUpdate.</summary>
    protected internal override void OnEnable() => _lastSignature = int.MinValue;

    /// <summary>Lays out again when children were added, removed, shown or hidden.</summary>
    protected internal override void LateUpdate()
    {
        if (Signature() != _lastSignature) Rebuild();
    }
}
