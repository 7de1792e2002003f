/*
 * Checks what the UI sends to the graphics layer. Tests build a small tree of images, run a frame
 * and read the recorded texture draws through Quads, in the order they were issued. Records hold
 * the latest frame, so a test can change a property, run another frame and read again. Bounds
 * joins the pieces of one shape into a single rectangle, and expected numbers are screen pixels
 * with y pointing down.
 */
using System.Numerics;
using Liyuan.Engine.Core;
using Liyuan.Engine.Rendering;
using Liyuan.Engine.Tests.Support;
using Liyuan.Engine.UI;

namespace Liyuan.Engine.Tests.UI;

public class DrawTests
{
    private readonly UITestRig rig = new();

    /// <summary>
    /// Takes x and y from the parent's top left with y pointing down, and negates y because the
    /// anchor's y points up.
    /// </summary>
    private UIImage Box(string name, UIRect parent, float x, float y, float w, float h, Color color)
    {
        var image = rig.Box(parent, name, UIAnchor.TopLeft, new Vector2(x, -y), new Vector2(w, h));
        image.Color = color;
        return image;
    }

    private List<DrawRecord> Quads() => rig.Graphics.Records.Where(r => r.Kind == DrawKind.Texture).ToList();

    [Fact]
    public void SiblingsDrawInOrderDepthFirst()
    {
        var a = Box("A", rig.Root, 0, 0, 10, 10, Color.Red);
        Box("A1", a.UIRect, 0, 0, 5, 5, Color.Green);
        Box("B", rig.Root, 0, 0, 10, 10, Color.Blue);
        rig.Frame();
        Assert.Equal(new[] { Color.Red, Color.Green, Color.Blue }, Quads().Select(q => q.Color).ToArray());

        // Moving A to the end takes its child A1 along, so the green box still follows the red
        // one.
        a.Transform.SetAsLastSibling();
        rig.Frame();
        Assert.Equal(new[] { Color.Blue, Color.Red, Color.Green }, Quads().Select(q => q.Color).ToArray());
    }

    [Fact]
    public void CanvasesDrawBySortOrder()
    {
        // Created and filled first, yet drawn last: the sort order decides, not the order of
        // creation.
        var top = rig.UI.CreateCanvas(rig.Host.Scene, "Top", 5);
        Box("OnTop", top.Rect, 0, 0, 10, 10, Color.Red);
        Box("OnMain", rig.Root, 0, 0, 10, 10, Color.Blue);
        rig.Frame();
        Assert.Equal(new[] { Color.Blue, Color.Red }, Quads().Select(q => q.Color).ToArray());
    }

