namespace Liyuan.Engine.Text;

/// <summary>
/// Packs rectangles into rows ("shelves"): each shelf has the height of its first occupant rounded up; later rectangles
/// go to the shelf that wastes the least height. Resizing the area keeps what was packed.
/// </summary>
internal sealed class ShelfPacker
{
    private struct Shelf
    {
        public int Y;
        public int Height;
        public int X;
    }

    private readonly List<Shelf> shelves = new();
    private int top;

    public ShelfPacker(int width, int height)
    {
        Width = width;
        Height = height;
    }

    public int Width { get; private set; }

    public int Height { get; private set; }

    public int ShelfCount => shelves.Count;

    /// <summary>Grows (never shrinks) the packing area.</summary>
    public void Resize(int width, int height)
    {
        Width = Math.Max(Width, width);
        Height = Math.Max(Height, height);
    }

    public bool TryPack(int w, int h, out int x, out int y)
    {
        x = y = 0;
        if (w > Width || h > Height) return false;
        var best = -1;
        var bestWaste = int.MaxValue;
        for (var i = 0; i < shelves.Count; i++)
        {
            var s = shelves[i];
            if (s.Height < h || s.X + w > Width) continue;
            var waste = s.Height - h;
            if (waste < bestWaste) { best = i; bestWaste = waste; }
        }
        // A small glyph in a much taller shelf wastes room a new shelf would keep free.
        var newHeight = (h + 3) & ~3;
        var canOpen = top + newHeight <= Height;
        if (best >= 0 && (bestWaste <= h || !canOpen))
        {
            var s = shelves[best];
            x = s.X;
            y = s.Y;
            s.X += w;
            shelves[best] = s;
            return true;
        }
        if (!canOpen) return false;
        shelves.Add(new Shelf { Y = top, Height = newHeight, X = w });
        x = 0;
        y = top;
        top += newHeight;
        return true;
    }
}
