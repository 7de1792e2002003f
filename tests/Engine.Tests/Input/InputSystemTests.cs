/*
 * Drives InputSystem through an EngineHost with a scripted backend and checks what a reader sees
 * after each frame. The constructor adds the input system to the host's Input phase, so it is
 * updated by the host and not by the tests. A test scripts events on the backend, calls Frame to
 * run one host frame on the test clock, then reads the input state. xUnit creates a new instance
 * of the class for each test case, so held keys, touches and the toggle count do not carry over.
 */
using System.Numerics;
using Liyuan.Engine.Core;
using Liyuan.Engine.Input;
using Liyuan.Engine.Time;
using Xunit;

namespace Liyuan.Engine.Tests.Input;

public class InputSystemTests
{
    private readonly TestClock clock = new();
    private readonly EngineHost host;
    private readonly ScriptedInputBackend backend = new();
    private readonly InputSystem input;

    public InputSystemTests()
    {
        host = new EngineHost(clock);
        input = new InputSystem(backend);
        host.AddSystem(EnginePhase.Input, input);
    }

    private void Frame() => host.RunFrames(clock, 1);

    [Fact]
    public void KeyPressIsReportedOnceThenHeldThenReleased()
    {
        Frame();
        backend.KeyDown(Key.Space);
        Frame();
        Assert.True(input.GetKeyDown(Key.Space));
        Assert.True(input.GetKey(Key.Space));
        // Nothing new is scripted here, so the press edge must clear while the held state stays.
        Frame();
        Assert.False(input.GetKeyDown(Key.Space));
        Assert.True(input.GetKey(Key.Space));
        backend.KeyUp(Key.Space);
        Frame();
        Assert.True(input.GetKeyUp(Key.Space));
        Assert.False(input.GetKey(Key.Space));
        Frame();
        Assert.False(input.GetKeyUp(Key.Space));
    }

    [Fact]
    public void AQuickClickReportsItsPressAndReleaseInOneFrameOnce()
    {
        Frame();
        // Press and release both fall between two frames. Comparing only the button's state at
        // each frame would see "up" twice and lose the click.
        backend.QuickClick();
        Frame();
        Assert.True(input.GetMouseButtonDown(MouseButton.Left));
        Assert.True(input.GetMouseButtonUp(MouseButton.Left));
        Assert.False(input.GetMouseButton(MouseButton.Left));
        Assert.False(input.GetMouseButtonDown(MouseButton.Right));
        Frame();
        Assert.False(input.GetMouseButtonDown(MouseButton.Left));
        Assert.False(input.GetMouseButtonUp(MouseButton.Left));
    }

    [Fact]
    public void EscapeIsAnOrdinaryKeyAndNeverQuits()
    {
        backend.KeyDown(Key.Escape);
        Frame();
        Assert.True(input.GetKeyDown(Key.Escape));
        Assert.False(host.QuitRequested);
        Assert.Equal(0, backend.FullscreenToggles);
    }

    /// <summary>
    /// Enter counts only together with an Alt key, and either Alt and either Enter will do. F11
    /// works alone.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.F11 }, 1)]
    [InlineData(new[] { Key.LeftAlt, Key.Enter }, 1)]
    [InlineData(new[] { Key.RightAlt, Key.KeypadEnter }, 1)]
    [InlineData(new[] { Key.Enter }, 0)]
    [InlineData(new[] { Key.LeftControl, Key.Enter }, 0)]
    public void FullscreenShortcutsToggleOncePerPress(Key[] keys, int toggles)
    {
        foreach (var k in keys) backend.KeyDown(k);
        // The keys stay down for three frames, so a toggle driven by the held state would count 3
        // instead of 1.
        Frame();
        Frame();
        Frame();
        Assert.Equal(toggles, backend.FullscreenToggles);
    }

    [Fact]
    public void MouseLeftButtonIsFingerZeroThroughItsPhases()
    {
        backend.MoveMouse(new Vector2(100, 100));
        Frame();
        // Moving without a pressed button makes no touch. It also puts the move in an earlier
        // frame, so the touch below begins with a zero delta.
        Assert.Equal(0, input.TouchCount);
        backend.ButtonDown();
        Frame();
        Assert.Equal(new Touch(InputSystem.MouseFingerId, TouchPhase.Began, new Vector2(100, 100), Vector2.Zero), input.GetTouch(0));
        Frame();
        Assert.Equal(TouchPhase.Stationary, input.GetTouch(0).Phase);
        backend.MoveMouse(new Vector2(130, 90));
        Frame();
        Assert.Equal(TouchPhase.Moved, input.GetTouch(0).Phase);
        // The delta is the new position less the one of the frame before: 130 - 100 = 30 and 90 -
        // 100 = -10.
        Assert.Equal(new Vector2(30, -10), input.GetTouch(0).DeltaPosition);
        backend.ButtonUp();
        Frame();
        // A released touch stays in the list for one frame as Ended, so readers can react to it,
        // and is gone in the next.
        Assert.Equal(TouchPhase.Ended, input.GetTouch(0).Phase);
        Assert.True(input.GetMouseButtonUp(MouseButton.Left));
        Frame();
        Assert.Equal(0, input.TouchCount);
        // The finger made from the mouse must not count as a real touch.
        Assert.False(input.HasRealTouches);
    }

