using Liyuan.Engine.Core;

namespace Liyuan.Engine.Text;

/// <summary>A rectangle of pixels on one page of a <see cref="GlyphAtlas"/>. Growing a page keeps every region in place.</summary>
public readonly record struct AtlasRegion(int Page, int X, int Y, int Width, int Height)
{
    /// <summary>The region as a source rectangle in texture pixels.</summary>
    public Rect Source => new(X, Y, Width, Height);

    /// <summary>True for a real region (zero-sized ones hold nothing).</summary>
    public bool IsEmpty => Width <= 0 || Height <= 0;
}
