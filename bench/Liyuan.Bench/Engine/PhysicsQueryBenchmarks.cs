using System.Numerics;
using BenchmarkDotNet.Attributes;
using Liyuan.Engine.Core;
using Liyuan.Engine.Physics;

namespace Liyuan.Bench.Engine;

/// <summary>
/// Queries against a fight-sized world of 200 colliders (walls, enemy hit boxes, movers, pick-up spheres, trigger
/// volumes) on 60 × 60 units. Each benchmark runs a batch of 100 queries at fixed positions; figures are per query.
/// The non-allocating forms must show 0 B.
/// </summary>
[MemoryDiagnoser]
public class PhysicsQueryBenchmarks
{
    private const int Batch = 100;
    private Scene scene = null!;
    private PhysicsWorld world = null!;
    private readonly Collider[] buffer = new Collider[32];
    private readonly RaycastHit[] hits = new RaycastHit[32];
    private Vector3[] points = null!;
    private Vector3[] directions = null!;
    private CharacterMover[] movers = null!;

    [GlobalSetup]
    public void Setup()
    {
        var rng = new Random(2024);
        scene = new Scene();
        world = new PhysicsWorld(scene);
        float R(float lo, float hi) => lo + (float)rng.NextDouble() * (hi - lo);
        for (var i = 0; i < 20; i++)
        {
            var wall = new GameObject(scene, "wall") { Layer = 12 };
            wall.Tag = "Wall";
            wall.Transform.Position = new Vector3(R(-30, 30), 1, R(-30, 30));
            wall.Transform.Rotation = MathUtil.Euler(0, rng.Next(4) * 45f, 0);
            wall.AddComponent<BoxCollider>().Size = new Vector3(R(4, 12), 2, 0.5f);
        }
        movers = new CharacterMover[60];
        for (var i = 0; i < 60; i++)
        {
            var enemy = new GameObject(scene, "enemy") { Layer = 8 };
            enemy.Tag = "Enemy";
            enemy.Transform.Position = new Vector3(R(-30, 30), 0, R(-30, 30));
            var m = enemy.AddComponent<CharacterMover>();
            m.Radius = 0.5f;
            m.Height = 2f;
            m.Center = new Vector3(0, 1, 0);
            movers[i] = m;
            var hitBox = enemy.AddComponent<BoxCollider>();
            hitBox.Size = new Vector3(1, 2, 1);
            hitBox.Center = new Vector3(0, 1, 0);
        }
        for (var i = 0; i < 50; i++)
        {
            var coin = new GameObject(scene, "coin") { Layer = 9 };
            coin.Transform.Position = new Vector3(R(-30, 30), 0.5f, R(-30, 30));
            coin.AddComponent<SphereCollider>().Radius = 0.3f;
        }
        for (var i = 0; i < 10; i++)
        {
            var pool = new GameObject(scene, "pool") { Layer = 10 };
            pool.Tag = "HPPool";
            pool.Transform.Position = new Vector3(R(-30, 30), 0, R(-30, 30));
            var s = pool.AddComponent<SphereCollider>();
            s.Radius = 2f;
            s.IsTrigger = true;
        }
        points = new Vector3[Batch];
        directions = new Vector3[Batch];
        for (var i = 0; i < Batch; i++)
        {
            points[i] = new Vector3(R(-30, 30), 0.5f, R(-30, 30));
            var a = R(0, MathF.Tau);
            directions[i] = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
        }
        world.SyncTransforms();
    }

    /// <summary>A projectile's hit box: half extents (1, 1, 1), enemies and walls.</summary>
    [Benchmark(OperationsPerInvoke = Batch)]
    public int OverlapBox()
    {
        var total = 0;
        var mask = (1 << 8) | (1 << 12);
        for (var i = 0; i < Batch; i++) total += world.OverlapBox(points[i], Vector3.One, Quaternion.Identity, buffer, mask);
        return total;
    }

    /// <summary>An area strike: radius 4, every layer, triggers included.</summary>
    [Benchmark(OperationsPerInvoke = Batch)]
    public int OverlapSphere()
    {
        var total = 0;
        for (var i = 0; i < Batch; i++) total += world.OverlapSphere(points[i], 4f, buffer);
        return total;
    }

    /// <summary>Nearest hit along a 30-unit ray (the laser fan, the scatter lines).</summary>
    [Benchmark(OperationsPerInvoke = Batch)]
    public float Raycast()
    {
        var sum = 0f;
        for (var i = 0; i < Batch; i++)
        {
            if (world.Raycast(points[i], directions[i], 30f, out var hit)) sum += hit.Distance;
        }
        return sum;
    }

    /// <summary>Every hit along a 30-unit ray, sorted, into a buffer.</summary>
    [Benchmark(OperationsPerInvoke = Batch)]
    public int RaycastNonAlloc()
    {
        var total = 0;
        for (var i = 0; i < Batch; i++) total += world.RaycastNonAlloc(points[i], directions[i], hits, 30f);
        return total;
    }

    /// <summary>Sixty movers each take one 10 m/s step of 1/60 s (back and forth, so the scene stays the same).</summary>
    [Benchmark(OperationsPerInvoke = 60)]
    public int MoveSixtyMovers()
    {
        var flags = 0;
        for (var i = 0; i < movers.Length; i++)
        {
            flags += (int)movers[i].Move(directions[i] * (10f / 60f));
            movers[i].Move(-directions[i] * (10f / 60f));
        }
        return flags;
    }

    /// <summary>One fixed step: shapes synced and trigger contacts of all movers updated.</summary>
    [Benchmark]
    public int FixedStep()
    {
        world.Step();
        return world.ContactCount;
    }
}
