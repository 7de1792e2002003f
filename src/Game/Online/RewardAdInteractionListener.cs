/*
 * Passes the reports of a video show on to the SDK bridge, except that the verification result is
 * kept here until the close hands it over.
 */
namespace Liyuan.Game.Online;

/// <summary>Forwards the show outcome to the bridge; the reward is due only if verified before the close.</summary>
public sealed class RewardAdInteractionListener(SdkManager sdk) : IRewardAdInteractionListener
{
    /// <summary>
    /// Volatile because reports arrive on worker threads, and the verify and the close may run on
    /// different ones. ShowVideoADS makes a new listener per show, so a skipped video closes with
    /// false.
    /// </summary>
    private volatile bool isReward;

    public void OnViewRenderFail(int code, string message) => sdk.LogWarning("OnViewRenderFail code: " + code + "__message: " + message);

    public void OnAdShow() => sdk.VideoShowSuccess();

    public void OnAdVideoBarClick() => sdk.Diagnostic("广告条被点击");

    public void OnAdClose() => sdk.VideoClose(isReward);

    public void OnVideoComplete() => sdk.Diagnostic("广告视频播放完成");

    public void OnVideoError(int code, string message) => sdk.VideoError(code, message);

    public void OnRewardVerify(bool rewardVerify) => isReward = rewardVerify;

    public void OnRewardVerify(bool rewardVerify, AdSlotRequest rewardInfo) => isReward = rewardVerify;

    public void OnSkippedVideo()
    {
    }

    public void OnWaterfallRitFillFail(string info) => sdk.LogWarning(info);

    public void OnAdShowFailed(int code, string message) => sdk.VideoShowFailed(code, message);
}
