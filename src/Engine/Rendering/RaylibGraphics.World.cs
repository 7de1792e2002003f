/*
 * Draws the 3D side of the raylib backend: views, meshes, free quads and render targets. BeginView
 * sets the camera matrices and depth state, DrawMesh and DrawQuad3D draw inside it, and EndView
 * puts the 2D state back; both draws throw while no view is open. A mesh goes through Upload,
 * which keeps its GPU buffers in step with its version, then through ApplyMaterialState, which
 * picks the shader program. Quads are gathered into one shared mesh until the run changes, the
 * mesh is full or something else must be drawn, and FlushQuads sends them. Both paths share
 * rayMaterial, so each sets what it needs before drawing.
 */
using System.Numerics;
using Liyuan.Engine.Core;
using Microsoft.Extensions.Logging;
using Raylib_cs;
using Color = Liyuan.Engine.Core.Color;

namespace Liyuan.Engine.Rendering;

public sealed unsafe partial class RaylibGraphics
{
    /// <summary>
    /// Indexed by the LitShaderSource.Program value cast to int, so the array and that enum must
    /// keep the same order and count.
    /// </summary>
    private readonly WorldProgram[] programs = new WorldProgram[LitShaderSource.ProgramCount];
    /// <summary>
    /// One material reused by both mesh and quad drawing; its shader and first map are rewritten
    /// before a draw, so nothing may rely on what an earlier draw left in it.
    /// </summary>
    private Raylib_cs.Material rayMaterial;
    /// <summary>
    /// A single failed program turns this false for all of them; the material then keeps raylib's
    /// default shader and the uniform work is skipped.
    /// </summary>
    private bool shaderOk;
    /// <summary>
    /// Holds the uploaded meshes so DisposeWorld can free them; Upload and ReleaseMesh keep it in
    /// step with each mesh's BackendData.
    /// </summary>
    private readonly List<GpuMesh> gpuMeshes = new();

    /// <summary>One compiled world program and the places of its uniforms (-1 where it has none).</summary>
    private sealed class WorldProgram
    {
        public Shader Shader;
        /// <summary>
        /// The setters below skip a location of -1, so one piece of code can feed programs that
        /// lack some of these uniforms.
        /// </summary>
        public int LightDir, LightColor, Ambient, Emissive, Lit, UvOffset, UvScale, Fill, Arc, FillAxis, SeeEye, SeeFocus, ClipHeight;
    }

    /// <summary>True when the lit shaders compiled and linked; otherwise raylib's plain shader stands in.</summary>
    public bool LitShaderReady => shaderOk;

    /// <summary>
    /// The GPU side of one engine mesh, stored in that mesh's BackendData.
    /// </summary>
    private sealed class GpuMesh
    {
        /// <summary>
        /// The buffer set to draw from now; Upload swaps it with Spare before rewriting a dynamic
        /// mesh.
        /// </summary>
        public Raylib_cs.Mesh Mesh;
        // PERF: dynamic meshes alternate between two buffer sets, so rewriting this frame's vertices never waits
        // for the (software) rasteriser to finish reading last frame's.
        public Raylib_cs.Mesh Spare;
        public bool HasSpare;
        /// <summary>
        /// The mesh version last sent; Upload does nothing while it equals the mesh's own.
        /// </summary>
        public int Version = -1;
        /// <summary>
        /// Array lengths the buffers were made for, not the used counts; if the mesh's arrays
        /// change length, Upload builds new buffers.
        /// </summary>
        public int VertexCapacity;
        public int IndexCapacity;
        /// <summary>
        /// Back link that lets DisposeWorld clear the mesh's BackendData, so the mesh does not
        /// point at freed buffers.
        /// </summary>
        public Liyuan.Engine.Rendering.Mesh? Owner;
    }

