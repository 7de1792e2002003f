using System.Numerics;

namespace Liyuan.Engine.Rendering;

/// <summary>One corner of an immediate-mode quad in world space (lines, trails, billboards).</summary>
public struct QuadVertex
{
    /// <summary>World position.</summary>
    public Vector3 Position;
    /// <summary>Texture coordinate (0..1).</summary>
    public Vector2 UV;
    /// <summary>Vertex colour.</summary>
    public Color32 Color;

    /// <summary>Creates a corner.</summary>
    public QuadVertex(Vector3 position, Vector2 uv, Color32 color)
    {
        Position = position;
        UV = uv;
        Color = color;
    }
}
