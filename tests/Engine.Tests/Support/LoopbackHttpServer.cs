/*
 * Serves scripted HTTP replies over real sockets so that client code can be tested against slow,
 * hanging and dropped connections. The constructor starts an accept loop, which hands each
 * connection to its own ServeAsync task; that task parses one request, records it, asks the
 * handler for a reply and carries it out. Handlers run on pool threads and may overlap, so shared
 * state sits in concurrent collections and an interlocked counter. Dispose cancels one token that
 * the accept, the reads, the delays and the writes all observe.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Liyuan.Engine.Tests.Support;

/// <summary>
/// Minimal HTTP/1.1 server on 127.0.0.1 for client tests: one request per connection, replies chosen by a handler,
/// able to hang or drop the connection on purpose.
/// </summary>
public sealed class LoopbackHttpServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, so servers in parallel tests do not collide. Port
    /// reads the real number once the listener has started.
    /// </summary>
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly Func<ReceivedRequest, ServerReply> handler;
    private readonly CancellationTokenSource stop = new();
    private readonly ConcurrentQueue<ReceivedRequest> received = new();
    private readonly ConcurrentBag<TcpClient> connections = [];
    private readonly Task acceptLoop;
    private int finished;

    public LoopbackHttpServer(Func<ReceivedRequest, ServerReply> handler)
    {
        // Must be set before the accept loop starts, because a request can reach the handler at
        // once.
        this.handler = handler;
        listener.Start();
        acceptLoop = Task.Run(AcceptLoopAsync);
    }

    public int Port => ((IPEndPoint)listener.LocalEndpoint).Port;

    public string Url(string path = "/") => $"http://127.0.0.1:{Port}{path}";

    /// <summary>
    /// Returns a snapshot, so a test can go through it while further requests arrive.
    /// </summary>
    public IReadOnlyList<ReceivedRequest> Received => received.ToArray();

    /// <summary>Connections the server is done with (replied, dropped or failed).</summary>
    public int Finished => Volatile.Read(ref finished);

    /// <summary>A loopback address where nothing listens: connecting is refused.</summary>
    public static string RefusingUrl()
    {
        // Binding to port 0 yields a valid port number, and stopping the listener leaves that port
        // without a listener.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return $"http://127.0.0.1:{port}/";
    }

    public void Dispose()
    {
        // Cancelling first ends the pending accept and any hanging reply. Closing the sockets then
        // breaks whatever is still in progress, and the wait for the loop is capped at five
        // seconds.
        stop.Cancel();
        listener.Stop();
        foreach (var connection in connections)
        {
            connection.Dispose();
        }

        try
        {
            acceptLoop.Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
        }
    }

    private async Task AcceptLoopAsync()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient connection;
            try
            {
                connection = await listener.AcceptTcpClientAsync(stop.Token);
            }
            catch (Exception)
            {
                // Cancellation and a stopped listener both surface as exceptions here, and either
                // one ends the loop.
                return;
            }

            connections.Add(connection);
            // Not awaited, so a hanging reply does not keep the next connection from being
            // accepted.
            _ = Task.Run(() => ServeAsync(connection));
        }
    }

    private async Task ServeAsync(TcpClient connection)
    {
        try
        {
            var stream = connection.GetStream();
            var request = await ReadRequestAsync(stream);
            // Recorded before the handler runs, so the request shows in Received even if the
            // handler throws or the reply never comes.
            received.Enqueue(request);
            var reply = handler(request);
            if (reply.DelayMs > 0)
            {
                await Task.Delay(reply.DelayMs, stop.Token);
            }

            if (reply.Hang)
            {
                // Holds the connection open without a byte of reply until the client gives up or
                // Dispose cancels the token.
                await Task.Delay(Timeout.Infinite, stop.Token);
            }

            if (reply.CloseWithoutReply)
            {
                // Linger with a timeout of zero makes the close send a reset, so the client sees
                // an abrupt failure instead of an orderly end.
                connection.Client.LingerState = new LingerOption(true, 0);
                connection.Dispose();
                return;
            }

            var body = Encoding.UTF8.GetBytes(reply.Body);
            // Content-Length counts bytes, not characters: a body of two Chinese characters takes
            // six bytes in UTF-8.
            var head = $"HTTP/1.1 {reply.Status} Status\r\nContent-Type: text/plain; charset=utf-8\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n";
            await stream.WriteAsync(Encoding.ASCII.GetBytes(head), stop.Token);
            await stream.WriteAsync(body, stop.Token);
            await stream.FlushAsync(stop.Token);
        }
        catch (Exception)
        {
            // The client gave up (timeout) or the server is stopping.
        }
        finally
        {
            connection.Dispose();
            // Counted after the connection is closed and on every path, so a test can wait on
            // Finished even for failed requests.
            Interlocked.Increment(ref finished);
        }
    }

    private async Task<ReceivedRequest> ReadRequestAsync(NetworkStream stream)
    {
        var buffer = new List<byte>();
        // Reading one byte at a time stops exactly at the blank line, so no byte of the body is
        // swallowed with the head.
        var one = new byte[1];
        while (!EndsWithBlankLine(buffer))
        {
            if (await stream.ReadAsync(one, stop.Token) == 0)
            {
                throw new IOException("connection closed in the request head");
            }

            buffer.Add(one[0]);
        }

        var lines = Encoding.ASCII.GetString(buffer.ToArray()).Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
        var parts = lines[0].Split(' ');
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var line in lines.Skip(1))
        {
            var colon = line.IndexOf(':');
            headers[line[..colon].Trim()] = line[(colon + 1)..].Trim();
        }

        var length = headers.TryGetValue("Content-Length", out var text) ? int.Parse(text) : 0;
        var body = new byte[length];
        var read = 0;
        // A read may return only part of the body, so the loop goes on until the declared length
        // has arrived.
        while (read < length)
        {
            var n = await stream.ReadAsync(body.AsMemory(read), stop.Token);
            if (n == 0)
            {
                throw new IOException("connection closed in the request body");
            }

            read += n;
        }

        return new ReceivedRequest(parts[0], parts[1], headers, Encoding.UTF8.GetString(body));
    }

    private static bool EndsWithBlankLine(List<byte> b) =>
        b.Count >= 4 && b[^4] == '\r' && b[^3] == '\n' && b[^2] == '\r' && b[^1] == '\n';
}
