using System.Numerics;
using Liyuan.Engine.Animation;
using Liyuan.Engine.Core;
using Liyuan.Engine.Rendering;
using Liyuan.Game.Framework;
using Liyuan.Game.Items;

namespace Liyuan.Game.Content.Combat;

/// <summary>The player's body per skin (with the weapon slot "Joint_Gun/weapon_slot/weapon_1") and the weapon models.</summary>
public static class PlayerModels
{
    /// <summary>
    /// Registers a body for every skin's <c>mod</c> and a weapon model for every weapon's item <c>name</c> (normal guns
    /// 210xx, shotguns 211xx, catapults 212xx); runs once the item catalogue has loaded.
    /// </summary>
    public static void RegisterCatalog(Scene scene, CodeTemplates templates, ItemServices items, CombatLooks looks)
    {
        var palette = new[] { "#3A7BEA", "#E8A030", "#40B878", "#D04A8A", "#8A5AE0", "#E05A40" };
        var i = 0;
        foreach (var skin in items.skinConfigDic.Values)
        {
            if (string.IsNullOrEmpty(skin.mod) || templates.Has(skin.mod)) continue;
            var key = skin.mod;
            var colour = Color.FromHex(palette[i++ % palette.Length]);
            templates.Register(key, p => BuildBody(scene, p, key, colour, looks));
        }
        foreach (var equip in items.equipItemConfigDic.Values)
        {
            if (equip.equipType != 1 || !items.itemConfigDic.TryGetValue(equip.id, out var item)) continue;
            if (string.IsNullOrEmpty(item.name) || templates.Has(item.name)) continue;
            var key = item.name;
            var kind = equip.id / 100 % 10;
            templates.Register(key, p => BuildWeapon(scene, p, key, kind, looks));
        }
        if (!templates.Has(Liyuan.Game.Combat.Player.DefaultWeaponKey))
            templates.Register(Liyuan.Game.Combat.Player.DefaultWeaponKey, p => BuildWeapon(scene, p, Liyuan.Game.Combat.Player.DefaultWeaponKey, 3, looks));
    }

    /// <summary>The look of one skin: coat, trim and what makes its silhouette its own.</summary>
    public enum Outfit { Watcher, Ranger, Guard, Hunter, Tycoon }

    /// <summary>The outfit of a skin's model key; unknown keys dress as the watcher in their palette colour.</summary>
    public static Outfit OutfitOf(string key) => key switch
    {
        "Player_Ranger" => Outfit.Ranger,
        "Player_Guard" => Outfit.Guard,
        "Player_Hunter" => Outfit.Hunter,
        "Player_Tycoon" => Outfit.Tycoon,
        _ => Outfit.Watcher,
    };

