using Liyuan.Server.Http;
using Liyuan.Server.Rewards;
using Liyuan.Server.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Liyuan.Server.Routes;

/// <summary>
/// "api/kv/game_user_gift": redeem a gift code. Each code pays a player at most once and at most its total cap;
/// a player who keeps failing is stopped for a while before the code is even looked at.
/// </summary>
internal static class GiftRoutes
{
    public static void Map(IEndpointRouteBuilder kv) => kv.MapPost("game_user_gift", RedeemAsync);

    private static async Task<IResult> RedeemAsync(HttpContext http, IGameStore store, ServerOptions options, CancellationToken ct)
    {
        var request = KvRequest.From(http);
        var code = GiftCodes.Normalize(request.Field("code"));
        if (code is null)
        {
            return ApiReply.Error(http, ApiStatus.BadRequest, "not a gift code");
        }

        if (!RequestIds.TryRead(request, out var requestId))
        {
            return ApiReply.Error(http, ApiStatus.BadRequest, "request_id must be 32 hexadecimal digits");
        }

        // The limit is checked and a failure recorded inside the redeeming transaction; only unknown codes count,
        // so a player repeating a code already redeemed (or used up) does not lock itself out of a valid one.
        var now = options.TimeProvider.GetUtcNow().ToUnixTimeMilliseconds();
        var since = now - (long)options.GiftFailureWindow.TotalMilliseconds;
        var result = await store.RedeemGiftCodeAsync(request.Uid, code, requestId, options.GiftFailureLimit, since, now, ct);
        return result.Outcome switch
        {
            GiftRedeemOutcome.Granted => ApiReply.Ok(http, new { gift_content = result.Reward, code = result.Code }),
            GiftRedeemOutcome.TooManyFailures => ApiReply.Error(http, ApiStatus.TooManyAttempts, "too many failed attempts, try later"),
            GiftRedeemOutcome.NotFound => ApiReply.Error(http, ApiStatus.NotFound, "no such code"),
            GiftRedeemOutcome.Expired => ApiReply.Error(http, ApiStatus.Gone, "code expired"),
            GiftRedeemOutcome.AlreadyRedeemed => ApiReply.Error(http, ApiStatus.Conflict, "code already redeemed"),
            GiftRedeemOutcome.RequestIdReused => ApiReply.Error(http, ApiStatus.Conflict, "request_id already used for another request"),
            _ => ApiReply.Error(http, ApiStatus.Conflict, "code used up"),
        };

    }
}
