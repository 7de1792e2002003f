using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Liyuan.Engine.Storage;
using Liyuan.Integration.Tests.Window;
using Microsoft.Extensions.Logging.Abstractions;
using Xunit.Abstractions;

namespace Liyuan.Integration.Tests.App;

/// <summary>
/// The game as a player runs it, killed with SIGKILL in the middle of a fight: the device copy the next start reads
/// holds every profile change the game made more than two seconds (of its own clock) before it died.
/// </summary>
public sealed partial class CrashLossTests(ITestOutputHelper output) : IDisposable
{
    private const int Kills = 5;

    // The promise: a change reaches the device copy within this much of the game's own clock.
    private const long BoundMs = 2000;

    private readonly string root = Path.Combine(Path.GetTempPath(), "liyuan-kill-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public async Task AGameKilledAtRandomMomentsOfAFightKeepsEveryChangeOlderThanTwoSecondsOnDisk()
    {
        var seed = Environment.TickCount;
        var random = new Random(seed);
        var runs = new List<KilledRun>();
        for (var i = 0; i < Kills; i++)
        {
            // Spread over the once-a-second rhythm of the writes: each kill lands at another point of it.
            var delay = TimeSpan.FromSeconds((i + random.NextDouble()) * 4.0 / Kills);
            runs.Add(new KilledRun(Path.Combine(root, "run" + i), delay));
        }

        // The games play side by side, each on its own data folder with its own in-process backend.
        await Task.WhenAll(runs.Select(r => Task.Run(r.PlayAndKill)));

        var worstWallMs = 0.0;
        long worstGameMs = 0;
        var worstLost = "nothing";
        foreach (var run in runs)
        {
            var report = run.Check();
            output.WriteLine($"seed {seed} {run.Name}: killed {run.Delay.TotalSeconds:F2} s after the game reached its first change + {BoundMs} ms; " +
                $"{report.Changes} changes, {report.Required} older than the bound; lost {report.LostDescription} " +
                $"(the oldest unsaved change was made at least {report.LostGameMs} ms of game clock before the game's last logged moment, at most {report.LostWallMs:F0} ms of wall clock before the kill)");
            Assert.True(report.Required > 0, $"{run.Name}: the kill came before any change was {BoundMs} ms old, so it shows nothing\n{run.Console}");
            Assert.True(report.Missing.Count == 0,
                $"seed {seed} {run.Name}: changes older than {BoundMs} ms of game clock before the game's last moment are not in the device copy:\n  "
                + string.Join("\n  ", report.Missing) + $"\ndevice copy: {report.Stored}");
            if (report.LostWallMs > worstWallMs) (worstWallMs, worstLost) = (report.LostWallMs, report.LostDescription);
            worstGameMs = Math.Max(worstGameMs, report.LostGameMs);
        }

        output.WriteLine($"worst loss over {Kills} kills: at most {worstWallMs / 1000:F2} s of wall clock before the kill (at least {worstGameMs / 1000.0:F2} s of game clock), {worstLost}");
    }

    private sealed record Change(DateTime Wall, long GameMs, int Id, long Amount, long Value)
    {
        public override string ToString() => $"resource {Id} {Amount:+#;-#;0} → {Value} at {GameMs} ms ({Wall:HH:mm:ss.fff})";
    }

    private sealed record Report(int Changes, int Required, IReadOnlyList<Change> Missing, string Stored, long LostGameMs, double LostWallMs, string LostDescription);

    [GeneratedRegex(@"^(\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3}) \[DBG\] UserDataServices: 资源变化 (-?\d+) (-?\d+) 现有 (-?\d+) 游戏时间 (\d+)ms")]
    private static partial Regex ChangeLine();

    [GeneratedRegex(@"游戏时间 (\d+)ms")]
    private static partial Regex GameClockStamp();

    private sealed class KilledRun(string dir, TimeSpan delay)
    {
        private readonly StringBuilder console = new();
        private readonly LogTail tail = new(Path.Combine(dir, "logs"));
        private DateTime killedAt;

        public string Name => Path.GetFileName(dir);

        public TimeSpan Delay => delay;

        public string Console
        {
            get { lock (console) return console.ToString(); }
        }

        private string StorePath => Path.Combine(dir, "data", KeyValueStore.DefaultFileName);

        public void PlayAndKill()
        {
            Seed();
            var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
            if (string.IsNullOrEmpty(dotnet) || !File.Exists(dotnet)) dotnet = "dotnet";
            var psi = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            // The real game on its real clock, the hero put among the first area's monsters, where it fires by itself.
            foreach (var a in new[] { WindowRun.AppDll, "--headless", "--data-dir", dir, "--player-at", "0,24" }) psi.ArgumentList.Add(a);
            using var p = new Process { StartInfo = psi };
            p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (console) console.AppendLine(e.Data); };
            p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (console) console.AppendLine(e.Data); };
            p.Start();
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            try
            {
                // Wait until the first change is older than the bound by the game's own clock.
                var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(50);
                long? first = null;
                while (first is not { } f || tail.LastGameMs < f + BoundMs + 100)
                {
                    if (p.HasExited) throw new InvalidOperationException($"{Name} ended by itself (exit {p.ExitCode})\n{Console}");
                    if (DateTime.UtcNow > deadline) throw new TimeoutException($"{Name}: no change {BoundMs} ms old within 50 s\n{Console}");
                    Thread.Sleep(20);
                    tail.Read();
                    first ??= tail.Changes.Count > 0 ? tail.Changes[0].GameMs : null;
                }

                // Then at a random moment. The last moment of its own clock the game is known to have lived to is
                // its last stamped log line: a change, or the device write it makes each second while anything
                // changes.
                Thread.Sleep(delay);
                killedAt = DateTime.Now;
                p.Kill(); // SIGKILL: no closing, no flush, no upload
                p.WaitForExit();
            }
            finally
            {
                if (!p.HasExited)
                {
                    p.Kill();
                    p.WaitForExit();
                }
            }
        }

