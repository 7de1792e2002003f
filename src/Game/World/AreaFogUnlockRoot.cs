using System.Globalization;
using Liyuan.Engine.Core;
using Liyuan.Engine.UI;
using Liyuan.Game.Framework;

namespace Liyuan.Game.World;

/// <summary>
/// The unlock marker at the edge of the current fog: its button pays for the fog and the label shows the price.
/// </summary>
public sealed class AreaFogUnlockRoot : Behaviour
{
    public const string UnlockTextFormat = "解锁区域{0}";

    public UIButton? unlockButton;
    public UILabel? unlockText;
    public AreaFogUnlockConfig areaFogUnlockConfig = new();

    private AreaServices? areaServices;
    private AreaManager? areaManager;
    private bool hooked;

    /// <summary>The label as last shown.</summary>
    public string ShownText { get; private set; } = "";

    public void Init()
    {
        var launcher = GameLanuncher.Ins;
        areaServices = launcher.TryGetService<AreaServices>(out var a) ? a : null;
        areaManager = launcher.TryGetManager<AreaManager>(out var m) ? m : null;
        if (!hooked && unlockButton != null)
        {
            unlockButton.Clicked += UnLockArea;
            hooked = true;
        }
        UpdateInfo();
    }

    /// <summary>Shows the current fog's price and stands at the fog's unlock position.</summary>
    public void UpdateInfo()
    {
        if (areaServices == null || !areaServices.HasAreaFog()) return;
        areaFogUnlockConfig = areaServices.GetAreaFogUnlockConfig();
        ShownText = string.Format(CultureInfo.InvariantCulture, UnlockTextFormat, GameLanuncher.Ins.ConvertToUniversalStr(areaFogUnlockConfig.species));
        if (unlockText != null) unlockText.Text = ShownText;
        if (areaManager != null) Transform.Position = areaManager.GetAreaFogUnlockPosition();
    }

    /// <summary>Unlock button: pays for the fog (or shows "金币不足").</summary>
    public void UnLockArea() => areaServices?.AreaFogUnlock();
}
