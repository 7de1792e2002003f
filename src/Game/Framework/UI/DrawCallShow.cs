using System.Numerics;
using Liyuan.Engine.Core;

namespace Liyuan.Game.Framework.UI;

/// <summary>Turns its object about the vertical axis by <see cref="degreesPerSecond"/>, every frame.</summary>
public sealed class DrawCallShow : Behaviour
{
    public float degreesPerSecond = 300f;

    protected override void Update()
    {
        var e = Transform.LocalEulerAngles;
        Transform.LocalEulerAngles = new Vector3(e.X, e.Y + degreesPerSecond * Time.DeltaTime, e.Z);
    }
}
