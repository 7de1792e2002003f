using Liyuan.Engine.Time;
using Liyuan.Game.Data;
using Liyuan.Game.Framework;
using Liyuan.Game.Online;
using Liyuan.Server;
using Xunit;
using Xunit.Abstractions;

namespace Liyuan.Integration.Tests.App;

/// <summary>The whole game against a backend of its own that goes away for two minutes and comes back.</summary>
[Collection(nameof(GameStatics))]
public sealed class ServerOutageTests(ITestOutputHelper output) : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "liyuan-outage-" + Guid.NewGuid().ToString("N"));
    private readonly RecordingLoggerFactory logs = new();
    private readonly List<double> retriedAt = new();
    private double? maskedAt;
    private ServerHandle? server;

    public void Dispose()
    {
        server?.StopAsync().GetAwaiter().GetResult();
        try { Directory.Delete(root, true); } catch (IOException) { }
    }

    private ServerHandle StartServer(string urls) =>
        ServerHost.StartAsync(new ServerOptions { Urls = urls, Database = Path.Combine(root, "server.db") }).GetAwaiter().GetResult();

    private void StopServer()
    {
        server!.StopAsync().GetAwaiter().GetResult();
        server = null;
    }

    // What the server holds for the account, read from its own storage.
    private IReadOnlyDictionary<string, string> StoredModules(long uid) =>
        server!.Store.GetModulesAsync(uid, CancellationToken.None).GetAwaiter().GetResult();

    // Game time in frames of a tenth of a second; the game's clock stands still while a loopback request is out, so
    // a slow machine does not stretch the waits the test measures. Notes when the mask first asks for a retry and
    // when each automatic retry starts, by the game's clock.
    private void Play(OnlineBootTests.Run run, double seconds, Func<bool>? until = null)
    {
        var http = run.Context.Http!;
        for (var t = 0.0; t < seconds && until?.Invoke() != true; t += 0.1)
        {
            var patience = DateTime.UtcNow.AddSeconds(15);
            while (http.Outstanding > 0 && DateTime.UtcNow < patience) Thread.Sleep(1);
            run.Host.RunFrames(run.Clock, 1, 0.1f);
            if (maskedAt == null && GameLanuncher.Ins.netNeedRetry) maskedAt = run.Clock.Now;
            var n = logs.Lines.Count(l => l.Message.StartsWith("自动重试", StringComparison.Ordinal));
            while (retriedAt.Count < n) retriedAt.Add(run.Clock.Now);
        }
    }

    [Fact]
    public void TwoMinutesWithoutTheServerNeedNoInputAndLoseNothing()
    {
        Directory.CreateDirectory(root);
        server = StartServer("http://127.0.0.1:0");
        var url = server.BaseUrl.ToString();
        // The test gives the game no input at all.
        var run = new OnlineBootTests.Run(Path.Combine(root, "game"), logs, backend: url);
        var net = NetWorkScript.Ins;
        var uid = long.Parse(net.login_UID, System.Globalization.CultureInfo.InvariantCulture);
        Play(run, 1);
        StopServer();

        // Two minutes of play without the server: gold now and then, the half-minute upload failing.
        var away = run.Clock.Now;
        for (var s = 0; s < 120; s += 10)
        {
            Assert.True(run.User.AddorSubResource(UserDataServices.GoldId, 5 + s));
            Play(run, 10);
        }

        Assert.True(maskedAt != null && GameLanuncher.Ins.netNeedRetry, "no upload failed during the outage");
        Assert.Contains("秒后自动重试", GameLanuncher.Ins.NetMaskCountdown);
        // The retries came by themselves after waits of 2, 5, 10, 20, then 30 s (to a frame of a tenth of a second
        // and the quarter-second tick that starts them).
        Assert.True(retriedAt.Count >= 4, $"{retriedAt.Count} retries in two minutes");
        var waits = new List<double> { retriedAt[0] - maskedAt!.Value };
        for (var i = 1; i < retriedAt.Count; i++) waits.Add(retriedAt[i] - retriedAt[i - 1]);
        for (var i = 0; i < waits.Count; i++) Assert.InRange(waits[i], NetWorkScript.RetryWait(i) - 0.15, NetWorkScript.RetryWait(i) + 0.8);

        server = StartServer(url);
        var back = run.Clock.Now;
        // Nobody presses anything: by the end of the longest wait the save is up and the mask gone.
        Play(run, NetWorkScript.RetryWaitSeconds[^1] + 1, () => !GameLanuncher.Ins.netMaskActive && net.UploadsOutstanding == 0);
        Assert.False(GameLanuncher.Ins.netMaskActive, $"still masked {run.Clock.Now - back:F0} s after the server came back");
        Assert.Equal(NetConnectionType.Nothing, net.ConnectionType);
        Assert.Equal(run.User.GetDataJson(), StoredModules(uid)["user"]);
        output.WriteLine($"server away at {away:F1} s, mask with retry at {maskedAt:F1} s, retries at " + string.Join(", ", retriedAt.Select(t => t.ToString("F1", System.Globalization.CultureInfo.InvariantCulture)))
            + $" s, server back at {back:F1} s, save up and mask gone at {run.Clock.Now:F1} s (game clock)");
        run.Close();
    }
}
