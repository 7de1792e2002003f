using System.Numerics;
using Liyuan.Engine.Core;
using Liyuan.Engine.UI;

namespace Liyuan.Game.Framework;

/// <summary>
/// The on-screen stick: watches the touches each frame, moves its base and knob and turns the drag into a unit
/// direction handed to <see cref="InputService.SetTouchInput"/>. Positions are in <see cref="root"/>'s local units.
/// </summary>
public sealed class JoystickRoot : Behaviour
{
    /// <summary>The area in whose local coordinates every stick position is measured.</summary>
    public UIRect root = null!;
    /// <summary>Where a touch may start the stick.</summary>
    public UIRect controlRect = null!;
    /// <summary>The stick's base.</summary>
    public UIRect joystick = null!;
    /// <summary>The knob, a child of the base.</summary>
    public UIRect joystickRod = null!;

    private bool enable = true;
    public bool isFixed = true;
    public bool isCanMove;
    public bool isHide;
    public bool isWorking;
    /// <summary>Dead zone, percent of the stick radius.</summary>
    public float deadZoneRate = 10f;
    public float deadZone;
    public bool ignoreDeadZone;
    /// <summary>Stick radius: half the base's width.</summary>
    public float joystickLength;
    public bool touchDown;
    public int touchFingerId;
    public Vector2 touchDownScreenPosition;
    public Vector2 touchScreenPosition;
    public Vector2 touchDownLocalPosition;
    public Vector2 touchLocalPosition;
    public Vector2 joystickStartPosition;
    public Vector2 joystickHidePosition;
    public Rect joystickRect;
    public CallBack<Vector2>? touchMoveEvent;
    public CallBack<Vector2>? touchDownEvent;
    public CallBack? touchUpEvent;
    private InputService? inputService;

    /// <summary>The stick reads input only while true; turning it off releases it.</summary>
    public bool Enable
    {
        get => enable;
        set
        {
            enable = value;
            if (!value) ExecuteUpEvent();
        }
    }

    /// <summary>Takes the input service and the stick's geometry; called once by the main screen when it opens.</summary>
    public void Init()
    {
        if (GameLanuncher.Ins.TryGetService<InputService>(out var input))
        {
            inputService = input;
            input.joystick = this;
        }
        joystick.RefreshLayout();
        var width = joystick.Size.X;
        joystickLength = width * 0.5f;
        joystickStartPosition = joystick.AnchoredPosition;
        joystickHidePosition = new Vector2(0f - width * 2f, 0f);
        var size = joystick.Size;
        joystickRect = new Rect(joystickStartPosition.X - size.X * 0.5f, joystickStartPosition.Y - size.Y * 0.5f, size.X, size.Y);
        if (isHide) joystick.AnchoredPosition = joystickHidePosition;
        deadZone = joystickRect.Width * 0.5f * deadZoneRate / 100f;
        enable = true;
    }

    public void SetMoveEvent(CallBack<Vector2>? cb) => touchMoveEvent = cb;

    public void SetDownEvent(CallBack<Vector2>? cb) => touchDownEvent = cb;

    public void SetUpEvent(CallBack? cb) => touchUpEvent = cb;

    protected override void Update()
    {
        if (inputService != null && enable) CheckInput();
    }

    protected override void OnDestroy()
    {
        touchMoveEvent = null;
        touchDownEvent = null;
        touchUpEvent = null;
        if (inputService != null && inputService.joystick == this) inputService.joystick = null;
    }

