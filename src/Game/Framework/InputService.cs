using System.Numerics;

namespace Liyuan.Game.Framework;

/// <summary>Touch questions and the current world-space movement direction the player reads every frame.</summary>
public sealed class InputService : ServiceBase
{
    public Vector3 inputDirection;

    /// <summary>The current movement direction in world space, y = 0; zero while the stick is idle.</summary>
    public Vector3 InputDirection => inputDirection;

    /// <summary>Sets the direction from a stick direction (x right, y up the screen).</summary>
    public void SetTouchInput(Vector2 direction)
    {
        inputDirection = new Vector3(direction.X, inputDirection.Y, direction.Y);
        if (direction == Vector2.Zero) inputDirection = Vector3.Zero;
    }
}
