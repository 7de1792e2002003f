using Liyuan.Engine.Audio;
using Liyuan.Engine.Net;
using Liyuan.Engine.Storage;
using Liyuan.Engine.Text;
using Liyuan.Engine.UI;
using Liyuan.Game;
using Liyuan.Game.Framework;
using Liyuan.Game.Framework.UI;
using Liyuan.Game.Meta.UI;
using Liyuan.Game.Online;
using Liyuan.Server;
using Microsoft.Extensions.Logging;

namespace Liyuan.App;

/// <summary>
/// The game itself: the boot scene with the backend client and SDK bridge, against the configured backend or, when
/// none is configured, a server started in-process on 127.0.0.1 with its SQLite file in the data directory.
/// </summary>
internal static class GameScene
{
    /// <summary>File of the in-process server's database inside the data directory.</summary>
    public const string DatabaseFileName = "server.db";

    /// <summary>How long closing waits for the replies of the last upload.</summary>
    public static readonly TimeSpan CloseUploadWait = TimeSpan.FromSeconds(NetWorkScript.RequestTimeoutSeconds);

    public static void Build(SceneContext ctx)
    {
        var logger = ctx.LoggerFactory.CreateLogger("App");
        var host = ctx.Host;
        ServerHandle? server = null;
        var online = ctx.Settings.Online;
        if (string.IsNullOrEmpty(ctx.Settings.Backend))
        {
            server = ServerHost.StartAsync(new ServerOptions
            {
                Urls = "http://127.0.0.1:0",
                Database = Path.Combine(ctx.Paths.DataDirectory, DatabaseFileName),
                TimeProvider = ctx.BackendClock ?? TimeProvider.System,
                ConfigureLogging = b => b.AddProvider(new ForwardingProvider(ctx.LoggerFactory)),
            }).GetAwaiter().GetResult();
            online.ReleaseUrl = online.TestUrl = server.BaseUrl.ToString();
            logger.LogInformation("In-process backend at {Url}", server.BaseUrl);
        }
        else
        {
            var url = ctx.Settings.Backend!.EndsWith('/') ? ctx.Settings.Backend : ctx.Settings.Backend + "/";
            online.ReleaseUrl = online.TestUrl = url;
        }

        var store = new KeyValueStore(Path.Combine(ctx.Paths.DataDirectory, KeyValueStore.DefaultFileName),
            ctx.LoggerFactory.CreateLogger<KeyValueStore>());
        var http = new HttpService(host.Dispatcher, ctx.LoggerFactory.CreateLogger<HttpService>());
        ctx.Http = http;
        UISystem? ui = null;
        var fontPath = Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "wqy-microhei.ttf");
        if (File.Exists(fontPath))
        {
            var font = DynamicFont.FromFile(fontPath);
            GlyphWarmup.Prepare(font, ctx.Graphics.ScreenSize, Path.Combine(AppContext.BaseDirectory, "assets", "config"), ctx.LoggerFactory.CreateLogger("UI"));
            ui = new UISystem(ctx.Graphics, font, new InputSystemUIInput(ctx.Input), ctx.LoggerFactory.CreateLogger("UI"));
            ui.Install(host);
            // The hand cursor over every usable control.
            ui.PointerOverControlChanged += hand => ctx.Input.Backend.SetPointerCursor(hand);
        }

