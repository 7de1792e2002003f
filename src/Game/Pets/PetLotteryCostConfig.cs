namespace Liyuan.Game.Pets;

/// <summary>The prices of one lottery pool.</summary>
public sealed class PetLotteryCostConfig
{
    public int id;
    public string name = "";
    public int pool;
    public string cost = "";

    /// <summary>[resource id, amount] per draw of a cycle, in order.</summary>
    public List<long[]> realCost = new();
}
