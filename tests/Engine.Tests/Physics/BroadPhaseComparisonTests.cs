/*
 * Puts random queries to a PhysicsWorld and checks the answers of its normal lookup. Two tests ask
 * each question twice on a scene from BuildMixedScene, once with ForceLinearScan set and once
 * without, and require the same colliders in the same order. That comparison says nothing about
 * the shape maths both ways share, so the third test computes its own answers for a world of
 * spheres. All random numbers come from fixed seeds, so a failing query can be repeated.
 */
using System.Numerics;
using Liyuan.Engine.Core;
using Liyuan.Engine.Physics;
using Xunit;

namespace Liyuan.Engine.Tests.Physics;

/// <summary>The grid must answer exactly what a scan of every collider answers, with hundreds of colliders.</summary>
public class BroadPhaseComparisonTests
{
    /// <summary>
    /// Scales a draw from 0 up to 1 onto lo..hi, so a draw of 0.25 over -60..60 gives -30. Each
    /// call uses up one draw, so adding or reordering calls changes everything that follows for
    /// that seed.
    /// </summary>
    private static float Range(Random r, float lo, float hi) => lo + (float)r.NextDouble() * (hi - lo);

    private static Quaternion RandomRotation(Random r) =>
        Quaternion.Normalize(new Quaternion(Range(r, -1, 1), Range(r, -1, 1), Range(r, -1, 1), Range(r, -1, 1)));

    private static (Scene Scene, PhysicsWorld World) BuildMixedScene(int seed, int count)
    {
        var rng = new Random(seed);
        var (scene, world) = PhysicsScene.Create();
        for (var i = 0; i < count; i++)
        {
            // Layers run from 0 to 7, which is why the random masks in the queries stay within
            // eight bits, 1 to 255.
            var go = new GameObject(scene, "c" + i) { Layer = rng.Next(8) };
            go.Transform.Position = new Vector3(Range(rng, -60, 60), Range(rng, -1, 3), Range(rng, -60, 60));
            Collider c;
            switch (rng.Next(4))
            {
                case 0:
                    // These boxes can be 30 long and only 0.1 thick. Turned about Y, their
                    // axis-aligned bounds cover far more ground than the box fills.
                    go.Transform.Rotation = MathUtil.Euler(0, Range(rng, 0, 360), 0);
                    var wall = go.AddComponent<BoxCollider>();
                    wall.Size = new Vector3(Range(rng, 0.1f, 30f), Range(rng, 0.5f, 4), Range(rng, 0.1f, 2f));
                    c = wall;
                    break;
                case 1:
                    go.Transform.Rotation = RandomRotation(rng);
                    go.Transform.LocalScale = new Vector3(Range(rng, 0.5f, 2f));
                    var box = go.AddComponent<BoxCollider>();
                    box.Size = new Vector3(Range(rng, 0.2f, 4), Range(rng, 0.2f, 4), Range(rng, 0.2f, 4));
                    // With an offset centre, scale and rotation both move the box away from the
                    // object's position, so bounds taken from the position alone would be wrong.
                    box.Center = new Vector3(Range(rng, -1, 1), 0, Range(rng, -1, 1));
                    c = box;
                    break;
                case 2:
                    var s = go.AddComponent<SphereCollider>();
                    s.Radius = Range(rng, 0.2f, 3f);
                    c = s;
                    break;
                default:
                    var cap = go.AddComponent<CapsuleCollider>();
                    cap.Radius = Range(rng, 0.2f, 1.5f);
                    cap.Height = Range(rng, 0.5f, 5f);
                    c = cap;
                    break;
            }
            // About one collider in five becomes a trigger, so the triggers argument of the
            // overlap queries makes a difference.
            c.IsTrigger = rng.Next(5) == 0;
        }
        return (scene, world);
    }

    private static List<Collider> Run(PhysicsWorld world, bool linear, Func<Collider[], int> query)
    {
        world.ForceLinearScan = linear;
        // The buffer has more slots than either mixed scene has colliders, so no result is cut
        // off.
        var buffer = new Collider[512];
        var n = query(buffer);
        // The flag lives on the shared world, so it is cleared again to keep the next grid query
        // from scanning linearly.
        world.ForceLinearScan = false;
        return buffer.Take(n).ToList();
    }

    [Fact]
    public void OverlapQueriesMatchALinearScan()
    {
        var (_, world) = BuildMixedScene(seed: 1234, count: 260);
        var rng = new Random(99);
        var nonEmpty = 0;
        for (var q = 0; q < 400; q++)
        {
            var center = new Vector3(Range(rng, -70, 70), Range(rng, -2, 4), Range(rng, -70, 70));
            // About one query in four uses a random mask. It starts at 1, since a mask of 0
            // selects no layer and would test nothing.
            var mask = rng.Next(4) == 0 ? rng.Next(1, 256) : PhysicsWorld.AllLayers;
            var triggers = rng.Next(2) == 0;
            List<Collider> grid, linear;
            if (q % 2 == 0)
            {
                var half = new Vector3(Range(rng, 0.1f, 8), Range(rng, 0.1f, 3), Range(rng, 0.1f, 8));
                var rot = RandomRotation(rng);
                grid = Run(world, false, b => world.OverlapBox(center, half, rot, b, mask, triggers));
                linear = Run(world, true, b => world.OverlapBox(center, half, rot, b, mask, triggers));
            }
            else
            {
                var radius = Range(rng, 0.1f, 12);
                grid = Run(world, false, b => world.OverlapSphere(center, radius, b, mask, triggers));
                linear = Run(world, true, b => world.OverlapSphere(center, radius, b, mask, triggers));
            }
            // Comparing lists checks the order as well, so the grid must report colliders in the
            // order of the linear scan.
            Assert.Equal(linear, grid);
            if (grid.Count > 0) nonEmpty++;
        }
        // Two empty lists always agree, so this makes sure that enough queries found something.
        Assert.True(nonEmpty > 100, "the random queries should mostly meet something");
    }

