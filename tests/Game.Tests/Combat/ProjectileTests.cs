/*
 * Fires pooled projectiles at enemies that stand still and checks hits, walls, trails, life time,
 * homing and catapult bounces. Each case boots its own game, with a player parked at z = −30, out
 * of range of the enemies, who mainly lends the shots its attack of 10. Shots move and look for
 * targets only while frames are stepped; several tests use a nearly motionless shot and a single
 * 0.02 s step to see what one tick does.
 */
using System.Numerics;
using Liyuan.Engine.Core;
using Liyuan.Game.Combat;

namespace Liyuan.Game.Tests.Combat;

public sealed class ProjectileTests : IDisposable
{
    private readonly CombatGame game = CombatGame.Boot();
    private readonly Player player;

    public ProjectileTests()
    {
        player = game.SpawnPlayer(new Vector3(0f, 0f, -30f));
    }

    public void Dispose() => game.Dispose();

    private EnemyBase Frozen(Vector3 pos, int id = 10001)
    {
        var e = game.SpawnEnemy(id, pos);
        e.currentIdleTime = 1000f;
        return e;
    }

    private BulletBase Shoot(Vector3 from, Vector3 dir, int hits, WeaponType type = WeaponType.Normal, float speed = 20f) =>
        game.Pools.SetBullet(type, player.selfPropertyConfig, from, dir, hits, speed)!;

    /// <summary>
    /// Gives the health lost, not a number of hits: one shot with the player's attack of 10 reads
    /// as 10, two would read as 20.
    /// </summary>
    private int Hits(EnemyBase e) => (int)(e.maxHP - e.currentHP);

    [Fact]
    public void ShotWithTwoHitsDamagesEachOfTwoEnemiesOnce()
    {
        var a = Frozen(new Vector3(0f, 0f, 4f));
        var b = Frozen(new Vector3(0f, 0f, 8f));
        var shot = Shoot(new Vector3(0f, 1f, 0f), Vector3.UnitZ, 2);
        // One second is less than the shot's life time, so it must have gone because both hits
        // were spent. The asserts below also pin the recycled state: inactive, disabled and parked
        // at height 50.
        game.Game.Frames(60);
        Assert.Equal(10, Hits(a));
        Assert.Equal(10, Hits(b));
        Assert.False(shot.GameObject.ActiveSelf);
        Assert.Equal(new Vector3(0f, 50f, 0f), shot.Transform.Position);
        Assert.False(shot.Enabled);
    }

    [Fact]
    public void GoingBackAndForthOverOneEnemyHitsItOnceWhileItIsTheLastTarget()
    {
        var a = Frozen(new Vector3(0f, 0f, 4f));
        var shot = Shoot(new Vector3(0f, 1f, 3f), Vector3.UnitZ, 5, speed: 5f);
        // The shot is turned round after every six frames, half a unit of travel at speed 5, so it
        // stays around the same enemy.
        for (var i = 0; i < 6; i++)
        {
            game.Game.Frames(6);
            shot.Transform.Rotation = MathUtil.LookRotation(i % 2 == 0 ? -Vector3.UnitZ : Vector3.UnitZ);
        }
        Assert.Equal(10, Hits(a));
        // Only one of the five hits is used up, because an enemy that is still lastTarget is
        // passed over. Another enemy hit in between would make it a valid target again, as the
        // catapult test shows.
        Assert.Equal(4, shot.maxHit);
        Assert.Same(a.Transform, shot.lastTarget);
    }

    [Fact]
    public void TwoEnemiesInTheBoxAtOnceOnlyTheFirstFoundIsHitThatTick()
    {
        var a = Frozen(new Vector3(-0.2f, 0f, 2f));
        var b = Frozen(new Vector3(0.2f, 0f, 2f));
        // At speed 0.01 the shot practically stands still with both enemies in its box, so each
        // step is a fresh query over the same two.
        var shot = Shoot(new Vector3(0f, 1f, 1.8f), Vector3.UnitZ, 3, speed: 0.01f);
        game.Game.Frames(1, 0.02f);
        Assert.Equal(1, (Hits(a) > 0 ? 1 : 0) + (Hits(b) > 0 ? 1 : 0));
        Assert.Equal(10, Hits(a));
        // The first enemy is now lastTarget and is skipped, which leaves the second one for this
        // tick.
        game.Game.Frames(1, 0.02f);
        Assert.Equal(10, Hits(b));
    }

    [Fact]
    public void EnemyBeforeAWallInOneQueryIsHitAndTheWallStopsTheShotOnALaterTick()
    {
        var a = Frozen(new Vector3(0f, 0f, 2f));
        // The wall is 0.2 thick, so its near face is at z = 2.15, close enough to be found
        // together with the enemy at z = 2.
        game.Wall(new Vector3(0f, 1f, 2.25f), new Vector3(4f, 2f, 0.2f));
        var shot = Shoot(new Vector3(0f, 1f, 1.9f), Vector3.UnitZ, 3, speed: 0.01f);
        game.Game.Frames(1, 0.02f);
        Assert.Equal(10, Hits(a));
        Assert.True(shot.GameObject.ActiveSelf);
        // With the enemy skipped as lastTarget, the wall is what the query yields now. It ends the
        // shot without costing a hit: 3 − 1 = 2 remain.
        game.Game.Frames(1, 0.02f);
        Assert.False(shot.GameObject.ActiveSelf);
        Assert.Equal(2, shot.maxHit);
        Assert.NotEmpty(game.Active<BulletHitEffect>("NormalHitEffect"));
    }

