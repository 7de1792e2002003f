using Liyuan.Engine.Core;
using Liyuan.Engine.UI;

namespace Liyuan.Engine.Tests.UI;

/// <summary>Logs drags only (like a scroll list that does not take presses).</summary>
public sealed class DragOnlyRecorder : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public DragOnlyRecorder(List<string> log) => Log = log;

    public List<string> Log { get; }

    public void OnBeginDrag(PointerEventData eventData) => Log.Add(Name + ".BeginDrag");
    public void OnDrag(PointerEventData eventData) => Log.Add(Name + ".Drag");
    public void OnEndDrag(PointerEventData eventData) => Log.Add(Name + ".EndDrag");
}
