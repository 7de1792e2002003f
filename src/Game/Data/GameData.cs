namespace Liyuan.Game.Data;

/// <summary>
/// The game data module: the daily ad counters, the ad-gift ladder, unlocked buildings and the fog unlock position.
/// The field order is the order of the saved JSON.
/// </summary>
public sealed class GameData
{
    /// <summary>Server time of the last daily reset.</summary>
    public DateTime lastSinginTime;

    /// <summary>Number of ad gifts claimed; the next gift has key <c>watchADSGiftIndex + 1</c>.</summary>
    public int watchADSGiftIndex;

    /// <summary>The ad gift today's watched ads count toward.</summary>
    public int hasWatchADSGiftIndex;

    /// <summary>Ads watched today toward the ad gift.</summary>
    public int toDayWatchADSCount;

    /// <summary>Unlocked building ids (value 1).</summary>
    public Dictionary<int, int> unlockBuilding = null!;

    /// <summary>Main-screen ad rewards taken today.</summary>
    public int mainADCount;

    /// <summary>World-chest ads watched today.</summary>
    public int worldChestADCount;

    /// <summary>Position in the fog unlock table of the next fog to lift.</summary>
    public int areaFogUnlockIndex;
}
