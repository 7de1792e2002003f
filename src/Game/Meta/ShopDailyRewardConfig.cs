namespace Liyuan.Game.Meta;

/// <summary>A daily offer of the shop.</summary>
public sealed class ShopDailyRewardConfig
{
    public int id;

    /// <summary>1 free, 2 advertisement, any other priced.</summary>
    public int type;

    /// <summary>Price list of [id, amount] entries.</summary>
    public List<int[]> prices = [];

    /// <summary>Reward list of [id, amount] entries.</summary>
    public List<int[]> rewards = [];
}
