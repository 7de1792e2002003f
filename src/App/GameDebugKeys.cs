using Liyuan.Engine.Core;
using Liyuan.Engine.Input;
using Liyuan.Game.Framework;
using Liyuan.Game.Framework.UI;

namespace Liyuan.App;

/// <summary>
/// Developer keys while the debug tools are on (global constant 10007 above 0): F2 shows a floating message, F3
/// opens the notice panel, F5 the pet collection and F6 the pet lottery.
/// </summary>
internal sealed class GameDebugKeys : Behaviour
{
    public InputSystem? Input { get; init; }

    protected override void Update()
    {
        if (Input == null || !GameLanuncher.HasInstance) return;
        var launcher = GameLanuncher.Ins;
        if (!launcher.allProgramLoadDone || launcher.GetGlobalValue(10007) <= 0f) return;
        if (!launcher.TryGetManager<UIManager>(out var ui)) return;
        if (Input.GetKeyDown(Key.F2)) ui.ShowNAG("调试提示: 浮动消息");
        if (Input.GetKeyDown(Key.F3)) ui.OpenWindows<UI_Notice>();
        if (Input.GetKeyDown(Key.F5)) ui.OpenWindows(nameof(Liyuan.Game.Pets.UI.UI_PetSystem));
        if (Input.GetKeyDown(Key.F6)) ui.OpenWindows(nameof(Liyuan.Game.Pets.UI.UI_PetLottery));
    }
}
