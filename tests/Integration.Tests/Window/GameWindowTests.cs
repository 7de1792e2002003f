using Xunit;

namespace Liyuan.Integration.Tests.Window;

public sealed class GameWindowTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "liyuan-gamewindow-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [WindowFact]
    public void ASecondWindowOnAFolderInUseShowsItsNoticeAndExitsOne()
    {
        if (!WindowRun.CanRun) Assert.Fail("CI=true but neither DISPLAY nor xvfb-run is available: install xvfb and libgl1-mesa-dri");
        // This test process holds the folder as a running game does.
        using var held = Liyuan.Engine.Storage.DataFolderLock.TryAcquire(Path.Combine(dir, "data", "data"));
        Assert.NotNull(held);
        var started = DateTime.UtcNow;
        var (code, output) = WindowRun.Run(["--frames", "5", "--data-dir", Path.Combine(dir, "data")], TimeSpan.FromMinutes(1));
        Assert.True(code == 1, $"exit code {code}:\n{output}");
        Assert.Contains("already running on the data folder", output);
        // The notice window stayed up for its while (two seconds with --frames) before the exit.
        Assert.True(DateTime.UtcNow - started > TimeSpan.FromSeconds(2), "no notice was shown");
        Assert.DoesNotContain("初始化框架", output);
    }

    [WindowFact]
    public void TheDefaultSceneBootsThroughTheLoadingScreenIntoTheWorld()
    {
        if (!WindowRun.CanRun) Assert.Fail("CI=true but neither DISPLAY nor xvfb-run is available: install xvfb and libgl1-mesa-dri");
        var shot = Path.Combine(dir, "game.png");
        // 330 frames at 60 fps outlast the boot's 3-second minimum with the in-process backend's start.
        var (code, output) = WindowRun.Run(
            ["--frames", "330", "--screenshot", shot, "--data-dir", Path.Combine(dir, "data"), "--size", "1280x720"],
            TimeSpan.FromMinutes(2));
        Assert.True(code == 0, $"exit code {code}:\n{output}");
        Assert.Contains("网络数据交互完毕 开始执行主逻辑", output);
        Assert.Contains("所有服务/管理器的异步加载完成", output);
        Assert.True(File.Exists(shot), "no screenshot written:\n" + output);

        var img = PngImage.Load(shot);
        var colours = new HashSet<int>();
        for (var y = 0; y < img.Height; y += 2)
        {
            for (var x = 0; x < img.Width; x += 2)
            {
                var p = img[x, y];
                colours.Add(p.R << 16 | p.G << 8 | p.B);
            }
        }
        // The loading screen shows about 550 colours (anti-aliased text on flat panels); the lit world about 3000.
        Assert.True(colours.Count > 1500, $"only {colours.Count} colours on screen: still loading or nothing drawn");
    }
}
