/*
 * Plays the same boss fight twice, once standing still and once steering away from danger, and
 * compares the hits taken. Fight boots the game, learns which way each key combination moves the
 * player, then runs frame by frame: it notes the kinds of pattern the boss starts, asks Steer for
 * a direction and holds the closest key combination. Movement goes through the input backend, so
 * input, player, boss and pools are tested together.
 */
using System.Numerics;
using Liyuan.Engine.Input;
using Liyuan.Game.Combat;
using Liyuan.Game.Framework;

namespace Liyuan.Game.Tests.Combat;

/// <summary>
/// The boss of area 3 with the shipped tables and setting files against a player steered only by the keys: standing
/// still it takes the strikes, stepping out of the markers it takes fewer.
/// </summary>
public sealed class BossFightTests(Xunit.Abstractions.ITestOutputHelper output)
{
    private const int AreaThreeBoss = 10010;
    private const double FightSeconds = 40;

    private static readonly Key[][] Combos =
    [
        [Key.W], [Key.S], [Key.A], [Key.D], [Key.W, Key.D], [Key.W, Key.A], [Key.S, Key.D], [Key.S, Key.A],
    ];

    /// <summary>
    /// Hits counts drops in health, and Dodges counts how often a new key combination was taken up,
    /// not how many strikes were avoided.
    /// </summary>
    private sealed record Outcome(int Hits, HashSet<int> PatternKinds, int Dodges);

    private static Outcome Fight(bool dodge)
    {
        using var game = CombatGame.Boot(shipped: true, withUI: true);
        var player = game.SpawnPlayer(new Vector3(0f, 0f, -3f));
        // Health far beyond what the boss can take in one fight, so the player lives through every
        // strike and hits can be counted to the end.
        player.maxHP = player.currentHP = 1_000_000_000;
        var boss = game.SpawnEnemy(AreaThreeBoss, Vector3.Zero);
        // The fight is about the boss's attacks: it must outlast the player's auto-fire.
        boss.maxHP = boss.currentHP = 1e12f;
        var hits = 0;
        var last = player.currentHP;
        // Only a fall from the last seen value is a hit; a rise just moves the mark that the next
        // fall is measured from.
        player.HPChanged += (current, _) =>
        {
            if (current < last) hits++;
            last = current;
        };

        // What each key combination steers to in the world, read back from the input service.
        var input = game.Input;
        // Directions are measured, not assumed, so the test holds whatever way the camera turns
        // the input. Each combination is held for one frame, read, then released for one frame so
        // it does not leak into the next.
        var dirs = new Vector3[Combos.Length];
        for (var c = 0; c < Combos.Length; c++)
        {
            foreach (var k in Combos[c]) game.Game.Backend.KeyDown(k);
            game.Game.Frames(1);
            dirs[c] = input.InputDirection;
            foreach (var k in Combos[c]) game.Game.Backend.KeyUp(k);
            game.Game.Frames(1);
        }
        Assert.All(dirs, d => Assert.True(d.LengthSquared() > 0.5f, "a key combination did not steer"));

        var kinds = new HashSet<int>();
        var wasSkilling = false;
        var held = -1;
        var dodges = 0;
        // 40 seconds at 60 frames each makes 2400 frames.
        var frames = (int)(FightSeconds * 60);
        for (var f = 0; f < frames; f++)
        {
            // Counts a skill on the frame it begins, not on each frame it lasts. The uint cast
            // turns a negative index into a huge number, so one comparison rejects both ends of
            // the range.
            if (boss.skilling && !wasSkilling && (uint)boss.skillIndex < (uint)boss.enemyConfig.skillDatas.Count)
            {
                var kind = boss.enemyConfig.skillDatas[boss.skillIndex].skillType;
                if (kind is >= 1 and <= 3) kinds.Add(kind);
            }
            wasSkilling = boss.skilling;
            var want = dodge ? Steer(game, player, boss) : Vector3.Zero;
            var combo = -1;
            if (want != Vector3.Zero)
            {
                var best = float.MinValue;
                for (var c = 0; c < dirs.Length; c++)
                {
                    // Both vectors have length 1, so the dot product is the cosine of the angle
                    // between them: 1 for an exact match, about 0.71 at 45 degrees. The largest
                    // one wins.
                    var dot = Vector3.Dot(Vector3.Normalize(dirs[c]), want);
                    if (dot > best)
                    {
                        best = dot;
                        combo = c;
                    }
                }
            }
            // Keys change only when the choice does. The old combination is released before the
            // new one is pressed, so a key they share, such as W in W and W+D, ends up down.
            if (combo != held)
            {
                if (held >= 0) foreach (var k in Combos[held]) game.Game.Backend.KeyUp(k);
                if (combo >= 0)
                {
                    foreach (var k in Combos[combo]) game.Game.Backend.KeyDown(k);
                    dodges++;
                }
                held = combo;
            }
            game.Game.Frames(1);
        }
        Assert.False(player.isDeath);
        return new Outcome(hits, kinds, dodges);
    }

