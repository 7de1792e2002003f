namespace Liyuan.Game.Data;

/// <summary>A row of the player's level list: row i describes the player at level index i.</summary>
public sealed class LevelConfig
{
    /// <summary>The level shown.</summary>
    public int level;

    /// <summary>Experience total needed to pass to the next row.</summary>
    public long exp;

    /// <summary>The player's base stats at this level.</summary>
    public PropertyConfig propertyConfig;
}
