/*
 * Creates and drops a schema per test and returns a connection string bound to it.
 */
using Npgsql;

namespace Liyuan.Server.Tests.Support;

/// <summary>Each test gets its own schema in the configured database, dropped when it ends.</summary>
public static class PostgresDatabase
{
    public const string Variable = "LIYUAN_TEST_PG";

    public static string? BaseConnectionString => Environment.GetEnvironmentVariable(Variable);

    public static async Task<string> CreateSchemaAsync(string schema)
    {
        await using var c = new NpgsqlConnection(BaseConnectionString);
        await c.OpenAsync();
        // An identifier cannot be a SQL parameter, so the name goes into the text, and the quotes
        // keep its case. DropSchemaAsync must be given the same spelling.
        await using var cmd = new NpgsqlCommand($"CREATE SCHEMA \"{schema}\"", c);
        await cmd.ExecuteNonQueryAsync();
        // With the search path set, unqualified table names resolve to this schema, so tests can
        // share one database.
        var builder = new NpgsqlConnectionStringBuilder(BaseConnectionString) { SearchPath = schema, MaxPoolSize = 30 };
        return builder.ToString();
    }

    public static async Task DropSchemaAsync(string schema)
    {
        await using var c = new NpgsqlConnection(BaseConnectionString);
        await c.OpenAsync();
        await using var cmd = new NpgsqlCommand($"DROP SCHEMA IF EXISTS \"{schema}\" CASCADE", c);
        await cmd.ExecuteNonQueryAsync();
    }
}
