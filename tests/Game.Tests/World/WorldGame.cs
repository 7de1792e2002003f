using Liyuan.Engine.Core;
using Liyuan.Game.Data;
using Liyuan.Game.Framework;
using Liyuan.Game.Items;
using Liyuan.Game.Online;
using Liyuan.Game.Tests.Data;
using Liyuan.Game.Tests.Support;
using Liyuan.Game.World;

namespace Liyuan.Game.Tests.World;

/// <summary>
/// The data services and the area service booted on small world tables; <c>scene</c> adds the managers a test needs.
/// </summary>
internal sealed class WorldGame : IDisposable
{
    // Three areas: home with one one-time placement, area 1 with four (one one-time), area 2 with a boss and two others.
    public const string AreaText = """
        [{"id":1,"coordinate":"[0,0]","monsterId":"19999","time":"0"},
         {"id":2,"coordinate":"[1,41];[2,42];[3,43];[4,44]","monsterId":"10001;10001;10002;10003","time":"30;30;5;0"},
         {"id":3,"coordinate":"[81,1];[82,2];[83,3]","monsterId":"10001;10010;10002","time":"30;600;30"}]
        """;

    public const string BuildingText = """[{"id":101,"type":1,"open":1,"autoUnlock":true,"name":"营地"}]""";
    public const string PortalText = """[{"id":1,"name":"二","bossMapIndex":2,"mapNumber":2,"buildId":101,"coordinate":"80;0"}]""";
    public const string FogText = """[{"map":1,"species":0},{"map":2,"species":500},{"map":3,"species":2000}]""";

    private WorldGame(TestGame game) => Game = game;

    public TestGame Game { get; }

    public GameLanuncher Launcher => Game.Launcher;

    public AreaServices Areas => Launcher.Require<AreaServices>();

    public UserDataServices User => Launcher.Require<UserDataServices>();

    public GameServices Games => Launcher.Require<GameServices>();

    public static Dictionary<string, string> Tables()
    {
        var t = DataGame.FixtureTables();
        t["AreaConfig"] = AreaText;
        t["BuildingUnlockConfig"] = BuildingText;
        t["AreaPortalConfig"] = PortalText;
        t["AreaFogUnlockConfig"] = FogText;
        return t;
    }

    /// <summary>
    /// Boots; <paramref name="scene"/> builds managers before the launcher wakes, <paramref name="user"/> prepares the
    /// profile service (a stored module, for example).
    /// </summary>
    public static WorldGame Boot(CallBack<Scene, GameContext>? scene = null, Dictionary<string, string>? tables = null,
        CallBack<NetWorkScript>? prepareNet = null, List<ServiceRegistration>? extraServices = null,
        Liyuan.Engine.Storage.IKeyValueStore? store = null, CallBack<UserDataServices>? configureUser = null, bool withUI = false)
    {
        var game = new TestGame(withUI);
        if (withUI)
        {
            GameBootstrap.RegisterTemplates(game.Context);
            GameBootstrap.RegisterGameTemplates(game.Context);
        }
        foreach (var (key, text) in tables ?? Tables()) game.Configs.Set(key, text);
        game.BootLauncher(l =>
        {
            l.loadedWaitingTime = 0;
            l.serviceTable =
            [
                new("AreaServices", () => new AreaServices()),
                new("GameServices", () => new GameServices(new Random(3))),
                new("ItemServices", () => new ItemServices(new Random(4))),
                new("UserDataServices", () =>
                {
                    var u = new UserDataServices { monsterTypeOf = MonsterType };
                    configureUser?.Invoke(u);
                    return u;
                }),
            ];
            if (extraServices != null) l.serviceTable.AddRange(extraServices);
        }, s =>
        {
            var net = s.CreateObject("NetWorkScript").AddComponent<NetWorkScript>();
            net.LocalStore = store;
            net.SetServerTime(DataGame.Today);
            net.SetDataUpdateTime(DataGame.Today);
            prepareNet?.Invoke(net);
            s.CreateObject("Idle").AddComponent<IdleManager>();
            if (withUI) GameBootstrap.BuildUIManager(game.Context);
            scene?.Invoke(s, game.Context);
        });
        game.RunUntil(() => game.Launcher.allProgramLoadDone || game.Launcher.bootError is not null);
        Assert.True(game.Launcher.allProgramLoadDone, game.Launcher.bootError ?? "the boot did not finish");
        return new WorldGame(game);
    }

    /// <summary>Monster types of the fixture: 10010 is a boss, everything else ordinary.</summary>
    public static int MonsterType(int id) => id == 10010 ? 3 : 1;

    /// <summary>Writes the profile module to <paramref name="store"/> as the next run would find it.</summary>
    public void SaveUser(Liyuan.Engine.Storage.IKeyValueStore store) => store.SetString(UserDataServices.UserDataKey, User.GetDataJson());

    public void Dispose() => Game.Dispose();

    private sealed class IdleManager : ManagerBase
    {
    }
}
