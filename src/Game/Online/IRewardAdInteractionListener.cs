namespace Liyuan.Game.Online;

/// <summary>The advertisement SDK's reward-video show listener. The SDK may call it from any thread.</summary>
public interface IRewardAdInteractionListener
{
    void OnViewRenderFail(int code, string message);

    void OnAdShow();

    void OnAdVideoBarClick();

    void OnAdClose();

    void OnVideoComplete();

    void OnVideoError(int code, string message);

    void OnRewardVerify(bool rewardVerify);

    void OnRewardVerify(bool rewardVerify, AdSlotRequest rewardInfo);

    void OnSkippedVideo();

    void OnWaterfallRitFillFail(string info);

    void OnAdShowFailed(int code, string message);
}
