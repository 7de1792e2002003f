namespace Liyuan.Game.Online;

/// <summary>The advertisement SDK's reward-video load listener. The SDK may call it from any thread.</summary>
public interface IRewardVideoAdListener
{
    void OnError(int code, string message);

    void OnRewardVideoAdLoad(object ad);

    void OnRewardVideoAdCached();
}
