using System.Numerics;
using Liyuan.App;
using Liyuan.Engine.Input;
using Liyuan.Engine.Time;
using Liyuan.Engine.UI;
using Liyuan.Game.Framework;
using Liyuan.Game.Framework.UI;
using Liyuan.Game.Meta;
using Liyuan.Game.Meta.UI;
using Liyuan.Game.Online;
using Liyuan.Game.Online.UI;
using Xunit;

namespace Liyuan.Integration.Tests.App;

/// <summary>
/// The whole game headless against the in-process backend, played with the mouse and the keys while the operator
/// works the server's admin commands: a mail sent during play shows its dot after the next upload and is read and
/// claimed, a gift code is redeemed in the settings panel, music is switched off and the volume turned down, the game
/// is quit from the panel, and the next start keeps the switch and the volume and shows the operator's notice.
/// </summary>
[Collection(nameof(GameStatics))]
public sealed class MailAndSettingsPlayTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "liyuan-mail-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(root, true); } catch (IOException) { }
    }

    [Fact]
    public void AnOperatorsMailCodeAndNoticeReachThePlayerAndTheSettingsSurviveARestart()
    {
        var run = Boot(endTutorial: false);
        var ui = Manager<UIManager>();

        // In the forced tutorial Esc brings the settings over the tutorial's cover, and the cover returns after.
        var guide = Open<UI_Guide>(ui);
        Press(run, Key.Escape);
        var pause = Open<UI_Setting>(ui);
        Assert.False(guide.GameObject.ActiveSelf);
        Click(run, pause.items[UI_Setting.SoundRow].openButton.UIRect);
        Assert.False(run.User.SourceOpen);
        Click(run, pause.items[UI_Setting.SoundRow].closeButton.UIRect);
        Assert.True(run.User.SourceOpen);
        Press(run, Key.Escape);
        Assert.False(pause.isOpening);
        Assert.True(guide.GameObject.ActiveSelf && guide.isOpening);
        EndTutorial(run);

        var main = ui.GetWindows<UI_Main>()!;
        var audio = Manager<AudioManager>();
        var user = run.User;
        var net = NetWorkScript.Ins;
        var gold = user.CurrentMoney;

        // The operator sends a compensation mail while the game runs: nothing shows until the server says so.
        Admin(run, "mail", "send", "--uid", net.login_UID, "--title", "维护补偿", "--content", "维护延长，附上补偿。", "--gift", "[1,500]");
        Assert.False(main.emailRedPoint.ActiveSelf);

        // Esc opens the settings (the game pauses); music off and its volume down to about half.
        Press(run, Key.Escape);
        var setting = Open<UI_Setting>(ui);
        Assert.True(Manager<Liyuan.Game.World.GameManager>().GamePause);
        Click(run, setting.items[UI_Setting.MusicRow].openButton.UIRect);
        Assert.False(user.MusicOpen);
        Assert.True(audio.Mixer!.MusicMuted);
        Assert.True(setting.items[UI_Setting.MusicRow].closeButton.GameObject.ActiveSelf);
        ClickAt(run, setting.musicVolumeSlider.UIRect, 0.5f);
        var volume = audio.MusicVolume;
        Assert.InRange(volume, 0.4f, 0.6f);
        Assert.Equal(audio.musicMaxVolume * volume, audio.Mixer.MusicVolume, 3);
        Assert.Equal($"{(int)MathF.Round(volume * 100)}%", setting.musicVolumeText.Text);
        ClickAt(run, setting.soundVolumeSlider.UIRect, 0.25f);
        var soundVolume = audio.SourceVolume;
        Assert.InRange(soundVolume, 0.15f, 0.35f);
        Assert.Equal(soundVolume, audio.Mixer.EffectsVolume, 3);
        // Fullscreen goes to the window (here the desktop's stand-in) and into the settings file.
        var window = new FakeWindow();
        GameLanuncher.Ins.Context.Window = window;
        Click(run, setting.items[UI_Setting.FullscreenRow].closeButton.UIRect);
        Assert.True(window.IsFullscreen);
        Assert.True(GameLanuncher.Ins.Context.Settings.Fullscreen);
        // The render scale likewise: 50 % reaches the window and the file at once, then the automatic mode.
        var settingsFile = Path.Combine(run.Context.Paths.ConfigDirectory, DesktopSettings.FileName);
        Click(run, setting.renderScaleButtons[Array.IndexOf(UI_Setting.RenderScaleChoices, 50)].UIRect);
        Assert.Equal([50], window.RenderScales);
        Assert.Equal(50, DesktopSettings.Load(settingsFile, Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance).RenderScale);
        Click(run, setting.renderScaleButtons[Array.IndexOf(UI_Setting.RenderScaleChoices, DesktopSettings.AutomaticRenderScale)].UIRect);
        Assert.Equal([50, DesktopSettings.AutomaticRenderScale], window.RenderScales);
        Assert.Equal(DesktopSettings.AutomaticRenderScale,
            DesktopSettings.Load(settingsFile, Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance).RenderScale);
        Click(run, setting.renderScaleButtons[Array.IndexOf(UI_Setting.RenderScaleChoices, 75)].UIRect);
        Assert.Equal([50, DesktopSettings.AutomaticRenderScale, 75], window.RenderScales);
        Assert.Equal([UI_Setting.RenderScaleChoices.ToList().IndexOf(75)], LitRenderScales(setting));
        Press(run, Key.Escape);
        Assert.False(setting.isOpening);
        Assert.False(Manager<Liyuan.Game.World.GameManager>().GamePause);

        // The next timed upload carries the unread count: the mail and more-settings dots light up.
        Assert.True(RunSeconds(run, 35, () => main.emailRedPoint.ActiveSelf), "no mail dot after the upload");
        Assert.True(main.moreSettingRedPoint.ActiveSelf);

        // Two more mails arrive; the list shows all three, newest first.
        Admin(run, "mail", "send", "--uid", net.login_UID, "--title", "活动奖励", "--content", "活动奖励", "--gift", "[1,50];[2,5]");
        Admin(run, "mail", "send", "--uid", net.login_UID, "--title", "签到奖励", "--content", "签到奖励", "--gift", "[1,50]");
        Click(run, main.openMoreSettingButton.UIRect);
        Click(run, main.openEmailButton.UIRect);
        var list = Open<UI_EmailList>(ui);
        Assert.True(RunUntil(run, () => list.emailScrollView.emails.Count == 3), "the mail list did not load");
        Frames(run, 2);
        Assert.Equal(["签到奖励", "活动奖励", "维护补偿"], list.emailScrollView.emails.Select(m => m.email_title));
        var cell = list.emailScrollView.CellAt(2)!;
        Assert.Equal("维护补偿", cell.titleText.Text);
        Assert.True(cell.unReadIcon.GameObject.ActiveSelf);

        // Read the first one and claim it by mouse: the gold rises once and the mail closes behind the popup.
        Click(run, cell.GetComponent<UIRect>()!);
        var content = Open<UI_EmailContent>(ui);
        Assert.True(RunUntil(run, () => cell.readIcon.GameObject.ActiveSelf), "the read did not reach the list");
        Assert.Equal(2, net.newEmailCount);
        Assert.Equal("维护延长，附上补偿。", content.contentText.Text);
        Assert.True(content.giftRoot.GameObject.ActiveSelf);
        Assert.Equal(500, content.items[0].amount);
        Click(run, content.getRewardButton.UIRect);
        var popup = Open<UI_ShopReward>(ui);
        Assert.Equal(gold + 500, user.CurrentMoney);
        Assert.False(content.isOpening);
        Assert.Equal(1, popup.ShownCount);
        Click(run, popup.confirmButton.UIRect);
        Assert.False(popup.isOpening);
        Assert.True(list.emailScrollView.CellAt(2)!.mask.GameObject.ActiveSelf);

        // Claim-all takes the other two in one popup, totalled per item; the dots go out with the last unread mail.
        Click(run, list.getAllButton.UIRect);
        popup = Open<UI_ShopReward>(ui);
        Assert.Equal([(1, 100L), (2, 5L)], popup.items.Take(popup.ShownCount).Select(v => (v.itemID, v.amount)));
        Assert.Equal(gold + 600, user.CurrentMoney);
        Assert.False(main.emailRedPoint.ActiveSelf);
        Assert.False(main.moreSettingRedPoint.ActiveSelf);
        Click(run, popup.confirmButton.UIRect);
        Click(run, list.getAllButton.UIRect);
        Assert.Equal(NetWorkScript.NoClaimableMailText, ui.GetWindows<UI_NAG>()!.text.Text);
        Assert.Equal(gold + 600, user.CurrentMoney);
        // Every mail is read and claimed: deleting read mail empties the box.
        Click(run, list.deleteButton.UIRect);
        Assert.Empty(list.emailScrollView.emails);
        Assert.True(list.noEmailText.GameObject.ActiveSelf);
        Press(run, Key.Escape);
        Assert.False(list.isOpening);
        // Esc closed the top panel; only with none open does it bring up the settings.
        Assert.False(setting.isOpening);

        // A campaign code in the settings panel, typed and sent with Enter; a second try and a wrong code are refused.
        var code = Admin(run, "gift", "create", "--reward", "[2,30]", "--max-uses", "100").Trim();
        var gems = user.CurrentGam;
        Press(run, Key.Escape);
        setting = Open<UI_Setting>(ui);
        Click(run, setting.cdKeyInput.UIRect);
        Type(run, code.ToLowerInvariant());
        // The loading mask holds every tap while the request runs.
        run.Backend.KeyDown(Key.Enter);
        run.Frame();
        run.Backend.KeyUp(Key.Enter);
        Assert.True(ui.loadingMaskObject!.ActiveSelf);
        popup = Open<UI_ShopReward>(ui);
        Assert.False(ui.loadingMaskObject.ActiveSelf);
        Assert.Equal(gems + 30, user.CurrentGam);
        Assert.Equal("", setting.cdKeyInput.Text);
        Click(run, popup.confirmButton.UIRect);
        foreach (var refused in new[] { code, "ZZZZZZZZZZZZZ" })
        {
            RunSeconds(run, 2.5, () => false);
            Click(run, setting.cdKeyInput.UIRect);
            ClearField(run);
            Type(run, refused);
            Click(run, setting.cdKeyButton.UIRect);
            Assert.True(RunUntil(run, () => ui.GetWindows<UI_NAG>()!.text.Text == NetWorkScript.InvalidGiftCodeText), refused);
            Assert.Equal(gems + 30, user.CurrentGam);
        }

        // The UID goes to the desktop clipboard; the agreement opens over the panel and Esc closes only it.
        RunSeconds(run, 2.5, () => false);
        Click(run, setting.copyUidButton.UIRect);
        Assert.Equal(net.login_UID, run.Backend.GetClipboardText());
        Assert.Equal(UI_Setting.CopiedText, ui.GetWindows<UI_NAG>()!.text.Text);
        Assert.Equal(UI_Setting.UidPrefix + net.login_UID, setting.uidText.Text);
        Click(run, setting.privacyButton.UIRect);
        var agreement = Open<UI_Agreement>(ui);
        Assert.Equal(UI_Agreement.PrivacyText, agreement.bodyText.Text);
        Press(run, Key.Escape);
        Assert.False(agreement.isOpening);
        Assert.True(setting.isOpening);

        // The operator sets a notice; the player saves and quits from the panel.
        Admin(run, "notice", "set", "今晚 20:00 停服维护 \\u7EA6\\u4E00\\u5c0F\\u65F6");
        Click(run, setting.quitButton.UIRect);
        Assert.True(run.Host.QuitRequested);
        var earned = (user.CurrentMoney, user.CurrentGam);
        run.Close();
        Assert.True(File.Exists(Path.Combine(run.Context.Paths.ConfigDirectory, DesktopSettings.FileName)));

        // The next start: the gold came once, music is still off at the same volume, and the notice is the operator's.
        var again = Boot();
        ui = Manager<UIManager>();
        main = ui.GetWindows<UI_Main>()!;
        audio = Manager<AudioManager>();
        Assert.Equal(earned, (again.User.CurrentMoney, again.User.CurrentGam));
        Assert.False(again.User.MusicOpen);
        Assert.True(audio.Mixer!.MusicMuted);
        Assert.Equal(volume, audio.MusicVolume, 3);
        Assert.Equal(soundVolume, audio.Mixer.EffectsVolume, 3);
        Click(again, main.openMoreSettingButton.UIRect);
        Click(again, main.openSettingButton.UIRect);
        setting = Open<UI_Setting>(ui);
        Assert.False(setting.items[UI_Setting.MusicRow].isOn);
        Assert.True(setting.items[UI_Setting.SoundRow].isOn);
        Assert.Equal(volume, setting.musicVolumeSlider.Value, 3);
        // Headless there is no window: the switch shows the fullscreen the file will apply to the next window.
        Assert.True(setting.items[UI_Setting.FullscreenRow].isOn);
        // The render scale chosen last is the lit choice.
        Assert.Equal(75, GameLanuncher.Ins.Context.Settings.RenderScale);
        Assert.Equal([UI_Setting.RenderScaleChoices.ToList().IndexOf(75)], LitRenderScales(setting));
        Click(again, setting.closeButton.UIRect);
        Assert.False(setting.isOpening);
        Click(again, main.openNoticeButton.UIRect);
        var notice = Open<UI_Notice>(ui);
        Assert.Equal("今晚 20:00 停服维护 约一小时", notice.noticeText.Text);
        Click(again, notice.closeButton.UIRect);
        Assert.False(notice.isOpening);
        again.Close();
    }

    // ---- helpers ----

    // Which render-scale buttons show as chosen (the primary colour), by index.
    private static List<int> LitRenderScales(UI_Setting setting) =>
        Enumerable.Range(0, setting.renderScaleButtons.Count)
            .Where(i => ((UIImage)setting.renderScaleButtons[i].TargetGraphic!).Color == GameLanuncher.Ins.Context.UIFactory.Style.Primary)
            .ToList();

    // The desktop window as the settings reach it: a headless run has none.
    private sealed class FakeWindow : IGameWindow
    {
        public bool IsFullscreen { get; private set; }

        public void SetFullscreen(bool on) => IsFullscreen = on;

        public List<int> RenderScales { get; } = new();

        public int RenderScale => RenderScales.Count > 0 ? RenderScales[^1] : 100;

        public void SetRenderScale(int percent) => RenderScales.Add(percent);
    }

    private OnlineBootTests.Run? current;

    private OnlineBootTests.Run Boot(bool endTutorial = true)
    {
        var run = current = new OnlineBootTests.Run(root);
        var ui = Manager<UIManager>();
        Assert.True(RunUntil(run, () => ui.GetWindows<UI_Main>() is { isOpening: true }), "the main screen did not open");
        if (endTutorial) EndTutorial(run);
        return run;
    }

    // Past the tutorial, whose cover over the stick would take the clicks.
    private static void EndTutorial(OnlineBootTests.Run run)
    {
        var ui = Manager<UIManager>();
        // A new player's first step opens it over the stick as the main screen opens; it may still be loading.
        var tasks = GameLanuncher.Ins.Require<TaskServices>();
        if (tasks.IsForcedGuideing) RunUntil(run, () => ui.GetWindows<UI_Guide>() is { isOpening: true }, 3);
        tasks.TaskData.isForcedGuideing = false;
        if (ui.GetWindows<UI_Guide>() is { isOpening: true }) ui.CloseWindows<UI_Guide>();
        Frames(run, 2);
    }

    private static string Admin(OnlineBootTests.Run run, params string[] args)
    {
        using var output = new StringWriter();
        using var error = new StringWriter();
        var db = Path.Combine(run.Context.Paths.DataDirectory, GameScene.DatabaseFileName);
        var exit = Liyuan.Server.Admin.AdminCli.RunAsync([.. args, "--db", db], output, error).GetAwaiter().GetResult();
        Assert.True(exit == 0, error.ToString());
        return output.ToString();
    }

    private static T Manager<T>() where T : ManagerBase
    {
        Assert.True(GameLanuncher.Ins.TryGetManager<T>(out var manager));
        return manager;
    }

    // The panel is open on screen (loading it may take a few frames and, for a request, the network).
    private T Open<T>(UIManager ui) where T : UIBase
    {
        RunUntil(current!, () => ui.GetWindows<T>() is { isOpening: true });
        var panel = ui.GetWindows<T>();
        Assert.True(panel is { isOpening: true }, typeof(T).Name + " is not open");
        return panel!;
    }

    private static void Frames(OnlineBootTests.Run run, int count)
    {
        for (var i = 0; i < count; i++) run.Frame();
    }

    // Frames with real time between them, so loopback replies arrive.
    private static bool RunUntil(OnlineBootTests.Run run, Func<bool> done, double seconds = 10)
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

    // Game time in steps of a tenth of a second (the timers and the upload run on it).
    private static bool RunSeconds(OnlineBootTests.Run run, double seconds, Func<bool> done)
    {
        for (var t = 0.0; t < seconds; t += 0.1)
        {
            if (done()) return true;
            run.Host.RunFrames(run.Clock, 1, 0.1f);
            Thread.Sleep(1);
        }
        return RunUntil(run, done, 3);
    }

    private static void Click(OnlineBootTests.Run run, UIRect target) => ClickAt(run, target, 0.5f);

    // A mouse click at a point across the control (0 left edge, 1 right edge), half way down; then the replies.
    private static void ClickAt(OnlineBootTests.Run run, UIRect target, float across)
    {
        PlayInput.Click(run, target, across);
        RunUntil(run, () => NetWorkScript.Ins.Http is Liyuan.Engine.Net.HttpService { Outstanding: 0 }, 5);
        Frames(run, 2);
    }

    private static void Press(OnlineBootTests.Run run, Key key)
    {
        PlayInput.Press(run, key);
        RunUntil(run, () => NetWorkScript.Ins.Http is Liyuan.Engine.Net.HttpService { Outstanding: 0 }, 5);
        Frames(run, 2);
    }

    private static void Type(OnlineBootTests.Run run, string text)
    {
        run.Backend.Type(text);
        Frames(run, 2);
    }

    // Ctrl+X empties the focused field.
    private static void ClearField(OnlineBootTests.Run run)
    {
        run.Backend.KeyDown(Key.LeftControl);
        Press(run, Key.X);
        run.Backend.KeyUp(Key.LeftControl);
        run.Frame();
    }
}
