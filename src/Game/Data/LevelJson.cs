namespace Liyuan.Game.Data;

/// <summary>A row of "LevelConfig" as stored in the file.</summary>
public sealed class LevelJson
{
    /// <summary>The level shown.</summary>
    public int level;

    /// <summary>Experience total needed to pass to the next row.</summary>
    public long exp;

    /// <summary>Base stats at this level, an entry list of [stat key, value].</summary>
    public string attr = "";
}
