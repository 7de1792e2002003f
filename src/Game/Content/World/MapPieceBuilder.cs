using System.Numerics;
using Liyuan.Engine.Core;
using Liyuan.Engine.Rendering;

namespace Liyuan.Game.Content.World;

/// <summary>
/// Builds map piece m ("Map_m"): the ground of its three areas and their props, each merged into one mesh, so a
/// piece costs two draw calls. Props stand in the band along the area edges, away from the openings and the spawn
/// points in the middle.
/// </summary>
public static class MapPieceBuilder
{
    /// <summary>Half-width of the middle of an area kept free of props (the spawn points lie there).</summary>
    public const float ClearHalf = 14f;

    /// <summary>Builds the piece under <paramref name="parent"/> (a root object when null).</summary>
    public static GameObject Build(Scene scene, int piece, Transform? parent)
    {
        var look = PieceLook.For(piece);
        var go = parent != null ? new GameObject(WorldLayout.PieceName(piece), parent) : scene.CreateObject(WorldLayout.PieceName(piece));
        go.AddComponent(look);
        var b = new MeshBuilder();
        var first = piece * WorldLayout.AreasPerPiece;
        var last = Math.Min(first + WorldLayout.AreasPerPiece, WorldLayout.AreaCount);
        var covers = new GroundCover[last - first];
        var half = WorldLayout.CellSize * 0.5f;
        for (var a = first; a < last; a++)
        {
            var c = WorldLayout.AreaCenter(a);
            var shade = (a & 1) == 0 ? look.Ground : look.GroundAlt;
            b.AddPlane(WorldLayout.CellSize, WorldLayout.CellSize, Matrix4x4.CreateTranslation(c), shade, 4);
            // The same edges as the plane, so the renderer knows where the ground leaves no sky to clear.
            covers[a - first] = new GroundCover(c.X - half, c.Z - half, c.X + half, c.Z + half, c.Y);
        }
        // Layers on the fields come after all of them: a ground may be drawn in its triangle order, without depth.
        if (first == 0) HomeGround(b, look);
        new GameObject("Ground", go.Transform).AddComponent(new MeshRenderer(b.Build("Ground_" + piece), Material.Opaque("Ground_" + piece, Color.White)) { Covers = covers });

        b.Clear();
        var rng = new Random(7919 * (piece + 1));
        for (var a = first; a < last; a++) Props(b, piece, a, rng);
        new GameObject("Props", go.Transform).AddComponent(new MeshRenderer(b.Build("Props_" + piece), new Material("Props_" + piece, Color.White) { SeeThrough = true }));
        return go;
    }

    // Paved plaza around the home point and a path from the start to the opening north.
    private static void HomeGround(MeshBuilder b, PieceLook look)
    {
        // Lowest layer first (see Build).
        b.AddPlane(4f, 36f, Matrix4x4.CreateTranslation(0, 0.015f, -13f), Color.FromHex("#CFC6B2"));
        var stone = Color.FromHex("#D9D2C3");
        b.AddDisc(7f, Matrix4x4.CreateTranslation(WorldLayout.HomePosition + new Vector3(0, 0.02f, 0)), stone, 40);
        b.AddDisc(5.6f, Matrix4x4.CreateTranslation(WorldLayout.HomePosition + new Vector3(0, 0.03f, 0)), Color.FromHex("#C9C0AE"), 40);
    }

