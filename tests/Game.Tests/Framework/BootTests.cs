/*
 * Drives the launcher's boot in a TestGame and checks hook order, waiting time, load counting, the
 * error path, registry lookups and the net mask. BootFakes installs fake services and managers
 * that write their hook calls into one shared CallLog, so a single list shows the order across
 * both kinds. A typical test starts the launcher, advances frames with RunUntil, Frames or
 * Seconds, then reads launcher state and recorded log messages. State moves only when frames are
 * run, so an assertion placed before the first frame sees the launcher just after waking. xUnit
 * builds a new instance per test, so game and log start fresh.
 */
using Liyuan.Engine.Core;
using Liyuan.Game.Framework;
using Liyuan.Game.Tests.Support;
using Microsoft.Extensions.Logging;
using R3;

namespace Liyuan.Game.Tests.Framework;

public sealed class BootTests : IDisposable
{
    private readonly TestGame game = new();
    private readonly CallLog log = new();

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Gets its results through captured locals: the scene callback fills x and y, the table
    /// factories fill a, b and c when the boot calls them. The null-forgiving marks only quiet the
    /// compiler, so an element is null if its factory has not run by the time this returns.
    /// loadsOfB sets how many loads B must finish before it counts as loaded.
    /// </summary>
    private (FakeServiceA a, FakeServiceB b, FakeServiceC c, FakeManagerX x, FakeManagerY y) BootFakes(float wait, int loadsOfB = 0)
    {
        FakeServiceA? a = null;
        FakeServiceB? b = null;
        FakeServiceC? c = null;
        FakeManagerX? x = null;
        FakeManagerY? y = null;
        game.BootLauncher(l =>
        {
            l.loadedWaitingTime = wait;
            // The entry with a null factory sits between A and B on purpose: the first test shows
            // that it gets no registry key and does not keep B and C from being created.
            l.serviceTable =
            [
                new("FakeServiceA", () => a = new FakeServiceA { Log = log }),
                new("NotBuiltYet", null),
                new("FakeServiceB", () => b = new FakeServiceB { Log = log, Loads = loadsOfB }),
                new("FakeServiceC", () => c = new FakeServiceC { Log = log }),
            ];
        }, scene =>
        {
            x = scene.CreateObject("X").AddComponent(new FakeManagerX { Log = log });
            y = scene.CreateObject("Y").AddComponent(new FakeManagerY { Log = log });
        });
        // Stops once the first factory has run, not at the end of the boot, so waiting time and
        // open loads of B are still ahead for the caller to control.
        game.RunUntil(() => a != null);
        return (a!, b!, c!, x!, y!);
    }

    [Fact]
    public void ServicesAreCreatedInTableOrderAndHooksRunServicesFirst()
    {
        BootFakes(0);
        game.RunUntil(() => game.Launcher.allProgramLoadDone);
        Assert.True(game.Launcher.allProgramLoadDone);
        // Three phases in one list: Init of all services and then managers, OnAwake and OnStart of
        // all services, and only then OnAwake and OnStart of the managers. A manager hook can
        // therefore rely on started services, and an Init can rely on neither.
        Assert.Equal(
        [
            "FakeServiceA.Init", "FakeServiceB.Init", "FakeServiceC.Init",
            "FakeManagerX.Init", "FakeManagerY.Init",
            "FakeServiceA.OnAwake", "FakeServiceB.OnAwake", "FakeServiceC.OnAwake",
            "FakeServiceA.OnStart", "FakeServiceB.OnStart", "FakeServiceC.OnStart",
            "FakeManagerX.OnAwake", "FakeManagerY.OnAwake",
            "FakeManagerX.OnStart", "FakeManagerY.OnStart",
        ], log.Calls);
        // The flag turns true only after the hooks of the same check.
        Assert.All(log.LoadDoneDuringHooks, Assert.False);
        // The sequence comparison also checks that keys enumerate in table order and that
        // NotBuiltYet is absent.
        Assert.Equal(["FakeServiceA", "FakeServiceB", "FakeServiceC"], game.Launcher.allServices.Keys);
        // Keeps only messages with these two prefixes, so other information lines do not disturb
        // the exact sequence.
        Assert.Equal(
            ["初始化框架", "初始化服务: FakeServiceA", "初始化服务: FakeServiceB", "初始化服务: FakeServiceC",
             "初始化管理器: FakeManagerX", "初始化管理器: FakeManagerY", "所有服务/管理器的异步加载完成"],
            game.Logs.Messages(LogLevel.Information).Where(m => m.StartsWith("初始化", StringComparison.Ordinal) || m.StartsWith("所有", StringComparison.Ordinal)));
        // Routine milestones are information: a successful boot logs nothing at error level.
        Assert.Empty(game.Logs.Messages(LogLevel.Error));
    }

