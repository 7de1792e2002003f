using Liyuan.Engine.Core;
using Microsoft.Extensions.Logging;

namespace Liyuan.Game.Framework;

// The full-screen network mask shown while the backend is contacted.
public sealed partial class GameLanuncher
{
    /// <summary>Asset key of the network mask template.</summary>
    public const string LoadingMaskKey = "LoadingMask";

    private void LoadNetMask()
    {
        netMaskActive = true;
        netNeedRetry = false;
        MaskLoader?.Invoke(this);
    }

    /// <summary>Starts creating the mask; set by the bootstrap until templates come from the asset registry.</summary>
    internal CallBack<GameLanuncher>? MaskLoader { get; set; }

    /// <summary>Takes the arrived mask instance and applies the flags as they stand now.</summary>
    public void OnNetMaskLoaded(GameObject mask)
    {
        loadingMask = mask;
        netErrorTextObject = mask.Transform.Find("ErrorText")?.GameObject;
        retryButton = mask.Transform.Find("RetryButton")?.GameObject;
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
        logger.LogDebug("后端客户端尚未接入 无法重试");
    }

    private void ApplyNetMask()
    {
        if (loadingMask == null || loadingMask.IsDestroyed) return;
        netErrorTextObject?.SetActive(netNeedRetry);
        retryButton?.SetActive(netNeedRetry);
        loadingMask.SetActive(netMaskActive);
    }
}
