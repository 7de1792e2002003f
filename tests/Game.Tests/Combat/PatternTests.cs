/*
 * Drives the area strike, bullet fan and dash patterns with settings built in code and checks
 * their timing, reach, hit counts and clean-up. The constructor boots a game and parks a disabled
 * player and caster, so they move just when a test or a pattern moves them. Most tests place the
 * player, arm a pooled pattern through Arm, start it and step the clock past its wind-up and
 * intervals. Wave and finish callbacks count into two shared fields, which start at zero because
 * xUnit makes a new instance per case. The last tests start patterns through the skill service
 * instead.
 */
using System.Numerics;
using Liyuan.Engine.Core;
using Liyuan.Game.Combat;
using Microsoft.Extensions.Logging;

namespace Liyuan.Game.Tests.Combat;

/// <summary>The three attack patterns driven by small setting files written here, with an enemy caster and the player.</summary>
public sealed class PatternTests : IDisposable
{
    /// <summary>
    /// Layer masks hold one bit per layer, so the layer number has to be shifted before it can be
    /// used as a mask.
    /// </summary>
    private const int PlayerMask = 1 << CombatLayers.Player;
    private readonly CombatGame game = CombatGame.Boot();
    private readonly Player player;
    private readonly EnemyBase caster;
    /// <summary>
    /// Raised by the callbacks that Arm installs. Patterns obtained through Take alone leave them
    /// untouched and are checked by their own FinishCount.
    /// </summary>
    private int waves, ends;

    public PatternTests()
    {
        player = game.SpawnPlayer(new Vector3(0f, 0f, 40f));
        player.Enabled = false;
        // Enough health to outlive every hit, so a test can compare health before and after
        // without the player dying.
        player.currentHP = player.maxHP = 1_000_000;
        caster = game.SpawnEnemy(10001, new Vector3(0f, 0f, -40f));
        caster.Enabled = false;
        // The caster is moved to the origin after it is disabled. With no rotation it faces +Z,
        // the direction the expected positions and angles are measured from.
        caster.Transform.Position = Vector3.Zero;
        caster.Transform.Rotation = Quaternion.Identity;
    }

    public void Dispose() => game.Dispose();

    private void PlacePlayer(Vector3 at)
    {
        player.Transform.Position = at;
        // The strike may query physics before another frame runs, so the collider must follow the
        // new position now.
        game.Physics.SyncTransforms();
    }

    private T Take<T>(string pool) where T : AttackPatternBase => game.Pools.NextThing(pool)!.GetComponent<T>()!;

    /// <summary>
    /// Takes a pattern from its pool and readies it in order: Init with the caster, the player as
    /// target, the origin and +Z, then the settings, then the counting callbacks. It does not start
    /// the pattern; the test calls OnAttack or ShotDanmaku itself.
    /// </summary>
    private T Arm<T>(string pool, BiologyBase? origin, object file) where T : AttackPatternBase
    {
        var p = Take<T>(pool);
        p.Init(origin, player, Vector3.Zero, Vector3.UnitZ);
        Assert.True(p.SetSettingFile(file));
        p.SetCallBacks(() => waves++, () => ends++);
        return p;
    }

    private static RangeAttackSetting Wave(RangeAttackType type, float length, float range) =>
        new() { rangeAttackType = type, attackLength = length, attackRange = range };

    /// <summary>
    /// With delay and interval both 0 the waves run inside OnAttack, so such tests can assert
    /// without stepping a frame.
    /// </summary>
    private static RangeAttackSettingFile Range(float delay, float interval, params RangeAttackSetting[] w) =>
        new() { hitLayerMask = PlayerMask, delayAttackTime = delay, waveInterval = interval, rangeAttackSettings = [.. w] };

    // ---- area strikes ----

