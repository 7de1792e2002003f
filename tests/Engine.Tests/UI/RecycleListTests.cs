/*
 * Checks a list that keeps cells just for the items in view and rebinds them as it scrolls. The
 * helper List builds one with cells 100 long in a view of 500, and its fill callback writes each
 * cell's current item into the shown dictionary. Tests set the offset, drag, or use the wheel,
 * then run a frame so that the list can recycle before they look at it. FillCount and
 * CreatedCellCount tell refilling an existing cell apart from making a new one.
 */
using System.Numerics;
using Liyuan.Engine.Core;
using Liyuan.Engine.Tests.Support;
using Liyuan.Engine.UI;

namespace Liyuan.Engine.Tests.UI;

public class RecycleListTests
{
    private readonly UITestRig rig = new();
    /// <summary>
    /// Holds the last item given to each cell, which is what a reader of the list would see there.
    /// </summary>
    private readonly Dictionary<UIRect, int> shown = new();

    // 500 units tall viewport at y = 100..600 on screen, cells 100 tall.
    private UIRecycleList List(int items, float spacing = 0, bool vertical = true)
    {
        // The view is always 500 long in the scroll direction and 300 across, so five cells fit
        // exactly in either direction.
        var list = rig.Factory.CreateRecycleList(rig.Root, "List", new Vector2(vertical ? 300 : 500, vertical ? 500 : 300), 100,
            content => rig.Factory.CreateImage(content, "Cell", new Vector2(100, 100), Color.White).UIRect,
            (cell, index) => shown[cell] = index, vertical, spacing);
        list.UIRect.Place(UIAnchor.TopLeft, new Vector2(100, -100), vertical ? new Vector2(300, 500) : new Vector2(500, 300));
        list.SetItemCount(items);
        rig.Frame();
        return list;
    }

    /// <summary>
    /// Also checks each cell it finds: it must be active and must have been filled for the item it
    /// stands for. A stale cell therefore fails any test that uses this.
    /// </summary>
    private int[] VisibleIndices(UIRecycleList list)
    {
        var result = new List<int>();
        for (var i = 0; i < list.ItemCount; i++)
        {
            if (list.TryGetCell(i, out var cell))
            {
                Assert.Equal(i, shown[cell]);
                Assert.True(cell.GameObject.ActiveInHierarchy);
                result.Add(i);
            }
        }
        return result.ToArray();
    }

