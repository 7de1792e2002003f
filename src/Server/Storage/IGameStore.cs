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
    Task AddAccessTokenAsync(string tokenHash, string openId, long expiresMs, long nowMs, CancellationToken ct);
    Task<string?> FindAccessTokenOwnerAsync(string tokenHash, long nowMs, CancellationToken ct);

    // Players and sessions.
    Task<PlayerLogin> LoginAsync(string openId, string name, int serverDay, string sessionHash, long sessionExpiresMs, long nowMs, CancellationToken ct);
    Task<long?> FindSessionOwnerAsync(string sessionHash, long nowMs, CancellationToken ct);
    Task<PlayerRecord?> FindPlayerAsync(long uid, CancellationToken ct);
    Task<PlayerRecord?> FindPlayerByOpenIdAsync(string openId, CancellationToken ct);

    // Data modules, kept as the text the client sent.
    Task<IReadOnlyDictionary<string, string>> GetModulesAsync(long uid, CancellationToken ct);
    /// <summary>Stores <paramref name="text"/> for the module, or removes it when null.</summary>
    Task PutModuleAsync(long uid, string module, string? text, long nowMs, CancellationToken ct);

    // Mail.
    Task<int> CountUnreadMailAsync(long uid, CancellationToken ct);
    Task<IReadOnlyList<MailRecord>> ListMailAsync(long uid, CancellationToken ct);
    /// <summary>Marks the mail read; null when the player has no such mail.</summary>
    Task<MailRecord?> ReadMailAsync(long uid, long mailId, CancellationToken ct);
    Task<MailClaimResult> ClaimMailAsync(long uid, long mailId, long nowMs, CancellationToken ct);
    /// <summary>Deletes read mail that has nothing left to claim; returns how many went.</summary>
    Task<int> DeleteReadMailAsync(long uid, CancellationToken ct);
    /// <summary>Sends one mail to <paramref name="uid"/>, or to every player when null; returns how many were sent.</summary>
    Task<int> SendMailAsync(long? uid, string title, string content, string gift, long nowMs, CancellationToken ct);

    // Notice.
    Task<NoticeRecord?> GetNoticeAsync(CancellationToken ct);
    Task<long> SetNoticeAsync(string content, long nowMs, CancellationToken ct);

    // Gift codes.
    Task AddGiftCodesAsync(IReadOnlyList<string> codes, string reward, long? maxTotal, long? expiresMs, long nowMs, CancellationToken ct);
    Task<int> CountGiftFailuresAsync(long uid, long sinceMs, CancellationToken ct);
    Task AddGiftFailureAsync(long uid, long nowMs, CancellationToken ct);
    Task<GiftRedeemResult> RedeemGiftCodeAsync(long uid, string code, long nowMs, CancellationToken ct);

    // Grants ledger: one row per granted mail attachment or gift code.
    Task<int> CountGrantsAsync(long uid, string source, string sourceId, CancellationToken ct);

    // Analytics sink.
    Task AddEventsAsync(long uid, IReadOnlyList<AnalyticsEventRecord> events, long nowMs, CancellationToken ct);
    Task<IReadOnlyList<EventCount>> CountEventsAsync(long? sinceMs, CancellationToken ct);
}
