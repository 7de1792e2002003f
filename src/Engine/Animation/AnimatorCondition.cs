/*
 * Tests one transition condition against the parameter object it shares with the animator, so each
 * check sees the latest value set. A mode that does not suit the parameter's stored type yields
 * false, which keeps the whole transition from firing.
 */
namespace Liyuan.Engine.Animation;

/// <summary>One test of a transition.</summary>
internal readonly record struct AnimatorCondition(AnimatorParameter Parameter, AnimatorConditionMode Mode, float Threshold)
{
    public bool Holds()
    {
        var p = Parameter;
        switch (p.Type)
        {
            // Reading a trigger leaves it set; ConsumeTriggers clears it only once the whole rule
            // fires.
            case AnimatorParameterType.Bool:
            case AnimatorParameterType.Trigger:
                return Mode switch
                {
                    AnimatorConditionMode.If => p.BoolValue,
                    AnimatorConditionMode.IfNot => !p.BoolValue,
                    _ => false,
                };
            // Both comparisons are strict: a value equal to the threshold satisfies neither.
            case AnimatorParameterType.Float:
                return Mode switch
                {
                    AnimatorConditionMode.Greater => p.FloatValue > Threshold,
                    AnimatorConditionMode.Less => p.FloatValue < Threshold,
                    _ => false,
                };
            // Int parameters land here; WhenEquals(3) stores 3f, cast back to 3 for an exact
            // match.
            default:
                return Mode switch
                {
                    AnimatorConditionMode.Greater => p.IntValue > Threshold,
                    AnimatorConditionMode.Less => p.IntValue < Threshold,
                    AnimatorConditionMode.Equals => p.IntValue == (int)Threshold,
                    AnimatorConditionMode.NotEqual => p.IntValue != (int)Threshold,
                    _ => false,
                };
        }
    }
}
