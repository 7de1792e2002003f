/*
 * Runs GameServices against a booted DataGame whose saves go into a temporary store. Most tests
 * act through the Games property and then check GameData, the player's resources, the task reports
 * or the log. Those that need a saved game or a new day call Restart, which saves, disposes and
 * boots again from the reopened store at a chosen time. The game field is replaced there, so Games
 * has to be read again after each restart, and anything taken from it earlier belongs to the
 * disposed game.
 */
using Liyuan.Game.Data;
using Liyuan.Game.Framework;
using Liyuan.Game.Tests.Support;
using R3;

namespace Liyuan.Game.Tests.Data;

public sealed class GameServicesTests : IDisposable
{
    private readonly TempStore store = new();
    private DataGame game;

    public GameServicesTests()
    {
        game = DataGame.Boot(store.Store);
    }

    public void Dispose()
    {
        game.Dispose();
        store.Dispose();
    }

    private GameServices Games => game.Games;

    /// <summary>
    /// Saving both modules has to come before Dispose and Reopen, because the new game knows only
    /// what the store holds. The time passed as now decides whether that boot counts as a new day.
    /// </summary>
    private void Restart(DateTime now, CallBack<GameServices>? configure = null)
    {
        Games.SaveGameData();
        game.User.SaveUserData();
        game.Dispose();
        game = DataGame.Boot(store.Reopen(), now, configureGame: configure);
    }

    [Fact]
    public void ANewRecordHasHomeUnlockedAndTheFirstFogNext()
    {
        var data = Games.GameData;
        Assert.Equal(DataGame.Today, data.lastSinginTime);
        Assert.Equal(new Dictionary<int, int> { [101] = 1 }, data.unlockBuilding);
        Assert.Equal(1, data.areaFogUnlockIndex);
        Assert.Equal((0, 0, 0, 0, 0), (data.watchADSGiftIndex, data.hasWatchADSGiftIndex, data.toDayWatchADSCount, data.mainADCount, data.worldChestADCount));
    }

    /// <summary>
    /// The limit is five: four views leave ads available and the fifth uses them up. A restart six
    /// hours later keeps the count, so it is the change of day that clears it and not the boot
    /// itself.
    /// </summary>
    [Fact]
    public void MainAdsRunOutAfterTheDailyLimitAndComeBackOnANewDay()
    {
        for (var i = 0; i < 4; i++) Games.WatchMainAD();
        Assert.False(Games.MainADIsOver());
        Games.WatchMainAD();
        Assert.True(Games.MainADIsOver());
        Restart(DataGame.Today.AddHours(6));
        Assert.True(Games.MainADIsOver());
        Restart(DataGame.Today.AddDays(1));
        Assert.False(Games.MainADIsOver());
    }

    /// <summary>
    /// Two views and one claim leave one gift claimed (watchADSGiftIndex 1) and none counted
    /// (hasWatchADSGiftIndex 0). The reset raises the second to 1, keeps the first and zeroes the
    /// three daily counters. The new day here starts one minute past midnight.
    /// </summary>
    [Fact]
    public void TheDailyResetClearsTheCountersAndMovesTheCountedGiftOn()
    {
        Games.RecordWatchADS();
        Games.RecordWatchADS();
        Games.GetCurrentWatchADSGiftReward();
        Games.WatchWorldChestAD();
        Assert.Equal((1, 0), (Games.GameData.watchADSGiftIndex, Games.GameData.hasWatchADSGiftIndex));
        var tomorrow = DataGame.Today.AddDays(1).Date.AddMinutes(1);
        Restart(tomorrow);
        var data = Games.GameData;
        Assert.Equal((1, 1, 0, 0, 0), (data.watchADSGiftIndex, data.hasWatchADSGiftIndex, data.toDayWatchADSCount, data.mainADCount, data.worldChestADCount));
        Assert.Equal(tomorrow, data.lastSinginTime);
    }

    /// <summary>
    /// With nothing claimed, watchADSGiftIndex is 0, so the reset has to leave hasWatchADSGiftIndex
    /// at 0 too instead of stepping it up on each new day.
    /// </summary>
    [Fact]
    public void TheCountedGiftDoesNotPassTheClaimedOnes()
    {
        Restart(DataGame.Today.AddDays(1));
        Assert.Equal(0, Games.GameData.hasWatchADSGiftIndex);
    }

    [Fact]
    public void WorldChestAdsRunOutAtTheirLimit()
    {
        for (var i = 0; i < 3; i++)
        {
            Assert.False(Games.WorldChestADIsOver());
            Games.WatchWorldChestAD();
        }

        Assert.True(Games.WorldChestADIsOver());
    }

    /// <summary>
    /// One event comes from the recorded view and a second from the claim, so listeners hear of
    /// both. Gift ids start at 1 while the claimed index starts at 0: after one claim the current
    /// gift is the second, and id 1 still returns the first.
    /// </summary>
    [Fact]
    public void TheAdGiftLadderPaysGiftsInOrder()
    {
        var events = 0;
        using var sub = Games.SubADSGiftOnChangeed().Subscribe(_ => events++);
        Games.RecordWatchADS();
        Assert.Equal(1, events);
        Assert.Equal([[1, 1000], [2, 20]], Games.GetCurrentWatchADSGiftConfig());
        Games.GetCurrentWatchADSGiftReward();
        Assert.Equal((1000L, 20L), (game.User.CurrentMoney, game.User.CurrentGam));
        Assert.Equal(2, events);
        Assert.Equal([[4, 5]], Games.GetCurrentWatchADSGiftConfig());
        Assert.Equal([[1, 1000], [2, 20]], Games.GetWatchADSGiftConfig(1));
    }

