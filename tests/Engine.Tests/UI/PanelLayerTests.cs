/*
 * Checks that a panel which stays unchanged is composed into a layer texture and then shown as one
 * quad, and that this looks the same as drawing it straight. The cycle takes three frames: the
 * first draws straight, the second draws straight and also fills the layer, the third shows the
 * layer. A change starts the cycle again. Tests step the rig through these frames and compare the
 * draw records of the screen with those of the layer, moved to the layer's place on screen.
 */
using System.Numerics;
using Liyuan.Engine.Core;
using Liyuan.Engine.Rendering;
using Liyuan.Engine.Tests.Support;
using Liyuan.Engine.UI;

namespace Liyuan.Engine.Tests.UI;

public class PanelLayerTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so render and texture counts
    /// start afresh.
    /// </summary>
    private readonly UITestRig rig = new();

    /// <summary>
    /// Holds the parts that tests change later, so that one HUD can be altered in several ways.
    /// </summary>
    private sealed record Hud(UIImage Panel, UILabel Label, UISlider Bar, UIImage Badge);

    // A HUD-like panel: shadowed box, a label, a bar and a small badge, away from the screen's corner.
    private Hud BuildHud() => BuildOn(rig);

    /// <summary>
    /// Copies the matching records into a new list, so a result can be kept and compared after
    /// later frames have run.
    /// </summary>
    private List<DrawRecord> Screen2D() =>
        rig.Graphics.Records.Where(r => r.Kind is DrawKind.Texture or DrawKind.Layer or DrawKind.FillRect or DrawKind.Scissor).ToList();

    // What went into the layer, moved to where the layer is shown: it must be what the screen got when drawn straight.
    private static List<DrawRecord> OnScreen(IEnumerable<DrawRecord> layerRecords, Rect layerDest) =>
        layerRecords.Select(r => r with { Rect = new Rect(r.Rect.X + layerDest.X, r.Rect.Y + layerDest.Y, r.Rect.Width, r.Rect.Height) }).ToList();

    [Fact]
    public void AStillPanelIsComposedOnceIntoItsLayerAndThenShownAsOneQuad()
    {
        BuildHud();
        rig.Frame();
        var direct = Screen2D();
        // Guards the comparisons below: an empty or nearly empty drawing would equal another one
        // without proving anything.
        Assert.True(direct.Count > 20);
        Assert.DoesNotContain(direct, r => r.Kind == DrawKind.Layer);
        Assert.Equal(0, rig.Graphics.LayerRenders);

        rig.Frame();
        // Filled now, shown from the next frame (showing it at once would wait for its drawing): drawn straight once more.
        Assert.Equal(1, rig.Graphics.LayerRenders);
        Assert.Equal(direct, Screen2D());
        // Must be copied before the next frame, since LayerRecords is empty on a frame that fills
        // no layer, as checked below.
        var inLayer = rig.Graphics.LayerRecords.ToList();

        rig.Frame();
        Assert.Equal(1, rig.Graphics.LayerRenders);
        // The whole screen has come down to one record, because the panel is the only thing on it.
        var shown = Assert.Single(Screen2D());
        Assert.Equal(DrawKind.Layer, shown.Kind);
        // The layer covers the shadow's reach and starts on a whole pixel, so every quad keeps its place on the pixel grid.
        Assert.Equal(MathF.Floor(shown.Rect.X), shown.Rect.X);
        Assert.Equal(MathF.Floor(shown.Rect.Y), shown.Rect.Y);
        Assert.True(shown.Rect.Width >= 400 && shown.Rect.Height >= 120);
        // The layer's records are relative to its own corner. Adding the position where it is
        // shown must give back the straight drawing, record for record.
        Assert.Equal(direct, OnScreen(inLayer, shown.Rect));
        Assert.Empty(rig.Graphics.LayerRecords);

        rig.Frame(5);
        Assert.Equal(1, rig.Graphics.LayerRenders);
        Assert.Equal(shown, Assert.Single(Screen2D()));
        Assert.Empty(rig.Graphics.LayerRecords);
        Assert.Equal(1, rig.Graphics.LastFrame.DrawCalls);
    }

    /// <summary>
    /// Each name needs a case in the switch below. Without one nothing would change, the layer
    /// would still be shown and the test would fail.
    /// </summary>
    public static TheoryData<string> Changes => new() { "text", "bar", "colour", "hidden child", "moved", "pressed tint", "glyph upload elsewhere" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void AChangedPanelIsDrawnStraightAwayAndItsLayerComposedAgain(string change)
    {
        var hud = BuildHud();
        // Stands outside the panel and starts empty, so that one case can bring new glyphs into
        // use without touching the panel.
        var other = rig.Factory.CreateLabel(rig.Root, "Elsewhere", "", 20f, Color.White);
        other.UIRect.Place(UIAnchor.BottomRight, new Vector2(-20, 20), new Vector2(200, 30));
        rig.Frame();
        // The first frame is drawn straight, which makes it the reference for the unchanged panel.
        var original = Screen2D().Where(r => !IsOf(r, other)).ToList();
        rig.Frame(2);
        Assert.Equal(1, rig.Graphics.LayerRenders);
        Assert.Single(Screen2D(), r => r.Kind == DrawKind.Layer);

        switch (change)
        {
            case "text": hud.Label.Text = "者望守"; break; // characters already in the atlas: no upload gives it away
            case "bar": hud.Bar.Value = 0.9f; break;
            case "colour": hud.Badge.Color = Color.FromHex("#4CC46A"); break;
            case "hidden child": hud.Badge.GameObject.SetActive(false); break;
            case "moved": hud.Panel.UIRect.Place(UIAnchor.TopLeft, new Vector2(60, -50), new Vector2(400, 120)); break;
            case "pressed tint": hud.Badge.StateTint = new Color(0.8f, 0.8f, 0.8f); break;
            // The panel itself stays as it was, yet its layer must be composed again. That is why
            // this is the one case where the panel's drawing has to equal the original.
            case "glyph upload elsewhere": other.Text = "鳞甲巨兽"; break;
        }
        rig.Frame();
        // Drawn as it is now, not from the old layer.
        var direct = Screen2D().Where(r => r.TextureId != 0 || r.Kind == DrawKind.Layer).ToList();
        Assert.DoesNotContain(direct, r => r.Kind == DrawKind.Layer);
        Assert.True(direct.Count > 20);
        // The label is not part of the panel's layer, so its quads must go before the comparison
        // with the layer's contents.
        var panelPart = direct.Where(r => !IsOf(r, other)).ToList();
        if (change == "glyph upload elsewhere") Assert.Equal(original, panelPart);
        else Assert.NotEqual(original, panelPart);

        // One frame after the change the panel is still again, so the layer is filled a second
        // time. The frame after that shows it.
        rig.Frame();
        Assert.Equal(2, rig.Graphics.LayerRenders);
        var inLayer = rig.Graphics.LayerRecords.ToList();
        rig.Frame();
        var shown = Screen2D().Single(r => r.Kind == DrawKind.Layer);
        Assert.Equal(panelPart, OnScreen(inLayer, shown.Rect));
    }

    // A record drawn by the stand-alone label (it lies in the bottom-right corner, far from the panel).
    private bool IsOf(DrawRecord r, UILabel label) => label.UIRect.ScreenRect.Overlaps(r.Rect) && r.Rect.Y > 500;

    [Fact]
    public void TheChangedDrawingIsWhatTheLayerShowsAfterwards()
    {
        // The same HUD changed the same way on a backend without layers gives the reference drawing.
        var plain = new UITestRig();
        plain.Graphics.LayersEnabled = false;
        var a = BuildHud();
        var hudB = BuildOn(plain);
        // Both rigs run the same number of frames. By the third, this one shows its layer while
        // the plain one still draws straight.
        rig.Frame(3);
        plain.Frame(3);
        a.Label.Text = "等级 12";
        a.Bar.Value = 0.75f;
        hudB.Label.Text = "等级 12";
        hudB.Bar.Value = 0.75f;
        // The first of these frames draws the change straight and the second fills the layer, so
        // LayerRecords now holds the changed HUD.
        rig.Frame(2);
        plain.Frame(2);
        var inLayer = rig.Graphics.LayerRecords.ToList();
        rig.Frame();
        var reference = plain.Graphics.Records.Where(r => r.Kind == DrawKind.Texture).ToList();
        var shown = rig.Graphics.Records.Single(r => r.Kind == DrawKind.Layer);
        // One fill before the change and one after it: text and bar changed together cost a single
        // new fill.
        Assert.Equal(2, rig.Graphics.LayerRenders);
        Assert.Equal(reference, OnScreen(inLayer, shown.Rect));
    }

    /// <summary>
    /// Takes the rig as a parameter so that two rigs can hold identical HUDs. The panel covers y 30
    /// to 150, well above the 500 that IsOf uses to tell the label's records from the panel's.
    /// </summary>
    private static Hud BuildOn(UITestRig other)
    {
        var f = other.Factory;
        var panel = f.CreatePanel(other.Root, "Info", new Vector2(400, 120));
        panel.UIRect.Place(UIAnchor.TopLeft, new Vector2(40, -30), new Vector2(400, 120));
        var label = f.CreateLabel(panel.UIRect, "Name", "守望者", 24f, Color.White);
        label.UIRect.Place(UIAnchor.TopLeft, new Vector2(20, -10), new Vector2(200, 30));
        var bar = f.CreateProgressBar(panel.UIRect, "Exp", new Vector2(300, 18));
        bar.UIRect.Place(UIAnchor.BottomLeft, new Vector2(20, 14), new Vector2(300, 18));
        bar.Value = 0.4f;
        var badge = f.CreateImage(panel.UIRect, "Badge", new Vector2(30, 30), Color.FromHex("#FFB22C"));
        badge.UIRect.Place(UIAnchor.TopRight, new Vector2(-12, -12), new Vector2(30, 30));
        badge.CornerRadius = 15f;
        return new Hud(panel, label, bar, badge);
    }

    [Theory]
    [InlineData("inside a scroll view")]
    [InlineData("holding a scroll view")]
    [InlineData("showing a camera's image")]
    public void APanelThatAClipOrALiveImageTouchesIsNeverLayered(string setup)
    {
        var f = rig.Factory;
        UIRect parent = rig.Root;
        if (setup == "inside a scroll view")
        {
            var view = f.CreateScrollView(rig.Root, "List", new Vector2(600, 400));
            view.UIRect.Place(UIAnchor.TopLeft, new Vector2(20, -20), new Vector2(600, 400));
            // The panel becomes part of the scrolled content, so the view's clip applies to it.
            parent = view.Content!;
        }
        var panel = f.CreatePanel(parent, "Card", new Vector2(300, 200));
        panel.UIRect.Place(UIAnchor.TopLeft, new Vector2(40, -40), new Vector2(300, 200));
        f.CreateLabel(panel.UIRect, "Title", "宠物", 24f, Color.White);
        if (setup == "holding a scroll view")
        {
            var inner = f.CreateScrollView(panel.UIRect, "Rows", new Vector2(260, 120));
            f.CreateImage(inner.Content!, "Row", new Vector2(260, 40), Color.FromHex("#4CC46A"));
        }
        if (setup == "showing a camera's image")
        {
            var preview = rig.Graphics.CreateRenderTarget(128, 128);
            // The sprite uses a render target's texture, whose picture can change without any
            // change to the panel's own objects.
            f.CreateImage(panel.UIRect, "Preview", new Vector2(128, 128), Color.White, UISprite.FromTexture(preview.Texture));
        }
        // Four frames are one more than a still panel needs to be shown as a layer, so a wrongly
        // made layer would turn up here.
        for (var i = 0; i < 4; i++)
        {
            rig.Frame();
            Assert.DoesNotContain(rig.Graphics.Records, r => r.Kind == DrawKind.Layer);
            // Makes sure the panel really was drawn, as an empty screen would also contain no
            // layer.
            Assert.True(rig.Graphics.Records.Count(r => r.Kind == DrawKind.Texture) > 10);
        }
        Assert.Equal(0, rig.Graphics.LayerRenders);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AHiddenOrDestroyedPanelGivesItsLayerBack(bool destroy)
    {
        var hud = BuildHud();
        rig.Frame();
        // Counted after the first frame, before the layer exists. The second frame adds the
        // layer's texture, hence textures + 1 below.
        var textures = rig.Graphics.TextureCount;
        rig.Frame(2);
        Assert.Equal(textures + 1, rig.Graphics.TextureCount);
        Assert.Equal(1, rig.UI.PanelLayerCount);
        if (destroy) rig.Host.Scene.Destroy(hud.Panel.GameObject, immediate: true);
        else hud.Panel.GameObject.SetActive(false);
        // A layer out of use is kept for LayerKeepFrames frames, so the wait has to go past that
        // before the texture count can drop.
        rig.Frame(rig.UI.LayerKeepFrames + 2);
        Assert.Equal(textures, rig.Graphics.TextureCount);
        // Both cases free the texture, but a hidden panel keeps its entry for when it returns,
        // while a destroyed one loses that as well.
        Assert.Equal(destroy ? 0 : 1, rig.UI.PanelLayerCount);

        if (destroy) return;
        hud.Panel.GameObject.SetActive(true);
        // The freed layer has to go through the full cycle again: straight, filled, shown. That
        // makes the second fill.
        rig.Frame(3);
        Assert.Equal(2, rig.Graphics.LayerRenders);
        Assert.Single(rig.Graphics.Records, r => r.Kind == DrawKind.Layer);
    }

    [Fact]
    public void WithLayersOffEveryFrameDrawsThePanelStraight()
    {
        // Set before the first frame, so no layer is ever begun. Four frames would otherwise be
        // enough to show one.
        rig.UI.PanelLayers = false;
        BuildHud();
        rig.Frame(4);
        Assert.Equal(0, rig.Graphics.LayerRenders);
        Assert.DoesNotContain(rig.Graphics.Records, r => r.Kind == DrawKind.Layer);
        Assert.True(rig.Graphics.Records.Count(r => r.Kind == DrawKind.Texture) > 20);
    }
}
