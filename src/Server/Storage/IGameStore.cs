namespace Liyuan.Server.Storage;

/// <summary>
/// Everything the backend keeps. Times are Unix milliseconds (UTC); every operation that must happen once
/// (a claim, a redemption, a module write, a login) runs in one transaction inside the store.
/// </summary>
internal interface IGameStore : IAsyncDisposable
{
    /// <summary>Creates or migrates the schema.</summary>
    Task InitializeAsync(CancellationToken ct);

    Task<bool> PingAsync(CancellationToken ct);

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

    // Data modules, kept as the text the client sent.
    /// <summary>The modules that hold a text (a cleared module is absent).</summary>
    Task<IReadOnlyDictionary<string, string>> GetModulesAsync(long uid, CancellationToken ct);

    /// <summary>Every module row with its revision, cleared ones included (their text is "").</summary>
    Task<IReadOnlyList<StoredModule>> GetModuleRecordsAsync(long uid, CancellationToken ct);

    /// <summary>Stores <paramref name="text"/> for the module, or clears it when null, whatever its revision.</summary>
    Task PutModuleAsync(long uid, string module, string? text, long nowMs, CancellationToken ct);

    /// <summary>
    /// Stores <paramref name="text"/> ("" clears) when the stored revision is <paramref name="expectedRevision"/>
    /// (0: no module yet), or unconditionally when it is null; a refused write stores nothing.
    /// </summary>
    Task<ModuleWriteResult> WriteModuleAsync(long uid, string module, string text, long? expectedRevision, long nowMs, CancellationToken ct);

    // Mail.
    Task<int> CountUnreadMailAsync(long uid, CancellationToken ct);
    Task<IReadOnlyList<MailRecord>> ListMailAsync(long uid, CancellationToken ct);
    /// <summary>Marks the mail read; null when the player has no such mail.</summary>
    Task<MailRecord?> ReadMailAsync(long uid, long mailId, CancellationToken ct);
    /// <summary>
    /// Claims the attachment once. With a <paramref name="requestId"/> a repeat of the same request is answered
    /// with the original grant (nothing is granted again); the id is recorded with the grant.
    /// </summary>
    Task<MailClaimResult> ClaimMailAsync(long uid, long mailId, string? requestId, long nowMs, CancellationToken ct);
    /// <summary>Deletes read mail that has nothing left to claim; returns how many went.</summary>
    Task<int> DeleteReadMailAsync(long uid, CancellationToken ct);
    /// <summary>Sends one mail to <paramref name="uid"/>, or to every player when null; returns how many were sent.</summary>
    Task<int> SendMailAsync(long? uid, string title, string content, string gift, long nowMs, CancellationToken ct);

    // Notice.
    Task<NoticeRecord?> GetNoticeAsync(CancellationToken ct);
    Task<long> SetNoticeAsync(string content, long nowMs, CancellationToken ct);

    // Gift codes.
    Task AddGiftCodesAsync(IReadOnlyList<string> codes, string reward, long? maxTotal, long? expiresMs, long nowMs, CancellationToken ct);
    /// <summary>
    /// Redeems a code in one transaction that also counts the player's failures: with
    /// <paramref name="failureLimit"/> unknown codes since <paramref name="failuresSinceMs"/> the code is not
    /// looked at, and only an unknown code counts as a failure. A repeated <paramref name="requestId"/> is answered
    /// with the original grant.
    /// </summary>
    Task<GiftRedeemResult> RedeemGiftCodeAsync(long uid, string code, string? requestId, int failureLimit, long failuresSinceMs, long nowMs, CancellationToken ct);

    Task<int> CountGiftFailuresAsync(long uid, long sinceMs, CancellationToken ct);

    // Grants ledger: one row per granted mail attachment or gift code.
    Task<int> CountGrantsAsync(long uid, string source, string sourceId, CancellationToken ct);

    // Analytics sink.
    Task AddEventsAsync(long uid, IReadOnlyList<AnalyticsEventRecord> events, long nowMs, CancellationToken ct);
    Task<IReadOnlyList<EventCount>> CountEventsAsync(long? sinceMs, CancellationToken ct);
}
