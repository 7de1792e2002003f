using System.Numerics;
using Liyuan.Engine.Core;

namespace Liyuan.App.Demo;

/// <summary>Keeps the camera at a fixed offset from its target, easing toward it (a fraction of 5 × frame time).</summary>
internal sealed class CameraFollow : Behaviour
{
    public Transform? Target { get; set; }
    public Vector3 Offset { get; set; }

    protected override void LateUpdate()
    {
        if (Target == null) return;
        var goal = new Vector3(Target.Position.X, 0, Target.Position.Z) + Offset;
        var k = Math.Clamp(Time.DeltaTime * 5f, 0f, 1f);
        Transform.Position += (goal - Transform.Position) * k;
    }
}
