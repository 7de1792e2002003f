using System.Data.Common;
using System.Globalization;

namespace Liyuan.Server.Storage;

/// <summary>
/// The store's SQL, shared by both databases: the statements are written in the common subset of SQLite and
/// PostgreSQL (ON CONFLICT, RETURNING, named parameters), so the dialects differ only in connections,
/// write transactions and the key column type.
/// </summary>
internal abstract class SqlGameStore : IGameStore
{
    private const string MailColumns = "id, uid, title, content, gift, status, gift_status, created_at";

    /// <summary>The dialect's auto-increment primary key column definition.</summary>
    protected abstract string IdColumn { get; }

    /// <summary>A connection for reads; the caller disposes it.</summary>
    protected abstract ValueTask<DbConnection> OpenReadAsync(CancellationToken ct);

    /// <summary>Runs <paramref name="work"/> in one write transaction, committed when it asks to.</summary>
    protected abstract Task<T> WriteAsync<T>(Func<DbConnection, DbTransaction, CancellationToken, Task<(T Value, bool Commit)>> work, CancellationToken ct);

    /// <summary>Keeps concurrent starts from migrating at once (the SQLite write transaction already does).</summary>
    protected virtual Task LockForMigrationAsync(DbConnection c, DbTransaction tx, CancellationToken ct) => Task.CompletedTask;

    public abstract ValueTask DisposeAsync();

    public virtual Task InitializeAsync(CancellationToken ct) =>
        WriteAsync(async (c, tx, t) =>
        {
            await LockForMigrationAsync(c, tx, t);
            await ExecuteAsync(c, tx, "CREATE TABLE IF NOT EXISTS schema_version (version BIGINT NOT NULL)", t);
            var current = await ScalarAsync(c, tx, "SELECT MAX(version) FROM schema_version", t);
            var version = current is null or DBNull ? 0 : ToInt32(current);
            for (var step = version; step < SchemaScript.Steps.Length; step++)
            {
                foreach (var statement in SchemaScript.Steps[step])
                {
                    await ExecuteAsync(c, tx, statement.Replace("{ID}", IdColumn, StringComparison.Ordinal), t);
                }
            }

            if (version < SchemaScript.Steps.Length)
            {
                await ExecuteAsync(c, tx, "DELETE FROM schema_version", t);
                await ExecuteAsync(c, tx, "INSERT INTO schema_version (version) VALUES (@v)", t, SqlArg.Of("v", (long)SchemaScript.Steps.Length));
            }

            return (true, true);
        }, ct);

    public async Task<bool> PingAsync(CancellationToken ct)
    {
        // Ready means the database answers with the schema this server expects.
        await using var c = await OpenReadAsync(ct);
        var version = await ScalarAsync(c, null, "SELECT MAX(version) FROM schema_version", ct);
        return version is not null and not DBNull && ToInt32(version) == SchemaScript.Steps.Length;
    }

    public Task<AccountRecord> GetOrCreateGuestAsync(string deviceHash, string newOpenId, string newName, long nowMs, CancellationToken ct) =>
        WriteAsync(async (c, tx, t) =>
        {
            await ExecuteAsync(c, tx,
                "INSERT INTO accounts (open_id, device_hash, name, created_at) VALUES (@o, @d, @n, @t) ON CONFLICT DO NOTHING", t,
                SqlArg.Of("o", newOpenId), SqlArg.Of("d", deviceHash), SqlArg.Of("n", newName), SqlArg.Of("t", nowMs));
            await using var cmd = Command(c, tx, "SELECT open_id, name, created_at FROM accounts WHERE device_hash = @d", SqlArg.Of("d", deviceHash));
            await using var r = await cmd.ExecuteReaderAsync(t);
            if (!await r.ReadAsync(t))
            {
                // Only a clash of the fresh random open id with an existing one lands here.
                throw new InvalidOperationException("guest account could not be created");
            }

            return (new AccountRecord(r.GetString(0), r.GetString(1), r.GetInt64(2)), true);
        }, ct);

