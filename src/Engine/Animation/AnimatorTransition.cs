namespace Liyuan.Engine.Animation;

/// <summary>
/// A rule that switches an <see cref="Animator"/> to <see cref="To"/> when all its conditions hold (and, with an exit
/// time, once the current play has got that far). Triggers it tests are cleared when it fires.
/// </summary>
public sealed class AnimatorTransition
{
    internal readonly List<AnimatorCondition> Conditions = new();
    private readonly Animator owner;

    internal AnimatorTransition(Animator owner, AnimatorState? from, AnimatorState to)
    {
        this.owner = owner;
        From = from;
        To = to;
    }

    /// <summary>Source state; null for a rule that applies in any state.</summary>
    public AnimatorState? From { get; }

    /// <summary>Target state.</summary>
    public AnimatorState To { get; }

    /// <summary>Normalized time the source must have reached, or NaN for none.</summary>
    public float ExitTime { get; private set; } = float.NaN;

    /// <summary>Whether an any-state rule may restart its own target.</summary>
    public bool CanTransitionToSelf { get; private set; }

    /// <summary>Normalized time the target starts at.</summary>
    public float TargetOffset { get; private set; }

    /// <summary>Requires a bool parameter to be true.</summary>
    public AnimatorTransition WhenTrue(string parameter) => Add(parameter, AnimatorParameterType.Bool, AnimatorConditionMode.If, 0f);

    /// <summary>Requires a bool parameter to be false.</summary>
    public AnimatorTransition WhenFalse(string parameter) => Add(parameter, AnimatorParameterType.Bool, AnimatorConditionMode.IfNot, 0f);

    /// <summary>Requires a trigger; firing clears it.</summary>
    public AnimatorTransition WhenTrigger(string parameter) => Add(parameter, AnimatorParameterType.Trigger, AnimatorConditionMode.If, 0f);

    /// <summary>Requires a float parameter above a threshold.</summary>
    public AnimatorTransition WhenGreater(string parameter, float threshold) => Add(parameter, AnimatorParameterType.Float, AnimatorConditionMode.Greater, threshold);

    /// <summary>Requires a float parameter below a threshold.</summary>
    public AnimatorTransition WhenLess(string parameter, float threshold) => Add(parameter, AnimatorParameterType.Float, AnimatorConditionMode.Less, threshold);

    /// <summary>Requires an int parameter to equal a value.</summary>
    public AnimatorTransition WhenEquals(string parameter, int value) => Add(parameter, AnimatorParameterType.Int, AnimatorConditionMode.Equals, value);

    /// <summary>Requires an int parameter to differ from a value.</summary>
    public AnimatorTransition WhenNotEqual(string parameter, int value) => Add(parameter, AnimatorParameterType.Int, AnimatorConditionMode.NotEqual, value);

    /// <summary>Waits until the source play has reached <paramref name="normalizedTime"/> (1: its end).</summary>
    public AnimatorTransition AfterExitTime(float normalizedTime = 1f)
    {
        ExitTime = normalizedTime;
        return this;
    }

    /// <summary>Lets an any-state rule restart its target while it is already playing.</summary>
    public AnimatorTransition AllowSelf(bool allow = true)
    {
        CanTransitionToSelf = allow;
        return this;
    }

    /// <summary>Starts the target at a normalized time instead of 0.</summary>
    public AnimatorTransition StartAt(float normalizedTime)
    {
        TargetOffset = normalizedTime;
        return this;
    }

    private AnimatorTransition Add(string parameter, AnimatorParameterType type, AnimatorConditionMode mode, float threshold)
    {
        Conditions.Add(new AnimatorCondition(owner.Parameter(parameter, type), mode, threshold));
        return this;
    }

    internal bool Ready(float normalized, bool completed)
    {
        var exit = ExitTime;
        // A rule with neither conditions nor exit time would fire every frame; it waits for the end instead.
        if (float.IsNaN(exit) && Conditions.Count == 0) exit = 1f;
        if (!float.IsNaN(exit) && !(completed || normalized >= exit)) return false;
        for (var i = 0; i < Conditions.Count; i++)
        {
            if (!Conditions[i].Holds()) return false;
        }
        return true;
    }

    internal void ConsumeTriggers()
    {
        for (var i = 0; i < Conditions.Count; i++)
        {
            var p = Conditions[i].Parameter;
            if (p.Type == AnimatorParameterType.Trigger) p.BoolValue = false;
        }
    }
}
