using System.Diagnostics.CodeAnalysis;
using Liyuan.Engine.Core;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using R3;

namespace Liyuan.Game.Framework;

/// <summary>
/// The boot object and the registry of the program: creates every service, finds every manager, waits for their
/// loads and a minimum time, runs their hooks in a fixed order, and then stays as the place where everything looks
/// everything else up (<see cref="GetService{T}"/>, <see cref="GetManager{T}"/>), with the global tables and the
/// conversion helpers. Set <see cref="Context"/> before the object wakes.
/// </summary>
public sealed partial class GameLanuncher : Behaviour
{
    public Dictionary<int, GlobalConfig> globalConfigDic = new();
    public Dictionary<int, GlobalPropertyConfig> globalPropertyConfigDic = new();
    // The launcher of the game this flow runs (the main loop's; in tests, each test's own), for callers that hold
    // nothing else. Components with a scene use Of(Scene).
    private static readonly AsyncLocal<GameLanuncher?> ins = new();
    public GlobalEvent globalEvent = null!;
    public Dictionary<string, ServiceBase> allServices = new();
    public Dictionary<string, ManagerBase> allManagers = new();
    /// <summary>True once the whole boot has finished (still false while the start-up hooks run).</summary>
    public bool allProgramLoadDone;
    /// <summary>Minimum seconds the boot waits after the services and managers are created.</summary>
    /// <summary>The SDK bridge; set by the bootstrap before the launcher wakes.</summary>
    public Online.SdkManager? sdkManager;
    /// <summary>The backend client; set by the bootstrap before the launcher wakes. Without one the stand-in start runs.</summary>
    public Online.NetWorkScript? netWorkScript;
    public float loadedWaitingTime = 3f;
    public Language language = Language.CN;
    /// <summary>One loading-screen text per language.</summary>
    public string[] loadingLanguage = ["正在加载资源...", "Loading..."];
    public UILoading? loadingMenu;
    public Subject<bool> asyncLoadedSubject = new();
    public IDisposable? asyncLoadIDisposable;
    public IDisposable? delayLoadedDB;
    public bool delayLoadFinshed;
    public int serviceAsyncLoadDoneCount;
    public int managerAsyncLoadDoneCount;
    public float baseLoadingProgress;
    public bool netMaskActive;
    public bool netNeedRetry;
    public GameObject? loadingMask;
    public GameObject? netErrorTextObject;
    public Liyuan.Engine.UI.UIButton? retryButton;
    public bool preloadIsDone;
    public int preloadCount;
    public int currentPreoadCount;
    public CallBack? advancePreloadCallBack;

    /// <summary>The services to create, in order; the game's table unless a test sets its own.</summary>
    public List<ServiceRegistration> serviceTable = ServiceTable.CreateDefault();

    /// <summary>
    /// While no backend client is in the scene, the launcher starts the main logic itself right after waking, where
    /// the backend client would start its login.
    /// </summary>
    public bool standInStartMainLogic = true;

    /// <summary>The first data error that stopped the boot, shown on the loading screen; null while all is well.</summary>
    public string? bootError;

    private readonly Subject<bool> asyncLoadedRelay = new();
    private ILogger logger = NullLogger.Instance;
    private ConfigLoader? configLoader;
    private CallBack? initAllBaseCallback;
    private readonly List<ManagerBase> managerScratch = new();

    /// <summary>The launcher; set when it wakes.</summary>
    public static GameLanuncher Ins => ins.Value!;

    /// <summary>True when a launcher exists.</summary>
    public static bool HasInstance => ins.Value != null;

    /// <summary>The engine and backends; set by the bootstrap before the launcher wakes.</summary>
    public GameContext Context { get; set; } = null!;

    /// <summary>The config loader every owner of a table goes through.</summary>
    public ConfigLoader Configs => configLoader ??= new ConfigLoader(Context.ConfigSource, Context.CreateLogger("Config"), OnConfigError);

    public Dictionary<int, GlobalConfig> GlobalConfigDic => globalConfigDic;

    public Dictionary<int, GlobalPropertyConfig> GlobalPropertyConfigDic => globalPropertyConfigDic;

    /// <summary>Overall loading progress, 0 to 1.</summary>
    public float LoadingProgress => baseLoadingProgress;

