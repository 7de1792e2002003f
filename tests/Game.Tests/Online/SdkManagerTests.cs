using Liyuan.Game.Data;
using Liyuan.Game.Online;

namespace Liyuan.Game.Tests.Online;

[Collection(OnlineCollection.Name)]
public sealed class SdkManagerTests : IDisposable
{
    private readonly OnlineGame online = OnlineGame.Create();
    /// <summary>
    /// One entry per reward: the length tells how many were given, the value on which thread.
    /// </summary>
    private readonly List<int> rewardThreads = new();

    public SdkManagerTests()
    {
        online.BootAndWait();
        // With a load taking 1 second, Settle(1.2) in the tests runs just past the end of one.
        online.Sdk.Ads!.LoadDelaySeconds = 1;
    }

    public void Dispose() => online.Dispose();

    private SdkManager Sdk => online.Sdk;

    private int Watched
    {
        get
        {
            Assert.True(online.Launcher.TryGetService<GameServices>(out var g));
            return g.GameData.toDayWatchADSCount;
        }
    }

    // Lets the stand-in's worker reports land, then runs frames so the bridge can act on them.
    private void Settle(double seconds = 0)
    {
        // Game time comes first, since it makes loads and videos fall due. Waiting for the reports
        // before that would miss them, and without the closing frames the bridge would not have
        // handled them.
        if (seconds > 0) online.Game.Seconds(seconds);
        Assert.True(Sdk.Ads!.Reports.Wait(TimeSpan.FromSeconds(10)));
        online.Game.Frames(2);
    }

    private void Reward() => rewardThreads.Add(Environment.CurrentManagedThreadId);

    [Fact]
    public void AWatchedVideoRewardsOnceOnTheMainThread()
    {
        Settle(1.2);
        Assert.True(Sdk.rewardVideoAdLoadSuccess);
        var before = Watched;
        Sdk.ShowVideoADS(Reward);
        Assert.True(Sdk.rewardVideoPulling);
        Sdk.ShowVideoADS(Reward); // a second tap while the video plays is ignored
        // Runs past the end of the video; the second Settle gives a late or doubled reward the
        // chance to show up.
        Settle(5.2);
        Settle();
        Assert.Equal([Sdk.mainThreadId], rewardThreads);
        Assert.Equal(before + 1, Watched);
        Assert.False(Sdk.rewardVideoPulling);
        Settle(1.2);
        Assert.True(Sdk.rewardVideoAdLoadSuccess); // the next video loads after the close
    }

    [Fact]
    public void AVideoClosedEarlyGivesNothing()
    {
        Settle(1.2);
        var before = Watched;
        Sdk.ShowVideoADS(Reward);
        online.Game.Seconds(2);
        Sdk.Ads!.CloseEarly();
        Settle();
        // Runs on past the moment the video would have ended, so a reward still scheduled from it
        // would be caught.
        online.Game.Seconds(5);
        Settle();
        Assert.Empty(rewardThreads);
        Assert.Equal(before, Watched);
        Assert.False(Sdk.rewardVideoPulling);
    }

    [Fact]
    public void WithoutALoadedVideoTheRequestIsRefusedAndALoadStarts()
    {
        // Set before the first load ends, so that load fails and leaves neither a video nor a load
        // in progress.
        Sdk.Ads!.FailNextLoad = true;
        Settle(1.2);
        Assert.False(Sdk.isLoading);
        Sdk.ShowVideoADS(Reward);
        Assert.False(Sdk.rewardVideoPulling);
        Assert.True(Sdk.isLoading);
        Settle(1.2);
        Assert.True(Sdk.rewardVideoAdLoadSuccess);
        Assert.Empty(rewardThreads);
    }

    [Fact]
    public void AnOwnerOfTheAdFreePassIsRewardedOnTheNextFrameWithoutAVideo()
    {
        var user = online.Launcher.Require<UserDataServices>();
        user.UserData.playerResource[SdkManager.NoAdsResourceId] = 1;
        var before = Watched;
        Sdk.ShowVideoADS(Reward);
        // The reward must not run inside the call itself; it waits for a frame.
        Assert.Empty(rewardThreads);
        Assert.False(Sdk.rewardVideoPulling);
        online.Game.Frames(1);
        // Further frames would expose a second delivery.
        online.Game.Frames(3);
        Assert.Equal([Sdk.mainThreadId], rewardThreads);
        Assert.Equal(before + 1, Watched);
    }

    [Fact]
    public void AnalyticsEventsReachTheBackendInABatch()
    {
        Sdk.AnalyticsEvent("MainADSConfig_click", "点击主界面随机广告");
        Sdk.AnalyticsEvent("MainADSConfig_reward", "获取主界面随机广告");
        // Cleared before the flush, so the route found below was requested after this point.
        online.Handler.ClearSent();
        Sdk.Analytics!.Flush();
        Assert.True(online.RunUntil(() => Sdk.Analytics.Accepted >= 2));
        Assert.Equal(0, Sdk.Analytics.Queued);
        Assert.Contains(AnalyticsStandIn.Route, online.Handler.Sent);
    }

    [Fact]
    public void TheSecondLoginOfTheDeviceSignsInToTheSameAccount()
    {
        var first = online.Net.login_OpenID;
        string? again = null;
        // The failure callback also sets the text, so a refused login fails the prefix check at
        // once instead of running into the timeout.
        Sdk.UserLoginAsync(msg => again = msg, () => again = "fail");
        Assert.True(online.RunUntil(() => again != null));
        Assert.StartsWith(first + ";", again);
        Assert.True(online.Store.Store.HasKey(AccountStandIn.DeviceSecretKey));
    }

    [Fact]
    public void AnAdFreeRewardDueInAFrameIsDeliveredInTheNextOne()
    {
        var user = online.Launcher.Require<UserDataServices>();
        user.UserData.playerResource[SdkManager.NoAdsResourceId] = 1;
        // The tap comes from inside a frame's Update, unlike the other tests, which call between
        // frames. Frame one taps without a reward, frame two delivers it, and three more add
        // nothing.
        var tapper = online.Game.Scene.CreateObject("Tapper").AddComponent<Tapper>();
        tapper.Tap = () => Sdk.ShowVideoADS(Reward);
        online.Game.Frames(1);
        Assert.True(tapper.Tapped);
        Assert.Empty(rewardThreads);
        online.Game.Frames(1);
        Assert.Equal([Sdk.mainThreadId], rewardThreads);
        online.Game.Frames(3);
        Assert.Single(rewardThreads);
    }

    // Taps once, from its first Update, as a screen's button handler would during a frame.
    private sealed class Tapper : Liyuan.Engine.Core.Behaviour
    {
        public Action? Tap;
        public bool Tapped;

        protected override void Update()
        {
            if (Tapped || Tap is null) return;
            // Set before the call, so the tap is not repeated even if the action throws.
            Tapped = true;
            Tap();
        }
    }
}
