using System.Diagnostics;
using System.Text;
using Liyuan.Engine.Time;
using Microsoft.Extensions.Logging;

namespace Liyuan.Engine.Net;

/// <summary>
/// HTTP requests on <see cref="HttpClient"/> with a per-request timeout. The network work runs on the thread pool;
/// the result is posted to the <see cref="MainThreadDispatcher"/>, so callbacks run on the main thread at the frame's
/// queue drain. Each request's timeout covers the whole exchange, sending to the last byte of the body.
/// </summary>
public sealed class HttpService : IHttpService, IDisposable
{
    private readonly MainThreadDispatcher dispatcher;
    private readonly ILogger logger;
    private readonly HttpClient client;
    private readonly CancellationTokenSource shutdown = new();
    private int outstanding;
    private volatile bool disposed;

    /// <summary>Creates the client.</summary>
    /// <param name="dispatcher">Queue that runs the callbacks on the main thread.</param>
    /// <param name="logger">Receives one debug line per finished request (address without its query, outcome).</param>
    /// <param name="handler">Transport to use; a pooled socket handler when null. A given handler is not disposed.</param>
    /// <param name="userAgent">Value of the User-Agent header, if any (product/version form).</param>
    public HttpService(MainThreadDispatcher dispatcher, ILogger<HttpService> logger, HttpMessageHandler? handler = null, string? userAgent = null)
    {
        ArgumentNullException.ThrowIfNull(dispatcher);
        ArgumentNullException.ThrowIfNull(logger);
        this.dispatcher = dispatcher;
        this.logger = logger;
        client = handler is null
            ? new HttpClient(new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(5) }, disposeHandler: true)
            : new HttpClient(handler, disposeHandler: false);
        // Each request carries its own deadline.
        client.Timeout = Timeout.InfiniteTimeSpan;
        if (!string.IsNullOrWhiteSpace(userAgent))
        {
            client.DefaultRequestHeaders.UserAgent.ParseAdd(userAgent);
        }
    }

    /// <summary>Requests started whose callback has not been posted yet.</summary>
    public int Outstanding => Volatile.Read(ref outstanding);

    /// <inheritdoc/>
    public void PostForm(string url, IEnumerable<KeyValuePair<string, string>> fields, double timeoutSeconds, Action<HttpResult> onCompleted)
    {
        ArgumentNullException.ThrowIfNull(fields);
        // Snapshot now: the caller builds its next form straight away.
        var snapshot = new List<KeyValuePair<string, string>>(fields);
        Send(HttpMethod.Post, url, () => new FormUrlEncodedContent(snapshot), timeoutSeconds, onCompleted);
    }

    /// <inheritdoc/>
    public void PostJson(string url, string json, double timeoutSeconds, Action<HttpResult> onCompleted)
    {
        ArgumentNullException.ThrowIfNull(json);
        Send(HttpMethod.Post, url, () => new StringContent(json, Encoding.UTF8, "application/json"), timeoutSeconds, onCompleted);
    }

    /// <inheritdoc/>
    public void Get(string url, double timeoutSeconds, Action<HttpResult> onCompleted) =>
        Send(HttpMethod.Get, url, null, timeoutSeconds, onCompleted);

    /// <summary>Cancels every outstanding request (their callbacks still run once, with <see cref="HttpOutcome.Cancelled"/>).</summary>
    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        shutdown.Cancel();
        client.Dispose();
    }

    private void Send(HttpMethod method, string url, Func<HttpContent>? content, double timeoutSeconds, Action<HttpResult> onCompleted)
    {
        ArgumentNullException.ThrowIfNull(onCompleted);
        ObjectDisposedException.ThrowIf(disposed, this);
        if (!(timeoutSeconds > 0) || double.IsInfinity(timeoutSeconds) || timeoutSeconds > int.MaxValue / 1000.0)
        {
            throw new ArgumentOutOfRangeException(nameof(timeoutSeconds), timeoutSeconds, "The timeout must be a positive number of seconds.");
        }

        var completion = new Completion(dispatcher, onCompleted);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Interlocked.Increment(ref outstanding);
            Finish(method, null, completion, HttpResult.Failure(HttpOutcome.InvalidRequest, "not an absolute http or https address"), 0);
            return;
        }

        var request = new HttpRequestMessage(method, uri) { Content = content?.Invoke() };
        Interlocked.Increment(ref outstanding);
        _ = RunAsync(request, TimeSpan.FromSeconds(timeoutSeconds), completion);
    }

    private async Task RunAsync(HttpRequestMessage request, TimeSpan timeout, Completion completion)
    {
        var started = Stopwatch.GetTimestamp();
        HttpResult result;
        using var deadline = new CancellationTokenSource(timeout);
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(deadline.Token, shutdown.Token);
        try
        {
            using var response = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, linked.Token).ConfigureAwait(false);
            var body = await response.Content.ReadAsStringAsync(linked.Token).ConfigureAwait(false);
            var status = (int)response.StatusCode;
            result = response.IsSuccessStatusCode
                ? new HttpResult(HttpOutcome.Success, status, body, string.Empty)
                : new HttpResult(HttpOutcome.HttpStatus, status, body, "HTTP " + status.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        catch (OperationCanceledException) when (deadline.IsCancellationRequested)
        {
            result = HttpResult.Failure(HttpOutcome.Timeout, "no reply within " + timeout.TotalSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture) + " s");
        }
        catch (Exception) when (disposed)
        {
            result = HttpResult.Failure(HttpOutcome.Cancelled, "the client was shut down");
        }
        catch (HttpRequestException ex)
        {
            result = HttpResult.Failure(HttpOutcome.NetworkError, ex.HttpRequestError + ": " + ex.Message);
        }
        catch (Exception ex)
        {
            // A reply cut off while its body is read, an unknown text encoding, or anything else the transport throws:
            // the caller still gets its one callback.
            result = HttpResult.Failure(HttpOutcome.NetworkError, ex.GetType().Name + ": " + ex.Message);
        }
        finally
        {
            request.Dispose();
        }

        Finish(request.Method, request.RequestUri, completion, result, Stopwatch.GetElapsedTime(started).TotalMilliseconds);
    }

    private void Finish(HttpMethod method, Uri? uri, Completion completion, HttpResult result, double elapsedMs)
    {
        if (!completion.TryPost(result))
        {
            return;
        }

        Interlocked.Decrement(ref outstanding);
        if (logger.IsEnabled(LogLevel.Debug))
        {
            logger.LogDebug("{Method} {Address} -> {Outcome} {Status} in {Elapsed:F0} ms {Error}",
                method, uri is null ? "(invalid address)" : uri.GetLeftPart(UriPartial.Path), result.Outcome, result.StatusCode, elapsedMs, result.Error);
        }
    }

    /// <summary>Posts the result once, whichever path gets there first.</summary>
    private sealed class Completion(MainThreadDispatcher dispatcher, Action<HttpResult> callback)
    {
        private int done;

        public bool TryPost(HttpResult result)
        {
            if (Interlocked.Exchange(ref done, 1) != 0)
            {
                return false;
            }

            dispatcher.Post(() => callback(result));
            return true;
        }
    }
}
