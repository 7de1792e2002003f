namespace Liyuan.Engine.UI;

/// <summary>Receives a call when the pointer leaves the object and its children (every object that stops being on the hovered path gets it).</summary>
public interface IPointerExitHandler
{
    /// <summary>Handles the event.</summary>
    void OnPointerExit(PointerEventData eventData);
}
