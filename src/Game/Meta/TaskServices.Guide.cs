using Liyuan.Game.Framework;
using Microsoft.Extensions.Logging;
using R3;

namespace Liyuan.Game.Meta;

// Challenge start-up and claims, the guide chain and the forced guide.
public sealed partial class TaskServices
{
    // The opening walk watch and the delayed step check at start.
    private IDisposable? walkWatchDB;
    private IDisposable? delayCheckDB;

    // ---- Challenge tasks ----

    /// <summary>
    /// Builds the working list from the saved running tasks and appends every challenge task offered by today's
    /// login day that is neither complete nor running yet.
    /// </summary>
    public void LoadExecuteingTask() => LoadExecuteingTask(LoginDay);

    internal void LoadExecuteingTask(int loginDay)
    {
        executeingChallengeTasks = new List<TaskConfig>(taskData.executeingChallengeTasks);
        var levelTaskAdded = false;
        List<int>? unlockedBuildings = null;
        foreach (var config in challengeTaskConfigDic.Values)
        {
            if (config.isCompleted || config.day > loginDay) continue;
            if (HasRunningChallenge(config.id)) continue;
            executeingChallengeTasks.Add(TaskConfig.Create(config.id, config.taskType, config.values));
            if (config.taskType == 9)
            {
                levelTaskAdded = true;
            }
            else if (config.taskType == 12 && config.values.Length > 0 && BuildingIsUnlock(config.values[0]))
            {
                (unlockedBuildings ??= new List<int>()).Add(config.values[0]);
            }
        }

        // A new level or building task whose condition already holds gets its check point now: building check points
        // are raised only on a building's first unlock, so a task left without one could never complete.
        if (levelTaskAdded) TaskCheckPoint(9, PlayerLevel, 0);
        if (unlockedBuildings != null)
        {
            for (var i = 0; i < unlockedBuildings.Count; i++) TaskCheckPoint(12, unlockedBuildings[i], 1);
        }
    }

    private bool HasRunningChallenge(int id)
    {
        for (var i = 0; i < executeingChallengeTasks.Count; i++)
        {
            if (executeingChallengeTasks[i].id == id) return true;
        }
        return false;
    }

    /// <summary>Grants a completed challenge task's rewards and marks them claimed.</summary>
    public void GetChallengeTaskReward(int taskID)
    {
        if (!challengeTaskConfigDic.TryGetValue(taskID, out var config))
        {
            logger.LogError("获取挑战任务配置错误 没有该ID: {Id}", taskID);
            return;
        }
        // Only a completed task with its reward still open pays; a repeated or early tap changes nothing.
        if (!taskData.completedChallenges.TryGetValue(taskID, out var claimed) || claimed || !CanGrant)
        {
            logger.LogDebug("挑战任务未完成或已领取: {Id}", taskID);
            return;
        }
        GrantRewards(config.rewards);
        taskData.completedChallenges[taskID] = true;
        challengeTaskOnChange.OnNext(true);
    }

    /// <summary>Opens the next point chest when the challenge points reach it; null when it cannot be opened.</summary>
    public List<int[]>? GetChallengeIntegralReward()
    {
        var i = taskData.receiveChallengReward;
        if (i >= challengeRewardConfigs.Count) return null;
        var chest = challengeRewardConfigs[i];
        if (ChallengeIntegral < chest.integral || !CanGrant) return null;
        GrantRewards(chest.rewards);
        taskData.receiveChallengReward++;
        challengeTaskOnChange.OnNext(true);
        return chest.rewards;
    }

    // ---- Guide chain ----

    /// <summary>True (and the chain stopped for good) once the chain has run past its last record.</summary>
    public bool GuideTaskIsComplete()
    {
        if (taskData.guideTaskIndex < guideTaskConfigDic.Count) return false;
        taskData.isGuideTasking = false;
        taskData.guideTask.taskType = -1;
        return true;
    }

