using System.Numerics;
using Liyuan.Engine.Core;

namespace Liyuan.Game.Content.Icons;

/// <summary>
/// One square picture being drawn: premultiplied float RGBA, shapes given in units of the picture's side (0..1, y
/// down) and filled by their signed distance, so edges get one pixel of anti-aliasing at any size. Start-up work,
/// not for frames.
/// </summary>
internal sealed class IconCanvas
{
    private readonly float[] px;

    public IconCanvas(int size)
    {
        Size = size;
        px = new float[size * size * 4];
    }

    /// <summary>Side in pixels.</summary>
    public int Size { get; }

    /// <summary>Colours every later fill with this one, keeping only the shapes' coverage (slot placeholders).</summary>
    public Color? Override { get; set; }

    public void Clear() => Array.Clear(px);

    /// <summary>Fills the shape, then nothing else.</summary>
    public void Fill(Sdf shape, Color color) => Paint(shape, 0f, color);

    /// <summary>Fills the shape grown by <paramref name="outline"/> units in <paramref name="edge"/>, then the shape itself.</summary>
    public void Fill(Sdf shape, Color color, Color edge, float outline = IconStyle.Outline)
    {
        Paint(shape, -outline, edge);
        Paint(shape, 0f, color);
    }

    /// <summary>Multiplies every pixel by <paramref name="tint"/> (a white silhouette becomes that colour).</summary>
    public void Tint(Color tint)
    {
        for (var i = 0; i < px.Length; i += 4)
        {
            px[i] *= tint.R * tint.A;
            px[i + 1] *= tint.G * tint.A;
            px[i + 2] *= tint.B * tint.A;
            px[i + 3] *= tint.A;
        }
    }

    /// <summary>Lays <paramref name="other"/> over this picture with its top-left corner at pixel (left, top).</summary>
    public void Draw(IconCanvas other, int left, int top)
    {
        for (var y = 0; y < other.Size; y++)
        {
            var ty = top + y;
            if ((uint)ty >= (uint)Size) continue;
            for (var x = 0; x < other.Size; x++)
            {
                var tx = left + x;
                if ((uint)tx >= (uint)Size) continue;
                var o = ((y * other.Size) + x) * 4;
                var a = other.px[o + 3];
                if (a <= 0f) continue;
                var i = ((ty * Size) + tx) * 4;
                var keep = 1f - a;
                px[i] = other.px[o] + (px[i] * keep);
                px[i + 1] = other.px[o + 1] + (px[i + 1] * keep);
                px[i + 2] = other.px[o + 2] + (px[i + 2] * keep);
                px[i + 3] = a + (px[i + 3] * keep);
            }
        }
    }

    /// <summary>Straight (not premultiplied) RGBA bytes of pixel (x, y).</summary>
    public (byte R, byte G, byte B, byte A) Pixel(int x, int y)
    {
        var i = ((y * Size) + x) * 4;
        var a = px[i + 3];
        if (a <= 0f) return (0, 0, 0, 0);
        return (ToByte(px[i] / a), ToByte(px[i + 1] / a), ToByte(px[i + 2] / a), ToByte(a));
    }

    /// <summary>Copies the picture into an RGBA8 atlas at (<paramref name="left"/>, <paramref name="top"/>).</summary>
    public void CopyTo(byte[] atlas, int atlasWidth, int left, int top)
    {
        for (var y = 0; y < Size; y++)
        {
            var row = (((top + y) * atlasWidth) + left) * 4;
            for (var x = 0; x < Size; x++)
            {
                var (r, g, b, a) = Pixel(x, y);
                var o = row + (x * 4);
                atlas[o] = r;
                atlas[o + 1] = g;
                atlas[o + 2] = b;
                atlas[o + 3] = a;
            }
        }
    }

    private void Paint(Sdf shape, float grow, Color color)
    {
        if (Override is { } o) color = o with { A = o.A * color.A };
        if (color.A <= 0f) return;
        var s = Size;
        var b = shape.Bounds;
        var pad = (-grow) + (1.5f / s);
        var x0 = Math.Max(0, (int)MathF.Floor((b.X - pad) * s));
        var y0 = Math.Max(0, (int)MathF.Floor((b.Y - pad) * s));
        var x1 = Math.Min(s - 1, (int)MathF.Ceiling((b.X + b.Width + pad) * s));
        var y1 = Math.Min(s - 1, (int)MathF.Ceiling((b.Y + b.Height + pad) * s));
        var inv = 1f / s;
        for (var y = y0; y <= y1; y++)
        {
            for (var x = x0; x <= x1; x++)
            {
                var d = (shape.Distance(new Vector2((x + 0.5f) * inv, (y + 0.5f) * inv)) + grow) * s;
                var cover = Math.Clamp(0.5f - d, 0f, 1f);
                if (cover <= 0f) continue;
                var a = color.A * cover;
                var i = ((y * s) + x) * 4;
                var keep = 1f - a;
                px[i] = (color.R * a) + (px[i] * keep);
                px[i + 1] = (color.G * a) + (px[i + 1] * keep);
                px[i + 2] = (color.B * a) + (px[i + 2] * keep);
                px[i + 3] = a + (px[i + 3] * keep);
            }
        }
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