    [Theory]
    [InlineData(RangeAttackType.Square, 4f, 2f, 0f, 4.3f, 1)]    // the capsule reaches over the far edge
    [InlineData(RangeAttackType.Square, 4f, 2f, 0f, 4.6f, 0)]
    [InlineData(RangeAttackType.Square, 4f, 2f, 1.3f, 2f, 1)]    // half width 1 plus the body's radius
    [InlineData(RangeAttackType.Square, 4f, 2f, 1.6f, 2f, 0)]
    [InlineData(RangeAttackType.Square, 4f, 2f, 0f, -1f, 0)]     // behind the caster
    [InlineData(RangeAttackType.Circle, 3f, 0f, 2.7f, -2.2f, 0)]   // 3.48 away: beyond the radius plus the body
    [InlineData(RangeAttackType.Circle, 3f, 0f, 0f, -3.3f, 1)]
    [InlineData(RangeAttackType.Circle, 3f, 0f, 0f, -3.6f, 0)]
    public void SquareAndCircleHitWhatTheirShapeTouches(RangeAttackType type, float length, float range, float x, float z, int hits)
    {
        // The shapes are tested against the player's body, not its centre. A square of length 4
        // still hits at z 4.3 but not at 4.6, and a circle of radius 3 hits at 3.3 but not at 3.6.
        // In the diagonal circle row both offsets are below 3.3, so a box test would wrongly hit.
        PlacePlayer(new Vector3(x, 0f, z));
        var p = Arm<RangeAttackBase>("RangeAttackBase", caster, Range(0f, 0f, Wave(type, length, range)));
        p.OnAttack();
        Assert.Equal(hits, p.HitsMade);
    }

    /// <summary>
    /// Unlike the circle, the fan measures to the target's centre, and the radius itself is
    /// outside: 2.9 hits, 3 misses. An opening of 60 degrees reaches 30 to either side, so 29 hits
    /// and 30.05 misses.
    /// </summary>
    [Theory]
    [InlineData(2.9f, 29f, 1)]
    [InlineData(2.9f, -29f, 1)]
    [InlineData(2.9f, 30.05f, 0)]
    [InlineData(3f, 0f, 0)]
    [InlineData(2.9f, 180f, 0)]
    public void FanHitsOnlyTheTargetInsideItsRadiusAndHalfItsOpening(float distance, float degrees, int hits)
    {
        PlacePlayer(Vector3.Transform(Vector3.UnitZ, MathUtil.Euler(0f, degrees, 0f)) * distance);
        var p = Arm<RangeAttackBase>("RangeAttackBase", caster, Range(0f, 0f, Wave(RangeAttackType.Fan, 3f, 60f)));
        p.OnAttack();
        Assert.Equal(hits, p.HitsMade);
    }

    [Fact]
    public void ThreeWavesWithIntervalZeroStrikeInOneFrameAndFinishOnce()
    {
        PlacePlayer(new Vector3(0f, 0f, 1f));
        var p = Arm<RangeAttackBase>("RangeAttackBase", caster,
            Range(0f, 0f, Wave(RangeAttackType.Circle, 3f, 0f), Wave(RangeAttackType.Square, 3f, 2f), Wave(RangeAttackType.Fan, 3f, 90f)));
        var hp = player.currentHP;
        p.OnAttack();
        Assert.Equal(3, p.HitsMade);
        Assert.Equal(3, waves);
        Assert.Equal(1, ends);
        Assert.True(player.currentHP < hp);
        Assert.False(p.GameObject.ActiveSelf);
        // The extra second would reveal a finish callback that fires again after the pattern has
        // gone back.
        game.Game.Seconds(1);
        Assert.Equal(1, ends);
    }

