using Liyuan.Engine.UI;
using Liyuan.Game.Framework;
using Liyuan.Game.Framework.UI;
using Liyuan.Game.Meta.UI;
using R3;

namespace Liyuan.Game.Items.UI;

/// <summary>The item screens' way into the tutorial overlay's highlight: point at a control, optionally take the tap on it.</summary>
internal static class GuideHighlight
{
    /// <summary>
    /// Highlights <paramref name="target"/> (pointer animation 1, dark mask). Without <paramref name="onTap"/> a tap on
    /// it reaches the control itself; with it, the overlay takes the tap and runs <paramref name="onTap"/>.
    /// </summary>
    public static void Show(UIManager? ui, UIRect target, CallBack? onTap)
    {
        if (ui == null) return;
        ui.OpenWindowsAsync<UI_Guide>().Subscribe((target, onTap), static (guide, s) =>
        {
            guide.SetUnMaskTarget(s.target, 1, true);
            guide.SetUnMaskCallBack(s.onTap);
            guide.SetUnMaskRaytarget(s.onTap != null);
        });
    }

    /// <summary>Closes the overlay when it is open.</summary>
    public static void Close(UIManager? ui)
    {
        if (ui?.GetWindows<UI_Guide>() is { isOpening: true }) ui.CloseWindows<UI_Guide>();
    }
}
