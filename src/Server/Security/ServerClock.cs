namespace Liyuan.Server.Security;

/// <summary>
/// The game's server clock is the wall clock of UTC+8 (no daylight saving): server days, the tick counts the
/// client keeps and the times shown in mail all use it.
/// </summary>
internal static class ServerClock
{
    public static readonly TimeSpan Offset = TimeSpan.FromHours(8);

    /// <summary>The server day as yyyyMMdd.</summary>
    public static int Day(DateTimeOffset now)
    {
        var local = now.ToOffset(Offset);
        return (local.Year * 10000) + (local.Month * 100) + local.Day;
    }

    /// <summary>Tick count of the UTC+8 wall clock, as the client reads date-times from ticks.</summary>
    public static long WallTicks(DateTimeOffset instant) => instant.ToOffset(Offset).DateTime.Ticks;

    public static DateTimeOffset FromUnixMs(long ms) => DateTimeOffset.FromUnixTimeMilliseconds(ms);

    /// <summary>"yyyy-MM-dd HH:mm:ss" in UTC+8.</summary>
    public static string Display(long unixMs) =>
        FromUnixMs(unixMs).ToOffset(Offset).ToString("yyyy-MM-dd HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture);
}