    /// <summary>
    /// A delay of 1 and an interval of 0.5 put the strikes at 1.0 and 1.5 seconds. The test looks
    /// at 0.9, 1.1 and 1.65, on either side of them.
    /// </summary>
    [Fact]
    public void WavesFollowTheWindUpAndTheIntervalWithTheirMarkersAndMultipliers()
    {
        PlacePlayer(new Vector3(0f, 0f, 2f));
        var first = Wave(RangeAttackType.Square, 4f, 2f);
        first.showIndicators = true;
        first.attackMult = 2f;
        var second = Wave(RangeAttackType.Circle, 3f, 0f);
        second.showIndicators = true;
        second.attackMult = 5f;
        var p = Arm<RangeAttackBase>("RangeAttackBase", caster, Range(1f, 0.5f, first, second));
        p.OnAttack();
        var arrow = Assert.Single(game.Active<SkillIndicators>("ArrowIndicators"));
        // A square's marker is as wide as attackRange and as long as attackLength, here 2 by 4.
        Assert.Equal(new Vector3(2f, 4f, 1f), arrow.shaderRoot!.LocalScale);
        game.Game.Seconds(0.9);
        Assert.Equal(0, p.HitsMade);
        game.Game.Seconds(0.2);
        Assert.Equal(1, p.HitsMade);
        Assert.Equal(2f, p.attackPropertyConfig.skillMult);
        var disc = Assert.Single(game.Active<SkillIndicators>("CircleIndicators"));
        // A circle's marker is scaled by its diameter, so a radius of 3 gives 6.
        Assert.Equal(new Vector3(6f), disc.shaderRoot!.LocalScale);
        Assert.Equal(0, ends);
        game.Game.Seconds(0.55);
        Assert.Equal(2, p.HitsMade);
        // The multiplier is rewritten for each wave: 5 replaces the first wave's 2 and is not
        // multiplied with it.
        Assert.Equal(5f, p.attackPropertyConfig.skillMult);
        Assert.Equal((2, 1), (waves, ends));
        Assert.False(p.GameObject.ActiveSelf);
    }

    [Fact]
    public void ACasterThatDiesDuringTheWindUpStopsThePatternWithoutItsFinish()
    {
        PlacePlayer(new Vector3(0f, 0f, 1f));
        var p = Arm<RangeAttackBase>("RangeAttackBase", caster, Range(0.5f, 0f, Wave(RangeAttackType.Circle, 3f, 0f)));
        p.OnAttack();
        // The flag is set before the 0.5 second wind-up has run at all, so no wave may strike.
        caster.isDeath = true;
        game.Game.Seconds(1);
        Assert.Equal((0, 0, 0), (p.HitsMade, waves, ends));
        Assert.False(p.GameObject.ActiveSelf);
        // The pattern also lets go of its caster, so the pooled object does not hold on to a dead
        // enemy.
        Assert.Null(p.origin);
    }

    [Fact]
    public void WithoutACasterAreaStrikesHitNothing()
    {
        PlacePlayer(new Vector3(0f, 0f, 1f));
        // Init is skipped on purpose of the case: the pattern has no origin. The player stands
        // well inside the radius, so zero hits comes from the missing caster, while the wave still
        // runs to its finish.
        var p = Take<RangeAttackBase>("RangeAttackBase");
        p.SetAttackSettingFile(Range(0f, 0f, Wave(RangeAttackType.Circle, 3f, 0f)));
        p.TestAttack(player);
        Assert.Equal(0, p.HitsMade);
        Assert.Equal(1, p.FinishCount);
    }

    [Fact]
    public void EmptyWaveListsAreLoggedAndGoBackToTheirPools()
    {
        var range = Arm<RangeAttackBase>("RangeAttackBase", caster, Range(0f, 0f));
        range.OnAttack();
        var bullets = Arm<DanmakuBase>("DanmakuBase", caster, new DanmakuSettingFile());
        bullets.ShotDanmaku();
        var dash = Arm<AssaultAttackBase>("AssaultAttackBase", caster, new AssaultAttackSettingFile());
        dash.OnAttack();
        game.Game.Frames(3);
        // Area strikes and dashes log the same message, hence two; the bullet pattern has its own.
        // None of the three calls its wave or finish callback.
        Assert.Equal(2, game.Game.Logs.Count("攻击错误 没有任何攻击设置"));
        Assert.Equal(1, game.Game.Logs.Count("发射错误 没有任何弹幕设置"));
        Assert.Equal((0, 0), (waves, ends));
        Assert.False(range.GameObject.ActiveSelf || bullets.GameObject.ActiveSelf || dash.GameObject.ActiveSelf);
    }

