using System.Numerics;
using Liyuan.Engine.Core;
using Liyuan.Engine.Rendering;

namespace Liyuan.Engine.UI;

/// <summary>
/// A picture or a flat shape. Without a sprite it is a solid rectangle in <see cref="UIGraphic.Color"/>, optionally with
/// rounded corners, an outline and a soft shadow (the panel look); with a sprite it draws the sprite simple, nine-sliced or
/// filled. Sizes (corner radius, outline, shadow) are canvas units.
/// </summary>
public sealed class UIImage : UIGraphic
{
    private float fillAmount = 1f;

    /// <summary>The picture; null draws a flat shape.</summary>
    public UISprite? Sprite { get; set; }

    /// <summary>How the rectangle is filled.</summary>
    public UIImageType Type { get; set; }

    /// <summary>Direction for <see cref="UIImageType.Filled"/>.</summary>
    public UIFillMethod FillMethod { get; set; }

    /// <summary>Shown fraction for <see cref="UIImageType.Filled"/>, 0..1.</summary>
    public float FillAmount { get => fillAmount; set => fillAmount = Math.Clamp(value, 0f, 1f); }

    /// <summary>Where the fill starts (see <see cref="UIFillMethod"/>).</summary>
    public int FillOrigin { get; set; }

    /// <summary>Radial fills sweep clockwise unless false.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>Keeps a simple sprite's aspect ratio inside the rectangle.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Scales sprite borders of a sliced image (1: one texel per canvas unit).</summary>
    public float BorderScale { get; set; } = 1f;

    /// <summary>Corner radius of the flat shape.</summary>
    public float CornerRadius { get; set; }

    /// <summary>Outline width around the flat shape (drawn outside the fill colour, inside the rectangle).</summary>
    public float OutlineWidth { get; set; }

    /// <summary>Outline colour.</summary>
    public Color OutlineColor { get; set; } = Color.Black;

    /// <summary>Draws a soft shadow under the image.</summary>
    public bool Shadow { get; set; }

    /// <summary>Shadow colour (alpha sets its strength).</summary>
    public Color ShadowColor { get; set; } = new(0, 0, 0, 0.35f);

    /// <summary>Shadow offset in canvas units, y up (negative y drops it below).</summary>
    public Vector2 ShadowOffset { get; set; } = new(0, -4);

    /// <summary>Shadow fall-off in canvas units.</summary>
    public float ShadowBlur { get; set; } = 10f;

    /// <summary>Sizes the rectangle to the sprite's source size.</summary>
    public void SetNativeSize()
    {
        if (Sprite == null) return;
        UIRect.SizeDelta = new Vector2(MathF.Abs(Sprite.Source.Width), MathF.Abs(Sprite.Source.Height));
    }

    /// <inheritdoc />
    protected internal override void Draw(UIRenderContext context)
    {
        var g = context.Graphics;
        var shapes = context.Shapes;
        var rect = UIRect.ScreenRect;
        if (rect.Width <= 0 || rect.Height <= 0) return;
        var k = context.Canvas.ScaleFactor;
        var color = EffectiveColor(context);
        var radius = CornerRadius * k;
        if (Shadow)
        {
            var sc = ShadowColor with { A = ShadowColor.A * context.Alpha * StateTint.A };
            // A plain shape of an opaque colour hides the middle of its own shadow.
            var opaqueShape = (Sprite == null || !Sprite.Texture.IsValid) && Type != UIImageType.Filled && color.A >= 0.999f
                && (OutlineWidth <= 0 || OutlineColor.A * context.Alpha * StateTint.A >= 0.999f);
            shapes.DrawShadow(g, rect, radius, ShadowBlur * k, new Vector2(ShadowOffset.X * k, -ShadowOffset.Y * k), sc, opaqueShape);
        }
        var sprite = Sprite;
        if (sprite == null || !sprite.Texture.IsValid)
        {
            DrawShape(context, rect, radius, color);
            return;
        }
        switch (Type)
        {
            case UIImageType.Sliced when sprite.HasBorder:
            {
                var b = sprite.Border;
                var s = k * BorderScale;
                UIShapes.NineSlice(g, sprite.Texture, sprite.Source, b.X, b.Y, b.Z, b.W, rect, b.X * s, b.Y * s, b.Z * s, b.W * s, color);
                break;
            }
            case UIImageType.Filled:
                DrawFilled(g, sprite.Texture, sprite.Source, rect, color, false, shapes);
                break;
            default:
                g.DrawTexture(sprite.Texture, sprite.Source, PreserveAspect ? Fit(rect, sprite.Source) : rect, color);
                break;
        }
    }

