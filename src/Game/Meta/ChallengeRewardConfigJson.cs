namespace Liyuan.Game.Meta;

/// <summary>File-side row of "ChallengeRewardConfig".</summary>
public sealed class ChallengeRewardConfigJson
{
    public int id;
    public int integral;
    public string reward = "";
}
