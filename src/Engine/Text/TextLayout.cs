using System.Numerics;
using Liyuan.Engine.Core;

namespace Liyuan.Engine.Text;

/// <summary>
/// Glyph quads and lines of one text at one set of <see cref="TextSettings"/>. Build it again only when the text or the
/// settings change; all buffers are kept, so rebuilding a similar text does not allocate.
/// Line breaking: '\n' always breaks; with wrapping, a line breaks before the character that would pass the box width,
/// at the last break opportunity on the line: after a space (spaces hang at the line end) or between two characters where
/// either is CJK, except before closing punctuation (，。！？」 …) and after opening punctuation (「（ …). A word wider
/// than the box is cut where it overflows.
/// </summary>
public sealed class TextLayout
{
    private struct Item
    {
        public int Codepoint;
        public int PlainIndex;
        public int PlainLength;
        public float PenX;
        public float Advance;
        public Glyph Glyph;
        public Color Color;
        public bool HasColor;
    }

    private struct LineSpan
    {
        public int Start;
        public int End;
    }

    private readonly ParsedText parsed = new();
    private Item[] items = new Item[32];
    private LineSpan[] spans = new LineSpan[4];
    private LayoutGlyph[] glyphs = new LayoutGlyph[32];
    private TextLine[] lines = new TextLine[4];
    private int itemCount;
    private int spanCount;
    private int glyphCount;
    private int lineCount;

    /// <summary>The font of the last build.</summary>
    public DynamicFont? Font { get; private set; }

    /// <summary>The settings of the last build.</summary>
    public TextSettings Settings { get; private set; }

    /// <summary>Quads to draw, in text order.</summary>
    public ReadOnlySpan<LayoutGlyph> Glyphs => glyphs.AsSpan(0, glyphCount);

    /// <summary>Lines, top to bottom.</summary>
    public ReadOnlySpan<TextLine> Lines => lines.AsSpan(0, lineCount);

    /// <summary>The plain text and colour runs of the last build.</summary>
    public ParsedText Parsed => parsed;

    /// <summary>Width of the widest line and height of the block of lines, in pixels.</summary>
    public Vector2 Size { get; private set; }

    /// <summary>Top of the first line inside the box after vertical alignment.</summary>
    public float Top { get; private set; }

    /// <summary>True when lines were dropped or shortened to fit the box.</summary>
    public bool Truncated { get; private set; }

    /// <summary>Number of builds so far (a label that does not change does not build).</summary>
    public int BuildCount { get; private set; }

