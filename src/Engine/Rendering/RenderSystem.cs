using System.Numerics;
using Liyuan.Engine.Core;
using Microsoft.Extensions.Logging;

namespace Liyuan.Engine.Rendering;

/// <summary>
/// Draws the world (register at <see cref="EnginePhase.DrawWorld"/>): cameras with targets first, then screen cameras
/// by depth. Per camera: opaque meshes, instance batches, blended meshes back to front (by render queue first), then
/// lines, trails and billboards. Objects outside the camera's view or culling mask are skipped.
/// </summary>
public sealed class RenderSystem : IEngineSystem
{
    private readonly List<Camera> cameraOrder = new();
    private readonly List<BlendedItem> blended = new();
    private readonly List<OpaqueItem> opaque = new();

    /// <summary>
    /// Opaque meshes whose bounds reach this far (world units) are surfaces (ground, walls): drawn after everything
    /// else, so the depth test spares the pixels that the objects standing on them already cover.
    /// </summary>
    public const float SurfaceRadius = 20f;

    /// <summary>Creates the system over a device.</summary>
    public RenderSystem(IGraphicsDevice device) => Device = device ?? throw new ArgumentNullException(nameof(device));

    /// <summary>The backend.</summary>
    public IGraphicsDevice Device { get; }

    /// <summary>The directional light and ambient.</summary>
    public SceneLighting Lighting { get; set; } = SceneLighting.Default;

    /// <summary>Screen colour behind everything when no camera clears.</summary>
    public Color ClearColor { get; set; } = new(0.1f, 0.1f, 0.12f);

    /// <summary>Objects skipped last frame because they were out of view.</summary>
    public int CulledLastFrame { get; private set; }

    private float renderScale = 1f;
    private bool automaticScale;
    private RenderTarget? worldTarget;

    /// <summary>
    /// The share of the window's width and height the screen cameras draw at (0.5 to 1). Below 1 the world goes into
    /// an off-screen image of that size, which is then stretched over the whole window before the UI is drawn at
    /// full size; at 1 the world is drawn straight to the screen.
    /// </summary>
    public float RenderScale
    {
        get => automaticScale ? Automatic.Scale : renderScale;
        set
        {
            automaticScale = false;
            renderScale = float.IsNaN(value) ? 1f : Math.Clamp(value, RenderScaleController.MinScale, RenderScaleController.MaxScale);
        }
    }

    /// <summary>True while <see cref="Automatic"/> picks the scale from the frame times.</summary>
    public bool AutomaticScale
    {
        get => automaticScale;
        set
        {
            if (value && !automaticScale) Automatic.Reset();
            automaticScale = value;
        }
    }

    /// <summary>The automatic mode's controller (fed the unscaled frame time every frame while on).</summary>
    public RenderScaleController Automatic { get; } = new();

    /// <summary>The off-screen image the world is drawn into this frame, or null at full scale.</summary>
    public RenderTarget? WorldTarget => worldTarget;

