using Liyuan.Game.Data;

namespace Liyuan.Game.Items;

/// <summary>An equipment's slot kind and stats. Its name, icon and quality come from "ItemConfig".</summary>
public sealed class EquipItemConfig
{
    /// <summary>Equipment id.</summary>
    public int id;

    /// <summary>The slot the equipment goes into, 1 to 6.</summary>
    public int equipType;

    /// <summary>The equipment's own stats.</summary>
    public PropertyConfig propertyConfig;

    /// <summary>The stats as listed in the table, with 0 for every other global stat key.</summary>
    public Dictionary<int, float> startPropertysDic = new();

    /// <summary>Carried; not read by the logic.</summary>
    public int skill;
}
