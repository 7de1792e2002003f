using System.Numerics;
using Liyuan.Engine.Animation;
using Liyuan.Engine.Core;
using Liyuan.Engine.Physics;
using Liyuan.Engine.Rendering;
using Liyuan.Game.Combat;
using Liyuan.Game.Framework;

namespace Liyuan.Game.Content.Combat;

/// <summary>
/// The object templates of the fight, by asset key: the pooled enemies, shots, sparks, effects, indicators, drops and
/// numbers, the player's body per skin and the weapon models. Looks are bright low-poly shapes from primitives, merged
/// into one mesh per material when first built.
/// </summary>
public static class CombatTemplates
{
    /// <summary>Pool keys and start counts of the fight.</summary>
    public static readonly (string key, int count)[] Pools =
    [
        ("Enemy", 20), ("NormalBullet", 40), ("ShotgunBullet", 40), ("CatapultBullet", 5), ("EnemyBullet", 10),
        ("UniversalBullet", 60), ("PetBullet", 10), ("NormalHitEffect", 20), ("ShotgunHitEffect", 20), ("DamageText", 30),
        ("DropGold", 20), ("RectangleAttackEffect", 5), ("SectorAttackEffect", 5), ("RoundRangeAttackEffect", 3),
        ("ScatterLaserEffect", 3), ("CircleIndicators", 3), ("ArrowIndicators", 8), ("ArcIndicators", 8),
        ("ScatterLinesIndicators", 12),
    ];

    /// <summary>Pool settings for <see cref="PoolManager.poolSettings"/>.</summary>
    public static List<PoolSetting> PoolSettings()
    {
        var list = new List<PoolSetting>(Pools.Length);
        foreach (var (key, count) in Pools) list.Add(new PoolSetting(key, count));
        foreach (var (key, count) in PatternTemplates.Pools()) list.Add(new PoolSetting(key, count));
        return list;
    }

    /// <summary>
    /// Registers every template of the fight and returns the looks they share; bodies and weapons follow with
    /// <see cref="PlayerModels.RegisterCatalog"/> once the item catalogue is in.
    /// </summary>
    public static CombatLooks Register(Scene scene, CodeTemplates templates)
    {
        var looks = new CombatLooks();
        templates.Register("Enemy", p => BuildEnemy(scene, p, looks));
        templates.Register("NormalBullet", p => BuildBullet<BulletBase>(scene, p, "NormalBullet", looks.NormalShot, CombatLayers.PlayerShotMask, 1.5f, looks));
        templates.Register("ShotgunBullet", p => BuildBullet<BulletBase>(scene, p, "ShotgunBullet", looks.ShotgunShot, CombatLayers.PlayerShotMask, 0.8f, looks));
        templates.Register("CatapultBullet", p => BuildCatapult(scene, p, looks));
        templates.Register("EnemyBullet", p => BuildBullet<BulletBase>(scene, p, "EnemyBullet", looks.EnemyShot, CombatLayers.EnemyShotMask, 3f, looks));
        templates.Register("UniversalBullet", p => BuildBullet<BulletBase>(scene, p, "UniversalBullet", null, CombatLayers.EnemyShotMask, 3f));
        templates.Register("PetBullet", p => BuildBullet<BulletBase>(scene, p, "PetBullet", looks.PetShot, CombatLayers.PlayerShotMask, 2f, looks));
        templates.Register("NormalHitEffect", p => BuildSpark(scene, p, "NormalHitEffect", looks.NormalSpark, looks));
        templates.Register("ShotgunHitEffect", p => BuildSpark(scene, p, "ShotgunHitEffect", looks.ShotgunSpark, looks));
        templates.Register("DamageText", p => BuildDamageText(scene, p));
        templates.Register("DropGold", p => BuildDrop(scene, p, looks));
        templates.Register("RectangleAttackEffect", p => BuildFlash(scene, p, "RectangleAttackEffect", looks.RectangleFlash));
        templates.Register("SectorAttackEffect", p => BuildFlash(scene, p, "SectorAttackEffect", looks.SectorFlash));
        templates.Register("RoundRangeAttackEffect", p => BuildFlash(scene, p, "RoundRangeAttackEffect", looks.RoundFlash));
        templates.Register("CircleIndicators", p => BuildIndicator(scene, p, "CircleIndicators", looks.Disc(), false, 0));
        templates.Register("ArrowIndicators", p => BuildIndicator(scene, p, "ArrowIndicators", looks.Square(), false, 0));
        templates.Register("ArcIndicators", p => BuildIndicator(scene, p, "ArcIndicators", looks.Disc(), true, 0));
        templates.Register("ScatterLinesIndicators", p => BuildIndicator(scene, p, "ScatterLinesIndicators", looks.Square(), false, 16, looks));
        PatternTemplates.Register(scene, templates, looks);
        foreach (var (key, kind) in EnemyModels.Kinds) templates.Register(key, p => EnemyModels.Build(scene, p, key, kind, looks));
        EnemyModels.Prepare(scene, looks);
        PetModels.Register(scene, templates, looks);
        templates.Register(Player.DefaultWeaponKey, p => PlayerModels.BuildWeapon(scene, p, Player.DefaultWeaponKey, 3, looks));
        return looks;
    }

