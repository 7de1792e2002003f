using System.Globalization;
using Liyuan.Server.Http;
using Liyuan.Server.Security;
using Liyuan.Server.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Liyuan.Server.Routes;

/// <summary>
/// "api/kv/taplogin": the backend login. The form's uid and openid carry the account's open id and its token
/// field the account's access token, which must be valid for that open id; the reply's token is the session
/// token every other game route asks for.
/// </summary>
internal static class LoginRoutes
{
    public static void Map(IEndpointRouteBuilder signed) => signed.MapPost("taplogin", TapLoginAsync);

    private static async Task<IResult> TapLoginAsync(HttpContext http, IGameStore store, ServerOptions options, CancellationToken ct)
    {
        var request = KvRequest.From(http);
        var openId = request.Field("openid");
        var accessToken = request.Field("token");
        if (openId.Length == 0 || openId.Length > 128 || !string.Equals(openId, request.Field("uid"), StringComparison.Ordinal))
        {
            return ApiReply.Error(http, ApiStatus.BadRequest, "openid missing or not the form's uid");
        }

        var now = options.TimeProvider.GetUtcNow();
        var nowMs = now.ToUnixTimeMilliseconds();
        var owner = accessToken.Length is > 0 and <= 256
            ? await store.FindAccessTokenOwnerAsync(Tokens.Hash(accessToken), nowMs, ct)
            : null;
        var account = owner is not null && string.Equals(owner, openId, StringComparison.Ordinal)
            ? await store.FindAccountAsync(openId, ct)
            : null;
        if (account is null)
        {
            return ApiReply.Error(http, ApiStatus.Unauthorized, "access token refused");
        }

        var session = Tokens.NewToken();
        var expires = now + options.SessionLifetime;
        var login = await store.LoginAsync(openId, account.Name, ServerClock.Day(now), Tokens.Hash(session), expires.ToUnixTimeMilliseconds(), nowMs, options.MaxSessions, ct);
        http.Items[KvFilters.UidItem] = login.Uid;
        return ApiReply.Ok(http, new
        {
            uid = login.Uid.ToString(CultureInfo.InvariantCulture),
            token = session,
            token_time = ServerClock.WallTicks(expires),
            create_time = login.CreatedMs / 1000,
            time = now.ToUnixTimeSeconds(),
            days = login.Days,
            name = account.Name,
        });
    }
}
