/*
 * Runs HttpService against a loopback server and checks the results, their timing and the thread
 * they arrive on. A request finishes in the background and puts its callback on the
 * MainThreadDispatcher, so a test sees nothing until the dispatcher is drained. Await covers the
 * plain case by starting a request, pumping until its callback has run and returning the one
 * result. Tests about queueing, races or disposal pump the dispatcher themselves. The dispatcher,
 * logger and service are new for each test case, and xUnit calls Dispose after it.
 */
using System.Collections.Concurrent;
using System.Net;
using Liyuan.Engine.Net;
using Liyuan.Engine.Tests.Support;
using Liyuan.Engine.Time;
using Xunit;

namespace Liyuan.Engine.Tests.Net;

public sealed class HttpServiceTests : IDisposable
{
    private readonly MainThreadDispatcher dispatcher = new();
    private readonly RecordingLogger<HttpService> logger = new();
    private readonly HttpService http;

    public HttpServiceTests()
    {
        http = new HttpService(dispatcher, logger);
    }

    public void Dispose() => http.Dispose();

    /// <summary>
    /// The caller's lambda receives the callback and passes it to whichever request it starts.
    /// Assert.Single also fails if a second result came in by the time pumping stopped.
    /// </summary>
    private HttpResult Await(Action<Action<HttpResult>> start)
    {
        var results = new List<HttpResult>();
        start(results.Add);
        DispatcherPump.Until(dispatcher, () => results.Count > 0, "the request's callback");
        return Assert.Single(results);
    }

    [Fact]
    public void FormPostSendsFieldsUrlEncodedInOrder()
    {
        using var server = new LoopbackHttpServer(_ => ServerReply.Ok("{\"status_code\":200}"));
        var fields = new List<KeyValuePair<string, string>>
        {
            new("uid", "7"),
            new("name", "砾原 守望&x=1"),
            new("sign1", "ab+/c=="),
        };

        var result = Await(done => http.PostForm(server.Url("/api/kv/taplogin"), fields, 3, done));

        Assert.Equal(HttpOutcome.Success, result.Outcome);
        Assert.Equal(200, result.StatusCode);
        Assert.Equal("{\"status_code\":200}", result.Body);
        var request = Assert.Single(server.Received);
        Assert.Equal("POST", request.Method);
        Assert.Equal("/api/kv/taplogin", request.Path);
        Assert.StartsWith("application/x-www-form-urlencoded", request.Headers["Content-Type"]);
        // The raw body is split before decoding, because the name value itself contains & and =,
        // which are safe separators only while escaped. Comparing decoded text leaves open how a
        // space is written, as + or %20.
        var pairs = request.Body.Split('&').Select(p => p.Split('=')).Select(kv => (WebUtility.UrlDecode(kv[0]), WebUtility.UrlDecode(kv[1]))).ToArray();
        Assert.Equal(new[] { ("uid", "7"), ("name", "砾原 守望&x=1"), ("sign1", "ab+/c==") }, pairs);
    }

    [Fact]
    public void FormIsTakenWhenTheRequestStarts()
    {
        using var server = new LoopbackHttpServer(_ => ServerReply.Ok("ok"));
        var fields = new List<KeyValuePair<string, string>> { new("uid", "first") };
        var results = new List<HttpResult>();

        http.PostForm(server.Url(), fields, 3, results.Add);
        // The list is changed as soon as PostForm returns, possibly before anything was sent. The
        // request must carry the fields as they were at the call, so callers may reuse their list.
        fields.Clear();
        fields.Add(new("uid", "second"));
        DispatcherPump.Until(dispatcher, () => results.Count > 0, "the reply");

        Assert.Equal("uid=first", Assert.Single(server.Received).Body);
    }

    [Fact]
    public void JsonPostCarriesTheBodyAsUtf8Json()
    {
        using var server = new LoopbackHttpServer(_ => ServerReply.Ok("accepted"));
        const string json = "[{\"event\":\"关卡\",\"n\":1}]";

        var result = Await(done => http.PostJson(server.Url("/batch"), json, 3, done));

        Assert.True(result.IsSuccess);
        var request = Assert.Single(server.Received);
        Assert.Equal("application/json; charset=utf-8", request.Headers["Content-Type"]);
        Assert.Equal(json, request.Body);
    }

