using System.Numerics;
using Liyuan.Engine.Animation;
using Liyuan.Engine.Core;
using Liyuan.Engine.Physics;
using Liyuan.Engine.Rendering;
using Liyuan.Game.Framework;

namespace Liyuan.Game.Content.World;

/// <summary>
/// The play scene's world: the area boxes under the area root in area order, the walls, the healing pool, the start
/// and home points, the main camera at the world tilt, and the templates the managers load by key (the map pieces
/// "Map_0".., the tutorial door "GuideDoor" and the fogs "mist_NN").
/// </summary>
public static class WorldScene
{
    public const string RootName = "World";
    public const string MapRootName = "MapRoot";
    public const string AreaRootName = "AreaRoot";
    public const string GuideDoorKey = "GuideDoor";

    /// <summary>Distance of the camera from the point it looks at.</summary>
    public const float CameraDistance = 26f;

    /// <summary>The tilt of the camera and of every world label.</summary>
    public static readonly Vector3 CameraEuler = new(45f, -15f, 0f);

    /// <summary>Asset keys of the map pieces; entry 0 is the main map.</summary>
    public static List<string> MapAssetNames()
    {
        var names = new List<string>(WorldLayout.PieceCount);
        for (var i = 0; i < WorldLayout.PieceCount; i++) names.Add(WorldLayout.PieceName(i));
        return names;
    }

    /// <summary>Registers the world's templates with the code-built asset registry.</summary>
    public static void RegisterTemplates(Scene scene, CodeTemplates templates)
    {
        for (var i = 0; i < WorldLayout.PieceCount; i++)
        {
            var piece = i;
            templates.Register(WorldLayout.PieceName(piece), parent => MapPieceBuilder.Build(scene, piece, parent));
        }
        templates.Register(GuideDoorKey, parent => BuildGuideDoor(scene, parent));
        for (var area = 1; area < WorldLayout.AreaCount; area++)
        {
            var a = area;
            templates.Register(FogKey(a), parent => BuildFog(scene, a, parent));
        }
    }

