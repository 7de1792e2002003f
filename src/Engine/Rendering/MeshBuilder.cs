using System.Numerics;
using Liyuan.Engine.Core;

namespace Liyuan.Engine.Rendering;

/// <summary>
/// Builds one mesh out of several primitives, each with its own local transform and vertex colour, so a model made of
/// parts costs one draw call per material. Primitives are centred on their local origin; cylinders, cones and capsules
/// stand along +Y; planes and discs lie in XZ facing +Y.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> positions = new();
    private readonly List<Vector3> normals = new();
    private readonly List<Vector2> uvs = new();
    private readonly List<Color32> colors = new();
    private readonly List<ushort> indices = new();
    private Matrix4x4 transform = Matrix4x4.Identity;
    private Matrix4x4 normalMatrix = Matrix4x4.Identity;
    private Color32 color = Color32.White;

    /// <summary>Vertices so far.</summary>
    public int VertexCount => positions.Count;

    /// <summary>Indices so far.</summary>
    public int IndexCount => indices.Count;

    /// <summary>Removes everything.</summary>
    public MeshBuilder Clear()
    {
        positions.Clear(); normals.Clear(); uvs.Clear(); colors.Clear(); indices.Clear();
        return this;
    }

    /// <summary>Axis-aligned box of the given size.</summary>
    public MeshBuilder AddBox(Vector3 size, Matrix4x4 local, Color color)
    {
        Begin(local, color);
        var h = size * 0.5f;
        Face(new Vector3(0, 0, 1), new Vector3(1, 0, 0), new Vector3(0, 1, 0), h);
        Face(new Vector3(0, 0, -1), new Vector3(-1, 0, 0), new Vector3(0, 1, 0), h);
        Face(new Vector3(1, 0, 0), new Vector3(0, 0, -1), new Vector3(0, 1, 0), h);
        Face(new Vector3(-1, 0, 0), new Vector3(0, 0, 1), new Vector3(0, 1, 0), h);
        Face(new Vector3(0, 1, 0), new Vector3(1, 0, 0), new Vector3(0, 0, -1), h);
        Face(new Vector3(0, -1, 0), new Vector3(1, 0, 0), new Vector3(0, 0, 1), h);
        return this;
    }

    /// <summary>UV sphere.</summary>
    public MeshBuilder AddSphere(float radius, Matrix4x4 local, Color color, int segments = 16, int rings = 10)
    {
        Begin(local, color);
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings);
        var start = positions.Count;
        for (var r = 0; r <= rings; r++)
        {
            var v = r / (float)rings;
            var phi = v * MathF.PI;
            for (var s = 0; s <= segments; s++)
            {
                var u = s / (float)segments;
                var theta = u * MathF.PI * 2f;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                Vertex(n * radius, n, new Vector2(u, v));
            }
        }
        Grid(start, rings, segments);
        return this;
    }

    /// <summary>Capsule standing on Y: total <paramref name="height"/> (at least 2 × radius), centred.</summary>
    public MeshBuilder AddCapsule(float radius, float height, Matrix4x4 local, Color color, int segments = 16, int capRings = 5)
    {
        Begin(local, color);
        segments = Math.Max(3, segments);
        capRings = Math.Max(1, capRings);
        var half = MathF.Max(0f, height * 0.5f - radius);
        var start = positions.Count;
        var rows = 0;
        // Top cap from the pole down to the equator, then the bottom cap from its equator to the pole.
        for (var pass = 0; pass < 2; pass++)
        {
            for (var r = 0; r <= capRings; r++)
            {
                var phi = pass == 0 ? r / (float)capRings * MathF.PI * 0.5f : MathF.PI * 0.5f + r / (float)capRings * MathF.PI * 0.5f;
                var yOff = pass == 0 ? half : -half;
                for (var s = 0; s <= segments; s++)
                {
                    var u = s / (float)segments;
                    var theta = u * MathF.PI * 2f;
                    var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                    var p = n * radius + new Vector3(0, yOff, 0);
                    Vertex(p, n, new Vector2(u, 0.5f - p.Y / MathF.Max(height, 1e-3f)));
                }
                rows++;
            }
        }
        Grid(start, rows - 1, segments);
        return this;
    }

    /// <summary>Cylinder standing on Y, centred, with caps.</summary>
    public MeshBuilder AddCylinder(float radius, float height, Matrix4x4 local, Color color, int segments = 16) =>
        AddFrustum(radius, radius, height, local, color, segments);

    /// <summary>Cone standing on Y: base at −height/2, apex at +height/2.</summary>
    public MeshBuilder AddCone(float radius, float height, Matrix4x4 local, Color color, int segments = 16) =>
        AddFrustum(radius, 0f, height, local, color, segments);

    /// <summary>Truncated cone on Y (bottom radius, top radius), centred, with caps.</summary>
    public MeshBuilder AddFrustum(float bottomRadius, float topRadius, float height, Matrix4x4 local, Color color, int segments = 16)
    {
        Begin(local, color);
        segments = Math.Max(3, segments);
        var h = height * 0.5f;
        var slope = (bottomRadius - topRadius) / MathF.Max(height, 1e-6f);
        var start = positions.Count;
        for (var row = 0; row < 2; row++)
        {
            var y = row == 0 ? h : -h;
            var rad = row == 0 ? topRadius : bottomRadius;
            for (var s = 0; s <= segments; s++)
            {
                var u = s / (float)segments;
                var theta = u * MathF.PI * 2f;
                var dir = new Vector3(MathF.Cos(theta), 0, MathF.Sin(theta));
                var n = Vector3.Normalize(dir + new Vector3(0, slope, 0));
                Vertex(dir * rad + new Vector3(0, y, 0), n, new Vector2(u, row));
            }
        }
        Grid(start, 1, segments);
        if (topRadius > 0f) Cap(h, topRadius, 1f, segments);
        if (bottomRadius > 0f) Cap(-h, bottomRadius, -1f, segments);
        return this;
    }

    /// <summary>Flat rectangle in XZ facing +Y, UV 0..1 across it.</summary>
    public MeshBuilder AddPlane(float width, float depth, Matrix4x4 local, Color color, int subdivisions = 1)
    {
        Begin(local, color);
        subdivisions = Math.Max(1, subdivisions);
        var start = positions.Count;
        for (var z = 0; z <= subdivisions; z++)
        {
            for (var x = 0; x <= subdivisions; x++)
            {
                var u = x / (float)subdivisions;
                var v = z / (float)subdivisions;
                Vertex(new Vector3((u - 0.5f) * width, 0, (v - 0.5f) * depth), Vector3.UnitY, new Vector2(u, v));
            }
        }
        Grid(start, subdivisions, subdivisions);
        return this;
    }

    /// <summary>Flat disc in XZ facing +Y; UV (0.5, 0.5) at the centre, v grows along +Z (the indicator's forward).</summary>
    public MeshBuilder AddDisc(float radius, Matrix4x4 local, Color color, int segments = 32) =>
        AddDiscGradient(radius, local, color, color, segments);

    /// <summary>Disc whose colour goes from <paramref name="center"/> to <paramref name="edge"/> (soft shadows).</summary>
    public MeshBuilder AddDiscGradient(float radius, Matrix4x4 local, Color center, Color edge, int segments = 32)
    {
        Begin(local, center);
        segments = Math.Max(3, segments);
        var c = Vertex(Vector3.Zero, Vector3.UnitY, new Vector2(0.5f, 0.5f));
        var edgeColor = Color32.From(edge);
        for (var s = 0; s < segments; s++)
        {
            var theta = s / (float)segments * MathF.PI * 2f;
            var d = new Vector3(MathF.Sin(theta), 0, MathF.Cos(theta));
            var i = Vertex(d * radius, Vector3.UnitY, new Vector2(0.5f + d.X * 0.5f, 0.5f + d.Z * 0.5f));
            colors[i] = edgeColor;
        }
        for (var s = 0; s < segments; s++) Triangle(c, c + 1 + s, c + 1 + (s + 1) % segments);
        return this;
    }

    /// <summary>Soft dark disc lying just above the ground under a character (draw with <see cref="Material.ShadowBlob"/>).</summary>
    public MeshBuilder AddShadowBlob(float radius, Matrix4x4 local) =>
        AddDiscGradient(radius, Matrix4x4.CreateTranslation(0, 0.02f, 0) * local, Color.White, Color.White.WithAlpha(0f), 20);

    /// <summary>Ring in XZ around Y.</summary>
    public MeshBuilder AddTorus(float majorRadius, float minorRadius, Matrix4x4 local, Color color, int segments = 24, int sides = 10)
    {
        Begin(local, color);
        segments = Math.Max(3, segments);
        sides = Math.Max(3, sides);
        var start = positions.Count;
        for (var s = 0; s <= segments; s++)
        {
            var u = s / (float)segments;
            var theta = u * MathF.PI * 2f;
            var dir = new Vector3(MathF.Cos(theta), 0, MathF.Sin(theta));
            for (var k = 0; k <= sides; k++)
            {
                var v = k / (float)sides;
                var phi = v * MathF.PI * 2f;
                var n = dir * MathF.Cos(phi) + Vector3.UnitY * MathF.Sin(phi);
                Vertex(dir * majorRadius + n * minorRadius, n, new Vector2(u, v));
            }
        }
        Grid(start, segments, sides);
        return this;
    }

    /// <summary>Appends another mesh's used vertices with a transform and tint.</summary>
    public MeshBuilder AddMesh(Mesh mesh, Matrix4x4 local, Color tint)
    {
        Begin(local, Color.White);
        var t = Color32.From(tint);
        var baseIndex = positions.Count;
        for (var i = 0; i < mesh.VertexCount; i++)
        {
            var v = Vertex(mesh.Positions[i], mesh.Normals[i], mesh.UVs[i]);
            colors[v] = mesh.Colors[i] * t;
        }
        for (var i = 0; i < mesh.IndexCount; i++) indices.Add((ushort)(baseIndex + mesh.Indices[i]));
        CheckLimit();
        return this;
    }

    /// <summary>Builds the mesh (the builder can be cleared and reused).</summary>
    public Mesh Build(string name = "Mesh") =>
        new(positions.ToArray(), normals.ToArray(), uvs.ToArray(), colors.ToArray(), indices.ToArray()) { Name = name };

    private void Begin(Matrix4x4 local, Color c)
    {
        transform = local;
        Matrix4x4.Invert(local, out var inv);
        normalMatrix = Matrix4x4.Transpose(inv);
        color = Color32.From(c);
    }

    private int Vertex(Vector3 p, Vector3 n, Vector2 uv)
    {
        positions.Add(Vector3.Transform(p, transform));
        var wn = Vector3.TransformNormal(n, normalMatrix);
        normals.Add(wn.LengthSquared() > 1e-12f ? Vector3.Normalize(wn) : Vector3.UnitY);
        uvs.Add(uv);
        colors.Add(color);
        CheckLimit();
        return positions.Count - 1;
    }

    private void CheckLimit()
    {
        if (positions.Count > Mesh.MaxVertices) throw new InvalidOperationException($"a mesh holds at most {Mesh.MaxVertices} vertices");
    }

    // Adds a triangle wound so that, after the renderer's Z mirror, GL sees the outside as the front face:
    // in game space cross(b - a, c - a) points against the outward normal. Winding is fixed here from the vertex
    // normals, so every primitive only has to list its corners.
    private void Triangle(int a, int b, int c)
    {
        var pa = positions[a];
        var face = Vector3.Cross(positions[b] - pa, positions[c] - pa);
        if (face.LengthSquared() < 1e-14f) return;
        var n = normals[a] + normals[b] + normals[c];
        if (Vector3.Dot(face, n) > 0f) (b, c) = (c, b);
        indices.Add((ushort)a);
        indices.Add((ushort)b);
        indices.Add((ushort)c);
    }

    private void Grid(int start, int rows, int columns)
    {
        var stride = columns + 1;
        for (var r = 0; r < rows; r++)
        {
            for (var s = 0; s < columns; s++)
            {
                var i0 = start + r * stride + s;
                var i1 = i0 + 1;
                var i2 = i0 + stride;
                var i3 = i2 + 1;
                Triangle(i0, i2, i1);
                Triangle(i1, i2, i3);
            }
        }
    }

    private void Face(Vector3 n, Vector3 u, Vector3 v, Vector3 h)
    {
        var c = n * h;
        var du = u * h;
        var dv = v * h;
        var i = Vertex(c - du - dv, n, new Vector2(0, 1));
        Vertex(c + du - dv, n, new Vector2(1, 1));
        Vertex(c + du + dv, n, new Vector2(1, 0));
        Vertex(c - du + dv, n, new Vector2(0, 0));
        Triangle(i, i + 1, i + 2);
        Triangle(i, i + 2, i + 3);
    }

    private void Cap(float y, float radius, float ny, int segments)
    {
        var n = new Vector3(0, ny, 0);
        var c = Vertex(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
        for (var s = 0; s < segments; s++)
        {
            var theta = s / (float)segments * MathF.PI * 2f;
            var d = new Vector3(MathF.Cos(theta), 0, MathF.Sin(theta));
            Vertex(d * radius + new Vector3(0, y, 0), n, new Vector2(0.5f + d.X * 0.5f, 0.5f + d.Z * 0.5f));
        }
        for (var s = 0; s < segments; s++) Triangle(c, c + 1 + s, c + 1 + (s + 1) % segments);
    }
}
