namespace Liyuan.Game.Meta;

/// <summary>The task data module: challenge claims, running challenge tasks, the guide chain and the forced guide.</summary>
public sealed class TaskData
{
    /// <summary>Point chests claimed so far; index of the next chest.</summary>
    public int receiveChallengReward;

    /// <summary>Completed challenge tasks: false = reward open, true = claimed. Always holds 0 → true.</summary>
    public Dictionary<int, bool> completedChallenges = new() { [0] = true };

    /// <summary>Challenge tasks in progress (copied from the service's working list on every save).</summary>
    public List<TaskConfig> executeingChallengeTasks = [];

    /// <summary>The current guide task; taskType 0 or less means none.</summary>
    public TaskConfig guideTask;

    public bool isGuideTasking;
    public int guideTaskIndex;
    public bool isForcedGuideing;
    public int forcedGuideIndex;

    /// <summary>Set whenever the module is read or written while the forced guide is at step 3 or earlier.</summary>
    public bool isStopedForcedGuideAddItem;
}
