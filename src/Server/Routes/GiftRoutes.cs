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

        var now = options.TimeProvider.GetUtcNow().ToUnixTimeMilliseconds();
        var since = now - (long)options.GiftFailureWindow.TotalMilliseconds;
        if (await store.CountGiftFailuresAsync(request.Uid, since, ct) >= options.GiftFailureLimit)
        {
            return ApiReply.Error(http, ApiStatus.TooManyAttempts, "too many failed attempts, try later");
        }

        var result = await store.RedeemGiftCodeAsync(request.Uid, code, now, ct);
        if (result.Outcome == GiftRedeemOutcome.Granted)
        {
            return ApiReply.Ok(http, new { gift_content = result.Reward, code });
        }

        await store.AddGiftFailureAsync(request.Uid, now, ct);
        return result.Outcome switch
        {
            GiftRedeemOutcome.NotFound => ApiReply.Error(http, ApiStatus.NotFound, "no such code"),
            GiftRedeemOutcome.Expired => ApiReply.Error(http, ApiStatus.Gone, "code expired"),
            GiftRedeemOutcome.AlreadyRedeemed => ApiReply.Error(http, ApiStatus.Conflict, "code already redeemed"),
            _ => ApiReply.Error(http, ApiStatus.Conflict, "code used up"),
        };
    }
}
