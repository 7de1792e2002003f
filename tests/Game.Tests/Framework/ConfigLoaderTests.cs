/*
 * Checks how config tables in JSON become typed rows, and how faults are reported with table, row
 * and field. ParseList and ToDictionary are called directly for the parsing rules and throw
 * ConfigTableException. The loader's LoadConfig and LoadConfigDic are run in a TestGame, where
 * results arrive on a later frame and faults go to the error callback and the log instead of the
 * caller. The last test reads real files through the asset registry to check that the assets are
 * released.
 */
using Liyuan.Game.Framework;
using Liyuan.Game.Tests.Support;
using Microsoft.Extensions.Logging;

namespace Liyuan.Game.Tests.Framework;

public sealed class ConfigLoaderTests
{
    /// <summary>
    /// The public field names are the JSON keys, and a key without a matching field is refused. The
    /// five fields cover int, string, float, long and bool, each read by its own rule.
    /// </summary>
    public sealed class MonsterConfig
    {
        public int id;
        public string name = "";
        public float hp;
        public long exp;
        public bool boss;
    }

    /// <summary>
    /// The raw row: reward is still list text here, and ConvertReward turns it into the int arrays
    /// of RewardConfig.
    /// </summary>
    public sealed class RewardConfigJson
    {
        public int id;
        public string reward = "";
    }

    public sealed record RewardConfig(int Id, List<int[]> Reward);

    /// <summary>
    /// Takes the list text through cells and passes the field name along, so a bad entry is
    /// reported with its row and "reward" and not as a bare format error.
    /// </summary>
    private static RewardConfig ConvertReward(RewardConfigJson row, ConfigCells cells) =>
        new(row.id, cells.JsonToProperty_All("reward", row.reward));

    /// <summary>
    /// Rows count from 1, and a duplicate is reported at the later row: ids 4, 7, 4 give row 3.
    /// Faults of the whole text, such as a root that is not an array, name only the table.
    /// </summary>
    public static TheoryData<string, string> BadTables => new()
    {
        { """[{"id":1,"hp":10},{"id":2,"hp":5},{"id":3,"hp":"abc"}]""", "配置表 Monster 第 3 行 字段 hp: 不是数字 \"abc\"" },
        { """[{"id":1},{"id":1.5}]""", "配置表 Monster 第 2 行 字段 id: 不是整数或超出范围 1.5" },
        { """[{"id":1},{"id":2,"hpp":3}]""", "配置表 Monster 第 2 行 字段 hpp: 未知字段" },
        { """[{"id":1,"boss":"yes"}]""", "配置表 Monster 第 1 行 字段 boss: 不是布尔值 \"yes\"" },
        { """[{"id":1,"name":5}]""", "配置表 Monster 第 1 行 字段 name: 不是文本 5" },
        { """[{"id":4},{"id":7},{"id":4}]""", "配置表 Monster 第 3 行 字段 id: 重复的 id 4" },
        { """[{"id":1}, 3]""", "配置表 Monster 第 2 行: 不是对象 3" },
        { """{"id":1}""", "配置表 Monster: 不是 JSON 数组" },
        { """[{"id":1},""", "配置表 Monster: 不是有效的 JSON 第 1 行文本" },
    };

    [Theory]
    [MemberData(nameof(BadTables))]
    public void ABadTableIsRefusedWithTableRowAndFieldNamed(string text, string message)
    {
        // Parsing and indexing share one lambda because the faults in the list may come from
        // either step.
        var ex = Assert.Throws<ConfigTableException>(() =>
            ConfigLoader.ToDictionary("Monster", ConfigLoader.ParseList<MonsterConfig>("Monster", text), r => r.id));
        Assert.Equal(message, ex.Error.Message);
    }

    [Theory]
    [InlineData("""[{"id":1,"reward":"[1,100];"}]""", "配置表 Reward 第 1 行 字段 reward: 空条目 \"[1,100];\"")]
    [InlineData("""[{"id":1,"reward":"[1,100]"},{"id":2,"reward":"[1,x]"}]""", "配置表 Reward 第 2 行 字段 reward: 不是数字 \"x\"")]
    public void ABadListCellIsRefusedWithItsRowAndField(string text, string message)
    {
        var ex = Assert.Throws<ConfigTableException>(() =>
            ConfigLoader.ParseList<RewardConfigJson, RewardConfig>("Reward", text, ConvertReward));
        Assert.Equal(message, ex.Error.Message);
    }

    [Fact]
    public void MissingKeysStayZeroAndQuotedNumbersRead()
    {
        // The first row gives its id as the text "12" and an exp of 9000000000, which is above the
        // int range. Keys left out keep the field's initial value, so hp is 0 and name is empty.
        var rows = ConfigLoader.ParseList<MonsterConfig>("Monster", """[{"id":"12","exp":9000000000},{"id":13,"name":"史莱姆","hp":1.5,"boss":true}]""");
        Assert.Equal(2, rows.Count);
        Assert.Equal((12, 0f, 9000000000L, "", false), (rows[0].id, rows[0].hp, rows[0].exp, rows[0].name, rows[0].boss));
        Assert.Equal((13, 1.5f, 0L, "史莱姆", true), (rows[1].id, rows[1].hp, rows[1].exp, rows[1].name, rows[1].boss));
    }

