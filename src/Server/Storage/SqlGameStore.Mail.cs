/*
 * Delivers mail, hands out each attachment once and stores the notice. A mail carries two separate
 * states: status says whether it was read, gift_status whether its attachment is absent, open or
 * claimed. SendMailAsync sets both, ReadMailAsync changes only the first, a successful claim
 * changes both, and DeleteReadMailAsync looks at both before it removes a row. Claims also write
 * to the grants ledger in the same transaction, so a repeated request id gets its first answer
 * again.
 */
using System.Data.Common;
using System.Globalization;

namespace Liyuan.Server.Storage;

// Mail and the notice.
internal abstract partial class SqlGameStore
{
    /// <summary>
    /// Only status counts here, so a mail that was read but still holds an unclaimed attachment is
    /// not included.
    /// </summary>
    public async Task<int> CountUnreadMailAsync(long uid, CancellationToken ct)
    {
        await using var c = await OpenReadAsync(ct);
        return ToInt32(await ScalarAsync(c, null, "SELECT COUNT(*) FROM mails WHERE uid = @u AND status = @s", ct,
            SqlArg.Of("u", uid), SqlArg.Of("s", (long)MailRecord.Unread)));
    }

    public async Task<IReadOnlyList<MailRecord>> ListMailAsync(long uid, CancellationToken ct)
    {
        var mails = new List<MailRecord>();
        await using var c = await OpenReadAsync(ct);
        await using var cmd = Command(c, null, $"SELECT {MailColumns} FROM mails WHERE uid = @u ORDER BY id DESC", SqlArg.Of("u", uid));
        await using var r = await cmd.ExecuteReaderAsync(ct);
        while (await r.ReadAsync(ct))
        {
            mails.Add(ReadMail(r));
        }

        return mails;
    }

    /// <summary>
    /// Marks and fetches in one statement; RETURNING gives the row after the update, so the result
    /// already says Read. The uid in the condition makes another player's mail come back as null,
    /// like a missing one. The attachment stays claimable.
    /// </summary>
    public Task<MailRecord?> ReadMailAsync(long uid, long mailId, CancellationToken ct) =>
        WriteAsync(async (c, tx, t) =>
        {
            await using var cmd = Command(c, tx, $"UPDATE mails SET status = @s WHERE id = @i AND uid = @u RETURNING {MailColumns}",
                SqlArg.Of("s", (long)MailRecord.Read), SqlArg.Of("i", mailId), SqlArg.Of("u", uid));
            await using var r = await cmd.ExecuteReaderAsync(t);
            return (await r.ReadAsync(t) ? ReadMail(r) : null, true);
        }, ct);

    public Task<MailClaimResult> ClaimMailAsync(long uid, long mailId, string? requestId, long nowMs, CancellationToken ct) =>
        WriteAsync(async (c, tx, t) =>
        {
            // The ledger keeps source ids as text, so mail 42 is stored and compared as "42",
            // whatever the server's culture.
            var sourceId = mailId.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (requestId is not null && await FindGrantAsync(c, tx, uid, requestId, t) is { } earlier)
            {
                // The answer is rebuilt from the grant alone, so it works even after the mail was
                // deleted; title and content are empty and the creation time is 0.
                return (ReplayedClaim(earlier, sourceId, mailId, uid), false);
            }

            // The conditional update is the claim: of any number of concurrent claims only one sees gift_status 1.
            MailRecord? claimed = null;
            await using (var cmd = Command(c, tx,
                $"UPDATE mails SET gift_status = @claimed, status = @read WHERE id = @i AND uid = @u AND gift_status = @open RETURNING {MailColumns}",
                SqlArg.Of("claimed", (long)MailRecord.GiftClaimed), SqlArg.Of("read", (long)MailRecord.Read),
                SqlArg.Of("i", mailId), SqlArg.Of("u", uid), SqlArg.Of("open", (long)MailRecord.GiftToClaim)))
            await using (var r = await cmd.ExecuteReaderAsync(t))
            {
                if (await r.ReadAsync(t))
                {
                    // The row is kept in a variable so that the reader is closed before
                    // AddGrantAsync uses the same connection.
                    claimed = ReadMail(r);
                }
            }

            if (claimed is not null)
            {
                // The claimed mark and the grant commit together, so neither can exist without the
                // other.
                await AddGrantAsync(c, tx, uid, "mail", sourceId, claimed.Gift, requestId, nowMs, t);
                return (new MailClaimResult(MailClaimOutcome.Granted, claimed), true);
            }

            // A repeat that raced the first request waited for its row lock; the first one's grant is visible now.
            if (requestId is not null && await FindGrantAsync(c, tx, uid, requestId, t) is { } raced)
            {
                return (ReplayedClaim(raced, sourceId, mailId, uid), false);
            }


            // The update matched nothing, so this read only finds out why. Another player's mail
            // is reported as NotFound, the same as an id that does not exist.
            await using var find = Command(c, tx, $"SELECT {MailColumns} FROM mails WHERE id = @i AND uid = @u", SqlArg.Of("i", mailId), SqlArg.Of("u", uid));
            await using var fr = await find.ExecuteReaderAsync(t);
            if (!await fr.ReadAsync(t))
            {
                return (new MailClaimResult(MailClaimOutcome.NotFound, null), false);
            }

            var mail = ReadMail(fr);
            // An open attachment would have been taken by the update above, which leaves two
            // cases: there never was one, or it is already claimed.
            var outcome = mail.GiftStatus == MailRecord.NoGift ? MailClaimOutcome.NothingToClaim : MailClaimOutcome.AlreadyClaimed;
            return (new MailClaimResult(outcome, mail), false);
        }, ct);

