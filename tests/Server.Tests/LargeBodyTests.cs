/*
 * Checks the limit on large request bodies that the server handles at once. StalledForm keeps one
 * large upload open in the middle of its body, so that it occupies the only slot for as long as
 * the test wants. Meanwhile another large upload must be refused with 503 and a small one must
 * pass. Two completion sources order the steps: one tells the test that the first half is out, the
 * other lets the second half go.
 */
using System.Net;
using System.Text;
using Liyuan.Server.Tests.Support;
using Xunit;

namespace Liyuan.Server.Tests;

public sealed class LargeBodyTests
{
    /// <summary>A form body sent in two halves; the second waits until the test lets it go.</summary>
    private sealed class StalledForm(byte[] body, TaskCompletionSource release, TaskCompletionSource firstHalfSent) : HttpContent
    {
        protected override async Task SerializeToStreamAsync(Stream stream, TransportContext? context)
        {
            var half = body.Length / 2;
            await stream.WriteAsync(body.AsMemory(0, half));
            // The flush pushes the first half out before the signal; left in a buffer, it might
            // not reach the server while the upload is held.
            await stream.FlushAsync();
            firstHalfSent.TrySetResult();
            await release.Task;
            await stream.WriteAsync(body.AsMemory(half));
        }

        /// <summary>
        /// A known length lets the request carry Content-Length, so the size is declared in the
        /// headers before the body has arrived.
        /// </summary>
        protected override bool TryComputeLength(out long length)
        {
            length = body.Length;
            return true;
        }
    }

    private static string Encode(IEnumerable<(string Key, string Value)> fields) =>
        string.Join("&", fields.Select(f => Uri.EscapeDataString(f.Key) + "=" + Uri.EscapeDataString(f.Value)));

    [Theory, OnSqlite, OnPostgres]
    public async Task LargeRequestsBeyondTheLimitWaitThenGetBusyWhileSmallOnesPass(Backend backend)
    {
        await using var server = await TestBackend.StartAsync(backend, o =>
        {
            // One slot is enough to be filled by a single held upload, and the short wait keeps
            // each refusal quick.
            o.MaxLargeBodies = 1;
            o.LargeBodyWait = TimeSpan.FromMilliseconds(300);
        });
        var client = await server.NewPlayerAsync();
        // 300 * 1024 is 307,200 characters of padding, plus 10 for the JSON around it.
        var big = "{\"pad\":\"" + new string('x', 300 * 1024) + "\"}";
        var body = Encoding.UTF8.GetBytes(Encode(client.Form(client.Uid, client.Token, ("type", "1"), ("module", "user"), ("data", big))));

        // Continuations run asynchronously so that completing a source does not run the waiting
        // code inside the call that completes it.
        var release = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var sent = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        using var stalledContent = new StalledForm(body, release, sent);
        stalledContent.Headers.TryAddWithoutValidation("Content-Type", "application/x-www-form-urlencoded");
        // Not awaited here: the request cannot finish until release is set further down.
        var holding = server.Http.PostAsync("api/kv/game_data", stalledContent);
        await sent.Task;

        // The held request takes the one slot as soon as its headers are in; until the server has got that far
        // another large upload may still pass, so ask until one is turned away.
        Reply refused;
        // At most 100 uploads are tried. If all of them pass, the last reply is still 200 and the
        // 503 check fails instead of the loop running forever.
        var tries = 0;
        do
        {
            refused = await client.PostAsync("api/kv/game_data", ("type", "1"), ("module", "game"), ("data", big));
        }
        while (refused.Status == 200 && ++tries < 100);
        Assert.Equal(503, refused.Status);
        var small = await client.PostAsync("api/kv/game_data", ("type", "1"), ("module", "pet"), ("data", """{"small":true}"""));
        Assert.Equal(200, small.Status);

        release.SetResult();
        using var held = await holding;
        Assert.Equal(HttpStatusCode.OK, held.StatusCode);
        Assert.StartsWith("{\"status_code\":200", await held.Content.ReadAsStringAsync(), StringComparison.Ordinal);

        // The slot is free again.
        Assert.Equal(200, (await client.PostAsync("api/kv/game_data", ("type", "1"), ("module", "game"), ("data", big))).Status);
        // The held upload stored user, the small one pet and the large ones game, so the held body
        // arrived whole despite the pause.
        var modules = await server.Store.GetModulesAsync(long.Parse(client.Uid), CancellationToken.None);
        Assert.Equal(["game", "pet", "user"], modules.Keys.Order());
    }
}
