namespace Liyuan.Engine.Text;

/// <summary>A line of a <see cref="TextLayout"/>: its glyph range, left edge after alignment, top, and width (trailing spaces left out).</summary>
public readonly record struct TextLine(int FirstGlyph, int GlyphCount, float X, float Top, float Width, int FirstChar, int CharCount);
