/*
 * Runs one session of the app from the settings and returns its exit code. Run looks up the scene
 * builder and hands it to the headless or the window loop. Both wire a host, let the builder fill
 * the scene and its context, then attach the optional probe and create the schedule, in that
 * order, because the builder sets the callbacks the later two receive. In the loop the schedule or
 * the probe can end the run before a frame starts. A restart request, checked after the frame,
 * swaps in a new host and context while graphics, input and window carry on.
 */
using System.Diagnostics;
using System.Text.Json;
using Liyuan.Engine.Core;
using Liyuan.Engine.Input;
using Liyuan.Engine.Logging;
using Liyuan.Engine.Rendering;
using Liyuan.Engine.Storage;
using Liyuan.Engine.Time;
using Microsoft.Extensions.Logging;
using R3;

namespace Liyuan.App;

/// <summary>
/// Wires the engine for one run and drives the loop: a window with the raylib backends, or headless with the null
/// ones. The frame is the same code either way.
/// </summary>
internal sealed class GameRunner
{
    private static readonly JsonSerializerOptions IndentedJson = new() { WriteIndented = true };

    private readonly AppSettings settings;
    private readonly DataPaths paths;
    private readonly ILoggerFactory loggerFactory;
    private readonly ILogger logger;

    public GameRunner(AppSettings settings, DataPaths paths, ILoggerFactory loggerFactory)
    {
        this.settings = settings;
        this.paths = paths;
        this.loggerFactory = loggerFactory;
        logger = loggerFactory.CreateLogger("App");
    }

    /// <summary>
    /// Returns 2 for an unknown scene and 0 when a loop ends normally. With BenchFrames set,
    /// BenchScene decides the scene and Scene is ignored.
    /// </summary>
    public int Run()
    {
        var sceneName = settings.BenchFrames != null ? settings.BenchScene : settings.Scene;
        if (!SceneCatalog.TryGet(sceneName, out var build))
        {
            Console.Error.WriteLine($"unknown scene '{sceneName}' (known: {string.Join(", ", SceneCatalog.Names)})");
            return 2;
        }
        logger.LogInformation("Starting {Mode} run, scene {Scene}, data in {Data}", settings.Headless ? "headless" : "window", sceneName, paths.DataDirectory);
        if (!string.IsNullOrEmpty(settings.Backend)) logger.LogInformation("Backend configured: {Backend}", settings.Backend);
        return settings.Headless ? RunHeadless(build, sceneName) : RunWindow(build, sceneName);
    }

    private int RunHeadless(Action<SceneContext> build, string sceneName)
    {
        // A frame count selects the fixed clock, which also switches off the pacing at the end of
        // the loop; otherwise real time drives the run.
        var fixedClock = settings.Frames != null || settings.BenchFrames != null ? new FixedStepClock() : null;
        IGameClock clock = fixedClock != null ? fixedClock : new StopwatchClock();
        var graphics = new NullGraphics(settings.Width, settings.Height);
        var input = new InputSystem(new ScriptedInputBackend { ScreenSize = new(settings.Width, settings.Height) });
        var host = new EngineHost(clock, loggerFactory);
        var ctx = Wire(host, graphics, input);
        build(ctx);
        // The probe has to follow the build, since Playable is passed as it stands now. It also
        // has to follow Wire, so that its end marker is registered behind FrameEndSystem.
        var probe = StartProbe(host, graphics, ctx.Playable);
        var schedule = Schedule(ctx, probe);
        using var stop = new CancellationTokenSource();
        // Cancelling the default action keeps the process alive on Ctrl+C, so the loop can finish
        // and the closing callback and report still run.
        ConsoleCancelEventHandler onCancel = (_, e) => { e.Cancel = true; stop.Cancel(); };
        Console.CancelKeyPress += onCancel;
        try
        {
            var frameTime = 1.0 / 60.0;
            var next = clock.Now;
            while (!host.QuitRequested && !stop.IsCancellationRequested)
            {
                if (!schedule.BeforeFrame(host.FramesRun, out var shoot) || probe is { Done: true }) break;
                // With a probe the schedule is told of no screenshot, so the shot is asked for
                // before the last measured frame.
                if (shoot || (probe is { LastFrameNext: true } && settings.Screenshot != null)) RequestScreenshot(host, ctx);
                // Ticks before the frame, so the first one already sees 1/60 s and not zero.
                fixedClock?.Tick();
                host.Frame();
                // Nothing is presented here, so the probe records no frame intervals.
                probe?.AfterFrame(false);
                if (ctx.RestartRequested)
                {
                    (host, ctx) = Reboot(ctx, build, clock, graphics, input, null);
                    // The old schedule holds the callbacks of the discarded context, so a new one
                    // is needed.
                    schedule = Schedule(ctx, null);
                }

                if (fixedClock == null)
                {
                    // Real time: hold the 60 frames per second a window would.
                    next += frameTime;
                    // Sleeps off what is left of the 1/60 s slot: after 5 ms of work, about 11.7
                    // ms. A late frame moves the deadline to now, so lost time is not made up by a
                    // burst of fast frames.
                    var wait = next - clock.Now;
                    if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
                    else next = clock.Now;
                }
            }
        }
        finally
        {
            // The event is static, so a handler left on it would outlive this run and reach a
            // disposed token source.
            Console.CancelKeyPress -= onCancel;
        }
        ctx.Closing?.Invoke();
        if (probe != null) Console.Write(probe.Report(sceneName, windowed: false));
        logger.LogInformation("Headless run ended after {Frames} frames", host.FramesRun);
        return 0;
    }

