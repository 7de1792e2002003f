using System.Numerics;
using Liyuan.Engine.Core;

namespace Liyuan.Engine.Rendering;

/// <summary>
/// Backend without a GPU: textures are ids, nothing is drawn, but draw calls are counted exactly as the raylib
/// backend batches them, so headless runs and the frame probe report real figures. With <see cref="Recording"/> on it
/// also keeps a list of what was drawn this frame.
/// </summary>
public sealed class NullGraphics : IGraphicsDevice
{
    private readonly DrawCallCounter counter = new();
    private readonly Dictionary<int, TextureHandle> textures = new();
    private readonly Stack<Rect> scissors = new();
    private readonly List<DrawRecord> records = new();
    private int nextTexture = 1;
    private bool inView;
    private RenderTarget? layer;
    private long textureChanges;

    /// <summary>Creates a headless device with a screen of the given size.</summary>
    public NullGraphics(int width = 1280, int height = 720) => ScreenSize = new Vector2(width, height);

    /// <inheritdoc />
    public bool IsHeadless => true;

    /// <inheritdoc />
    public Vector2 ScreenSize { get; set; }

    /// <summary>Stands for a backend that hands its drawing off in parts (see <see cref="IGraphics3D.FlushesInParts"/>).</summary>
    public bool FlushesInParts { get; set; }

    /// <inheritdoc />
    public void HandOff()
    {
        if (FlushesInParts && Recording) records.Add(new DrawRecord(DrawKind.HandOff, default, Color.Clear, 0));
    }

    /// <summary>Stands for a backend that draws the ground as a backdrop (see <see cref="IGraphics3D.DrawsBackdrops"/>).</summary>
    public bool DrawsBackdrops { get; set; }

    /// <inheritdoc />
    public void DrawBackdrop(Mesh mesh, in Matrix4x4 world, Material material, float height)
    {
        var at = records.Count;
        DrawMesh(mesh, world, material);
        if (DrawsBackdrops && records.Count > at) records[at] = records[at] with { Kind = DrawKind.Backdrop };
    }

    /// <summary>Keep a list of this frame's draws in <see cref="Records"/> (off by default: it allocates).</summary>
    public bool Recording { get; set; }

    /// <summary>This frame's draws while <see cref="Recording"/> is on (cleared by <see cref="BeginFrame"/>).</summary>
    public IReadOnlyList<DrawRecord> Records => records;

    /// <summary>Frames whose start cleared the screen (the renderer skips it when a camera clears anyway).</summary>
    public int ScreenClears { get; private set; }

    /// <summary>Textures alive.</summary>
    public int TextureCount => textures.Count;

    /// <summary>Meshes uploaded so far (first draws and re-uploads after a change).</summary>
    public int MeshUploads { get; private set; }

    /// <summary>The clip in force, or null.</summary>
    public Rect? CurrentScissor => scissors.Count > 0 ? scissors.Peek() : null;

    /// <inheritdoc />
    public int DrawCalls => counter.DrawCalls;

    /// <inheritdoc />
    public FrameStats Current => counter.Snapshot();

    /// <inheritdoc />
    public FrameStats LastFrame { get; private set; }

    /// <summary>Pixels of every live texture (kept so tests can read back what the UI uploaded).</summary>
    public byte[]? GetTexturePixels(TextureHandle texture) => textures.ContainsKey(texture.Id) ? PixelsOf(texture) : null;

    // A blank texture (a layer, a render target, a glyph page before its first glyph) gets its pixel copy only once
    // something writes or reads it: making one per layer allocated a whole page in the frame a panel was layered.
    private byte[] PixelsOf(TextureHandle texture)
    {
        if (!pixels.TryGetValue(texture.Id, out var p)) pixels[texture.Id] = p = new byte[texture.Width * texture.Height * 4];
        return p;
    }

    private readonly Dictionary<int, byte[]> pixels = new();

    /// <inheritdoc />
    public void BeginFrame(Color? clearColor)
    {
        if (clearColor != null) ScreenClears++;
        counter.Reset();
        records.Clear();
        layerRecords.Clear();
        ViewTargets.Clear();
        ViewClears.Clear();
    }

    /// <inheritdoc />
    public void EndFrame()
    {
        counter.EndRun();
        LastFrame = counter.Snapshot();
    }

    /// <inheritdoc />
    public bool CaptureScreenshot(string path) => false;

