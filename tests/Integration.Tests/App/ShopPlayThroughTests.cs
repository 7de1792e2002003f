using Liyuan.Engine.Input;
using Liyuan.Engine.UI;
using Liyuan.Game.Data;
using Liyuan.Game.Framework;
using Liyuan.Game.Framework.UI;
using Liyuan.Game.Meta;
using Liyuan.Game.Meta.UI;
using Liyuan.Game.World;
using Xunit;

namespace Liyuan.Integration.Tests.App;

/// <summary>
/// The shop in the whole game against the in-process backend, played by mouse and keys: a daily offer, a free and a
/// paid chest, the check-in and its deluxe reward after a video, the guide chain's two shop tasks; then restarts on
/// the same day and on the next day of the backend's clock.
/// </summary>
[Collection(nameof(GameStatics))]
public sealed class ShopPlayThroughTests : IDisposable
{
    private const int ChestTask = 16, DailyTask = 17;

    private readonly string root = Path.Combine(Path.GetTempPath(), "liyuan-shop-" + Guid.NewGuid().ToString("N"));

    // 10:00 of a server day (UTC+8).
    private readonly ManualClock clock = new(new DateTimeOffset(2026, 3, 2, 2, 0, 0, TimeSpan.Zero));

    public void Dispose()
    {
        try { Directory.Delete(root, true); } catch (IOException) { }
    }

    [Fact]
    public void ShopCheckInAndTheGuidesShopTasksArePlayedByInputAndKeptAcrossRestartsAndADayChange()
    {
        // A player past the tutorial, at the chain's chest task, level 3 (the shop's entrance) with 60 gems.
        var run = new OnlineBootTests.Run(root, backendClock: clock);
        var ui = Manager<UIManager>();
        Assert.True(RunUntil(run, () => ui.GetWindows<UI_Main>() is { isOpening: true }, 60 * 5));
        var tasks = Service<TaskServices>();
        tasks.TaskData.isForcedGuideing = false;
        tasks.TaskData.isGuideTasking = true;
        tasks.TaskData.guideTaskIndex = ChestTask;
        tasks.SetNextGuideTask();
        if (ui.GetWindows<UI_Guide>() is { isOpening: true }) ui.CloseWindows<UI_Guide>();
        var user = run.User;
        user.AddorSubResource(UserDataServices.ExpId, 70);
        user.AddorSubResource(UserDataServices.ExpId, 120);
        user.AddorSubResource(UserDataServices.GamId, 60);
        Assert.Equal(3, user.CurrentLevel);
        run.Close();

        run = new OnlineBootTests.Run(root, backendClock: clock);
        ui = Manager<UIManager>();
        Assert.True(RunUntil(run, () => ui.GetWindows<UI_Main>() is { isOpening: true }, 60 * 5));
        var main = ui.GetWindows<UI_Main>()!;
        tasks = Service<TaskServices>();
        user = run.User;
        var shop = Service<ShopServices>();
        var gm = Manager<GameManager>();
        Assert.Equal((ChestTask, 10), (tasks.GuideTaskIndex, tasks.GuideTask.taskType));
        Assert.True(main.shopRedPoint.ActiveSelf);
        Assert.True(main.checkinRedPoint.ActiveSelf);

        // The shop from its main-screen button; it pauses the game.
        PlayThroughTests.Click(run, main.openShopButton.UIRect);
        var panel = WaitOpen<UI_Shop>(run, ui);
        Assert.True(gm.GamePause);

        // The chests by their key: a free one after a video, then a single draw for 60 gems.
        Press(run, Key.D3);
        var chest = panel.chestRoot.items[0];
        var times = shop.GetShopChestConfig(1)!.times;
        WaitForVideo(run);
        PlayThroughTests.Click(run, chest.freeButton.UIRect);
        WatchVideo(run);
        var reward = WaitOpen<UI_ShopChestReward>(run, ui);
        PlayThroughTests.Click(run, reward.closeButton.UIRect);
        PlayThroughTests.Click(run, reward.closeButton.UIRect);
        Assert.False(reward.isOpening);
        Assert.Equal(times - 1, shop.ShopData.chestADCountDic[1]);
        Assert.True(tasks.GuideTask.isComplete, "the chest task did not complete");
        PlayThroughTests.Click(run, chest.oneButton.UIRect);
        reward = WaitOpen<UI_ShopChestReward>(run, ui);
        Assert.Equal(0, user.CurrentGam);
        Assert.Single(reward.rewardIDs);
        PlayThroughTests.Click(run, reward.closeButton.UIRect);
        PlayThroughTests.Click(run, reward.closeButton.UIRect);
        PlayThroughTests.Click(run, panel.closeButton.UIRect);
        Assert.False(panel.isOpening);
        Assert.False(gm.GamePause);

        // The chest task is claimed from the tracker; the daily offer is the next.
        ClaimGuideTask(run, ui, main);
        Assert.Equal(DailyTask, tasks.GuideTaskIndex);
        PlayThroughTests.Click(run, main.openShopButton.UIRect);
        panel = WaitOpen<UI_Shop>(run, ui);
        var free = panel.dailyRewardRoot.items[0];
        var gold = user.CurrentMoney;
        PlayThroughTests.Click(run, free.button.UIRect);
        CloseRewardPopup(run, ui);
        Assert.True(user.CurrentMoney > gold);
        Assert.True(shop.HaveDailyReward(1));
        Assert.False(main.shopRedPoint.ActiveSelf);
        PlayThroughTests.Click(run, panel.closeButton.UIRect);
        ClaimGuideTask(run, ui, main);
        Assert.Equal(DailyTask + 1, tasks.GuideTaskIndex);

        // The check-in by its key: the normal reward, then the deluxe one after a video.
        Press(run, Key.K);
        var checkIn = WaitOpen<UI_DailyCheckIn>(run, ui);
        PlayThroughTests.Click(run, checkIn.getButton.UIRect);
        CloseRewardPopup(run, ui);
        var gems = user.CurrentGam;
        WaitForVideo(run);
        PlayThroughTests.Click(run, checkIn.getMoreButton.UIRect);
        WatchVideo(run);
        CloseRewardPopup(run, ui);
        Assert.True(user.CurrentGam > gems, "the deluxe reward was not paid");
        Assert.Equal((1, 1, 1), (shop.ShopData.signInCount, shop.ShopData.currentCheckInCount, shop.ShopData.currentMoerCheckInCount));
        PlayThroughTests.Click(run, checkIn.closeButton.UIRect);
        Assert.False(main.checkinRedPoint.ActiveSelf);
        var coolDown = shop.ShopData.chestADCoolDownDic[1];
        Assert.True(coolDown > 0);
        run.Close();

        // An hour later the same day: everything taken stays taken, the chest's cool-down ran out while away.
        clock.Advance(TimeSpan.FromHours(1));
        run = new OnlineBootTests.Run(root, backendClock: clock);
        shop = Service<ShopServices>();
        Assert.True(shop.HaveDailyReward(1));
        Assert.False(shop.DailyCanGet(false) || shop.DailyCanGet(true));
        Assert.Equal(times - 1, shop.ShopData.chestADCountDic[1]);
        Assert.Equal(0, shop.ShopData.chestADCoolDownDic[1]);
        Assert.Equal(DailyTask + 1, Service<TaskServices>().GuideTaskIndex);
        run.Close();

        // The next day of the backend's clock: a new sign-in day, the free offer and the free chests come back.
        clock.Advance(TimeSpan.FromDays(1));
        run = new OnlineBootTests.Run(root, backendClock: clock);
        shop = Service<ShopServices>();
        ui = Manager<UIManager>();
        Assert.True(RunUntil(run, () => ui.GetWindows<UI_Main>() is { isOpening: true }, 60 * 5));
        Assert.Equal(2, shop.ShopData.signInCount);
        Assert.True(shop.DailyCanGet(false));
        Assert.False(shop.HaveDailyReward(1));
        Assert.Equal(times, shop.ShopData.chestADCountDic[1]);
        Assert.True(ui.GetWindows<UI_Main>()!.checkinRedPoint.ActiveSelf);
        Assert.True(ui.GetWindows<UI_Main>()!.shopRedPoint.ActiveSelf);
        run.Close();
    }

