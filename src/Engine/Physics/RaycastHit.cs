using System.Numerics;
using Liyuan.Engine.Core;

namespace Liyuan.Engine.Physics;

/// <summary>Where a ray met a collider.</summary>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    /// <summary>Transform of the collider's object.</summary>
    public Transform Transform => Collider.Transform;
}
