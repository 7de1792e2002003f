using System.Globalization;
using Liyuan.Server.Security;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Liyuan.Server.Routes;

/// <summary>
/// "api/timezone/{zone}": a world-time service in the common shape ({"datetime": "...+08:00", ...}), so the
/// client can refresh its clock from its own backend. It is public and tells nothing but the time.
/// </summary>
internal static class TimeRoutes
{
    public static void Map(IEndpointRouteBuilder root) => root.MapGet("api/timezone/{**zone}", Now);

    private static IResult Now(string zone, ServerOptions options)
    {
        TimeSpan offset;
        var now = options.TimeProvider.GetUtcNow();
        if (string.Equals(zone, "Asia/Shanghai", StringComparison.Ordinal))
        {
            // China keeps UTC+8 all year; answering without the zone database keeps this working on a bare host.
            offset = ServerClock.Offset;
        }
        else if (TimeZoneInfo.TryFindSystemTimeZoneById(zone, out var tz))
        {
            offset = tz.GetUtcOffset(now);
        }
        else
        {
            return Results.Json(new { error = "unknown location" }, statusCode: StatusCodes.Status404NotFound);
        }

        var local = now.ToOffset(offset);
        var sign = offset < TimeSpan.Zero ? "-" : "+";
        return Results.Json(new
        {
            datetime = local.ToString("yyyy-MM-dd'T'HH:mm:ss.ffffffzzz", CultureInfo.InvariantCulture),
            timezone = zone,
            unixtime = now.ToUnixTimeSeconds(),
            utc_offset = sign + offset.Duration().ToString(@"hh\:mm", CultureInfo.InvariantCulture),
        });
    }
}
