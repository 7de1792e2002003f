/*
 * Checks which object a pointer hits and which object then receives its events. Tests place boxes
 * on a 1280x720 canvas, run a frame so that the boxes have their rectangles, and then either
 * raycast directly or feed input through the rig. Recorders on the boxes write to one shared log,
 * so an assertion on the log covers the receivers, the order, and the absence of further events.
 * Input takes effect when a frame runs, so presses, moves and releases are separated by frames.
 */
using System.Numerics;
using Liyuan.Engine.Tests.Support;
using Liyuan.Engine.UI;

namespace Liyuan.Engine.Tests.UI;

public class PointerTests
{
    private readonly UITestRig rig = new();
    /// <summary>
    /// Shared by the recorders of a test, which keeps events from different boxes in one sequence.
    /// </summary>
    private readonly List<string> log = new();

    /// <summary>
    /// With record false the box gets no handler: it can still be hit, but its events go to a
    /// parent or to nobody. The y is negated because canvas positions have y up.
    /// </summary>
    private UIImage Box(string name, UIRect parent, float x, float y, float w, float h, bool record = true)
    {
        // x, y: top-left corner in screen pixels (the canvas is 1280x720 at scale 1).
        var image = rig.Box(parent, name, UIAnchor.TopLeft, new Vector2(x, -y), new Vector2(w, h));
        if (record) image.GameObject.AddComponent(new PointerRecorder(log));
        return image;
    }

    [Fact]
    public void TheLaterSiblingIsOnTop()
    {
        var a = Box("A", rig.Root, 100, 100, 200, 200);
        Box("B", rig.Root, 150, 150, 200, 200);
        rig.Frame();
        // A covers 100 to 300 and B 150 to 350 on both axes, so (200, 200) lies in both and (120,
        // 120) in A alone.
        Assert.Equal("B", rig.UI.Raycast(new Vector2(200, 200))!.Name);
        Assert.Equal("A", rig.UI.Raycast(new Vector2(120, 120))!.Name);

        a.Transform.SetAsLastSibling();
        rig.Frame();
        Assert.Equal("A", rig.UI.Raycast(new Vector2(200, 200))!.Name);
    }

    [Fact]
    public void EventsBubbleToTheFirstParentWithAHandler()
    {
        var parent = Box("Parent", rig.Root, 100, 100, 400, 400);
        // Placed at the parent's top-left corner, so it covers 100 to 200 on screen and the point
        // (150, 150) hits it, not the parent.
        Box("Child", parent.UIRect, 0, 0, 100, 100, record: false);
        rig.Frame();
        Assert.Equal("Child", rig.UI.Raycast(new Vector2(150, 150))!.Name);

        rig.Click(new Vector2(150, 150));
        Assert.Equal(new[] { "Parent.Down", "Parent.Up", "Parent.Click" }, log);
    }

    [Fact]
    public void TheNearestHandlerTakesTheEventAndParentsDoNotGetIt()
    {
        var parent = Box("Parent", rig.Root, 100, 100, 400, 400);
        Box("Child", parent.UIRect, 0, 0, 100, 100);
        rig.Frame();
        rig.Click(new Vector2(150, 150));
        Assert.Equal(new[] { "Child.Down", "Child.Up", "Child.Click" }, log);
    }

    [Fact]
    public void GraphicsThatAreNoRaycastTargetLetThePointerThrough()
    {
        Box("Under", rig.Root, 100, 100, 200, 200);
        var over = Box("Over", rig.Root, 100, 100, 200, 200);
        over.RaycastTarget = false;
        rig.Frame();
        rig.Click(new Vector2(150, 150));
        Assert.Equal(new[] { "Under.Down", "Under.Up", "Under.Click" }, log);
    }

    [Fact]
    public void AGroupThatDoesNotBlockRaycastsIsSkipped()
    {
        Box("Under", rig.Root, 100, 100, 200, 200);
        var over = Box("Over", rig.Root, 100, 100, 200, 200);
        // The group's setting also covers the image on its own object, although that image is
        // still a raycast target.
        over.GameObject.AddComponent<UICanvasGroup>().BlocksRaycasts = false;
        rig.Frame();
        Assert.Equal("Under", rig.UI.Raycast(new Vector2(150, 150))!.Name);
    }

