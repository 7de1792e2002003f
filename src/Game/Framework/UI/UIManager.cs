using Liyuan.Engine.Core;
using Liyuan.Engine.Input;
using Liyuan.Engine.UI;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using R3;

namespace Liyuan.Game.Framework.UI;

/// <summary>
/// Opens and closes panels by class, loading a panel on first use from the template named after its class, keeps them
/// on four layers, releases those closed for their life time, and owns the loading blocker, the death cover and the
/// floating message. Esc closes the top open panel that is not a main one.
/// </summary>
public sealed class UIManager : ManagerBase
{
    public Canvas? mainCanvas;
    /// <summary>The canvas that scales with the screen (the main canvas).</summary>
    public Canvas? canvasScaler;
    /// <summary>Root of the MainUI and BaseUI layers.</summary>
    public Transform baseRoot = null!;
    public Transform propRoot = null!;
    public Transform topRoot = null!;
    public Transform guideRoot = null!;
    /// <summary>Input blocker shown while a panel loads.</summary>
    public GameObject? loadingMask;
    public UIImage? loadingMaskImage;
    public GameObject? loadingMaskObject;
    /// <summary>Full-screen cover shown and hidden by the death sequence.</summary>
    public GameObject? mask;
    public UIPanelInfo panelInfo;
    public Subject<UIBase?> LoadedAsync = null!;
    public Subject<UIPanelInfo> changeedMenuSubject = null!;
    public Dictionary<string, UIBase> allUIBase = new();
    public List<UIBase> forUIArray = new();
    public IDisposable? uilifeDisposable;
    public IDisposable? delayPraiseGuideDB;
    private readonly HashSet<string> loading = new();
    private readonly List<UIBase> sceneScratch = new();
    private int blockerCount;
    private ILogger logger = NullLogger.Instance;

    /// <summary>Asset key of the floating message panel.</summary>
    public const string NagKey = nameof(UI_NAG);

    public override void Init()
    {
        logger = GameLanuncher.Ins.Logger;
        allUIBase = new Dictionary<string, UIBase>();
        mask?.SetActive(false);
        if (loadingMaskObject != null)
        {
            loadingMaskObject.SetActive(true);
            loadingMaskImage = loadingMaskObject.GetComponent<UIImage>();
            loadingMaskObject.SetActive(false);
        }
        LoadedAsync = new Subject<UIBase?>();
        changeedMenuSubject = new Subject<UIPanelInfo>();
        canvasScaler ??= mainCanvas;
        if (IsPad() && canvasScaler != null) canvasScaler.MatchWidthOrHeight = 0f;

        // The floating message is there before anyone needs it; the boot waits for it.
        asyncLoadDone = false;
        maxLoadedCount = 1;
        GameLanuncher.Ins.Context.Assets.InstantiateAsync(NagKey, guideRoot, obj =>
        {
            CheckAsyncLoadDone();
            if (obj == null)
            {
                logger.LogError("加载UI失败: {Panel}", NagKey);
                return;
            }
            var nag = obj.GetComponent<UIBase>();
            if (nag == null || allUIBase.ContainsKey(NagKey)) return;
            logger.LogInformation("独立初始化UI: UI_NAG");
            nag.Init();
            nag.isOpening = false;
            obj.SetActive(false);
            allUIBase.Add(NagKey, nag);
        });
    }

