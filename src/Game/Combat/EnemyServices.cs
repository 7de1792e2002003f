/*
 * Loads the monster and world-chest tables, turns each stored row into the record the game reads,
 * and answers look-ups by monster id. Init starts both loads; each callback swaps in a finished
 * dictionary and reports through CheckAsyncLoadDone. Until then look-ups miss and give the shared
 * empty records. OnStart fetches the services a kill is paid through and must follow Init, which
 * sets the launcher they come from.
 */
using System.Numerics;
using Liyuan.Game.Data;
using Liyuan.Game.Framework;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using R3;

namespace Liyuan.Game.Combat;

/// <summary>
/// Owns the monster tables: answers configuration look-ups for enemies, areas and world chests, and pays what a kill
/// earns (<see cref="DropCheck"/>).
/// </summary>
public sealed partial class EnemyServices : ServiceBase
{
    public const string EnemyConfigKey = "EnemyConfig";
    public const string EnemyChestConfigKey = "EnemyChestConfig";

    /// <summary>
    /// Replaced as a whole when its table has loaded, so a reference taken earlier keeps pointing
    /// at the empty dictionary.
    /// </summary>
    public Dictionary<int, EnemyConfig> enemyConfigDic = new();
    public Dictionary<int, EnemyChestConfig> enemyChestConfigDic = new();
    private readonly Subject<bool> killNewEnemy = new();
    /// <summary>
    /// One instance answers each failed look-up, so callers must treat it as read-only: a value
    /// written to it would show up for the next unknown id.
    /// </summary>
    private static readonly EnemyConfig EmptyEnemy = new();
    private static readonly EnemyChestConfig EmptyChest = new();
    private GameLanuncher launcher = null!;
    private ILogger logger = NullLogger.Instance;

    public override void Init()
    {
        launcher = GameLanuncher.Ins;
        logger = launcher.Context.CreateLogger(nameof(EnemyServices));
        asyncLoadDone = false;
        // One count for each of the two loads below, set before they start so that a callback
        // finds it in place. A further table needs this raised along with its own
        // CheckAsyncLoadDone call.
        maxLoadedCount = 2;
        launcher.Configs.LoadConfigDic<EnemyConfigJson, EnemyConfig>(EnemyConfigKey, ConvertEnemy, static r => r.id, dic =>
        {
            enemyConfigDic = dic;
            CheckAsyncLoadDone();
        });
        launcher.Configs.LoadConfigDic<EnemyChestConfigJson, EnemyChestConfig>(EnemyChestConfigKey, ConvertChest, static r => r.id, dic =>
        {
            enemyChestConfigDic = dic;
            CheckAsyncLoadDone();
        });
    }

    /// <inheritdoc/>
    public override void OnDestroy()
    {
        killNewEnemy.Dispose();
    }

    /// <summary>
    /// Until this has run the service fields are null, and DropCheck stops after its task progress
    /// and the id look-up.
    /// </summary>
    public override void OnStart() => LookUpServices();

    /// <summary>Emits true after a first-kill reward was paid.</summary>
    public Observable<bool> SubKillNewEnemy() => killNewEnemy;

    /// <summary>The configuration of <paramref name="monsterID"/>; an all-zero record (logged) when absent.</summary>
    public EnemyConfig GetEnemyConfig(int monsterID)
    {
        if (enemyConfigDic.TryGetValue(monsterID, out var c)) return c;
        logger.LogError("获取怪物配置错误 没有该ID: {Id}", monsterID);
        return EmptyEnemy;
    }

    /// <summary>The chest row of monster <paramref name="chest_id"/>; an all-zero record, without a message, when absent.</summary>
    public EnemyChestConfig GetEnemyChestConfig(int chest_id) =>
        enemyChestConfigDic.TryGetValue(chest_id, out var c) ? c : EmptyChest;

