using System.Numerics;
using Liyuan.Engine.Core;
using Liyuan.Engine.Rendering;
using Liyuan.Engine.Text;

namespace Liyuan.Engine.UI;

/// <summary>
/// The UI's shape images (a solid block, an anti-aliased rounded box, a soft shadow) stored in the font atlas, so panels,
/// buttons and their text share one texture and the backend can batch a whole panel into few draw calls.
/// Rounded boxes and shadows are drawn as nine slices of those images.
/// </summary>
public sealed class UIShapes
{
    private const int Radius = 32;     // corner radius of the box image
    private const int Blur = 32;       // fall-off length of the shadow image
    private const int Flat = 2;        // flat middle strip of both images

    private readonly GlyphAtlas atlas;
    private readonly AtlasRegion solid;
    private readonly AtlasRegion box;
    private readonly AtlasRegion shadow;
    private readonly AtlasRegion corners;

    /// <summary>Adds the shape images to <paramref name="atlas"/> (do it before any text, so they land on the first page).</summary>
    public UIShapes(GlyphAtlas atlas)
    {
        this.atlas = atlas ?? throw new ArgumentNullException(nameof(atlas));
        Span<byte> block = stackalloc byte[6 * 6];
        block.Fill(255);
        solid = atlas.Add(6, 6, block, 6);
        box = atlas.Add(Radius * 2 + Flat, Radius * 2 + Flat, MakeBox(), Radius * 2 + Flat);
        shadow = atlas.Add(Blur * 2 + Flat, Blur * 2 + Flat, MakeShadow(), Blur * 2 + Flat);
        corners = atlas.Add(Radius * 2 + Flat, Radius * 2 + Flat, MakeCorners(), Radius * 2 + Flat);
    }

    /// <summary>The atlas page texture holding the shapes (valid after the atlas is flushed).</summary>
    public TextureHandle Texture => atlas.GetTexture(solid.Page);

    /// <summary>A source rectangle of solid white texels (for flat quads that batch with text).</summary>
    public Rect SolidSource => new(solid.X + 2, solid.Y + 2, 2, 2);

    /// <summary>Texture coordinates (0..1) of a solid white texel.</summary>
    public Vector2 SolidUV
    {
        get
        {
            var (w, h) = atlas.GetPageSize(solid.Page);
            return new Vector2((solid.X + 3f) / w, (solid.Y + 3f) / h);
        }
    }

    /// <summary>Solid rectangle.</summary>
    public void FillRect(IGraphics2D g, Rect rect, Color color)
    {
        if (rect.Width <= 0 || rect.Height <= 0 || color.A <= 0) return;
        g.DrawTexture(Texture, SolidSource, rect, color);
    }

    /// <summary>Rectangle with anti-aliased rounded corners (radius in pixels, clamped to half the short side).</summary>
    public void FillRoundedRect(IGraphics2D g, Rect rect, float radius, Color color)
    {
        if (rect.Width <= 0 || rect.Height <= 0 || color.A <= 0) return;
        var r = MathF.Min(radius, MathF.Min(rect.Width, rect.Height) * 0.5f);
        if (r < 0.75f) { FillRect(g, rect, color); return; }
        NineSlice(g, Texture, box.Source, Radius, Radius, Radius, Radius, rect, r, r, r, r, color);
    }

