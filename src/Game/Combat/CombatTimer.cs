namespace Liyuan.Game.Combat;

/// <summary>
/// A one-shot or repeating countdown ticked by its owner with the frame time.
/// PERF: stands where a timer subscription would be allocated for every burst, skill or revive.
/// </summary>
public struct CombatTimer
{
    private float period;
    private float left;
    private bool repeat;

    /// <summary>The timer is running.</summary>
    public bool Running { get; private set; }

    /// <summary>Seconds until the next firing.</summary>
    public readonly float Left => left;

    /// <summary>Starts (or restarts) the timer: the first firing comes after <paramref name="seconds"/>.</summary>
    public void Start(float seconds, bool repeating = false)
    {
        period = seconds;
        left = seconds;
        repeat = repeating;
        Running = true;
    }

    /// <summary>Stops the timer; no further firings.</summary>
    public void Cancel() => Running = false;

    /// <summary>Advances by <paramref name="dt"/>; true when the timer fires (at most once per call).</summary>
    public bool Tick(float dt)
    {
        if (!Running) return false;
        left -= dt;
        if (left > 1e-6f) return false;
        if (repeat)
        {
            // A period shorter than a frame fires once per frame rather than piling up.
            left = period > 0f ? MathF.Max(left + period, 0f) : 0f;
        }
        else
        {
            Running = false;
        }
        return true;
    }
}
