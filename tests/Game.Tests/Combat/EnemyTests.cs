/*
 * Covers the life of an enemy: spawning, engaging the player, attacking, being stunned, dying and
 * returning to the pool. Four fixtures boot the game differently: a plain one, one with tasks for
 * the tutorial enemy, one with areas and one with a game manager that can pause. Tests either run
 * frames or clear currentIdleTime and call Move, which performs a single tick and makes the result
 * exact. Engagement decides much of the rest, since an engaged enemy chases and attacks while an
 * unengaged one goes home and heals.
 */
using System.Numerics;
using Liyuan.Engine.Core;
using Liyuan.Game.Combat;

namespace Liyuan.Game.Tests.Combat;

public sealed class EnemyTests : IDisposable
{
    private readonly CombatGame game = CombatGame.Boot();
    private readonly Player player;

    public EnemyTests()
    {
        player = game.SpawnPlayer(new Vector3(0f, 0f, 0f));
        player.Enabled = false; // stands still and does not shoot
        // Keeps enemy attacks from killing the player in the middle of a test.
        player.isGodMod = true;
    }

    public void Dispose() => game.Dispose();

    [Fact]
    public void SpawnFacesTheOriginWithConfiguredRangesFullHealthAndAllSkillsReady()
    {
        var e = game.SpawnEnemy(10002, new Vector3(10f, 3f, 0f), area: 4, slot: 2);
        // The spawn height of 3 is dropped: home is kept on the ground plane.
        Assert.Equal(new Vector3(10f, 0f, 0f), e.startPosition);
        Assert.True(Vector3.Dot(e.Transform.Forward, -Vector3.UnitX) > 0.999f);
        Assert.Equal((2f, 8f, 10f, 2f), (e.attackRange, e.alertRange, e.chaseRange, e.moveSpeed));
        Assert.Equal((4, 2), (e.area_ID, e.areaEnemyData_ID));
        Assert.Equal(500f, e.currentHP);
        Assert.Equal(100f / 110f, e.attackCD, 4);
        // A cooldown of 0 means ready, so a new enemy can use its skill at once.
        Assert.Equal([0f], e.skillCD);
        Assert.Equal(2f, e.ModelMultiple);
        Assert.Equal(new Vector3(2f), e.modelRoot!.LocalScale);
        Assert.True(e.medMark!.ActiveSelf);
        Assert.False(e.bossMark!.ActiveSelf);
        Assert.Equal(new Vector3(0f, 4f, 0f), e.canvasRoot!.LocalPosition);
        Assert.Equal("石魔", e.nameText!.Label);
    }

    [Fact]
    public void PlayerFartherThanTheChaseRangeFromHomeIsIgnoredEvenWhenClose()
    {
        // Home at z = 11: the player at the origin is 11 from home (chase range 10) but only 3 from the enemy.
        var e = game.SpawnEnemy(10001, new Vector3(0f, 0f, 11f));
        // Moved by hand after spawning, so that home stays at z = 11 while the enemy itself stands
        // close to the player.
        e.Transform.Position = new Vector3(0f, 0f, 3f);
        game.Game.Frames(30);
        Assert.False(e.hasTarget);
        Assert.Equal(0, player.fightingCount);
        Assert.True(e.Transform.Position.Z > 3.5f, "walks back home");
    }

    [Fact]
    public void EngagedEnemyChasesCountsOnThePlayerAndAttacksAtExactRange()
    {
        // Six units is inside the alert range of 8 but outside the attack range of 1.5, so the
        // enemy has to notice the player and then walk.
        var e = game.SpawnEnemy(10001, new Vector3(0f, 0f, 6f));
        game.Game.Frames(20);
        Assert.True(e.hasTarget);
        Assert.Equal(1, player.fightingCount);
        game.Game.RunUntil(() => e.attacking, 300);
        Assert.True(e.attacking);
        var d = Vector3.Distance(e.Transform.Position, player.Transform.Position);
        // The upper bound allows a little rounding over 1.5. The lower one shows that the enemy
        // stops on reaching its range instead of running into the player.
        Assert.InRange(d, 1.2f, 1.5001f);
        Assert.Equal(2f, e.skillCD[0]);
        Assert.NotEmpty(game.Active<SkillIndicators>("ArrowIndicators"));
    }