    /// <inheritdoc />
    public void Run(EngineHost host)
    {
        var reg = RenderRegistry.For(host.Scene);
        CulledLastFrame = 0;
        var now = (float)host.Time.Time;
        for (var i = 0; i < reg.Trails.Count; i++) reg.Trails[i].Sample(now);
        for (var i = 0; i < reg.Batches.Count; i++) reg.Batches[i].BeginFrame();

        cameraOrder.Clear();
        for (var i = 0; i < reg.Cameras.Count; i++)
        {
            var c = reg.Cameras[i];
            if (!c.IsActiveAndEnabled || (c.TargetTexture != null && c.TargetTexture.IsDestroyed)) continue;
            // Insertion keeps registration order among equals: targets first, then by depth.
            var at = cameraOrder.Count;
            while (at > 0 && Before(c, cameraOrder[at - 1])) at--;
            cameraOrder.Insert(at, c);
        }
        // PERF: a full-screen clear costs real time on a software renderer; skip it when the first screen camera clears.
        var screenCleared = false;
        for (var i = 0; i < cameraOrder.Count; i++)
        {
            if (cameraOrder[i].TargetTexture != null) continue;
            screenCleared = cameraOrder[i].ClearFlags == CameraClearFlags.SolidColor;
            break;
        }
        if (automaticScale)
        {
            var before = Automatic.Scale;
            if (Automatic.Observe(host.Time.UnscaledDeltaTime * 1000.0) != before)
                host.LoggerFactory.CreateLogger("Graphics").LogInformation("Automatic render scale {Percent}%", MathF.Round(Automatic.Scale * 100f, 1));
        }
        var screen = Device.ScreenSize;
        var scaled = PrepareWorldTarget(screen);
        // The stretched world image covers the whole screen, so the screen itself needs no clear then.
        Device.BeginFrame(screenCleared || scaled != null ? null : ClearColor);
        var firstScreenView = true;
        for (var i = 0; i < cameraOrder.Count; i++)
        {
            var cam = cameraOrder[i];
            var target = cam.TargetTexture;
            var view = default(CameraView);
            if (target == null)
            {
                // The camera keeps the window's size: its aspect and the mouse's rays stay those of the window.
                cam.SetScreenSize((int)screen.X, (int)screen.Y);
                view = cam.GetView();
                if (scaled != null)
                {
                    target = scaled;
                    // The image starts blank as the screen would have been cleared.
                    if (firstScreenView && view.Clear != CameraClearFlags.SolidColor)
                        view = new CameraView(view.Position, view.Rotation, view.FieldOfView, view.Near, view.Far, view.Width, view.Height,
                            CameraClearFlags.SolidColor, ClearColor) { SeeThrough = view.SeeThrough };
                }
                firstScreenView = false;
            }
            else view = cam.GetView();
            // PERF: a colour clear that the ground then paints over wholly is a full screen of wasted fill.
            if (view.Clear == CameraClearFlags.SolidColor && GroundFillsView(reg, cam))
                view = new CameraView(view.Position, view.Rotation, view.FieldOfView, view.Near, view.Far, view.Width, view.Height,
                    CameraClearFlags.DepthOnly, view.ClearColor) { SeeThrough = view.SeeThrough };
            Device.BeginView(view, target);
            Device.SetLighting(Lighting);
            DrawCamera(reg, cam);
            Device.EndView();
        }
        if (scaled != null && !firstScreenView) Device.DrawRenderTargetOpaque(scaled, new Rect(0, 0, screen.X, screen.Y));
        for (var i = 0; i < reg.Batches.Count; i++) reg.Batches[i].EndFrame();
    }

    // The off-screen world image at the scaled window size, made again when the window or the scale changes and
    // freed at full scale; null when the world goes straight to the screen.
    private RenderTarget? PrepareWorldTarget(Vector2 screen)
    {
        var scale = RenderScale;
        var width = Math.Max(1, (int)MathF.Round(screen.X * scale));
        var height = Math.Max(1, (int)MathF.Round(screen.Y * scale));
        if (scale >= 1f || width >= (int)screen.X && height >= (int)screen.Y)
        {
            ReleaseWorldTarget();
            return null;
        }
        if (worldTarget is { IsDestroyed: false } t && t.Width == width && t.Height == height) return t;
        ReleaseWorldTarget();
        worldTarget = Device.CreateRenderTarget(width, height);
        return worldTarget;
    }

    /// <summary>Frees the off-screen world image, if any (the next scaled frame makes a new one).</summary>
    public void ReleaseWorldTarget()
    {
        if (worldTarget == null) return;
        Device.DestroyRenderTarget(worldTarget);
        worldTarget = null;
    }

    private readonly ClearCoverage coverage = new();

