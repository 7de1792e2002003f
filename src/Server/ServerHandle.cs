using Liyuan.Server.Storage;
using Microsoft.AspNetCore.Builder;

namespace Liyuan.Server;

/// <summary>A running backend started by <see cref="ServerHost.StartAsync"/>.</summary>
public sealed class ServerHandle : IAsyncDisposable
{
    private readonly WebApplication app;
    private int stopped;

    internal ServerHandle(WebApplication app, IGameStore store, Uri baseUrl)
    {
        this.app = app;
        Store = store;
        BaseUrl = baseUrl;
    }

    /// <summary>The bound address with the base path, ending in '/': the game routes are relative to it.</summary>
    public Uri BaseUrl { get; }

    internal IGameStore Store { get; }

    internal IServiceProvider Services => app.Services;

    /// <summary>Stops listening, lets running requests finish and closes the database.</summary>
    public async Task StopAsync(CancellationToken ct = default)
    {
        if (Interlocked.Exchange(ref stopped, 1) != 0)
        {
            return;
        }

        try
        {
            await app.StopAsync(ct);
        }
        finally
        {
            await app.DisposeAsync();
            await Store.DisposeAsync();
        }
    }

    public async ValueTask DisposeAsync() => await StopAsync();
}
