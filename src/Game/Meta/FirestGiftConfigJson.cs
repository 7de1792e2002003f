/*
 * Carries the first-purchase gift row, its reward still one plain string.
 */
namespace Liyuan.Game.Meta;

/// <summary>File-side row of "FirestGiftConfig".</summary>
public sealed class FirestGiftConfigJson
{
    public int rechargeId;
    public int rmb;
    public string reward = "";
    public string dec = "";
}
