/*
 * Starts the built application as a separate process with command line options and judges it by
 * exit code, console output and the files it leaves. HeadlessProcess launches it and returns the
 * exit code with the captured text; the tests then read the logs and the JSON written beside the
 * screenshot path. The codes checked are 0 for a good run, 1 for a start that is refused and 2 for
 * bad options.
 */
using System.Text.Json;
using Liyuan.Integration.Tests.Window;
using Xunit;

namespace Liyuan.Integration.Tests.App;

public sealed class HeadlessRunTests : IDisposable
{
    /// <summary>
    /// Only a path is made here, not the folder, which lets a test check that a refused start
    /// created nothing. xUnit builds a new instance for each test case, so no two cases share a
    /// folder.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "liyuan-headless-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A folder that was never created raises DirectoryNotFoundException, an IOException, so
        // tests that leave nothing behind also end quietly here.
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void OpenedPanelsShowOnceTheGameIsPlayableAndTheScreenshotWaitsForThem()
    {
        var shot = Path.Combine(dir, "open.png");
        // No frame count is given, so the run has to end by itself within the helper's 60 seconds.
        var (code, output) = HeadlessProcess.Run(["--headless", "--open", "UI_ShopReward", "--open", "UI_NoSuchPanel", "--screenshot", shot, "--data-dir", dir]);
        Assert.True(code == 0, output);
        using var facts = JsonDocument.Parse(File.ReadAllText(shot + ".json"));
        var open = facts.RootElement.GetProperty("openPanels").EnumerateArray().Select(e => e.GetString()).ToList();
        // The main screen is up (the boot is over), the popup asked for is open, the unknown name only told the player.
        Assert.Contains("UI_Main", open);
        Assert.Contains("UI_ShopReward", open);
        Assert.Contains("UI_NAG", open);
        Assert.DoesNotContain("UI_NoSuchPanel", open);
        // Single throws unless the run left exactly one log file.
        var log = File.ReadAllText(Directory.GetFiles(Path.Combine(dir, "logs"), "liyuan-*.log").Single());
        Assert.Contains("Opening UI_NoSuchPanel from the command line", log);
    }

    [Fact]
    public void HeadlessFramesRunEndsCleanlyAndLogsIntoTheDataDir()
    {
        var shot = Path.Combine(dir, "shot.png");
        var (code, output) = HeadlessProcess.Run(["--headless", "--scene", "demo", "--frames", "30", "--screenshot", shot, "--data-dir", dir]);
        Assert.True(code == 0, output);
        // A headless run writes no image, only the facts file: shot.png is absent while
        // shot.png.json exists and says screenshot is false.
        Assert.False(File.Exists(shot));
        using var facts = JsonDocument.Parse(File.ReadAllText(shot + ".json"));
        Assert.False(facts.RootElement.GetProperty("screenshot").GetBoolean());
        Assert.True(facts.RootElement.GetProperty("headless").GetBoolean());
        var logs = Directory.GetFiles(Path.Combine(dir, "logs"), "liyuan-*.log");
        Assert.Single(logs);
        Assert.Contains("Headless run ended after 30 frames", File.ReadAllText(logs[0]));
    }

    [Fact]
    public void FrameProbePrintsItsFiguresHeadless()
    {
        var (code, output) = HeadlessProcess.Run(["--headless", "--bench-frames", "60", "--data-dir", dir]);
        Assert.True(code == 0, output);
        // No scene was named in the arguments, so this also pins demo as the probe's default.
        Assert.Contains("frame probe: scene=demo mode=headless", output);
        // Matches text such as "median 0.42 p99 1.10"; a decimal comma would fail, so the figures
        // must be printed with a dot.
        Assert.Matches(@"simulation ms/frame: median \d+\.\d+ p99 \d+\.\d+", output);
        Assert.Matches(@"allocated bytes/frame: median \d+", output);
        Assert.Matches(@"draw calls/frame: median \d+ max \d+", output);
    }

