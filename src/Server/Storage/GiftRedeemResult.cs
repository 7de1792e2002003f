namespace Liyuan.Server.Storage;

internal enum GiftRedeemOutcome
{
    Granted,
    NotFound,
    Expired,
    AlreadyRedeemed,
    Exhausted,
    TooManyFailures,
    RequestIdReused,
}

/// <summary>
/// Outcome of one redemption; <see cref="Reward"/> is the code's entry list and <see cref="Code"/> the code when
/// granted, also when the grant is the earlier one a repeated request id is answered with.
/// </summary>
internal sealed record GiftRedeemResult(GiftRedeemOutcome Outcome, string Reward, string Code = "");
