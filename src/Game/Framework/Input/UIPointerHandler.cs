using Liyuan.Engine.UI;

namespace Liyuan.Game.Framework;

/// <summary>Forwards pointer down and pointer up on its UI element to two optional callbacks.</summary>
public sealed class UIPointerHandler : UIElement, IPointerDownHandler, IPointerUpHandler
{
    public CallBack? downCallBack;
    public CallBack? upCallBack;

    public void OnPointerDown(PointerEventData eventData) => downCallBack?.Invoke();

    public void OnPointerUp(PointerEventData eventData) => upCallBack?.Invoke();
}