    /// <summary>Builds the player (not pooled): body root with its mover and muzzle, ready for <see cref="Player.Init"/>.</summary>
    public static Player BuildPlayer(Scene scene, CombatLooks? looks = null)
    {
        looks ??= new CombatLooks();
        var root = scene.CreateObject("Player");
        root.Tag = "Player";
        root.Layer = CombatLayers.Player;
        var mover = root.AddComponent(new CharacterMover { Radius = 0.45f, Height = 1.8f, Center = new Vector3(0f, 0.9f, 0f) });
        var model = scene.CreateObject("ModelRoot", root.Transform);
        var fire = scene.CreateObject("FirePoint", root.Transform);
        fire.Transform.LocalPosition = new Vector3(0.25f, 1.1f, 0.7f);
        var levelUp = Effect(scene, root.Transform, "LevelUpEffect", looks.LevelUpBurst, 1.4f, false);
        (levelUp.growFrom, levelUp.growTo, levelUp.rise, levelUp.spin, levelUp.fadeMaterial) = (0.45f, 1.5f, 0.5f, 160f, looks.LevelUpBurst.mat);
        levelUp.GameObject.AddComponent<LevelUpTextLook>();
        var pickUp = Effect(scene, root.Transform, "PickUpEffect", looks.PickUpSparkle, 0.35f, false);
        (pickUp.growFrom, pickUp.growTo, pickUp.spin, pickUp.fadeMaterial) = (0.6f, 1.5f, 420f, looks.PickUpSparkle.mat);
        var pool = Effect(scene, root.Transform, "HPReplyEffect", looks.HealGlow, 0f, true);
        var shadow = scene.CreateObject("Shadow", root.Transform);
        shadow.AddComponent(new MeshRenderer(looks.Shadow, looks.ShadowMaterial));
        var player = root.AddComponent(new Player
        {
            characterController = mover,
            biologyType = BiologyType.Player,
            modelRoot = model.Transform,
            firePoint = fire.Transform,
            levelUpEffect = levelUp,
            pickUpEffect = pickUp,
            hpReplyEffect = pool,
        });
        return player;
    }

    internal static CombatEffect Effect(Scene scene, Transform parent, string name, (Mesh mesh, Material mat) look, float duration, bool loop)
    {
        var o = scene.CreateObject(name, parent);
        o.AddComponent(new MeshRenderer(look.mesh, look.mat));
        var e = o.AddComponent(new CombatEffect { duration = duration, loop = loop });
        o.SetActive(false);
        return e;
    }

