namespace Liyuan.Game.Data;

/// <summary>
/// A bag entry or an equipment slot, compared by value. In the bag <see cref="type"/> is the item's type; in a slot
/// it is the slot number 1 to 6 and an empty slot has <see cref="id"/> 0 and quality 1.
/// </summary>
public record struct UserItemData
{
    /// <summary>Item id; 0 in an empty slot.</summary>
    public int id;

    /// <summary>Enhancement level, 0 for new items.</summary>
    public int level;

    /// <summary>Item type in the bag, slot number in a slot.</summary>
    public int type;

    /// <summary>Item quality 0 to 10; 1 in an empty slot.</summary>
    public int quality;

    /// <summary>Amount of the grant that made the entry; slots hold 1.</summary>
    public int amount;

    /// <summary>Creates an entry with all five values.</summary>
    public UserItemData(int id, int level, int type, int quality, int amount)
    {
        this.id = id;
        this.level = level;
        this.type = type;
        this.quality = quality;
        this.amount = amount;
    }
}
