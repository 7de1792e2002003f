using Liyuan.Engine.Core;
using Liyuan.Engine.Net;
using Liyuan.Engine.Storage;
using Liyuan.Game.Data;
using Liyuan.Game.Framework;
using Liyuan.Game.Framework.UI;
using Liyuan.Game.Meta;
using Liyuan.Game.World;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using R3;

namespace Liyuan.Game.Online;

/// <summary>
/// The bridge to the analytics, advertisement and account SDKs (here their stand-ins). Screens send analytics
/// events and ask for reward videos; the backend client runs the account login. SDK reports may come from any
/// thread: they are only recorded, and the reward is delivered once, on the main thread, by a per-frame tick.
/// </summary>
public sealed class SdkManager : Behaviour
{
    /// <summary>The game title given to the advertisement SDK.</summary>
    public const string APP_NAME = "砾原守望";

    /// <summary>Resource id of the ad-free pass.</summary>
    public const int NoAdsResourceId = 8;

    /// <summary>The player cancelled the interactive login.</summary>
    public const int LoginCancelledCode = 80002;

    public bool showLog;
    public volatile bool rewardVideoPulling;
    public int mainThreadId;
    public volatile bool isLoading;
    public volatile bool rewardVideoAdLoadSuccess;
    public volatile bool videoRewardIsGotit;

    // The frame in which the reward became due; it is delivered in a later one, so a callback never runs inside
    // the tap (or SDK report) that made it due.
    private long rewardDueFrame;
    public CallBack? videoADSCallBack;
    public int loadEventCount;
    public IDisposable? loadEventTimer;

    private UserDataServices? userDataServices;
    private GameServices? gameServices;
    private TaskServices? taskServices;
    private UIManager? uiManager;
    private IDisposable? rewardTick;

    /// <summary>The ids and keys; set by the bootstrap.</summary>
    public OnlineSettings Settings { get; set; } = new();

    /// <summary>Where the bridge writes its log lines.</summary>
    public ILogger Logger { get; set; } = NullLogger.Instance;

    /// <summary>The engine loop; set by the bootstrap.</summary>
    public EngineHost? Host { get; set; }

    /// <summary>The account SDK stand-in.</summary>
    public AccountStandIn? Account { get; set; }

    /// <summary>Where the account stand-in keeps the device secret (null without a device store file).</summary>
    public DeviceIdentity? Identity { get; private set; }

    /// <summary>The player's reason for the last failed account login, when it has one to show; null otherwise.</summary>
    public string? LoginFailText { get; private set; }

    /// <summary>The advertisement SDK stand-in.</summary>
    public RewardVideoStandIn? Ads { get; set; }

    /// <summary>The analytics SDK stand-in.</summary>
    public AnalyticsStandIn? Analytics { get; set; }

    /// <summary>Builds the stand-ins over the host's HTTP client and device store, sending to the client's base URL.</summary>
    public void UseStandIns(EngineHost host, IHttpService http, IKeyValueStore? store, NetWorkScript net)
    {
        Host = host;
        // The identity file sits beside the device store's file.
        var identity = store is KeyValueStore kv
            ? new DeviceIdentity(Path.Combine(Path.GetDirectoryName(kv.FilePath)!, DeviceIdentity.FileName), host.LoggerFactory.CreateLogger(nameof(DeviceIdentity)))
            : null;
        Account = new AccountStandIn(http, store, () => net.NetURL, identity);
        Identity = identity;
        Ads = new RewardVideoStandIn(host);
        Analytics = new AnalyticsStandIn(host, host.LoggerFactory.CreateLogger("Analytics")) { Net = net };
    }

    /// <summary>True when the player owns the ad-free pass.</summary>
    public bool IsNoADS
    {
        get
        {
            var user = userDataServices ?? Lookup<UserDataServices>();
            return user?.UserData?.playerResource is { } r && r.GetValueOrDefault(NoAdsResourceId) > 0;
        }
    }

    private T? Lookup<T>() where T : ServiceBase =>
        GameLanuncher.HasInstance && GameLanuncher.Ins.TryGetService<T>(out var s) ? s : null;

