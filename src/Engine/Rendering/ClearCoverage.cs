using System.Numerics;

namespace Liyuan.Engine.Rendering;

/// <summary>
/// Tells whether the ground covers a camera's whole view, so the colour clear under it changes no pixel. The view's
/// corner rays, widened by <see cref="MarginPixels"/>, meet the ground's plane in a four-sided footprint (every pixel's
/// ray meets the plane inside it); each cover rectangle is cut out of it, leaving convex pieces. Nothing left: every
/// pixel's ray ends on the ground (or on something in front of it), which the opaque pass draws.
/// </summary>
internal sealed class ClearCoverage
{
    /// <summary>Screen pixels the footprint reaches past the view's edges (pixel centres and rounding stay inside).</summary>
    public const float MarginPixels = 2f;

    // Pieces are kept as runs of vertices in a pool; each cut writes the next generation into the other pool.
    private const int MaxVertices = 4096;
    private const int MaxPieces = 512;
    private Vector2[] pool = new Vector2[MaxVertices];
    private Vector2[] next = new Vector2[MaxVertices];
    private (int Start, int Count)[] pieces = new (int, int)[MaxPieces];
    private (int Start, int Count)[] nextPieces = new (int, int)[MaxPieces];
    private readonly Vector2[] clipA = new Vector2[64];
    private readonly Vector2[] clipB = new Vector2[64];
    private readonly List<(Vector2 Min, Vector2 Max)> rects = new();
    private float height;
    private int nextVertices;
    private int nextPieceCount;
    private bool overflow;

    /// <summary>Starts a new view: no covers yet.</summary>
    public void Clear()
    {
        rects.Clear();
        height = float.NaN;
    }

    /// <summary>
    /// Adds a cover in world space. Covers count at the height of the first one; others are left out (which can only
    /// keep a clear that might have gone).
    /// </summary>
    public void Add(Vector2 min, Vector2 max, float y)
    {
        if (float.IsNaN(height)) height = y;
        else if (MathF.Abs(y - height) > 1e-4f) return;
        if (max.X > min.X && max.Y > min.Y) rects.Add((min, max));
    }

    /// <summary>True when the covers added since <see cref="Clear"/> fill the camera's whole view.</summary>
    public bool Covers(Camera cam)
    {
        if (rects.Count == 0) return false;
        var w = cam.PixelWidth;
        var h = cam.PixelHeight;
        var m = MarginPixels;
        Span<Vector2> corners = stackalloc Vector2[4];
        if (!Hit(cam, new Vector2(-m, -m), out corners[0]) || !Hit(cam, new Vector2(w + m, -m), out corners[1])
            || !Hit(cam, new Vector2(w + m, h + m), out corners[2]) || !Hit(cam, new Vector2(-m, h + m), out corners[3]))
            return false;
        var footprint = MathF.Abs(Area(corners));
        if (footprint <= 0f) return false;
        // Slivers this small are rounding where covers meet, far below a pixel.
        var epsilon = footprint * 1e-9f;
        corners.CopyTo(pool);
        pieces[0] = (0, 4);
        var count = 1;
        overflow = false;
        foreach (var (min, max) in rects)
        {
            nextVertices = 0;
            nextPieceCount = 0;
            for (var p = 0; p < count; p++)
            {
                var piece = pool.AsSpan(pieces[p].Start, pieces[p].Count);
                if (!Overlaps(piece, min, max)) { Keep(piece, epsilon); continue; }
                // The piece less the rectangle: left of it, right of it, and in between below and above it.
                var n = Cut(piece, clipA, 0, min.X, less: true);
                Keep(clipA.AsSpan(0, n), epsilon);
                n = Cut(piece, clipA, 0, max.X, less: false);
                Keep(clipA.AsSpan(0, n), epsilon);
                n = Cut(piece, clipA, 0, min.X, less: false);
                n = Cut(clipA.AsSpan(0, n), clipB, 0, max.X, less: true);
                var between = clipB.AsSpan(0, n);
                n = Cut(between, clipA, 1, min.Y, less: true);
                Keep(clipA.AsSpan(0, n), epsilon);
                n = Cut(between, clipA, 1, max.Y, less: false);
                Keep(clipA.AsSpan(0, n), epsilon);
            }
            if (overflow) return false;
            (pool, next) = (next, pool);
            (pieces, nextPieces) = (nextPieces, pieces);
            count = nextPieceCount;
            if (count == 0) return true;
        }
        return false;
    }

