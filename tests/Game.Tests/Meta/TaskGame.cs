using Liyuan.Engine.Core;
using Liyuan.Engine.Storage;
using Liyuan.Game.Combat;
using Liyuan.Game.Data;
using Liyuan.Game.Framework;
using Liyuan.Game.Items;
using Liyuan.Game.Meta;
using Liyuan.Game.Online;
using Liyuan.Game.Tests.Data;
using Liyuan.Game.Tests.Support;
using Liyuan.Game.World;
using Microsoft.Extensions.Logging;
using R3;

namespace Liyuan.Game.Tests.Meta;

/// <summary>
/// The task service booted through the launcher with the data services it calls, on small fixture tables, with a
/// backend client holding the saved modules and the login day, and a scene manager whose player stands at the start
/// position.
/// </summary>
internal sealed class TaskGame : IDisposable
{
    // Handle types of the twelve check points, and 13 with an unknown handle type (counted like 1).
    public const string TaskTypeText = """
        [{"id":1,"type":1,"handleType":1,"dec":"击杀"},{"id":2,"type":1,"handleType":3,"dec":"击杀指定"},
         {"id":3,"type":2,"handleType":3,"dec":"获得"},{"id":4,"type":2,"handleType":3,"dec":"消耗"},
         {"id":5,"type":3,"handleType":4,"dec":"穿戴"},{"id":6,"type":4,"handleType":2,"dec":"登录"},
         {"id":7,"type":3,"handleType":1,"dec":"强化"},{"id":8,"type":3,"handleType":1,"dec":"合成"},
         {"id":9,"type":4,"handleType":2,"dec":"等级"},{"id":10,"type":5,"handleType":1,"dec":"宝箱"},
         {"id":11,"type":5,"handleType":1,"dec":"每日"},{"id":12,"type":4,"handleType":3,"dec":"建筑"},
         {"id":13,"type":0,"handleType":9,"dec":"未知"}]
        """;

    // Day 0 is today while no backend login counts days.
    public const string ChallengeText = """
        [{"id":1,"day":0,"taskType":1,"task":"1","integral":30,"reward":"[9,30];[1,100]","dec":"击败1只"},
         {"id":2,"day":0,"taskType":1,"task":"1","integral":20,"reward":"[9,20]","dec":"再击败1只"},
         {"id":3,"day":0,"taskType":1,"task":"5","integral":10,"reward":"[9,10]","dec":"击败5只"},
         {"id":4,"day":0,"taskType":6,"task":"0","integral":10,"reward":"[9,10]","dec":"登录"},
         {"id":5,"day":1,"taskType":2,"task":"10001;1","integral":10,"reward":"[9,10]","dec":"击败史莱姆"}]
        """;

    public const string ChallengeRewardText = """
        [{"id":1,"integral":50,"reward":"[2,5]"},{"id":2,"integral":100,"reward":"[1,500];[4,2]"}]
        """;

    public const string GuideText = """
        [{"id":0,"taskType":1,"task":"2","reward":"[1,10]","dec":"击败2只","icon":"t","area":0},
         {"id":1,"taskType":2,"task":"10001;2","reward":"[1,20]","dec":"击败史莱姆","icon":"t","area":1},
         {"id":2,"taskType":0,"task":"","reward":"","dec":"对话","icon":"t","area":1},
         {"id":3,"taskType":2,"task":"19999;1","reward":"[1,30]","dec":"击败魔像","icon":"t","area":1},
         {"id":4,"taskType":9,"task":"2","reward":"[1,40]","dec":"等级2","icon":"t","area":0},
         {"id":5,"taskType":12,"task":"101;1","reward":"[1,50]","dec":"家园","icon":"t","area":0},
         {"id":6,"taskType":1,"task":"3","reward":"[21002,1]","dec":"击败3只","icon":"t","area":1},
         {"id":7,"taskType":0,"task":"","reward":"","dec":"结束","icon":"t","area":0}]
        """;

    // Sixteen steps, all due from the start, step 6 a dialogue and step 9 waiting for a position never reached.
    public static readonly string ForcedGuideText = BuildSteps();

    public const string DialogueText = """
        [{"id":"d1","dialogueContent":"第一句;;第三句","dialogueDirection":"0;1;0","dialogueImage":"npc;player;npc"}]
        """;

    // Kept for a restart: the next start reads the same tables.
    private string? configDirectory;
    private bool enemies;
    private int loginDay;

    private TaskGame(TestGame game, NetWorkScript net, GameObject player)
    {
        Game = game;
        Net = net;
        Player = player;
    }

    public TestGame Game { get; }

    public NetWorkScript Net { get; }

    /// <summary>The scene manager's player node, placed at the start position (0, 0, −28).</summary>
    public GameObject Player { get; }

    public GameLanuncher Launcher => Game.Launcher;

    public TaskServices Tasks => Launcher.Require<TaskServices>();

    public UserDataServices User => Launcher.Require<UserDataServices>();

    public GameServices Games => Launcher.Require<GameServices>();

    /// <summary>The monster service, when booted with <c>enemies</c>.</summary>
    public EnemyServices Enemies => Launcher.Require<EnemyServices>();

    public RecordingLoggerFactory Logs => Game.Logs;

    /// <summary>The task fixture tables by key; a test may replace any.</summary>
    public static Dictionary<string, string> TaskTables() => new()
    {
        ["TaskTypeConfig"] = TaskTypeText,
        ["ChallengeTaskConfig"] = ChallengeText,
        ["ChallengeRewardConfig"] = ChallengeRewardText,
        ["GuideTaskConfig"] = GuideText,
        ["ForcedGuideConfig"] = ForcedGuideText,
        ["GuideDialogueConfig"] = DialogueText,
    };

