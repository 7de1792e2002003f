using System.Numerics;
using Liyuan.Engine.Core;
using Liyuan.Engine.Rendering;

namespace Liyuan.Game.Content.Combat;

/// <summary>The shared meshes and materials of the fight's looks, built once per scene.</summary>
public sealed class CombatLooks
{
    private static readonly Matrix4x4 FlatXY = Matrix4x4.CreateRotationX(-MathF.PI / 2f) * Matrix4x4.CreateTranslation(0f, 0f, -0.05f);
    private Mesh? disc, square;

    public CombatLooks()
    {
        var unlit = new Material("CombatUnlit", Color.White) { Lit = false };
        NormalShot = (Sphere(0.14f, Color.FromHex("#FFE45C")), Glow("#FFE45C"), Color.FromHex("#FFD23A"));
        ShotgunShot = (Sphere(0.12f, Color.FromHex("#FF9A3C")), Glow("#FF9A3C"), Color.FromHex("#FF7A2A"));
        EnemyShot = (Sphere(0.22f, Color.FromHex("#C04BFF")), Glow("#C04BFF"), Color.FromHex("#A040FF"));
        PetShot = (Sphere(0.14f, Color.FromHex("#5CE0FF")), Glow("#5CE0FF"), Color.FromHex("#40C0FF"));
        Stone = (new MeshBuilder().AddBox(new Vector3(0.35f), Matrix4x4.CreateRotationY(0.6f), Color.FromHex("#9A8A78"))
            .AddBox(new Vector3(0.25f), Matrix4x4.CreateRotationX(0.7f), Color.FromHex("#B8A690")).Build("Stone"), Opaque("#FFFFFF"), Color.FromHex("#D8C8A8"));
        NormalSpark = (new MeshBuilder().AddSphere(0.3f, Matrix4x4.Identity, Color.FromHex("#FFF2A0"), 6, 2).Build("Spark"), Glow("#FFF2A0"));
        ShotgunSpark = (new MeshBuilder().AddSphere(0.35f, Matrix4x4.Identity, Color.FromHex("#FFB060"), 6, 2).Build("SparkOrange"), Glow("#FFB060"));
        RectangleFlash = (new MeshBuilder().AddBox(new Vector3(1f, 0.1f, 3f), Matrix4x4.CreateTranslation(0f, 0f, 1.5f), Color.FromHex("#FF6A4A")).Build("RectFlash"), Glow("#FF6A4A"));
        SectorFlash = (new MeshBuilder().AddCylinder(1f, 0.1f, Matrix4x4.Identity, Color.FromHex("#FF6A4A"), 24).Build("SectorFlash"), Glow("#FF6A4A"));
        RoundFlash = SectorFlash;
        Beam = (new MeshBuilder().AddBox(Vector3.One, Matrix4x4.Identity, Color.FromHex("#FF4080")).Build("Beam"), Glow("#FF4080"));
        Coin = (new MeshBuilder().AddCylinder(0.28f, 0.08f, Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0f, 0.35f, 0f), Color.FromHex("#FFC928"), 12).Build("Coin"), Opaque("#FFFFFF"));
        Gem = (new MeshBuilder().AddCone(0.22f, 0.3f, Matrix4x4.CreateTranslation(0f, 0.35f, 0f), Color.FromHex("#46D2FF"), 6)
            .AddCone(0.22f, 0.2f, Matrix4x4.CreateRotationX(MathF.PI) * Matrix4x4.CreateTranslation(0f, 0.35f, 0f), Color.FromHex("#2AA8E0"), 6).Build("Gem"), Opaque("#FFFFFF"));
        Crate = (new MeshBuilder().AddBox(new Vector3(0.45f), Matrix4x4.CreateTranslation(0f, 0.3f, 0f), Color.FromHex("#B07AE0")).Build("ItemCrate"), Opaque("#FFFFFF"));
        LevelUpRing = (new MeshBuilder().AddTorus(1.1f, 0.08f, Matrix4x4.CreateTranslation(0f, 0.2f, 0f), Color.FromHex("#FFE070")).Build("LevelUpRing"), Glow("#FFE070"));
        LevelUpBurst = (LevelUpBurstMesh(), Additive("LevelUpBurst"));
        PickUpSparkle = (SparkleMesh(), Additive("PickUpSparkle"));
        HealGlow = (new MeshBuilder().AddTorus(0.8f, 0.06f, Matrix4x4.CreateTranslation(0f, 0.1f, 0f), Color.FromHex("#60F090")).Build("HealRing"), Glow("#60F090"));
        MedMark = (new MeshBuilder().AddCone(0.18f, 0.3f, Matrix4x4.CreateRotationX(MathF.PI), Color.FromHex("#FF9A30"), 4).Build("MedMark"), Opaque("#FFFFFF"));
        BossMark = (new MeshBuilder().AddCone(0.16f, 0.32f, Matrix4x4.CreateTranslation(-0.22f, 0f, 0f), Color.FromHex("#FFD030"), 4)
            .AddCone(0.2f, 0.42f, Matrix4x4.Identity, Color.FromHex("#FFD030"), 4)
            .AddCone(0.16f, 0.32f, Matrix4x4.CreateTranslation(0.22f, 0f, 0f), Color.FromHex("#FFD030"), 4).Build("BossMark"), Opaque("#FFFFFF"));
        GuideArrow = (new MeshBuilder().AddCone(0.3f, 0.6f, Matrix4x4.CreateRotationX(MathF.PI), Color.FromHex("#50FF70"), 8).Build("GuideArrow"), Glow("#50FF70"));
        Shadow = new MeshBuilder().AddShadowBlob(0.7f, Matrix4x4.CreateTranslation(0f, 0.02f, 0f)).Build("Shadow");
        ShadowMaterial = Material.ShadowBlob();
        Unlit = unlit;
        Body = Opaque("#FFFFFF");
    }

    public (Mesh mesh, Material mat, Color trail) NormalShot, ShotgunShot, EnemyShot, PetShot, Stone;
    public (Mesh mesh, Material mat) NormalSpark, ShotgunSpark, RectangleFlash, SectorFlash, RoundFlash, Beam, Coin, Gem, Crate,
        LevelUpRing, HealGlow, MedMark, BossMark, GuideArrow, LevelUpBurst, PickUpSparkle;
    public Mesh Shadow;
    public Material ShadowMaterial, Unlit;

    private readonly Dictionary<Mesh, InstanceBatch> batches = new();

    /// <summary>
    /// The scene-wide batch drawing every copy of <paramref name="mesh"/> in one call.
    /// PERF: shots, sparks and coins come by the hundred; one draw call each would eat the frame's budget.
    /// </summary>
    public InstanceBatch Batch(Scene scene, Mesh mesh, Material material, int capacity = 256)
    {
        if (!batches.TryGetValue(mesh, out var batch)) batches[mesh] = batch = new InstanceBatch(scene, mesh, material, capacity);
        return batch;
    }

    /// <summary>Monster meshes by shape, built on first use.</summary>
    public readonly Dictionary<int, Mesh> EnemyMeshes = new();

    /// <summary>The lit, vertex-coloured material every body model shares.</summary>
    public Material Body;

    /// <summary>A unit disc lying in its x–y plane.</summary>
    public Mesh Disc() => disc ??= new MeshBuilder().AddDisc(0.5f, FlatXY, Color.White, 40).Build("IndicatorDisc");

    private InstanceBatch? indicatorLines;

    /// <summary>The batch of the scatter-line markers' strips: a unit square in its x–y plane, one soft red.</summary>
    public InstanceBatch IndicatorLines(Scene scene) => indicatorLines ??= new InstanceBatch(scene,
        new MeshBuilder().AddPlane(1f, 1f, FlatXY, Color.White).Build("IndicatorLine"),
        new Material("ScatterLinesIndicatorsLine", Color.FromHex("#A0104EC0"), BlendMode.Transparent) { Lit = false, DoubleSided = true }, 256);

    /// <summary>A unit square lying in its x–y plane.</summary>
    public Mesh Square() => square ??= new MeshBuilder().AddPlane(1f, 1f, FlatXY, Color.White).Build("IndicatorSquare");

    // PERF: shots and sparks are unlit glows a few pixels wide, so only their outline shows: six sides and one ring
    // (a double pyramid, 24 triangles) read as round and keep the hundred in flight cheap to set up on a software rasteriser.
    private static Mesh Sphere(float r, Color c) => new MeshBuilder().AddSphere(r, Matrix4x4.Identity, c, 6, 2).Build("Shot");

    // Each effect fades its own material, so these are never shared between looks.
    private static Material Additive(string name) => new(name, Color.White, BlendMode.Additive) { Lit = false, DoubleSided = true };

    // A ring on the ground, a faint column of light and eight diamonds circling up: the hero's level-up.
    private static Mesh LevelUpBurstMesh()
    {
        var gold = Color.FromHex("#FFD860");
        var b = new MeshBuilder()
            .AddTorus(1.0f, 0.09f, Matrix4x4.CreateTranslation(0f, 0.15f, 0f), gold, 20, 6)
            .AddFrustum(0.95f, 0.7f, 2.4f, Matrix4x4.CreateTranslation(0f, 1.2f, 0f), new Color(1f, 0.85f, 0.4f, 0.35f), 16);
        for (var i = 0; i < 8; i++)
        {
            var a = i * MathF.Tau / 8f;
            var at = Matrix4x4.CreateTranslation(MathF.Cos(a) * 0.95f, 0.5f + 0.17f * i, MathF.Sin(a) * 0.95f);
            b.AddCone(0.09f, 0.16f, at, Color.FromHex("#FFF4B0"), 4)
             .AddCone(0.09f, 0.16f, Matrix4x4.CreateRotationX(MathF.PI) * at, Color.FromHex("#FFF4B0"), 4);
        }
        return b.Build("LevelUpBurst");
    }

    // Four diamonds and a thin ring around the hero's waist: a pick-up landed.
    private static Mesh SparkleMesh()
    {
        var c = Color.FromHex("#FFF0A0");
        var b = new MeshBuilder().AddTorus(0.55f, 0.035f, Matrix4x4.CreateTranslation(0f, 0.7f, 0f), c, 16, 4);
        for (var i = 0; i < 4; i++)
        {
            var a = i * MathF.Tau / 4f + 0.4f;
            var at = Matrix4x4.CreateTranslation(MathF.Cos(a) * 0.55f, 0.7f + 0.25f * (i & 1), MathF.Sin(a) * 0.55f);
            b.AddCone(0.07f, 0.13f, at, c, 4).AddCone(0.07f, 0.13f, Matrix4x4.CreateRotationX(MathF.PI) * at, c, 4);
        }
        return b.Build("PickUpSparkle");
    }

    private static Material Glow(string hex) => new("Glow" + hex, Color.White) { Lit = false, Emissive = Color.FromHex(hex) };

    private static Material Opaque(string hex) => new("Body" + hex, Color.FromHex(hex));
}
