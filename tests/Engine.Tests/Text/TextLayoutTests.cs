/*
 * Checks how text is broken into lines, aligned in a box, cut when it overflows and turned into
 * glyph quads. Each test builds a `TextLayout` from a font and a `TextSettings`, then reads its
 * lines, glyphs, size or truncation flag. Expected sizes are measured with the same font instead
 * of being written as pixel counts, so the tests state relations between text and box. `Lines` and
 * `Width` do this for the wrapping tests and must work at the same font size to agree.
 */
using Liyuan.Engine.Core;
using Liyuan.Engine.Tests.Support;
using Liyuan.Engine.Text;

namespace Liyuan.Engine.Tests.Text;

public class TextLayoutTests
{
    private const float Size = 24f;
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so glyphs cached by one case
    /// are not seen by another.
    /// </summary>
    private readonly DynamicFont font = TestFont.Create();

    private string[] Lines(string text, float width, float size = Size)
    {
        var layout = new TextLayout();
        layout.Build(font, text, new TextSettings { FontSize = size, BoxWidth = width, Wrap = true });
        // `FirstChar` and `CharCount` are offsets into the parsed text, not the source, so the
        // substring has to be cut from `Parsed`.
        var plain = layout.Parsed.ToString();
        // The space that causes a break still counts in the line's characters; trimming it lets
        // the expected lines be written without it.
        return layout.Lines.ToArray().Select(l => plain.Substring(l.FirstChar, l.CharCount).TrimEnd()).ToArray();
    }

    private float Width(string s) => font.MeasureWidth(s, Size);

    /// <summary>
    /// `fitting` is the text whose measured width sets the box. For `一二三，四` the box holds three
    /// characters, the comma would be the fourth and may not start a line, so the break moves back
    /// to before `三`.
    /// </summary>
    [Theory]
    // Latin wraps at spaces; the space that ends a line hangs there.
    [InlineData("hello world again", "hello world", new[] { "hello world", "again" })]
    [InlineData("one two three four", "three four", new[] { "one two", "three four" })]
    // A word that fits on no line is cut where it overflows.
    [InlineData("abcdefghij", "abcde", new[] { "abcde", "fghij" })]
    // Chinese breaks between any two characters.
    [InlineData("一二三四五六", "一二三", new[] { "一二三", "四五六" })]
    // Closing punctuation never starts a line: the character before it moves down too.
    [InlineData("一二三，四", "一二三", new[] { "一二", "三，四" })]
    // Opening punctuation never ends a line.
    [InlineData("一二「三四", "一二「", new[] { "一二", "「三四" })]
    // Between Chinese and Latin the line may break; inside the Latin word it may not.
    [InlineData("你好world", "你好wor", new[] { "你好", "world" })]
    public void WrapsAtTheRightPlaces(string text, string fitting, string[] expected)
    {
        // The extra half pixel keeps rounding in the summed advances from pushing out text that
        // should just fit.
        Assert.Equal(expected, Lines(text, Width(fitting) + 0.5f));
    }

    [Fact]
    public void NewlinesAlwaysBreakAndEmptyLinesCount()
    {
        // The box is far wider than the text, so the breaks can come only from the newlines, and
        // the two in a row must give an empty line of their own.
        Assert.Equal(new[] { "a", "b", "", "c" }, Lines("a\nb\n\nc", 1000));
    }

    [Fact]
    public void WithoutWrappingALongLineStaysWhole()
    {
        var layout = new TextLayout();
        layout.Build(font, "one two three four five", new TextSettings { FontSize = Size, BoxWidth = 50, Wrap = false });
        // The text is much wider than the 50 pixel box, yet with wrapping off the width must
        // neither split the line nor limit the reported size.
        Assert.Equal(1, layout.Lines.Length);
        Assert.Equal(Width("one two three four five"), layout.Size.X, 3);
    }