    [Fact]
    public void InactiveObjectsAreNotHit()
    {
        Box("Under", rig.Root, 100, 100, 200, 200);
        var over = Box("Over", rig.Root, 100, 100, 200, 200);
        over.GameObject.SetActive(false);
        rig.Frame();
        Assert.Equal("Under", rig.UI.Raycast(new Vector2(150, 150))!.Name);
    }

    [Fact]
    public void AMaskHidesItsChildrenOutsideItsRectangle()
    {
        var viewport = Box("Viewport", rig.Root, 100, 100, 200, 200, record: false);
        viewport.GameObject.AddComponent<UIMask>();
        // The viewport must not be hit itself, or the point outside the mask could not be told
        // apart by the name of the hit.
        viewport.RaycastTarget = false;
        // Runs from x = 100 to 400, but the mask ends at 300. The point at 350 is thus inside the
        // box and still hits nothing.
        Box("Inside", viewport.UIRect, 0, 0, 300, 50);
        rig.Frame();
        Assert.Equal("Inside", rig.UI.Raycast(new Vector2(150, 120))!.Name);
        Assert.Null(rig.UI.Raycast(new Vector2(350, 120)));
    }

    [Fact]
    public void HigherCanvasesAreHitFirst()
    {
        var top = rig.UI.CreateCanvas(rig.Host.Scene, "Top", sortOrder: 10);
        var low = rig.UI.CreateCanvas(rig.Host.Scene, "Low", sortOrder: -5);
        Box("OnTop", top.Rect, 100, 100, 100, 100);
        Box("OnMain", rig.Root, 100, 100, 100, 100);
        Box("OnLow", low.Rect, 100, 100, 100, 100);
        rig.Frame();
        Assert.Equal("OnTop", rig.UI.Raycast(new Vector2(150, 150))!.Name);
        // No frame runs before the next raycast, so a new sort order has to count at once.
        top.SortOrder = -10;
        Assert.Equal("OnMain", rig.UI.Raycast(new Vector2(150, 150))!.Name);
        // Canvases are listed from the lowest sort order up (-10, -5, then the rig's own canvas),
        // which is the reverse of the order in which they are hit.
        Assert.Equal(new[] { "Top", "Low", "Canvas" }, rig.UI.Canvases.Select(c => c.Name).ToArray());
    }

    [Fact]
    public void PointerOverUiSeesOnlyRaycastTargets()
    {
        Box("Panel", rig.Root, 100, 100, 200, 200, record: false);
        var label = rig.Factory.CreateLabel(rig.Root, "Label", "文字", size: new Vector2(200, 50));
        label.UIRect.Place(UIAnchor.TopLeft, new Vector2(500, -100), new Vector2(200, 50));
        rig.Frame();
        Assert.True(rig.UI.IsPointerOverUI(new Vector2(150, 150)));
        // The point is inside the label, which covers x 500 to 700 and y 100 to 150. A label made
        // by the factory does not count as UI under the pointer by default.
        Assert.False(rig.UI.IsPointerOverUI(new Vector2(600, 120)));
        Assert.False(rig.UI.IsPointerOverUI(new Vector2(900, 500)));
    }

    [Fact]
    public void ADragStaysWithTheObjectThatWasPressed()
    {
        Box("A", rig.Root, 100, 100, 100, 100);
        Box("B", rig.Root, 300, 100, 100, 100);
        rig.Frame();
        // Four moves of 50 pixels each. The first passes the drag threshold and gives both
        // BeginDrag and a Drag, so there are four Drags. The release over B sends B nothing, and A
        // gets no click.
        rig.Drag(new Vector2(150, 150), new Vector2(350, 150), steps: 4);
        Assert.Equal(new[] { "A.Down", "A.BeginDrag", "A.Drag", "A.Drag", "A.Drag", "A.Drag", "A.Up", "A.EndDrag" }, log);
    }

