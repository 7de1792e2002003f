namespace Liyuan.Game.Pets;

/// <summary>A row of "PetLotteryCostConfig" as stored.</summary>
public sealed class PetLotteryCostJson
{
    public int id;
    public string name = "";
    public int pool;

    /// <summary>Entry list of [resource id, amount]: the prices of the first, second, … draw of a cycle.</summary>
    public string cost = "";
}