    /// <summary>Starts analytics and the account SDK, and the per-frame reward delivery.</summary>
    public void Init()
    {
        if (Host is null) throw new InvalidOperationException("the SDK bridge needs the host");
        Analytics?.Start(Settings.AnalyticsAppKey, Settings.AnalyticsChannel);
        mainThreadId = Environment.CurrentManagedThreadId;
        videoRewardIsGotit = false;
        rewardTick?.Dispose();
        rewardTick = Observable.EveryUpdate(Host.FrameProvider)
            .Where(this, static (_, self) => self.videoRewardIsGotit && Environment.CurrentManagedThreadId == self.mainThreadId
                && self.Host!.Time.FrameCount > Interlocked.Read(ref self.rewardDueFrame))
            .Subscribe(this, static (_, self) => self.DeliverReward());
        Account?.Init(Settings.AccountClientId);
    }

    private void DeliverReward()
    {
        videoRewardIsGotit = false;
        var game = gameServices ?? Lookup<GameServices>();
        if (game != null) game.RecordWatchADS();
        else Logger.LogDebug("游戏服务不存在 跳过记录观看广告");
        var callBack = videoADSCallBack;
        videoADSCallBack = null;
        callBack?.Invoke();
    }

    /// <summary>After every service and manager has started: ad set-up, the first load, the first-launch events.</summary>
    public void OnStart()
    {
        userDataServices = Lookup<UserDataServices>();
        gameServices = Lookup<GameServices>();
        taskServices = Lookup<TaskServices>();
        uiManager = GameLanuncher.HasInstance && GameLanuncher.Ins.TryGetManager<UIManager>(out var m) ? m : null;
        rewardVideoAdLoadSuccess = false;
        Ads?.Init(Settings.AdAppId, APP_NAME);
        LoadVideoADS();
        if (userDataServices?.IsNewPlayer != true || Host is null) return;
        AnalyticsEvent("loading_point", "loading界面");
        loadEventCount = 0;
        loadEventTimer?.Dispose();
        loadEventTimer = Observable.Interval(TimeSpan.FromSeconds(1), Host.TimeProvider)
            .Subscribe(this, static (_, self) => self.LoadEventTick());
    }

    private void LoadEventTick()
    {
        if (loadEventCount < 20)
        {
            if ((taskServices ?? Lookup<TaskServices>())?.GuideTaskIndex > 0)
            {
                while (loadEventCount < 20) SendLoadEvent();
            }
            else
            {
                SendLoadEvent();
            }
        }

        if (loadEventCount >= 20)
        {
            loadEventTimer?.Dispose();
            loadEventTimer = null;
        }
    }

    private void SendLoadEvent()
    {
        loadEventCount++;
        AnalyticsEvent("loaded_" + loadEventCount, "load完毕" + loadEventCount + "秒后");
    }

    /// <summary>Sends one analytics event.</summary>
    public void AnalyticsEvent(string eventID, string eventData)
    {
        if (showLog) Logger.LogInformation("统计事件 {Id} {Data}", eventID, eventData);
        if (Analytics is { } a) a.SendEvent(eventID, eventData);
        else Logger.LogDebug("统计 SDK 不存在 跳过事件 {Id}", eventID);
    }

    // ---- reward video ----

    /// <summary>Starts a video load unless one is loading or loaded.</summary>
    public void LoadVideoADS()
    {
        if (isLoading || rewardVideoAdLoadSuccess) return;
        if (Ads is not { } ads)
        {
            Logger.LogDebug("广告 SDK 不存在 跳过加载广告");
            return;
        }

        Diagnostic("开始加载广告");
        var request = new AdSlotRequest(Settings.RewardVideoSlotId, "videoADS", 1, Settings.AdUserId, Settings.AdScenarioId);
        isLoading = true;
        ads.LoadRewardVideoAd(request, new RewardVideoAdListener(this));
    }

    public void VideoLoadError(int code, string message)
    {
        Diagnostic("广告加载出错 代码: " + code + "--信息: " + message);
        isLoading = false;
    }

    public void VideoLoaded()
    {
        Diagnostic("广告已缓存");
        isLoading = false;
        rewardVideoAdLoadSuccess = true;
    }

    /// <summary>Shows a reward video; <paramref name="callBack"/> runs once, on the main thread, when the reward is earned.</summary>
    public void ShowVideoADS(CallBack callBack)
    {
        if (IsNoADS)
        {
            videoADSCallBack = callBack;
            MarkRewardDue();
            videoRewardIsGotit = true;
            return;
        }

        videoRewardIsGotit = false;
        if (rewardVideoPulling) return;
        Diagnostic("开始展示广告");
        if (rewardVideoAdLoadSuccess && Ads is { } ads && ads.IsReady())
        {
            videoADSCallBack = callBack;
            rewardVideoPulling = true;
            SetGamePause(true);
            ads.ShowRewardVideoAd(new RewardAdInteractionListener(this));
            return;
        }

        ShowNag("广告还未准备好 请稍后重试");
        LoadVideoADS();
    }

