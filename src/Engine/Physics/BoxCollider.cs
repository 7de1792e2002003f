using System.Numerics;

namespace Liyuan.Engine.Physics;

/// <summary>A box of <see cref="Size"/> around <see cref="Center"/> (both local), turned with the transform and scaled by its lossy scale.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 center;
    private Vector3 size = Vector3.One;

    /// <summary>Local centre of the box.</summary>
    public Vector3 Center
    {
        get => center;
        set { center = value; MarkShapeDirty(); }
    }

    /// <summary>Local size (full edge lengths) of the box.</summary>
    public Vector3 Size
    {
        get => size;
        set { size = value; MarkShapeDirty(); }
    }

    internal override ShapeKind Kind => ShapeKind.Box;

    internal override WorldShape ComputeShape()
    {
        var t = Transform;
        var scale = t.LossyScale;
        return WorldShape.Box(t.TransformPoint(center), size * scale * 0.5f, t.Rotation);
    }
}
