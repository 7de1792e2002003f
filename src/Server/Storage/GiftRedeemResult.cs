namespace Liyuan.Server.Storage;

internal enum GiftRedeemOutcome
{
    Granted,
    NotFound,
    Expired,
    AlreadyRedeemed,
    Exhausted,
}

/// <summary>Outcome of one redemption; <see cref="Reward"/> is the code's entry list when granted.</summary>
internal sealed record GiftRedeemResult(GiftRedeemOutcome Outcome, string Reward);
