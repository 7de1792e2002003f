namespace Liyuan.Game.Online;

/// <summary>Forwards the video load outcome to the bridge, which only records it.</summary>
public sealed class RewardVideoAdListener(SdkManager sdk) : IRewardVideoAdListener
{
    public void OnError(int code, string message) => sdk.VideoLoadError(code, message);

    public void OnRewardVideoAdLoad(object ad) => sdk.Diagnostic("广告加载完成");

    public void OnRewardVideoAdCached() => sdk.VideoLoaded();
}