    /// <summary>
    /// Compiles each program and looks up its uniforms, then makes the shared material and sets the
    /// default lighting. The lighting comes last because it writes into the programs filled here.
    /// </summary>
    private void InitWorld()
    {
        shaderOk = true;
        for (var i = 0; i < programs.Length; i++)
        {
            var kind = (LitShaderSource.Program)i;
            var sh = Raylib.LoadShaderFromMemory(LitShaderSource.Vertex(kind), LitShaderSource.Fragment(kind));
            // raylib hands back its default shader when a compile fails, and that one passes as
            // valid, so the id has to be compared as well.
            var ok = Raylib.IsShaderValid(sh) && sh.Id != Rlgl.GetShaderIdDefault();
            if (!ok) logger.LogError("The world shader {Kind} did not compile", kind);
            shaderOk &= ok;
            // Stored even when the compile failed, so later loops over the programs find no null
            // entry.
            programs[i] = new WorldProgram
            {
                Shader = sh,
                LightDir = Raylib.GetShaderLocation(sh, "lightDir"),
                LightColor = Raylib.GetShaderLocation(sh, "lightColor"),
                Ambient = Raylib.GetShaderLocation(sh, "ambientColor"),
                Emissive = Raylib.GetShaderLocation(sh, "emissive"),
                Lit = Raylib.GetShaderLocation(sh, "lit"),
                UvOffset = Raylib.GetShaderLocation(sh, "uvOffset"),
                UvScale = Raylib.GetShaderLocation(sh, "uvScale"),
                Fill = Raylib.GetShaderLocation(sh, "fillProgress"),
                Arc = Raylib.GetShaderLocation(sh, "arcValue"),
                FillAxis = Raylib.GetShaderLocation(sh, "fillAxis"),
                SeeEye = Raylib.GetShaderLocation(sh, "seeEye"),
                SeeFocus = Raylib.GetShaderLocation(sh, "seeFocus"),
                ClipHeight = Raylib.GetShaderLocation(sh, "clipHeight"),
            };
        }
        if (!shaderOk) logger.LogError("The lit shaders did not compile; world objects are drawn unlit");
        else logger.LogInformation("Lit shaders compiled (GLSL 330, {Count} programs)", programs.Length);
        rayMaterial = Raylib.LoadMaterialDefault();
        if (shaderOk) rayMaterial.Shader = programs[0].Shader;
        SetLighting(SceneLighting.Default);
    }

    private void DisposeWorld()
    {
        // The list is cleared only after the loop, because it is being walked here.
        foreach (var g in gpuMeshes)
        {
            UnloadGpu(g);
            if (g.Owner != null) g.Owner.BackendData = null;
        }
        gpuMeshes.Clear();
        foreach (var p in programs)
        {
            // The default shader belongs to raylib and may stand in for a failed program, so it is
            // not unloaded here.
            if (p != null && p.Shader.Id != Rlgl.GetShaderIdDefault()) Raylib.UnloadShader(p.Shader);
        }
    }

    /// <inheritdoc />
    public void BeginView(in CameraView view, RenderTarget? target)
    {
        // Views do not nest: there is one inView flag and one viewTarget, and EndView resets both.
        if (inView) throw new InvalidOperationException("BeginView while a view is open");
        inView = true;
        viewTarget = target;
        // The 2D clip would also cut the world, so it is lifted here; EndView applies the top of
        // the stack again.
        if (scissors.Count > 0) Raylib.EndScissorMode();
        // 2D quads still in the batch must be drawn with the old matrices and depth state, before
        // either is changed below.
        Rlgl.DrawRenderBatchActive();
        counter.EndRun();
        counter.Cameras++;
        if (target != null)
        {
            var rt = (RenderTexture2D)target.BackendData!;
            Raylib.BeginTextureMode(rt);
        }
        // Comes after the target is bound, so that the clear lands in the target and not on the
        // screen.
        ClearView(view, target);
        // A 1280 by 720 view gives about 1.78; a height of zero gives 1 instead of a division by
        // zero.
        var aspect = view.Height > 0 ? view.Width / (float)view.Height : 1f;
        var proj = Raymath.MatrixPerspective(view.FieldOfView * MathUtil.Deg2Rad, aspect, view.Near, view.Far);
        // Game space is left-handed (+Z forward); GL looks down -Z, so the view mirrors Z once here.
        var glView = Matrix4x4.Transpose(view.WorldToCamera * Matrix4x4.CreateScale(1f, 1f, -1f));
        Rlgl.MatrixMode(MatrixMode.Projection);
        // Saves the 2D projection for the PopMatrix in EndView; the model-view matrix is not
        // pushed and is reset to identity there.
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(proj);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(glView);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        // Per view: a render target's camera (the character preview) has no focus and turns it off.
        foreach (var kind in SeeThroughPrograms)
        {
            var see = programs[(int)kind];
            SetVec3(see, see.SeeEye, view.Position);
            SetVec4(see, see.SeeFocus, view.SeeThrough);
        }
    }