    [Fact]
    public void LoadCompletesOnALaterFrameOnTheMainThread()
    {
        using var game = new TestGame();
        // Row 5 holds two entries and must become two arrays. Row 6 holds empty text and must
        // become an empty list, not null.
        game.Configs.Set("Reward", """[{"id":5,"reward":"[1,100];[2,250]"},{"id":6,"reward":""}]""");
        var loader = new ConfigLoader(game.Configs, game.Logs.CreateLogger("Config"));
        Dictionary<int, RewardConfig>? result = null;
        var onMain = false;
        loader.LoadConfigDic<RewardConfigJson, RewardConfig>("Reward", ConvertReward, r => r.Id, dic =>
        {
            result = dic;
            onMain = game.Host.Dispatcher.IsMainThread;
        });
        // The callback must not run inside the load call, so the result is still null until a
        // frame has passed.
        Assert.Null(result);
        game.Frames(1);
        Assert.NotNull(result);
        Assert.True(onMain);
        Assert.Equal([1, 100], result[5].Reward[0]);
        Assert.Equal([2, 250], result[5].Reward[1]);
        Assert.Empty(result[6].Reward);
    }

    [Fact]
    public void ABadTableNeverRunsItsCallbackAndReportsOnce()
    {
        using var game = new TestGame();
        game.Configs.Set("Monster", """[{"id":1},{"id":1}]""");
        var reported = new List<ConfigError>();
        var loader = new ConfigLoader(game.Configs, game.Logs.CreateLogger("Config"), reported.Add);
        var called = false;
        // Two different faults, a repeated id and a table that does not exist. Neither may reach
        // its callback.
        loader.LoadConfigDic<MonsterConfig>("Monster", r => r.id, _ => called = true);
        loader.LoadConfig<MonsterConfig>("Missing", _ => called = true);
        // More frames than the load needs, so that a second report of the same fault would show.
        game.Frames(3);
        Assert.False(called);
        Assert.Equal(["配置表 Monster 第 2 行 字段 id: 重复的 id 1", "配置表 Missing: 加载失败 没有该资源 Missing"],
            reported.Select(e => e.Message));
        Assert.Equal(reported.Select(e => e.Message), game.Logs.Messages(LogLevel.Error));
    }

    [Fact]
    public void AFailingOwnerCallbackIsReportedAsThatTablesError()
    {
        using var game = new TestGame();
        game.Configs.Set("Monster", """[{"id":1}]""");
        var reported = new List<ConfigError>();
        var loader = new ConfigLoader(game.Configs, game.Logs.CreateLogger("Config"), reported.Add);
        // The table itself is good and the fault comes from the receiving code. The exception must
        // not escape from the frame but turn into an error carrying this table's name.
        loader.LoadConfig<MonsterConfig>("Monster", _ => throw new KeyNotFoundException("no row 2"));
        game.Frames(1);
        var error = Assert.Single(reported);
        Assert.Equal("Monster", error.Table);
        Assert.StartsWith("配置表 Monster: 处理失败", error.Message);
    }

    [Fact]
    public void TablesReadThroughTheAssetRegistryAreReleasedAfterReading()
    {
        using var game = new TestGame();
        var dir = Directory.CreateTempSubdirectory("liyuan-config-");
        try
        {
            Directory.CreateDirectory(Path.Combine(dir.FullName, "config"));
            File.WriteAllText(Path.Combine(dir.FullName, "config", "Monster.json"), """[{"id":3,"hp":"7.5"}]""");
            // The worker runs each job inline instead of on another thread, which makes the number
            // of frames needed predictable.
            var registry = new Liyuan.Engine.Assets.AssetService(dir.FullName, game.Scene, game.Host.Dispatcher, worker: w => w());
            registry.RegisterFolder("config");
            var loader = new ConfigLoader(new AssetTextSource(registry), game.Logs.CreateLogger("Config"));
            Dictionary<int, MonsterConfig>? got = null;
            loader.LoadConfigDic<MonsterConfig>("Monster", r => r.id, d => got = d);
            var errors = new List<ConfigError>();
            // A second loader with its own error list keeps the failing load apart from the good
            // one.
            var failing = new ConfigLoader(new AssetTextSource(registry), game.Logs.CreateLogger("Config"), errors.Add);
            failing.LoadConfig<MonsterConfig>("Nothing", _ => { });
            game.Frames(2);
            Assert.Equal(7.5f, got![3].hp);
            // The rows were copied out of the text, so no reference to the asset may remain after
            // reading.
            Assert.Equal(0, registry.RefCount("Monster"));
            Assert.StartsWith("配置表 Nothing: 加载失败", Assert.Single(errors).Message);
        }
        finally
        {
            // Runs even when an assertion fails, so the temporary folder is not left behind.
            dir.Delete(true);
        }
    }
}
