/*
 * Checks how anchors, pivots, insets and transform scale become screen rectangles, and how screen
 * points turn back into local ones. Apart from the scale formula, each test places boxes under the
 * root of its own UITestRig, runs a frame so that layout happens, and compares the result with
 * numbers worked out by hand. Canvas positions have y up and screen rectangles have y down, so a
 * canvas offset of -30 from the top appears as +30 on screen. Expected sizes are multiplied by the
 * canvas scale factor k.
 */
using System.Numerics;
using Liyuan.Engine.Core;
using Liyuan.Engine.Tests.Support;
using Liyuan.Engine.UI;

namespace Liyuan.Engine.Tests.UI;

public class LayoutTests
{
    [Theory]
    [InlineData(1280, 720, 0.5f, 1f)]
    [InlineData(2560, 1440, 0.5f, 2f)]
    [InlineData(640, 360, 0.5f, 0.5f)]
    [InlineData(1920, 720, 0f, 1.5f)]
    [InlineData(1920, 720, 1f, 1f)]
    [InlineData(1920, 720, 0.5f, 1.2247449f)]
    public void TheCanvasScalesWithTheWindow(int w, int h, float match, float scale)
    {
        // For 1920x720 against 1280x720 the width ratio is 1.5 and the height ratio 1. Match 0
        // takes the width, 1 the height, and 0.5 their geometric mean, sqrt(1.5) = 1.2247. The
        // final 4 is the number of decimals compared.
        Assert.Equal(scale, Canvas.ComputeScale(new Vector2(w, h), new Vector2(1280, 720), match), 4);
    }

    /// <summary>
    /// The third window has another aspect ratio than the first two, so a layout that holds only
    /// for 16:9 fails there.
    /// </summary>
    public static TheoryData<int, int> Windows => new() { { 1280, 720 }, { 2560, 1440 }, { 1920, 720 } };