    // ---- bullet fans ----

    private static DanmakuSettingFile Fan(float angle, int count, float delay = 0f, float interval = 0f, int waveCount = 1) => new()
    {
        bulletHitLayer = PlayerMask,
        delayShotTime = delay,
        waveInterval = interval,
        showIndicators = true,
        danmakuSettings = [.. Enumerable.Range(0, waveCount).Select(_ => new DanmakuSetting { shotAngle = angle, bulletCount = count, bulletSpeed = 10f, bulletLifeTime = 2f })],
    };

    /// <summary>
    /// Up to a full circle the bullets span the angle edge to edge: 90 degrees with 3 bullets steps
    /// by 90 / 2 = 45. At 360 both edges coincide, so the step is 360 / 4 = 90 and +180 is left
    /// out. An angle of 0 gives a single bullet whatever the count.
    /// </summary>
    [Theory]
    [InlineData(90f, 3, new[] { -45f, 0f, 45f })]
    [InlineData(360f, 4, new[] { -180f, -90f, 0f, 90f })]
    [InlineData(0f, 5, new[] { 0f })]
    public void ABulletWaveSpreadsByTheFanRule(float angle, int count, float[] expected)
    {
        caster.Transform.Rotation = MathUtil.Euler(0f, 30f, 0f);
        var p = Take<DanmakuBase>("DanmakuBase");
        p.Init(caster, player, new Vector3(2f, 0f, 3f), caster.Transform.Forward);
        // Passing true starts the pattern as well, so no ShotDanmaku call follows.
        p.SetDanmakuSetting(Fan(angle, count), true);
        var shots = game.Active<BulletBase>("UniversalBullet");
        Assert.Equal(expected.Length, shots.Count);
        // Takes off the caster's 30 degree turn and wraps the rest into -180 up to 180. A bullet
        // heading to -150 in the world gives -150 - 30 + 180 = 0, which ends as -180.
        var angles = shots.Select(b => MathUtil.Wrap360(MathUtil.SignedAngle(Vector3.UnitZ, b.direction, Vector3.UnitY) - 30f + 180f) - 180f).Order().ToArray();
        Assert.Equal(expected.Order().ToArray(), angles, (a, b) => MathF.Abs(a - b) < 0.01f);
        // Bullets leave half a unit above the point given to Init.
        Assert.All(shots, b => Assert.Equal(new Vector3(2f, 0.5f, 3f), b.startPos));
        Assert.All(shots, b => Assert.Equal(PlayerMask, b.hitLayerMask));
        Assert.Equal(1, p.FinishCount);
    }

    /// <summary>
    /// Waves are due at 0.8, 1.3 and 1.8 seconds, and the checks at 0.85, 1.35 and 2.35 see 3, 6
    /// and 9 bullets.
    /// </summary>
    [Fact]
    public void BulletWavesFireOnePerIntervalAfterTheirLinesAndTheBulletsHurt()
    {
        PlacePlayer(new Vector3(0f, 0f, 4f));
        var p = Arm<DanmakuBase>("DanmakuBase", caster, Fan(60f, 3, delay: 0.8f, interval: 0.5f, waveCount: 3));
        p.ShotDanmaku();
        var lines = Assert.Single(game.Active<SkillIndicators>("ScatterLinesIndicators"));
        // One aiming line is lit per bullet of the wave; the other line roots stay inactive.
        Assert.Equal(3, lines.arrowRoots.Count(l => l.GameObject.ActiveSelf));
        game.Game.Seconds(0.75);
        Assert.Equal(0, p.BulletsFired);
        game.Game.Seconds(0.1);
        Assert.Equal((3, 1, 0), (p.BulletsFired, waves, ends));
        game.Game.Seconds(0.5);
        Assert.Equal((6, 2, 0), (p.BulletsFired, waves, ends));
        // At speed 10 a bullet needs about 0.4 seconds to the player 4 units away, so the second
        // and third waves' middle bullets land after this reading. The outer ones, 30 degrees off,
        // pass by.
        var hp = player.currentHP;
        game.Game.Seconds(1);
        Assert.Equal((9, 3, 1), (p.BulletsFired, waves, ends));
        Assert.True(player.currentHP < hp, "the middle bullets of the fans did not hit");
        Assert.False(p.GameObject.ActiveSelf);
    }