    [Fact]
    public void AWindowRunWithoutADisplayExitsOneWithTheCauseAndWritesNothing()
    {
        var (code, output) = HeadlessProcess.Run(["--frames", "5", "--data-dir", dir], withoutDisplay: true);
        Assert.True(code == 1, $"exit {code}: {output}");
        Assert.Contains("cannot open its window: no display", output);
        Assert.Contains("--headless", output);
        Assert.Contains("xvfb-run -a", output);
        // Holds only if the display check comes before any folder or log is created.
        Assert.False(Directory.Exists(dir), "the data folder was created");
    }

    [Fact]
    public void ASecondGameOnTheSameDataFolderExitsOneWithTheReasonAndTouchesNothing()
    {
        // This test process plays the first game: it holds the folder's lock as a running game does.
        using var held = Liyuan.Engine.Storage.DataFolderLock.TryAcquire(Path.Combine(dir, "data"));
        Assert.NotNull(held);
        var (code, output) = HeadlessProcess.Run(["--headless", "--frames", "5", "--data-dir", dir]);
        Assert.True(code == 1, $"exit {code}: {output}");
        Assert.Contains("already running on the data folder", output);
        // An empty logs folder is accepted; the first half also keeps GetFiles from throwing when
        // the folder is missing.
        Assert.False(Directory.Exists(Path.Combine(dir, "logs")) && Directory.GetFiles(Path.Combine(dir, "logs")).Length > 0, "the second game wrote a log");
        // Released early so that the same folder can be tried again; the using declaration calls
        // Dispose a second time at the end. The successful rerun shows that the lock alone caused
        // the refusal.
        held!.Dispose();
        var (code2, output2) = HeadlessProcess.Run(["--headless", "--scene", "demo", "--frames", "5", "--data-dir", dir]);
        Assert.True(code2 == 0, output2);
    }

    [Fact]
    public void HelpListsEveryScene()
    {
        var (code, output) = HeadlessProcess.Run(["--help"]);
        Assert.True(code == 0, output);
        foreach (var scene in new[] { "game", "demo", "stress", "fight" }) Assert.Contains(scene + " (", output);
    }

    [Theory]
    [InlineData("--size", "12x")]
    [InlineData("--bench-scene", "nosuchscene")]
    public void BadOptionsExitWithTwo(string option, string value)
    {
        var args = new List<string> { "--headless", "--frames", "1", "--data-dir", dir, option, value };
        // The scene name is tested as part of a real probe request, so the frame count goes with
        // it.
        if (option == "--bench-scene") args.AddRange(["--bench-frames", "1"]);
        var (code, output) = HeadlessProcess.Run(args);
        Assert.True(code == 2, $"exit {code}: {output}");
    }
}

internal static class HeadlessProcess
{
    public static (int, string) Run(IEnumerable<string> args, bool withoutDisplay = false)
    {
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        // Falls back to the dotnet found on the PATH when the variable is unset or names a missing
        // file.
        if (string.IsNullOrEmpty(dotnet) || !File.Exists(dotnet)) dotnet = "dotnet";
        var psi = new System.Diagnostics.ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(WindowRun.AppDll);
        if (withoutDisplay)
        {
            // Changes only the child's copy of the environment; the test process keeps its display
            // variables.
            psi.Environment.Remove("DISPLAY");
            psi.Environment.Remove("WAYLAND_DISPLAY");
        }
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = System.Diagnostics.Process.Start(psi)!;
        // Both pipes are read from before the wait starts, since a child that fills an unread pipe
        // would block and never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(60_000))
        {
            // Kills the whole process tree, so no child process outlives the timeout.
            p.Kill(true);
            throw new TimeoutException("headless run did not end");
        }
        // The error text follows all of the standard output, so the order of lines across the two
        // streams is lost.
        return (p.ExitCode, stdout.Result + stderr.Result);
    }
}
