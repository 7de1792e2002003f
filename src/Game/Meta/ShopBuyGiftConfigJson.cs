/*
 * Carries one paid gift row to LoadTables, which parses reward into realReward and keeps the text.
 */
namespace Liyuan.Game.Meta;

/// <summary>File-side row of "ShopBuyGiftConfig".</summary>
public sealed class ShopBuyGiftConfigJson
{
    public int rechargeId;
    public int needId;
    public int rmb;
    public string reward = "";
    public string dec = "";
}
