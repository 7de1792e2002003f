using System.Numerics;
using Liyuan.Engine.Core;
using Liyuan.Engine.UI;
using Liyuan.Game.Framework;
using Liyuan.Game.Framework.UI;
using Liyuan.Game.Meta;
using Liyuan.Game.Meta.UI;
using Liyuan.Game.Tests.World;
using R3;

namespace Liyuan.Game.Tests.Meta;

/// <summary>The data, task and input services with the main screen, booted with the UI over a null device.</summary>
internal static class MetaScreens
{
    /// <summary>Boots; unless <paramref name="tutorial"/>, the forced tutorial's first pointer is put away.</summary>
    public static (WorldGame Game, UI_Main Main) Boot(Dictionary<string, string>? overrides = null, CallBack<Scene, GameContext>? scene = null,
        bool tutorial = false, int loginDay = 1, List<ServiceRegistration>? extraServices = null)
    {
        var tables = WorldGame.Tables();
        foreach (var (key, text) in TaskGame.TaskTables()) tables[key] = text;
        tables["FunctionUnlockConfig"] = FunctionText;
        tables["GlobalConfig"] = GlobalText;
        if (overrides != null)
        {
            foreach (var (key, text) in overrides) tables[key] = text;
        }
        var w = WorldGame.Boot(scene: scene, tables: tables, prepareNet: net => net.loginDay = loginDay,
            extraServices: [new("TaskServices", () => new TaskServices()), new("InputService", () => new InputService()), .. extraServices ?? []],
            withUI: true);
        var ui = w.Launcher.Require<UIManager>();
        w.Game.RunUntil(() => ui.GetWindows<UI_Main>() is { isOpening: true }, 10);
        w.Game.Frames(2);
        if (!tutorial && ui.GetWindows<UI_Guide>() is { isOpening: true }) ui.CloseWindows<UI_Guide>();
        return (w, ui.GetWindows<UI_Main>()!);
    }

    // The nine entrances in table order: bag, shop, group switch, check-in, challenge, ad gift, portal, map, more.
    public const string FunctionText = """
        [{"id":1,"type":1,"open":1,"name":"背包"},{"id":2,"type":1,"open":3,"name":"商店"},
         {"id":3,"type":1,"open":1,"name":"功能栏"},{"id":4,"type":1,"open":2,"name":"签到"},
         {"id":5,"type":1,"open":1,"name":"挑战"},{"id":6,"type":2,"open":3,"name":"广告礼包"},
         {"id":7,"type":3,"open":19999,"name":"传送"},{"id":8,"type":2,"open":5,"name":"地图"},
         {"id":9,"type":1,"open":1,"name":"更多设置"}]
        """;

    public const string GlobalText = """
        [{"id":10007,"value":0},{"id":11001,"value":60,"status":true},{"id":11002,"value":10},{"id":11003,"value":5},
         {"id":11004,"value":3},{"id":13001,"value":2}]
        """;

    public static UIManager UI(this WorldGame w) => w.Launcher.Require<UIManager>();

    public static TaskServices Tasks(this WorldGame w) => w.Launcher.Require<TaskServices>();

    /// <summary>Opens panel T and runs frames until it has arrived.</summary>
    public static T Open<T>(this WorldGame w, CallBack<T>? before = null) where T : UIBase
    {
        T? got = null;
        w.UI().OpenWindowsAsync<T>().Subscribe(p =>
        {
            before?.Invoke(p);
            got = p;
        });
        w.Game.RunUntil(() => got != null, 10);
        Assert.NotNull(got);
        return got!;
    }

    /// <summary>A mouse click at the centre of <paramref name="target"/> as laid out on screen.</summary>
    public static void Click(this WorldGame w, UIRect target)
    {
        w.Game.Frames(1);
        var r = target.ScreenRect;
        w.Game.Backend.MoveMouse(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2));
        w.Game.Frames(1);
        w.Game.Backend.ButtonDown();
        w.Game.Frames(1);
        w.Game.Backend.ButtonUp();
        w.Game.Frames(1);
    }

    /// <summary>A key pressed for one frame.</summary>
    public static void Press(this WorldGame w, Liyuan.Engine.Input.Key key)
    {
        w.Game.Backend.KeyDown(key);
        w.Game.Frames(1);
        w.Game.Backend.KeyUp(key);
        w.Game.Frames(1);
    }
}
