namespace Liyuan.Engine.Input;

/// <summary>Mouse buttons.</summary>
public enum MouseButton
{
    /// <summary>Primary (left) button.</summary>
    Left = 0,
    /// <summary>Secondary (right) button.</summary>
    Right = 1,
    /// <summary>Wheel button.</summary>
    Middle = 2,
}
