namespace Liyuan.Game.Meta;

/// <summary>
/// The shop data module: the check-in cycle, the daily offers with their advertisement counter and cool-down, the
/// free chest openings and their cool-downs, and the paid-product bookkeeping. The field order is the order of the
/// saved JSON.
/// </summary>
public sealed class ShopData
{
    /// <summary>Midnight of the last day counted as a sign-in.</summary>
    public DateTime lastSingInTime;

    /// <summary>Server time of the last daily reset of the free chest counts.</summary>
    public DateTime lastDailyUpdateTime;

    /// <summary>Sign-in days in the current check-in cycle (from 1).</summary>
    public int signInCount;

    /// <summary>Normal check-in rewards claimed in this cycle.</summary>
    public int currentCheckInCount;

    /// <summary>Deluxe check-in rewards claimed in this cycle.</summary>
    public int currentMoerCheckInCount;

    /// <summary>Chest id → free openings left today.</summary>
    public Dictionary<int, int> chestADCountDic = null!;

    /// <summary>Chest id → seconds until the next free opening.</summary>
    public Dictionary<int, int> chestADCoolDownDic = null!;

    /// <summary>Advertisement offers left today.</summary>
    public int dailyGamADCount;

    /// <summary>Seconds until the advertisement offer may be claimed again; 0 or less: ready.</summary>
    public int dailyGamADCoolDown;

    /// <summary>When the daily offers refresh next.</summary>
    public DateTime nextDailyRewardUpdateTime;

    /// <summary>Server time of the last daily reset of the offers.</summary>
    public DateTime nextDailyFreeRewardUpdateTime;

    /// <summary>Offers taken in the current refresh window, by config id; placeholder {-1: 0}.</summary>
    public Dictionary<int, int> dailyRewardEndIndexDic = null!;

    /// <summary>The offers on sale, sorted by config id.</summary>
    public List<ShopDailyRewardData> dailyRewardDatas = null!;

    /// <summary>Paid product ids as decimal text; placeholder {"-1": 1}.</summary>
    public Dictionary<string, int> payedDic = null!;

    /// <summary>Gem products bought at least once; placeholder {"-1": 1}.</summary>
    public Dictionary<string, int> payedGamProductDic = null!;

    /// <summary>Paid products whose reward was issued; placeholder {"-1": 1}.</summary>
    public Dictionary<string, int> payedIssuedRewardDic = null!;
}