    public override void OnStart()
    {
        sceneScratch.Clear();
        var roots = Scene.Roots;
        for (var i = 0; i < roots.Count; i++) roots[i].GetComponentsInChildren(sceneScratch, includeInactive: true);
        for (var i = 0; i < sceneScratch.Count; i++)
        {
            var panel = sceneScratch[i];
            var name = panel.PanelName;
            if (allUIBase.TryGetValue(name, out var known) && known == panel) continue;
            logger.LogInformation("初始化UI: {Panel}", name);
            panel.Init();
            if (panel.isOpening) panel.OnOpen();
            else panel.GameObject.SetActive(false);
            allUIBase.TryAdd(name, panel);
        }
        sceneScratch.Clear();
        if (baseRoot.ChildCount > 0)
        {
            var last = baseRoot.GetChild(baseRoot.ChildCount - 1).GameObject.GetComponent<UIBase>();
            if (last != null) changeedMenuSubject.OnNext(Info(last, true));
        }
        uilifeDisposable?.Dispose();
        uilifeDisposable = Observable.Interval(TimeSpan.FromSeconds(1), GameLanuncher.Ins.Context.Host.TimeProvider)
            .Subscribe(this, static (_, self) => self.TickLifeTimes());
        OpenMainScreen();
    }

    protected override void Update()
    {
        var input = GameLanuncher.HasInstance ? GameLanuncher.Ins.Context.Input : null;
        if (input == null) return;
        // Esc closes the top panel; with none open it is the desktop's pause menu: the settings panel.
        if (input.GetKeyDown(Key.Escape) && !CloseTopPanel()) OpenPauseMenu();
    }

    protected override void OnDestroy()
    {
        uilifeDisposable?.Dispose();
        delayPraiseGuideDB?.Dispose();
        // Null until Init when a rig builds the manager without booting it.
        LoadedAsync?.Dispose();
        changeedMenuSubject?.Dispose();
    }

    // ---- open and close ----

    /// <summary>Opens panel <typeparamref name="T"/>, loading it first if needed; the subscriber receives the panel.</summary>
    public Observable<T> OpenWindowsAsync<T>() where T : UIBase =>
        Observable.Create<T, UIManager>(this, static (observer, self) => self.Open(observer));

    /// <summary>Opens panel <typeparamref name="T"/>.</summary>
    public void OpenWindows<T>() where T : UIBase => OpenWindowsAsync<T>().Subscribe();

    /// <summary>The floating message for an entrance whose screen is not in the game.</summary>
    public const string NotOpenText = "功能未开放 敬请期待";

    /// <summary>
    /// Opens the panel registered or loadable under the class name <paramref name="panelName"/>; the subscriber receives
    /// it. When there is no such panel nor template, the floating message <see cref="NotOpenText"/> is shown instead and
    /// the stream ends empty.
    /// </summary>
    public Observable<UIBase> OpenWindowsAsync(string panelName) =>
        Observable.Create<UIBase, (UIManager, string)>((this, panelName), static (observer, s) => s.Item1.Open(observer, s.Item2));

    /// <summary>Opens the panel named <paramref name="panelName"/> (see <see cref="OpenWindowsAsync(string)"/>).</summary>
    public void OpenWindows(string panelName) => OpenWindowsAsync(panelName).Subscribe();

    /// <summary>Whether a panel of that class name is registered or has a template to load it from.</summary>
    public bool HasWindows(string panelName)
    {
        if (string.IsNullOrEmpty(panelName)) return false;
        if (allUIBase.ContainsKey(panelName)) return true;
        var context = GameLanuncher.Ins.Context;
        return context.Templates is { } t ? t.Has(panelName) : context.AssetRegistry.Contains(panelName);
    }

    private IDisposable Open(Observer<UIBase> observer, string name)
    {
        if (allUIBase.TryGetValue(name, out var known))
        {
            observer.OnNext(known);
            if (!known.isOpening) known.OnOpen();
            Announce(known, true);
            observer.OnCompleted();
            return Disposable.Empty;
        }
        if (!HasWindows(name))
        {
            logger.LogInformation("界面不存在 {Panel}", name);
            ShowNAG(NotOpenText);
            observer.OnCompleted();
            return Disposable.Empty;
        }
        var sub = new SingleAssignmentDisposable();
        sub.Disposable = LoadedAsync.Subscribe((observer, sub, name, manager: this), static (loaded, state) =>
        {
            // Registered under the name it was loaded by, whatever its class.
            if (loaded == null || !state.manager.allUIBase.TryGetValue(state.name, out var p) || p != loaded) return;
            state.observer.OnNext(loaded);
            loaded.OnOpen();
            state.manager.Announce(loaded, true);
            state.observer.OnCompleted();
            state.sub.Dispose();
        });
        LoadWindowsAsync(name);
        return sub;
    }

