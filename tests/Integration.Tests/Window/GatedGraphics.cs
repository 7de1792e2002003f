/*
 * Puts a switch in front of a real graphics device, so a long run can skip the cost of drawing
 * most frames. The switch is read afresh on each drawing call, and a call made while it is off is
 * dropped, not queued. Begin and end calls are gated alike, so the switch must hold one value for
 * a whole frame, or the inner device would see half of a pair. InProcessWindow.Frame keeps this
 * order: it sets the switch, runs the frame, then turns it on again.
 */
using System.Numerics;
using Liyuan.Engine.Core;
using Liyuan.Engine.Rendering;

namespace Liyuan.Integration.Tests.Window;

/// <summary>
/// The raylib device with a gate on drawing: while <see cref="Drawing"/> is off a frame's draws are dropped, as the
/// null device drops them, but textures, meshes and render targets are still made, changed and released on the real
/// device, so a later drawn frame shows the game as it is then.
/// </summary>
internal sealed class GatedGraphics(RaylibGraphics inner) : IGraphicsDevice
{
    /// <summary>
    /// Not disposed here; InProcessWindow disposes it, and also takes its screenshots through it.
    /// </summary>
    public RaylibGraphics Inner { get; } = inner;

    /// <summary>Set before a frame: true to draw it in the window.</summary>
    public bool Drawing { get; set; } = true;

    /// <summary>
    /// False with the gate off too, as resource calls still reach the real device.
    /// </summary>
    public bool IsHeadless => false;

    public Vector2 ScreenSize => Inner.ScreenSize;

    /// <summary>
    /// Read from the inner device, which is not told of dropped draws, so they are not counted.
    /// </summary>
    public int DrawCalls => Inner.DrawCalls;

    public FrameStats Current => Inner.Current;

    public FrameStats LastFrame => Inner.LastFrame;

    public void BeginFrame(Color? clearColor)
    {
        if (Drawing) Inner.BeginFrame(clearColor);
    }

    public void EndFrame()
    {
        if (Drawing) Inner.EndFrame();
    }

    /// <summary>
    /// With the gate off this returns false without calling the inner device, since no current
    /// frame was drawn to capture.
    /// </summary>
    public bool CaptureScreenshot(string path) => Drawing && Inner.CaptureScreenshot(path);

    public TextureHandle CreateTexture(int width, int height, ReadOnlySpan<byte> rgba, bool smooth = true) => Inner.CreateTexture(width, height, rgba, smooth);

    /// <summary>
    /// Passed on even in a dropped frame: the caller may not send the same pixels again, and a
    /// later drawn frame would show the old ones.
    /// </summary>
    public void UpdateTexture(TextureHandle texture, int x, int y, int width, int height, ReadOnlySpan<byte> rgba) =>
        Inner.UpdateTexture(texture, x, y, width, height, rgba);

    public void DestroyTexture(TextureHandle texture) => Inner.DestroyTexture(texture);

    public void SetTextureRepeat(TextureHandle texture) => Inner.SetTextureRepeat(texture);

    public void DrawRenderTargetOpaque(RenderTarget target, Rect dest)
    {
        if (Drawing) Inner.DrawRenderTargetOpaque(target, dest);
    }

    public void FillRect(Rect rect, Color color)
    {
        if (Drawing) Inner.FillRect(rect, color);
    }

    public void FillRoundedRect(Rect rect, float radius, Color color)
    {
        if (Drawing) Inner.FillRoundedRect(rect, radius, color);
    }

    public void StrokeRect(Rect rect, float thickness, Color color)
    {
        if (Drawing) Inner.StrokeRect(rect, thickness, color);
    }

    public void DrawTexture(TextureHandle texture, Rect source, Rect dest, Color tint)
    {
        if (Drawing) Inner.DrawTexture(texture, source, dest, tint);
    }

    public void DrawTextureRotated(TextureHandle texture, Rect source, Rect dest, float degrees, Color tint)
    {
        if (Drawing) Inner.DrawTextureRotated(texture, source, dest, degrees, tint);
    }

    public void FillCircle(Vector2 center, float radius, Color color)
    {
        if (Drawing) Inner.FillCircle(center, radius, color);
    }

    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color)
    {
        if (Drawing) Inner.DrawLine(from, to, thickness, color);
    }

    public void DrawTriangle(TextureHandle texture, Vector2 a, Vector2 b, Vector2 c, Vector2 uvA, Vector2 uvB, Vector2 uvC, Color tint)
    {
        if (Drawing) Inner.DrawTriangle(texture, a, b, c, uvA, uvB, uvC, tint);
    }

    public void PushScissor(Rect rect)
    {
        if (Drawing) Inner.PushScissor(rect);
    }

    public void PopScissor()
    {
        if (Drawing) Inner.PopScissor();
    }

    /// <summary>
    /// Views into a render target are gated as well, so after dropped frames the target still holds
    /// what the last drawn one left.
    /// </summary>
    public void BeginView(in CameraView view, RenderTarget? target)
    {
        if (Drawing) Inner.BeginView(view, target);
    }

    public void EndView()
    {
        if (Drawing) Inner.EndView();
    }

    /// <summary>
    /// Lighting set in a dropped frame is not remembered, so a drawn frame relies on its own call.
    /// </summary>
    public void SetLighting(in SceneLighting lighting)
    {
        if (Drawing) Inner.SetLighting(lighting);
    }

    public void DrawMesh(Mesh mesh, in Matrix4x4 world, Material material)
    {
        if (Drawing) Inner.DrawMesh(mesh, world, material);
    }

    public void DrawQuad3D(TextureHandle texture, BlendMode blend, in QuadVertex v0, in QuadVertex v1, in QuadVertex v2, in QuadVertex v3)
    {
        if (Drawing) Inner.DrawQuad3D(texture, blend, v0, v1, v2, v3);
    }

    public bool FlushesInParts => Inner.FlushesInParts;

    public void HandOff()
    {
        if (Drawing) Inner.HandOff();
    }

    /// <summary>
    /// Releases pass in dropped frames too; otherwise meshes freed there would stay on the device.
    /// </summary>
    public void ReleaseMesh(Mesh mesh) => Inner.ReleaseMesh(mesh);

    public RenderTarget CreateRenderTarget(int width, int height) => Inner.CreateRenderTarget(width, height);

    public void DestroyRenderTarget(RenderTarget target) => Inner.DestroyRenderTarget(target);
}
