/*
 * Carries one gold pack row to LoadTables, which parses pick into realPirce and reward into
 * realReward.
 */
namespace Liyuan.Game.Meta;

/// <summary>File-side row of "ShopGoldConfig".</summary>
public sealed class ShopGoldConfigJson
{
    public int id;
    public string name = "";
    public string pick = "";
    public string reward = "";
}
