using Microsoft.AspNetCore.Http;

namespace Liyuan.Server.Http;

/// <summary>
/// Replies of the game routes: {"status_code": n, "data": ...}. The HTTP status is 200 whenever a reply is
/// written, so the client judges a request by status_code alone; failures carry a short English "message".
/// </summary>
internal static class ApiReply
{
    public const string StatusItem = "liyuan.status";

    public static IResult Ok(HttpContext http, object? data)
    {
        http.Items[StatusItem] = ApiStatus.Ok;
        return Results.Json(new { status_code = ApiStatus.Ok, data }, ApiJson.Options);
    }

    public static IResult Error(HttpContext http, int status, string message) => Error(http, status, message, null);

    /// <summary>A refusal that tells the client what it needs to recover (a stale save gets the current revision).</summary>
    public static IResult Error(HttpContext http, int status, string message, object? data)
    {
        http.Items[StatusItem] = status;
        return Results.Json(new { status_code = status, data, message }, ApiJson.Options);
    }

}
