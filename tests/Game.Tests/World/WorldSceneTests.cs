/*
 * Checks the built world against the layout it comes from: area boxes, walls, map pieces, fog, the
 * tutorial door and the fixed places. Each test starts its own TestGame, builds the scene or
 * registers its templates, and compares the objects found by path, tag or asset key with
 * WorldLayout's numbers. Walls and the door are tested by physics rays instead of by their shapes,
 * which needs PhysicsWorld installed before the build and a few frames before the first ray.
 */
using System.Numerics;
using Liyuan.Engine.Core;
using Liyuan.Engine.Physics;
using Liyuan.Engine.Rendering;
using Liyuan.Game.Content.World;
using Liyuan.Game.Tests.Support;

namespace Liyuan.Game.Tests.World;

public sealed class WorldSceneTests
{
    [Fact]
    public void AreaBoxesSitUnderTheAreaRootInAreaOrderAndRouteNeighboursShareAnEdge()
    {
        using var game = new TestGame();
        WorldScene.Build(game.Scene);
        var areaRoot = game.Scene.Find("World/AreaRoot")!.Transform;
        Assert.Equal(WorldLayout.AreaCount, areaRoot.ChildCount);
        for (var a = 0; a < areaRoot.ChildCount; a++)
        {
            var box = areaRoot.GetChild(a);
            Assert.Equal(WorldLayout.AreaCenter(a), box.Position);
            Assert.NotNull(box.GameObject.GetComponent<BoxCollider>());
            if (a == 0) continue;
            var d = WorldLayout.AreaCenter(a) - WorldLayout.AreaCenter(a - 1);
            // The X and Z distances must add up to one cell, to three decimals. A diagonal step
            // could reach the same sum, so the next check also demands that one of them is zero.
            Assert.Equal(WorldLayout.CellSize, MathF.Abs(d.X) + MathF.Abs(d.Z), 3);
            Assert.True(d.X == 0 || d.Z == 0, $"areas {a - 1} and {a} touch only at a corner");
        }
    }