    private static GameObject BuildEnemy(Scene scene, Transform? parent, CombatLooks looks)
    {
        var root = scene.CreateObject("Enemy", parent);
        root.Tag = "Enemy";
        root.Layer = CombatLayers.Enemy;
        var mover = root.AddComponent(new CharacterMover { Radius = 0.45f, Height = 1.6f, Center = new Vector3(0f, 0.8f, 0f) });
        var model = scene.CreateObject("ModelRoot", root.Transform);
        var hit = scene.CreateObject("HitBox", root.Transform);
        hit.Tag = "Enemy";
        hit.Layer = CombatLayers.EnemyContact;
        var box = hit.AddComponent(new BoxCollider { Size = new Vector3(1.3f, 1.6f, 1.3f), Center = new Vector3(0f, 0.8f, 0f), IsTrigger = true });
        var canvas = scene.CreateObject("Canvas", root.Transform);
        var board = canvas.AddComponent(new Billboard { IsBar = true, Size = new Vector2(1.2f, 0.14f), Color = Color.FromHex("#30303080"), FillColor = Color.FromHex("#E5483A") });
        var bar = canvas.AddComponent(new WorldHealthBar { bar = board });
        canvas.AddComponent<EnemyLabelLook>();
        var med = Marker(scene, canvas.Transform, "MedMark", looks.MedMark);
        var boss = Marker(scene, canvas.Transform, "BossMark", looks.BossMark);
        var guide = Marker(scene, root.Transform, "GuideMark", looks.GuideArrow);
        guide.Transform.LocalPosition = new Vector3(0f, 3.2f, 0f);
        var shadow = scene.CreateObject("Shadow", model.Transform);
        shadow.AddComponent(new BatchedMeshRenderer(looks.Batch(scene, looks.Shadow, looks.ShadowMaterial)));
        root.AddComponent(new EnemyBase
        {
            characterController = mover,
            biologyType = BiologyType.Enemy,
            modelRoot = model.Transform,
            boxCollider = box,
            canvasRoot = canvas.Transform,
            slider = bar,
            nameText = bar,
            medMark = med,
            bossMark = boss,
            guideMarkRoot = guide,
            shadowObject = shadow,
            recycleDelay = 3.6f,
        });
        return root;
    }

    private static GameObject Marker(Scene scene, Transform parent, string name, (Mesh mesh, Material mat) look)
    {
        var o = scene.CreateObject(name, parent);
        o.Transform.LocalPosition = new Vector3(0f, 0.35f, 0f);
        o.AddComponent(new MeshRenderer(look.mesh, look.mat));
        o.SetActive(false);
        return o;
    }

    private static GameObject BuildBullet<T>(Scene scene, Transform? parent, string name, (Mesh mesh, Material mat, Color trail)? look,
        int mask, float life, CombatLooks? looks = null) where T : BulletBase, new()
    {
        var o = scene.CreateObject(name, parent);
        var model = scene.CreateObject("ModelRoot", o.Transform);
        if (look is { } l)
        {
            model.AddComponent(new BatchedMeshRenderer(looks!.Batch(scene, l.mesh, l.mat)));
            o.AddComponent(new TrailRenderer { Time = 0.15f, StartWidth = 0.18f, StartColor = l.trail, EndColor = l.trail.WithAlpha(0f) });
        }
        o.AddComponent(new T { modelRoot = model.Transform, hitLayerMask = mask, lifeTime = life, overlapBox = new Vector3(0.3f, 0.6f, 0.3f), Enabled = false });
        return o;
    }

    private static GameObject BuildCatapult(Scene scene, Transform? parent, CombatLooks looks)
    {
        var o = scene.CreateObject("CatapultBullet", parent);
        var spin = scene.CreateObject("Rotate", o.Transform);
        spin.AddComponent(new MeshRenderer(looks.Stone.mesh, looks.Stone.mat));
        o.AddComponent(new TrailRenderer { Time = 0.2f, StartWidth = 0.25f, StartColor = looks.Stone.trail, EndColor = looks.Stone.trail.WithAlpha(0f) });
        o.AddComponent(new CatapultBullet
        {
            modelRoot = spin.Transform, rotateRoot = spin.Transform, rotateSpeed = 540f, hitLayerMask = CombatLayers.PlayerShotMask,
            overlapBox = new Vector3(0.4f, 0.8f, 0.4f), Enabled = false,
        });
        return o;
    }

    private static GameObject BuildSpark(Scene scene, Transform? parent, string name, (Mesh mesh, Material mat) look, CombatLooks looks)
    {
        var o = scene.CreateObject(name, parent);
        o.AddComponent(new BatchedMeshRenderer(looks.Batch(scene, look.mesh, look.mat)));
        o.AddComponent(new BulletHitEffect { lifeTime = 0.25f });
        return o;
    }

    private static GameObject BuildFlash(Scene scene, Transform? parent, string name, (Mesh mesh, Material mat) look)
    {
        var o = scene.CreateObject(name, parent);
        var shape = scene.CreateObject("Shape", o.Transform);
        shape.AddComponent(new MeshRenderer(look.mesh, look.mat));
        o.AddComponent(new PoolMember { enableLifeTime = true, lifeTime = 0.35f });
        return o;
    }

