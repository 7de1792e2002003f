/*
 * Checks that monster types decide which boss records the profile keeps, both when a countdown is
 * recorded and when stored data is loaded. xUnit makes a new instance for each case, so each one
 * boots and disposes its own game.
 */
using Liyuan.Game.Data;
using Liyuan.Game.Tests.Combat;

namespace Liyuan.Game.Tests.Data;

/// <summary>
/// The profile's boss rules read the real monster table: 10001 is ordinary (type 1), 10002 medium (type 2) and
/// 10003 a boss (type 3) in the fight's fixture.
/// </summary>
public sealed class BossRecordConnectionTests : IDisposable
{
    private readonly CombatGame game = CombatGame.Boot();

    public void Dispose() => game.Dispose();

    [Theory]
    [InlineData(10001, false)]
    [InlineData(10002, true)]
    [InlineData(10003, true)]
    [InlineData(10077, false)]
    public void OnlyCountdownsOfMonstersAboveTypeOneAreKept(int enemyId, bool kept)
    {
        game.User.RecordBossRebirthTime(enemyId, 90);
        Assert.Equal(kept, game.User.BossUpdateTimeDic.ContainsKey(enemyId));
    }

    [Fact]
    public void ANewDayAtLoadReopensTheFirstRewardsOfMonstersAboveTypeOneOnly()
    {
        var stored = DataModuleJsonTests.FixedUserData();
        stored.toDayKilledBossDic = new() { [-1] = 1, [10001] = 1, [10002] = 1, [10003] = 1 };
        // A date before the game's current day makes the load treat the stored kills as old. The
        // entries of 10002 and 10003 are then dropped, while -1 and 10001 stay.
        stored.toDaykilledBossUpdateTime = DataGame.Today.AddDays(-1);
        game.User.SetUserData(DataModuleJson.Serialize(stored));
        Assert.Equal([-1, 10001], game.User.UserData.toDayKilledBossDic.Keys.Order());
        Assert.True(game.User.IsKilledEnemyHasFirstReward(10003));
    }
}
