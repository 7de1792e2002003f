/*
 * Keeps a box as two corners; PhysicsWorld widens shape bounds with Expanded before the grid files
 * them, and uses Intersects to reject pairs before the exact shape test.
 */
using System.Numerics;

namespace Liyuan.Engine.Physics;

/// <summary>World-space axis-aligned box used by the broad phase.</summary>
internal struct Aabb
{
    public Vector3 Min;
    public Vector3 Max;

    public Aabb(Vector3 min, Vector3 max)
    {
        Min = min;
        Max = max;
    }

    /// <summary>
    /// Extents are half sizes: centre 5 with extent 2 spans 3 to 7.
    /// </summary>
    public static Aabb FromCenterExtents(Vector3 center, Vector3 extents) => new(center - extents, center + extents);

    /// <summary>
    /// Boxes that merely touch count as intersecting; a NaN bound gives false.
    /// </summary>
    public readonly bool Intersects(in Aabb other) =>
        Min.X <= other.Max.X && Max.X >= other.Min.X &&
        Min.Y <= other.Max.Y && Max.Y >= other.Min.Y &&
        Min.Z <= other.Max.Z && Max.Z >= other.Min.Z;

    public readonly Aabb Expanded(float margin) => new(Min - new Vector3(margin), Max + new Vector3(margin));
}