    [Fact]
    public void GetDeliversStatusAndBodyText()
    {
        using var server = new LoopbackHttpServer(_ => ServerReply.Ok("{\"datetime\":\"2026-01-01T08:00:00+08:00\"}"));

        var result = Await(done => http.Get(server.Url("/api/timezone/Asia/Shanghai"), 3, done));

        // Value equality covers all four parts of the result at once, including the empty last
        // one.
        Assert.Equal(new HttpResult(HttpOutcome.Success, 200, "{\"datetime\":\"2026-01-01T08:00:00+08:00\"}", ""), result);
        Assert.Equal("GET", Assert.Single(server.Received).Method);
    }

    [Theory]
    [InlineData(404)]
    [InlineData(500)]
    [InlineData(503)]
    public void NonSuccessStatusIsAFailureThatKeepsCodeAndBody(int status)
    {
        using var server = new LoopbackHttpServer(_ => new ServerReply(status, "broken"));

        var result = Await(done => http.Get(server.Url(), 3, done));

        Assert.Equal(HttpOutcome.HttpStatus, result.Outcome);
        Assert.False(result.IsSuccess);
        // HasReply separates a failure the server answered, whose code and body can be read, from
        // one with no answer.
        Assert.True(result.HasReply);
        Assert.Equal(status, result.StatusCode);
        Assert.Equal("broken", result.Body);
    }

    [Fact]
    public void ServerThatNeverAnswersTimesOut()
    {
        using var server = new LoopbackHttpServer(_ => new ServerReply(200, "", Hang: true));

        // The timeout is in seconds, so this waits 200 ms on a server that holds the request open.
        // Without a reply the status stays 0 and the body empty.
        var result = Await(done => http.PostForm(server.Url(), [new("a", "b")], 0.2, done));

        Assert.Equal(HttpOutcome.Timeout, result.Outcome);
        Assert.Equal(0, result.StatusCode);
        Assert.Equal("", result.Body);
    }

    [Fact]
    public void RefusedConnectionIsANetworkError()
    {
        var result = Await(done => http.Get(LoopbackHttpServer.RefusingUrl(), 3, done));

        Assert.Equal(HttpOutcome.NetworkError, result.Outcome);
        Assert.NotEmpty(result.Error);
    }

    [Fact]
    public void ConnectionDroppedWithoutReplyIsANetworkError()
    {
        // Here the connection is accepted and then closed, unlike a refused one, yet callers get
        // the same outcome.
        using var server = new LoopbackHttpServer(_ => new ServerReply(200, "", CloseWithoutReply: true));

        var result = Await(done => http.Get(server.Url(), 3, done));

        Assert.Equal(HttpOutcome.NetworkError, result.Outcome);
    }

    [Theory]
    [InlineData("api/kv/taplogin")]
    [InlineData("ftp://127.0.0.1/file")]
    [InlineData("")]
    public void InvalidAddressFailsThroughTheQueueWithoutSending(string url)
    {
        var results = new List<HttpResult>();

        http.Get(url, 3, results.Add);

        // Even a failure known at once must not call back from inside Get, so callers can finish
        // their own setup first. Nothing is sent, so one Drain without waiting delivers it.
        Assert.Empty(results);
        dispatcher.Drain();
        Assert.Equal(HttpOutcome.InvalidRequest, Assert.Single(results).Outcome);
    }

    [Fact]
    public void CallbackRunsOnlyInsideDrainOnTheMainThread()
    {
        using var server = new LoopbackHttpServer(_ => ServerReply.Ok("hi"));
        var mainThread = Environment.CurrentManagedThreadId;
        var calls = 0;
        var callbackThread = -1;

        http.Get(server.Url(), 3, _ =>
        {
            calls++;
            callbackThread = Environment.CurrentManagedThreadId;
        });
        // This waits until a callback is queued but does not run it, which is what lets the next
        // check find zero calls.
        DispatcherPump.UntilPending(dispatcher, 1);

        Assert.Equal(0, calls);
        // Drain returns how many callbacks it ran.
        Assert.Equal(1, dispatcher.Drain());
        Assert.Equal(1, calls);
        Assert.Equal(mainThread, callbackThread);
    }

