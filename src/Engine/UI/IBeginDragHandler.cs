namespace Liyuan.Engine.UI;

/// <summary>Receives a call when a pointer that went down on this object moved past the drag threshold. Events go to the first object up from the one hit that handles them.</summary>
public interface IBeginDragHandler
{
    /// <summary>Handles the event.</summary>
    void OnBeginDrag(PointerEventData eventData);
}
