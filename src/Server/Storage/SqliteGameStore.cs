using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Liyuan.Server.Storage;

/// <summary>
/// The embedded store: one SQLite file in WAL mode. Reads run on pooled connections side by side; writes go one
/// at a time through a single connection, so a write transaction never waits on SQLite's busy loop.
/// </summary>
internal sealed class SqliteGameStore : SqlGameStore
{
    private readonly string connectionString;
    private readonly SemaphoreSlim writeGate = new(1, 1);
    private SqliteConnection? writer;

    private readonly string synchronous;

    /// <param name="pathOrConnectionString">A file path, or a connection string starting with "Data Source=".</param>
    /// <param name="synchronous">FULL, NORMAL or EXTRA (see <see cref="ServerOptions.Synchronous"/>).</param>
    public SqliteGameStore(string pathOrConnectionString, string synchronous = "FULL")
    {
        this.synchronous = SynchronousMode(synchronous) ?? throw new ArgumentException("synchronous must be FULL, NORMAL or EXTRA", nameof(synchronous));
        var builder = IsConnectionString(pathOrConnectionString)
            ? new SqliteConnectionStringBuilder(pathOrConnectionString)
            : new SqliteConnectionStringBuilder { DataSource = pathOrConnectionString };
        builder.Mode = SqliteOpenMode.ReadWriteCreate;
        builder.Pooling = true;
        builder.DefaultTimeout = 30;
        connectionString = builder.ToString();
        FilePath = builder.DataSource;
    }

    /// <summary>The database file.</summary>
    public string FilePath { get; }

    protected override string IdColumn => "INTEGER PRIMARY KEY";

    /// <summary>The setting's PRAGMA value, or null when it is not one this store runs with.</summary>
    public static string? SynchronousMode(string? setting) => setting?.Trim().ToUpperInvariant() switch
    {
        "FULL" => "FULL",
        "NORMAL" => "NORMAL",
        "EXTRA" => "EXTRA",
        _ => null,
    };

    public static bool IsConnectionString(string text) =>
        text.StartsWith("Data Source=", StringComparison.OrdinalIgnoreCase)
        || text.StartsWith("DataSource=", StringComparison.OrdinalIgnoreCase)
        || text.StartsWith("Filename=", StringComparison.OrdinalIgnoreCase);

    public override async Task InitializeAsync(CancellationToken ct)
    {
        var directory = Path.GetDirectoryName(Path.GetFullPath(FilePath));
        if (!string.IsNullOrEmpty(directory))
        {
            Directory.CreateDirectory(directory);
        }

        writer = new SqliteConnection(connectionString);
        await writer.OpenAsync(ct);
        await using (var cmd = writer.CreateCommand())
        {
            // WAL lets readers run beside the writer. Only this connection writes, so its synchronous setting is
            // the one that counts: FULL syncs the log at every commit (an acknowledged write survives a power
            // cut), NORMAL only at checkpoints (a crash of the process loses nothing, a power cut the last commits).
            // The value comes from the fixed list above, never from outside text.
            cmd.CommandText = "PRAGMA journal_mode=WAL; PRAGMA synchronous=" + synchronous + ";";

            await cmd.ExecuteNonQueryAsync(ct);
        }

        await base.InitializeAsync(ct);
    }

    /// <summary>The writer connection's synchronous level as SQLite reports it (1 NORMAL, 2 FULL, 3 EXTRA).</summary>
    internal Task<long> ReadSynchronousAsync(CancellationToken ct) =>
        WriteAsync(async (c, tx, t) => (ToInt64(await ScalarAsync(c, tx, "PRAGMA synchronous", t)), false), ct);

    protected override async ValueTask<DbConnection> OpenReadAsync(CancellationToken ct)

    {
        var c = new SqliteConnection(connectionString);
        await c.OpenAsync(ct);
        return c;
    }

    protected override async Task<T> WriteAsync<T>(Func<DbConnection, DbTransaction, CancellationToken, Task<(T Value, bool Commit)>> work, CancellationToken ct)
    {
        var c = writer ?? throw new InvalidOperationException("store not initialised");
        await writeGate.WaitAsync(ct);
        try
        {
            // IMMEDIATE takes the write lock up front, so another process writing the same file makes us wait
            // at the start rather than fail half way.
            await using var tx = c.BeginTransaction(deferred: false);
            var (value, commit) = await work(c, tx, ct);
            if (commit)
            {
                await tx.CommitAsync(ct);
            }
            else
            {
                await tx.RollbackAsync(ct);
            }

            return value;
        }
        finally
        {
            writeGate.Release();
        }
    }

    public override async ValueTask DisposeAsync()
    {
        await writeGate.WaitAsync();
        try
        {
            if (writer is not null)
            {
                await writer.DisposeAsync();
                writer = null;
            }

            using var probe = new SqliteConnection(connectionString);
            SqliteConnection.ClearPool(probe);
        }
        finally
        {
            writeGate.Release();
        }
    }
}
