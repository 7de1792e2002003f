using System.Numerics;
using Liyuan.Engine.Core;

namespace Liyuan.Game.Content.Icons;

/// <summary>
/// A 2D shape as a signed distance (negative inside, in picture units) with its bounding box; built from circles,
/// rounded boxes, capsules and polygons, combined by union, cut and intersection.
/// </summary>
internal abstract class Sdf
{
    /// <summary>Box the shape lies in (units).</summary>
    public abstract Rect Bounds { get; }

    /// <summary>Signed distance from <paramref name="p"/> to the edge.</summary>
    public abstract float Distance(Vector2 p);

    public static Sdf Circle(float cx, float cy, float r) => new CircleShape(new Vector2(cx, cy), r);

    /// <summary>An axis-aligned box by its corners, corners rounded by <paramref name="radius"/>.</summary>
    public static Sdf Box(float left, float top, float right, float bottom, float radius = 0f) =>
        new BoxShape(new Vector2((left + right) * 0.5f, (top + bottom) * 0.5f), new Vector2((right - left) * 0.5f, (bottom - top) * 0.5f), radius, 0f);

    /// <summary>A box centred at (cx, cy), turned by <paramref name="degrees"/> clockwise.</summary>
    public static Sdf TurnedBox(float cx, float cy, float halfWidth, float halfHeight, float degrees, float radius = 0f) =>
        new BoxShape(new Vector2(cx, cy), new Vector2(halfWidth, halfHeight), radius, degrees * MathF.PI / 180f);

    /// <summary>A stroke from (ax, ay) to (bx, by) with round ends, <paramref name="r"/> half its width.</summary>
    public static Sdf Capsule(float ax, float ay, float bx, float by, float r) => new CapsuleShape(new Vector2(ax, ay), new Vector2(bx, by), r);

    /// <summary>A closed polygon through x0, y0, x1, y1, ... (any winding).</summary>
    public static Sdf Polygon(params float[] xy)
    {
        var points = new Vector2[xy.Length / 2];
        for (var i = 0; i < points.Length; i++) points[i] = new Vector2(xy[2 * i], xy[(2 * i) + 1]);
        return new PolygonShape(points);
    }

    /// <summary>A regular star with <paramref name="points"/> tips, the first pointing up.</summary>
    public static Sdf Star(float cx, float cy, float outer, float inner, int points)
    {
        var xy = new float[points * 4];
        for (var i = 0; i < points * 2; i++)
        {
            var r = i % 2 == 0 ? outer : inner;
            var a = (-MathF.PI / 2) + (i * MathF.PI / points);
            xy[2 * i] = cx + (r * MathF.Cos(a));
            xy[(2 * i) + 1] = cy + (r * MathF.Sin(a));
        }
        return Polygon(xy);
    }

    /// <summary>The band of <paramref name="width"/> units centred on this shape's edge.</summary>
    public Sdf Outline(float width) => new OutlineShape(this, width * 0.5f);

    public Sdf Union(Sdf other) => new Combined(this, other, 0);

    /// <summary>This shape with <paramref name="other"/> cut out of it.</summary>
    public Sdf Minus(Sdf other) => new Combined(this, other, 1);

    public Sdf Intersect(Sdf other) => new Combined(this, other, 2);

    private static Rect Grow(Rect r, float by) => new(r.X - by, r.Y - by, r.Width + (2 * by), r.Height + (2 * by));

    private sealed class CircleShape(Vector2 c, float r) : Sdf
    {
        public override Rect Bounds => new(c.X - r, c.Y - r, 2 * r, 2 * r);

        public override float Distance(Vector2 p) => Vector2.Distance(p, c) - r;
    }

    private sealed class BoxShape(Vector2 c, Vector2 half, float radius, float angle) : Sdf
    {
        private readonly float cos = MathF.Cos(angle), sin = MathF.Sin(angle);

