using Microsoft.Extensions.Hosting;

namespace Liyuan.Server.Http;

/// <summary>
/// The server never listens for Ctrl+C or SIGTERM itself: whoever started it (the game, or the serve command)
/// owns the process and calls StopAsync.
/// </summary>
internal sealed class EmbeddedLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