    // PERF: runs every frame; vectors and fields only, nothing allocated.
    private void CheckInput()
    {
        var input = inputService!;
        if (input.IsTouchDown() && !touchDown)
        {
            touchDownScreenPosition = input.GetTouchPosition(false);
            touchDownLocalPosition = ToLocal(touchDownScreenPosition);
            if (controlRect.ScreenPointToLocalPoint(touchDownScreenPosition, out var inControl) && controlRect.Rect.Contains(inControl))
            {
                if (isFixed && (!isCanMove || joystickRect.Contains(touchDownLocalPosition)))
                    touchDownLocalPosition = joystickStartPosition;
                touchFingerId = 0;
                touchDown = true;
                ExecuteDownEvent(touchDownScreenPosition);
                joystick.AnchoredPosition = touchDownLocalPosition;
            }
            ignoreDeadZone = false;
        }

        if (input.IsTouchUp(touchFingerId) && touchDown)
        {
            ignoreDeadZone = false;
            touchDown = false;
            ExecuteUpEvent();
            if (isHide) joystick.AnchoredPosition = joystickHidePosition;
            else if (isFixed) joystick.AnchoredPosition = joystickStartPosition;
            joystickRod.AnchoredPosition = Vector2.Zero;
        }

        if (!touchDown) return;
        touchScreenPosition = input.GetTouchPosition(touchFingerId, false);
        touchLocalPosition = ToLocal(touchScreenPosition);
        var offset = touchLocalPosition - touchDownLocalPosition;
        var distance = offset.Length();
        if (distance >= deadZone || ignoreDeadZone)
        {
            joystickRod.AnchoredPosition = distance * distance > joystickLength * joystickLength
                ? offset / distance * joystickLength
                : offset;
            var direction = distance > 0.00001f ? offset / distance : Vector2.Zero;
            ExecuteMoveEvent(direction);
            ignoreDeadZone = true;
        }
        else
        {
            joystickRod.AnchoredPosition = Vector2.Zero;
            ExecuteMoveEvent(Vector2.Zero);
        }
        if (input.TouchCount == 0) ReSetJoystick();
    }

    private Vector2 ToLocal(Vector2 screen)
    {
        root.ScreenPointToLocalPoint(screen, out var local);
        return local;
    }

    public void ExecuteDownEvent(Vector2 position)
    {
        isWorking = true;
        touchDownEvent?.Invoke(position);
        inputService?.SetTouchInput(Vector2.Zero);
    }

    public void ExecuteMoveEvent(Vector2 direction)
    {
        isWorking = true;
        touchMoveEvent?.Invoke(direction);
        inputService?.SetTouchInput(direction);
    }

    public void ExecuteUpEvent()
    {
        isWorking = false;
        touchUpEvent?.Invoke();
        inputService?.SetTouchInput(Vector2.Zero);
    }

    /// <summary>Forced release; unlike a normal touch end it leaves a fixed base where it is.</summary>
    public void ReSetJoystick()
    {
        touchDown = false;
        ExecuteUpEvent();
        if (isHide) joystick.AnchoredPosition = joystickHidePosition;
        joystickRod.AnchoredPosition = Vector2.Zero;
    }

    /// <summary>
    /// Builds a stick under <paramref name="parent"/>: a full-size root measured from its lower-left corner, the left half
    /// as the start area, and a round base of <paramref name="baseSize"/> with its knob at <paramref name="home"/>. The
    /// pieces take no pointer hits, so touches on them are not refused as touches on the UI.
    /// </summary>
    public static JoystickRoot Build(GameContext context, UIRect parent, Vector2 home, float baseSize = 200f)
    {
        var f = context.UIFactory;
        var root = f.CreateStretch(parent, "JoystickRoot");
        root.Pivot = Vector2.Zero;
        var control = f.CreateRect(root, "ControlRect", Vector2.Zero);
        control.AnchorMin = Vector2.Zero;
        control.AnchorMax = new Vector2(0.5f, 1f);
        control.Pivot = Vector2.Zero;
        control.SizeDelta = Vector2.Zero;
        var stick = f.CreateImage(root, "Joystick", new Vector2(baseSize), new Color(1f, 1f, 1f, 0.25f));
        stick.RaycastTarget = false;
        stick.CornerRadius = baseSize * 0.5f;
        stick.UIRect.AnchorMin = Vector2.Zero;
        stick.UIRect.AnchorMax = Vector2.Zero;
        stick.UIRect.AnchoredPosition = home;
        var knobSize = baseSize * 0.45f;
        var knob = f.CreateImage(stick.UIRect, "JoystickRod", new Vector2(knobSize), new Color(1f, 1f, 1f, 0.8f));
        knob.RaycastTarget = false;
        knob.CornerRadius = knobSize * 0.5f;
        return root.GameObject.AddComponent(new JoystickRoot
        {
            root = root,
            controlRect = control,
            joystick = stick.UIRect,
            joystickRod = knob.UIRect,
        });
    }
}
