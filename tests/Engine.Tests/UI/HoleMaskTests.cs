/*
 * Checks a guide mask that darkens the screen and takes pointer input everywhere but in a hole.
 * Two buttons on the root canvas count their clicks, and the mask sits above them on a canvas with
 * sort order 100, its hole aimed at the bag button. Tests click at the buttons' centres and read
 * the counters to see what came through.
 */
using System.Numerics;
using Liyuan.Engine.Core;
using Liyuan.Engine.Rendering;
using Liyuan.Engine.Tests.Support;
using Liyuan.Engine.UI;

namespace Liyuan.Engine.Tests.UI;

public class HoleMaskTests
{
    private readonly UITestRig rig = new();
    private readonly UIButton bag;
    private readonly UIButton shop;
    private readonly UIHoleMask mask;
    private int bagClicks;
    private int shopClicks;

    public HoleMaskTests()
    {
        bag = rig.Factory.CreateButton(rig.Root, "Bag", "背包", new Vector2(100, 100));
        bag.UIRect.Place(UIAnchor.TopLeft, new Vector2(100, -100), new Vector2(100, 100));
        bag.Clicked += () => bagClicks++;
        shop = rig.Factory.CreateButton(rig.Root, "Shop", "商店", new Vector2(100, 100));
        shop.UIRect.Place(UIAnchor.TopLeft, new Vector2(300, -100), new Vector2(100, 100));
        shop.Clicked += () => shopClicks++;
        var guide = rig.UI.CreateCanvas(rig.Host.Scene, "Guide", 100);
        mask = rig.Factory.CreateHoleMask(guide.Rect, "Mask", bag.UIRect);
        // Without padding the hole equals the bag's rectangle, 100 to 200 on both axes, which the
        // exact area check relies on.
        mask.Padding = 0;
        rig.Frame();
    }

    [Fact]
    public void ClicksPassOnlyInsideTheHole()
    {
        rig.Click(new Vector2(150, 150));
        rig.Click(new Vector2(350, 150));
        Assert.Equal(1, bagClicks);
        Assert.Equal(0, shopClicks);
        Assert.True(rig.UI.IsPointerOverUI(new Vector2(900, 600)));
        Assert.Equal(mask.GameObject, rig.UI.Raycast(new Vector2(350, 150)));
    }

    [Fact]
    public void TheHoleFollowsItsTarget()
    {
        // The hole is read after a frame, which lets the mask pick up its target's new place.
        bag.UIRect.AnchoredPosition = new Vector2(500, -400);
        rig.Frame();
        Assert.Equal(new Rect(500, 400, 100, 100), mask.Hole);
        rig.Click(new Vector2(550, 450));
        Assert.Equal(1, bagClicks);
    }

    [Fact]
    public void EverythingButTheHoleIsDarkened()
    {
        var quads = rig.Graphics.Records.Where(r => r.Kind == DrawKind.Texture && r.Color == mask.Color).ToList();
        Assert.Equal(4, quads.Count);
        var area = quads.Sum(q => q.Rect.Width * q.Rect.Height);
        // The screen's 921600 square pixels less the hole's 10000 leave 911600 for the four bands.
        Assert.Equal(1280 * 720 - 100 * 100, area, 0);
        Assert.DoesNotContain(quads, q => q.Rect.Overlaps(new Rect(100, 100, 100, 100)));
    }

    [Fact]
    public void ABlockedHoleStopsEverything()
    {
        mask.BlockHole = true;
        rig.Click(new Vector2(150, 150));
        Assert.Equal(0, bagClicks);
    }

    [Fact]
    public void AFixedHoleStaysPut()
    {
        // Replaces the tracked bag with a fixed rectangle over the shop, so the two buttons swap
        // roles.
        mask.SetHole(new Rect(300, 100, 100, 100));
        rig.Click(new Vector2(350, 150));
        rig.Click(new Vector2(150, 150));
        Assert.Equal(1, shopClicks);
        Assert.Equal(0, bagClicks);
    }
}
