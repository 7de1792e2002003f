namespace Liyuan.Game.Meta;

/// <summary>The first-purchase gift.</summary>
public sealed class FirestGiftConfig
{
    public int rechargeId;

    /// <summary>Price in fen.</summary>
    public int rmb;

    /// <summary>The reward text as stored.</summary>
    public string reward = "";

    public string dec = "";

    /// <summary>Reward list of [id, amount] entries.</summary>
    public List<int[]> realRewards = [];
}
