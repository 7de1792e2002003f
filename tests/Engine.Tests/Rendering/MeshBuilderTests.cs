/*
 * Tests the meshes MeshBuilder makes, and the named values and render queues of Material. Add maps
 * a primitive's name to its builder call, so one theory can check winding and normals for the
 * whole list in Primitives. The other mesh tests merge parts, scale a sphere unevenly and overrun
 * the index range. They read the built arrays directly, and nothing is rendered.
 */
using System.Numerics;
using Liyuan.Engine.Core;
using Liyuan.Engine.Rendering;
using Xunit;

namespace Liyuan.Engine.Tests.Rendering;

public class MeshBuilderTests
{
    public static TheoryData<string> Primitives => new() { "box", "sphere", "capsule", "cylinder", "cone", "plane", "disc", "torus" };

    /// <summary>
    /// Each name in Primitives needs a case here, or its theory run ends in the ArgumentException.
    /// </summary>
    private static MeshBuilder Add(MeshBuilder b, string kind, Matrix4x4 m)
    {
        var c = Color.White;
        return kind switch
        {
            "box" => b.AddBox(new Vector3(1, 2, 3), m, c),
            "sphere" => b.AddSphere(0.7f, m, c),
            "capsule" => b.AddCapsule(0.5f, 2f, m, c),
            "cylinder" => b.AddCylinder(0.5f, 1.5f, m, c),
            "cone" => b.AddCone(0.5f, 1.5f, m, c),
            "plane" => b.AddPlane(4, 2, m, c, 3),
            "disc" => b.AddDisc(1.5f, m, c),
            "torus" => b.AddTorus(1f, 0.25f, m, c),
            _ => throw new ArgumentException(kind),
        };
    }

    [Theory]
    [MemberData(nameof(Primitives))]
    public void EveryTriangleFacesOutwardForTheMirroredRenderer(string kind)
    {
        // The second matrix scales unevenly, turns and moves, so winding and normals must survive
        // a transform as well as the identity.
        foreach (var m in new[] { Matrix4x4.Identity, Matrix4x4.CreateScale(2, 0.5f, 1) * Matrix4x4.CreateRotationY(0.7f) * Matrix4x4.CreateTranslation(3, 1, -2) })
        {
            var mesh = Add(new MeshBuilder(), kind, m).Build();
            Assert.True(mesh.TriangleCount > 0);
            Vector3 centroid = Vector3.Zero;
            for (var i = 0; i < mesh.VertexCount; i++) centroid += mesh.Positions[i];
            centroid /= mesh.VertexCount;
            for (var t = 0; t < mesh.IndexCount; t += 3)
            {
                var a = mesh.Positions[mesh.Indices[t]];
                var b = mesh.Positions[mesh.Indices[t + 1]];
                var c = mesh.Positions[mesh.Indices[t + 2]];
                var face = Vector3.Cross(b - a, c - a);
                // Normals can differ between the corners of a curved surface, so their sum stands
                // for the direction of the whole triangle.
                var n = mesh.Normals[mesh.Indices[t]] + mesh.Normals[mesh.Indices[t + 1]] + mesh.Normals[mesh.Indices[t + 2]];
                // Clockwise in game space (GL front after the Z mirror), agreeing with the stored normals.
                Assert.True(Vector3.Dot(face, n) < 0, $"{kind}: triangle {t / 3} is wound the wrong way");
            }
            // The torus is left out because the normals on its inner side point towards the
            // centre, and the plane and disc because they enclose no volume.
            if (kind is "box" or "sphere" or "capsule" or "cylinder")
            {
                // Closed convex solids: normals point away from the centre.
                for (var i = 0; i < mesh.VertexCount; i++)
                    Assert.True(Vector3.Dot(mesh.Normals[i], mesh.Positions[i] - centroid) > -1e-3f, $"{kind}: normal {i} points inward");
            }
        }
    }

