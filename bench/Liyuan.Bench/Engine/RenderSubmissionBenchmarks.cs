/*
 * Measures the processor cost of submitting a mixed scene through RenderSystem and FrameEndSystem,
 * with a null graphics object in place of a real device. Setup builds the camera, meshes, batched
 * instances, bars and line once, and DrawFrame then runs the two systems over that unchanged
 * scene. Both systems must share the one graphics object and run in that order, and the draw-call
 * count is read after both.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Liyuan.Engine.Core;
using Liyuan.Engine.Rendering;

namespace Liyuan.Bench.Engine;

/// <summary>
/// The CPU side of drawing one frame of a fight-sized world on the null backend: 120 mesh renderers (half of them
/// blended, so sorted), 200 batched instances of a 60-vertex mesh, 60 health bars and a 40-point line. Must show 0 B.
/// </summary>
[MemoryDiagnoser]
public class RenderSubmissionBenchmarks
{
    private EngineHost host = null!;
    private RenderSystem renderer = null!;
    private FrameEndSystem end = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new EngineHost(new Liyuan.Engine.Time.TestClock());
        var g = new NullGraphics();
        renderer = new RenderSystem(g);
        end = new FrameEndSystem(g);
        var scene = host.Scene;
        var cam = scene.CreateObject("Cam");
        cam.Transform.Position = new Vector3(0, 18, -18);
        cam.Transform.Rotation = MathUtil.Euler(45, -15, 0);
        cam.AddComponent(new Camera());
        var b = new MeshBuilder();
        var body = b.AddCapsule(0.5f, 1.8f, Matrix4x4.Identity, Color.White).Build();
        var solid = new Material();
        var glass = new Material { Blend = BlendMode.Transparent };
        var rng = new Random(3);
        for (var i = 0; i < 120; i++)
        {
            var o = scene.CreateObject("m" + i);
            o.Transform.Position = new Vector3(rng.NextSingle() * 30 - 15, 0, rng.NextSingle() * 30 - 15);
            // All 120 renderers share one mesh, and even and odd indexes alternate between the
            // opaque and the transparent material.
            o.AddComponent(new MeshRenderer(body, i % 2 == 0 ? solid : glass));
        }
        var coin = b.Clear().AddCylinder(0.3f, 0.1f, Matrix4x4.Identity, Color.Yellow, 14).Build();
        // The capacity argument of 256 leaves room for the 200 instances added below.
        var batch = new InstanceBatch(scene, coin, solid, 256);
        for (var i = 0; i < 200; i++)
        {
            var o = scene.CreateObject("c" + i);
            o.Transform.Position = new Vector3(rng.NextSingle() * 30 - 15, 0.5f, rng.NextSingle() * 30 - 15);
            o.AddComponent(new BatchedMeshRenderer(batch));
        }
        for (var i = 0; i < 60; i++)
        {
            var o = scene.CreateObject("bar" + i);
            o.Transform.Position = new Vector3(rng.NextSingle() * 30 - 15, 2.2f, rng.NextSingle() * 30 - 15);
            o.AddComponent(new Billboard { IsBar = true, Fill = 0.5f });
        }
        var line = scene.CreateObject("ring").AddComponent(new LineRenderer { Loop = true });
        line.SetPositionCount(40);
        // A step of 0.157 is about a fortieth of a full turn, so 40 points go once round a circle
        // of radius 4, and Loop closes the last gap.
        for (var i = 0; i < 40; i++) line.SetPosition(i, new Vector3(MathF.Cos(i * 0.157f) * 4, 0.05f, MathF.Sin(i * 0.157f) * 4));
        // One frame is drawn during set-up, so first-use work falls outside the measurement.
        DrawFrame();
    }

    [Benchmark]
    public int DrawFrame()
    {
        renderer.Run(host);
        end.Run(host);
        return renderer.Device.LastFrame.DrawCalls;
    }
}
