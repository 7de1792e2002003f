using System.Numerics;
using Liyuan.Engine.Core;
using Liyuan.Engine.Rendering;
using Liyuan.Game.Combat;
using Liyuan.Game.Framework;

namespace Liyuan.Game.Content.Combat;

/// <summary>
/// Templates of the attack patterns: the pooled pattern objects, the visuals their waves name (fan flashes, the
/// charge's dust ring), the looks of pattern bullets and the laser fan.
/// </summary>
public static class PatternTemplates
{
    /// <summary>Opening angles that have a fan flash, "FanAttackEffect" followed by the angle.</summary>
    public static readonly int[] FanFlashAngles = [60, 90, 120, 150];

    /// <summary>
    /// The looks of pattern bullets by asset key, with their colour, each chosen to stand out on the ground where it
    /// flies (purple on grass, crimson on gravel, yellow on the red canyon, deep blue on frost).
    /// </summary>
    public static readonly (string key, string color)[] BulletLooks =
    [
        ("DanmakuOrb", "#B03CE8"), ("DanmakuFire", "#FFE040"), ("DanmakuIce", "#2846D8"), ("DanmakuRock", "#C0204E"),
    ];

    public const string AssaultEffectKey = "AssaultEffect";

    /// <summary>Pool keys and start counts of the patterns and their visuals.</summary>
    public static IEnumerable<(string key, int count)> Pools()
    {
        yield return ("RangeAttackBase", 4);
        yield return ("DanmakuBase", 12);
        yield return ("AssaultAttackBase", 3);
        yield return (AssaultEffectKey, 3);
        foreach (var a in FanFlashAngles) yield return ("FanAttackEffect" + a, 2);
    }

