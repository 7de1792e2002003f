namespace Liyuan.Engine.Tweening;

/// <summary>
/// Handle of a running tween. Settings chain (<c>runner.MoveY(t, 2, 1).SetEase(Ease.OutQuad).OnComplete(done)</c>).
/// Once the tween has completed or been killed its pooled slot may serve another tween; the handle is then stale and
/// every call on it does nothing (reads report inactive). The default handle is stale.
/// </summary>
public readonly struct Tween : IEquatable<Tween>
{
    private readonly TweenRunner? runner;
    private readonly int slot;
    private readonly int version;

    internal Tween(TweenRunner runner, int slot, int version)
    {
        this.runner = runner;
        this.slot = slot;
        this.version = version;
    }

    private TweenData? Data => runner?.Resolve(slot, version);

    /// <summary>True until the tween completes or is killed.</summary>
    public bool IsActive => Data != null;

    /// <summary>True while active and not paused.</summary>
    public bool IsPlaying => Data is { Paused: false };

    /// <summary>Seconds played, delay included (0 when stale).</summary>
    public float Elapsed => Data?.Elapsed ?? 0f;

    /// <summary>Sets the easing curve.</summary>
    public Tween SetEase(Ease ease)
    {
        var d = Data;
        if (d != null) d.Ease = ease;
        return this;
    }

    /// <summary>Waits this many seconds before starting (and before reading a start value).</summary>
    public Tween SetDelay(float seconds)
    {
        var d = Data;
        if (d != null) d.Delay = MathF.Max(0f, seconds);
        return this;
    }

    /// <summary>Plays <paramref name="loops"/> cycles (-1: until killed).</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        var d = Data;
        if (d != null)
        {
            d.Loops = loops < 0 ? -1 : Math.Max(1, loops);
            d.LoopType = type;
        }
        return this;
    }

    /// <summary>Runs on unscaled time: it goes on while the game's time is stopped or the host is paused.</summary>
    public Tween SetUnscaledTime(bool unscaled = true)
    {
        var d = Data;
        if (d != null) d.Unscaled = unscaled;
        return this;
    }

    /// <summary>Object that <see cref="TweenRunner.KillTweensOf"/> finds the tween by (transform tweens have their transform).</summary>
    public Tween SetTarget(object? target)
    {
        var d = Data;
        if (d != null) d.Target = target;
        return this;
    }

    /// <summary>Number that <see cref="TweenRunner.KillById"/> finds the tween by.</summary>
    public Tween SetId(int id)
    {
        var d = Data;
        if (d != null) d.Id = id;
        return this;
    }

    /// <summary>Treats the end value as an offset from the start value (read when the tween starts).</summary>
    public Tween SetRelative(bool relative = true)
    {
        var d = Data;
        if (d != null && !d.Started) d.Relative = relative;
        return this;
    }

    /// <summary>Called once when the tween completes (also when killed with completion).</summary>
    public Tween OnComplete(Action? callback)
    {
        var d = Data;
        if (d != null) d.OnComplete = callback;
        return this;
    }

    /// <summary>Called after every step that wrote a value.</summary>
    public Tween OnUpdate(Action? callback)
    {
        var d = Data;
        if (d != null) d.OnUpdate = callback;
        return this;
    }

    /// <summary>Stops time for this tween.</summary>
    public void Pause()
    {
        var d = Data;
        if (d != null) d.Paused = true;
    }

    /// <summary>Lets a paused tween go on.</summary>
    public void Resume()
    {
        var d = Data;
        if (d != null) d.Paused = false;
    }

    /// <summary>Ends the tween. With <paramref name="complete"/> the end value is written and completion runs first.</summary>
    public void Kill(bool complete = false) => runner?.Kill(slot, version, complete);

    /// <summary>Jumps to the end: same as <c>Kill(true)</c>.</summary>
    public void Complete() => Kill(true);

    /// <inheritdoc />
    public bool Equals(Tween other) => runner == other.runner && slot == other.slot && version == other.version;

    /// <inheritdoc />
    public override bool Equals(object? obj) => obj is Tween t && Equals(t);

    /// <inheritdoc />
    public override int GetHashCode() => HashCode.Combine(slot, version);

    public static bool operator ==(Tween a, Tween b) => a.Equals(b);

    public static bool operator !=(Tween a, Tween b) => !a.Equals(b);
}