    /// <summary>
    /// What the loading bar shows: the loading progress, held back by the share of the minimum wait that has passed,
    /// so the bar reaches the end when the boot does.
    /// </summary>
    public float BootProgress
    {
        get
        {
            if (allProgramLoadDone) return 1f;
            if (waitStartedAt < 0) return 0f;
            var wait = loadedWaitingTime <= 0 || delayLoadFinshed
                ? 1f
                : (float)Math.Clamp((Context.Host.Time.UnscaledTime - waitStartedAt) / loadedWaitingTime, 0.0, 1.0);
            return MathF.Min(baseLoadingProgress, wait);
        }
    }

    private double waitStartedAt = -1;

    public UILoading? LoadingMenu => loadingMenu;

    /// <summary>The logger of the framework.</summary>
    public ILogger Logger => logger;

    protected override void Awake()
    {
        ins.Value = this;
        Scene.SetFeature(this);
        logger = Context.CreateLogger(nameof(GameLanuncher));
        logger.LogInformation("初始化框架");
        Context.RunInBackground = false;
        Context.TargetFrameRate = 60;
        globalEvent = GlobalEvent.Ins;
        Context.Host.Paused += OnApplicationPause;
        LoadNetMask();
        var menu = Transform.Find("Canvas/LoadingMenu");
        loadingMenu = menu?.GameObject.GetComponent<UILoading>();
        loadingMenu?.Init(this);
        // The bridge starts analytics and the account SDK before the backend client needs the account login.
        if (sdkManager != null) sdkManager.Init();
        else logger.LogDebug("SDK 桥接不存在 跳过初始化");
        if (netWorkScript != null)
        {
            // The backend client logs in, downloads the saved data and then calls StartMainLogic.
            netWorkScript.Launcher = this;
            netWorkScript.Init();
        }
        else if (standInStartMainLogic)
        {
            // Stands where the backend client's login chain goes; it calls StartMainLogic when the saved data is in.
            logger.LogDebug("后端客户端不存在 直接开始主逻辑");
            StartMainLogic();
        }
    }

    protected override void OnDestroy()
    {
        Context.Host.Paused -= OnApplicationPause;
        asyncLoadIDisposable?.Dispose();
        delayLoadedDB?.Dispose();
        // Services go in the reverse of their creation order, so a later one may still reach an earlier one.
        foreach (var service in allServices.Values.Reverse()) service.OnDestroy();
        asyncLoadedRelay.Dispose();
        asyncLoadedSubject.Dispose();
        if (ins.Value == this) ins.Value = null;
        if (Scene.GetFeature<GameLanuncher>() == this) Scene.SetFeature<GameLanuncher>(null);
    }

    // ---- registry ----

    // Three ways to ask, one table: Require for a partner the caller cannot do without (a miss is a wiring fault and
    // throws), TryGet for an optional partner (a miss is silent), GetService / GetManager for the logged miss that
    // yields null.

    /// <summary>The launcher of <paramref name="scene"/>, or null before one wakes there.</summary>
    public static GameLanuncher? Of(Scene scene) => scene.GetFeature<GameLanuncher>();

    /// <summary>
    /// The registered service or manager of class <typeparamref name="T"/>. A miss logs the registry's miss line and
    /// throws, naming the class: the caller cannot work without it.
    /// </summary>
    public T Require<T>() where T : class
    {
        var name = typeof(T).Name;
        if (typeof(ServiceBase).IsAssignableFrom(typeof(T)))
        {
            if (allServices.TryGetValue(name, out var s) && s is T service) return service;
            logger.LogError("获取服务失败 字典中无该服务存在 {Service}", name);
            throw new InvalidOperationException("获取服务失败 字典中无该服务存在 " + name);
        }
        if (allManagers.TryGetValue(name, out var m) && m is T manager) return manager;
        logger.LogError("获取管理器失败 字典中无该服务存在 {Manager}", name);
        throw new InvalidOperationException("获取管理器失败 字典中无该服务存在 " + name);
    }

    /// <summary>The registered service of class <typeparamref name="T"/>; logs an error and yields null when absent.</summary>
    public T? GetService<T>() where T : ServiceBase
    {
        if (allServices.TryGetValue(typeof(T).Name, out var s) && s is T t) return t;
        logger.LogError("获取服务失败 字典中无该服务存在 {Service}", typeof(T).Name);
        return null;
    }

