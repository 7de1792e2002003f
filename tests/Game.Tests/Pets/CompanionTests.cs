/*
 * Runs two pet companions beside a player in a booted combat game and checks when they show, where
 * they stand and how they fight. xUnit creates a new instance of the class per test, so the
 * constructor gives every test its own game, player and companions. Equip goes through the pet
 * service and then steps the game until the slot's model exists; after that a test places the
 * objects, hands the player a target and steps frames. Tests that judge a fight by its first frame
 * pin the companion's position, rotation and idle time beforehand.
 */
using System.Numerics;
using Liyuan.Game.Combat;
using Liyuan.Game.Content.Combat;
using Liyuan.Game.Pets;
using Liyuan.Game.Tests.Combat;
using Liyuan.Game.World;

namespace Liyuan.Game.Tests.Pets;

/// <summary>The two companions in the fight: shown for their slots, following, engaging the player's target, parking.</summary>
public sealed class CompanionTests : IDisposable
{
    private readonly CombatGame game;
    private readonly GameManager gm;
    private readonly PlayerPat pat0, pat1;
    private readonly Player player;

    public CompanionTests()
    {
        // The combat fixtures know nothing of pets, so the pet tables are copied in by their key
        // prefix. The item table is extended in place instead of being replaced, which keeps the
        // items the combat game already relies on.
        game = CombatGame.Boot(tables: t =>
        {
            foreach (var (key, text) in PetGame.FixtureTables())
            {
                if (key.StartsWith("Pet", StringComparison.Ordinal)) t[key] = text;
            }
            // Cutting the closing bracket off the JSON array lets the new records follow after a
            // comma; the appended text closes the array again. Ids 12 to 14 are the items named in
            // the pets' level costs and lottery rewards.
            t["ItemConfig"] = t["ItemConfig"].TrimEnd().TrimEnd(']') + """
                ,{"id":12,"name":"绒绒兔魂石","type":1,"quality":2,"icon":"icon_pet_soul_1"},
                 {"id":13,"name":"小火狐魂石","type":1,"quality":4,"icon":"icon_pet_soul_2"},
                 {"id":14,"name":"岩甲龟魂石","type":1,"quality":3,"icon":"icon_pet_soul_3"}]
                """;
            // 1501 to 1503 are the skill ids that the pet level table refers to.
            t["SkillEffectConfig"] = CombatGame.SkillEffectText.TrimEnd().TrimEnd(']') +
                """,{"id":1501,"attack":"Attack"},{"id":1502,"attack":"Attack"},{"id":1503,"attack":"Attack"}]""";
        }, withGameManager: true, withPets: true);
        gm = game.Launcher.Require<GameManager>();
        pat0 = PetModels.BuildCompanion(game.Game.Scene, 0);
        pat1 = PetModels.BuildCompanion(game.Game.Scene, 1);
        // Fixed and different seeds make the wandering repeatable while the two companions still
        // take different paths.
        pat0.SeedWander(1);
        pat1.SeedWander(2);
        // The game manager gets both companion transforms and the player before the Init calls, so
        // whatever looks them up through it from then on finds them.
        gm.pat_0 = pat0.Transform;
        gm.pat_1 = pat1.Transform;
        player = CombatTemplates.BuildPlayer(game.Game.Scene);
        gm.player = player;
        pat0.Init();
        pat1.Init();
        player.Init();
        player.Transform.Position = new Vector3(0, 0, -3);
        game.Game.RunUntil(() => player.model != null, 20);
    }

    public void Dispose() => game.Dispose();

    private PetServices Pets => game.Launcher.Require<PetServices>();

    /// <summary>
    /// The level index is written before the stats are recomputed, because the recomputation has to
    /// see it. It counts from zero: index 1 is the pet's level 2. The final wait is needed since
    /// the model does not appear within the call.
    /// </summary>
    private void Equip(int pet, int slot, int levelIndex = 0)
    {
        Pets.PetData.petLevelIndexDic[pet] = levelIndex;
        Pets.EquipPet(pet, slot);
        Pets.UpdatePetPropertyConfig(false);
        game.Game.RunUntil(() => (slot == 0 ? pat0 : pat1).currentModel != null, 20);
    }

    [Fact]
    public void AnEmptySlotHidesTheModelAndParksTheCompanionOnThePlayer()
    {
        game.Game.Frames(5);
        Assert.False(pat0.modelRoot!.GameObject.ActiveSelf);
        Assert.Equal(player.Transform.Position, pat0.Transform.Position);
        Equip(60001, 0);
        Assert.True(pat0.modelRoot.GameObject.ActiveSelf);
        Assert.Equal("Pet_Bunny", pat0.currentModel!.Name);
        Assert.Same(pat0.modelRoot, pat0.currentModel.Transform.Parent);
        // The other slot stays empty.
        Assert.False(pat1.modelRoot!.GameObject.ActiveSelf);
        Pets.UnEquopPet(0);
        Pets.UpdatePetPropertyConfig(false);
        game.Game.Frames(3);
        Assert.False(pat0.modelRoot.GameObject.ActiveSelf);
        Assert.Null(pat0.currentModel);
        // Moving the player once more shows that a companion with an empty slot is parked again on
        // later frames, not just at the moment the pet is taken off.
        player.Transform.Position = new Vector3(4, 0, 2);
        game.Game.Frames(1);
        Assert.Equal(player.Transform.Position, pat0.Transform.Position);
    }