    // True when the ground covers of renderers this camera draws fill its whole view: every pixel then gets a colour
    // from the opaque pass. Only the covers of solid flat grounds count.
    private bool GroundFillsView(RenderRegistry reg, Camera cam)
    {
        coverage.Clear();
        var any = false;
        var renderers = reg.MeshRenderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var covers = r.Covers;
            if (covers.Length == 0 || !r.IsVisible || (cam.CullingMask & (1 << r.GameObject.Layer)) == 0) continue;
            var mesh = r.Mesh!;
            var m = r.Transform.LocalToWorld;
            if (!IsSolidFlatGround(r, m)) continue;
            if (!cam.SphereInView(Vector3.Transform(mesh.BoundsCenter, m), mesh.BoundsRadius * MaxScale(m))) continue;
            foreach (var c in covers)
            {
                var a = new Vector2(m.M11 * c.MinX + m.M41, m.M33 * c.MinZ + m.M43);
                var b = new Vector2(m.M11 * c.MaxX + m.M41, m.M33 * c.MaxZ + m.M43);
                coverage.Add(Vector2.Min(a, b), Vector2.Max(a, b), m.M22 * c.Y + m.M42);
                any = true;
            }
        }
        return any && coverage.Covers(cam);
    }

    // A ground renderer whose covers surely write every pixel they span: opaque, untextured, no dithered cut-outs, full
    // alpha, laid flat (no turn, so the rectangles stay rectangles on the plane).
    private static bool IsSolidFlatGround(MeshRenderer r, in Matrix4x4 m)
    {
        var mat = r.Material!;
        var mesh = r.Mesh!;
        if (r.Covers.Length == 0 || mat.Blend != BlendMode.Opaque || mat.SeeThrough || mat.Shader == ShaderKind.Indicator
            || mat.Texture.IsValid || mat.Color.A < 1f || !mesh.ColorsOpaque || mesh.IndexCount == 0) return false;
        const float flat = 1e-6f;
        return MathF.Abs(m.M12) <= flat && MathF.Abs(m.M13) <= flat && MathF.Abs(m.M21) <= flat && MathF.Abs(m.M23) <= flat
            && MathF.Abs(m.M31) <= flat && MathF.Abs(m.M32) <= flat && m.M22 > 0f;
    }

    // The height of a solid flat ground's covers when they all lie at one height, else NaN.
    private static float CoverHeight(MeshRenderer r, in Matrix4x4 m)
    {
        var covers = r.Covers;
        var y = m.M22 * covers[0].Y + m.M42;
        for (var i = 1; i < covers.Length; i++)
        {
            if (MathF.Abs(m.M22 * covers[i].Y + m.M42 - y) > 1e-4f) return float.NaN;
        }
        return y;
    }

    private static bool Before(Camera a, Camera b)
    {
        var at = a.TargetTexture != null;
        var bt = b.TargetTexture != null;
        if (at != bt) return at;
        return a.Depth < b.Depth;
    }

    private void DrawCamera(RenderRegistry reg, Camera cam)
    {
        var g = Device;
        var mask = cam.CullingMask;
        var camPos = cam.Transform.Position;
        var camForward = cam.Transform.Forward;
        blended.Clear();
        opaque.Clear();
        backdrops.Clear();
        var backdropsOn = g.DrawsBackdrops;
        var backdropHeight = float.NaN;

        var renderers = reg.MeshRenderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.IsVisible || (mask & (1 << r.GameObject.Layer)) == 0) continue;
            var m = r.Transform.LocalToWorld;
            var mesh = r.Mesh!;
            var center = Vector3.Transform(mesh.BoundsCenter, m);
            if (!cam.SphereInView(center, mesh.BoundsRadius * MaxScale(m)))
            {
                CulledLastFrame++;
                continue;
            }
            var mat = r.Material!;
            var radius = mesh.BoundsRadius * MaxScale(m);
            var depth = Vector3.Dot(center - camPos, camForward);
            if (backdropsOn && mat.RenderQueue == 2000 && IsSolidFlatGround(r, m))
            {
                // Covers at several heights (NaN) or a camera under the ground: an ordinary mesh.
                var y = CoverHeight(r, m);
                if (y < camPos.Y)
                {
                    backdrops.Add(new BackdropItem(new OpaqueItem(r, radius >= SurfaceRadius, depth), y));
                    if (float.IsNaN(backdropHeight) || y < backdropHeight) backdropHeight = y;
                    continue;
                }
            }
            if (mat.IsTransparent || mat.RenderQueue != 2000)
            {
                blended.Add(new BlendedItem(r, null, mat.RenderQueue, depth));
                continue;
            }
            opaque.Add(new OpaqueItem(r, radius >= SurfaceRadius, depth));
        }
        // PERF: a software rasteriser shades every pixel that passes the depth test, so opaque things go front to
        // back and the large surfaces under them last. While the drawing is handed off in parts (the frame is what
        // counts, not the CPU), the surfaces go first and straight out: their fill, the most of the frame's, then runs
        // while the rest is drawn instead of after it (measured in the fight, uncapped: the frame 13 % shorter for
        // 2–3 % more CPU, the pixels under things being filled twice). They lie under everything, so the picture is
        // the same either way. A device that draws grounds as backdrops (no depth at all, the rest clipped under them)
        // gets them before anything else of the view, on time or not. Only the lowest grounds are backdrops, since the
        // clip under them would cut a lower one away; higher ones are ordinary meshes, drawn with depth over them.
        for (var i = 0; i < backdrops.Count; i++)
        {
            if (backdrops[i].Height != backdropHeight) opaque.Add(backdrops[i].Item);
        }
        SortOpaque();
        var surfacesFrom = opaque.Count;
        for (var i = 0; i < opaque.Count; i++)
        {
            if (opaque[i].Surface) { surfacesFrom = i; break; }
        }
        for (var i = 0; i < backdrops.Count; i++)
        {
            if (backdrops[i].Height != backdropHeight) continue;
            var r = backdrops[i].Item.Renderer;
            g.DrawBackdrop(r.Mesh!, r.Transform.LocalToWorld, r.Material!, backdropHeight);
        }
        backdrops.Clear();
        var surfacesFirst = g.FlushesInParts;
        if (surfacesFirst)
        {
            DrawOpaque(surfacesFrom, opaque.Count);
            g.HandOff();
        }
        DrawOpaque(0, surfacesFrom);

        var batches = reg.Batches;
        for (var b = 0; b < batches.Count; b++) batches[b].BeginCamera();
        var members = reg.BatchedRenderers;
        for (var i = 0; i < members.Count; i++)
        {
            var r = members[i];
            if (!r.IsVisible || (mask & (1 << r.GameObject.Layer)) == 0) continue;
            var m = r.Transform.LocalToWorld;
            var batch = r.Batch!;
            if (!cam.SphereInView(m.Translation, batch.TemplateRadius * MaxScale(m)))
            {
                CulledLastFrame++;
                continue;
            }
            batch.Append(m, Color32.From(r.Tint));
        }
        for (var b = 0; b < batches.Count; b++)
        {
            var batch = batches[b];
            batch.AppendPending(cam);
            if (batch.Material.IsTransparent) blended.Add(new BlendedItem(null, batch, batch.Material.RenderQueue, 0f));
            else batch.Draw(g);
        }
        if (!surfacesFirst) DrawOpaque(surfacesFrom, opaque.Count);
        opaque.Clear();
        // The opaque pass is most of the fill: it can start while the rest is drawn.
        g.HandOff();

        SortBlended();
        for (var i = 0; i < blended.Count; i++)
        {
            var item = blended[i];
            if (item.Batch != null) item.Batch.Draw(g);
            else g.DrawMesh(item.Renderer!.Mesh!, item.Renderer.Transform.LocalToWorld, item.Renderer.Material!);
        }
        blended.Clear();

        // Alpha-blended quads first, additive ones after: each group is one run of the batch.
        DrawLines(reg, cam, additive: false);
        DrawTrails(reg, cam, additive: false);
        DrawBillboards(reg, cam, additive: false);
        DrawLines(reg, cam, additive: true);
        DrawTrails(reg, cam, additive: true);
        DrawBillboards(reg, cam, additive: true);
    }

    private void DrawOpaque(int from, int to)
    {
        for (var i = from; i < to; i++)
        {
            var r = opaque[i].Renderer;
            Device.DrawMesh(r.Mesh!, r.Transform.LocalToWorld, r.Material!);
        }
    }

    private void DrawLines(RenderRegistry reg, Camera cam, bool additive)
    {
        var camPos = cam.Transform.Position;
        var lines = reg.Lines;
        for (var i = 0; i < lines.Count; i++)
        {
            var l = lines[i];
            if (!l.IsVisible || (l.Blend == BlendMode.Additive) != additive || (cam.CullingMask & (1 << l.GameObject.Layer)) == 0) continue;
            var n = l.PositionCount;
            var segments = l.Loop ? n : n - 1;
            var total = (float)segments;
            var mat = l.Material;
            var texture = mat != null && mat.Texture.IsValid ? mat.Texture : l.Texture;
            var uScale = mat != null ? mat.TextureScale.X : 1f;
            var uOffset = mat != null ? mat.TextureOffset.X : 0f;
            for (var s = 0; s < segments; s++)
            {
                var a = l.WorldPoint(s);
                var b = l.WorldPoint((s + 1) % n);
                var t0 = s / total;
                var t1 = (s + 1) / total;
                Ribbon(camPos, a, b,
                    MathUtil.Lerp(l.StartWidth, l.EndWidth, t0), MathUtil.Lerp(l.StartWidth, l.EndWidth, t1),
                    Color32.From(Color.Lerp(l.StartColor, l.EndColor, t0)), Color32.From(Color.Lerp(l.StartColor, l.EndColor, t1)),
                    t0 * uScale + uOffset, t1 * uScale + uOffset, texture, l.Blend);
            }
        }
    }

    private void DrawTrails(RenderRegistry reg, Camera cam, bool additive)
    {
        var camPos = cam.Transform.Position;
        var trails = reg.Trails;
        for (var i = 0; i < trails.Count; i++)
        {
            var tr = trails[i];
            if (tr.IsDestroyed || !tr.GameObject.ActiveInHierarchy || tr.PointCount < 2 || (tr.Blend == BlendMode.Additive) != additive) continue;
            if ((cam.CullingMask & (1 << tr.GameObject.Layer)) == 0) continue;
            var last = tr.PointCount - 1;
            for (var k = 0; k < last; k++)
            {
                var a = tr.Point(k, out _);
                var b = tr.Point(k + 1, out _);
                var t0 = k / (float)last;
                var t1 = (k + 1) / (float)last;
                Ribbon(camPos, a, b,
                    MathUtil.Lerp(tr.StartWidth, tr.EndWidth, t0), MathUtil.Lerp(tr.StartWidth, tr.EndWidth, t1),
                    Color32.From(Color.Lerp(tr.StartColor, tr.EndColor, t0)), Color32.From(Color.Lerp(tr.StartColor, tr.EndColor, t1)),
                    t0, t1, default, tr.Blend);
            }
        }
    }

    private void Ribbon(Vector3 camPos, Vector3 a, Vector3 b, float wa, float wb, Color32 ca, Color32 cb, float u0, float u1,
        TextureHandle texture, BlendMode blend)
    {
        var dir = b - a;
        if (dir.LengthSquared() < 1e-10f) return;
        var toCam = camPos - (a + b) * 0.5f;
        var side = Vector3.Cross(dir, toCam);
        if (side.LengthSquared() < 1e-10f) side = Vector3.Cross(dir, Vector3.UnitY);
        if (side.LengthSquared() < 1e-10f) return;
        side = Vector3.Normalize(side);
        var sa = side * (wa * 0.5f);
        var sb = side * (wb * 0.5f);
        Device.DrawQuad3D(texture, blend,
            new QuadVertex(a + sa, new Vector2(u0, 0), ca),
            new QuadVertex(a - sa, new Vector2(u0, 1), ca),
            new QuadVertex(b - sb, new Vector2(u1, 1), cb),
            new QuadVertex(b + sb, new Vector2(u1, 0), cb));
    }

    private void DrawBillboards(RenderRegistry reg, Camera cam, bool additive)
    {
        var list = reg.Billboards;
        var camRot = cam.Transform.Rotation;
        for (var i = 0; i < list.Count; i++)
        {
            var bb = list[i];
            if (!bb.IsVisible || (bb.Blend == BlendMode.Additive) != additive || (cam.CullingMask & (1 << bb.GameObject.Layer)) == 0) continue;
            var center = bb.Transform.Position + bb.Offset;
            var size = bb.Size;
            if (!cam.SphereInView(center, MathF.Max(size.X, size.Y)))
            {
                CulledLastFrame++;
                continue;
            }
            var rot = bb.FaceCamera ? camRot : bb.Rotation;
            var right = Vector3.Transform(Vector3.UnitX, rot);
            var up = Vector3.Transform(Vector3.UnitY, rot);
            var back = -Vector3.Transform(Vector3.UnitZ, rot);
            if (bb.IsBar)
            {
                Quad(center, right, up, size, Vector2.Zero, Vector2.One, Color32.From(bb.Color), default, bb.Blend);
                var fill = Math.Clamp(bb.Fill, 0f, 1f);
                if (fill <= 0f) continue;
                var inner = new Vector2(MathF.Max(0f, size.X - 2 * bb.BarBorder), MathF.Max(0f, size.Y - 2 * bb.BarBorder));
                var fillSize = new Vector2(inner.X * fill, inner.Y);
                // Left-aligned fill, nudged toward the viewer so it never fights the background for depth.
                var fillCenter = center - right * ((inner.X - fillSize.X) * 0.5f) + back * 0.01f;
                Quad(fillCenter, right, up, fillSize, Vector2.Zero, Vector2.One, Color32.From(bb.FillColor), default, bb.Blend);
                continue;
            }
            Vector2 uv0 = Vector2.Zero, uv1 = Vector2.One;
            var tex = bb.Texture;
            if (tex.IsValid && bb.Source.Width > 0 && bb.Source.Height > 0 && tex.Width > 0 && tex.Height > 0)
            {
                uv0 = new Vector2(bb.Source.X / tex.Width, bb.Source.Y / tex.Height);
                uv1 = new Vector2(bb.Source.XMax / tex.Width, bb.Source.YMax / tex.Height);
            }
            Quad(center, right, up, size, uv0, uv1, Color32.From(bb.Color), tex, bb.Blend);
        }
    }

    private void Quad(Vector3 c, Vector3 right, Vector3 up, Vector2 size, Vector2 uv0, Vector2 uv1, Color32 color,
        TextureHandle tex, BlendMode blend)
    {
        var r = right * (size.X * 0.5f);
        var u = up * (size.Y * 0.5f);
        Device.DrawQuad3D(tex, blend,
            new QuadVertex(c - r + u, new Vector2(uv0.X, uv0.Y), color),
            new QuadVertex(c - r - u, new Vector2(uv0.X, uv1.Y), color),
            new QuadVertex(c + r - u, new Vector2(uv1.X, uv1.Y), color),
            new QuadVertex(c + r + u, new Vector2(uv1.X, uv0.Y), color));
    }

    private static float MaxScale(in Matrix4x4 m)
    {
        var x = new Vector3(m.M11, m.M12, m.M13).LengthSquared();
        var y = new Vector3(m.M21, m.M22, m.M23).LengthSquared();
        var z = new Vector3(m.M31, m.M32, m.M33).LengthSquared();
        return MathF.Sqrt(MathF.Max(x, MathF.Max(y, z)));
    }

    private readonly record struct BlendedItem(MeshRenderer? Renderer, InstanceBatch? Batch, int Queue, float Depth);

    // PERF: insertion sort in place; List.Sort with a comparer allocates a delegate per call, and the list is
    // nearly sorted from frame to frame anyway.
    private void SortBlended()
    {
        for (var i = 1; i < blended.Count; i++)
        {
            var item = blended[i];
            var j = i - 1;
            while (j >= 0 && After(blended[j], item))
            {
                blended[j + 1] = blended[j];
                j--;
            }
            blended[j + 1] = item;
        }
    }

    private readonly List<BackdropItem> backdrops = new();

    private readonly record struct BackdropItem(OpaqueItem Item, float Height);

    private readonly record struct OpaqueItem(MeshRenderer Renderer, bool Surface, float Depth);

    private void SortOpaque()
    {
        for (var i = 1; i < opaque.Count; i++)
        {
            var item = opaque[i];
            var j = i - 1;
            while (j >= 0 && After(opaque[j], item))
            {
                opaque[j + 1] = opaque[j];
                j--;
            }
            opaque[j + 1] = item;
        }
    }

    // Objects before surfaces; within each, nearer first.
    private static bool After(in OpaqueItem a, in OpaqueItem b)
    {
        if (a.Surface != b.Surface) return a.Surface;
        return a.Depth > b.Depth;
    }

    private static bool After(in BlendedItem a, in BlendedItem b)
    {
        if (a.Queue != b.Queue) return a.Queue > b.Queue;
        // Farther first so nearer blended things land on top.
        return a.Depth < b.Depth;
    }
}