    public async Task<AccountRecord?> FindAccountAsync(string openId, CancellationToken ct)
    {
        await using var c = await OpenReadAsync(ct);
        await using var cmd = Command(c, null, "SELECT open_id, name, created_at FROM accounts WHERE open_id = @o", SqlArg.Of("o", openId));
        await using var r = await cmd.ExecuteReaderAsync(ct);
        return await r.ReadAsync(ct) ? new AccountRecord(r.GetString(0), r.GetString(1), r.GetInt64(2)) : null;
    }

    public Task AddAccessTokenAsync(string tokenHash, string openId, long expiresMs, long nowMs, int keep, CancellationToken ct) =>
        WriteAsync(async (c, tx, t) =>
        {
            // The account row is the lock: concurrent sign-ins of one account take turns, so the cap holds.
            await ExecuteAsync(c, tx, "UPDATE accounts SET name = name WHERE open_id = @o", t, SqlArg.Of("o", openId));
            await ExecuteAsync(c, tx, "DELETE FROM access_tokens WHERE expires_at <= @t", t, SqlArg.Of("t", nowMs));
            var created = await NextCreatedAsync(c, tx, "SELECT MAX(created_at) FROM access_tokens WHERE open_id = @k", SqlArg.Of("k", openId), nowMs, t);
            await ExecuteAsync(c, tx, "INSERT INTO access_tokens (token_hash, open_id, expires_at, created_at) VALUES (@h, @o, @e, @c)", t,
                SqlArg.Of("h", tokenHash), SqlArg.Of("o", openId), SqlArg.Of("e", expiresMs), SqlArg.Of("c", created));
            await ExecuteAsync(c, tx,
                """
                DELETE FROM access_tokens WHERE open_id = @o AND token_hash NOT IN
                    (SELECT token_hash FROM access_tokens WHERE open_id = @o ORDER BY created_at DESC LIMIT @k)
                """, t, SqlArg.Of("o", openId), SqlArg.Of("k", (long)keep));
            return (true, true);
        }, ct);

    /// <summary>
    /// A creation stamp later than every other row of the owner: the clock may stand still between two
    /// sign-ins (or go back), and the caps must still know which one came first.
    /// </summary>
    private static async Task<long> NextCreatedAsync(DbConnection c, DbTransaction tx, string maxSql, SqlArg owner, long nowMs, CancellationToken ct)
    {
        var last = await ScalarAsync(c, tx, maxSql, ct, owner);
        return last is null or DBNull ? nowMs : Math.Max(nowMs, ToInt64(last) + 1);
    }

    public async Task<string?> FindAccessTokenOwnerAsync(string tokenHash, long nowMs, CancellationToken ct)
    {
        await using var c = await OpenReadAsync(ct);
        var owner = await ScalarAsync(c, null, "SELECT open_id FROM access_tokens WHERE token_hash = @h AND expires_at > @t", ct,
            SqlArg.Of("h", tokenHash), SqlArg.Of("t", nowMs));
        return owner as string;
    }

