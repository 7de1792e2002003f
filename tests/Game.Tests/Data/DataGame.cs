/*
 * Gives the data tests a running game with small, known tables and a clock they control. Boot
 * installs the tables, hands the launcher its service factories, puts a manager and the backend
 * client into the scene and runs frames until loading ends or fails. The returned object owns the
 * game, and disposing it disposes the game. Its properties fetch the services from the launcher at
 * each access, and TaskReports reads progress reports back out of the log.
 */
using Liyuan.Engine.Storage;
using Liyuan.Game.Data;
using Liyuan.Game.Framework;
using Liyuan.Game.Items;
using Liyuan.Game.Online;
using Liyuan.Game.Tests.Support;
using Liyuan.Game.World;
using Microsoft.Extensions.Logging;

namespace Liyuan.Game.Tests.Data;

/// <summary>
/// The three data services booted through the launcher on small fixture tables, with a backend client in the scene
/// whose server clock and device store the test controls.
/// </summary>
internal sealed class DataGame : IDisposable
{
    /// <summary>
    /// Boot uses this fixed noon for the server clock and the data update time unless told
    /// otherwise. Tests derive other days from it, such as AddDays(-1), and so do not depend on the
    /// real date.
    /// </summary>
    public static readonly DateTime Today = new(2024, 6, 10, 12, 0, 0);

    public const string GlobalConfigText = """
        [{"id":11003,"value":5},{"id":11004,"value":3},{"id":13001,"value":2}]
        """;

    // Eight stats; 3 and 12 are not shown, 7 and 12 are percentages.
    public const string GlobalPropertyText = """
        [{"id":1,"name":"生命","type":0,"show":1},{"id":2,"name":"攻击","type":0,"show":1},
         {"id":3,"name":"防御","type":0,"show":0},{"id":4,"name":"攻速","type":0,"show":1},
         {"id":7,"name":"暴击率","type":1,"show":1},{"id":9,"name":"暴击伤害","type":1,"show":1},
         {"id":12,"name":"伤害减免","type":1,"show":0},{"id":21,"name":"金币加成","type":1,"show":1}]
        """;

    /// <summary>
    /// An attr text lists [stat id, value] pairs separated by semicolons, with ids from the
    /// property table. Level 4 therefore gives 160 of stat 1 and 16 of stat 2.
    /// </summary>
    public const string LevelText = """
        [{"level":1,"exp":100,"attr":"[1,100];[2,10]"},{"level":2,"exp":300,"attr":"[1,120];[2,12]"},
         {"level":3,"exp":600,"attr":"[1,140];[2,14]"},{"level":4,"exp":1000,"attr":"[1,160];[2,16]"},
         {"level":5,"exp":1500,"attr":"[1,180];[2,18]"}]
        """;

    /// <summary>
    /// The other tables refer to these ids. Each type 2 row has its partner in EquipText and each
    /// type 3 row in SkinText, and the items named in the reward texts are here too. When adding
    /// equipment or a skin, add both rows.
    /// </summary>
    public const string ItemText = """
        [{"id":1,"name":"金币","type":1,"quality":2,"icon":"icon_gold"},
         {"id":2,"name":"钻石","type":1,"quality":4,"icon":"icon_gem"},
         {"id":3,"name":"经验","type":1,"quality":2,"icon":"icon_exp"},
         {"id":4,"name":"武器强化芯片","type":1,"quality":3,"icon":"icon_chip_weapon"},
         {"id":9,"name":"挑战积分","type":1,"quality":3,"icon":"icon_challenge"},
         {"id":21001,"name":"破损手枪","type":2,"quality":0,"icon":"icon_weapon_normal"},
         {"id":21002,"name":"铁制手枪","type":2,"quality":1,"icon":"icon_weapon_normal"},
         {"id":22001,"name":"破损护甲","type":2,"quality":0,"icon":"icon_equip_clothes"},
         {"id":22003,"name":"精钢护甲","type":2,"quality":2,"icon":"icon_equip_clothes"},
         {"id":25001,"name":"破损戒指","type":2,"quality":0,"icon":"icon_equip_ring"},
         {"id":50000,"name":"默认形象","type":3,"quality":1,"icon":"icon_skin_50000"},
         {"id":50001,"name":"沙漠游侠","type":3,"quality":3,"icon":"icon_skin_50001"}]
        """;

    /// <summary>
    /// The default skin has an empty attr, which covers the case of no bonus; the second gives 10
    /// of stat 2 and 3 of stat 7, a percentage.
    /// </summary>
    public const string SkinText = """
        [{"id":50000,"name":"默认形象","attr":"","mod":"Player_Default","dec":"默认"},
         {"id":50001,"name":"沙漠游侠","attr":"[2,10];[7,3]","mod":"Player_Ranger","dec":"游侠"}]
        """;