    /// <summary>
    /// The programs that take the eye and focus uniforms; BeginView feeds them anew for each view.
    /// </summary>
    private static readonly LitShaderSource.Program[] SeeThroughPrograms = [LitShaderSource.Program.SeeThrough, LitShaderSource.Program.SeeThroughPlain];

    /// <inheritdoc />
    public void EndView()
    {
        if (!inView) throw new InvalidOperationException("EndView without BeginView");
        // The gathered quads need the view's matrices and depth test, so they go out before any of
        // that is undone.
        FlushQuads();
        Rlgl.DrawRenderBatchActive();
        counter.EndRun();
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
        Rlgl.EnableDepthMask();
        Rlgl.MatrixMode(MatrixMode.Projection);
        // Balances the push in BeginView, and must happen before EndTextureMode, which sets up the
        // screen's projection itself.
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        EndBackdropClip();
        EndBandedView();
        if (viewTarget != null) Raylib.EndTextureMode();
        viewTarget = null;
        inView = false;
        // Called once the target is unbound, so a finished view can be filled while later drawing
        // is still being issued.
        HandOff();
        if (scissors.Count > 0) ApplyScissor();
    }

    /// <inheritdoc />
    public void SetLighting(in SceneLighting lighting)
    {
        // A direction shorter than about a millionth cannot be normalised without giving NaN or
        // noise, so light from straight above is used.
        var dir = lighting.Direction.LengthSquared() > 1e-12f ? Vector3.Normalize(lighting.Direction) : -Vector3.UnitY;
        // Uniforms stay in a program until written again, so setting them once here serves the
        // draws that follow, whichever program they pick.
        foreach (var p in programs)
        {
            SetVec3(p, p.LightDir, dir);
            SetVec3(p, p.LightColor, new Vector3(lighting.LightColor.R, lighting.LightColor.G, lighting.LightColor.B));
            SetVec3(p, p.Ambient, new Vector3(lighting.Ambient.R, lighting.Ambient.G, lighting.Ambient.B));
        }
    }

    /// <inheritdoc />
    public void DrawMesh(Liyuan.Engine.Rendering.Mesh mesh, in Matrix4x4 world, Material material)
    {
        if (!inView) throw new InvalidOperationException("DrawMesh outside BeginView/EndView");
        // An empty mesh leaves before the upload and the counter, so it costs no draw call and
        // does not break an open run of quads.
        if (mesh.IndexCount == 0) return;
        var gpu = Upload(mesh);
        if (counter.RunOpen)
        {
            // Quads gathered earlier were asked for first, so they are drawn before this mesh;
            // blended things would otherwise come out in the wrong order.
            FlushQuads();
            Rlgl.DrawRenderBatchActive();
        }
        counter.Mesh(mesh.TriangleCount);
        Texture2D t = default;
        // A handle whose texture is no longer registered counts as untextured: the program without
        // a texture is chosen and white is bound.
        var textured = material.Texture.IsValid && textures.TryGetValue(material.Texture.Id, out t);
        ApplyMaterialState(material, textured);
        var unblended = DrawsWithoutBlending(material, mesh, textured);
        // Raylib.DrawMesh issues its call at once, so blending needs to be off only around it and
        // is turned on again straight after.
        if (unblended) Rlgl.DisableColorBlend();
        var map = rayMaterial.Maps;
        map[0].Color = ToRl(material.Color);
        map[0].Texture = textured ? t : textures[whiteTexture];
        var rm = gpu.Mesh;
        // Changes a local copy of the struct. The buffers are sized for the full capacity, so the
        // used part is set per draw: 60 used indices out of 300 draw 20 triangles.
        rm.TriangleCount = mesh.TriangleCount;
        Raylib.DrawMesh(rm, rayMaterial, Matrix4x4.Transpose(world));
        if (unblended) Rlgl.EnableColorBlend();
        RestoreMeshState(material);
        drawnSinceHandOff = true;
    }

