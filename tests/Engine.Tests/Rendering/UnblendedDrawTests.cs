/*
 * Checks when a mesh may be drawn with blending switched off. DrawsWithoutBlending is tried with
 * materials, vertex alphas and a texture flag, where one source of partial alpha is enough to
 * refuse. The vertex part of that answer is then checked on Mesh.ColorsOpaque, a result that has
 * to be renewed after MarkChanged or SetCounts.
 */
using System.Numerics;
using Liyuan.Engine.Core;
using Liyuan.Engine.Rendering;
using Xunit;

namespace Liyuan.Engine.Tests.Rendering;

public class UnblendedDrawTests
{
    /// <summary>
    /// Divides by 255 because Color takes fractions: 200 becomes about 0.78.
    /// </summary>
    private static Mesh Box(byte alpha) =>
        new MeshBuilder().AddBox(Vector3.One, Matrix4x4.Identity, new Color(0.3f, 0.6f, 0.2f, alpha / 255f)).Build("Box");

    // Blending may only go where it cannot change a pixel: every fragment's alpha must be 1.
    [Theory]
    [InlineData("opaque", 255, false, true)]
    [InlineData("opaque, faded vertex colours", 200, false, false)]
    [InlineData("opaque, textured", 255, true, false)]
    [InlineData("opaque, half-alpha colour", 255, false, false)]
    [InlineData("transparent", 255, false, false)]
    [InlineData("additive", 255, false, false)]
    [InlineData("indicator", 255, false, false)]
    [InlineData("see-through", 255, false, true)]
    public void OnlyDrawsWhoseEveryPixelIsOpaqueGoWithoutBlending(string kind, byte vertexAlpha, bool textured, bool expected)
    {
        var material = kind switch
        {
            "opaque, half-alpha colour" => Material.Opaque("M", new Color(1f, 1f, 1f, 0.5f)),
            "transparent" => new Material("M", Color.White, BlendMode.Transparent),
            "additive" => new Material("M", Color.White, BlendMode.Additive),
            "indicator" => new Material("M", Color.White) { Shader = ShaderKind.Indicator },
            "see-through" => new Material("M", Color.White) { SeeThrough = true },
            _ => Material.Opaque("M", Color.White),
        };
        Assert.Equal(expected, RaylibGraphics.DrawsWithoutBlending(material, Box(vertexAlpha), textured));
    }

    [Fact]
    public void AMeshsOpaqueColoursAreWorkedOutAgainAfterAChangeAndOnlyOverTheUsedVertices()
    {
        var mesh = Mesh.CreateDynamic(8, 12);
        for (var i = 0; i < 8; i++) mesh.Colors[i] = new Color32(255, 255, 255, 255);
        mesh.Colors[6] = new Color32(255, 255, 255, 0);
        // Four vertices are in use, 0 to 3, so the clear vertex 6 does not count.
        mesh.SetCounts(4, 6);
        Assert.True(mesh.ColorsOpaque);
        // A fading copy written into the used part must turn blending back on.
        mesh.Colors[2] = new Color32(255, 255, 255, 128);
        mesh.MarkChanged();
        Assert.False(mesh.ColorsOpaque);
        mesh.Colors[2] = new Color32(255, 255, 255, 255);
        // Widening the used part to eight brings in vertex 6, whose alpha is 0, although vertex 2
        // is opaque again.
        mesh.SetCounts(8, 12);
        Assert.False(mesh.ColorsOpaque);
        // Six vertices end at index 5, which leaves vertex 6 out once more.
        mesh.SetCounts(6, 6);
        Assert.True(mesh.ColorsOpaque);
    }
}
