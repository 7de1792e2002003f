/*
 * Guards the stored JSON format of the user, game and shop records. The Fixed builders return
 * records with known values, and the golden files hold their exact text; one test per record
 * compares the writing and another the reading. The remaining tests cover what the golden files
 * leave open: the kinds of DateTime, null and absent members, and text that has to be rejected. A
 * change to a record or a builder has to be matched in its golden file.
 */
using System.Text;
using System.Text.Json;
using Liyuan.Game.Data;
using Liyuan.Game.Tests.Support;

namespace Liyuan.Game.Tests.Data;

public class DataModuleJsonTests
{
    /// <summary>
    /// The text is compared character by character, so reformatting a golden file or adding a line
    /// break at its end makes the write test fail.
    /// </summary>
    private static string Golden(string name) =>
        File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Data", "Golden", name), new UTF8Encoding(false));

    /// <summary>
    /// Returns a new object at each call, so a test may alter its copy, as the boss record tests do
    /// with the kill dictionary. The values here must agree with UserData.json.
    /// </summary>
    internal static UserData FixedUserData() => new()
    {
        playerResource = new() { [1] = 1500, [2] = 30, [3] = 120, [9] = 0 },
        applySkin = 50001,
        level = 4,
        firstBloodEnemysDic = new() { [-1] = 1, [10001] = 3 },
        toDayKilledBossDic = new() { [-1] = 1, [10005] = 1 },
        toDaykilledBossUpdateTime = new DateTime(2024, 5, 6, 7, 8, 9, DateTimeKind.Unspecified),
        bossRebirthTimeDic = new() { [-1] = 0, [10005] = 120 },
        haveGiftDic = new() { [-1] = 0, [3] = 1 },
        itemDatas = [new(22003, 2, 2, 2, 1), new(21001, 0, 2, 0, 3)],
        equipItemDatas =
        [
            new(21102, 3, 1, 1, 1), new(0, 0, 2, 1, 1), new(0, 0, 3, 1, 1),
            new(0, 0, 4, 1, 1), new(0, 0, 5, 1, 1), new(0, 0, 6, 1, 1),
        ],
        skinDic = new() { [50000] = 1, [50001] = 1 },
        musicOpen = true,
        sourceOpen = false,
        isNewPlayer = false,
    };

    /// <summary>
    /// The 250 milliseconds in the first date make the golden file cover fractions of a second,
    /// which the other fixed dates do not have.
    /// </summary>
    internal static GameData FixedGameData() => new()
    {
        lastSinginTime = new DateTime(2024, 5, 6, 23, 59, 30, 250, DateTimeKind.Unspecified),
        watchADSGiftIndex = 2,
        hasWatchADSGiftIndex = 1,
        toDayWatchADSCount = 3,
        unlockBuilding = new() { [101] = 1, [103] = 1 },
        mainADCount = 4,
        worldChestADCount = 1,
        areaFogUnlockIndex = 3,
    };

    /// <summary>
    /// Includes the less usual shapes: a negative cooldown, an empty price list, nested number
    /// lists and dictionaries with string keys.
    /// </summary>
    internal static Liyuan.Game.Meta.ShopData FixedShopData() => new()
    {
        lastSingInTime = new DateTime(2024, 5, 6, 0, 0, 0, DateTimeKind.Unspecified),
        lastDailyUpdateTime = new DateTime(2024, 5, 6, 9, 30, 15, DateTimeKind.Unspecified),
        signInCount = 3,
        currentCheckInCount = 2,
        currentMoerCheckInCount = 1,
        chestADCountDic = new() { [1] = 2, [2] = 0 },
        chestADCoolDownDic = new() { [1] = 540, [2] = 0 },
        dailyGamADCount = 4,
        dailyGamADCoolDown = -40,
        nextDailyRewardUpdateTime = new DateTime(2024, 5, 6, 12, 0, 0, DateTimeKind.Unspecified),
        nextDailyFreeRewardUpdateTime = new DateTime(2024, 5, 6, 0, 0, 1, DateTimeKind.Unspecified),
        dailyRewardEndIndexDic = new() { [-1] = 0, [1] = 1 },
        dailyRewardDatas =
        [
            new() { configKey = 1, prices = [], rewards = [[1, 800]] },
            new() { configKey = 3, prices = [[1, 3000]], rewards = [[4, 15]] },
        ],
        payedDic = new() { ["-1"] = 1 },
        payedGamProductDic = new() { ["-1"] = 1, ["1001"] = 1 },
        payedIssuedRewardDic = new() { ["-1"] = 1 },
    };

    [Fact]
    public void ShopDataWritesTheGoldenTextByteForByte()
    {
        Assert.Equal(Golden("ShopData.json"), DataModuleJson.Serialize(FixedShopData()));
    }

    [Fact]
    public void ShopDataGoldenTextReadsBackToAnEqualRecord()
    {
        RecordAssert.Equal(FixedShopData(), DataModuleJson.Deserialize<Liyuan.Game.Meta.ShopData>(Golden("ShopData.json")));
    }

