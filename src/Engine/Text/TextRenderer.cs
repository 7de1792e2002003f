using System.Numerics;
using Liyuan.Engine.Core;
using Liyuan.Engine.Rendering;

namespace Liyuan.Engine.Text;

/// <summary>Draws a <see cref="TextLayout"/> through <see cref="IGraphics2D"/>: one textured quad per glyph from the font's atlas.</summary>
public static class TextRenderer
{
    /// <summary>
    /// Draws the layout with its box's top-left corner at <paramref name="origin"/> (pixels). Glyphs without a run colour
    /// use <paramref name="color"/>; <paramref name="alpha"/> multiplies every glyph (fades). With
    /// <paramref name="forceColor"/> every glyph uses <paramref name="color"/> (shadows, outlines).
    /// </summary>
    public static void Draw(IGraphics2D graphics, TextLayout layout, Vector2 origin, Color color, float alpha = 1f, bool forceColor = false) =>
        Draw(graphics, layout, origin, color, alpha, Vector2.One, forceColor);

    /// <summary>As <see cref="Draw(IGraphics2D, TextLayout, Vector2, Color, float, bool)"/>, with the quads scaled about the origin.</summary>
    public static void Draw(IGraphics2D graphics, TextLayout layout, Vector2 origin, Color color, float alpha, Vector2 scale, bool forceColor = false)
    {
        var font = layout.Font;
        if (font == null || layout.Glyphs.Length == 0) return;
        // New glyphs of this frame's layouts reach the texture before their quads are drawn.
        font.Atlas.Flush(graphics);
        var ox = MathF.Round(origin.X);
        var oy = MathF.Round(origin.Y);
        var glyphs = layout.Glyphs;
        var page = -1;
        var texture = default(TextureHandle);
        for (var i = 0; i < glyphs.Length; i++)
        {
            ref readonly var g = ref glyphs[i];
            if (g.Page != page)
            {
                page = g.Page;
                texture = font.Atlas.GetTexture(page);
            }
            var c = forceColor || !g.HasColor ? color : g.Color;
            c = c with { A = c.A * alpha };
            if (c.A <= 0f) continue;
            var d = g.Dest;
            graphics.DrawTexture(texture, g.Source, new Rect(ox + d.X * scale.X, oy + d.Y * scale.Y, d.Width * scale.X, d.Height * scale.Y), c);
        }
    }
}