    [Theory]
    [InlineData(HorizontalAlignment.Left, 0f)]
    [InlineData(HorizontalAlignment.Center, 0.5f)]
    [InlineData(HorizontalAlignment.Right, 1f)]
    public void LinesAlignInsideTheBox(HorizontalAlignment alignment, float fraction)
    {
        var layout = new TextLayout();
        layout.Build(font, "ab\nabcdef", new TextSettings { FontSize = Size, BoxWidth = 300, Alignment = alignment });
        foreach (var line in layout.Lines)
        {
            Assert.Equal(MathF.Round((300 - line.Width) * fraction), line.X);
        }
        // Two lines of equal width would get the same X even if the block were aligned as a whole,
        // so the test makes sure that they differ.
        Assert.NotEqual(layout.Lines[0].Width, layout.Lines[1].Width);
    }

    [Theory]
    [InlineData(VerticalAlignment.Top, 0f)]
    [InlineData(VerticalAlignment.Middle, 0.5f)]
    [InlineData(VerticalAlignment.Bottom, 1f)]
    public void TheBlockAlignsVertically(VerticalAlignment alignment, float fraction)
    {
        var layout = new TextLayout();
        layout.Build(font, "a\nb", new TextSettings { FontSize = Size, BoxWidth = 200, BoxHeight = 200, VerticalAlignment = alignment });
        var height = font.LineHeight(Size) * 2;
        Assert.Equal(height, layout.Size.Y, 3);
        // `Top` is the offset of the whole block, taken from the height left over after both lines
        // and rounded like the horizontal offset.
        Assert.Equal(MathF.Round((200 - height) * fraction), layout.Top);
        // Glyphs sit inside their line.
        var first = layout.Glyphs[0].Dest;
        Assert.InRange(first.Y, layout.Top, layout.Top + font.LineHeight(Size));
    }

    [Fact]
    public void LineSpacingSpreadsLines()
    {
        var a = new TextLayout();
        var b = new TextLayout();
        a.Build(font, "a\nb\nc", new TextSettings { FontSize = Size });
        b.Build(font, "a\nb\nc", new TextSettings { FontSize = Size, LineSpacing = 2f });
        Assert.Equal(a.Lines[1].Top * 2, b.Lines[1].Top, 3);
        // Spacing scales the distance between line tops but adds nothing above the first line, so
        // the first glyph stays where it was.
        Assert.Equal(a.Glyphs[0].Dest.Y, b.Glyphs[0].Dest.Y);
    }

    [Fact]
    public void TruncateKeepsTheLinesThatFit()
    {
        var layout = new TextLayout();
        var lh = font.LineHeight(Size);
        // Two and a half lines of height leave room for two whole lines; a line that fits only in
        // part is dropped, not clipped.
        layout.Build(font, "1\n2\n3\n4", new TextSettings { FontSize = Size, BoxWidth = 100, BoxHeight = lh * 2.5f, Overflow = TextOverflow.Truncate });
        Assert.Equal(2, layout.Lines.Length);
        Assert.True(layout.Truncated);
        // Each line holds one digit, so two glyphs show that the dropped lines left no quads
        // behind.
        Assert.Equal(2, layout.Glyphs.Length);
    }

    [Fact]
    public void EllipsisShortensALineToTheBox()
    {
        var layout = new TextLayout();
        var box = Width("abcdefgh");
        // Sixteen letters go into the width of eight, so some of those eight must also give way to
        // make room for the ellipsis itself.
        layout.Build(font, "abcdefghijklmnop", new TextSettings { FontSize = Size, BoxWidth = box, Overflow = TextOverflow.Ellipsis });
        Assert.True(layout.Truncated);
        Assert.True(layout.Size.X <= box + 0.01f);
        var last = layout.Glyphs[^1];
        // The ellipsis is recognised by its source rectangle, so it must be looked up in the same
        // size bucket that the layout draws from.
        var ellipsis = font.GetGlyph(0x2026, DynamicFont.BucketFor(Size));
        Assert.Equal(ellipsis.Region.Source, last.Source);
    }

