using System.Numerics;

namespace Liyuan.Engine.Physics;

/// <summary>
/// An upright capsule: <see cref="Height"/> (caps included) along the world vertical, <see cref="Radius"/> around it.
/// The transform's rotation moves the local centre but never tilts the capsule; the radius scales with the larger
/// horizontal scale, the height with the vertical one.
/// </summary>
public class CapsuleCollider : Collider
{
    private Vector3 center;
    private float radius = 0.5f;
    private float height = 2f;

    /// <summary>Local centre.</summary>
    public Vector3 Center
    {
        get => center;
        set { center = value; MarkShapeDirty(); }
    }

    /// <summary>Local radius.</summary>
    public float Radius
    {
        get => radius;
        set { radius = value; MarkShapeDirty(); }
    }

    /// <summary>Local height including both caps; never less than twice the radius in effect.</summary>
    public float Height
    {
        get => height;
        set { height = value; MarkShapeDirty(); }
    }

    internal override ShapeKind Kind => ShapeKind.Capsule;

    internal override WorldShape ComputeShape()
    {
        var t = Transform;
        var s = t.LossyScale;
        var r = radius * MaxAbs(s.X, s.Z);
        var h = height * MathF.Abs(s.Y);
        var half = MathF.Max(0f, h * 0.5f - r);
        var c = t.TransformPoint(center);
        return WorldShape.Capsule(c - new Vector3(0, half, 0), c + new Vector3(0, half, 0), r);
    }

    /// <summary>World radius after scaling.</summary>
    public float WorldRadius
    {
        get
        {
            RefreshShape();
            return Shape.Radius;
        }
    }
}