    private void DrawShape(UIRenderContext context, Rect rect, float radius, Color color)
    {
        var g = context.Graphics;
        var shapes = context.Shapes;
        if (Type == UIImageType.Filled)
        {
            DrawFilled(g, shapes.Texture, shapes.SolidSource, rect, color, true, shapes, radius);
            return;
        }
        var outline = OutlineWidth * context.Canvas.ScaleFactor;
        if (outline > 0 && OutlineColor.A > 0)
        {
            var oc = OutlineColor with { A = OutlineColor.A * context.Alpha * StateTint.A };
            // Under an opaque fill the outline is the whole box with the fill over it; a see-through fill (a frame
            // round something, a ring) must not show a filled box through it, so only the band is drawn.
            if (color.A >= 1f) shapes.FillRoundedRect(g, rect, radius, oc);
            else shapes.StrokeRoundedRect(g, rect, radius, outline, oc);
            rect = new Rect(rect.X + outline, rect.Y + outline, rect.Width - 2 * outline, rect.Height - 2 * outline);
            radius = MathF.Max(0, radius - outline);
        }
        shapes.FillRoundedRect(g, rect, radius, color);
    }

    private void DrawFilled(IGraphics2D g, TextureHandle texture, Rect source, Rect dest, Color color, bool solid, UIShapes shapes, float radius = 0)
    {
        var amount = fillAmount;
        if (amount <= 0f) return;
        if (FillMethod == UIFillMethod.Radial360)
        {
            if (solid) DrawRadialSolid(g, shapes, dest, amount, color);
            else DrawRadial(g, texture, source, dest, amount, color);
            return;
        }
        Rect d, s;
        if (FillMethod == UIFillMethod.Horizontal)
        {
            var w = dest.Width * amount;
            var sw = source.Width * amount;
            var fromRight = FillOrigin == 1;
            d = fromRight ? new Rect(dest.XMax - w, dest.Y, w, dest.Height) : new Rect(dest.X, dest.Y, w, dest.Height);
            s = solid ? source : fromRight ? new Rect(source.XMax - sw, source.Y, sw, source.Height) : new Rect(source.X, source.Y, sw, source.Height);
        }
        else
        {
            // Origin 0 grows from the bottom of the screen rectangle, 1 from the top.
            var h = dest.Height * amount;
            var sh = source.Height * amount;
            var fromTop = FillOrigin == 1;
            d = fromTop ? new Rect(dest.X, dest.Y, dest.Width, h) : new Rect(dest.X, dest.YMax - h, dest.Width, h);
            s = solid ? source : fromTop ? new Rect(source.X, source.Y, source.Width, sh) : new Rect(source.X, source.YMax - sh, source.Width, sh);
        }
        if (solid && radius > 0) shapes.FillRoundedRect(g, d, radius, color);
        else g.DrawTexture(texture, s, d, color);
    }

    private void DrawRadial(IGraphics2D g, TextureHandle texture, Rect source, Rect dest, float amount, Color color)
    {
        var tw = MathF.Max(1, texture.Width);
        var th = MathF.Max(1, texture.Height);
        var uv0 = new Vector2(source.X / tw, source.Y / th);
        var uvSize = new Vector2(source.Width / tw, source.Height / th);
        Sweep(g, texture, dest, amount, color, uv0, uvSize, false, default);
    }

