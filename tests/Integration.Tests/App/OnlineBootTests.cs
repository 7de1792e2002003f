using Liyuan.App;
using Liyuan.Engine.Core;
using Liyuan.Engine.Input;
using Liyuan.Engine.Rendering;
using Liyuan.Engine.Storage;
using Liyuan.Engine.Time;
using Liyuan.Game.Data;
using Liyuan.Game.Framework;
using Liyuan.Game.Online;
using Liyuan.Integration.Tests.Window;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using Xunit;

namespace Liyuan.Integration.Tests.App;

[Collection(nameof(GameStatics))]
public sealed class OnlineBootTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "liyuan-online-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(root, true); } catch (IOException) { }
    }

    // One run of the game scene headless against the in-process backend, up to the end of the boot; with a window,
    // the same run drawn there by the real renderer.
    internal sealed class Run
    {
        public readonly TestClock Clock = new();
        public readonly EngineHost Host;
        public readonly SceneContext Context;
        /// <summary>The scripted keyboard, mouse and touches the run's input system reads.</summary>
        public readonly ScriptedInputBackend Backend = new();

        /// <summary>The window the run is drawn in, or null when headless.</summary>
        public readonly InProcessWindow? Window;

        /// <param name="backend">A running backend's base URL; without it the run starts its own in-process server.</param>
        /// <param name="window">Draw the run in this window with its renderer instead of the null device (the frames
        /// run the same code; the world's labels are drawn as in the app).</param>
        public Run(string root, ILoggerFactory? logs = null, TimeProvider? backendClock = null, string? backend = null, bool waitForBoot = true,
            InProcessWindow? window = null)
        {
            // A test that failed half-way left its game running (its timers, its backend, the game's statics): end
            // it first, so one failure does not turn the next tests in this collection red as well.
            if (open is { } left)
            {
                try { left.Close(); } catch (Exception) { }
            }
            open = this;
            logs ??= NullLoggerFactory.Instance;
            Host = new EngineHost(Clock, logs);
            Window = window;
            IGraphicsDevice graphics = window != null ? window.Graphics : new NullGraphics();
            if (window != null) Backend.ScreenSize = window.Size;
            var input = new InputSystem(Backend);
            Host.AddSystem(EnginePhase.Input, input);
            var renderer = new RenderSystem(graphics);
            Host.AddSystem(EnginePhase.DrawWorld, renderer);
            if (window != null) Host.AddSystem(EnginePhase.DrawUI, new WorldOverlaySystem(graphics));
            Host.AddSystem(EnginePhase.EndFrame, new FrameEndSystem(graphics));
            var paths = DataPaths.Resolve("liyuan", root);
            paths.EnsureCreated();
            Context = new SceneContext
            {
                Host = Host, Graphics = graphics, Input = input, Renderer = renderer, LoggerFactory = logs,
                Paths = paths, Settings = new AppSettings { Headless = true, Scene = "game", Backend = backend }, BackendClock = backendClock,
            };
            GameScene.Build(Context);
            if (!waitForBoot) return;
            // Frames of a sixtieth of a second, with real time between them for the loopback requests.
            var until = DateTime.UtcNow.AddSeconds(30);
            while (!GameLanuncher.Ins.allProgramLoadDone && DateTime.UtcNow < until)
            {
                Frame();
                Thread.Sleep(1);
            }

            Assert.True(GameLanuncher.Ins.allProgramLoadDone, GameLanuncher.Ins.bootError ?? "the boot did not finish");
        }

        /// <summary>One frame of a sixtieth of a second.</summary>
        public void Frame()
        {
            if (Window == null) Host.RunFrames(Clock, 1, 1f / 60f);
            else Window.Frame(Backend, () => Host.RunFrames(Clock, 1, 1f / 60f));
        }

        public UserDataServices User
        {
            get
            {
                Assert.True(GameLanuncher.Ins.TryGetService<UserDataServices>(out var user));
                return user;
            }
        }

        public void Close()
        {
            if (ReferenceEquals(open, this)) open = null;
            Context.Closing!();
            Host.Scene.Destroy(Host.Scene.Find(nameof(GameLanuncher))!, immediate: true);
        }

        private static Run? open;
    }

    [Fact]
    public void AProfileChangeSurvivesClosingAndBootingAgain()
    {
        var first = new Run(root);
        Assert.Equal(NetConnectionType.Nothing, NetWorkScript.Ins.ConnectionType);
        var gold = first.User.CurrentMoney;
        Assert.True(first.User.AddorSubResource(1, 777));
        first.Close();

        var second = new Run(root);
        Assert.Equal(gold + 777, second.User.CurrentMoney);
        second.Close();
    }
}

[CollectionDefinition(nameof(GameStatics), DisableParallelization = true)]
public sealed class GameStatics
{
}
