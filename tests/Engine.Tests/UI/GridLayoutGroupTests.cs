/*
 * Checks where GridLayoutGroup puts its children and when it lays them out again. Grid builds a
 * 300 x 300 grid with children parked far away at the wrong size, so both position and size have
 * to come from the layout. One test works through constraints, axes, alignments and padding; the
 * other compares LayoutCount before and after each change to show which changes cost a layout.
 */
using System.Numerics;
using SmileClinic.Engine.Core;
using SmileClinic.Engine.Hosting;
using SmileClinic.Engine.Tests.UI;
using SmileClinic.Engine.UI;

namespace SmileClinic.Engine.Tests.UI;

public class GridLayoutGroupTests
{
    // A 300 x 300 grid centred on the canvas (rect -150..150) with 100 x 50 cells and 10 spacing.
    private static (Runtime Rt, GridLayoutGroup Grid, List<SceneObject> Children) Grid(int children, Action<GridLayoutGroup> setup)
    {
        GridLayoutGroup? grid = null;
        var list = new List<SceneObject>();
        var rt = UiFixtures.Build((_, canvas) =>
        {
            var obj = UiFixtures.Box(canvas, "Grid", 0, 0, 300, 300);
            grid = obj.AddComponent<GridLayoutGroup>();
            grid.CellSize = new Vector2(100, 50);
            grid.Spacing = new Vector2(10, 10);
            // Comes after the default cell size and spacing, so a test can override them, and
            // before the children are added.
            setup(grid);
            for (var i = 0; i < children; i++) list.Add(UiFixtures.Box(obj, "Cell" + i, 999, 999, 10, 10));
        });
        return (rt, grid!, list);
    }

    /// <summary>
    /// The first cell's centre is (-150 + 50, 150 - 25) = (-100, 125), and cells step by 110 across
    /// and 60 down. Fitting counts the last cell without its gap: (300 + 10) / 110 gives 2 columns
    /// and (300 + 10) / 60 gives 5 rows. Alignment moves the whole block: five children in 2
    /// columns take 210 x 170, so centred they start at (-105, 85) and the first centre is (-55,
    /// 60).
    /// </summary>
    [Theory]
    [InlineData(GridConstraint.Flexible, 0, GridAxis.Horizontal, LayoutAlignment.UpperLeft, 0f, 0f, 1, 10f, 125f)]   // 2 columns fit
    [InlineData(GridConstraint.Flexible, 0, GridAxis.Horizontal, LayoutAlignment.UpperLeft, 0f, 0f, 4, -100f, 5f)]
    [InlineData(GridConstraint.Flexible, 0, GridAxis.Vertical, LayoutAlignment.UpperLeft, 0f, 0f, 4, -100f, -115f)] // 5 rows fit
    [InlineData(GridConstraint.FixedColumnCount, 3, GridAxis.Horizontal, LayoutAlignment.UpperLeft, 0f, 0f, 4, 10f, 65f)]
    [InlineData(GridConstraint.FixedRowCount, 2, GridAxis.Vertical, LayoutAlignment.UpperLeft, 0f, 0f, 3, 10f, 65f)]
    [InlineData(GridConstraint.FixedColumnCount, 2, GridAxis.Horizontal, LayoutAlignment.MiddleCenter, 0f, 0f, 0, -55f, 60f)]
    [InlineData(GridConstraint.FixedColumnCount, 2, GridAxis.Horizontal, LayoutAlignment.LowerRight, 0f, 0f, 0, -10f, -5f)]
    [InlineData(GridConstraint.Flexible, 0, GridAxis.Horizontal, LayoutAlignment.UpperLeft, 20f, 30f, 0, -80f, 95f)]   // padding
    [InlineData(GridConstraint.Flexible, 0, GridAxis.Horizontal, LayoutAlignment.UpperLeft, 100f, 0f, 1, 0f, 65f)]    // padding leaves room for 1 column
    public void Children_land_in_their_cells(GridConstraint constraint, int count, GridAxis axis, LayoutAlignment alignment,
        float padLeft, float padTop, int child, float x, float y)
    {
        var (_, _, children) = Grid(5, g =>
        {
            g.Constraint = constraint;
            g.ConstraintCount = count;
            g.StartAxis = axis;
            g.ChildAlignment = alignment;
            g.Padding = new RectOffset(padLeft, 0, padTop, 0);
        });
        Assert.Equal(new Vector2(x, y), new Vector2(children[child].LocalPosition.X, children[child].LocalPosition.Y));
        // The children were made 10 x 10, so the layout must set the size as well as the position.
        Assert.Equal(new Vector2(100, 50), children[child].GetComponent<RectTransform>()!.Size);
    }

    [Fact]
    public void An_unchanged_grid_does_no_layout_and_a_change_lays_out_once()
    {
        var (rt, grid, children) = Grid(4, _ => { });
        // The grid has been laid out already by the time the helper returns, so later counts are
        // taken relative to this one.
        var layouts = grid.LayoutCount;
        children[0].LocalPosition = new Vector3(7, 7, 0); // nobody asked for a layout: the grid leaves it
        for (var i = 0; i < 10; i++) rt.Frame(0.016f);
        Assert.Equal(layouts, grid.LayoutCount);
        Assert.Equal(7f, children[0].LocalPosition.X);

        // An inactive child gives up its cell. The second frame shows that the request is used up
        // by one layout, which also takes child 0 back from (7, 7) to its cell.
        children[1].SetActive(false);
        rt.Frame(0.016f);
        rt.Frame(0.016f);
        Assert.Equal(layouts + 1, grid.LayoutCount);
        Assert.Equal(new Vector3(-100, 125, 0), children[0].LocalPosition);
        Assert.Equal(new Vector3(10, 125, 0), children[2].LocalPosition); // moved up into the gap

        UiFixtures.Box(grid.SceneObject, "Late", 0, 0, 10, 10);
        rt.Frame(0.016f);
        Assert.Equal(layouts + 2, grid.LayoutCount);

        // With cells 50 wide the first centre moves to -150 + 25 = -125, while y stays at 125
        // because the height is unchanged.
        grid.CellSize = new Vector2(50, 50);
        rt.Frame(0.016f);
        Assert.Equal(layouts + 3, grid.LayoutCount);
        Assert.Equal(new Vector3(-125, 125, 0), children[0].LocalPosition);
    }
}
