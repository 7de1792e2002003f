namespace Liyuan.Engine.Animation;

/// <summary>Kinds of animator parameters.</summary>
public enum AnimatorParameterType
{
    /// <summary>A flag ("isMove", "isDeath").</summary>
    Bool,
    /// <summary>A number ("Speed").</summary>
    Float,
    /// <summary>A whole number.</summary>
    Int,
    /// <summary>A flag that the transition using it clears ("Attack").</summary>
    Trigger,
}
