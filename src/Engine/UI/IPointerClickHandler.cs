namespace Liyuan.Engine.UI;

/// <summary>Receives a call when the pointer went down and up over the same object, without a drag taking it away. Events go to the first object up from the one hit that handles them.</summary>
public interface IPointerClickHandler
{
    /// <summary>Handles the event.</summary>
    void OnPointerClick(PointerEventData eventData);
}
