/*
 * Exercises a Player in a booted combat game: stats, targeting, firing, death and revival,
 * regeneration and walking. xUnit builds a new instance of the class for each test case, so each
 * one gets its own game and player, and Dispose tears the game down afterwards. The tests write
 * the player's public state directly, call one of its methods and then check at once, or first
 * step the game by frames or seconds. Timed behaviour such as bursts, healing and the death window
 * moves on only through that stepping.
 */
using System.Numerics;
using Liyuan.Engine.Core;
using Liyuan.Game.Combat;

namespace Liyuan.Game.Tests.Combat;

public sealed class PlayerTests : IDisposable
{
    /// <summary>
    /// The field initializer runs before the constructor body, so the game is already booted when
    /// the player is spawned into it.
    /// </summary>
    private readonly CombatGame game = CombatGame.Boot();
    private readonly Player player;

    public PlayerTests()
    {
        player = game.SpawnPlayer(Vector3.Zero);
    }

    public void Dispose() => game.Dispose();

    /// <summary>
    /// EquipItem takes a position in the item list, not an id, so the item is added first and then
    /// looked up. The three frames run before the caller reads the new stats.
    /// </summary>
    private void Equip(int id)
    {
        game.User.AddItem(id, 0, 1);
        game.User.EquipItem(game.User.ItemDatas.FindIndex(i => i.id == id), false);
        game.Game.Frames(3);
    }

    /// <summary>
    /// An idle time of 1000 s far outlasts the tests, so the enemy stays where it was put and
    /// distances can be read straight from its coordinates.
    /// </summary>
    private EnemyBase Frozen(int id, Vector3 pos)
    {
        var e = game.SpawnEnemy(id, pos);
        e.currentIdleTime = 1000f;
        return e;
    }

    [Fact]
    public void StatsComeFromLevelAndEquipmentWithRangeCooldownAndHealth()
    {
        // Level 1 of the fixture: health 100, attack 10; attack speed 0, so the cooldown is 100 / 100 = 1 s.
        Assert.Equal(100, player.maxHP);
        Assert.Equal(10f, player.selfPropertyConfig.baseAttack);
        Assert.Equal(8f, player.attackRange);
        Assert.Equal(1f, player.attackCD, 4);
        Assert.Equal((1, 1, WeaponType.Normal), (player.burstCount, player.bulletHitCount, player.weaponType));
        Assert.Equal(Player.DefaultWeaponKey, player.WeaponModel!.Name);

        Equip(21201);
        // Catapult: attack 10 + 20 (+ level row 0), range 8 + 2, attack speed % 100 → 100 / (100 + 0) stays 1
        // because the base attack speed is 0; health 100 × 150 % = 150; hits 1 + 1 + 1.
        Assert.Equal(WeaponType.Catapult, player.weaponType);
        Assert.Equal(30f, player.selfPropertyConfig.baseAttack);
        Assert.Equal(10f, player.attackRange);
        Assert.Equal(150, player.maxHP);
        Assert.Equal(3, player.bulletHitCount);
        Assert.Equal(1, player.burstCount);
        // endAttackSpeed holds the same number as the cooldown, here 1, so it is a time between
        // attacks and not a rate.
        Assert.Equal(player.attackCD, player.selfPropertyConfig.endAttackSpeed);
        Assert.Equal("铁制投石弩", player.WeaponModel!.Name);
    }

    [Fact]
    public void EquipmentChangeKeepsTheHealthRatioAndLevelUpRefills()
    {
        // Half of 100 health must become half of 150, which is 75. A raised maximum alone neither
        // refills the player nor leaves the old 50 standing.
        player.currentHP = 50;
        Equip(21201);
        Assert.Equal(150, player.maxHP);
        Assert.Equal(75, player.currentHP);
        player.currentHP = 20;
        // Passing true takes the level-up path: 20 health jumps to the maximum instead of keeping
        // its ratio, and the effect starts within the same call.
        player.UpdateProperty(true);
        Assert.Equal(player.maxHP, player.currentHP);
        Assert.True(player.levelUpEffect!.IsPlaying);
    }

    [Fact]
    public void TargetIsTheNearestInRangeTiesGoToTheLaterAndTheEdgeCounts()
    {
        // Both enemies stand exactly 8 units away, equal to the attack range, so the limit is
        // inclusive; the third, at 8.01, is already outside.
        var a = Frozen(10001, new Vector3(8f, 0f, 0f));
        var b = Frozen(10001, new Vector3(-8f, 0f, 0f));
        var far = Frozen(10001, new Vector3(0f, 0f, 8.01f));
        player.SetAreaEnemys([a, b, far]);
        player.CheckAttack(0f);
        Assert.Same(b, player.CurrentTarget);
        // Swapping the list order swaps the winner, which shows that a tie is settled by place in
        // the list and not by position in the world.
        player.SetAreaEnemys([b, a, far]);
        player.attacking = false;
        player.CheckAttack(0f);
        Assert.Same(a, player.CurrentTarget);
        player.SetAreaEnemys([far]);
        player.CheckAttack(0f);
        Assert.Null(player.CurrentTarget);
    }

