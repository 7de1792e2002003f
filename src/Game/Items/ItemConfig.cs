namespace Liyuan.Game.Items;

/// <summary>A row of "ItemConfig": every resource, equipment and skin the player can hold.</summary>
public sealed class ItemConfig
{
    /// <summary>Item id; also the resource id for resources.</summary>
    public int id;

    /// <summary>Display name; for a weapon also the asset key of its model.</summary>
    public string name = "";

    /// <summary>1: a countable resource; any other value: an inventory item.</summary>
    public int type;

    /// <summary>Carried; not read by the logic.</summary>
    public int groupSize;

    /// <summary>Quality 0 to 10.</summary>
    public int quality;

    /// <summary>Asset key of the icon; followed by "_Falling" it names the model lying in the world.</summary>
    public string icon = "";

    /// <summary>Description.</summary>
    public string des = "";
}
