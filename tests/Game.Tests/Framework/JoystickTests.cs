/*
 * Checks the on-screen stick from the press of the pointer to the direction the input service
 * reports. Boot starts a launcher with only the input service in its table, builds a stick at Home
 * on a canvas of its own, applies the test's settings and then calls Init. Down, MoveTo and Up
 * each change the pointer and run one frame, so an assertion after them sees the result of exactly
 * that frame. There is no camera, so screen right reads as world X and screen up as world Z.
 */
using System.Numerics;
using Liyuan.Engine.Core;
using Liyuan.Engine.Input;
using Liyuan.Engine.UI;
using Liyuan.Game.Framework;
using Liyuan.Game.Framework.UI;
using Liyuan.Game.Tests.Support;

namespace Liyuan.Game.Tests.Framework;

public sealed class JoystickTests : IDisposable
{
    // 1280x720 at scale 1: root units are screen pixels measured from the lower-left corner.
    private static readonly Vector2 Home = new(200, 200);
    private readonly TestGame game = new(withUI: true);
    private InputService input = null!;
    private JoystickRoot stick = null!;
    private Canvas canvas = null!;

    public void Dispose() => game.Dispose();

    private void Boot(CallBack<JoystickRoot>? configure = null)
    {
        GameBootstrap.RegisterTemplates(game.Context);
        game.BootLauncher(l =>
        {
            l.loadedWaitingTime = 0;
            l.serviceTable = [new(nameof(InputService), () => new InputService())];
        }, _ => GameBootstrap.BuildUIManager(game.Context));
        game.RunUntil(() => game.Launcher.allProgramLoadDone, 30);
        // The loading screen hides on the frame after the boot ends.
        game.Frames(1);
        input = game.Launcher.Require<InputService>();
        canvas = game.UI!.CreateCanvas(game.Scene, "Main");
        stick = JoystickRoot.Build(game.Context, canvas.Rect, Home);
        // Settings go in before Init because Init already acts on them: a hidden stick is expected
        // at its parked place right after Boot.
        configure?.Invoke(stick);
        stick.Init();
    }

    /// <summary>
    /// The backend counts Y down from the top and the canvas counts it up from the bottom, so Home
    /// (200, 200) is sent as (200, 520).
    /// </summary>
    private static Vector2 Screen(Vector2 local) => new(local.X, 720 - local.Y);

    private void Down(Vector2 local)
    {
        // The pointer moves first, so the press lands on the wanted point and not where the
        // pointer was last.
        game.Backend.MoveMouse(Screen(local));
        game.Backend.ButtonDown();
        game.Frames(1);
    }

    private void MoveTo(Vector2 local)
    {
        game.Backend.MoveMouse(Screen(local));
        game.Frames(1);
    }

    private void Up()
    {
        game.Backend.ButtonUp();
        game.Frames(1);
    }

    /// <summary>
    /// Knob and direction come out of float arithmetic, so a distance under 0.001 counts as equal.
    /// </summary>
    private static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    [Fact]
    public void DragsInsideTheDeadZoneGiveNothingUntilTheDragFirstLeavesIt()
    {
        Boot();
        Assert.Equal(100f, stick.joystickLength);
        // A tenth of the stick's length: the 6 unit drag below stays inside and the 12 unit drag
        // leaves it.
        Assert.Equal(10f, stick.deadZone, 3);
        Down(Home);
        Assert.True(stick.touchDown);
        MoveTo(Home + new Vector2(6, 0));
        Near(Vector3.Zero, input.InputDirection);
        Near(Vector2.Zero, stick.joystickRod.AnchoredPosition);
        MoveTo(Home + new Vector2(12, 0));
        // The direction has full length as soon as the drag counts, 1 and not 12 / 100, while the
        // knob shows the real offset of 12.
        Near(new Vector3(1, 0, 0), input.InputDirection);
        Near(new Vector2(12, 0), stick.joystickRod.AnchoredPosition);
        // Once out, even a drag back near the centre steers.
        MoveTo(Home + new Vector2(0, 3));
        Near(new Vector3(0, 0, 1), input.InputDirection);
        Near(new Vector2(0, 3), stick.joystickRod.AnchoredPosition);
    }

