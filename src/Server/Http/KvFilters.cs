using System.Globalization;
using Liyuan.Server.Security;
using Liyuan.Server.Storage;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;

namespace Liyuan.Server.Http;

/// <summary>
/// The checks in front of the game routes. Every game request is a form with uid, appid, token, version,
/// server_id and sign1 to sign3; the login takes it with the account's open id and access token, every other
/// route with the backend uid and the session token issued at login.
/// </summary>
internal static class KvFilters
{
    public const string UidItem = "liyuan.uid";

    private const int MaxTokenLength = 256;

    /// <summary>Form and signature consistency only: for the login, which checks its access token itself.</summary>
    public static async ValueTask<object?> SignedFormAsync(EndpointFilterInvocationContext context, EndpointFilterDelegate next)
    {
        var http = context.HttpContext;
        var read = await ReadSignedAsync(http);
        if (read.Form is null)
        {
            return ApiReply.Error(http, read.Status, read.Message);
        }

        new KvRequest(read.Form, 0).Attach(http);
        return await next(context);
    }

    /// <summary>Form, signature consistency and a live session of the form's uid.</summary>
    public static async ValueTask<object?> SessionAsync(EndpointFilterInvocationContext context, EndpointFilterDelegate next)
    {
        var http = context.HttpContext;
        var read = await ReadSignedAsync(http);
        if (read.Form is null)
        {
            return ApiReply.Error(http, read.Status, read.Message);
        }

        var form = read.Form;
        var token = form["token"].ToString();
        if (!long.TryParse(form["uid"].ToString(), NumberStyles.None, CultureInfo.InvariantCulture, out var uid) || uid <= 0
            || token.Length == 0 || token.Length > MaxTokenLength)
        {
            return ApiReply.Error(http, ApiStatus.Unauthorized, "session refused");
        }

        var store = http.RequestServices.GetRequiredService<IGameStore>();
        var clock = http.RequestServices.GetRequiredService<ServerOptions>().TimeProvider;
        var owner = await store.FindSessionOwnerAsync(Tokens.Hash(token), clock.GetUtcNow().ToUnixTimeMilliseconds(), http.RequestAborted);
        if (owner != uid)
        {
            return ApiReply.Error(http, ApiStatus.Unauthorized, "session refused");
        }

        http.Items[UidItem] = uid;
        new KvRequest(form, uid).Attach(http);
        return await next(context);
    }

    private static async Task<FormReadResult> ReadSignedAsync(HttpContext http)
    {
        var read = await FormReader.ReadAsync(http.Request, http.RequestAborted);
        if (read.Form is not { } form)
        {
            return read;
        }

        return SignCheck.IsConsistent(form["uid"].ToString(), form["appid"].ToString(), form["sign1"].ToString(), form["sign2"].ToString(), form["sign3"].ToString())
            ? read
            : FormReadResult.Refused(ApiStatus.BadRequest, "signature fields missing or inconsistent");
    }
}
