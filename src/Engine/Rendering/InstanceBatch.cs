using System.Numerics;
using Liyuan.Engine.Core;

namespace Liyuan.Engine.Rendering;

/// <summary>
/// Many small objects of one kind (bullets, coins, sparks) drawn with one draw call: each frame the instances'
/// vertices are transformed on the CPU into one reused dynamic mesh. Instances come from
/// <see cref="BatchedMeshRenderer"/> components that name this batch (texture coordinates and indices are uploaded once;
/// only positions, normals and colours go up each frame) and from <see cref="Add"/> calls made during the
/// frame (drawn once, then forgotten). Beyond <see cref="Capacity"/> instances the rest are dropped and counted.
/// </summary>
public sealed class InstanceBatch
{
    private readonly Mesh template;
    private readonly Mesh mesh;
    private readonly Matrix4x4[] pending;
    private readonly Color32[] pendingTint;
    private int pendingCount;
    private int instances;
    private int pendingDropped;
    private bool templateNormalsUnit;
    private int templateNormalsVersion = -1;

    /// <summary>Creates a batch in a scene for a template mesh and a material.</summary>
    public InstanceBatch(Scene scene, Mesh template, Material material, int capacity = 256)
    {
        ArgumentNullException.ThrowIfNull(template);
        ArgumentNullException.ThrowIfNull(material);
        if (template.VertexCount == 0) throw new ArgumentException("empty template mesh", nameof(template));
        var maxByVertices = Mesh.MaxVertices / template.VertexCount;
        Capacity = Math.Max(1, Math.Min(capacity, maxByVertices));
        this.template = template;
        Material = material;
        var v = template.VertexCount;
        var ix = template.IndexCount;
        mesh = Mesh.CreateDynamic(v * Capacity, ix * Capacity);
        mesh.Name = template.Name + "Batch";
        // The index pattern never changes: instance k uses the template's indices shifted by k * vertexCount.
        for (var k = 0; k < Capacity; k++)
        {
            for (var i = 0; i < ix; i++) mesh.Indices[k * ix + i] = (ushort)(template.Indices[i] + k * v);
            for (var i = 0; i < v; i++) mesh.UVs[k * v + i] = template.UVs[i];
        }
        mesh.FixedUVsAndIndices = true;
        pending = new Matrix4x4[Capacity];
        pendingTint = new Color32[Capacity];
        RenderRegistry.For(scene).AddBatch(this);
    }

    /// <summary>Material of every instance.</summary>
    public Material Material { get; set; }

    /// <summary>Most instances drawn per frame.</summary>
    public int Capacity { get; }

    /// <summary>Layer used against camera culling masks for instances added with <see cref="Add"/>.</summary>
    public int Layer { get; set; }

    /// <summary>Instances drawn in the last frame (summed over cameras).</summary>
    public int LastInstanceCount { get; private set; }

    /// <summary>Instances that did not fit in the last frame.</summary>
    public int Dropped { get; private set; }

    /// <summary>The shared dynamic mesh (for tests and diagnostics).</summary>
    public Mesh Mesh => mesh;

    /// <summary>Adds an instance for this frame only.</summary>
    public void Add(in Matrix4x4 world, Color tint)
    {
        if (pendingCount >= Capacity) { pendingDropped++; return; }
        pending[pendingCount] = world;
        pendingTint[pendingCount] = Color32.From(tint);
        pendingCount++;
    }

    internal void BeginCamera()
    {
        instances = 0;
    }

