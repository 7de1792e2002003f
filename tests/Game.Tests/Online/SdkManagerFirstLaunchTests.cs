/*
 * Follows the load events logged after a new player's boot: one per second while the guide index
 * is 0, then the remainder together once it moves on. Events are counted from the game's log,
 * which is why showLog is switched on before booting.
 */
using Liyuan.Game.Meta;

namespace Liyuan.Game.Tests.Online;

[Collection(OnlineCollection.Name)]
public sealed class SdkManagerFirstLaunchTests : IDisposable
{
    private readonly OnlineGame online = OnlineGame.Create();

    public void Dispose() => online.Dispose();

    private int Sent(string id, string data) => online.Game.Logs.Count("统计事件 " + id + " " + data);

    /// <summary>
    /// Sums over all 20 events, so a repeated event raises the total as well as a new one.
    /// </summary>
    private int LoadedSent()
    {
        var n = 0;
        for (var i = 1; i <= 20; i++) n += Sent("loaded_" + i, "load完毕" + i + "秒后");
        return n;
    }

    [Fact]
    public void ANewPlayerFinishingTheFirstGuideStepInTheSixthSecondSendsFiveEventsOneBySecondThenTheRestAtOnce()
    {
        online.Sdk.showLog = true;
        online.BootAndWait(withTasks: true);
        Assert.True(online.Launcher.TryGetService<TaskServices>(out var tasks));
        Assert.Equal(0, tasks.GuideTaskIndex);
        Assert.Equal(1, Sent("loading_point", "loading界面"));
        for (var second = 1; second <= 5; second++)
        {
            online.Game.Seconds(1);
            Assert.Equal(second, LoadedSent());
            Assert.Equal(1, Sent("loaded_" + second, "load完毕" + second + "秒后"));
        }

        // Time stands at 5.5 s when the index changes and 6.1 s after the next run, so the sixth
        // tick falls in between and sends events 6 to 20.
        online.Game.Seconds(0.5);
        tasks.TaskData.guideTaskIndex = 1;
        online.Game.Seconds(0.6);
        Assert.Equal(20, LoadedSent());
        for (var n = 6; n <= 20; n++) Assert.Equal(1, Sent("loaded_" + n, "load完毕" + n + "秒后"));
        online.Game.Seconds(3);
        Assert.Equal(20, LoadedSent());
        Assert.Null(online.Sdk.loadEventTimer);
    }
}
