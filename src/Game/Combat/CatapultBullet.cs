/*
 * Moves in two modes, chosen in OnMove by whether a target is set. Without one it flies straight
 * and tests its overlaps for a wall or a living enemy; with one it steers at that enemy and only
 * that enemy's collider counts, so walls no longer end the flight. Either way the damage is dealt
 * first, then OnHit spends a hit and picks the next target or recycles the bullet. Init must run
 * before each flight, as it clears the previous targets.
 */
using System.Numerics;
using Liyuan.Engine.Core;
using Liyuan.Game.Data;
using Liyuan.Game.Framework;

namespace Liyuan.Game.Combat;

/// <summary>
/// The player's bouncing catapult shot: the first enemy it meets becomes its target; after each hit it flies on to the
/// nearest other enemy of the area within the player's attack range until its hits run out.
/// </summary>
public sealed class CatapultBullet : BulletBase
{
    public Transform? target;
    public Transform? rotateRoot;
    public float rotateSpeed = 30f;
    public float catapultRange = 8f;
    public bool isInited;
    public Vector3 targetPos;
    public float lastmagnitude;
    public Player? player;
    private EnemyBase? targetEnemy;

    public override void Init(PropertyConfig propertyConfig, Vector3 pos, Vector3 dir, int hitCount, float speed)
    {
        base.Init(propertyConfig, pos, dir, hitCount, speed);
        if (!isInited)
        {
            // Looked up once per bullet object, and a null result is kept: the range then stays at
            // its own value and the first hit ends the shot.
            isInited = true;
            // The scene has one player; the scene manager that would hand it over joins later.
            player = Scene.FindObjectOfType<Player>();
        }
        this.speed = speed;
        target = null;
        targetEnemy = null;
        lastTarget = null;
        catapultRange = player != null ? player.attackRange : catapultRange;
        // Time to cross the range plus a small margin: range 8 at speed 20 gives 0.5 s. OnHit
        // refills it for each bounce.
        lifeTime = speed > 0f ? catapultRange / speed + 0.1f : 0.1f;
    }

    public override void OnMove()
    {
        var dt = Time.FixedDeltaTime;
        var n = 0;
        if (target != null)
        {
            var p = target.Position;
            targetPos = new Vector3(p.X, 0.5f, p.Z);
            direction = targetPos - Transform.Position;
            if (direction.LengthSquared() > 1e-12f) Transform.Rotation = MathUtil.LookRotation(direction);
            n = QueryOverlap();
            for (var i = 0; i < n; i++)
            {
                forCollider = overlapColliders[i];
                var node = forCollider.Transform;
                if (node != target || node == lastTarget) continue;
                lastTarget = node;
                // Must come before OnHit, which replaces targetEnemy with the next one.
                targetEnemy?.OnBeingHit(propertyConfig);
                OnHit();
                break;
            }
        }
        else
        {
            n = QueryOverlap();
            for (var i = 0; i < n; i++)
            {
                forCollider = overlapColliders[i];
                // Overlaps are taken in query order, so a wall listed before an enemy ends the
                // shot without damage.
                if (forCollider.GameObject.Tag == WallTag)
                {
                    poolManager?.SetHitEffect(weaponType, Transform.Position);
                    ClearResults(n);
                    OnRecycle();
                    return;
                }
                var enemy = forCollider.GameObject.GetComponent<EnemyBase>();
                if (enemy == null || enemy.isDeath) continue;
                target = enemy.Transform;
                targetEnemy = enemy;
                enemy.OnBeingHit(propertyConfig);
                OnHit();
                break;
            }
        }
        ClearResults(n);
        // OnHit may have recycled the bullet above; it must not be moved then. After a bounce this
        // step still uses the old direction, and the next one turns to the new target.
        if (!Enabled || !GameObject.ActiveSelf) return;
        if (direction.LengthSquared() > 1e-12f) Transform.Position += Vector3.Normalize(direction) * (speed * dt);
        if (rotateRoot != null)
            rotateRoot.LocalRotation *= MathUtil.Euler(0f, rotateSpeed * dt, 0f);
    }

    /// <summary>A bounce: one hit spent, then on to the nearest other living enemy strictly inside the range.</summary>
    public override void OnHit()
    {
        // With 3 left, two hits bounce and the third recycles.
        maxHit--;
        if (maxHit <= 0)
        {
            OnRecycle();
            return;
        }
        var justHit = targetEnemy;
        lastTarget = target;
        target = null;
        targetEnemy = null;
        currentLifeTime = lifeTime;
        // Starting at the range makes one comparison both limit and minimise: with range 8 and
        // distances 6, 9, 5, the third enemy wins.
        lastmagnitude = catapultRange;
        var enemies = player?.Targets;
        if (enemies != null)
        {
            var pos = Transform.Position;
            for (var i = 0; i < enemies.Length; i++)
            {
                var e = enemies[i];
                // Only the enemy just hit is skipped, so two enemies can pass the shot back and
                // forth.
                if (e == null || e.IsDestroyed || e.isDeath || e == justHit) continue;
                var ep = e.Transform.Position;
                var d = Vector3.Distance(pos, new Vector3(ep.X, 1f, ep.Z));
                if (d < lastmagnitude)
                {
                    lastmagnitude = d;
                    target = e.Transform;
                    targetEnemy = e;
                }
            }
        }
        if (target == null) OnRecycle();
    }

    public override void OnRecycle()
    {
        base.OnRecycle();
        target = null;
        targetEnemy = null;
        player?.CatapultBulletOnRecycle();
    }
}
