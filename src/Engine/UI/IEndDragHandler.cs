namespace Liyuan.Engine.UI;

/// <summary>Receives a call when a dragging pointer is released. Events go to the first object up from the one hit that handles them.</summary>
public interface IEndDragHandler
{
    /// <summary>Handles the event.</summary>
    void OnEndDrag(PointerEventData eventData);
}