    [Theory]
    [InlineData(WeaponType.Normal)]
    [InlineData(WeaponType.Catapult)]
    public void ARearmedOrRecycledShotForgetsItsTrail(WeaponType type)
    {
        // The renderer samples trails; without it they never hold a point.
        game.Game.Host.AddSystem(Liyuan.Engine.Core.EnginePhase.DrawWorld, new Liyuan.Engine.Rendering.RenderSystem(new Liyuan.Engine.Rendering.NullGraphics(320, 180)));
        var shot = Shoot(new Vector3(0f, 1f, 0f), Vector3.UnitX, 1, type, 5f);
        var trail = shot.GetComponent<Liyuan.Engine.Rendering.TrailRenderer>()!;
        game.Game.Frames(6);
        Assert.True(trail.PointCount > 1);
        // Arming a live shot again moves it some 20 units. Old trail points would draw a streak
        // across that gap, so they must be gone before the next frame is drawn.
        shot.Init(player.selfPropertyConfig, new Vector3(-20f, 1f, 0f), Vector3.UnitX, 1, 5f);
        Assert.Equal(0, trail.PointCount);
        game.Game.Frames(6);
        Assert.True(trail.PointCount > 1);
        shot.OnRecycle();
        Assert.Equal(0, trail.PointCount);
    }

    [Fact]
    public void ShotRunsOutOfLifeTime()
    {
        var shot = Shoot(new Vector3(0f, 1f, 0f), Vector3.UnitX, 1);
        // Nothing stands in the way, so only the life time can end the shot; the two checks place
        // it between 1.4 and 1.6 s.
        game.Game.Seconds(1.4);
        Assert.True(shot.GameObject.ActiveSelf);
        game.Game.Seconds(0.2);
        Assert.False(shot.GameObject.ActiveSelf);
    }

    /// <summary>
    /// One tick of 0.02 s at 60 degrees a second allows 1.2 degrees, far short of the 30 needed. At
    /// 1.9 degrees off, the shot is inside the 2 degree dead zone and keeps its course.
    /// </summary>
    [Theory]
    [InlineData(1.9f, 0f)]
    [InlineData(30f, 1.2f)]
    public void HomingTurnsAtMostSixtyDegreesASecondAndNotWithinTwoDegrees(float offDegrees, float expectedTurn)
    {
        var target = game.Game.Scene.CreateObject("Target");
        var aim = Vector3.Transform(Vector3.UnitZ, MathUtil.Euler(0f, offDegrees, 0f));
        // A target 50 units away and a speed of 0.001 keep the aim angle practically constant
        // during the tick.
        target.Transform.Position = new Vector3(0f, 1f, 0f) + aim * 50f;
        var shot = game.Pools.SetEnemyBullet(player.selfPropertyConfig, new Vector3(0f, 0f, 0f), Vector3.UnitZ, target.Transform, 0.001f)!;
        game.Game.Frames(1, 0.02f);
        var turned = MathUtil.Angle(Vector3.UnitZ, shot.Transform.Forward);
        Assert.Equal(expectedTurn, turned, 2);
    }

    [Fact]
    public void CatapultBouncesToTheNearestOtherEnemyInsideTheRangeAtMostItsHitCount()
    {
        player.Transform.Position = new Vector3(0f, 0f, -4f);
        player.Enabled = false; // its own gun would join in
        var first = Frozen(new Vector3(0f, 0f, 2f));
        var near = Frozen(new Vector3(3f, 0f, 2f));
        var nearer = Frozen(new Vector3(-2.5f, 0f, 2f));
        var outOfRange = Frozen(new Vector3(0f, 0f, 12.5f));
        // The bounce candidates come from the player's area list. The first enemy is deliberately
        // not at its head, so list order cannot produce the expected sequence.
        player.SetAreaEnemys([near, nearer, first, outOfRange]);
        var order = new List<EnemyBase>();
        var hp = new Dictionary<EnemyBase, float> { [first] = first.currentHP, [near] = near.currentHP, [nearer] = nearer.currentHP, [outOfRange] = outOfRange.currentHP };
        var shot = (CatapultBullet)Shoot(new Vector3(0f, 1f, 0f), Vector3.UnitZ, 3, WeaponType.Catapult, 15f);
        // The bounce range equals the player's attack range of 8. The last enemy is 10.5 units
        // from the first one hit, so no bounce may reach it.
        Assert.Equal(8f, shot.catapultRange);
        for (var f = 0; f < 200 && shot.GameObject.ActiveSelf; f++)
        {
            game.Game.Frames(1);
            foreach (var e in hp.Keys.ToList())
            {
                // A drop in health since the previous frame is logged as a hit, and the new value
                // is stored so that the same enemy can appear in the order twice.
                if (e.currentHP < hp[e]) { order.Add(e); hp[e] = e.currentHP; }
            }
        }
        // First the one in its path, then the nearest other (nearer at 2.5), then from there back to the nearest
        // other than the one just hit (first, 2.5 away, before near at 5.5).
        Assert.Equal([first, nearer, first], order);
        Assert.False(shot.GameObject.ActiveSelf);
        Assert.Equal(outOfRange.maxHP, outOfRange.currentHP);
    }
}