        public Report Check()
        {
            tail.Read();
            var last = tail.LastGameMs;
            var changes = tail.Changes;

            // Read as the next start reads it.
            var userText = new KeyValueStore(StorePath, NullLogger<KeyValueStore>.Instance).GetString("UserData");
            var stored = new Dictionary<int, long>();
            using (var doc = JsonDocument.Parse(userText))
            {
                foreach (var r in doc.RootElement.GetProperty("playerResource").EnumerateObject())
                    stored[int.Parse(r.Name, CultureInfo.InvariantCulture)] = r.Value.GetInt64();
            }

            var missing = new List<Change>();
            var lost = new List<Change>();
            var required = 0;
            foreach (var id in changes.Select(c => c.Id).Distinct())
            {
                var ofId = changes.Where(c => c.Id == id).ToList();
                var value = stored.GetValueOrDefault(id, long.MinValue);
                // The copy on disk is the state after some change (or before the first): the last one with its value.
                var savedUpTo = ofId.FindLastIndex(c => c.Value == value);
                var mustHave = ofId.FindLastIndex(c => c.GameMs <= last - BoundMs);
                required += mustHave + 1;
                if (savedUpTo < mustHave) missing.AddRange(ofId.Take(mustHave + 1).Skip(savedUpTo + 1));
                lost.AddRange(ofId.Skip(savedUpTo + 1));
            }

            var lostGameMs = lost.Count == 0 ? 0 : last - lost.Min(c => c.GameMs);
            var lostWallMs = lost.Count == 0 ? 0 : (killedAt - lost.Min(c => c.Wall)).TotalMilliseconds;
            var description = lost.Count == 0 ? "nothing"
                : string.Join(", ", lost.GroupBy(c => c.Id).Select(g => $"{g.Sum(c => c.Amount)} of resource {g.Key}"));
            return new Report(changes.Count, required, missing, JsonSerializer.Serialize(stored), lostGameMs, lostWallMs, description);
        }

