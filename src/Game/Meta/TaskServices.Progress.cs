using Microsoft.Extensions.Logging;

namespace Liyuan.Game.Meta;

// Progress rule and the check point every other part raises.
public sealed partial class TaskServices
{
    /// <summary>
    /// Applies one check point to one task by the handle type of the check point's task type; true when the task
    /// is complete afterwards. A task of another type is left alone.
    /// </summary>
    public bool CheckTaskIsComplete(TaskConfig task, int type, int value_x, int value_y)
    {
        if (task.taskType != type) return false;
        switch (HandleTypeOf(type))
        {
            case 2:
                task.values[0] = value_x;
                return task.values[0] >= task.maxValues[0];
            case 3:
                if (value_x != task.maxValues[0]) return false;
                task.values[1] += value_y;
                return task.values[1] >= task.maxValues[1];
            case 4:
                if (value_x < task.maxValues[0]) return false;
                task.values[1] = value_y;
                return task.values[1] >= task.maxValues[1];
            default:
                task.values[0] += value_x;
                return task.values[0] >= task.maxValues[0];
        }
    }

    /// <summary>The progress to display: the first pair for handle types 1 and 2, the second for the others.</summary>
    public void GetTaskValue(TaskConfig task, out float value, out float maxValue)
    {
        var handle = HandleTypeOf(task.taskType);
        var i = handle == 1 || handle == 2 ? 0 : 1;
        if (task.values == null || task.maxValues == null || task.values.Length <= i || task.maxValues.Length <= i)
        {
            value = 0;
            maxValue = 0;
            return;
        }
        value = task.values[i];
        maxValue = task.maxValues[i];
    }

    /// <summary>
    /// Reports one thing the player did to the running challenge tasks and the current guide task.
    /// </summary>
    // PERF: raised on every kill, grant and payment; walks the list in place without allocating.
    public void TaskCheckPoint(int type, int value_x, int value_y)
    {
        var tasks = executeingChallengeTasks;
        var anyCompleted = false;
        var i = 0;
        while (i < tasks.Count)
        {
            var task = tasks[i];
            if (!CheckTaskIsComplete(task, type, value_x, value_y))
            {
                i++;
                continue;
            }
            if (challengeTaskConfigDic.TryGetValue(task.id, out var config)) config.isCompleted = true;
            taskData.completedChallenges[task.id] = false;
            // The task that moves into this place is examined next.
            tasks.RemoveAt(i);
            anyCompleted = true;
        }
        if (anyCompleted) challengeTaskOnChange.OnNext(true);

        if (taskData.isGuideTasking && taskData.guideTask.taskType > 0)
        {
            if (CheckTaskIsComplete(taskData.guideTask, type, value_x, value_y)) taskData.guideTask.isComplete = true;
            if (taskData.guideTask.taskType == type) guideTaskOnChanged.OnNext(taskData.guideTask.isComplete);
        }
    }

    private int HandleTypeOf(int type)
    {
        if (taskTypeConfigDic.TryGetValue(type, out var config)) return config.handleType;
        logger.LogError("获取任务类型配置错误 没有该ID: {Id}", type);
        return 0;
    }
}
