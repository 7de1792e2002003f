using System.Numerics;
using Liyuan.Engine.Core;
using Liyuan.Game.Combat;
using Liyuan.Game.Data;
using Microsoft.Extensions.Logging;

namespace Liyuan.Game.Framework;

// The typed requests for the fighting objects: each takes a copy by its fixed key, places it and arms its behaviour.
public sealed partial class PoolManager
{
    /// <summary>An enemy from "Enemy", spawned for a slot of an area.</summary>
    public EnemyBase? SetEnemy(int areaID, int areaEnemyDataID, int enemyID, Vector3 pos)
    {
        var enemy = NextThing("Enemy")?.GetComponent<EnemyBase>();
        enemy?.Init(areaID, areaEnemyDataID, enemyID, pos);
        return enemy;
    }

    /// <summary>A player shot from the pool of its weapon type, armed with a copy of the shooter's stats.</summary>
    public BulletBase? SetBullet(WeaponType type, PropertyConfig propertyConfig, Vector3 pos, Vector3 dir, int hitCount, float speed)
    {
        var key = type switch
        {
            WeaponType.Normal => "NormalBullet",
            WeaponType.Shotgun => "ShotgunBullet",
            WeaponType.Catapult => "CatapultBullet",
            _ => null,
        };
        if (key == null)
        {
            logger.LogError("无效的武器类型: {Type}", (int)type);
            return null;
        }
        var bullet = NextThing(key)?.GetComponent<BulletBase>();
        if (bullet == null) return null;
        bullet.weaponType = type;
        bullet.Init(propertyConfig, pos, dir, hitCount, speed);
        return bullet;
    }

    /// <summary>An enemy shot at height 0.5, homing on <paramref name="trackTarget"/> when one is given.</summary>
    public BulletBase? SetEnemyBullet(PropertyConfig propertyConfig, Vector3 pos, Vector3 dir, Transform? trackTarget, float speed)
    {
        var bullet = NextThing("EnemyBullet")?.GetComponent<BulletBase>();
        if (bullet == null) return null;
        bullet.Init(propertyConfig, new Vector3(pos.X, 0.5f, pos.Z), dir, 1, speed);
        if (trackTarget != null) bullet.SetTrackTarget(trackTarget);
        return bullet;
    }

    /// <summary>A pattern shot, armed by the caller.</summary>
    public BulletBase? GetUniversalBulletBullet() => NextThing("UniversalBullet")?.GetComponent<BulletBase>();

    /// <summary>A pet shot at height 0.5.</summary>
    public BulletBase? SetPetBullet(PropertyConfig propertyConfig, Vector3 pos, Vector3 dir, float speed)
    {
        var bullet = NextThing("PetBullet")?.GetComponent<BulletBase>();
        bullet?.Init(propertyConfig, new Vector3(pos.X, 0.5f, pos.Z), dir, 1, speed);
        return bullet;
    }

    /// <summary>A pick-up of <paramref name="amount"/> × <paramref name="id"/> near <paramref name="pos"/>.</summary>
    public void SetDropObject(Vector3 pos, int id, int amount) =>
        NextThing("DropGold")?.GetComponent<DropObjectBase>()?.Init(pos, id, amount);

    /// <summary>The laser-fan effect, facing <paramref name="forward"/>.</summary>
    public void SetScatterLaserEffect(Vector3 pos, Vector3 forward, float angle, float count)
    {
        var obj = NextThing("ScatterLaserEffect");
        if (obj == null) return;
        var t = obj.Transform;
        if (forward.LengthSquared() > 1e-12f) t.Rotation = Liyuan.Engine.Core.MathUtil.LookRotation(forward);
        t.Position = pos;
        obj.GetComponent<ScatterLaser>()?.Init(angle, count);
    }

    public SkillIndicators? GetCircleIndicators() => NextThing("CircleIndicators")?.GetComponent<SkillIndicators>();

    public SkillIndicators? GetArrowIndicators() => NextThing("ArrowIndicators")?.GetComponent<SkillIndicators>();

    public SkillIndicators? GetArcIndicators() => NextThing("ArcIndicators")?.GetComponent<SkillIndicators>();

    public SkillIndicators? GetScatterLinesIndicators() => NextThing("ScatterLinesIndicators")?.GetComponent<SkillIndicators>();
}
