/*
 * Gives combat tests a running fight to act on. Boot picks the source of the tables, registers
 * templates, clips and physics, hands the launcher its services and scene objects, and steps
 * frames until loading ends or fails. The spawn methods then step further frames, because models
 * arrive after the objects that carry them. Active and ActiveDrops read the pools' children at the
 * moment of the call, so their lists go stale as frames pass. The caller owns the instance and
 * must dispose it.
 */
using System.Numerics;
using Liyuan.Engine.Audio;
using Liyuan.Engine.Physics;
using Liyuan.Game.Combat;
using Liyuan.Game.Content.Combat;
using Liyuan.Game.Data;
using Liyuan.Game.Framework;
using Liyuan.Game.Items;
using Liyuan.Game.Online;
using Liyuan.Game.Tests.Data;
using Liyuan.Game.Tests.Support;

namespace Liyuan.Game.Tests.Combat;

/// <summary>
/// The fight booted headless on small fixture tables: the data services, the enemy and skill services, the input
/// service, a physics world and a pool manager holding the fight's templates.
/// </summary>
internal sealed class CombatGame : IDisposable
{
    /// <summary>
    /// Constants that the fixture fights run on. Tests that expect exact damage or timing may rest
    /// on these values, so changing one can shift results far from here.
    /// </summary>
    public const string GlobalConfigText = """
        [{"id":10001,"value":100},{"id":10002,"value":6},{"id":10006,"value":8},{"id":10008,"value":30},
         {"id":10009,"value":0},{"id":10010,"value":8},{"id":10011,"value":15},{"id":10014,"value":0.6},
         {"id":10015,"value":0.2},{"id":11003,"value":5},{"id":11004,"value":3},{"id":13001,"value":2},
         {"id":16001,"value":3}]
        """;

    /// <summary>
    /// Holds each stat id that the monsters and extra weapons below refer to. A fixture that uses a
    /// new stat needs its id added here to get a row in the property table.
    /// </summary>
    public static readonly int[] StatKeys = [1, 2, 3, 4, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16, 17, 18, 19, 20, 21, 22, 100, 110, 120];

    /// <summary>
    /// Builds one row per id, so id 1 becomes {"id":1,"name":"属性1","type":0,"show":1}. Static
    /// fields are initialized in text order, so this must stay below StatKeys or it would read a
    /// null array.
    /// </summary>
    public static readonly string GlobalPropertyText =
        "[" + string.Join(",", StatKeys.Select(k => $$"""{"id":{{k}},"name":"属性{{k}}","type":0,"show":1}""")) + "]";

    // Crit resistance 200 on every fixture monster keeps hits on them non-critical.
    public const string EnemyText = """
        [{"id":10001,"monsterType":1,"name":"草原史莱姆","range":"1.5;8;10;2","mosattr":"[1,100];[2,10];[3,0];[4,0];[8,200]",
          "skillType":"4;5","skill":"1002;1003","skillCD":"2;3","skillMult":"1;2","parameters":"[0.5,2,1];[0.5,3,90]",
          "firstReward":"[2,5];[21001,1];[9,7]","reward":"[1,10];[3,10];[2,3]","dropId":"30003","mod":"Enemy_GrassSlime"},
         {"id":10002,"monsterType":2,"name":"石魔","range":"2;8;10;2","mosattr":"[1,500];[2,20];[3,5];[4,10];[8,200]",
          "skillType":"7","skill":"1004","skillCD":"4","skillMult":"1","parameters":"[0.8,6,90,3]",
          "firstReward":"[2,20]","reward":"[1,40]","dropId":"","mod":"Enemy_RockGolem"},
         {"id":10003,"monsterType":3,"name":"巨像","range":"3;10;12;2","mosattr":"[1,2000];[2,30];[3,10];[4,10];[8,200]",
          "skillType":"4","skill":"1002","skillCD":"3","skillMult":"1","parameters":"[1,4,2]",
          "firstReward":"[2,50]","reward":"[1,100]","dropId":"","mod":"Enemy_Colossus"}]
        """;

    // One clip name per sound id, so a shot that plays another id's sound is told apart.
    public const string AudioText = """
        [{"id":2,"name":"clip_levelup"},{"id":3,"name":"clip_catapult"},{"id":5,"name":"clip_normal"},
         {"id":6,"name":"clip_shotgun"},{"id":8,"name":"clip_button"},{"id":9,"name":"clip_pickup"}]
        """;

