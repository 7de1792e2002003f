using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;

namespace Liyuan.Engine.Text;

/// <summary>
/// A TrueType face whose glyphs are rasterized when first needed (stb_truetype through raylib, on the CPU, no window
/// required) and packed into a <see cref="GlyphAtlas"/>, so any text the game or the server sends can be shown.
/// Glyphs are rasterized at a few fixed sizes (<see cref="Buckets"/>): a request uses the smallest bucket at least as large
/// and is scaled down, which keeps the atlas small while text stays sharp (never magnified below 128 px).
/// Layout and measurement depend only on the font file, so they are identical in headless runs.
/// Main thread only.
/// </summary>
public sealed class DynamicFont
{
    /// <summary>Rasterization sizes in pixels.</summary>
    public static readonly int[] Buckets = { 12, 14, 16, 18, 20, 22, 24, 28, 32, 36, 40, 48, 56, 64, 80, 96, 128 };

    /// <summary>Shown for characters the face does not have.</summary>
    public const int FallbackCodepoint = 0x25A1;

    private readonly byte[] data;
    private readonly Dictionary<long, int> index = new();
    private readonly HashSet<int> pendingSet = new();
    private Glyph[] glyphs = new Glyph[256];
    private int[] pending = new int[64];
    private int glyphCount;

    /// <summary>Loads a face from the bytes of a .ttf file; throws <see cref="InvalidDataException"/> if they are not one.</summary>
    public DynamicFont(byte[] fontFile, GlyphAtlas? atlas = null)
    {
        data = fontFile ?? throw new ArgumentNullException(nameof(fontFile));
        Atlas = atlas ?? new GlyphAtlas();
        if (!Probe()) throw new InvalidDataException("not a TrueType font");
    }

    /// <summary>Loads a face from a .ttf file.</summary>
    public static DynamicFont FromFile(string path, GlyphAtlas? atlas = null) => new(File.ReadAllBytes(path), atlas);

    /// <summary>The atlas holding this face's glyphs.</summary>
    public GlyphAtlas Atlas { get; }

    /// <summary>Line height as a multiple of the font size.</summary>
    public float LineHeightFactor { get; set; } = 1.25f;

    /// <summary>Glyphs rasterized so far (all buckets).</summary>
    public int GlyphCount => glyphCount;

    /// <summary>Calls into the rasterizer so far; each call handles every glyph a layout was missing.</summary>
    public int RasterizeCalls { get; private set; }

    /// <summary>Line height in pixels for a font size.</summary>
    public float LineHeight(float size) => size * LineHeightFactor;

    /// <summary>The rasterization size used for a requested pixel size.</summary>
    public static int BucketFor(float pixelSize)
    {
        for (var i = 0; i < Buckets.Length; i++)
        {
            if (Buckets[i] >= pixelSize - 0.01f) return Buckets[i];
        }
        return Buckets[^1];
    }

    /// <summary>True when the glyph of <paramref name="codepoint"/> at <paramref name="bucket"/> is rasterized already.</summary>
    public bool HasGlyph(int codepoint, int bucket) => index.ContainsKey(Key(codepoint, bucket));

    /// <summary>The glyph of a character at a bucket size, rasterizing it if needed.</summary>
    public Glyph GetGlyph(int codepoint, int bucket)
    {
        if (index.TryGetValue(Key(codepoint, bucket), out var i)) return glyphs[i];
        Span<int> one = stackalloc int[1];
        one[0] = codepoint;
        Rasterize(one, bucket);
        return glyphs[index[Key(codepoint, bucket)]];
    }

    /// <summary>Rasterizes, in one batch, every character of <paramref name="text"/> not yet known at <paramref name="bucket"/>.</summary>
    public void EnsureGlyphs(ReadOnlySpan<char> text, int bucket)
    {
        var count = 0;
        pendingSet.Clear();
        var i = 0;
        while (i < text.Length)
        {
            var cp = NextCodepoint(text, ref i);
            if (cp == '\n' || cp == '\r') continue;
            if (index.ContainsKey(Key(cp, bucket)) || !pendingSet.Add(cp)) continue;
            if (count == pending.Length) Array.Resize(ref pending, pending.Length * 2);
            pending[count++] = cp;
        }
        if (count > 0) Rasterize(pending.AsSpan(0, count), bucket);
    }

