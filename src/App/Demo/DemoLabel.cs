using System.Numerics;
using Liyuan.Engine.Core;
using Liyuan.Engine.Rendering;
using Raylib_cs;
using Color = Liyuan.Engine.Core.Color;
using Rect = Liyuan.Engine.Core.Rect;

namespace Liyuan.App.Demo;

/// <summary>
/// A one-line label in the shipped font, rasterised by raylib into a texture and drawn glyph by glyph through the 2D
/// graphics. Stands in for the UI toolkit's label in the demo until its widgets are wired here. Window runs only.
/// </summary>
internal sealed unsafe class DemoLabel
{
    private readonly TextureHandle atlas;
    private readonly Rect[] sources;
    private readonly Vector2[] offsets;
    private readonly float[] advances;
    private readonly int baseSize;

    private DemoLabel(TextureHandle atlas, Rect[] sources, Vector2[] offsets, float[] advances, int baseSize)
    {
        this.atlas = atlas;
        this.sources = sources;
        this.offsets = offsets;
        this.advances = advances;
        this.baseSize = baseSize;
    }

    public string Text { get; private init; } = "";

    /// <summary>Rasterises <paramref name="text"/> from the font file; null when the font is missing.</summary>
    public static DemoLabel? Create(IGraphics2D g, string fontPath, string text, int size)
    {
        if (!File.Exists(fontPath)) return null;
        var codepoints = new List<int>();
        foreach (var r in text.EnumerateRunes()) codepoints.Add(r.Value);
        var cps = codepoints.ToArray();
        Font font;
        using (var path = fontPath.ToUtf8Buffer())
        {
            fixed (int* p = cps) font = Raylib.LoadFontEx(path.AsPointer(), size, p, cps.Length);
        }
        if (font.GlyphCount == 0) return null;
        var image = Raylib.LoadImageFromTexture(font.Texture);
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        var bytes = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4);
        var tex = g.CreateTexture(image.Width, image.Height, bytes);
        Raylib.UnloadImage(image);
        var sources = new Rect[cps.Length];
        var offsets = new Vector2[cps.Length];
        var advances = new float[cps.Length];
        for (var i = 0; i < cps.Length; i++)
        {
            var gi = Raylib.GetGlyphIndex(font, cps[i]);
            var rec = font.Recs[gi];
            var info = font.Glyphs[gi];
            sources[i] = new Rect(rec.X, rec.Y, rec.Width, rec.Height);
            offsets[i] = new Vector2(info.OffsetX, info.OffsetY);
            advances[i] = info.AdvanceX > 0 ? info.AdvanceX : rec.Width;
        }
        Raylib.UnloadFont(font);
        return new DemoLabel(tex, sources, offsets, advances, size) { Text = text };
    }

    /// <summary>Width of the line in pixels.</summary>
    public float Width
    {
        get
        {
            var w = 0f;
            foreach (var a in advances) w += a;
            return w;
        }
    }

    /// <summary>Height of the line in pixels.</summary>
    public float Height => baseSize;

    /// <summary>Draws the line with its top-left at <paramref name="at"/>.</summary>
    public void Draw(IGraphics2D g, Vector2 at, Color color)
    {
        var x = at.X;
        for (var i = 0; i < sources.Length; i++)
        {
            var s = sources[i];
            g.DrawTexture(atlas, s, new Rect(x + offsets[i].X, at.Y + offsets[i].Y, s.Width, s.Height), color);
            x += advances[i];
        }
    }
}
