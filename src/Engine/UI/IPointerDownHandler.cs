namespace Liyuan.Engine.UI;

/// <summary>Receives a call when the pointer goes down over the object (or a child without its own handler). Events go to the first object up from the one hit that handles them.</summary>
public interface IPointerDownHandler
{
    /// <summary>Handles the event.</summary>
    void OnPointerDown(PointerEventData eventData);
}
