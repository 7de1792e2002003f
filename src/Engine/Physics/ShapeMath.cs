/*
 * Stateless geometry on WorldShape values, read through a shape's kind, centre, half extents,
 * axes, segment ends, radius and bounds. Overlap and Ray choose a routine by kind, treating
 * whatever is neither box nor sphere as a capsule. Overlap tests with a sphere or capsule reduce
 * to a squared distance from a centre point or core segment, compared with the squared radii, so
 * they need no square root. GroundPush flattens the problem to the XZ plane, using the height
 * difference to shrink the radius first. The box maths projects onto the box axes and relies on
 * them being unit length and mutually perpendicular.
 */
using System.Numerics;

namespace Liyuan.Engine.Physics;

/// <summary>
/// Narrow phase: exact overlap tests between boxes, spheres and capsules, ray tests, and the ground-plane push-out
/// used by the character mover. Touching shapes count as overlapping (closed shapes, small tolerance).
/// </summary>
internal static class ShapeMath
{
    /// <summary>
    /// A length, so it is added to radii before squaring and to the projected extents in Separated.
    /// The ray tests do not use it, and GroundPush has its own skin.
    /// </summary>
    private const float Tolerance = 1e-5f;

    /// <summary>
    /// Gives the same answer whichever shape comes first: each mixed pair has a mirrored arm that
    /// swaps the arguments, so a change to one pair must be made in both places.
    /// </summary>
    public static bool Overlap(in WorldShape a, in WorldShape b)
    {
        switch (a.Kind)
        {
            case ShapeKind.Box:
                return b.Kind switch
                {
                    ShapeKind.Box => BoxBox(a, b),
                    ShapeKind.Sphere => BoxPointDistSq(a, b.Center) <= Sq(b.Radius + Tolerance),
                    _ => BoxSegmentDistSq(a, b.A, b.B) <= Sq(b.Radius + Tolerance),
                };
            // Only curved shapes carry a radius. Against a box just one radius is added, while two
            // curved shapes add both, so spheres of radius 1 and 2 overlap up to a centre distance
            // of 3 plus the tolerance.
            case ShapeKind.Sphere:
                return b.Kind switch
                {
                    ShapeKind.Box => BoxPointDistSq(b, a.Center) <= Sq(a.Radius + Tolerance),
                    ShapeKind.Sphere => Vector3.DistanceSquared(a.Center, b.Center) <= Sq(a.Radius + b.Radius + Tolerance),
                    _ => PointSegmentDistSq(a.Center, b.A, b.B) <= Sq(a.Radius + b.Radius + Tolerance),
                };
            default:
                return b.Kind switch
                {
                    ShapeKind.Box => BoxSegmentDistSq(b, a.A, a.B) <= Sq(a.Radius + Tolerance),
                    ShapeKind.Sphere => PointSegmentDistSq(b.Center, a.A, a.B) <= Sq(a.Radius + b.Radius + Tolerance),
                    _ => SegmentSegmentDistSq(a.A, a.B, b.A, b.B) <= Sq(a.Radius + b.Radius + Tolerance),
                };
        }
    }

    public static float Sq(float v) => v * v;

    private static float Comp(in Vector3 v, int i) => i == 0 ? v.X : i == 1 ? v.Y : v.Z;

    /// <summary>
    /// The index order must match Comp, because callers pair Axis(box, i) with Comp(box.Half, i).
    /// Any index other than 0 or 1 selects Z.
    /// </summary>
    private static Vector3 Axis(in WorldShape box, int i) => i == 0 ? box.AxisX : i == 1 ? box.AxisY : box.AxisZ;

