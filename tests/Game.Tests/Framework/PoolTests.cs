/*
 * Checks the object pools: how many copies a pool makes, how idle copies come back, and how damage
 * numbers and effects are drawn from it. A test first calls Boot, which registers the object
 * templates, starts the launcher with a PoolManager built from the given settings and runs the
 * game until loading ends or a limit is reached. The test then asks the manager for copies and
 * moves game time forward by hand, so lifetimes and display periods can be stepped exactly. Damage
 * numbers end in a recorder component that appends to one shared list.
 */
using System.Numerics;
using Liyuan.Engine.Core;
using Liyuan.Game.Combat;
using Liyuan.Game.Framework;
using Liyuan.Game.Tests.Support;
using Microsoft.Extensions.Logging;

namespace Liyuan.Game.Tests.Framework;

public sealed class PoolTests : IDisposable
{
    private readonly TestGame game = new();
    /// <summary>
    /// Null until the scene callback inside Boot has run, so a test must call Boot before it
    /// touches this.
    /// </summary>
    private PoolManager pools = null!;
    /// <summary>
    /// One entry per Init call, in call order, stamped with the frame in which the number appeared.
    /// </summary>
    private readonly List<(float value, bool crit, bool playerHit, bool reply, long frame)> shown = new();

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Takes the place of the visible damage number: it hands the Init arguments to a callback so
    /// that a test can read them back.
    /// </summary>
    private sealed class NumberRecorder : Behaviour, IPooledDamageText
    {
        public Action<float, bool, bool, bool>? OnInit;

        /// <summary>
        /// The position is dropped here, so these tests cannot notice a number shown in the wrong
        /// place.
        /// </summary>
        public void Init(float value, Vector3 position, bool isCirt, bool playerBeinghit, bool isReply) =>
            OnInit?.Invoke(value, isCirt, playerBeinghit, isReply);

        public void SetSpread(int serial) { }
    }

    /// <summary>
    /// Templates are registered before the launcher starts, because the manager loads its pools
    /// from them while booting. The interval comes first in the parameter list, so tests that only
    /// care about pools pass their settings by name.
    /// </summary>
    private void Boot(float interval = 0.1f, params PoolSetting[] settings)
    {
        var templates = game.Context.Templates!;
        templates.Register("Bullet", p => game.Scene.CreateObject("Bullet", p));
        // Spark is the one template that brings its own PoolMember, with a two-second lifetime;
        // the lifetime test steps to just before and just after that point.
        templates.Register("Spark", p =>
        {
            var o = game.Scene.CreateObject("Spark", p);
            o.AddComponent(new PoolMember { enableLifeTime = true, lifeTime = 2f });
            return o;
        });
        templates.Register("DamageText", p =>
        {
            var o = game.Scene.CreateObject("DamageText", p);
            // The frame count is read when the number is shown, not when the copy is created,
            // since copies are made ahead of use.
            o.AddComponent(new NumberRecorder
            {
                OnInit = (v, c, ph, r) => shown.Add((v, c, ph, r, game.Host.Time.FrameCount)),
            });
            return o;
        });
        foreach (var key in new[] { "NormalHitEffect", "ShotgunHitEffect", "RoundRangeAttackEffect", "SectorAttackEffect" })
            templates.Register(key, p => game.Scene.CreateObject(key, p));
        game.BootLauncher(l => l.loadedWaitingTime = 0, scene =>
        {
            pools = scene.CreateObject("PoolManager").AddComponent(new PoolManager
            {
                damageTextInterval = interval,
                poolSettings = settings.ToList(),
            });
        });
        // Reaching the limit does not throw: the test with a missing template goes on to assert
        // that loading is still unfinished.
        game.RunUntil(() => game.Launcher.allProgramLoadDone, 50);
    }

    /// <summary>
    /// Five copies are made up front, so the sixth request finds the pool empty and has to create
    /// one. The idle list works first in, first out.
    /// </summary>
    [Fact]
    public void ADryPoolGrowsAndReturnedCopiesComeBackInReturnOrder()
    {
        Boot(settings: new PoolSetting("Bullet", 5));
        Assert.True(game.Launcher.allProgramLoadDone);
        var pool = pools.poolDic["Bullet"];
        Assert.Equal("BulletPool", pool.Name);
        Assert.Same(pools.Transform, pool.Transform.Parent);
        Assert.Equal(5, pool.things.Count);
        Assert.All(pool.things, t => Assert.False(t.ActiveSelf));

        // ToList matters: a lazy query would take further copies from the pool each time it was
        // enumerated.
        var taken = Enumerable.Range(0, 6).Select(_ => pools.NextThing("Bullet")!).ToList();
        Assert.Equal(6, taken.Distinct().Count());
        Assert.All(taken, t => Assert.True(t.ActiveInHierarchy));
        Assert.Equal(6, pool.CreatedCount);
        Assert.Empty(pool.things);

        // A scrambled order tells return order apart from creation order: taken[3] goes back
        // first, so it must also be the first one handed out again.
        int[] order = [3, 0, 5, 1, 4, 2];
        foreach (var i in order) taken[i].SetActive(false);
        Assert.Equal(order.Select(i => taken[i]), pool.things);
        var again = Enumerable.Range(0, 6).Select(_ => pools.NextThing("Bullet")!).ToList();
        Assert.Equal(order.Select(i => taken[i]), again);
        // Still six after twelve requests, so the second round was served wholly from returned
        // copies.
        Assert.Equal(6, pool.CreatedCount);
    }

