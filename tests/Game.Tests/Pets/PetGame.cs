/*
 * Boots the item, pet and user services on small JSON tables and hands tests a game whose clock,
 * store and HTTP replies they control. Boot fills the config tables, swaps in its own service
 * table, prepares the network object in the scene and steps the game until the launcher reports
 * success or an error. Requests are answered through the main-thread queue, so a test has to step
 * frames before a reply takes effect. The constants and FixtureTables also serve other test
 * classes that boot a larger game.
 */
using Liyuan.Engine.Net;
using Liyuan.Engine.Storage;
using Liyuan.Game.Data;
using Liyuan.Game.Framework;
using Liyuan.Game.Items;
using Liyuan.Game.Online;
using Liyuan.Game.Pets;
using Liyuan.Game.Tests.Data;
using Liyuan.Game.Tests.Support;

namespace Liyuan.Game.Tests.Pets;

/// <summary>
/// The item, profile and pet services booted on small fixture tables, with a backend client whose server clock, device
/// store and HTTP replies the test controls (every request is recorded and answered with status 200).
/// </summary>
internal sealed class PetGame : IDisposable
{
    /// <summary>
    /// Default server time. It lies 40 minutes before a full hour, so a lottery cycle started at
    /// boot has 2400 seconds to run.
    /// </summary>
    public static readonly DateTime Today = new(2024, 6, 10, 14, 20, 0);

    // Three pets: 60001 has three levels and two level rewards, 60002 two levels, 60003 one level whose always-on
    // stats count although nobody owns it.
    public const string PetText = """
        [{"id":60001,"name":"绒绒兔","type":1,"quality":2,"attackDistance":5,"icom":"Pet_Bunny"},
         {"id":60002,"name":"小火狐","type":1,"quality":4,"attackDistance":6,"icom":"Pet_Fox"},
         {"id":60003,"name":"岩甲龟","type":2,"quality":3,"attackDistance":3,"icom":"Pet_Turtle"}]
        """;

    /// <summary>
    /// Cells hold [id,amount] pairs joined by semicolons. upAttr applies while the pet is equipped:
    /// [2,8] adds 8 attack. The skill columns are matched by position, so 60002 has skill 1502 with
    /// cooldown 3 first and 1503 with cooldown 2 second. Tests depend on these numbers, on
    /// skillDamage as an attack percentage and on the row order within a pet.
    /// </summary>
    public const string PetLevelText = """
        [{"id":1,"petId":60001,"level":1,"skillDamage":100,"cost":"[12,10];[1,100]","upAttr":"[2,5];[1,50]","addAttr":"","dec":"","skillDec":"草籽","skillType":"6","skill":"1501","parameters":"[0,3,30]","skillCD":"2","skillMult":"1"},
         {"id":2,"petId":60001,"level":2,"skillDamage":150,"cost":"[12,20];[1,300]","upAttr":"[2,8];[1,80]","addAttr":"[15,2]","dec":"生命加成+2%","skillDec":"草籽","skillType":"6","skill":"1501","parameters":"[0,3,30]","skillCD":"2","skillMult":"1"},
         {"id":3,"petId":60001,"level":3,"skillDamage":200,"cost":"","upAttr":"[2,12]","addAttr":"[15,2];[16,3]","dec":"攻击加成+3%","skillDec":"草籽","skillType":"6","skill":"1501","parameters":"[0,3,30]","skillCD":"2","skillMult":"1"},
         {"id":4,"petId":60002,"level":1,"skillDamage":100,"cost":"[13,5]","upAttr":"[3,4]","addAttr":"-","dec":"","skillDec":"火球","skillType":"5;6","skill":"1502;1503","parameters":"[0,3,90];[0,1,0]","skillCD":"3;2","skillMult":"2;1"},
         {"id":5,"petId":60002,"level":2,"skillDamage":120,"cost":"","upAttr":"[3,9]","addAttr":"[2,1]","dec":"攻击+1","skillDec":"火球","skillType":"5;6","skill":"1502;1503","parameters":"[0,3,90];[0,1,0]","skillCD":"3;2","skillMult":"2;1"},
         {"id":6,"petId":60003,"level":1,"skillDamage":100,"cost":"[14,1]","upAttr":"[2,1]","addAttr":"[2,7]","dec":"","skillDec":"横扫","skillType":"5","skill":"1502","parameters":"[0,3,120]","skillCD":"2","skillMult":"1"}]
        """;

