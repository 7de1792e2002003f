using System.Numerics;
using Liyuan.Engine.Core;

namespace Liyuan.Engine.Input;

/// <summary>
/// This frame's input (register at <see cref="EnginePhase.Input"/>): keys and mouse buttons held, pressed and released,
/// mouse position, typed text for input fields, the clipboard, the touch list (real touches, or the mouse's left button
/// as finger 0 when there are none), the gamepad's dead-zoned left stick and a combined move vector (WASD, arrows,
/// stick). F11 and Alt+Enter toggle fullscreen; Esc is an ordinary key for the game to read.
/// </summary>
public sealed class InputSystem : IEngineSystem
{
    /// <summary>Finger id the mouse uses in the touch list.</summary>
    public const int MouseFingerId = 0;

    private readonly InputState state = new();
    private readonly bool[] previousKeys = new bool[InputState.KeyCount];
    private readonly bool[] previousButtons = new bool[3];
    private readonly List<Touch> touches = new();
    private readonly List<(int Id, Vector2 Position)> previousTouches = new();
    private readonly List<(int Id, Vector2 Position)> currentTouches = new();
    private char[] typed = new char[32];
    private int typedLength;
    private Vector2 previousMouse;
    private Vector2 previousScreen;
    private bool first = true;

    /// <summary>Creates the system over a backend.</summary>
    public InputSystem(IInputBackend backend) => Backend = backend ?? throw new ArgumentNullException(nameof(backend));

    /// <summary>The device source.</summary>
    public IInputBackend Backend { get; }

    /// <summary>Stick dead zone (fraction of full deflection); inside it the stick reads zero.</summary>
    public float StickDeadZone { get; set; } = 0.2f;

    /// <summary>Mouse position in pixels, top-left origin.</summary>
    public Vector2 MousePosition => state.MousePosition;

    /// <summary>Mouse movement since the last frame.</summary>
    public Vector2 MouseDelta { get; private set; }

    /// <summary>Wheel movement this frame.</summary>
    public float MouseWheel => state.Wheel;

    /// <summary>Screen size in pixels.</summary>
    public Vector2 ScreenSize => state.ScreenSize;

    /// <summary>True in the frame the screen size changed.</summary>
    public bool ScreenResized { get; private set; }

    /// <summary>Touches this frame, in finger order of arrival.</summary>
    public IReadOnlyList<Touch> Touches => touches;

    /// <summary>Number of touches this frame.</summary>
    public int TouchCount => touches.Count;

    /// <summary>True when the touches come from a touch screen rather than the mouse.</summary>
    public bool HasRealTouches { get; private set; }

    /// <summary>Text typed this frame (UTF-16), for input fields.</summary>
    public ReadOnlySpan<char> TypedText => typed.AsSpan(0, typedLength);

    /// <summary>Dead-zoned gamepad stick, x right and y up, length at most 1.</summary>
    public Vector2 LeftStick { get; private set; }

    /// <summary>True when a gamepad is connected.</summary>
    public bool GamepadAvailable => state.GamepadAvailable;

    /// <summary>
    /// Movement wish from WASD, the arrow keys and the stick: x right, y up the screen, length at most 1.
    /// </summary>
    public Vector2 MoveVector { get; private set; }

    /// <summary>Clipboard text.</summary>
    public string Clipboard
    {
        get => Backend.GetClipboardText();
        set => Backend.SetClipboardText(value);
    }

    /// <summary>The touch at an index.</summary>
    public Touch GetTouch(int index) => touches[index];

    /// <summary>True while the key is held.</summary>
    public bool GetKey(Key key) => Index(key) is var i && i >= 0 && state.Keys[i];

    /// <summary>True in the frame the key went down.</summary>
    public bool GetKeyDown(Key key) => Index(key) is var i && i >= 0 && state.Keys[i] && !previousKeys[i];

    /// <summary>True in the frame the key was released.</summary>
    public bool GetKeyUp(Key key) => Index(key) is var i && i >= 0 && !state.Keys[i] && previousKeys[i];

    /// <summary>True while the button is held.</summary>
    public bool GetMouseButton(MouseButton b) => state.MouseButtons[(int)b];

    /// <summary>True in the frame the button went down (also when it came up again within the same frame).</summary>
    public bool GetMouseButtonDown(MouseButton b) => (state.MouseButtons[(int)b] && !previousButtons[(int)b]) || QuickClick(b);

    /// <summary>True in the frame the button was released (also when it went down within the same frame).</summary>
    public bool GetMouseButtonUp(MouseButton b) => (!state.MouseButtons[(int)b] && previousButtons[(int)b]) || QuickClick(b);

    // A press and release between two polls: both edges belong to this frame. A button still held from before cannot
    // have been clicked anew without its release showing first.
    private bool QuickClick(MouseButton b) => state.MouseClicked[(int)b] && !state.MouseButtons[(int)b] && !previousButtons[(int)b];