    private int RunWindow(Action<SceneContext> build, string sceneName)
    {
        // Declared first and so disposed last: graphics goes before the window, and the window
        // before the log hook.
        using var trace = new RaylibTraceLog(loggerFactory.CreateLogger("raylib"));
        trace.Install();
        var uncapped = settings.BenchFrames != null && settings.BenchUncapped;
        using var window = new GameWindow(settings.Width, settings.Height, "砾原守望", settings.Fullscreen, msaa: settings.Msaa, loggerFactory, uncapped);
        using var graphics = new RaylibGraphics(loggerFactory);
        // A software rasteriser flushes in parts when the frames need it (a set probe switch holds it either way).
        HandOffPolicy? handOffs = null;
        // An explicit probe setting leaves handOffs null, so the loop below doesn't touch the
        // flag. The policy is created only if the graphics already flushes in parts at this point.
        if (settings.BenchFrames != null && settings.BenchFlush is { } flush) graphics.FlushesInParts = flush;
        else if (graphics.FlushesInParts) handOffs = new HandOffPolicy(capped: !uncapped);
        if (settings.BenchFrames != null && settings.BenchDepthBands is { } bands) graphics.DepthBands = bands;
        if (settings.BenchFrames != null && settings.BenchBackdrops is { } backdrops) graphics.DrawsBackdrops = backdrops;
        var input = new InputSystem(new RaylibInputBackend());
        var host = new EngineHost(new StopwatchClock(), loggerFactory);
        var ctx = Wire(host, graphics, input, window);
        window.FocusChanged += focused => logger.LogInformation("Window focus {State}", focused ? "gained" : "lost");
        build(ctx);
        var probe = StartProbe(host, graphics, ctx.Playable);
        var schedule = Schedule(ctx, probe);
        long lastFrameEnd = 0;
        var playStarted = false;
        while (!host.QuitRequested)
        {
            if (window.CloseRequested) break;
            if (!schedule.BeforeFrame(host.FramesRun, out var shoot) || probe is { Done: true }) break;
            if (shoot || (probe is { LastFrameNext: true } && settings.Screenshot != null)) RequestScreenshot(host, ctx);
            window.BeginFrame();
            host.Frame();
            window.EndFrame();
            probe?.AfterFrame(true);
            if (handOffs != null)
            {
                var now = Stopwatch.GetTimestamp();
                // Once, when play starts: the loading frames say nothing about play.
                if (!playStarted && (ctx.Playable?.Invoke() ?? true))
                {
                    playStarted = true;
                    handOffs.Reset();
                }
                // Measures from the end of one frame to the end of the next, presenting included.
                // The first frame has no predecessor and reports 0.
                var inParts = handOffs.Observe(lastFrameEnd == 0 ? 0 : (now - lastFrameEnd) * 1000.0 / Stopwatch.Frequency);
                if (inParts != graphics.FlushesInParts) logger.LogInformation("Drawing flushed to the rasteriser in parts: {State}", inParts ? "on (frames ran late)" : "off");
                // Set between frames, so a change applies from the next one.
                graphics.FlushesInParts = inParts;
                lastFrameEnd = now;
            }
            if (ctx.RestartRequested)
            {
                (host, ctx) = Reboot(ctx, build, new StopwatchClock(), graphics, input, window);
                schedule = Schedule(ctx, null);
            }
        }
        ctx.Closing?.Invoke();
        if (probe != null) Console.Write(probe.Report(sceneName, windowed: true));
        logger.LogInformation("Window run ended after {Frames} frames", host.FramesRun);
        return 0;
    }

    /// <summary>
    /// Ends this run of the game as closing does and boots a fresh one in the same window: a new host and scene,
    /// so every service, manager and timer of the old run is gone and the saves are read again as at the start.
    /// </summary>
    private (EngineHost Host, SceneContext Context) Reboot(SceneContext old, Action<SceneContext> build, IGameClock clock,
        IGraphicsDevice graphics, InputSystem input, GameWindow? window)
    {
        logger.LogInformation("Booting the game again");
        // Runs while the old scene still exists, because the callback may read its objects.
        old.Closing?.Invoke();
        old.Renderer.ReleaseWorldTarget();
        var scene = old.Host.Scene;
        // Iterates over a copy, since destroying roots changes the scene's own set. Immediate
        // destruction clears the old objects before the new game is built.
        foreach (var root in scene.Roots.ToArray()) scene.Destroy(root, immediate: true);
        var host = new EngineHost(clock, loggerFactory);
        var ctx = Wire(host, graphics, input, window);
        build(ctx);
        return (host, ctx);
    }

