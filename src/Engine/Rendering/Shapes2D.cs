/*
 * Cuts rectangles, rounded rectangles, outlines, arcs and lines into four-corner quads and hands
 * them to a caller's sink, keeping nothing itself. Rounded rectangles are assembled from Rectangle
 * and Fan, with the segment functions deciding how finely an arc is cut. The quad-count functions
 * predict output without emitting it, so they must change together with the emitting code.
 */
using System.Numerics;
using Liyuan.Engine.Core;

namespace Liyuan.Engine.Rendering;

/// <summary>
/// Tessellation of the 2D shapes into quads, shared by both backends so their quad (and so draw-call) counts agree.
/// Circles are fans packed two segments per quad (centre, p[i+2], p[i+1], p[i]) as raylib does.
/// </summary>
internal static class Shapes2D
{
    /// <summary>
    /// Doubling after rounding up, between even limits, keeps the count even, as Fan needs when it
    /// takes two segments per quad. Radius 18 gives 10.8, rounded up to 11, so 22 segments.
    /// </summary>
    public static int CircleSegments(float radius) => Math.Clamp((int)MathF.Ceiling(radius * 0.6f) * 2, 12, 64);

    public static int CircleQuads(float radius) => CircleSegments(radius) / 2;

    public static int CornerSegments(float radius) => Math.Clamp((int)MathF.Ceiling(radius * 0.25f) * 2, 2, 16);

    public static float ClampRadius(Rect rect, float radius) => MathF.Max(0f, MathF.Min(radius, MathF.Min(rect.Width, rect.Height) * 0.5f));

    /// <summary>
    /// Mirrors the branches of RoundedRect: one plain quad below radius 0.5, else five rectangles
    /// and four corner fans. A clamped radius of 10 gives 6 segments per corner, so 5 + 4 * 3 = 17.
    /// </summary>
    public static int RoundedRectQuads(Rect rect, float radius)
    {
        var r = ClampRadius(rect, radius);
        if (r < 0.5f) return 1;
        return 5 + 4 * (CornerSegments(r) / 2);
    }

    /// <summary>Emits each quad of a filled arc from angle a0 to a1 (radians, y down).</summary>
    public static void Fan<TSink>(ref TSink sink, Vector2 c, float radius, float a0, float a1, int segments) where TSink : struct, IQuadSink
    {
        var step = (a1 - a0) / segments;
        for (var i = 0; i < segments; i += 2)
        {
            var p0 = c + new Vector2(MathF.Cos(a0 + step * i), MathF.Sin(a0 + step * i)) * radius;
            var p1 = c + new Vector2(MathF.Cos(a0 + step * (i + 1)), MathF.Sin(a0 + step * (i + 1))) * radius;
            var p2 = c + new Vector2(MathF.Cos(a0 + step * (i + 2)), MathF.Sin(a0 + step * (i + 2))) * radius;
            // Angles grow clockwise on screen because y points down, so the rim points go in
            // reverse to wind the same way as Rectangle.
            sink.Quad(c, p2, p1, p0);
        }
    }

    public static void RoundedRect<TSink>(ref TSink sink, Rect rect, float radius) where TSink : struct, IQuadSink
    {
        var r = ClampRadius(rect, radius);
        if (r < 0.5f)
        {
            Rectangle(ref sink, rect);
            return;
        }
        float x0 = rect.X, y0 = rect.Y, x1 = rect.XMax, y1 = rect.YMax;
        // The five rectangles meet only at their edges, so a translucent fill is not blended
        // twice.
        Rectangle(ref sink, Rect.MinMax(x0 + r, y0 + r, x1 - r, y1 - r));
        Rectangle(ref sink, Rect.MinMax(x0 + r, y0, x1 - r, y0 + r));
        Rectangle(ref sink, Rect.MinMax(x0 + r, y1 - r, x1 - r, y1));
        Rectangle(ref sink, Rect.MinMax(x0, y0 + r, x0 + r, y1 - r));
        Rectangle(ref sink, Rect.MinMax(x1 - r, y0 + r, x1, y1 - r));
        var n = CornerSegments(r);
        const float half = MathF.PI * 0.5f;
        Fan(ref sink, new Vector2(x0 + r, y0 + r), r, MathF.PI, MathF.PI + half, n);
        Fan(ref sink, new Vector2(x1 - r, y0 + r), r, -half, 0f, n);
        Fan(ref sink, new Vector2(x1 - r, y1 - r), r, 0f, half, n);
        Fan(ref sink, new Vector2(x0 + r, y1 - r), r, half, MathF.PI, n);
    }

    /// <summary>Axis-aligned rectangle as top-left, bottom-left, bottom-right, top-right.</summary>
    public static void Rectangle<TSink>(ref TSink sink, Rect r) where TSink : struct, IQuadSink =>
        sink.Quad(new Vector2(r.X, r.Y), new Vector2(r.X, r.YMax), new Vector2(r.XMax, r.YMax), new Vector2(r.XMax, r.Y));

    public static void Stroke<TSink>(ref TSink sink, Rect r, float t) where TSink : struct, IQuadSink
    {
        // Capped at half the shorter side so opposite strips cannot overlap: a 100 by 40 rect with
        // t 30 uses 20, leaving side strips of height 0.
        t = MathF.Max(0f, MathF.Min(t, MathF.Min(r.Width, r.Height) * 0.5f));
        Rectangle(ref sink, new Rect(r.X, r.Y, r.Width, t));
        Rectangle(ref sink, new Rect(r.X, r.YMax - t, r.Width, t));
        Rectangle(ref sink, new Rect(r.X, r.Y + t, t, r.Height - 2 * t));
        Rectangle(ref sink, new Rect(r.XMax - t, r.Y + t, t, r.Height - 2 * t));
    }

    public static void Line<TSink>(ref TSink sink, Vector2 a, Vector2 b, float thickness) where TSink : struct, IQuadSink
    {
        var d = b - a;
        var len = d.Length();
        // Unit normal to the line; a near-zero length takes a fixed one to avoid dividing by zero.
        var n = len < 1e-6f ? new Vector2(0, 1) : new Vector2(-d.Y, d.X) / len;
        var o = n * (thickness * 0.5f);
        sink.Quad(a + o, a - o, b - o, b + o);
    }

    /// <summary>
    /// Passing a struct sink by ref avoids boxing and lets its state, such as a running count,
    /// survive each call.
    /// </summary>
    public interface IQuadSink
    {
        void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d);
    }
}
