using Microsoft.Extensions.Logging;

namespace Liyuan.Game.Data;

// Kill records, boss countdowns, claimed gifts and the sound switches.
public sealed partial class UserDataServices
{
    // ---- enemy records ----

    /// <summary>Counts a kill; true on the first kill of that enemy ever.</summary>
    public bool IsFirstBloodEnemys(int enemyID)
    {
        if (userData.firstBloodEnemysDic.TryGetValue(enemyID, out var count))
        {
            userData.firstBloodEnemysDic[enemyID] = count + 1;
            return false;
        }

        userData.firstBloodEnemysDic[enemyID] = 1;
        return true;
    }

    /// <summary>Whether the enemy has been killed at least once.</summary>
    public bool IsKilledEnemy(int enemyID) => userData.firstBloodEnemysDic.ContainsKey(enemyID);

    /// <summary>True on the first kill of that boss today, recording it.</summary>
    public bool IsFirstKilledBoss(int enemyID) => userData.toDayKilledBossDic.TryAdd(enemyID, 1);

    /// <summary>True while today's first-kill reward of the enemy is still open.</summary>
    public bool IsKilledEnemyHasFirstReward(int enemy_id) => !userData.toDayKilledBossDic.ContainsKey(enemy_id);

    /// <summary>Keeps a boss's respawn countdown so it survives restarts; ordinary enemies are not kept.</summary>
    public void RecordBossRebirthTime(int enemy_id, int time)
    {
        if (time <= 0 || MonsterType(enemy_id) <= 1) return;
        userData.bossRebirthTimeDic[enemy_id] = time;
    }

    /// <summary>Updates a kept countdown: removed at 0 or less; unknown enemies are ignored.</summary>
    public void SetBossRebirthTime(int enemy_id, int time)
    {
        if (!userData.bossRebirthTimeDic.ContainsKey(enemy_id)) return;
        if (time <= 0) userData.bossRebirthTimeDic.Remove(enemy_id);
        else userData.bossRebirthTimeDic[enemy_id] = time;
    }

    /// <summary>
    /// Advances every boss countdown by the time since the last upload, so countdowns run while the game is closed.
    /// </summary>
    public void BackToFront()
    {
        var net = ServerClock.FindNet(launcher);
        var now = ServerClock.Now(net, launcher.Context.Host.TimeProvider);
        var last = net?.DataUpdateTime ?? now;
        // A clock that went backwards must not lengthen countdowns.
        var elapsed = Math.Max(0L, (long)(now - last).TotalSeconds);
        keyScratch.Clear();
        keyScratch.AddRange(userData.bossRebirthTimeDic.Keys);
        foreach (var key in keyScratch)
        {
            userData.bossRebirthTimeDic[key] = (int)Math.Max(0L, userData.bossRebirthTimeDic[key] - elapsed);
        }

        bossRebirthTimeOnChange.OnNext(true);
    }

    // ---- gifts and switches ----

    /// <summary>Whether the gift has been claimed.</summary>
    public bool HaveGiftReward(int gitfID) => userData.haveGiftDic.ContainsKey(gitfID);

    /// <summary>Records a claimed gift.</summary>
    public void RecordHaveGiftReward(int gitfID) => userData.haveGiftDic.TryAdd(gitfID, 1);

    /// <summary>Stores the music switch; the sound manager applies it.</summary>
    public void SetMusicState(bool isOn) => userData.musicOpen = isOn;

    /// <summary>Stores the sound-effect switch.</summary>
    public void SetSourceState(bool isOn) => userData.sourceOpen = isOn;

    private void ClearTodayBosses()
    {
        keyScratch.Clear();
        foreach (var id in userData.toDayKilledBossDic.Keys)
        {
            if (id >= 0 && id != GuideEnemyId && MonsterType(id) > 1) keyScratch.Add(id);
        }

        foreach (var id in keyScratch) userData.toDayKilledBossDic.Remove(id);
    }

    private int MonsterType(int enemyId)
    {
        if (monsterTypeOf is { } lookup) return lookup(enemyId);
        logger.LogDebug("怪物服务不存在 无法判定首领: {Id}", enemyId);
        return 0;
    }
}