    private IDisposable Open<T>(Observer<T> observer) where T : UIBase
    {
        var name = typeof(T).Name;
        if (allUIBase.TryGetValue(name, out var known) && known is T panel)
        {
            // The subscriber acts before OnOpen when the panel was closed.
            observer.OnNext(panel);
            if (!panel.isOpening) panel.OnOpen();
            Announce(panel, true);
            observer.OnCompleted();
            return Disposable.Empty;
        }
        var sub = new SingleAssignmentDisposable();
        sub.Disposable = LoadedAsync.Subscribe((observer, sub), static (loaded, state) =>
        {
            if (loaded is not T t) return;
            state.observer.OnNext(t);
            t.OnOpen();
            t.uIManager?.Announce(t, true);
            state.observer.OnCompleted();
            state.sub.Dispose();
        });
        LoadWindowsAsync(name);
        return sub;
    }

    /// <summary>Instantiates the panel template <paramref name="uiname"/>, registers it on its layer and announces it on <see cref="LoadedAsync"/>.</summary>
    public void LoadWindowsAsync(string uiname)
    {
        // A second request while the first is on its way waits for the same panel.
        if (!loading.Add(uiname)) return;
        SetBlocker(+1);
        GameLanuncher.Ins.Context.Assets.InstantiateAsync(uiname, baseRoot, obj =>
        {
            loading.Remove(uiname);
            SetBlocker(-1);
            var panel = obj?.GetComponent<UIBase>();
            if (obj == null || panel == null)
            {
                logger.LogError("加载UI失败: {Panel}", uiname);
                if (obj != null) Scene.Destroy(obj);
                return;
            }
            obj.Transform.LocalPosition = System.Numerics.Vector3.Zero;
            obj.Transform.SetParent(RootOf(panel.uIType), false);
            allUIBase[uiname] = panel;
            panel.Init();
            LoadedAsync.OnNext(panel);
        });
    }

    /// <summary>Closes panel <typeparamref name="T"/> and returns it; logs and returns null when it is not registered.</summary>
    public T? CloseWindows<T>() where T : UIBase => CloseWindows(typeof(T).Name) as T;

    /// <summary>Closes the panel registered under <paramref name="name"/>.</summary>
    public UIBase? CloseWindows(string name)
    {
        if (!allUIBase.TryGetValue(name, out var panel))
        {
            logger.LogError("{Panel} 此字段UI没有在字典中存在", name);
            return null;
        }
        panel.OnClose();
        Announce(panel, false);
        // Listeners learn which base panels are showing again.
        foreach (var p in allUIBase.Values)
        {
            if ((p.uIType == UIType.MainUI || p.uIType == UIType.BaseUI) && p.isOpening) changeedMenuSubject.OnNext(Info(p, true));
        }
        return panel;
    }

    /// <summary>The registered panel <typeparamref name="T"/>, or null.</summary>
    public T? GetWindows<T>() where T : UIBase => allUIBase.TryGetValue(typeof(T).Name, out var p) ? p as T : null;

    /// <summary>The last child of the base layer.</summary>
    public UIBase? GetCurrentPanel() =>
        baseRoot.ChildCount == 0 ? null : baseRoot.GetChild(baseRoot.ChildCount - 1).GameObject.GetComponent<UIBase>();

    public string GetCurrentPanelName() => GetCurrentPanel()?.GameObject.Name ?? "";

    /// <summary>Every open, close and re-announcement of a panel.</summary>
    public Observable<UIPanelInfo> SubUIOnChangeed() => changeedMenuSubject;

