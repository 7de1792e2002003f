namespace Liyuan.Game.Meta;

/// <summary>A real-money gift of the shop.</summary>
public sealed class ShopBuyGiftConfig
{
    /// <summary>Product id.</summary>
    public int rechargeId;

    /// <summary>Product that must be bought first; 0 or less: none.</summary>
    public int needId;

    /// <summary>Price in fen (shown divided by 100).</summary>
    public int rmb;

    /// <summary>The reward text as stored.</summary>
    public string reward = "";

    /// <summary>Reward list of [id, amount] entries.</summary>
    public List<int[]> realReward = [];

    /// <summary>Name.</summary>
    public string dec = "";
}
