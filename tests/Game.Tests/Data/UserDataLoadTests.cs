/*
 * Checks what UserDataServices repairs and brings up to date when it loads saved player data:
 * daily boss records, rebirth countdowns, missing maps, skins and resource rows. Each test edits a
 * stored copy, and Load writes it to a temporary store and boots the game at a chosen time.
 * Through the prepare callback a test can also set the time of the last upload or supply a server
 * copy. The result is then read back through the returned service.
 */
using Liyuan.Game.Data;
using Liyuan.Game.Framework;
using Liyuan.Game.Tests.Support;
using R3;

namespace Liyuan.Game.Tests.Data;

public sealed class UserDataLoadTests : IDisposable
{
    private readonly TempStore store = new();
    /// <summary>
    /// Stays null until a test calls Load, hence the null check in Dispose.
    /// </summary>
    private DataGame? game;

    public void Dispose()
    {
        game?.Dispose();
        store.Dispose();
    }

    /// <summary>
    /// 10005 and 19999 share type 3, so when only 19999 survives the daily clearing, it is kept for
    /// its id and not its type. Ids not listed are ordinary enemies of type 1.
    /// </summary>
    private static int MonsterType(int id) => id switch { 10005 => 3, 10006 => 2, 19999 => 3, _ => 1 };

    private UserDataServices Load(UserData stored, DateTime now, CallBack<Liyuan.Game.Online.NetWorkScript>? prepare = null)
    {
        // The boot reads the saved data, so it must be in the store beforehand.
        store.Store.SetString("UserData", DataModuleJson.Serialize(stored));
        game = DataGame.Boot(store.Store, now, prepareNet: prepare, configureUser: u => u.monsterTypeOf = MonsterType);
        return game.User;
    }

    private static UserData Stored() => DataModuleJsonTests.FixedUserData();

    [Fact]
    public void ADeviceCopyIsReadWhenTheServerHasNone()
    {
        var user = Load(Stored(), DataGame.Today);
        Assert.False(user.IsNewPlayer);
        Assert.Equal(1500, user.CurrentMoney);
        Assert.Equal(50001, user.CurrentApplySkin);
    }

    [Fact]
    public void BossRecordsAreClearedOnANewDayExceptOrdinaryEnemiesTheGuideEnemyAndThePlaceholder()
    {
        var stored = Stored();
        stored.toDayKilledBossDic = new() { [-1] = 1, [10005] = 1, [10006] = 1, [10001] = 1, [19999] = 1 };
        // A stamp from the day before triggers the clearing. 10005 and 10006 go, while 10001 stays
        // as an ordinary enemy and -1 as the placeholder.
        stored.toDaykilledBossUpdateTime = DataGame.Today.AddDays(-1);
        var user = Load(stored, DataGame.Today);
        Assert.Equal([-1, 10001, 19999], user.UserData.toDayKilledBossDic.Keys.Order());
        Assert.Equal(DataGame.Today, user.UserData.toDaykilledBossUpdateTime);
        // With its record cleared, the boss counts as a first kill again, but only once.
        Assert.True(user.IsFirstKilledBoss(10005));
        Assert.False(user.IsFirstKilledBoss(10005));
    }

    [Fact]
    public void BossRecordsStayOnTheSameDay()
    {
        var stored = Stored();
        stored.toDayKilledBossDic = new() { [-1] = 1, [10005] = 1 };
        stored.toDaykilledBossUpdateTime = DataGame.Today.Date;
        // Midnight to 23:59 is almost the widest gap one date allows, and it still clears nothing
        // and leaves the stamp alone.
        var user = Load(stored, DataGame.Today.Date.AddHours(23).AddMinutes(59));
        Assert.True(user.UserData.toDayKilledBossDic.ContainsKey(10005));
        Assert.Equal(DataGame.Today.Date, user.UserData.toDaykilledBossUpdateTime);
    }

    [Fact]
    public void CountdownsRunOnForTheTimeSinceTheLastUpload()
    {
        var stored = Stored();
        stored.bossRebirthTimeDic = new() { [-1] = 0, [10005] = 60, [10006] = 250 };
        var streams = 0;
        var user = Load(stored, DataGame.Today, net => net.SetDataUpdateTime(DataGame.Today.AddSeconds(-100)));
        // 100 seconds have passed since the upload. 250 drops to 150, while 60 stops at 0 instead
        // of going negative, and the finished entry stays in the map.
        Assert.Equal(new Dictionary<int, int> { [-1] = 0, [10005] = 0, [10006] = 150 }, user.BossUpdateTimeDic);

        // Subscribing after the load leaves out anything the load itself emitted, so the single
        // event belongs to BackToFront.
        using var sub = user.SubBossRebirthTimeOnChanged().Subscribe(_ => streams++);
        game!.Net.SetServerTime(DataGame.Today.AddSeconds(40));
        user.BackToFront();
        Assert.Equal(1, streams);
        Assert.Equal(10, user.BossUpdateTimeDic[10006]);
    }

    [Fact]
    public void AClockBehindTheLastUploadLeavesCountdownsAlone()
    {
        var stored = Stored();
        stored.bossRebirthTimeDic = new() { [-1] = 0, [10005] = 60 };
        // An upload stamp one hour ahead gives a negative elapsed time. Subtracting it would
        // stretch 60 to 3660 seconds, so the countdown must stay as it is.
        var user = Load(stored, DataGame.Today, net => net.SetDataUpdateTime(DataGame.Today.AddHours(1)));
        Assert.Equal(60, user.BossUpdateTimeDic[10005]);
    }

