using System.Numerics;

namespace Liyuan.Engine.UI;

/// <summary>
/// State of one pointer (the mouse or a finger) for this frame. Positions are screen pixels, origin top-left, y down.
/// <see cref="Pressed"/> and <see cref="Released"/> report edges since the last frame, so a tap that went down and up
/// within one frame still counts.
/// </summary>
public readonly record struct UIPointer(int Id, Vector2 Position, bool IsDown, bool Pressed, bool Released, bool IsTouch = false);