    /// <summary>Restores the guide task at start, replacing a saved task whose record has changed.</summary>
    public void StartGuideTask()
    {
        if (GuideTaskIsComplete()) return;
        var record = guideTaskConfigDic[taskData.guideTaskIndex];
        if (taskData.guideTask.taskType <= 0)
        {
            if (record.taskType <= 0)
            {
                taskData.guideTask.taskType = -1;
            }
            else
            {
                AssignGuideTask(record);
                // A fresh task starts open even if the record before it was claimed.
                taskData.guideTask.isComplete = false;
                if (record.taskType == 9)
                    TaskCheckPoint(9, PlayerLevel, 0);
                else if (record.taskType == 12 && BuildingIsUnlock(record.values[0]))
                    TaskCheckPoint(12, record.values[0], 1);
            }
        }
        else
        {
            // The kill task completes at start when its monster was already killed; once complete, another full
            // count would only inflate its progress on every boot.
            if (taskData.guideTaskIndex == 1 && record.taskType == 2 && !taskData.guideTask.isComplete && IsKilledEnemy(record.values[0]))
                TaskCheckPoint(2, record.values[0], record.values[1]);
            if (record.taskType > 0 && !SameTask(taskData.guideTask, record))
            {
                logger.LogError("任务配置被改变了 将重新赋予新任务");
                AssignGuideTask(record);
            }
        }
        guideTaskOnChanged.OnNext(HasGuideTask);
    }

    /// <summary>Sets up the guide task at the current chain position.</summary>
    public void SetNextGuideTask()
    {
        if (!GuideTaskIsComplete() && guideTaskConfigDic.TryGetValue(taskData.guideTaskIndex, out var record))
        {
            if (record.taskType <= 0)
            {
                taskData.guideTask.taskType = -1;
            }
            else
            {
                AssignGuideTask(record);
                taskData.guideTask.isComplete = false;
                if (taskData.guideTaskIndex == 3 && record.taskType == 2 && IsKilledEnemy(record.values[0]))
                {
                    TaskCheckPoint(2, record.values[0], record.values[1]);
                }
                else if (record.taskType == 9)
                {
                    var level = PlayerLevel;
                    taskData.guideTask.values[0] = level;
                    TaskCheckPoint(9, level, 0);
                }
                else if (record.taskType == 12 && BuildingIsUnlock(record.values[0]))
                {
                    taskData.guideTask.values[1] = 1;
                    TaskCheckPoint(12, record.values[0], 1);
                }
            }
        }
        guideTaskOnChanged.OnNext(HasGuideTask);
    }

    /// <summary>Moves the chain one position on (with the new-player analytics point).</summary>
    public void GuideToNextStep()
    {
        if (!taskData.isGuideTasking) return;
        if (IsNewPlayer)
        {
            var index = taskData.guideTaskIndex;
            AnalyticsEvent("task_id_" + index + "_point", "任务打点" + index);
        }
        taskData.guideTaskIndex++;
        SetNextGuideTask();
        guideTaskIndexOnChanged.OnNext(true);
    }

    /// <summary>Claims the completed guide task's rewards and advances the chain; false with an empty list otherwise.</summary>
    public bool GetGuideTaskReward(out List<int[]> rewards)
    {
        // Without an active task the complete flag may still be the claimed task's: paying it again would double it.
        if (!taskData.guideTask.isComplete || !HasGuideTask || !CanGrant
            || !guideTaskConfigDic.TryGetValue(taskData.guideTask.id, out var record))
        {
            rewards = new List<int[]>();
            return false;
        }
        rewards = record.rewards;
        GrantRewards(rewards);
        GuideToNextStep();
        return true;
    }

    private void AssignGuideTask(GuideTaskConfig record)
    {
        taskData.guideTask.id = record.id;
        taskData.guideTask.taskType = record.taskType;
        taskData.guideTask.maxValues = record.values;
        taskData.guideTask.values = new int[record.values.Length];
    }

