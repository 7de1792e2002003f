using System.Net;
using System.Text;
using Liyuan.Engine.Net;
using Liyuan.Game.Data;
using Liyuan.Game.Framework;
using Liyuan.Game.Items;
using Liyuan.Game.Online;
using Liyuan.Game.Tests.Data;
using Liyuan.Game.Tests.Support;
using Liyuan.Game.World;
using Liyuan.Server;
using Microsoft.Extensions.Logging.Abstractions;

namespace Liyuan.Game.Tests.Online;

/// <summary>
/// The game's boot with the real backend client and SDK bridge against a server started in-process on
/// 127.0.0.1 with a temporary SQLite file. Requests go through a handler that can fail chosen routes.
/// </summary>
internal sealed class OnlineGame : IDisposable
{
    public const string AppId = "liyuan-test";

    private readonly string dbPath;

    private OnlineGame(string dbPath, TempStore store, ServerHandle server)
    {
        this.dbPath = dbPath;
        Store = store;
        Server = server;
        Handler = new FaultHandler();
        Http = new HttpService(Game.Host.Dispatcher, NullLogger<HttpService>.Instance, Handler);
        foreach (var (key, text) in DataGame.FixtureTables()) Game.Configs.Set(key, text);
        (Net, Sdk) = OnlineBootstrap.Build(Game.Context, Http, store.Store, new OnlineSettings
        {
            AppId = AppId, ReleaseUrl = server.BaseUrl.ToString(), TestUrl = server.BaseUrl.ToString(),
        });
    }

    public TestGame Game { get; } = new();

    /// <summary>The server's database file (admin commands take it as --db).</summary>
    public string DbPath => dbPath;

    /// <summary>Runs an admin command of the server executable against this server's database; returns its output.</summary>
    public string Admin(params string[] args)
    {
        using var output = new StringWriter();
        using var error = new StringWriter();
        var exit = Liyuan.Server.Admin.AdminCli.RunAsync([.. args, "--db", dbPath], output, error).GetAwaiter().GetResult();
        Assert.True(exit == 0, $"admin {string.Join(' ', args)} failed: {error}");
        return output.ToString();
    }

    /// <summary>Runs frames until every request has been answered and its callback has run.</summary>
    public void Settle()
    {
        // A reply's callback may send the next request (a claim uploads the profile), so settle until a few frames pass
        // with nothing in flight.
        for (var quiet = 0; quiet < 3;)
        {
            Assert.True(RunUntil(() => Http.Outstanding == 0), "requests still outstanding");
            Game.Frames(1);
            quiet = Http.Outstanding == 0 ? quiet + 1 : 0;
        }
    }
    public TempStore Store { get; }
    public ServerHandle Server { get; private set; }
    public FaultHandler Handler { get; }
    public HttpService Http { get; }
    public NetWorkScript Net { get; }
    public SdkManager Sdk { get; }
    public GameLanuncher Launcher => Game.Launcher;

    public static OnlineGame Create(TempStore? store = null, string? dbPath = null)
    {
        store ??= new TempStore();
        dbPath ??= Path.Combine(store.Directory, "server.db");
        return new OnlineGame(dbPath, store, StartServer(dbPath));
    }

    private static ServerHandle StartServer(string dbPath) =>
        ServerHost.StartAsync(new ServerOptions { Urls = "http://127.0.0.1:0", Database = dbPath }).GetAwaiter().GetResult();

    /// <summary>Stops the server (requests are then refused).</summary>
    public void StopServer()
    {
        Server.StopAsync().GetAwaiter().GetResult();
        serverStopped = true;
    }

    /// <summary>Starts the server again on the same database (on a new free port).</summary>
    public void RestartServer()
    {
        Server = StartServer(dbPath);
        serverStopped = false;
        Net.releaseURL = Net.testURL = Server.BaseUrl.ToString();
    }

    /// <summary>Wakes the launcher with the data services; the login chain starts at once.</summary>
    public OnlineGame Boot(bool withTasks = false, bool withShop = false)
    {
        if (withShop)
        {
            foreach (var (key, text) in Liyuan.Game.Tests.Meta.ShopGame.Tables()) Game.Configs.Set(key, text);
        }

        if (withTasks)
        {
            foreach (var (key, text) in Liyuan.Game.Tests.Meta.TaskGame.TaskTables()) Game.Configs.Set(key, text);
        }

        Game.BootLauncher(l =>
        {
            l.loadedWaitingTime = 0;
            l.serviceTable =
            [
                new("AreaServices", static () => new AreaServices()),
                new("GameServices", static () => new GameServices(new Random(7))),
                new("ItemServices", static () => new ItemServices(new Random(8))),
                new("TaskServices", withTasks ? static () => new Liyuan.Game.Meta.TaskServices() : (Func<ServiceBase>?)null),
                new("UserDataServices", static () => new UserDataServices()),
            ];
            if (withShop) l.serviceTable.Insert(4, new("ShopServices", static () => new Liyuan.Game.Meta.ShopServices(new Random(9))));
            OnlineBootstrap.Attach(l, Net, Sdk);
        }, scene => scene.CreateObject("Managers").AddComponent<IdleManager>());
        return this;
    }

