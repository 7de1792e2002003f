namespace Liyuan.Game.Meta;

/// <summary>A shop chest: free openings after a video, single and ten-chest draws paid in the price currency.</summary>
public sealed class ShopChestConfig
{
    public int id;

    /// <summary>Free openings per day.</summary>
    public int times;

    /// <summary>Seconds between two free openings.</summary>
    public int countdown;

    public string name = "";
    public string des = "";

    /// <summary>Price of one opening: currency id → amount.</summary>
    public Dictionary<int, int> onePrice = new();

    /// <summary>Price of a ten-chest draw: currency id → amount; its first key is the currency of both draws.</summary>
    public Dictionary<int, int> tenPrice = new();

    /// <summary>Drop id of one opening.</summary>
    public int reward;

    /// <summary>Drop id of the tenth opening of a ten-chest draw.</summary>
    public int baseReward;
}
