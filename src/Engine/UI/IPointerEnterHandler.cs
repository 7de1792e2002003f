namespace Liyuan.Engine.UI;

/// <summary>Receives a call when the pointer comes over the object or one of its children (every object on the path from the hit object up gets it).</summary>
public interface IPointerEnterHandler
{
    /// <summary>Handles the event.</summary>
    void OnPointerEnter(PointerEventData eventData);
}
