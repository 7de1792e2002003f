namespace Liyuan.Engine.Animation;

/// <summary>
/// Poses something for a normalized time in 0..1 (bob, lean, swing, sink, scale, fade). Animators and legacy
/// animations call <see cref="Sample"/> every frame a state or clip plays, and <see cref="Reset"/> when they leave it.
/// </summary>
public interface IProceduralClip
{
    /// <summary>Applies the pose at <paramref name="normalizedTime"/> (0 start, 1 end of one cycle).</summary>
    void Sample(float normalizedTime);

    /// <summary>Puts what the clip moves back to its rest pose.</summary>
    void Reset() { }
}