    [Fact]
    public void OnlyTheCellsInViewExist()
    {
        var list = List(1000);
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, VisibleIndices(list));
        Assert.Equal(5, list.CreatedCellCount);
        Assert.Equal(100 * 1000, list.ScrollView.ContentSize.Y, 1);
    }

    /// <summary>
    /// An offset of 50 shows parts of items 0 and 5, so six cells. At 100 the cells line up with
    /// the view and five are enough. 99500 is the far end: 1000 x 100 - 500.
    /// </summary>
    [Theory]
    [InlineData(50f, 0, 5)]
    [InlineData(100f, 1, 5)]
    [InlineData(2530f, 25, 30)]
    [InlineData(99500f, 995, 999)]
    public void AfterScrollingTheRightIndicesAreShown(float offset, int first, int last)
    {
        var list = List(1000);
        list.ScrollView.ScrollOffset = new Vector2(0, offset);
        rig.Frame();
        Assert.Equal(Enumerable.Range(first, last - first + 1).ToArray(), VisibleIndices(list));
        // Cells are reused: never more than the view holds plus one partly shown.
        Assert.InRange(list.CreatedCellCount, 5, 6);
        // Live cells are those bound to an item now, while the created count may include a spare
        // one.
        Assert.Equal(last - first + 1, list.LiveCellCount);
    }

    [Fact]
    public void CellsSitWhereTheirIndexBelongs()
    {
        var list = List(1000);
        list.ScrollView.ScrollOffset = new Vector2(0, 1250);
        rig.Frame();
        Assert.True(list.TryGetCell(13, out var cell));
        // Item 13 starts 1300 from the top, 50 below the view's top edge at y = 100.
        Assert.Equal(150f, cell.ScreenRect.Y, 2);
        Assert.Equal(100f, cell.ScreenRect.X, 2);
        Assert.Equal(300f, cell.ScreenRect.Width, 2);
    }

    [Fact]
    public void DraggingScrollsAndRecycles()
    {
        var list = List(100);
        rig.Drag(new Vector2(200, 550), new Vector2(200, 150), steps: 8);
        // The content moved with the finger, 400 up.
        Assert.Equal(400f, list.ScrollView.ScrollOffset.Y, 1);
        // Releasing the drag leaves some speed behind. Without this stop the next frame would
        // scroll on past 400 and could show other items.
        list.ScrollView.StopMovement();
        rig.Frame();
        Assert.Equal(new[] { 4, 5, 6, 7, 8 }, VisibleIndices(list));
        Assert.InRange(list.CreatedCellCount, 5, 6);
    }

    [Fact]
    public void InertiaCarriesOnAndStopsAtTheEnd()
    {
        var list = List(30);
        rig.Drag(new Vector2(200, 550), new Vector2(200, 250), steps: 3);
        var released = list.ScrollView.ScrollOffset.Y;
        rig.Frame(10);
        Assert.True(list.ScrollView.ScrollOffset.Y > released);
        // Long enough for the movement to die out. The far end is 30 x 100 - 500 = 2500, which the
        // offset must not pass.
        rig.Frame(600);
        Assert.Equal(Vector2.Zero, list.ScrollView.Velocity);
        Assert.InRange(list.ScrollView.ScrollOffset.Y, 0, 2500);
    }

    [Fact]
    public void TheWheelScrolls()
    {
        var list = List(100);
        // The wheel acts on what is under the pointer, so the pointer is first moved over the
        // list.
        rig.Input.Move(new Vector2(200, 300));
        rig.Input.ScrollDelta = new Vector2(0, -2);
        rig.Frame(2);
        // Two frames run, but the scroll of 2 must count once. A negative wheel delta moves
        // towards the end of the list.
        Assert.Equal(2 * list.ScrollView.ScrollSensitivity, list.ScrollView.ScrollOffset.Y, 2);
    }

    [Fact]
    public void ScrollToPutsAnItemAtTheAlignment()
    {
        var list = List(100, spacing: 10);
        list.ScrollTo(50);
        rig.Frame();
        // Each item takes 100 plus 10 spacing, so item 50 starts at 5500, and the default
        // alignment puts it at the top of the view.
        Assert.Equal(50 * 110, list.ScrollView.ScrollOffset.Y, 2);
        Assert.Equal(50, VisibleIndices(list)[0]);
        // Alignment 1 puts the item at the bottom edge. For the last item that is the largest
        // possible offset.
        list.ScrollTo(99, 1f);
        rig.Frame();
        Assert.Equal(list.ScrollView.MaxScrollOffset.Y, list.ScrollView.ScrollOffset.Y, 2);
        Assert.Equal(99, VisibleIndices(list)[^1]);
    }

    [Fact]
    public void ShrinkingTheListClampsAndRefills()
    {
        var list = List(1000);
        list.ScrollView.ScrollOffset = new Vector2(0, 50000);
        rig.Frame();
        var fills = list.FillCount;
        list.SetItemCount(8);
        rig.Frame();
        // Eight items are 800 long, so the offset of 50000 has to drop to 800 - 500 = 300, with
        // item 3 at the top.
        Assert.Equal(300f, list.ScrollView.ScrollOffset.Y, 2);
        Assert.Equal(new[] { 3, 4, 5, 6, 7 }, VisibleIndices(list));
        // All five cells in view now stand for other items, so each needs a new fill.
        Assert.True(list.FillCount >= fills + 5);
    }

    [Fact]
    public void RefreshRefillsWithoutNewCells()
    {
        var list = List(20);
        var created = list.CreatedCellCount;
        var fills = list.FillCount;
        list.Refresh();
        rig.Frame();
        // One fill for each of the five visible cells and none for the other 15 items.
        Assert.Equal(fills + 5, list.FillCount);
        Assert.Equal(created, list.CreatedCellCount);
        list.RefreshCell(2);
        // Refreshing one cell fills it at once, with no frame in between.
        Assert.Equal(fills + 6, list.FillCount);
    }

    [Fact]
    public void StillFramesFillNothing()
    {
        var list = List(20);
        var fills = list.FillCount;
        rig.Frame(30);
        Assert.Equal(fills, list.FillCount);
    }

    [Fact]
    public void ScrollingFramesAllocateNothingOnceWarm()
    {
        // Recorded draws would be allocated by the test backend and would spoil the measurement.
        rig.Graphics.Recording = false;
        var list = List(1000);
        var sv = list.ScrollView;
        void Step(int i)
        {
            // Steps of 37 are shorter than a cell, so cells are rebound every few frames. After
            // step 135 the offset wraps from 4995 to 32, which also tests a long jump back.
            sv.ScrollOffset = new Vector2(0, i * 37 % 5000);
            rig.Frame();
        }
        // Warms up with the same 200 offsets that are measured next, so cells and buffers created
        // on first use are not counted.
        for (var i = 0; i < 200; i++) Step(i);
        Assert.Equal(0, AllocationProbe.Least(() =>
        {
            for (var i = 0; i < 200; i++) Step(i);
        }));
    }

    [Fact]
    public void AHorizontalListRunsSideways()
    {
        var list = List(50, vertical: false);
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, VisibleIndices(list));
        list.ScrollView.ScrollOffset = new Vector2(1000, 0);
        rig.Frame();
        Assert.Equal(new[] { 10, 11, 12, 13, 14 }, VisibleIndices(list));
        Assert.True(list.TryGetCell(10, out var cell));
        // Item 10 starts at 1000, the same as the offset, so it sits at the view's left edge, x =
        // 100.
        Assert.Equal(100f, cell.ScreenRect.X, 2);
    }

    [Fact]
    public void ACellButtonClicksButADragDoesNot()
    {
        var clicks = new List<int>();
        var list = rig.Factory.CreateRecycleList(rig.Root, "List", new Vector2(300, 500), 100,
            content =>
            {
                var b = rig.Factory.CreateButton(content, "Cell", "x", new Vector2(100, 100));
                // Looks the item up when clicked. A cell is created once and then reused, so an
                // index fixed at creation would soon be wrong.
                b.Clicked += () => clicks.Add(shown[b.UIRect]);
                return b.UIRect;
            },
            (cell, index) => shown[cell] = index);
        list.UIRect.Place(UIAnchor.TopLeft, new Vector2(100, -100), new Vector2(300, 500));
        list.SetItemCount(100);
        rig.Frame();
        // y = 350 is 250 below the view's top, inside item 2, which covers 200 to 300.
        rig.Click(new Vector2(200, 350));
        Assert.Equal(new[] { 2 }, clicks);
        // The content moves 200 along with the pointer, so the same button is still under it at
        // the release. The drag itself has to prevent the click.
        rig.Drag(new Vector2(200, 350), new Vector2(200, 150), steps: 4);
        Assert.Equal(new[] { 2 }, clicks);
    }
}