    [Fact]
    public void PartsMergeIntoOneMeshWithTheirTransformsAndColours()
    {
        var red = new Color(1, 0, 0);
        var blue = new Color(0, 0, 1);
        var mesh = new MeshBuilder()
            .AddBox(Vector3.One, Matrix4x4.CreateTranslation(10, 0, 0), red)
            .AddSphere(0.5f, Matrix4x4.CreateTranslation(0, 5, 0), blue)
            .Build();
        // Parts keep the order they were added in, so the first vertex belongs to the box and the
        // last to the sphere.
        Assert.Equal(new Color32(255, 0, 0), mesh.Colors[0]);
        Assert.Equal(new Color32(0, 0, 255), mesh.Colors[mesh.VertexCount - 1]);
        // Each bound comes from one part: the box at x = 10 with half size 0.5 gives 10.5, the
        // sphere at y = 5 with radius 0.5 gives 5.5, and the minimums of -0.5 come from the sphere
        // in x and the box in y.
        Assert.Equal(10.5f, mesh.BoundsMax.X, 3);
        Assert.Equal(5.5f, mesh.BoundsMax.Y, 3);
        Assert.Equal(-0.5f, mesh.BoundsMin.X, 3);
        Assert.Equal(-0.5f, mesh.BoundsMin.Y, 3);
        for (var i = 0; i < mesh.IndexCount; i++) Assert.InRange(mesh.Indices[i], 0, mesh.VertexCount - 1);
    }

    [Fact]
    public void NonUniformScaleKeepsNormalsPerpendicularToSurfaces()
    {
        var m = Matrix4x4.CreateScale(4, 1, 1) * Matrix4x4.CreateRotationZ(0.5f);
        var mesh = new MeshBuilder().AddSphere(1, m, Color.White, 24, 16).Build();
        // On a scaled sphere (ellipsoid) the normal is the gradient of the implicit surface, not the position direction.
        Matrix4x4.Invert(m, out var inv);
        for (var i = 0; i < mesh.VertexCount; i++)
        {
            // Undoing the matrix brings the vertex back to the unit sphere, where the position is
            // also the normal. The inverse transpose then carries that normal to the ellipsoid.
            // Before the turn, local (0.71, 0.71, 0) gives about (0.24, 0.97, 0), while the
            // direction of the stretched position would be about (0.97, 0.24, 0).
            var local = Vector3.Transform(mesh.Positions[i], inv);
            var expected = Vector3.Normalize(Vector3.TransformNormal(local, Matrix4x4.Transpose(inv)));
            Assert.True(Vector3.Dot(expected, mesh.Normals[i]) > 0.999f, $"vertex {i}");
        }
    }

    [Fact]
    public void TooManyVerticesForSixteenBitIndicesIsRefused()
    {
        var b = new MeshBuilder();
        Assert.Throws<InvalidOperationException>(() =>
        {
            // Sixteen bits can address 65,536 vertices, which 200 spheres pass at about 328 each.
            // Build is not called, so the refusal has to come from adding a part.
            for (var i = 0; i < 200; i++) b.AddSphere(1, Matrix4x4.Identity, Color.White, 32, 16);
        });
    }

    [Fact]
    public void MaterialNamedValuesRoundTripAndCloneIndependently()
    {
        var m = new Material("ind") { Shader = ShaderKind.Indicator };
        Assert.False(m.HasFloat(Material.FillProgress));
        Assert.Equal(-1f, m.GetFloat(Material.FillProgress, -1f));
        m.SetFloat(Material.FillProgress, 0.25f);
        m.SetFloat(Material.Arc, 0.75f);
        // Setting a name again replaces its value and leaves Arc alone.
        m.SetFloat(Material.FillProgress, 0.5f);
        var c = m.Clone();
        // The change is made after cloning, so the checks below show that the clone took over both
        // values and that writing to it does not reach the source.
        c.SetFloat(Material.Arc, 0f);
        Assert.Equal(0.5f, m.GetFloat(Material.FillProgress));
        Assert.Equal(0.75f, m.GetFloat(Material.Arc));
        Assert.Equal(0f, c.GetFloat(Material.Arc));
        Assert.Equal(0.5f, c.GetFloat(Material.FillProgress));
        Assert.Equal(2000, new Material().RenderQueue);
        // Setting the blend mode is enough to move the queue from 2000 to 3000; the shadow blob
        // gets 2500, between the two.
        Assert.Equal(3000, new Material { Blend = BlendMode.Transparent }.RenderQueue);
        Assert.Equal(2500, Material.ShadowBlob().RenderQueue);
    }
}
