namespace Liyuan.Game.Meta;

/// <summary>A free boost gift of the shop, claimed after a reward video once its condition holds.</summary>
public sealed class ShopGiftConfig
{
    public int id;

    /// <summary>1: player level ≥ <see cref="need"/>; any other: enemy <see cref="need"/> killed once.</summary>
    public int type;

    public string name = "";
    public int need;

    /// <summary>The reward text as stored.</summary>
    public string reward = "";

    /// <summary>Reward list of [id, amount] entries.</summary>
    public List<int[]> rewards = [];
}