    /// <summary>
    /// The outline of a rounded rectangle: the band <paramref name="width"/> pixels wide inside its edge, the inside
    /// left as it is (a see-through box keeps showing what is under it).
    /// </summary>
    public void StrokeRoundedRect(IGraphics2D g, Rect rect, float radius, float width, Color color)
    {
        if (rect.Width <= 0 || rect.Height <= 0 || color.A <= 0 || width <= 0) return;
        var r = MathF.Min(radius, MathF.Min(rect.Width, rect.Height) * 0.5f);
        var w = MathF.Min(width, MathF.Min(rect.Width, rect.Height) * 0.5f);
        var inner = new Rect(rect.X + w, rect.Y + w, rect.Width - 2 * w, rect.Height - 2 * w);
        if (inner.Width <= 0.001f || inner.Height <= 0.001f)
        {
            FillRoundedRect(g, rect, r, color);
            return;
        }
        // The box outside the inner rectangle: its nine slices cut to the four bands round that rectangle.
        Span<Rect> bands =
        [
            new Rect(rect.X, rect.Y, rect.Width, w), new Rect(rect.X, inner.YMax, rect.Width, w),
            new Rect(rect.X, inner.Y, w, inner.Height), new Rect(inner.XMax, inner.Y, w, inner.Height),
        ];
        var tex = Texture;
        if (r < 0.75f)
        {
            for (var i = 0; i < bands.Length; i++) FillRect(g, bands[i], color);
            return;
        }
        var src = box.Source;
        float sx0 = src.X, sx1 = src.X + Radius, sx2 = src.XMax - Radius, sx3 = src.XMax;
        float sy0 = src.Y, sy1 = src.Y + Radius, sy2 = src.YMax - Radius, sy3 = src.YMax;
        float dx0 = rect.X, dx1 = rect.X + r, dx2 = rect.XMax - r, dx3 = rect.XMax;
        float dy0 = rect.Y, dy1 = rect.Y + r, dy2 = rect.YMax - r, dy3 = rect.YMax;
        Span<float> sx = [sx0, sx1, sx2, sx3];
        Span<float> sy = [sy0, sy1, sy2, sy3];
        Span<float> dx = [dx0, dx1, dx2, dx3];
        Span<float> dy = [dy0, dy1, dy2, dy3];
        for (var py = 0; py < 3; py++)
        {
            for (var px = 0; px < 3; px++)
            {
                var dest = Rect.MinMax(dx[px], dy[py], dx[px + 1], dy[py + 1]);
                var source = Rect.MinMax(sx[px], sy[py], sx[px + 1], sy[py + 1]);
                for (var b = 0; b < bands.Length; b++) ClippedPiece(g, tex, source, dest, bands[b], color);
            }
        }
        // Inside the inner rectangle, its corners beyond its own rounding (the radius less the width).
        var ir = r - w;
        if (ir < 0.75f) return;
        var cs = corners.Source;
        Piece(g, tex, cs.X, cs.Y, cs.X + Radius, cs.Y + Radius, inner.X, inner.Y, inner.X + ir, inner.Y + ir, color);
        Piece(g, tex, cs.XMax - Radius, cs.Y, cs.XMax, cs.Y + Radius, inner.XMax - ir, inner.Y, inner.XMax, inner.Y + ir, color);
        Piece(g, tex, cs.X, cs.YMax - Radius, cs.X + Radius, cs.YMax, inner.X, inner.YMax - ir, inner.X + ir, inner.YMax, color);
        Piece(g, tex, cs.XMax - Radius, cs.YMax - Radius, cs.XMax, cs.YMax, inner.XMax - ir, inner.YMax - ir, inner.XMax, inner.YMax, color);
    }

    // The part of a textured piece inside a clip rectangle, its source cut in proportion.
    private static void ClippedPiece(IGraphics2D g, TextureHandle t, Rect source, Rect dest, Rect clip, Color c)
    {
        if (dest.Width <= 0.001f || dest.Height <= 0.001f) return;
        var x0 = MathF.Max(dest.X, clip.X);
        var y0 = MathF.Max(dest.Y, clip.Y);
        var x1 = MathF.Min(dest.XMax, clip.XMax);
        var y1 = MathF.Min(dest.YMax, clip.YMax);
        if (x1 - x0 <= 0.001f || y1 - y0 <= 0.001f) return;
        var kx = source.Width / dest.Width;
        var ky = source.Height / dest.Height;
        Piece(g, t, source.X + (x0 - dest.X) * kx, source.Y + (y0 - dest.Y) * ky, source.X + (x1 - dest.X) * kx, source.Y + (y1 - dest.Y) * ky,
            x0, y0, x1, y1, c);
    }

    /// <summary>
    /// Soft shadow under a rectangle: the rectangle moved by <paramref name="offset"/> with a fall-off of
    /// <paramref name="blur"/> pixels on each side of its edge.
    /// </summary>
    /// <remarks>
    /// With <paramref name="opaqueAbove"/> (an opaque rounded rectangle of <paramref name="rect"/> is drawn over it), the
    /// middle piece is left out where that rectangle hides it wholly. PERF: it is most of a panel's shadow, and blended
    /// fill is what a software rasteriser pays for.
    /// </remarks>
    public void DrawShadow(IGraphics2D g, Rect rect, float cornerRadius, float blur, Vector2 offset, Color color, bool opaqueAbove = false)
    {
        if (blur <= 0 || color.A <= 0) return;
        var b = blur;
        var dest = new Rect(rect.X + offset.X - b, rect.Y + offset.Y - b, rect.Width + 2 * b, rect.Height + 2 * b);
        var c = MathF.Min(2 * b + cornerRadius * 0.5f, MathF.Min(dest.Width, dest.Height) * 0.5f);
        // The middle piece lies c inside the shadow's edge, b + offset inside the rectangle's: hidden when that margin
        // also clears the rounded corners (which cut about 0.3 of the radius in).
        var hidden = opaqueAbove && c - b - MathF.Max(MathF.Abs(offset.X), MathF.Abs(offset.Y)) >= 0.3f * cornerRadius;
        NineSlice(g, Texture, shadow.Source, Blur, Blur, Blur, Blur, dest, c, c, c, c, color, skipMiddle: hidden);
    }

