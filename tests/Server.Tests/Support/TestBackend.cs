using Liyuan.Server.Storage;
using Microsoft.Extensions.Logging;

namespace Liyuan.Server.Tests.Support;

/// <summary>A backend on 127.0.0.1 with a free port, its own fresh database, a manual clock and a log sink.</summary>
public sealed class TestBackend : IAsyncDisposable
{
    public static readonly DateTimeOffset Start = new(2025, 6, 1, 4, 0, 0, TimeSpan.Zero);

    private readonly string? schema;
    private readonly string? directory;

    private TestBackend(ServerHandle handle, ManualClock clock, LogSink logs, string database, string? schema, string? directory)
    {
        Handle = handle;
        Clock = clock;
        Logs = logs;
        Database = database;
        this.schema = schema;
        this.directory = directory;
        Http = new HttpClient { BaseAddress = handle.BaseUrl, Timeout = TimeSpan.FromSeconds(60) };
    }

    public ServerHandle Handle { get; }

    public ManualClock Clock { get; }

    public LogSink Logs { get; }

    /// <summary>The database setting the server runs on, for admin commands against the same data.</summary>
    public string Database { get; }

    public HttpClient Http { get; }

    internal IGameStore Store => Handle.Store;

    public long NowMs => Clock.GetUtcNow().ToUnixTimeMilliseconds();

    public static async Task<TestBackend> StartAsync(Backend backend, Action<ServerOptions>? configure = null)
    {
        var (database, schema, directory) = await CreateDatabaseAsync(backend);
        var clock = new ManualClock(Start);
        var logs = new LogSink();
        var options = new ServerOptions
        {
            Urls = "http://127.0.0.1:0",
            Database = database,
            TimeProvider = clock,
            ConfigureLogging = b => b.AddProvider(logs),
        };
        configure?.Invoke(options);
        var handle = await ServerHost.StartAsync(options);
        return new TestBackend(handle, clock, logs, database, schema, directory);
    }

    public static async Task<(string Database, string? Schema, string? Directory)> CreateDatabaseAsync(Backend backend)
    {
        if (backend == Backend.Postgres)
        {
            var schema = "t_" + Guid.NewGuid().ToString("N");
            return (await PostgresDatabase.CreateSchemaAsync(schema), schema, null);
        }

        var directory = Path.Combine(Path.GetTempPath(), "liyuan-server-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(directory);
        return (Path.Combine(directory, "server.db"), null, directory);
    }

    public static async Task DropDatabaseAsync(string? schema, string? directory)
    {
        if (schema is not null)
        {
            await PostgresDatabase.DropSchemaAsync(schema);
        }

        if (directory is not null)
        {
            try
            {
                Directory.Delete(directory, recursive: true);
            }
            catch (IOException)
            {
                // A file still held open only leaves litter in the temp folder.
            }
        }
    }

    /// <summary>A new player: a guest account and a backend login, as the game does at start.</summary>
    public async Task<GameClient> NewPlayerAsync()
    {
        var client = new GameClient(Http);
        try
        {
            await client.LoginAsync();
        }
        catch (Xunit.Sdk.XunitException e)
        {
            // A refused login here is the server's fault, not the test's: say what the server logged about it.
            throw new Xunit.Sdk.XunitException(e.Message + "\nserver log:\n" + string.Join("\n", Logs.Lines.Where(l => l.Contains(" Error ", StringComparison.Ordinal) || l.Contains(" Warning ", StringComparison.Ordinal))));
        }

        return client;
    }

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        await Handle.StopAsync();
        await DropDatabaseAsync(schema, directory);
    }
}