    /// <summary>The registered manager of class <typeparamref name="T"/>; logs an error and yields null when absent.</summary>
    public T? GetManager<T>() where T : ManagerBase
    {
        if (allManagers.TryGetValue(typeof(T).Name, out var m) && m is T t) return t;
        logger.LogError("获取管理器失败 字典中无该服务存在 {Manager}", typeof(T).Name);
        return null;
    }

    /// <summary>Looks an optional service up without logging.</summary>
    public bool TryGetService<T>([MaybeNullWhen(false)] out T service) where T : ServiceBase
    {
        if (allServices.TryGetValue(typeof(T).Name, out var s) && s is T t) { service = t; return true; }
        service = null;
        return false;
    }

    /// <summary>An optional service, or null (no log line) when the game has none.</summary>
    public T? TryGetService<T>() where T : ServiceBase => TryGetService<T>(out var s) ? s : null;

    /// <summary>Looks an optional manager up without logging.</summary>
    public bool TryGetManager<T>([MaybeNullWhen(false)] out T manager) where T : ManagerBase
    {
        if (allManagers.TryGetValue(typeof(T).Name, out var m) && m is T t) { manager = t; return true; }
        manager = null;
        return false;
    }

    /// <summary>An optional manager, or null (no log line) when the game has none.</summary>
    public T? TryGetManager<T>() where T : ManagerBase => TryGetManager<T>(out var m) ? m : null;

    // ---- boot ----

    /// <summary>Runs the rest of the boot once the saved data is in: preload, create, wait, start.</summary>
    public void StartMainLogic()
    {
        SetNetMaskActive(false, false);
        AdvancePreload(() => InitAllBase(() =>
        {
            StartAllBase();
            if (sdkManager != null) sdkManager.OnStart();
            else logger.LogDebug("SDK 桥接不存在 跳过启动");
        }));
    }

    /// <summary>Loads the two global tables, then runs <paramref name="callBack"/>.</summary>
    public void AdvancePreload(CallBack callBack)
    {
        advancePreloadCallBack = callBack;
        preloadCount = 2;
        currentPreoadCount = 0;
        LoadGlobalConfig(AdvancePreloadIsDone);
        LoadGlobalPropertyConfig(AdvancePreloadIsDone);
    }

    public void AdvancePreloadIsDone()
    {
        currentPreoadCount++;
        preloadIsDone = currentPreoadCount >= preloadCount;
        if (preloadIsDone) advancePreloadCallBack?.Invoke();
    }

    public void LoadGlobalConfig(CallBack callBack) =>
        Configs.LoadConfigDic<GlobalConfig>("GlobalConfig", static r => r.id, dic =>
        {
            globalConfigDic = dic;
            callBack();
        });

    public void LoadGlobalPropertyConfig(CallBack callBack) =>
        Configs.LoadConfigDic<GlobalPropertyConfig>("GlobalPropertyConfig", static r => r.id, dic =>
        {
            globalPropertyConfigDic = dic;
            callBack();
        });

    /// <summary>Creates and initialises every service and manager, then watches their loading every frame.</summary>
    public void InitAllBase(CallBack callback)
    {
        initAllBaseCallback = callback;
        asyncLoadedSubject = new Subject<bool>();
        // Subscribers may have come before this fresh stream; they hear it through the relay.
        asyncLoadedSubject.Subscribe(asyncLoadedRelay, static (v, relay) => relay.OnNext(v));
        delayLoadFinshed = false;
        allProgramLoadDone = false;
        allServices = new Dictionary<string, ServiceBase>();
        for (var i = 0; i < serviceTable.Count; i++)
        {
            var row = serviceTable[i];
            if (row.Create == null)
            {
                logger.LogDebug("服务不存在 跳过: {Service}", row.Name);
                continue;
            }
            var service = row.Create();
            var name = service.GetType().Name;
            logger.LogInformation("初始化服务: {Service}", name);
            if (!allServices.TryAdd(name, service))
            {
                logger.LogError("服务重复注册: {Service}", name);
                continue;
            }
            service.Init();
        }

        allManagers = new Dictionary<string, ManagerBase>();
        managerScratch.Clear();
        var roots = Scene.Roots;
        for (var i = 0; i < roots.Count; i++) roots[i].GetComponentsInChildren(managerScratch, includeInactive: true);
        for (var i = 0; i < managerScratch.Count; i++)
        {
            var manager = managerScratch[i];
            var name = manager.GetType().Name;
            if (allManagers.ContainsKey(name))
            {
                logger.LogError("管理器重复: {Manager}", name);
                continue;
            }
            manager.Init();
            logger.LogInformation("初始化管理器: {Manager}", name);
            allManagers.Add(name, manager);
        }
        managerScratch.Clear();
        if (allManagers.Count == 0)
        {
            logger.LogError("场景中没有管理器 启动停止");
            return;
        }

        waitStartedAt = Context.Host.Time.UnscaledTime;
        if (loadedWaitingTime > 0)
        {
            delayLoadedDB = Observable.Timer(TimeSpan.FromSeconds(loadedWaitingTime), Context.Host.TimeProvider)
                .Subscribe(this, static (_, self) =>
                {
                    self.delayLoadFinshed = true;
                    self.delayLoadedDB?.Dispose();
                });
        }
        else
        {
            delayLoadFinshed = true;
        }

        asyncLoadIDisposable = Observable.EveryUpdate(Context.Host.FrameProvider)
            .Subscribe(this, static (_, self) => self.CheckAllLoaded());
    }