        public override Rect Bounds
        {
            get
            {
                var ex = (MathF.Abs(cos) * half.X) + (MathF.Abs(sin) * half.Y);
                var ey = (MathF.Abs(sin) * half.X) + (MathF.Abs(cos) * half.Y);
                return new Rect(c.X - ex, c.Y - ey, 2 * ex, 2 * ey);
            }
        }

        public override float Distance(Vector2 p)
        {
            var d = p - c;
            var local = new Vector2((d.X * cos) + (d.Y * sin), (-d.X * sin) + (d.Y * cos));
            var r = MathF.Min(radius, MathF.Min(half.X, half.Y));
            var q = Vector2.Abs(local) - half + new Vector2(r);
            return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
        }
    }

    private sealed class CapsuleShape(Vector2 a, Vector2 b, float r) : Sdf
    {
        public override Rect Bounds => new(MathF.Min(a.X, b.X) - r, MathF.Min(a.Y, b.Y) - r, MathF.Abs(a.X - b.X) + (2 * r), MathF.Abs(a.Y - b.Y) + (2 * r));

        public override float Distance(Vector2 p)
        {
            var pa = p - a;
            var ba = b - a;
            var len = Vector2.Dot(ba, ba);
            var h = len > 0f ? Math.Clamp(Vector2.Dot(pa, ba) / len, 0f, 1f) : 0f;
            return (pa - (ba * h)).Length() - r;
        }
    }

    private sealed class PolygonShape : Sdf
    {
        private readonly Vector2[] v;
        private readonly Rect bounds;

        public PolygonShape(Vector2[] points)
        {
            if (points.Length < 3) throw new ArgumentException("a polygon needs three points", nameof(points));
            v = points;
            var min = points[0];
            var max = points[0];
            foreach (var p in points)
            {
                min = Vector2.Min(min, p);
                max = Vector2.Max(max, p);
            }
            bounds = new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
        }

        public override Rect Bounds => bounds;

        public override float Distance(Vector2 p)
        {
            // Nearest edge for the size, crossings for the side.
            var d = Vector2.DistanceSquared(p, v[0]);
            var inside = false;
            for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
            {
                var e = v[j] - v[i];
                var w = p - v[i];
                var len = Vector2.Dot(e, e);
                var t = len > 0f ? Math.Clamp(Vector2.Dot(w, e) / len, 0f, 1f) : 0f;
                d = MathF.Min(d, (w - (e * t)).LengthSquared());
                if ((v[i].Y > p.Y) != (v[j].Y > p.Y) && p.X < ((v[j].X - v[i].X) * (p.Y - v[i].Y) / (v[j].Y - v[i].Y)) + v[i].X)
                    inside = !inside;
            }
            var dist = MathF.Sqrt(d);
            return inside ? -dist : dist;
        }
    }

    private sealed class OutlineShape(Sdf inner, float half) : Sdf
    {
        public override Rect Bounds => Grow(inner.Bounds, half);

        public override float Distance(Vector2 p) => MathF.Abs(inner.Distance(p)) - half;
    }

    private sealed class Combined(Sdf a, Sdf b, int op) : Sdf
    {
        public override Rect Bounds
        {
            get
            {
                if (op != 0) return a.Bounds;
                var x = a.Bounds;
                var y = b.Bounds;
                var left = MathF.Min(x.X, y.X);
                var top = MathF.Min(x.Y, y.Y);
                return new Rect(left, top, MathF.Max(x.X + x.Width, y.X + y.Width) - left, MathF.Max(x.Y + x.Height, y.Y + y.Height) - top);
            }
        }

        public override float Distance(Vector2 p) => op switch
        {
            0 => MathF.Min(a.Distance(p), b.Distance(p)),
            1 => MathF.Max(a.Distance(p), -b.Distance(p)),
            _ => MathF.Max(a.Distance(p), b.Distance(p)),
        };
    }
}
