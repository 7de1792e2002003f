namespace Liyuan.Game.Meta;

/// <summary>One task type ("TaskTypeConfig"): the number check points carry and how progress is counted.</summary>
public sealed class TaskTypeConfig
{
    /// <summary>The task type number used by check points.</summary>
    public int id;

    /// <summary>Display category for the screens.</summary>
    public int type;

    /// <summary>How a check point moves progress: 1 add, 2 latest value, 3 add for a matching key, 4 latest count at or above a threshold.</summary>
    public int handleType;

    /// <summary>Description for the designers.</summary>
    public string dec = "";
}