    [Theory]
    [MemberData(nameof(Windows))]
    public void AnchorsPinRectanglesToTheParent(int w, int h)
    {
        var rig = new UITestRig(w, h);
        var topLeft = rig.Box(rig.Root, "TopLeft", UIAnchor.TopLeft, new Vector2(20, -30), new Vector2(100, 50));
        var bottomRight = rig.Box(rig.Root, "BottomRight", UIAnchor.BottomRight, new Vector2(-10, 10), new Vector2(60, 40));
        var center = rig.Box(rig.Root, "Center", UIAnchor.Center, new Vector2(0, 100), new Vector2(200, 80));
        rig.Frame();
        var k = rig.Canvas.ScaleFactor;

        AssertRect(new Rect(20 * k, 30 * k, 100 * k, 50 * k), topLeft.UIRect.ScreenRect);
        // The pivot sits in the anchored corner, so position and size add up: 10 + 60 = 70 units
        // in from the right and 10 + 40 = 50 up from the bottom.
        AssertRect(new Rect(w - 70 * k, h - 50 * k, 60 * k, 40 * k), bottomRight.UIRect.ScreenRect);
        // Canvas y points up: +100 moves the box up the screen.
        AssertRect(new Rect(w / 2f - 100 * k, h / 2f - 140 * k, 200 * k, 80 * k), center.UIRect.ScreenRect);
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void StretchingFollowsTheParentMinusInsets(int w, int h)
    {
        var rig = new UITestRig(w, h);
        var panel = rig.Box(rig.Root, "Panel", UIAnchor.Stretch, Vector2.Zero, Vector2.Zero);
        // Insets are taken off the parent's edges: 10 + 30 leaves w - 40k across, 20 + 40 leaves h
        // - 60k down.
        panel.UIRect.Stretch(left: 10, top: 20, right: 30, bottom: 40);
        // On a stretched axis the size is a difference from the parent, so -20 means 20 narrower,
        // shared equally by both sides. The bar therefore starts 10 units inside the panel.
        var bar = rig.Box(panel.UIRect, "Bar", UIAnchor.StretchTop, Vector2.Zero, new Vector2(-20, 60));
        rig.Frame();
        var k = rig.Canvas.ScaleFactor;

        AssertRect(new Rect(10 * k, 20 * k, w - 40 * k, h - 60 * k), panel.UIRect.ScreenRect);
        // Full width of the panel minus 20, 60 high, along its top edge.
        AssertRect(new Rect(20 * k, 20 * k, w - 60 * k, 60 * k), bar.UIRect.ScreenRect);
        // Size is in canvas units, not pixels, so the window width is divided by k before the 40
        // of the panel and the 20 of the bar come off.
        Assert.Equal(new Vector2(w / k - 60, 60), bar.UIRect.Size);
    }

    [Fact]
    public void ThePivotIsWhereThePositionPoints()
    {
        var rig = new UITestRig();
        var box = rig.Box(rig.Root, "Box", UIAnchor.Center, Vector2.Zero, new Vector2(100, 100));
        // A zero pivot is the bottom-left corner. The box then grows right and up from the
        // window's centre (640, 360), which puts its top edge at 360 - 100 = 260.
        box.UIRect.Pivot = Vector2.Zero;
        rig.Frame();
        AssertRect(new Rect(640, 260, 100, 100), box.UIRect.ScreenRect);
        Assert.Equal(new Rect(0, 0, 100, 100), box.UIRect.Rect);
    }

    [Fact]
    public void ScaleShrinksARectangleAndItsChildrenAboutThePivot()
    {
        var rig = new UITestRig();
        var panel = rig.Box(rig.Root, "Panel", UIAnchor.Center, Vector2.Zero, new Vector2(400, 200));
        var child = rig.Box(panel.UIRect, "Child", UIAnchor.TopLeft, new Vector2(10, -10), new Vector2(100, 50));
        // The panel halves about its centre, from 400x200 to 200x100 at (540, 310). The child's
        // offset halves as well, from 10 to 5, giving (545, 315).
        panel.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        rig.Frame();
        AssertRect(new Rect(540, 310, 200, 100), panel.UIRect.ScreenRect);
        AssertRect(new Rect(545, 315, 50, 25), child.UIRect.ScreenRect);
    }

    [Fact]
    public void MovingTheTransformMovesTheRectangle()
    {
        var rig = new UITestRig();
        var box = rig.Box(rig.Root, "Box", UIAnchor.TopLeft, Vector2.Zero, new Vector2(10, 10));
        // A move through the transform has to reach the anchored position too, or the two would
        // disagree about where the box is.
        box.Transform.LocalPosition = new Vector3(50, -60, 0);
        rig.Frame();
        Assert.Equal(new Vector2(50, -60), box.UIRect.AnchoredPosition);
        AssertRect(new Rect(50, 60, 10, 10), box.UIRect.ScreenRect);
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void ScreenPointsConvertToLocalPoints(int w, int h)
    {
        var rig = new UITestRig(w, h);
        var box = rig.Box(rig.Root, "Box", UIAnchor.BottomLeft, new Vector2(100, 100), new Vector2(200, 100));
        rig.Frame();
        var sr = box.UIRect.ScreenRect;

        // Local points are canvas units from the pivot (here the bottom-left corner), y up.
        Assert.True(box.UIRect.ScreenPointToLocalPoint(sr.Center, out var centre));
        AssertNear(new Vector2(100, 50), centre);
        // The top edge on screen is the smaller y, yet it is the larger local y, hence sr.Y gives
        // 100.
        Assert.True(UISystem.ScreenPointToLocalPoint(box.UIRect, new Vector2(sr.XMax, sr.Y), out var topRight));
        AssertNear(new Vector2(200, 100), topRight);
        Assert.True(box.UIRect.ScreenPointToLocalPoint(new Vector2(sr.X, sr.YMax), out var bottomLeft));
        AssertNear(Vector2.Zero, bottomLeft);
    }

    [Fact]
    public void ConversionSeesMovesMadeSinceTheLastLayout()
    {
        var rig = new UITestRig();
        var box = rig.Box(rig.Root, "Box", UIAnchor.Center, Vector2.Zero, new Vector2(100, 100));
        rig.Frame();
        box.UIRect.AnchoredPosition = new Vector2(200, 0);
        // No frame runs after the move, so a conversion using the last layout would answer (200,
        // 0). The moved pivot is at 640 + 200 = 840, which must give zero.
        Assert.True(box.UIRect.ScreenPointToLocalPoint(new Vector2(840, 360), out var local));
        AssertNear(Vector2.Zero, local);
    }

    [Fact]
    public void ObjectsWithoutARectanglePassTheirParentsFrameOn()
    {
        var rig = new UITestRig();
        var panel = rig.Box(rig.Root, "Panel", UIAnchor.TopLeft, new Vector2(100, -100), new Vector2(300, 300));
        // The group is a plain object with no UIRect. The child's top-left anchor must then
        // resolve against the panel, whose corner is at (100, 100).
        var group = new GameObject("Group", panel.Transform);
        var child = rig.Factory.CreateImage(panel.UIRect, "Child", new Vector2(10, 10));
        child.Transform.SetParent(group.Transform, false);
        child.UIRect.Place(UIAnchor.TopLeft, Vector2.Zero, new Vector2(10, 10));
        rig.Frame();
        AssertRect(new Rect(100, 100, 10, 10), child.UIRect.ScreenRect);
    }

    /// <summary>
    /// Compares to two decimals, because a scale such as sqrt(1.5) leaves rounding errors that
    /// exact equality would reject.
    /// </summary>
    private static void AssertRect(Rect expected, Rect actual)
    {
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
        Assert.Equal(expected.Width, actual.Width, 2);
        Assert.Equal(expected.Height, actual.Height, 2);
    }

    private static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
    }
}
