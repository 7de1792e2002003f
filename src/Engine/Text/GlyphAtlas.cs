using Liyuan.Engine.Core;
using Liyuan.Engine.Rendering;

namespace Liyuan.Engine.Text;

/// <summary>
/// Alpha-only atlas pages holding rasterized glyphs and the UI's shape images. Pages keep a CPU copy; a page that fills up
/// doubles (height first, then width) up to <see cref="MaxPageSize"/>, then a new page opens. Textures are made and updated in
/// <see cref="Flush"/>: white texels with the coverage as alpha, so the draw tint gives the colour. Only rectangles that
/// hold images are uploaded, through one small staging buffer, so a grown page costs no page-sized allocation.
/// </summary>
public sealed class GlyphAtlas
{
    private const int Padding = 1;

    private sealed class Page
    {
        public byte[] Alpha = Array.Empty<byte>();
        public int Width;
        public int Height;
        public ShelfPacker Packer = null!;
        public TextureHandle Texture;
        public bool Recreate = true;
        public int DirtyX0 = int.MaxValue, DirtyY0 = int.MaxValue, DirtyX1, DirtyY1;
        // Extent of everything stored so far (padding included): the part of a new texture worth uploading.
        public int UsedX1, UsedY1;

        public bool Dirty => DirtyX1 > DirtyX0;

        public void ClearDirty()
        {
            DirtyX0 = DirtyY0 = int.MaxValue;
            DirtyX1 = DirtyY1 = 0;
        }
    }

    private readonly List<Page> pages = new();
    private readonly List<TextureHandle> retired = new();
    private byte[] rgba = Array.Empty<byte>();

    /// <summary>Size of the staging buffer texels go through on their way to a texture.</summary>
    public const int StagingBytes = 64 * 1024;

    /// <summary>Texels sent to textures so far (tests and diagnostics).</summary>
    public long UploadedTexels { get; private set; }

    /// <summary>Creates an empty atlas; the first page is <paramref name="initialSize"/> square.</summary>
    public GlyphAtlas(int initialSize = 512, int maxPageSize = 4096)
    {
        if (initialSize < 16 || maxPageSize < initialSize) throw new ArgumentOutOfRangeException(nameof(initialSize));
        InitialSize = initialSize;
        MaxPageSize = maxPageSize;
    }

    /// <summary>Side of a new page.</summary>
    public int InitialSize { get; }

    /// <summary>Largest width or height a page grows to.</summary>
    public int MaxPageSize { get; }

    /// <summary>Number of pages.</summary>
    public int PageCount => pages.Count;

    /// <summary>Times a page was enlarged.</summary>
    public int GrowCount { get; private set; }

    /// <summary>Bumped whenever pixels are added.</summary>
    public int Version { get; private set; }

    /// <summary>Size in pixels of a page.</summary>
    public (int Width, int Height) GetPageSize(int page) => (pages[page].Width, pages[page].Height);

    /// <summary>Texture of a page as of the last <see cref="Flush"/> (invalid before the first).</summary>
    public TextureHandle GetTexture(int page) => (uint)page < (uint)pages.Count ? pages[page].Texture : default;

    /// <summary>Coverage value of one texel (tests and tools).</summary>
    public byte GetAlpha(int page, int x, int y) => pages[page].Alpha[y * pages[page].Width + x];

    /// <summary>
    /// Stores an alpha image (<paramref name="stride"/> bytes per row) and returns where it went. Images larger than
    /// a page can ever be throw.
    /// </summary>
    public AtlasRegion Add(int width, int height, ReadOnlySpan<byte> alpha, int stride)
    {
        if (width <= 0 || height <= 0) return default;
        var w = width + Padding * 2;
        var h = height + Padding * 2;
        if (w > MaxPageSize || h > MaxPageSize) throw new ArgumentException("image larger than an atlas page");
        if (pages.Count == 0) AddPage();
        var pageIndex = pages.Count - 1;
        var page = pages[pageIndex];
        int x, y;
        while (!page.Packer.TryPack(w, h, out x, out y))
        {
            if (!Grow(page))
            {
                page = AddPage();
                pageIndex = pages.Count - 1;
            }
        }
        x += Padding;
        y += Padding;
        for (var row = 0; row < height; row++)
        {
            alpha.Slice(row * stride, width).CopyTo(page.Alpha.AsSpan((y + row) * page.Width + x, width));
        }
        // The padding goes up with the image: a new texture's texels are only zero where they were uploaded.
        page.DirtyX0 = Math.Min(page.DirtyX0, x - Padding);
        page.DirtyY0 = Math.Min(page.DirtyY0, y - Padding);
        page.DirtyX1 = Math.Max(page.DirtyX1, x + width + Padding);
        page.DirtyY1 = Math.Max(page.DirtyY1, y + height + Padding);
        page.UsedX1 = Math.Max(page.UsedX1, x + width + Padding);
        page.UsedY1 = Math.Max(page.UsedY1, y + height + Padding);
        Version++;
        return new AtlasRegion(pageIndex, x, y, width, height);
    }

