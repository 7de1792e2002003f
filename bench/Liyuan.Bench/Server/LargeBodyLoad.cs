/*
 * Starts the server as a child process, logs in a set of guest players, and has them all post a
 * maximal form at the same moment for several rounds. Run reads the options and owns the temporary
 * folder, while RunAsync owns the server process and goes through readiness, logins, idle memory,
 * rounds and peak memory in that order. MaximalForm streams each body from a per-player signed
 * prefix, one shared encoded module and padding. Memory figures come from /proc, so the tool needs
 * Linux.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Liyuan.Bench.Server;

/// <summary>
/// Large bodies at one instant: the server executable runs as its own process on loopback, N players (128 by
/// default) each send one maximal upload (the body at the server's size limit: its module text at the module
/// limit, mostly Chinese so that it is percent-encoded three times over, and the rest filled with extra fields as
/// long as the server takes) all at once, for a few rounds. Reports
/// how the requests were answered and the server's peak resident set (VmHWM). Bounded: rounds and a timeout.
/// </summary>
public static class LargeBodyLoad
{
    private const string AppId = "liyuan-bench";
    private const int MaxBodyBytes = 4 * 1024 * 1024;
    /// <summary>
    /// Counts UTF-8 bytes before percent-encoding; the body limit above counts the encoded bytes on
    /// the wire.
    /// </summary>
    private const int MaxModuleBytes = 1024 * 1024;

    public static int Run(string[] args)
    {
        var clients = IntArg(args, "--clients", 128);
        var rounds = IntArg(args, "--rounds", 3);
        // Null when the option is absent, which leaves the server's own setting in force.
        var maxLarge = StringArg(args, "--max-large");
        var work = Path.Combine(Path.GetTempPath(), "liyuan-large-bodies-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(work);
        try
        {
            return RunAsync(Path.Combine(work, "server.db"), clients, rounds, maxLarge).GetAwaiter().GetResult();
        }
        finally
        {
            // A folder that cannot be deleted must not replace the result or the exception of the
            // run itself.
            try
            {
                Directory.Delete(work, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    private static async Task<int> RunAsync(string database, int clients, int rounds, string? maxLarge)
    {
        var port = FreePort();
        // Running the server's assembly in its own process keeps the memory of this load generator
        // out of the measured figures.
        var serverDll = typeof(global::Liyuan.Server.ServerOptions).Assembly.Location;
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { serverDll, "serve", "--urls", $"http://127.0.0.1:{port}", "--db", database })
        {
            start.ArgumentList.Add(a);
        }

        // .NET configuration reads a double underscore in an environment variable as a section
        // separator, so this sets Logging:LogLevel:Default.
        start.Environment["Logging__LogLevel__Default"] = "Warning";
        if (maxLarge is not null)
        {
            start.Environment["Server__MaxLargeBodies"] = maxLarge;
        }

        using var server = Process.Start(start) ?? throw new InvalidOperationException("server did not start");
        // Output is redirected, so it has to be read even though it is discarded; a full pipe
        // would block the server.
        server.OutputDataReceived += (_, _) => { };
        server.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null)
            {
                Console.Error.WriteLine("server: " + e.Data);
            }
        };
        server.BeginOutputReadLine();
        server.BeginErrorReadLine();
        try
        {
            // The pool allows twice as many connections as clients, so simultaneous uploads do not
            // queue for one on this side.
            using var handler = new SocketsHttpHandler { MaxConnectionsPerServer = clients * 2, PooledConnectionLifetime = Timeout.InfiniteTimeSpan };
            using var http = new HttpClient(handler) { BaseAddress = new Uri($"http://127.0.0.1:{port}/"), Timeout = TimeSpan.FromSeconds(120) };
            await WaitReadyAsync(http, server);
            var sessions = await Task.WhenAll(Enumerable.Range(0, clients).Select(_ => LoginAsync(http)));
            // Read after the logins and before the first upload, so the idle figure includes a
            // started server that has already handled requests.
            var idleRss = Rss(server.Id, "VmRSS:");

            // The module: a JSON object of Chinese text at the module limit; the body is filled up to its limit.
            var module = BuildModule();
            // Encoded once and shared by all requests, which only read it. A three-byte Chinese
            // character becomes nine ASCII bytes, so a 1 MiB module takes about 3 MiB of the body.
            var encodedModule = Encoding.ASCII.GetBytes(Uri.EscapeDataString(module));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"large bodies: {clients} players x {rounds} rounds, module {Encoding.UTF8.GetByteCount(module)} bytes of UTF-8, body {MaxBodyBytes} bytes, loopback"));

            var statuses = new Dictionary<int, int>();
            var clock = Stopwatch.StartNew();
            for (var round = 0; round < rounds; round++)
            {
                // Holds the senders at a common gate. Without asynchronous continuations,
                // SetResult could run them one after another on this thread.
                var go = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
                // ToArray starts the tasks before the gate opens; the lazy query alone would not
                // start any until WhenAll enumerated it.
                var sends = sessions.Select(s => Task.Run(async () =>
                {
                    await go.Task;
                    using var content = new MaximalForm(Prefix(s), encodedModule);
                    using var response = await http.PostAsync("api/kv/game_data", content);
                    using var doc = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
                    // The tally uses the status_code inside the JSON reply, not the HTTP status. A
                    // reply without that property throws and ends the run.
                    return doc.RootElement.GetProperty("status_code").GetInt32();
                })).ToArray();
                go.SetResult();
                foreach (var status in await Task.WhenAll(sends))
                {
                    statuses[status] = statuses.GetValueOrDefault(status) + 1;
                }
            }

            clock.Stop();
            // VmHWM is the highest resident size since the process started, so one reading covers
            // all rounds, but it must be taken while the server is still alive.
            var peak = Rss(server.Id, "VmHWM:");
            Console.WriteLine();
            Console.WriteLine("| requests | seconds | replies by status_code | server RSS idle MB | server peak RSS MB |");
            Console.WriteLine("|---|---|---|---|---|");
            var replies = string.Join(", ", statuses.OrderBy(p => p.Key).Select(p => $"{p.Key}: {p.Value}"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| {clients * rounds} | {clock.Elapsed.TotalSeconds:0.00} | {replies} | {idleRss:0} | {peak:0} |"));
            return 0;
        }
        finally
        {
            if (!server.HasExited)
            {
                server.Kill(entireProcessTree: true);
                await server.WaitForExitAsync();
            }
        }
    }

    /// <summary>The body: the signed form, module and data fields, and padding up to the body limit.</summary>
    private sealed class MaximalForm : HttpContent
    {
        private readonly byte[] prefix;
        private readonly byte[] data;
        private readonly int padding;

        public MaximalForm(byte[] prefix, byte[] data)
        {
            this.prefix = prefix;
            this.data = data;
            // What remains once the prefix, the module and the five bytes of "&pad=" are counted,
            // so that the parts add up to exactly MaxBodyBytes.
            padding = MaxBodyBytes - prefix.Length - data.Length - "&pad=".Length;
            Headers.TryAddWithoutValidation("Content-Type", "application/x-www-form-urlencoded");
        }

        protected override async Task SerializeToStreamAsync(Stream stream, TransportContext? context)
        {
            await stream.WriteAsync(prefix);
            await stream.WriteAsync(data);
            await stream.WriteAsync("&pad="u8.ToArray());
            // The rest of the body as extra fields just under the server's limit for an ordinary field.
            var field = new byte[PadField];
            Array.Fill(field, (byte)'x');
            var left = padding;
            // The first pass fills the field opened by "&pad="; later passes open "&p1=", "&p2="
            // and so on. Names count against the remaining bytes just as values do.
            for (var i = 0; left > 0; i++)
            {
                if (i > 0)
                {
                    var name = Encoding.ASCII.GetBytes($"&p{i}=");
                    // No room is left for a name and a value, so the last few bytes extend the
                    // current field. With padding 16003, the first pass leaves 3, "&p1=" needs 4,
                    // and three more 'x' finish the body.
                    if (name.Length >= left)
                    {
                        await stream.WriteAsync(field.AsMemory(0, left));
                        break;
                    }

                    await stream.WriteAsync(name);
                    left -= name.Length;
                }

                var n = Math.Min(left, field.Length);
                await stream.WriteAsync(field.AsMemory(0, n));
                left -= n;
            }
        }

        // Under 16 KiB, the most an ordinary field may hold.
        private const int PadField = 16_000;

        /// <summary>
        /// The known length is sent as Content-Length, so SerializeToStreamAsync must write exactly
        /// that many bytes.
        /// </summary>
        protected override bool TryComputeLength(out long length)
        {
            length = MaxBodyBytes;
            return true;
        }
    }

    private static string BuildModule()
    {
        const string text = "砾原守望的存档数据";
        var sb = new StringBuilder("{\"note\":\"");
        // The extra 2 stands for the closing quote and brace appended at the end.
        var bytes = Encoding.UTF8.GetByteCount(sb.ToString()) + 2;
        var i = 0;
        // Each character of the text takes three bytes in UTF-8. The count starts at 9 + 2 = 11,
        // so 349,521 characters fit and two bytes remain, which the next loop fills with 'x'.
        while (bytes + 3 <= MaxModuleBytes)
        {
            sb.Append(text[i++ % text.Length]);
            bytes += 3;
        }

        while (bytes < MaxModuleBytes)
        {
            sb.Append('x');
            bytes++;
        }

        return sb.Append("\"}").ToString();
    }

    private static byte[] Prefix(Session s)
    {
        // Clock ticks at UTC+8. The same value goes into sign1 and sign3 and is sent as sign2, so
        // it is taken once per form.
        var t = DateTime.UtcNow.AddHours(8).Ticks.ToString(CultureInfo.InvariantCulture);
        var fields = new (string, string)[]
        {
            ("uid", s.Uid), ("appid", AppId), ("token", s.Token), ("version", "1"), ("server_id", "1"),
            ("sign1", Convert.ToBase64String(Encoding.UTF8.GetBytes(s.Uid + AppId + t))), ("sign2", t),
            ("sign3", Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(t + s.Uid + AppId)))),
            ("type", "1"), ("module", "user"),
        };
        // The data field comes last and is left open, so the encoded module can follow directly.
        return Encoding.ASCII.GetBytes(string.Join("&", fields.Select(f => Uri.EscapeDataString(f.Item1) + "=" + Uri.EscapeDataString(f.Item2))) + "&data=");
    }

    /// <summary>
    /// Two steps: a fresh random secret creates a guest and yields an open id and access token, and
    /// the signed login exchanges these for the uid and token used in uploads. A new secret per
    /// call makes each session a separate player.
    /// </summary>
    private static async Task<Session> LoginAsync(HttpClient http)
    {
        var secret = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(24));
        using var guestForm = new FormUrlEncodedContent([new("device_secret", secret)]);
        using var guest = JsonDocument.Parse(await (await http.PostAsync("account/guest", guestForm)).Content.ReadAsStringAsync());
        var d = guest.RootElement.GetProperty("data");
        var openId = d.GetProperty("open_id").GetString()!;
        var t = DateTime.UtcNow.AddHours(8).Ticks.ToString(CultureInfo.InvariantCulture);
        var accessToken = d.GetProperty("access_token").GetString()!;
        using var loginForm = new FormUrlEncodedContent(
        [
            new("uid", openId), new("appid", AppId), new("token", accessToken), new("version", "1"), new("server_id", "1"),
            new("sign1", Convert.ToBase64String(Encoding.UTF8.GetBytes(openId + AppId + t))), new("sign2", t),
            new("sign3", Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(t + openId + AppId)))), new("openid", openId),
        ]);
        using var login = JsonDocument.Parse(await (await http.PostAsync("api/kv/taplogin", loginForm)).Content.ReadAsStringAsync());
        var l = login.RootElement.GetProperty("data");
        return new Session(l.GetProperty("uid").GetString()!, l.GetProperty("token").GetString()!);
    }

    private static async Task WaitReadyAsync(HttpClient http, Process server)
    {
        var until = DateTime.UtcNow.AddSeconds(30);
        while (DateTime.UtcNow < until)
        {
            // An early exit is reported at once with its code instead of waiting out the 30
            // seconds.
            if (server.HasExited)
            {
                throw new InvalidOperationException("server exited with " + server.ExitCode);
            }

            // A refused connection is expected until the server listens, so it only leads to
            // another try after 100 ms.
            try
            {
                if ((await http.GetAsync("/health/ready")).StatusCode == HttpStatusCode.OK)
                {
                    return;
                }
            }
            catch (HttpRequestException)
            {
            }

            await Task.Delay(100);
        }

        throw new TimeoutException("server not ready after 30 s");
    }

    private static double Rss(int pid, string field)
    {
        foreach (var line in File.ReadLines($"/proc/{pid}/status"))
        {
            if (line.StartsWith(field, StringComparison.Ordinal))
            {
                // The line gives a number in kB after the label, and dividing by 1024 yields MB:
                // "VmRSS: 204800 kB" returns 200. A missing field gives NaN.
                return long.Parse(line[field.Length..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) / 1024.0;
            }
        }

        return double.NaN;
    }

    private static int FreePort()
    {
        // Port 0 makes the system choose a free port. The listener is closed on return, so the
        // server can bind that number.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    private static int IntArg(string[] args, string name, int fallback) =>
        StringArg(args, name) is { } v ? int.Parse(v, CultureInfo.InvariantCulture) : fallback;

    private static string? StringArg(string[] args, string name)
    {
        var i = Array.IndexOf(args, name);
        // An option given last, without a value, counts as absent, so IntArg falls back to its
        // default.
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    private sealed record Session(string Uid, string Token);
}
