/*
 * Holds one check-in row with both reward cells still as text.
 */
namespace Liyuan.Game.Meta;

/// <summary>File-side row of "DailyCheckInConfig".</summary>
public sealed class DailyCheckInConfigJson
{
    public int id;
    public string reward = "";
    public string doubleReward = "";
}