    /// <summary>
    /// While a marker shows or a pattern runs: circle the boss, moving outward while close, which leaves lanes, fans
    /// and rings alike. Otherwise stand and let the boss come.
    /// </summary>
    private static Vector3 Steer(CombatGame game, Player player, EnemyBase boss)
    {
        // Sums the copies in use across the marker and pattern pools; zero means nothing to leave.
        var danger = game.Active<SkillIndicators>("ArrowIndicators").Count + game.Active<SkillIndicators>("ArcIndicators").Count
            + game.Active<SkillIndicators>("CircleIndicators").Count + game.Active<SkillIndicators>("ScatterLinesIndicators").Count
            + game.Active<AttackPatternBase>("RangeAttackBase").Count + game.Active<AttackPatternBase>("AssaultAttackBase").Count
            + game.Active<AttackPatternBase>("DanmakuBase").Count;
        if (danger == 0) return Vector3.Zero;
        var away = player.Transform.Position - boss.Transform.Position;
        away.Y = 0f;
        var d = away.Length();
        // Standing on the boss gives no direction to normalize, so any fixed one will do.
        if (d < 1e-3f) return Vector3.UnitX;
        away /= d;
        // A quarter turn in the ground plane: away (1, 0, 0) gives around (0, 0, 1). Closer than 8
        // the sum is (0.8, 0, 1), about (0.62, 0, 0.78) once normalized; from 8 on it is a pure
        // circle.
        var around = new Vector3(-away.Z, 0f, away.X);
        return Vector3.Normalize(around + away * (d < 8f ? 0.8f : 0f));
    }

    [Fact]
    public void TheAreaThreeBossHitsAPlayerWhoStandsStillWithTwoKindsOfPatternAndFewerTimesOneWhoStepsOut()
    {
        var still = Fight(dodge: false);
        Assert.True(still.PatternKinds.Count >= 2, $"pattern kinds used: {string.Join(",", still.PatternKinds)}");
        Assert.True(still.Hits >= 6, $"standing still took {still.Hits} hits");
        var moving = Fight(dodge: true);
        output.WriteLine($"standing still: {still.Hits} hits, kinds {string.Join(",", still.PatternKinds)}; stepping out: {moving.Hits} hits in {moving.Dodges} steps, kinds {string.Join(",", moving.PatternKinds)}");
        Assert.True(moving.Dodges >= 3, $"{moving.Dodges} steps");
        Assert.True(moving.PatternKinds.Count >= 2, $"pattern kinds used against the dodger: {string.Join(",", moving.PatternKinds)}");
        // Moving must at least halve the hits: 7 taken standing still allow 3 here. The floor of 6
        // above keeps this from passing on a boss that hardly strikes.
        Assert.True(moving.Hits * 2 <= still.Hits, $"stepping out took {moving.Hits} hits, standing still {still.Hits}");
    }
}
