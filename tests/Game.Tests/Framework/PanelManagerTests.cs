/*
 * Checks the life of panels in the UI manager: loading on request, their layers, open and close
 * announcements, release after a time closed, Escape, the floating message and the counted pause.
 * The constructor registers a template for each test panel, Boot then builds the manager and runs
 * the boot to its end, and Open requests a panel and runs frames until it arrives. The test panels
 * write their calls into Events, so the order of Init, delivery and OnOpen can be compared as a
 * list.
 */
using System.Numerics;
using Liyuan.Engine.Input;
using Liyuan.Engine.UI;
using Liyuan.Game.Framework;
using Liyuan.Game.Framework.UI;
using Liyuan.Game.Tests.Support;
using Microsoft.Extensions.Logging;
using R3;

namespace Liyuan.Game.Tests.Framework;

public sealed class PanelManagerTests : IDisposable
{
    private readonly TestGame game = new(withUI: true);
    private UIManager ui = null!;

    public PanelManagerTests()
    {
        Register<BasePanel>();
        Register<OtherBasePanel>();
        Register<PopPanel>();
        Register<TopPanel>();
        Register<MainPanel>();
        Register<KeptPanel>();
    }

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Stores a builder under the type's name; the panel object itself is created only when the
    /// manager asks for it, under the parent it passes.
    /// </summary>
    private void Register<T>() where T : UIBase, new() =>
        game.Context.Templates!.Register(typeof(T).Name, p =>
        {
            var o = game.Scene.CreateObject(typeof(T).Name, p);
            o.AddComponent<UIRect>().Stretch();
            o.AddComponent(new T());
            return o;
        });

    /// <summary>
    /// beforeWake runs right after the manager is built and before the boot proceeds, so panels or
    /// a GameManager added there are present when the manager starts.
    /// </summary>
    private void Boot(CallBack<UIManager>? beforeWake = null)
    {
        GameBootstrap.RegisterTemplates(game.Context);
        game.BootLauncher(l => l.loadedWaitingTime = 0, _ =>
        {
            ui = GameBootstrap.BuildUIManager(game.Context);
            beforeWake?.Invoke(ui);
        });
        game.RunUntil(() => game.Launcher.allProgramLoadDone, 30);
        Assert.True(game.Launcher.allProgramLoadDone);
    }

    private T Open<T>() where T : UIBase
    {
        T? got = null;
        ui.OpenWindowsAsync<T>().Subscribe(p => got = p);
        // An open panel arrives during Subscribe and a new one some frames later. If none arrives
        // within the limit, the method returns null despite its signature and the caller's next
        // use fails.
        game.RunUntil(() => got != null, 5);
        return got!;
    }

    [Fact]
    public void AClosedPanelIsDeliveredBeforeItsOpenAndAnOpenOneIsNotOpenedAgain()
    {
        Boot();
        var panel = Open<BasePanel>();
        Assert.Equal(["Init", "OnOpen"], panel.Events);
        ui.CloseWindows<BasePanel>();
        // Drops the events of the first load, so the lists below hold only what reopening causes.
        panel.Events.Clear();

        ui.OpenWindowsAsync<BasePanel>().Subscribe(p => p.Events.Add("delivered"));
        // A loaded panel is delivered inside Subscribe, with no frame run, and before OnOpen, so a
        // subscriber can prepare it before it opens.
        Assert.Equal(["delivered", "OnOpen"], panel.Events);
        ui.OpenWindowsAsync<BasePanel>().Subscribe(p => p.Events.Add("delivered"));
        Assert.Equal(["delivered", "OnOpen", "delivered"], panel.Events);
        Assert.True(panel.isOpening);
        // The third request did not close or reopen anything, so the last announcement still says
        // open.
        Assert.Equal(new UIPanelInfo(UIType.BaseUI, "BasePanel", true, true), ui.panelInfo);
    }

    [Fact]
    public void APanelNotLoadedShowsTheBlockerUntilItArrivesOnItsLayer()
    {
        Boot();
        PopPanel? got = null;
        ui.OpenWindowsAsync<PopPanel>().Subscribe(p =>
        {
            got = p;
            p.Events.Add("delivered");
        });
        // Checked before any frame: the blocker must be up from the moment of the request, so
        // nothing beneath it is clicked during the load.
        Assert.True(ui.loadingMaskObject!.ActiveSelf);
        Assert.Null(got);
        game.Frames(1);
        Assert.NotNull(got);
        Assert.False(ui.loadingMaskObject.ActiveSelf);
        Assert.Same(got, ui.GetWindows<PopPanel>());
        Assert.Same(ui.propRoot, got.Transform.Parent);
        // Delivery falls between Init and OnOpen, the same order relative to OnOpen as for a panel
        // that was already loaded.
        Assert.Equal(["Init", "delivered", "OnOpen"], got.Events);
        Assert.True(got.GameObject.ActiveSelf);
        Assert.Equal(Vector2.Zero, got.panelRect!.AnchoredPosition);
    }