    /// <summary>Lays out <paramref name="text"/>.</summary>
    public void Build(DynamicFont font, ReadOnlySpan<char> text, in TextSettings settings)
    {
        ArgumentNullException.ThrowIfNull(font);
        BuildCount++;
        Font = font;
        Settings = settings;
        Truncated = false;
        itemCount = spanCount = glyphCount = lineCount = 0;

        RichTextParser.Parse(text, settings.RichText, parsed);
        var size = MathF.Max(1f, settings.FontSize);
        var bucket = DynamicFont.BucketFor(size);
        var scale = size / bucket;
        var plain = parsed.Plain;
        font.EnsureGlyphs(plain, bucket);

        BreakLines(font, plain, bucket, scale, settings);

        var lineHeight = font.LineHeight(size);
        var pitch = lineHeight * MathF.Max(0f, settings.LineSpacing);
        var overflow = settings.Overflow;
        if (overflow != TextOverflow.Overflow)
        {
            if (settings.BoxHeight > 0 && spanCount > 1)
            {
                var fit = pitch > 0 ? 1 + (int)MathF.Floor((settings.BoxHeight - lineHeight) / pitch + 0.001f) : spanCount;
                fit = Math.Max(1, fit);
                if (spanCount > fit)
                {
                    spanCount = fit;
                    Truncated = true;
                    if (overflow == TextOverflow.Ellipsis) AddEllipsis(font, bucket, scale, spanCount - 1, settings, true);
                }
            }
            if (overflow == TextOverflow.Ellipsis && settings.BoxWidth > 0)
            {
                for (var l = 0; l < spanCount; l++)
                {
                    if (LineWidth(l) > settings.BoxWidth + 0.01f)
                    {
                        AddEllipsis(font, bucket, scale, l, settings, false);
                        Truncated = true;
                    }
                }
            }
        }

        var widest = 0f;
        for (var l = 0; l < spanCount; l++) widest = MathF.Max(widest, LineWidth(l));
        var height = spanCount == 0 ? 0f : (spanCount - 1) * pitch + lineHeight;
        Size = new Vector2(widest, height);

        var top = 0f;
        if (settings.BoxHeight > 0)
        {
            top = settings.VerticalAlignment switch
            {
                VerticalAlignment.Middle => (settings.BoxHeight - height) * 0.5f,
                VerticalAlignment.Bottom => settings.BoxHeight - height,
                _ => 0f,
            };
            top = MathF.Round(top);
        }
        Top = top;
        var boxWidth = settings.BoxWidth > 0 ? settings.BoxWidth : widest;
        var emTop = (lineHeight - size) * 0.5f;

        EnsureCapacity(ref lines, spanCount);
        for (var l = 0; l < spanCount; l++)
        {
            var width = LineWidth(l);
            var x = settings.Alignment switch
            {
                HorizontalAlignment.Center => (boxWidth - width) * 0.5f,
                HorizontalAlignment.Right => boxWidth - width,
                _ => 0f,
            };
            x = MathF.Round(x);
            var lineTop = top + l * pitch;
            var y = MathF.Round(lineTop + emTop);
            var first = glyphCount;
            var span = spans[l];
            for (var k = span.Start; k < span.End; k++)
            {
                ref var it = ref items[k];
                var g = it.Glyph;
                if (!g.HasImage) continue;
                var r = g.Region;
                var dest = new Rect(x + it.PenX + g.OffsetX * scale, y + g.OffsetY * scale, r.Width * scale, r.Height * scale);
                EnsureCapacity(ref glyphs, glyphCount + 1);
                glyphs[glyphCount++] = new LayoutGlyph(dest, r.Source, r.Page, it.Color, it.HasColor, parsed.SourceIndex(it.PlainIndex));
            }
            var firstChar = span.End > span.Start ? items[span.Start].PlainIndex : 0;
            var charCount = span.End > span.Start ? items[span.End - 1].PlainIndex + items[span.End - 1].PlainLength - firstChar : 0;
            lines[l] = new TextLine(first, glyphCount - first, x, lineTop, width, firstChar, charCount);
        }
        lineCount = spanCount;
    }

    private void BreakLines(DynamicFont font, ReadOnlySpan<char> plain, int bucket, float scale, in TextSettings settings)
    {
        var wrap = settings.Wrap && settings.BoxWidth > 0;
        var maxWidth = settings.BoxWidth + 0.01f;
        var runs = parsed.Runs;
        var run = 0;
        var lineStart = 0;
        var lastBreak = -1;
        var pen = 0f;
        var prev = -1;
        var i = 0;
        while (i < plain.Length)
        {
            var at = i;
            var cp = DynamicFont.NextCodepoint(plain, ref i);
            if (cp == '\r') continue;
            if (cp == '\n')
            {
                AddSpan(lineStart, itemCount);
                lineStart = itemCount;
                lastBreak = -1;
                pen = 0f;
                prev = -1;
                continue;
            }
            var glyph = font.GetGlyph(cp == '\t' ? ' ' : cp, bucket);
            var advance = font.AdvanceOf(cp, bucket) * scale;
            var space = IsSpace(cp);
            if (itemCount > lineStart && prev >= 0 && CanBreakBetween(prev, cp)) lastBreak = itemCount;
            if (wrap && !space && itemCount > lineStart && pen + advance > maxWidth)
            {
                var breakAt = lastBreak > lineStart ? lastBreak : itemCount;
                AddSpan(lineStart, breakAt);
                var shift = breakAt < itemCount ? items[breakAt].PenX : pen;
                for (var k = breakAt; k < itemCount; k++) items[k].PenX -= shift;
                pen -= shift;
                lineStart = breakAt;
                lastBreak = -1;
            }
            while (run < runs.Count - 1 && runs[run].End <= at) run++;
            EnsureCapacity(ref items, itemCount + 1);
            ref var it = ref items[itemCount++];
            it.Codepoint = cp;
            it.PlainIndex = at;
            it.PlainLength = i - at;
            it.PenX = pen;
            it.Advance = advance;
            it.Glyph = glyph;
            if (runs.Count > 0 && runs[run].HasColor)
            {
                it.Color = runs[run].Color;
                it.HasColor = true;
            }
            else
            {
                it.Color = default;
                it.HasColor = false;
            }
            pen += advance;
            prev = cp;
        }
        AddSpan(lineStart, itemCount);
    }

