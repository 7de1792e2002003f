namespace Liyuan.Game.Meta;

/// <summary>
/// A task in progress. A value record whose arrays are shared: check points change <see cref="values"/> in place,
/// so every copy of one task sees the same progress.
/// </summary>
public struct TaskConfig
{
    public int id;
    public int taskType;

    /// <summary>The targets: the config row's own values array.</summary>
    public int[] maxValues;

    /// <summary>Progress, one entry per target.</summary>
    public int[] values;

    public bool isComplete;

    /// <summary>A task built from a config row with zeroed progress.</summary>
    public static TaskConfig Create(int id, int taskType, int[] maxValues) => new()
    {
        id = id,
        taskType = taskType,
        maxValues = maxValues,
        values = new int[maxValues.Length],
        isComplete = false,
    };
}
