namespace Liyuan.Game.Meta;

/// <summary>A point chest of the challenge screen.</summary>
public sealed class ChallengeRewardConfig
{
    public int id;

    /// <summary>Challenge points needed to open the chest.</summary>
    public int integral;

    /// <summary>Reward list of [id, amount] entries.</summary>
    public List<int[]> rewards = [];
}
