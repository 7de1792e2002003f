/*
 * Checks what a fight shows the player: body poses and outfits, enemy name labels, mesh batching,
 * the hit tint, the level-up burst, the pick-up sparkle and damage numbers. xUnit makes a new
 * instance for every test case, so each case runs in a freshly booted game with the hero at the
 * origin, and Dispose tears it down. Tests change state directly, step the game by frames or
 * seconds, then read transforms, materials and counters.
 */
using System.Numerics;
using Liyuan.Engine.Animation;
using Liyuan.Engine.Core;
using Liyuan.Engine.Rendering;
using Liyuan.Game.Combat;
using Liyuan.Game.Content.Combat;

namespace Liyuan.Game.Tests.Combat;

public sealed class FightLookTests : IDisposable
{
    private readonly CombatGame game = CombatGame.Boot(withGameManager: true);
    private readonly Player player;

    public FightLookTests()
    {
        player = game.SpawnPlayer(Vector3.Zero);
        // The manager is booted before the hero exists, so the hero has to be handed over once it
        // has spawned.
        game.Launcher.Require<Liyuan.Game.World.GameManager>().player = player;
    }

    public void Dispose() => game.Dispose();

    [Fact]
    public void TheHeroStridesWhileMovingAndSettlesToTheIdleBreathWhenItStops()
    {
        // A body of its own: the player would set its "isMove" from its own steering every frame.
        var model = PlayerModels.BuildBody(game.Game.Scene, null, "Player_Default", Color.White, new CombatLooks());
        var animator = model.GetComponent<Animator>()!;
        var legL = model.Transform.Find("Body/Player_Default_LegL")!;
        Assert.Equal("idle", animator.CurrentStateName);
        animator.SetBool("isMove", true);
        var widest = 0f;
        for (var i = 0; i < 40; i++)
        {
            game.Game.Frames(1);
            // A unit quaternion's W is the cosine of half its angle, so this gives the leg's swing
            // in degrees. Abs treats q and -q as the same rotation, and Clamp keeps a W rounded
            // past 1 from turning Acos into NaN.
            widest = MathF.Max(widest, 2f * MathF.Acos(Math.Clamp(MathF.Abs(legL.LocalRotation.W), 0f, 1f)) * MathUtil.Rad2Deg);
        }
        Assert.Equal("walk", animator.CurrentStateName);
        // The swing is sampled once per frame and may miss its exact peak, hence the loose lower
        // bound. The half degree on top allows for rounding.
        Assert.InRange(widest, HeroMotion.StrideDegrees * 0.8f, HeroMotion.StrideDegrees + 0.5f);
        animator.SetBool("isMove", false);
        game.Game.Frames(2);
        Assert.Equal("idle", animator.CurrentStateName);
    }

    /// <summary>
    /// The last row fixes the fallback: a key without an outfit of its own gets the Watcher's.
    /// </summary>
    [Theory]
    [InlineData("Player_Default", PlayerModels.Outfit.Watcher)]
    [InlineData("Player_Ranger", PlayerModels.Outfit.Ranger)]
    [InlineData("Player_Guard", PlayerModels.Outfit.Guard)]
    [InlineData("Player_Hunter", PlayerModels.Outfit.Hunter)]
    [InlineData("Player_Tycoon", PlayerModels.Outfit.Tycoon)]
    [InlineData("Player_Unknown", PlayerModels.Outfit.Watcher)]
    public void EverySkinKeyDressesInItsOutfit(string key, PlayerModels.Outfit outfit) => Assert.Equal(outfit, PlayerModels.OutfitOf(key));

    [Fact]
    public void TheFiveOutfitsHaveFiveDifferentSilhouettes()
    {
        var looks = new CombatLooks();
        // A silhouette is its vertex count plus its top height to two decimals. Two outfits that
        // agree in both collapse into one entry and bring the final count below five.
        var shapes = new HashSet<(int, float)>();
        foreach (var key in new[] { "Player_Default", "Player_Ranger", "Player_Guard", "Player_Hunter", "Player_Tycoon" })
        {
            var body = PlayerModels.BuildBody(game.Game.Scene, null, key, Color.White, looks);
            var mesh = body.Transform.Find("Body")!.GameObject.GetComponent<MeshRenderer>()!.Mesh!;
            var top = 0f;
            foreach (var p in mesh.Positions) top = MathF.Max(top, p.Y);
            shapes.Add((mesh.Positions.Length, MathF.Round(top, 2)));
        }
        Assert.Equal(5, shapes.Count);
    }

    /// <summary>
    /// Type 1 needs to be targeted or hovered before its name shows; types 2 and 3 show it with
    /// both flags false.
    /// </summary>
    [Theory]
    [InlineData(1, false, false, false)]
    [InlineData(1, true, false, true)]
    [InlineData(1, false, true, true)]
    [InlineData(2, false, false, true)]
    [InlineData(3, false, false, true)]
    public void NamesShowForTheTargetMediumsBossesAndTheHovered(int type, bool target, bool hovered, bool shown) =>
        Assert.Equal(shown, EnemyLabelLook.ShowsName(type, target, hovered));

