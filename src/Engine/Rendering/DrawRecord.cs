using Liyuan.Engine.Core;

namespace Liyuan.Engine.Rendering;

/// <summary>One recorded draw (tests assert on what was drawn headless).</summary>
/// <param name="Kind">What was drawn.</param>
/// <param name="Rect">Screen rectangle (2D kinds), empty for world draws.</param>
/// <param name="Color">Colour or tint.</param>
/// <param name="TextureId">Texture id, 0 when none.</param>
/// <param name="Source">Source rectangle in texture pixels for textured quads.</param>
/// <param name="Name">Mesh or material name for world draws.</param>
public readonly record struct DrawRecord(DrawKind Kind, Rect Rect, Color Color, int TextureId, Rect Source = default, string? Name = null);