    /// <summary>
    /// Stat 20 on the two pistols has no row in GlobalPropertyText, so the fixture also contains an
    /// attribute without a display entry.
    /// </summary>
    public const string EquipText = """
        [{"id":21001,"name":"破损手枪","type":1,"attr":"[2,10];[20,1]"},
         {"id":21002,"name":"铁制手枪","type":1,"attr":"[2,14];[20,1]"},
         {"id":22001,"name":"破损护甲","type":2,"attr":"[1,60];[3,4]"},
         {"id":22003,"name":"精钢护甲","type":2,"attr":"[1,110];[3,7]"},
         {"id":25001,"name":"破损戒指","type":5,"attr":"[2,4];[4,2]"}]
        """;

    public const string CompositeText = """[{"id":21001,"endId":21002}]""";

    // Ten weapon levels: row L costs 100 × (L + 1) gold and L chips, and refunds what reaching L cost.
    public static readonly string WeaponLevelText = BuildWeaponLevels(10);

    /// <summary>
    /// Smallest useful level table, shared by the five equipment slots other than the weapon. Going
    /// from level 0 to 1 costs 50 of item 1, level 1 refunds the same 50, and the empty consume
    /// marks the last level.
    /// </summary>
    public const string TwoLevelsText = """
        [{"level":0,"consume":"[1,50]","attr":"[1,0]","returnRewards":""},
         {"level":1,"consume":"","attr":"[1,10]","returnRewards":"[1,50]"}]
        """;

    public const string DropText = """
        [{"id":30001,"dropReward":"[1,100,50];[21001,1,10]"},{"id":30002,"dropReward":"[3,40,100]"},
         {"id":30003,"dropReward":"[1,25,100]"}]
        """;

    public const string MainAdsText = """
        [{"id":1,"reward":"[1,200];[2,5];[4,1]"},{"id":2,"reward":"[1,300]"}]
        """;

    public const string WatchGiftText = """
        [{"id":1,"reward":"[1,1000];[2,20]"},{"id":2,"reward":"[4,5]"}]
        """;

    public const string FunctionText = """
        [{"id":1,"type":1,"open":1,"name":"背包"},{"id":2,"type":1,"open":3,"name":"商店"},
         {"id":3,"type":4,"open":0,"name":"未开放"}]
        """;

    public const string AudioText = """
        [{"id":2,"name":"sfx_levelup","dec":"升级"},{"id":9,"name":"sfx_pickup","dec":"拾取"}]
        """;

    public const string BuildingText = """
        [{"id":101,"type":1,"open":1,"name":"营地"},{"id":103,"type":1,"open":1,"name":"宠物小屋"},
         {"id":104,"type":1,"open":9,"name":"宠物抽奖"},{"id":105,"type":3,"open":10001,"name":"传送门"}]
        """;

    /// <summary>
    /// Private so that Boot is the one way in; it can supply a client that already sits in the
    /// scene.
    /// </summary>
    private DataGame(TestGame game, NetWorkScript net)
    {
        Game = game;
        Net = net;
    }

    public TestGame Game { get; }

    public NetWorkScript Net { get; }

    public GameLanuncher Launcher => Game.Launcher;

    public UserDataServices User => Launcher.Require<UserDataServices>();

    public GameServices Games => Launcher.Require<GameServices>();

    public ItemServices Items => Launcher.Require<ItemServices>();

    public RecordingLoggerFactory Logs => Game.Logs;

    /// <summary>Fixture tables by key; a test may replace any before booting.</summary>
    public static Dictionary<string, string> FixtureTables() => new()
    {
        ["GlobalConfig"] = GlobalConfigText,
        ["GlobalPropertyConfig"] = GlobalPropertyText,
        ["LevelConfig"] = LevelText,
        ["ItemConfig"] = ItemText,
        ["SkinConfig"] = SkinText,
        ["EquipItemConfig"] = EquipText,
        ["CompositeConfig"] = CompositeText,
        ["WeaponLevelConfig"] = WeaponLevelText,
        ["ClothesLevelConfig"] = TwoLevelsText,
        ["ShoeLevelConfig"] = TwoLevelsText,
        ["HelmetLevelConfig"] = TwoLevelsText,
        ["RingLevelConfig"] = TwoLevelsText,
        ["NecklaceLevelConfig"] = TwoLevelsText,
        ["DropConfig"] = DropText,
        ["MainADSConfig"] = MainAdsText,
        ["WatchADSGift"] = WatchGiftText,
        ["FunctionUnlockConfig"] = FunctionText,
        ["AudioConfig"] = AudioText,
        ["AreaConfig"] = "[]",
        ["BuildingUnlockConfig"] = BuildingText,
        ["AreaPortalConfig"] = "[]",
        ["AreaFogUnlockConfig"] = "[]",
    };

