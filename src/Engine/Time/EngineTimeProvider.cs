namespace Liyuan.Engine.Time;

/// <summary>
/// A <see cref="TimeProvider"/> whose clock is the loop's unscaled time and whose timers fire on the main
/// thread during the frame tick. R3's <c>Observable.Timer</c> and <c>Observable.Interval</c> built on it are
/// deterministic under a test clock. Timers may be made, changed and disposed on any thread (a worker's callback
/// that starts the next wait, as the ad and HTTP replies do); they still fire only during the frame tick.
/// </summary>
public sealed class EngineTimeProvider : TimeProvider
{
    private readonly List<FrameTimer> timers = new();
    private readonly List<FrameTimer> due = new();
    // Guards the timer list and each timer's due time; never held while a callback runs.
    private readonly Lock gate = new();
    private readonly DateTimeOffset origin;
    private long nowTicks;

    /// <summary>Creates a provider whose wall clock starts at <paramref name="origin"/> (UTC now by default).</summary>
    public EngineTimeProvider(DateTimeOffset? origin = null)
    {
        // The one wall-clock read of the game: where the loop's time starts; everything after counts frames.
#pragma warning disable RS0030
        this.origin = origin ?? DateTimeOffset.UtcNow;
#pragma warning restore RS0030
    }

    /// <summary>Unscaled seconds since start as seen by the timers.</summary>
    public double Seconds => nowTicks / (double)TimeSpan.TicksPerSecond;

    /// <summary>Timers waiting to fire.</summary>
    public int ActiveTimers
    {
        get
        {
            lock (gate) return timers.Count;
        }
    }

    /// <inheritdoc />
    public override DateTimeOffset GetUtcNow() => origin.AddTicks(Interlocked.Read(ref nowTicks));

    /// <inheritdoc />
    public override long GetTimestamp() => Interlocked.Read(ref nowTicks);

    /// <inheritdoc />
    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    /// <inheritdoc />
    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        var timer = new FrameTimer(this, callback, state);
        timer.Change(dueTime, period);
        return timer;
    }

    /// <summary>Moves the clock to <paramref name="seconds"/> and fires every timer that came due, in due order.</summary>
    internal void AdvanceTo(double seconds, Action<Exception>? onError)
    {
        var target = (long)(seconds * TimeSpan.TicksPerSecond);
        long now;
        lock (gate)
        {
            if (target > nowTicks) Interlocked.Exchange(ref nowTicks, target);
            now = nowTicks;
            // A repeating timer fires at most once per frame: a long frame does not replay missed periods in a burst.
            due.Clear();
            for (var i = 0; i < timers.Count; i++)
            {
                if (timers[i].DueAt <= now) due.Add(timers[i]);
            }
            if (due.Count == 0) return;
            due.Sort(static (a, b) => a.DueAt.CompareTo(b.DueAt));
        }

        // Only this loop (the main thread) touches the due list; callbacks and other threads change the timers list.
        for (var i = 0; i < due.Count; i++)
        {
            var t = due[i];
            lock (gate)
            {
                // Disposed or moved by an earlier callback of this frame (or by another thread) since it was picked.
                if (!t.Armed || t.DueAt > now) continue;
                t.Fire(now);
            }
            try
            {
                t.Callback(t.State);
            }
            catch (Exception ex)
            {
                if (onError == null) throw;
                onError(ex);
            }
        }
        due.Clear();
    }

    private void Arm(FrameTimer t)
    {
        if (!timers.Contains(t)) timers.Add(t);
    }

    private void Disarm(FrameTimer t) => timers.Remove(t);

    private sealed class FrameTimer : ITimer
    {
        private readonly EngineTimeProvider owner;
        private long period;

        public FrameTimer(EngineTimeProvider owner, TimerCallback callback, object? state)
        {
            this.owner = owner;
            Callback = callback;
            State = state;
        }

        public TimerCallback Callback { get; }
        public object? State { get; }
        public long DueAt { get; private set; }
        public bool Armed { get; private set; }

        public bool Change(TimeSpan dueTime, TimeSpan period)
        {
            lock (owner.gate)
            {
                if (dueTime == Timeout.InfiniteTimeSpan)
                {
                    Armed = false;
                    owner.Disarm(this);
                    return true;
                }
                this.period = period == Timeout.InfiniteTimeSpan || period <= TimeSpan.Zero ? 0 : period.Ticks;
                DueAt = owner.nowTicks + Math.Max(0, dueTime.Ticks);
                Armed = true;
                owner.Arm(this);
                return true;
            }
        }

        public void Fire(long now)
        {
            if (period > 0)
            {
                // Keep the cadence: the next firing is one period after the scheduled one, not after now.
                DueAt += period;
                if (DueAt <= now) DueAt = now + period;
            }
            else
            {
                Armed = false;
                owner.Disarm(this);
            }
        }

        public void Dispose()
        {
            lock (owner.gate)
            {
                Armed = false;
                owner.Disarm(this);
            }
        }

        public ValueTask DisposeAsync()
        {
            Dispose();
            return ValueTask.CompletedTask;
        }
    }
}
