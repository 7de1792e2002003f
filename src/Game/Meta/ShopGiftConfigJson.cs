/*
 * Carries one free gift row to LoadTables, which parses reward into rewards and keeps the text.
 */
namespace Liyuan.Game.Meta;

/// <summary>File-side row of "ShopGiftConfig".</summary>
public sealed class ShopGiftConfigJson
{
    public int id;
    public int type;
    public string name = "";
    public int need;
    public string reward = "";
}