    // A video is offered once the advertisement has loaded (in the background, after the start and after each video).
    private static void WaitForVideo(OnlineBootTests.Run run)
    {
        var sdk = GameLanuncher.Ins.sdkManager!;
        var until = DateTime.UtcNow.AddSeconds(20);
        while (!sdk.rewardVideoAdLoadSuccess && DateTime.UtcNow < until)
        {
            run.Frame();
            Thread.Sleep(1);
        }

        Assert.True(sdk.rewardVideoAdLoadSuccess, "no video loaded");
    }

    private static void WatchVideo(OnlineBootTests.Run run)
    {
        var sdk = GameLanuncher.Ins.sdkManager!;
        var nag = Manager<UIManager>().GetWindows<UI_NAG>() is { isOpening: true } n ? n.text.Text : "";
        Assert.True(sdk.rewardVideoPulling, "no video is showing " + nag + " loaded " + sdk.rewardVideoAdLoadSuccess);
        var until = DateTime.UtcNow.AddSeconds(20);
        while (sdk.rewardVideoPulling && DateTime.UtcNow < until)
        {
            run.Frame();
            Thread.Sleep(1);
        }

        Assert.False(sdk.rewardVideoPulling, "the video did not end");
        for (var i = 0; i < 5; i++) run.Frame();
    }

    // The tracker's claim is usable once its progress bar has filled.
    private static void ClaimGuideTask(OnlineBootTests.Run run, UIManager ui, UI_Main main)
    {
        Assert.True(RunUntil(run, () => main.guideTaskButton.Interactable, 120), "the guide task cannot be claimed");
        PlayThroughTests.Click(run, main.guideTaskButton.UIRect);
        CloseRewardPopup(run, ui);
    }

    private static void CloseRewardPopup(OnlineBootTests.Run run, UIManager ui)
    {
        var popup = WaitOpen<UI_ShopReward>(run, ui);
        PlayThroughTests.Click(run, popup.confirmButton.UIRect);
        Assert.False(popup.isOpening);
    }

    private static void Press(OnlineBootTests.Run run, Key key) => PlayInput.Press(run, key);

    private static T WaitOpen<T>(OnlineBootTests.Run run, UIManager ui) where T : UIBase => PlayInput.WaitOpen<T>(run, ui);

    private static T Manager<T>() where T : ManagerBase
    {
        Assert.True(GameLanuncher.Ins.TryGetManager<T>(out var manager));
        return manager;
    }

    private static T Service<T>() where T : ServiceBase => PlayInput.Service<T>();

    private static bool RunUntil(OnlineBootTests.Run run, Func<bool> done, int maxFrames) => PlayInput.RunUntil(run, done, maxFrames, pauseMs: 1);

    /// <summary>The backend's clock, moved only by the test.</summary>
    private sealed class ManualClock(DateTimeOffset start) : TimeProvider
    {
        private readonly Lock gate = new();
        private DateTimeOffset now = start;

        public override DateTimeOffset GetUtcNow()
        {
            lock (gate) return now;
        }

        public void Advance(TimeSpan by)
        {
            lock (gate) now += by;
        }
    }
}
