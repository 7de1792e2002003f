/*
 * Boots the full scene with its UI on the shipped tables and checks the loading screen, panels
 * opened after the boot, and the teardown. Boot only builds the scene: a test must then run frames
 * until allProgramLoadDone is set, and one more before the loading menu is hidden. The tests look
 * at the result from outside, through the launcher's services, the captured log and the host's
 * timer count.
 */
using Liyuan.Engine.Input;
using Liyuan.Engine.Rendering;
using Liyuan.Engine.UI;
using Liyuan.Game.Framework;
using Liyuan.Game.Framework.UI;
using Liyuan.Game.Tests.Support;
using Microsoft.Extensions.Logging;
using R3;

namespace Liyuan.Game.Tests.Framework;

/// <summary>The whole game scene as the App builds it, headless, with the shipped tables.</summary>
public sealed class GameBootTests : IDisposable
{
    private readonly TestGame game = new(withUI: true);

    public void Dispose() => game.Dispose();

    private GameLanuncher Boot()
    {
        // Set before Build, so that the scene is built with the shipped tables as its config
        // source.
        game.Context.ConfigSource = new FileConfigTextSource(Path.Combine(AppContext.BaseDirectory, "assets", "config"), game.Host.Dispatcher);
        return GameBootstrap.Build(game.Context);
    }

    [Fact]
    public void TheLoadingScreenShowsAMovingBarForThreeSecondsThenTheMainLayer()
    {
        var launcher = Boot();
        var menu = launcher.LoadingMenu!;
        var values = new List<float>();
        // The ten-second limit ends the loop when a boot stalls; the assertion after it then fails
        // with bootError as its message.
        while (!launcher.allProgramLoadDone && game.Host.Time.UnscaledTime < 10)
        {
            game.Frames(1);
            Assert.True(menu.GameObject.ActiveInHierarchy);
            values.Add(menu.loadSlider!.Value);
        }
        Assert.True(launcher.allProgramLoadDone, launcher.bootError);
        Assert.InRange(game.Host.Time.UnscaledTime, 3.0, 3.2);
        // The bar moves: many distinct values, never backwards, ending full.
        Assert.True(values.Distinct().Count() > 100);
        // Comparing with a sorted copy allows equal neighbours but no step back.
        Assert.Equal(values.OrderBy(v => v), values);
        game.Frames(1);
        Assert.False(menu.GameObject.ActiveInHierarchy);
        Assert.Equal(1f, menu.loadSlider!.Value);
        Assert.Null(launcher.bootError);
        Assert.False(launcher.loadingMask!.ActiveSelf);
        var ui = launcher.Require<UIManager>();
        Assert.NotNull(launcher.Require<PoolManager>());
        Assert.NotNull(ui.GetWindows<UI_NAG>());
        // The listed progress texts are exempt whatever their level; another line at Warning or
        // above fails the test.
        Assert.DoesNotContain(game.Logs.Lines, l => l.Level >= LogLevel.Warning && !l.Message.StartsWith("初始化", StringComparison.Ordinal) && !l.Message.StartsWith("独立初始化", StringComparison.Ordinal)
            && l.Message != "所有服务/管理器的异步加载完成" && l.Message != "初始化框架");
    }

    [Fact]
    public void AfterTheBootAMessageShowsOnDemandAndEscClosesAPanel()
    {
        var launcher = Boot();
        game.RunUntil(() => launcher.allProgramLoadDone, 400);
        game.Frames(1);
        var ui = launcher.Require<UIManager>();
        ui.OpenWindows<UI_Notice>();
        game.Frames(2);
        var notice = ui.GetWindows<UI_Notice>()!;
        Assert.True(notice.GameObject.ActiveInHierarchy);
        // Being active does not prove a panel can be seen, so its rectangle must also touch the
        // 1280x720 screen.
        Assert.True(notice.panelRect!.ScreenRect.Overlaps(new Liyuan.Engine.Core.Rect(0, 0, 1280, 720)), $"notice at {notice.panelRect.ScreenRect}");
        ui.ShowNAG("金币不足");
        game.Frames(2);
        var nag = ui.GetWindows<UI_NAG>()!;
        Assert.True(nag.textGroup.GameObject.ActiveInHierarchy);
        Assert.True(nag.textGroup.ScreenRect.Overlaps(new Liyuan.Engine.Core.Rect(0, 0, 1280, 720)), $"nag at {nag.textGroup.ScreenRect}");
        game.Backend.KeyDown(Key.Escape);
        game.Frames(1);
        game.Backend.KeyUp(Key.Escape);
        // The floating message was raised after the notice, yet Escape must reach the notice.
        Assert.False(notice.isOpening);
        Assert.False(notice.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void DestroyingTheGameCompletesItsStreamsAndStopsEveryTimerItStarted()
    {
        // Taken before the boot, so timers the host already runs are not held against the game.
        var timersBefore = game.Host.TimeProvider.ActiveTimers;
        var launcher = Boot();
        game.RunUntil(() => launcher.allProgramLoadDone, 400);
        game.Frames(1);
        var user = launcher.Require<Liyuan.Game.Data.UserDataServices>();
        var shop = launcher.Require<Liyuan.Game.Meta.ShopServices>();
        var completed = new List<string>();
        // These subscriptions are disposed only when the test method ends, after the assertions,
        // so a recorded completion must come from the destruction of the scene.
        using var money = user.SubUserMoneyOnChangeed().Subscribe(_ => { }, _ => completed.Add("money"));
        using var checkIn = shop.SubDailyCheckInOnChangeed().Subscribe(_ => { }, _ => completed.Add("check-in"));
        using var menus = launcher.Require<UIManager>().changeedMenuSubject.Subscribe(_ => { }, _ => completed.Add("menus"));
        // Without this check the final comparison would also pass if the boot had started no
        // timer.
        Assert.True(game.Host.TimeProvider.ActiveTimers > timersBefore);

        // Walks a copy, so destroying a root cannot disturb the enumeration.
        foreach (var root in game.Scene.Roots.ToList()) game.Scene.Destroy(root);
        game.Frames(1);

        // A subscriber still holding on would keep the panel or service it closes over alive; a timer still running
        // would tick into services whose game is gone.
        Assert.Equal(["check-in", "menus", "money"], completed.Order());
        Assert.Equal(timersBefore, game.Host.TimeProvider.ActiveTimers);
    }
}
