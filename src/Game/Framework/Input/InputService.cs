using System.Numerics;
using Liyuan.Engine.Core;
using Liyuan.Engine.Input;
using Liyuan.Engine.UI;
using Liyuan.Game.Framework.UI;
using Liyuan.Game.World;
using R3;

namespace Liyuan.Game.Framework;

/// <summary>
/// Touch questions (did a touch just begin or end, where is it) and the current world-space movement direction the
/// player reads every frame. The keyboard (WASD, arrows) and a gamepad's left stick set the same direction while the
/// on-screen stick is not held; a held stick always wins.
/// </summary>
public sealed class InputService : ServiceBase
{
    public Vector3 inputDirection;
    public UIManager? uIManager;
    /// <summary>The main canvas's rectangle; its size converts screen pixels to canvas units.</summary>
    public UIRect? canvasRect;
    public GameManager? gameManager;
    /// <summary>
    /// The camera whose orientation turns stick directions into world directions; when not set, the game manager's main
    /// camera; with neither, directions keep screen orientation.
    /// </summary>
    public Transform? cameraTransform;
    /// <summary>The on-screen stick, once it has been initialised.</summary>
    public JoystickRoot? joystick;
    private bool keysDriving;
    private IDisposable? keysTick;

    /// <summary>The current movement direction in world space, y = 0; zero while nothing steers.</summary>
    public Vector3 InputDirection => inputDirection;

    private InputSystem? Input => GameLanuncher.Ins.Context.Input;

    private UISystem? UI => GameLanuncher.Ins.Context.UI;

    public override void OnStart()
    {
        var l = GameLanuncher.Ins;
        if (l.TryGetManager<UIManager>(out var ui))
        {
            uIManager = ui;
            canvasRect = ui.mainCanvas?.Rect;
        }
        if (l.TryGetManager<GameManager>(out var gm)) gameManager = gm;
        keysTick?.Dispose();
        keysTick = Observable.EveryUpdate(l.Context.Host.FrameProvider).Subscribe(this, static (_, self) => self.ApplyKeys());
    }

    /// <summary>True when a touch (or the primary mouse button) began this frame and not over a UI element.</summary>
    public bool IsTouchDown()
    {
        var input = Input;
        if (input == null) return false;
        if (input.TouchCount > 0)
        {
            var t = input.GetTouch(input.TouchCount - 1);
            return t.Phase == TouchPhase.Began && !IsOverUI(t.Position);
        }
        return input.GetMouseButtonDown(MouseButton.Left) && !IsOverUI(input.MousePosition);
    }

    /// <summary>True when the touch with <paramref name="fingerID"/> (or the mouse button, without touches) ended this frame.</summary>
    public bool IsTouchUp(int fingerID)
    {
        var input = Input;
        if (input == null) return false;
        if (input.TouchCount > 0)
        {
            for (var i = 0; i < input.TouchCount; i++)
            {
                var t = input.GetTouch(i);
                if (t.FingerId == fingerID) return t.Phase == TouchPhase.Ended;
            }
            return false;
        }
        return input.GetMouseButtonUp(MouseButton.Left);
    }

    /// <summary>The first touch's position (the mouse without touches), in pixels or, with <paramref name="isFix"/>, canvas units.</summary>
    public Vector2 GetTouchPosition(bool isFix)
    {
        var input = Input;
        if (input == null) return Vector2.Zero;
        var p = input.TouchCount > 0 ? input.GetTouch(0).Position : input.MousePosition;
        return isFix ? ToCanvas(p) : p;
    }

    /// <summary>The position of the touch with <paramref name="fingerID"/>; (0, 0) when touches exist but none has it.</summary>
    public Vector2 GetTouchPosition(int fingerID, bool isFix)
    {
        var input = Input;
        if (input == null) return Vector2.Zero;
        Vector2 p;
        if (input.TouchCount > 0)
        {
            p = Vector2.Zero;
            var found = false;
            for (var i = 0; i < input.TouchCount; i++)
            {
                var t = input.GetTouch(i);
                if (t.FingerId != fingerID) continue;
                p = t.Position;
                found = true;
                break;
            }
            if (!found) return Vector2.Zero;
        }
        else
        {
            p = input.MousePosition;
        }
        return isFix ? ToCanvas(p) : p;
    }

    /// <summary>Number of touches this frame.</summary>
    public int TouchCount => Input?.TouchCount ?? 0;

    /// <summary>
    /// Sets the direction from a stick direction (x right, y up the screen): turned by the camera (rotation and scale)
    /// when there is one, y forced to 0, not normalised again. A zero direction gives zero.
    /// </summary>
    public void SetTouchInput(Vector2 direction)
    {
        inputDirection = new Vector3(direction.X, inputDirection.Y, direction.Y);
        var cam = cameraTransform ?? gameManager?.mainCamera?.Transform;
        if (cam != null && !cam.GameObject.IsDestroyed)
        {
            var world = Vector3.TransformNormal(inputDirection, cam.LocalToWorld);
            inputDirection = new Vector3(world.X, 0f, world.Z);
        }
    }

    private Vector2 ToCanvas(Vector2 screen)
    {
        var input = Input!;
        var size = input.ScreenSize;
        if (canvasRect == null || size.X <= 0 || size.Y <= 0) return screen;
        var c = canvasRect.Size;
        return new Vector2(screen.X * (c.X / size.X), screen.Y * (c.Y / size.Y));
    }

    private bool IsOverUI(Vector2 screen) => UI?.IsPointerOverUI(screen) ?? false;

    // PERF: per-frame tick; reads the input system's combined move vector, allocates nothing.
    private void ApplyKeys()
    {
        var input = Input;
        if (input == null) return;
        if (joystick != null && joystick.touchDown)
        {
            // The stick is held: it owns the direction; the keys take over once it is released.
            keysDriving = false;
            return;
        }
        var move = input.MoveVector;
        if (move != Vector2.Zero)
        {
            // Keys and a gamepad steer as the stick does, so starting to steer with them counts as touching it
            // (the tutorial waits for that first touch).
            if (!keysDriving) joystick?.touchDownEvent?.Invoke(Vector2.Zero);
            SetTouchInput(move);
            keysDriving = true;
        }
        else if (keysDriving)
        {
            SetTouchInput(Vector2.Zero);
            keysDriving = false;
        }
    }
}
