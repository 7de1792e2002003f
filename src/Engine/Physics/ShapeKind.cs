namespace Liyuan.Engine.Physics;

/// <summary>Narrow-phase shape of a collider or query.</summary>
internal enum ShapeKind : byte
{
    Box,
    Sphere,
    Capsule,
}
