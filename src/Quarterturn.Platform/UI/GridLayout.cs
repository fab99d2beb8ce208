using System.Numerics;

namespace Quarterturn.Platform;

/// <summary>
/// Places the children of its element in cells, strictly in child order (hidden children are
/// skipped). <see cref="StartAxis"/> Vertical fills column by column. <see cref="ConstraintCount"/>
/// cells go along the start axis (0: as many as fit in the element).
/// </summary>
public sealed class GridLayout : Component
{
    public Vector2 CellSize = new(100, 100);
    public Vector2 Spacing = Vector2.Zero;
    public GridCorner StartCorner = GridCorner.UpperLeft;
    public GridAxis StartAxis = GridAxis.Horizontal;
    public int ConstraintCount;

    /// <summary>The rectangle of the child with the given index, in the element's own frame.</summary>
    public Rect CellRect(int index, Rect container)
    {
        var perLine = ConstraintCount;
        if (perLine <= 0)
        {
            var avail = StartAxis == GridAxis.Horizontal ? container.Width : container.Height;
            var step = StartAxis == GridAxis.Horizontal ? CellSize.X + Spacing.X : CellSize.Y + Spacing.Y;
            perLine =
                step <= 0
                    ? 1
                    : Math.Max(
                        1,
                        (int)
                            MathF.Floor(
                                (avail + (StartAxis == GridAxis.Horizontal ? Spacing.X : Spacing.Y)) / step + 1e-4f
                            )
                    );
        }
        int col,
            row; // col counts from the start corner's side along x, row along y
        if (StartAxis == GridAxis.Horizontal)
        {
            col = index % perLine;
            row = index / perLine;
        }
        else
        {
            row = index % perLine;
            col = index / perLine;
        }

        var fromRight = StartCorner is GridCorner.UpperRight or GridCorner.LowerRight;
        var fromTop = StartCorner is GridCorner.UpperLeft or GridCorner.UpperRight;
        var x = fromRight
            ? container.X + container.Width - (col + 1) * CellSize.X - col * Spacing.X
            : container.X + col * (CellSize.X + Spacing.X);
        var y = fromTop
            ? container.Y + container.Height - (row + 1) * CellSize.Y - row * Spacing.Y
            : container.Y + row * (CellSize.Y + Spacing.Y);
        return new Rect(x, y, CellSize.X, CellSize.Y);
    }
}
