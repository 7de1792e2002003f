namespace Liyuan.Server.Storage;

/// <summary>Gift codes and the grants ledger (one row per granted mail attachment or gift code). Times are Unix milliseconds (UTC).</summary>
internal interface IGiftStore
{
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
}
