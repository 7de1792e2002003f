namespace Liyuan.Engine.Animation;

/// <summary>
/// A named state of an <see cref="Animator"/>: a length in seconds, looping or not, a speed (optionally multiplied by
/// a float parameter, which may be negative to play backwards), an optional clip that poses the model, named
/// events at normalized times and a completion callback for non-looping plays.
/// </summary>
public sealed class AnimatorState
{
    internal readonly List<ClipEvent> Events = new();
    internal readonly List<AnimatorTransition> Transitions = new();
    internal AnimatorParameter? SpeedParameterRef;
    private readonly Animator owner;

    internal AnimatorState(Animator owner, string name, float length, bool loop, IProceduralClip? clip)
    {
        this.owner = owner;
        Name = name;
        Length = length;
        Loop = loop;
        Clip = clip;
    }

    /// <summary>State name ("idle", "run", "Attack", "hit", "death").</summary>
    public string Name { get; }

    /// <summary>Seconds of one play at speed 1; 0 ends at once.</summary>
    public float Length { get; set; }

    /// <summary>Looping states play on; others stop at their end and report completion once per play.</summary>
    public bool Loop { get; set; }

    /// <summary>Speed factor of this state.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>What the state poses while it plays.</summary>
    public IProceduralClip? Clip { get; set; }

    /// <summary>Called once each time a non-looping play of this state reaches its end.</summary>
    public Action? OnComplete { get; set; }

    /// <summary>Float parameter that multiplies the speed ("Speed"), or null.</summary>
    public string? SpeedParameter => SpeedParameterRef?.Name;

    /// <summary>Multiplies the speed by a float parameter (created with value 1 if missing).</summary>
    public AnimatorState WithSpeedParameter(string parameter)
    {
        SpeedParameterRef = owner.Parameter(parameter, AnimatorParameterType.Float, createdFloat: 1f);
        return this;
    }

    /// <summary>
    /// Adds an event at <paramref name="normalizedTime"/> (0..1). It is raised once each time playback passes it,
    /// through <paramref name="callback"/> and the animator's <see cref="Animator.EventRaised"/>.
    /// </summary>
    public AnimatorState AddEvent(float normalizedTime, string name, Action? callback = null)
    {
        ClipPlayback.Insert(Events, new ClipEvent(Math.Clamp(normalizedTime, 0f, 1f), name, callback));
        return this;
    }
}