    /// <summary>
    /// Rasterizes every character of <paramref name="text"/> at each of <paramref name="buckets"/> now (during loading),
    /// so that the atlas grows then and not when a text first shows in play.
    /// </summary>
    public void Prepare(ReadOnlySpan<char> text, ReadOnlySpan<int> buckets)
    {
        foreach (var b in buckets) EnsureGlyphs(text, BucketFor(b));
    }

    /// <summary>Width in pixels of one line of plain text (no tags, no wrapping) at <paramref name="size"/>.</summary>
    public float MeasureWidth(ReadOnlySpan<char> text, float size)
    {
        var bucket = BucketFor(size);
        var scale = size / bucket;
        EnsureGlyphs(text, bucket);
        var w = 0f;
        var i = 0;
        while (i < text.Length)
        {
            var cp = NextCodepoint(text, ref i);
            if (cp == '\n' || cp == '\r') continue;
            w += AdvanceOf(cp, bucket) * scale;
        }
        return w;
    }

    /// <summary>Advance in bucket pixels (tabs are four spaces).</summary>
    internal float AdvanceOf(int codepoint, int bucket)
    {
        if (codepoint == '\t') return 4 * GetGlyph(' ', bucket).Advance;
        return GetGlyph(codepoint, bucket).Advance;
    }

    /// <summary>Decodes the codepoint at <paramref name="i"/> and moves past it (lone surrogates become U+FFFD).</summary>
    public static int NextCodepoint(ReadOnlySpan<char> text, ref int i)
    {
        var status = Rune.DecodeFromUtf16(text[i..], out var rune, out var used);
        i += Math.Max(1, used);
        return status == System.Buffers.OperationStatus.Done ? rune.Value : 0xFFFD;
    }

    private static bool IsZeroWidth(int cp) =>
        cp is >= 0x200B and <= 0x200F or >= 0xFE00 and <= 0xFE0F or 0xFEFF or 0x2060;

    private static long Key(int codepoint, int bucket) => ((long)codepoint << 8) | (uint)bucket;

    private unsafe bool Probe()
    {
        fixed (byte* file = data)
        {
            var cp = (int)'A';
            var result = Raylib.LoadFontData(file, data.Length, 16, &cp, 1, FontType.Default);
            if (result == null) return false;
            Raylib.UnloadFontData(result, 1);
            return true;
        }
    }

    private unsafe void Rasterize(ReadOnlySpan<int> codepoints, int bucket)
    {
        RasterizeCalls++;
        GlyphInfo* infos;
        fixed (byte* file = data)
        fixed (int* cps = codepoints)
        {
            infos = Raylib.LoadFontData(file, data.Length, bucket, cps, codepoints.Length, FontType.Default);
        }
        if (infos == null) throw new InvalidOperationException("the font rasterizer failed");
        var missingAny = false;
        try
        {
            for (var i = 0; i < codepoints.Length; i++)
            {
                var info = infos[i];
                var image = info.Image;
                var hasPixels = image.Data != null && image.Width > 0 && image.Height > 0;
                var missing = !hasPixels && info.AdvanceX == 0 && codepoints[i] != FallbackCodepoint && !IsZeroWidth(codepoints[i]);
                if (missing)
                {
                    missingAny = true;
                    continue;
                }
                var region = default(AtlasRegion);
                if (hasPixels)
                {
                    var pixels = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height);
                    // Blank images (the space) need no atlas room.
                    if (pixels.IndexOfAnyExcept((byte)0) >= 0) region = Atlas.Add(image.Width, image.Height, pixels, image.Width);
                }
                Store(new Glyph(codepoints[i], bucket, info.AdvanceX, info.OffsetX, info.OffsetY, region, false));
            }
        }
        finally
        {
            Raylib.UnloadFontData(infos, codepoints.Length);
        }
        if (!missingAny) return;
        // Characters the face lacks borrow the fallback box, so the text still shows that something is there.
        var box = GetGlyph(FallbackCodepoint, bucket);
        for (var i = 0; i < codepoints.Length; i++)
        {
            if (!index.ContainsKey(Key(codepoints[i], bucket))) Store(box with { Codepoint = codepoints[i], Missing = true });
        }
    }

    private void Store(Glyph g)
    {
        if (glyphCount == glyphs.Length) Array.Resize(ref glyphs, glyphs.Length * 2);
        glyphs[glyphCount] = g;
        index[Key(g.Codepoint, g.Bucket)] = glyphCount;
        glyphCount++;
    }
}