    [Fact]
    public void TwoRequestsDuringOneLoadMakeOnePanel()
    {
        Boot();
        var delivered = new List<TopPanel>();
        ui.OpenWindowsAsync<TopPanel>().Subscribe(delivered.Add);
        // Sent before a frame has run, while the first load is under way. It must join that load,
        // or two TopPanel objects would appear.
        ui.OpenWindowsAsync<TopPanel>().Subscribe(delivered.Add);
        game.Frames(2);
        Assert.Equal(2, delivered.Count);
        Assert.Same(delivered[0], delivered[1]);
        Assert.Single(game.Scene.FindAllActive("TopPanel"));
        Assert.Same(ui.topRoot, delivered[0].Transform.Parent);
    }

    [Fact]
    public void AClosedPanelSitsOffScreenAndHidden()
    {
        Boot();
        var panel = Open<BasePanel>();
        ui.CloseWindows<BasePanel>();
        Assert.False(panel.GameObject.ActiveSelf);
        // Three canvas widths to the right, 3 · 1280 = 3840 units, which is far outside the view.
        Assert.Equal(new Vector2(3 * 1280, 0), panel.panelRect!.AnchoredPosition);
        // First among its siblings, so it cannot be taken for the current panel, which is the last
        // child of the base layer.
        Assert.Equal(0, panel.Transform.GetSiblingIndex());
    }

    [Fact]
    public void AClosedPopPanelIsReleasedAfterItsLifeTime()
    {
        Boot();
        var panel = Open<PopPanel>();
        ui.CloseWindows<PopPanel>();
        // The life time is 120 seconds. After 118.5 the panel must still be there, and 2 more make
        // 120.5, past the end; the margins leave room for the countdown's steps.
        game.Seconds(118.5, 0.1f);
        Assert.Same(panel, ui.GetWindows<PopPanel>());
        game.Seconds(2, 0.1f);
        Assert.Null(ui.GetWindows<PopPanel>());
        // The manager forgets the panel first; the object gets one more frame to be destroyed.
        game.Frames(1);
        Assert.True(panel.IsDestroyed);

        var again = Open<PopPanel>();
        Assert.NotSame(panel, again);
        Assert.Same(again, ui.GetWindows<PopPanel>());
    }

    [Fact]
    public void ReopeningKeepsThePanelAndTheNextCloseRestartsTheCountdown()
    {
        Boot();
        var panel = Open<PopPanel>();
        ui.CloseWindows<PopPanel>();
        game.Seconds(60, 0.1f);
        Assert.Same(panel, Open<PopPanel>());
        // With the 60 seconds spent closed this makes 160, so a countdown that ran on while the
        // panel was open would have released it by now.
        game.Seconds(100, 0.1f);
        ui.CloseWindows<PopPanel>();
        // The second close starts from the full 120 and not from what the first one had left.
        Assert.Equal(120, panel.currentLifeTime);
        game.Seconds(100, 0.1f);
        Assert.Same(panel, ui.GetWindows<PopPanel>());
        // 100 and 21 seconds make 121 since the second close, just past the life time.
        game.Seconds(21, 0.1f);
        Assert.Null(ui.GetWindows<PopPanel>());
    }

    [Fact]
    public void MainAndKeptPanelsAreNeverReleased()
    {
        Boot();
        var main = Open<MainPanel>();
        var kept = Open<KeptPanel>();
        ui.CloseWindows<MainPanel>();
        ui.CloseWindows<KeptPanel>();
        // Well past the 120 seconds after which a closed PopPanel is released.
        game.Seconds(200, 0.25f);
        Assert.Same(main, ui.GetWindows<MainPanel>());
        Assert.Same(kept, ui.GetWindows<KeptPanel>());
    }

