/*
 * Tests how skills are chosen, how their hit areas are judged and how the ground markers behave.
 * The caster stands at the origin facing +Z and both fighters are disabled, so they do not act on
 * their own while a test calls the skill services directly. Hit tests move the player and compare
 * the running hit counter before and after one judgment. Marker tests take indicators from the
 * pools and read their transforms and material values, stepping the game only where time matters.
 */
using System.Numerics;
using Liyuan.Engine.Core;
using Liyuan.Engine.Rendering;
using Liyuan.Game.Combat;

namespace Liyuan.Game.Tests.Combat;

public sealed class SkillTests : IDisposable
{
    private readonly CombatGame game = CombatGame.Boot();
    private readonly Player player;
    private readonly EnemyBase caster;

    public SkillTests()
    {
        player = game.SpawnPlayer(new Vector3(0f, 0f, 40f));
        player.Enabled = false;
        caster = game.SpawnEnemy(10001, new Vector3(0f, 0f, -40f));
        caster.Enabled = false;
        // Moved only after being disabled. At the origin without rotation, a target's x is its
        // sideways offset and its z the distance ahead.
        caster.Transform.Position = Vector3.Zero;
        caster.Transform.Rotation = Quaternion.Identity;
    }

    public void Dispose() => game.Dispose();

    /// <summary>
    /// JudgmentHits keeps adding up over the life of the game, so the result is the difference
    /// around a single call. One call can count more than one hit.
    /// </summary>
    private int Judge(int kind, float[] parameters, Vector3 target)
    {
        player.Transform.Position = target;
        var before = game.Skills.JudgmentHits;
        game.Skills.SkillJudgment(caster, player, 1f, new SkillData(1002, kind, parameters, 1f, 1f), 1 << 6);
        return game.Skills.JudgmentHits - before;
    }

    [Fact]
    public void FirstReadySkillIsUsedAndItsCooldownRestarts()
    {
        // This is the caster's own array, not a copy: SkillRelease writes the restarted cooldown
        // into it, which is what the assert reads.
        var cd = caster.skillCD;
        var effect = default(SkillEffectConfig);
        game.Skills.SkillRelease(caster, player, caster.enemyConfig.skillDatas, cd, ref effect);
        Assert.Equal(0, caster.skillIndex);
        // Both skills were ready and the earlier one won. Only its cooldown restarts, at 2 s; the
        // other stays at 0.
        Assert.Equal([2f, 0f], cd);
        Assert.Equal(1002, effect.id);
    }

    [Fact]
    public void WithEverySkillCoolingTheLastIsUsedAndItsCooldownIsNotRestarted()
    {
        var cd = caster.skillCD;
        cd[0] = 1.5f;
        cd[1] = 0.7f;
        var effect = default(SkillEffectConfig);
        game.Skills.SkillRelease(caster, player, caster.enemyConfig.skillDatas, cd, ref effect);
        Assert.Equal(1, caster.skillIndex);
        // The fallback is not a regular use: the last skill runs with 0.7 s still to go, and its
        // remaining time is left as it was.
        Assert.Equal([1.5f, 0.7f], cd);
        Assert.Equal(1003, effect.id);
        // The chosen skill's multiplier is passed on through the caster's attack config.
        Assert.Equal(2f, caster.attackPropertyConfig.skillMult);
    }

    [Fact]
    public void NoSkillsLeavesTheDefaultEffect()
    {
        var effect = default(SkillEffectConfig);
        // Empty lists must not be indexed: the effect falls back to the default id and no attack
        // is started.
        game.Skills.SkillRelease(caster, player, [], [], ref effect);
        Assert.Equal(SkillServices.DefaultEffectId, effect.id);
        Assert.False(caster.attacking);
    }

    /// <summary>
    /// The rectangle is 2 long and 1 wide. Its far edge counts, so z = 2 hits and 2.01 misses, but
    /// the near edge at z = 0 does not, nor does the side edge at x = 0.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 2f, 1)]
    [InlineData(0f, 2.01f, 0)]
    [InlineData(0f, -1f, 0)]
    [InlineData(0f, 0f, 0)]
    [InlineData(0.49f, 1f, 1)]
    [InlineData(0.5f, 1f, 0)]
    public void RectangleHitsUpToItsFarEdgeAndWithinHalfItsWidth(float x, float z, int hits) =>
        Assert.Equal(hits, Judge(4, [0.5f, 2f, 1f], new Vector3(x, 0f, z)));

    /// <summary>
    /// With radius 3 and an opening of 90 degrees, 44 to either side is inside and 46 is out. The
    /// radius itself is excluded, so a target at exactly 3 is missed.
    /// </summary>
    [Theory]
    [InlineData(2.99f, 44f, 1)]
    [InlineData(2.99f, -44f, 1)]
    [InlineData(2.99f, 46f, 0)]
    [InlineData(3f, 0f, 0)]
    public void SectorHitsInsideItsRadiusAndHalfItsOpening(float distance, float degrees, int hits) =>
        Assert.Equal(hits, Judge(5, [0.5f, 3f, 90f], Vector3.Transform(Vector3.UnitZ, MathUtil.Euler(0f, degrees, 0f)) * distance));

    /// <summary>
    /// A full circle divides by the count, 360 / 8 = 45, and stops at 135, since 180 would repeat
    /// −180. An open fan divides by the gaps, 90 / 2 = 45, so that both edges get a ray.
    /// </summary>
    [Theory]
    [InlineData(360f, 8f, new[] { -180f, -135f, -90f, -45f, 0f, 45f, 90f, 135f })]
    [InlineData(90f, 3f, new[] { -45f, 0f, 45f })]
    public void FanRaysFollowTheStepRule(float angle, float count, float[] expected)
    {
        for (var i = 0; i < count; i++) Assert.Equal(expected[i], SkillServices.FanAngle(angle, count, i));
    }

