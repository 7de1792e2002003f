namespace Liyuan.Game.World;

/// <summary>File-side row of "AreaConfig".</summary>
public sealed class AreaConfigJson
{
    public int id;
    public int playLev;
    public int unlockMonsterId;
    public string name = "";
    /// <summary>Spawn points as an entry list of [x, z] pairs.</summary>
    public string coordinate = "";
    public string monsterType = "";
    /// <summary>Monster id per placement, flat list.</summary>
    public string monsterId = "";
    /// <summary>Respawn countdown per placement in respawn passes, flat list.</summary>
    public string time = "";
}