    [Fact]
    public void ALongDragKeepsTheKnobOnTheBaseCircle()
    {
        Boot();
        Down(Home);
        MoveTo(Home + new Vector2(300, 0));
        // An offset of 300 is cut to the stick's length of 100.
        Near(new Vector2(100, 0), stick.joystickRod.AnchoredPosition);
        Near(new Vector3(1, 0, 0), input.InputDirection);
        MoveTo(Home + new Vector2(-90, 120));
        // The offset (-90, 120) is 150 long, so its unit direction is (-0.6, 0.8), and 100 times
        // that is the knob's place.
        Near(new Vector2(-60, 80), stick.joystickRod.AnchoredPosition);
        Near(new Vector3(-0.6f, 0, 0.8f), input.InputDirection);
    }

    [Fact]
    public void ReleasingTheStickZeroesTheDirectionInTheSameFrame()
    {
        Boot();
        Down(Home);
        MoveTo(Home + new Vector2(0, 80));
        Assert.NotEqual(Vector3.Zero, input.InputDirection);
        Up();
        // Up runs a single frame, so the zero must come from the frame that sees the release; a
        // later one would let the player walk on.
        Assert.Equal(Vector3.Zero, input.InputDirection);
        Assert.False(stick.touchDown);
        Assert.False(stick.isWorking);
        Near(Vector2.Zero, stick.joystickRod.AnchoredPosition);
        Near(Home, stick.joystick.AnchoredPosition);
    }

    [Fact]
    public void ATouchThatBeginsOverAButtonDoesNotStartTheStick()
    {
        Boot();
        var button = game.Context.UIFactory.CreateButton(canvas.Rect, "Button", "按钮", new Vector2(120, 80));
        button.UIRect.Place(UIAnchor.BottomLeft, new Vector2(300, 100), new Vector2(120, 80));
        // The placed position (300, 100) plus half the size (120, 80) gives this press point.
        Down(new Vector2(360, 140));
        Assert.False(stick.touchDown);
        // Dragging off the button must not start the stick either: where the touch began decides.
        MoveTo(new Vector2(500, 140));
        Assert.Equal(Vector3.Zero, input.InputDirection);
    }

    [Fact]
    public void ATouchOutsideTheStartAreaDoesNotStartTheStick()
    {
        Boot();
        // Only the press point differs from the tests that do start the stick, such as those at
        // (400, 350) or (450, 400).
        Down(new Vector2(900, 300));
        Assert.False(stick.touchDown);
        MoveTo(new Vector2(1000, 300));
        Assert.Equal(Vector3.Zero, input.InputDirection);
    }

    [Fact]
    public void AFixedStickMeasuresFromItsHomeWhereverTheTouchBegan()
    {
        Boot();
        Down(new Vector2(400, 350));
        Assert.True(stick.touchDown);
        Near(Home, stick.joystick.AnchoredPosition);
        MoveTo(new Vector2(400, 351));
        // The offset runs from Home and is (200, 151), giving about (0.80, 0.60). Measured from
        // the touch it would be (0, 1), pointing straight up and too short to leave the dead zone.
        var expected = Vector2.Normalize(new Vector2(400, 351) - Home);
        Near(new Vector3(expected.X, 0, expected.Y), input.InputDirection);
        Near(Home, stick.joystick.AnchoredPosition);
    }

