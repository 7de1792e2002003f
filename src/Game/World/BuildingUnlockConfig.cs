namespace Liyuan.Game.World;

/// <summary>One building: its unlock condition, the building it needs first, and how it is entered.</summary>
public sealed class BuildingUnlockConfig
{
    public int id;
    /// <summary>Condition kind: 1 player level, 2 guide task index, 3 monster killed once.</summary>
    public int type;
    public int open;
    /// <summary>Building that must be unlocked first; 0 or less: none.</summary>
    public int preparation;
    public bool autoUnlock;
    public bool isPortal;
    public string name = "";
}
