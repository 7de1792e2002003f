namespace Liyuan.Server.Storage;

internal enum MailClaimOutcome
{
    Granted,
    NotFound,
    NothingToClaim,
    AlreadyClaimed,
    RequestIdReused,
}

/// <summary>Outcome of one attachment claim; <see cref="Mail"/> is the mail after the claim when found.</summary>
internal sealed record MailClaimResult(MailClaimOutcome Outcome, MailRecord? Mail);