    /// <summary>Runs frames, giving the network real time, until <paramref name="done"/> holds (at most 15 s).</summary>
    public bool RunUntil(Func<bool> done)
    {
        var until = DateTime.UtcNow.AddSeconds(15);
        while (!done())
        {
            if (DateTime.UtcNow > until) return false;
            Game.Frames(1);
            Thread.Sleep(1);
        }

        return true;
    }

    /// <summary>Boots and waits for the end of the boot.</summary>
    public OnlineGame BootAndWait(bool withTasks = false, bool withShop = false)
    {
        Boot(withTasks, withShop);
        Assert.True(RunUntil(() => Launcher.allProgramLoadDone), "the boot did not finish: " + string.Join(" | ", Game.Logs.Messages(Microsoft.Extensions.Logging.LogLevel.Error)));
        return this;
    }

    /// <summary>Waits until no module upload is outstanding.</summary>
    public void WaitUploads() => Assert.True(RunUntil(() => Net.UploadsOutstanding == 0), "uploads still outstanding");

    /// <summary>
    /// Ends this run as a killed process would: nothing more is sent or written, the server stops, and the device
    /// store's folder stays for the next run (<see cref="Create"/> with the same store, reopened).
    /// </summary>
    public void Kill()
    {
        Http.Dispose();
        if (!serverStopped) Server.StopAsync().GetAwaiter().GetResult();
        Game.Dispose();
    }

    private bool serverStopped;

    public void Dispose()
    {
        Http.Dispose();
        if (!serverStopped) Server.StopAsync().GetAwaiter().GetResult();
        Game.Dispose();
        Store.Dispose();
    }

    private sealed class IdleManager : ManagerBase
    {
    }

    /// <summary>
    /// Passes requests to the network, records the route and module of each, and fails the chosen ones: a refused
    /// connection for <see cref="RefuseRoute"/>, a reply with status_code 500 for <see cref="FailModule"/>.
    /// </summary>
    public sealed class FaultHandler() : DelegatingHandler(new SocketsHttpHandler())
    {
        private readonly object gate = new();
        private readonly List<string> sent = new();
        private readonly List<(string Route, List<KeyValuePair<string, string>> Fields)> forms = new();

        public string? RefuseRoute { get; set; }

        public string? FailModule { get; set; }

        /// <summary>A route answered with <see cref="FailStatus"/> as its status_code.</summary>
        public string? FailRoute { get; set; }

        public int FailStatus { get; set; } = 500;

        /// <summary>
        /// Requests (route, decoded fields) that reach the server and are answered there, whose reply is then lost
        /// as if the connection closed after the server committed: the client sees a transport failure.
        /// </summary>
        public Func<string, List<KeyValuePair<string, string>>, bool>? DropReplyWhen { get; set; }

        /// <summary>Requests (route, decoded fields) answered with status_code 500 when this returns true.</summary>
        public Func<string, List<KeyValuePair<string, string>>, bool>? FailWhen { get; set; }

        /// <summary>"route" or "route:module" of every request so far.</summary>
        public List<string> Sent { get { lock (gate) return new List<string>(sent); } }

        /// <summary>Route and decoded form fields (in order) of every request so far.</summary>
        public List<(string Route, List<KeyValuePair<string, string>> Fields)> Forms { get { lock (gate) return new(forms); } }

        /// <summary>The form fields of every request to <paramref name="route"/> so far.</summary>
        public List<List<KeyValuePair<string, string>>> FormsTo(string route) =>
            Forms.Where(f => f.Route == route).Select(f => f.Fields).ToList();

        public void ClearSent() { lock (gate) { sent.Clear(); forms.Clear(); } }

        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken ct)
        {
            var route = request.RequestUri!.AbsolutePath.TrimStart('/');
            var module = "";
            var fields = new List<KeyValuePair<string, string>>();
            if (request.Content is { } content)
            {
                var body = await content.ReadAsStringAsync(ct);
                foreach (var pair in body.Split('&', StringSplitOptions.RemoveEmptyEntries))
                {
                    var eq = pair.IndexOf('=');
                    var key = WebUtility.UrlDecode(eq < 0 ? pair : pair[..eq]);
                    var value = eq < 0 ? "" : WebUtility.UrlDecode(pair[(eq + 1)..]);
                    fields.Add(new(key, value));
                    if (key == "module") module = value;
                }
            }

            lock (gate)
            {
                sent.Add(module.Length > 0 ? route + ":" + module : route);
                forms.Add((route, fields));
            }
            if (RefuseRoute == route) throw new HttpRequestException("connection refused (test)");
            if (FailModule is { } m && module == m)
            {
                return new HttpResponseMessage(HttpStatusCode.OK)
                {
                    Content = new StringContent("""{"status_code":500,"data":null}""", Encoding.UTF8, "application/json"),
                };
            }

            if (FailRoute == route || FailWhen?.Invoke(route, fields) == true)
            {
                return new HttpResponseMessage(HttpStatusCode.OK)
                {
                    Content = new StringContent("{\"status_code\":" + (FailRoute == route ? FailStatus : 500) + ",\"data\":null,\"message\":\"refused (test)\"}", Encoding.UTF8, "application/json"),
                };
            }

            var response = await base.SendAsync(request, ct);
            if (DropReplyWhen?.Invoke(route, fields) == true)
            {
                // The server has done its work; only the answer goes missing.
                await response.Content.ReadAsStringAsync(ct);
                response.Dispose();
                throw new HttpRequestException("connection closed before the reply arrived (test)");
            }

            return response;
        }

    }
}
