/*
 * Redeems gift codes and keeps the ledger of what was handed out. Work passed to WriteAsync
 * returns a value and a commit flag, so a refusal returned with false also undoes the statements
 * run before it. A redemption locks the player, looks for an earlier grant, checks the failure
 * limit, reads the code, records the redemption, raises the counter and only then writes the
 * grant. Mail claims share the grants table: AddGrantAsync writes a row, FindGrantAsync finds it
 * by player and request id, and the Replayed methods turn it back into the first answer.
 */
using System.Data.Common;

namespace Liyuan.Server.Storage;

// Gift codes and the grants ledger that answers a repeated request with its original grant.
internal abstract partial class SqlGameStore
{
    /// <summary>
    /// The codes go in as one transaction, so an insert that throws leaves none of them committed.
    /// A null maxTotal means no limit and a null expiresMs no expiry, which is how
    /// RedeemGiftCodeAsync reads those columns.
    /// </summary>
    public Task AddGiftCodesAsync(IReadOnlyList<string> codes, string reward, long? maxTotal, long? expiresMs, long nowMs, CancellationToken ct) =>
        WriteAsync(async (c, tx, t) =>
        {
            // One command serves the whole list. The loop replaces its first parameter by index,
            // so "c" must stay first here.
            await using var cmd = Command(c, tx,
                "INSERT INTO gift_codes (code, reward, max_total, redeemed, expires_at, created_at) VALUES (@c, @r, @m, 0, @e, @t)",
                SqlArg.Of("c", string.Empty), SqlArg.Of("r", reward), SqlArg.Of("m", maxTotal), SqlArg.Of("e", expiresMs), SqlArg.Of("t", nowMs));
            foreach (var code in codes)
            {
                cmd.Parameters[0].Value = code;
                await cmd.ExecuteNonQueryAsync(t);
            }

            return (true, true);
        }, ct);

    /// <summary>
    /// A failure at exactly sinceMs is not counted. This reads outside any write transaction, so
    /// the number can be out of date at once; RedeemGiftCodeAsync enforces the limit with its own
    /// count under the player lock.
    /// </summary>
    public async Task<int> CountGiftFailuresAsync(long uid, long sinceMs, CancellationToken ct)
    {
        await using var c = await OpenReadAsync(ct);
        return ToInt32(await ScalarAsync(c, null, "SELECT COUNT(*) FROM gift_failures WHERE uid = @u AND failed_at > @s", ct,
            SqlArg.Of("u", uid), SqlArg.Of("s", sinceMs)));
    }

    public Task<GiftRedeemResult> RedeemGiftCodeAsync(long uid, string code, string? requestId, int failureLimit, long failuresSinceMs, long nowMs, CancellationToken ct) =>
        WriteAsync(async (c, tx, t) =>
        {
            // The player row is the lock: a player's redemptions take turns, so the failures counted below are
            // all there are and a burst of wrong codes cannot slip past the limit between count and record.
            await ExecuteAsync(c, tx, "UPDATE players SET last_login_at = last_login_at WHERE uid = @u", t, SqlArg.Of("u", uid));
            // The replay comes before the limit and expiry checks, so a client that lost the first
            // answer still gets its grant when the code has expired since. Without a request id
            // there is nothing to match and a repeat ends as AlreadyRedeemed.
            if (requestId is not null && await FindGrantAsync(c, tx, uid, requestId, t) is { } earlier)
            {
                return (ReplayedRedemption(earlier, code), false);
            }

            var failures = ToInt32(await ScalarAsync(c, tx, "SELECT COUNT(*) FROM gift_failures WHERE uid = @u AND failed_at > @s", t,
                SqlArg.Of("u", uid), SqlArg.Of("s", failuresSinceMs)));
            // With a limit of 5, five failures inside the window refuse the next attempt even if
            // its code is valid. The refusal adds no failure row, so retrying does not lengthen
            // the wait.
            if (failures >= failureLimit)
            {
                return (new GiftRedeemResult(GiftRedeemOutcome.TooManyFailures, string.Empty), false);
            }

            string reward;
            await using (var cmd = Command(c, tx, "SELECT reward, expires_at FROM gift_codes WHERE code = @c", SqlArg.Of("c", code)))
            await using (var r = await cmd.ExecuteReaderAsync(t))
            {
                if (!await r.ReadAsync(t))
                {
                    // The reader has to be closed before other commands use this connection, as a
                    // PostgreSQL connection serves one open reader at a time.
                    r.Close();
                    // Only a code that does not exist is a guess; failures older than a week matter to no window.
                    await ExecuteAsync(c, tx, "DELETE FROM gift_failures WHERE uid = @u AND failed_at < @old", t,
                        SqlArg.Of("u", uid), SqlArg.Of("old", nowMs - (long)TimeSpan.FromDays(7).TotalMilliseconds));
                    await ExecuteAsync(c, tx, "INSERT INTO gift_failures (uid, failed_at) VALUES (@u, @t)", t, SqlArg.Of("u", uid), SqlArg.Of("t", nowMs));
                    // This refusal commits: a rollback would drop the failure row just inserted
                    // and the limit would never be reached.
                    return (new GiftRedeemResult(GiftRedeemOutcome.NotFound, string.Empty), true);
                }

                reward = r.GetString(0);
                // The expiry moment itself is already too late: expires_at 1000 is refused at
                // nowMs 1000 and accepted at 999.
                if (!r.IsDBNull(1) && r.GetInt64(1) <= nowMs)
                {
                    return (new GiftRedeemResult(GiftRedeemOutcome.Expired, string.Empty), false);
                }
            }

            // The key (code, uid) makes a second redemption by the same player a no-op, even when both race.
            var inserted = await ExecuteAsync(c, tx,
                "INSERT INTO gift_redemptions (code, uid, redeemed_at) VALUES (@c, @u, @t) ON CONFLICT DO NOTHING", t,
                SqlArg.Of("c", code), SqlArg.Of("u", uid), SqlArg.Of("t", nowMs));
            if (inserted == 0)
            {
                return (new GiftRedeemResult(GiftRedeemOutcome.AlreadyRedeemed, string.Empty), false);
            }

            // Test and increment are one statement, so two players cannot both take the last use.
            // With max_total 100 and redeemed 99, the first update makes it 100 and the next
            // matches no row.
            var counted = await ExecuteAsync(c, tx,
                "UPDATE gift_codes SET redeemed = redeemed + 1 WHERE code = @c AND (max_total IS NULL OR redeemed < max_total)", t,
                SqlArg.Of("c", code));
            if (counted == 0)
            {
                // The rollback also removes the redemption row inserted above, so the player is
                // not left marked as having used a code that gave nothing.
                return (new GiftRedeemResult(GiftRedeemOutcome.Exhausted, string.Empty), false);
            }

            // The grant commits together with the counter and the redemption row. "gift" and the
            // code are the pair ReplayedRedemption compares.
            await AddGrantAsync(c, tx, uid, "gift", code, reward, requestId, nowMs, t);
            return (new GiftRedeemResult(GiftRedeemOutcome.Granted, reward, code), true);
        }, ct);

