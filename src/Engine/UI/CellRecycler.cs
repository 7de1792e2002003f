/*
 * Serves a long list with few cells: each Update parks the live cells that left the requested
 * index range and hands them to the indices that entered it. Initialize has to come first, since
 * taking and filling cells call its callbacks. RefreshAll only sets a flag that the next Update
 * consumes, while Refresh refills at once. Destroyed cells are dropped when Update or Take meets
 * them.
 */
namespace Liyuan.Engine.UI;

/// <summary>
/// The cells of a recycling view: live cells by index, parked (inactive) cells for reuse, and the fill callback run
/// whenever a cell takes a new index or the data is refreshed.
/// </summary>
internal sealed class CellRecycler
{
    private readonly List<(int Index, UIRect Cell)> live = new();
    private readonly Stack<UIRect> parked = new();
    private Func<UIRect, UIRect>? create;
    private Action<UIRect, int>? fill;
    private bool refillAll;

    public int LiveCount => live.Count;

    public int CreatedCount { get; private set; }

    public int FillCount { get; private set; }

    public bool Ready => create != null && fill != null;

    public void Initialize(Func<UIRect, UIRect> createCell, Action<UIRect, int> fillCell)
    {
        create = createCell ?? throw new ArgumentNullException(nameof(createCell));
        fill = fillCell ?? throw new ArgumentNullException(nameof(fillCell));
        refillAll = true;
    }

    public void RefreshAll() => refillAll = true;

    /// <summary>
    /// Does nothing for an index that is not live; its cell is filled anyway when Update brings it
    /// in.
    /// </summary>
    public void Refresh(int index)
    {
        for (var i = 0; i < live.Count; i++)
        {
            if (live[i].Index == index) Fill(live[i].Cell, index);
        }
    }

    public bool TryGet(int index, out UIRect cell)
    {
        for (var i = 0; i < live.Count; i++)
        {
            if (live[i].Index == index) { cell = live[i].Cell; return true; }
        }
        cell = null!;
        return false;
    }

    public (int Index, UIRect Cell) GetLive(int i) => live[i];

    /// <summary>Makes exactly the cells <paramref name="first"/>..<paramref name="last"/> live and places each.</summary>
    public void Update(UIRect content, int first, int last, Action<UIRect, int> place)
    {
        // Walks backwards so RemoveAt does not shift entries still to be visited. Going from 3..7
        // to 5..9 parks 4 then 3, and the loop below reuses 3's cell for 8 and 4's for 9.
        for (var i = live.Count - 1; i >= 0; i--)
        {
            var (index, cell) = live[i];
            if (index >= first && index <= last && !cell.IsDestroyed) continue;
            live.RemoveAt(i);
            if (cell.IsDestroyed) continue;
            cell.GameObject.SetActive(false);
            parked.Push(cell);
        }
        // Cleared before the loop, so a RefreshAll made inside a fill callback survives to the
        // next Update.
        var refill = refillAll;
        refillAll = false;
        for (var index = first; index <= last; index++)
        {
            if (TryGet(index, out var cell))
            {
                place(cell, index);
                if (refill) Fill(cell, index);
                continue;
            }
            cell = Take(content);
            place(cell, index);
            // Added before the fill, so the callback can already find this cell through TryGet.
            live.Add((index, cell));
            Fill(cell, index);
        }
    }

    private UIRect Take(UIRect content)
    {
        while (parked.Count > 0)
        {
            var c = parked.Pop();
            if (c.IsDestroyed) continue;
            c.GameObject.SetActive(true);
            return c;
        }
        var made = create!(content);
        if (made.Transform.Parent != content.Transform) made.Transform.SetParent(content.Transform, false);
        CreatedCount++;
        return made;
    }

    private void Fill(UIRect cell, int index)
    {
        FillCount++;
        fill!(cell, index);
    }
}