    [Fact]
    public void RaysMatchALinearScan()
    {
        var (_, world) = BuildMixedScene(seed: 777, count: 240);
        var rng = new Random(5);
        var hits = 0;
        var gridHits = new RaycastHit[256];
        var linearHits = new RaycastHit[256];
        for (var q = 0; q < 400; q++)
        {
            var origin = new Vector3(Range(rng, -70, 70), Range(rng, -1, 3), Range(rng, -70, 70));
            var dir = new Vector3(Range(rng, -1, 1), Range(rng, -0.2f, 0.2f), Range(rng, -1, 1));
            var length = Range(rng, 1, 60);
            var mask = rng.Next(4) == 0 ? rng.Next(1, 256) : PhysicsWorld.AllLayers;

            world.ForceLinearScan = true;
            var linearAny = world.Raycast(origin, dir, length, out var linearHit, mask);
            var linearCount = world.RaycastNonAlloc(origin, dir, linearHits, length, mask);
            world.ForceLinearScan = false;
            var gridAny = world.Raycast(origin, dir, length, out var gridHit, mask);
            var gridCount = world.RaycastNonAlloc(origin, dir, gridHits, length, mask);

            Assert.Equal(linearAny, gridAny);
            Assert.Equal(linearCount, gridCount);
            // After a miss on both sides there is no hit to compare.
            if (!gridAny) continue;
            hits++;
            Assert.Same(linearHit.Collider, gridHit.Collider);
            // The distances must match exactly, with no tolerance: the lookup may change which
            // colliders are tried, but not the arithmetic on the one that is hit.
            Assert.Equal(linearHit.Distance, gridHit.Distance);
            // The first entry of the full list has to be the single hit that Raycast reports.
            Assert.Same(gridHits[0].Collider, gridHit.Collider);
            for (var i = 0; i < gridCount; i++) Assert.Same(linearHits[i].Collider, gridHits[i].Collider);
        }
        Assert.True(hits > 100, "the random rays should mostly hit something");
    }

    [Fact]
    public void SphereWorldMatchesDirectDistances()
    {
        // Independent of the engine's narrow phase: spheres against spheres and rays are simple enough to check here.
        var rng = new Random(4242);
        var (scene, world) = PhysicsScene.Create();
        var spheres = new List<(SphereCollider C, Vector3 P, float R)>();
        for (var i = 0; i < 220; i++)
        {
            var p = new Vector3(Range(rng, -40, 40), 0, Range(rng, -40, 40));
            var r = Range(rng, 0.3f, 2.5f);
            spheres.Add((PhysicsScene.Sphere(scene, p, r, name: "s" + i), p, r));
        }
        var buffer = new Collider[256];
        for (var q = 0; q < 300; q++)
        {
            var c = new Vector3(Range(rng, -45, 45), Range(rng, -1, 1), Range(rng, -45, 45));
            var radius = Range(rng, 0.2f, 6f);
            // Within 1e-3 of touching, float rounding may decide either way, so there are two
            // sets: spheres that must be found and spheres that may be. With radii 2 and 1, a
            // distance of 3.0005 is only in the second.
            var expected = spheres.Where(s => Vector3.Distance(s.P, c) <= s.R + radius - 1e-3f).Select(s => (Collider)s.C).ToHashSet();
            var maybe = spheres.Where(s => Vector3.Distance(s.P, c) <= s.R + radius + 1e-3f).Select(s => (Collider)s.C).ToHashSet();
            var n = world.OverlapSphere(c, radius, buffer);
            var got = buffer.Take(n).ToHashSet();
            // xUnit takes the expected superset first here and the expected subset first in the
            // next call. Together they require that expected lies within got, and got within
            // maybe.
            Assert.Subset(got, expected);
            Assert.Superset(got, maybe);

            var origin = new Vector3(Range(rng, -45, 45), 0, Range(rng, -45, 45));
            var angle = Range(rng, 0, MathF.Tau);
            var dir = new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle));
            var best = float.PositiveInfinity;
            foreach (var s in spheres)
            {
                var m = origin - s.P;
                // Points on the ray meet the sphere where t² + 2bt + cc = 0, with dir of length 1.
                // If cc is not positive the origin is inside or on the sphere, which counts as a
                // hit at distance 0.
                var cc = m.LengthSquared() - s.R * s.R;
                if (cc <= 0) { best = 0; continue; }
                var b = Vector3.Dot(m, dir);
                var disc = b * b - cc;
                // From outside, b > 0 means the sphere lies behind the ray, and a negative disc
                // means the line passes it by.
                if (b > 0 || disc < 0) continue;
                // The smaller root is the entry point. For radius 1 and a centre 5 straight ahead,
                // b = -5, cc = 24 and disc = 1, so the distance is 5 - 1 = 4.
                best = MathF.Min(best, -b - MathF.Sqrt(disc));
            }
            var any = world.Raycast(origin, dir, 25f, out var hit);
            // A nearest hit within 1e-3 of the ray's length of 25 is not judged either way. With
            // no sphere in the path, best stays infinite and a miss is required.
            if (best <= 25f - 1e-3f)
            {
                Assert.True(any);
                Assert.Equal(best, hit.Distance, 2e-3f);
            }
            else if (best > 25f + 1e-3f)
            {
                Assert.False(any);
            }
        }
    }
}
