using System.Numerics;

namespace Liyuan.Engine.Input;

/// <summary>
/// Input that tests and headless runs drive by hand: hold or release keys, move the mouse, press buttons, put fingers
/// down, type text. State persists until changed; typed text and wheel movement are delivered once.
/// With nothing scripted it is the idle null backend.
/// </summary>
public sealed class ScriptedInputBackend : IInputBackend
{
    private readonly bool[] keys = new bool[InputState.KeyCount];
    private readonly bool[] buttons = new bool[3];
    private readonly bool[] clicked = new bool[3];
    private readonly List<int> typed = new();
    private readonly List<(int Id, Vector2 Position)> touches = new();
    private float wheel;
    private string clipboard = "";

    /// <summary>Mouse position in pixels.</summary>
    public Vector2 MousePosition { get; set; }

    /// <summary>Gamepad stick (x right, y up); setting it also connects a gamepad.</summary>
    public Vector2 LeftStick
    {
        get => stick;
        set { stick = value; GamepadAvailable = true; }
    }

    private Vector2 stick;

    /// <summary>True when a gamepad is connected.</summary>
    public bool GamepadAvailable { get; set; }

    /// <summary>Reported screen size.</summary>
    public Vector2 ScreenSize { get; set; } = new(1280, 720);

    /// <summary>Times <see cref="ToggleFullscreen"/> was called.</summary>
    public int FullscreenToggles { get; private set; }

    /// <summary>Holds a key down.</summary>
    public void KeyDown(Key key) => keys[(int)key] = true;

    /// <summary>Releases a key.</summary>
    public void KeyUp(Key key) => keys[(int)key] = false;

    /// <summary>Holds a mouse button down.</summary>
    public void ButtonDown(MouseButton button = MouseButton.Left) => buttons[(int)button] = true;

    /// <summary>Releases a mouse button.</summary>
    public void ButtonUp(MouseButton button = MouseButton.Left) => buttons[(int)button] = false;

    /// <summary>True while the button is held.</summary>
    public bool IsButtonDown(MouseButton button = MouseButton.Left) => buttons[(int)button];

    /// <summary>Presses and releases a button between two polls, as a touchpad tap or a fast click does.</summary>
    public void QuickClick(MouseButton button = MouseButton.Left)
    {
        buttons[(int)button] = false;
        clicked[(int)button] = true;
    }

    /// <summary>Moves the mouse.</summary>
    public void MoveMouse(Vector2 position) => MousePosition = position;

    /// <summary>Scrolls the wheel (delivered with the next poll).</summary>
    public void Scroll(float amount) => wheel += amount;

    /// <summary>Types text (delivered with the next poll).</summary>
    public void Type(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length)
            {
                typed.Add(char.ConvertToUtf32(text[i], text[i + 1]));
                i++;
            }
            else
            {
                typed.Add(text[i]);
            }
        }
    }

    /// <summary>Puts a finger down or moves it.</summary>
    public void TouchDown(int fingerId, Vector2 position)
    {
        for (var i = 0; i < touches.Count; i++)
        {
            if (touches[i].Id == fingerId) { touches[i] = (fingerId, position); return; }
        }
        touches.Add((fingerId, position));
    }

    /// <summary>Lifts a finger.</summary>
    public void TouchUp(int fingerId)
    {
        for (var i = touches.Count - 1; i >= 0; i--)
        {
            if (touches[i].Id == fingerId) touches.RemoveAt(i);
        }
    }

    /// <inheritdoc />
    public void Poll(InputState state)
    {
        state.BeginPoll();
        Array.Copy(keys, state.Keys, keys.Length);
        Array.Copy(buttons, state.MouseButtons, buttons.Length);
        Array.Copy(clicked, state.MouseClicked, clicked.Length);
        Array.Clear(clicked);
        state.MousePosition = MousePosition;
        state.Wheel = wheel;
        wheel = 0;
        state.TypedCodepoints.AddRange(typed);
        typed.Clear();
        state.TouchPoints.AddRange(touches);
        state.LeftStick = stick;
        state.GamepadAvailable = GamepadAvailable;
        state.ScreenSize = ScreenSize;
    }

    /// <inheritdoc />
    public string GetClipboardText() => clipboard;

    /// <inheritdoc />
    public void SetClipboardText(string text) => clipboard = text ?? "";

    /// <inheritdoc />
    public void ToggleFullscreen() => FullscreenToggles++;

    /// <summary>The cursor last asked for: true for the hand.</summary>
    public bool HandCursor { get; private set; }

    /// <inheritdoc />
    public void SetPointerCursor(bool hand) => HandCursor = hand;
}
