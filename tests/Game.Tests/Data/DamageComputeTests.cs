/*
 * Pins down the damage formula with worked rows, the range of the critical draw by counting hits,
 * and the absence of allocations per hit. Each case boots a full DataGame because DamageCompute is
 * a method of the game service. Block builds the attacker and the defender, and the expected
 * numbers follow from the stats given to it.
 */
using Liyuan.Game.Data;

namespace Liyuan.Game.Tests.Data;

public sealed class DamageComputeTests : IDisposable
{
    private readonly DataGame game = DataGame.Boot();

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Block fills in these stat ids with 0 before applying the given ones, so a row names only the
    /// stats it is about and the rest are present but neutral.
    /// </summary>
    private static readonly int[] Keys = [7, 8, 9, 10, 11, 12, 13, 14, 16, 17];

    private static PropertyConfig Block(float attack = 0, float defense = 0, float skillMult = 0, params (int key, float value)[] stats)
    {
        var dic = new Dictionary<int, float>();
        foreach (var k in Keys) dic[k] = 0;
        foreach (var (key, value) in stats) dic[key] = value;
        return new PropertyConfig { propertyDic = dic, baseAttack = attack, baseDefense = defense, skillMult = skillMult };
    }

    // A critical rate below 0 never crits and one of 100 always does, so these rows do not depend on the draw.
    public static TheoryData<string, PropertyConfig, PropertyConfig, long, bool> Rows => new()
    {
        { "worked example, no crit", Block(100, stats: (7, -1)), Block(defense: 20), 80, false },
        { "worked example, crit", Block(100, stats: (7, 100)), Block(defense: 20), 80, true },
        { "crit damage bonus 50", Block(100, stats: [(7, 100), (9, 50)]), Block(defense: 20), 120, true },
        { "crit damage resisted", Block(100, stats: [(7, 100), (9, 50)]), Block(defense: 20, stats: (10, 30)), 96, true },
        { "crit resistance cancels the rate", Block(100, stats: (7, 100)), Block(defense: 20, stats: (8, 101)), 80, false },
        { "attack and defense percent", Block(100, stats: [(7, -1), (16, 50)]), Block(defense: 20, stats: (17, 100)), 110, false },
        { "negative base with flat extra", Block(10, stats: [(7, -1), (13, 30)]), Block(defense: 25, stats: (14, 5)), 10, false },
        { "negative base floors at 1", Block(10, stats: (7, -1)), Block(defense: 50), 1, false },
        { "block larger than extra", Block(10, stats: [(7, -1), (13, 5)]), Block(defense: 25, stats: (14, 50)), 1, false },
        { "bonus clamped at 1.5", Block(100, stats: [(7, -1), (11, 80)]), Block(), 150, false },
        { "reduction clamped at 0.5", Block(100, stats: (7, -1)), Block(stats: (12, 90)), 50, false },
        { "bonus inside the clamp", Block(100, stats: [(7, -1), (11, 20)]), Block(stats: (12, 10)), 110, false },
        { "skill multiplier 2", Block(100, 0, 2, (7, -1)), Block(defense: 20), 160, false },
        { "skill multiplier 0 changes nothing", Block(100, 0, 0, (7, -1)), Block(defense: 20), 80, false },
        { "skill multiplier before the floor", Block(10, 0, 0.5f, (7, -1)), Block(defense: 9), 1, false },
        { "ceiling of 80.2", Block(100.2f, stats: (7, -1)), Block(defense: 20), 81, false },
    };

    /// <summary>
    /// The rows fit this order: attack raised by stat 16 minus defense raised by stat 17, then flat
    /// 13 minus 14, then the multipliers, rounded up and at least 1. For 50 and 100 percent that is
    /// 100 * 1.5 - 20 * 2 = 110. On a crit, stat 9 minus stat 10 adds percent: 80 * (1 + 0.5 - 0.3)
    /// = 96. Stat 11 minus 12 works likewise, held between 0.5 and 1.5.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rows))]
    public void DamageFollowsTheFormula(string row, PropertyConfig attacker, PropertyConfig defender, long damage, bool crit)
    {
        Assert.Equal(damage, game.Games.DamageCompute(attacker, defender, out var isCrit));
        Assert.True(crit == isCrit, row);
    }

    /// <summary>
    /// The bounds fit a crit when an integer from 0 to 100 is not above the rate. Rate 0 then still
    /// crits on 1 of 101 values, about 10 times in 1000, and rate 50 on 51 of 101, about 505 times.
    /// At -0.5 even a draw of 0 is too high.
    /// </summary>
    [Theory]
    [InlineData(0f, 1, 40)]
    [InlineData(50f, 400, 600)]
    [InlineData(99f, 960, 999)]
    [InlineData(100f, 1000, 1000)]
    [InlineData(-0.5f, 0, 0)]
    public void TheCritDrawIsAnIntegerFromZeroToOneHundred(float rate, int min, int max)
    {
        var crits = 0;
        for (var i = 0; i < 1000; i++)
        {
            game.Games.DamageCompute(Block(100, stats: (7, rate)), Block(), out var isCrit);
            if (isCrit) crits++;
        }

        Assert.InRange(crits, min, max);
    }

    [Fact]
    public void AHitAllocatesNothing()
    {
        var attacker = Block(100, stats: (7, 50));
        var defender = Block(defense: 20);
        var services = game.Games;
        // The first call runs before the measurement so that one-time costs, such as compiling the
        // method, are not counted. Both blocks are built earlier for the same reason.
        services.DamageCompute(attacker, defender, out _);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++) services.DamageCompute(attacker, defender, out _);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