    [Fact]
    public void ABulletCasterDyingDuringItsLinesTakesThemAwayAndFiresNothing()
    {
        var p = Arm<DanmakuBase>("DanmakuBase", caster, Fan(60f, 3, delay: 1f));
        p.ShotDanmaku();
        var lines = Assert.Single(game.Active<SkillIndicators>("ScatterLinesIndicators"));
        caster.isDeath = true;
        game.Game.Frames(2);
        Assert.False(lines.GameObject.ActiveSelf);
        // Runs past the 1 second delay, when the wave would have been fired.
        game.Game.Seconds(1.2);
        Assert.Equal((0, 0, 0), (p.BulletsFired, waves, ends));
        Assert.False(p.GameObject.ActiveSelf);
    }

    // ---- dashes ----

    private static AssaultAttackSettingFile Dash(float length, float duration, float range = 1f, float delay = 0f, int count = 1, float interval = 0.1f) => new()
    {
        hitLayerMask = PlayerMask,
        delayAttackTime = delay,
        waveInterval = interval,
        assaultAttackSettings = [.. Enumerable.Range(0, count).Select(_ => new AssaultAttackSetting
            { assaultLength = length, assaultDurction = duration, assaultRange = range, showIndicators = true })],
    };

    /// <summary>
    /// Speed is length over duration, 5 / 0.5 = 10, so a quarter second covers about 2.5 units.
    /// </summary>
    [Fact]
    public void ADashOfFiveInHalfASecondMovesAtTenUnitsASecondAndStopsWithinAQuarterOfItsEnd()
    {
        PlacePlayer(new Vector3(30f, 0f, 0f));
        var p = Arm<AssaultAttackBase>("AssaultAttackBase", caster, Dash(5f, 0.5f));
        p.OnAttack();
        Assert.Equal(10f, p.moveSpeed, 3);
        // The dash is aimed at the player on +X, not along the +Z given to Init, and its end lies
        // 5 units out rather than at the player.
        Assert.Equal(new Vector3(5f, 0f, 0f), p.targetPos);
        game.Game.Seconds(0.25);
        Assert.InRange(caster.Transform.Position.X, 2.3f, 2.7f);
        game.Game.Seconds(0.4);
        Assert.Equal(1, ends);
        Assert.InRange(caster.Transform.Position.X, 4.75f, 5.001f);
        Assert.True(MathUtil.Angle(caster.Transform.Forward, Vector3.UnitX) < 1f, $"caster faces {caster.Transform.Forward}");
    }

    [Fact]
    public void ADashBlockedByAWallEndsWhenItsDurationRunsOut()
    {
        game.Wall(new Vector3(2.5f, 1f, 0f), new Vector3(0.5f, 2f, 6f));
        PlacePlayer(new Vector3(30f, 0f, 0f));
        var p = Arm<AssaultAttackBase>("AssaultAttackBase", caster, Dash(5f, 0.5f));
        p.OnAttack();
        // The wall keeps the caster from its end point, so time has to finish the dash: still
        // running at 0.4 seconds, over by 0.55.
        game.Game.Seconds(0.4);
        Assert.Equal(0, ends);
        game.Game.Seconds(0.15);
        Assert.Equal(1, ends);
        Assert.True(caster.Transform.Position.X < 2.5f, $"through the wall to {caster.Transform.Position}");
    }