    [Fact]
    public void OnlyBossCountdownsAreKeptAndKeptOnesAreUpdatedOrDropped()
    {
        var user = Load(Stored(), DataGame.Today);
        // 10001 is of type 1, so its countdown is not recorded.
        user.RecordBossRebirthTime(10001, 30);
        user.RecordBossRebirthTime(10006, 0);
        // A second record for the same boss replaces the value.
        user.RecordBossRebirthTime(10006, 45);
        Assert.False(user.BossUpdateTimeDic.ContainsKey(10001));
        Assert.Equal(45, user.BossUpdateTimeDic[10006]);
        // Setting a time does not create an entry for an enemy that has none.
        user.SetBossRebirthTime(10001, 20);
        Assert.False(user.BossUpdateTimeDic.ContainsKey(10001));
        user.SetBossRebirthTime(10006, 12);
        Assert.Equal(12, user.BossUpdateTimeDic[10006]);
        // Zero given here removes the entry, whereas a countdown that runs out during loading
        // stays at 0.
        user.SetBossRebirthTime(10006, 0);
        Assert.False(user.BossUpdateTimeDic.ContainsKey(10006));
    }

    [Fact]
    public void EmptyOrAbsentMapsGetTheirPlaceholdersBack()
    {
        var stored = Stored();
        stored.haveGiftDic = new();
        stored.firstBloodEnemysDic = new();
        // Two maps are empty and two are null, so both ways of lacking data are covered.
        stored.toDayKilledBossDic = null!;
        stored.bossRebirthTimeDic = null!;
        var user = Load(stored, DataGame.Today);
        // The placeholder key is -1 throughout, but its value differs: 0 for gifts and countdowns,
        // 1 for the two kill maps.
        Assert.Equal(new Dictionary<int, int> { [-1] = 0 }, user.UserData.haveGiftDic);
        Assert.Equal(new Dictionary<int, int> { [-1] = 1 }, user.UserData.firstBloodEnemysDic);
        Assert.Equal(new Dictionary<int, int> { [-1] = 1 }, user.UserData.toDayKilledBossDic);
        Assert.Equal(new Dictionary<int, int> { [-1] = 0 }, user.BossUpdateTimeDic);
    }

    [Fact]
    public void AbsentSkinsAreRebuiltWithTheDefaultOwned()
    {
        var stored = Stored();
        stored.skinDic = null!;
        var user = Load(stored, DataGame.Today);
        Assert.Equal(new Dictionary<int, int> { [50000] = 1, [50001] = 0 }, user.SkinDic);
        // The stored data had 50001 applied, but the rebuilt map no longer owns it, so the default
        // skin takes over.
        Assert.Equal(50000, user.CurrentApplySkin);
    }

    [Fact]
    public void MissingSkinsAreAddedAndAVanishedAppliedSkinFallsBackToTheFirst()
    {
        var stored = Stored();
        stored.skinDic = new() { [50000] = 0, [50099] = 1 };
        stored.applySkin = 50099;
        // Only 50099 is left, an id the skin table does not know. Loading must then add both known
        // skins and replace the applied one.
        stored.skinDic.Remove(50000);
        var user = Load(stored, DataGame.Today);
        Assert.Equal(50000, user.CurrentApplySkin);
        Assert.Equal(1, user.SkinDic[50000]);
        Assert.Equal(0, user.SkinDic[50001]);
    }

    [Fact]
    public void TheDefaultSkinIsAlwaysOwned()
    {
        var stored = Stored();
        // The key exists with a count of 0, so loading has to correct the value and not just add
        // missing keys.
        stored.skinDic = new() { [50000] = 0, [50001] = 1 };
        var user = Load(stored, DataGame.Today);
        Assert.Equal(1, user.SkinDic[50000]);
    }

    [Fact]
    public void SkinIdsLeaveTheResourcesAndNewResourceRowsJoinThem()
    {
        var stored = Stored();
        stored.playerResource = new() { [1] = 10, [50001] = 1 };
        var user = Load(stored, DataGame.Today);
        // 50001 is a skin id and is dropped from the resources. Rows without a saved value join at
        // 0, while the saved 10 is kept.
        Assert.Equal(new Dictionary<int, long> { [1] = 10, [2] = 0, [3] = 0, [4] = 0, [9] = 0 }, user.PlayerResource);
    }

    [Fact]
    public void AServerCopyWinsOverTheDeviceCopy()
    {
        var server = Stored();
        server.playerResource[1] = 777;
        var user = Load(Stored(), DataGame.Today, net =>
        {
            // The server copy is offered by this flag together with the JSON under the user key.
            net.hasNetData = true;
            net.allNetDataJsonDic[DataModuleType.user] = DataModuleJson.Serialize(server);
        });
        Assert.Equal(777, user.CurrentMoney);
    }

    [Fact]
    public void AnUnreadableModuleThrowsRatherThanStartingOver()
    {
        var user = Load(Stored(), DataGame.Today);
        // The text "many" stands where a map is expected. ThrowsAny also accepts types derived
        // from JsonException.
        Assert.ThrowsAny<System.Text.Json.JsonException>(() => user.SetUserData("{\"playerResource\":\"many\"}"));
        // The failed call leaves the data loaded earlier in place.
        Assert.Equal(1500, user.CurrentMoney);
    }
}
