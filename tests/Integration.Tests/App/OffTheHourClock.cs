namespace Liyuan.Integration.Tests.App;

/// <summary>
/// A backend clock for play-throughs that hold across an hourly or daily reset (the lottery's cycle, the day's end):
/// real time, moved half an hour back when a run starts in the last quarter of an hour, so a run of a few minutes
/// never sees the full hour pass. The shift stays within the hour, so the server day is the device's day and the
/// seeds' "today" stays today. One shift for the whole test process: a restart must not see the clock jump.
/// </summary>
internal sealed class OffTheHourClock : TimeProvider
{
    public static readonly OffTheHourClock Shared = new(TimeProvider.System.GetUtcNow());

    private readonly TimeSpan shift;

    public OffTheHourClock(DateTimeOffset startedAt) => shift = ShiftFor(startedAt);

    /// <summary>How far the clock is moved for a process started at <paramref name="startedAt"/>.</summary>
    public static TimeSpan ShiftFor(DateTimeOffset startedAt) => startedAt.Minute >= 45 ? TimeSpan.FromMinutes(-30) : TimeSpan.Zero;

    public override DateTimeOffset GetUtcNow() => base.GetUtcNow() + shift;
}
