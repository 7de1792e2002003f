using System.Numerics;
using Liyuan.Engine.Core;

namespace Liyuan.Engine.Rendering;

/// <summary>
/// Screen-space drawing used by the UI and text: pixels, top-left origin. The raylib backend batches consecutive
/// quads of one texture; the null backend only counts. Every Draw call issued here counts toward the frame's draw budget
/// only when the texture or scissor changes (the backend reports the real count in <see cref="DrawCalls"/>).
/// </summary>
public interface IGraphics2D
{
    /// <summary>Current framebuffer size in pixels.</summary>
    Vector2 ScreenSize { get; }

    /// <summary>Creates an RGBA8 texture from pixel data (width*height*4 bytes, rows top to bottom).</summary>
    TextureHandle CreateTexture(int width, int height, ReadOnlySpan<byte> rgba, bool smooth = true);

    /// <summary>Replaces a sub-rectangle of a texture's pixels.</summary>
    void UpdateTexture(TextureHandle texture, int x, int y, int width, int height, ReadOnlySpan<byte> rgba);

    /// <summary>Releases a texture.</summary>
    void DestroyTexture(TextureHandle texture);

    /// <summary>Makes a texture repeat beyond 0..1 (for textures that scroll); textures clamp by default.</summary>
    void SetTextureRepeat(TextureHandle texture) { }

    /// <summary>Solid rectangle.</summary>
    void FillRect(Rect rect, Color color);

    /// <summary>Rectangle with rounded corners (radius in pixels).</summary>
    void FillRoundedRect(Rect rect, float radius, Color color);

    /// <summary>Outline of a rectangle.</summary>
    void StrokeRect(Rect rect, float thickness, Color color);

    /// <summary>Textured quad: <paramref name="source"/> in texture pixels drawn into <paramref name="dest"/> with a tint.</summary>
    void DrawTexture(TextureHandle texture, Rect source, Rect dest, Color tint);

    /// <summary>Textured quad rotated by <paramref name="degrees"/> about the destination centre.</summary>
    void DrawTextureRotated(TextureHandle texture, Rect source, Rect dest, float degrees, Color tint);

    /// <summary>Filled circle.</summary>
    void FillCircle(Vector2 center, float radius, Color color);

    /// <summary>Line segment.</summary>
    void DrawLine(Vector2 from, Vector2 to, float thickness, Color color);

    /// <summary>
    /// Triangle with per-corner texture coordinates (normalised 0..1, v down), tinted; an invalid
    /// <paramref name="texture"/> draws it solid in <paramref name="tint"/>. Corners come counter-clockwise as seen on screen
    /// (the order raylib keeps when culling). The UI uses it for radial fills.
    /// Batched with the quads of the same texture. The default does nothing, so backends that cannot draw it still build.
    /// </summary>
    void DrawTriangle(TextureHandle texture, Vector2 a, Vector2 b, Vector2 c, Vector2 uvA, Vector2 uvB, Vector2 uvC, Color tint) { }

    /// <summary>Clips later drawing to a rectangle (nested scissors intersect).</summary>
    void PushScissor(Rect rect);

    /// <summary>Restores the previous clip.</summary>
    void PopScissor();

    /// <summary>Draw calls issued this frame so far (2D and 3D).</summary>
    int DrawCalls { get; }
}
