/*
 * Turns a device hash into a guest account, stores access tokens, and records player logins with
 * the sessions they open. An account leads to its player through the open id, and a player to its
 * sessions and login days through the uid. Methods that change rows do so in a callback given to
 * WriteAsync, using the connection and transaction it passes in, while lookups open a read
 * connection. Tokens and sessions are added in the same order: touch the owner's row, delete
 * expired rows, stamp and insert the new one, then trim to the cap.
 */
using System.Data.Common;

namespace Liyuan.Server.Storage;

// Accounts, access tokens, players and their sessions.
internal abstract partial class SqlGameStore
{
    /// <summary>
    /// Inserts first and then reads back by device hash, so a known device gets its stored account
    /// and the offered open id and name are dropped, while a new device gets the row just inserted.
    /// </summary>
    public Task<AccountRecord> GetOrCreateGuestAsync(string deviceHash, string newOpenId, string newName, long nowMs, CancellationToken ct) =>
        WriteAsync(async (c, tx, t) =>
        {
            // The conflict clause names no column, so it covers both the open_id key and the
            // unique device_hash. Either clash leaves the table unchanged instead of raising an
            // error.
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

    /// <summary>
    /// The cap counts live tokens because expired ones are deleted before the trim. It needs keep
    /// to be at least 1: with 0 the trim would delete the token just added.
    /// </summary>
    public Task AddAccessTokenAsync(string tokenHash, string openId, long expiresMs, long nowMs, int keep, CancellationToken ct) =>
        WriteAsync(async (c, tx, t) =>
        {
            // The account row is the lock: concurrent sign-ins of one account take turns, so the cap holds.
            await ExecuteAsync(c, tx, "UPDATE accounts SET name = name WHERE open_id = @o", t, SqlArg.Of("o", openId));
            // Removes expired tokens of all accounts, not just this one, so rows of accounts that
            // never return are cleared too.
            await ExecuteAsync(c, tx, "DELETE FROM access_tokens WHERE expires_at <= @t", t, SqlArg.Of("t", nowMs));
            var created = await NextCreatedAsync(c, tx, "SELECT MAX(created_at) FROM access_tokens WHERE open_id = @k", SqlArg.Of("k", openId), nowMs, t);
            await ExecuteAsync(c, tx, "INSERT INTO access_tokens (token_hash, open_id, expires_at, created_at) VALUES (@h, @o, @e, @c)", t,
                SqlArg.Of("h", tokenHash), SqlArg.Of("o", openId), SqlArg.Of("e", expiresMs), SqlArg.Of("c", created));
            // The new token has the account's highest stamp, so it is among those kept. With keep
            // at 5 and five live tokens, the insert makes six and the one with the lowest
            // created_at goes.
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
        // MAX over no rows yields NULL, so an owner's first row takes the clock as it is. With a
        // last stamp of 1000, a clock at 1000 or 900 gives 1001, and a clock at 2000 gives 2000.
        return last is null or DBNull ? nowMs : Math.Max(nowMs, ToInt64(last) + 1);
    }

    public async Task<string?> FindAccessTokenOwnerAsync(string tokenHash, long nowMs, CancellationToken ct)
    {
        await using var c = await OpenReadAsync(ct);
        // A token whose expiry equals nowMs no longer matches, the same boundary at which the
        // purge deletes it. An unknown or expired token yields null.
        var owner = await ScalarAsync(c, null, "SELECT open_id FROM access_tokens WHERE token_hash = @h AND expires_at > @t", ct,
            SqlArg.Of("h", tokenHash), SqlArg.Of("t", nowMs));
        return owner as string;
    }

    /// <summary>
    /// Creates the player on first login and otherwise refreshes its name and last login, then
    /// counts the day and opens the session in the same transaction. The returned uid comes from
    /// the upsert and every later statement depends on it.
    /// </summary>
    public Task<PlayerLogin> LoginAsync(string openId, string name, int serverDay, string sessionHash, long sessionExpiresMs, long nowMs, int keepSessions, CancellationToken ct) =>
        WriteAsync(async (c, tx, t) =>
        {
            long uid;
            long created;
            // The update leaves created_at alone, so RETURNING gives the first login's time for an
            // existing player. The inner scope closes the reader before the next command uses the
            // connection.
            await using (var cmd = Command(c, tx,
                """
                INSERT INTO players (open_id, name, created_at, last_login_at) VALUES (@o, @n, @t, @t)
                ON CONFLICT (open_id) DO UPDATE SET name = excluded.name, last_login_at = excluded.last_login_at
                RETURNING uid, created_at
                """,
                SqlArg.Of("o", openId), SqlArg.Of("n", name), SqlArg.Of("t", nowMs)))
            await using (var r = await cmd.ExecuteReaderAsync(t))
            {
                // The upsert either inserts or updates, so there is one row to read.
                await r.ReadAsync(t);
                uid = r.GetInt64(0);
                created = r.GetInt64(1);
            }

            // The key on uid and day makes a second login on the same day add nothing, so the
            // count below is of distinct days, not of logins.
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

    /// <summary>
    /// Access tokens belong to the open id rather than the uid, so the player row is read first to
    /// reach them. The counts include expired rows that no purge has removed yet.
    /// </summary>
    public Task<RevokeResult?> RevokePlayerAsync(long uid, CancellationToken ct) =>
        WriteAsync(async (c, tx, t) =>
        {
            var openId = await ScalarAsync(c, tx, "SELECT open_id FROM players WHERE uid = @u", t, SqlArg.Of("u", uid)) as string;
            if (openId is null)
            {
                // Nothing was written, so this path passes false where the successful ones pass
                // true.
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
}
