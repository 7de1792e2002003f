using System.Numerics;
using Liyuan.Engine.Core;
using Liyuan.Engine.Rendering;
using Liyuan.Game.Content.World;
using Xunit;

namespace Liyuan.Game.Tests.World;

public class GroundCoverTests
{
    // The renderer leaves out the sky's clear where the covers fill the view, so a cover reaching past the ground
    // mesh would show an uncleared screen there: every point of every cover must lie on an upward ground triangle.
    [Fact]
    public void EveryPiecesGroundCoversLieWhollyOnItsGroundAndSpanEveryArea()
    {
        var scene = new Scene();
        for (var m = 0; m < WorldLayout.PieceCount; m++)
        {
            var piece = MapPieceBuilder.Build(scene, m, null);
            var ground = piece.Transform.Find("Ground")!.GameObject.GetComponent<MeshRenderer>()!;
            var areas = Math.Min(WorldLayout.AreasPerPiece, WorldLayout.AreaCount - m * WorldLayout.AreasPerPiece);
            Assert.Equal(areas, ground.Covers.Length);
            foreach (var c in ground.Covers)
            {
                for (var i = 0; i <= 8; i++)
                {
                    for (var j = 0; j <= 8; j++)
                    {
                        // Corners and edges too, nudged a hair inside.
                        var x = float.Lerp(c.MinX + 1e-3f, c.MaxX - 1e-3f, i / 8f);
                        var z = float.Lerp(c.MinZ + 1e-3f, c.MaxZ - 1e-3f, j / 8f);
                        Assert.True(OnUpwardTriangle(ground.Mesh!, x, z, c.Y), $"piece {m}: ({x}, {z}) is not on the ground");
                    }
                }
            }
        }
    }

    // A ground may be drawn as a backdrop: in its triangle order, with no depth test, so each layer must come after
    // the ones under it (the plaza and the path on the home field) and nothing may lie under its covers' height.
    [Fact]
    public void EveryPiecesGroundListsItsLayersFromTheLowestUp()
    {
        var scene = new Scene();
        for (var m = 0; m < WorldLayout.PieceCount; m++)
        {
            var ground = MapPieceBuilder.Build(scene, m, null).Transform.Find("Ground")!.GameObject.GetComponent<MeshRenderer>()!;
            var mesh = ground.Mesh!;
            var floor = ground.Covers.Min(c => c.Y);
            var top = float.MinValue;
            for (var t = 0; t < mesh.IndexCount; t += 3)
            {
                var y = mesh.Positions[mesh.Indices[t]].Y;
                for (var k = 1; k < 3; k++) Assert.Equal(y, mesh.Positions[mesh.Indices[t + k]].Y, 5);
                Assert.True(y >= floor - 1e-5f, $"piece {m}: triangle {t / 3} lies under the ground's covers");
                Assert.True(y >= top - 1e-5f, $"piece {m}: triangle {t / 3} at {y} comes after a layer at {top} over it");
                top = MathF.Max(top, y);
            }
        }
    }

    private static bool OnUpwardTriangle(Mesh mesh, float x, float z, float y)
    {
        for (var t = 0; t < mesh.IndexCount; t += 3)
        {
            var a = mesh.Positions[mesh.Indices[t]];
            var b = mesh.Positions[mesh.Indices[t + 1]];
            var c = mesh.Positions[mesh.Indices[t + 2]];
            if (MathF.Abs(a.Y - y) > 1e-4f || MathF.Abs(b.Y - y) > 1e-4f || MathF.Abs(c.Y - y) > 1e-4f) continue;
            var p = new Vector2(x, z);
            float Side(Vector3 u, Vector3 v) => (v.X - u.X) * (p.Y - u.Z) - (v.Z - u.Z) * (p.X - u.X);
            var s1 = Side(a, b);
            var s2 = Side(b, c);
            var s3 = Side(c, a);
            if ((s1 >= 0 && s2 >= 0 && s3 >= 0) || (s1 <= 0 && s2 <= 0 && s3 <= 0)) return true;
        }
        return false;
    }
}
