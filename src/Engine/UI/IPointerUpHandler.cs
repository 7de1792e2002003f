namespace Liyuan.Engine.UI;

/// <summary>Receives a call when the pointer that went down on this object is released, wherever it is. Events go to the first object up from the one hit that handles them.</summary>
public interface IPointerUpHandler
{
    /// <summary>Handles the event.</summary>
    void OnPointerUp(PointerEventData eventData);
}
