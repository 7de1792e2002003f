/*
 * Starts SQLite backends with different Synchronous options and checks either the level the store
 * reads back or that the start is refused.
 */
using Liyuan.Server.Storage;
using Liyuan.Server.Tests.Support;
using Xunit;

namespace Liyuan.Server.Tests;

public sealed class SynchronousTests
{
    [Theory]
    [InlineData(null, 2L)]
    [InlineData("NORMAL", 1L)]
    [InlineData("normal", 1L)]
    [InlineData("FULL", 2L)]
    [InlineData("EXTRA", 3L)]
    public async Task SqliteWritesWithTheConfiguredSynchronousLevelAndFullByDefault(string? setting, long expected)
    {
        await using var server = await TestBackend.StartAsync(Backend.Sqlite, o =>
        {
            // A null setting leaves the option untouched, so that row tests the server's default,
            // which must read back as 2 (FULL).
            if (setting is not null)
            {
                o.Synchronous = setting;
            }
        });

        Assert.Equal(expected, await ((SqliteGameStore)server.Store).ReadSynchronousAsync(CancellationToken.None));
    }

    [Theory]
    [InlineData("OFF")]
    [InlineData("FULL; DROP TABLE modules")]
    [InlineData("")]
    public async Task AnyOtherSynchronousSettingStopsTheStart(string setting)
    {
        // No TestBackend comes out of a refused start, so the test creates the database folder
        // itself and deletes it in the finally block, even when the assertion fails.
        var (database, _, directory) = await TestBackend.CreateDatabaseAsync(Backend.Sqlite);
        try
        {
            await Assert.ThrowsAsync<ArgumentException>(() => ServerHost.StartAsync(new ServerOptions
            {
                Urls = "http://127.0.0.1:0",
                Database = database,
                Synchronous = setting,
            }));
        }
        finally
        {
            await TestBackend.DropDatabaseAsync(null, directory);
        }
    }
}
