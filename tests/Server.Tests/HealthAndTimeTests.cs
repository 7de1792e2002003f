/*
 * Runs the health and time routes of a started server over HTTP, on SQLite and on Postgres. Each
 * test starts a server of its own through TestBackend and disposes it at the end. The health test
 * damages the database through ExecuteAsync, which connects to it directly, and the time test sets
 * the server's clock and checks the reply against it.
 */
using System.Globalization;
using System.Net;
using System.Text.Json;
using Liyuan.Server.Tests.Support;
using Microsoft.Data.Sqlite;
using Npgsql;
using Xunit;

namespace Liyuan.Server.Tests;

public sealed class HealthAndTimeTests
{
    [Theory, OnSqlite, OnPostgres]
    public async Task ReadyFollowsTheDatabaseWhileLiveDoesNot(Backend backend)
    {
        await using var server = await TestBackend.StartAsync(backend);
        // Only scheme, host and port are kept, so the health paths are asked for at the root and
        // not below the base path of the game routes.
        using var root = new HttpClient { BaseAddress = new Uri(server.Handle.BaseUrl.GetLeftPart(UriPartial.Authority)) };
        Assert.Equal(HttpStatusCode.OK, (await root.GetAsync("/health/live")).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await root.GetAsync("/health/ready")).StatusCode);

        // Break the database behind the server's back: the schema it checks is gone.
        await ExecuteAsync(backend, server.Database, "DROP TABLE schema_version");

        Assert.Equal(HttpStatusCode.ServiceUnavailable, (await root.GetAsync("/health/ready")).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await root.GetAsync("/health/live")).StatusCode);
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task TimeRouteAnswersTheServerClockInUtcPlusEight(Backend backend)
    {
        await using var server = await TestBackend.StartAsync(backend);
        // Eight hours on from 16:30:15.250 is 00:30:15.250 the next day, so the expected text also
        // crosses into a new year.
        server.Clock.Set(new DateTimeOffset(2025, 12, 31, 16, 30, 15, 250, TimeSpan.Zero));

        using var doc = JsonDocument.Parse(await server.Http.GetStringAsync("api/timezone/Asia/Shanghai"));
        var text = doc.RootElement.GetProperty("datetime").GetString()!;
        Assert.EndsWith("+08:00", text);
        Assert.StartsWith("2026-01-01T00:30:15.25", text);
        // DateTimeOffset equality compares instants, so the +08:00 text equals the UTC clock
        // although the offsets differ.
        Assert.Equal(server.Clock.GetUtcNow(), DateTimeOffset.Parse(text, CultureInfo.InvariantCulture));

        Assert.Equal(HttpStatusCode.NotFound, (await server.Http.GetAsync("api/timezone/Nowhere/Atlantis")).StatusCode);
    }

    private static async Task ExecuteAsync(Backend backend, string database, string sql)
    {
        // For Postgres the database value is a connection string; for SQLite it is the data source
        // that the string is built from.
        if (backend == Backend.Postgres)
        {
            await using var pg = new NpgsqlConnection(database);
            await pg.OpenAsync();
            await using var cmd = new NpgsqlCommand(sql, pg);
            await cmd.ExecuteNonQueryAsync();
            return;
        }

        // Without pooling, disposing the connection really closes the database file instead of
        // leaving a handle in the pool.
        await using var lite = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = database, Pooling = false }.ToString());
        await lite.OpenAsync();
        await using var c = lite.CreateCommand();
        c.CommandText = sql;
        await c.ExecuteNonQueryAsync();
    }
}
