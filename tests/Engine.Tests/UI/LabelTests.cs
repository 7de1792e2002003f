/*
 * Checks when text labels are laid out again, how they are measured, what they draw and what they
 * allocate. The Label helper puts white text of size 24 at (100, 100) on screen. Layout tests run
 * frames until the label settles, note LayoutCount, change one thing and expect the count to rise
 * by one or stay. The others compare recorded draws, the font's own measurements or allocated
 * bytes.
 */
using System.Numerics;
using Liyuan.Engine.Core;
using Liyuan.Engine.Rendering;
using Liyuan.Engine.Tests.Support;
using Liyuan.Engine.Text;
using Liyuan.Engine.UI;

namespace Liyuan.Engine.Tests.UI;

public class LabelTests
{
    private readonly UITestRig rig = new();

    private UILabel Label(string text, float width = 300, float height = 60)
    {
        var label = rig.Factory.CreateLabel(rig.Root, "Label", text, 24, Color.White, size: new Vector2(width, height));
        label.UIRect.Place(UIAnchor.TopLeft, new Vector2(100, -100), new Vector2(width, height));
        return label;
    }

    [Fact]
    public void AnUnchangedLabelIsNotLaidOutAgain()
    {
        var label = Label("金币 1200");
        rig.Frame(3);
        var count = label.LayoutCount;
        Assert.True(count >= 1);

        rig.Frame(10);
        Assert.Equal(count, label.LayoutCount);

        // Equal text counts as no change, so the label must compare contents before it asks for a
        // new layout.
        label.Text = "金币 1200";
        rig.Frame();
        Assert.Equal(count, label.LayoutCount);

        label.Text = "金币 1300";
        rig.Frame(3);
        Assert.Equal(count + 1, label.LayoutCount);

        // A new size can change how lines wrap, so it costs one layout; the move and the new
        // colour further down must cost none.
        label.UIRect.SizeDelta = new Vector2(400, 60);
        rig.Frame(3);
        Assert.Equal(count + 2, label.LayoutCount);

        label.Transform.LocalPosition = new Vector3(300, -300, 0);
        label.Color = Color.Red;
        rig.Frame(3);
        Assert.Equal(count + 2, label.LayoutCount);
    }

    [Fact]
    public void TextFromASpanIsCopiedLaidOutOnceAndReadBackAsAString()
    {
        var label = Label("");
        var buffer = "金币+12".ToCharArray();
        label.SetText(buffer);
        rig.Frame(2);
        var count = label.LayoutCount;
        Assert.Equal(5, label.Layout.Glyphs.Length);

        // The label keeps its own copy: the caller's buffer is reused for the next text.
        "经验+34".CopyTo(0, buffer, 0, 5);
        Assert.Equal("金币+12", label.Text);
        label.SetText("金币+12");
        rig.Frame(2);
        Assert.Equal(count, label.LayoutCount);

        // The buffer has held other characters since the copy above, so this is a real change and
        // costs one layout.
        label.SetText(buffer.AsSpan(0, 5));
        rig.Frame(2);
        Assert.Equal(count + 1, label.LayoutCount);
        Assert.Equal("经验+34", label.Text);

        // A string set after span text replaces it, and the same string again does nothing.
        label.Text = "Lv.7";
        rig.Frame(2);
        Assert.Equal(count + 2, label.LayoutCount);
        label.SetText("Lv.7");
        label.Text = "Lv.7";
        rig.Frame(2);
        Assert.Equal(count + 2, label.LayoutCount);
        Assert.Equal(4, label.Layout.Glyphs.Length);
    }

    [Fact]
    public void SettingSpanTextOfTheSameLengthAllocatesNothing()
    {
        var label = Label("");
        var chars = "金币+12".ToCharArray();
        label.SetText(chars);
        rig.Frame(2);
        // Changes the last digit, so the text differs while its length stays 5 and the label's
        // storage can be reused.
        chars[4] = '9';
        // This counter covers the current thread alone, so work on other threads does not disturb
        // it. No frame runs before the second reading: SetText is measured, not layout.
        var before = GC.GetAllocatedBytesForCurrentThread();
        label.SetText(chars);
        var after = GC.GetAllocatedBytesForCurrentThread();
        Assert.Equal(0, after - before);
    }

    [Fact]
    public void AWindowResizeLaysTextOutAtTheNewPixelSize()
    {
        var label = Label("你好");
        rig.Frame();
        var small = label.Layout.Glyphs[0].Dest.Height;
        // Twice 1280 by 720, so size 24 becomes 48 pixels. The text is laid out again at that
        // size, and glyph heights get a 10 percent margin round the exact double.
        rig.Graphics.ScreenSize = new Vector2(2560, 1440);
        rig.Frame();
        Assert.Equal(48f, label.Layout.Settings.FontSize);
        Assert.InRange(label.Layout.Glyphs[0].Dest.Height, small * 1.8f, small * 2.2f);
    }