    [Fact]
    public void DeadAndDisabledEnemiesAreSkipped()
    {
        var near = Frozen(10001, new Vector3(2f, 0f, 0f));
        var next = Frozen(10001, new Vector3(4f, 0f, 0f));
        // The nearer enemy is only flagged dead and stays in the list at 2 units, so the flag
        // alone can explain why the one at 4 is chosen.
        near.isDeath = true;
        player.SetAreaEnemys([near, next]);
        player.CheckAttack(0f);
        Assert.Same(next, player.CurrentTarget);
        // With one enemy dead and the other disabled, the list still has two entries but no valid
        // target, and the current target must become null.
        next.Enabled = false;
        player.attacking = false;
        player.CheckAttack(0f);
        Assert.Null(player.CurrentTarget);
    }

    [Fact]
    public void SingleShotFiresAtOnceAndABurstStartsOnePeriodLate()
    {
        // The enemy at 20 units is beyond the range of 8 and the area list is emptied, so the
        // player's own attack finds nothing to shoot and adds no bullets to the counts below.
        Frozen(10001, new Vector3(0f, 0f, 20f));
        player.SetAreaEnemys([]);
        player.burstCount = 1;
        player.NormalWeapon(true);
        Assert.Single(game.Active<BulletBase>("NormalBullet"));

        // The first shot is recycled so that the burst is counted from an empty pool.
        foreach (var b in game.Active<BulletBase>("NormalBullet")) b.OnRecycle();
        player.burstCount = 3;
        player.attackCD = 1.05f; // period (1.05 − 0.05) / 3
        player.NormalWeapon(true);
        Assert.Empty(game.Active<BulletBase>("NormalBullet"));
        var frames = new List<int>();
        // Notes the frame in which the number of active bullets grows. Three shots at a period of
        // 1/3 s need about 60 frames; the limit of 90 ends the loop if one is missing.
        for (var f = 1; f <= 90 && frames.Count < 3; f++)
        {
            var before = game.Active<BulletBase>("NormalBullet").Count;
            game.Game.Frames(1, 1f / 60f);
            if (game.Active<BulletBase>("NormalBullet").Count > before) frames.Add(f);
        }
        Assert.Equal(3, frames.Count);
        // One third of a second is 20 frames at 60 a second, with one frame of slack either way
        // for rounding. The first shot waits a full period too.
        Assert.InRange(frames[0], 19, 21);
        Assert.InRange(frames[1] - frames[0], 19, 21);
        game.Game.Frames(60);
        Assert.False(player.attackDis.Running);
    }

    [Fact]
    public void BurstStopsWithoutATargetAndOnDeath()
    {
        player.burstCount = 4;
        player.attackCD = 1.05f;
        // The argument says whether there is a target. A period would be (1.05 − 0.05) / 4 = 0.25
        // s, so half a second is long enough for a wrong shot to show.
        player.NormalWeapon(false);
        game.Game.Frames(30);
        Assert.Empty(game.Active<BulletBase>("NormalBullet"));
        Assert.False(player.attackDis.Running);

        player.NormalWeapon(true);
        player.isGodMod = false;
        // The clone keeps the deadly attack value out of the player's own config, which also feeds
        // the player's bullets.
        var killer = player.selfPropertyConfig.Clone();
        killer.baseAttack = 10_000f;
        player.OnBeingHit(killer);
        Assert.True(player.isDeath);
        // No frame has run since the hit, so death must stop the burst inside OnBeingHit and not
        // on a later update.
        Assert.False(player.attackDis.Running);
    }

    /// <summary>
    /// The expected values fit a spread of 10 degrees per pellet, at most 60, divided by the gaps
    /// in whole degrees. Four pellets: 40 / 3 gives 13, so −20, −7, 6, 19. Nine pellets: 60 / 8
    /// gives 7, so the fan starts at −30 but ends at 26. The dropped fraction makes such fans lean
    /// to the negative side.
    /// </summary>
    [Theory]
    [InlineData(2, new[] { -10, 10 })]
    [InlineData(4, new[] { -20, -7, 6, 19 })]
    [InlineData(7, new[] { -30, -20, -10, 0, 10, 20, 30 })]
    [InlineData(9, new[] { -30, -23, -16, -9, -2, 5, 12, 19, 26 })]
    public void ShotgunFanAnglesFollowTheIntegerSpreadRule(int pellets, int[] degrees)
    {
        // Facing +Z makes the signed angle from UnitZ equal to the pellet's offset in the fan.
        player.Transform.Rotation = Quaternion.Identity;
        player.burstCount = pellets;
        player.ShotgunWeapon();
        var shots = game.Active<BulletBase>("ShotgunBullet");
        var angles = shots.Select(s => (int)MathF.Round(MathUtil.SignedAngle(Vector3.UnitZ, s.direction, Vector3.UnitY))).ToArray();
        Assert.Equal(degrees, angles);
        // The shots carry a repel power of 1 while the player's config stays at 0, so the shotgun
        // must not write its bonus into the shared config.
        Assert.All(shots, s => Assert.Equal(1f, s.propertyConfig.repelPower));
        Assert.Equal(0f, player.selfPropertyConfig.repelPower);
        for (var k = 0; k < pellets; k++) Assert.Equal(degrees[k], Player.ShotgunAngle(pellets, k));
    }