    private void MarkRewardDue()
    {
        if (Host is { } host) Interlocked.Exchange(ref rewardDueFrame, host.Time.FrameCount);
    }

    public void VideoShowSuccess()
    {
        Diagnostic("广告展示成功");
        rewardVideoAdLoadSuccess = false;
    }

    public void VideoShowFailed(int code, string message)
    {
        Logger.LogError("广告展示失败 code:{Code}__message:{Message}", code, message);
        rewardVideoPulling = false;
        SetGamePause(false);
    }

    public void VideoError(int code, string message)
    {
        Diagnostic("广告出错 code: " + code + "_message: " + message);
        rewardVideoPulling = false;
        SetGamePause(false);
    }

    public void VideoClose(bool isReward)
    {
        Diagnostic("广告观看完成 根据奖励验证下发奖励_" + isReward);
        if (isReward) MarkRewardDue();
        videoRewardIsGotit = isReward;
        rewardVideoPulling = false;
        rewardVideoAdLoadSuccess = false;
        SetGamePause(false);
        LoadVideoADS();
    }

    // The listeners may run on a worker thread: the pause and the message go through the main-thread queue.
    private void SetGamePause(bool pause)
    {
        if (Host is not { } host) return;
        host.Dispatcher.Post(() =>
        {
            if (GameLanuncher.HasInstance && GameLanuncher.Ins.TryGetManager<GameManager>(out var game)) game.GamePause = pause;
            else Logger.LogDebug("场景管理器不存在 跳过游戏暂停 {Pause}", pause);
        });
    }

    private void ShowNag(string text)
    {
        var ui = uiManager;
        if (ui == null && GameLanuncher.HasInstance && GameLanuncher.Ins.TryGetManager<UIManager>(out var m)) ui = m;
        if (ui != null) ui.ShowNAG(text);
        else Logger.LogInformation("{Text}", text);
    }

    // ---- account ----

    /// <summary>
    /// The account login for the backend client: the current access token, or an interactive login, then the
    /// profile; <paramref name="complete"/> gets open id ";" access token ";" display name.
    /// </summary>
    public void UserLoginAsync(CallBack<string> complete, CallBack fail)
    {
        if (Account is not { } account)
        {
            Logger.LogError("账号 SDK 不存在 无法登录");
            fail();
            return;
        }

        if (account.CurrentAccessToken != null)
        {
            Diagnostic("已登录");
            FetchProfile(account, complete, fail, mayLoginAgain: true);
            return;
        }

        Logger.LogInformation("没有当前登录 开始登录账号");
        account.Login((profile, error) =>
        {
            if (profile is null)
            {
                LogLoginError(error);
                fail();
                return;
            }

            FetchProfile(account, complete, fail, mayLoginAgain: false);
        });
    }

    private void LogLoginError(AccountError? error)
    {
        LoginFailText = error?.Code == AccountStandIn.StorageFullCode ? error.Message : null;
        Logger.LogError("账号登录失败 {Error}", error?.Message);
        if (error?.Code is not { } code) return;
        Logger.LogError("encounter exception:{Code} message:{Message}", code, error.Message);
        if (code == LoginCancelledCode) Logger.LogWarning("登录取消");
    }

    private void FetchProfile(AccountStandIn account, CallBack<string> complete, CallBack fail, bool mayLoginAgain)
    {
        account.FetchProfile((profile, error) =>
        {
            if (profile is null)
            {
                if (mayLoginAgain && account.CurrentAccessToken is null)
                {
                    // The token ran out: log in again, as without a current login.
                    UserLoginAsync(complete, fail);
                    return;
                }

                Logger.LogError("获取账号资料失败 {Error}", error);
                fail();
                return;
            }

            LoginFailText = null;
            Logger.LogInformation("账号登录成功 {OpenId} {Name}", profile.OpenId, profile.Name);
            complete(profile.OpenId + ";" + profile.AccessToken + ";" + profile.Name);
        });
    }

    internal void Diagnostic(string text)
    {
        if (showLog) Logger.LogInformation("{Text}", text);
    }

    internal void LogWarning(string text) => Logger.LogWarning("{Text}", text);

    protected override void OnDestroy()
    {
        rewardTick?.Dispose();
        loadEventTimer?.Dispose();
        Analytics?.Dispose();
    }
}
