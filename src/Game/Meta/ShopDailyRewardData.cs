namespace Liyuan.Game.Meta;

/// <summary>One daily offer on sale: its config id and the prices and rewards copied from that row when it was put up.</summary>
public sealed class ShopDailyRewardData
{
    /// <summary>The <see cref="ShopDailyRewardConfig"/> id.</summary>
    public int configKey;

    /// <summary>Price list of [id, amount] entries.</summary>
    public List<int[]> prices = [];

    /// <summary>Reward list of [id, amount] entries.</summary>
    public List<int[]> rewards = [];
}