    [Fact]
    public void EnemyExactlyAtAttackRangeAndFacingAttacks()
    {
        // Exactly 1.5 away, which pins the range test as inclusive. The rotation matters too,
        // since the enemy is meant to face its target when it attacks.
        var e = game.SpawnEnemy(10001, new Vector3(0f, 0f, 1.5f));
        e.Transform.Rotation = MathUtil.LookRotation(-Vector3.UnitZ);
        e.currentIdleTime = 0f;
        e.Move();
        Assert.True(e.attacking);
        Assert.True(e.skilling);
    }

    [Theory]
    [InlineData(10001, 0.6f)]
    [InlineData(10002, 0.2f)]
    [InlineData(10003, 0.2f)]
    public void KnockBackStunsByMonsterType(int id, float stun)
    {
        var e = game.SpawnEnemy(id, new Vector3(0f, 0f, 30f));
        var hit = player.selfPropertyConfig.Clone();
        // Only a hit with knock-back stuns. The same hit with repelPower 0 leaves the idle time at
        // zero.
        hit.repelPower = 1f;
        e.OnBeingHit(hit);
        Assert.Equal(stun, e.currentIdleTime, 4);
        e.currentIdleTime = 0f;
        hit.repelPower = 0f;
        e.OnBeingHit(hit);
        Assert.Equal(0f, e.currentIdleTime);
    }

    [Fact]
    public void GuardingEnemyRegeneratesAThreeHundredthPerTickEngagedOneDoesNot()
    {
        var far = game.SpawnEnemy(10001, new Vector3(0f, 0f, 30f));
        far.currentHP = 50f;
        far.currentIdleTime = 0f;
        far.Move();
        // One tick adds maximum health / 300: with 100 health, 50 becomes about 50.333.
        Assert.Equal(50f + 100f / 300f, far.currentHP, 4);

        // At 5 units the player is inside the alert range, so this tick engages and the healing is
        // skipped.
        var near = game.SpawnEnemy(10001, new Vector3(0f, 0f, 5f));
        near.currentHP = 50f;
        near.currentIdleTime = 0f;
        near.Move();
        Assert.True(near.hasTarget);
        Assert.Equal(50f, near.currentHP);
    }

    [Fact]
    public void DeathPaysRewardsSinksAndReturnsToThePool()
    {
        var e = game.SpawnEnemy(10001, new Vector3(0f, 0f, 30f));
        EnemyBase? died = null;
        e.Died += x => died = x;
        var killer = player.selfPropertyConfig.Clone();
        killer.baseAttack = 10_000f;
        e.OnBeingHit(killer);
        Assert.True(e.isDeath);
        Assert.Same(e, died);
        Assert.NotEmpty(game.ActiveDrops());
        Assert.False(e.characterController!.Enabled);
        Assert.False(e.canvasRoot!.GameObject.ActiveSelf);
        // Shown and queued numbers are added together, because a number may sit in either place.
        // The sum stays the same after the second hit, which proves that a dead enemy ignores
        // damage.
        var numbers = game.Active<DamageText>("DamageText").Count + game.Pools.damageTextQueue.Count;
        Assert.Equal(1, numbers);
        e.OnBeingHit(killer);
        Assert.Equal(numbers, game.Active<DamageText>("DamageText").Count + game.Pools.damageTextQueue.Count);
        // Together the waits bracket the return to the pool: sunk but not yet checked in at 3.55
        // seconds, gone at 3.75.
        game.Game.Seconds(3.55);
        Assert.True(e.Transform.Position.Y < -4f, "sunk");
        game.Game.Seconds(0.2);
        Assert.False(e.GameObject.ActiveSelf);
        // A recycled enemy is parked 80 units above its place, far from the action.
        Assert.Equal(new Vector3(0f, 80f, 30f), e.Transform.Position);
    }

    [Fact]
    public void SameModelRespawnIsAliveAtOnceOtherModelWaitsForItsLoad()
    {
        var e = game.SpawnEnemy(10001, new Vector3(0f, 0f, 30f));
        var model = e.currentModel;
        // The same monster keeps its loaded model, so Init finishes in the same call.
        e.Init(0, 0, 10001, new Vector3(0f, 0f, 31f));
        Assert.False(e.isDeath);
        Assert.Same(model, e.currentModel);

        // Another model has to load first. Until then isDeath stays true, which keeps the
        // half-built enemy from being treated as alive.
        e.Init(0, 0, 10002, new Vector3(0f, 0f, 31f));
        Assert.True(e.isDeath);
        game.Game.Frames(2);
        Assert.False(e.isDeath);
        Assert.Equal("Enemy_RockGolem", e.currentModel!.Name);
    }
}

