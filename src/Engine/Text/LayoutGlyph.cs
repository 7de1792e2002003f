using Liyuan.Engine.Core;

namespace Liyuan.Engine.Text;

/// <summary>
/// One glyph quad of a <see cref="TextLayout"/>: <see cref="Dest"/> is relative to the top-left of the text box (pixels, y down),
/// <see cref="Source"/> is in atlas page pixels. Without <see cref="HasColor"/> the quad takes the label's colour.
/// </summary>
public readonly record struct LayoutGlyph(Rect Dest, Rect Source, int Page, Color Color, bool HasColor, int SourceIndex);
