/*
 * Carries one daily offer row to LoadTables, which parses price and reward into [id, amount]
 * lists.
 */
namespace Liyuan.Game.Meta;

/// <summary>File-side row of "ShopDailyRewardConfig".</summary>
public sealed class ShopDailyRewardConfigJson
{
    public int id;
    public int type;
    public string price = "";
    public string reward = "";
}