    [Fact]
    public void APanelWithItsTextCostsOneDrawCall()
    {
        // Drawn straight each frame (a still panel's layer is its own test).
        rig.UI.PanelLayers = false;
        var panel = rig.Factory.CreatePanel(rig.Root, "Panel", new Vector2(500, 300));
        rig.Factory.CreateHeader(panel.UIRect, "背包");
        var button = rig.Factory.CreateButton(panel.UIRect, "Ok", "确定", new Vector2(200, 64));
        button.UIRect.Place(UIAnchor.Bottom, new Vector2(0, 20), new Vector2(200, 64));
        rig.Frame(2);
        // More than 30 quads must still merge into one draw call, so text and shapes have to batch
        // together.
        Assert.True(Quads().Count > 30);
        Assert.Equal(1, rig.Graphics.LastFrame.DrawCalls);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    public void AnOutlineRoundASeeThroughBoxIsOnlyItsBand(float fillAlpha)
    {
        var outline = Color.FromHex("#4CC46A");
        var frame = Box("Frame", rig.Root, 100, 100, 200, 100, new Color(1f, 1f, 1f, fillAlpha));
        frame.CornerRadius = 20;
        frame.OutlineWidth = 6;
        frame.OutlineColor = outline;
        rig.Frame();
        var band = Quads().Where(q => q.Color == outline).ToList();
        Assert.NotEmpty(band);
        var box = new Rect(100, 100, 200, 100);
        Assert.All(band, q => Assert.True(q.Rect.X >= box.X - 0.01f && q.Rect.Y >= box.Y - 0.01f && q.Rect.XMax <= box.XMax + 0.01f && q.Rect.YMax <= box.YMax + 0.01f, $"{q.Rect} outside the box"));
        // Nothing of the outline's colour inside the band, between the inner corners.
        var inside = new Rect(100 + 20, 100 + 6, 200 - 40, 100 - 12);
        // Inset by 6 at left and right and by 20 at top and bottom. With the rectangle above it
        // forms a cross that leaves out the four inner corners.
        var across = new Rect(100 + 6, 100 + 20, 200 - 12, 100 - 40);
        Assert.All(band, q => Assert.False(q.Rect.Overlaps(inside) || q.Rect.Overlaps(across), $"{q.Rect} covers the inside"));
        // The band all round: its four sides, plus the inner corners' squares at most.
        var area = band.Sum(q => q.Rect.Width * q.Rect.Height);
        // Top and bottom run the full 200 and the sides take the remaining 100 - 12 = 88, giving
        // 2400 + 1056 = 3456. The inner corners have radius 20 - 6 = 14, so they may add at most 4
        // * 196 = 784.
        var sides = 2 * 200 * 6 + 2 * 88 * 6;
        Assert.InRange(area, sides - 1f, sides + 4 * 14 * 14 + 1f);
        // The see-through fill is drawn inside the band, if at all.
        Assert.All(Quads().Where(q => q.Color != outline), q => Assert.True(q.Rect.X >= 105.99f && q.Rect.XMax <= 294.01f, $"fill at {q.Rect}"));
    }

    [Fact]
    public void AnOutlineUnderAnOpaqueFillIsTheBoxWithTheFillOverIt()
    {
        var outline = Color.FromHex("#4CC46A");
        var frame = Box("Frame", rig.Root, 100, 100, 200, 100, Color.White);
        frame.CornerRadius = 20;
        frame.OutlineWidth = 6;
        frame.OutlineColor = outline;
        rig.Frame();
        var quads = Quads();
        // The outline colour may fill the whole box here, since the opaque fill hides the middle.
        // The fill is inset by 6 on each side: 200 - 12 = 188 and 100 - 12 = 88.
        Assert.Equal(new Rect(100, 100, 200, 100), Bounds(quads.Where(q => q.Color == outline).ToList()));
        Assert.Equal(new Rect(106, 106, 188, 88), Bounds(quads.Where(q => q.Color == Color.White).ToList()));
    }

    [Theory]
    [InlineData(1f, 8)]
    [InlineData(0.8f, 9)]
    public void RoundedCornersAndShadowAreNineSlices(float alpha, int shadowPieces)
    {
        var panel = Box("Panel", rig.Root, 100, 100, 400, 200, Color.White.WithAlpha(alpha));
        panel.CornerRadius = 20;
        panel.Shadow = true;
        panel.ShadowBlur = 10;
        panel.ShadowOffset = new Vector2(0, -4);
        rig.Frame();
        var quads = Quads();
        // An opaque panel hides the middle of its shadow, so that piece is not drawn; a see-through one shows it.
        Assert.Equal(shadowPieces + 9, quads.Count);
        // Splitting by count relies on the shadow being drawn before the body that lies on it.
        var shadow = quads.Take(shadowPieces).ToList();
        var body = quads.Skip(shadowPieces).ToList();
        if (alpha >= 1f)
        {
            var middle = new Rect(90 + 22, 94 + 22, 420 - 44, 220 - 44);
            Assert.All(shadow, q => Assert.False(q.Rect.X >= middle.X && q.Rect.XMax <= middle.XMax && q.Rect.Y >= middle.Y && q.Rect.YMax <= middle.YMax));
        }
        Assert.Equal(new Rect(100, 100, 400, 200), Bounds(body));
        // The shadow spreads by its blur on every side and is moved down by its offset.
        Assert.Equal(new Rect(90, 94, 420, 220), Bounds(shadow));
        Assert.Equal(20f, body[0].Rect.Width, 3);
    }

    [Fact]
    public void AHorizontalFillShowsItsFraction()
    {
        var bar = Box("Bar", rig.Root, 100, 100, 400, 20, Color.Green);
        bar.Type = UIImageType.Filled;
        bar.FillMethod = UIFillMethod.Horizontal;
        bar.FillAmount = 0.25f;
        rig.Frame();
        Assert.Equal(new Rect(100, 100, 100, 20), Quads().Single().Rect);
        // Origin 1 fills from the right end instead, so the 400 * 0.25 = 100 pixels start at 500 -
        // 100 = 400.
        bar.FillOrigin = 1;
        rig.Frame();
        Assert.Equal(new Rect(400, 100, 100, 20), Quads().Single().Rect);
    }

    [Theory]
    [InlineData(0.25f, true, 200, 100, 100, 100)]
    [InlineData(0.5f, true, 200, 100, 100, 200)]
    [InlineData(0.25f, false, 100, 100, 100, 100)]
    [InlineData(1f, true, 100, 100, 200, 200)]
    public void ARadialFillSweepsFromTheTop(float amount, bool clockwise, float x, float y, float w, float h)
    {
        // The box spans 100 to 300 on both axes, with its centre at (200, 200). A quarter
        // clockwise from the top covers the upper right quadrant, so x starts at 200;
        // counterclockwise it covers the upper left, and half a turn covers the right half.
        var icon = Box("Cooldown", rig.Root, 100, 100, 200, 200, Color.Black);
        icon.Type = UIImageType.Filled;
        icon.FillMethod = UIFillMethod.Radial360;
        icon.FillAmount = amount;
        icon.FillClockwise = clockwise;
        rig.Frame();
        var triangles = Quads();
        Assert.NotEmpty(triangles);
        Assert.Equal(new Rect(x, y, w, h), Bounds(triangles));
    }

    [Fact]
    public void ASlicedSpriteKeepsItsCorners()
    {
        var texture = rig.Graphics.CreateTexture(64, 64, new byte[64 * 64 * 4]);
        var image = Box("Frame", rig.Root, 100, 100, 300, 100, Color.White);
        image.Sprite = new UISprite(texture, new Rect(0, 0, 64, 64), new Vector4(16, 16, 16, 16));
        image.Type = UIImageType.Sliced;
        rig.Frame();
        var pieces = Quads().Where(q => q.TextureId == texture.Id).ToList();
        Assert.Equal(9, pieces.Count);
        // Pieces run row by row: 0 is the top left corner, 4 the middle, 8 the bottom right.
        // Corners keep their 16 source pixels, while the middle stretches to 300 - 32 = 268 by 100
        // - 32 = 68.
        Assert.Equal(new Rect(100, 100, 16, 16), pieces[0].Rect);
        Assert.Equal(new Rect(0, 0, 16, 16), pieces[0].Source);
        Assert.Equal(new Rect(384, 184, 16, 16), pieces[8].Rect);
        Assert.Equal(new Rect(116, 116, 268, 68), pieces[4].Rect);
    }

    [Fact]
    public void APreservedAspectSpriteIsCentred()
    {
        var texture = rig.Graphics.CreateTexture(50, 100, new byte[50 * 100 * 4]);
        var image = Box("Icon", rig.Root, 100, 100, 200, 200, Color.White);
        image.Sprite = UISprite.FromTexture(texture);
        image.PreserveAspect = true;
        rig.Frame();
        // The scale is the smaller of 200 / 50 and 200 / 100, so the icon is 100 by 200 and the
        // spare width is split, 50 on each side.
        Assert.Equal(new Rect(150, 100, 100, 200), Quads().Single().Rect);
    }

    [Fact]
    public void AMaskClipsItsChildren()
    {
        var view = Box("View", rig.Root, 100, 100, 200, 200, Color.White);
        view.GameObject.AddComponent<UIMask>();
        Box("Inside", view.UIRect, 0, 0, 50, 50, Color.Red);
        // Starts at 100 + 400 = 500, past the mask's right edge at 300, so it must leave no draw
        // record at all.
        Box("Outside", view.UIRect, 400, 0, 50, 50, Color.Blue);
        rig.Frame();
        var scissor = rig.Graphics.Records.Single(r => r.Kind == DrawKind.Scissor);
        Assert.Equal(new Rect(100, 100, 200, 200), scissor.Rect);
        var colours = Quads().Select(q => q.Color).ToList();
        Assert.Contains(Color.Red, colours);
        Assert.DoesNotContain(Color.Blue, colours);
        // The clip has to be lifted after the children, or later drawing would be cut too.
        Assert.Null(rig.Graphics.CurrentScissor);
    }

    [Fact]
    public void GroupAlphasMultiplyDownTheTree()
    {
        var outer = Box("Outer", rig.Root, 0, 0, 10, 10, Color.White);
        outer.GameObject.AddComponent<UICanvasGroup>().Alpha = 0.5f;
        var inner = Box("Inner", outer.UIRect, 0, 0, 10, 10, Color.White with { A = 0.8f });
        inner.GameObject.AddComponent<UICanvasGroup>().Alpha = 0.5f;
        rig.Frame();
        var alphas = Quads().Select(q => q.Color.A).ToArray();
        Assert.Equal(0.5f, alphas[0], 3);
        // The box's own alpha times both groups: 0.8 * 0.5 * 0.5 = 0.2.
        Assert.Equal(0.2f, alphas[1], 3);

        outer.GetComponent<UICanvasGroup>()!.Alpha = 0f;
        rig.Frame();
        Assert.Empty(Quads());
    }

    /// <summary>
    /// Finds the smallest rectangle round the records. Rounding to two decimals removes float
    /// noise, so Rect values can be compared exactly. An empty list makes Min throw, so a shape
    /// that drew nothing fails its test.
    /// </summary>
    private static Rect Bounds(IEnumerable<DrawRecord> records)
    {
        var list = records.ToList();
        var x0 = list.Min(r => r.Rect.X);
        var y0 = list.Min(r => r.Rect.Y);
        var x1 = list.Max(r => r.Rect.XMax);
        var y1 = list.Max(r => r.Rect.YMax);
        return new Rect(MathF.Round(x0, 2), MathF.Round(y0, 2), MathF.Round(x1 - x0, 2), MathF.Round(y1 - y0, 2));
    }
}