    /// <summary>
    /// PERF: an opaque draw whose every output alpha is 1 (opaque material colour, opaque vertex colours, no texture
    /// that could bring alpha in, not the indicator) gives the same pixels with blending off, and a software
    /// rasteriser then skips reading and mixing the colour already there on every pixel it fills.
    /// </summary>
    internal static bool DrawsWithoutBlending(Material material, Liyuan.Engine.Rendering.Mesh mesh, bool textured) =>
        material.Blend == BlendMode.Opaque && material.Shader != ShaderKind.Indicator && !textured
        && material.Color.A >= 1f && mesh.ColorsOpaque;

    /// <inheritdoc />
    public void DrawQuad3D(TextureHandle texture, BlendMode blend, in QuadVertex v0, in QuadVertex v1, in QuadVertex v2, in QuadVertex v3)
    {
        if (!inView) throw new InvalidOperationException("DrawQuad3D outside BeginView/EndView");
        // An invalid or unregistered handle becomes the white texture, so the quad shows in its
        // vertex colours alone.
        var id = texture.IsValid && textures.ContainsKey(texture.Id) ? texture.Id : whiteTexture;
        if (counter.Quads(id, blend, 1))
        {
            // A new run starts: the previous run's quads are still pending and must be drawn under
            // its own texture and state before quadTexture and the blend mode change.
            FlushQuads();
            Rlgl.DrawRenderBatchActive();
            // GL state applies when the run is drawn, so each run sets it right after the previous run went out.
            Rlgl.DisableBackfaceCulling();
            Rlgl.SetBlendMode(blend == BlendMode.Additive ? Raylib_cs.BlendMode.Additive : Raylib_cs.BlendMode.Alpha);
            // Blended quads test depth but do not write it, so they do not hide what is drawn
            // behind them later.
            if (blend == BlendMode.Opaque) Rlgl.EnableDepthMask(); else Rlgl.DisableDepthMask();
            quadTexture = id;
        }
        var mesh = quadMesh ??= CreateQuadMesh();
        // No room for four more vertices: the gathered part is drawn and the same run goes on from
        // vertex 0 with its state unchanged.
        if (quadCount * 4 + 4 > mesh.Positions.Length) FlushQuads();
        // PERF: a run's quads are written into one dynamic mesh and drawn with one call, instead of a dozen native
        // calls per quad through the immediate-mode batch.
        var flip = flippedTextures.Contains(id);
        var o = quadCount * 4;
        PutQuadVertex(mesh, o, v0, flip);
        PutQuadVertex(mesh, o + 1, v1, flip);
        PutQuadVertex(mesh, o + 2, v2, flip);
        PutQuadVertex(mesh, o + 3, v3, flip);
        quadCount++;
    }

    /// <summary>
    /// Made on the first quad and reused for every later run.
    /// </summary>
    private Liyuan.Engine.Rendering.Mesh? quadMesh;
    /// <summary>
    /// Quads waiting in quadMesh; FlushQuads sets it back to zero.
    /// </summary>
    private int quadCount;
    /// <summary>
    /// The texture of the waiting quads, read by FlushQuads, so it may change only after they have
    /// been drawn.
    /// </summary>
    private int quadTexture;

    private static Liyuan.Engine.Rendering.Mesh CreateQuadMesh()
    {
        // As many quads as one run of the draw-call count holds, within 16-bit indices.
        var quads = Math.Min(DrawCallCounter.BatchQuadCapacity, Liyuan.Engine.Rendering.Mesh.MaxVertices / 4);
        var mesh = Liyuan.Engine.Rendering.Mesh.CreateDynamic(quads * 4, quads * 6);
        mesh.Name = "WorldQuads";
        for (var q = 0; q < quads; q++)
        {
            // Quad 2 starts at vertex 8 and index 12, giving the triangles 8, 9, 10 and 8, 10, 11.
            // The pattern is the same for any content, so it is written only once.
            var v = (ushort)(q * 4);
            var i = q * 6;
            // v0 v1 v2 v3 go round the quad: two triangles sharing the v0–v2 diagonal.
            mesh.Indices[i] = v;
            mesh.Indices[i + 1] = (ushort)(v + 1);
            mesh.Indices[i + 2] = (ushort)(v + 2);
            mesh.Indices[i + 3] = v;
            mesh.Indices[i + 4] = (ushort)(v + 2);
            mesh.Indices[i + 5] = (ushort)(v + 3);
        }
        // Unlit: the normals only have to be valid.
        Array.Fill(mesh.Normals, Vector3.UnitY);
        return mesh;
    }