    /// <summary>
    /// Boots the data services. <paramref name="tables"/> null: the fixture tables; <paramref name="configDirectory"/>
    /// set: the files of that folder. <paramref name="prepareNet"/> runs on the backend client before the boot.
    /// </summary>
    public static DataGame Boot(IKeyValueStore? store = null, DateTime? serverTime = null,
        Dictionary<string, string>? tables = null, CallBack<NetWorkScript>? prepareNet = null, int seed = 7,
        string? configDirectory = null, CallBack<UserDataServices>? configureUser = null,
        CallBack<GameServices>? configureGame = null, List<ServiceRegistration>? extraServices = null)
    {
        var game = new TestGame();
        // A config directory takes precedence: when it is given, the tables argument is not looked
        // at.
        if (configDirectory is not null)
        {
            game.Context.ConfigSource = new FileConfigTextSource(configDirectory, game.Host.Dispatcher);
        }
        else
        {
            // A given dictionary replaces the fixture set and is not merged with it. To change one
            // table, start from FixtureTables(), which returns a new dictionary at each call, and
            // overwrite that key.
            foreach (var (key, text) in tables ?? FixtureTables()) game.Configs.Set(key, text);
        }

        // Assigned inside the scene callback below. That callback has to run before BootLauncher
        // returns, because the value is passed to the constructor straight afterwards.
        NetWorkScript net = null!;
        game.BootLauncher(l =>
        {
            l.loadedWaitingTime = 0;
            l.serviceTable =
            [
                new("AreaServices", static () => new AreaServices()),
                new("GameServices", () =>
                {
                    // Fixed seeds make the draws repeatable. The item service gets seed + 1, so
                    // with the default these are 7 and 8, and a draw in one service does not shift
                    // the sequence of the other.
                    var s = new GameServices(new Random(seed));
                    configureGame?.Invoke(s);
                    return s;
                }),
                new("ItemServices", () => new ItemServices(new Random(seed + 1))),
                new("UserDataServices", () =>
                {
                    var s = new UserDataServices();
                    // The callback runs inside the factory, so a test can set up the service
                    // before the launcher receives it.
                    configureUser?.Invoke(s);
                    return s;
                }),
            ];
            // Extra services are placed behind the four standard ones.
            if (extraServices is not null) l.serviceTable.AddRange(extraServices);
        }, scene =>
        {
            scene.CreateObject("Managers").AddComponent<IdleManager>();
            net = scene.CreateObject("NetWorkScript").AddComponent<NetWorkScript>();
            net.LocalStore = store;
            net.SetServerTime(serverTime ?? Today);
            net.SetDataUpdateTime(serverTime ?? Today);
            // Runs last, so a test can override the store and both times set just above.
            prepareNet?.Invoke(net);
        });
        var data = new DataGame(game, net);
        // Stopping on an error as well as on success lets the assertion below report the
        // launcher's own message.
        game.RunUntil(() => game.Launcher.allProgramLoadDone || game.Launcher.bootError is not null);
        Assert.True(game.Launcher.allProgramLoadDone, game.Launcher.bootError ?? "the boot did not finish");
        return data;
    }

    /// <summary>Debug lines of skipped task reports, as "type x y".</summary>
    public List<string> TaskReports()
    {
        // Must match the start of the game's log message exactly. If that wording changes, the
        // lines are no longer recognised and the list comes back empty.
        const string prefix = "任务服务不存在 跳过任务进度: ";
        var list = new List<string>();
        foreach (var line in Logs.Lines)
        {
            // Only the text behind the prefix is kept, so a message ending in "3 1 5" yields "3 1
            // 5".
            if (line.Level == LogLevel.Debug && line.Message.StartsWith(prefix, StringComparison.Ordinal)) list.Add(line.Message[prefix.Length..]);
        }

        return list;
    }

    public void Dispose() => Game.Dispose();

    private static string BuildWeaponLevels(int rows)
    {
        var parts = new List<string>();
        // Sums of what the levels below the current one cost. They grow after a row is written, so
        // a row refunds what was paid to reach it and not its own price. Row 2 costs 300 gold and
        // 2 chips and refunds 100 + 200 = 300 gold and 0 + 1 = 1 chip.
        long paidGold = 0, paidChips = 0;
        for (var level = 0; level < rows; level++)
        {
            // The last row has no price because there is no level after it. With ten rows that is
            // level 9, which refunds 4500 gold and 36 chips.
            var consume = level < rows - 1 ? $"[1,{100 * (level + 1)}];[4,{level}]" : "";
            var refund = level == 0 ? "" : $"[1,{paidGold}];[4,{paidChips}]";
            // With two dollar signs, single braces are literal JSON and only double braces insert
            // values.
            parts.Add($$"""{"level":{{level}},"consume":"{{consume}}","attr":"[2,{{3 * level}}]","returnRewards":"{{refund}}"}""");
            paidGold += 100 * (level + 1);
            paidChips += level;
        }

        return "[" + string.Join(",", parts) + "]";
    }

    /// <summary>The scene must hold a manager for the boot to go on.</summary>
    private sealed class IdleManager : ManagerBase
    {
    }
}
