using Liyuan.Engine.Core;

namespace Liyuan.Engine.Animation;

/// <summary>
/// A state machine that plays one named state at a time, configured in code per model: states with lengths and loop
/// flags, parameters (bool, float, int, trigger), transitions from a state or from any state, events at normalized
/// times and completion callbacks. It ticks in Update on the scene's scaled frame time (or unscaled, if asked)
/// multiplied by <see cref="Speed"/>. Each tick: parameter rules are checked, time advances (events and completion
/// fire), then rules are checked again so "play to the end, then back to idle" happens in the frame the play ends.
/// Any-state rules are checked before the current state's own, each list in the order it was built.
/// </summary>
public sealed class Animator : Behaviour, IClipEventSink
{
    private readonly Dictionary<string, AnimatorState> states = new();
    private readonly Dictionary<string, AnimatorParameter> parameters = new();
    private readonly List<AnimatorTransition> anyState = new();
    private AnimatorState? current;
    private ClipPlayback playback;
    private int generation;

    /// <summary>Speed factor for every state (1 normal, 0 frozen).</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Tick on unscaled time, so the animator runs while the game's time is stopped.</summary>
    public bool UseUnscaledTime { get; set; }

    /// <summary>Name of the playing state, or null before any state exists.</summary>
    public string? CurrentStateName => current?.Name;

    /// <summary>Normalized time of the playing state (see <see cref="AnimatorStateInfo"/>).</summary>
    public float NormalizedTime => playback.Normalized;

    /// <summary>The playing state.</summary>
    public AnimatorStateInfo CurrentStateInfo =>
        current == null ? default : new AnimatorStateInfo(current.Name, playback.Normalized, current.Length, current.Loop);

    /// <summary>Raised with a state's name when a non-looping play of it ends.</summary>
    public event Action<string>? StateCompleted;

    /// <summary>Raised with an event's name whenever playback passes it.</summary>
    public event Action<string>? EventRaised;

    int IClipEventSink.PlayGeneration => generation;

    /// <summary>Adds a state. The first state added is the default and starts playing at once.</summary>
    public AnimatorState AddState(string name, float length, bool loop = false, IProceduralClip? clip = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (states.ContainsKey(name)) throw new ArgumentException($"state {name} already exists", nameof(name));
        var s = new AnimatorState(this, name, length, loop, clip);
        states.Add(name, s);
        if (current == null) Enter(s, 0f);
        return s;
    }

    /// <summary>The state with this name, or null.</summary>
    public AnimatorState? GetState(string name) => states.GetValueOrDefault(name);

    /// <summary>True when a state has this name.</summary>
    public bool HasState(string name) => states.ContainsKey(name);

    /// <summary>Adds a rule from state <paramref name="from"/> to <paramref name="to"/>.</summary>
    public AnimatorTransition AddTransition(string from, string to)
    {
        var src = RequireState(from);
        var t = new AnimatorTransition(this, src, RequireState(to));
        src.Transitions.Add(t);
        return t;
    }

    /// <summary>Adds a rule that applies whatever state plays (death, hit).</summary>
    public AnimatorTransition AddAnyStateTransition(string to)
    {
        var t = new AnimatorTransition(this, null, RequireState(to));
        anyState.Add(t);
        return t;
    }

    /// <summary>Declares a parameter; setting an undeclared one declares it with the setter's type.</summary>
    public void AddParameter(string name, AnimatorParameterType type) => Parameter(name, type);

    /// <summary>True when the parameter exists.</summary>
    public bool HasParameter(string name) => parameters.ContainsKey(name);

    /// <summary>Sets a bool parameter.</summary>
    public void SetBool(string name, bool value) => Parameter(name, AnimatorParameterType.Bool).BoolValue = value;

    /// <summary>Reads a bool parameter (false when missing).</summary>
    public bool GetBool(string name) => parameters.TryGetValue(name, out var p) && p.BoolValue;

    /// <summary>Sets a float parameter.</summary>
    public void SetFloat(string name, float value) => Parameter(name, AnimatorParameterType.Float).FloatValue = value;

    /// <summary>Reads a float parameter (0 when missing).</summary>
    public float GetFloat(string name) => parameters.TryGetValue(name, out var p) ? p.FloatValue : 0f;