    [Fact]
    public void GlobalTablesAreInPlaceBeforeAnyInit()
    {
        // The start value -1 differs from the expected 100, so the test also fails if the probe's
        // Init never runs.
        float seen = -1;
        // The manager is needed although the test never looks at it: without one in the scene the
        // boot does not finish.
        game.BootLauncher(l =>
            l.serviceTable = [new("Probe", () => new ProbeService(() => seen = GameLanuncher.Ins.GetGlobalValue(10001)))],
            scene => scene.CreateObject("X").AddComponent(new FakeManagerX { Log = log }));
        game.RunUntil(() => game.Launcher.allProgramLoadDone);
        Assert.Equal(100f, seen);
        Assert.Equal(3, game.Launcher.GlobalPropertyConfigDic.Count);
        Assert.True(game.Launcher.preloadIsDone);
    }

    [Theory]
    [InlineData(3f)]
    [InlineData(1.5f)]
    public void TheBootWaitsTheMinimumTimeAfterCreation(float wait)
    {
        BootFakes(wait);
        // The clock is read after BootFakes returns, so the measured span starts at service
        // creation and leaves out the time spent loading tables.
        var created = game.Host.Time.UnscaledTime;
        var frames = game.RunUntil(() => game.Launcher.allProgramLoadDone, 1000);
        var waited = game.Host.Time.UnscaledTime - created;
        Assert.True(game.Launcher.allProgramLoadDone);
        // The upper margin allows for the frame step: with a wait of 1.5 the boot must end between
        // 1.5 and 1.6 seconds after creation.
        Assert.InRange(waited, wait, wait + 0.1);
        // Shows that the wait was spread over frames instead of passing in one step.
        Assert.True(frames > 1);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void WithoutAMinimumTheBootEndsOnTheFirstFrameAllAreDone(float wait)
    {
        // One open load in B is what holds the boot here. With a wait of 0 or -1 nothing else
        // delays it, so a negative time acts like zero.
        var (_, b, _, _, _) = BootFakes(wait, loadsOfB: 1);
        game.Frames(5);
        Assert.False(game.Launcher.allProgramLoadDone);
        b.CheckAsyncLoadDone();
        // Exactly one frame is granted: the launcher must notice the finished load on its next
        // check.
        game.Frames(1);
        Assert.True(game.Launcher.allProgramLoadDone);
    }

    [Fact]
    public void FourLoadsWithThreeDoneIsNotDone()
    {
        var (_, b, _, _, _) = BootFakes(0, loadsOfB: 4);
        // Three of four calls leave one load open, so B's own flag must stay false and the whole
        // boot is held by it.
        for (var i = 0; i < 3; i++) b.CheckAsyncLoadDone();
        game.Frames(3);
        Assert.False(b.asyncLoadDone);
        Assert.False(game.Launcher.allProgramLoadDone);
        // A is loaded by now, yet its OnAwake must wait until B is loaded too.
        Assert.DoesNotContain("FakeServiceA.OnAwake", log.Calls);
        // Services A and C and both managers are done: 4 of 5.
        Assert.Equal(4f / 5f, game.Launcher.LoadingProgress);
        // The fourth call sets B's flag at once, without a frame. The launcher only picks it up on
        // the following frame, which is why the two are asserted separately.
        b.CheckAsyncLoadDone();
        Assert.True(b.asyncLoadDone);
        game.Frames(1);
        Assert.True(game.Launcher.allProgramLoadDone);
        Assert.Equal(1f, game.Launcher.LoadingProgress);
    }

    [Fact]
    public void BootEndEmitsOnceAndHidesTheLoadingScreen()
    {
        BootFakes(0.5f);
        var emitted = new List<bool>();
        // Subscribes during the 0.5 second wait, after the services exist but before the boot
        // ends.
        using var sub = game.Launcher.SubAsyncLoaded().Subscribe(emitted.Add);
        var menu = game.Launcher.LoadingMenu!;
        Assert.True(menu.GameObject.ActiveSelf);
        // 0.2 seconds is well inside the 0.5 second minimum, so the loading screen must still be
        // showing.
        game.Seconds(0.2);
        Assert.True(menu.GameObject.ActiveSelf);
        game.RunUntil(() => game.Launcher.allProgramLoadDone);
        // The extra frames give a repeated emission the chance to show up in the list.
        game.Frames(5);
        Assert.Equal([true], emitted);
        Assert.False(menu.GameObject.ActiveSelf);
        Assert.Equal(1f, menu.sliderValue);
    }

    [Fact]
    public void ASubscriberFromBeforeTheServicesExistHearsTheBootEnd()
    {
        var emitted = new List<bool>();
        game.BootLauncher(l => l.loadedWaitingTime = 0, scene => scene.CreateObject("X").AddComponent(new FakeManagerX { Log = log }));
        // No frame has been run by the test yet, so the stream must be usable before the boot has
        // created its services.
        using var sub = game.Launcher.SubAsyncLoaded().Subscribe(emitted.Add);
        game.RunUntil(() => game.Launcher.allProgramLoadDone);
        game.Frames(2);
        Assert.Equal([true], emitted);
    }

    [Fact]
    public void ApplicationPauseAsksForTheUploadAndResumeCatchesUpOnlyOnceBooted()
    {
        // The 0.5 second wait keeps the boot unfinished during the first pause and resume. With no
        // backend client each request only leaves a skip message, and the test counts those:
        // upload 1 and resume 0 before the end of the boot, then 2 and 1 after it.
        BootFakes(0.5f);
        game.Host.SetPaused(true);
        game.Host.SetPaused(false);
        Assert.Equal(1, game.Logs.Count("后端客户端不存在 跳过上传全部数据"));
        Assert.Equal(0, game.Logs.Count("后端客户端不存在 跳过回到前台"));
        game.RunUntil(() => game.Launcher.allProgramLoadDone);
        game.Host.SetPaused(true);
        game.Host.SetPaused(false);
        Assert.Equal(2, game.Logs.Count("后端客户端不存在 跳过上传全部数据"));
        Assert.Equal(1, game.Logs.Count("后端客户端不存在 跳过回到前台"));
    }

    [Fact]
    public void ABadGlobalTableStopsTheBootAndTheLoadingScreenSaysWhy()
    {
        // Must be set before the boot reads its tables. The second row repeats id 10001, so the
        // error names row 2.
        game.Configs.Set("GlobalConfig", """[{"id":10001,"value":1},{"id":10001,"value":2}]""");
        BootFakes(0);
        game.Frames(30);
        Assert.False(game.Launcher.allProgramLoadDone);
        // An empty call list means that the boot stopped before any Init, not merely before the
        // end.
        Assert.Empty(log.Calls);
        const string message = "配置表 GlobalConfig 第 2 行 字段 id: 重复的 id 10001";
        Assert.Equal(message, game.Launcher.bootError);
        Assert.Equal(message, game.Launcher.LoadingMenu!.loadingText);
        Assert.Contains(message, game.Logs.Messages(LogLevel.Error));
    }

    [Fact]
    public void RegistryLookupsFindByClassAndLogEachMiss()
    {
        var (a, _, _, x, _) = BootFakes(0);
        Assert.Same(a, game.Launcher.GetService<FakeServiceA>());
        Assert.Same(x, game.Launcher.GetManager<FakeManagerX>());
        // InputService is not in the fake table, so each lookup misses. The repeated call shows
        // that misses are logged each time and not just once.
        Assert.Null(game.Launcher.GetService<InputService>());
        Assert.Null(game.Launcher.GetService<InputService>());
        Assert.Null(game.Launcher.GetManager<OtherManager>());
        Assert.Equal(2, game.Logs.Count("获取服务失败 字典中无该服务存在 InputService"));
        Assert.Equal(1, game.Logs.Count("获取管理器失败 字典中无该服务存在 OtherManager"));
        // The Try forms report a miss through their result alone, so the count of 2 must not
        // change below.
        Assert.False(game.Launcher.TryGetService<InputService>(out _));
        Assert.Null(game.Launcher.TryGetManager<OtherManager>());
        Assert.Equal(2, game.Logs.Count("获取服务失败 字典中无该服务存在 InputService"));
        Assert.Same(a, game.Launcher.Require<FakeServiceA>());
        Assert.Same(x, game.Launcher.Require<FakeManagerX>());
        // A required partner that is missing is a wiring fault: it throws, naming the class, and logs the miss.
        var service = Assert.Throws<InvalidOperationException>(() => game.Launcher.Require<InputService>());
        Assert.Equal("获取服务失败 字典中无该服务存在 InputService", service.Message);
        Assert.Equal(3, game.Logs.Count("获取服务失败 字典中无该服务存在 InputService"));
        var manager = Assert.Throws<InvalidOperationException>(() => game.Launcher.Require<OtherManager>());
        Assert.Equal("获取管理器失败 字典中无该服务存在 OtherManager", manager.Message);
    }

    [Fact]
    public void NoManagerInTheSceneStopsTheBoot()
    {
        // No scene callback is passed, so the scene holds no manager. The service still gets its
        // Init, but its OnAwake never follows and the boot does not complete.
        game.BootLauncher(l => { l.loadedWaitingTime = 0; l.serviceTable = [new("FakeServiceA", () => new FakeServiceA { Log = log })]; });
        game.Frames(20);
        Assert.Equal(["FakeServiceA.Init"], log.Calls);
        Assert.False(game.Launcher.allProgramLoadDone);
    }

    [Fact]
    public void MaskFlagsSetBeforeTheMaskArrivesAreAppliedWhenItArrives()
    {
        // Keeps the launcher from starting the main logic by itself, which would hide the mask
        // before the test could look at it.
        var l = game.BootLauncher(l => l.standInStartMainLogic = false);
        Assert.True(l.netMaskActive);
        Assert.False(l.netNeedRetry);
        Assert.Null(l.loadingMask);
        // The mask object does not exist yet, so the call can only store the wanted flags. They
        // take effect when the mask arrives one frame later.
        l.SetNetMaskActive(true, true);
        game.Frames(1);
        var mask = l.loadingMask!;
        Assert.Same(game.Launcher.Transform.Find("Canvas"), mask.Transform.Parent);
        Assert.True(mask.ActiveSelf);
        Assert.True(Child(mask, "ErrorText").ActiveSelf);
        Assert.True(Child(mask, "RetryButton").ActiveSelf);
        l.SetNetMaskActive(true, false);
        Assert.False(Child(mask, "ErrorText").ActiveSelf);
        Assert.False(Child(mask, "RetryButton").ActiveSelf);
        // Starting the main logic hides the mask even though the last request asked for it to be
        // shown.
        l.StartMainLogic();
        Assert.False(mask.ActiveSelf);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(false, false)]
    [InlineData(true, false)]
    public void ALateMaskArrivesInTheLastWantedState(bool active, bool retry)
    {
        var l = game.BootLauncher(l => l.standInStartMainLogic = false);
        // The first call asks for the opposite retry state, so the test passes only if the last
        // call wins. For (false, true) the mask gets (true, false) and then (false, true).
        l.SetNetMaskActive(true, !retry);
        l.SetNetMaskActive(active, retry);
        game.Frames(1);
        Assert.Equal(active, l.loadingMask!.ActiveSelf);
        // ActiveSelf is the object's own flag, so the error text can read true while its parent
        // mask is inactive.
        Assert.Equal(retry, Child(l.loadingMask, "ErrorText").ActiveSelf);
        Assert.Equal(retry, Child(l.loadingMask, "RetryButton").ActiveSelf);
    }

    [Fact]
    public void WithoutABackendTheLauncherStartsTheMainLogicAndTheMaskArrivesHidden()
    {
        // BootFakes leaves standInStartMainLogic at its default, so here the launcher starts the
        // main logic on its own.
        BootFakes(0);
        game.Frames(2);
        Assert.False(game.Launcher.loadingMask!.ActiveSelf);
        Assert.False(game.Launcher.netNeedRetry);
    }

    [Fact]
    public void TheSdkBridgeIsInitialisedAsTheLauncherWakesEvenWithoutABackendClient()
    {
        using var analytics = new Liyuan.Game.Online.AnalyticsStandIn(game.Host, Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance);
        var sdk = new Liyuan.Game.Online.SdkManager
        {
            Host = game.Host,
            Analytics = analytics,
            Settings = new Liyuan.Game.Online.OnlineSettings { AnalyticsAppKey = "app", AnalyticsChannel = "desktop" },
        };
        game.BootLauncher(l =>
        {
            l.loadedWaitingTime = 0;
            // Assigned in the configure callback because the launcher uses the bridge while
            // waking. Setting it after BootLauncher returns would be too late.
            l.sdkManager = game.Scene.CreateObject("SdkManager").AddComponent(sdk);
        }, scene => scene.CreateObject("X").AddComponent(new FakeManagerX { Log = log }));
        // Started on waking, before the boot's first frame.
        Assert.Equal(("app", "desktop"), analytics.Started);
        Assert.False(game.Launcher.allProgramLoadDone);
        game.RunUntil(() => game.Launcher.allProgramLoadDone);
        Assert.True(game.Launcher.allProgramLoadDone);
    }

    [Fact]
    public void TheLauncherIsTheSingleInstanceAndTakesTheEventBus()
    {
        var l = game.BootLauncher();
        Assert.Same(l, GameLanuncher.Ins);
        Assert.Same(GlobalEvent.Ins, l.globalEvent);
        Assert.Equal(60, game.Context.TargetFrameRate);
        Assert.False(game.Context.RunInBackground);
        Assert.Equal("正在加载资源...", l.GetLoadingLanguage());
    }

    /// <summary>
    /// A name that is not found makes Find give null, and the access then throws and fails the
    /// test.
    /// </summary>
    private static GameObject Child(GameObject parent, string name) => parent.Transform.Find(name)!.GameObject;

    /// <summary>
    /// Runs a given action inside Init, which lets a test look at launcher state at that exact
    /// moment of the boot.
    /// </summary>
    private sealed class ProbeService(Action atInit) : ServiceBase
    {
        public override void Init() => atInit();
    }

    /// <summary>
    /// Never added to a scene, so every lookup of it is a miss.
    /// </summary>
    private sealed class OtherManager : ManagerBase;
}