    private static bool SameTask(TaskConfig task, GuideTaskConfig record)
    {
        if (task.id != record.id || task.taskType != record.taskType) return false;
        var a = task.maxValues;
        var b = record.values;
        if (a == null || a.Length != b.Length) return false;
        for (var i = 0; i < a.Length; i++)
        {
            if (a[i] != b[i]) return false;
        }
        return true;
    }

    // ---- Forced guide ----

    /// <summary>The current step is due: the guide runs and the chain has reached the step's position.</summary>
    public bool ForcedGuideIsTirgger() =>
        taskData.isForcedGuideing
        && forcedGuideConfigDic.TryGetValue(taskData.forcedGuideIndex, out var step)
        && taskData.guideTaskIndex >= step.relyGuideStep;

    /// <summary>True (and the forced guide stopped for good) once it has run past its last step.</summary>
    public bool ForcedGuideIsComplete()
    {
        if (taskData.forcedGuideIndex < forcedGuideConfigDic.Count) return false;
        taskData.isForcedGuideing = false;
        return true;
    }

    /// <summary>Moves to the next step and runs it.</summary>
    public void ForcedGuideToNext()
    {
        taskData.forcedGuideIndex++;
        if (!ForcedGuideIsComplete()) ForcedGuideCheckPoint();
        forcedGuideOnChanged.OnNext(true);
    }

    /// <summary>Moves to the next step without running it (the reward popup runs it when it closes).</summary>
    public void ForcedGuideToNext_NoCheckPoitn()
    {
        taskData.forcedGuideIndex++;
        ForcedGuideIsComplete();
        forcedGuideOnChanged.OnNext(true);
    }

    /// <summary>Runs the current step if it is due: the first item, a dialogue, or a highlight on the main screen.</summary>
    public void ForcedGuideCheckPoint()
    {
        if (!taskData.isForcedGuideing || !ForcedGuideIsTirgger()) return;
        if (taskData.forcedGuideIndex == 5 && taskData.isStopedForcedGuideAddItem && CanGrantFirstItem())
        {
            // Adding the item while this step is due advances the guide.
            AddFirstItem();
            return;
        }
        var step = forcedGuideConfigDic[taskData.forcedGuideIndex];
        if (step.type == 1)
            OpenGuideDialogue(step);
        else
            GlobalEvent.Ins.ExecutionEvent(eGlobalEvent.UIMain_ForcedGuide);
    }

    /// <summary>Resumes the forced guide at start: the walk-out watch for the first steps, then one delayed step check.</summary>
    public void StartForcedGuide()
    {
        if (!taskData.isForcedGuideing) return;
        var index = taskData.forcedGuideIndex;
        if (index == 0 || index == 1)
        {
            walkWatchDB?.Dispose();
            walkWatchDB = Observable.EveryUpdate(FrameProvider).Subscribe(this, static (_, self) => self.WatchWalkOut());
        }

        if (index == 5)
        {
            if (CanGrantFirstItem()) StartDelay(static self => self.AddFirstItem());
        }
        else if (index == 8)
        {
            StartDelay(static self => self.ForcedGuideToNext());
        }
        else
        {
            StartDelay(static self => self.ForcedGuideCheckPoint());
        }
    }

    // PERF: runs every frame until the player has walked out; reads one transform.
    private void WatchWalkOut()
    {
        var player = WatchedPlayer();
        if (player == null || player.Position.Z <= WalkOutZ) return;
        walkWatchDB?.Dispose();
        walkWatchDB = null;
        ForcedGuideToNext();
        GuideToNextStep();
    }

    private void StartDelay(Action<TaskServices> action)
    {
        delayCheckDB?.Dispose();
        delayCheckDB = Observable.Timer(TimeSpan.FromSeconds(1), TimeProvider).Subscribe((self: this, action), static (_, s) =>
        {
            s.self.delayCheckDB?.Dispose();
            s.self.delayCheckDB = null;
            s.action(s.self);
        });
    }

    private bool CanGrantFirstItem() => IsKilledEnemy(GuideEnemyID) && BagIsEmpty;
}
