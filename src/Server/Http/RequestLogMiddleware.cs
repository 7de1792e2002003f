/*
 * Wraps the rest of the pipeline, so its line is written once the inner handlers finish, whether
 * they return or throw. An exception becomes a server-error reply while the response is unsent and
 * the client still connected; otherwise it travels on to the caller after the line is logged.
 * Reply status and player are read from HttpContext.Items, where inner code leaves them, and are
 * null when unset.
 */
using System.Diagnostics;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Liyuan.Server.Http;

/// <summary>
/// One structured line per request: method, path, HTTP and reply status, player and duration. The query string,
/// headers and body are never logged, so no token or save text reaches the log.
/// </summary>
internal sealed partial class RequestLogMiddleware(RequestDelegate next, ILogger<RequestLogMiddleware> logger)
{
    public async Task InvokeAsync(HttpContext http)
    {
        var start = Stopwatch.GetTimestamp();
        try
        {
            await next(http);
        }
        catch (Exception e) when (!http.Response.HasStarted && !http.RequestAborted.IsCancellationRequested)
        {
            LogFailure(logger, http.Request.Method, http.Request.Path.Value ?? string.Empty, e.GetType().Name, e);
            // Clear drops the status, headers and buffered body set before the exception, so they
            // cannot mix with the error reply.
            http.Response.Clear();
            await ApiReply.Error(http, ApiStatus.ServerError, "internal error").ExecuteAsync(http);
        }
        finally
        {
            var status = http.Items.TryGetValue(ApiReply.StatusItem, out var s) ? s : null;
            // SessionAsync stores the uid only after the token's owner matches, so a session it
            // refuses logs null.
            var uid = http.Items.TryGetValue(KvFilters.UidItem, out var u) ? u : null;
            LogRequest(logger, http.Request.Method, http.Request.Path.Value ?? string.Empty, http.Response.StatusCode, status, uid,
                Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
    }

    [LoggerMessage(EventId = 1, Level = LogLevel.Information, Message = "{Method} {Path} -> {HttpStatus} status {Status} uid {Uid} in {ElapsedMs:0.0} ms")]
    private static partial void LogRequest(ILogger logger, string method, string path, int httpStatus, object? status, object? uid, double elapsedMs);

    [LoggerMessage(EventId = 2, Level = LogLevel.Error, Message = "{Method} {Path} failed with {ErrorType}")]
    private static partial void LogFailure(ILogger logger, string method, string path, string errorType, Exception error);
}