    [Fact]
    public void EveryRequestGetsExactlyOneCallbackWhenTimeoutAndReplyRace()
    {
        // Replies land on both sides of the deadline, so some requests time out while their reply is on the way.
        const int requests = 40;
        // The fixed seed gives the same 40 delays of 0 to 199 ms on each run, spread around the
        // 100 ms deadline. Which request gets which delay still depends on the order of arrival.
        var random = new Random(7);
        var delays = new ConcurrentQueue<int>(Enumerable.Range(0, requests).Select(_ => random.Next(0, 200)));
        using var server = new LoopbackHttpServer(_ => new ServerReply(200, "late or not", DelayMs: delays.TryDequeue(out var ms) ? ms : 0));
        var counts = new int[requests];
        var outcomes = new HttpOutcome[requests];

        for (var i = 0; i < requests; i++)
        {
            // A lambda captures the loop variable itself, not its value. Without this copy,
            // callbacks running after the loop would see i as 40 and index past the end of both
            // arrays.
            var index = i;
            http.Get(server.Url("/" + i), 0.1, r =>
            {
                counts[index]++;
                outcomes[index] = r.Outcome;
            });
        }

        DispatcherPump.Until(dispatcher, () => counts.All(c => c > 0), "every callback");
        // Let every late reply reach the client before counting again.
        DispatcherPump.Until(dispatcher, () => server.Finished == server.Received.Count, "the server to finish every reply");
        // A duplicate callback from a late reply would be queued by now, so one more drain brings
        // it into the counts. The using declaration disposes the server again at the end, so its
        // Dispose must bear a second call.
        server.Dispose();
        dispatcher.Drain();

        Assert.All(counts, c => Assert.Equal(1, c));
        Assert.All(outcomes, o => Assert.Contains(o, new[] { HttpOutcome.Success, HttpOutcome.Timeout }));
        // Timed-out requests must leave the count too, not only answered ones.
        Assert.Equal(0, http.Outstanding);
    }

    [Fact]
    public void DisposingCancelsOutstandingRequestsWithOneCallbackEach()
    {
        using var server = new LoopbackHttpServer(_ => new ServerReply(200, "", Hang: true));
        // A separate service is disposed here, on the same dispatcher, so the cancelled callbacks
        // can still be pumped after it is gone.
        var local = new HttpService(dispatcher, logger);
        var results = new List<HttpResult>();
        local.Get(server.Url("/a"), 30, results.Add);
        local.Get(server.Url("/b"), 30, results.Add);
        // Waiting for both arrivals makes sure that Dispose cancels requests in flight and not
        // ones still waiting to be sent.
        DispatcherPump.Until(dispatcher, () => server.Received.Count == 2, "both requests to reach the server");

        local.Dispose();
        DispatcherPump.Until(dispatcher, () => results.Count >= 2, "the cancelled callbacks");
        // Pumping stops once two results are in, so this drain would reveal a surplus callback.
        dispatcher.Drain();

        Assert.Equal(2, results.Count);
        Assert.All(results, r => Assert.Equal(HttpOutcome.Cancelled, r.Outcome));
        // Use after disposal throws at the call, unlike a bad address, which is reported through
        // the callback.
        Assert.Throws<ObjectDisposedException>(() => local.Get(server.Url(), 1, _ => { }));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(double.NaN)]
    public void TimeoutMustBePositive(double seconds)
    {
        // A bad timeout also throws at the call. NaN has its own row because NaN <= 0 is false, so
        // a plain comparison would let it through.
        Assert.Throws<ArgumentOutOfRangeException>(() => http.Get("http://127.0.0.1/", seconds, _ => { }));
    }

    [Fact]
    public void LogLinesLeaveOutTheQuery()
    {
        using var server = new LoopbackHttpServer(_ => ServerReply.Ok(""));

        Await(done => http.Get(server.Url("/path?token=SECRET123"), 3, done));

        // One request writes one log entry, which keeps the path but drops the query.
        var line = Assert.Single(logger.Entries);
        Assert.Contains("/path", line.Message);
        Assert.DoesNotContain("SECRET123", line.Message);
    }
}