    /// <summary>
    /// Uploads what changed since the last call: new pages and grown pages get a new, blank texture (the old one is
    /// retired and destroyed by the next <see cref="ReleaseRetired"/>, because draws of this frame may still use it) and
    /// then the part that holds images; otherwise the changed rectangle is updated in place.
    /// </summary>
    public void Flush(IGraphics2D graphics)
    {
        for (var i = 0; i < pages.Count; i++)
        {
            var p = pages[i];
            if (p.Recreate || !p.Texture.IsValid)
            {
                if (p.Texture.IsValid) retired.Add(p.Texture);
                p.Texture = graphics.CreateTexture(p.Width, p.Height, ReadOnlySpan<byte>.Empty, true);
                Upload(graphics, p, 0, 0, p.UsedX1, p.UsedY1);
                p.Recreate = false;
                p.ClearDirty();
            }
            else if (p.Dirty)
            {
                Upload(graphics, p, p.DirtyX0, p.DirtyY0, p.DirtyX1 - p.DirtyX0, p.DirtyY1 - p.DirtyY0);
                p.ClearDirty();
            }
        }
    }

    // PERF: in bands of rows that fit the staging buffer, so no upload allocates more than that buffer, once.
    private void Upload(IGraphics2D graphics, Page p, int x, int y, int w, int h)
    {
        if (w <= 0 || h <= 0) return;
        var rows = Math.Max(1, StagingBytes / (w * 4));
        for (var y0 = y; y0 < y + h; y0 += rows)
        {
            var bh = Math.Min(rows, y + h - y0);
            graphics.UpdateTexture(p.Texture, x, y0, w, bh, ToRgba(p, x, y0, w, bh));
        }
        UploadedTexels += (long)w * h;
    }

    /// <summary>Destroys textures replaced by page growth; call at the start of a frame's drawing.</summary>
    public void ReleaseRetired(IGraphics2D graphics)
    {
        for (var i = 0; i < retired.Count; i++) graphics.DestroyTexture(retired[i]);
        retired.Clear();
    }

    /// <summary>Destroys every page texture (the CPU copies stay, so a later flush recreates them).</summary>
    public void DestroyTextures(IGraphics2D graphics)
    {
        ReleaseRetired(graphics);
        for (var i = 0; i < pages.Count; i++)
        {
            if (pages[i].Texture.IsValid) graphics.DestroyTexture(pages[i].Texture);
            pages[i].Texture = default;
            pages[i].Recreate = true;
        }
    }

    private Page AddPage()
    {
        var p = new Page
        {
            Width = InitialSize,
            Height = InitialSize,
            Alpha = new byte[InitialSize * InitialSize],
            Packer = new ShelfPacker(InitialSize, InitialSize),
        };
        pages.Add(p);
        return p;
    }

    private bool Grow(Page p)
    {
        int nw = p.Width, nh = p.Height;
        if (nh < nw && nh < MaxPageSize) nh *= 2;
        else if (nw < MaxPageSize) nw *= 2;
        else if (nh < MaxPageSize) nh *= 2;
        else return false;
        var alpha = new byte[nw * nh];
        for (var row = 0; row < p.Height; row++)
        {
            p.Alpha.AsSpan(row * p.Width, p.Width).CopyTo(alpha.AsSpan(row * nw, p.Width));
        }
        p.Alpha = alpha;
        p.Width = nw;
        p.Height = nh;
        p.Packer.Resize(nw, nh);
        p.Recreate = true;
        GrowCount++;
        return true;
    }

    private ReadOnlySpan<byte> ToRgba(Page p, int x, int y, int w, int h)
    {
        var needed = w * h * 4;
        if (rgba.Length < needed) rgba = new byte[Math.Max(needed, StagingBytes)];
        var o = 0;
        for (var row = 0; row < h; row++)
        {
            var src = p.Alpha.AsSpan((y + row) * p.Width + x, w);
            for (var i = 0; i < src.Length; i++)
            {
                rgba[o] = 255;
                rgba[o + 1] = 255;
                rgba[o + 2] = 255;
                rgba[o + 3] = src[i];
                o += 4;
            }
        }
        return rgba.AsSpan(0, needed);
    }
}