    [Fact]
    public void AnIdleCopyDestroyedWithTheObjectItWasPlacedUnderIsNeverHandedOutAgain()
    {
        Boot(settings: new PoolSetting("Bullet", 1));
        var pool = pools.poolDic["Bullet"];
        var copy = pools.NextThing("Bullet")!;
        // A copy placed under a scene object stays there when it goes back idle, and dies with that object.
        var area = game.Scene.CreateObject("Area");
        copy.Transform.SetParent(area.Transform);
        copy.SetActive(false);
        Assert.Equal([copy], pool.things);
        // Destroying at once, without waiting for a frame, leaves the pool holding a dead copy at
        // the moment of the next request.
        game.Scene.Destroy(area, immediate: true);
        Assert.True(copy.IsDestroyed);

        var next = pools.NextThing("Bullet")!;
        Assert.NotSame(copy, next);
        Assert.False(next.IsDestroyed);
        Assert.True(next.ActiveInHierarchy);
        // The count covers copies ever made: the destroyed one and its replacement. The dead entry
        // must also have left the idle list, or a later request would meet it again.
        Assert.Equal(2, pool.CreatedCount);
        Assert.Empty(pool.things);
    }

    /// <summary>
    /// Covers three ways of going idle: Disable on the member, SetActive(false) on the object, and
    /// switching the member's Enabled off.
    /// </summary>
    [Fact]
    public void AnyDeactivationReturnsACopyExactlyOnce()
    {
        Boot(settings: new PoolSetting("Bullet", 2));
        var pool = pools.poolDic["Bullet"];
        var a = pools.NextThing("Bullet")!;
        var b = pools.NextThing("Bullet")!;
        a.GetComponent<PoolMember>()!.Disable();
        // The copy is already inactive here. A second entry in the idle list would let two callers
        // receive the same object.
        a.SetActive(false);
        b.GetComponent<PoolMember>()!.Enabled = false;
        Assert.False(b.ActiveSelf);
        Assert.Equal([a, b], pool.things);

        // Woken by someone else: in use, so no longer idle; its next deactivation returns it once.
        a.SetActive(true);
        Assert.Equal([b], pool.things);
        a.SetActive(false);
        Assert.Equal([b, a], pool.things);
    }

    [Fact]
    public void ALifetimeCopyReturnsAfterItsLifetimeEveryActivation()
    {
        // With a single copy in the pool, the second request has to reuse the same Spark, which
        // shows whether its timer restarts.
        Boot(settings: new PoolSetting("Spark", 1));
        var pool = pools.poolDic["Spark"];
        var spark = pools.NextThing("Spark")!;
        game.Seconds(1.9);
        Assert.True(spark.ActiveSelf);
        // 1.9 + 0.2 = 2.1 seconds, just past the lifetime of 2.
        game.Seconds(0.2);
        Assert.False(spark.ActiveSelf);
        Assert.Equal([spark], pool.things);

        // Idling for longer than the lifetime must not count against the next use: Elapsed reads 0
        // on reactivation and the copy again lasts past 1.9 seconds.
        game.Seconds(5);
        Assert.Same(spark, pools.NextThing("Spark"));
        Assert.Equal(0f, spark.GetComponent<PoolMember>()!.Elapsed);
        game.Seconds(1.9);
        Assert.True(spark.ActiveSelf);
        game.Seconds(0.2);
        Assert.False(spark.ActiveSelf);
    }

    [Fact]
    public void TenHitsInOneFrameAreShownOnePerPeriodAndAPlayerHitAtOnce()
    {
        Boot(0.1f, new PoolSetting("DamageText", 3));
        var frame = game.Host.Time.FrameCount;
        // Ten enemy hits, of which the fourth is critical; the last argument marks a hit on the
        // player.
        for (var i = 1; i <= 10; i++) pools.SetDamageText(i, Vector3.Zero, i == 4, false);
        pools.SetReplyText(99, Vector3.Zero);
        pools.SetDamageText(500, Vector3.Zero, true, true);
        // The player hit was requested last yet is shown first, in the same frame, while the ten
        // hits and the reply wait in the queue.
        Assert.Equal([(500f, true, true, false, frame)], shown);

        // 0.55 seconds at 0.1 per number gives five firings, which with the immediate player hit
        // makes six entries.
        game.Seconds(0.55);
        Assert.Equal(6, shown.Count);
        // Fifteen periods have now passed for eleven queued numbers, so the count stops at 1 + 11
        // = 12.
        game.Seconds(1);
        Assert.Equal(12, shown.Count);
        Assert.Equal([1f, 2, 3, 4, 5, 6, 7, 8, 9, 10, 99], shown.Skip(1).Select(s => s.value));
        Assert.All(shown.Skip(1), s => Assert.False(s.playerHit));
        // Entry 0 is the player hit, so the queued hits sit at the index equal to their value:
        // entry 4 is hit 4, and entry 11 is the reply.
        Assert.True(shown[4].crit);
        Assert.True(shown[11].reply);
        // One per firing: no two queued numbers in the same frame.
        Assert.Equal(11, shown.Skip(1).Select(s => s.frame).Distinct().Count());
        Assert.Equal(99f, pools.damageTextInfo.value);
    }

