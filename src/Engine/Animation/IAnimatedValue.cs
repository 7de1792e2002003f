namespace Liyuan.Engine.Animation;

/// <summary>A value a clip can drive that is not a transform: a material's fade, a light's strength.</summary>
public interface IAnimatedValue
{
    /// <summary>Receives the clip's value for this frame.</summary>
    void SetAnimatedValue(float value);
}