    private static GameObject BuildIndicator(Scene scene, Transform? parent, string name, Mesh mesh, bool arc, int lines, CombatLooks? looks = null)
    {
        var o = scene.CreateObject(name, parent);
        // A dark crimson reads on every ground piece (grass, gravel, red canyon, frost), all of them brighter.
        var material = new Material(name, Color.FromHex("#A0104EB8"), BlendMode.Transparent) { Lit = false, DoubleSided = true, Shader = ShaderKind.Indicator };
        material.SetFloat(Material.FillProgress, 0f);
        if (arc) material.SetFloat(Material.Arc, 0.75f);
        if (!arc && lines == 0 && name == "ArrowIndicators") material.SetFloat(Material.FillAxis, 1f);
        // The shape lies in its own x–y plane, turned flat so that its y runs forward.
        var shape = scene.CreateObject("Shape", o.Transform);
        shape.Transform.LocalRotation = MathUtil.Euler(90f, 0f, 0f);
        shape.AddComponent(new MeshRenderer(mesh, material));
        var ind = o.AddComponent(new SkillIndicators { shaderRoot = shape.Transform, material = material, scatterLinesLayerMask = CombatLayers.WallMask });
        if (arc)
        {
            ind.arc_F = material;
            ind.arc_L = scene.CreateObject("ArcL", o.Transform).Transform;
            ind.arc_R = scene.CreateObject("ArcR", o.Transform).Transform;
        }
        if (lines > 0)
        {
            var root = scene.CreateObject("Lines", o.Transform);
            ind.scatterLinesRoot = root.Transform;
            // PERF: the lines of every fan share one batch; a bullet-fan wind-up shows up to sixteen at once.
            var lineBatch = looks!.IndicatorLines(scene);
            for (var i = 0; i < lines; i++)
            {
                var line = scene.CreateObject("Line_" + i, root.Transform);
                line.Transform.LocalScale = new Vector3(1f, 1f, 8f);
                var strip = scene.CreateObject("Strip", line.Transform);
                strip.Transform.LocalPosition = new Vector3(0f, 0f, 0.5f);
                strip.Transform.LocalScale = new Vector3(0.3f, 1f, 1f);
                strip.Transform.LocalRotation = MathUtil.Euler(90f, 0f, 0f);
                strip.AddComponent(new BatchedMeshRenderer(lineBatch));
            }
        }
        return o;
    }

    private static GameObject BuildDrop(Scene scene, Transform? parent, CombatLooks looks)
    {
        var o = scene.CreateObject("DropGold", parent);
        var gold = scene.CreateObject("Gold", o.Transform);
        gold.AddComponent(new BatchedMeshRenderer(looks.Batch(scene, looks.Coin.mesh, looks.Coin.mat)));
        var gem = scene.CreateObject("Gem", o.Transform);
        gem.AddComponent(new BatchedMeshRenderer(looks.Batch(scene, looks.Gem.mesh, looks.Gem.mat)));
        var icon = scene.CreateObject("Icon", o.Transform);
        icon.AddComponent(new BatchedMeshRenderer(looks.Batch(scene, looks.Crate.mesh, looks.Crate.mat)));
        // Off until an item's icon picture is found; its bottom edge sits just above the ground.
        var picture = icon.AddComponent(new Billboard { FaceCamera = true, Offset = new Vector3(0f, 0.55f, 0f), Enabled = false });
        var model = scene.CreateObject("Model", o.Transform);
        o.AddComponent(new TrailRenderer { Time = 0.2f, StartWidth = 0.15f, StartColor = Color.FromHex("#FFE070"), EndColor = Color.FromHex("#FFE07000") });
        o.AddComponent(new DropObjectBase { goldeRoot = gold, gamRoot = gem, spriteRenderer = picture, spriteRoot = icon, modleRoot = model.Transform, Enabled = false });
        return o;
    }

    private static GameObject BuildDamageText(Scene scene, Transform? parent)
    {
        var o = scene.CreateObject("DamageText", parent);
        var scale = scene.CreateObject("Scale", o.Transform);
        scale.AddComponent<DamageNumberLook>();
        o.AddComponent(new DamageText { scaleTr = scale.Transform, Enabled = false });
        return o;
    }
}
