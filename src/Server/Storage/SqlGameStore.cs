using System.Data.Common;
using System.Globalization;

namespace Liyuan.Server.Storage;

/// <summary>
/// The store's SQL, shared by both databases: the statements are written in the common subset of SQLite and
/// PostgreSQL (ON CONFLICT, RETURNING, named parameters), so the dialects differ only in connections,
/// write transactions and the key column type.
/// </summary>
internal abstract partial class SqlGameStore : IGameStore
{
    private const string MailColumns = "id, uid, title, content, gift, status, gift_status, created_at";

    /// <summary>The dialect's auto-increment primary key column definition.</summary>
    protected abstract string IdColumn { get; }

    /// <summary>A connection for reads; the caller disposes it.</summary>
    protected abstract ValueTask<DbConnection> OpenReadAsync(CancellationToken ct);

    /// <summary>Runs <paramref name="work"/> in one write transaction, committed when it asks to.</summary>
    protected abstract Task<T> WriteAsync<T>(Func<DbConnection, DbTransaction, CancellationToken, Task<(T Value, bool Commit)>> work, CancellationToken ct);

    /// <summary>Keeps concurrent starts from migrating at once (the SQLite write transaction already does).</summary>
    protected virtual Task LockForMigrationAsync(DbConnection c, DbTransaction tx, CancellationToken ct) => Task.CompletedTask;

    public abstract ValueTask DisposeAsync();

    public virtual Task InitializeAsync(CancellationToken ct) =>
        WriteAsync(async (c, tx, t) =>
        {
            await LockForMigrationAsync(c, tx, t);
            await ExecuteAsync(c, tx, "CREATE TABLE IF NOT EXISTS schema_version (version BIGINT NOT NULL)", t);
            var current = await ScalarAsync(c, tx, "SELECT MAX(version) FROM schema_version", t);
            var version = current is null or DBNull ? 0 : ToInt32(current);
            for (var step = version; step < SchemaScript.Steps.Length; step++)
            {
                foreach (var statement in SchemaScript.Steps[step])
                {
                    await ExecuteAsync(c, tx, statement.Replace("{ID}", IdColumn, StringComparison.Ordinal), t);
                }
            }

            if (version < SchemaScript.Steps.Length)
            {
                await ExecuteAsync(c, tx, "DELETE FROM schema_version", t);
                await ExecuteAsync(c, tx, "INSERT INTO schema_version (version) VALUES (@v)", t, SqlArg.Of("v", (long)SchemaScript.Steps.Length));
            }

            return (true, true);
        }, ct);

    public async Task<bool> PingAsync(CancellationToken ct)
    {
        // Ready means the database answers with the schema this server expects.
        await using var c = await OpenReadAsync(ct);
        var version = await ScalarAsync(c, null, "SELECT MAX(version) FROM schema_version", ct);
        return version is not null and not DBNull && ToInt32(version) == SchemaScript.Steps.Length;
    }

    protected static DbCommand Command(DbConnection c, DbTransaction? tx, string sql, params ReadOnlySpan<SqlArg> args)
    {
        var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.Transaction = tx;
        foreach (var a in args)
        {
            var p = cmd.CreateParameter();
            p.ParameterName = a.Name;
            p.DbType = a.Type;
            p.Value = a.Value ?? DBNull.Value;
            cmd.Parameters.Add(p);
        }

        return cmd;
    }

    protected static async Task<int> ExecuteAsync(DbConnection c, DbTransaction? tx, string sql, CancellationToken ct, params SqlArg[] args)
    {
        await using var cmd = Command(c, tx, sql, args);
        return await cmd.ExecuteNonQueryAsync(ct);
    }

    // Database scalars come back as long, int or decimal depending on the provider; read them without the user's culture.
    protected static int ToInt32(object? value) => Convert.ToInt32(value, CultureInfo.InvariantCulture);

    protected static long ToInt64(object? value) => Convert.ToInt64(value, CultureInfo.InvariantCulture);

    protected static async Task<object?> ScalarAsync(DbConnection c, DbTransaction? tx, string sql, CancellationToken ct, params SqlArg[] args)
    {
        await using var cmd = Command(c, tx, sql, args);
        return await cmd.ExecuteScalarAsync(ct);
    }
}