    [Theory]
    [InlineData(0, 1.0f)]
    [InlineData(1, 1.5f)]
    [InlineData(2, 2.0f)]
    public void ACompanionFightsWithThePlayersStatsItsAttackScaledByThePetsLevel(int levelIndex, float scale)
    {
        Equip(60001, 0, levelIndex);
        // The scale is the level's skillDamage read as a percentage: 100, 150 and 200 give 1.0,
        // 1.5 and 2.0. The player's attack is read after equipping, so it already contains the
        // pet's own bonus.
        Assert.Equal(player.selfPropertyConfig.baseAttack * scale, pat0.selfPropertyConfig.baseAttack, 3);
        Assert.Equal(player.selfPropertyConfig.baseDefense, pat0.selfPropertyConfig.baseDefense);
        // Both configs hold the same dictionary object, so a change made through one is seen
        // through the other.
        Assert.Same(player.selfPropertyConfig.propertyDic, pat0.selfPropertyConfig.propertyDic);
    }

    [Fact]
    public void EquippedPetsStatsReachThePlayersDamage()
    {
        var enemy = game.SpawnEnemy(10001, new Vector3(20, 0, 20));
        var before = player.selfPropertyConfig.baseAttack;
        // DamageCompute is called directly, so the comparison needs no actual hit; the enemy
        // merely supplies the defending stats.
        var damageBefore = game.Launcher.Require<Liyuan.Game.Data.GameServices>().DamageCompute(player.selfPropertyConfig, enemy.selfPropertyConfig, out _);
        // 60001 at its second level: attack 8 while equipped.
        Equip(60001, 0, 1);
        Assert.Equal(before + 8f, player.selfPropertyConfig.baseAttack);
        var damageAfter = game.Launcher.Require<Liyuan.Game.Data.GameServices>().DamageCompute(player.selfPropertyConfig, enemy.selfPropertyConfig, out _);
        Assert.True(damageAfter > damageBefore, $"{damageBefore} -> {damageAfter}");
        Pets.UnEquopPet(0);
        Pets.UpdatePetPropertyConfig(false);
        Assert.Equal(before, player.selfPropertyConfig.baseAttack);
    }

    [Fact]
    public void ACompanionWandersNearThePlayerAndIsBroughtBackWhenItStraysTooFar()
    {
        Equip(60001, 0);
        Equip(60002, 1);
        for (var step = 0; step < 8; step++)
        {
            game.Game.Seconds(1.5);
            foreach (var p in new[] { pat0, pat1 })
            {
                var d = Vector3.Distance(p.Transform.Position, player.Transform.Position);
                // The bound is the diagonal of a square reaching 3 units from the player on both
                // axes, about 4.24, plus 0.6 of slack. Eight samples 1.5 seconds apart cover 12
                // seconds of wandering.
                Assert.True(d <= 3f * MathF.Sqrt(2f) + 0.6f, $"step {step}: {p.Transform.Position} vs {player.Transform.Position}");
            }
        }
        // The player jumps away: the companion walks a step, finds itself more than 30 away and is brought back.
        player.Transform.Position = new Vector3(0, 0, 40);
        // Ending the idle wait makes the companion walk on the next frame. The player went from z
        // = -3 to z = 40, so a companion that was within about 4.8 units is now at least 38 away,
        // well past 30.
        pat0.currentIdleTime = 0f;
        game.Game.Frames(2);
        Assert.True(Vector3.Distance(pat0.Transform.Position, player.Transform.Position) <= 3f * MathF.Sqrt(2f) + 0.01f);
    }

    [Fact]
    public void ACompanionEngagesOnlyThePlayersTargetAndItsShotsKillAndPay()
    {
        Equip(60001, 0);
        // With the player component disabled, the target stays what the test sets and the damage
        // has to come from the companion.
        player.Enabled = false;
        player.attackTarget = null;
        // Three units is inside the attack distance of 5 of pet 60001, so distance cannot be the
        // reason for leaving this enemy alone.
        var enemy = game.SpawnEnemy(10001, pat0.Transform.Position + new Vector3(0, 0, 3));
        game.Game.Seconds(3);
        // An enemy beside it, but not the player's target: the companion leaves it alone.
        Assert.Equal(0, pat0.SkillsStarted);
        Assert.Equal(enemy.maxHP, enemy.currentHP);

        var (gold, exp) = (game.User.CurrentMoney, game.User.CurrentExp);
        var shots = game.Pools.poolDic["PetBullet"];
        player.attackTarget = enemy;
        // RunUntil gives back a count that stays below the limit when the condition was met, so
        // comparing it with the limit tells success from running out of steps.
        Assert.True(game.Game.RunUntil(() => enemy.isDeath, 60 * 60) < 60 * 60, $"enemy at {enemy.currentHP}/{enemy.maxHP}");
        Assert.True(pat0.SkillsStarted > 0);
        Assert.True(shots.CreatedCount > 0, "no pet shot was taken from its pool");
        // The kill paid: experience at once, the gold as pick-ups that fly to the player.
        Assert.True(game.User.CurrentExp >= exp + 10 || game.User.CurrentLevel > 0, $"exp {exp} -> {game.User.CurrentExp}");
        // The gold arrives later than the kill, so the pick-ups get four seconds to reach the
        // player.
        game.Game.Seconds(4);
        Assert.True(game.User.CurrentMoney >= gold + 10, $"gold {gold} -> {game.User.CurrentMoney}");
    }