    /// <summary>Sets an int parameter.</summary>
    public void SetInteger(string name, int value) => Parameter(name, AnimatorParameterType.Int).IntValue = value;

    /// <summary>Reads an int parameter (0 when missing).</summary>
    public int GetInteger(string name) => parameters.TryGetValue(name, out var p) ? p.IntValue : 0;

    /// <summary>Sets a trigger; it stays set until a transition that tests it fires, or <see cref="ResetTrigger"/>.</summary>
    public void SetTrigger(string name) => Parameter(name, AnimatorParameterType.Trigger).BoolValue = true;

    /// <summary>Clears a trigger.</summary>
    public void ResetTrigger(string name)
    {
        if (parameters.TryGetValue(name, out var p)) p.BoolValue = false;
    }

    /// <summary>True while a trigger is set and not yet used.</summary>
    public bool IsTriggerSet(string name) => parameters.TryGetValue(name, out var p) && p.Type == AnimatorParameterType.Trigger && p.BoolValue;

    /// <summary>
    /// Plays a state from <paramref name="normalizedTime"/> (replaying it if it is the current one). Returns false and
    /// changes nothing when there is no such state.
    /// </summary>
    public bool Play(string stateName, float normalizedTime = 0f)
    {
        if (!states.TryGetValue(stateName, out var s)) return false;
        Enter(s, normalizedTime);
        return true;
    }

    /// <inheritdoc />
    protected internal override void Update() => Tick(UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime);

    /// <summary>Advances by <paramref name="deltaTime"/> seconds of frame time (before <see cref="Speed"/>).</summary>
    internal void Tick(float deltaTime)
    {
        if (current == null) return;
        EvaluateTransitions();
        var s = current;
        var gen = generation;
        var speed = Speed * s.Speed * (s.SpeedParameterRef?.FloatValue ?? 1f);
        var forward = speed >= 0f;
        var delta = s.Length > 0f ? deltaTime * speed / s.Length : (forward ? 1f : -1f);
        var completed = playback.Advance(delta, forward, s.Loop, s.Events, this);
        if (gen != generation) return; // an event handler played something else
        s.Clip?.Sample(playback.CyclePosition(s.Loop));
        if (completed)
        {
            s.OnComplete?.Invoke();
            if (gen != generation) return;
            StateCompleted?.Invoke(s.Name);
            if (gen != generation) return;
        }
        EvaluateTransitions();
    }

    private void EvaluateTransitions()
    {
        var s = current!;
        for (var i = 0; i < anyState.Count; i++)
        {
            var t = anyState[i];
            if (t.To == s && !t.CanTransitionToSelf) continue;
            if (!t.Ready(playback.Normalized, playback.Completed)) continue;
            Fire(t);
            return;
        }
        var own = s.Transitions;
        for (var i = 0; i < own.Count; i++)
        {
            var t = own[i];
            if (!t.Ready(playback.Normalized, playback.Completed)) continue;
            Fire(t);
            return;
        }
    }

    private void Fire(AnimatorTransition t)
    {
        t.ConsumeTriggers();
        Enter(t.To, t.TargetOffset);
    }

    private void Enter(AnimatorState s, float normalizedTime)
    {
        if (current != null && current != s) current.Clip?.Reset();
        current = s;
        generation++;
        playback.Start(s.Loop ? normalizedTime : Math.Clamp(normalizedTime, 0f, 1f));
        s.Clip?.Sample(playback.CyclePosition(s.Loop));
    }

    void IClipEventSink.RaiseEvent(in ClipEvent e)
    {
        e.Callback?.Invoke();
        EventRaised?.Invoke(e.Name);
    }

    internal AnimatorParameter Parameter(string name, AnimatorParameterType type, float createdFloat = 0f)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!parameters.TryGetValue(name, out var p))
        {
            p = new AnimatorParameter(name, type) { FloatValue = createdFloat };
            parameters.Add(name, p);
        }
        return p;
    }

    private AnimatorState RequireState(string name) =>
        states.TryGetValue(name, out var s) ? s : throw new ArgumentException($"no state {name}", nameof(name));
}