    [Fact]
    public void SmallMovesBelowTheThresholdAreNoDrag()
    {
        Box("A", rig.Root, 100, 100, 100, 100);
        rig.Frame();
        // The pointer ends about 4.5 pixels from the press, too little for a drag, so the release
        // still counts as a click.
        rig.Drag(new Vector2(150, 150), new Vector2(154, 152), steps: 2);
        Assert.Equal(new[] { "A.Down", "A.Up", "A.Click" }, log);
    }

    [Fact]
    public void DragDataCarriesPositionsAndDeltas()
    {
        var a = Box("A", rig.Root, 100, 100, 300, 100);
        rig.Frame();
        var recorder = a.GetComponent<PointerRecorder>()!;
        rig.Input.Down(new Vector2(110, 150));
        // The press needs its own frame. Only then is the next move measured from (110, 150),
        // giving a delta of 30.
        rig.Frame();
        rig.Input.Move(new Vector2(140, 150));
        rig.Frame();
        Assert.Equal(new Vector2(140, 150), recorder.Last!.Position);
        Assert.Equal(new Vector2(30, 0), recorder.Last.Delta);
        Assert.Equal(new Vector2(110, 150), recorder.Last.PressPosition);
        Assert.True(recorder.Last.Dragging);
        Assert.Equal(0, recorder.Last.PointerId);
    }

    [Fact]
    public void ADragTakenByAParentReleasesTheChildWithoutAClick()
    {
        var list = Box("List", rig.Root, 100, 100, 400, 400, record: false);
        list.GameObject.AddComponent(new DragOnlyRecorder(log));
        // The item handles presses but no drags, so the press goes to the item and the drag passes
        // up to the list.
        Box("Item", list.UIRect, 0, 0, 100, 100, record: false).GameObject.AddComponent(new PressRecorder(log));
        rig.Frame();
        rig.Input.Down(new Vector2(150, 150));
        rig.Frame();
        // Moving 100 pixels starts the list's drag. The item gets its Up at that moment, between
        // the list's BeginDrag and first Drag, and not at the real release.
        rig.Input.Move(new Vector2(150, 250));
        rig.Frame();
        rig.Input.Move(new Vector2(150, 150));
        rig.Frame();
        rig.Input.Up(new Vector2(150, 150));
        rig.Frame();
        // Back over the item when released, but the list's drag took the pointer: no click.
        Assert.Equal(new[] { "Item.Down", "List.BeginDrag", "Item.Up", "List.Drag", "List.Drag", "List.EndDrag" }, log);
    }

    [Fact]
    public void TouchesAreTrackedApart()
    {
        Box("A", rig.Root, 100, 100, 100, 100);
        Box("B", rig.Root, 300, 100, 100, 100);
        rig.Frame();
        // Both touches go down in the same frame and are told apart by id. Lifting the second
        // first must click B and leave A pressed.
        rig.Input.Down(new Vector2(150, 150), id: 1, touch: true);
        rig.Input.Down(new Vector2(350, 150), id: 2, touch: true);
        rig.Frame();
        rig.Input.Up(new Vector2(350, 150), id: 2);
        rig.Frame();
        rig.Input.Up(new Vector2(150, 150), id: 1);
        rig.Frame();
        Assert.Equal(new[] { "A.Down", "B.Down", "B.Up", "B.Click", "A.Up", "A.Click" }, log);
    }

    [Fact]
    public void AHandlerThatThrowsDoesNotStopTheFrame()
    {
        var a = Box("A", rig.Root, 100, 100, 100, 100, record: false);
        a.GameObject.AddComponent(new ThrowingHandler());
        var b = Box("B", rig.Root, 300, 100, 100, 100);
        rig.Frame();
        // This press throws inside A's handler. If the exception escaped, the test would end here
        // and the click on B would not be logged.
        rig.Click(new Vector2(150, 150));
        rig.Click(new Vector2(350, 150));
        Assert.Equal(new[] { "B.Down", "B.Up", "B.Click" }, log);
        Assert.NotNull(b);
    }

    /// <summary>
    /// Fails on the press, the first event that a click sends.
    /// </summary>
    private sealed class ThrowingHandler : Liyuan.Engine.Core.Behaviour, IPointerDownHandler
    {
        public void OnPointerDown(PointerEventData e) => throw new InvalidOperationException("boom");
    }
}