    /// <summary>
    /// Boots a game. <paramref name="tables"/> replaces fixture tables by key; <paramref name="saved"/> holds module
    /// texts as the server sent them; <paramref name="configDirectory"/> reads every table from that folder instead;
    /// <paramref name="loginDay"/> is the backend's day count; <paramref name="enemies"/> adds the monster service
    /// (on the fight's fixture monsters unless the tables come from a folder).
    /// </summary>
    public static TaskGame Boot(Dictionary<string, string>? tables = null, Dictionary<DataModuleType, string>? saved = null,
        string? configDirectory = null, IKeyValueStore? store = null, int loginDay = 0, bool enemies = false)
    {
        var game = new TestGame();
        if (configDirectory != null)
        {
            game.Context.ConfigSource = new FileConfigTextSource(configDirectory, game.Host.Dispatcher);
        }
        else
        {
            foreach (var (key, text) in DataGame.FixtureTables()) game.Configs.Set(key, text);
            foreach (var (key, text) in TaskTables()) game.Configs.Set(key, text);
            if (enemies)
            {
                game.Configs.Set(EnemyServices.EnemyConfigKey, Combat.CombatGame.EnemyText);
                game.Configs.Set(EnemyServices.EnemyChestConfigKey, "[]");
            }
            if (tables != null)
            {
                foreach (var (key, text) in tables) game.Configs.Set(key, text);
            }
        }

        NetWorkScript net = null!;
        GameObject player = null!;
        game.BootLauncher(l =>
        {
            l.loadedWaitingTime = 0;
            l.serviceTable =
            [
                new("EnemyServices", enemies ? static () => new EnemyServices() : null),
                new("GameServices", () => new GameServices(new Random(7))),
                new("ItemServices", () => new ItemServices(new Random(8))),
                new("TaskServices", () => new TaskServices()),
                new("UserDataServices", () => new UserDataServices()),
            ];
        }, scene =>
        {
            net = scene.CreateObject("NetWorkScript").AddComponent<NetWorkScript>();
            net.LocalStore = store;
            net.loginDay = loginDay;
            net.SetServerTime(DataGame.Today);
            net.SetDataUpdateTime(DataGame.Today);
            if (saved != null)
            {
                net.hasNetData = true;
                foreach (var (module, text) in saved) net.allNetDataJsonDic[module] = text;
            }
            player = scene.CreateObject("Player");
            player.Tag = "Player";
            player.Transform.Position = new System.Numerics.Vector3(0, 0, -28);
            scene.CreateObject("GameManager").AddComponent(new GameManager { playerTransform = player.Transform });
        });
        var tasks = new TaskGame(game, net, player) { configDirectory = configDirectory, enemies = enemies, loginDay = loginDay };
        game.RunUntil(() => game.Launcher.allProgramLoadDone || game.Launcher.bootError != null);
        Assert.True(game.Launcher.allProgramLoadDone, game.Launcher.bootError ?? "the boot did not finish");
        return tasks;
    }

    /// <summary>The three modules as the next start would find them on the server.</summary>
    public Dictionary<DataModuleType, string> SavedModules() => new()
    {
        [DataModuleType.user] = User.GetDataJson(),
        [DataModuleType.game] = Games.GetDataJson(),
        [DataModuleType.task] = Tasks.GetDataJson(),
    };

    /// <summary>
    /// Shuts this game down and starts the next one from its saved modules, on the same tables and, unless
    /// <paramref name="nextLoginDay"/> is given, the same login day.
    /// </summary>
    public TaskGame Restart(Dictionary<string, string>? tables = null, int? nextLoginDay = null)
    {
        var saved = SavedModules();
        Dispose();
        return Boot(tables, saved, configDirectory, loginDay: nextLoginDay ?? loginDay, enemies: enemies);
    }

    /// <summary>Counts the values of a stream until disposed.</summary>
    public static StreamCount Count(Observable<bool> stream) => new(stream);

    public void Frames(int count) => Game.Frames(count);

    public void Seconds(double seconds) => Game.Seconds(seconds);

    public void Dispose() => Game.Dispose();

    public List<string> DebugLines(string prefix)
    {
        var list = new List<string>();
        foreach (var line in Logs.Lines)
        {
            if (line.Level == LogLevel.Debug && line.Message.StartsWith(prefix, StringComparison.Ordinal)) list.Add(line.Message[prefix.Length..]);
        }
        return list;
    }

    /// <summary>Dialogue steps the forced guide reached while no guide panel could show them, as "step key".</summary>
    public List<string> SkippedDialogues()
    {
        const string marker = "跳过引导对话: ";
        var list = new List<string>();
        foreach (var line in Logs.Lines)
        {
            var at = line.Message.IndexOf(marker, StringComparison.Ordinal);
            if (line.Level == LogLevel.Debug && at >= 0) list.Add(line.Message[(at + marker.Length)..]);
        }
        return list;
    }

    private static string BuildSteps()
    {
        var rows = new List<string>();
        for (var i = 0; i < 16; i++)
        {
            var rely = i == 9 ? 99 : 0;
            var type = i == 6 ? 1 : 0;
            var des = i == 6 ? "d1" : "步骤" + i;
            rows.Add($$"""{"id":{{i}},"relyGuideStep":{{rely}},"type":{{type}},"des":"{{des}}"}""");
        }
        return "[" + string.Join(",", rows) + "]";
    }

    /// <summary>Values seen on one stream.</summary>
    internal sealed class StreamCount : IDisposable
    {
        private readonly IDisposable subscription;

        public StreamCount(Observable<bool> stream) => subscription = stream.Subscribe(Values.Add);

        public List<bool> Values { get; } = new();

        public void Dispose() => subscription.Dispose();
    }
}
