namespace Liyuan.Engine.Text;

/// <summary>
/// One rasterized character at one rasterization size (<see cref="Bucket"/> pixels). Metrics are in bucket pixels:
/// scale them by requested size ÷ bucket. <see cref="OffsetY"/> is measured from the top of the em box.
/// </summary>
public readonly record struct Glyph(
    int Codepoint,
    int Bucket,
    float Advance,
    float OffsetX,
    float OffsetY,
    AtlasRegion Region,
    bool Missing)
{
    /// <summary>True when the glyph has ink to draw.</summary>
    public bool HasImage => !Region.IsEmpty;
}
