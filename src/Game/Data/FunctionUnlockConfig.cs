namespace Liyuan.Game.Data;

/// <summary>A row of "FunctionUnlockConfig": row i is the condition of the main screen's i-th function button.</summary>
public sealed class FunctionUnlockConfig
{
    /// <summary>Row id.</summary>
    public int id;

    /// <summary>Condition kind: 1 level, 2 guide task index, 3 enemy killed; others never hold.</summary>
    public int type;

    /// <summary>The condition's value.</summary>
    public int open;

    /// <summary>Name of the function.</summary>
    public string name = "";
}