    /// <summary>Asset key of the fog over an area.</summary>
    public static string FogKey(int area) => "mist_" + area.ToString("00", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Builds the fixed world under a new root "World" and returns it.</summary>
    public static GameObject Build(Scene scene)
    {
        var root = scene.CreateObject(RootName);
        scene.CreateObject(MapRootName, root.Transform);
        var areaRoot = scene.CreateObject(AreaRootName, root.Transform);
        for (var a = 0; a < WorldLayout.AreaCount; a++)
        {
            var box = scene.CreateObject("Area_" + a, areaRoot.Transform);
            box.Transform.Position = WorldLayout.AreaCenter(a);
            box.AddComponent(new BoxCollider { Size = WorldLayout.AreaBoxSize, IsTrigger = true });
        }
        BuildWalls(scene, root.Transform);
        BuildPool(scene, root.Transform);
        var start = scene.CreateObject("StartPosition", root.Transform);
        start.Transform.Position = WorldLayout.StartPosition;
        var home = scene.CreateObject("HomePosition", root.Transform);
        home.Transform.Position = WorldLayout.HomePosition;
        return root;
    }

    /// <summary>The main camera looking at the world origin from the tilt; following keeps this offset.</summary>
    public static Camera BuildMainCamera(Scene scene)
    {
        var rotation = MathUtil.Euler(CameraEuler.X, CameraEuler.Y, CameraEuler.Z);
        var cam = scene.CreateObject("Main Camera");
        cam.Tag = Camera.MainCameraTag;
        cam.Transform.Rotation = rotation;
        cam.Transform.Position = -Vector3.Transform(Vector3.UnitZ, rotation) * CameraDistance;
        return cam.AddComponent(new Camera { FieldOfView = 40f, BackgroundColor = PieceLook.For(0).Sky, FarClip = 300f });
    }

    private static void BuildWalls(Scene scene, Transform parent)
    {
        var wallRoot = scene.CreateObject("Walls", parent);
        var b = new MeshBuilder();
        var walls = WorldLayout.Walls();
        var stone = Color.FromHex("#8D8778");
        var top = Color.FromHex("#B3AC9A");
        for (var i = 0; i < walls.Count; i++)
        {
            var (center, size) = walls[i];
            var w = scene.CreateObject("Wall_" + i, wallRoot.Transform);
            w.Tag = "Wall";
            w.Layer = Liyuan.Game.Combat.CombatLayers.Wall;
            w.Transform.Position = center;
            w.AddComponent(new BoxCollider { Size = size });
            b.AddBox(size, Matrix4x4.CreateTranslation(center), stone);
            b.AddBox(new Vector3(size.X + 0.2f, 0.3f, size.Z + 0.2f), Matrix4x4.CreateTranslation(center + new Vector3(0, size.Y * 0.5f, 0)), top);
        }
        wallRoot.AddComponent(new MeshRenderer(b.Build("Walls"), new Material("Walls", Color.White) { SeeThrough = true }));
    }

    private static void BuildPool(Scene scene, Transform parent)
    {
        var pool = scene.CreateObject("HPPool", parent);
        pool.Tag = "HPPool";
        pool.Transform.Position = WorldLayout.PoolPosition;
        pool.AddComponent(new SphereCollider { Radius = WorldLayout.PoolRadius, IsTrigger = true });
        var b = new MeshBuilder()
            .AddTorus(WorldLayout.PoolRadius, 0.35f, Matrix4x4.CreateTranslation(0, 0.2f, 0), Color.FromHex("#D8D0BE"), 32, 8)
            .AddDisc(WorldLayout.PoolRadius, Matrix4x4.CreateTranslation(0, 0.08f, 0), Color.FromHex("#7FE0C9"), 32)
            .AddSphere(0.35f, Matrix4x4.CreateTranslation(0, 0.9f, 0), Color.FromHex("#F06C7A"), 10, 6)
            .AddBox(new Vector3(0.18f, 0.6f, 0.18f), Matrix4x4.CreateTranslation(0, 1.45f, 0), Color.FromHex("#F06C7A"))
            .AddBox(new Vector3(0.6f, 0.18f, 0.18f), Matrix4x4.CreateTranslation(0, 1.45f, 0), Color.FromHex("#F06C7A"));
        pool.AddComponent(new MeshRenderer(b.Build("HPPool"), new Material("HPPool", Color.White) { Emissive = new Color(0.05f, 0.15f, 0.12f) }));
    }

    private static GameObject BuildGuideDoor(Scene scene, Transform? parent)
    {
        var door = parent != null ? new GameObject(GuideDoorKey, parent) : scene.CreateObject(GuideDoorKey);
        door.Tag = "Wall";
        door.Layer = Liyuan.Game.Combat.CombatLayers.Wall;
        door.Transform.Position = WorldLayout.OpeningBetween(0, 1);
        var size = new Vector3(WorldLayout.OpeningWidth, WorldLayout.WallHeight, 1f);
        door.AddComponent(new BoxCollider { Size = size, Center = new Vector3(0, size.Y * 0.5f, 0) });
        var b = new MeshBuilder();
        var wood = Color.FromHex("#9A6A3E");
        var red = Color.FromHex("#C8443B");
        for (var s = -1; s <= 1; s += 2)
            b.AddBox(new Vector3(0.8f, 3.6f, 0.8f), Matrix4x4.CreateTranslation(s * (size.X * 0.5f - 0.4f), 1.8f, 0), red);
        for (var k = 0; k < 3; k++)
            b.AddBox(new Vector3(size.X - 1.6f, 0.35f, 0.3f), Matrix4x4.CreateTranslation(0, 0.6f + k * 0.9f, 0), wood);
        b.AddBox(new Vector3(size.X + 0.6f, 0.4f, 1f), Matrix4x4.CreateTranslation(0, 3.7f, 0), red);
        door.AddComponent(new MeshRenderer(b.Build(GuideDoorKey), new Material(GuideDoorKey, Color.White) { SeeThrough = true }));
        return door;
    }

    /// <summary>Seconds of the fog's "mist_shut" fade (the area manager's default wait before it releases the fog).</summary>
    public const float FogShutTime = 3f;

    // A fog over a locked area: a low cloud bank with puffs over the whole cell, a solid edge where the way in from
    // the previous area opens (walking in is blocked there until the fog lifts), its unlock point on the open side, and
    // the "mist_shut" fade that lifts it.
    private static GameObject BuildFog(Scene scene, int area, Transform? parent)
    {
        var key = FogKey(area);
        var fog = parent != null ? new GameObject(key, parent) : scene.CreateObject(key);
        fog.Transform.Position = WorldLayout.AreaCenter(area);
        var veil = new GameObject("Veil", fog.Transform);
        var b = new MeshBuilder();
        var half = WorldLayout.CellSize * 0.5f;
        b.AddBox(new Vector3(WorldLayout.CellSize, 2.2f, WorldLayout.CellSize), Matrix4x4.CreateTranslation(0, 1.1f, 0), Color.White);
        var rng = new Random(area * 7919);
        for (var i = 0; i < 5; i++)
        for (var j = 0; j < 5; j++)
        {
            var x = -half + WorldLayout.CellSize * (i + 0.5f) / 5f + (float)(rng.NextDouble() - 0.5) * 3f;
            var z = -half + WorldLayout.CellSize * (j + 0.5f) / 5f + (float)(rng.NextDouble() - 0.5) * 3f;
            var r = 3.2f + (float)rng.NextDouble() * 1.6f;
            b.AddSphere(r, Matrix4x4.CreateScale(1f, 0.55f, 1f) * Matrix4x4.CreateTranslation(x, 2.2f, z), Color.FromHex("#F4F7FF"), 10, 5);
        }
        // PERF: the bank is opaque while it stands (two fogs cover much of the screen, and blending them cost the
        // software renderer a fifth of the frame); it blends only while it fades out.
        var material = new Material(key, new Color(0.8f, 0.84f, 0.92f, 1f)) { Emissive = new Color(0.12f, 0.13f, 0.16f) };
        veil.AddComponent(new MeshRenderer(b.Build(key), material));

        var open = WorldLayout.OpeningBetween(area - 1, area);
        var edge = new GameObject("Edge", fog.Transform);
        edge.Tag = "Wall";
        edge.Transform.Position = open;
        var alongX = MathF.Abs(WorldLayout.AreaCenter(area).X - WorldLayout.AreaCenter(area - 1).X) < 0.01f;
        var edgeSize = alongX
            ? new Vector3(WorldLayout.OpeningWidth + 1f, WorldLayout.WallHeight, WorldLayout.WallThickness)
            : new Vector3(WorldLayout.WallThickness, WorldLayout.WallHeight, WorldLayout.OpeningWidth + 1f);
        edge.AddComponent(new BoxCollider { Size = edgeSize, Center = new Vector3(0, WorldLayout.WallHeight * 0.5f, 0) });

        var unlock = new GameObject("UnlockPosition", fog.Transform);
        var inward = Vector3.Normalize(WorldLayout.AreaCenter(area - 1) - open);
        unlock.Transform.Position = open + inward * 3f;

        var animator = fog.AddComponent(new Animator());
        animator.AddState("mist_idle", 1f, loop: true);
        var shut = new ProceduralClip()
            .Value(v =>
            {
                material.Blend = v >= 0.999f ? BlendMode.Opaque : BlendMode.Transparent;
                material.Alpha = v;
            }, t => 1f - t, 1f)
            .Position(veil.Transform, t => new Vector3(0, 2.5f * t, 0))
            .Scale(veil.Transform, t => new Vector3(1f + 0.2f * t, 1f - 0.5f * t, 1f + 0.2f * t));
        animator.AddState("mist_shut", FogShutTime, loop: false, clip: shut);
        return fog;
    }
}
