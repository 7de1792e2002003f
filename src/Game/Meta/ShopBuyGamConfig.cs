namespace Liyuan.Game.Meta;

/// <summary>A real-money gem product ("ShopBuyGamConfig", read as stored).</summary>
public sealed class ShopBuyGamConfig
{
    public int rechargeId;

    /// <summary>Price in fen.</summary>
    public int rmb;

    /// <summary>Gems granted (twice on the first purchase).</summary>
    public int money;

    public string dec = "";
}