    /// <summary>
    /// The monsters above name skills 1002 to 1004, so those rows have to exist here.
    /// </summary>
    public const string SkillEffectText = """
        [{"id":1001,"attack":"Attack"},{"id":1002,"attack":"Attack"},{"id":1003,"attack":"Attack"},{"id":1004,"attack":"Attack"}]
        """;

    /// <summary>
    /// Private because an instance makes sense only after a finished boot; Boot is the way to get
    /// one.
    /// </summary>
    private CombatGame(TestGame game, NetWorkScript net, PoolManager pools, PhysicsWorld physics)
    {
        Game = game;
        Net = net;
        Pools = pools;
        Physics = physics;
    }

    public TestGame Game { get; }
    public NetWorkScript Net { get; }
    public PoolManager Pools { get; }
    public PhysicsWorld Physics { get; }

    /// <summary>The silent audio device under the sound manager, when the fight was booted with sound.</summary>
    public SilentAudioBackend? Audio { get; private set; }

    /// <summary>Names of the effects the sound manager has started and still holds (until its clean-up), in order.</summary>
    public List<string> PlayedEffects() => Launcher.Require<AudioManager>().sources.Select(p => p.Name).ToList();
    /// <summary>
    /// This and the properties below ask the launcher on each read. TaskServices is in its list
    /// only after a boot with withTasks, so Tasks needs that flag.
    /// </summary>
    public GameLanuncher Launcher => Game.Launcher;
    public UserDataServices User => Launcher.Require<UserDataServices>();
    public ItemServices Items => Launcher.Require<ItemServices>();
    public EnemyServices Enemies => Launcher.Require<EnemyServices>();
    public SkillServices Skills => Launcher.Require<SkillServices>();
    public InputService Input => Launcher.Require<InputService>();
    public AssetServices Assets => Launcher.Require<AssetServices>();
    public Liyuan.Game.Meta.TaskServices Tasks => Launcher.Require<Liyuan.Game.Meta.TaskServices>();

    // A shotgun and a catapult beside the fixture's pistols.
    public const string ExtraItems = """
        ,{"id":21101,"name":"铁制霰弹枪","type":2,"quality":1,"icon":"icon_weapon_shotgun"},
         {"id":21201,"name":"铁制投石弩","type":2,"quality":1,"icon":"icon_weapon_catapult"}]
        """;

    /// <summary>
    /// Starts with a comma and ends with the closing bracket, because Tables() splices it onto an
    /// array whose own bracket was cut off. The ids match those in ExtraItems, which gives the same
    /// weapons their names and icons.
    /// </summary>
    public const string ExtraEquips = """
        ,{"id":21101,"name":"铁制霰弹枪","type":1,"attr":"[2,14];[20,2];[100,3];[110,1]"},
         {"id":21201,"name":"铁制投石弩","type":1,"attr":"[2,20];[20,3];[110,1];[120,1];[19,2];[18,100];[15,50]"}]
        """;

    /// <summary>
    /// The data fixture's tables with the combat ones laid over them; entries set here replace any
    /// of the same name.
    /// </summary>
    public static Dictionary<string, string> Tables()
    {
        var t = DataGame.FixtureTables();
        // Cuts the closing bracket and appends the extra rows: [{a}] becomes [{a} and then
        // [{a},{b}]. The base table must hold at least one row, or the leading comma would make
        // broken JSON.
        t["ItemConfig"] = t["ItemConfig"].TrimEnd().TrimEnd(']') + ExtraItems;
        t["EquipItemConfig"] = t["EquipItemConfig"].TrimEnd().TrimEnd(']') + ExtraEquips;
        t["GlobalConfig"] = GlobalConfigText;
        t["GlobalPropertyConfig"] = GlobalPropertyText;
        t["EnemyConfig"] = EnemyText;
        t["EnemyChestConfig"] = "[]";
        t["SkillEffectConfig"] = SkillEffectText;
        return t;
    }

    /// <summary>The shipped tables' folder next to the tests.</summary>
    public static string ShippedConfigDirectory => Path.Combine(AppContext.BaseDirectory, "assets", "config");

    /// <summary>The shipped attack setting files' folder next to the tests.</summary>
    public static string ShippedAttackDirectory => Path.Combine(AppContext.BaseDirectory, "assets", "attacks");