    /// <summary>
    /// Catapult has no effect pool of its own in this table and shares the one for Normal.
    /// </summary>
    [Theory]
    [InlineData(WeaponType.Normal, "NormalHitEffect")]
    [InlineData(WeaponType.Shotgun, "ShotgunHitEffect")]
    [InlineData(WeaponType.Catapult, "NormalHitEffect")]
    public void HitEffectsComeFromTheWeaponsPool(WeaponType type, string key)
    {
        Boot(settings: [new PoolSetting("NormalHitEffect", 1), new PoolSetting("ShotgunHitEffect", 1)]);
        pools.SetHitEffect(type, new Vector3(3, 7, -2));
        var used = Assert.Single(game.Scene.FindAllActive(key));
        // Height 7 becomes 1 while x and z are kept. Idle copies are inactive, so the search finds
        // just the one in use.
        Assert.Equal(new Vector3(3, 1, -2), used.Transform.Position);
    }

    [Fact]
    public void EffectsArePlacedAndScaled()
    {
        Boot(settings: [new PoolSetting("RoundRangeAttackEffect", 1), new PoolSetting("SectorAttackEffect", 1)]);
        // Radius 3 gives scale 6, the diameter, and the height is kept. The sector effect below
        // instead uses its size 4 directly as the scale and is put at height 0.5.
        pools.SetRoundRangeAttackEffect(new Vector3(1, 2, 3), 3);
        var round = Assert.Single(game.Scene.FindAllActive("RoundRangeAttackEffect"));
        Assert.Equal(new Vector3(6, 6, 6), round.Transform.LocalScale);
        Assert.Equal(new Vector3(1, 2, 3), round.Transform.Position);
        pools.SetSectorAttackEffect(new Vector3(1, 2, 3), new Vector3(1, 0, 0), 4);
        var sector = Assert.Single(game.Scene.FindAllActive("SectorAttackEffect"));
        Assert.Equal(new Vector3(1, 0.5f, 3), sector.Transform.Position);
        Assert.Equal(new Vector3(4, 4, 4), sector.Transform.LocalScale);
        // Compared by distance, since turning a direction into a rotation and back leaves rounding
        // errors.
        Assert.True(Vector3.Distance(new Vector3(1, 0, 0), sector.Transform.Forward) < 1e-4f);
    }

    /// <summary>
    /// With nothing to load there is no load to finish, so the manager must report done by itself
    /// or booting would never end.
    /// </summary>
    [Fact]
    public void AnEmptyPoolListIsLoadedAtOnce()
    {
        Boot();
        Assert.True(pools.asyncLoadDone);
        Assert.True(game.Launcher.allProgramLoadDone);
    }

    /// <summary>
    /// One missing template keeps the whole boot unfinished: Bullet still counts as loaded, and the
    /// launcher's error names the key that failed.
    /// </summary>
    [Fact]
    public void TheManagerWaitsForEveryTemplate()
    {
        Boot(settings: [new PoolSetting("Bullet", 1), new PoolSetting("NoSuchTemplate", 1)]);
        Assert.False(game.Launcher.allProgramLoadDone);
        Assert.False(pools.asyncLoadDone);
        Assert.Equal(1, pools.loadedCount);
        Assert.Equal("加载池模板失败: NoSuchTemplate", game.Launcher.bootError);
    }

    [Fact]
    public void AnUnknownKeyIsLoggedAndGivesNothing()
    {
        Boot(settings: new PoolSetting("Bullet", 1));
        // The logged name is the key with "Pool" appended, the same name the pool's object
        // carries.
        Assert.Null(pools.NextThing("Enemy"));
        Assert.Contains("没有该池: EnemyPool", game.Logs.Messages(LogLevel.Error));
        // The effect method must cope with getting no copy: it logs the missing pool and returns
        // without throwing.
        pools.SetRoundRangeAttackEffect(Vector3.Zero, 1);
        Assert.Contains("没有该池: RoundRangeAttackEffectPool", game.Logs.Messages(LogLevel.Error));
    }
}