    public Task<PlayerLogin> LoginAsync(string openId, string name, int serverDay, string sessionHash, long sessionExpiresMs, long nowMs, int keepSessions, CancellationToken ct) =>
        WriteAsync(async (c, tx, t) =>
        {
            long uid;
            long created;
            await using (var cmd = Command(c, tx,
                """
                INSERT INTO players (open_id, name, created_at, last_login_at) VALUES (@o, @n, @t, @t)
                ON CONFLICT (open_id) DO UPDATE SET name = excluded.name, last_login_at = excluded.last_login_at
                RETURNING uid, created_at
                """,
                SqlArg.Of("o", openId), SqlArg.Of("n", name), SqlArg.Of("t", nowMs)))
            await using (var r = await cmd.ExecuteReaderAsync(t))
            {
                await r.ReadAsync(t);
                uid = r.GetInt64(0);
                created = r.GetInt64(1);
            }

            await ExecuteAsync(c, tx, "INSERT INTO login_days (uid, day) VALUES (@u, @d) ON CONFLICT DO NOTHING", t,
                SqlArg.Of("u", uid), SqlArg.Of("d", (long)serverDay));
            var days = ToInt32(await ScalarAsync(c, tx, "SELECT COUNT(*) FROM login_days WHERE uid = @u", t, SqlArg.Of("u", uid)));
            // The upsert above holds the player row, so concurrent logins of one player take turns here.
            await ExecuteAsync(c, tx, "DELETE FROM sessions WHERE expires_at <= @t", t, SqlArg.Of("t", nowMs));
            var stamp = await NextCreatedAsync(c, tx, "SELECT MAX(created_at) FROM sessions WHERE uid = @k", SqlArg.Of("k", uid), nowMs, t);
            await ExecuteAsync(c, tx, "INSERT INTO sessions (token_hash, uid, expires_at, created_at) VALUES (@h, @u, @e, @t)", t,
                SqlArg.Of("h", sessionHash), SqlArg.Of("u", uid), SqlArg.Of("e", sessionExpiresMs), SqlArg.Of("t", stamp));
            await ExecuteAsync(c, tx,
                """
                DELETE FROM sessions WHERE uid = @u AND token_hash NOT IN
                    (SELECT token_hash FROM sessions WHERE uid = @u ORDER BY created_at DESC LIMIT @k)
                """, t, SqlArg.Of("u", uid), SqlArg.Of("k", (long)keepSessions));
            return (new PlayerLogin(uid, created, days), true);
        }, ct);

    public Task<RevokeResult?> RevokePlayerAsync(long uid, CancellationToken ct) =>
        WriteAsync(async (c, tx, t) =>
        {
            var openId = await ScalarAsync(c, tx, "SELECT open_id FROM players WHERE uid = @u", t, SqlArg.Of("u", uid)) as string;
            if (openId is null)
            {
                return ((RevokeResult?)null, false);
            }

            var sessions = await ExecuteAsync(c, tx, "DELETE FROM sessions WHERE uid = @u", t, SqlArg.Of("u", uid));
            var tokens = await ExecuteAsync(c, tx, "DELETE FROM access_tokens WHERE open_id = @o", t, SqlArg.Of("o", openId));
            return ((RevokeResult?)new RevokeResult(sessions, tokens), true);
        }, ct);

    public async Task<long?> FindSessionOwnerAsync(string sessionHash, long nowMs, CancellationToken ct)
    {
        await using var c = await OpenReadAsync(ct);
        var owner = await ScalarAsync(c, null, "SELECT uid FROM sessions WHERE token_hash = @h AND expires_at > @t", ct,
            SqlArg.Of("h", sessionHash), SqlArg.Of("t", nowMs));
        return owner is null or DBNull ? null : ToInt64(owner);
    }

    public Task<PlayerRecord?> FindPlayerAsync(long uid, CancellationToken ct) =>
        FindPlayerWhereAsync("p.uid = @k", SqlArg.Of("k", uid), ct);

    public Task<PlayerRecord?> FindPlayerByOpenIdAsync(string openId, CancellationToken ct) =>
        FindPlayerWhereAsync("p.open_id = @k", SqlArg.Of("k", openId), ct);

    private async Task<PlayerRecord?> FindPlayerWhereAsync(string condition, SqlArg key, CancellationToken ct)
    {
        await using var c = await OpenReadAsync(ct);
        await using var cmd = Command(c, null,
            "SELECT p.uid, p.open_id, p.name, p.created_at, p.last_login_at, (SELECT COUNT(*) FROM login_days d WHERE d.uid = p.uid) FROM players p WHERE " + condition,
            key);
        await using var r = await cmd.ExecuteReaderAsync(ct);
        if (!await r.ReadAsync(ct))
        {
            return null;
        }

        return new PlayerRecord(r.GetInt64(0), r.GetString(1), r.GetString(2), r.GetInt64(3), r.GetInt64(4), ToInt32(r.GetValue(5)));
    }

