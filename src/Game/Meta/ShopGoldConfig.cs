namespace Liyuan.Game.Meta;

/// <summary>A gold pack of the shop, bought with another resource after a confirmation.</summary>
public sealed class ShopGoldConfig
{
    public int id;
    public string name = "";

    /// <summary>The price text as stored.</summary>
    public string pick = "";

    /// <summary>The reward text as stored.</summary>
    public string reward = "";

    /// <summary>Price list of [id, amount] entries (from <see cref="pick"/>).</summary>
    public List<int[]> realPirce = [];

    /// <summary>Reward list of [id, amount] entries.</summary>
    public List<int[]> realReward = [];
}
