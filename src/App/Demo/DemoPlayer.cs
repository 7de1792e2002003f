using System.Numerics;
using Liyuan.Engine.Core;
using Liyuan.Engine.Input;
using Liyuan.Engine.Physics;

namespace Liyuan.App.Demo;

/// <summary>
/// Walks the demo capsule: WASD, arrow keys and the gamepad stick, or a mouse drag acting as an on-screen joystick
/// (the drag from where the button went down sets the direction). Directions are turned by the camera's yaw, so
/// "up" walks away from the viewer.
/// </summary>
internal sealed class DemoPlayer : Behaviour
{
    public InputSystem Input { get; set; } = null!;
    public float Speed { get; set; } = 7f;
    public float CameraYaw { get; set; } = -15f;

    /// <summary>Where the current drag began (screen pixels), or null.</summary>
    public Vector2? DragOrigin { get; private set; }

    /// <summary>Current drag position (screen pixels).</summary>
    public Vector2 DragPosition { get; private set; }

    /// <summary>Tells whether a screen point is over a widget (drags that start there do not steer).</summary>
    public Func<Vector2, bool>? IsOverUI { get; set; }

    private CharacterMover? mover;

    protected override void Start() => mover = GetComponent<CharacterMover>();

    protected override void Update()
    {
        var move = Input.MoveVector;
        if (Input.TouchCount > 0)
        {
            var t = Input.GetTouch(0);
            if (t.Phase == TouchPhase.Began) DragOrigin = IsOverUI != null && IsOverUI(t.Position) ? null : t.Position;
            if (t.Phase == TouchPhase.Ended) DragOrigin = null;
            else if (DragOrigin is { } origin)
            {
                DragPosition = t.Position;
                var d = t.Position - origin;
                if (d.Length() > 12f) move = Vector2.Normalize(new Vector2(d.X, -d.Y));
            }
        }
        if (move.LengthSquared() < 1e-6f) return;
        var yaw = MathUtil.Euler(0, CameraYaw, 0);
        var world = Vector3.Transform(new Vector3(move.X, 0, move.Y), yaw) * (Speed * Time.DeltaTime);
        if (mover != null) mover.Move(world);
        else Transform.Position += world;
        Transform.Rotation = MathUtil.LookRotation(new Vector3(world.X, 0, world.Z));
    }
}
