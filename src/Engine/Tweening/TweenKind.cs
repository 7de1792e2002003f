/*
 * Selects how TweenRunner reads and applies endpoints; Call writes nothing, only running its
 * completion.
 */
namespace Liyuan.Engine.Tweening;

/// <summary>What a tween writes to.</summary>
internal enum TweenKind : byte
{
    Float,
    Vector2,
    Vector3,
    Color,
    Position,
    LocalPosition,
    PositionAxis,
    LocalPositionAxis,
    LocalScale,
    Rotation,
    LocalRotation,
    Call,
}
