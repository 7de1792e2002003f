/*
 * Holds the mutable state that TweenRunner steps and Tween handles edit, with endpoints of
 * different value kinds packed into two vectors.
 */
using System.Numerics;
using Liyuan.Engine.Core;

namespace Liyuan.Engine.Tweening;

/// <summary>One pooled tween. A slot keeps its object for the runner's life; <see cref="Version"/> makes old handles stale.</summary>
internal sealed class TweenData
{
    /// <summary>
    /// Bumped on retirement and left alone by Clear, so handles from an earlier use stop resolving.
    /// </summary>
    public int Version;
    public bool Alive;
    public bool Listed;
    public TweenKind Kind;
    public Transform? Transform;
    public object? Target;
    public int Id;
    public int Axis;
    /// <summary>
    /// Scalars and single axes use X only; rotations store the quaternion's X, Y, Z, W.
    /// </summary>
    public Vector4 From;
    public Vector4 To;
    public bool FromCurrent;
    public bool Relative;
    public bool Started;
    public float Duration;
    public float Delay;
    /// <summary>
    /// Includes the delay; endless loops subtract whole pairs of cycles, so 5.5 cycles becomes 1.5.
    /// </summary>
    public float Elapsed;
    public Ease Ease;
    public int Loops;
    public LoopType LoopType;
    public bool Unscaled;
    public bool Paused;
    public Action<float>? FloatSetter;
    public Action<Vector2>? Vector2Setter;
    public Action<Vector3>? Vector3Setter;
    public Action<Color>? ColorSetter;
    public Action? OnComplete;
    public Action? OnUpdate;

    /// <summary>
    /// Drops callbacks and object references before reuse, but leaves Alive and Listed to the
    /// runner.
    /// </summary>
    public void Clear()
    {
        Kind = TweenKind.Float;
        Transform = null;
        Target = null;
        Id = 0;
        Axis = 0;
        From = default;
        To = default;
        FromCurrent = false;
        Relative = false;
        Started = false;
        Duration = 0f;
        Delay = 0f;
        Elapsed = 0f;
        Ease = Ease.Linear;
        Loops = 1;
        LoopType = LoopType.Restart;
        Unscaled = false;
        Paused = false;
        FloatSetter = null;
        Vector2Setter = null;
        Vector3Setter = null;
        ColorSetter = null;
        OnComplete = null;
        OnUpdate = null;
    }
}
