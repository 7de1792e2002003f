using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;

namespace Liyuan.Server.Http;

/// <summary>
/// Lets only a few large requests (over <see cref="ServerOptions.LargeBodyBytes"/>, or of unknown length) be read
/// at once: reading a form holds its whole text in memory, several times over while it is decoded, so many
/// maximal uploads at one instant would otherwise take hundreds of megabytes. The others wait, with their bodies
/// still unread in the connection, for up to <see cref="ServerOptions.LargeBodyWait"/>, and are then answered
/// "busy" so that the client tries again later. Small requests (logins, mail, most saves) never wait here.
/// </summary>
internal sealed class LargeBodyGate(RequestDelegate next, ServerOptions options)
{
    private readonly SemaphoreSlim slots = new(options.MaxLargeBodies, options.MaxLargeBodies);

    public async Task InvokeAsync(HttpContext http)
    {
        if (!IsLarge(http))
        {
            await next(http);
            return;
        }

        if (!await slots.WaitAsync(options.LargeBodyWait, http.RequestAborted))
        {
            await ApiReply.Error(http, ApiStatus.Busy, "server busy, try again shortly").ExecuteAsync(http);
            return;
        }

        // A slot is held only so long: a client that trickles its body in cannot keep large uploads out for long.
        using var deadline = new CancellationTokenSource(options.LargeBodyTimeout);
        using var abort = deadline.Token.Register(static state => ((HttpContext)state!).Abort(), http);
        try
        {
            await next(http);
        }
        finally
        {
            slots.Release();
        }
    }

    private bool IsLarge(HttpContext http)
    {
        if (http.Request.ContentLength is { } length)
        {
            return length > options.LargeBodyBytes;
        }

        return http.Features.Get<IHttpRequestBodyDetectionFeature>()?.CanHaveBody == true;
    }
}