    [Fact]
    public void DuringOneDashTheSameCreatureIsHitOnceAndANewPatternRemembersNoVictim()
    {
        // The player stands on the lane; the dash runs through and past it with the player inside its radius for a while.
        PlacePlayer(new Vector3(2f, 0f, 1.8f));
        var first = Arm<AssaultAttackBase>("AssaultAttackBase", caster, Dash(5f, 0.5f, range: 2.5f));
        // Without a target the dash is not turned towards the player and passes beside it. The
        // player is 2 units off the line, so a radius of 2.5 covers it for about 3 units of
        // travel, or 0.3 seconds: many frames, yet one hit.
        first.target = null;
        first.OnAttack();
        game.Game.Seconds(0.7);
        Assert.Equal(1, first.HitsMade);
        // Put the caster back at the start so that the second dash passes the player in the same
        // way.
        caster.Transform.Position = Vector3.Zero;
        caster.Transform.Rotation = Quaternion.Identity;
        var second = Arm<AssaultAttackBase>("AssaultAttackBase", caster, Dash(5f, 0.5f, range: 2.5f));
        // A victim remembered from the first dash would make the second one skip the same player.
        Assert.Null(second.lateHit);
        second.target = null;
        second.OnAttack();
        game.Game.Seconds(0.7);
        Assert.Equal(1, second.HitsMade);
        Assert.Equal(2, ends);
    }

    [Fact]
    public void ALockedDashKeepsTurningToTheTargetUntilItsLockTimeAndShowsItsLane()
    {
        PlacePlayer(new Vector3(0f, 0f, 6f));
        var file = Dash(6f, 0.5f, delay: 1f);
        file.assaultAttackSettings[0].isLockTarget = true;
        file.assaultAttackSettings[0].lockTime = 0.5f;
        var p = Arm<AssaultAttackBase>("AssaultAttackBase", caster, file);
        p.OnAttack();
        var lane = Assert.Single(game.Active<SkillIndicators>("ArrowIndicators"));
        // A dash's range is a radius, so its lane is twice as wide: range 1 gives 2, with the
        // length of 6 along it.
        Assert.Equal(new Vector3(2f, 6f, 1f), lane.shaderRoot!.LocalScale);
        PlacePlayer(new Vector3(6f, 0f, 0f));
        game.Game.Seconds(0.3);
        Assert.True(MathUtil.Angle(caster.Transform.Forward, Vector3.UnitX) < 1f, $"caster faces {caster.Transform.Forward}");
        Assert.True(MathUtil.Angle(lane.Transform.Forward, Vector3.UnitX) < 1f, $"lane faces {lane.Transform.Forward}");
        // Now at 0.6 seconds, past the lock time of 0.5 but still inside the 1 second wind-up, so
        // the player's next move must not turn the caster.
        game.Game.Seconds(0.3);
        PlacePlayer(new Vector3(-6f, 0f, 0f));
        game.Game.Seconds(0.3);
        Assert.True(MathUtil.Angle(caster.Transform.Forward, Vector3.UnitX) < 1f, "turned after the lock time");
    }

    [Fact]
    public void TwoDashesAreAimedOneAfterTheOtherAndFinishOnce()
    {
        PlacePlayer(new Vector3(30f, 0f, 0f));
        var p = Arm<AssaultAttackBase>("AssaultAttackBase", caster, Dash(4f, 0.4f, count: 2, interval: 0.3f));
        p.OnAttack();
        // The first dash takes 0.4 seconds and the second starts 0.3 after it, so this moment lies
        // in the pause between them.
        game.Game.Seconds(0.5);
        Assert.Equal((1, 0), (waves, ends));
        var afterFirst = caster.Transform.Position.X;
        Assert.InRange(afterFirst, 3.7f, 4.01f);
        game.Game.Seconds(0.9);
        Assert.Equal((2, 1), (waves, ends));
        // Measured from where the first dash really stopped, since each may halt slightly short of
        // its end.
        Assert.InRange(caster.Transform.Position.X, afterFirst + 3.7f, afterFirst + 4.01f);
        game.Game.Seconds(1);
        Assert.Equal(1, ends);
    }