    private void DrawRadialSolid(IGraphics2D g, UIShapes shapes, Rect dest, float amount, Color color) =>
        Sweep(g, shapes.Texture, dest, amount, color, default, default, true, shapes.SolidUV);

    private void Sweep(IGraphics2D g, TextureHandle texture, Rect dest, float amount, Color color, Vector2 uv0, Vector2 uvSize, bool solid, Vector2 solidUv)
    {
        // A fan from the centre; its outer points follow the rectangle's edge, with a point at every corner passed.
        var c = dest.Center;
        var hw = dest.Width * 0.5f;
        var hh = dest.Height * 0.5f;
        var corner = MathF.Atan2(hw, hh);
        Span<float> corners = stackalloc float[] { corner, MathF.PI - corner, MathF.PI + corner, 2 * MathF.PI - corner };
        var start = (FillOrigin & 3) * MathF.PI * 0.5f;
        var sweep = amount * 2 * MathF.PI;
        var dir = FillClockwise ? 1f : -1f;
        var prevAngle = 0f;
        var prev = EdgePoint(c, hw, hh, start);
        for (var step = 0; step <= 8; step++)
        {
            // Next boundary: the next corner (relative to start) or the end of the sweep.
            var next = sweep;
            for (var i = 0; i < 4; i++)
            {
                var a = Relative(corners[i], start, dir);
                if (a > prevAngle + 1e-4f && a < next) next = a;
            }
            var point = EdgePoint(c, hw, hh, start + dir * next);
            var uvC = solid ? solidUv : UV(c, dest, uv0, uvSize);
            var uvA = solid ? solidUv : UV(prev, dest, uv0, uvSize);
            var uvB = solid ? solidUv : UV(point, dest, uv0, uvSize);
            // Counter-clockwise as seen on screen, whichever way the sweep goes.
            if (FillClockwise) g.DrawTriangle(texture, c, point, prev, uvC, uvB, uvA, color);
            else g.DrawTriangle(texture, c, prev, point, uvC, uvA, uvB, color);
            prev = point;
            prevAngle = next;
            if (next >= sweep - 1e-5f) break;
        }
    }

    private static float Relative(float cornerAngle, float start, float dir)
    {
        var a = (cornerAngle - start) * dir;
        a %= 2 * MathF.PI;
        if (a < 0) a += 2 * MathF.PI;
        return a;
    }

    /// <summary>Point on the rectangle's edge in the direction <paramref name="angle"/> (radians clockwise from up, screen y down).</summary>
    private static Vector2 EdgePoint(Vector2 c, float hw, float hh, float angle)
    {
        var dx = MathF.Sin(angle);
        var dy = -MathF.Cos(angle);
        var tx = MathF.Abs(dx) > 1e-6f ? hw / MathF.Abs(dx) : float.MaxValue;
        var ty = MathF.Abs(dy) > 1e-6f ? hh / MathF.Abs(dy) : float.MaxValue;
        var t = MathF.Min(tx, ty);
        return new Vector2(c.X + dx * t, c.Y + dy * t);
    }

    private static Vector2 UV(Vector2 p, Rect dest, Vector2 uv0, Vector2 uvSize) =>
        uv0 + new Vector2((p.X - dest.X) / dest.Width * uvSize.X, (p.Y - dest.Y) / dest.Height * uvSize.Y);

    private static Rect Fit(Rect dest, Rect source)
    {
        var sw = MathF.Abs(source.Width);
        var sh = MathF.Abs(source.Height);
        if (sw <= 0 || sh <= 0) return dest;
        var scale = MathF.Min(dest.Width / sw, dest.Height / sh);
        var w = sw * scale;
        var h = sh * scale;
        return new Rect(dest.X + (dest.Width - w) * 0.5f, dest.Y + (dest.Height - h) * 0.5f, w, h);
    }
}
