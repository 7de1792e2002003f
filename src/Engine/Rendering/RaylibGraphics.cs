/*
 * Implements the graphics device on raylib: frame bookkeeping, textures, 2D shapes, clipping and
 * cached layers. A 2D call tells the counter its texture and quad count; when that opens a new
 * run, the batch is drawn first, then the quads go into raylib's batch. Textures are found by GL
 * id in one table, which also holds render targets and layer copies, and flippedTextures marks
 * those stored bottom up. 2D drawing throws while a world view is open. A frame runs from
 * BeginFrame to EndFrame, and Dispose needs the GL context still alive.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Liyuan.Engine.Core;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using Raylib_cs;
using Color = Liyuan.Engine.Core.Color;
using RlColor = Raylib_cs.Color;

namespace Liyuan.Engine.Rendering;

/// <summary>
/// The raylib (OpenGL 3.3) backend. Needs an open window (<see cref="GameWindow"/>); create it after the window.
/// 2D shapes and textured quads go through raylib's immediate batch as quads, so consecutive draws of one texture
/// share a draw call; world meshes use the lit shader, one call each.
/// </summary>
public sealed unsafe partial class RaylibGraphics : IGraphicsDevice, IDisposable
{
    /// <summary>
    /// Counts draw calls by runs of quads with the same texture and blend; its answer also decides
    /// when the batch is flushed, so it steers drawing as well as the statistics.
    /// </summary>
    private readonly DrawCallCounter counter = new();
    /// <summary>
    /// Keyed by GL texture id, the same number a TextureHandle carries; an id missing here is
    /// treated as unknown or destroyed.
    /// </summary>
    private readonly Dictionary<int, Texture2D> textures = new();
    /// <summary>
    /// Ids whose rows lie bottom up, namely render targets and layer copies; drawing mirrors v for
    /// them.
    /// </summary>
    private readonly HashSet<int> flippedTextures = new();
    /// <summary>
    /// Each entry is already cut to the one below it, so the top alone is the clip in force.
    /// </summary>
    private readonly Stack<Rect> scissors = new();
    private readonly ILogger logger;
    /// <summary>
    /// raylib's built-in white pixel: shapes sample it so that only their colour shows. raylib owns
    /// it, so it is never unloaded here.
    /// </summary>
    private readonly int whiteTexture;
    private bool inView;
    /// <summary>
    /// The target of the open view, or null when it draws to the screen; EndView uses it to know
    /// whether to unbind.
    /// </summary>
    private RenderTarget? viewTarget;
    /// <summary>
    /// The layer being drawn, or null; only one can be open at a time.
    /// </summary>
    private RenderTarget? layer;
    /// <summary>
    /// Goes up when a texture is loaded, updated or destroyed. Layer copies are kept out of it, so
    /// making or dropping a layer does not look like a content change.
    /// </summary>
    private long textureChanges;

    /// <summary>Creates the backend on the current GL context.</summary>
    public RaylibGraphics(ILoggerFactory? loggerFactory = null)
    {
        logger = (loggerFactory ?? NullLoggerFactory.Instance).CreateLogger("Graphics");
        whiteTexture = (int)Rlgl.GetTextureIdDefault();
        // Registered before the Init calls, since other code falls back to this entry without
        // checking that it exists.
        textures[whiteTexture] = new Texture2D { Id = (uint)whiteTexture, Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        InitWorld();
        InitHandOff();
        InitDepthBands();
        InitBackdrops();
    }

    /// <inheritdoc />
    public bool IsHeadless => false;

    /// <inheritdoc />
    public Vector2 ScreenSize => new(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    /// <inheritdoc />
    public int DrawCalls => counter.DrawCalls;

    /// <inheritdoc />
    public FrameStats Current => counter.Snapshot();

    /// <inheritdoc />
    public FrameStats LastFrame { get; private set; }

    /// <inheritdoc />
    public void BeginFrame(Color? clearColor)
    {
        // Runs before the counter is reset, so the flushes made while copying do not count towards
        // the new frame.
        RefreshLayerCopies();
        counter.Reset();
        // With null nothing is cleared and the drawing goes over what the buffer holds.
        if (clearColor is { } c) Raylib.ClearBackground(ToRl(c));
        // 2D quads may be wound either way, for instance when a size is negative, so culling stays
        // off outside world meshes.
        Rlgl.DisableBackfaceCulling();
    }

    /// <inheritdoc />
    public void EndFrame()
    {
        // What is still batched belongs to this frame, so it is drawn and its run closed before
        // the snapshot is taken.
        Rlgl.DrawRenderBatchActive();
        counter.EndRun();
        LastFrame = counter.Snapshot();
        EndHandOffFrame();
        EndDepthFrame();
    }

    /// <inheritdoc />
    public bool CaptureScreenshot(string path)
    {
        try
        {
            // Batched quads are not in the framebuffer yet; without this the picture would lack
            // the latest drawing.
            Rlgl.DrawRenderBatchActive();
            counter.EndRun();
            // The full path is taken first so that a bare file name also yields a directory.
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var image = Raylib.LoadImageFromScreen();
            var ok = (bool)Raylib.ExportImage(image, path);
            Raylib.UnloadImage(image);
            if (!ok) logger.LogError("Screenshot could not be written to {Path}", path);
            return ok;
        }
        catch (IOException ex)
        {
            // Only I/O errors become a false result; other exceptions reach the caller.
            logger.LogError(ex, "Screenshot could not be written to {Path}", path);
            return false;
        }
    }

    /// <inheritdoc />
    public TextureHandle CreateTexture(int width, int height, ReadOnlySpan<byte> rgba, bool smooth = true)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width));
        // Four bytes per pixel: 64 by 64 needs 16384. An empty span is allowed and means a blank
        // texture; a longer one is accepted and its tail ignored.
        if (rgba.Length != 0 && rgba.Length < width * height * 4) throw new ArgumentException("pixel data too short", nameof(rgba));
        if (rgba.Length == 0)
        {
            // A blank texture (a grown atlas page) is zeroed outside the managed heap: no page-sized garbage.
            var size = (nuint)width * (nuint)height * 4;
            var blank = (byte*)NativeMemory.AllocZeroed(size);
            try
            {
                return Load(blank, width, height, smooth);
            }
            finally
            {
                // The pixels have been uploaded by the time Load returns, so the block can go, and
                // it is freed even if the load throws.
                NativeMemory.Free(blank);
            }
        }
        fixed (byte* p = rgba) return Load(p, width, height, smooth);
    }

    /// <summary>
    /// Uploads the pixels and registers the texture. The pointer is used only during the call, so
    /// the caller keeps ownership of the memory.
    /// </summary>
    private TextureHandle Load(byte* pixels, int width, int height, bool smooth)
    {
        var image = new Image { Data = pixels, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        var tex = Raylib.LoadTextureFromImage(image);
        Raylib.SetTextureFilter(tex, smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        // Clamped by default, so that filtering at an edge does not bleed in the opposite side;
        // SetTextureRepeat changes it per texture.
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        textures[(int)tex.Id] = tex;
        textureChanges++;
        return new TextureHandle((int)tex.Id, width, height);
    }

    /// <inheritdoc />
    public void SetTextureRepeat(TextureHandle texture)
    {
        if (textures.TryGetValue(texture.Id, out var tex)) Raylib.SetTextureWrap(tex, TextureWrap.Repeat);
    }

    /// <inheritdoc />
    public void UpdateTexture(TextureHandle texture, int x, int y, int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (!textures.TryGetValue(texture.Id, out var tex)) throw new InvalidOperationException("unknown texture");
        // The region must lie wholly inside the texture. An empty region passes these checks and
        // returns below without touching the batch.
        if (x < 0 || y < 0 || width < 0 || height < 0 || x + width > tex.Width || y + height > tex.Height)
            throw new ArgumentOutOfRangeException(nameof(x), "region outside the texture");
        if (rgba.Length < width * height * 4) throw new ArgumentException("pixel data too short", nameof(rgba));
        if (width == 0 || height == 0) return;
        // Quads already batched with the old pixels must go out first.
        Flush();
        textureChanges++;
        fixed (byte* p = rgba) Raylib.UpdateTextureRec(tex, new Rectangle(x, y, width, height), p);
    }

    /// <inheritdoc />
    public void DestroyTexture(TextureHandle texture)
    {
        // The white texture is refused because shapes and fallbacks depend on it. An unknown or
        // already destroyed handle does nothing.
        if (texture.Id == whiteTexture || !textures.Remove(texture.Id, out var tex)) return;
        // Batched quads that sample this texture must be drawn while it still exists.
        Flush();
        textureChanges++;
        Raylib.UnloadTexture(tex);
    }

    /// <inheritdoc />
    public void FillRect(Rect rect, Color color)
    {
        var sink = Begin2D(whiteTexture, color, 1);
        Shapes2D.Rectangle(ref sink, rect);
    }

    /// <inheritdoc />
    public void FillRoundedRect(Rect rect, float radius, Color color)
    {
        // The quad count is worked out with the same rect and radius the shape is drawn with, so
        // the counter matches what the sink receives.
        var sink = Begin2D(whiteTexture, color, Shapes2D.RoundedRectQuads(rect, radius));
        Shapes2D.RoundedRect(ref sink, rect, radius);
    }

    /// <inheritdoc />
    public void StrokeRect(Rect rect, float thickness, Color color)
    {
        var sink = Begin2D(whiteTexture, color, 4);
        Shapes2D.Stroke(ref sink, rect, thickness);
    }

    /// <inheritdoc />
    public void FillCircle(Vector2 center, float radius, Color color)
    {
        var segments = Shapes2D.CircleSegments(radius);
        // Counted as one quad for every two segments: 24 segments are 12 quads.
        var sink = Begin2D(whiteTexture, color, segments / 2);
        Shapes2D.Fan(ref sink, center, radius, 0f, MathF.PI * 2f, segments);
    }

    /// <inheritdoc />
    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color)
    {
        var sink = Begin2D(whiteTexture, color, 1);
        Shapes2D.Line(ref sink, from, to, thickness);
    }

    /// <inheritdoc />
    public void DrawTexture(TextureHandle texture, Rect source, Rect dest, Color tint) =>
        DrawTextureRotated(texture, source, dest, 0f, tint);

    /// <inheritdoc />
    public void DrawTextureRotated(TextureHandle texture, Rect source, Rect dest, float degrees, Color tint)
    {
        if (inView) throw new InvalidOperationException("2D drawing inside a world view");
        // An unknown texture draws nothing here, unlike DrawTriangle, which falls back to white.
        if (!textures.TryGetValue(texture.Id, out var tex)) return;
        if (counter.Quads(texture.Id, BlendMode.Transparent, 1)) Flush2DRunStart();
        float w = tex.Width, h = tex.Height;
        // The source is in pixels and becomes a 0 to 1 range: x from 32 to 64 in a 128 wide
        // texture gives u from 0.25 to 0.5.
        float u0 = source.X / w, u1 = source.XMax / w, v0 = source.Y / h, v1 = source.YMax / h;
        // For a bottom-up texture 100 high, source rows 0 to 25 become v from 1 down to 0.75, so
        // the picture stands upright.
        if (flippedTextures.Contains(texture.Id)) { v0 = 1f - v0; v1 = 1f - v1; }
        var c = dest.Center;
        var hx = dest.Width * 0.5f;
        var hy = dest.Height * 0.5f;
        // Corners are taken relative to the centre, so the rotation below turns the quad about its
        // own middle.
        Vector2 tl = new(-hx, -hy), bl = new(-hx, hy), br = new(hx, hy), tr = new(hx, -hy);
        if (degrees != 0f)
        {
            var rot = Matrix3x2.CreateRotation(degrees * MathUtil.Deg2Rad);
            tl = Vector2.Transform(tl, rot);
            bl = Vector2.Transform(bl, rot);
            br = Vector2.Transform(br, rot);
            tr = Vector2.Transform(tr, rot);
        }
        var col = Color32.From(tint);
        // The texture is set before Begin; consecutive quads with the same one stay in a single
        // draw call.
        Rlgl.SetTexture((uint)texture.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(c.X + tl.X, c.Y + tl.Y);
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(c.X + bl.X, c.Y + bl.Y);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(c.X + br.X, c.Y + br.Y);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(c.X + tr.X, c.Y + tr.Y);
        Rlgl.End();
    }

    /// <inheritdoc />
    public void DrawRenderTargetOpaque(RenderTarget target, Rect dest)
    {
        if (target.IsDestroyed) return;
        // GL blending applies when the batch goes out: flush before and after, with blending off in between.
        Flush();
        Rlgl.DisableColorBlend();
        DrawTexture(target.Texture, new Rect(0, 0, target.Width, target.Height), dest, Color.White);
        // Draws the quad while blending is still off; left in the batch it would go out after
        // blending is back on.
        Flush();
        Rlgl.EnableColorBlend();
    }

    /// <inheritdoc />
    public bool SupportsLayers => true;

    /// <inheritdoc />
    public long TextureChanges => textureChanges;

    /// <inheritdoc />
    public bool IsLiveTexture(TextureHandle texture) => flippedTextures.Contains(texture.Id);

    /// <inheritdoc />
    public RenderTarget? CreateLayer(int width, int height)
    {
        var target = CreateRenderTarget(width, height);
        // The screen samples a plain copy of the layer: on llvmpipe, sampling a render target's own texture holds the
        // main thread until everything queued before it is rasterized, every frame. Drawn texel for pixel: no filter.
        var changes = textureChanges;
        var copy = CreateTexture(width, height, ReadOnlySpan<byte>.Empty, smooth: false);
        // The blank copy raised the counter through Load; putting the old value back keeps layers
        // out of TextureChanges.
        textureChanges = changes;
        // The copy receives the target's rows as they lie, so it needs the same mirrored v when
        // drawn.
        flippedTextures.Add(copy.Id);
        // Keyed by the target's texture id, which is how EndLayer, DrawLayer and DestroyLayer find
        // the copy.
        layerCopies[target.Texture.Id] = new LayerCopy { Texture = copy, Source = (RenderTexture2D)target.BackendData! };
        return target;
    }

    /// <inheritdoc />
    public void DestroyLayer(RenderTarget target)
    {
        if (layerCopies.Remove(target.Texture.Id, out var copy))
        {
            // Keeps staleCopies equal to the number of stale entries; otherwise RefreshLayerCopies
            // would go on searching for one that is gone.
            if (copy.Stale) staleCopies--;
            var changes = textureChanges;
            DestroyTexture(copy.Texture);
            textureChanges = changes;
            flippedTextures.Remove(copy.Texture.Id);
        }
        // The copy goes first, while the target's id, which is its key, is still valid.
        DestroyRenderTarget(target);
    }

    /// <summary>
    /// The plain texture shown on screen for one layer, with the target it is filled from.
    /// </summary>
    private sealed class LayerCopy
    {
        public TextureHandle Texture;
        public RenderTexture2D Source;
        /// <summary>
        /// True from EndLayer until UpdateLayerCopy has copied the new content.
        /// </summary>
        public bool Stale;
    }

    /// <summary>
    /// Number of copies with Stale set, so a frame without changed layers can skip the walk over
    /// all of them.
    /// </summary>
    private int staleCopies;

    private readonly Dictionary<int, LayerCopy> layerCopies = new();

    /// <inheritdoc />
    public bool BeginLayer(RenderTarget target)
    {
        // Returns false instead of throwing when a layer cannot start: inside a view, inside
        // another layer, under a clip that would cut it too, or on a destroyed target. The caller
        // must then not draw as if the layer were open.
        if (inView || layer != null || scissors.Count > 0 || target.IsDestroyed) return false;
        // Quads meant for the screen must leave the batch before the target is bound.
        Flush();
        Raylib.BeginTextureMode((RenderTexture2D)target.BackendData!);
        Raylib.ClearBackground(new RlColor(0, 0, 0, 0));
        // Colour blends as on the screen; alpha gathers coverage (a + A(1 - a)), so the layer is premultiplied.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        // The mode applies the factors set just before it. Two layers of alpha 0.5 give 0.5 + 0.5
        // × 0.5 = 0.75 coverage.
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.CustomSeparate);
        layer = target;
        return true;
    }

    /// <inheritdoc />
    public void EndLayer()
    {
        // Harmless when no layer is open, for instance after BeginLayer returned false.
        if (layer == null) return;
        // The last quads still need the layer's target and blend factors, so they go out before
        // either is changed.
        Flush();
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
        Raylib.EndTextureMode();
        // An already stale copy is not counted again: a layer redrawn three times before the next
        // frame adds one.
        if (layerCopies.TryGetValue(layer.Texture.Id, out var copy) && !copy.Stale)
        {
            copy.Stale = true;
            staleCopies++;
        }
        layer = null;
    }

    /// <inheritdoc />
    public void DrawLayer(RenderTarget target, Rect source, Rect dest)
    {
        if (target.IsDestroyed) return;
        var texture = target.Texture;
        if (layerCopies.TryGetValue(target.Texture.Id, out var copy))
        {
            // Normally refreshed when the next frame begins; here only if no frame began since the layer was drawn.
            if (copy.Stale) UpdateLayerCopy(copy);
            texture = copy.Texture;
        }
        Flush();
        // The layer's colours were multiplied by alpha when it was drawn; plain alpha blending
        // would multiply them a second time and darken soft edges.
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.AlphaPremultiply);
        DrawTexture(texture, source, dest, Color.White);
        // Forces the layer's quad out while the premultiplied mode is in force, before ordinary
        // blending returns.
        Flush();
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
    }

    // Copies changed layers into the textures the screen samples. Reading a layer back waits for everything queued
    // before the read, so it is done when a frame begins (the last one was presented, nothing of this one is queued).
    private void RefreshLayerCopies()
    {
        if (staleCopies == 0) return;
        // UpdateLayerCopy changes only fields of the entries and not the dictionary, so it may be
        // called during this walk.
        foreach (var kv in layerCopies)
        {
            if (kv.Value.Stale) UpdateLayerCopy(kv.Value);
        }
    }

    private void UpdateLayerCopy(LayerCopy copy)
    {
        // Anything still batched for the layer has to reach the target before it is read back.
        Flush();
        var image = Raylib.LoadImageFromTexture(copy.Source.Texture);
        try
        {
            // Rows as they lie in the target (bottom up), so the copy is flipped as the target is.
            if (textures.TryGetValue(copy.Texture.Id, out var tex)) Raylib.UpdateTexture(tex, image.Data);
        }
        finally
        {
            // The read-back image lives in native memory, so it is released even if the update
            // throws.
            Raylib.UnloadImage(image);
        }
        copy.Stale = false;
        staleCopies--;
    }

    /// <summary>
    /// OpenGL's own enum values, passed through raw to SetBlendFactorsSeparate.
    /// </summary>
    private const int GlOne = 1;
    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlFuncAdd = 0x8006;

    /// <inheritdoc />
    public void DrawTriangle(TextureHandle texture, Vector2 a, Vector2 b, Vector2 c, Vector2 uvA, Vector2 uvB, Vector2 uvC, Color tint)
    {
        if (inView) throw new InvalidOperationException("2D drawing inside a world view");
        // An invalid or unregistered texture becomes white, so the triangle shows in its tint.
        var id = texture.IsValid && textures.ContainsKey(texture.Id) ? texture.Id : whiteTexture;
        if (counter.Quads(id, BlendMode.Transparent, 1)) Flush2DRunStart();
        var flip = flippedTextures.Contains(id);
        var col = Color32.From(tint);
        // A quad with its last corner repeated stays in the quad batch (no draw-mode switch).
        Rlgl.SetTexture((uint)id);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        Rlgl.TexCoord2f(uvA.X, flip ? 1f - uvA.Y : uvA.Y); Rlgl.Vertex2f(a.X, a.Y);
        Rlgl.TexCoord2f(uvB.X, flip ? 1f - uvB.Y : uvB.Y); Rlgl.Vertex2f(b.X, b.Y);
        Rlgl.TexCoord2f(uvC.X, flip ? 1f - uvC.Y : uvC.Y); Rlgl.Vertex2f(c.X, c.Y);
        Rlgl.TexCoord2f(uvC.X, flip ? 1f - uvC.Y : uvC.Y); Rlgl.Vertex2f(c.X, c.Y);
        Rlgl.End();
    }

    /// <inheritdoc />
    public void PushScissor(Rect rect)
    {
        // A nested clip can only shrink the visible area: a child reaching outside its parent is
        // cut at the parent's edge.
        var r = scissors.Count > 0 ? scissors.Peek().Intersect(rect) : rect;
        scissors.Push(r);
        ApplyScissor();
    }

    /// <inheritdoc />
    public void PopScissor()
    {
        if (scissors.Count == 0) throw new InvalidOperationException("PopScissor without PushScissor");
        scissors.Pop();
        // Brings back the parent's clip, or turns clipping off once the stack is empty.
        ApplyScissor();
    }

    private void ApplyScissor()
    {
        // raylib draws its batch when the scissor changes, so quads before and after cannot share
        // a draw call and the counted run ends too.
        counter.EndRun();
        if (scissors.Count == 0)
        {
            Raylib.EndScissorMode();
            return;
        }
        var r = scissors.Peek();
        Raylib.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
    }

    /// <summary>
    /// Opens a 2D shape: checks that no view is open, reports the run and sets the texture. The
    /// quad count must match what the shape then sends to the sink, or the draw call statistics
    /// drift.
    /// </summary>
    private QuadSink Begin2D(int texture, Color color, int quads)
    {
        if (inView) throw new InvalidOperationException("2D drawing inside a world view");
        if (counter.Quads(texture, BlendMode.Transparent, quads)) Flush2DRunStart();
        var c = Color32.From(color);
        Rlgl.SetTexture((uint)texture);
        return new QuadSink(c);
    }

    // A new run may follow world drawing or another texture: push out what is batched so state applies in order.
    private void Flush2DRunStart() => Rlgl.DrawRenderBatchActive();

    /// <summary>
    /// Draws raylib's batch and closes the counted run, so that a state change afterwards affects
    /// only later quads. World quads gathered in quadMesh are sent by FlushQuads instead.
    /// </summary>
    private void Flush()
    {
        Rlgl.DrawRenderBatchActive();
        counter.EndRun();
    }

    private static RlColor ToRl(Color c) => new(Color.ToByte(c.R), Color.ToByte(c.G), Color.ToByte(c.B), Color.ToByte(c.A));

    /// <summary>
    /// Receives the corners that Shapes2D works out and writes them into raylib's batch in one
    /// colour; the texture was already set by Begin2D.
    /// </summary>
    private readonly struct QuadSink : Shapes2D.IQuadSink
    {
        private readonly Color32 color;

        public QuadSink(Color32 color) => this.color = color;

        public void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
        {
            Rlgl.Begin((int)DrawMode.Quads);
            Rlgl.Color4ub(color.R, color.G, color.B, color.A);
            // The corners span the whole texture, which for the white pixel gives the plain colour
            // everywhere.
            Rlgl.TexCoord2f(0f, 0f); Rlgl.Vertex2f(a.X, a.Y);
            Rlgl.TexCoord2f(0f, 1f); Rlgl.Vertex2f(b.X, b.Y);
            Rlgl.TexCoord2f(1f, 1f); Rlgl.Vertex2f(c.X, c.Y);
            Rlgl.TexCoord2f(1f, 0f); Rlgl.Vertex2f(d.X, d.Y);
            Rlgl.End();
        }
    }

    /// <summary>Releases the shader, meshes and textures this backend created.</summary>
    public void Dispose()
    {
        // World meshes and shaders go first; this also clears the BackendData of meshes that
        // outlive the device.
        DisposeWorld();
        foreach (var kv in textures)
        {
            // The white texture is raylib's own and is left for it to release.
            if (kv.Key != whiteTexture) Raylib.UnloadTexture(kv.Value);
        }
        textures.Clear();
    }
}