    [Fact]
    public void WallsOpenBetweenRouteNeighboursOnlyAndCloseTheWorld()
    {
        using var game = new TestGame();
        var physics = PhysicsWorld.Install(game.Host);
        WorldScene.Build(game.Scene);
        // Colliders register on the next fixed step.
        game.Frames(3);
        for (var a = 0; a < WorldLayout.AreaCount; a++)
        {
            for (var b = a + 1; b < WorldLayout.AreaCount; b++)
            {
                var d = WorldLayout.AreaCenter(b) - WorldLayout.AreaCenter(a);
                // Only cells sharing a side have centres one cell apart; diagonal and distant
                // pairs are skipped because no single wall lies between them.
                if (MathF.Abs(d.Length() - WorldLayout.CellSize) > 0.01f) continue;
                var from = WorldLayout.AreaCenter(a) + new Vector3(0, 1, 0);
                // The ray runs 1 above the ground from centre to centre and so crosses the shared
                // edge. Triggers are left out, so only solid colliders can block it.
                var blocked = physics.Raycast(from, Vector3.Normalize(d), WorldLayout.CellSize, includeTriggers: false);
                Assert.Equal(!WorldLayout.AreRouteNeighbours(a, b), blocked);
            }
            // Every way out of the world is walled.
            foreach (var dir in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ })
            {
                var (cx, cz) = WorldLayout.CellOf(a);
                // A negative result means that no area lies in that cell, so this side is an outer
                // border and must be walled.
                if (WorldLayout.AreaAtCell(cx + (int)dir.X, cz + (int)dir.Z) >= 0) continue;
                Assert.True(physics.Raycast(WorldLayout.AreaCenter(a) + new Vector3(0, 1, 0), dir, WorldLayout.CellSize, includeTriggers: false),
                    $"area {a} is open toward {dir}");
            }
        }
        var wall = game.Scene.Find("World/Walls/Wall_0")!;
        Assert.Equal("Wall", wall.Tag);
    }

    [Fact]
    public void MapPiecesAreNamedByNumberWithTheirOwnGroundAndLight()
    {
        using var game = new TestGame();
        var looks = new List<PieceLook>();
        for (var m = 0; m < WorldLayout.PieceCount; m++)
        {
            var piece = MapPieceBuilder.Build(game.Scene, m, null);
            Assert.Equal("Map_" + m, piece.Name);
            // The number must be readable from the name alone: "Map_3" is cut at any "(" and then
            // at "_", which leaves 3. A suffix in brackets after the number would not disturb
            // this.
            Assert.Equal(m, int.Parse(piece.Name.Split('(')[0].Split('_')[1]));
            Assert.NotNull(piece.Transform.Find("Ground")!.GameObject.GetComponent<MeshRenderer>()!.Mesh);
            Assert.True(piece.Transform.Find("Props")!.GameObject.GetComponent<MeshRenderer>()!.Mesh!.VertexCount > 0);
            looks.Add(piece.GetComponent<PieceLook>()!);
        }
        Assert.True(WorldLayout.PieceCount >= 4);
        // Equal counts before and after Distinct mean that no two pieces share a ground, and the
        // next line asks the same of the light colours.
        Assert.Equal(looks.Count, looks.Select(l => l.Ground).Distinct().Count());
        Assert.Equal(looks.Count, looks.Select(l => l.Lighting.LightColor).Distinct().Count());
    }

    [Fact]
    public void TemplatesServeEveryFogAndPieceAndFogUnlockPointsLieOnTheOpenSide()
    {
        using var game = new TestGame();
        var templates = game.Context.Templates!;
        WorldScene.RegisterTemplates(game.Scene, templates);
        foreach (var key in WorldScene.MapAssetNames()) Assert.True(templates.Has(key), key);
        Assert.True(templates.Has(WorldScene.GuideDoorKey));
        for (var area = 2; area < WorldLayout.AreaCount; area++)
        {
            GameObject? fog = null;
            // The object arrives through the callback, so a frame is run before it is used.
            game.Context.Assets.InstantiateAsync(WorldScene.FogKey(area), null, o => fog = o);
            game.Frames(1);
            Assert.NotNull(fog);
            // The unlock point is measured from the centre of the area before the fogged one. Less
            // than half a cell on both axes keeps it inside that area, where the player can stand
            // while the fog is still closed.
            var unlock = fog!.Transform.Find("UnlockPosition")!.Position - WorldLayout.AreaCenter(area - 1);
            Assert.True(MathF.Abs(unlock.X) < WorldLayout.CellSize / 2 && MathF.Abs(unlock.Z) < WorldLayout.CellSize / 2,
                $"fog {area} offers its unlock outside area {area - 1}");
        }
    }

    [Fact]
    public void TheTutorialDoorClosesTheOpeningOutOfHomeAcrossItsWholeWidth()
    {
        using var game = new TestGame();
        var physics = PhysicsWorld.Install(game.Host);
        WorldScene.Build(game.Scene);
        WorldScene.RegisterTemplates(game.Scene, game.Context.Templates!);
        GameObject? door = null;
        game.Context.Assets.InstantiateAsync(WorldScene.GuideDoorKey, null, o => door = o);
        // These frames give the door time to be instantiated and its collider time to register
        // before the rays are cast.
        game.Frames(3);
        Assert.NotNull(door);
        Assert.Equal("Wall", door!.Tag);
        var opening = WorldLayout.OpeningBetween(0, 1);
        var toArea1 = Vector3.Normalize(WorldLayout.AreaCenter(1) - WorldLayout.AreaCenter(0));
        // Swapping X and Z and negating one turns the direction by 90 degrees on the ground: (0,
        // 0, 1) becomes (1, 0, 0).
        var across = new Vector3(toArea1.Z, 0, -toArea1.X);
        // From inside home, every line through the opening (centre and near both posts) meets the door.
        foreach (var offset in new[] { 0f, -WorldLayout.OpeningWidth * 0.45f, WorldLayout.OpeningWidth * 0.45f })
        {
            // Each ray starts 5 units before the opening and is 10 long, so it ends 5 beyond it.
            // An offset of 0.45 of the width stays just inside a post, which sits at 0.5.
            var from = opening - toArea1 * 5f + across * offset + new Vector3(0, 1, 0);
            Assert.True(physics.Raycast(from, toArea1, 10f, includeTriggers: false), $"way past the door at {offset}");
        }
        // With the door switched off the same centre line must be free, which shows that the door
        // blocked it and not a wall behind.
        door.SetActive(false);
        game.Frames(2);
        Assert.False(physics.Raycast(opening - toArea1 * 5f + new Vector3(0, 1, 0), toArea1, 10f, includeTriggers: false));
    }

    [Fact]
    public void HealingPoolAndStartAndHomeStandWhereThePlayerNeedsThem()
    {
        using var game = new TestGame();
        WorldScene.Build(game.Scene);
        var pool = new List<GameObject>();
        game.Scene.FindObjectsWithTag("HPPool", pool);
        Assert.Single(pool);
        // As a trigger the pool detects the player without standing in the way.
        Assert.True(pool[0].GetComponent<SphereCollider>()!.IsTrigger);
        Assert.Equal(new Vector3(0, 0, -28), game.Scene.Find("World/StartPosition")!.Transform.Position);
        Assert.Equal(Vector3.Zero, game.Scene.Find("World/HomePosition")!.Transform.Position);
    }
}
