using Liyuan.Engine.Assets;
using Liyuan.Engine.Core;
using Liyuan.Engine.Input;
using Liyuan.Engine.Rendering;
using Liyuan.Engine.Text;
using Liyuan.Engine.Time;
using Liyuan.Engine.UI;
using Liyuan.Game.Framework;

namespace Liyuan.Game.Tests.Support;

/// <summary>
/// A headless host with a test clock, in-memory config tables and recorded logs, optionally with scripted input and
/// the UI over a null graphics device; clears the process-wide instances.
/// </summary>
public sealed class TestGame : IDisposable
{
    private static readonly Lazy<byte[]> FontBytes = new(() =>
        File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "wqy-microhei.ttf")));

    public const string GlobalConfigText = """[{"id":10001,"value":100,"status":false,"dec":""},{"id":11001,"value":60,"status":true,"dec":""}]""";
    public const string GlobalPropertyText = """[{"id":1,"name":"生命","type":0,"show":1},{"id":2,"name":"攻击","type":0,"show":1},{"id":7,"name":"暴击率","type":1,"show":1}]""";

    public TestGame(bool withUI = false, int width = 1280, int height = 720)
    {
        GameLanuncher.ResetStatics();
        Host = new EngineHost(Clock, Logs);
        Configs = new MemoryConfigTextSource(Host.Dispatcher)
            .Set("GlobalConfig", GlobalConfigText)
            .Set("GlobalPropertyConfig", GlobalPropertyText);
        // Asset builds run inline (their completions still arrive on a later frame), so a boot takes the same frames
        // however busy the machine is.
        var registry = new AssetService(Path.Combine(AppContext.BaseDirectory, "assets"), Host.Scene, Host.Dispatcher,
            Logs.CreateLogger("Assets"), worker: static work => work());
        Context = new GameContext(Host, Configs, registry);
        if (!withUI) return;
        Backend = new ScriptedInputBackend { ScreenSize = new(width, height) };
        Input = new InputSystem(Backend);
        Host.AddSystem(EnginePhase.Input, Input);
        Graphics = new NullGraphics(width, height);
        // The UI reads the same scripted pointer as the game, so tests can tap controls where they are on screen.
        UI = new UISystem(Graphics, new DynamicFont(FontBytes.Value), new InputSystemUIInput(Input));
        UI.Install(Host);
        Context.Input = Input;
        Context.UI = UI;
    }

    public ScriptedInputBackend Backend { get; } = null!;

    public InputSystem? Input { get; }

    public NullGraphics? Graphics { get; }

    public UISystem? UI { get; }

    public TestClock Clock { get; } = new();

    public RecordingLoggerFactory Logs { get; } = new();

    public EngineHost Host { get; }

    public MemoryConfigTextSource Configs { get; }

    public GameContext Context { get; }

    public Scene Scene => Host.Scene;

    public GameLanuncher Launcher { get; private set; } = null!;

    /// <summary>Builds and wakes the launcher with an empty service table unless <paramref name="configure"/> sets one.</summary>
    public GameLanuncher BootLauncher(CallBack<GameLanuncher>? configure = null, CallBack<Scene>? beforeWake = null)
    {
        Launcher = GameBootstrap.BuildLauncher(Context, l =>
        {
            l.serviceTable = [];
            configure?.Invoke(l);
        }, beforeWake);
        return Launcher;
    }

    public void Frames(int count, float dt = 1f / 60f) => Host.RunFrames(Clock, count, dt);

    public void Seconds(double seconds, float dt = 1f / 60f) => Host.RunSeconds(Clock, seconds, dt);

    /// <summary>Runs frames until <paramref name="done"/> holds, at most <paramref name="maxFrames"/>; returns frames run.</summary>
    public int RunUntil(Func<bool> done, int maxFrames = 2000, float dt = 1f / 60f)
    {
        var n = 0;
        while (!done() && n < maxFrames)
        {
            Frames(1, dt);
            n++;
        }
        return n;
    }

    public void Dispose() => GameLanuncher.ResetStatics();
}
