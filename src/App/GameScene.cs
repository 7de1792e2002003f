using Liyuan.Engine.Text;
using Liyuan.Engine.UI;
using Liyuan.Game;
using Liyuan.Game.Framework;
using Microsoft.Extensions.Logging;

namespace Liyuan.App;

/// <summary>The game itself: the UI over the run's graphics and input, then the game scene built by the bootstrap.</summary>
internal static class GameScene
{
    public static void Build(SceneContext ctx)
    {
        var assets = Path.Combine(AppContext.BaseDirectory, "assets");
        var font = DynamicFont.FromFile(Path.Combine(assets, "fonts", "wqy-microhei.ttf"));
        var ui = new UISystem(ctx.Graphics, font, new InputSystemUIInput(ctx.Input), ctx.LoggerFactory.CreateLogger("UI"));
        ui.Install(ctx.Host);
        var context = GameBootstrap.CreateContext(ctx.Host, assets, ctx.Input, ui);
        context.DeviceModel = "desktop";
        var launcher = GameBootstrap.Build(context);
        ctx.Host.Scene.CreateObject("DebugKeys").AddComponent(new GameDebugKeys { Input = ctx.Input });
        // The window going to the background is the application's pause.
        if (ctx.Window != null) ctx.Window.FocusChanged += focused => launcher.OnApplicationPause(!focused);
        ctx.ScreenshotFacts = () => new Dictionary<string, object?>
        {
            ["booted"] = launcher.allProgramLoadDone,
            ["loadingProgress"] = launcher.BootProgress,
            ["bootError"] = launcher.bootError,
        };
    }
}
