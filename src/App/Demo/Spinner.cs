/*
 * Derives spin, bob and optional orbit afresh in Update from the engine clock plus Phase, around
 * the local position Start captures. Nothing accumulates, so frame rate doesn't alter the path,
 * and a local position set elsewhere after Start is overwritten.
 */
using System.Numerics;
using Liyuan.Engine.Core;

namespace Liyuan.App.Demo;

/// <summary>Turns about Y and bobs (coins, the orbiting spark).</summary>
internal sealed class Spinner : Behaviour
{
    public float DegreesPerSecond { get; set; } = 120f;
    public float BobHeight { get; set; }
    public float Phase { get; set; }
    public float OrbitRadius { get; set; }
    private Vector3 home;

    protected override void Start() => home = Transform.LocalPosition;

    protected override void Update()
    {
        var t = (float)Time.Time + Phase;
        Transform.LocalRotation = MathUtil.Euler(0, t * DegreesPerSecond, 0);
        var p = home + new Vector3(0, MathF.Sin(t * 3f) * BobHeight, 0);
        if (OrbitRadius > 0f) p += new Vector3(MathF.Cos(t * 4f), 0, MathF.Sin(t * 4f)) * OrbitRadius;
        Transform.LocalPosition = p;
    }
}