    private bool Hit(Camera cam, Vector2 screen, out Vector2 point)
    {
        point = default;
        var ray = cam.ScreenPointToRay(screen);
        if (ray.Direction.Y >= -1e-6f || ray.Origin.Y <= height) return false;
        var t = (height - ray.Origin.Y) / ray.Direction.Y;
        var hit = ray.Origin + ray.Direction * t;
        // The pixel is drawn only if the ground there lies between the near and far planes.
        var depth = Vector3.Dot(hit - cam.Transform.Position, cam.Transform.Forward);
        if (depth <= cam.NearClip || depth >= cam.FarClip) return false;
        point = new Vector2(hit.X, hit.Z);
        return true;
    }

    private static bool Overlaps(ReadOnlySpan<Vector2> piece, Vector2 min, Vector2 max)
    {
        var lo = new Vector2(float.MaxValue);
        var hi = new Vector2(float.MinValue);
        foreach (var v in piece)
        {
            lo = Vector2.Min(lo, v);
            hi = Vector2.Max(hi, v);
        }
        return lo.X < max.X && hi.X > min.X && lo.Y < max.Y && hi.Y > min.Y;
    }

    private void Keep(ReadOnlySpan<Vector2> piece, float epsilon)
    {
        if (piece.Length < 3 || MathF.Abs(Area(piece)) <= epsilon) return;
        if (nextPieceCount == MaxPieces || nextVertices + piece.Length > MaxVertices) { overflow = true; return; }
        piece.CopyTo(next.AsSpan(nextVertices));
        nextPieces[nextPieceCount++] = (nextVertices, piece.Length);
        nextVertices += piece.Length;
    }

    // Keeps the part of a convex polygon on one side of the line x = value (axis 0) or z = value (axis 1).
    private int Cut(ReadOnlySpan<Vector2> src, Vector2[] dst, int axis, float value, bool less)
    {
        var n = 0;
        if (src.Length == 0) return 0;
        var prev = src[^1];
        var prevIn = Inside(prev, axis, value, less);
        foreach (var cur in src)
        {
            var curIn = Inside(cur, axis, value, less);
            if (curIn != prevIn && n < dst.Length)
            {
                var a = axis == 0 ? prev.X : prev.Y;
                var b = axis == 0 ? cur.X : cur.Y;
                var t = (value - a) / (b - a);
                var p = Vector2.Lerp(prev, cur, t);
                if (axis == 0) p.X = value; else p.Y = value;
                dst[n++] = p;
            }
            if (curIn && n < dst.Length) dst[n++] = cur;
            prev = cur;
            prevIn = curIn;
        }
        if (n >= dst.Length) overflow = true;
        return n;
    }

    private static bool Inside(Vector2 v, int axis, float value, bool less)
    {
        var c = axis == 0 ? v.X : v.Y;
        return less ? c <= value : c >= value;
    }

    // Taken about the first corner, so a sliver's area is not lost in the rounding of large coordinates.
    private static float Area(ReadOnlySpan<Vector2> p)
    {
        var sum = 0f;
        var o = p[0];
        for (var i = 1; i < p.Length - 1; i++)
        {
            var a = p[i] - o;
            var b = p[i + 1] - o;
            sum += a.X * b.Y - b.X * a.Y;
        }
        return sum * 0.5f;
    }
}
