/*
 * Carries one chest row to LoadTables, which parses both prices into maps and checks that onePrice
 * has tenPrice's first currency.
 */
namespace Liyuan.Game.Meta;

/// <summary>File-side row of "ShopChestConfig".</summary>
public sealed class ShopChestConfigJson
{
    public int id;
    public int times;
    public int countdown;
    public string name = "";
    public string des = "";
    public string onePrice = "";
    public string tenPrice = "";
    public int reward;
    public int baseReward;
}
