namespace Liyuan.Game.Pets;

/// <summary>A row of "PetLevelConfig" as stored: lists are property list strings.</summary>
public sealed class PetLevelJson
{
    public int id;
    public int petId;

    /// <summary>Display level.</summary>
    public int level;

    /// <summary>Read from the table but not used.</summary>
    public float skillCooldown;

    /// <summary>Attack of the companion in percent of the player's.</summary>
    public int skillDamage;

    /// <summary>Entry list [resource id, amount]: the price of leaving this level.</summary>
    public string cost = "";

    /// <summary>Entry list of stats given to the player while the pet is equipped.</summary>
    public string upAttr = "";

    /// <summary>Entry list of stats given to the player whether the pet is equipped or not.</summary>
    public string addAttr = "";

    public string dec = "";
    public string skillDec = "";

    /// <summary>Flat lists, one element per skill.</summary>
    public string skillType = "";
    public string skill = "";

    /// <summary>Entry list: one parameter entry per skill.</summary>
    public string parameters = "";

    public string skillCD = "";
    public string skillMult = "";
}
