using System.Numerics;
using Liyuan.Engine.Core;

namespace Liyuan.Engine.UI;

/// <summary>
/// Data handed to pointer handlers. One instance per pointer is reused for all its events, so copy what you keep.
/// Positions and deltas are screen pixels (origin top-left, y down); convert with <see cref="UIRect.ScreenPointToLocalPoint"/>.
/// </summary>
public sealed class PointerEventData
{
    /// <summary>Pointer id (0 for the mouse, the finger id for touches).</summary>
    public int PointerId { get; internal set; }

    /// <summary>Current position.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous frame.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the pointer went down.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>Wheel notches of a scroll event.</summary>
    public Vector2 ScrollDelta { get; internal set; }

    /// <summary>The object under the pointer (the top raycast target), if any.</summary>
    public GameObject? PointerEnter { get; internal set; }

    /// <summary>The object that received the pointer down (or the click target), while pressed.</summary>
    public GameObject? PointerPress { get; internal set; }

    /// <summary>The object receiving drag events, once the pointer went down on one.</summary>
    public GameObject? PointerDrag { get; internal set; }

    /// <summary>True once the pointer moved past the drag threshold with a drag target.</summary>
    public bool Dragging { get; internal set; }

    /// <summary>True while the pointer is held.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>The UI system that sent the event.</summary>
    public UISystem UISystem { get; internal set; } = null!;
}
