using System.Numerics;
using Liyuan.Game.Framework;
using Liyuan.Game.Items;
using Liyuan.Game.Meta;
using Microsoft.Extensions.Logging;

namespace Liyuan.Game.Data;

// Resources and the level: every grant and payment, experience and the stat block it gives.
public sealed partial class UserDataServices
{
    // ---- resources ----

    /// <summary>
    /// Grants (<paramref name="amount"/> &gt; 0) or pays (&lt; 0) a resource, or routes a skin or item grant.
    /// A payment larger than the balance is refused: false, balance unchanged, no task progress.
    /// </summary>
    public bool AddorSubResource(int id, long amount)
    {
        if (userData.playerResource.TryGetValue(id, out var v))
        {
            // Above the cap grants are ignored; a payment still has to be paid, or it would be free.
            if (v > ResourceCap && amount >= 0) return true;
            var result = true;
            resourceValue = v;
            if (amount > 0)
            {
                resourceValue = v + amount;
                resouceFeedbackQueue.Enqueue(new ResouceFeedbackData(id, amount));
            }
            else if (amount < 0)
            {
                if (v >= -amount) resourceValue = v + amount;
                else result = false;
            }

            userData.playerResource[id] = resourceValue;
            // One line per change with the game's own clock, so what a run held at any moment (a crash, a
            // player's report) can be read back from its log.
            if (resourceValue != v && logger.IsEnabled(LogLevel.Debug))
                logger.LogDebug("资源变化 {Id} {Change} 现有 {Value} 游戏时间 {GameMs}ms", id, resourceValue - v, resourceValue, GameMilliseconds());
            if (id == GoldId)
            {
                userMoneyOnChange.OnNext(true);
            }
            else if (id == GamId)
            {
                userGamOnChange.OnNext(true);
            }
            else if (id == ExpId)
            {
                if (levelIndex >= levelConfigs.Count - 1) return result;
                if (resourceValue >= levelConfigs[levelIndex].exp)
                {
                    levelIndex++;
                    lateLevelIndex++;
                    userData.level = levelConfigs[levelIndex].level;
                    ReportTaskProgress(9, userData.level, 0);
                    userLevelOnChange.OnNext(true);
                }

                userExpOnChange.OnNext(true);
            }

            if (!result) return false;
        }
        else if (userData.skinDic.ContainsKey(id))
        {
            userData.skinDic[id] += ClampToInt(amount);
        }
        else
        {
            // An item is never taken back this way: reporting such a payment as made would give things away.
            if (amount < 0) return false;
            AddItem(id, 0, ClampToInt(amount));
        }

        if (amount > 0) ReportTaskProgress(3, id, ClampToInt(amount));
        else ReportTaskProgress(4, id, ClampToInt(-amount));
        return true;
    }

    private long GameMilliseconds() => (long)(launcher.Context.Host.Time.UnscaledTime * 1000);

    // ---- level ----

    /// <summary>Computes the level row from the experience total (at start; gains move one row per call).</summary>
    public void StartLevel()
    {
        levelIndex = 0;
        lateLevelIndex = -1;
        if (levelConfigs.Count == 0) return;
        var total = CurrentExp;
        for (var i = 0; i < levelConfigs.Count - 1; i++)
        {
            if (total >= levelConfigs[i].exp)
            {
                levelIndex = Math.Min(i + 1, levelConfigs.Count - 1);
                lateLevelIndex = i;
            }
        }

        userData.level = levelConfigs[levelIndex].level;
    }

    /// <summary>The experience label: total "/" the current row's threshold.</summary>
    public string GetExpText() => $"{CurrentExp}/{levelConfigs[levelIndex].exp}";

    /// <summary>The text of <see cref="GetExpText"/> written into <paramref name="destination"/> (at least 41 characters); returns its length.</summary>
    public int WriteExpText(Span<char> destination)
    {
        // PERF: the bar's text changes with every experience gain; no string is made.
        CurrentExp.TryFormat(destination, out var n, default, System.Globalization.CultureInfo.InvariantCulture);
        destination[n++] = '/';
        levelConfigs[levelIndex].exp.TryFormat(destination[n..], out var m, default, System.Globalization.CultureInfo.InvariantCulture);
        return n + m;
    }

    /// <summary>Fill of the experience bar within the current level.</summary>
    public float GetExpSchedule()
    {
        float threshold = levelConfigs[levelIndex].exp;
        if (threshold == 0) return 1f;
        float total = CurrentExp;
        if (total == 0) return 0f;
        if (levelIndex == 0) return total / threshold;
        float previous = levelConfigs[lateLevelIndex].exp;
        return (total - previous) / (threshold - previous);
    }

    /// <summary>The player's base stats: the level row's block with the applied skin's stats added key by key.</summary>
    public PropertyConfig GetPlayerProperty()
    {
        levelPropertyConfig = levelConfigs[levelIndex].propertyConfig;
        tempPropertyConfig = levelPropertyConfig.Clone();
        skinPropertyConfig = itemServices.GetSkinConfig(userData.applySkin).propertyConfig;
        if (skinPropertyConfig.propertyDic is { } skin)
        {
            foreach (var (key, value) in skin)
            {
                tempPropertyConfig.propertyDic[key] = tempPropertyConfig.propertyDic.GetValueOrDefault(key) + value;
            }
        }

        return tempPropertyConfig;
    }

    private void SpawnDropObject(Vector3 position, int id, int amount)
    {
        // The pick-up credits the resource when the player collects it.
        if (launcher.TryGetManager<PoolManager>(out var pools)) pools.SetDropObject(position, id, amount);
        else logger.LogDebug("对象池管理器不存在 跳过掉落物: {Id} {Amount} {Position}", id, amount, position);
    }
}