        var context = GameBootstrap.CreateContext(host, Path.Combine(AppContext.BaseDirectory, "assets"), ctx.Input, ui);
        context.Audio = AudioBackends.Create(ctx.Window == null, ctx.LoggerFactory.CreateLogger("Audio"));
        // The desktop settings are read before anything sounds or draws: the volumes reach the sound manager at its
        // start, and fullscreen is switched on here when the file says so.
        context.Settings = DesktopSettings.Load(Path.Combine(ctx.Paths.ConfigDirectory, DesktopSettings.FileName), logger);
        if (ctx.Window is { } gameWindow)
        {
            context.Window = new GameWindowControl(gameWindow, ctx.Renderer);
            if (context.Settings.Fullscreen) context.Window.SetFullscreen(true);
            // A render scale given for this run (a probe, a screenshot) stands over the file's.
            if (ctx.Settings.RenderScale == null) context.Window.SetRenderScale(context.Settings.RenderScale);
        }
        var (net, sdk) = OnlineBootstrap.Build(context, http, store, online);
        GameBootstrap.Build(context, l => OnlineBootstrap.Attach(l, net, sdk));
        host.Scene.CreateObject("DebugKeys").AddComponent(new GameDebugKeys { Input = ctx.Input });
        net.RestartRequested += () => ctx.RestartRequested = true;

        ctx.Playable = static () => GameLanuncher.HasInstance && GameLanuncher.Ins.allProgramLoadDone
            && GameLanuncher.Ins.TryGetManager<UIManager>(out var ui) && ui.GetWindows<UI_Main>() is { isOpening: true };
        var panels = ctx.Settings.Open;
        var playerAt = ctx.Settings.PlayerAt;
        ctx.OnPlayable = () =>
        {
            if (playerAt is { } at && GameLanuncher.Ins.TryGetManager<Liyuan.Game.World.GameManager>(out var gm))
            {
                logger.LogInformation("Putting the hero at {X},{Z} from the command line", at.X, at.Y);
                gm.SetPlayerPosition(new System.Numerics.Vector3(at.X, 0f, at.Y));
            }
            if (panels.Count == 0 || !GameLanuncher.Ins.TryGetManager<UIManager>(out var ui)) return;
            foreach (var name in panels)
            {
                logger.LogInformation("Opening {Panel} from the command line", name);
                ui.OpenWindows(name);
            }
        };

        ctx.ScreenshotFacts = static () =>
        {
            var open = new List<string>();
            if (GameLanuncher.HasInstance && GameLanuncher.Ins.TryGetManager<UIManager>(out var ui))
            {
                foreach (var (name, panel) in ui.allUIBase)
                {
                    if (panel.isOpening) open.Add(name);
                }
            }
            open.Sort(StringComparer.Ordinal);
            return new Dictionary<string, object?> { ["openPanels"] = open };
        };

        // On a desktop the window may lose focus, be minimised or close without the application ever going to the
        // background: losing focus counts as going there, and closing uploads and waits for the replies.
        if (ctx.Window is { } window) window.FocusChanged += focused => host.SetPaused(!focused);
        if (ctx.Window is { } focusWindow) focusWindow.FocusChanged += context.ReportFocus;
        ctx.Closing = () =>
        {
            // F11 may have changed the window since the panel last saw it; the next start opens the way this one ends.
            if (context.Window is { } w) context.Settings.Fullscreen = w.IsFullscreen;
            context.Settings.Save(logger);
            net.UpLoadAllData(0);
            sdk.Analytics?.Flush();
            // A monotonic wait: a wall clock set back while closing must not hold the window open.
            var waited = System.Diagnostics.Stopwatch.StartNew();
            while ((net.UploadsOutstanding > 0 || http.Outstanding > 0) && waited.Elapsed < CloseUploadWait)
            {
                host.Dispatcher.Drain();
                Thread.Sleep(5);
            }
            host.Dispatcher.Drain();
            if (net.UploadsOutstanding > 0) logger.LogWarning("Closing with {Count} module uploads unanswered", net.UploadsOutstanding);
            http.Dispose();
            server?.StopAsync().GetAwaiter().GetResult();
        };
    }

    // The embedded server's log lines go to the game's log.
    private sealed class ForwardingProvider(ILoggerFactory factory) : ILoggerProvider
    {
        public ILogger CreateLogger(string categoryName) => factory.CreateLogger(categoryName);

        public void Dispose()
        {
        }
    }
}
