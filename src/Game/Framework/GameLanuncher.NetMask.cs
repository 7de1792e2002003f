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

    private GameObject? retryButtonObject;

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
        else logger.LogDebug("后端客户端尚未接入 无法重试");
    }

    private void ApplyNetMask()
    {
        if (loadingMask == null || loadingMask.IsDestroyed) return;
        netErrorTextObject?.SetActive(netNeedRetry);
        retryButtonObject?.SetActive(netNeedRetry);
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
            return root;
        }
        var f = context.UIFactory;
        var rect = root.AddComponent<UIRect>().Stretch();
        var cover = root.AddComponent<UIImage>();
        cover.Color = f.Style.Overlay;
        var waiting = f.CreateLabel(rect, "WaitingText", "正在连接服务器...", f.Style.BodySize, f.Style.TextLight);
        // Below the loading screen's title, which the mask darkens but does not hide.
        waiting.UIRect.Place(UIAnchor.Center, new Vector2(0, 10), new Vector2(800, 48));
        var error = f.CreateLabel(rect, "ErrorText", "网络连接失败,请检查网络后重试", f.Style.BodySize, Color.FromHex("#FFB0A8"));
        error.UIRect.Place(UIAnchor.Center, new Vector2(0, -40), new Vector2(800, 48));
        var retry = f.CreateButton(rect, "RetryButton", "重试", new Vector2(220, f.Style.ButtonHeight));
        retry.UIRect.Place(UIAnchor.Center, new Vector2(0, -110), new Vector2(220, f.Style.ButtonHeight));
        return root;
    }
}
