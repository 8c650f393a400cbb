using System.Numerics;
using SmileClinic.Engine.Core;

namespace SmileClinic.Engine.UI;

/// <summary>
/// Places the active children of its object on a grid of equal cells, filling rows first
/// (or columns first), inside the object's RectTransform minus <see cref="Padding"/>, and sizes
/// each child's RectTransform to the cell. Children keep their own pivot.
///
/// Layout runs in LateUpdate only when something changed since the last layout: a child added,
/// removed, reordered, switched on or off, or one of the settings changed (compared by value,
/// so settings written straight to the fields are noticed). Otherwise no child is touched.
/// </summary>
public sealed class GridLayoutGroup : Behaviour
{
    public Vector2 CellSize = new(100f, 100f);
    public Vector2 Spacing;
    public GridAxis StartAxis = GridAxis.Horizontal;
    public GridConstraint Constraint = GridConstraint.Flexible;
    public int ConstraintCount = 2;
    public RectOffset Padding;
    public LayoutAlignment ChildAlignment = LayoutAlignment.UpperLeft;

    [RuntimeState] private readonly List<SceneObject> _laidOut = new();
    [RuntimeState] private readonly List<SceneObject> _scratch = new();
    [RuntimeState] private Settings _applied;
    [RuntimeState] private bool _dirty = true;

    /// <summary>How many layouts ran: a cheap way to see that an unchanged grid does no work.</summary>
    public int LayoutCount { get; private set; }

    /// <summary>Asks for a layout at the next LateUpdate (after a child's size or the rect changed).</summary>
    public void SetDirty() => _dirty = true;

    protected internal override void OnEnable() => _dirty = true;

    protected internal override void LateUpdate()
    {
        if (!_dirty && !ChildrenChanged() && _applied == Current) return;
        Layout();
    }

    /// <summary>Lays the children out now.</summary>
    public void Layout()
    {
        _dirty = false;
        _applied = Current;
        _laidOut.Clear();
        CollectActive(_laidOut);
        LayoutCount++;

        var n = _laidOut.Count;
        if (n == 0) return;
        var rect = SceneObject.GetComponent<RectTransform>()?.Rect ?? default;
        var cell = CellSize;
        var step = cell + Spacing;

        int columns, rows;
        switch (Constraint)
        {
            case GridConstraint.FixedColumnCount:
                columns = Math.Max(1, ConstraintCount);
                rows = Ceil(n, columns);
                break;
            case GridConstraint.FixedRowCount:
                rows = Math.Max(1, ConstraintCount);
                columns = Ceil(n, rows);
                break;
            default:
                if (StartAxis == GridAxis.Horizontal)
                {
                    columns = FitCount(rect.Width - Padding.Horizontal, cell.X, Spacing.X);
                    rows = Ceil(n, columns);
                }
                else
                {
                    rows = FitCount(rect.Height - Padding.Vertical, cell.Y, Spacing.Y);
                    columns = Ceil(n, rows);
                }
                break;
        }

        int usedColumns, usedRows;
        if (StartAxis == GridAxis.Horizontal)
        {
            usedColumns = Math.Min(columns, n);
            usedRows = Ceil(n, columns);
        }
        else
        {
            usedRows = Math.Min(rows, n);
            usedColumns = Ceil(n, rows);
        }

        var required = new Vector2(usedColumns * cell.X + (usedColumns - 1) * Spacing.X, usedRows * cell.Y + (usedRows - 1) * Spacing.Y);
        var available = new Vector2(rect.Width - Padding.Horizontal, rect.Height - Padding.Vertical);
        var (ax, ay) = AlignmentFactors(ChildAlignment);
        var left = rect.X + Padding.Left + (available.X - required.X) * ax;
        var top = rect.YMax - Padding.Top - (available.Y - required.Y) * ay;

        for (var i = 0; i < n; i++)
        {
            int cx, cy;
            if (StartAxis == GridAxis.Horizontal) { cx = i % columns; cy = i / columns; }
            else { cx = i / rows; cy = i % rows; }

            var child = _laidOut[i];
            var childRect = child.GetComponent<RectTransform>();
            var pivot = childRect?.Pivot ?? new Vector2(0.5f, 0.5f);
            if (childRect is not null) childRect.Size = cell;
            var cellLeft = left + cx * step.X;
            var cellTop = top - cy * step.Y;
            var z = child.LocalPosition.Z;
            child.LocalPosition = new Vector3(cellLeft + pivot.X * cell.X, cellTop - (1f - pivot.Y) * cell.Y, z);
        }
    }

    private bool ChildrenChanged()
    {
        _scratch.Clear();
        CollectActive(_scratch);
        if (_scratch.Count != _laidOut.Count) return true;
        for (var i = 0; i < _scratch.Count; i++)
            if (!ReferenceEquals(_scratch[i], _laidOut[i])) return true;
        return false;
    }

    private void CollectActive(List<SceneObject> into)
    {
        var obj = SceneObject;
        for (var i = 0; i < obj.ChildCount; i++)
        {
            var child = obj.GetChild(i);
            if (!child.IsDestroyed && child.ActiveSelf) into.Add(child);
        }
    }

    private static int Ceil(int a, int b) => (a + b - 1) / b;

    private static int FitCount(float space, float cell, float spacing)
    {
        if (cell + spacing <= 0) return 1;
        return Math.Max(1, (int)MathF.Floor((space + spacing + 0.001f) / (cell + spacing)));
    }

    private static (float X, float Y) AlignmentFactors(LayoutAlignment a)
    {
        var i = (int)a;
        return ((i % 3) * 0.5f, (i / 3) * 0.5f);
    }

    private Settings Current => new(CellSize, Spacing, StartAxis, Constraint, ConstraintCount, Padding, ChildAlignment,
        SceneObject.GetComponent<RectTransform>() is { } rt ? new Vector2(rt.Width, rt.Height) : Vector2.Zero);

    private readonly record struct Settings(
        Vector2 CellSize, Vector2 Spacing, GridAxis StartAxis, GridConstraint Constraint, int ConstraintCount,
        RectOffset Padding, LayoutAlignment Alignment, Vector2 RectSize);
}
