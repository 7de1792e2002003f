namespace Liyuan.Engine.UI;

/// <summary>Receives a call when a dragging pointer moves (sent every frame it moves). Events go to the first object up from the one hit that handles them.</summary>
public interface IDragHandler
{
    /// <summary>Handles the event.</summary>
    void OnDrag(PointerEventData eventData);
}