    [Fact]
    public void ClosingABasePanelReannouncesTheOpenBasePanels()
    {
        Boot();
        Open<MainPanel>();
        Open<OtherBasePanel>();
        Open<BasePanel>();
        Open<PopPanel>();
        var seen = new List<UIPanelInfo>();
        // Subscribed after the four opens, so the list begins with the close.
        using var sub = ui.SubUIOnChangeed().Subscribe(seen.Add);
        Assert.Same(ui.GetWindows<BasePanel>(), ui.CloseWindows<BasePanel>());
        Assert.Equal(new UIPanelInfo(UIType.BaseUI, "BasePanel", false, false), seen[0]);
        // Sorted by name because the order of the repeated announcements is not part of the rule.
        // PopPanel is open too but missing from the list: only main and base panels are announced
        // again.
        Assert.Equal(
            [new UIPanelInfo(UIType.MainUI, "MainPanel", true, true), new UIPanelInfo(UIType.BaseUI, "OtherBasePanel", true, true)],
            seen.Skip(1).OrderBy(i => i.name));
    }

    [Fact]
    public void ClosingAnUnknownPanelIsLoggedAndGivesNothing()
    {
        Boot();
        // TopPanel has a template but was not opened, so there is nothing to close, and asking
        // must not load it.
        Assert.Null(ui.CloseWindows<TopPanel>());
        Assert.Contains("TopPanel 此字段UI没有在字典中存在", game.Logs.Messages(LogLevel.Error));
        Assert.Null(ui.GetWindows<TopPanel>());
    }

    [Fact]
    public void TheCurrentPanelIsTheLastChildOfTheBaseLayer()
    {
        Boot();
        Assert.Null(ui.GetCurrentPanel());
        Open<BasePanel>();
        var other = Open<OtherBasePanel>();
        // Opening puts a panel last in its layer, so the one opened latest is the current one.
        Assert.Same(other, ui.GetCurrentPanel());
        Assert.Equal("OtherBasePanel", ui.GetCurrentPanelName());
    }

    [Fact]
    public void ScenePanelsAreRegisteredAtStartOpenOrHidden()
    {
        BasePanel? open = null;
        PopPanel? closed = null;
        Boot(m =>
        {
            var a = game.Scene.CreateObject("BasePanel", m.baseRoot);
            a.AddComponent<UIRect>().Stretch();
            // isOpening, set before the manager starts, decides whether a scene panel stays
            // visible; the second panel leaves it unset and is hidden.
            open = a.AddComponent(new BasePanel { isOpening = true });
            var b = game.Scene.CreateObject("PopPanel", m.propRoot);
            b.AddComponent<UIRect>().Stretch();
            closed = b.AddComponent(new PopPanel());
        });
        Assert.Same(open, ui.GetWindows<BasePanel>());
        Assert.Same(closed, ui.GetWindows<PopPanel>());
        Assert.True(open!.GameObject.ActiveSelf);
        Assert.False(closed!.GameObject.ActiveSelf);
        Assert.Contains("初始化UI: BasePanel", game.Logs.Messages(LogLevel.Information));
        Assert.Contains("初始化UI: PopPanel", game.Logs.Messages(LogLevel.Information));
    }

