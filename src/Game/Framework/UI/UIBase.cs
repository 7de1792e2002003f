using System.Numerics;
using Liyuan.Engine.Animation;
using Liyuan.Engine.Core;
using Liyuan.Engine.UI;
using R3;

namespace Liyuan.Game.Framework.UI;

/// <summary>
/// Base of every panel: a layer, an open state, a place on screen when open and off screen to the right when closed,
/// and the group of subscriptions it disposes on every open and close. Overrides call the base first.
/// </summary>
public abstract class UIBase : Behaviour
{
    public UIType uIType = UIType.BaseUI;
    /// <summary>Never released while closed.</summary>
    public bool disableLifeTime;
    /// <summary>Seconds the panel may stay closed before it is released.</summary>
    public int lifeTime = 120;
    public int currentLifeTime;
    public bool isOpening;
    public UIManager? uIManager;
    public UIRect? panelRect;
    /// <summary>Optional opening animation; its default clip plays on open.</summary>
    public LegacyAnimation? anim;
    public Vector2 enablePosition;
    public Vector2 disablePosition;
    public CompositeDisposable comp = new();
    /// <summary>Full-screen panels hold one count of the game's pause from opening to closing.</summary>
    protected bool pausesGameWhileOpen;
    private bool holdingPause;

    /// <summary>The panel's class name, the key it is registered and loaded by.</summary>
    public string PanelName => GetType().Name;

    public UIRect? PanelRect => panelRect;

    public virtual void Init()
    {
        currentLifeTime = lifeTime;
        enablePosition = Vector2.Zero;
        panelRect = GetComponent<UIRect>();
        var width = panelRect?.Canvas?.Size.X ?? 0f;
        if (width <= 0f && panelRect != null)
        {
            panelRect.RefreshLayout();
            width = panelRect.Canvas?.Size.X ?? 0f;
        }
        if (width <= 0f) width = 1280f;
        disablePosition = new Vector2(3f * width, 0f);
        if (GameLanuncher.HasInstance && GameLanuncher.Ins.TryGetManager<UIManager>(out var manager)) uIManager = manager;
        anim = GetComponent<LegacyAnimation>();
        StartAnimation();
        if (panelRect != null) panelRect.AnchoredPosition = isOpening ? enablePosition : disablePosition;
    }

    public virtual void OnOpen()
    {
        comp.Dispose();
        comp = new CompositeDisposable();
        if (isOpening) return;
        GameObject.SetActive(true);
        if (panelRect != null) panelRect.AnchoredPosition = enablePosition;
        Transform.SetAsLastSibling();
        PlayAnim();
        isOpening = true;
        if (pausesGameWhileOpen && !holdingPause)
        {
            holdingPause = true;
            SetGamePause(true);
        }
    }

    public virtual void OnClose()
    {
        comp.Dispose();
        comp = new CompositeDisposable();
        if (!isOpening) return;
        isOpening = false;
        if (panelRect != null) panelRect.AnchoredPosition = disablePosition;
        Transform.SetSiblingIndex(0);
        currentLifeTime = lifeTime;
        GameObject.SetActive(false);
        if (!holdingPause) return;
        holdingPause = false;
        SetGamePause(false);
    }

    /// <summary>Opens panel <typeparamref name="T"/> through the manager.</summary>
    public void OpenWindows<T>() where T : UIBase => uIManager?.OpenWindows<T>();

    /// <summary>Closes panel <typeparamref name="T"/> through the manager.</summary>
    public T? CloseWindows<T>() where T : UIBase => uIManager?.CloseWindows<T>();

    /// <summary>Plays the opening animation, if any.</summary>
    public void PlayAnim() => anim?.Play();

    /// <summary>Puts the opening animation at its first pose, so the panel starts there.</summary>
    public void StartAnimation()
    {
        if (anim == null) return;
        anim.Play();
        var clip = anim.CurrentClip;
        if (clip != null) anim.Sample(clip, 0f);
        anim.Stop();
    }

    /// <summary>Counted game pause of full-screen panels (true: one more pause, false: one less).</summary>
    protected void SetGamePause(bool pause)
    {
        // The counted pause belongs to the scene's game manager.
        if (!GameLanuncher.HasInstance) return;
        if (GameLanuncher.Ins.TryGetManager<Liyuan.Game.World.GameManager>(out var gm)) gm.GamePause = pause;
        else Microsoft.Extensions.Logging.LoggerExtensions.LogDebug(GameLanuncher.Ins.Logger, "游戏管理器不存在 跳过{What}", pause ? "暂停" : "恢复");
    }

    protected override void OnDestroy() => comp.Dispose();
}
