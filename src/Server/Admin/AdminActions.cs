/*
 * Carries out the admin commands against a store that is already open and turns each outcome into
 * an exit code: 0 for done, 1 when the player asked for does not exist, 2 when an argument is
 * malformed. The methods share no state and do not call one another; AdminCli opens the store,
 * passes it in and disposes it afterwards. Arguments are checked before the first store call, so a
 * return of 2 means the method left the stored data alone.
 */
using System.Globalization;
using Liyuan.Server.Rewards;
using Liyuan.Server.Routes;
using Liyuan.Server.Security;
using Liyuan.Server.Storage;

namespace Liyuan.Server.Admin;

/// <summary>The admin tasks behind the commands; each returns the process exit code.</summary>
internal static class AdminActions
{
    /// <summary>
    /// A null uid addresses every player, and the count returned by the store is what tells whether
    /// a single addressee exists.
    /// </summary>
    public static async Task<int> SendMailAsync(IGameStore store, long? uid, string title, string content, string? gift, TimeProvider clock,
        TextWriter output, TextWriter error, CancellationToken ct)
    {
        var attachment = string.Empty;
        // A missing or blank gift skips the check and leaves the attachment empty; otherwise the
        // normalized text, not the typed one, is stored.
        if (!string.IsNullOrWhiteSpace(gift) && !RewardList.TryNormalize(gift, out attachment))
        {
            await error.WriteLineAsync("--gift must be an entry list such as [1,100];[2,5]");
            return 2;
        }

        var sent = await store.SendMailAsync(uid, title, content, attachment, clock.GetUtcNow().ToUnixTimeMilliseconds(), ct);
        // Zero mails is a failure only for a named uid. A mail to all that reaches nobody prints
        // "sent 0 mail(s)" and returns 0.
        if (uid is not null && sent == 0)
        {
            await error.WriteLineAsync($"no player with uid {uid}");
            return 1;
        }

        await output.WriteLineAsync($"sent {sent} mail(s)");
        return 0;
    }

    /// <summary>
    /// The text goes to the store whether or not it is empty; its length here only picks the
    /// message, so a single space is reported as a notice set.
    /// </summary>
    public static async Task<int> SetNoticeAsync(IGameStore store, string text, TimeProvider clock, TextWriter output, CancellationToken ct)
    {
        var id = await store.SetNoticeAsync(text, clock.GetUtcNow().ToUnixTimeMilliseconds(), ct);
        await output.WriteLineAsync(text.Length == 0 ? "notice removed" : $"notice {id} set");
        return 0;
    }

    public static async Task<int> CreateGiftCodesAsync(IGameStore store, string reward, int count, long? maxUses, string? expires, TimeProvider clock,
        TextWriter output, TextWriter error, CancellationToken ct)
    {
        if (!RewardList.TryNormalize(reward, out var normalized))
        {
            await error.WriteLineAsync("--reward must be an entry list such as [1,100];[2,5]");
            return 2;
        }

        // A null maxUses does not match "< 1" and passes as no cap, while 0 is refused. Both ends
        // of the count range are allowed: 1 and 100000 pass, 0 and 100001 do not.
        if (count is < 1 or > 100_000 || maxUses is < 1)
        {
            await error.WriteLineAsync("--count must be 1 to 100000 and --max-uses at least 1");
            return 2;
        }

        // Stays null when no expiry is given, which the summary below prints as "never".
        long? expiresMs = null;
        if (!string.IsNullOrWhiteSpace(expires))
        {
            if (!AdminCli.TryParseTime(expires, out var at))
            {
                await error.WriteLineAsync("--expires must be an ISO-8601 date-time");
                return 2;
            }

            expiresMs = at.ToUnixTimeMilliseconds();
        }

        var codes = new string[count];
        for (var i = 0; i < count; i++)
        {
            codes[i] = GiftCodes.NewCode();
        }

        // The whole batch is stored in one call before anything is printed, so if that call
        // throws, no code has been shown that the store did not accept.
        await store.AddGiftCodesAsync(codes, normalized, maxUses, expiresMs, clock.GetUtcNow().ToUnixTimeMilliseconds(), ct);
        foreach (var code in codes)
        {
            await output.WriteLineAsync(code);
        }

        // The summary goes to the error writer so that the output holds nothing but codes, one per
        // line, and can be redirected to a file as it is.
        await error.WriteLineAsync($"created {count} code(s): reward {normalized}, max uses {(maxUses?.ToString(CultureInfo.InvariantCulture) ?? "unlimited")}, " +
            $"expires {(expiresMs is { } e ? ServerClock.Display(e) + " (UTC+8)" : "never")}");
        return 0;
    }

    public static async Task<int> ShowPlayerAsync(IGameStore store, long? uid, string? openId, TextWriter output, TextWriter error, CancellationToken ct)
    {
        // The uid wins if both are given; the command's validator lets exactly one through.
        var player = uid is { } u ? await store.FindPlayerAsync(u, ct) : await store.FindPlayerByOpenIdAsync(openId ?? string.Empty, ct);
        if (player is null)
        {
            await error.WriteLineAsync("no such player");
            return 1;
        }

        await output.WriteLineAsync($"uid: {player.Uid}");
        await output.WriteLineAsync($"open id: {player.OpenId}");
        await output.WriteLineAsync($"name: {player.Name}");
        await output.WriteLineAsync($"created: {ServerClock.Display(player.CreatedMs)} (UTC+8)");
        await output.WriteLineAsync($"last login: {ServerClock.Display(player.LastLoginMs)} (UTC+8)");
        await output.WriteLineAsync($"login days: {player.Days}");
        await output.WriteLineAsync($"unread mail: {await store.CountUnreadMailAsync(player.Uid, ct)}");
        var modules = await store.GetModulesAsync(player.Uid, ct);
        // Walks the known names rather than the stored entries, so the order is fixed and a module
        // the player has not saved shows as "(none)".
        foreach (var name in ModuleNames.All)
        {
            await output.WriteLineAsync($"module {name}: {(modules.TryGetValue(name, out var text) ? text : "(none)")}");
        }

        return 0;
    }

    public static async Task<int> RevokePlayerAsync(IGameStore store, long uid, TextWriter output, TextWriter error, CancellationToken ct)
    {
        // Null means there is no such player; a player with nothing to end still succeeds, with
        // zeros in the message.
        if (await store.RevokePlayerAsync(uid, ct) is not { } revoked)
        {
            await error.WriteLineAsync("no such player");
            return 1;
        }

        await output.WriteLineAsync($"revoked {revoked.Sessions} session(s) and {revoked.AccessTokens} access token(s) of uid {uid}");
        return 0;
    }

    /// <summary>
    /// Without a since value the store gets null, meaning no lower bound; otherwise the time is
    /// passed as Unix milliseconds, and one tab-separated line is printed per event id.
    /// </summary>
    public static async Task<int> CountEventsAsync(
IGameStore store, string? since, TextWriter output, CancellationToken ct)
    {
        long? sinceMs = null;
        if (!string.IsNullOrWhiteSpace(since))
        {
            if (!AdminCli.TryParseTime(since, out var at))
            {
                await output.WriteLineAsync("--since must be an ISO-8601 date-time");
                return 2;
            }

            sinceMs = at.ToUnixTimeMilliseconds();
        }

        foreach (var count in await store.CountEventsAsync(sinceMs, ct))
        {
            await output.WriteLineAsync($"{count.EventId}\t{count.Count}");
        }

        return 0;
    }
}