    /// <summary>
    /// Builds and loads a fight, and returns once the launcher reports it is done. The tables
    /// callback may edit the fixture tables before they are served. With shipped set, tables and
    /// attack files both come from the shipped folders, so the callback, attackRoot and the fixture
    /// sounds are not used. The other flags each add a part that most fights can do without.
    /// </summary>
    public static CombatGame Boot(CallBack<Dictionary<string, string>>? tables = null, int seed = 7, bool shipped = false, bool withUI = false,
        bool withTasks = false, bool withAreas = false, bool withAudio = false, bool withGameManager = false, string? attackRoot = null,
        bool withPets = false)
    {
        var game = new TestGame(withUI);
        SilentAudioBackend? audio = null;
        if (withAudio)
        {
            // Goes into the context before the launcher starts, and is kept in a local so that
            // Dispose can release it later.
            game.Context.Audio = audio = new SilentAudioBackend();
            // Blank clips stand in for the real sounds, one for the music and one for each name in
            // AudioText. A sound added there needs its name in this list too.
            var synth = new Synthesizer(8000);
            foreach (var name in new[] { AudioManager.MusicClipName, "clip_levelup", "clip_catapult", "clip_normal", "clip_shotgun", "clip_button", "clip_pickup" })
                game.Context.AssetRegistry.RegisterObject(name, () => synth.ToClip(name, new float[synth.FramesFor(10)]), labels: AudioManager.ClipLabel);
        }
        if (withUI)
        {
            // Registers the templates before the boot; the UI manager itself is built in the scene
            // step below.
            GameBootstrap.RegisterTemplates(game.Context);
            GameBootstrap.RegisterGameTemplates(game.Context);
        }
        if (shipped)
        {
            game.Context.ConfigSource = new FileConfigTextSource(ShippedConfigDirectory, game.Host.Dispatcher);
        }
        else
        {
            var t = Tables();
            if (withTasks)
            {
                // Task tests run on the shipped task tables even when the rest is fixture data.
                foreach (var key in new[] { "TaskTypeConfig", "ChallengeTaskConfig", "ChallengeRewardConfig", "GuideTaskConfig", "ForcedGuideConfig", "GuideDialogueConfig" })
                    t[key] = File.ReadAllText(Path.Combine(ShippedConfigDirectory, key + ".json"));
            }
            if (withAudio) t["AudioConfig"] = AudioText;
            // Runs after the tables above are in place, so a test can override any of them, and
            // before they are handed over, since a later edit would come too late.
            tables?.Invoke(t);
            foreach (var (key, text) in t) game.Configs.Set(key, text);
        }
        var physics = PhysicsWorld.Install(game.Host);
        // The returned looks are kept for the player model catalog, which can only be registered
        // once the item service is loaded.
        var looks = CombatTemplates.Register(game.Scene, game.Context.Templates!);
        // Filled in by the scene callback below; null! only quiets the compiler until then.
        NetWorkScript net = null!;
        PoolManager pools = null!;
        game.BootLauncher(l =>
        {
            l.loadedWaitingTime = 0;
            // Each service that draws random numbers gets its own generator from the seed, 7 and 8
            // by default, so a boot can be repeated and draws by items do not shift those of the
            // game service. Without an attackRoot the skill service is pointed at a temp folder
            // that this code never creates, so no attack files are expected there.
            l.serviceTable =
            [
                new("EnemyServices", static () => new EnemyServices()),
                new("GameServices", () => new GameServices(new Random(seed))),
                new("ItemServices", () => new ItemServices(new Random(seed + 1))),
                new("SkillServices", () => new SkillServices { attackSettingRoot = shipped ? ShippedAttackDirectory : attackRoot ?? Path.Combine(Path.GetTempPath(), "liyuan-no-attacks") }),
                new("UserDataServices", static () => new UserDataServices()),
                new(nameof(InputService), static () => new InputService()),
                new(nameof(AssetServices), static () => new AssetServices()),
            ];
            if (withTasks) l.serviceTable.Add(new("TaskServices", static () => new Liyuan.Game.Meta.TaskServices()));
            if (withPets) l.serviceTable.Add(new("PetServices", () => new Liyuan.Game.Pets.PetServices(new Random(seed))));
        }, scene =>
        {
            pools = scene.CreateObject("PoolManager").AddComponent(new PoolManager { poolSettings = CombatTemplates.PoolSettings(), damageTextInterval = 0.05f });
            if (withUI) GameBootstrap.BuildUIManager(game.Context);
            if (withAreas) scene.CreateObject("AreaManager").AddComponent(new Liyuan.Game.World.AreaManager());
            // Holds the counted pause the fight's behaviours read.
            if (withGameManager) scene.CreateObject("GameManager").AddComponent(new Liyuan.Game.World.GameManager());
            if (withAudio) scene.CreateObject(nameof(AudioManager)).AddComponent(new AudioManager());
            net = scene.CreateObject("NetWorkScript").AddComponent<NetWorkScript>();
            // Server time and last data update start at the same moment, so the boot sees no gap
            // between them.
            net.SetServerTime(DataGame.Today);
            net.SetDataUpdateTime(DataGame.Today);
        });
        // Waits for either outcome, so a failed boot ends at once and its error becomes the
        // assertion message below.
        game.RunUntil(() => game.Launcher.allProgramLoadDone || game.Launcher.bootError is not null);
        Assert.True(game.Launcher.allProgramLoadDone, game.Launcher.bootError ?? "the boot did not finish");
        var combat = new CombatGame(game, net, pools, physics) { Audio = audio };
        // Needs the loaded item service, so it has to follow the wait above. Players are spawned
        // after this, when their models can be found.
        PlayerModels.RegisterCatalog(game.Scene, game.Context.Templates!, combat.Items, looks);
        return combat;
    }

