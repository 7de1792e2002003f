namespace Liyuan.Game.Items;

/// <summary>A row of "EquipItemConfig" as stored.</summary>
public sealed class EquipItemConfigJson
{
    /// <summary>Equipment id, shared with its "ItemConfig" row.</summary>
    public int id;

    /// <summary>Designers' name.</summary>
    public string name = "";

    /// <summary>Slot kind: 1 weapon, 2 clothes, 3 shoe, 4 helmet, 5 ring, 6 necklace.</summary>
    public int type;

    /// <summary>Stats, an entry list of [stat key, value].</summary>
    public string attr = "";

    /// <summary>Carried; not read by the logic.</summary>
    public int skill;
}
