using Liyuan.Game.Framework;

namespace Liyuan.Game.Meta.UI;

/// <summary>A reward in a purchase confirmation: frame, icon, and "x" + the amount only when it is 2 or more.</summary>
public sealed class UI_ConfirmRewardItem : UI_RewardItem
{
    protected override string CountText(long count) => count >= 2 ? "x" + GameLanuncher.Ins.ConvertToUniversalStr(count) : "";
}