    private static void PutQuadVertex(Liyuan.Engine.Rendering.Mesh mesh, int i, in QuadVertex v, bool flip)
    {
        mesh.Positions[i] = v.Position;
        // Render targets hold their rows bottom up, so v is mirrored: 0.25 is read at 0.75.
        mesh.UVs[i] = new Vector2(v.UV.X, flip ? 1f - v.UV.Y : v.UV.Y);
        mesh.Colors[i] = v.Color;
    }

    /// <summary>Draws the quads gathered for the current run (unlit, textured, vertex colours).</summary>
    private void FlushQuads()
    {
        if (quadCount == 0) return;
        var mesh = quadMesh!;
        // Only the used part is sent and drawn: 3 quads make 12 vertices and 18 indices.
        mesh.SetCounts(quadCount * 4, quadCount * 6);
        quadCount = 0;
        var gpu = Upload(mesh);
        if (shaderOk)
        {
            // PERF: untextured quads (bars, plain sparks) skip the fetch of the white texture, which multiplies by 1.
            var p = programs[(int)(quadTexture == whiteTexture ? LitShaderSource.Program.Plain : LitShaderSource.Program.Textured)];
            rayMaterial.Shader = p.Shader;
            // The same programs serve DrawMesh and keep the last material's values, so each of
            // these must be set back or a quad would take on that mesh's glow, light or texture
            // offset.
            SetVec3(p, p.Emissive, Vector3.Zero);
            SetFloat(p, p.Lit, 0f);
            SetVec2(p, p.UvOffset, Vector2.Zero);
            SetVec2(p, p.UvScale, Vector2.One);
        }
        var map = rayMaterial.Maps;
        map[0].Color = Raylib_cs.Color.White;
        // The texture may have been removed after the quads were gathered; white stands in then.
        map[0].Texture = textures.TryGetValue(quadTexture, out var t) ? t : textures[whiteTexture];
        var rm = gpu.Mesh;
        rm.TriangleCount = mesh.TriangleCount;
        // The corners are already in world space, so no model matrix is needed.
        Raylib.DrawMesh(rm, rayMaterial, Matrix4x4.Identity);
        drawnSinceHandOff = true;
    }

    /// <inheritdoc />
    public void ReleaseMesh(Liyuan.Engine.Rendering.Mesh mesh)
    {
        // A mesh that was never uploaded, or was already released, has nothing to free.
        if (mesh.BackendData is not GpuMesh g) return;
        UnloadGpu(g);
        gpuMeshes.Remove(g);
        mesh.BackendData = null;
    }

    /// <inheritdoc />
    public RenderTarget CreateRenderTarget(int width, int height)
    {
        var rt = Raylib.LoadRenderTexture(width, height);
        Raylib.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
        var id = (int)rt.Texture.Id;
        // Registered under the colour texture's id, so the target can be drawn through the same
        // calls as any other texture.
        textures[id] = rt.Texture;
        flippedTextures.Add(id);
        return new RenderTarget(width, height, new TextureHandle(id, width, height)) { BackendData = rt };
    }

    /// <inheritdoc />
    public void DestroyRenderTarget(RenderTarget target)
    {
        // A second call does nothing; the flag also makes the layer and target drawing calls leave
        // early.
        if (target.IsDestroyed) return;
        target.IsDestroyed = true;
        // Quads in the batch may still sample this texture, so they are drawn before it is
        // unloaded.
        Flush();
        textures.Remove(target.Texture.Id);
        flippedTextures.Remove(target.Texture.Id);
        Raylib.UnloadRenderTexture((RenderTexture2D)target.BackendData!);
    }

