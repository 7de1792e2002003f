namespace Liyuan.Game.Combat;

/// <summary>A row of "EnemyConfig" as stored: lists are property list strings.</summary>
public sealed class EnemyConfigJson
{
    public int id;

    /// <summary>2 medium, 3 boss, anything else ordinary.</summary>
    public int monsterType;

    public string name = "";

    /// <summary>Flat list: attack range; alert range; chase range; move speed.</summary>
    public string range = "";

    /// <summary>Entry list of [stat key, value].</summary>
    public string mosattr = "";

    public string skillType = "";
    public string skill = "";
    public string skillCD = "";
    public string skillMult = "";

    /// <summary>Entry list, one entry per skill.</summary>
    public string parameters = "";

    /// <summary>Entry list of [id, amount] paid on the first kill.</summary>
    public string firstReward = "";

    /// <summary>Entry list of [id, amount] paid on every kill.</summary>
    public string reward = "";

    /// <summary>Flat list of drop table ids.</summary>
    public string dropId = "";

    /// <summary>Asset key of the model.</summary>
    public string mod = "";
}
