/*
 * Logs presses, releases and clicks under the object's name, and has no drag handlers, so a drag
 * begun on it can go to a parent.
 */
using Liyuan.Engine.Core;
using Liyuan.Engine.UI;

namespace Liyuan.Engine.Tests.UI;

/// <summary>Logs presses, releases and clicks only (like a button).</summary>
public sealed class PressRecorder : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public PressRecorder(List<string> log) => Log = log;

    public List<string> Log { get; }

    public void OnPointerDown(PointerEventData eventData) => Log.Add(Name + ".Down");
    public void OnPointerUp(PointerEventData eventData) => Log.Add(Name + ".Up");
    public void OnPointerClick(PointerEventData eventData) => Log.Add(Name + ".Click");
}