        // The profile of a player past the tutorial, as a device copy (the fresh backend has nothing for the account).
        private void Seed()
        {
            Directory.CreateDirectory(Path.GetDirectoryName(StorePath)!);
            var now = DateTime.UtcNow.AddHours(8).ToString("yyyy-MM-ddTHH:mm:ss", CultureInfo.InvariantCulture);
            static string Item(int id, int type, int quality = 0, int level = 0) =>
                $$"""{"id":{{id}},"level":{{level}},"type":{{type}},"quality":{{quality}},"amount":1}""";
            var user = $$"""
                {"playerResource":{"1":12800,"2":360,"3":1200},"applySkin":50000,"level":6,
                 "firstBloodEnemysDic":{"-1":1},"toDayKilledBossDic":{"-1":1},"toDaykilledBossUpdateTime":"{{now}}",
                 "bossRebirthTimeDic":{"-1":0},"haveGiftDic":{"-1":0},"itemDatas":[],
                 "equipItemDatas":[{{Item(21002, 1, 1, 2)}},{{Item(22001, 2, 0, 1)}},{{Item(0, 3, 1)}},{{Item(0, 4, 1)}},{{Item(0, 5, 1)}},{{Item(0, 6, 1)}}],
                 "skinDic":{"50000":1},"musicOpen":false,"sourceOpen":false,"isNewPlayer":false}
                """;
            const string task = """
                {"receiveChallengReward":0,"completedChallenges":{"0":true},"executeingChallengeTasks":[],
                 "guideTask":{"id":0,"taskType":0,"maxValues":[],"values":[],"isComplete":false},
                 "isGuideTasking":false,"guideTaskIndex":999,"isForcedGuideing":false,"forcedGuideIndex":99}
                """;
            var game = $$"""{"lastSinginTime":"{{now}}","unlockBuilding":{"101":1},"areaFogUnlockIndex":1}""";
            new KeyValueStore(StorePath, NullLogger<KeyValueStore>.Instance).SetMany(
            [
                new("UserData", user), new("TaskData", task), new("GameData", game),
            ]);
        }
    }

    /// <summary>Reads what a running game appends to its log files, whole lines only.</summary>
    private sealed class LogTail(string folder)
    {
        private readonly Dictionary<string, long> offsets = new(StringComparer.Ordinal);
        private readonly Dictionary<string, string> partial = new(StringComparer.Ordinal);

        /// <summary>The profile's changes in the order they were logged.</summary>
        public List<Change> Changes { get; } = new();

        /// <summary>The latest moment of the game's own clock seen in a log line.</summary>
        public long LastGameMs { get; private set; }

        public void Read()
        {
            if (!Directory.Exists(folder)) return;
            var files = Directory.GetFiles(folder, "liyuan-*.log");
            Array.Sort(files, StringComparer.Ordinal);
            foreach (var file in files)
            {
                using var s = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
                var from = offsets.GetValueOrDefault(file);
                if (s.Length <= from) continue;
                s.Position = from;
                var bytes = new byte[s.Length - from];
                s.ReadExactly(bytes);
                offsets[file] = s.Length;
                // A line the game was writing when it died, or has not finished, waits for its end.
                var text = partial.GetValueOrDefault(file, "") + Encoding.UTF8.GetString(bytes);
                var end = text.LastIndexOf('\n');
                partial[file] = text[(end + 1)..];
                if (end < 0) continue;
                foreach (var line in text[..end].Split('\n')) Take(line);
            }
        }

        private void Take(string line)
        {
            var m = ChangeLine().Match(line);
            if (m.Success)
            {
                Changes.Add(new Change(DateTime.ParseExact(m.Groups[1].Value, "yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture),
                    long.Parse(m.Groups[5].Value, CultureInfo.InvariantCulture), int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture),
                    long.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture), long.Parse(m.Groups[4].Value, CultureInfo.InvariantCulture)));
            }

            if (GameClockStamp().Match(line) is { Success: true } stamp)
            {
                LastGameMs = Math.Max(LastGameMs, long.Parse(stamp.Groups[1].Value, CultureInfo.InvariantCulture));
            }
        }
    }
}
