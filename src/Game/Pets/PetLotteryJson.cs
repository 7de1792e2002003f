namespace Liyuan.Game.Pets;

/// <summary>A row of "PetLotteryConfig" as stored.</summary>
public sealed class PetLotteryJson
{
    public int id;
    public int type;
    public int petId;

    /// <summary>Entry list holding one [resource id, amount].</summary>
    public string reward = "";

    public float weight;
}