    // Pool 1: four prizes; pool 2: exactly three, weighted 1, 1 and 2.
    public const string LotteryText = """
        [{"id":1,"type":1,"petId":60001,"reward":"[12,10]","weight":1},
         {"id":2,"type":1,"petId":60001,"reward":"[12,20]","weight":1},
         {"id":3,"type":1,"petId":60002,"reward":"[13,5]","weight":2},
         {"id":4,"type":1,"petId":60003,"reward":"[14,1]","weight":4},
         {"id":11,"type":2,"petId":60001,"reward":"[12,1]","weight":1},
         {"id":12,"type":2,"petId":60002,"reward":"[13,1]","weight":1},
         {"id":13,"type":2,"petId":60003,"reward":"[14,1]","weight":2}]
        """;

    /// <summary>
    /// Pool 1 lists one price per draw of a cycle: 100 of resource 1, then 10 and then 30 of
    /// resource 2. Pool 2 costs 0, so its draws can be repeated thousands of times without running
    /// out.
    /// </summary>
    public const string LotteryCostText = """
        [{"id":1,"name":"召唤","pool":1,"cost":"[1,100];[2,10];[2,30]"},{"id":2,"name":"免费","pool":2,"cost":"[1,0]"}]
        """;

    /// <summary>
    /// Private, so an instance comes from Boot and its launcher has finished loading.
    /// </summary>
    private PetGame(TestGame game, NetWorkScript net, RecordingHttp http)
    {
        Game = game;
        Net = net;
        Http = http;
    }

    public TestGame Game { get; }

    public NetWorkScript Net { get; }

    public RecordingHttp Http { get; }

    public GameLanuncher Launcher => Game.Launcher;

    public PetServices Pets => Launcher.Require<PetServices>();

    public UserDataServices User => Launcher.Require<UserDataServices>();

    public static Dictionary<string, string> FixtureTables()
    {
        var tables = DataGame.FixtureTables();
        // Built from the base item text with its closing bracket cut off, so the three new records
        // can be appended. Lottery rewards and level costs refer to items 12 to 14.
        tables["ItemConfig"] = DataGame.ItemText.TrimEnd().TrimEnd(']') + """
            ,{"id":12,"name":"绒绒兔魂石","type":1,"quality":2,"icon":"icon_pet_soul_1"},
             {"id":13,"name":"小火狐魂石","type":1,"quality":4,"icon":"icon_pet_soul_2"},
             {"id":14,"name":"岩甲龟魂石","type":1,"quality":3,"icon":"icon_pet_soul_3"}]
            """;
        tables["PetConfig"] = PetText;
        tables["PetLevelConfig"] = PetLevelText;
        tables["PetLotteryConfig"] = LotteryText;
        tables["PetLotteryCostConfig"] = LotteryCostText;
        return tables;
    }

