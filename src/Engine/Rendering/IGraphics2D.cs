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

    /// <summary>
    /// True when the backend can draw into layers (<see cref="CreateLayer"/>): off-screen images that 2D drawing
    /// composes once and the screen then shows in one premultiplied quad. The UI keeps still panels in them.
    /// </summary>
    bool SupportsLayers => false;

    /// <summary>
    /// Counts every change of texture pixels (creation, upload, release) so far; a layer drawn from textures is stale
    /// once it moves. Backends without layers may leave it at 0.
    /// </summary>
    long TextureChanges => 0;

    /// <summary>True for a texture whose pixels change without an upload (a camera's render target).</summary>
    bool IsLiveTexture(TextureHandle texture) => false;

    /// <summary>A transparent layer of the given size, or null without layer support.</summary>
    RenderTarget? CreateLayer(int width, int height) => null;

    /// <summary>Releases a layer made by <see cref="CreateLayer"/>.</summary>
    void DestroyLayer(RenderTarget target) { }

    /// <summary>
    /// Sends later 2D drawing into <paramref name="target"/>, cleared to transparent, with the layer's pixel (0, 0) at
    /// screen point (0, 0): colours blend as on the screen and coverage accumulates in alpha, so the layer drawn with
    /// <see cref="DrawLayer"/> gives what drawing straight onto the screen would. Refused (false) under a scissor.
    /// </summary>
    bool BeginLayer(RenderTarget target) => false;

    /// <summary>Returns 2D drawing to the screen.</summary>
    void EndLayer() { }

    /// <summary>Draws the part <paramref name="source"/> of a layer into <paramref name="dest"/> (premultiplied blending).</summary>
    void DrawLayer(RenderTarget target, Rect source, Rect dest) { }
}