    [Fact]
    public void ACasterKilledMidDashStopsWithoutItsFinish()
    {
        PlacePlayer(new Vector3(30f, 0f, 0f));
        var p = Arm<AssaultAttackBase>("AssaultAttackBase", caster, Dash(5f, 0.5f));
        p.OnAttack();
        game.Game.Seconds(0.2);
        caster.isDeath = true;
        // Read straight after the death flag is set, so an exact match later proves that not one
        // more step was taken.
        var at = caster.Transform.Position;
        game.Game.Seconds(0.5);
        Assert.Equal(at, caster.Transform.Position);
        Assert.Equal(0, ends);
        Assert.False(p.GameObject.ActiveSelf);
    }

    // ---- through the skill service ----

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void APatternSkillIsPlayedFromItsPoolAndEndsTheCastersSkill(int kind)
    {
        // All three setting tables get an entry of the same name, so the skill's kind alone
        // decides which pattern is played.
        var files = game.Skills;
        files.skillEffectConfigDic[1101] = new SkillEffectConfig { id = 1101, attack = "Attack", attackSettingFile = "Probe" };
        files.rangeAttackSettingFileDic["Probe"] = Range(0.3f, 0f, Wave(RangeAttackType.Circle, 3f, 0f));
        files.danmakuSettingFileDic["Probe"] = Fan(60f, 3, delay: 0.3f);
        files.assaultAttackBaseSettingFileDic["Probe"] = Dash(3f, 0.3f, delay: 0.3f);
        PlacePlayer(new Vector3(0f, 0f, 2f));
        var skills = new List<SkillData> { new(1101, kind, [0.3f], 4f, 1f) };
        caster.enemyConfig.skillDatas = skills;
        var cd = caster.skillCD;
        // Cleared so the skill is off cooldown. This is the caster's own array, and the release
        // writes the new cooldown into it.
        Array.Clear(cd);
        var effect = default(SkillEffectConfig);
        files.SkillRelease(caster, player, skills, cd, ref effect);
        Assert.Equal(1101, effect.id);
        // No frame has run since the release, so the cooldown still has its full value of 4.
        Assert.Equal(4f, cd[0]);
        Assert.True(caster.skilling && caster.attacking);
        var key = kind switch { 1 => "RangeAttackBase", 2 => "DanmakuBase", _ => "AssaultAttackBase" };
        var pattern = Assert.Single(game.Active<AttackPatternBase>(key));
        Assert.Same(caster, pattern.origin);
        // Longer than the slowest case, the dash with 0.3 seconds of wind-up and 0.3 of travel.
        game.Game.Seconds(1.5);
        Assert.False(caster.skilling);
        Assert.Equal(1, pattern.FinishCount);
        Assert.Equal(caster.attackCD, caster.currentAttackCD, 3);
    }

    [Fact]
    public void AMissingSettingFileIsADataErrorAndStartsNoPattern()
    {
        game.Skills.skillEffectConfigDic[1101] = new SkillEffectConfig { id = 1101, attack = "Attack", attackSettingFile = "Nowhere" };
        // Kind 2 looks the name up among the bullet settings, where it is absent. The failure has
        // to be logged as an error naming the file, without an exception and with no bullet
        // pattern left active.
        var skills = new List<SkillData> { new(1101, 2, [0.3f], 4f, 1f) };
        var effect = default(SkillEffectConfig);
        game.Skills.SkillRelease(caster, player, skills, new float[1], ref effect);
        Assert.Contains(game.Game.Logs.Messages(LogLevel.Error), m => m.Contains("攻击配置文件不存在") && m.Contains("Nowhere"));
        Assert.Empty(game.Active<DanmakuBase>("DanmakuBase"));
    }
}
