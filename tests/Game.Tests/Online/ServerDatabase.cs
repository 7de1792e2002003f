using System.Reflection;
using Liyuan.Game.Tests.Support;
using Npgsql;
using Xunit.Sdk;

namespace Liyuan.Game.Tests.Online;

/// <summary>
/// The database a test's in-process server runs on: a SQLite file in the test's folder, or a fresh schema in the
/// PostgreSQL server named by LIYUAN_TEST_PG (dropped when the test ends).
/// </summary>
internal sealed class ServerDatabase : IDisposable
{
    public const string Variable = "LIYUAN_TEST_PG";
    public const string Sqlite = "sqlite";
    public const string Postgres = "postgres";

    private readonly string? schema;

    private ServerDatabase(string database, string? schema)
    {
        Database = database;
        this.schema = schema;
    }

    /// <summary>The server's database setting.</summary>
    public string Database { get; }

    public static ServerDatabase Create(string kind, TempStore store)
    {
        if (kind != Postgres) return new ServerDatabase(Path.Combine(store.Directory, "server.db"), null);
        var schema = "g_" + Guid.NewGuid().ToString("N");
        using (var c = new NpgsqlConnection(Environment.GetEnvironmentVariable(Variable)))
        {
            c.Open();
            using var cmd = new NpgsqlCommand($"CREATE SCHEMA \"{schema}\"", c);
            cmd.ExecuteNonQuery();
        }

        return new ServerDatabase(new NpgsqlConnectionStringBuilder(Environment.GetEnvironmentVariable(Variable)) { SearchPath = schema }.ToString(), schema);
    }

    public void Dispose()
    {
        if (schema is null) return;
        using var c = new NpgsqlConnection(Environment.GetEnvironmentVariable(Variable));
        c.Open();
        using var cmd = new NpgsqlCommand($"DROP SCHEMA IF EXISTS \"{schema}\" CASCADE", c);
        cmd.ExecuteNonQuery();
    }
}

/// <summary>The theory with the server on SQLite.</summary>
public sealed class OnSqliteServerAttribute : DataAttribute
{
    public override IEnumerable<object[]> GetData(MethodInfo testMethod) => [[ServerDatabase.Sqlite]];
}

/// <summary>The theory with the server on PostgreSQL, skipped with its reason when none is configured.</summary>
public sealed class OnPostgresServerAttribute : DataAttribute
{
    public OnPostgresServerAttribute()
    {
        if (string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable(ServerDatabase.Variable)))
            Skip = $"PostgreSQL not configured: set {ServerDatabase.Variable} (.ci/postgres.sh starts a server and prints one)";
    }

    public override IEnumerable<object[]> GetData(MethodInfo testMethod) => [[ServerDatabase.Postgres]];
}
