using Liyuan.Game.Data;

namespace Liyuan.Game.Items;

/// <summary>A level of an equipment slot kind: its price, refund and added stats.</summary>
public sealed class EquipLevelConfig
{
    /// <summary>The level.</summary>
    public int level;

    /// <summary>Price of going from this level to the next, [resource id, amount] pairs; empty at the top.</summary>
    public List<long[]> costs = new();

    /// <summary>Reward list paid back when an item of this level is broken down or consumed.</summary>
    public List<int[]> returnRewards = new();

    /// <summary>Stats this level adds to the equipment's own.</summary>
    public PropertyConfig propertyConfig;
}