    private static void Props(MeshBuilder b, int piece, int area, Random rng)
    {
        var c = WorldLayout.AreaCenter(area);
        var count = area == 0 ? 18 : 16;
        var placed = 0;
        var guard = 0;
        while (placed < count && guard++ < 400)
        {
            var px = (float)(rng.NextDouble() * 2 - 1) * 18f;
            var pz = (float)(rng.NextDouble() * 2 - 1) * 18f;
            if (MathF.Abs(px) < ClearHalf + 1f && MathF.Abs(pz) < ClearHalf + 1f) continue;
            // Keep the middle of every edge free: openings are there.
            if ((MathF.Abs(px) > 15f && MathF.Abs(pz) < 8f) || (MathF.Abs(pz) > 15f && MathF.Abs(px) < 8f)) continue;
            var p = c + new Vector3(px, 0, pz);
            if (area < 4 && BuildingTemplates.NearBuilding(p, 3.5f)) continue;
            if (area == 0 && Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(WorldLayout.PoolPosition.X, WorldLayout.PoolPosition.Z)) < WorldLayout.PoolRadius + 2f) continue;
            var s = 0.8f + (float)rng.NextDouble() * 0.6f;
            var yaw = (float)rng.NextDouble() * MathF.PI * 2f;
            var m = Matrix4x4.CreateScale(s) * Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(p);
            switch (piece)
            {
                case 0: Tree(b, m, rng); break;
                case 1: Rock(b, m, rng); break;
                case 2: Mesa(b, m, rng); break;
                default: Crystal(b, m, rng); break;
            }
            placed++;
        }
    }

    private static void Tree(MeshBuilder b, Matrix4x4 m, Random rng)
    {
        b.AddCylinder(0.28f, 1.4f, Matrix4x4.CreateTranslation(0, 0.7f, 0) * m, Color.FromHex("#7A5A3A"), 8);
        if (rng.Next(2) == 0)
        {
            b.AddCone(1.4f, 2.4f, Matrix4x4.CreateTranslation(0, 2.2f, 0) * m, Color.FromHex("#3F8F4A"), 10);
            b.AddCone(1.0f, 1.8f, Matrix4x4.CreateTranslation(0, 3.2f, 0) * m, Color.FromHex("#4FA458"), 10);
        }
        else
        {
            b.AddSphere(1.3f, Matrix4x4.CreateTranslation(0, 2.3f, 0) * m, Color.FromHex("#5DAF4E"), 10, 6);
        }
    }

    private static void Rock(MeshBuilder b, Matrix4x4 m, Random rng)
    {
        var grey = rng.Next(2) == 0 ? Color.FromHex("#9A8F80") : Color.FromHex("#A89A82");
        b.AddBox(new Vector3(1.8f, 1.1f, 1.4f), Matrix4x4.CreateRotationZ(0.2f) * Matrix4x4.CreateTranslation(0, 0.5f, 0) * m, grey);
        b.AddBox(new Vector3(0.9f, 0.7f, 0.9f), Matrix4x4.CreateRotationY(0.6f) * Matrix4x4.CreateTranslation(1.1f, 0.35f, 0.4f) * m, Color.FromHex("#8A806F"));
        if (rng.Next(3) == 0) b.AddCylinder(0.35f, 1.8f, Matrix4x4.CreateTranslation(-0.9f, 0.9f, -0.6f) * m, Color.FromHex("#6E9B4E"), 8);
    }

    private static void Mesa(MeshBuilder b, Matrix4x4 m, Random rng)
    {
        var h = 1.6f + (float)rng.NextDouble() * 1.6f;
        b.AddFrustum(1.6f, 1.1f, h, Matrix4x4.CreateTranslation(0, h * 0.5f, 0) * m, Color.FromHex("#9C4F3A"), 9);
        b.AddCylinder(1.15f, 0.25f, Matrix4x4.CreateTranslation(0, h + 0.1f, 0) * m, Color.FromHex("#C9865F"), 9);
        if (rng.Next(3) == 0) b.AddCylinder(0.12f, 1.6f, Matrix4x4.CreateRotationZ(0.3f) * Matrix4x4.CreateTranslation(1.6f, 0.8f, 0) * m, Color.FromHex("#5E4636"), 6);
    }

    private static void Crystal(MeshBuilder b, Matrix4x4 m, Random rng)
    {
        var tint = rng.Next(2) == 0 ? Color.FromHex("#7FD3E8") : Color.FromHex("#A68CE0");
        b.AddCone(0.55f, 2.6f, Matrix4x4.CreateTranslation(0, 1.3f, 0) * m, tint, 6);
        b.AddCone(0.35f, 1.6f, Matrix4x4.CreateRotationZ(0.45f) * Matrix4x4.CreateTranslation(0.6f, 0.7f, 0) * m, tint, 6);
        b.AddCone(0.9f, 2.8f, Matrix4x4.CreateTranslation(-1.8f, 1.4f, 0.8f) * m, Color.FromHex("#E8F1F7"), 8);
    }
}
