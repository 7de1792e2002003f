namespace Liyuan.Engine.Time;

/// <summary>Source of real elapsed time for the loop; tests use <see cref="TestClock"/> instead.</summary>
public interface IGameClock
{
    /// <summary>Seconds since some fixed start, monotonic.</summary>
    double Now { get; }
}

/// <summary>Monotonic wall clock based on <see cref="System.Diagnostics.Stopwatch"/>.</summary>
public sealed class StopwatchClock : IGameClock
{
    private readonly long start = System.Diagnostics.Stopwatch.GetTimestamp();

    /// <inheritdoc />
    public double Now => (System.Diagnostics.Stopwatch.GetTimestamp() - start) / (double)System.Diagnostics.Stopwatch.Frequency;
}

/// <summary>A clock that only moves when told to, so frames and timers advance deterministically in tests.</summary>
public sealed class TestClock : IGameClock
{
    /// <inheritdoc />
    public double Now { get; private set; }

    /// <summary>Moves the clock forward.</summary>
    public void Advance(double seconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(seconds);
        Now += seconds;
    }
}
