/*
 * Checks how the input service turns mouse, touches and stick input into positions and a direction
 * on the ground. Boot starts a launcher with this service as the single table entry. Tests of
 * positions and fingers change the fake backend and run a frame so the service sees the change.
 * Tests of the direction call SetTouchInput and read InputDirection straight away, with no frame
 * between.
 */
using System.Numerics;
using Liyuan.Engine.Core;
using Liyuan.Engine.Input;
using Liyuan.Engine.UI;
using Liyuan.Game.Framework;
using Liyuan.Game.Framework.UI;
using Liyuan.Game.Tests.Support;

namespace Liyuan.Game.Tests.Framework;

public sealed class InputServiceTests : IDisposable
{
    // A 2560x1440 screen lays the 1280x720 canvas out at scale 2.
    private readonly TestGame game = new(withUI: true, width: 2560, height: 1440);
    private InputService input = null!;

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Objects created in beforeWake are in the scene before the boot runs, so the service can find
    /// them when it starts; the GameManager test depends on this.
    /// </summary>
    private void Boot(CallBack<Liyuan.Engine.Core.Scene>? beforeWake = null)
    {
        GameBootstrap.RegisterTemplates(game.Context);
        game.BootLauncher(l =>
        {
            // Drops the minimum time of the loading screen, so the boot ends as soon as loading
            // does.
            l.loadedWaitingTime = 0;
            l.serviceTable = [new(nameof(InputService), () => new InputService())];
        }, scene =>
        {
            GameBootstrap.BuildUIManager(game.Context);
            beforeWake?.Invoke(scene);
        });
        game.RunUntil(() => game.Launcher.allProgramLoadDone, 30);
        // The loading screen hides one frame after the boot ends; touches sent earlier could still
        // land on it.
        game.Frames(1);
        input = game.Launcher.Require<InputService>();
    }

    [Fact]
    public void TheServiceTakesTheMainCanvasAndCountsAsLoaded()
    {
        Boot();
        Assert.True(input.asyncLoadDone);
        Assert.Same(game.Launcher.Require<UIManager>(), input.uIManager);
        // Canvas units, not pixels: 2560x1440 divided by the scale of 2.
        Assert.Equal(new Vector2(1280, 720), input.canvasRect!.Size);
    }

    [Fact]
    public void PositionsConvertToCanvasUnitsOnRequest()
    {
        Boot();
        game.Backend.MoveMouse(new Vector2(1000, 400));
        game.Frames(1);
        Assert.Equal(new Vector2(1000, 400), input.GetTouchPosition(false));
        // Pixels over the canvas scale: 1000 / 2 = 500 and 400 / 2 = 200.
        Assert.Equal(new Vector2(500, 200), input.GetTouchPosition(true));
        // With only a mouse present, asking for finger 7 gives the mouse position. Once touches
        // exist, an unknown finger gives zero, as the next test shows.
        Assert.Equal(new Vector2(500, 200), input.GetTouchPosition(7, true));
    }

    [Fact]
    public void FingerQueriesFindTheirFingerOrNothing()
    {
        Boot();
        game.Backend.TouchDown(3, new Vector2(100, 100));
        game.Frames(1);
        Assert.True(input.IsTouchDown());
        game.Backend.TouchDown(5, new Vector2(800, 600));
        game.Frames(1);
        // The newest touch began this frame.
        Assert.True(input.IsTouchDown());
        Assert.Equal(new Vector2(800, 600), input.GetTouchPosition(5, false));
        // Without a finger id the earlier touch answers, although finger 5 is newer.
        Assert.Equal(new Vector2(100, 100), input.GetTouchPosition(false));
        Assert.Equal(Vector2.Zero, input.GetTouchPosition(9, false));
        Assert.False(input.IsTouchUp(9));
        game.Frames(1);
        // Both fingers are still held, but neither began in this frame.
        Assert.False(input.IsTouchDown());
        game.Backend.TouchUp(3);
        game.Frames(1);
        // A lifted finger can still be asked about in the frame that sees its release.
        Assert.True(input.IsTouchUp(3));
        Assert.False(input.IsTouchUp(5));
    }

