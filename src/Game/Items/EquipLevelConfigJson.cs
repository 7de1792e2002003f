namespace Liyuan.Game.Items;

/// <summary>A row of an equipment level table as stored; row L describes level L.</summary>
public sealed class EquipLevelConfigJson
{
    /// <summary>The level.</summary>
    public int level;

    /// <summary>Price of the next level, an entry list of [resource id, amount].</summary>
    public string consume = "";

    /// <summary>Stats this level adds, an entry list of [stat key, value].</summary>
    public string attr = "";

    /// <summary>Reward list paid back when an item of this level is broken down or merged away.</summary>
    public string returnRewards = "";
}