    /// <summary>
    /// A hero body: torso and head in one mesh on the "Body" node (bobbing and leaning), two legs and the free arm on
    /// their own nodes so the walk swings them, and a headgear per outfit so every skin reads apart at a glance.
    /// </summary>
    public static GameObject BuildBody(Scene scene, Transform? parent, string key, Color coat, CombatLooks looks)
    {
        var o = scene.CreateObject(key, parent);
        var body = scene.CreateObject("Body", o.Transform);
        static Matrix4x4 T(float x, float y, float z) => Matrix4x4.CreateTranslation(x, y, z);
        var outfit = OutfitOf(key);
        var skin = Color.FromHex("#F3C9A0");
        var dark = Color.FromHex("#2C3444");
        var trim = Color.FromHex("#F4E6C8");
        var hair = Color.FromHex("#4A3426");
        var boots = Color.FromHex("#3A2A22");
        switch (outfit)
        {
            case Outfit.Ranger: coat = Color.FromHex("#D8A24A"); trim = Color.FromHex("#7A4E2A"); break;
            case Outfit.Guard: coat = Color.FromHex("#8C9AAE"); trim = Color.FromHex("#3E6FD8"); boots = Color.FromHex("#4A505C"); break;
            case Outfit.Hunter: coat = Color.FromHex("#3FA860"); trim = Color.FromHex("#24603A"); hair = Color.FromHex("#E8D070"); break;
            case Outfit.Tycoon: coat = Color.FromHex("#8A4AC8"); trim = Color.FromHex("#F2C230"); break;
        }
        var b = new MeshBuilder()
            // Torso: a tapered coat over the hips, a belt, the head and the eyes facing +Z.
            .AddFrustum(0.34f, 0.27f, 0.62f, T(0, 0.98f, 0), coat)
            .AddCylinder(0.35f, 0.1f, T(0, 0.7f, 0), trim)
            .AddFrustum(0.37f, 0.33f, 0.16f, T(0, 0.6f, 0), coat)
            .AddSphere(0.29f, T(0, 1.55f, 0), skin, 12, 8)
            .AddSphere(0.05f, T(-0.1f, 1.58f, 0.26f), Color.FromHex("#202020"), 6, 4)
            .AddSphere(0.05f, T(0.1f, 1.58f, 0.26f), Color.FromHex("#202020"), 6, 4)
            // Shoulders.
            .AddSphere(0.12f, T(-0.32f, 1.25f, 0), coat, 8, 5)
            .AddSphere(0.12f, T(0.32f, 1.25f, 0), coat, 8, 5);
        Headgear(b, outfit, hair, trim, coat);
        body.AddComponent(new MeshRenderer(b.Build(key), looks.Body));

        // Legs and the left arm hang from pivots at the hip and the shoulder.
        var legL = Limb(scene, body.Transform, key + "_LegL", new Vector3(-0.15f, 0.55f, 0f),
            new MeshBuilder().AddCapsule(0.11f, 0.5f, T(0, -0.27f, 0), dark, 8, 3).AddBox(new Vector3(0.2f, 0.12f, 0.3f), T(0, -0.5f, 0.05f), boots), looks);
        var legR = Limb(scene, body.Transform, key + "_LegR", new Vector3(0.15f, 0.55f, 0f),
            new MeshBuilder().AddCapsule(0.11f, 0.5f, T(0, -0.27f, 0), dark, 8, 3).AddBox(new Vector3(0.2f, 0.12f, 0.3f), T(0, -0.5f, 0.05f), boots), looks);
        var arm = Limb(scene, body.Transform, key + "_ArmL", new Vector3(-0.36f, 1.22f, 0f),
            new MeshBuilder().AddCapsule(0.09f, 0.5f, T(0, -0.24f, 0), coat, 8, 3).AddSphere(0.09f, T(0, -0.5f, 0), skin, 8, 5), looks);

        var joint = scene.CreateObject("Joint_Gun", o.Transform);
        joint.Transform.LocalPosition = new Vector3(0.32f, 1.05f, 0.25f);
        var slot = scene.CreateObject("weapon_slot", joint.Transform);
        scene.CreateObject("weapon_1", slot.Transform);
        var rig = new HeroRig(body.Transform, legL, legR, arm);
        var animator = o.AddComponent<Animator>();
        animator.AddState("idle", 1.4f, loop: true, clip: new HeroMotion(rig, HeroMotion.Kind.Idle));
        animator.AddState("walk", 0.6f, loop: true, clip: new HeroMotion(rig, HeroMotion.Kind.Walk));
        animator.AddState("Attack", 0.18f, clip: new HeroMotion(rig, HeroMotion.Kind.Recoil));
        animator.AddParameter("isMove", AnimatorParameterType.Bool);
        animator.AddParameter("isDeath", AnimatorParameterType.Bool);
        animator.AddTransition("idle", "walk").WhenTrue("isMove");
        animator.AddTransition("walk", "idle").WhenFalse("isMove");
        // A shot taken on the move goes back to the stride, one taken standing to the idle bob.
        animator.AddTransition("Attack", "walk").WhenTrue("isMove").AfterExitTime();
        animator.AddTransition("Attack", "idle").WhenFalse("isMove").AfterExitTime();
        animator.Play("idle");
        return o;
    }

    private static Transform Limb(Scene scene, Transform parent, string name, Vector3 pivot, MeshBuilder mesh, CombatLooks looks)
    {
        var limb = scene.CreateObject(name, parent);
        limb.Transform.LocalPosition = pivot;
        limb.AddComponent(new MeshRenderer(mesh.Build(name), looks.Body));
        return limb.Transform;
    }