    private void AddEllipsis(DynamicFont font, int bucket, float scale, int line, in TextSettings settings, bool always)
    {
        const int ellipsis = 0x2026;
        var glyph = font.GetGlyph(ellipsis, bucket);
        var e = glyph.Advance * scale;
        ref var span = ref spans[line];
        var limit = settings.BoxWidth > 0 ? settings.BoxWidth + 0.01f : float.MaxValue;
        var end = span.End;
        while (end > span.Start && (IsSpace(items[end - 1].Codepoint) || items[end - 1].PenX + items[end - 1].Advance + e > limit)) end--;
        if (!always && end == span.End) return;
        var pen = end > span.Start ? items[end - 1].PenX + items[end - 1].Advance : 0f;
        // The slot after the kept characters is free: either a removed character's or one past the dropped lines.
        EnsureCapacity(ref items, end + 1);
        var colorSource = end > span.Start ? end - 1 : span.Start;
        var hasColor = colorSource < itemCount && items[colorSource].HasColor;
        var color = colorSource < itemCount ? items[colorSource].Color : default;
        var plainIndex = end > span.Start ? items[end - 1].PlainIndex : (span.Start < itemCount ? items[span.Start].PlainIndex : 0);
        items[end] = new Item
        {
            Codepoint = ellipsis,
            PlainIndex = plainIndex,
            PlainLength = 0,
            PenX = pen,
            Advance = e,
            Glyph = glyph,
            Color = color,
            HasColor = hasColor,
        };
        if (end + 1 > itemCount) itemCount = end + 1;
        span.End = end + 1;
    }

    private float LineWidth(int line)
    {
        var span = spans[line];
        var end = span.End;
        while (end > span.Start && IsSpace(items[end - 1].Codepoint)) end--;
        return end > span.Start ? items[end - 1].PenX + items[end - 1].Advance : 0f;
    }

    private void AddSpan(int start, int end)
    {
        EnsureCapacity(ref spans, spanCount + 1);
        spans[spanCount++] = new LineSpan { Start = start, End = end };
    }

    private static void EnsureCapacity<T>(ref T[] array, int count)
    {
        if (array.Length < count) Array.Resize(ref array, Math.Max(count, array.Length * 2));
    }

    private static bool IsSpace(int cp) => cp is ' ' or '\t' or 0x3000 or 0xA0;

    /// <summary>True for ideographs, kana, hangul and full-width forms: lines may break on either side of them.</summary>
    public static bool IsCjk(int cp) =>
        cp is >= 0x1100 and <= 0x11FF
            or >= 0x2E80 and <= 0x303F
            or >= 0x3040 and <= 0x9FFF
            or >= 0xA000 and <= 0xA4CF
            or >= 0xAC00 and <= 0xD7AF
            or >= 0xF900 and <= 0xFAFF
            or >= 0xFE30 and <= 0xFE4F
            or >= 0xFF00 and <= 0xFFEF
            or >= 0x20000 and <= 0x3FFFF;

    private const string NoStart = "!%),.:;?]}、。，．：；！？）］｝〉》」』】〕〗〙〟’”…‥～・ー％";
    private const string NoEnd = "([{（［｛〈《「『【〔〖〘〝‘“";

    /// <summary>True when a wrapped line may end between <paramref name="prev"/> and <paramref name="next"/>.</summary>
    public static bool CanBreakBetween(int prev, int next)
    {
        if (IsSpace(next)) return false;
        if (next <= 0xFFFF && NoStart.Contains((char)next)) return false;
        if (IsSpace(prev)) return true;
        if (prev <= 0xFFFF && NoEnd.Contains((char)prev)) return false;
        return IsCjk(prev) || IsCjk(next);
    }
}