    /// <summary>
    /// Sets culling, depth writing, blending and the program's uniforms for one mesh;
    /// RestoreMeshState undoes the depth and additive part after the draw.
    /// </summary>
    private void ApplyMaterialState(Material m, bool textured)
    {
        if (m.DoubleSided) Rlgl.DisableBackfaceCulling(); else Rlgl.EnableBackfaceCulling();
        if (m.Blend == BlendMode.Opaque)
        {
            Rlgl.EnableDepthMask();
        }
        else
        {
            Rlgl.DisableDepthMask();
            if (m.Blend == BlendMode.Additive) Rlgl.SetBlendMode(Raylib_cs.BlendMode.Additive);
        }
        // Without the lit programs only the GL state above applies, and raylib's default shader
        // draws the mesh.
        if (!shaderOk) return;
        // The indicator wins over see-through, and see-through over the plain choice; texture
        // decides only between the two variants of the latter pair.
        var kind = m.Shader == ShaderKind.Indicator ? LitShaderSource.Program.Indicator
            : m.SeeThrough ? (textured ? LitShaderSource.Program.SeeThrough : LitShaderSource.Program.SeeThroughPlain)
            : textured ? LitShaderSource.Program.Textured : LitShaderSource.Program.Plain;
        var p = programs[(int)kind];
        rayMaterial.Shader = p.Shader;
        SetVec3(p, p.Emissive, new Vector3(m.Emissive.R, m.Emissive.G, m.Emissive.B));
        SetFloat(p, p.Lit, m.Lit ? 1f : 0f);
        SetVec2(p, p.UvOffset, m.TextureOffset);
        SetVec2(p, p.UvScale, m.TextureScale);
        if (kind == LitShaderSource.Program.Indicator)
        {
            SetFloat(p, p.Fill, m.GetFloat(Material.FillProgress));
            SetFloat(p, p.Arc, m.GetFloat(Material.Arc));
            SetFloat(p, p.FillAxis, m.GetFloat(Material.FillAxis));
        }
    }

    private void RestoreMeshState(Material m)
    {
        if (m.Blend == BlendMode.Additive) Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
        Rlgl.EnableDepthMask();
    }

    /// <summary>
    /// Returns buffers that match the mesh's current version. An unchanged mesh returns at once, a
    /// changed dynamic one is rewritten in place, and a new, resized or changed static one gets
    /// fresh buffers.
    /// </summary>
    private GpuMesh Upload(Liyuan.Engine.Rendering.Mesh mesh)
    {
        var g = mesh.BackendData as GpuMesh;
        if (g != null && g.Version == mesh.Version) return g;
        var vcap = mesh.Positions.Length;
        var icap = mesh.Indices.Length;
        if (g != null && (g.VertexCapacity != vcap || g.IndexCapacity != icap || !mesh.Dynamic))
        {
            UnloadGpu(g);
            gpuMeshes.Remove(g);
            g = null;
        }
        if (g == null)
        {
            g = new GpuMesh { VertexCapacity = vcap, IndexCapacity = icap, Owner = mesh };
            // Sized by capacity and not by use, so a dynamic mesh can grow within its arrays
            // without new buffers; 600 indices make room for 200 triangles.
            var rm = new Raylib_cs.Mesh(vcap, icap / 3);
            rm.AllocVertices();
            rm.AllocNormals();
            rm.AllocTexCoords();
            rm.AllocColors();
            rm.AllocIndices();
            CopyArrays(mesh, ref rm);
            if (mesh.FixedUVsAndIndices) CopyFixed(mesh, ref rm);
            Raylib.UploadMesh(ref rm, mesh.Dynamic);
            g.Mesh = rm;
            gpuMeshes.Add(g);
            mesh.BackendData = g;
        }
        else
        {
            // PERF: dynamic meshes keep their buffers and only the used part is sent.
            if (!g.HasSpare)
            {
                // The second set is made only at the first rewrite, so a mesh that never changes
                // pays for one set.
                var spare = new Raylib_cs.Mesh(vcap, icap / 3);
                spare.AllocVertices();
                spare.AllocNormals();
                spare.AllocTexCoords();
                spare.AllocColors();
                spare.AllocIndices();
                CopyArrays(mesh, ref spare);
                if (mesh.FixedUVsAndIndices) CopyFixed(mesh, ref spare);
                Raylib.UploadMesh(ref spare, true);
                g.Spare = spare;
                g.HasSpare = true;
            }
            (g.Mesh, g.Spare) = (g.Spare, g.Mesh);
            // After the swap this set holds data from an older version, so the whole used part is
            // sent, not just what changed since the last upload.
            var rm = g.Mesh;
            var n = mesh.VertexCount;
            var fixedPart = mesh.FixedUVsAndIndices;
            // PERF: straight from the mesh's arrays into the buffers; the raylib mesh's own copies are only read when
            // its buffers are made, so they are not kept up to date.
            fixed (Vector3* positions = mesh.Positions)
            fixed (Vector3* normals = mesh.Normals)
            fixed (Color32* colors = mesh.Colors)
            fixed (Vector2* uvs = mesh.UVs)
            fixed (ushort* indices = mesh.Indices)
            {
                // Sizes are in bytes: 100 vertices send 1200 for positions, 800 for texture
                // coordinates and 400 for colours. The second argument is raylib's own buffer
                // slot, with the indices in slot 6.
                Raylib.UpdateMeshBuffer(rm, 0, positions, n * 12, 0);
                if (!fixedPart) Raylib.UpdateMeshBuffer(rm, 1, uvs, n * 8, 0);
                Raylib.UpdateMeshBuffer(rm, 2, normals, n * 12, 0);
                Raylib.UpdateMeshBuffer(rm, 3, colors, n * 4, 0);
                if (!fixedPart) Raylib.UpdateMeshBuffer(rm, 6, indices, mesh.IndexCount * 2, 0);
            }
        }
        // Recorded last, when the buffers really hold this version.
        g.Version = mesh.Version;
        return g;
    }