    /// <inheritdoc />
    public void Run(EngineHost host)
    {
        Array.Copy(state.Keys, previousKeys, previousKeys.Length);
        Array.Copy(state.MouseButtons, previousButtons, previousButtons.Length);
        Backend.Poll(state);
        if (first)
        {
            previousMouse = state.MousePosition;
            previousScreen = state.ScreenSize;
            first = false;
        }
        MouseDelta = state.MousePosition - previousMouse;
        previousMouse = state.MousePosition;
        ScreenResized = state.ScreenSize != previousScreen;
        previousScreen = state.ScreenSize;
        CollectTyped();
        BuildTouches();
        LeftStick = DeadZone(state.LeftStick, StickDeadZone);
        MoveVector = ComputeMove();
        var alt = GetKey(Key.LeftAlt) || GetKey(Key.RightAlt);
        if (GetKeyDown(Key.F11) || (alt && (GetKeyDown(Key.Enter) || GetKeyDown(Key.KeypadEnter)))) Backend.ToggleFullscreen();
    }

    /// <summary>Radial dead zone, rescaled so output starts at 0 at the edge of the zone and reaches 1 at full tilt.</summary>
    public static Vector2 DeadZone(Vector2 stick, float deadZone)
    {
        var len = stick.Length();
        if (len <= deadZone || len < 1e-6f) return Vector2.Zero;
        var scaled = MathF.Min(1f, (len - deadZone) / MathF.Max(1e-6f, 1f - deadZone));
        return stick / len * scaled;
    }

    private Vector2 ComputeMove()
    {
        var v = Vector2.Zero;
        if (GetKey(Key.W) || GetKey(Key.Up)) v.Y += 1;
        if (GetKey(Key.S) || GetKey(Key.Down)) v.Y -= 1;
        if (GetKey(Key.D) || GetKey(Key.Right)) v.X += 1;
        if (GetKey(Key.A) || GetKey(Key.Left)) v.X -= 1;
        v += LeftStick;
        var len = v.Length();
        return len > 1f ? v / len : v;
    }

    private void CollectTyped()
    {
        typedLength = 0;
        var cps = state.TypedCodepoints;
        for (var i = 0; i < cps.Count; i++)
        {
            var cp = cps[i];
            if (cp < 0x20 || cp > 0x10FFFF || (cp >= 0xD800 && cp <= 0xDFFF) || cp == 0x7F) continue;
            if (typedLength + 2 > typed.Length) Array.Resize(ref typed, typed.Length * 2);
            if (cp < 0x10000)
            {
                typed[typedLength++] = (char)cp;
            }
            else
            {
                cp -= 0x10000;
                typed[typedLength++] = (char)(0xD800 + (cp >> 10));
                typed[typedLength++] = (char)(0xDC00 + (cp & 0x3FF));
            }
        }
    }

    private void BuildTouches()
    {
        touches.Clear();
        currentTouches.Clear();
        currentTouches.AddRange(state.TouchPoints);
        HasRealTouches = currentTouches.Count > 0 || (previousTouches.Count > 0 && !previousWasMouse);
        if (currentTouches.Count > 0 || (previousTouches.Count > 0 && !previousWasMouse))
        {
            // Real touch screen: match fingers by id with the last frame.
            for (var i = 0; i < currentTouches.Count; i++)
            {
                var (id, pos) = currentTouches[i];
                var prev = FindPrevious(id, out var prevPos);
                if (!prev) touches.Add(new Touch(id, TouchPhase.Began, pos, Vector2.Zero));
                else
                {
                    var d = pos - prevPos;
                    touches.Add(new Touch(id, d.LengthSquared() > 0f ? TouchPhase.Moved : TouchPhase.Stationary, pos, d));
                }
            }
            for (var i = 0; i < previousTouches.Count; i++)
            {
                var (id, pos) = previousTouches[i];
                if (!Contains(currentTouches, id)) touches.Add(new Touch(id, TouchPhase.Ended, pos, Vector2.Zero));
            }
            previousTouches.Clear();
            previousTouches.AddRange(currentTouches);
            previousWasMouse = false;
            return;
        }
        previousTouches.Clear();
        var down = state.MouseButtons[0];
        var was = previousButtons[0];
        var mouse = state.MousePosition;
        if (down && !was) touches.Add(new Touch(MouseFingerId, TouchPhase.Began, mouse, Vector2.Zero));
        else if (down) touches.Add(new Touch(MouseFingerId, MouseDelta.LengthSquared() > 0f ? TouchPhase.Moved : TouchPhase.Stationary, mouse, MouseDelta));
        else if (was) touches.Add(new Touch(MouseFingerId, TouchPhase.Ended, mouse, MouseDelta));
        previousWasMouse = true;
    }

    private bool previousWasMouse = true;

    private bool FindPrevious(int id, out Vector2 pos)
    {
        for (var i = 0; i < previousTouches.Count; i++)
        {
            if (previousTouches[i].Id == id) { pos = previousTouches[i].Position; return true; }
        }
        pos = default;
        return false;
    }

    private static bool Contains(List<(int Id, Vector2 Position)> list, int id)
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i].Id == id) return true;
        }
        return false;
    }

    private static int Index(Key key) => (uint)key < InputState.KeyCount ? (int)key : -1;
}