    [Fact]
    public void GlyphsAreDrawnFromTheAtlasAtTheLabelsPlace()
    {
        var label = Label("Ab中");
        label.Alignment = HorizontalAlignment.Left;
        label.VerticalAlignment = VerticalAlignment.Top;
        rig.Frame();
        var atlas = rig.Font.Atlas.GetTexture(0).Id;
        var quads = rig.Graphics.Records.Where(r => r.Kind == DrawKind.Texture && r.TextureId == atlas && r.Source.Width < 60).ToList();
        Assert.Equal(3, quads.Count);
        foreach (var q in quads)
        {
            // Allows one pixel of slack at the label's top left corner; its box ends at x 400 and
            // y 160.
            Assert.InRange(q.Rect.X, 99f, 400f);
            Assert.InRange(q.Rect.Y, 99f, 160f);
            Assert.Equal(Color.White, q.Color);
        }
    }

    [Fact]
    public void RichTextColoursTheDrawnGlyphs()
    {
        var label = Label("a<color=#FF0000>b</color>");
        rig.Frame();
        // The label's base colour is white, so finding both colours shows that the tag tints b and
        // leaves a alone.
        var colours = rig.Graphics.Records.Where(r => r.Kind == DrawKind.Texture).Select(r => r.Color).ToList();
        Assert.Contains(Color.Red, colours);
        Assert.Contains(Color.White, colours);
        Assert.NotNull(label);
    }

    [Fact]
    public void AGroupsAlphaFadesText()
    {
        var label = Label("a");
        label.GameObject.AddComponent<UICanvasGroup>().Alpha = 0.25f;
        rig.Frame();
        var glyph = rig.Graphics.Records.Single(r => r.Kind == DrawKind.Texture);
        Assert.Equal(0.25f, glyph.Color.A, 3);
    }

    [Fact]
    public void PreferredSizeMeasuresTheText()
    {
        var label = Label("一二三四");
        rig.Frame();
        var one = label.GetPreferredSize();
        Assert.Equal(rig.Font.MeasureWidth("一二三四", 24), one.X, 2);
        Assert.Equal(rig.Font.LineHeight(24), one.Y, 2);
        // Room for two of the four characters, plus one pixel so that rounding cannot push the
        // second onto the next line. The rest wrap, giving two lines.
        var wrapped = label.GetPreferredSize(rig.Font.MeasureWidth("一二", 24) + 1);
        Assert.Equal(rig.Font.LineHeight(24) * 2, wrapped.Y, 2);
    }

    [Fact]
    public void SteadyFramesAllocateNothing()
    {
        // Keeps the test's own recording of draws out of the byte count.
        rig.Graphics.Recording = false;
        for (var i = 0; i < 20; i++)
        {
            var b = rig.Factory.CreateButton(rig.Root, "B" + i, "按钮 " + i, new Vector2(160, 60));
            // Five columns 180 apart, in rows 80 apart: button 7 goes to column 2, row 1, at (20 +
            // 360, 20 + 80) = (380, 100) on screen.
            b.UIRect.Place(UIAnchor.TopLeft, new Vector2(20 + i % 5 * 180, -20 - i / 5 * 80), new Vector2(160, 60));
        }
        var panel = rig.Factory.CreatePanel(rig.Root, "Panel", new Vector2(400, 300));
        rig.Factory.CreateLabel(panel.UIRect, "Text", "<color=#FF0000>红色</color> and plain text that wraps over lines");
        rig.Input.Move(new Vector2(30, 30));
        // Warm-up: one-time work such as the first layout happens here, outside the measured part.
        for (var i = 0; i < 5; i++)
        {
            rig.UI.Update(1 / 60f, i / 60.0);
            rig.UI.Draw(i / 60.0);
        }
        // Declared outside the lambda, so time keeps rising if the body is run again.
        var frame = 0;
        var bytes = AllocationProbe.Least(() =>
        {
            for (var i = 0; i < 100; i++, frame++)
            {
                // Moves between x 30 and 36, which stays on the first button, so pointer handling
                // is measured along with drawing.
                rig.Input.Move(new Vector2(30 + frame % 7, 30));
                rig.UI.Update(1 / 60f, frame / 60.0);
                rig.Graphics.BeginFrame(Color.Black);
                rig.UI.Draw(frame / 60.0);
            }
        });
        Assert.Equal(0, bytes);
    }
}
