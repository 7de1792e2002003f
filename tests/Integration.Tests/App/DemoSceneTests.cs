/*
 * Builds the demo and stress scenes in process on a headless engine host and checks steering,
 * walls, the camera, the home button, draw calls and allocations. A scripted input backend
 * supplies keys and mouse, a test clock drives the frames, and a null graphics object keeps the
 * figures of the last frame. The order matters: systems are registered on the host, the scene is
 * built from a context holding those same objects, and a few frames run before anything is
 * measured. Input set between two RunFrames calls is seen by the frames that follow.
 */
using System.Numerics;
using Liyuan.App;
using Liyuan.App.Demo;
using Liyuan.Engine.Core;
using Liyuan.Engine.Input;
using Liyuan.Engine.Rendering;
using Liyuan.Engine.Storage;
using Liyuan.Engine.Time;
using Microsoft.Extensions.Logging.Abstractions;
using Xunit;

namespace Liyuan.Integration.Tests.App;

public class DemoSceneTests
{
    private sealed class Rig
    {
        public readonly TestClock Clock = new();
        public readonly EngineHost Host;
        public readonly ScriptedInputBackend Keys = new();
        public readonly NullGraphics Graphics = new();
        public readonly GameObject Player;
        public readonly Camera Camera;

        /// <summary>
        /// The context must carry the very input and renderer objects registered on the host; with
        /// a second InputSystem, scripted keys would not reach the scene.
        /// </summary>
        public Rig()
        {
            Host = new EngineHost(Clock);
            var input = new InputSystem(Keys);
            Host.AddSystem(EnginePhase.Input, input);
            var renderer = new RenderSystem(Graphics);
            Host.AddSystem(EnginePhase.DrawWorld, renderer);
            Host.AddSystem(EnginePhase.DrawUI, new WorldOverlaySystem(Graphics));
            Host.AddSystem(EnginePhase.EndFrame, new FrameEndSystem(Graphics));
            var ctx = new SceneContext
            {
                Host = Host, Graphics = Graphics, Input = input, Renderer = renderer, LoggerFactory = NullLoggerFactory.Instance,
                Paths = DataPaths.Resolve("liyuan", Path.GetTempPath()), Settings = new AppSettings { Headless = true },
            };
            DemoScene.Build(ctx);
            Player = Host.Scene.Find("Player")!;
            // The field shares its name with its type; the call on the right binds to the static
            // method of the type, not to the still unset field.
            Camera = Camera.FindMain(Host.Scene)!;
            // Two frames pass before a test reads its starting positions, so start-up movement is
            // not counted as a result of input.
            Host.RunFrames(Clock, 2);
        }
    }

    [Fact]
    public void UpWalksAwayFromTheCameraAndTheCameraFollows()
    {
        var rig = new Rig();
        var start = rig.Player.Transform.Position;
        var camStart = rig.Camera.Transform.Position;
        rig.Keys.KeyDown(Key.W);
        rig.Host.RunFrames(rig.Clock, 30);
        var moved = rig.Player.Transform.Position - start;
        Assert.True(moved.Z > 2f, $"moved {moved}");
        // Turned with the camera's -15 degree yaw: forward on screen leans toward -X in the world.
        Assert.True(moved.X < 0f, $"moved {moved}");
        Assert.Equal(0f, moved.Y, 3);
        // The camera needs only half the player's minimum distance (1 against 2 units), which
        // leaves room for it to trail behind.
        Assert.True(rig.Camera.Transform.Position.Z > camStart.Z + 1f);
        // The player stays near the screen centre while the camera follows.
        rig.Keys.KeyUp(Key.W);
        // With the key up, 120 frames let the camera catch up before the screen position is
        // judged.
        rig.Host.RunFrames(rig.Clock, 120);
        var p = rig.Camera.WorldToScreenPoint(rig.Player.Transform.Position);
        // The range is 640 plus or minus 80 pixels.
        Assert.InRange(p.X, 560, 720);
    }

    [Fact]
    public void WallsStopThePlayer()
    {
        var rig = new Rig();
        rig.Keys.KeyDown(Key.Left);
        rig.Host.RunFrames(rig.Clock, 600);
        // West wall inner face is at x = -Half + 1; the capsule radius is 0.5.
        Assert.True(rig.Player.Transform.Position.X >= -DemoScene.Half + 1f + 0.45f, $"at {rig.Player.Transform.Position}");
        // This bound proves that the wall was reached: a player who never moved would pass the
        // check above. Together they accept x from -Half + 1.45 up to -Half + 3, where contact is
        // at -Half + 1.5.
        Assert.True(rig.Player.Transform.Position.X < -DemoScene.Half + 3f);
    }

