using Liyuan.Engine.UI;
using Liyuan.Game.Framework;
using Liyuan.Game.Framework.UI;
using Microsoft.Extensions.Logging;

namespace Liyuan.Game.Items.UI;

/// <summary>The item screens' way into the tutorial overlay's highlight: point at a control, optionally run a tap on it.</summary>
internal static class GuideHighlight
{
    /// <summary>Highlights <paramref name="target"/> (pointer animation 1, dark mask); a tap on it runs <paramref name="onTap"/> when given.</summary>
    public static void Show(UIManager? ui, UIRect target, CallBack? onTap)
    {
        GameLanuncher.Ins.Logger.LogDebug("引导界面尚未接入 跳过高亮: {Target}", target.GameObject.Name);
    }

    /// <summary>Closes the overlay.</summary>
    public static void Close(UIManager? ui)
    {
    }
}
