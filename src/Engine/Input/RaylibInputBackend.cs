using System.Numerics;
using Raylib_cs;

namespace Liyuan.Engine.Input;

/// <summary>Reads keyboard, mouse, touch points and the first gamepad from raylib (needs the window).</summary>
public sealed class RaylibInputBackend : IInputBackend
{
    private static readonly KeyboardKey[] Watched = BuildWatched();
    private bool leftWasDown;

    /// <inheritdoc />
    public void Poll(InputState state)
    {
        state.BeginPoll();
        var keys = state.Keys;
        for (var i = 0; i < Watched.Length; i++) keys[(int)Watched[i]] = Raylib.IsKeyDown(Watched[i]);
        state.MouseButtons[0] = Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Left);
        state.MouseButtons[1] = Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Right);
        state.MouseButtons[2] = Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Middle);
        // raylib keeps only the held state, so a press and release inside one event poll leaves no trace there; its
        // gesture recogniser sees the press as it arrives and reports a tap for that frame.
        state.MouseClicked[0] = !state.MouseButtons[0] && !leftWasDown && !state.MouseButtons[1] && !state.MouseButtons[2]
            && Raylib.GetGestureDetected() is Gesture.Tap or Gesture.DoubleTap;
        leftWasDown = state.MouseButtons[0];
        state.MousePosition = Raylib.GetMousePosition();
        state.Wheel = Raylib.GetMouseWheelMove();
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed()) state.TypedCodepoints.Add(c);
        var touches = Raylib.GetTouchPointCount();
        // On the desktop raylib mirrors the mouse as touch 0; only count points that are not that mirror.
        var mouseMirror = touches == 1 && state.MouseButtons[0] && Vector2.DistanceSquared(Raylib.GetTouchPosition(0), state.MousePosition) < 1f;
        if (!mouseMirror)
        {
            for (var i = 0; i < touches; i++) state.TouchPoints.Add((Raylib.GetTouchPointId(i), Raylib.GetTouchPosition(i)));
        }
        state.GamepadAvailable = Raylib.IsGamepadAvailable(0);
        state.LeftStick = state.GamepadAvailable
            ? new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY))
            : Vector2.Zero;
        state.ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    /// <inheritdoc />
    public string GetClipboardText() => Raylib.GetClipboardText_() ?? "";

    /// <inheritdoc />
    public void SetClipboardText(string text) => Raylib.SetClipboardText(text ?? "");

    /// <inheritdoc />
    public void ToggleFullscreen() => Raylib.ToggleBorderlessWindowed();

    /// <inheritdoc />
    public void SetPointerCursor(bool hand) => Raylib.SetMouseCursor(hand ? MouseCursor.PointingHand : MouseCursor.Default);

    private static KeyboardKey[] BuildWatched()
    {
        var list = new List<KeyboardKey>();
        foreach (var k in Enum.GetValues<Key>())
        {
            if (k != Key.None) list.Add((KeyboardKey)(int)k);
        }
        return list.ToArray();
    }
}
