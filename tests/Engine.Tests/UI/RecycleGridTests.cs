/*
 * Checks a grid that makes cells for the visible rows and reuses them while scrolling. The helper
 * Grid builds one whose fill callback notes in the shown dictionary which item each cell was last
 * given. Tests scroll, run a frame so that the grid can rebind its cells, and then compare the
 * visible items with numbers worked out from the row height of 110.
 */
using System.Numerics;
using Liyuan.Engine.Core;
using Liyuan.Engine.Tests.Support;
using Liyuan.Engine.UI;

namespace Liyuan.Engine.Tests.UI;

public class RecycleGridTests
{
    private readonly UITestRig rig = new();
    /// <summary>
    /// Keyed by cell, so filling a reused cell again overwrites its old item.
    /// </summary>
    private readonly Dictionary<UIRect, int> shown = new();

    // Viewport 530 x 400; cells 100 x 100 with 10 spacing and 10 padding: 4 columns centred, rows every 110.
    private UIRecycleGrid Grid(int items, int columns = 0)
    {
        // A column count of 0 lets the grid fit as many as the width allows: 4 columns need 430
        // units, a fifth would need 540.
        var grid = rig.Factory.CreateRecycleGrid(rig.Root, "Bag", new Vector2(530, 400), new Vector2(100, 100),
            content => rig.Factory.CreateImage(content, "Cell", new Vector2(100, 100), Color.White).UIRect,
            (cell, index) => shown[cell] = index, columns);
        grid.Spacing = new Vector2(10, 10);
        grid.Padding = new Vector4(10, 10, 10, 10);
        grid.UIRect.Place(UIAnchor.TopLeft, new Vector2(100, -100), new Vector2(530, 400));
        grid.SetItemCount(items);
        rig.Frame();
        return grid;
    }

    /// <summary>
    /// An item counts as visible if it has a cell and that cell was last filled for this very item.
    /// </summary>
    private int[] Visible(UIRecycleGrid grid) =>
        Enumerable.Range(0, grid.ItemCount).Where(i => grid.TryGetCell(i, out var c) && shown[c] == i).ToArray();

    [Fact]
    public void ColumnsFitTheWidthAndOnlyVisibleRowsExist()
    {
        var grid = Grid(200);
        Assert.Equal(4, grid.Columns);
        // Rows 0..3 reach into the 400-high view (row 3 starts at 340).
        Assert.Equal(Enumerable.Range(0, 16).ToArray(), Visible(grid));
        Assert.Equal(16, grid.CreatedCellCount);
    }

    [Fact]
    public void CellsAreLaidOutInRowsAndCentred()
    {
        var grid = Grid(10);
        Assert.True(grid.TryGetCell(5, out var cell));
        // Four columns use 430 of 530: 50 on each side; item 5 is row 1, column 1.
        Assert.Equal(100 + 50 + 110f, cell.ScreenRect.X, 2);
        Assert.Equal(100 + 10 + 110f, cell.ScreenRect.Y, 2);
    }

    [Fact]
    public void ScrollingRecyclesWholeRows()
    {
        var grid = Grid(200);
        grid.ScrollView.ScrollOffset = new Vector2(0, 1100);
        rig.Frame();
        // Offset 1100 from the top: rows 9 (starts at 1000, ends 1100, out) .. 13.
        var visible = Visible(grid);
        Assert.Equal(40, visible[0]);
        Assert.Equal(55, visible[^1]);
        // Allows one spare row of 4 beyond the first 16 cells. More would mean that scrolling
        // creates cells where it should reuse them.
        Assert.InRange(grid.CreatedCellCount, 16, 20);
    }

    [Fact]
    public void TheLastRowMayBeShort()
    {
        var grid = Grid(6);
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5 }, Visible(grid));
        // Six items in 4 columns make 2 rows: 10 padding, 2 x 100, 10 spacing and 10 padding give
        // 230.
        Assert.Equal(10 + 2 * 100 + 10 + 10f, grid.ScrollView.ContentSize.Y, 2);
    }

    [Fact]
    public void AFixedColumnCountWins()
    {
        var grid = Grid(20, columns: 2);
        Assert.Equal(2, grid.Columns);
        grid.ScrollTo(11);
        rig.Frame();
        // With 2 columns, item 11 is in row 5, whose first item is 10.
        Assert.Equal(10, Visible(grid)[0]);
    }
}