    [Fact]
    public void RealTouchesTrackFingersByIdAndEndThem()
    {
        backend.TouchDown(3, new Vector2(10, 10));
        Frame();
        Assert.True(input.HasRealTouches);
        Assert.Equal(new Touch(3, TouchPhase.Began, new Vector2(10, 10), Vector2.Zero), input.GetTouch(0));
        backend.TouchDown(5, new Vector2(50, 50));
        // A second TouchDown for a finger that is already down acts as a move, here from (10, 10)
        // to (12, 10).
        backend.TouchDown(3, new Vector2(12, 10));
        Frame();
        Assert.Equal(2, input.TouchCount);
        Assert.Equal(TouchPhase.Moved, input.GetTouch(0).Phase);
        Assert.Equal(new Touch(5, TouchPhase.Began, new Vector2(50, 50), Vector2.Zero), input.GetTouch(1));
        backend.TouchUp(3);
        Frame();
        Assert.Equal(2, input.TouchCount);
        // Finger 5 moves up to index 0 and the ended finger 3 is listed after it. An index is
        // therefore not stable between frames, and a finger has to be followed by its FingerId.
        Assert.Equal(new Touch(5, TouchPhase.Stationary, new Vector2(50, 50), Vector2.Zero), input.GetTouch(0));
        Assert.Equal(3, input.GetTouch(1).FingerId);
        Assert.Equal(TouchPhase.Ended, input.GetTouch(1).Phase);
        backend.TouchUp(5);
        Frame();
        Assert.Equal(TouchPhase.Ended, input.GetTouch(0).Phase);
        Frame();
        Assert.Equal(0, input.TouchCount);
    }

    [Fact]
    public void TypedTextArrivesOnceWithSurrogatesAndWithoutControlCharacters()
    {
        // The emoji takes two UTF-16 chars, which must stay together, while backspace and tab are
        // dropped.
        backend.Type("砾原a😀\b\t");
        Frame();
        Assert.Equal("砾原a😀", input.TypedText.ToString());
        Frame();
        Assert.Equal(0, input.TypedText.Length);
    }

    [Fact]
    public void ClipboardGoesThroughTheBackend()
    {
        input.Clipboard = "礼包码 ABC";
        Assert.Equal("礼包码 ABC", backend.GetClipboardText());
    }

    [Theory]
    [InlineData(0.1f, 0f, 0f)]
    [InlineData(0.2f, 0f, 0f)]
    [InlineData(0.6f, 0f, 0.5f)]
    [InlineData(1f, 0f, 1f)]
    [InlineData(2f, 0f, 1f)]
    public void StickDeadZoneIsRadialAndRescaled(float x, float y, float expectedLength)
    {
        // The length past the dead zone is stretched back to 0..1 and capped: 0.6 gives (0.6 -
        // 0.2) / (1 - 0.2) = 0.5, 0.2 gives 0, and 2 gives 1.
        var v = InputSystem.DeadZone(new Vector2(x, y), 0.2f);
        Assert.Equal(expectedLength, v.Length(), 4);
        // Normalising a zero vector gives NaN, so the direction is checked only when something is
        // left.
        if (expectedLength > 0) Assert.Equal(1f, Vector2.Normalize(v).X, 4);
    }

    [Fact]
    public void MoveVectorCombinesKeysAndStickAndIsCapped()
    {
        backend.KeyDown(Key.W);
        backend.KeyDown(Key.D);
        Frame();
        // W and D together make (1, 1) with length 1.414, which is cut to 1 so that diagonals are
        // no faster. Both axes then hold about 0.707.
        Assert.Equal(1f, input.MoveVector.Length(), 4);
        Assert.Equal(input.MoveVector.X, input.MoveVector.Y, 4);
        backend.KeyUp(Key.W);
        backend.KeyUp(Key.D);
        backend.KeyDown(Key.Left);
        Frame();
        Assert.Equal(new Vector2(-1, 0), input.MoveVector);
        backend.KeyUp(Key.Left);
        backend.LeftStick = new Vector2(0, 0.6f);
        Frame();
        Assert.True(input.GamepadAvailable);
        Assert.Equal(0f, input.MoveVector.X, 5);
        // The stick goes through the same rescaling, so 0.6 arrives as 0.5.
        Assert.Equal(0.5f, input.MoveVector.Y, 5);
    }

    [Fact]
    public void ScreenResizeIsFlaggedForOneFrame()
    {
        // This frame runs at the starting size, so the flag read below belongs to the change that
        // follows.
        Frame();
        backend.ScreenSize = new Vector2(1920, 1080);
        Frame();
        Assert.True(input.ScreenResized);
        Assert.Equal(new Vector2(1920, 1080), input.ScreenSize);
        Frame();
        Assert.False(input.ScreenResized);
    }
}