    /// <summary>
    /// Copies only the used counts; whatever lies beyond them is not drawn until a later upload
    /// fills it.
    /// </summary>
    private static void CopyArrays(Liyuan.Engine.Rendering.Mesh mesh, ref Raylib_cs.Mesh rm)
    {
        var n = mesh.VertexCount;
        mesh.Positions.AsSpan(0, n).CopyTo(rm.VerticesAs<Vector3>());
        mesh.Normals.AsSpan(0, n).CopyTo(rm.NormalsAs<Vector3>());
        mesh.Colors.AsSpan(0, n).CopyTo(rm.ColorsAs<Color32>());
        mesh.UVs.AsSpan(0, n).CopyTo(rm.TexCoordsAs<Vector2>());
        mesh.Indices.AsSpan(0, mesh.IndexCount).CopyTo(rm.IndicesAs<ushort>());
    }

    // The whole capacity, once, for meshes whose texture coordinates and indices never change.
    private static void CopyFixed(Liyuan.Engine.Rendering.Mesh mesh, ref Raylib_cs.Mesh rm)
    {
        // Later uploads skip these two arrays, so the part beyond today's counts has to be there
        // already if the mesh grows.
        mesh.UVs.AsSpan().CopyTo(rm.TexCoordsAs<Vector2>());
        mesh.Indices.AsSpan().CopyTo(rm.IndicesAs<ushort>());
    }

    private static void UnloadGpu(GpuMesh g)
    {
        Raylib.UnloadMesh(g.Mesh);
        // The spare has its own buffers and is freed separately; clearing the flag keeps it from
        // being freed twice.
        if (g.HasSpare) Raylib.UnloadMesh(g.Spare);
        g.HasSpare = false;
    }

    private void SetFloat(WorldProgram p, int loc, float v)
    {
        // No check of shaderOk here: the material and quad code calls this only after testing it.
        if (loc >= 0) Raylib.SetShaderValue(p.Shader, loc, &v, ShaderUniformDataType.Float);
    }

    private void SetVec2(WorldProgram p, int loc, Vector2 v)
    {
        if (loc >= 0) Raylib.SetShaderValue(p.Shader, loc, &v, ShaderUniformDataType.Vec2);
    }

    private void SetVec3(WorldProgram p, int loc, Vector3 v)
    {
        // SetLighting and BeginView call this without testing shaderOk, so the test is made here.
        if (loc >= 0 && shaderOk) Raylib.SetShaderValue(p.Shader, loc, &v, ShaderUniformDataType.Vec3);
    }

    private void SetVec4(WorldProgram p, int loc, Vector4 v)
    {
        if (loc >= 0 && shaderOk) Raylib.SetShaderValue(p.Shader, loc, &v, ShaderUniformDataType.Vec4);
    }
}
