namespace Liyuan.Game.Data;

/// <summary>
/// The user data module: resources, level, bag and slots, skins, kill records, boss countdowns, claimed gifts and
/// the sound switches. The field order is the order of the saved JSON. Dictionaries read back absent stay null until
/// <see cref="UserDataServices.SetUserData"/> repairs them.
/// </summary>
public sealed class UserData
{
    /// <summary>Amount held of every resource, by resource id.</summary>
    public Dictionary<int, long> playerResource = null!;

    /// <summary>Skin id in use.</summary>
    public int applySkin;

    /// <summary>Player level, a copy of the current level row's level.</summary>
    public int level;

    /// <summary>Enemy id to kills ever; placeholder -1 → 1.</summary>
    public Dictionary<int, int> firstBloodEnemysDic = null!;

    /// <summary>Enemies recorded by the boss first-kill check (value 1); placeholder -1 → 1.</summary>
    public Dictionary<int, int> toDayKilledBossDic = null!;

    /// <summary>Server time of the last daily reset of <see cref="toDayKilledBossDic"/>.</summary>
    public DateTime toDaykilledBossUpdateTime;

    /// <summary>Boss enemy id to seconds left until it respawns; placeholder -1 → 0.</summary>
    public Dictionary<int, int> bossRebirthTimeDic = null!;

    /// <summary>Claimed gift ids (value 1); placeholder -1 → 0.</summary>
    public Dictionary<int, int> haveGiftDic = null!;

    /// <summary>The bag, kept sorted.</summary>
    public List<UserItemData> itemDatas = null!;

    /// <summary>Exactly six equipment slots.</summary>
    public List<UserItemData> equipItemDatas = null!;

    /// <summary>Skin id to owned count; above 0 means owned.</summary>
    public Dictionary<int, int> skinDic = null!;

    /// <summary>Music switch.</summary>
    public bool musicOpen;

    /// <summary>Sound-effect switch.</summary>
    public bool sourceOpen;

    /// <summary>True only in a record made for a new player during this run.</summary>
    public bool isNewPlayer;
}