    [Fact]
    public void MouseDragSteersLikeAJoystick()
    {
        var rig = new Rig();
        var start = rig.Player.Transform.Position;
        rig.Keys.MoveMouse(new Vector2(900, 500));
        rig.Keys.ButtonDown();
        // The press gets a frame of its own at (900, 500), so the next move is a drag of 100
        // pixels to the right and not part of the press.
        rig.Host.RunFrames(rig.Clock, 1);
        rig.Keys.MoveMouse(new Vector2(1000, 500));
        rig.Host.RunFrames(rig.Clock, 30);
        var moved = rig.Player.Transform.Position - start;
        Assert.True(moved.X > 2f, $"moved {moved}");
        rig.Keys.ButtonUp();
        rig.Host.RunFrames(rig.Clock, 1);
        var stopped = rig.Player.Transform.Position;
        rig.Host.RunFrames(rig.Clock, 10);
        // Exact equality over ten frames: after the release frame the player may not glide at all.
        Assert.Equal(stopped, rig.Player.Transform.Position);
    }

    [Fact]
    public void TheDemoStaysWellUnderTheDrawCallBudget()
    {
        var rig = new Rig();
        rig.Host.RunFrames(rig.Clock, 5);
        // The lower bound matters too, since a scene that draws nothing would otherwise pass as
        // cheap.
        Assert.InRange(rig.Graphics.LastFrame.DrawCalls, 5, 60);
        Assert.Equal(2, rig.Graphics.LastFrame.Cameras);
    }
}

public class DemoPanelTests
{
    [Fact]
    public void ClickingTheHomeButtonSendsThePlayerBackWithoutSteeringIt()
    {
        var clock = new TestClock();
        var host = new EngineHost(clock);
        var keys = new ScriptedInputBackend();
        var input = new InputSystem(keys);
        host.AddSystem(EnginePhase.Input, input);
        var graphics = new NullGraphics();
        var renderer = new RenderSystem(graphics);
        host.AddSystem(EnginePhase.DrawWorld, renderer);
        host.AddSystem(EnginePhase.EndFrame, new FrameEndSystem(graphics));
        var ctx = new SceneContext
        {
            Host = host, Graphics = graphics, Input = input, Renderer = renderer, LoggerFactory = NullLoggerFactory.Instance,
            Paths = DataPaths.Resolve("liyuan", Path.GetTempPath()), Settings = new AppSettings { Headless = true },
        };
        DemoScene.Build(ctx);
        host.RunFrames(clock, 2);
        var player = host.Scene.Find("Player")!;
        // Moved off its spot first, because a player already standing at the home position would
        // make the final check meaningless.
        player.Transform.Position = new Vector3(5, 0, 5);
        var button = host.Scene.Find("DemoCanvas/Panel/HomeButton")!.GetComponent<Liyuan.Engine.UI.UIRect>()!;
        // Read after the two frames above, so the click uses the rectangle as laid out in a
        // running scene.
        var at = button.ScreenRect.Center;
        keys.MoveMouse(at);
        // The pointer rests on the button for a frame before the press, then the button is held
        // for three frames, long enough for a press that leaked through to the joystick to steer.
        host.RunFrames(clock, 1);
        keys.ButtonDown();
        host.RunFrames(clock, 3);
        keys.ButtonUp();
        host.RunFrames(clock, 2);
        // Compared exactly, so any steering left over after the jump home would fail the test.
        Assert.Equal(new Vector3(0, 0, -6), player.Transform.Position);
    }
}

public class StressSceneTests
{
    [Fact]
    public void FightSizedSceneStaysUnderTheDrawBudgetAndAllocatesNothingPerFrame()
    {
        var clock = new TestClock();
        var host = new EngineHost(clock);
        var input = new InputSystem(new ScriptedInputBackend());
        host.AddSystem(EnginePhase.Input, input);
        var graphics = new NullGraphics();
        var renderer = new RenderSystem(graphics);
        host.AddSystem(EnginePhase.DrawWorld, renderer);
        host.AddSystem(EnginePhase.DrawUI, new WorldOverlaySystem(graphics));
        host.AddSystem(EnginePhase.EndFrame, new FrameEndSystem(graphics));
        var ctx = new SceneContext
        {
            Host = host, Graphics = graphics, Input = input, Renderer = renderer, LoggerFactory = NullLoggerFactory.Instance,
            Paths = DataPaths.Resolve("liyuan", Path.GetTempPath()), Settings = new AppSettings { Headless = true },
        };
        StressScene.Build(ctx);
        // Warm up past every damage number's first layout and the glyph atlas filling.
        host.RunFrames(clock, 240);
        // Counts bytes allocated on the calling thread only; work done on other threads would not
        // show up here.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var maxCalls = 0;
        for (var i = 0; i < 120; i++)
        {
            host.RunFrames(clock, 1);
            // LastFrame covers a single frame, so the loop advances one at a time and keeps the
            // worst; a single RunFrames of 120 would expose only the final one.
            maxCalls = Math.Max(maxCalls, graphics.LastFrame.DrawCalls);
        }
        // Taken before the assertions, whose own allocations and message strings would otherwise
        // be counted.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // InRange includes both ends, so 299 passes and 300 fails.
        Assert.InRange(maxCalls, 20, 299);
        Assert.True(allocated == 0, $"{allocated} bytes in 120 frames");
    }
}