    /// <summary>
    /// Nine-slice draw: source borders (left, top, right, bottom) in texels map to destination borders in pixels;
    /// borders that do not fit the destination shrink proportionally.
    /// </summary>
    public static void NineSlice(IGraphics2D g, TextureHandle texture, Rect source, float sl, float st, float sr, float sb,
        Rect dest, float dl, float dt, float dr, float db, Color color, bool skipMiddle = false)
    {
        if (dest.Width <= 0 || dest.Height <= 0) return;
        if (dl + dr > dest.Width)
        {
            var f = dest.Width / (dl + dr);
            dl *= f;
            dr *= f;
        }
        if (dt + db > dest.Height)
        {
            var f = dest.Height / (dt + db);
            dt *= f;
            db *= f;
        }
        float sx0 = source.X, sx1 = source.X + sl, sx2 = source.XMax - sr, sx3 = source.XMax;
        float sy0 = source.Y, sy1 = source.Y + st, sy2 = source.YMax - sb, sy3 = source.YMax;
        float dx0 = dest.X, dx1 = dest.X + dl, dx2 = dest.XMax - dr, dx3 = dest.XMax;
        float dy0 = dest.Y, dy1 = dest.Y + dt, dy2 = dest.YMax - db, dy3 = dest.YMax;
        Piece(g, texture, sx0, sy0, sx1, sy1, dx0, dy0, dx1, dy1, color);
        Piece(g, texture, sx1, sy0, sx2, sy1, dx1, dy0, dx2, dy1, color);
        Piece(g, texture, sx2, sy0, sx3, sy1, dx2, dy0, dx3, dy1, color);
        Piece(g, texture, sx0, sy1, sx1, sy2, dx0, dy1, dx1, dy2, color);
        if (!skipMiddle) Piece(g, texture, sx1, sy1, sx2, sy2, dx1, dy1, dx2, dy2, color);
        Piece(g, texture, sx2, sy1, sx3, sy2, dx2, dy1, dx3, dy2, color);
        Piece(g, texture, sx0, sy2, sx1, sy3, dx0, dy2, dx1, dy3, color);
        Piece(g, texture, sx1, sy2, sx2, sy3, dx1, dy2, dx2, dy3, color);
        Piece(g, texture, sx2, sy2, sx3, sy3, dx2, dy2, dx3, dy3, color);
    }

    private static void Piece(IGraphics2D g, TextureHandle t, float sx0, float sy0, float sx1, float sy1,
        float dx0, float dy0, float dx1, float dy1, Color c)
    {
        if (dx1 - dx0 <= 0.001f || dy1 - dy0 <= 0.001f || sx1 - sx0 <= 0 || sy1 - sy0 <= 0) return;
        g.DrawTexture(t, new Rect(sx0, sy0, sx1 - sx0, sy1 - sy0), new Rect(dx0, dy0, dx1 - dx0, dy1 - dy0), c);
    }

    private static byte[] MakeBox()
    {
        const int size = Radius * 2 + Flat;
        var pixels = new byte[size * size];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var d = DistanceOutsideFlat(x, y, Radius);
                pixels[y * size + x] = (byte)(Math.Clamp(Radius - d + 0.5f, 0f, 1f) * 255f);
            }
        }
        return pixels;
    }

    // The box's complement: opaque beyond its rounded corners, clear inside (the inner corners of an outline).
    private static byte[] MakeCorners()
    {
        var pixels = MakeBox();
        for (var i = 0; i < pixels.Length; i++) pixels[i] = (byte)(255 - pixels[i]);
        return pixels;
    }

    private static byte[] MakeShadow()
    {
        const int size = Blur * 2 + Flat;
        var pixels = new byte[size * size];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var t = Math.Clamp(DistanceOutsideFlat(x, y, Blur) / Blur, 0f, 1f);
                var a = 1f - t * t * (3f - 2f * t);
                pixels[y * size + x] = (byte)(a * 255f);
            }
        }
        return pixels;
    }

    private static float DistanceOutsideFlat(int x, int y, int border)
    {
        var px = x + 0.5f;
        var py = y + 0.5f;
        var dx = MathF.Max(MathF.Max(border - px, px - (border + Flat)), 0f);
        var dy = MathF.Max(MathF.Max(border - py, py - (border + Flat)), 0f);
        return MathF.Sqrt(dx * dx + dy * dy);
    }
}
