namespace Liyuan.Game.Pets;

/// <summary>One prize of a lottery pool.</summary>
public sealed class PetLotteryConfig
{
    /// <summary>Prize id.</summary>
    public int id;

    /// <summary>Pool number.</summary>
    public int type;

    /// <summary>The pet shown for the prize.</summary>
    public int petId;

    /// <summary>The prize as written in the table.</summary>
    public string reward = "";

    /// <summary>The prize: [resource id, amount].</summary>
    public int[] realReward = [0, 0];

    /// <summary>Draw weight.</summary>
    public float weight;
}
