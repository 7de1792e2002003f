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

    public static GameObject BuildBody(Scene scene, Transform? parent, string key, Color coat, CombatLooks looks)
    {
        var o = scene.CreateObject(key, parent);
        var body = scene.CreateObject("Body", o.Transform);
        static Matrix4x4 T(float x, float y, float z) => Matrix4x4.CreateTranslation(x, y, z);
        var skin = Color.FromHex("#F3C9A0");
        var mesh = new MeshBuilder()
            .AddCapsule(0.32f, 1.0f, T(0, 0.85f, 0), coat)
            .AddSphere(0.3f, T(0, 1.6f, 0), skin)
            .AddBox(new Vector3(0.62f, 0.16f, 0.62f), T(0, 1.82f, 0), Color.FromHex("#F4F4F4"))
            .AddCylinder(0.1f, 0.5f, T(-0.14f, 0.25f, 0), Color.FromHex("#303848"))
            .AddCylinder(0.1f, 0.5f, T(0.14f, 0.25f, 0), Color.FromHex("#303848"))
            .AddSphere(0.06f, T(-0.1f, 1.63f, 0.27f), Color.FromHex("#202020"), 6, 4)
            .AddSphere(0.06f, T(0.1f, 1.63f, 0.27f), Color.FromHex("#202020"), 6, 4)
            .Build(key);
        body.AddComponent(new MeshRenderer(mesh, looks.Body));
        var joint = scene.CreateObject("Joint_Gun", o.Transform);
        joint.Transform.LocalPosition = new Vector3(0.32f, 1.05f, 0.25f);
        var slot = scene.CreateObject("weapon_slot", joint.Transform);
        scene.CreateObject("weapon_1", slot.Transform);
        var animator = o.AddComponent<Animator>();
        animator.AddState("idle", 1.4f, loop: true, clip: new CreatureMotion(body.Transform, CreatureMotion.Kind.Idle));
        animator.AddState("Attack", 0.18f, clip: new CreatureMotion(body.Transform, CreatureMotion.Kind.Flinch));
        animator.AddParameter("isMove", AnimatorParameterType.Bool);
        animator.AddParameter("isDeath", AnimatorParameterType.Bool);
        animator.Play("idle");
        return o;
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
