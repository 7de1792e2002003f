using Liyuan.Game.Framework.UI;
using Liyuan.Game.Online;
using Liyuan.Game.Pets;
using Liyuan.Game.Pets.UI;
using Liyuan.Game.Tests.Combat;
using Microsoft.Extensions.Logging;

namespace Liyuan.Game.Tests.Pets;

/// <summary>The lottery's refresh for a reward video, through the SDK bridge and its video stand-in.</summary>
public sealed class LotteryRefreshTests : IDisposable
{
    private readonly CombatGame game;
    private readonly SdkManager sdk;
    private readonly UI_PetLottery lottery;

    public LotteryRefreshTests()
    {
        game = CombatGame.Boot(tables: t =>
        {
            foreach (var (key, text) in PetGame.FixtureTables())
            {
                if (key.StartsWith("Pet", StringComparison.Ordinal)) t[key] = text;
            }
        }, withUI: true, withPets: true);
        var host = game.Game.Host;
        // The host, logger and ad source are assigned before Init and OnStart run, and the
        // launcher gets the manager before the lottery window is opened.
        sdk = game.Game.Scene.CreateObject("SdkManager").AddComponent<SdkManager>();
        sdk.Host = host;
        sdk.Logger = game.Game.Logs.CreateLogger(nameof(SdkManager));
        sdk.Ads = new RewardVideoStandIn(host) { LoadDelaySeconds = 0.5, VideoSeconds = 2 };
        sdk.Init();
        sdk.OnStart();
        game.Launcher.sdkManager = sdk;
        var ui = game.Launcher.Require<UIManager>();
        ui.OpenWindows(nameof(UI_PetLottery));
        game.Game.RunUntil(() => ui.GetWindows<UI_PetLottery>() is { isOpening: true }, 30);
        lottery = ui.GetWindows<UI_PetLottery>()!;
        // 0.6 seconds outlasts the load delay of 0.5, so a video is ready before a test clicks.
        Settle(0.6);
        Assert.True(sdk.rewardVideoAdLoadSuccess);
    }

    public void Dispose() => game.Dispose();

    private PetServices Pets => game.Launcher.Require<PetServices>();

    private void Settle(double seconds)
    {
        game.Game.Seconds(seconds);
        Assert.True(sdk.Ads!.Reports.Wait(TimeSpan.FromSeconds(10)));
        game.Game.Frames(3);
    }

    /// <summary>
    /// No analytics SDK is present, so events show up as log lines saying they were skipped. The
    /// event name is what follows that fixed prefix.
    /// </summary>
    private List<string> Events() => game.Game.Logs.Lines
        .Where(l => l.Message.StartsWith("统计 SDK 不存在 跳过事件 ", StringComparison.Ordinal))
        .Select(l => l.Message["统计 SDK 不存在 跳过事件 ".Length..]).Where(e => e.StartsWith("pet_", StringComparison.Ordinal)).ToList();

    [Fact]
    public void AWatchedVideoStartsANewCycleAndATapWhileItShowsDoesNothing()
    {
        // Exactly the first draw's price, so one draw leaves a cycle with something to reset.
        game.User.PlayerResource[1] = 100;
        Assert.True(Pets.LotterReward(out _));
        Assert.Equal(1, Pets.PetData.currentLotteryCount);
        lottery.updateLotteryButton.Click();
        Assert.True(sdk.rewardVideoPulling);
        lottery.updateLotteryButton.Click();
        Assert.Equal(["pet_click"], Events());
        // 2.2 seconds outlasts the two-second video.
        Settle(2.2);
        Settle(0.1);
        Assert.Equal(["pet_click", "pet_reward"], Events());
        Assert.Equal(0, Pets.PetData.currentLotteryCount);
        Assert.Equal([0, 1, 2], Pets.PetData.poolLotteryIndexs[1]);
        Assert.All(lottery.lotteryItems, item => Assert.False(item.mask.ActiveSelf));
        // The window must list the new offers in the service's own order, since a draw reports its
        // win as an index into that list.
        Assert.Equal(Pets.PetData.poolLotteryIDDic[1], lottery.lotteryRewards.Select(r => r.id).ToList());
    }

    [Fact]
    public void AVideoClosedEarlyChangesNothing()
    {
        game.User.PlayerResource[1] = 100;
        Assert.True(Pets.LotterReward(out _));
        var before = Pets.GetDataJson();
        lottery.updateLotteryButton.Click();
        Assert.True(sdk.rewardVideoPulling);
        // Half a second into a two-second video, so it is closed before its end.
        game.Game.Seconds(0.5);
        sdk.Ads!.CloseEarly();
        Settle(0);
        // Runs past the video's full length, so a reward that still arrived late would show up in
        // the comparison.
        game.Game.Seconds(3);
        Assert.False(sdk.rewardVideoPulling);
        Assert.Equal(before, Pets.GetDataJson());
        Assert.Equal(["pet_click"], Events());
    }
}
