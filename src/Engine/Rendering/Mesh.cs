using System.Numerics;

namespace Liyuan.Engine.Rendering;

/// <summary>
/// Triangle mesh on the CPU: positions, normals, texture coordinates, vertex colours and 16-bit indices. Arrays may be
/// longer than the used counts (dynamic meshes keep their capacity). Triangles are wound so that GL's default front
/// face is the outside once the renderer has mirrored Z. Call <see cref="MarkChanged"/> after editing the arrays.
/// </summary>
public sealed class Mesh
{
    /// <summary>Largest vertex count 16-bit indices can address.</summary>
    public const int MaxVertices = 65535;

    /// <summary>Creates a mesh over the given arrays (taken, not copied).</summary>
    public Mesh(Vector3[] positions, Vector3[] normals, Vector2[] uvs, Color32[] colors, ushort[] indices,
        int vertexCount = -1, int indexCount = -1, bool dynamic = false)
    {
        if (normals.Length < positions.Length || uvs.Length < positions.Length || colors.Length < positions.Length)
            throw new ArgumentException("every vertex array must be as long as the positions");
        if (positions.Length > MaxVertices) throw new ArgumentException($"at most {MaxVertices} vertices");
        Positions = positions;
        Normals = normals;
        UVs = uvs;
        Colors = colors;
        Indices = indices;
        VertexCount = vertexCount < 0 ? positions.Length : vertexCount;
        IndexCount = indexCount < 0 ? indices.Length : indexCount;
        Dynamic = dynamic;
        RecalculateBounds();
    }

    /// <summary>Creates an empty dynamic mesh with room for <paramref name="vertexCapacity"/> vertices.</summary>
    public static Mesh CreateDynamic(int vertexCapacity, int indexCapacity) =>
        new(new Vector3[vertexCapacity], new Vector3[vertexCapacity], new Vector2[vertexCapacity], new Color32[vertexCapacity],
            new ushort[indexCapacity], 0, 0, dynamic: true);

    /// <summary>Optional name (for logs).</summary>
    public string Name { get; set; } = "Mesh";

    /// <summary>Vertex positions.</summary>
    public Vector3[] Positions { get; }
    /// <summary>Vertex normals.</summary>
    public Vector3[] Normals { get; }
    /// <summary>Texture coordinates.</summary>
    public Vector2[] UVs { get; }
    /// <summary>Vertex colours (multiplied with the material colour).</summary>
    public Color32[] Colors { get; }
    /// <summary>Triangle list indices.</summary>
    public ushort[] Indices { get; }

    /// <summary>Vertices in use.</summary>
    public int VertexCount { get; private set; }
    /// <summary>Indices in use (a multiple of 3).</summary>
    public int IndexCount { get; private set; }
    /// <summary>Triangles in use.</summary>
    public int TriangleCount => IndexCount / 3;
    /// <summary>Rewritten often (batches, trails): the backend keeps a dynamic buffer.</summary>
    public bool Dynamic { get; }

    /// <summary>
    /// A dynamic mesh whose texture coordinates and indices are written once over the whole capacity and never
    /// change (instance batches): the backend uploads them once and afterwards only positions, normals and colours.
    /// </summary>
    public bool FixedUVsAndIndices { get; set; }
    /// <summary>Bumped by <see cref="MarkChanged"/>; the backend re-uploads when it differs from its copy.</summary>
    public int Version { get; private set; }
    /// <summary>Local bounds minimum corner.</summary>
    public Vector3 BoundsMin { get; private set; }
    /// <summary>Local bounds maximum corner.</summary>
    public Vector3 BoundsMax { get; private set; }
    /// <summary>Centre of the local bounds.</summary>
    public Vector3 BoundsCenter => (BoundsMin + BoundsMax) * 0.5f;
    /// <summary>Radius of the sphere around the bounds centre holding the bounds.</summary>
    public float BoundsRadius => (BoundsMax - BoundsMin).Length() * 0.5f;

    private int opaqueColorsVersion = -1;
    private bool opaqueColors;

    /// <summary>
    /// True when every used vertex colour has full alpha (worked out again after each change): drawn with an opaque
    /// material, such a mesh covers what is behind it wholly, so blending it would change nothing.
    /// </summary>
    public bool ColorsOpaque
    {
        get
        {
            if (opaqueColorsVersion == Version) return opaqueColors;
            var all = true;
            var colors = Colors;
            for (var i = 0; i < VertexCount; i++)
            {
                if (colors[i].A != 255) { all = false; break; }
            }
            opaqueColors = all;
            opaqueColorsVersion = Version;
            return all;
        }
    }

    /// <summary>Backend copy (GPU buffers).</summary>
    internal object? BackendData { get; set; }

    /// <summary>Sets the used counts (dynamic meshes) and marks the mesh changed.</summary>
    public void SetCounts(int vertexCount, int indexCount)
    {
        if ((uint)vertexCount > (uint)Positions.Length || (uint)indexCount > (uint)Indices.Length || indexCount % 3 != 0)
            throw new ArgumentOutOfRangeException(nameof(vertexCount));
        VertexCount = vertexCount;
        IndexCount = indexCount;
        Version++;
    }

    /// <summary>Tells the backend the arrays changed.</summary>
    public void MarkChanged() => Version++;

    /// <summary>Recomputes the local bounds from the used vertices.</summary>
    public void RecalculateBounds()
    {
        if (VertexCount == 0) { BoundsMin = BoundsMax = Vector3.Zero; return; }
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (var i = 0; i < VertexCount; i++)
        {
            min = Vector3.Min(min, Positions[i]);
            max = Vector3.Max(max, Positions[i]);
        }
        BoundsMin = min;
        BoundsMax = max;
    }

    /// <summary>Sets the bounds directly (dynamic meshes whose extent is known).</summary>
    public void SetBounds(Vector3 min, Vector3 max)
    {
        BoundsMin = min;
        BoundsMax = max;
    }
}