    [Fact]
    public void EllipsisMarksDroppedLines()
    {
        var layout = new TextLayout();
        var lh = font.LineHeight(Size);
        // Only the first line fits into one and a half line heights. `ab` is far narrower than the
        // box, so the ellipsis here is due to the lost lines alone.
        layout.Build(font, "ab\ncd\nef", new TextSettings { FontSize = Size, BoxWidth = 300, BoxHeight = lh * 1.5f, Overflow = TextOverflow.Ellipsis });
        Assert.Equal(1, layout.Lines.Length);
        var ellipsis = font.GetGlyph(0x2026, DynamicFont.BucketFor(Size));
        Assert.Equal(ellipsis.Region.Source, layout.Glyphs[^1].Source);
        // The glyphs are a, b and the ellipsis: nothing of the visible line had to be removed.
        Assert.Equal(3, layout.Glyphs.Length);
    }

    [Fact]
    public void RunColoursReachTheGlyphs()
    {
        var layout = new TextLayout();
        layout.Build(font, "a<color=#FF0000>b</color> c", new TextSettings { FontSize = Size });
        var g = layout.Glyphs.ToArray();
        // The space gets no quad, so glyph index and character index drift apart: `c` is the third
        // glyph but the fourth plain character.
        Assert.Equal(3, g.Length);
        Assert.False(g[0].HasColor);
        Assert.True(g[1].HasColor);
        Assert.Equal(Color.Red, g[1].Color);
        Assert.False(g[2].HasColor);
        // Source indexes count the tag characters and the space: b follows the 15 characters of
        // the opening tag at 16, the closing tag fills 17 to 24, the space is 25 and c is 26.
        Assert.Equal(new[] { 0, 16, 26 }, g.Select(x => x.SourceIndex).ToArray());
    }

    [Fact]
    public void SpacesAndMissingInkMakeNoQuads()
    {
        var layout = new TextLayout();
        layout.Build(font, "a b  c", new TextSettings { FontSize = Size });
        Assert.Equal(3, layout.Glyphs.Length);
    }

    [Theory]
    [InlineData(10f)]
    [InlineData(17f)]
    [InlineData(24f)]
    [InlineData(40f)]
    public void GlyphsAreScaledFromTheirBucket(float size)
    {
        var layout = new TextLayout();
        layout.Build(font, "中", new TextSettings { FontSize = size });
        var bucket = DynamicFont.BucketFor(size);
        // The bucket is at least as large as the requested size, so glyphs are scaled down, except
        // above the largest bucket, where scaling up is accepted.
        Assert.True(bucket >= size || bucket == DynamicFont.Buckets[^1]);
        var g = layout.Glyphs[0];
        // The quad keeps the proportions of the stored glyph: its width is multiplied by size over
        // bucket, whichever bucket was chosen.
        Assert.Equal(g.Source.Width * size / bucket, g.Dest.Width, 3);
        // An ideograph's ink fills most of the em box at any size.
        Assert.InRange(g.Dest.Height, size * 0.7f, size * 1.05f);
    }

    [Fact]
    public void RebuildingASimilarTextDoesNotAllocate()
    {
        var layout = new TextLayout();
        var settings = new TextSettings { FontSize = Size, BoxWidth = 120, Wrap = true };
        // Both texts are laid out once before measuring, so that their glyphs are in the font and
        // the buffers have their final size.
        layout.Build(font, "金币不足 gold <color=#FF0000>12345</color>", settings);
        layout.Build(font, "钻石不足 gems <color=#00FF00>54321</color>", settings);
        // Alternating the two texts makes each build replace different content, so a layout that
        // merely kept an unchanged result would not pass for one that reuses its buffers.
        Assert.Equal(0, AllocationProbe.Least(() =>
        {
            layout.Build(font, "钻石不足 gems <color=#00FF00>54321</color>", settings);
            layout.Build(font, "金币不足 gold <color=#FF0000>12345</color>", settings);
        }));
    }
}