/// <summary>
/// Checks that the tutorial's enemy is spawned dormant and wakes only when the guide reaches its
/// step. The fixture adds a monster row for it and boots with tasks, and the test sets the guide's
/// progress by hand.
/// </summary>
public sealed class GuideEnemyTests : IDisposable
{
    /// <summary>
    /// The closing bracket of the JSON array is trimmed off so that one more row can be appended,
    /// and the added text closes the array again.
    /// </summary>
    private readonly CombatGame game = CombatGame.Boot(withTasks: true, tables: t =>
        t["EnemyConfig"] = t["EnemyConfig"].TrimEnd().TrimEnd(']') + """
            ,{"id":19999,"monsterType":1,"name":"迷途魔像","range":"1.5;6;9;1.6","mosattr":"[1,60];[2,4]","skillType":"4",
              "skill":"1002","skillCD":"2","skillMult":"1","parameters":"[0.8,2,1]","firstReward":"[2,10]","reward":"[1,5]",
              "dropId":"","mod":"Enemy_LostGolem"}]
            """);

    public void Dispose() => game.Dispose();

    [Fact]
    public void TutorialEnemyStaysHiddenUntilTheGuideReachesItThenCarriesTheArrow()
    {
        var data = game.Tasks.TaskData;
        data.isForcedGuideing = true;
        data.guideTaskIndex = 2;
        data.isGuideTasking = true;
        data.guideTask = Liyuan.Game.Meta.TaskConfig.Create(3, 2, [1]);
        // Calls the pool directly, so the enemy can be examined while it is still dormant.
        var e = game.Pools.SetEnemy(0, 0, 19999, new Vector3(0f, 0f, 20f))!;
        game.Game.Frames(3);
        Assert.True(e.isDeath);
        Assert.False(e.currentModel!.ActiveSelf);
        Assert.False(e.shadowObject!.ActiveInHierarchy);
        Assert.False(e.characterController!.Enabled);
        Assert.True(game.Tasks.IsGuideEnemyNotKilled);

        // Moving the index is not enough: UpdateGuideMarkState makes the enemy read the new
        // progress, wake up and show its arrow.
        data.guideTaskIndex = 3;
        e.UpdateGuideMarkState(true);
        Assert.False(e.isDeath);
        Assert.True(e.currentModel.ActiveSelf);
        Assert.True(e.shadowObject.ActiveInHierarchy);
        Assert.True(e.characterController.Enabled);
        Assert.False(game.Tasks.IsGuideEnemyNotKilled);
        Assert.True(e.guideMarkRoot!.ActiveSelf);

        // An ordinary monster spawned at the same step gets no arrow.
        var other = game.SpawnEnemy(10001, new Vector3(5f, 0f, 20f));
        Assert.False(other.guideMarkRoot!.ActiveSelf);
    }
}

/// <summary>
/// Covers two matters between enemies and the world: which areas may engage the player, and how a
/// released model passes from one pooled enemy to another.
/// </summary>
public sealed class EnemyAreaTests : IDisposable
{
    private readonly CombatGame game = CombatGame.Boot(withAreas: true);

    public void Dispose() => game.Dispose();

    /// <summary>
    /// The enemy stands 4 units from the player, inside its alert range, so the area alone decides.
    /// Area 3 matches the current one and area 2 the backup, while area 4 matches neither and stays
    /// passive.
    /// </summary>
    [Theory]
    [InlineData(3, 3, -1, true)]
    [InlineData(2, 3, 2, true)]
    [InlineData(4, 3, 2, false)]
    public void OnlyEnemiesOfTheCurrentOrBackupAreaEngage(int enemyArea, int current, int backup, bool engages)
    {
        var areas = game.Launcher.Require<Liyuan.Game.World.AreaManager>();
        areas.currentAreaIndex = current;
        areas.backupAreaIndex = backup;
        var player = game.SpawnPlayer(Vector3.Zero);
        player.Enabled = false;
        var e = game.SpawnEnemy(10001, new Vector3(0f, 0f, 4f), area: enemyArea);
        e.currentIdleTime = 0f;
        e.Move();
        Assert.Equal(engages, e.hasTarget);
    }