    public static void Register(Scene scene, CodeTemplates templates, CombatLooks looks)
    {
        templates.Register("RangeAttackBase", p => Pattern<RangeAttackBase>(scene, p, "RangeAttackBase"));
        templates.Register("DanmakuBase", p => Pattern<DanmakuBase>(scene, p, "DanmakuBase"));
        templates.Register("AssaultAttackBase", p => Pattern<AssaultAttackBase>(scene, p, "AssaultAttackBase"));
        // Meshes and materials are made once here and shared by every copy (the builders run for each copy).
        var dust = new MeshBuilder()
            .AddTorus(1f, 0.14f, Matrix4x4.CreateTranslation(0f, 0.25f, 0f), Color.FromHex("#8A4A22"), 20, 6)
            .AddCone(0.55f, 1.3f, Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0f, 0.6f, 1.1f), Color.FromHex("#E04A2A"), 8)
            .Build("AssaultDust");
        // Dark dust rather than a glow: it must read on the bright sand and snow as well as on grass.
        var dustMat = new Material("AssaultDust", Color.White.WithAlpha(0.85f), BlendMode.Transparent) { Lit = false };
        templates.Register(AssaultEffectKey, p => BuildAssaultEffect(scene, p, dust, dustMat));
        var flashMat = new Material("FanFlash", Color.White, BlendMode.Additive) { Lit = false, DoubleSided = true };
        foreach (var a in FanFlashAngles)
        {
            var sector = Sector(a, Color.FromHex("#FF6A4AC0"));
            var key = "FanAttackEffect" + a;
            templates.Register(key, p => BuildFanFlash(scene, p, key, sector, flashMat));
        }
        foreach (var (key, color) in BulletLooks)
        {
            var c = Color.FromHex(color);
            // PERF: a fan puts hundreds in flight; a glowing ball of eight faces reads as round at its size.
            var batch = looks.Batch(scene, new MeshBuilder().AddSphere(0.26f, Matrix4x4.Identity, c, 4, 2).Build(key),
                new Material("Glow" + key, Color.White) { Lit = false, Emissive = c });
            var k = key;
            templates.Register(k, p => BuildBulletLook(scene, p, k, batch));
        }
        var laserMat = new Material("ScatterLaser", Color.White, BlendMode.Transparent) { Lit = false, TextureScale = new Vector2(6f, 1f) };
        templates.Register("ScatterLaserEffect", p => BuildLaser(scene, p, looks, laserMat));
    }

    private static GameObject Pattern<T>(Scene scene, Transform? parent, string name) where T : AttackPatternBase, new()
    {
        var o = scene.CreateObject(name, parent);
        o.AddComponent(new T());
        return o;
    }

    // A flat sector of unit radius facing +Z, drawn as an unlit glow that fades out with its pool lifetime.
    private static GameObject BuildFanFlash(Scene scene, Transform? parent, string key, Mesh sector, Material material)
    {
        var o = scene.CreateObject(key, parent);
        var shape = scene.CreateObject("Shape", o.Transform);
        shape.Transform.LocalPosition = new Vector3(0f, -0.42f, 0f);
        shape.AddComponent(new MeshRenderer(sector, material));
        o.AddComponent(new PoolMember { enableLifeTime = true, lifeTime = 0.35f });
        return o;
    }

    private static Mesh Sector(float degrees, Color color, int segments = 20)
    {
        var n = segments + 2;
        var pos = new Vector3[n];
        var nor = new Vector3[n];
        var uv = new Vector2[n];
        var col = new Color32[n];
        var idx = new ushort[segments * 3];
        var c32 = Color32.From(color);
        pos[0] = Vector3.Zero;
        for (var i = 0; i < n; i++)
        {
            nor[i] = Vector3.UnitY;
            col[i] = c32;
        }
        uv[0] = new Vector2(0.5f, 0.5f);
        for (var s = 0; s <= segments; s++)
        {
            var a = (-degrees / 2f + degrees * s / segments) * MathUtil.Deg2Rad;
            pos[s + 1] = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
            uv[s + 1] = new Vector2(0.5f + pos[s + 1].X * 0.5f, 0.5f + pos[s + 1].Z * 0.5f);
        }
        for (var s = 0; s < segments; s++)
        {
            idx[s * 3] = 0;
            idx[s * 3 + 1] = (ushort)(s + 1);
            idx[s * 3 + 2] = (ushort)(s + 2);
        }
        return new Mesh(pos, nor, uv, col, idx) { Name = "Sector" + degrees };
    }

    // A dust ring and a forward wedge around the charging caster, scaled by the dash's effect size.
    private static GameObject BuildAssaultEffect(Scene scene, Transform? parent, Mesh mesh, Material material)
    {
        var o = scene.CreateObject(AssaultEffectKey, parent);
        var ring = scene.CreateObject("Ring", o.Transform);
        ring.AddComponent(new MeshRenderer(mesh, material));
        // Back to the pool at the end of each dash; the lifetime only guards against a charge that never ends.
        o.AddComponent(new PoolMember { enableLifeTime = true, lifeTime = 6f });
        return o;
    }

    // A glowing ball on the scene-wide batch under a pattern bullet. PERF: no trail; hundreds of ribbons would cost
    // more than the balls themselves on a software rasteriser.
    private static GameObject BuildBulletLook(Scene scene, Transform? parent, string key, InstanceBatch batch)
    {
        var o = parent != null ? new GameObject(key, parent) : scene.CreateObject(key);
        o.AddComponent(new BatchedMeshRenderer(batch));
        return o;
    }

    // Ten beams (lines from the caster to the wall or 30 units) with a spark at each end.
    private static GameObject BuildLaser(Scene scene, Transform? parent, CombatLooks looks, Material material)
    {
        var o = scene.CreateObject("ScatterLaserEffect", parent);
        var laser = o.AddComponent(new ScatterLaser { scatterLaserMaterial = material });
        var spark = looks.NormalSpark;
        for (var i = 0; i < 10; i++)
        {
            var beam = scene.CreateObject("Laser_" + i, o.Transform);
            var line = beam.AddComponent(new LineRenderer
            {
                // Blended, not added: an added pink turns white on snow and sand.
                StartWidth = 0.3f, EndWidth = 0.22f, StartColor = Color.FromHex("#E0206A"), EndColor = Color.FromHex("#FF5A9A"),
                Blend = BlendMode.Transparent, Material = material,
            });
            line.SetPositionCount(2);
            laser.lasers.Add(line);
            var end = scene.CreateObject("Spark_" + i, o.Transform);
            end.AddComponent(new BatchedMeshRenderer(looks.Batch(scene, spark.mesh, spark.mat)));
            laser.laserParticles.Add(end.AddComponent(new CombatEffect { duration = 0.4f }));
            end.SetActive(false);
        }
        o.AddComponent(new PoolMember { enableLifeTime = true, lifeTime = 0.45f });
        return o;
    }
}
