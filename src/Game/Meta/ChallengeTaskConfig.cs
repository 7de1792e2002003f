namespace Liyuan.Game.Meta;

/// <summary>A challenge task, offered from login day <see cref="day"/> on.</summary>
public sealed class ChallengeTaskConfig
{
    public int id;

    /// <summary>First login day on which the task is offered.</summary>
    public int day;

    public int taskType;

    /// <summary>Targets, from the "task" cell.</summary>
    public int[] values = [];

    /// <summary>Points the task is worth, for display.</summary>
    public int integral;

    /// <summary>Reward list of [id, amount] entries, from the "reward" cell.</summary>
    public List<int[]> rewards = [];

    /// <summary>Description shown on the challenge screen.</summary>
    public string dec = "";

    /// <summary>The task has been completed (its reward may still be unclaimed).</summary>
    public bool isCompleted;
}
