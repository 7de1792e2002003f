/*
 * Holds one guide task row as plain numbers and text, with task and reward unparsed.
 */
namespace Liyuan.Game.Meta;

/// <summary>File-side row of "GuideTaskConfig".</summary>
public sealed class GuideTaskConfigJson
{
    public int id;
    public int taskType;
    public string task = "";
    public string reward = "";
    public string dec = "";
    public string icon = "";
    public int area;
}
