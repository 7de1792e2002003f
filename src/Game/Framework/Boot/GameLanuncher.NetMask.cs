using System.Numerics;
using Liyuan.Engine.Core;
using Liyuan.Engine.UI;
using Microsoft.Extensions.Logging;

namespace Liyuan.Game.Framework;

// The full-screen network mask shown while the backend is contacted.
public sealed partial class GameLanuncher
{
    /// <summary>Asset key of the network mask template.</summary>
    public const string LoadingMaskKey = "LoadingMask";

    /// <summary>The mask's error text when no other reason is given.</summary>
    public const string NetErrorText = "网络连接失败,请检查网络后重试";

    /// <summary>Label of the button that starts the game on the device copy while the backend cannot be reached.</summary>
    public const string OfflinePlayText = "离线游玩";

    private GameObject? retryButtonObject;
    private GameObject? offlineButtonObject;
    private UILabel? errorLabel;
    private UILabel? countdownLabel;
    private string? netErrorReason;
    private string? netCountdown;
    private CallBack? offlinePlay;

    /// <summary>The offered offline start, when there is one.</summary>
    public bool OfflinePlayOffered => offlinePlay != null;

    /// <summary>The text under the error: when the next attempt starts (null: none).</summary>
    public string? NetMaskCountdown => netCountdown;

    /// <summary>The reason the mask shows with its retry button (null: a network failure).</summary>
    public void SetNetMaskReason(string? reason)
    {
        netErrorReason = reason;
        ApplyNetMask();
    }

    /// <summary>The countdown to the next automatic attempt, shown while the retry button is (null hides it).</summary>
    public void SetNetMaskCountdown(string? text)
    {
        if (netCountdown == text) return;
        netCountdown = text;
        if (countdownLabel != null) countdownLabel.Text = text ?? "";
        ApplyNetMask();
    }

    /// <summary>Offers (or, with null, withdraws) the offline start beside the retry button.</summary>
    public void SetNetMaskOffline(CallBack? play)
    {
        offlinePlay = play;
        ApplyNetMask();
    }

    /// <summary>The reason the mask shows under its retry button.</summary>
    public string NetMaskReason => netErrorReason ?? NetErrorText;

    /// <summary>The "离线游玩" button: starts the game on the device copies, when offered.</summary>
    public void OfflinePlay()
    {
        var play = offlinePlay;
        offlinePlay = null;
        ApplyNetMask();
        play?.Invoke();
    }

    private void LoadNetMask()
    {
        netMaskActive = true;
        netNeedRetry = false;
        var canvas = Transform.Find("Canvas");
        Context.Assets.InstantiateAsync(LoadingMaskKey, canvas, mask =>
        {
            if (mask == null)
            {
                logger.LogError("加载网络遮罩失败: {Key}", LoadingMaskKey);
                return;
            }
            OnNetMaskLoaded(mask);
        });
    }

    /// <summary>Takes the arrived mask instance and applies the flags as they stand now.</summary>
    public void OnNetMaskLoaded(GameObject mask)
    {
        loadingMask = mask;
        netErrorTextObject = mask.Transform.Find("ErrorText")?.GameObject;
        retryButtonObject = mask.Transform.Find("RetryButton")?.GameObject;
        retryButton = retryButtonObject?.GetComponent<UIButton>();
        if (retryButton != null) retryButton.Clicked += RetryNetWork;
        offlineButtonObject = mask.Transform.Find("OfflineButton")?.GameObject;
        if (offlineButtonObject?.GetComponent<UIButton>() is { } offline) offline.Clicked += OfflinePlay;
        errorLabel = netErrorTextObject?.GetComponent<UILabel>();
        countdownLabel = mask.Transform.Find("CountdownText")?.GameObject.GetComponent<UILabel>();
        if (countdownLabel != null) countdownLabel.Text = netCountdown ?? "";
        ApplyNetMask();
    }

    /// <summary>Stores the wanted mask state; applied at once when the mask is there, else when it arrives.</summary>
    public void SetNetMaskActive(bool active, bool needRetry)
    {
        netMaskActive = active;
        netNeedRetry = needRetry;
        ApplyNetMask();
    }

    /// <summary>Retry button: asks the backend client to repeat its last failed step.</summary>
    public void RetryNetWork()
    {
        if (netWorkScript != null) netWorkScript.RetryNetWork();
        else logger.LogDebug("后端客户端不存在 无法重试");
    }

    private void ApplyNetMask()
    {
        if (loadingMask == null || loadingMask.IsDestroyed) return;
        netErrorTextObject?.SetActive(netNeedRetry);
        if (errorLabel != null) errorLabel.Text = netErrorReason ?? NetErrorText;
        retryButtonObject?.SetActive(netNeedRetry);
        countdownLabel?.GameObject.SetActive(netNeedRetry && netCountdown != null);
        var offer = netNeedRetry && offlinePlay != null;
        offlineButtonObject?.SetActive(offer);
        // The two choices side by side; the retry alone in the middle.
        if (retryButtonObject?.GetComponent<UIRect>() is { } retryRect) retryRect.AnchoredPosition = new Vector2(offer ? -125 : 0, -110);
        loadingMask.SetActive(netMaskActive);
    }

    /// <summary>Builds the network mask: a cover that swallows touches, a waiting text, the error text and the retry button.</summary>
    public static GameObject BuildLoadingMask(GameContext context, Transform? parent)
    {
        var scene = context.Scene;
        var root = scene.CreateObject(LoadingMaskKey, parent);
        if (context.UI == null)
        {
            // Logic-only runs keep the shape without widgets.
            scene.CreateObject("ErrorText", root.Transform);
            scene.CreateObject("RetryButton", root.Transform);
            scene.CreateObject("OfflineButton", root.Transform);
            scene.CreateObject("CountdownText", root.Transform);
            return root;
        }
        var f = context.UIFactory;
        var rect = root.AddComponent<UIRect>().Stretch();
        var cover = root.AddComponent<UIImage>();
        cover.Color = f.Style.Overlay;
        var waiting = f.CreateLabel(rect, "WaitingText", "正在连接服务器...", f.Style.BodySize, f.Style.TextLight);
        // Below the loading screen's title, which the mask darkens but does not hide.
        waiting.UIRect.Place(UIAnchor.Center, new Vector2(0, 10), new Vector2(800, 48));
        var error = f.CreateLabel(rect, "ErrorText", NetErrorText, f.Style.BodySize, Color.FromHex("#FFB0A8"));
        error.UIRect.Place(UIAnchor.Center, new Vector2(0, -40), new Vector2(800, 48));
        var retry = f.CreateButton(rect, "RetryButton", "重试", new Vector2(220, f.Style.ButtonHeight));
        retry.UIRect.Place(UIAnchor.Center, new Vector2(0, -110), new Vector2(220, f.Style.ButtonHeight));
        var countdown = f.CreateLabel(rect, "CountdownText", "", f.Style.SmallSize, f.Style.TextLight);
        countdown.UIRect.Place(UIAnchor.Center, new Vector2(0, -170), new Vector2(800, 36));
        var offline = f.CreateButton(rect, "OfflineButton", OfflinePlayText, new Vector2(220, f.Style.ButtonHeight), UIButtonKind.Neutral);
        offline.UIRect.Place(UIAnchor.Center, new Vector2(125, -110), new Vector2(220, f.Style.ButtonHeight));
        offline.GameObject.SetActive(false);
        countdown.GameObject.SetActive(false);
        return root;
    }
}
