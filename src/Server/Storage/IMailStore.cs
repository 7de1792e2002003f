namespace Liyuan.Server.Storage;

/// <summary>Mail and the notice. Times are Unix milliseconds (UTC).</summary>
internal interface IMailStore
{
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
}
