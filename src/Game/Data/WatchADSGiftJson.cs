namespace Liyuan.Game.Data;

/// <summary>A row of "WatchADSGift" as stored: gift n of the ad-gift ladder, starting at 1.</summary>
public sealed class WatchADSGiftJson
{
    /// <summary>Gift number.</summary>
    public int id;

    /// <summary>Reward list, entry list of [id, amount].</summary>
    public string reward = "";
}