    [Fact]
    public void PlainReviveAtOriginWithOneHealthVideoReviveFullAndInvulnerableForThreeSeconds()
    {
        var killer = player.selfPropertyConfig.Clone();
        killer.baseAttack = 10_000f;
        player.Transform.Position = new Vector3(5f, 0f, 5f);
        player.OnBeingHit(killer);
        Assert.True(player.isDeath);
        Assert.Equal(0, player.currentHP);
        Assert.True(player.maskOpen);
        var opened = 0;
        player.DeathWindowRequested += () => opened++;
        // The mask opens with the death itself, but the window is requested about 3 s later:
        // nothing at 2.9 s, exactly one request by 3.1 s, when the mask has closed again.
        game.Game.Seconds(2.9);
        Assert.Equal(0, opened);
        game.Game.Seconds(0.2);
        Assert.Equal(1, opened);
        Assert.False(player.maskOpen);

        // Plain revival gives up the place of death, (5, 0, 5), for the origin and leaves a single
        // health point.
        player.Rebirth();
        Assert.False(player.isDeath);
        Assert.Equal(Vector3.Zero, player.Transform.Position);
        Assert.Equal(1, player.currentHP);

        player.OnBeingHit(killer);
        player.Transform.Position = new Vector3(5f, 0f, 5f);
        // This revival keeps the position, fills the health and starts the protected time.
        player.RebirthKeepFighting();
        Assert.Equal(player.maxHP, player.currentHP);
        Assert.Equal(new Vector3(5f, 0f, 5f), player.Transform.Position);
        player.OnBeingHit(killer);
        Assert.Equal(player.maxHP, player.currentHP);
        // Ignored hits do not prolong the protection: one lands at once and one at 2.9 s without
        // effect, yet the hit at 3.1 s kills.
        game.Game.Seconds(2.9);
        player.OnBeingHit(killer);
        Assert.Equal(player.maxHP, player.currentHP);
        game.Game.Seconds(0.2);
        player.OnBeingHit(killer);
        Assert.True(player.isDeath);
    }

    [Fact]
    public void RegenerationHealsOncePerSecondFasterInAPool()
    {
        player.currentHP = 50;
        // The extra hundredth puts the check just past the one-second tick. With a maximum of 100
        // a tick heals 5 points, and 20 in the pool, so 50 goes to 55 and then 75.
        game.Game.Seconds(1.01);
        Assert.Equal(55, player.currentHP);
        player.inHPPool = true;
        game.Game.Seconds(1.0);
        Assert.Equal(75, player.currentHP);
        // The pool flag is still set here, so being dead must override even the faster healing.
        player.isDeath = true;
        game.Game.Seconds(2.0);
        Assert.Equal(75, player.currentHP);
    }

    /// <summary>
    /// The setter counts rather than stores: true adds one, false takes one away but not below
    /// zero, and the getter is true while the count is positive. Two enemies in and one out
    /// therefore still means fighting, and the surplus false leaves 0, not −1.
    /// </summary>
    [Fact]
    public void FightingCountRisesPerEnemyAndClampsAtZero()
    {
        player.IsFighting = true;
        player.IsFighting = true;
        Assert.Equal(2, player.fightingCount);
        player.IsFighting = false;
        Assert.True(player.IsFighting);
        player.IsFighting = false;
        player.IsFighting = false;
        Assert.Equal(0, player.fightingCount);
        Assert.False(player.IsFighting);
    }

    [Fact]
    public void JoystickWalksAtTheGlobalSpeedAndTurnsTheBody()
    {
        game.Input.SetTouchInput(new Vector2(1f, 0f));
        // One call to SetTouchInput holds for the whole second; full deflection covers 6 units in
        // it.
        game.Game.Frames(60);
        Assert.Equal(6f, player.Transform.Position.X, 1);
        Assert.Equal(0f, player.Transform.Position.Y);
        Assert.True(Vector3.Dot(player.Transform.Forward, Vector3.UnitX) > 0.99f);
        // Letting go of the stick must not turn the body back: a zero input has no direction to
        // face.
        game.Input.SetTouchInput(Vector2.Zero);
        game.Game.Frames(5);
        Assert.True(Vector3.Dot(player.Transform.Forward, Vector3.UnitX) > 0.99f);
    }
}