    // PERF: per-frame during the boot; dictionary value enumerators are structs, so the recount allocates nothing.
    private void CheckAllLoaded()
    {
        serviceAsyncLoadDoneCount = 0;
        managerAsyncLoadDoneCount = 0;
        foreach (var s in allServices.Values)
        {
            if (s.asyncLoadDone) serviceAsyncLoadDoneCount++;
        }
        foreach (var m in allManagers.Values)
        {
            if (m.asyncLoadDone) managerAsyncLoadDoneCount++;
        }
        var total = allServices.Count + allManagers.Count;
        baseLoadingProgress = total == 0 ? 1f : (serviceAsyncLoadDoneCount + managerAsyncLoadDoneCount) / (float)total;
        if (serviceAsyncLoadDoneCount < allServices.Count || managerAsyncLoadDoneCount < allManagers.Count || !delayLoadFinshed) return;

        asyncLoadIDisposable?.Dispose();
        asyncLoadIDisposable = null;
        logger.LogInformation("所有服务/管理器的异步加载完成");
        initAllBaseCallback?.Invoke();
        allProgramLoadDone = true;
        asyncLoadedSubject.OnNext(true);
    }

    /// <summary>Runs the hooks: every service's OnAwake, every service's OnStart, then the same for the managers.</summary>
    public void StartAllBase()
    {
        foreach (var s in allServices.Values) s.OnAwake();
        foreach (var s in allServices.Values) s.OnStart();
        foreach (var m in allManagers.Values) m.OnAwake();
        foreach (var m in allManagers.Values) m.OnStart();
    }

    /// <summary>The loading text of the current language.</summary>
    public string GetLoadingLanguage()
    {
        var i = (int)language;
        return (uint)i < (uint)loadingLanguage.Length ? loadingLanguage[i] : "";
    }

    /// <summary>Share of services whose loading is done.</summary>
    public float GetAsyncLoadProgress() => allServices.Count == 0 ? 1f : serviceAsyncLoadDoneCount / (float)allServices.Count;

    /// <summary>Emits true once, when the boot has finished, to subscribers from any time before that.</summary>
    public Observable<bool> SubAsyncLoaded() => asyncLoadedRelay;

    private void OnConfigError(ConfigError error)
    {
        // The first error is the one the player sees; later ones are in the log.
        bootError ??= error.Message;
    }

    /// <summary>A data or content error that keeps the boot from finishing: logged, and the first one shown on screen.</summary>
    public void ReportBootError(string message)
    {
        logger.LogError("{Message}", message);
        bootError ??= message;
    }

    // ---- application ----

    /// <summary>Application to the background (true) or back (false).</summary>
    public void OnApplicationPause(bool pause)
    {
        if (pause)
        {
            if (netWorkScript != null) netWorkScript.UpLoadAllData(0);
            else logger.LogDebug("后端客户端不存在 跳过上传全部数据");
        }
        else if (allProgramLoadDone)
        {
            if (netWorkScript != null) netWorkScript.BackToFront();
            else logger.LogDebug("后端客户端不存在 跳过回到前台");
        }
    }

    /// <summary>Clears the process-wide instances between tests.</summary>
    internal static void ResetStatics()
    {
        ins.Value = null;
        GlobalEvent.Reset();
    }
}
