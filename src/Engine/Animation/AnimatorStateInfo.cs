namespace Liyuan.Engine.Animation;

/// <summary>
/// What an animator plays now. <see cref="NormalizedTime"/> counts whole cycles for looping states (1.5: half-way
/// through the second loop) and stays in 0..1 otherwise.
/// </summary>
public readonly record struct AnimatorStateInfo(string Name, float NormalizedTime, float Length, bool Loop)
{
    /// <summary>True when the current state has this name.</summary>
    public bool IsName(string name) => Name == name;
}
