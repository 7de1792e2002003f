namespace Liyuan.Server.Storage;

/// <summary>Accounts, players and sessions: the device credential to an open id, access tokens, logins. Times are Unix milliseconds (UTC).</summary>
internal interface IAccountStore
{
    // Account service (device credential -> open id, access tokens).
    Task<AccountRecord> GetOrCreateGuestAsync(string deviceHash, string newOpenId, string newName, long nowMs, CancellationToken ct);
    Task<AccountRecord?> FindAccountAsync(string openId, CancellationToken ct);
    /// <summary>Adds an access token; the account keeps at most <paramref name="keep"/> live ones, the oldest revoked first.</summary>
    Task AddAccessTokenAsync(string tokenHash, string openId, long expiresMs, long nowMs, int keep, CancellationToken ct);
    Task<string?> FindAccessTokenOwnerAsync(string tokenHash, long nowMs, CancellationToken ct);

    // Players and sessions.
    /// <summary>Records the login and a new session; the player keeps at most <paramref name="keepSessions"/> live ones, the oldest revoked first.</summary>
    Task<PlayerLogin> LoginAsync(string openId, string name, int serverDay, string sessionHash, long sessionExpiresMs, long nowMs, int keepSessions, CancellationToken ct);

    /// <summary>Ends every session of the player and every access token of its account; null when there is no such player.</summary>
    Task<RevokeResult?> RevokePlayerAsync(long uid, CancellationToken ct);
    Task<long?> FindSessionOwnerAsync(string sessionHash, long nowMs, CancellationToken ct);
    Task<PlayerRecord?> FindPlayerAsync(long uid, CancellationToken ct);
    Task<PlayerRecord?> FindPlayerByOpenIdAsync(string openId, CancellationToken ct);
}
