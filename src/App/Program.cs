/*
 * Turns the command line into settings and hands them to GameRunner, whose result becomes the exit
 * code. Main declares the options, and the action copies those really given into a dictionary that
 * is layered over the environment and appsettings.json. The steps after that run in a fixed order:
 * parse the settings, check for a window, create the folders, lock the data folder, open the log,
 * run. Each of the early steps can end the start with a message on standard error, because the log
 * does not exist until the folder is locked.
 */
using System.CommandLine;
using Liyuan.Engine.Storage;

namespace Liyuan.App;

public static class Program
{
    /// <summary>
    /// The exit code is 2 for settings that do not parse, 1 when there is no window, the data
    /// folder is taken or the game stops on an exception, and otherwise whatever GameRunner.Run
    /// returns.
    /// </summary>
    public static int Main(string[] args)
    {
        var headless = new Option<bool>("--headless") { Description = "Run without a window (null graphics, audio and input)." };
        var frames = new Option<int?>("--frames") { Description = "Run N frames, then exit 0. Headless runs then step a fixed 1/60 s per frame as fast as possible." };
        var screenshot = new Option<string?>("--screenshot") { Description = "Write a PNG of the last frame to FILE (plus FILE.json with what is where). Needs a window: headless runs write no image." };
        var dataDir = new Option<string?>("--data-dir") { Description = "Keep saves, settings and logs under DIR instead of the XDG folders." };
        // Kept as text, like --player-at and --render-scale, so the command-line parser accepts
        // any value here and its form is not checked at this point.
        var size = new Option<string?>("--size") { Description = "Window size WxH (default 1280x720)." };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Start in borderless fullscreen (F11 or Alt+Enter toggles)." };
        var backend = new Option<string?>("--backend") { Description = "Backend server URL (default: the in-process server)." };
        var benchFrames = new Option<int?>("--bench-frames") { Description = "Frame probe: run the scene N frames after a warm-up and print timing, allocation and draw-call figures." };
        // Reading Descriptions initialises SceneCatalog on every start, whatever scene is asked
        // for, so a scene name listed twice there stops the program here.
        var scenes = string.Join(", ", SceneCatalog.Descriptions.Select(d => d.Key + " (" + d.Value + ")"));
        var scene = new Option<string?>("--scene") { Description = "Scene to run (default game): " + scenes + "." };
        var benchScene = new Option<string?>("--bench-scene") { Description = "Scene the frame probe runs (default demo), one of the --scene names." };
        var benchUncapped = new Option<bool>("--bench-uncapped") { Description = "Frame probe in a window: no frame cap and no vsync." };
        var benchEnemies = new Option<int?>("--bench-enemies") { Description = "Frame probe fight: number of monsters (default 60)." };
        var benchShots = new Option<int?>("--bench-shots") { Description = "Frame probe fight: turret shots kept in flight (default 100)." };
        // The nullable bool keeps three cases apart: true, false and not given. When it is left
        // out no key is written, which leaves the choice to the default.
        var benchFlush = new Option<bool?>("--bench-flush") { Description = "Frame probe in a window: flush the drawing to the rasteriser in parts (true) or only at the swap (false); default: in parts on a software rasteriser." };
        var benchDepthBands = new Option<bool?>("--bench-depth-bands") { Description = "Frame probe in a window: draw screen views in bands of the depth range (true) or clear the depth for each (false); default: banded on a software rasteriser." };
        var benchBackdrops = new Option<bool?>("--bench-backdrops") { Description = "Frame probe in a window: draw the ground first without depth and clip the world under it (true) or as a depth-tested mesh (false); default: backdrop on a software rasteriser." };
        // Each --open takes one value, so two panels need --open UI_Bag --open UI_Main; a second
        // name after a single --open is not taken as another panel.
        var open = new Option<string[]>("--open")
        {
            Description = "Open the panel of this class name (e.g. UI_Bag) once the game is playable; repeatable.",
            Arity = ArgumentArity.OneOrMore,
            AllowMultipleArgumentsPerToken = false,
        };
        var renderScale = new Option<string?>("--render-scale")
        {
            Description = "Draw the world at this percent of the window (50-100) or 'auto', for this run, over the settings file.",
        };
        var playerAt = new Option<string?>("--player-at") { Description = "Put the hero at X,Z once the game is playable (for screenshots of a spot)." };
        // An option has to be in this list to be recognised, and it also needs its own Put call
        // below, or its value is parsed but never reaches the settings.
        var root = new RootCommand("砾原守望")
        {
            headless, frames, screenshot, dataDir, size, fullscreen, backend, benchFrames, benchScene, scene, open, playerAt,
            benchUncapped, benchEnemies, benchShots, benchFlush, benchDepthBands, benchBackdrops, renderScale,
        };
        root.SetAction(parse =>
        {
            // Command-line values override environment variables, which override appsettings.json.
            var cli = new Dictionary<string, string?>();
            void Put<T>(Option<T> o, string key)
            {
                // Implicit is true when the parser filled in a default, so only options typed by
                // the user become keys; otherwise a plain bool such as --headless would write
                // False over a true from the environment. The invariant culture keeps the text the
                // same on every machine: --frames 120 gives Frames = "120".
                if (parse.GetResult(o) is { Implicit: false }) cli[key] = Convert.ToString(parse.GetValue(o), System.Globalization.CultureInfo.InvariantCulture);
            }
            Put(headless, "Headless");
            Put(frames, "Frames");
            Put(screenshot, "Screenshot");
            Put(dataDir, "DataDir");
            Put(size, "Size");
            Put(fullscreen, "Fullscreen");
            Put(backend, "Backend");
            Put(benchFrames, "BenchFrames");
            Put(benchScene, "BenchScene");
            Put(benchUncapped, "BenchUncapped");
            Put(benchEnemies, "BenchEnemies");
            Put(benchShots, "BenchShots");
            Put(benchFlush, "BenchFlush");
            Put(benchDepthBands, "BenchDepthBands");
            Put(benchBackdrops, "BenchBackdrops");
            Put(scene, "Scene");
            Put(playerAt, "PlayerAt");
            Put(renderScale, "RenderScale");
            if (parse.GetValue(open) is { Length: > 0 } panels)
            {
                // A list becomes one numbered key per panel, in the order typed: --open UI_Bag
                // --open UI_Main gives Open:0 = UI_Bag and Open:1 = UI_Main.
                for (var i = 0; i < panels.Length; i++) cli["Open:" + i.ToString(System.Globalization.CultureInfo.InvariantCulture)] = panels[i];
            }
            // The settings file is looked up beside the program, not in the current directory, so
            // the result does not depend on where the game is started from.
            var config = AppConfiguration.Build(Path.Combine(AppContext.BaseDirectory, "appsettings.json"), AppConfiguration.EnvironmentPrefix, cli);
            AppSettings settings;
            try
            {
                settings = AppSettings.From(config);
            }
            catch (FormatException ex)
            {
                Console.Error.WriteLine(ex.Message);
                return 2;
            }
            // Checked before anything is created on disk: a machine that cannot show the window leaves no trace.
            if (!settings.Headless && Liyuan.Engine.Rendering.WindowSupport.WhyNoWindow() is { } reason)
            {
                Console.Error.WriteLine($"砾原守望 cannot open its window: {reason}. Run it with --headless, or under a virtual display: xvfb-run -a dotnet run --project src/App");
                return 1;
            }
            var paths = DataPaths.Resolve("liyuan", settings.DataDir);
            // The folders must exist before the lock is tried, since the lock is taken on the data
            // directory itself.
            paths.EnsureCreated();
            // One game per data folder: a second copy would overwrite the first one's saves and share its log file.
            using var folderLock = DataFolderLock.TryAcquire(paths.DataDirectory);
            // Without the lock the start ends here, before the log file is opened. The notice
            // window stays up to 2 seconds when a frame count is set and 30 otherwise.
            if (folderLock is null)
            {
                Console.Error.WriteLine($"砾原守望 is already running on the data folder {paths.DataDirectory} (another copy holds {DataFolderLock.FileName}). Close it first, or start this one with another --data-dir.");
                // A start from a desktop launcher has no console to read: it gets the reason in a window.
                if (!settings.Headless) AlreadyRunningNotice.Show(settings.Frames != null ? TimeSpan.FromSeconds(2) : TimeSpan.FromSeconds(30));
                return 1;
            }
            // Disposed before folderLock, as using declarations end in reverse order, so the log
            // is closed while this copy still holds the folder.
            using var loggerFactory = AppLogging.Create(paths.LogsDirectory);
            try
            {
                return new GameRunner(settings, paths, loggerFactory).Run();
            }
            catch (Exception ex)
            {
                // Written as a static call because the logging namespace is not imported here.
                Microsoft.Extensions.Logging.LoggerExtensions.LogCritical(loggerFactory.CreateLogger("App"), ex, "The game stopped on an error");
                return 1;
            }
        });
        // Help requests and parse errors are answered by the library without running the action
        // above.
        return root.Parse(args).Invoke();
    }
}
