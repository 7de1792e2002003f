namespace Liyuan.Engine.UI;

/// <summary>Receives a call when the wheel turns over the object. Events go to the first object up from the one hit that handles them.</summary>
public interface IScrollHandler
{
    /// <summary>Handles the event.</summary>
    void OnScroll(PointerEventData eventData);
}