    /// <summary>Boots the three services; <paramref name="serverTime"/> is the server clock at start.</summary>
    public static PetGame Boot(IKeyValueStore? store = null, DateTime? serverTime = null, Dictionary<string, string>? tables = null,
        int seed = 7, Action<NetWorkScript>? prepareNet = null)
    {
        var game = new TestGame();
        // A given table set replaces the fixtures entirely instead of being merged with them, so a
        // caller who changes one table starts from FixtureTables().
        foreach (var (key, text) in tables ?? FixtureTables()) game.Configs.Set(key, text);
        NetWorkScript net = null!;
        var http = new RecordingHttp(game.Host.Dispatcher);
        game.BootLauncher(l =>
        {
            l.loadedWaitingTime = 0;
            // The services get separate random sources with neighbouring seeds, so item rolls do
            // not shift the lottery's sequence and a given seed repeats the same draws.
            l.serviceTable =
            [
                new("ItemServices", () => new ItemServices(new Random(seed + 1))),
                new("PetServices", () => new PetServices(new Random(seed))),
                new("UserDataServices", static () => new UserDataServices()),
            ];
        }, scene =>
        {
            scene.CreateObject("Managers").AddComponent<IdleManager>();
            net = scene.CreateObject("NetWorkScript").AddComponent<NetWorkScript>();
            // Store, HTTP and clock must be in place before the services start: during the boot
            // the pet service already compares the lottery's expiry with the server time and
            // uploads a refilled cycle. prepareNet runs last, so it can override these settings.
            net.LocalStore = store;
            net.Http = http;
            net.SetServerTime(serverTime ?? Today);
            net.SetDataUpdateTime(serverTime ?? Today);
            prepareNet?.Invoke(net);
        });
        // A boot error ends the wait as well, so the assertion below can report its text instead
        // of a plain timeout.
        game.RunUntil(() => game.Launcher.allProgramLoadDone || game.Launcher.bootError is not null);
        Assert.True(game.Launcher.allProgramLoadDone, game.Launcher.bootError ?? "the boot did not finish");
        return new PetGame(game, net, http);
    }

    /// <summary>
    /// Ends the game but leaves a store passed to Boot to its owner, so a test can boot again on
    /// the same store to play a restart.
    /// </summary>
    public void Dispose() => Game.Dispose();

    /// <summary>Sets a resource to an exact amount.</summary>
    public void Hold(int id, long amount) => User.PlayerResource[id] = amount;

    /// <summary>
    /// Adds no behaviour to ManagerBase; it gives the Managers object a manager component without
    /// starting a real one.
    /// </summary>
    private sealed class IdleManager : ManagerBase
    {
    }

    /// <summary>Records every form post and answers it with status 200 on a later drain of the main-thread queue.</summary>
    public sealed class RecordingHttp(Liyuan.Engine.Time.MainThreadDispatcher dispatcher) : IHttpService
    {
        /// <summary>
        /// Holds form posts in the order they were sent. PostJson and Get answer without leaving an
        /// entry here.
        /// </summary>
        public List<Dictionary<string, string>> Posts { get; } = new();

        /// <summary>The "data" texts sent for <paramref name="module"/>, oldest first.</summary>
        public List<string> Uploads(string module)
        {
            // Posts without a module field are passed over. One that matches must also carry a
            // data field, or the indexer throws.
            var list = new List<string>();
            foreach (var p in Posts)
            {
                if (p.TryGetValue("module", out var m) && m == module) list.Add(p["data"]);
            }
            return list;
        }

        public void PostForm(string url, IEnumerable<KeyValuePair<string, string>> fields, double timeoutSeconds, Action<HttpResult> onCompleted)
        {
            // Copying the fields at once keeps the record independent of the caller's sequence; if
            // a field name is repeated, the last value wins.
            var form = new Dictionary<string, string>();
            foreach (var (k, v) in fields) form[k] = v;
            Posts.Add(form);
            // The callback is queued, not called from inside PostForm, so the post is visible at
            // once while the sender sees its upload finish only after the queue is drained.
            dispatcher.Post(() => onCompleted(new HttpResult(HttpOutcome.Success, 200, """{"status_code":200,"data":{"mail_num":0}}""", "")));
        }

        /// <summary>
        /// Answered the same delayed way with an empty data object.
        /// </summary>
        public void PostJson(string url, string json, double timeoutSeconds, Action<HttpResult> onCompleted) =>
            dispatcher.Post(() => onCompleted(new HttpResult(HttpOutcome.Success, 200, """{"status_code":200,"data":{}}""", "")));

        public void Get(string url, double timeoutSeconds, Action<HttpResult> onCompleted) =>
            dispatcher.Post(() => onCompleted(new HttpResult(HttpOutcome.Success, 200, "{}", "")));
    }
}