    [Fact]
    public void ATouchOnAPanelIsNotATouchDown()
    {
        Boot();
        var ui = game.Launcher.Require<UIManager>();
        ui.OpenWindows<UI_Notice>();
        game.Frames(2);
        // The centre of the 2560x1440 screen, which the open notice covers.
        game.Backend.TouchDown(1, new Vector2(1280, 720));
        game.Frames(1);
        Assert.False(input.IsTouchDown());
        game.Backend.TouchUp(1);
        game.Frames(1);
        ui.CloseWindows<UI_Notice>();
        // The same point with the notice closed, which shows that the panel was what held the
        // touch back.
        game.Backend.TouchDown(2, new Vector2(1280, 720));
        game.Frames(1);
        Assert.True(input.IsTouchDown());
    }

    // The camera looks down 45°: up the screen keeps only its ground share (cos 45°), not normalised again.
    [Theory]
    [InlineData(0f, 1f, 0f, 1f, 0f, 0.70711f)]
    [InlineData(90f, 1f, 0f, 1f, 0.70711f, 0f)]
    [InlineData(90f, 2f, 1f, 0f, 0f, -2f)]
    [InlineData(-15f, 1f, 0f, 1f, -0.18301f, 0.68301f)]
    [InlineData(0f, 1f, 1f, 0f, 1f, 0f)]
    public void ACameraTurnsTheStickIntoTheWorldOnTheGround(float yaw, float scale, float x, float y, float ex, float ez)
    {
        Boot();
        var cam = game.Scene.CreateObject("Camera");
        cam.Transform.LocalRotation = MathUtil.Euler(45f, yaw, 0f);
        cam.Transform.LocalScale = new Vector3(scale);
        // Assigned directly, so this test needs no GameManager in the scene.
        input.cameraTransform = cam.Transform;
        input.SetTouchInput(new Vector2(x, y));
        // Stick right follows the camera's right and stick up its forward, with the height
        // dropped. For yaw -15 and stick up, X is sin(-15°) · cos 45° = -0.183 and Z is cos(-15°)
        // · cos 45° = 0.683. The camera's scale carries through: scale 2 at yaw 90 turns stick
        // right into Z = -2.
        var d = input.InputDirection;
        Assert.Equal(0f, d.Y);
        Assert.Equal(ex, d.X, 3);
        Assert.Equal(ez, d.Z, 3);
    }

    [Fact]
    public void TheGameManagersMainCameraTurnsTheStick()
    {
        Boot(scene =>
        {
            var cam = scene.CreateObject("Main Camera");
            // Level and turned by 90°, the camera looks along world X, so stick up must come out
            // as X = 1 with nothing lost to pitch.
            cam.Transform.LocalRotation = MathUtil.Euler(0f, 90f, 0f);
            var camera = cam.AddComponent(new Liyuan.Engine.Rendering.Camera());
            scene.CreateObject("GameManager").AddComponent(new Liyuan.Game.World.GameManager { mainCamera = camera });
        });
        Assert.NotNull(input.gameManager);
        input.SetTouchInput(new Vector2(0, 1));
        Assert.Equal(1f, input.InputDirection.X, 4);
        Assert.Equal(0f, input.InputDirection.Z, 4);
    }

    [Fact]
    public void WithoutACameraTheDirectionKeepsScreenOrientationAndZeroIsZero()
    {
        Boot();
        input.SetTouchInput(new Vector2(0.6f, -0.8f));
        // Stick X goes to world X and stick Y to world Z, signs unchanged.
        Assert.Equal(new Vector3(0.6f, 0, -0.8f), input.InputDirection);
        input.SetTouchInput(Vector2.Zero);
        Assert.Equal(Vector3.Zero, input.InputDirection);
    }
}
