using System.Numerics;

namespace Liyuan.Engine.Physics;

/// <summary>
/// A shape in world space: an oriented box (centre, unit axes, half extents), a sphere (centre, radius) or a capsule
/// (segment A..B swept by a radius). Colliders cache one; queries build one on the stack.
/// </summary>
internal struct WorldShape
{
    public ShapeKind Kind;
    public Vector3 Center;
    public Vector3 AxisX;
    public Vector3 AxisY;
    public Vector3 AxisZ;
    public Vector3 Half;
    public float Radius;
    public Vector3 A;
    public Vector3 B;
    public Aabb Bounds;

    public static WorldShape Box(Vector3 center, Vector3 half, Quaternion rotation)
    {
        var s = new WorldShape
        {
            Kind = ShapeKind.Box,
            Center = center,
            Half = Vector3.Abs(half),
            AxisX = Vector3.Transform(Vector3.UnitX, rotation),
            AxisY = Vector3.Transform(Vector3.UnitY, rotation),
            AxisZ = Vector3.Transform(Vector3.UnitZ, rotation),
        };
        // Extent of an oriented box along each world axis: sum of |axis component| * half extent.
        var h = s.Half;
        var ext = new Vector3(
            MathF.Abs(s.AxisX.X) * h.X + MathF.Abs(s.AxisY.X) * h.Y + MathF.Abs(s.AxisZ.X) * h.Z,
            MathF.Abs(s.AxisX.Y) * h.X + MathF.Abs(s.AxisY.Y) * h.Y + MathF.Abs(s.AxisZ.Y) * h.Z,
            MathF.Abs(s.AxisX.Z) * h.X + MathF.Abs(s.AxisY.Z) * h.Y + MathF.Abs(s.AxisZ.Z) * h.Z);
        s.Bounds = Aabb.FromCenterExtents(center, ext);
        return s;
    }

    public static WorldShape Sphere(Vector3 center, float radius)
    {
        radius = MathF.Abs(radius);
        return new WorldShape
        {
            Kind = ShapeKind.Sphere,
            Center = center,
            Radius = radius,
            Bounds = Aabb.FromCenterExtents(center, new Vector3(radius)),
        };
    }

    public static WorldShape Capsule(Vector3 a, Vector3 b, float radius)
    {
        radius = MathF.Abs(radius);
        return new WorldShape
        {
            Kind = ShapeKind.Capsule,
            Center = (a + b) * 0.5f,
            A = a,
            B = b,
            Radius = radius,
            Bounds = new Aabb(Vector3.Min(a, b) - new Vector3(radius), Vector3.Max(a, b) + new Vector3(radius)),
        };
    }
}