    /// <summary>Separating-axis test of two oriented boxes (3 + 3 face axes, 9 edge cross products).</summary>
    public static bool BoxBox(in WorldShape a, in WorldShape b)
    {
        var t = b.Center - a.Center;
        for (var i = 0; i < 3; i++)
        {
            // A single axis with a gap proves the boxes apart, so the test can stop there, while
            // overlap needs every axis to fail. The face axes go first and need no cross product
            // or square root.
            if (Separated(a, b, t, Axis(a, i))) return false;
            if (Separated(a, b, t, Axis(b, i))) return false;
        }
        for (var i = 0; i < 3; i++)
        {
            for (var j = 0; j < 3; j++)
            {
                var l = Vector3.Cross(Axis(a, i), Axis(b, j));
                var len = l.LengthSquared();
                // Near-parallel edges give no new axis; the face axes already cover that case.
                if (len < 1e-8f) continue;
                // Dividing by the length makes the axis a unit vector, which keeps Tolerance a
                // true distance inside Separated.
                if (Separated(a, b, t, l / MathF.Sqrt(len))) return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Projects both boxes onto l, which must be unit length, and compares the centre distance with
    /// the sum of the projected half widths. Two axis-aligned cubes with half extent 0.5 and
    /// centres 1 apart along l give 1 &gt; 1.00001, which is false, so touching cubes are not
    /// separated.
    /// </summary>
    private static bool Separated(in WorldShape a, in WorldShape b, Vector3 t, Vector3 l)
    {
        var ra = a.Half.X * MathF.Abs(Vector3.Dot(a.AxisX, l)) + a.Half.Y * MathF.Abs(Vector3.Dot(a.AxisY, l)) + a.Half.Z * MathF.Abs(Vector3.Dot(a.AxisZ, l));
        var rb = b.Half.X * MathF.Abs(Vector3.Dot(b.AxisX, l)) + b.Half.Y * MathF.Abs(Vector3.Dot(b.AxisY, l)) + b.Half.Z * MathF.Abs(Vector3.Dot(b.AxisZ, l));
        return MathF.Abs(Vector3.Dot(t, l)) > ra + rb + Tolerance;
    }

    /// <summary>Squared distance from a point to an oriented box (0 inside).</summary>
    public static float BoxPointDistSq(in WorldShape box, Vector3 p)
    {
        var d = p - box.Center;
        var sum = 0f;
        for (var i = 0; i < 3; i++)
        {
            var c = Vector3.Dot(d, Axis(box, i));
            var h = Comp(box.Half, i);
            // Negative while the point lies between the two faces of this axis, so such an axis
            // adds nothing. With half extents of 1, the local point (3, 0, 2) gives 4 + 0 + 1 = 5.
            var excess = MathF.Abs(c) - h;
            if (excess > 0) sum += excess * excess;
        }
        return sum;
    }

    /// <summary>Closest point of an oriented box to a point.</summary>
    public static Vector3 BoxClosestPoint(in WorldShape box, Vector3 p)
    {
        var d = p - box.Center;
        var result = box.Center;
        for (var i = 0; i < 3; i++)
        {
            var ax = Axis(box, i);
            var h = Comp(box.Half, i);
            // A point inside the box comes back unchanged apart from rounding, since no coordinate
            // is clamped. Half extents must not be negative, because Math.Clamp throws when its
            // minimum exceeds its maximum.
            result += ax * Math.Clamp(Vector3.Dot(d, ax), -h, h);
        }
        return result;
    }

    /// <summary>
    /// Exact squared distance from segment p0..p1 to an oriented box. In box space the squared distance along the
    /// segment is a convex piecewise quadratic; it changes form only where a coordinate crosses a face plane, so each
    /// piece is minimised in closed form.
    /// </summary>
    public static float BoxSegmentDistSq(in WorldShape box, Vector3 p0, Vector3 p1)
    {
        Span<float> o = stackalloc float[3];
        Span<float> dv = stackalloc float[3];
        Span<float> h = stackalloc float[3];
        var rel0 = p0 - box.Center;
        var dir = p1 - p0;
        for (var i = 0; i < 3; i++)
        {
            var ax = Axis(box, i);
            o[i] = Vector3.Dot(rel0, ax);
            dv[i] = Vector3.Dot(dir, ax);
            h[i] = Comp(box.Half, i);
        }
        // Room for both ends plus two face crossings on each of three axes, which is the most that
        // can be added.
        Span<float> ts = stackalloc float[8];
        var n = 0;
        ts[n++] = 0f;
        ts[n++] = 1f;
        for (var i = 0; i < 3; i++)
        {
            // A segment parallel to this pair of faces never crosses them, and skipping it avoids
            // dividing by almost zero.
            if (MathF.Abs(dv[i]) < 1e-12f) continue;
            var ta = (-h[i] - o[i]) / dv[i];
            var tb = (h[i] - o[i]) / dv[i];
            if (ta > 0f && ta < 1f) ts[n++] = ta;
            if (tb > 0f && tb < 1f) ts[n++] = tb;
        }
        // Neighbouring entries must bound one piece each, so the order matters. Equal entries only
        // give a piece of zero length, which is harmless.
        ts[..n].Sort();
        var best = float.MaxValue;
        for (var k = 0; k + 1 < n; k++)
        {
            var lo = ts[k];
            var hi = ts[k + 1];
            var mid = (lo + hi) * 0.5f;
            // On this piece each axis contributes (dv*t + e)^2 or nothing.
            float qa = 0f, qb = 0f;
            for (var i = 0; i < 3; i++)
            {
                // No face is crossed within a piece, so the side its midpoint is on holds for the
                // whole piece.
                var c = o[i] + dv[i] * mid;
                if (c > h[i]) { var e = o[i] - h[i]; qa += dv[i] * dv[i]; qb += dv[i] * e; }
                else if (c < -h[i]) { var e = o[i] + h[i]; qa += dv[i] * dv[i]; qb += dv[i] * e; }
            }
            // The slope is zero where qa*t + qb = 0. With half extent 1, o = 3 and dv = -4 on the
            // only axis outside, the first piece is 0..0.5, qa = 16 and qb = -8, so t = 0.5, where
            // the segment reaches the face. When qa is near zero the distance is constant over the
            // piece and any t will do.
            var t = qa > 1e-20f ? Math.Clamp(-qb / qa, lo, hi) : lo;
            // Evaluated from scratch because qa and qb leave out the constant term of the
            // quadratic.
            var f = SegmentPointBoxDistSq(o, dv, h, t);
            if (f < best) best = f;
        }
        return best;
    }

    private static float SegmentPointBoxDistSq(ReadOnlySpan<float> o, ReadOnlySpan<float> dv, ReadOnlySpan<float> h, float t)
    {
        var sum = 0f;
        for (var i = 0; i < 3; i++)
        {
            var excess = MathF.Abs(o[i] + dv[i] * t) - h[i];
            if (excess > 0) sum += excess * excess;
        }
        return sum;
    }

    public static float PointSegmentDistSq(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        var len = ab.LengthSquared();
        // A segment shrunk to a point, such as a capsule with coinciding ends, would otherwise
        // divide by zero below.
        if (len < 1e-12f) return Vector3.DistanceSquared(p, a);
        var t = Math.Clamp(Vector3.Dot(p - a, ab) / len, 0f, 1f);
        return Vector3.DistanceSquared(p, a + ab * t);
    }

    /// <summary>Squared distance between segments p1..q1 and p2..q2 (clamped closest parameters).</summary>
    public static float SegmentSegmentDistSq(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2)
    {
        const float eps = 1e-12f;
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        var a = d1.LengthSquared();
        var e = d2.LengthSquared();
        var f = Vector3.Dot(d2, r);
        float s, t;
        // Segments shorter than about 1e-6 are treated as points; this and the next two cases keep
        // a zero length out of the divisions.
        if (a <= eps && e <= eps) return r.LengthSquared();
        if (a <= eps)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            var c = Vector3.Dot(d1, r);
            if (e <= eps)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                var b = Vector3.Dot(d1, d2);
                var denom = a * e - b * b;
                // denom approaches zero as the segments become parallel. Many pairs are then
                // equally close, so s starts at 0 and the steps below find the matching t.
                s = denom > eps ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                // Clamping t moves the point on the second segment, so s has to be solved again
                // for that end. For (0,0,0)..(2,0,0) and (3,1,0)..(3,3,0), t comes out as -0.5 and
                // becomes 0, s = 6/4 clamps to 1, and the squared distance is 2.
                if (t < 0f) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
                else if (t > 1f) { t = 1f; s = Math.Clamp((b - c) / a, 0f, 1f); }
            }
        }
        return Vector3.DistanceSquared(p1 + d1 * s, p2 + d2 * t);
    }

    /// <summary>
    /// Ray against a shape. <paramref name="dir"/> is unit length. A ray that starts inside reports distance 0
    /// with the normal facing back along the ray.
    /// </summary>
    public static bool Ray(in WorldShape s, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        return s.Kind switch
        {
            ShapeKind.Box => RayBox(s, origin, dir, maxDistance, out distance, out normal),
            ShapeKind.Sphere => RaySphere(s.Center, s.Radius, origin, dir, maxDistance, out distance, out normal),
            _ => RayCapsule(s, origin, dir, maxDistance, out distance, out normal),
        };
    }

    private static bool RayBox(in WorldShape box, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = -dir;
        var rel = origin - box.Center;
        var inside = true;
        var tNear = float.NegativeInfinity;
        // Starting from maxDistance lets the loop reject a box that begins beyond the ray's reach.
        var tFar = maxDistance;
        var nearAxis = -1;
        var nearSign = 0f;
        for (var i = 0; i < 3; i++)
        {
            var ax = Axis(box, i);
            var o = Vector3.Dot(rel, ax);
            var d = Vector3.Dot(dir, ax);
            var h = Comp(box.Half, i);
            if (MathF.Abs(o) > h) inside = false;
            if (MathF.Abs(d) < 1e-12f)
            {
                // A ray parallel to these faces keeps its coordinate on this axis, so starting
                // outside them means it can never hit.
                if (MathF.Abs(o) > h) return false;
                continue;
            }
            var t1 = (-h - o) / d;
            var t2 = (h - o) / d;
            var near = MathF.Min(t1, t2);
            var far = MathF.Max(t1, t2);
            // The ray is in the box only once it has entered every pair of faces, so the latest
            // entry gives the hit and its axis gives the normal. From x = -5 along +X towards half
            // extent 1, entry is at 4, exit at 6 and the normal is -X.
            if (near > tNear)
            {
                tNear = near;
                nearAxis = i;
                nearSign = d > 0 ? -1f : 1f;
            }
            if (far < tFar) tFar = far;
            if (tNear > tFar) return false;
        }
        // Must come before the tNear check, because a ray starting inside normally has a negative
        // entry distance and would be rejected there.
        if (inside) return true;
        if (tNear < 0f || tNear > maxDistance || nearAxis < 0) return false;
        distance = tNear;
        normal = Axis(box, nearAxis) * nearSign;
        return true;
    }

    private static bool RaySphere(Vector3 center, float radius, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = -dir;
        var m = origin - center;
        var c = m.LengthSquared() - radius * radius;
        if (c <= 0f) return true;
        var b = Vector3.Dot(m, dir);
        // The origin is outside by now, so a ray pointing away from the centre cannot meet the
        // sphere.
        if (b > 0f) return false;
        var disc = b * b - c;
        if (disc < 0f) return false;
        var t = -b - MathF.Sqrt(disc);
        // Only rounding can make t negative here, since c > 0 and b <= 0 put both roots ahead of
        // the origin.
        if (t < 0f) t = 0f;
        if (t > maxDistance) return false;
        distance = t;
        var n = origin + dir * t - center;
        normal = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : -dir;
        return true;
    }

    private static bool RayCapsule(in WorldShape cap, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = -dir;
        var r = cap.Radius;
        if (PointSegmentDistSq(origin, cap.A, cap.B) <= r * r) return true;
        var best = float.PositiveInfinity;
        var bestNormal = -dir;
        // Both ends are tested as whole spheres. The half buried in the body cannot give a wrong
        // hit, because a ray from outside enters the capsule earlier through the side or the other
        // end, and the smallest distance wins.
        if (RaySphere(cap.A, r, origin, dir, maxDistance, out var ta, out var na) && ta < best) { best = ta; bestNormal = na; }
        if (RaySphere(cap.B, r, origin, dir, maxDistance, out var tb, out var nb) && tb < best) { best = tb; bestNormal = nb; }
        var axis = cap.B - cap.A;
        var len = axis.Length();
        if (len > 1e-9f)
        {
            var u = axis / len;
            var m = origin - cap.A;
            // Removing the part along the axis turns the endless cylinder into a circle test. When
            // almost nothing is left the ray runs parallel to the axis and only the end spheres
            // can be hit.
            var dPerp = dir - u * Vector3.Dot(dir, u);
            var mPerp = m - u * Vector3.Dot(m, u);
            var qa = dPerp.LengthSquared();
            if (qa > 1e-12f)
            {
                var qb = Vector3.Dot(mPerp, dPerp);
                var qc = mPerp.LengthSquared() - r * r;
                var disc = qb * qb - qa * qc;
                if (disc >= 0f)
                {
                    var t = (-qb - MathF.Sqrt(disc)) / qa;
                    if (t >= 0f && t <= maxDistance && t < best)
                    {
                        // Position of the hit along the axis; outside 0..len the cylinder does not
                        // exist and the end spheres decide.
                        var s = Vector3.Dot(m + dir * t, u);
                        if (s >= 0f && s <= len)
                        {
                            best = t;
                            var n = mPerp + dPerp * t;
                            bestNormal = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : -dir;
                        }
                    }
                }
            }
        }
        if (best > maxDistance) return false;
        distance = best;
        normal = bestNormal;
        return true;
    }

    /// <summary>
    /// Horizontal push that takes a vertical capsule (centre <paramref name="p"/>, segment heights
    /// <paramref name="yLow"/>..<paramref name="yHigh"/>, radius <paramref name="r"/>) out of a solid shape, moving only on
    /// the ground plane. Returns false when they do not interpenetrate by more than the skin.
    /// </summary>
    public static bool GroundPush(in WorldShape s, Vector3 p, float yLow, float yHigh, float r, Vector2 fallback, out Vector2 push)
    {
        const float skin = 1e-4f;
        push = default;
        var pxz = new Vector2(p.X, p.Z);
        switch (s.Kind)
        {
            case ShapeKind.Sphere:
                // A height gap leaves a smaller circle at the mover's level. With combined radius
                // 1 and a gap of 0.6 the effective radius is 0.8.
                return CirclePush(pxz, new Vector2(s.Center.X, s.Center.Z), EffectiveRadius(r + s.Radius, Gap(yLow, yHigh, s.Center.Y, s.Center.Y)), fallback, skin, out push);
            case ShapeKind.Capsule:
            {
                var lo = MathF.Min(s.A.Y, s.B.Y);
                var hi = MathF.Max(s.A.Y, s.B.Y);
                // Movers' capsules are upright, so the axis's ground position is the centre's.
                return CirclePush(pxz, new Vector2(s.Center.X, s.Center.Z), EffectiveRadius(r + s.Radius, Gap(yLow, yHigh, lo, hi)), fallback, skin, out push);
            }
            default:
            {
                Vector2 u, v;
                float hx, hz, lo, hi;
                // The absolute value also accepts an upside-down box. The limit allows a lean of
                // about 2.5 degrees, which is why the ground directions are normalised again.
                if (MathF.Abs(s.AxisY.Y) >= 0.999f)
                {
                    // Upright (possibly yawed) box: its footprint is an exact rectangle.
                    u = Vector2.Normalize(new Vector2(s.AxisX.X, s.AxisX.Z));
                    v = Vector2.Normalize(new Vector2(s.AxisZ.X, s.AxisZ.Z));
                    hx = s.Half.X;
                    hz = s.Half.Z;
                    lo = s.Center.Y - s.Half.Y;
                    hi = s.Center.Y + s.Half.Y;
                }
                else
                {
                    // Tilted box: its world bounds stand in for it (conservative).
                    u = Vector2.UnitX;
                    v = Vector2.UnitY;
                    hx = (s.Bounds.Max.X - s.Bounds.Min.X) * 0.5f;
                    hz = (s.Bounds.Max.Z - s.Bounds.Min.Z) * 0.5f;
                    lo = s.Bounds.Min.Y;
                    hi = s.Bounds.Max.Y;
                }
                // A box has no radius of its own, so only the mover's radius is reduced by the
                // gap. Zero means the mover passes over or under.
                var re = EffectiveRadius(r, Gap(yLow, yHigh, lo, hi));
                if (re <= 0f) return false;
                var c = new Vector2(s.Center.X, s.Center.Z);
                var rel = pxz - c;
                var lx = Vector2.Dot(rel, u);
                var lz = Vector2.Dot(rel, v);
                var qx = Math.Clamp(lx, -hx, hx);
                var qz = Math.Clamp(lz, -hz, hz);
                var dx = lx - qx;
                var dz = lz - qz;
                var distSq = dx * dx + dz * dz;
                if (distSq > 1e-12f)
                {
                    var dist = MathF.Sqrt(distSq);
                    if (dist >= re - skin) return false;
                    // Pushes away from the nearest footprint point by the missing distance: re =
                    // 0.5 and dist = 0.3 give a push of length 0.2.
                    var scale = (re - dist) / dist;
                    push = u * (dx * scale) + v * (dz * scale);
                    return true;
                }
                // Centre inside the footprint: leave through the nearest side.
                var exitX = hx - MathF.Abs(lx);
                var exitZ = hz - MathF.Abs(lz);
                // The push covers the way to the side plus the radius. With hx = 1, lx = 0.7 and
                // re = 0.5 it is 0.3 + 0.5 = 0.8, leaving the centre at 1.5. A centre exactly in
                // the middle goes to the positive side, and fallback plays no part for boxes.
                if (exitX <= exitZ) push = u * ((lx >= 0 ? 1f : -1f) * (exitX + re));
                else push = v * ((lz >= 0 ? 1f : -1f) * (exitZ + re));
                return true;
            }
        }
    }

    /// <summary>
    /// Distance between two height ranges, or 0 when they touch or overlap.
    /// </summary>
    private static float Gap(float aLo, float aHi, float bLo, float bHi) => MathF.Max(0f, MathF.Max(bLo - aHi, aLo - bHi));

    /// <summary>
    /// Returning 0 once the gap reaches r keeps the square root off negative numbers and tells
    /// callers there is no contact.
    /// </summary>
    private static float EffectiveRadius(float r, float verticalGap) => verticalGap >= r ? 0f : MathF.Sqrt(r * r - verticalGap * verticalGap);

    private static bool CirclePush(Vector2 p, Vector2 c, float re, Vector2 fallback, float skin, out Vector2 push)
    {
        push = default;
        if (re <= 0f) return false;
        var d = p - c;
        var distSq = d.LengthSquared();
        // The skin only decides whether to push. The push itself goes out to the full re, so a
        // resolved contact is not reported again because of slight rounding.
        if (distSq >= (re - skin) * (re - skin)) return false;
        if (distSq < 1e-12f)
        {
            // Exactly on top of each other: back out against the direction of travel.
            var f = fallback.LengthSquared() > 1e-12f ? -Vector2.Normalize(fallback) : Vector2.UnitX;
            push = f * re;
            return true;
        }
        var dist = MathF.Sqrt(distSq);
        push = d * ((re - dist) / dist);
        return true;
    }
}
