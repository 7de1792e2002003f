using System.Numerics;

namespace Liyuan.Engine.Input;

/// <summary>
/// Raw device state of one frame, written by an <see cref="IInputBackend"/>: what is held now, not what changed
/// (the <see cref="InputSystem"/> derives presses and releases by comparing frames).
/// </summary>
public sealed class InputState
{
    /// <summary>Size of the key table.</summary>
    public const int KeyCount = 512;

    /// <summary>Keys held, indexed by <see cref="Key"/> value.</summary>
    public bool[] Keys { get; } = new bool[KeyCount];

    /// <summary>Mouse buttons held, indexed by <see cref="MouseButton"/>.</summary>
    public bool[] MouseButtons { get; } = new bool[3];

    /// <summary>
    /// Buttons that went down and came up again since the last poll, indexed by <see cref="MouseButton"/>: a quick click
    /// (a touchpad tap) that the held state alone would never show.
    /// </summary>
    public bool[] MouseClicked { get; } = new bool[3];

    /// <summary>Mouse position in pixels.</summary>
    public Vector2 MousePosition { get; set; }

    /// <summary>Wheel movement this frame.</summary>
    public float Wheel { get; set; }

    /// <summary>Text typed this frame as Unicode code points, in order.</summary>
    public List<int> TypedCodepoints { get; } = new();

    /// <summary>Real touch points held now (finger id, position); empty on a desktop without a touch screen.</summary>
    public List<(int Id, Vector2 Position)> TouchPoints { get; } = new();

    /// <summary>Gamepad left stick, x right and y up, −1..1, before the dead zone.</summary>
    public Vector2 LeftStick { get; set; }

    /// <summary>True when a gamepad is connected.</summary>
    public bool GamepadAvailable { get; set; }

    /// <summary>Screen size in pixels.</summary>
    public Vector2 ScreenSize { get; set; } = new(1280, 720);

    /// <summary>Clears the per-frame lists (the backend refills everything else).</summary>
    public void BeginPoll()
    {
        TypedCodepoints.Clear();
        TouchPoints.Clear();
        Array.Clear(MouseClicked);
        Wheel = 0;
    }
}
