/*
 * Checks how the experience total, kept as resource 3, turns into a level row, an experience bar
 * and player stats. A gain during play raises at most one row, while StartLevel and a restart work
 * out the row from the whole total. Tests that write the total directly to reach a later row
 * therefore call StartLevel afterwards. The game runs over a temporary store so that a test can
 * save, dispose the game and boot again on the same data.
 */
using Liyuan.Engine.Storage;
using Liyuan.Game.Data;
using Liyuan.Game.Tests.Support;
using R3;

namespace Liyuan.Game.Tests.Data;

public sealed class UserDataLevelTests : IDisposable
{
    private readonly TempStore store = new();
    /// <summary>
    /// Not readonly, because the restart test swaps in a second game, and Dispose must then release
    /// that one.
    /// </summary>
    private DataGame game;

    public UserDataLevelTests()
    {
        game = DataGame.Boot(store.Store);
    }

    public void Dispose()
    {
        game.Dispose();
        store.Dispose();
    }

    private UserDataServices User => game.User;

    [Fact]
    public void ANewPlayerStartsAtTheFirstRow()
    {
        Assert.Equal(0, User.levelIndex);
        // lateLevelIndex trails levelIndex by one, so it is -1 on the first row.
        Assert.Equal(-1, User.lateLevelIndex);
        Assert.Equal(1, User.CurrentLevel);
    }

    [Fact]
    public void PassingTwoThresholdsInOneGainRaisesOneLevelAndTheNextGainRaisesAnother()
    {
        var levels = new List<bool>();
        var exps = 0;
        using var a = User.SubUserLevelOnChangeed().Subscribe(levels.Add);
        using var b = User.SubUserExpOnChangeed().Subscribe(_ => exps++);
        // 350 passes the thresholds 100 and 300, yet only one level is gained.
        User.AddorSubResource(3, 350);
        Assert.Equal((1, 0, 2L), (User.levelIndex, User.lateLevelIndex, User.CurrentLevel));
        Assert.Equal([true], levels);
        Assert.Equal(1, exps);
        // The report of the new level 2 comes before the report of the gain itself.
        Assert.Equal(["9 2 0", "3 3 350"], game.TaskReports());

        // Even a gain of 1 is enough to collect the level still owed.
        User.AddorSubResource(3, 1);
        Assert.Equal((2, 1, 3L), (User.levelIndex, User.lateLevelIndex, User.CurrentLevel));
        Assert.Equal(2, levels.Count);
    }

    [Fact]
    public void ARestartComputesTheFullLevelFromTheTotal()
    {
        User.AddorSubResource(3, 650);
        Assert.Equal(1, User.levelIndex);
        User.SaveUserData();
        game.Dispose();
        game = DataGame.Boot(store.Reopen());
        // 650 is past 100, 300 and 600, so the full computation lands on index 3, two rows above
        // the index before the restart.
        Assert.Equal((3, 2, 4L), (User.levelIndex, User.lateLevelIndex, User.CurrentLevel));
    }

    [Fact]
    public void ExperienceAtTheLastRowIsStoredWithoutStreamOrReport()
    {
        // Writing the total directly raises no stream and no report, so the empty checks below
        // concern only the later gain of 10.
        User.PlayerResource[3] = 5000;
        User.StartLevel();
        Assert.Equal(4, User.levelIndex);
        var exps = 0;
        using var sub = User.SubUserExpOnChangeed().Subscribe(_ => exps++);
        Assert.True(User.AddorSubResource(3, 10));
        Assert.Equal(5010, User.CurrentExp);
        Assert.Equal(0, exps);
        Assert.Empty(game.TaskReports());
    }

    /// <summary>
    /// The bar runs from the previous threshold to the current one: at 400 it is (400 - 300) / (600
    /// - 300), a third. A total of exactly 300 already belongs to the next level and shows an empty
    /// bar. The text shows the whole total, not the part within the level.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, "0/100")]
    [InlineData(50, 0.5f, "50/100")]
    [InlineData(400, 1f / 3f, "400/600")]
    [InlineData(300, 0f, "300/600")]
    [InlineData(1200, 0.4f, "1200/1500")]
    public void ExperienceBarFillsWithinTheCurrentLevel(long total, float expected, string text)
    {
        User.PlayerResource[3] = total;
        User.StartLevel();
        Assert.Equal(expected, User.GetExpSchedule(), 5);
        Assert.Equal(text, User.GetExpText());
    }

    [Fact]
    public void AZeroThresholdFillsTheBar()
    {
        // With a threshold of zero the level has no span to divide by, and the bar counts as full.
        User.levelConfigs[0].exp = 0;
        User.PlayerResource[3] = 0;
        Assert.Equal(1f, User.GetExpSchedule());
    }

    [Fact]
    public void PlayerStatsAreTheLevelRowPlusTheAppliedSkinWithoutTouchingTheRow()
    {
        User.AddorSubResource(50001, 1);
        User.ApplySkin(50001);
        var stats = User.GetPlayerProperty();
        Assert.Equal(100f, stats.propertyDic[1]);
        Assert.Equal(20f, stats.propertyDic[2]);
        Assert.Equal(3f, stats.propertyDic[7]);
        // The row still holds 10 while the stats show 20. If the skin were added into the row
        // itself, each further call would add it again.
        Assert.Equal(10f, User.levelConfigs[0].propertyConfig.propertyDic[2]);
    }
}
