using System.Globalization;
using System.Numerics;
using Liyuan.Engine.Core;
using Liyuan.Engine.UI;
using Liyuan.Game.Framework;
using Liyuan.Game.Framework.UI;
using Liyuan.Game.World;
using Microsoft.Extensions.Logging;
using R3;

namespace Liyuan.Game.Combat.UI;

/// <summary>
/// The death screen: a plain revive at home with 1 health, or a revive in place with full health after a reward
/// video. The video button counts five seconds down; when the count has run out the plain revive happens by itself.
/// </summary>
public sealed class UI_PlayerDeath : UIBase
{
    public static readonly string KeepFightingTimeCountString = "立即复活{0}s";
    public static readonly string KeepFightingTextString = "立即复活";

    public UIButton rebirthButton = null!;
    public UIButton keepFightingButton = null!;
    public UILabel keepFightingText = null!;
    public int keepFightingTime;
    public IDisposable? keepFightingDB;
    public GameManager? gameManager;

    public UI_PlayerDeath()
    {
        uIType = UIType.PopUI;
    }

    /// <summary>Video requests made, for the SDK bridge to answer once it exists.</summary>
    public int VideoRequests { get; private set; }

    public override void Init()
    {
        base.Init();
        gameManager = GameLanuncher.Of(Scene)?.TryGetManager<GameManager>();
        rebirthButton.Clicked += Rebirth;
        keepFightingButton.Clicked += KeepFighting;
    }

    public override void OnOpen()
    {
        base.OnOpen();
        StartKeepFightingTimeCount();
    }

    public override void OnClose()
    {
        keepFightingDB?.Dispose();
        keepFightingDB = null;
        base.OnClose();
    }

    protected override void OnDestroy()
    {
        keepFightingDB?.Dispose();
        comp.Dispose();
    }

    public void StartKeepFightingTimeCount()
    {
        keepFightingDB?.Dispose();
        keepFightingTime = 5;
        SetCountLabel();
        keepFightingDB = Observable.Interval(TimeSpan.FromSeconds(1), GameLanuncher.Ins.Context.Host.TimeProvider)
            .Subscribe(this, static (_, self) => self.KeepFightingTimeCount(0));
    }

    public void KeepFightingTimeCount(long t)
    {
        if (keepFightingTime <= 0)
        {
            Rebirth();
            return;
        }
        keepFightingTime--;
        SetCountLabel();
    }

    private void SetCountLabel() =>
        keepFightingText.Text = string.Format(CultureInfo.InvariantCulture, KeepFightingTimeCountString, keepFightingTime);

    /// <summary>Plain revive: at home with 1 health; the area's enemies heal.</summary>
    public void Rebirth()
    {
        keepFightingDB?.Dispose();
        keepFightingDB = null;
        keepFightingText.Text = KeepFightingTextString;
        FindPlayer()?.Rebirth();
        CloseSelf();
    }

    /// <summary>Asks for a reward video (ignored while one shows); the countdown stops whether or not the video comes.</summary>
    public void KeepFighting()
    {
        var sdk = GameLanuncher.Ins.sdkManager;
        if (sdk != null && sdk.rewardVideoPulling) return;
        keepFightingDB?.Dispose();
        keepFightingDB = null;
        keepFightingText.Text = KeepFightingTextString;
        VideoRequests++;
        if (sdk != null) sdk.ShowVideoADS(KeepFightingCallBack);
        else GameLanuncher.Ins.Logger.LogDebug("SdkManager 不存在 跳过激励视频");
    }

    /// <summary>The video's reward: revive in place.</summary>
    public void KeepFightingCallBack()
    {
        FindPlayer()?.RebirthKeepFighting();
        CloseSelf();
    }

    public void CloseSelf() => CloseWindows<UI_PlayerDeath>();

    private Player? FindPlayer() => gameManager?.player ?? Scene.FindObjectOfType<Player>();

    public static GameObject Build(GameContext context, Transform? parent)
    {
        var f = context.UIFactory;
        var root = context.Scene.CreateObject(nameof(UI_PlayerDeath), parent);
        var rect = root.AddComponent<UIRect>().Stretch();
        f.CreateOverlay(rect, "Dim");
        var panel = f.CreatePanel(rect, "Panel", new Vector2(640, 320));
        f.CreateHeader(panel.UIRect, "你倒下了");
        var tip = f.CreateLabel(panel.UIRect, "Tip", "回到营地复活，或观看视频原地满血复活", f.Style.BodySize, f.Style.TextDark);
        tip.UIRect.Place(UIAnchor.Center, new Vector2(0, 14), new Vector2(560, 60));
        var size = new Vector2(240, f.Style.ButtonHeight);
        var rebirth = f.CreateButton(panel.UIRect, "RebirthButton", "回城复活", size, UIButtonKind.Neutral);
        rebirth.UIRect.Place(UIAnchor.Bottom, new Vector2(-140, 36), size);
        var keep = f.CreateButton(panel.UIRect, "KeepFightingButton", KeepFightingTextString, size, UIButtonKind.Accent);
        keep.UIRect.Place(UIAnchor.Bottom, new Vector2(140, 36), size);
        root.AddComponent(new UI_PlayerDeath
        {
            rebirthButton = rebirth,
            keepFightingButton = keep,
            keepFightingText = UIFactory.LabelOf(keep)!,
        });
        return root;
    }
}
