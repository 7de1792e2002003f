using System.Numerics;

namespace Liyuan.Engine.Rendering;

/// <summary>
/// World drawing. The renderer opens a view per camera, draws meshes with materials and immediate quads (lines, trails,
/// billboards, bars), then closes the view; afterwards the device is back in screen-space 2D mode.
/// Positions are in game world space (left-handed, +Z forward); the raylib backend mirrors Z on the way to GL.
/// </summary>
public interface IGraphics3D
{
    /// <summary>Starts drawing the world as seen by <paramref name="view"/>, into <paramref name="target"/> or the screen.</summary>
    void BeginView(in CameraView view, RenderTarget? target);

    /// <summary>Ends the current view and returns to 2D screen drawing.</summary>
    void EndView();

    /// <summary>Light used by lit materials in the following draws.</summary>
    void SetLighting(in SceneLighting lighting);

    /// <summary>Draws a mesh (uploaded on first use, re-uploaded when its version changes) with a world matrix.</summary>
    void DrawMesh(Mesh mesh, in Matrix4x4 world, Material material);

    /// <summary>One world-space quad, corners in order around the quad; untextured when the texture is invalid.</summary>
    void DrawQuad3D(TextureHandle texture, BlendMode blend, in QuadVertex v0, in QuadVertex v1, in QuadVertex v2, in QuadVertex v3);

    /// <summary>
    /// Hands what has been drawn so far over to be filled while the rest of the frame is still being drawn; the
    /// picture stays the same. The renderer calls it after the opaque pass, whose large surfaces cost the most fill
    /// (and, while <see cref="FlushesInParts"/>, after those surfaces as well, which it then draws first).
    /// </summary>
    void HandOff() { }

    /// <summary>
    /// True while <see cref="HandOff"/> really hands the drawing over (a software rasteriser flushing in parts): the
    /// renderer then draws the large surfaces first and hands them off at once, so their fill starts with the frame.
    /// </summary>
    bool FlushesInParts => false;

    /// <summary>
    /// True when <see cref="DrawBackdrop"/> draws the ground as the view's backdrop. The renderer then draws the ground
    /// first in each view, before anything else, and only grounds at one height.
    /// </summary>
    bool DrawsBackdrops => false;

    /// <summary>
    /// Draws a flat ground lying at <paramref name="height"/> (and in layers on it, in its triangle order) as the
    /// view's backdrop: without depth, with everything drawn after it in the view cut off under that height. The
    /// picture is the same as the ground drawn as a mesh. Without <see cref="DrawsBackdrops"/>, it is just a mesh.
    /// </summary>
    void DrawBackdrop(Mesh mesh, in Matrix4x4 world, Material material, float height) => DrawMesh(mesh, world, material);

    /// <summary>Frees the GPU copy of a mesh (a later draw uploads it again).</summary>
    void ReleaseMesh(Mesh mesh);

    /// <summary>Creates an off-screen target a camera can draw into and the UI can show as a texture.</summary>
    RenderTarget CreateRenderTarget(int width, int height);

    /// <summary>Releases a render target.</summary>
    void DestroyRenderTarget(RenderTarget target);
}
