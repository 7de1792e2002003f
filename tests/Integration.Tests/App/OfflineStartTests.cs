/*
 * Boots the game twice over one temporary directory: first against the in-process backend, to
 * leave an account on the device, then against an address where nothing answers. The second run is
 * stepped until the offline offer and the retry state show. One tap on the button must then switch
 * NetWorkScript to offline and let the boot finish with the gold the first run left.
 */
using System.Numerics;
using Liyuan.Engine.UI;
using Liyuan.Game.Framework;
using Liyuan.Game.Online;
using Xunit;

namespace Liyuan.Integration.Tests.App;

[Collection(nameof(GameStatics))]
public sealed class OfflineStartTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "liyuan-offline-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(root, true); } catch (IOException) { }
    }

    /// <summary>
    /// Limits the wait by real time and not by frames, as requests take real time to fail; the
    /// sleep leaves them some between frames. The condition is tested before the clock, so one that
    /// already holds costs no frame.
    /// </summary>
    private static bool RunUntil(OnlineBootTests.Run run, Func<bool> done, double seconds)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (!done())
        {
            if (DateTime.UtcNow > until) return false;
            run.Frame();
            Thread.Sleep(1);
        }

        return true;
    }

    [Fact]
    public void WithTheBackendUnreachableAQuickClickOnOfflinePlayStartsTheGameOnTheDeviceCopy()
    {
        var first = new OnlineBootTests.Run(root);
        Assert.True(first.User.AddorSubResource(1, 321));
        // Read after the 321 is added, so a boot that lost the change would show a different sum.
        var gold = first.User.CurrentMoney;
        first.Close();

        // Nothing listens on the discard port: every request fails at once.
        var run = new OnlineBootTests.Run(root, backend: "http://127.0.0.1:9/", waitForBoot: false);
        Assert.True(RunUntil(run, () => GameLanuncher.Ins.OfflinePlayOffered && GameLanuncher.Ins.netNeedRetry, 20));
        Assert.Equal("2 秒后自动重试", GameLanuncher.Ins.NetMaskCountdown);
        var button = run.Host.Scene.Find(nameof(GameLanuncher))!.Transform.FindDeep("OfflineButton")!.GameObject.GetComponent<UIButton>()!;
        Assert.Equal(GameLanuncher.OfflinePlayText, button.GameObject.GetComponentInChildren<UILabel>()!.Text);
        var r = button.UIRect.ScreenRect;
        run.Backend.MoveMouse(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2));
        run.Frame();
        // A touchpad tap: down and up between two frames.
        run.Backend.QuickClick();
        run.Frame();
        Assert.True(NetWorkScript.Ins.Offline);
        Assert.True(RunUntil(run, () => GameLanuncher.Ins.allProgramLoadDone, 30), GameLanuncher.Ins.bootError ?? "the offline boot did not finish");
        Assert.False(GameLanuncher.Ins.netMaskActive);
        Assert.Equal(gold, run.User.CurrentMoney);
        run.Close();
    }
}