    [Fact]
    public void ATargetExactlyAtTheAttackReachIsAttackedWithoutAStep()
    {
        Equip(60001, 0);
        player.Enabled = false;
        // The enemy stands exactly 5 units off, equal to the attack distance of pet 60001, so the
        // range check has to include the boundary.
        var enemy = game.SpawnEnemy(10001, new Vector3(0, 0, 5));
        pat0.Transform.Position = Vector3.Zero;
        pat0.Transform.Rotation = System.Numerics.Quaternion.Identity;
        pat0.currentIdleTime = 0f;
        pat0.desiredRotationAngle = 0f;
        player.attackTarget = enemy;
        // One frame must be enough: the companion faces +Z towards the enemy, has no turn pending
        // and no idle time left.
        game.Game.Frames(1);
        Assert.Equal(1, pat0.SkillsStarted);
        Assert.Equal(Vector3.Zero, pat0.Transform.Position);
        Assert.False(pat0.isMove);
    }

    [Fact]
    public void ATargetBeyondTheReachIsApproachedFirst()
    {
        Equip(60001, 0);
        player.Enabled = false;
        var enemy = game.SpawnEnemy(10001, new Vector3(0, 0, 9));
        pat0.Transform.Position = Vector3.Zero;
        pat0.Transform.Rotation = System.Numerics.Quaternion.Identity;
        pat0.currentIdleTime = 0f;
        player.attackTarget = enemy;
        game.Game.Frames(1);
        Assert.Equal(0, pat0.SkillsStarted);
        Assert.True(pat0.isMove);
        Assert.True(game.Game.RunUntil(() => pat0.SkillsStarted > 0, 300) < 300);
        // It starts 9 units away and has to cover about 4 before shooting; 0.01 allows for float
        // rounding at the reach of 5.
        Assert.True(Vector3.Distance(pat0.Transform.Position, enemy.Transform.Position) <= 5.01f);
    }

    [Fact]
    public void ACompanionTurnedAwayTurnsBeforeItShoots()
    {
        Equip(60001, 0);
        player.Enabled = false;
        var enemy = game.SpawnEnemy(10001, new Vector3(0, 0, 4));
        pat0.Transform.Position = Vector3.Zero;
        // Half a turn away from the enemy at +Z, though within reach, so turning is what delays
        // the shot.
        pat0.Transform.Rotation = Liyuan.Engine.Core.MathUtil.Euler(0f, 180f, 0f);
        pat0.currentIdleTime = 0f;
        // Left from a turn to the other side: a negative angle is not "within two degrees".
        pat0.desiredRotationAngle = -90f;
        player.attackTarget = enemy;
        game.Game.Frames(1);
        Assert.Equal(0, pat0.SkillsStarted);
        Assert.True(game.Game.RunUntil(() => pat0.SkillsStarted > 0, 120) < 120);
        // The dot product of two unit vectors is the cosine of the angle between them. Allowing
        // 2.5 degrees leaves half a degree of slack over the two-degree limit.
        Assert.True(Vector3.Dot(pat0.Transform.Forward, Vector3.UnitZ) > MathF.Cos(2.5f * MathF.PI / 180f), $"shot facing {pat0.Transform.Forward}");
    }

    [Fact]
    public void ASkillsCooldownRunsDownSoItIsUsedAgain()
    {
        // 60002: a sector swipe (cooldown 3 s) first, a shot (2 s) second.
        Equip(60002, 0);
        player.Enabled = false;
        var enemy = game.SpawnEnemy(10001, new Vector3(0, 0, 2));
        pat0.Transform.Position = Vector3.Zero;
        pat0.Transform.Rotation = System.Numerics.Quaternion.Identity;
        pat0.currentIdleTime = 0f;
        player.attackTarget = enemy;
        var used = new List<int>();
        var seen = 0;
        // The condition doubles as a sampler: whenever the count of started skills has changed, it
        // notes the index of the skill in use, and it stops after three.
        game.Game.RunUntil(() =>
        {
            if (pat0.SkillsStarted != seen)
            {
                seen = pat0.SkillsStarted;
                used.Add(pat0.skillIndex);
            }
            return used.Count >= 3;
        }, 60 * 15);
        // Without its cooldown running down the swipe would come once and the shot ever after.
        Assert.Equal(0, used[0]);
        // A sequence such as 0, 1, 0 passes, while 0, 1, 1 fails.
        Assert.True(used.Count(i => i == 0) >= 2, string.Join(",", used));
    }
}
