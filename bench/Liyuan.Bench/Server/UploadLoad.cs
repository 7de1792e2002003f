/*
 * Starts a separate server process for each database, drives it over HTTP, and prints one table
 * row per run beside a raw SQLite baseline. Run owns the temporary folder and the PostgreSQL
 * schema and removes both after the work that uses them. RunServerAsync holds the process for one
 * run: wait until ready, log in, warm up, measure, read peak memory, kill. Each client gets one
 * Session from LoginAsync and reuses it in UploadManyAsync, where Form signs every request. Server
 * and baseline latencies both end in LoadResult.From, so their percentiles are computed alike.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Liyuan.Bench.Server;

/// <summary>
/// Module upload load: the server executable runs as its own process on loopback, N clients (50 by default)
/// log in and upload data modules back to back, and every request's latency is recorded. Then the same rows
/// go straight into a SQLite file, one transaction each, as the ceiling the server is measured against.
/// Runs on SQLite, and on PostgreSQL when LIYUAN_TEST_PG (or --pg) holds a connection string.
/// Request count and wall time are both bounded.
/// </summary>
public static class UploadLoad
{
    /// <summary>
    /// Sent as a form field and also hashed into the signatures, so all uses must share this one
    /// value.
    /// </summary>
    private const string AppId = "liyuan-bench";
    private static readonly string[] Modules = ["user", "game", "shop", "task", "pet"];

    /// <summary>
    /// Blocks on the async runs one after another, so the databases never compete for the machine.
    /// A failed run throws out of here after cleanup; 0 is returned only when the table was
    /// printed.
    /// </summary>
    public static int Run(string[] args)
    {
        var clients = IntArg(args, "--clients", 50);
        var perClient = IntArg(args, "--requests", 400);
        var maxSeconds = IntArg(args, "--max-seconds", 120);
        var moduleBytes = IntArg(args, "--module-bytes", 4096);
        var pg = StringArg(args, "--pg") ?? Environment.GetEnvironmentVariable("LIYUAN_TEST_PG");
        var work = Path.Combine(Path.GetTempPath(), "liyuan-upload-load-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(work);
        try
        {
            Console.WriteLine($"upload load: {clients} clients x {perClient} uploads, module text ~{moduleBytes} bytes, loopback");
            var results = new List<(string Name, LoadResult Result)>
            {
                ("server on SQLite", RunServerAsync(Path.Combine(work, "server.db"), clients, perClient, maxSeconds, moduleBytes).GetAwaiter().GetResult()),
            };
            if (!string.IsNullOrWhiteSpace(pg))
            {
                // A fixed prefix plus hex digits, because the name is placed in the SQL text
                // itself: an identifier cannot be a parameter.
                var schema = "bench_" + Guid.NewGuid().ToString("N");
                var db = CreateSchema(pg, schema);
                try
                {
                    results.Add(("server on PostgreSQL", RunServerAsync(db, clients, perClient, maxSeconds, moduleBytes).GetAwaiter().GetResult()));
                }
                finally
                {
                    // Runs even when the load throws. RunServerAsync has already ended its server
                    // process by then, so that process no longer uses the schema.
                    DropSchema(pg, schema);
                }
            }
            else
            {
                Console.WriteLine("PostgreSQL skipped: set LIYUAN_TEST_PG or pass --pg <connection string>");
            }

            // Row count is that of a full server run: 50 clients x 400 requests gives 20000. It
            // starts after the servers have exited, so nothing of theirs slows the baseline.
            var raw = RawSqlite(Path.Combine(work, "raw.db"), clients * perClient, moduleBytes);
            Console.WriteLine();
            Console.WriteLine("| run | uploads | seconds | uploads/s | p50 ms | p99 ms | max ms | server peak RSS MB | vs raw SQLite |");
            Console.WriteLine("|---|---|---|---|---|---|---|---|---|");
            foreach (var (name, r) in results)
            {
                // The last column is a ratio of rates: 5000 uploads/s against 20000 raw rows/s
                // prints 0.25.
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"| {name} | {r.Count} | {r.Seconds:0.00} | {r.PerSecond:0} | {r.P50:0.00} | {r.P99:0.00} | {r.Max:0.00} | {r.PeakRssMb:0} | {r.PerSecond / raw.PerSecond:0.00} |"));
            }

            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| raw SQLite upsert, one transaction per row, one writer | {raw.Count} | {raw.Seconds:0.00} | {raw.PerSecond:0} | {raw.P50:0.000} | {raw.P99:0.000} | {raw.Max:0.000} | - | 1.00 |"));
            return 0;
        }
        finally
        {
            // An I/O error while deleting is ignored, so it cannot hide the results or an
            // exception already on its way out.
            try
            {
                Directory.Delete(work, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>
    /// The database argument is a file path or a PostgreSQL connection string; it is passed to the
    /// server unchanged as --db.
    /// </summary>
    private static async Task<LoadResult> RunServerAsync(string database, int clients, int perClient, int maxSeconds, int moduleBytes)
    {
        var port = FreePort();
        // Takes the path from a type in the server assembly, so the process runs the same build
        // this benchmark references.
        var serverDll = typeof(global::Liyuan.Server.ServerOptions).Assembly.Location;
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { serverDll, "serve", "--urls", $"http://127.0.0.1:{port}", "--db", database })
        {
            // ArgumentList quotes each item itself, so a connection string with spaces stays one
            // argument.
            start.ArgumentList.Add(a);
        }

        // Per-request log lines would measure the console, not the server.
        start.Environment["Logging__LogLevel__Default"] = "Warning";
        using var server = Process.Start(start) ?? throw new InvalidOperationException("server did not start");
        // Output is read and thrown away: an unread redirected pipe fills up and would block the
        // server on its next write.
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
            // Each client has one request in flight, so twice the client count leaves no request
            // waiting for a connection. The infinite lifetime avoids reconnects while measuring.
            using var handler = new SocketsHttpHandler { MaxConnectionsPerServer = clients * 2, PooledConnectionLifetime = Timeout.InfiniteTimeSpan };
            using var http = new HttpClient(handler) { BaseAddress = new Uri($"http://127.0.0.1:{port}/"), Timeout = TimeSpan.FromSeconds(30) };
            await WaitReadyAsync(http, server);

            var sessions = await Task.WhenAll(Enumerable.Range(0, clients).Select(_ => LoginAsync(http)));
            // Leaves about 200 characters for the JSON around the padding: 4096 gives 3896 x's,
            // and anything up to 200 gives none.
            var padding = new string('x', Math.Max(0, moduleBytes - 200));

            // Warm-up: connections, JIT and the database's first pages.
            await Task.WhenAll(sessions.Select(s => UploadManyAsync(http, s, 10, padding, new long[10], DateTime.MaxValue)));

            // One array per client, written only by that client's task, so no locking is needed.
            var latencies = sessions.Select(_ => new long[perClient]).ToArray();
            var deadline = DateTime.UtcNow.AddSeconds(maxSeconds);
            var clock = Stopwatch.StartNew();
            var done = await Task.WhenAll(sessions.Select((s, i) => UploadManyAsync(http, s, perClient, padding, latencies[i], deadline)));
            clock.Stop();

            var all = new List<double>();
            // Only the first done[i] slots were filled; the rest are zeros left by a run cut short
            // by the deadline and would pull the percentiles down.
            for (var i = 0; i < clients; i++)
            {
                for (var j = 0; j < done[i]; j++)
                {
                    // Stopwatch ticks to milliseconds: at 10,000,000 ticks per second, 25,000
                    // ticks are 2.5 ms.
                    all.Add(latencies[i][j] * 1000.0 / Stopwatch.Frequency);
                }
            }

            // Must be read before the finally block kills the server, since its /proc entry goes
            // away with the process.
            var rss = PeakRssMb(server.Id);
            return LoadResult.From(all, clock.Elapsed.TotalSeconds, rss);
        }
        finally
        {
            // Waits for the exit after the kill, so the database files are closed before Run
            // deletes the folder or drops the schema.
            if (!server.HasExited)
            {
                server.Kill(entireProcessTree: true);
                await server.WaitForExitAsync();
            }
        }
    }

    /// <summary>
    /// Sends uploads one at a time and returns how many completed, which is also how many latency
    /// slots are valid. The deadline is checked only between requests, so the last one may finish
    /// after it. The array needs at least count slots.
    /// </summary>
    private static async Task<int> UploadManyAsync(HttpClient http, Session s, int count, string padding, long[] latencies, DateTime deadline)
    {
        var n = 0;
        for (; n < count && DateTime.UtcNow < deadline; n++)
        {
            var module = Modules[n % Modules.Length];
            var text = $$"""{"seq":{{n}},"uid":"{{s.Uid}}","resDic":{"-1":0,"1":{{n * 10}},"2":{{n}}},"when":"2025-06-01T12:00:00+08:00","pad":"{{padding}}"}""";
            using var form = new FormUrlEncodedContent(Form(s, ("type", "1"), ("module", module), ("data", text)));
            // The form is already signed and encoded here, so the time covers sending the request
            // and reading the whole reply.
            var t0 = Stopwatch.GetTimestamp();
            using var response = await http.PostAsync("api/kv/game_data", form);
            var body = await response.Content.ReadAsStringAsync();
            latencies[n] = Stopwatch.GetTimestamp() - t0;
            // Judges the reply by its JSON text, not the HTTP status, so status_code must come
            // first in the body with no spaces. One refusal fails the whole run.
            if (!body.StartsWith("{\"status_code\":200", StringComparison.Ordinal))
            {
                throw new InvalidOperationException("upload refused: " + body);
            }
        }

        return n;
    }

    /// <summary>
    /// Two steps: a random device secret yields an open id and access token, which sign the second
    /// request; its reply holds the uid and token used for uploads.
    /// </summary>
    private static async Task<Session> LoginAsync(HttpClient http)
    {
        var secret = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(24));
        using var guestForm = new FormUrlEncodedContent([new("device_secret", secret)]);
        using var guest = JsonDocument.Parse(await (await http.PostAsync("account/guest", guestForm)).Content.ReadAsStringAsync());
        var d = guest.RootElement.GetProperty("data");
        var openId = d.GetProperty("open_id").GetString()!;
        // Stands in only for the login form: the open id takes the uid's place in the fields and
        // signatures.
        var pre = new Session(openId, d.GetProperty("access_token").GetString()!);
        using var loginForm = new FormUrlEncodedContent(Form(pre, ("openid", openId)));
        using var login = JsonDocument.Parse(await (await http.PostAsync("api/kv/taplogin", loginForm)).Content.ReadAsStringAsync());
        var l = login.RootElement.GetProperty("data");
        return new Session(l.GetProperty("uid").GetString()!, l.GetProperty("token").GetString()!);
    }

    private static IEnumerable<KeyValuePair<string, string>> Form(Session s, params (string Key, string Value)[] extra)
    {
        // Taken once, because sign1, sign2 and sign3 must carry the same time. It is the UTC+8
        // clock in 100 ns ticks.
        var t = DateTime.UtcNow.AddHours(8).Ticks.ToString(CultureInfo.InvariantCulture);
        yield return new("uid", s.Uid);
        yield return new("appid", AppId);
        yield return new("token", s.Token);
        yield return new("version", "1");
        yield return new("server_id", "1");
        // Here the time comes last (uid, app id, time), while the MD5 in sign3 puts it first.
        yield return new("sign1", Convert.ToBase64String(Encoding.UTF8.GetBytes(s.Uid + AppId + t)));
        yield return new("sign2", t);
        yield return new("sign3", Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(t + s.Uid + AppId))));
        foreach (var (k, v) in extra)
        {
            yield return new(k, v);
        }
    }

    /// <summary>The same rows written straight into SQLite: WAL, synchronous NORMAL, one upsert per transaction.</summary>
    private static LoadResult RawSqlite(string path, int rows, int moduleBytes)
    {
        // Without pooling, Dispose really closes the file, so the work folder can be deleted
        // afterwards.
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        c.Open();
        using (var setup = c.CreateCommand())
        {
            setup.CommandText = """
                PRAGMA journal_mode=WAL; PRAGMA synchronous=NORMAL;
                CREATE TABLE modules (uid BIGINT NOT NULL, module TEXT NOT NULL, body TEXT NOT NULL, updated_at BIGINT NOT NULL, PRIMARY KEY (uid, module));
                """;
            setup.ExecuteNonQuery();
        }

        var padding = new string('x', Math.Max(0, moduleBytes - 200));
        using var cmd = c.CreateCommand();
        cmd.CommandText = """
            INSERT INTO modules (uid, module, body, updated_at) VALUES (@u, @m, @b, @t)
            ON CONFLICT (uid, module) DO UPDATE SET body = excluded.body, updated_at = excluded.updated_at
            """;
        var u = cmd.Parameters.Add("@u", SqliteType.Integer);
        var m = cmd.Parameters.Add("@m", SqliteType.Text);
        var b = cmd.Parameters.Add("@b", SqliteType.Text);
        var t = cmd.Parameters.Add("@t", SqliteType.Integer);
        var latencies = new List<double>(rows);
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < rows; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            // Non-deferred takes the write lock at BEGIN instead of at the first write.
            using var tx = c.BeginTransaction(deferred: false);
            cmd.Transaction = tx;
            // Keys repeat every 50 rows: i = 57 writes uid 7 with module "shop", as i = 7 did, so
            // later rows take the update branch.
            u.Value = (long)(i % 50);
            m.Value = Modules[i % Modules.Length];
            b.Value = $$"""{"seq":{{i}},"uid":"{{i % 50}}","resDic":{"-1":0,"1":{{i * 10}},"2":{{i}}},"when":"2025-06-01T12:00:00+08:00","pad":"{{padding}}"}""";
            t.Value = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
            cmd.ExecuteNonQuery();
            tx.Commit();
            latencies.Add((Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency);
        }

        clock.Stop();
        return LoadResult.From(latencies, clock.Elapsed.TotalSeconds, 0);
    }

    /// <summary>
    /// Polls every 100 ms. A refused connection only means the server is not listening yet, but an
    /// exited process ends the wait at once.
    /// </summary>
    private static async Task WaitReadyAsync(HttpClient http, Process server)
    {
        var until = DateTime.UtcNow.AddSeconds(30);
        while (DateTime.UtcNow < until)
        {
            if (server.HasExited)
            {
                throw new InvalidOperationException("server exited with " + server.ExitCode);
            }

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

    /// <summary>
    /// Reads the kernel's high-water mark: "VmHWM: 204800 kB" gives 200. Without a /proc file the
    /// result is NaN, so the table still prints.
    /// </summary>
    private static double PeakRssMb(int pid)
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
            {
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                {
                    var kb = long.Parse(line["VmHWM:".Length..].Trim().Split(' ')[0], CultureInfo.InvariantCulture);
                    return kb / 1024.0;
                }
            }
        }
        catch (IOException)
        {
        }

        return double.NaN;
    }

    /// <summary>
    /// Port 0 lets the system pick a number; the listener is closed on return so the server can
    /// bind it.
    /// </summary>
    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    /// <summary>
    /// Returns the connection string with the search path set to the new schema, so unqualified
    /// table names resolve there.
    /// </summary>
    private static string CreateSchema(string pg, string schema)
    {
        using (var c = new NpgsqlConnection(pg))
        {
            c.Open();
            using var cmd = new NpgsqlCommand($"CREATE SCHEMA \"{schema}\"", c);
            cmd.ExecuteNonQuery();
        }

        return new NpgsqlConnectionStringBuilder(pg) { SearchPath = schema }.ToString();
    }

    private static void DropSchema(string pg, string schema)
    {
        using var c = new NpgsqlConnection(pg);
        c.Open();
        using var cmd = new NpgsqlCommand($"DROP SCHEMA IF EXISTS \"{schema}\" CASCADE", c);
        cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// The fallback applies only when the option is absent or has no value; text that is not a
    /// number throws.
    /// </summary>
    private static int IntArg(string[] args, string name, int fallback) =>
        StringArg(args, name) is { } v ? int.Parse(v, CultureInfo.InvariantCulture) : fallback;

    private static string? StringArg(string[] args, string name)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    private sealed record Session(string Uid, string Token);

    private sealed record LoadResult(int Count, double Seconds, double PerSecond, double P50, double P99, double Max, double PeakRssMb)
    {
        public static LoadResult From(List<double> latenciesMs, double seconds, double rss)
        {
            latenciesMs.Sort();
            // Nearest-rank percentile on the sorted list: with 150 values, 0.99 gives ceil(148.5)
            // - 1 = index 148. An empty list gives NaN. Note that From sorts the caller's list in
            // place.
            double At(double q) => latenciesMs.Count == 0 ? double.NaN : latenciesMs[Math.Min(latenciesMs.Count - 1, (int)Math.Ceiling(q * latenciesMs.Count) - 1)];
            return new LoadResult(latenciesMs.Count, seconds, latenciesMs.Count / seconds, At(0.50), At(0.99), latenciesMs.Count == 0 ? double.NaN : latenciesMs[^1], rss);
        }
    }
}