    [Fact]
    public void EveryMonsterKindsBatchIsBuiltWithTheTemplatesSoNoCopyInTheFightBuildsOne()
    {
        // A batch holds its whole capacity of vertices: made when a kind first shows up, it would stall that frame.
        var registry = RenderRegistry.For(game.Game.Scene);
        // Must be read before the first copy is made, or a batch built by that copy would already
        // be counted.
        var before = registry.BatchCount;
        var bodies = new List<BatchedMeshRenderer>();
        foreach (var (key, _) in EnemyModels.Kinds)
        {
            game.Game.Context.Templates!.InstantiateAsync(key, null, o => bodies.Add(o!.GetComponentInChildren<BatchedMeshRenderer>()!));
        }
        // The copies arrive through callbacks, so the game has to run until one body per kind has
        // been collected.
        game.Game.RunUntil(() => bodies.Count == EnemyModels.Kinds.Length, 20);
        // The remainder is taken first, so the three ids stand at z 33, 36 and 39.
        foreach (var id in new[] { 10001, 10002, 10003 }) game.SpawnEnemy(id, new Vector3(0f, 0f, 30f + id % 10 * 3f));
        game.Game.Frames(3);
        Assert.Equal(EnemyModels.Kinds.Length, bodies.Count);
        Assert.Equal(before, registry.BatchCount);
        // Each kind has a batch of its own, none dropping copies at a crowded fight's count.
        Assert.Equal(EnemyModels.Kinds.Length, bodies.Select(b => b.Batch!).Distinct().Count());
        Assert.All(bodies, b => Assert.Equal(EnemyModels.BatchCapacity, b.Batch!.Capacity));
    }

    [Fact]
    public void AHitTintsTheBodyBrieflyAndAParkedModelKeepsNoTint()
    {
        var e = game.SpawnEnemy(10001, new Vector3(0f, 0f, 30f));
        // Keep this reference from before the death, so the same body can be checked once the
        // enemy is done with it.
        var body = e.currentModel!.GetComponentInChildren<BatchedMeshRenderer>()!;
        e.OnBeingHit(player.selfPropertyConfig);
        Assert.Equal(EnemyBase.HitFlashTint, body.Tint);
        game.Game.Seconds(EnemyBase.HitFlashTime + 0.05);
        Assert.Equal(Color.White, body.Tint);
        e.OnBeingHit(player.selfPropertyConfig);
        e.OnDeath();
        // The second hit is followed by death at once, so the model goes away while still tinted;
        // the wait covers its parking.
        game.Game.Seconds(6);
        Assert.Equal(Color.White, body.Tint);
    }

    [Fact]
    public void TheLevelUpBurstGrowsRisesAndFadesThenHides()
    {
        var burst = player.levelUpEffect!;
        var start = burst.Transform.LocalScale.X;
        player.UpdateProperty(true);
        Assert.True(burst.IsPlaying);
        Assert.NotNull(burst.GameObject.GetComponent<LevelUpTextLook>());
        // The checks fall at 0.5, 0.9 and 1.1 of the duration: grown and risen, partly faded, then
        // over.
        game.Game.Seconds(burst.duration * 0.5);
        Assert.True(burst.Transform.LocalScale.X > start, "the burst did not grow");
        Assert.True(burst.Transform.LocalPosition.Y > 0f, "the burst did not rise");
        game.Game.Seconds(burst.duration * 0.4);
        Assert.InRange(burst.fadeMaterial!.Alpha, 0.01f, 0.99f);
        game.Game.Seconds(burst.duration * 0.2);
        Assert.False(burst.IsPlaying);
        player.UpdateProperty(true);
        // No frame runs after the replay, so the alpha must be reset by the start of the burst
        // itself and not by its animation.
        Assert.Equal(1f, burst.fadeMaterial.Alpha);
    }

    [Fact]
    public void ACollectedPickUpSparklesAroundTheHero()
    {
        var before = player.pickUpEffect!.PlayCount;
        game.Pools.SetDropObject(player.Transform.Position + new Vector3(1f, 0f, 0f), 1, 5);
        // A result below the limit of 400 means the drop was collected before the run gave up.
        Assert.True(game.Game.RunUntil(() => game.ActiveDrops().Count == 0, 400) < 400);
        Assert.Equal(before + 1, player.pickUpEffect.PlayCount);
    }

    [Fact]
    public void NumbersShownInARowTakeDifferentPlaces()
    {
        var seen = new HashSet<Vector2>();
        // All four hits land without a frame between them, so the numbers are on screen together
        // and a repeated place would shrink the set.
        for (var i = 0; i < 4; i++) player.OnBeingHit(player.selfPropertyConfig);
        foreach (var t in game.Active<DamageText>("DamageText")) seen.Add(t.ScreenSpread);
        Assert.Equal(4, seen.Count);
    }
}