    [Fact]
    public void AFreeStickMovesItsBaseToTheTouchAndHomeOnRelease()
    {
        Boot(s => s.isFixed = false);
        Down(new Vector2(400, 350));
        Near(new Vector2(400, 350), stick.joystick.AnchoredPosition);
        MoveTo(new Vector2(400, 380));
        // The base now sits at (400, 350), so the drag counts as (0, 30) and points straight up.
        // Measured from Home it would slant to the right.
        Near(new Vector3(0, 0, 1), input.InputDirection);
        Up();
        // Neither fixed nor hidden: the base stays where it was used.
        Near(new Vector2(400, 350), stick.joystick.AnchoredPosition);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AHiddenStickIsParkedWhileIdleAndShownOnTouch(bool isFixed)
    {
        Boot(s =>
        {
            s.isHide = true;
            s.isFixed = isFixed;
        });
        // Left of the canvas, whose units start at 0 on the lower-left corner. The stick is moved
        // out of view here.
        var parked = new Vector2(-400, 0);
        Near(parked, stick.joystick.AnchoredPosition);
        Down(new Vector2(400, 350));
        // A fixed stick appears at Home wherever the touch lands, and a free one under the touch;
        // a release parks both.
        Near(isFixed ? Home : new Vector2(400, 350), stick.joystick.AnchoredPosition);
        Up();
        Near(parked, stick.joystick.AnchoredPosition);
    }

    [Fact]
    public void AMovableFixedStickJumpsToATouchOutsideItsHome()
    {
        Boot(s => s.isCanMove = true);
        // About 320 units from Home, far outside the base of radius 100.
        Down(new Vector2(450, 400));
        Near(new Vector2(450, 400), stick.joystick.AnchoredPosition);
        Up();
        Near(Home, stick.joystick.AnchoredPosition);
        // About 42 units from Home and so inside the base, which therefore stays put.
        Down(Home + new Vector2(30, 30));
        Near(Home, stick.joystick.AnchoredPosition);
    }

    [Fact]
    public void TheCallbacksSeeDownMovesAndUpAndDisablingReleases()
    {
        Boot();
        var seen = new List<string>();
        // The down callback gets screen pixels with Y from the top, so Home arrives as 200,520;
        // the move callback gets the direction.
        stick.SetDownEvent(p => seen.Add($"down {p.X},{p.Y}"));
        stick.SetMoveEvent(d => seen.Add($"move {d.X},{d.Y}"));
        stick.SetUpEvent(() => seen.Add("up"));
        Down(Home);
        MoveTo(Home + new Vector2(50, 0));
        stick.Enable = false;
        // Read without running a frame: disabling the stick releases it at once.
        Assert.Equal(Vector3.Zero, input.InputDirection);
        MoveTo(Home + new Vector2(0, 50));
        Assert.Equal(Vector3.Zero, input.InputDirection);
        // A held stick reports moves before it has any offset, hence 0,0 ahead of 1,0. The up
        // comes from disabling, as the pointer is not released, and the drag after that adds
        // nothing.
        Assert.Equal(["down 200,520", "move 0,0", "move 1,0", "up"], seen);
    }

    [Fact]
    public void KeysSteerWhileTheStickIsIdleAndTheHeldStickWins()
    {
        Boot();
        game.Backend.KeyDown(Key.D);
        game.Frames(1);
        Near(new Vector3(1, 0, 0), input.InputDirection);
        Down(Home);
        MoveTo(Home + new Vector2(0, 60));
        // D is still held, so these extra frames would show the key overwriting the stick's
        // direction.
        game.Frames(2);
        Near(new Vector3(0, 0, 1), input.InputDirection);
        Up();
        // The release zeroes the direction; this frame gives the key, still down, the chance to
        // steer again.
        game.Frames(1);
        Near(new Vector3(1, 0, 0), input.InputDirection);
        game.Backend.KeyUp(Key.D);
        game.Frames(1);
        Assert.Equal(Vector3.Zero, input.InputDirection);
    }

    [Fact]
    public void TheGamepadStickSteersLikeTheKeys()
    {
        Boot();
        // No pointer is down, so the on-screen stick is idle and leaves the direction to the
        // gamepad.
        game.Backend.LeftStick = new Vector2(0, 1);
        game.Frames(1);
        Near(new Vector3(0, 0, 1), input.InputDirection);
        game.Backend.LeftStick = Vector2.Zero;
        game.Frames(1);
        Assert.Equal(Vector3.Zero, input.InputDirection);
    }

    [Fact]
    public void AForcedResetReleasesWithoutSendingAFixedBaseHome()
    {
        Boot(s => s.isCanMove = true);
        Down(new Vector2(450, 400));
        MoveTo(new Vector2(450, 450));
        // The button is still held and no frame follows, so the release must happen inside this
        // call.
        stick.ReSetJoystick();
        Assert.False(stick.touchDown);
        Assert.Equal(Vector3.Zero, input.InputDirection);
        // An ordinary release would send this base back to Home, as the test of the movable stick
        // shows; the forced reset leaves it at the touch.
        Near(new Vector2(450, 400), stick.joystick.AnchoredPosition);
    }
}