    [Fact]
    public void AMissingGiftIsLoggedAndEmpty()
    {
        Assert.Empty(Games.GetWatchADSGiftConfig(9));
        Assert.Contains(game.Logs.Lines, l => l.Message == "获取广告礼包配置失败 没有该ID: 9");
    }

    [Fact]
    public void TheMainAdRewardIsOneEntryOfTheLevelsRowAndIsGrantedAsDrawn()
    {
        var seen = new HashSet<int>();
        // Sixty draws make a missed entry very unlikely: if the three were equally likely, the
        // chance would be below one in a billion.
        for (var i = 0; i < 60; i++)
        {
            var reward = Games.SiphonMainADSReward();
            Assert.Contains(reward, new[] { new[] { 1, 200 }, new[] { 2, 5 }, new[] { 4, 1 } });
            seen.Add(reward[0]);
        }

        Assert.Equal(3, seen.Count);
        // The last draw stays in currentMainADSRewards, and GetMainADSReward pays exactly that
        // without drawing again. The balance can equal the amount only because a new profile
        // starts with none of that resource.
        var last = Games.currentMainADSRewards;
        Games.GetMainADSReward();
        Assert.Equal(last[1], game.User.PlayerResource[last[0]]);
    }

    /// <summary>
    /// Kind 2 fails here even for value 0, since this test gives guideTaskIndexOf no source. Kinds
    /// 0 and 4 are not known and never hold.
    /// </summary>
    [Theory]
    [InlineData(1, 1, true)]
    [InlineData(1, 2, false)]
    [InlineData(3, 10001, true)]
    [InlineData(3, 10002, false)]
    [InlineData(2, 0, false)]
    [InlineData(4, 0, false)]
    [InlineData(0, 0, false)]
    public void UnlockConditionsFollowTheirKind(int type, int value, bool holds)
    {
        // Despite its name this call records the kill of enemy 10001, which is why kind 3 then
        // holds for 10001 and not for 10002.
        game.User.IsFirstBloodEnemys(10001);
        Assert.Equal(holds, Games.BuildingIsNeedUnLock(type, value));
    }

    [Theory]
    [InlineData(3, 2, true)]
    [InlineData(2, 2, true)]
    [InlineData(1, 2, false)]
    public void GuideConditionsReadTheGuideChainsPosition(int index, int value, bool holds)
    {
        Games.guideTaskIndexOf = () => index;
        Assert.Equal(holds, Games.BuildingIsNeedUnLock(2, value));
    }

    [Fact]
    public void UnlockBuildingChecksTheRowAndReportsOnlyTheFirstUnlock()
    {
        // Id 999 has no row and the condition of 104 is not met, so both are refused and 104 stays
        // locked. Building 103 passes and is reported once; asking again still returns true but
        // adds no second report.
        Assert.False(Games.UnlockBuilding(999));
        Assert.False(Games.UnlockBuilding(104));
        Assert.False(Games.BuildingIsUnlock(104));
        Assert.True(Games.UnlockBuilding(103));
        Assert.True(Games.BuildingIsUnlock(103));
        Assert.Equal(["12 103 1"], game.TaskReports());
        Assert.True(Games.UnlockBuilding(103));
        Assert.Single(game.TaskReports());
    }

    [Fact]
    public void ABuildingBehindAKillUnlocksOnceTheEnemyFell()
    {
        // The refusal leaves nothing behind: the condition is read afresh on each call, so the
        // same request succeeds after the kill.
        Assert.False(Games.UnlockBuilding(105));
        game.User.IsFirstBloodEnemys(10001);
        Assert.True(Games.UnlockBuilding(105));
    }

    [Fact]
    public void AnAlreadyUnlockedBuildingWhoseConditionHoldsIsNotReportedAgain()
    {
        Assert.True(Games.BuildingIsUnlock(101));
        Assert.True(Games.UnlockBuilding(101));
        Assert.Empty(game.TaskReports());
    }

    [Fact]
    public void FunctionRowsAreHeldInFileOrder()
    {
        Assert.Equal([1, 2, 3], Games.functionUnlockConfigs.Select(r => r.id));
        var shown = Games.functionUnlockConfigs.Select(r => Games.BuildingIsNeedUnLock(r.type, r.open));
        Assert.Equal([true, false, false], shown);
    }

    [Fact]
    public void ClipNamesComeByIdAndAMissingIdIsLogged()
    {
        Assert.Equal("sfx_levelup", Games.GetAudioClipName(2));
        Assert.Equal("", Games.GetAudioClipName(4));
        Assert.Contains(game.Logs.Lines, l => l.Message == "获取音频配置失败 没有该ID: 4");
    }

    [Fact]
    public void TheGameModuleSurvivesTheDeviceStore()
    {
        Games.WatchMainAD();
        // Written straight into the dictionary, past the checks and the report, so that the saved
        // state differs from a new record.
        Games.GameData.unlockBuilding[103] = 1;
        var before = Games.GetDataJson();
        // The day must stay the same, or the reset would zero the ad count and the two texts would
        // differ.
        Restart(DataGame.Today);
        Assert.Equal(before, Games.GetDataJson());
    }
}
