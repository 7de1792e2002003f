namespace Liyuan.Game.Meta;

/// <summary>The check-in rewards of one day of the cycle.</summary>
public sealed class DailyCheckInConfig
{
    /// <summary>The day (from 1).</summary>
    public int id;

    /// <summary>Normal reward: id → amount, in file order.</summary>
    public Dictionary<int, int> rewardDic = new();

    /// <summary>Deluxe reward (after a video): id → amount, in file order.</summary>
    public Dictionary<int, int> moreRewardDic = new();
}