    private static void Headgear(MeshBuilder b, Outfit outfit, Color hair, Color trim, Color coat)
    {
        static Matrix4x4 T(float x, float y, float z) => Matrix4x4.CreateTranslation(x, y, z);
        switch (outfit)
        {
            case Outfit.Ranger:
                // A wide-brimmed sun hat and a short cape.
                b.AddCylinder(0.46f, 0.05f, T(0, 1.74f, 0), trim, 14)
                 .AddFrustum(0.26f, 0.18f, 0.2f, T(0, 1.86f, 0), trim, 12)
                 .AddBox(new Vector3(0.56f, 0.62f, 0.06f), Matrix4x4.CreateRotationX(-0.18f) * T(0, 1.0f, -0.3f), Color.FromHex("#B0402E"));
                break;
            case Outfit.Guard:
                // A round helmet with a crest and a visor band.
                b.AddSphere(0.33f, T(0, 1.62f, -0.02f), Color.FromHex("#B8C2D0"), 12, 8)
                 .AddBox(new Vector3(0.06f, 0.16f, 0.5f), T(0, 1.98f, -0.04f), trim)
                 .AddBox(new Vector3(0.5f, 0.08f, 0.1f), T(0, 1.56f, 0.26f), Color.FromHex("#4A505C"));
                break;
            case Outfit.Hunter:
                // Swept hair with a feather, and a quiver across the back.
                b.AddSphere(0.3f, T(0, 1.64f, -0.05f), hair, 12, 8)
                 .AddCone(0.06f, 0.42f, Matrix4x4.CreateRotationZ(-0.5f) * T(0.2f, 1.92f, -0.05f), Color.FromHex("#E05A40"), 8)
                 .AddCylinder(0.09f, 0.62f, Matrix4x4.CreateRotationZ(0.45f) * T(-0.05f, 1.1f, -0.3f), trim, 8);
                break;
            case Outfit.Tycoon:
                // A tall top hat with a gold band and a round belly.
                b.AddCylinder(0.4f, 0.04f, T(0, 1.77f, 0), Color.FromHex("#26202C"), 14)
                 .AddCylinder(0.24f, 0.36f, T(0, 1.97f, 0), Color.FromHex("#26202C"), 12)
                 .AddCylinder(0.245f, 0.06f, T(0, 1.84f, 0), trim, 12)
                 .AddSphere(0.3f, T(0, 0.9f, 0.1f), coat, 10, 7);
                break;
            default:
                // Short hair, a headband and a scarf: the plain watcher.
                b.AddSphere(0.3f, T(0, 1.63f, -0.04f), hair, 12, 8)
                 .AddCylinder(0.3f, 0.06f, T(0, 1.68f, 0), Color.FromHex("#E8A030"), 12)
                 .AddTorus(0.2f, 0.06f, T(0, 1.3f, 0), Color.FromHex("#E05A40"), 12, 6);
                break;
        }
    }

    /// <summary>A weapon model: <paramref name="kind"/> 0 pistol, 1 shotgun, 2 catapult, 3 bare-handed.</summary>
    public static GameObject BuildWeapon(Scene scene, Transform? parent, string key, int kind, CombatLooks looks)
    {
        var o = scene.CreateObject(key, parent);
        static Matrix4x4 T(float x, float y, float z) => Matrix4x4.CreateTranslation(x, y, z);
        var b = new MeshBuilder();
        float muzzle;
        switch (kind)
        {
            case 1:
                b.AddBox(new Vector3(0.16f, 0.16f, 0.9f), T(0, 0, 0.35f), Color.FromHex("#5A4A3A"))
                 .AddCylinder(0.07f, 0.5f, Matrix4x4.CreateRotationX(MathF.PI / 2f) * T(0, 0.05f, 0.75f), Color.FromHex("#4A4A50"));
                muzzle = 1f;
                break;
            case 2:
                b.AddBox(new Vector3(0.7f, 0.08f, 0.12f), T(0, 0, 0.4f), Color.FromHex("#8A6A40"))
                 .AddBox(new Vector3(0.1f, 0.12f, 0.7f), T(0, 0, 0.25f), Color.FromHex("#6A4A28"));
                muzzle = 0.6f;
                break;
            case 3:
                b.AddSphere(0.1f, T(0, 0, 0.05f), Color.FromHex("#F3C9A0"), 8, 5);
                muzzle = 0.2f;
                break;
            default:
                b.AddBox(new Vector3(0.12f, 0.18f, 0.5f), T(0, 0, 0.2f), Color.FromHex("#3A3A44"))
                 .AddBox(new Vector3(0.1f, 0.2f, 0.1f), T(0, -0.15f, 0.05f), Color.FromHex("#5A3A28"));
                muzzle = 0.5f;
                break;
        }
        o.AddComponent(new MeshRenderer(b.Build(key), looks.Body));
        var point = scene.CreateObject("bullet_point", o.Transform);
        point.Transform.LocalPosition = new Vector3(0f, 0f, muzzle);
        CombatTemplates.Effect(scene, point.Transform, "MuzzleFlash", looks.NormalSpark, 0.08f, false);
        return o;
    }
}