    /// <summary>A player built from its template and initialised, standing at <paramref name="pos"/> once its body has loaded.</summary>
    public Player SpawnPlayer(Vector3 pos)
    {
        // Init comes before the position is set, and the wait covers both body and weapon, which
        // load separately. Without it a test could act on a player that has no model yet.
        var player = CombatTemplates.BuildPlayer(Game.Scene);
        player.Init();
        player.Transform.Position = pos;
        Game.RunUntil(() => player.model != null && player.weaponModel != null, 20);
        return player;
    }

    /// <summary>An enemy from the pool, alive once its model has loaded.</summary>
    public EnemyBase SpawnEnemy(int id, Vector3 pos, int area = 0, int slot = 0)
    {
        // The pool takes area and slot first, unlike this method. The pool must have an enemy to
        // give; a null would fail on the next line.
        var enemy = Pools.SetEnemy(area, slot, id, pos)!;
        // A pooled enemy counts as dead until its model is in, so tests must not strike it before
        // this returns.
        Game.RunUntil(() => !enemy.isDeath, 20);
        return enemy;
    }

    /// <summary>
    /// Drops lying or flying. A fresh pool hands its copies out in child order, so before any drop has come back this
    /// is also the order they were dropped in.
    /// </summary>
    public List<DropObjectBase> ActiveDrops()
    {
        var all = new List<DropObjectBase>();
        // Collects the whole pool, idle copies included, then keeps the ones in use, which leaves
        // them in child order.
        Game.Scene.Find("PoolManager/DropGoldPool")!.GetComponentsInChildren(all, includeInactive: true);
        return all.Where(d => d.IsActiveAndEnabled).ToList();
    }

    /// <summary>Copies of pool <paramref name="key"/> in use, with their behaviour of type <typeparamref name="T"/>.</summary>
    public List<T> Active<T>(string key) where T : class
    {
        // Looks at direct children of the pool only. Copies without a T are passed over in
        // silence, so a wrong type gives an empty list, not an error.
        var list = new List<T>();
        var pool = Pools.poolDic[key];
        for (var i = 0; i < pool.Transform.ChildCount; i++)
        {
            var o = pool.Transform.GetChild(i).GameObject;
            if (o.ActiveSelf && o.GetComponent<T>() is { } c) list.Add(c);
        }
        return list;
    }

    /// <summary>A solid wall (tag "Wall", default layer) centred at <paramref name="pos"/>.</summary>
    public Liyuan.Engine.Core.GameObject Wall(Vector3 pos, Vector3 size)
    {
        var w = Game.Scene.CreateObject("Wall");
        w.Tag = "Wall";
        w.Transform.Position = pos;
        w.AddComponent(new BoxCollider { Size = size });
        return w;
    }

    public void Dispose()
    {
        // The game goes first, since its sound manager may use the audio device until it is torn
        // down. Audio is null unless the boot had sound.
        Game.Dispose();
        Audio?.Dispose();
    }
}
