/*
 * Serves a player's mailbox through two POST routes, which ServerHost maps behind the session
 * filter. Both handlers read the form through KvRequest, let its type field choose the action and
 * pass request.Uid to the store, so a mail is looked up by player and id together. Reading and
 * claiming share DescAsync for their success reply, while the list is built with ToJson. Every
 * success reply carries mail_num, the unread count.
 */
using System.Globalization;
using Liyuan.Server.Http;
using Liyuan.Server.Security;
using Liyuan.Server.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Liyuan.Server.Routes;

/// <summary>
/// "api/kv/email_list" (list; type 3 deletes read mail first) and "api/kv/email_desc" (type 1 reads a mail,
/// type 2 claims its attachment once).
/// </summary>
internal static class MailRoutes
{
    public static void Map(IEndpointRouteBuilder kv)
    {
        kv.MapPost("email_list", EmailListAsync);
        kv.MapPost("email_desc", EmailDescAsync);
    }

    /// <summary>A mail as the client's mail record reads it.</summary>
    public static object ToJson(MailRecord m) => new
    {
        id = m.Id,
        created_at = ServerClock.Display(m.CreatedMs),
        email_title = m.Title,
        email_content = m.Content,
        email_status = m.Status,
        gift_id = m.GiftStatus == MailRecord.NoGift ? 0 : m.Id,
        gift_status = m.GiftStatus,
        gift_content = m.Gift,
    };

    private static async Task<IResult> EmailListAsync(HttpContext http, IGameStore store, CancellationToken ct)
    {
        var request = KvRequest.From(http);
        var type = request.Field("type");
        if (type == "3")
        {
            // Deletion is awaited before the list is fetched, so the reply already shows the
            // mailbox without the deleted mails.
            await store.DeleteReadMailAsync(request.Uid, ct);
        }
        else if (type.Length != 0)
        {
            // An empty type means a plain list; anything other than that or "3" is refused before
            // the store is touched.
            return ApiReply.Error(http, ApiStatus.BadRequest, "unknown type");
        }

        var mails = await store.ListMailAsync(request.Uid, ct);
        var list = new object[mails.Count];
        var unread = 0;
        for (var i = 0; i < mails.Count; i++)
        {
            list[i] = ToJson(mails[i]);
            // The unread total comes from the same rows that are returned, so list and mail_num
            // agree without a second query.
            unread += mails[i].Status == MailRecord.Unread ? 1 : 0;
        }

        return ApiReply.Ok(http, new { data = list, mail_num = unread });
    }

    private static async Task<IResult> EmailDescAsync(HttpContext http, IGameStore store, ServerOptions options, CancellationToken ct)
    {
        var request = KvRequest.From(http);
        // NumberStyles.None takes bare digits only, so "+5", "-5" and " 5" fail to parse, as does
        // a number too large for a long. "0" parses and is caught by the range test.
        if (!long.TryParse(request.Field("id"), NumberStyles.None, CultureInfo.InvariantCulture, out var id) || id <= 0)
        {
            return ApiReply.Error(http, ApiStatus.BadRequest, "mail id missing or not a number");
        }

        switch (request.Field("type"))
        {
            case "1":
            {
                var mail = await store.ReadMailAsync(request.Uid, id, ct);
                if (mail is null)
                {
                    return ApiReply.Error(http, ApiStatus.NotFound, "no such mail");
                }

                // The unread count inside DescAsync is queried after ReadMailAsync has finished,
                // so it reflects the mailbox as the read left it.
                return ApiReply.Ok(http, await DescAsync(store, mail, request.Uid, ct));
            }

            case "2":
            {
                // Only claiming needs a request id, so it is checked here and type 1 works without
                // one.
                if (!RequestIds.TryRead(request, out var requestId))
                {
                    return ApiReply.Error(http, ApiStatus.BadRequest, "request_id must be 32 hexadecimal digits");
                }

                // A repeat of a granted request id is answered with that grant again, so a client whose reply was
                // lost still learns what it got; a new id on a claimed mail is refused as before.
                var claim = await store.ClaimMailAsync(request.Uid, id, requestId, options.TimeProvider.GetUtcNow().ToUnixTimeMilliseconds(), ct);
                // The Granted arm relies on the store supplying Mail with that outcome, as the
                // null-forgiving operator asserts. Outcomes not named here fall to the last arm
                // and are answered as already claimed, so a new outcome needs its own arm above
                // it.
                return claim.Outcome switch
                {
                    MailClaimOutcome.Granted => ApiReply.Ok(http, await DescAsync(store, claim.Mail!, request.Uid, ct)),
                    MailClaimOutcome.NotFound => ApiReply.Error(http, ApiStatus.NotFound, "no such mail"),
                    MailClaimOutcome.NothingToClaim => ApiReply.Error(http, ApiStatus.Conflict, "mail has no attachment"),
                    MailClaimOutcome.RequestIdReused => ApiReply.Error(http, ApiStatus.Conflict, "request_id already used for another request"),

                    _ => ApiReply.Error(http, ApiStatus.Conflict, "attachment already claimed"),
                };
            }

            // Unlike email_list, an empty type is refused here.
            default:
                return ApiReply.Error(http, ApiStatus.BadRequest, "unknown type");
        }
    }

    private static async Task<object> DescAsync(IGameStore store, MailRecord mail, long uid, CancellationToken ct) => new
    {
        id = mail.Id,
        email_status = mail.Status,
        gift_status = mail.GiftStatus,
        gift_content = mail.Gift,
        mail_num = await store.CountUnreadMailAsync(uid, ct),
    };
}
