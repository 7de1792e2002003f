using Liyuan.Game.Combat;
using Liyuan.Game.Data;

namespace Liyuan.Game.Pets;

/// <summary>One level of one pet; its place in the pet's list is the level index.</summary>
public sealed class PetLevelConfig
{
    public int id;
    public int petId;

    /// <summary>Display level.</summary>
    public int level;

    /// <summary>Attack of the companion in percent of the player's.</summary>
    public int skillDamage;

    /// <summary>[resource id, amount] pairs: the price of leaving this level for the next; the first names the pet's material.</summary>
    public List<long[]> cost = new();

    /// <summary>Stats given to the player while this pet is equipped.</summary>
    public PropertyConfig upAttr;

    /// <summary>Stats given to the player by this pet whether equipped or not; empty when the table cell is.</summary>
    public PropertyConfig addAttr;

    public string dec = "";
    public string skillDec = "";

    /// <summary>The pet's skills at this level.</summary>
    public List<SkillData> skillDatas = new();
}
