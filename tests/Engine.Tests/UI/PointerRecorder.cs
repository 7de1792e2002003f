/*
 * Records pointer events as text so that tests can compare whole sequences. Each handler passes
 * its event's name to Add, which writes the line and remembers the event data.
 */
using Liyuan.Engine.Core;
using Liyuan.Engine.UI;

namespace Liyuan.Engine.Tests.UI;

/// <summary>Logs every pointer event it receives as "Name.Event".</summary>
public sealed class PointerRecorder : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public PointerRecorder(List<string> log) => Log = log;

    /// <summary>
    /// The caller's own list, not a copy. Recorders that share one list show the order of events
    /// across objects.
    /// </summary>
    public List<string> Log { get; }

    /// <summary>
    /// Null until the first event arrives.
    /// </summary>
    public PointerEventData? Last { get; private set; }

    public void OnPointerDown(PointerEventData eventData) => Add("Down", eventData);
    public void OnPointerUp(PointerEventData eventData) => Add("Up", eventData);
    public void OnPointerClick(PointerEventData eventData) => Add("Click", eventData);
    public void OnBeginDrag(PointerEventData eventData) => Add("BeginDrag", eventData);
    public void OnDrag(PointerEventData eventData) => Add("Drag", eventData);
    public void OnEndDrag(PointerEventData eventData) => Add("EndDrag", eventData);

    private void Add(string what, PointerEventData e)
    {
        Log.Add(Name + "." + what);
        Last = e;
    }
}
