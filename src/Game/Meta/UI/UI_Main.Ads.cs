/*
 * Runs a recurring offer on the main screen, paid out after a reward video. StartMainADS hides the
 * button and starts a period timer; each tick calls UpdateMainADS unless the game services report
 * the ad as over. UpdateMainADS draws the reward into tempMainAdsReward, shows it and starts a
 * one-second countdown that hides the button at zero. A press stops that countdown and passes the
 * reward to the video callback, while the period timer keeps running until DisposeTimers.
 */
using System.Globalization;
using Liyuan.Engine.UI;
using Liyuan.Game.Framework;
using Microsoft.Extensions.Logging;
using R3;

namespace Liyuan.Game.Meta.UI;

/// <summary>The timed main-screen offer: a reward shown for a while, claimed by watching a reward video.</summary>
public sealed partial class UI_Main
{
    public UIImage mainAdsRewardIcon = null!;
    public UILabel mainAdsRewardCountText = null!, mainAdsTimeText = null!;
    public int mainAdsTime;
    /// <summary>
    /// Item id at index 0, count at index 1; a shorter array is not shown as an offer.
    /// </summary>
    public int[] tempMainAdsReward = [];
    public IDisposable? intervalUpdateMainADSDB, mainADSShowDB;

    /// <summary>Global constants: the offer's switch and period (11001), how long it stays (11002).</summary>
    public const int MainAdsPeriodId = 11001, MainAdsStayId = 11002;

    private void StartMainADS()
    {
        mainADSButton.GameObject.SetActive(false);
        var launcher = GameLanuncher.Ins;
        if (!launcher.GlobalConfigDic.TryGetValue(MainAdsPeriodId, out var period) || !period.status) return;
        // A configured period of 0 or less becomes one second.
        var seconds = Math.Max(1f, period.value);
        intervalUpdateMainADSDB = Observable.Interval(TimeSpan.FromSeconds(seconds), launcher.Context.Host.TimeProvider)
            .Subscribe(this, static (_, s) =>
            {
                if (s.gameServices is { } g && !g.MainADIsOver()) s.UpdateMainADS();
            });
    }

    /// <summary>Draws an offer for the player's level and shows it with its countdown (nothing without a row for the level).</summary>
    public void UpdateMainADS()
    {
        if (gameServices == null || userDataServices == null) return;
        if (!gameServices.mainADSConfigDic.ContainsKey((int)userDataServices.CurrentLevel)) return;
        tempMainAdsReward = gameServices.SiphonMainADSReward();
        if (tempMainAdsReward.Length < 2) return;
        var item = itemServices?.GetItemConfig(tempMainAdsReward[0]);
        mainAdsRewardIcon.Sprite = item == null ? null : assetServices?.GetDynamicSprite(item.icon, true);
        mainAdsRewardCountText.Text = "x" + GameLanuncher.Ins.ConvertToUniversalStr(tempMainAdsReward[1]);
        mainAdsTime = (int)GameLanuncher.Ins.GetGlobalValue(MainAdsStayId);
        mainAdsTimeText.Text = mainAdsTime.ToString(CultureInfo.InvariantCulture);
        mainADSButton.GameObject.SetActive(true);
        // A period tick can arrive while an offer is still showing; without this, two countdowns
        // would each take a second off mainAdsTime.
        mainADSShowDB?.Dispose();
        mainADSShowDB = Observable.Interval(TimeSpan.FromSeconds(1), GameLanuncher.Ins.Context.Host.TimeProvider)
            .Subscribe(this, static (_, s) => s.MainADSCountDown());
    }

    private void MainADSCountDown()
    {
        // With a stay of 3 the label reads 3, 2, 1 and the third tick hides the button.
        mainAdsTime--;
        if (mainAdsTime <= 0)
        {
            mainADSButton.GameObject.SetActive(false);
            mainADSShowDB?.Dispose();
            mainADSShowDB = null;
            return;
        }
        mainAdsTimeText.Text = mainAdsTime.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Asks for a reward video for the offer; watched to the end, it grants the offer and shows it.</summary>
    public void GetMainADSReward()
    {
        var sdk = GameLanuncher.Ins.sdkManager;
        // Leaves before anything is hidden, so the offer and its countdown carry on while another
        // video is being pulled.
        if (sdk != null && sdk.rewardVideoPulling) return;
        mainADSButton.GameObject.SetActive(false);
        mainADSShowDB?.Dispose();
        mainADSShowDB = null;
        if (sdk == null)
        {
            logger.LogDebug("SDK 桥接不存在 跳过激励视频");
            return;
        }
        sdk.AnalyticsEvent("MainADSConfig_click", "点击主界面随机广告");
        // The period timer may assign a new draw to the field before the video ends, so the
        // callback keeps the array that was on offer at the press.
        var reward = tempMainAdsReward;
        sdk.ShowVideoADS(() => MainADSWatched(reward));
    }

    private void MainADSWatched(int[] reward)
    {
        GameLanuncher.Ins.sdkManager?.AnalyticsEvent("MainADSConfig_reward", "获取主界面随机广告");
        gameServices?.WatchMainAD();
        gameServices?.GetMainADSReward();
        if (uIManager != null && reward.Length >= 2) UI_ShopReward.ShowReward(uIManager, reward[0], reward[1]);
    }

    /// <summary>
    /// The subscriptions hold this screen as their state and would keep calling into it until
    /// disposed. Timers that never started are null and skipped.
    /// </summary>
    private void DisposeTimers()
    {
        intervalUpdateMainADSDB?.Dispose();
        mainADSShowDB?.Dispose();
        guideTaskDB?.Dispose();
        gmDB?.Dispose();
    }
}