    /// <summary>The grant recorded under a client request id, if any.</summary>
    private static async Task<EarlierGrant?> FindGrantAsync(DbConnection c, DbTransaction tx, long uid, string requestId, CancellationToken ct)
    {
        // The lookup includes the uid, so two players may send the same request id without seeing
        // each other's grants.
        await using var cmd = Command(c, tx, "SELECT source, source_id, content FROM grants WHERE uid = @u AND request_id = @r",
            SqlArg.Of("u", uid), SqlArg.Of("r", requestId));
        await using var r = await cmd.ExecuteReaderAsync(ct);
        return await r.ReadAsync(ct) ? new EarlierGrant(r.GetString(0), r.GetString(1), r.GetString(2)) : null;
    }

    /// <summary>The original success of a repeated claim, rebuilt from its grant; an id used for another mail is refused.</summary>
    private static MailClaimResult ReplayedClaim(EarlierGrant earlier, string sourceId, long mailId, long uid) =>
        earlier.Source == "mail" && earlier.SourceId == sourceId
            ? new MailClaimResult(MailClaimOutcome.Granted, new MailRecord(mailId, uid, string.Empty, string.Empty, earlier.Content, MailRecord.Read, MailRecord.GiftClaimed, 0))
            : new MailClaimResult(MailClaimOutcome.RequestIdReused, null);

    /// <summary>The original success of a repeated redemption; an id used for another code is refused.</summary>
    private static GiftRedeemResult ReplayedRedemption(EarlierGrant earlier, string code) =>
        earlier.Source == "gift" && earlier.SourceId == code
            ? new GiftRedeemResult(GiftRedeemOutcome.Granted, earlier.Content, code)
            : new GiftRedeemResult(GiftRedeemOutcome.RequestIdReused, string.Empty);

    /// <summary>
    /// Source is "gift" or "mail", SourceId the code or the mail id as text, and Content the reward
    /// that was given.
    /// </summary>
    private sealed record EarlierGrant(string Source, string SourceId, string Content);

    public async Task<int> CountGrantsAsync(long uid, string source, string sourceId, CancellationToken ct)
    {
        await using var c = await OpenReadAsync(ct);
        return ToInt32(await ScalarAsync(c, null, "SELECT COUNT(*) FROM grants WHERE uid = @u AND source = @s AND source_id = @i", ct,
            SqlArg.Of("u", uid), SqlArg.Of("s", source), SqlArg.Of("i", sourceId)));
    }

    private static Task AddGrantAsync(DbConnection c, DbTransaction tx, long uid, string source, string sourceId, string content, string? requestId, long nowMs, CancellationToken ct) =>
        ExecuteAsync(c, tx, "INSERT INTO grants (uid, source, source_id, content, request_id, granted_at) VALUES (@u, @s, @i, @c, @r, @t)", ct,
            SqlArg.Of("u", uid), SqlArg.Of("s", source), SqlArg.Of("i", sourceId), SqlArg.Of("c", content), SqlArg.Of("r", requestId), SqlArg.Of("t", nowMs));
}
