/*
 * Casts rays through small scenes and checks which collider is reported, with its distance, point
 * and normal. Expected distances follow from the geometry: the distance to the shape's centre less
 * its half size or radius. Where several colliders lie on a ray they are created out of order, or
 * a filter removes the nearer ones, so a result by creation order would not pass. The tests also
 * cover starts inside a shape, limits on length and unusable input, and the single, buffered and
 * allocating forms of the query.
 */
using System.Numerics;
using Liyuan.Engine.Core;
using Liyuan.Engine.Physics;
using Xunit;

namespace Liyuan.Engine.Tests.Physics;

public class RaycastTests
{
    /// <summary>
    /// Compares by the length of the difference, so small rounding errors on several axes are
    /// judged together.
    /// </summary>
    private static void AssertVector(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void RayReportsNearestBoxWithPointNormalAndDistance()
    {
        var (scene, world) = PhysicsScene.Create();
        // The far box is made first, so returning the first collider created would give the wrong
        // one.
        PhysicsScene.Box(scene, new Vector3(10, 0, 0), new Vector3(2, 2, 2), name: "far");
        var near = PhysicsScene.Box(scene, new Vector3(5, 0, 0), new Vector3(2, 2, 2), name: "near");
        // The direction has length 3, yet the distance must come out as 4 world units, from the
        // origin to the face at x 4. It is therefore not measured in multiples of the given
        // vector.
        Assert.True(world.Raycast(Vector3.Zero, new Vector3(3, 0, 0), 100f, out var hit));
        Assert.Same(near, hit.Collider);
        Assert.Equal(4f, hit.Distance, 4);
        AssertVector(new Vector3(4, 0, 0), hit.Point);
        AssertVector(-Vector3.UnitX, hit.Normal);
        Assert.Same(near.Transform, hit.Transform);
    }

    /// <summary>
    /// The box's face is at distance 4, and the rows end the ray just before and just behind it.
    /// </summary>
    [Theory]
    [InlineData(3.99f, false)]
    [InlineData(4.01f, true)]
    public void MaxDistanceLimitsTheRay(float maxDistance, bool expected)
    {
        var (scene, world) = PhysicsScene.Create();
        PhysicsScene.Box(scene, new Vector3(5, 0, 0), new Vector3(2, 2, 2));
        Assert.Equal(expected, world.Raycast(Vector3.Zero, Vector3.UnitX, maxDistance));
    }

    [Fact]
    public void RayMeetsSphereAndCapsuleSurfaces()
    {
        var (scene, world) = PhysicsScene.Create();
        var sphere = PhysicsScene.Sphere(scene, new Vector3(0, 0, 10), 1f);
        Assert.True(world.Raycast(Vector3.Zero, Vector3.UnitZ, 50f, out var hit));
        Assert.Same(sphere, hit.Collider);
        Assert.Equal(9f, hit.Distance, 4);
        AssertVector(-Vector3.UnitZ, hit.Normal);

        var capsule = PhysicsScene.Capsule(scene, new Vector3(-6, 1, 0), 0.5f, 2f);
        // Height 1.2 lies between the segment's ends at 0.5 and 1.5, so the ray meets the straight
        // side, at x -5.5, and the normal is level.
        Assert.True(world.Raycast(new Vector3(0, 1.2f, 0), -Vector3.UnitX, 50f, out hit));
        Assert.Same(capsule, hit.Collider);
        Assert.Equal(5.5f, hit.Distance, 4);
        AssertVector(Vector3.UnitX, hit.Normal);

        // From above onto the cap: segment top at y 1.5, cap surface at 2.0.
        Assert.True(world.Raycast(new Vector3(-6, 10, 0), -Vector3.UnitY, 50f, out hit));
        Assert.Equal(8f, hit.Distance, 4);
        AssertVector(Vector3.UnitY, hit.Normal);
    }

    [Fact]
    public void RayNormalFollowsARotatedBox()
    {
        var (scene, world) = PhysicsScene.Create();
        PhysicsScene.Box(scene, new Vector3(0, 0, 5), new Vector3(2, 2, 2), yawDegrees: 45f);
        Assert.True(world.Raycast(new Vector3(0, 0, 0), Vector3.UnitZ, 20f, out var hit));
        // The nearest feature is a vertical edge at 5 - sqrt(2); the first face's normal is one of the two diagonals.
        Assert.Equal(5f - MathF.Sqrt(2f), hit.Distance, 3);
        Assert.Equal(-0.7071f, hit.Normal.Z, 3);
        // The ray runs exactly into the edge, so either of the two faces may be named; only the
        // size of X is fixed, not its sign.
        Assert.Equal(0.7071f, MathF.Abs(hit.Normal.X), 3);
    }

    [Fact]
    public void LayerMaskAndTriggerFlagSkipNearerColliders()
    {
        var (scene, world) = PhysicsScene.Create();
        // Along the ray from x -5 the surfaces come at 4 (trigger), 7 (other) and 9 (solid). Each
        // further filter removes the nearest one left.
        PhysicsScene.Sphere(scene, Vector3.Zero, 1f, layer: 2, trigger: true, name: "trigger");
        var solid = PhysicsScene.Sphere(scene, new Vector3(5, 0, 0), 1f, layer: 2, name: "solid");
        var other = PhysicsScene.Sphere(scene, new Vector3(2.5f, 0, 0), 0.5f, layer: 9, name: "other");

        Assert.True(world.Raycast(new Vector3(-5, 0, 0), Vector3.UnitX, 20f, out var hit));
        Assert.Equal("trigger", hit.Collider.Name);
        Assert.True(world.Raycast(new Vector3(-5, 0, 0), Vector3.UnitX, 20f, out hit, includeTriggers: false));
        Assert.Same(other, hit.Collider);
        // The trigger shares layer 2 with the solid sphere, so the mask alone would still return
        // it; both filters are needed to reach distance 9.
        Assert.True(world.Raycast(new Vector3(-5, 0, 0), Vector3.UnitX, 20f, out hit, 1 << 2, includeTriggers: false));
        Assert.Same(solid, hit.Collider);
        Assert.Equal(9f, hit.Distance, 4);
    }

    [Fact]
    public void RayStartingInsideHitsAtZero()
    {
        var (scene, world) = PhysicsScene.Create();
        var box = PhysicsScene.Box(scene, Vector3.Zero, new Vector3(2, 2, 2));
        Assert.True(world.Raycast(new Vector3(0.5f, 0, 0), Vector3.UnitX, 10f, out var hit));
        Assert.Same(box, hit.Collider);
        Assert.Equal(0f, hit.Distance);
        // There is no entry face to take a normal from, so it points against the ray. The nearest
        // face, at x 1, would have given the opposite sign.
        AssertVector(-Vector3.UnitX, hit.Normal);
    }

    [Fact]
    public void NonAllocRayListsEveryHitNearestFirst()
    {
        var (scene, world) = PhysicsScene.Create();
        // The farthest is created first, so the expected order a, b, c can only come from sorting
        // by distance.
        var c = PhysicsScene.Sphere(scene, new Vector3(0, 0, 21), 1f, name: "c");
        var a = PhysicsScene.Sphere(scene, new Vector3(0, 0, 3), 1f, name: "a");
        var b = PhysicsScene.Box(scene, new Vector3(0, 0, 12), Vector3.One, name: "b");
        // Its surface stays 2 away from the ray, though it sits at the same depth as b.
        PhysicsScene.Sphere(scene, new Vector3(3, 0, 12), 1f, name: "off the ray");
        var hits = new RaycastHit[8];
        var n = world.RaycastNonAlloc(Vector3.Zero, Vector3.UnitZ, hits, 30f);
        Assert.Equal(3, n);
        Assert.Same(a, hits[0].Collider);
        Assert.Same(b, hits[1].Collider);
        Assert.Same(c, hits[2].Collider);
        Assert.Equal(11.5f, hits[1].Distance, 4);

        var two = new RaycastHit[2];
        // A short buffer must keep the two nearest hits. The one at distance 20 was created first
        // and would take a place if the buffer were simply filled in creation order.
        Assert.Equal(2, world.RaycastNonAlloc(Vector3.Zero, Vector3.UnitZ, two, 30f));
        Assert.Same(b, two[1].Collider);
        // The surfaces are at 2, 11.5 and 20, so a length of 15 leaves out the last.
        Assert.Equal(2, world.RaycastAll(Vector3.Zero, Vector3.UnitZ, 15f).Length);
    }

    [Fact]
    public void DegenerateRaysHitNothing()
    {
        var (scene, world) = PhysicsScene.Create();
        PhysicsScene.Sphere(scene, Vector3.Zero, 1f);
        // A zero direction cannot be normalised and a NaN length cannot be compared, so both count
        // as a miss instead of raising an error. An infinite length is valid and finds the sphere.
        Assert.False(world.Raycast(new Vector3(-3, 0, 0), Vector3.Zero, 10f));
        Assert.False(world.Raycast(new Vector3(-3, 0, 0), Vector3.UnitX, float.NaN));
        Assert.True(world.Raycast(new Vector3(-3, 0, 0), Vector3.UnitX, float.PositiveInfinity));
    }

    [Fact]
    public void LongRayFindsFarColliderAcrossManyCells()
    {
        var (scene, world) = PhysicsScene.Create();
        // The ray runs diagonally in X and Z with a negative X part, so a search that walks a grid
        // has to step correctly in both directions.
        var target = PhysicsScene.Sphere(scene, new Vector3(-20, 0.5f, 17), 0.5f);
        var dir = Vector3.Normalize(new Vector3(-20, 0, 17));
        Assert.True(world.Raycast(new Vector3(0, 0.5f, 0), dir, 30f, out var hit));
        Assert.Same(target, hit.Collider);
        // The centre is about 26.25 away, so the surface is met at about 25.75, within the limit
        // of 30.
        Assert.Equal(new Vector3(-20, 0, 17).Length() - 0.5f, hit.Distance, 3);
    }
}
