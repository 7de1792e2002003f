using System.Numerics;
using BenchmarkDotNet.Attributes;
using Liyuan.Engine.Core;
using Liyuan.Engine.Rendering;

namespace Liyuan.Bench.Engine;

/// <summary>
/// Filling an instance batch as a fight does: 120 balls (a shot, or a body-sized one) turned and moved, either at one scale
/// (the usual case) or stretched along one axis. Must show 0 B.
/// </summary>
[MemoryDiagnoser]
public class InstanceBatchBenchmarks
{
    private InstanceBatch batch = null!;
    private Matrix4x4[] instances = null!;

    [Params(false, true)]
    public bool Stretched { get; set; }

    // 6: a shot (24 triangles); 16: a body-sized mesh (288 triangles).
    [Params(6, 16)]
    public int Segments { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var host = new EngineHost(new Liyuan.Engine.Time.TestClock());
        var shot = new MeshBuilder().AddSphere(0.2f, Matrix4x4.Identity, Color.White, Segments, Segments / 2 + 1).Build("Shot");
        batch = new InstanceBatch(host.Scene, shot, new Material(), 256);
        var rng = new Random(5);
        instances = new Matrix4x4[120];
        for (var i = 0; i < instances.Length; i++)
        {
            var scale = Stretched ? Matrix4x4.CreateScale(1f, 1f, 2f) : Matrix4x4.CreateScale(0.8f + rng.NextSingle() * 0.4f);
            instances[i] = scale * Matrix4x4.CreateRotationY(rng.NextSingle() * 6.28f)
                * Matrix4x4.CreateTranslation(rng.NextSingle() * 30 - 15, 0.5f, rng.NextSingle() * 30 - 15);
        }
    }

    [Benchmark]
    public int Fill()
    {
        batch.BeginCamera();
        for (var i = 0; i < instances.Length; i++) batch.Append(instances[i], Color32.White);
        return batch.Mesh.Positions.Length;
    }
}
