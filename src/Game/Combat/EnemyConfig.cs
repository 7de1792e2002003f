using Liyuan.Game.Data;

namespace Liyuan.Game.Combat;

/// <summary>A monster's configuration as the game reads it; an all-zero record stands for an unknown id.</summary>
public sealed class EnemyConfig
{
    public int id;
    public int monsterType;
    public string name = "";
    public float attackRange;
    public float alertRange;
    public float chaseRange;
    public float moveSpeed;
    public PropertyConfig propertyConfig;
    public int[] skillTypes = [];
    public int[] skill = [];
    public float[] skillCD = [];
    public float[] skillMult = [];
    public List<float[]> skillParameters = new();
    public List<SkillData> skillDatas = new();
    /// <summary>First-kill rewards, id → amount, in table order.</summary>
    public Dictionary<int, int> firesRewardDic = new();
    /// <summary>Rewards of every kill, id → amount, in table order.</summary>
    public Dictionary<int, int> rewardDic = new();
    public int[] dropID = [];
    public string model = "";

    /// <summary>Medium and boss monsters: daily first-kill rewards, kept respawn countdowns.</summary>
    public bool IsBoss => monsterType > 1;
}
