using System.Numerics;
using BenchmarkDotNet.Attributes;
using Liyuan.Engine.Core;
using Liyuan.Engine.Tweening;

namespace Liyuan.Bench.Engine;

/// <summary>
/// One frame of the tween runner with 500 running tweens (endless yoyo loops, so the count holds): floats through
/// a setter, positions, heights, scales, rotations and colours, with assorted easings. Must show 0 B.
/// </summary>
[MemoryDiagnoser]
public class TweenRunnerBenchmarks
{
    private TweenRunner runner = null!;
    private float sink;
    private Color colour;

    [Params(500)]
    public int Tweens { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var scene = new Scene();
        runner = new TweenRunner();
        Action<float> floatSetter = v => sink = v;
        Action<Color> colourSetter = c => colour = c;
        var eases = Enum.GetValues<Ease>();
        for (var i = 0; i < Tweens; i++)
        {
            var t = new GameObject(scene, "t" + i).Transform;
            Tween tween = (i % 6) switch
            {
                0 => runner.To(0f, 1f, 1f, floatSetter),
                1 => runner.Move(t, new Vector3(i, 1, 2), 1.5f),
                2 => runner.MoveY(t, 2f, 0.7f),
                3 => runner.Scale(t, 2f, 0.4f),
                4 => runner.Rotate(t, new Vector3(0, 180, 0), 2f),
                _ => runner.To(Color.Black, Color.White, 1f, colourSetter),
            };
            tween.SetEase(eases[i % eases.Length]).SetLoops(-1, LoopType.Yoyo);
        }
        for (var i = 0; i < 10; i++) runner.Advance(1f / 60f, 1f / 60f);
    }

    [Benchmark]
    public int Frame()
    {
        runner.Advance(1f / 60f, 1f / 60f);
        return (int)(sink * 10) + (int)colour.R;
    }
}
