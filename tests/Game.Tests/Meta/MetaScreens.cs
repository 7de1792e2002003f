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
        bool tutorial = false)
    {
        var tables = WorldGame.Tables();
        foreach (var (key, text) in TaskGame.TaskTables()) tables[key] = text;
        if (overrides != null)
        {
            foreach (var (key, text) in overrides) tables[key] = text;
        }
        var w = WorldGame.Boot(scene: scene, tables: tables,
            extraServices: [new("TaskServices", () => new TaskServices()), new("InputService", () => new InputService())], withUI: true);
        var ui = w.Launcher.GetManager<UIManager>();
        w.Game.RunUntil(() => ui.GetWindows<UI_Main>() is { isOpening: true }, 10);
        w.Game.Frames(2);
        if (!tutorial && ui.GetWindows<UI_Guide>() is { isOpening: true }) ui.CloseWindows<UI_Guide>();
        return (w, ui.GetWindows<UI_Main>()!);
    }

    public static UIManager UI(this WorldGame w) => w.Launcher.GetManager<UIManager>();

    public static TaskServices Tasks(this WorldGame w) => w.Launcher.GetService<TaskServices>();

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