    /// <summary>
    /// An instance method because SetPropertyConfig is reached through the launcher, which Init
    /// assigns before it starts the loads.
    /// </summary>
    private EnemyConfig ConvertEnemy(EnemyConfigJson row, ConfigCells cells)
    {
        var range = cells.JsonToProperty_Float("range", row.range);
        // Tested ahead of the initializer, which reads indexes 0 to 3; values past the fourth are
        // ignored.
        cells.Check("range", range.Length >= 4, "需要至少四个数值: 攻击范围;警戒范围;追击范围;移动速度");
        var config = new EnemyConfig
        {
            id = row.id,
            monsterType = row.monsterType,
            name = row.name,
            attackRange = range[0],
            alertRange = range[1],
            chaseRange = range[2],
            moveSpeed = range[3],
            skillTypes = cells.JsonToProperty("skillType", row.skillType),
            skill = cells.JsonToProperty("skill", row.skill),
            skillCD = cells.JsonToProperty_Float("skillCD", row.skillCD),
            skillMult = cells.JsonToProperty_Float("skillMult", row.skillMult),
            skillParameters = cells.JsonToProperty_All_Float("parameters", row.parameters),
            firesRewardDic = RewardDic(cells, "firstReward", row.firstReward),
            rewardDic = RewardDic(cells, "reward", row.reward),
            dropID = cells.JsonToProperty("dropId", row.dropId),
            model = row.mod,
        };
        var attr = cells.JsonToProperty_All_Float("mosattr", row.mosattr);
        for (var i = 0; i < attr.Count; i++) cells.Check("mosattr", attr[i].Length >= 2, $"第 {i + 1} 项缺少数值");
        launcher.SetPropertyConfig(attr, ref config.propertyConfig);
        // Read back from the assembled dictionary, so these two lines must stay after
        // SetPropertyConfig. A monster without stat 2 or 3 gets 0 for that base value.
        config.propertyConfig.baseAttack = config.propertyConfig.propertyDic.GetValueOrDefault(2);
        config.propertyConfig.baseDefense = config.propertyConfig.propertyDic.GetValueOrDefault(3);

        // The skill list sets the count, and the other lists run parallel to it by index. Types,
        // multipliers and parameters must be at least as long; surplus entries stay in the record
        // but make no SkillData.
        var n = config.skill.Length;
        cells.Check("skillType", config.skillTypes.Length >= n, "比技能列表短");
        cells.Check("skillMult", config.skillMult.Length >= n, "比技能列表短");
        cells.Check("parameters", config.skillParameters.Count >= n, "比技能列表短");
        config.skillDatas = new List<SkillData>(n);
        for (var i = 0; i < n; i++)
        {
            var parameters = config.skillParameters[i];
            // Element 0 is the wind-up every skill starts with.
            cells.Check("parameters", parameters.Length >= 1, $"第 {i + 1} 项为空");
            // Cooldowns alone may run short: with three skills and two cooldowns, the third skill
            // gets 0.
            config.skillDatas.Add(new SkillData(config.skill[i], config.skillTypes[i], parameters,
                i < config.skillCD.Length ? config.skillCD[i] : 0f, config.skillMult[i]));
        }
        return config;
    }

    /// <summary>
    /// Entries are only added, never removed, which keeps the table order that payment follows. An
    /// empty entry list gives an empty dictionary.
    /// </summary>
    private static Dictionary<int, int> RewardDic(ConfigCells cells, string field, string text)
    {
        var entries = cells.JsonToProperty_All(field, text);
        var dic = new Dictionary<int, int>(entries.Count);
        for (var i = 0; i < entries.Count; i++)
        {
            cells.Check(field, entries[i].Length >= 2, $"第 {i + 1} 项缺少数量");
            // The insertion happens inside the check's argument, so dropping the check would drop
            // the reward too. With [1, 100] then [1, 5], the second TryAdd returns false and 100
            // stays.
            cells.Check(field, dic.TryAdd(entries[i][0], entries[i][1]), $"奖励重复 {entries[i][0]}");
        }
        return dic;
    }

    private static EnemyChestConfig ConvertChest(EnemyChestConfigJson row, ConfigCells cells) => new()
    {
        id = row.id,
        name = row.name,
        dropId = row.dropId,
        rewards = cells.JsonToProperty("dropId", row.dropId),
    };
}
