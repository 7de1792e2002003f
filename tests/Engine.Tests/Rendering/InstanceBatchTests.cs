/*
 * Tests that an InstanceBatch writes correct vertices for many copies of one template mesh into a
 * single shared mesh. Instances reach the batch either through Add or through BatchedMeshRenderer
 * components, and rendering a frame fills batch.Mesh. Instance k occupies the vertices from k *
 * VertexCount onward, in the order the instances came in. The expected values are worked out here
 * vertex by vertex from the template and the matrix, then compared with the batch's output.
 */
using Liyuan.Engine.Tests.Support;
using System.Numerics;
using Liyuan.Engine.Core;
using Liyuan.Engine.Rendering;
using Liyuan.Engine.Time;
using Xunit;

namespace Liyuan.Engine.Tests.Rendering;

public class InstanceBatchTests
{
    private sealed class Rig() : RenderTestRig(new NullGraphics(), new Vector3(0, 20, -20), MathUtil.Euler(45, 0, 0));

    /// <summary>
    /// Builds the matrix for a named case. System.Numerics uses row vectors, so the leftmost factor
    /// applies first: scale, then turn, then move. The kinds run from even scales to ones where a
    /// shortcut for normals would fail: "almost even" differs by a thousandth on one axis,
    /// "mirrored" has a negative determinant, and "sheared" adds 0.4 * y to x.
    /// </summary>
    private static Matrix4x4 Instance(string kind)
    {
        var turn = Matrix4x4.CreateFromQuaternion(MathUtil.Euler(30, 45, 10));
        var at = Matrix4x4.CreateTranslation(1.5f, 0.25f, -2f);
        return kind switch
        {
            "identity" => Matrix4x4.Identity,
            "turned" => turn * at,
            "turned and scaled" => Matrix4x4.CreateScale(2.5f) * turn * at,
            "tiny" => Matrix4x4.CreateScale(0.01f) * turn * at,
            "stretched" => Matrix4x4.CreateScale(2f, 1f, 0.5f) * turn * at,
            "almost even" => Matrix4x4.CreateScale(1f, 1f, 1.001f) * turn * at,
            "mirrored" => Matrix4x4.CreateScale(-1.5f, 1.5f, 1.5f) * turn * at,
            "sheared" => new Matrix4x4(1, 0, 0, 0, 0.4f, 1, 0, 0, 0, 0, 1, 0, 0, 0, 0, 1) * at,
            "flattened" => Matrix4x4.CreateScale(0f) * at,
            _ => throw new ArgumentOutOfRangeException(nameof(kind)),
        };
    }

    private static void AssertClose(Vector3 expected, Vector3 actual, string what)
    {
        // The limit is an absolute distance, not a relative one, so it suits the small coordinates
        // used here.
        Assert.True(Vector3.Distance(expected, actual) < 1e-5f, $"{what}: expected {expected}, got {actual}");
    }

