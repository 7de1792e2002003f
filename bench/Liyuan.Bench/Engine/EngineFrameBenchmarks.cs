/*
 * Times one EngineHost frame over a scene full of Drifter behaviours, driven by a hand-advanced
 * clock instead of real time. Setup builds the scene and runs ten frames before measurement, and
 * each Frame call then moves the clock before asking the host to run.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Liyuan.Engine.Core;
using Liyuan.Engine.Time;

namespace Liyuan.Bench.Engine;

/// <summary>One engine frame (1/60 s, so about one fixed tick) with 1,000 running behaviours that each move their object.</summary>
[MemoryDiagnoser]
public class EngineFrameBenchmarks
{
    private TestClock clock = null!;
    private EngineHost host = null!;

    private sealed class Drifter : Behaviour
    {
        private float phase;

        protected internal override void Update()
        {
            phase += Time.DeltaTime;
            Transform.LocalPosition = new Vector3(MathF.Sin(phase), 0, MathF.Cos(phase));
        }

        /// <summary>
        /// Adds to the same phase that Update turns into a position, so both callbacks change
        /// state.
        /// </summary>
        protected internal override void FixedUpdate() => phase += 0.0001f;
    }

    [Params(1000)]
    public int Behaviours { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        clock = new TestClock();
        host = new EngineHost(clock);
        for (var i = 0; i < Behaviours; i++) new GameObject(host.Scene, "b" + i).AddComponent<Drifter>();
        host.RunFrames(clock, 10);
    }

    [Benchmark]
    public long Frame()
    {
        clock.Advance(1.0 / 60.0);
        host.Frame();
        return host.FramesRun;
    }
}
