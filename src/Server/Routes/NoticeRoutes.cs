/*
 * Answers the notice request with the store's current notice, using no form field and no player
 * id.
 */
using Liyuan.Server.Http;
using Liyuan.Server.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Liyuan.Server.Routes;

/// <summary>"api/kv/game_notice": the one notice text; id 0 means there is none.</summary>
internal static class NoticeRoutes
{
    public static void Map(IEndpointRouteBuilder kv) => kv.MapPost("game_notice", NoticeAsync);

    private static async Task<IResult> NoticeAsync(HttpContext http, IGameStore store, CancellationToken ct)
    {
        var notice = await store.GetNoticeAsync(ct);
        // A stored notice with empty content is reported like a missing one: its own id is
        // replaced by 0, so clients need test only the id.
        return notice is null || notice.Content.Length == 0
            ? ApiReply.Ok(http, new { id = 0L, content = string.Empty })
            : ApiReply.Ok(http, new { id = notice.Id, content = notice.Content });
    }
}
