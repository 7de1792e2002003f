/*
 * Builds the store for a database setting and, through OpenAsync, hands it out only after its
 * schema is ready.
 */
namespace Liyuan.Server.Storage;

/// <summary>Picks the store from the database setting: a PostgreSQL connection string, else a SQLite path or connection string.</summary>
internal static class GameStoreFactory
{
    public static IGameStore Create(string database, string synchronous = "FULL")
    {
        if (string.IsNullOrWhiteSpace(database))
        {
            throw new ArgumentException("no database configured", nameof(database));
        }

        // A string both checks accept goes to SQLite, as does one neither accepts, such as a bare
        // file path. Only SQLite receives the synchronous setting.
        return PostgresGameStore.IsConnectionString(database) && !SqliteGameStore.IsConnectionString(database)
            ? new PostgresGameStore(database)
            : new SqliteGameStore(database, synchronous);
    }

    public static async Task<IGameStore> OpenAsync(string database, CancellationToken ct, string synchronous = "FULL")
    {
        var store = Create(database, synchronous);

        try
        {
            await store.InitializeAsync(ct);
            return store;
        }
        catch
        {
            // The caller never receives a store whose initialization failed or was cancelled, so
            // it must be disposed here.
            await store.DisposeAsync();
            throw;
        }
    }
}