    [Theory]
    [InlineData("iPhone14,2", false)]
    [InlineData("IPHONE", false)]
    [InlineData("iPad8,1", true)]
    [InlineData("  IPad Pro ", true)]
    [InlineData("ipa", true)]
    [InlineData("Pixel 7", false)]
    [InlineData("ip", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void TabletsAreRecognisedByTheModelName(string? model, bool pad)
    {
        // The cases fit a comparison of the first three letters, without outer spaces or case:
        // "ipa" is enough, "ip" is too short, and "iPhone" differs at the third letter. Null and
        // empty text count as no tablet.
        Assert.Equal(pad, UIManager.IsPad(model));
    }

    [Fact]
    public void OnATabletTheCanvasScalesWithTheWidth()
    {
        // Set before Boot, because the canvas gets its scaling while the manager is set up.
        game.Context.DeviceModel = "iPad13,4";
        Boot();
        // Zero makes the canvas scale follow the width alone.
        Assert.Equal(0f, ui.mainCanvas!.MatchWidthOrHeight);
    }

    [Fact]
    public void TheFloatingMessageIsReadyAtStartOnTheGuideLayer()
    {
        Boot();
        var nag = ui.GetWindows<UI_NAG>();
        Assert.NotNull(nag);
        Assert.Same(ui.guideRoot, nag.Transform.Parent);
        Assert.False(nag.GameObject.ActiveSelf);
        // The count guards against the message panel being set up twice.
        Assert.Equal(1, game.Logs.Count("独立初始化UI: UI_NAG"));
    }

    [Fact]
    public void AMessageWhileOneRisesIsDroppedAndTheGroupHidesAtTheTop()
    {
        Boot();
        ui.ShowNAG("金币不足");
        var nag = ui.GetWindows<UI_NAG>()!;
        Assert.True(nag.isOpening);
        Assert.True(nag.textGroup.GameObject.ActiveSelf);
        Assert.Equal("金币不足", nag.text.Text);
        game.Seconds(1);
        // The text rises 200 units in about two seconds, so after one it is near 100.
        Assert.InRange(nag.textGroup.AnchoredPosition.Y, 90f, 110f);
        ui.ShowNAG("钻石不足");
        // The second message is dropped and not queued: the first text stays for the rest of the
        // rise.
        Assert.Equal("金币不足", nag.text.Text);
        game.Seconds(1.1);
        Assert.False(nag.textGroup.GameObject.ActiveSelf);
        Assert.Equal(200f, nag.textGroup.AnchoredPosition.Y, 3);
        // Only the text group hides. The panel stays open, ready for the next message.
        Assert.True(nag.isOpening);
        ui.ShowNAG("资源不足");
        Assert.Equal("资源不足", nag.text.Text);
        // Once the rise is over a message is accepted again and starts from the bottom.
        Assert.Equal(0f, nag.textGroup.AnchoredPosition.Y);
    }

    [Fact]
    public void EscClosesTheTopOpenPanelButNeverAMainOne()
    {
        Boot();
        var main = Open<MainPanel>();
        var basePanel = Open<BasePanel>();
        var pop = Open<PopPanel>();
        // Opens the floating message on the guide layer. Escape must pass over it, or the first
        // press would close it instead of the pop panel.
        ui.ShowNAG("提示");
        PressEscape();
        Assert.False(pop.isOpening);
        Assert.True(basePanel.isOpening);
        PressEscape();
        Assert.False(basePanel.isOpening);
        // Only the main panel and the floating message are open now, so this press must change
        // nothing.
        PressEscape();
        Assert.True(main.isOpening);
        Assert.True(ui.GetWindows<UI_NAG>()!.isOpening);
    }

    [Fact]
    public void TheNoticeOpensOnThePopLayerAndItsButtonClosesIt()
    {
        Boot();
        var notice = Open<UI_Notice>();
        Assert.Same(ui.propRoot, notice.Transform.Parent);
        // Without a backend client there is no notice to show.
        Assert.Equal(Liyuan.Game.Online.NetWorkScript.NoNoticeText, notice.noticeText.Text);
        notice.SetNotice("今晚维护");
        Assert.Equal("今晚维护", notice.noticeText.Text);
        notice.closeButton.Click();
        Assert.False(notice.isOpening);
    }

    [Fact]
    public void FullScreenFrameworkPanelsHoldTheCountedPauseWhileOpen()
    {
        Liyuan.Game.World.GameManager? gm = null;
        // Created in the callback, so the GameManager is in the scene before panels look for
        // something to pause.
        Boot(_ => gm = game.Scene.CreateObject("GameManager").AddComponent(new Liyuan.Game.World.GameManager()));
        Open<UI_Notice>();
        Open<UI_NetWorkError>();
        // Each of the two panels adds one to the count.
        Assert.Equal(2, gm!.pauseCount);
        // Opening a panel that is open already must not count again, or one close would leave the
        // game paused.
        Open<UI_Notice>();
        Assert.Equal(2, gm.pauseCount);
        ui.CloseWindows<UI_Notice>();
        // The network error panel still holds its share, so the game stays paused.
        Assert.True(gm.GamePause);
        ui.CloseWindows<UI_NetWorkError>();
        Assert.False(gm.GamePause);
        // Closing a panel that is closed already must not take the count below zero, where the
        // next open would fail to pause.
        ui.CloseWindows<UI_NetWorkError>();
        Assert.Equal(0, gm.pauseCount);
    }

    [Fact]
    public void TheRetryButtonAsksForARetryAndClosesThePanel()
    {
        Boot();
        var panel = Open<UI_NetWorkError>();
        Assert.Same(ui.topRoot, panel.Transform.Parent);
        panel.retryButton.Click();
        Assert.False(panel.isOpening);
        // There is no backend client here, so this log line is the sign that the button did ask
        // for a retry.
        Assert.Contains("后端客户端不存在 无法重试", game.Logs.Messages(LogLevel.Debug));
    }

    /// <summary>
    /// A whole key press: the release gets its own frame, so the next call counts as a new press
    /// and not as a key still held.
    /// </summary>
    private void PressEscape()
    {
        game.Backend.KeyDown(Key.Escape);
        game.Frames(1);
        game.Backend.KeyUp(Key.Escape);
        game.Frames(1);
    }
}
