namespace Liyuan.Game.Meta;

/// <summary>One position of the guide task chain; ids run 0, 1, 2, ... in chain order.</summary>
public sealed class GuideTaskConfig
{
    public int id;

    /// <summary>Task type; 0 or less marks a position without a task.</summary>
    public int taskType;

    /// <summary>Targets.</summary>
    public int[] values = [];

    /// <summary>Reward list of [id, amount] entries.</summary>
    public List<int[]> rewards = [];

    /// <summary>Description, from the "dec" cell.</summary>
    public string des = "";

    /// <summary>Icon shown by the tracker.</summary>
    public string icon = "";

    /// <summary>Area the task leads to, for the screens.</summary>
    public int area;
}
