using Liyuan.Engine.Core;
using Liyuan.Engine.UI;

namespace Liyuan.Engine.Tests.UI;

/// <summary>Logs every pointer event it receives as "Name.Event".</summary>
public sealed class PointerRecorder : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public PointerRecorder(List<string> log) => Log = log;

    public List<string> Log { get; }

    public PointerEventData? Last { get; private set; }

    public void OnPointerDown(PointerEventData e) => Add("Down", e);
    public void OnPointerUp(PointerEventData e) => Add("Up", e);
    public void OnPointerClick(PointerEventData e) => Add("Click", e);
    public void OnBeginDrag(PointerEventData e) => Add("BeginDrag", e);
    public void OnDrag(PointerEventData e) => Add("Drag", e);
    public void OnEndDrag(PointerEventData e) => Add("EndDrag", e);

    private void Add(string what, PointerEventData e)
    {
        Log.Add(Name + "." + what);
        Last = e;
    }
}