    [Fact]
    public void ModelLetGoByOneEnemyIsShownByTheNextSpawnOfThatMonsterOnAnotherCopy()
    {
        var a = game.SpawnEnemy(10001, new Vector3(0f, 0f, 30f));
        var model = a.currentModel!;
        var b = game.SpawnEnemy(10002, new Vector3(5f, 0f, 30f));
        // Recycling releases the model and hides it, which makes it available to the next spawn of
        // the same monster.
        a.OnRecycle();
        Assert.False(model.ActiveSelf);

        // The second enemy had shown a different monster, so it takes over the released model. It
        // has to be re-parented, switched on and centred, or it would stay hidden or sit at the
        // old enemy's place.
        b.Init(0, 1, 10001, new Vector3(5f, 0f, 31f));
        game.Game.RunUntil(() => !b.isDeath, 20);
        Assert.Same(model, b.currentModel);
        Assert.Same(b.modelRoot, model.Transform.Parent);
        Assert.True(model.ActiveInHierarchy);
        Assert.Equal(Vector3.Zero, model.Transform.LocalPosition);

        // The first copy's next spawn of that monster builds its own model rather than taking the one in use.
        a.Init(0, 0, 10001, new Vector3(0f, 0f, 30f));
        game.Game.RunUntil(() => !a.isDeath, 20);
        Assert.NotSame(model, a.currentModel);
        Assert.Same(model, b.currentModel);
        Assert.True(model.ActiveInHierarchy);
    }
}

/// <summary>
/// Shows which parts of an enemy stop while the game is paused. Timers in its own tick wait,
/// whereas a skill already begun and the sinking of a dead body carry on.
/// </summary>
public sealed class EnemyPauseTests : IDisposable
{
    private readonly CombatGame game = CombatGame.Boot(withGameManager: true);
    private readonly Player player;

    public EnemyPauseTests()
    {
        player = game.SpawnPlayer(Vector3.Zero);
        player.Enabled = false;
        player.isGodMod = true;
    }

    private Liyuan.Game.World.GameManager Manager => game.Launcher.Require<Liyuan.Game.World.GameManager>();

    public void Dispose() => game.Dispose();

    [Fact]
    public void PausedEnemyStillLandsAStartedSkillsHitButItsCooldownsWait()
    {
        // In range and facing the player: the first skill (a rectangle, hit test 0.5 s later) starts at once.
        var e = game.SpawnEnemy(10001, new Vector3(0f, 0f, 1.5f));
        e.Transform.Rotation = MathUtil.LookRotation(-Vector3.UnitZ);
        e.currentIdleTime = 0f;
        e.Move();
        Assert.True(e.skilling);
        var hits = game.Skills.JudgmentHits;
        Manager.GamePause = true;
        // One second is past the 0.5 s delay of the hit test, so exactly one more hit must be
        // counted despite the pause.
        game.Game.Seconds(1.0);
        Assert.Equal(hits + 1, game.Skills.JudgmentHits);
        Assert.False(e.skilling);
        // The cooldown only runs in the enemy's own tick, which the pause holds.
        Assert.Equal(2f, e.skillCD[0]);
        Manager.GamePause = false;
        game.Game.Seconds(0.5);
        // Half a second of running takes the cooldown from 2 to about 1.5, and the limit of 1.6
        // leaves room for frame rounding.
        Assert.True(e.skillCD[0] < 1.6f, $"{e.skillCD[0]}");
    }

    [Fact]
    public void PausedDeadEnemyStillSinksAndIsRecycledOnceTheGameRuns()
    {
        var e = game.SpawnEnemy(10001, new Vector3(0f, 0f, 30f));
        Manager.GamePause = true;
        var killer = player.selfPropertyConfig.Clone();
        killer.baseAttack = 10_000f;
        e.OnBeingHit(killer);
        Assert.True(e.isDeath);
        // Waits out the delay before sinking and then about one second of sinking, all of it
        // during the pause.
        game.Game.Seconds(e.delyDisposableTime + 1.05);
        Assert.True(e.Transform.Position.Y < -4.9f, $"sunk: {e.Transform.Position}");
        // The recycle countdown belongs to the enemy's own tick: it waits for the pause to end.
        Assert.True(e.GameObject.ActiveSelf);
        Manager.GamePause = false;
        // The whole recycleDelay has to pass after the pause, because none of it was counted
        // before.
        game.Game.Seconds(e.recycleDelay + 0.1);
        Assert.False(e.GameObject.ActiveSelf);
        Assert.Equal(new Vector3(0f, 80f, 30f), e.Transform.Position);
    }
}