    /// <inheritdoc />
    public TextureHandle CreateTexture(int width, int height, ReadOnlySpan<byte> rgba, bool smooth = true)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width));
        if (rgba.Length != 0 && rgba.Length < width * height * 4) throw new ArgumentException("pixel data too short", nameof(rgba));
        var h = new TextureHandle(nextTexture++, width, height);
        textures.Add(h.Id, h);
        textureChanges++;
        if (rgba.Length != 0) pixels[h.Id] = rgba[..(width * height * 4)].ToArray();
        return h;
    }

    /// <inheritdoc />
    public void UpdateTexture(TextureHandle texture, int x, int y, int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (!textures.ContainsKey(texture.Id)) throw new InvalidOperationException("unknown texture");
        if (x < 0 || y < 0 || width < 0 || height < 0 || x + width > texture.Width || y + height > texture.Height)
            throw new ArgumentOutOfRangeException(nameof(x), "region outside the texture");
        if (rgba.Length < width * height * 4) throw new ArgumentException("pixel data too short", nameof(rgba));
        textureChanges++;
        var dst = PixelsOf(texture);
        for (var row = 0; row < height; row++)
            rgba.Slice(row * width * 4, width * 4).CopyTo(dst.AsSpan(((y + row) * texture.Width + x) * 4));
    }

    /// <inheritdoc />
    public void DestroyTexture(TextureHandle texture)
    {
        if (textures.ContainsKey(texture.Id)) textureChanges++;
        textures.Remove(texture.Id);
        pixels.Remove(texture.Id);
    }

    /// <inheritdoc />
    public void FillRect(Rect rect, Color color) => Quad2D(DrawKind.FillRect, rect, color, 0, 1);

    /// <inheritdoc />
    public void FillRoundedRect(Rect rect, float radius, Color color) =>
        Quad2D(DrawKind.RoundedRect, rect, color, 0, Shapes2D.RoundedRectQuads(rect, radius));

    /// <inheritdoc />
    public void StrokeRect(Rect rect, float thickness, Color color) => Quad2D(DrawKind.StrokeRect, rect, color, 0, 4);

    /// <inheritdoc />
    public void DrawTexture(TextureHandle texture, Rect source, Rect dest, Color tint) =>
        Quad2D(DrawKind.Texture, dest, tint, texture.Id, 1, source);

    /// <inheritdoc />
    public void DrawRenderTargetOpaque(RenderTarget target, Rect dest)
    {
        if (!target.IsDestroyed) DrawTexture(target.Texture, new Rect(0, 0, target.Width, target.Height), dest, Color.White);
    }

    /// <inheritdoc />
    public void DrawTextureRotated(TextureHandle texture, Rect source, Rect dest, float degrees, Color tint) =>
        Quad2D(DrawKind.Texture, dest, tint, texture.Id, 1, source);

    /// <inheritdoc />
    public void FillCircle(Vector2 center, float radius, Color color) =>
        Quad2D(DrawKind.Circle, new Rect(center.X - radius, center.Y - radius, radius * 2, radius * 2), color, 0,
            Shapes2D.CircleQuads(radius));

    /// <inheritdoc />
    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color) =>
        Quad2D(DrawKind.Line, Rect.MinMax(MathF.Min(from.X, to.X), MathF.Min(from.Y, to.Y), MathF.Max(from.X, to.X), MathF.Max(from.Y, to.Y)),
            color, 0, 1);

    /// <inheritdoc />
    public void DrawTriangle(TextureHandle texture, Vector2 a, Vector2 b, Vector2 c, Vector2 uvA, Vector2 uvB, Vector2 uvC, Color tint) =>
        Quad2D(DrawKind.Texture,
            Rect.MinMax(MathF.Min(a.X, MathF.Min(b.X, c.X)), MathF.Min(a.Y, MathF.Min(b.Y, c.Y)),
                MathF.Max(a.X, MathF.Max(b.X, c.X)), MathF.Max(a.Y, MathF.Max(b.Y, c.Y))),
            tint, texture.IsValid ? texture.Id : 0, 1);

    /// <inheritdoc />
    public bool SupportsLayers => LayersEnabled;

    /// <summary>Whether <see cref="SupportsLayers"/> answers true (tests switch it off to draw the UI as a plain backend does).</summary>
    public bool LayersEnabled { get; set; } = true;

    /// <inheritdoc />
    public long TextureChanges => textureChanges;

    /// <inheritdoc />
    public bool IsLiveTexture(TextureHandle texture) => liveTextures.Contains(texture.Id);

    private readonly HashSet<int> liveTextures = new();

    /// <summary>Layers drawn into so far (each <see cref="BeginLayer"/> that was accepted).</summary>
    public int LayerRenders { get; private set; }

    /// <summary>While <see cref="Recording"/>: what was drawn into layers this frame (screen coordinates, as drawn).</summary>
    public IReadOnlyList<DrawRecord> LayerRecords => layerRecords;

    private readonly List<DrawRecord> layerRecords = new();

    /// <inheritdoc />
    public RenderTarget? CreateLayer(int width, int height) => LayersEnabled ? CreateRenderTarget(width, height) : null;

    /// <inheritdoc />
    public void DestroyLayer(RenderTarget target) => DestroyRenderTarget(target);

    /// <inheritdoc />
    public bool BeginLayer(RenderTarget target)
    {
        if (inView || layer != null || scissors.Count > 0 || target.IsDestroyed) return false;
        counter.EndRun();
        layer = target;
        LayerRenders++;
        return true;
    }

    /// <inheritdoc />
    public void EndLayer()
    {
        counter.EndRun();
        layer = null;
    }

    /// <inheritdoc />
    public void DrawLayer(RenderTarget target, Rect source, Rect dest)
    {
        if (target.IsDestroyed) return;
        counter.EndRun();
        Quad2D(DrawKind.Layer, dest, Color.White, target.Texture.Id, 1, source);
        counter.EndRun();
    }

    /// <inheritdoc />
    public void PushScissor(Rect rect)
    {
        var r = scissors.Count > 0 ? scissors.Peek().Intersect(rect) : rect;
        scissors.Push(r);
        counter.EndRun();
        if (Recording) records.Add(new DrawRecord(DrawKind.Scissor, r, Color.Clear, 0));
    }

    /// <inheritdoc />
    public void PopScissor()
    {
        if (scissors.Count == 0) throw new InvalidOperationException("PopScissor without PushScissor");
        scissors.Pop();
        counter.EndRun();
    }

    /// <inheritdoc />
    public void BeginView(in CameraView view, RenderTarget? target)
    {
        if (inView) throw new InvalidOperationException("BeginView while a view is open");
        inView = true;
        ViewTargets.Add(target);
        ViewClears.Add(view.Clear);
        counter.EndRun();
        counter.Cameras++;
    }

    /// <summary>The target of every view opened since the last <see cref="BeginFrame"/> (null: the screen).</summary>
    public List<RenderTarget?> ViewTargets { get; } = new();

    /// <summary>What each of those views cleared first.</summary>
    public List<CameraClearFlags> ViewClears { get; } = new();

    /// <inheritdoc />
    public void EndView()
    {
        if (!inView) throw new InvalidOperationException("EndView without BeginView");
        inView = false;
        counter.EndRun();
    }

    /// <inheritdoc />
    public void SetLighting(in SceneLighting lighting) { }

    /// <inheritdoc />
    public void DrawMesh(Mesh mesh, in Matrix4x4 world, Material material)
    {
        if (!inView) throw new InvalidOperationException("DrawMesh outside BeginView/EndView");
        if (mesh.IndexCount == 0) return;
        if (mesh.BackendData is not UploadedMesh uploaded)
        {
            uploaded = new UploadedMesh { Version = mesh.Version - 1 };
            mesh.BackendData = uploaded;
        }
        if (uploaded.Version != mesh.Version)
        {
            uploaded.Version = mesh.Version;
            MeshUploads++;
        }
        counter.Mesh(mesh.TriangleCount);
        if (Recording) records.Add(new DrawRecord(DrawKind.Mesh, default, material.Color, material.Texture.Id, default, mesh.Name));
    }

    /// <inheritdoc />
    public void DrawQuad3D(TextureHandle texture, BlendMode blend, in QuadVertex v0, in QuadVertex v1, in QuadVertex v2, in QuadVertex v3)
    {
        if (!inView) throw new InvalidOperationException("DrawQuad3D outside BeginView/EndView");
        counter.Quads(texture.Id, blend, 1);
        if (Recording) records.Add(new DrawRecord(DrawKind.Quad3D, default, v0.Color.ToColor(), texture.Id));
    }

    /// <inheritdoc />
    public void ReleaseMesh(Mesh mesh) => mesh.BackendData = null;

    /// <inheritdoc />
    public RenderTarget CreateRenderTarget(int width, int height)
    {
        // A target's pixels come from drawing, not uploads: its making is no texture change.
        var changes = textureChanges;
        var tex = CreateTexture(width, height, ReadOnlySpan<byte>.Empty);
        textureChanges = changes;
        liveTextures.Add(tex.Id);
        return new RenderTarget(width, height, tex);
    }

    /// <inheritdoc />
    public void DestroyRenderTarget(RenderTarget target)
    {
        if (target.IsDestroyed) return;
        target.IsDestroyed = true;
        liveTextures.Remove(target.Texture.Id);
        var changes = textureChanges;
        DestroyTexture(target.Texture);
        textureChanges = changes;
    }

    private sealed class UploadedMesh
    {
        public int Version;
    }

    private void Quad2D(DrawKind kind, Rect rect, Color color, int textureId, int quads, Rect source = default)
    {
        if (inView) throw new InvalidOperationException("2D drawing inside a world view");
        counter.Quads(textureId, BlendMode.Transparent, quads);
        if (!Recording) return;
        if (layer != null) layerRecords.Add(new DrawRecord(kind, rect, color, textureId, source));
        else records.Add(new DrawRecord(kind, rect, color, textureId, source));
    }
}