    [Fact]
    public void UserDataWritesTheGoldenTextByteForByte()
    {
        Assert.Equal(Golden("UserData.json"), DataModuleJson.Serialize(FixedUserData()));
    }

    [Fact]
    public void UserDataGoldenTextReadsBackToAnEqualRecord()
    {
        RecordAssert.Equal(FixedUserData(), DataModuleJson.Deserialize<UserData>(Golden("UserData.json")));
    }

    [Fact]
    public void GameDataWritesTheGoldenTextByteForByte()
    {
        Assert.Equal(Golden("GameData.json"), DataModuleJson.Serialize(FixedGameData()));
    }

    [Fact]
    public void GameDataGoldenTextReadsBackToAnEqualRecord()
    {
        RecordAssert.Equal(FixedGameData(), DataModuleJson.Deserialize<GameData>(Golden("GameData.json")));
    }

    /// <summary>
    /// An unspecified time is written without a suffix and a UTC time with Z, and that suffix is
    /// what lets the reader restore the kind.
    /// </summary>
    [Theory]
    [InlineData(DateTimeKind.Unspecified, "\"2024-01-02T03:04:05\"")]
    [InlineData(DateTimeKind.Utc, "\"2024-01-02T03:04:05Z\"")]
    public void DateTimesKeepTheirKind(DateTimeKind kind, string expectedText)
    {
        var record = new GameData { lastSinginTime = new DateTime(2024, 1, 2, 3, 4, 5, kind), unlockBuilding = new() { [101] = 1 } };
        var json = DataModuleJson.Serialize(record);
        Assert.Contains("\"lastSinginTime\":" + expectedText, json);
        var back = DataModuleJson.Deserialize<GameData>(json);
        // Checked separately because DateTime equality compares only the ticks; two values of
        // different kinds can be equal.
        Assert.Equal(kind, back.lastSinginTime.Kind);
        Assert.Equal(record.lastSinginTime, back.lastSinginTime);
    }

    [Fact]
    public void LocalDateTimeIsWrittenWithItsOffsetAndReadBackAsLocal()
    {
        var local = new DateTime(2024, 1, 2, 3, 4, 5, DateTimeKind.Local);
        var json = DataModuleJson.Serialize(new GameData { lastSinginTime = local, unlockBuilding = new() });
        // The offset depends on the machine's time zone, so the expected text is computed and not
        // fixed. At two hours ahead of UTC it ends in +02:00.
        var offset = TimeZoneInfo.Local.GetUtcOffset(local);
        // A custom TimeSpan format leaves out the minus sign, so minus five hours would print as
        // 05:00; the sign has to be added by hand.
        var sign = offset < TimeSpan.Zero ? "-" : "+";
        Assert.Contains($"2024-01-02T03:04:05{sign}{offset:hh\\:mm}", json);
        var back = DataModuleJson.Deserialize<GameData>(json).lastSinginTime;
        Assert.Equal(DateTimeKind.Local, back.Kind);
        Assert.Equal(local.ToUniversalTime(), back.ToUniversalTime());
    }

    [Fact]
    public void AbsentReferencesAreWrittenAsNullInTheirPlace()
    {
        var json = DataModuleJson.Serialize(new GameData { unlockBuilding = null!, areaFogUnlockIndex = 2 });
        // A null member is written and not left out. The comma shows that another member follows
        // it, and the next assertion that areaFogUnlockIndex closes the object.
        Assert.Contains("\"unlockBuilding\":null,", json);
        Assert.EndsWith("\"areaFogUnlockIndex\":2}", json);
        Assert.Null(DataModuleJson.Deserialize<GameData>(json).unlockBuilding);
    }

    [Fact]
    public void AbsentDictionariesReadBackAsNullForTheOwnersRepairs()
    {
        // Members missing from the text stay null and do not become empty dictionaries, so code
        // that loads old data has to handle null.
        var back = DataModuleJson.Deserialize<UserData>("{\"applySkin\":50000}");
        Assert.Null(back.skinDic);
        Assert.Null(back.haveGiftDic);
        Assert.Equal(50000, back.applySkin);
    }

    /// <summary>
    /// The rows fail in four ways: an array in place of the object, a dictionary key that is no
    /// integer, text where a number belongs, and text that is not JSON. ThrowsAny also accepts
    /// exceptions derived from JsonException, which the parser throws for malformed text.
    /// </summary>
    [Theory]
    [InlineData("[1,2]")]
    [InlineData("{\"playerResource\":{\"x\":1}}")]
    [InlineData("{\"level\":\"high\"}")]
    [InlineData("not json")]
    public void TextThatIsNotTheRecordThrows(string json)
    {
        Assert.ThrowsAny<JsonException>(() => DataModuleJson.Deserialize<UserData>(json));
    }

    [Fact]
    public void NullTextThrowsInsteadOfBuildingAnEmptyRecord()
    {
        // The word null is valid JSON, for which System.Text.Json by itself returns a null
        // reference. DataModuleJson must turn that into an exception so that callers never receive
        // a null record.
        Assert.ThrowsAny<JsonException>(() => DataModuleJson.Deserialize<UserData>("null"));
    }
}