    public Task<int> DeleteReadMailAsync(long uid, CancellationToken ct) =>
        WriteAsync(async (c, tx, t) =>
        {
            // A read mail whose attachment is still unclaimed stays: deleting it would throw the attachment away.
            var n = await ExecuteAsync(c, tx, "DELETE FROM mails WHERE uid = @u AND status = @read AND gift_status <> @open", t,
                SqlArg.Of("u", uid), SqlArg.Of("read", (long)MailRecord.Read), SqlArg.Of("open", (long)MailRecord.GiftToClaim));
            return (n, true);
        }, ct);

    /// <summary>
    /// A null uid sends to every player in the table at that moment; players added later do not get
    /// the mail. The result is the number of mails written, so an unknown uid gives 0 and no error.
    /// </summary>
    public Task<int> SendMailAsync(long? uid, string title, string content, string gift, long nowMs, CancellationToken ct) =>
        WriteAsync(async (c, tx, t) =>
        {
            // An empty gift is marked NoGift, so a claim answers NothingToClaim and the mail can
            // be deleted once read.
            var giftStatus = gift.Length == 0 ? MailRecord.NoGift : MailRecord.GiftToClaim;
            // Selecting from players writes one row per recipient in a single statement and checks
            // that a given uid exists.
            var sql = "INSERT INTO mails (uid, title, content, gift, status, gift_status, created_at) " +
                      "SELECT uid, @title, @content, @gift, @status, @gs, @t FROM players" + (uid is null ? string.Empty : " WHERE uid = @u");
            SqlArg[] args =
            [
                SqlArg.Of("title", title), SqlArg.Of("content", content), SqlArg.Of("gift", gift),
                SqlArg.Of("status", (long)MailRecord.Unread), SqlArg.Of("gs", (long)giftStatus), SqlArg.Of("t", nowMs),
            ];
            if (uid is { } one)
            {
                args = [.. args, SqlArg.Of("u", one)];
            }

            var n = await ExecuteAsync(c, tx, sql, t, args);
            return (n, true);
        }, ct);

    /// <summary>
    /// The row with the highest id is the current notice; the result is null while none has been
    /// set.
    /// </summary>
    public async Task<NoticeRecord?> GetNoticeAsync(CancellationToken ct)
    {
        await using var c = await OpenReadAsync(ct);
        await using var cmd = Command(c, null, "SELECT id, content FROM notices ORDER BY id DESC LIMIT 1");
        await using var r = await cmd.ExecuteReaderAsync(ct);
        return await r.ReadAsync(ct) ? new NoticeRecord(r.GetInt64(0), r.GetString(1)) : null;
    }

    /// <summary>
    /// Adds a row and leaves older notices in place. The returned id is the one GetNoticeAsync
    /// reports until the next call.
    /// </summary>
    public Task<long> SetNoticeAsync(string content, long nowMs, CancellationToken ct) =>
        WriteAsync(async (c, tx, t) =>
        {
            var id = ToInt64(await ScalarAsync(c, tx, "INSERT INTO notices (content, created_at) VALUES (@c, @t) RETURNING id", t,
                SqlArg.Of("c", content), SqlArg.Of("t", nowMs)));
            return (id, true);
        }, ct);

    /// <summary>
    /// Reads by position, in the order of MailColumns. If that list is reordered without this
    /// method, neighbouring columns of one type, such as title and content, swap without an error.
    /// </summary>
    private static MailRecord ReadMail(DbDataReader r) =>
        new(r.GetInt64(0), r.GetInt64(1), r.GetString(2), r.GetString(3), r.GetString(4), (int)r.GetInt64(5), (int)r.GetInt64(6), r.GetInt64(7));
}
