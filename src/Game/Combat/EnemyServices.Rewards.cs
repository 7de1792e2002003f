using System.Numerics;
using Liyuan.Game.Data;
using Liyuan.Game.Framework;
using Liyuan.Game.Items;
using Liyuan.Game.Meta;
using Microsoft.Extensions.Logging;

namespace Liyuan.Game.Combat;

// What a kill pays.
public sealed partial class EnemyServices
{
    public UserDataServices? userDataServices;
    public ItemServices? itemServices;
    public GameServices? gameServices;
    public PoolManager? poolManager;
    private Player? player;
    private readonly List<DropConfig> chestRewards = new();

    private void LookUpServices()
    {
        userDataServices = launcher.TryGetService<UserDataServices>();
        itemServices = launcher.TryGetService<ItemServices>();
        gameServices = launcher.TryGetService<GameServices>();
        poolManager = launcher.TryGetManager<PoolManager>();
        LookUpTaskServices();
    }

    /// <summary>
    /// Pays a kill of <paramref name="monsterID"/> at <paramref name="position"/>: task progress, first-kill rewards,
    /// normal rewards with the player's gold and experience bonuses, a world chest, then the drop tables.
    /// </summary>
    public void DropCheck(int monsterID, Vector3 position)
    {
        TaskCheckPoint(1, 1, 0);
        TaskCheckPoint(2, monsterID, 1);
        if (!enemyConfigDic.TryGetValue(monsterID, out var config))
        {
            logger.LogError("掉落错误 没有该ID怪物: {Id}", monsterID);
            return;
        }
        if (userDataServices == null)
        {
            logger.LogDebug("玩家数据服务不存在 跳过击杀奖励");
            return;
        }
        // Every kill is counted, a boss's too (buildings unlock on a killed monster); a boss's first-kill reward is
        // then the day's first kill instead.
        var first = userDataServices.IsFirstBloodEnemys(monsterID);
        if (config.IsBoss) first = userDataServices.IsFirstKilledBoss(monsterID);
        if (first)
        {
            var resources = userDataServices.PlayerResource;
            foreach (var (id, amount) in config.firesRewardDic)
            {
                // Whether the id is a resource is the profile's own resource table's answer; counting its entries
                // would send resource ids at or above that count to the bag.
                if (resources.ContainsKey(id)) userDataServices.AddorSubResource(id, amount, position);
                else userDataServices.AddItem(id, 0, amount);
            }
            killNewEnemy.OnNext(true);
        }
        var stats = PlayerStats();
        foreach (var (id, amount) in config.rewardDic)
        {
            var pay = amount;
            if (id == UserDataServices.GoldId) pay = (int)MathF.Ceiling((Stat(stats, 21) + 100f) * amount * 0.01f);
            else if (id == UserDataServices.ExpId) pay = (int)MathF.Ceiling((Stat(stats, 22) + 100f) * amount * 0.01f);
            userDataServices.AddorSubResource(id, pay, position);
        }
        if (enemyChestConfigDic.ContainsKey(monsterID) && gameServices != null && !gameServices.WorldChestADIsOver())
            SetWorldChest(position, monsterID);
        if (itemServices == null) return;
        for (var i = 0; i < config.dropID.Length; i++) itemServices.Drop(config.dropID[i], position);
    }

    /// <summary>Opens a world chest: each drop table of the chest rolled and credited at once, in order.</summary>
    public DropConfig[] GetEnemyChestReward(int id)
    {
        var chest = GetEnemyChestConfig(id);
        chestRewards.Clear();
        if (itemServices != null)
        {
            for (var i = 0; i < chest.rewards.Length; i++) chestRewards.Add(itemServices.Drop(chest.rewards[i]));
        }
        return chestRewards.ToArray();
    }

    /// <summary>The player's own assembled stats; the profile's stats while no player is in the scene.</summary>
    private PropertyConfig PlayerStats()
    {
        if (player == null || player.IsDestroyed) player = launcher.Scene.FindObjectOfType<Player>();
        if (player != null && player.selfPropertyConfig.propertyDic != null) return player.selfPropertyConfig;
        return userDataServices!.GetPlayerProperty();
    }

    private static float Stat(PropertyConfig stats, int key) =>
        stats.propertyDic != null && stats.propertyDic.TryGetValue(key, out var v) ? v : 0f;

    public TaskServices? taskServices;

    private void LookUpTaskServices() => taskServices = launcher.TryGetService<TaskServices>();

    private void TaskCheckPoint(int type, int valueX, int valueY)
    {
        if (taskServices != null) taskServices.TaskCheckPoint(type, valueX, valueY);
        else logger.LogDebug("TaskServices 不存在 跳过任务进度 {Type}", type);
    }

    private void SetWorldChest(Vector3 position, int monsterID)
    {
        if (poolManager != null) poolManager.SetWorldChest(position, monsterID);
        else logger.LogDebug("对象池管理器不存在 跳过世界宝箱: {Id}", monsterID);
    }
}