    /// <summary>Panel class name of the pause menu Esc opens.</summary>
    public const string PauseMenuPanel = "UI_Setting";

    /// <summary>Opens the settings panel once the game is playable (not over the loading screen).</summary>
    public void OpenPauseMenu()
    {
        if (!GameLanuncher.Ins.allProgramLoadDone || !HasWindows(PauseMenuPanel)) return;
        OpenWindows(PauseMenuPanel);
    }

    /// <summary>Closes the top-most open panel that is not a main panel (nor the floating message or a guide).</summary>
    public bool CloseTopPanel()
    {
        Transform[] layers = [topRoot, propRoot, baseRoot];
        foreach (var layer in layers)
        {
            for (var i = layer.ChildCount - 1; i >= 0; i--)
            {
                var panel = layer.GetChild(i).GameObject.GetComponent<UIBase>();
                if (panel == null || !panel.isOpening || panel.uIType == UIType.MainUI || panel.uIType == UIType.GuideUI) continue;
                if (!allUIBase.TryGetValue(panel.PanelName, out var registered) || registered != panel) continue;
                CloseWindows(panel.PanelName);
                return true;
            }
        }
        return false;
    }

    // ---- overlays and the floating message ----

    /// <summary>Shows a floating message.</summary>
    public void ShowNAG(string text) =>
        OpenWindowsAsync<UI_NAG>().Subscribe(text, static (nag, t) => nag.ShowNAG(t));

    public void OpenMask() => mask?.SetActive(true);

    public void CloseMask() => mask?.SetActive(false);

    /// <summary>Shows or hides the loading blocker.</summary>
    public void SetLoadingMaskActive(bool active) => loadingMaskObject?.SetActive(active);

    /// <summary>Whether the device is a tablet: the model name (lower-case, trimmed) begins with "ipa"; "iph" never is.</summary>
    public static bool IsPad() => IsPad(GameLanuncher.HasInstance ? GameLanuncher.Ins.Context.DeviceModel : "");

    public static bool IsPad(string? deviceModel)
    {
        var m = (deviceModel ?? "").Trim().ToLowerInvariant();
        if (m.StartsWith("iph", StringComparison.Ordinal)) return false;
        return m.StartsWith("ipa", StringComparison.Ordinal);
    }

    // ---- internals ----

    private void OpenMainScreen() => OpenWindows<Liyuan.Game.Meta.UI.UI_Main>();

    private void Announce(UIBase panel, bool isOpen)
    {
        panelInfo = Info(panel, isOpen);
        changeedMenuSubject.OnNext(panelInfo);
    }

    private static UIPanelInfo Info(UIBase panel, bool isOpen) => new(panel.uIType, panel.GameObject.Name, isOpen, panel.isOpening);

    private Transform RootOf(UIType type) => type switch
    {
        UIType.PopUI => propRoot,
        UIType.TopUI => topRoot,
        UIType.GuideUI => guideRoot,
        _ => baseRoot,
    };

    private void SetBlocker(int delta)
    {
        // Loads may overlap; the blocker stays up until the last one has arrived.
        blockerCount = Math.Max(0, blockerCount + delta);
        SetLoadingMaskActive(blockerCount > 0);
    }

    private void TickLifeTimes()
    {
        forUIArray.Clear();
        foreach (var p in allUIBase.Values)
        {
            if (p.isOpening || p.uIType == UIType.MainUI || p.disableLifeTime) continue;
            p.currentLifeTime--;
            if (p.currentLifeTime <= 0) forUIArray.Add(p);
        }
        for (var i = 0; i < forUIArray.Count; i++)
        {
            var p = forUIArray[i];
            allUIBase.Remove(p.PanelName);
            if (!p.IsDestroyed) Scene.Destroy(p.GameObject);
        }
        forUIArray.Clear();
    }
}
