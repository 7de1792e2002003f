using System.Numerics;

namespace Liyuan.Engine.UI;

/// <summary>
/// A long list shown with only the cells in view: put it on the object of a <see cref="UIScrollView"/>, give it a cell
/// factory and a fill callback with <see cref="Initialize"/>, then <see cref="SetItemCount"/>. Cells scrolled out are
/// parked and reused for the indices scrolled in; each reuse calls the fill callback with the new index.
/// Vertical unless <see cref="Horizontal"/>; cells stretch across the list.
/// </summary>
public sealed class UIRecycleList : UIElement
{
    private readonly CellRecycler cells = new();
    private readonly Action<UIRect, int> place;
    private UIScrollView? scroll;
    private int count;

    /// <summary>Creates the view (cells come after <see cref="Initialize"/>).</summary>
    public UIRecycleList()
    {
        // PERF: one delegate for the life of the list; a method group would allocate every layout pass.
        place = Place;
    }

    /// <summary>Scrolls and lays out sideways.</summary>
    public bool Horizontal { get; set; }

    /// <summary>Cell extent along the list, canvas units.</summary>
    public float CellSize { get; set; } = 100f;

    /// <summary>Gap between cells.</summary>
    public float Spacing { get; set; }

    /// <summary>Space before the first cell.</summary>
    public float PaddingStart { get; set; }

    /// <summary>Space after the last cell.</summary>
    public float PaddingEnd { get; set; }

    /// <summary>Inset of the cells from both sides across the list.</summary>
    public float CrossPadding { get; set; }

    /// <summary>Number of items.</summary>
    public int ItemCount => count;

    /// <summary>Cells alive (in view).</summary>
    public int LiveCellCount => cells.LiveCount;

    /// <summary>Cells ever created (live plus parked).</summary>
    public int CreatedCellCount => cells.CreatedCount;

    /// <summary>Fill callbacks run so far.</summary>
    public int FillCount => cells.FillCount;

    /// <summary>The scroll view this list drives.</summary>
    public UIScrollView ScrollView => scroll ??= GetComponent<UIScrollView>() ?? throw new InvalidOperationException("a recycle list needs a scroll view on its object");

    /// <summary>Sets the cell factory (called with the content rectangle, returns the new cell) and the fill callback.</summary>
    public void Initialize(Func<UIRect, UIRect> createCell, Action<UIRect, int> fillCell) => cells.Initialize(createCell, fillCell);

    /// <summary>Sets the number of items and refills the visible cells (the data changed).</summary>
    public void SetItemCount(int itemCount, bool scrollToStart = false)
    {
        count = Math.Max(0, itemCount);
        cells.RefreshAll();
        UpdateContentSize();
        if (scrollToStart) ScrollView.ScrollOffset = Vector2.Zero;
    }

    /// <summary>Refills every visible cell.</summary>
    public void Refresh() => cells.RefreshAll();

    /// <summary>Refills one cell if it is visible.</summary>
    public void RefreshCell(int index) => cells.Refresh(index);

    /// <summary>The live cell of an item, if it is in view.</summary>
    public bool TryGetCell(int index, out UIRect cell) => cells.TryGet(index, out cell);

    /// <summary>The index shown by a live cell (for tests and tools), or -1.</summary>
    public int IndexOf(UIRect cell)
    {
        for (var i = 0; i < cells.LiveCount; i++)
        {
            if (cells.GetLive(i).Cell == cell) return cells.GetLive(i).Index;
        }
        return -1;
    }

    /// <summary>Scrolls so that item <paramref name="index"/> sits at <paramref name="alignment"/> (0 start, 0.5 middle, 1 end).</summary>
    public void ScrollTo(int index, float alignment = 0f)
    {
        var view = Horizontal ? ScrollView.ViewportSize.X : ScrollView.ViewportSize.Y;
        var at = PaddingStart + Math.Clamp(index, 0, Math.Max(0, count - 1)) * Stride - (view - CellSize) * Math.Clamp(alignment, 0f, 1f);
        UpdateContentSize();
        ScrollView.ScrollOffset = Horizontal ? new Vector2(at, 0) : new Vector2(0, at);
    }

    /// <inheritdoc />
    protected internal override void OnCanvasUpdate(UIUpdateContext context)
    {
        var sv = ScrollView;
        var content = sv.Content;
        if (content == null || !cells.Ready) return;
        sv.Horizontal = Horizontal;
        sv.Vertical = !Horizontal;
        UpdateContentSize();
        sv.Sync(context);
        var view = Horizontal ? sv.ViewportSize.X : sv.ViewportSize.Y;
        var off = Horizontal ? sv.ScrollOffset.X : sv.ScrollOffset.Y;
        int first = 0, last = -1;
        if (count > 0 && view > 0)
        {
            var stride = Stride;
            first = Math.Clamp((int)MathF.Floor((off - PaddingStart) / stride), 0, count - 1);
            last = Math.Clamp((int)MathF.Floor((off + view - PaddingStart - 0.001f) / stride), 0, count - 1);
            // A cell that ends before the view starts (the gap case) is not shown.
            if (PaddingStart + first * stride + CellSize <= off && first < last) first++;
        }
        cells.Update(content, first, last, place);
    }

    private float Stride => MathF.Max(1f, CellSize + Spacing);

    private void UpdateContentSize()
    {
        var content = ScrollView.Content;
        if (content == null) return;
        var length = PaddingStart + PaddingEnd + (count > 0 ? count * CellSize + (count - 1) * Spacing : 0);
        content.SizeDelta = Horizontal ? new Vector2(length, 0) : new Vector2(0, length);
        // Stretch across, pinned at the start.
        if (Horizontal)
        {
            content.AnchorMin = new Vector2(0, 0);
            content.AnchorMax = new Vector2(0, 1);
        }
        else
        {
            content.AnchorMin = new Vector2(0, 1);
            content.AnchorMax = new Vector2(1, 1);
        }
        content.Pivot = new Vector2(0, 1);
    }

    private void Place(UIRect cell, int index)
    {
        var pos = PaddingStart + index * Stride;
        if (Horizontal)
        {
            cell.AnchorMin = new Vector2(0, 0);
            cell.AnchorMax = new Vector2(0, 1);
            cell.Pivot = new Vector2(0, 0.5f);
            cell.SizeDelta = new Vector2(CellSize, -2 * CrossPadding);
            cell.AnchoredPosition = new Vector2(pos, 0);
        }
        else
        {
            cell.AnchorMin = new Vector2(0, 1);
            cell.AnchorMax = new Vector2(1, 1);
            cell.Pivot = new Vector2(0.5f, 1);
            cell.SizeDelta = new Vector2(-2 * CrossPadding, CellSize);
            cell.AnchoredPosition = new Vector2(0, -pos);
        }
    }
}