    // Each instance's vertices are the template's moved by its matrix, its normals the template's turned by the
    // matrix at unit length (straight up where the matrix flattens them), its colours the template's times the tint.
    [Theory]
    [InlineData("identity", false, false)]
    [InlineData("turned", false, false)]
    [InlineData("turned and scaled", false, false)]
    [InlineData("turned and scaled", true, false)]
    [InlineData("tiny", false, false)]
    [InlineData("stretched", false, false)]
    [InlineData("almost even", false, false)]
    [InlineData("mirrored", true, false)]
    [InlineData("sheared", false, false)]
    [InlineData("flattened", false, false)]
    [InlineData("turned and scaled", false, true)]
    [InlineData("mirrored", false, true)]
    public void InstanceVerticesAreTheTemplateMovedTurnedAndTinted(string kind, bool tinted, bool longNormals)
    {
        var rig = new Rig();
        // The box sits off its own origin, so a wrong order of turning and moving shows up in the
        // positions.
        var template = new MeshBuilder().AddBox(new Vector3(1f, 0.5f, 2f), Matrix4x4.CreateTranslation(0.2f, 0f, 0.1f), Color.FromHex("#80C040")).Build("Box");
        var batch = new InstanceBatch(rig.Host.Scene, template, new Material(), 4);
        if (longNormals)
        {
            // Changed after the batch has drawn it once: the batch must see the new normals.
            batch.Add(Matrix4x4.Identity, Color.White);
            rig.Frame();
            // Normals three units long must still come out at unit length. Writing to the array
            // alone gives no signal, so MarkChanged has to follow it.
            for (var i = 0; i < template.VertexCount; i++) template.Normals[i] *= 3f;
            template.MarkChanged();
        }
        var m = Instance(kind);
        var tint = tinted ? Color.FromHex("#FF8040C0") : Color.White;
        // A plain first instance ahead of it, so the one under test does not start at vertex 0.
        batch.Add(Matrix4x4.CreateTranslation(0f, 0f, 1f), Color.White);
        batch.Add(m, tint);
        rig.Frame();

        // Instances last for one frame: in the long-normal cases the one added for the earlier
        // frame is no longer counted.
        Assert.Equal(2, batch.LastInstanceCount);
        var v = template.VertexCount;
        var tint32 = Color32.From(tint);
        for (var i = 0; i < v; i++)
        {
            AssertClose(Vector3.Transform(template.Positions[i], m), batch.Mesh.Positions[v + i], $"position {i}");
            // The normal goes through the matrix itself, not its inverse transpose. Under
            // "sheared" an up normal becomes (0.4, 1, 0), then about (0.37, 0.93, 0) at unit
            // length.
            var n = Vector3.TransformNormal(template.Normals[i], m);
            // A scale of 0.01 leaves a squared length of 0.0001, well above the limit, so "tiny"
            // is normalised as usual. "flattened" gives zero, which cannot be normalised, and
            // falls back to straight up.
            var expected = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
            AssertClose(expected, batch.Mesh.Normals[v + i], $"normal {i}");
            // The comparison is exact, so the tint must be turned into a Color32 before the
            // multiplication; multiplying as floats could round differently.
            Assert.Equal(template.Colors[i] * tint32, batch.Mesh.Colors[v + i]);
        }
    }

    [Fact]
    public void BatchedRenderersScaledAndTurnedGetTheirOwnNormals()
    {
        var rig = new Rig();
        var template = new MeshBuilder().AddBox(Vector3.One, Matrix4x4.Identity, Color.White).Build("Box");
        var batch = new InstanceBatch(rig.Host.Scene, template, new Material(), 4);
        var even = rig.Host.Scene.CreateObject("Even");
        even.Transform.Rotation = MathUtil.Euler(0, 90, 0);
        even.Transform.LocalScale = new Vector3(3f);
        even.AddComponent(new BatchedMeshRenderer(batch));
        var uneven = rig.Host.Scene.CreateObject("Uneven");
        uneven.Transform.Position = new Vector3(2f, 0f, 0f);
        uneven.Transform.Rotation = MathUtil.Euler(0, 45, 0);
        // With this scale the normals of the x faces come out 4 long and the others 1 long, so no
        // single factor can bring them all to unit length.
        uneven.Transform.LocalScale = new Vector3(4f, 1f, 1f);
        uneven.AddComponent(new BatchedMeshRenderer(batch));
        rig.Frame();

        Assert.Equal(2, batch.LastInstanceCount);
        var v = template.VertexCount;
        // The order must match the order in which the batch wrote the instances, because k picks
        // the block of vertices to compare.
        var objects = new[] { even, uneven };
        for (var k = 0; k < 2; k++)
        {
            var m = objects[k].Transform.LocalToWorld;
            for (var i = 0; i < v; i++)
            {
                AssertClose(Vector3.Transform(template.Positions[i], m), batch.Mesh.Positions[k * v + i], $"{objects[k].Name} position {i}");
                AssertClose(Vector3.Normalize(Vector3.TransformNormal(template.Normals[i], m)), batch.Mesh.Normals[k * v + i], $"{objects[k].Name} normal {i}");
            }
        }
    }
}