    public async Task<IReadOnlyDictionary<string, string>> GetModulesAsync(long uid, CancellationToken ct)
    {
        var modules = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var m in await GetModuleRecordsAsync(uid, ct))
        {
            if (m.Text.Length > 0)
            {
                modules[m.Module] = m.Text;
            }
        }

        return modules;
    }

    public async Task<IReadOnlyList<StoredModule>> GetModuleRecordsAsync(long uid, CancellationToken ct)
    {
        // One statement, so each text comes with the revision it was written under.
        var modules = new List<StoredModule>();
        await using var c = await OpenReadAsync(ct);
        await using var cmd = Command(c, null, "SELECT module, body, revision FROM modules WHERE uid = @u", SqlArg.Of("u", uid));
        await using var r = await cmd.ExecuteReaderAsync(ct);
        while (await r.ReadAsync(ct))
        {
            modules.Add(new StoredModule(r.GetString(0), r.GetString(1), r.GetInt64(2)));
        }

        return modules;
    }

    public Task PutModuleAsync(long uid, string module, string? text, long nowMs, CancellationToken ct) =>
        WriteModuleAsync(uid, module, text ?? string.Empty, null, nowMs, ct);

    public Task<ModuleWriteResult> WriteModuleAsync(long uid, string module, string text, long? expectedRevision, long nowMs, CancellationToken ct) =>
        WriteAsync(async (c, tx, t) =>
        {
            // The write and its condition are one statement: a row on another revision is left as it is and
            // nothing comes back; PostgreSQL locks and re-reads the conflicting row before it checks the
            // condition, so two uploads on the same revision cannot both win. Expected revision 0 only inserts.
            // A cleared module keeps its row (empty text), so its revision never starts again from 1.
            var sql = """
                INSERT INTO modules (uid, module, body, updated_at, revision) VALUES (@u, @m, @b, @t, 1)
                ON CONFLICT (uid, module) DO UPDATE SET body = excluded.body, updated_at = excluded.updated_at, revision = modules.revision + 1
                """ + (expectedRevision is null ? string.Empty : " WHERE modules.revision = @r") + " RETURNING revision";
            SqlArg[] args = [SqlArg.Of("u", uid), SqlArg.Of("m", module), SqlArg.Of("b", text), SqlArg.Of("t", nowMs)];
            if (expectedRevision is { } expected)
            {
                args = [.. args, SqlArg.Of("r", expected)];
            }

            var written = await ScalarAsync(c, tx, sql, t, args);
            if (written is not null and not DBNull)
            {
                return (new ModuleWriteResult(true, ToInt64(written)), true);
            }

            var current = await ScalarAsync(c, tx, "SELECT revision FROM modules WHERE uid = @u AND module = @m", t, SqlArg.Of("u", uid), SqlArg.Of("m", module));
            return (new ModuleWriteResult(false, current is null or DBNull ? 0 : ToInt64(current)), false);
        }, ct);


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
            var sourceId = mailId.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (requestId is not null && await FindGrantAsync(c, tx, uid, requestId, t) is { } earlier)
            {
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
                    claimed = ReadMail(r);
                }
            }

            if (claimed is not null)
            {
                await AddGrantAsync(c, tx, uid, "mail", sourceId, claimed.Gift, requestId, nowMs, t);
                return (new MailClaimResult(MailClaimOutcome.Granted, claimed), true);
            }

            // A repeat that raced the first request waited for its row lock; the first one's grant is visible now.
            if (requestId is not null && await FindGrantAsync(c, tx, uid, requestId, t) is { } raced)
            {
                return (ReplayedClaim(raced, sourceId, mailId, uid), false);
            }


            await using var find = Command(c, tx, $"SELECT {MailColumns} FROM mails WHERE id = @i AND uid = @u", SqlArg.Of("i", mailId), SqlArg.Of("u", uid));
            await using var fr = await find.ExecuteReaderAsync(t);
            if (!await fr.ReadAsync(t))
            {
                return (new MailClaimResult(MailClaimOutcome.NotFound, null), false);
            }

            var mail = ReadMail(fr);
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

    public Task<int> SendMailAsync(long? uid, string title, string content, string gift, long nowMs, CancellationToken ct) =>
        WriteAsync(async (c, tx, t) =>
        {
            var giftStatus = gift.Length == 0 ? MailRecord.NoGift : MailRecord.GiftToClaim;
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

    public async Task<NoticeRecord?> GetNoticeAsync(CancellationToken ct)
    {
        await using var c = await OpenReadAsync(ct);
        await using var cmd = Command(c, null, "SELECT id, content FROM notices ORDER BY id DESC LIMIT 1");
        await using var r = await cmd.ExecuteReaderAsync(ct);
        return await r.ReadAsync(ct) ? new NoticeRecord(r.GetInt64(0), r.GetString(1)) : null;
    }

    public Task<long> SetNoticeAsync(string content, long nowMs, CancellationToken ct) =>
        WriteAsync(async (c, tx, t) =>
        {
            var id = ToInt64(await ScalarAsync(c, tx, "INSERT INTO notices (content, created_at) VALUES (@c, @t) RETURNING id", t,
                SqlArg.Of("c", content), SqlArg.Of("t", nowMs)));
            return (id, true);
        }, ct);

    public Task AddGiftCodesAsync(IReadOnlyList<string> codes, string reward, long? maxTotal, long? expiresMs, long nowMs, CancellationToken ct) =>
        WriteAsync(async (c, tx, t) =>
        {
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
            if (requestId is not null && await FindGrantAsync(c, tx, uid, requestId, t) is { } earlier)
            {
                return (ReplayedRedemption(earlier, code), false);
            }

            var failures = ToInt32(await ScalarAsync(c, tx, "SELECT COUNT(*) FROM gift_failures WHERE uid = @u AND failed_at > @s", t,
                SqlArg.Of("u", uid), SqlArg.Of("s", failuresSinceMs)));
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
                    r.Close();
                    // Only a code that does not exist is a guess; failures older than a week matter to no window.
                    await ExecuteAsync(c, tx, "DELETE FROM gift_failures WHERE uid = @u AND failed_at < @old", t,
                        SqlArg.Of("u", uid), SqlArg.Of("old", nowMs - (long)TimeSpan.FromDays(7).TotalMilliseconds));
                    await ExecuteAsync(c, tx, "INSERT INTO gift_failures (uid, failed_at) VALUES (@u, @t)", t, SqlArg.Of("u", uid), SqlArg.Of("t", nowMs));
                    return (new GiftRedeemResult(GiftRedeemOutcome.NotFound, string.Empty), true);
                }

                reward = r.GetString(0);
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

            var counted = await ExecuteAsync(c, tx,
                "UPDATE gift_codes SET redeemed = redeemed + 1 WHERE code = @c AND (max_total IS NULL OR redeemed < max_total)", t,
                SqlArg.Of("c", code));
            if (counted == 0)
            {
                return (new GiftRedeemResult(GiftRedeemOutcome.Exhausted, string.Empty), false);
            }

            await AddGrantAsync(c, tx, uid, "gift", code, reward, requestId, nowMs, t);
            return (new GiftRedeemResult(GiftRedeemOutcome.Granted, reward, code), true);
        }, ct);

    /// <summary>The grant recorded under a client request id, if any.</summary>
    private static async Task<EarlierGrant?> FindGrantAsync(DbConnection c, DbTransaction tx, long uid, string requestId, CancellationToken ct)
    {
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

    private sealed record EarlierGrant(string Source, string SourceId, string Content);

    public async Task<int> CountGrantsAsync(long uid, string source, string sourceId, CancellationToken ct)
    {
        await using var c = await OpenReadAsync(ct);
        return ToInt32(await ScalarAsync(c, null, "SELECT COUNT(*) FROM grants WHERE uid = @u AND source = @s AND source_id = @i", ct,
            SqlArg.Of("u", uid), SqlArg.Of("s", source), SqlArg.Of("i", sourceId)));
    }

    public Task AddEventsAsync(long uid, IReadOnlyList<AnalyticsEventRecord> events, long nowMs, CancellationToken ct) =>
        WriteAsync(async (c, tx, t) =>
        {
            await using var cmd = Command(c, tx,
                "INSERT INTO analytics_events (uid, event_id, event_data, client_time, received_at) VALUES (@u, @e, @d, @c, @t)",
                SqlArg.Of("u", uid), SqlArg.Of("e", string.Empty), SqlArg.Of("d", string.Empty), SqlArg.Of("c", (long?)null), SqlArg.Of("t", nowMs));
            foreach (var e in events)
            {
                cmd.Parameters[1].Value = e.EventId;
                cmd.Parameters[2].Value = e.Data;
                cmd.Parameters[3].Value = e.ClientTime is { } time ? time : DBNull.Value;
                await cmd.ExecuteNonQueryAsync(t);
            }

            return (true, true);
        }, ct);

    public async Task<IReadOnlyList<EventCount>> CountEventsAsync(long? sinceMs, CancellationToken ct)
    {
        var counts = new List<EventCount>();
        await using var c = await OpenReadAsync(ct);
        await using var cmd = Command(c, null,
            "SELECT event_id, COUNT(*) FROM analytics_events WHERE received_at >= @s GROUP BY event_id ORDER BY event_id",
            SqlArg.Of("s", sinceMs ?? long.MinValue));
        await using var r = await cmd.ExecuteReaderAsync(ct);
        while (await r.ReadAsync(ct))
        {
            counts.Add(new EventCount(r.GetString(0), ToInt64(r.GetValue(1))));
        }

        return counts;
    }

    private static Task AddGrantAsync(DbConnection c, DbTransaction tx, long uid, string source, string sourceId, string content, string? requestId, long nowMs, CancellationToken ct) =>
        ExecuteAsync(c, tx, "INSERT INTO grants (uid, source, source_id, content, request_id, granted_at) VALUES (@u, @s, @i, @c, @r, @t)", ct,
            SqlArg.Of("u", uid), SqlArg.Of("s", source), SqlArg.Of("i", sourceId), SqlArg.Of("c", content), SqlArg.Of("r", requestId), SqlArg.Of("t", nowMs));


    private static MailRecord ReadMail(DbDataReader r) =>
        new(r.GetInt64(0), r.GetInt64(1), r.GetString(2), r.GetString(3), r.GetString(4), (int)r.GetInt64(5), (int)r.GetInt64(6), r.GetInt64(7));

    protected static DbCommand Command(DbConnection c, DbTransaction? tx, string sql, params ReadOnlySpan<SqlArg> args)
    {
        var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.Transaction = tx;
        foreach (var a in args)
        {
            var p = cmd.CreateParameter();
            p.ParameterName = a.Name;
            p.DbType = a.Type;
            p.Value = a.Value ?? DBNull.Value;
            cmd.Parameters.Add(p);
        }

        return cmd;
    }

    protected static async Task<int> ExecuteAsync(DbConnection c, DbTransaction? tx, string sql, CancellationToken ct, params SqlArg[] args)
    {
        await using var cmd = Command(c, tx, sql, args);
        return await cmd.ExecuteNonQueryAsync(ct);
    }

    // Database scalars come back as long, int or decimal depending on the provider; read them without the user's culture.
    protected static int ToInt32(object? value) => Convert.ToInt32(value, CultureInfo.InvariantCulture);

    protected static long ToInt64(object? value) => Convert.ToInt64(value, CultureInfo.InvariantCulture);

    protected static async Task<object?> ScalarAsync(DbConnection c, DbTransaction? tx, string sql, CancellationToken ct, params SqlArg[] args)
    {
        await using var cmd = Command(c, tx, sql, args);
        return await cmd.ExecuteScalarAsync(ct);
    }
}