    /// <summary>
    /// At 5 units, rays 45 degrees off pass about 3.5 units to the side, so of three rays over 90
    /// only the middle one hits and of two none does. Over 4 degrees the outer rays are just 2
    /// degrees off, about 0.17 units, and all three count.
    /// </summary>
    [Theory]
    [InlineData(90f, 3f, 1)]
    [InlineData(4f, 3f, 3)]
    [InlineData(90f, 2f, 0)]
    public void EveryLaserRayThatMeetsThePlayerIsOneHit(float angle, float count, int hits) =>
        Assert.Equal(hits, Judge(7, [0.5f, 6f, angle, count], new Vector3(0f, 0f, 5f)));

    [Fact]
    public void IndicatorOfDurationZeroFillsAndRecyclesAtOnce()
    {
        var ind = game.Pools.GetArrowIndicators()!;
        var steps = 0;
        // The whole life of the marker runs inside Init: it fills, calls back once and is
        // recycled, without waiting for a frame.
        ind.Init(new Vector3(1f, 3f, 2f), Vector3.UnitX, 0f, () => steps++);
        Assert.Equal(1f, ind.progress);
        Assert.Equal(1, steps);
        Assert.Equal(1f, ind.material!.GetFloat(Material.FillProgress));
        Assert.False(ind.GameObject.ActiveSelf);
        Assert.Equal(new Vector3(0f, 50f, 0f), ind.Transform.Position);
    }

    [Fact]
    public void IndicatorFillsOverItsDurationAtGroundLevel()
    {
        var ind = game.Pools.GetArrowIndicators()!;
        ind.Init(new Vector3(1f, 3f, 2f), Vector3.UnitX, 1f, null);
        // The given height of 3 is dropped so that the marker lies on the ground.
        Assert.Equal(new Vector3(1f, 0f, 2f), ind.Transform.Position);
        game.Game.Seconds(0.5);
        Assert.InRange(ind.material!.GetFloat(Material.FillProgress), 0.45f, 0.55f);
        game.Game.Seconds(0.55);
        Assert.False(ind.GameObject.ActiveSelf);
    }

    [Fact]
    public void ArcOfNinetyDegreesClosesAQuarterAndTurnsItsEdges()
    {
        var ind = game.Pools.GetArcIndicators()!;
        ind.SetAngle(90f);
        // The material value is the part of the circle left out: 1 − 90 / 360 = 0.75. The two
        // edges turn by half the angle each way.
        Assert.Equal(0.75f, ind.material!.GetFloat(Material.Arc));
        Assert.Equal(-45f, MathUtil.SignedAngle(Vector3.UnitZ, Vector3.Transform(Vector3.UnitZ, ind.arc_L!.LocalRotation), Vector3.UnitY), 3);
        Assert.Equal(45f, MathUtil.SignedAngle(Vector3.UnitZ, Vector3.Transform(Vector3.UnitZ, ind.arc_R!.LocalRotation), Vector3.UnitY), 3);
    }

    [Theory]
    [InlineData(360f, 8f, new[] { -180f, -135f, -90f, -45f, 0f, 45f, 90f, 135f })]
    [InlineData(90f, 3f, new[] { -45f, 0f, 45f })]
    public void ScatterLinesSpreadByTheFanRuleAndHideTheRest(float angle, float count, float[] expected)
    {
        var ind = game.Pools.GetScatterLinesIndicators()!;
        ind.Init(Vector3.Zero, Vector3.UnitZ, 5f, null);
        ind.SetScatterLinesIndicators(angle, count);
        for (var i = 0; i < ind.arrowRoots.Count; i++)
        {
            var line = ind.arrowRoots[i];
            Assert.Equal(i < count, line.GameObject.ActiveSelf);
            if (i >= count) continue;
            var a = MathUtil.SignedAngle(Vector3.UnitZ, line.Forward, Vector3.UnitY);
            // −180 and 180 are the same direction, so the difference is wrapped before comparing:
            // 180 − (−180) + 180 = 540 wraps to 180, and taking off 180 leaves 0.
            Assert.True(MathF.Abs(MathUtil.Wrap360(a - expected[i] + 180f) - 180f) < 0.01f, $"line {i}: {a} vs {expected[i]}");
        }
    }

    [Fact]
    public void CasterDyingWhileItsIndicatorShowsEndsTheSkillWithoutAHit()
    {
        // The only test that lets the caster run, with the player one unit in front of it.
        caster.Enabled = true;
        player.Transform.Position = new Vector3(0f, 0f, 1f);
        var cd = new float[] { 0f, 0f };
        var effect = default(SkillEffectConfig);
        game.Skills.SkillRelease(caster, player, caster.enemyConfig.skillDatas, cd, ref effect);
        Assert.True(caster.skilling);
        var ind = game.Active<SkillIndicators>("ArrowIndicators").Single();
        // The flag is set while the marker still shows, so the skill has been released but has not
        // yet judged its hit.
        caster.isDeath = true;
        var hits = game.Skills.JudgmentHits;
        game.Game.Frames(2);
        Assert.False(ind.GameObject.ActiveSelf);
        Assert.False(caster.skilling);
        // The extra second gives a judgment that was left pending time to show up in the counter.
        game.Game.Seconds(1);
        Assert.Equal(hits, game.Skills.JudgmentHits);
    }
}
