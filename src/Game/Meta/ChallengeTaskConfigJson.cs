namespace Liyuan.Game.Meta;

/// <summary>File-side row of "ChallengeTaskConfig"; list cells are property list strings.</summary>
public sealed class ChallengeTaskConfigJson
{
    public int id;
    public int day;
    public int taskType;
    public string task = "";
    public int integral;
    public string reward = "";
    public string dec = "";
}
