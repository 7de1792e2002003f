using System.Numerics;

namespace Liyuan.Engine.UI;

/// <summary>
/// A vertically scrolling grid shown with only the rows in view (a bag, a collection): like <see cref="UIRecycleList"/>
/// with fixed-size cells in columns. <see cref="ColumnCount"/> 0 fits as many columns as the width allows; the columns
/// are centred unless <see cref="CenterColumns"/> is off.
/// </summary>
public sealed class UIRecycleGrid : UIElement
{
    private readonly CellRecycler cells = new();
    private readonly Action<UIRect, int> place;
    private UIScrollView? scroll;
    private int count;
    private int columns = 1;

    /// <summary>Creates the view (cells come after <see cref="Initialize"/>).</summary>
    public UIRecycleGrid()
    {
        // PERF: one delegate for the life of the grid; a method group would allocate every layout pass.
        place = Place;
    }

    /// <summary>Cell size, canvas units.</summary>
    public Vector2 CellSize { get; set; } = new(100, 100);

    /// <summary>Gap between columns (x) and rows (y).</summary>
    public Vector2 Spacing { get; set; } = new(10, 10);

    /// <summary>Inner margins: X left, Y top, Z right, W bottom.</summary>
    public Vector4 Padding { get; set; } = new(10, 10, 10, 10);

    /// <summary>Fixed number of columns, or 0 to fit the width.</summary>
    public int ColumnCount { get; set; }

    /// <summary>Centres the block of columns across the view.</summary>
    public bool CenterColumns { get; set; } = true;

    /// <summary>Number of items.</summary>
    public int ItemCount => count;

    /// <summary>Columns in use at the last layout.</summary>
    public int Columns => columns;

    /// <summary>Cells alive (in view).</summary>
    public int LiveCellCount => cells.LiveCount;

    /// <summary>Cells ever created.</summary>
    public int CreatedCellCount => cells.CreatedCount;

    /// <summary>The scroll view this grid drives.</summary>
    public UIScrollView ScrollView => scroll ??= GetComponent<UIScrollView>() ?? throw new InvalidOperationException("a recycle grid needs a scroll view on its object");

    /// <summary>Sets the cell factory and the fill callback.</summary>
    public void Initialize(Func<UIRect, UIRect> createCell, Action<UIRect, int> fillCell) => cells.Initialize(createCell, fillCell);

    /// <summary>Sets the number of items and refills the visible cells.</summary>
    public void SetItemCount(int itemCount, bool scrollToStart = false)
    {
        count = Math.Max(0, itemCount);
        cells.RefreshAll();
        if (scrollToStart) ScrollView.ScrollOffset = Vector2.Zero;
    }

    /// <summary>Refills every visible cell.</summary>
    public void Refresh() => cells.RefreshAll();

    /// <summary>Refills one cell if visible.</summary>
    public void RefreshCell(int index) => cells.Refresh(index);

    /// <summary>The live cell of an item, if it is in view.</summary>
    public bool TryGetCell(int index, out UIRect cell) => cells.TryGet(index, out cell);

    /// <summary>Scrolls so that the row of item <paramref name="index"/> sits at <paramref name="alignment"/> (0 top, 1 bottom).</summary>
    public void ScrollTo(int index, float alignment = 0f)
    {
        var sv = ScrollView;
        columns = ComputeColumns(sv.ViewportSize.X);
        UpdateContentSize(sv);
        var row = Math.Clamp(index, 0, Math.Max(0, count - 1)) / columns;
        var at = Padding.Y + row * RowStride - (sv.ViewportSize.Y - CellSize.Y) * Math.Clamp(alignment, 0f, 1f);
        sv.ScrollOffset = new Vector2(0, at);
    }

    /// <inheritdoc />
    protected internal override void OnCanvasUpdate(UIUpdateContext context)
    {
        var sv = ScrollView;
        var content = sv.Content;
        if (content == null || !cells.Ready) return;
        sv.Horizontal = false;
        sv.Vertical = true;
        var view = sv.ViewportSize;
        columns = ComputeColumns(view.X);
        UpdateContentSize(sv);
        sv.Sync(context);
        int first = 0, last = -1;
        var rows = Rows;
        if (count > 0 && view.Y > 0)
        {
            var off = sv.ScrollOffset.Y;
            var firstRow = Math.Clamp((int)MathF.Floor((off - Padding.Y) / RowStride), 0, rows - 1);
            var lastRow = Math.Clamp((int)MathF.Floor((off + view.Y - Padding.Y - 0.001f) / RowStride), 0, rows - 1);
            if (Padding.Y + firstRow * RowStride + CellSize.Y <= off && firstRow < lastRow) firstRow++;
            first = firstRow * columns;
            last = Math.Min(count - 1, (lastRow + 1) * columns - 1);
        }
        var used = columns * CellSize.X + (columns - 1) * Spacing.X;
        var left = CenterColumns ? MathF.Max(Padding.X, (view.X - used) * 0.5f) : Padding.X;
        leftEdge = left;
        cells.Update(content, first, last, place);
    }

    private float leftEdge;

    private float RowStride => MathF.Max(1f, CellSize.Y + Spacing.Y);

    private int Rows => count == 0 ? 0 : (count + columns - 1) / columns;

    private int ComputeColumns(float width)
    {
        if (ColumnCount > 0) return ColumnCount;
        var inner = width - Padding.X - Padding.Z + Spacing.X;
        return Math.Max(1, (int)MathF.Floor(inner / MathF.Max(1f, CellSize.X + Spacing.X)));
    }

    private void UpdateContentSize(UIScrollView sv)
    {
        var content = sv.Content;
        if (content == null) return;
        var rows = Rows;
        var height = Padding.Y + Padding.W + (rows > 0 ? rows * CellSize.Y + (rows - 1) * Spacing.Y : 0);
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0, 1);
        content.SizeDelta = new Vector2(0, height);
    }

    private void Place(UIRect cell, int index)
    {
        var row = index / columns;
        var col = index % columns;
        cell.AnchorMin = new Vector2(0, 1);
        cell.AnchorMax = new Vector2(0, 1);
        cell.Pivot = new Vector2(0, 1);
        cell.SizeDelta = CellSize;
        cell.AnchoredPosition = new Vector2(leftEdge + col * (CellSize.X + Spacing.X), -(Padding.Y + row * RowStride));
    }
}