    private SceneContext Wire(EngineHost host, IGraphicsDevice graphics, InputSystem input, GameWindow? window = null)
    {
        // These R3 defaults are process-wide. Setting them here, before the builder runs, ties new
        // timers and frame streams to this host, and a reboot points them at the new one.
        ObservableSystem.DefaultFrameProvider = host.FrameProvider;
        ObservableSystem.DefaultTimeProvider = host.TimeProvider;
        host.AddSystem(EnginePhase.Input, input);
        var renderer = new RenderSystem(graphics);
        host.AddSystem(EnginePhase.DrawWorld, renderer);
        host.AddSystem(EnginePhase.DrawUI, new WorldOverlaySystem(graphics));
        // RequestScreenshot looks this system up on the host, so every host must have it.
        host.AddSystem(EnginePhase.EndFrame, new FrameEndSystem(graphics));
        // Applied here because a reboot creates a new renderer, which would otherwise lose the
        // configured scale.
        if (settings.RenderScale is { } percent) GameWindowControl.ApplyRenderScale(renderer, percent);
        return new SceneContext
        {
            Host = host, Graphics = graphics, Input = input, Renderer = renderer, LoggerFactory = loggerFactory, Paths = paths,
            Settings = settings, Window = window,
        };
    }

    /// <summary>
    /// Call it after the builder has run, as Playable and OnPlayable are read from the context
    /// here.
    /// </summary>
    private RunSchedule Schedule(SceneContext ctx, FrameProbe? probe)
    {
        // The frame probe counts its own frames from the first one; panels asked for still open once the game is
        // playable (a probe of a screen needs a warm-up longer than the boot).
        // The probe ends the run itself (its warm-up starts once the scene is playable) and takes any screenshot last.
        if (probe != null) return new RunSchedule(null, false, ctx.Playable, ctx.OnPlayable);
        return new RunSchedule(settings.Frames, settings.Screenshot != null, ctx.Playable, ctx.OnPlayable);
    }

    private FrameProbe? StartProbe(EngineHost host, IGraphicsDevice graphics, Func<bool>? playable)
    {
        if (settings.BenchFrames is not { } n) return null;
        // Warm-up is a fifth of the measured frames but at least 60: 600 frames get 120, 100
        // frames get 60.
        var probe = new FrameProbe(graphics, warmup: Math.Max(60, n / 5), frames: n, playable);
        probe.Attach(host);
        return probe;
    }

    /// <summary>
    /// Expects a configured screenshot path. It queues the shot before the frame runs; the handler
    /// writes the facts once the result is known.
    /// </summary>
    private void RequestScreenshot(EngineHost host, SceneContext ctx)
    {
        var path = Path.GetFullPath(settings.Screenshot!);
        var end = host.GetSystem<FrameEndSystem>()!;
        end.ScreenshotTaken += (p, ok) =>
        {
            // A failed shot in a headless run is not logged as an error, and the facts file is
            // written whether or not the shot succeeded.
            if (ok) logger.LogInformation("Screenshot written to {Path}", p);
            else if (!ctx.Graphics.IsHeadless) logger.LogError("Screenshot failed: {Path}", p);
            WriteFacts(p, ok, ctx);
        };
        end.RequestScreenshot(path);
    }

    private static void WriteFacts(string path, bool written, SceneContext ctx)
    {
        var facts = new Dictionary<string, object?>
        {
            ["screenshot"] = written,
            ["headless"] = ctx.Graphics.IsHeadless,
            ["litShader"] = ctx.Graphics is RaylibGraphics rg && rg.LitShaderReady,
            ["drawCalls"] = ctx.Graphics.Current.DrawCalls,
            ["width"] = (int)ctx.Graphics.ScreenSize.X,
            ["height"] = (int)ctx.Graphics.ScreenSize.Y,
        };
        if (ctx.ScreenshotFacts != null)
        {
            // Scene facts come last, so one with the same key replaces the general value set
            // above.
            foreach (var kv in ctx.ScreenshotFacts()) facts[kv.Key] = kv.Value;
        }
        var dir = Path.GetDirectoryName(path);
        // The folder may not exist yet, as a failed shot need not have created it.
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        // The suffix is added to the whole name, so shot.png gets shot.png.json beside it.
        File.WriteAllText(path + ".json", JsonSerializer.Serialize(facts, IndentedJson));
    }
}