    internal void Append(in Matrix4x4 m, Color32 tint)
    {
        if (instances >= Capacity) { Dropped++; return; }
        var v = template.VertexCount;
        var o = instances * v;
        var pos = mesh.Positions.AsSpan(o, v);
        var nor = mesh.Normals.AsSpan(o, v);
        var col = mesh.Colors.AsSpan(o, v);
        var tp = template.Positions.AsSpan(0, v);
        var tn = template.Normals.AsSpan(0, v);
        var tc = template.Colors.AsSpan(0, v);
        // PERF: plain loops over spans, no per-vertex allocation.
        for (var i = 0; i < pos.Length; i++) pos[i] = Vector3.Transform(tp[i], m);
        if (TemplateNormalsUnit() && UniformScale(m, out var inverseScale))
        {
            // A turn with one scale keeps unit normals at the length of the scale: scaling the matrix back once
            // gives them at unit length with no square root per vertex.
            var n = m with { M11 = m.M11 * inverseScale, M12 = m.M12 * inverseScale, M13 = m.M13 * inverseScale, M21 = m.M21 * inverseScale, M22 = m.M22 * inverseScale, M23 = m.M23 * inverseScale, M31 = m.M31 * inverseScale, M32 = m.M32 * inverseScale, M33 = m.M33 * inverseScale };
            for (var i = 0; i < nor.Length; i++) nor[i] = Vector3.TransformNormal(tn[i], n);
        }
        else
        {
            for (var i = 0; i < nor.Length; i++)
            {
                var n = Vector3.TransformNormal(tn[i], m);
                var len = n.LengthSquared();
                nor[i] = len > 1e-12f ? n / MathF.Sqrt(len) : Vector3.UnitY;
            }
        }
        if (tint == Color32.White) tc.CopyTo(col);
        else for (var i = 0; i < col.Length; i++) col[i] = tc[i] * tint;
        instances++;
    }

    // True when every normal of the template has unit length (checked again after the template changes).
    private bool TemplateNormalsUnit()
    {
        if (templateNormalsVersion == template.Version) return templateNormalsUnit;
        templateNormalsVersion = template.Version;
        templateNormalsUnit = true;
        var tn = template.Normals;
        for (var i = 0; i < template.VertexCount; i++)
        {
            if (MathF.Abs(tn[i].LengthSquared() - 1f) > 1e-5f) { templateNormalsUnit = false; break; }
        }
        return templateNormalsUnit;
    }

    // True when the matrix's rows are at right angles and of one length (a turn, a mirror, one scale); then
    // inverseScale is one over that length.
    private static bool UniformScale(in Matrix4x4 m, out float inverseScale)
    {
        var r1 = new Vector3(m.M11, m.M12, m.M13);
        var r2 = new Vector3(m.M21, m.M22, m.M23);
        var r3 = new Vector3(m.M31, m.M32, m.M33);
        var l1 = r1.LengthSquared();
        inverseScale = 0f;
        if (!(l1 > 1e-12f)) return false;
        const float tolerance = 1e-5f;
        var limit = l1 * tolerance;
        if (MathF.Abs(r2.LengthSquared() - l1) > limit || MathF.Abs(r3.LengthSquared() - l1) > limit) return false;
        if (MathF.Abs(Vector3.Dot(r1, r2)) > limit || MathF.Abs(Vector3.Dot(r1, r3)) > limit || MathF.Abs(Vector3.Dot(r2, r3)) > limit) return false;
        inverseScale = 1f / MathF.Sqrt(l1);
        return true;
    }

    internal void AppendPending(Camera camera)
    {
        if ((camera.CullingMask & (1 << Layer)) == 0) return;
        for (var i = 0; i < pendingCount; i++) Append(pending[i], pendingTint[i]);
    }

    internal void Draw(IGraphics3D g)
    {
        LastInstanceCount += instances;
        if (instances == 0) return;
        mesh.SetCounts(instances * template.VertexCount, instances * template.IndexCount);
        g.DrawMesh(mesh, Matrix4x4.Identity, Material);
    }

    internal void BeginFrame()
    {
        LastInstanceCount = 0;
        Dropped = pendingDropped;
    }

    internal void EndFrame()
    {
        pendingCount = 0;
        pendingDropped = 0;
    }

    internal float TemplateRadius => template.BoundsRadius + template.BoundsCenter.Length();
}
