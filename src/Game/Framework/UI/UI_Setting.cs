/*
 * Lays out the settings panel in two columns and connects its controls to the profile, the audio
 * manager, the window and the settings file. Build creates the controls and fills the row lists;
 * Init then looks up the services and subscribes the handlers, and OnOpen refreshes what is shown
 * from the current state. Init must come before OnOpen, which dereferences the context stored
 * there. Changes act at once, but volumes reach the file only when OnClose, Quit or another
 * handler saves. The key list is read from the main screen's shortcuts at each opening.
 */
using System.Globalization;
using System.Numerics;
using Liyuan.Engine.Core;
using Liyuan.Engine.Text;
using Liyuan.Engine.UI;
using Liyuan.Game.Data;
using Liyuan.Game.Meta.UI;
using Liyuan.Game.Online;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using R3;

namespace Liyuan.Game.Framework.UI;

/// <summary>
/// The settings panel and the desktop's pause menu (Esc with no other panel open): music and sound switches kept in
/// the profile, music and sound volumes and fullscreen kept in the settings file, the keys, the UID with a copy
/// button, the version, the gift-code field, the agreement texts and the quit button. Pauses the game while open.
/// </summary>
public sealed class UI_Setting : UIBase
{
    public const string VersionFormat = "版本号:{0}";
    public const string CopiedText = "已复制";
    public const string UidPrefix = "UID: ";

    /// <summary>Switch rows: 0 music, 1 sound (every row but 0 is a sound switch), then the desktop's fullscreen row.</summary>
    public const int MusicRow = 0, SoundRow = 1, FullscreenRow = 2;

    /// <summary>The second line under the version: where players get help.</summary>
    public string customerService = "客服：复制 UID 后通过邮件或公告中的方式联系运营";

    /// <summary>
    /// The position in this list is the row index given to SwitchState and SettingSwitch, so the
    /// order must match MusicRow, SoundRow and FullscreenRow.
    /// </summary>
    public readonly List<UI_Setting_Item> items = new();
    public UILabel uidText = null!;
    public UILabel versionText = null!;
    public UIButton copyUidButton = null!;
    public UIInputField cdKeyInput = null!;
    public UIButton cdKeyButton = null!;
    public UIButton closeButton = null!;
    public UIButton agreementButton = null!;
    public UIButton privacyButton = null!;
    public UIButton quitButton = null!;
    public UISlider musicVolumeSlider = null!;
    public UISlider soundVolumeSlider = null!;
    public UILabel musicVolumeText = null!;
    public UILabel soundVolumeText = null!;
    /// <summary>The keys, one row each: the key on a dark badge, what it does beside it.</summary>
    public UIRecycleList keyList = null!;
    /// <summary>
    /// Backing data of keyList: FillKeyRow reads it by index, so after a change the list needs a
    /// new SetItemCount, as OnOpen does.
    /// </summary>
    public readonly List<(string Key, string Action)> keys = new();
    /// <summary>The render-scale choice: one button per entry of <see cref="RenderScaleChoices"/>, the chosen one lit.</summary>
    public readonly List<UIButton> renderScaleButtons = new();

    /// <summary>The render scales offered, in percent (0: automatic), and their button texts.</summary>
    public static readonly int[] RenderScaleChoices = [100, 75, 50, DesktopSettings.AutomaticRenderScale];
    /// <summary>
    /// Paired by index with RenderScaleChoices; both arrays must keep the same length and order.
    /// </summary>
    public static readonly string[] RenderScaleTexts = ["100%", "75%", "50%", "自动"];
    public const string RenderScaleTitle = "渲染比例";

    /// <summary>The rows of the sound and display column, top to bottom; <see cref="AddRow"/> puts one more under them.</summary>
    public UIRect optionRoot = null!;

    /// <summary>
    /// This and the two managers stay null when the launcher does not have them; the switches and
    /// sliders then skip that target.
    /// </summary>
    private UserDataServices? userDataServices;
    private AudioManager? audioManager;
    private Liyuan.Game.World.GameManager? gameManager;
    /// <summary>
    /// Set by the first Init; the methods that use it with a null-forgiving mark rely on that.
    /// </summary>
    private GameContext? context;
    private ILogger logger = NullLogger.Instance;
    private bool bound;
    /// <summary>
    /// The guide this panel switched off on opening, kept so that OnClose restores that one; null
    /// when none was hidden.
    /// </summary>
    private UI_Guide? hiddenGuide;

    public UI_Setting()
    {
        uIType = UIType.PopUI;
        pausesGameWhileOpen = true;
    }

    public override void Init()
    {
        base.Init();
        // A second Init would subscribe every handler again, so one click would redeem or quit
        // twice.
        if (bound) return;
        bound = true;
        var launcher = GameLanuncher.Ins;
        context = launcher.Context;
        logger = context.CreateLogger(nameof(UI_Setting));
        userDataServices = launcher.TryGetService<UserDataServices>(out var u) ? u : null;
        audioManager = launcher.TryGetManager<AudioManager>(out var a) ? a : null;
        gameManager = launcher.TryGetManager<Liyuan.Game.World.GameManager>(out var gm) ? gm : null;
        // Runs after the lookups above because SwitchState reads the context, the profile and the
        // audio manager.
        for (var i = 0; i < items.Count; i++) items[i].Init(this, i, SwitchState(i));
        copyUidButton.Clicked += CopyUid;
        cdKeyButton.Clicked += RedeemCode;
        // Submitting in the input field takes the same path as the redeem button. The panel is
        // passed as state, which lets the lambda be static.
        cdKeyInput.OnSubmit.Subscribe(this, static (_, s) => s.RedeemCode());
        closeButton.Clicked += () => CloseWindows<UI_Setting>();
        agreementButton.Clicked += () => OpenAgreement(UI_Agreement.TermsTitle, UI_Agreement.TermsText);
        privacyButton.Clicked += () => OpenAgreement(UI_Agreement.PrivacyTitle, UI_Agreement.PrivacyText);
        quitButton.Clicked += Quit;
        musicVolumeSlider.ValueChanged += v => SetVolume(true, v);
        soundVolumeSlider.ValueChanged += v => SetVolume(false, v);
        for (var i = 0; i < renderScaleButtons.Count; i++)
        {
            // Declared inside the loop so each handler captures its own percentage; capturing i
            // would leave them all with its final value, past the end of the list.
            var percent = RenderScaleChoices[i];
            renderScaleButtons[i].Clicked += () => SetRenderScale(percent);
        }
    }

    public override void OnOpen()
    {
        // Read before the base call, which may change isOpening, to tell a real opening from a
        // repeated one.
        var wasOpen = isOpening;
        base.OnOpen();
        // The pause menu comes over the tutorial's cover, which would otherwise take every click on it.
        if (!wasOpen && uIManager?.GetWindows<UI_Guide>() is { isOpening: true } guide && guide.GameObject.ActiveSelf)
        {
            hiddenGuide = guide;
            guide.GameObject.SetActive(false);
        }
        var net = NetWorkScript.HasInstance ? NetWorkScript.Ins : null;
        // With no network script the label shows the prefix alone, and the version below falls
        // back to "1".
        uidText.Text = UidPrefix + (net?.login_UID ?? "");
        versionText.Text = string.Format(CultureInfo.InvariantCulture, VersionFormat, net?.version ?? "1") + "\n" + customerService;
        // The switches may have changed elsewhere (another device's save, F11): show what holds now.
        for (var i = 0; i < items.Count; i++) items[i].SetState(SwitchState(i));
        var settings = context!.Settings;
        // Set without notification, so filling in the stored volumes does not run SetVolume; the
        // two percent labels are therefore written by hand below.
        musicVolumeSlider.SetValueWithoutNotify(settings.MusicVolume);
        soundVolumeSlider.SetValueWithoutNotify(settings.SoundVolume);
        musicVolumeText.Text = Percent(settings.MusicVolume);
        soundVolumeText.Text = Percent(settings.SoundVolume);
        ShowRenderScale();
        // The entries are rebuilt before the count is set, since the count comes from them and the
        // rows are filled from the same list.
        KeyList(keys);
        keyList.SetItemCount(keys.Count, scrollToStart: true);
    }

    public override void OnClose()
    {
        var wasOpen = isOpening;
        base.OnClose();
        // A close call on a panel that was not open neither saves nor touches the guide.
        if (!wasOpen) return;
        // Writes the volumes changed by dragging: SetVolume only updates them in memory, which
        // avoids a file write for each slider step.
        context?.Settings.Save(logger);
        // The guide comes back only if it still exists and still counts as open; one that was
        // closed or destroyed meanwhile stays away.
        if (hiddenGuide is { IsDestroyed: false, isOpening: true } guide) guide.GameObject.SetActive(true);
        hiddenGuide = null;
    }

    /// <summary>A switch row changed: music and sound go to the profile and the sound manager, fullscreen to the window.</summary>
    public void SettingSwitch(int index, bool isOn)
    {
        // Fullscreen belongs to the machine and not to the profile, so it is saved in the settings
        // file here and returns before the sound branches.
        if (index == FullscreenRow)
        {
            context!.Settings.Fullscreen = isOn;
            context.Window?.SetFullscreen(isOn);
            context.Settings.Save(logger);
            return;
        }
        if (index == MusicRow)
        {
            userDataServices?.SetMusicState(isOn);
            audioManager?.SwitchMusic(isOn);
        }
        else
        {
            userDataServices?.SetSourceState(isOn);
            audioManager?.SwitchSource(isOn);
        }
        // Without the profile service the choice reaches the audio manager alone and is not kept
        // for the next run.
        if (userDataServices == null) logger.LogDebug("玩家数据服务不存在 开关只作用于本次运行");
    }

    /// <summary>A render scale chosen: it reaches the window at once and goes into the settings file.</summary>
    public void SetRenderScale(int percent)
    {
        var settings = context!.Settings;
        settings.RenderScale = percent;
        // Passes on the value read back from the settings, so the window gets what was stored and
        // not the raw argument.
        context.Window?.SetRenderScale(settings.RenderScale);
        settings.Save(logger);
        ShowRenderScale();
    }

    // The scale the window draws at lit (a run may have been started with another than the file's); one the panel
    // does not offer lights the nearest below.
    private void ShowRenderScale()
    {
        // The window's own scale wins; the stored one counts only when there is no window.
        var current = context!.Window?.RenderScale ?? context.Settings.RenderScale;
        // An exact match includes the automatic entry, which the search below leaves out.
        var chosen = Array.IndexOf(RenderScaleChoices, current);
        if (chosen < 0)
        {
            for (var i = 0; i < RenderScaleChoices.Length; i++)
            {
                var c = RenderScaleChoices[i];
                // The choices run from high to low, so the first one not above the current scale
                // is the nearest below: 80 skips 100 and lights 75. Below 50 nothing matches,
                // chosen stays -1 and no button is lit.
                if (c != DesktopSettings.AutomaticRenderScale && c <= current) { chosen = i; break; }
            }
        }
        var style = context.UIFactory.Style;
        for (var i = 0; i < renderScaleButtons.Count; i++)
        {
            var on = i == chosen;
            ((UIImage)renderScaleButtons[i].TargetGraphic!).Color = style.ButtonColor(on ? UIButtonKind.Primary : UIButtonKind.Neutral);
        }
    }

    private static List<UIButton> RenderScaleRow(UIFactory f, UIRect column)
    {
        var row = AddRow(f, column, "RenderScaleRow", RenderScaleTitle);
        var buttons = new List<UIButton>();
        const float width = 66f, gap = 6f;
        var size = new Vector2(width, 42);
        // Placed from the right edge inwards, last choice first: with four choices the x offsets
        // are -16, -88, -160 and -232, in steps of 66 + 6.
        for (var i = RenderScaleChoices.Length - 1; i >= 0; i--)
        {
            var x = -16 - (RenderScaleChoices.Length - 1 - i) * (width + gap);
            var button = f.CreateButton(row, "RenderScale_" + RenderScaleTexts[i], RenderScaleTexts[i], size, UIButtonKind.Neutral);
            button.UIRect.Place(UIAnchor.Right, new Vector2(x, 0), size);
            var label = UIFactory.LabelOf(button)!;
            label.FontSize = f.Style.SmallSize;
            label.UIRect.Stretch(2, 2, 2, 2);
            // Inserting at the front undoes the reversed loop, so button i again belongs to
            // RenderScaleChoices[i], as Init and ShowRenderScale expect.
            buttons.Insert(0, button);
        }
        return buttons;
    }

    /// <summary>
    /// Gives the state a switch row should show. Music and sound come from the profile, else from
    /// the audio manager, else count as on; fullscreen comes from the window, else from the
    /// settings file. Any index other than music or fullscreen is read as sound.
    /// </summary>
    private bool SwitchState(int index) => index switch
    {
        MusicRow => userDataServices?.MusicOpen ?? audioManager?.musicOpen ?? true,
        FullscreenRow => context!.Window?.IsFullscreen ?? context.Settings.Fullscreen,
        _ => userDataServices?.SourceOpen ?? audioManager?.sourceOpen ?? true,
    };

    /// <summary>
    /// Handles both sliders. The audio manager and the label take the value read back from the
    /// settings, so both follow what was stored. Saving is left to OnClose or Quit.
    /// </summary>
    private void SetVolume(bool music, float value)
    {
        var settings = context!.Settings;
        if (music)
        {
            settings.MusicVolume = value;
            audioManager?.SetMusicVolume(settings.MusicVolume);
            musicVolumeText.Text = Percent(settings.MusicVolume);
        }
        else
        {
            settings.SoundVolume = value;
            audioManager?.SetSourceVolume(settings.SoundVolume);
            soundVolumeText.Text = Percent(settings.SoundVolume);
        }
    }

    /// <summary>Puts the UID on the desktop clipboard.</summary>
    public void CopyUid()
    {
        var uid = NetWorkScript.HasInstance ? NetWorkScript.Ins.login_UID : "";
        if (context?.Input is { } input) input.Clipboard = uid;
        else logger.LogDebug("没有输入系统 无法复制到剪贴板");
        uIManager?.ShowNAG(CopiedText);
    }

    private void RedeemCode()
    {
        if (!NetWorkScript.HasInstance) return;
        // The field is emptied in the callback and not straight after the call, so the typed code
        // stays until the network client invokes it.
        NetWorkScript.Ins.GetCDKeyReward(cdKeyInput.Text, () => cdKeyInput.Text = "");
    }

    /// <summary>
    /// The panel arrives asynchronously, so Show runs in the subscription once it is delivered.
    /// Title and text travel as state, which keeps the lambda static.
    /// </summary>
    private void OpenAgreement(string title, string text) =>
        uIManager?.OpenWindowsAsync<UI_Agreement>().Subscribe((title, text), static (p, t) => p.Show(t.title, t.text));

    /// <summary>Ends the game: the closing upload runs before the window closes.</summary>
    public void Quit()
    {
        logger.LogInformation("退出游戏");
        // Saved before quitting is requested, so volume changes are written without relying on
        // this panel being closed first.
        context?.Settings.Save(logger);
        context?.Quit();
    }

    /// <summary>
    /// Turns a 0 to 1 volume into a whole percentage: 0.456 becomes 46%. Halves round to the even
    /// number, so 0.125 gives 12%.
    /// </summary>
    private static string Percent(float v) => ((int)MathF.Round(v * 100f)).ToString(CultureInfo.InvariantCulture) + "%";

    /// <summary>The keys: moving, the panels, fullscreen, and every main-screen shortcut with its button's name.</summary>
    public void KeyList(List<(string Key, string Action)> list)
    {
        list.Clear();
        list.Add(("W A S D / 方向键", "移动"));
        list.Add(("手柄左摇杆 / 拖动摇杆", "移动"));
        list.Add(("Esc", "关闭界面 / 打开设置"));
        list.Add(("F11 / Alt+Enter", "全屏切换"));
        // Without a main screen the list ends with the four fixed entries above.
        if (uIManager?.GetWindows<UI_Main>() is not { } main) return;
        foreach (var s in main.Shortcuts)
        {
            // A shortcut takes its name from its button's label; of those without a button only
            // Tab has a name here. Others get null and are skipped.
            var name = s.Button != null ? UIFactory.LabelOf(s.Button)?.Text : s.Key == Liyuan.Engine.Input.Key.Tab ? "展开 / 收起右侧按钮" : null;
            if (string.IsNullOrWhiteSpace(name)) continue;
            // A line break in a button's label becomes a space, because the action label is a
            // single unwrapped line.
            list.Add((s.Key.ToString(), name.Replace('\n', ' ')));
        }
    }

    private void FillKeyRow(UIRect cell, int index)
    {
        // The list may ask for a row that keys no longer holds; the cell is then left as it was.
        if (index >= keys.Count) return;
        // The paths depend on the object names given in KeyRow, "Badge", "Key" and "Action"; a
        // rename there must be repeated here.
        cell.Transform.Find("Badge/Key")!.GameObject.GetComponent<UILabel>()!.Text = keys[index].Key;
        cell.Transform.Find("Action")!.GameObject.GetComponent<UILabel>()!.Text = keys[index].Action;
    }

    private static UIRect KeyRow(UIFactory f, UIRect content)
    {
        var row = f.CreateRect(content, "KeyRow", new Vector2(0, KeyRowHeight));
        var badge = f.CreateImage(row, "Badge", new Vector2(KeyColumn, KeyRowHeight - 6), new Color(0.1f, 0.12f, 0.16f, 0.78f));
        badge.CornerRadius = 8f;
        badge.RaycastTarget = false;
        badge.UIRect.Place(UIAnchor.Left, new Vector2(8, 0), new Vector2(KeyColumn, KeyRowHeight - 6));
        var key = f.CreateLabel(badge.UIRect, "Key", "", f.Style.SmallSize - 4, f.Style.TextLight);
        key.Wrap = false;
        key.RaycastTarget = false;
        var action = f.CreateLabel(row, "Action", "", f.Style.SmallSize - 2, f.Style.TextDark, HorizontalAlignment.Left);
        // Starts at 210 + 24 = 234, which is 16 past the badge that ends at 8 + 210 = 218.
        action.UIRect.Stretch(KeyColumn + 24, 0, 8, 0);
        action.Wrap = false;
        action.RaycastTarget = false;
        return row;
    }

    /// <summary>
    /// Shared by KeyRow and Build: the row height also decides how many whole rows the key list
    /// holds.
    /// </summary>
    private const float KeyRowHeight = 34f, KeyColumn = 210f;

    // ---- layout ----

    public const float RowHeight = 54f, RowGap = 7f, ColumnWidth = 488f;

    /// <summary>
    /// Adds a row with a title under the last row of the sound and display column and returns it; the row's control
    /// goes at its right. Rows added while the panel is built (before the key list) push the key list down, which
    /// then shows one row fewer; its setting goes with the others in <see cref="DesktopSettings"/>.
    /// </summary>
    public static UIRect AddRow(UIFactory f, UIRect column, string name, string title)
    {
        // The child count before the new row is its index, so the column may hold only rows; any
        // other child would leave a gap.
        var index = column.Transform.ChildCount;
        var row = f.CreateImage(column, name, new Vector2(ColumnWidth, RowHeight), f.Style.Surface);
        row.CornerRadius = f.Style.ButtonRadius;
        row.UIRect.Place(UIAnchor.Top, new Vector2(0, -index * (RowHeight + RowGap)), new Vector2(ColumnWidth, RowHeight));
        var label = f.CreateLabel(row.UIRect, "Title", title, f.Style.BodySize, f.Style.TextDark, HorizontalAlignment.Left, new Vector2(180, RowHeight));
        label.UIRect.Place(UIAnchor.Left, new Vector2(18, 0), new Vector2(180, RowHeight));
        label.Wrap = false;
        label.RaycastTarget = false;
        // Grows the column to its last row without the trailing gap: three rows give 3 * 61 - 7 =
        // 176. Build reads this height to place the key list.
        column.SizeDelta = new Vector2(ColumnWidth, (index + 1) * (RowHeight + RowGap) - RowGap);
        return row.UIRect;
    }

    private static UISlider VolumeRow(UIFactory f, UIRect column, string name, string title, out UILabel value)
    {
        var row = AddRow(f, column, name, title);
        var slider = f.CreateSlider(row, "Slider", new Vector2(200, 14));
        // Offset 96 clears the value label, which takes 16 + 70 = 86 from the right edge, and
        // leaves a gap of 10.
        slider.UIRect.Place(UIAnchor.Right, new Vector2(-96, 0), new Vector2(200, 14));
        slider.MinValue = 0f;
        slider.MaxValue = 1f;
        // The starting text is replaced by the stored volume in OnOpen.
        value = f.CreateLabel(row, "Value", "100%", f.Style.SmallSize, f.Style.TextMuted, HorizontalAlignment.Right, new Vector2(70, RowHeight));
        value.UIRect.Place(UIAnchor.Right, new Vector2(-16, 0), new Vector2(70, RowHeight));
        value.Wrap = false;
        return slider;
    }

    private static UILabel Section(UIFactory f, UIRect parent, string text, Vector2 pos)
    {
        var label = f.CreateLabel(parent, "Section_" + text, text, f.Style.SmallSize, f.Style.TextMuted, HorizontalAlignment.Left, new Vector2(ColumnWidth, 30));
        label.UIRect.Place(UIAnchor.TopLeft, pos, new Vector2(ColumnWidth, 30));
        label.Wrap = false;
        return label;
    }

    public static GameObject Build(GameContext context, Transform? parent)
    {
        var f = context.UIFactory;
        var st = f.Style;
        var root = context.Scene.CreateObject(nameof(UI_Setting), parent);
        var rect = root.AddComponent<UIRect>().Stretch();
        f.CreateOverlay(rect, "Dim");
        var panelSize = new Vector2(1080, 660);
        var panel = f.CreatePanel(rect, "Panel", panelSize);
        f.CreateHeader(panel.UIRect, "设置");
        var close = f.CreateCloseButton(panel.UIRect);
        const float left = 36f, right = 556f, top = -88f;

        // Sound and display.
        Section(f, panel.UIRect, "声音与画面", new Vector2(left, top));
        // Starts with no height; each AddRow call below sets it anew.
        var options = f.CreateRect(panel.UIRect, "OptionRoot", new Vector2(ColumnWidth, 0));
        options.Place(UIAnchor.TopLeft, new Vector2(left, top - 34), new Vector2(ColumnWidth, 0));
        var music = UI_Setting_Item.Build(f, AddRow(f, options, "MusicRow", "音乐"), "MusicSwitch");
        var sound = UI_Setting_Item.Build(f, AddRow(f, options, "SoundRow", "音效"), "SoundSwitch");
        var full = UI_Setting_Item.Build(f, AddRow(f, options, "FullscreenRow", "全屏"), "FullscreenSwitch");
        var musicSlider = VolumeRow(f, options, "MusicVolumeRow", "音乐音量", out var musicValue);
        var soundSlider = VolumeRow(f, options, "SoundVolumeRow", "音效音量", out var soundValue);
        var renderScale = RenderScaleRow(f, options);
        // Further display rows join here with AddRow.

        // Keys, under the option rows.
        var keysTop = top - 34 - options.SizeDelta.Y - 14;
        Section(f, panel.UIRect, "按键（滚轮或拖动查看全部）", new Vector2(left, keysTop));
        // Whole rows only: the list's height fits a number of rows exactly.
        var keyRows = MathF.Floor((panelSize.Y + keysTop - 34 - 28 - 6) / (KeyRowHeight + 2));
        var keysHeight = 6 + keyRows * (KeyRowHeight + 2);
        // The fill callback below needs the component, which is created only at the end; until it
        // is assigned, a fill request does nothing.
        UI_Setting? built = null;
        var keyView = f.CreateRecycleList(panel.UIRect, "KeyList", new Vector2(ColumnWidth, keysHeight), KeyRowHeight,
            content => KeyRow(f, content), (cell, i) => built?.FillKeyRow(cell, i), spacing: 2);
        keyView.PaddingStart = keyView.PaddingEnd = 6;
        var keyBack = keyView.GetComponent<UIImage>()!;
        keyBack.Color = st.Surface;
        keyBack.CornerRadius = st.ButtonRadius;
        keyView.GetComponent<UIRect>()!.Place(UIAnchor.TopLeft, new Vector2(left, keysTop - 34), new Vector2(ColumnWidth, keysHeight));

        // Account.
        Section(f, panel.UIRect, "账号", new Vector2(right, top));
        var uidRow = f.CreateImage(panel.UIRect, "UidRow", new Vector2(ColumnWidth, RowHeight), st.Surface);
        uidRow.CornerRadius = st.ButtonRadius;
        uidRow.UIRect.Place(UIAnchor.TopLeft, new Vector2(right, top - 34), new Vector2(ColumnWidth, RowHeight));
        var uid = f.CreateLabel(uidRow.UIRect, "UidText", UidPrefix, st.BodySize, st.TextDark, HorizontalAlignment.Left, new Vector2(320, RowHeight));
        uid.UIRect.Place(UIAnchor.Left, new Vector2(18, 0), new Vector2(320, RowHeight));
        uid.Wrap = false;
        uid.Overflow = TextOverflow.Ellipsis;
        var copy = f.CreateButton(uidRow.UIRect, "CopyUidButton", "复制", new Vector2(110, 44), UIButtonKind.Primary);
        copy.UIRect.Place(UIAnchor.Right, new Vector2(-8, 0), new Vector2(110, 44));
        var version = f.CreateLabel(panel.UIRect, "VersionText", "", st.SmallSize - 2, st.TextMuted, HorizontalAlignment.Left, new Vector2(ColumnWidth, 64));
        version.UIRect.Place(UIAnchor.TopLeft, new Vector2(right + 4, top - 34 - RowHeight - 8), new Vector2(ColumnWidth, 64));

        // Stacks down from the account title: 34 for the title, the UID row, a gap of 8, 64 for
        // the version text and 14 before the next section, which gives -262.
        var giftTop = top - 34 - RowHeight - 8 - 64 - 14;
        Section(f, panel.UIRect, "兑换码", new Vector2(right, giftTop));
        var input = f.CreateInputField(panel.UIRect, "CDKeyInput", "输入兑换码", new Vector2(340, 56), 32);
        input.UIRect.Place(UIAnchor.TopLeft, new Vector2(right, giftTop - 34), new Vector2(340, 56));
        var redeem = f.CreateButton(panel.UIRect, "CDKeyButton", "兑换", new Vector2(136, 56), UIButtonKind.Accent);
        // Right-aligned with the column: 556 + 488 - 136 = 908, which leaves 12 after the input
        // field that ends at 896.
        redeem.UIRect.Place(UIAnchor.TopLeft, new Vector2(right + ColumnWidth - 136, giftTop - 34), new Vector2(136, 56));

        var agreeTop = giftTop - 34 - 56 - 14;
        Section(f, panel.UIRect, "协议", new Vector2(right, agreeTop));
        // Two buttons with 12 between them fill the column: (488 - 12) / 2 = 238 each.
        var half = new Vector2((ColumnWidth - 12) * 0.5f, 56);
        var terms = f.CreateButton(panel.UIRect, "AgreementButton", UI_Agreement.TermsTitle, half, UIButtonKind.Neutral);
        terms.UIRect.Place(UIAnchor.TopLeft, new Vector2(right, agreeTop - 34), half);
        var privacy = f.CreateButton(panel.UIRect, "PrivacyButton", UI_Agreement.PrivacyTitle, half, UIButtonKind.Neutral);
        privacy.UIRect.Place(UIAnchor.TopLeft, new Vector2(right + half.X + 12, agreeTop - 34), half);

        var quitSize = new Vector2(ColumnWidth, st.ButtonHeight);
        var quit = f.CreateButton(panel.UIRect, "QuitButton", "保存并退出游戏", quitSize, UIButtonKind.Danger);
        quit.UIRect.Place(UIAnchor.BottomLeft, new Vector2(right, 28), quitSize);

        var setting = root.AddComponent(new UI_Setting
        {
            uidText = uid, versionText = version, copyUidButton = copy, cdKeyInput = input, cdKeyButton = redeem,
            closeButton = close, agreementButton = terms, privacyButton = privacy, quitButton = quit,
            musicVolumeSlider = musicSlider, soundVolumeSlider = soundSlider, musicVolumeText = musicValue,
            soundVolumeText = soundValue, keyList = keyView, optionRoot = options,
        });
        // From here on the key list's fill callback reaches the finished component.
        built = setting;
        // Added in the order of the row constants, and before Init, which numbers the items by
        // position.
        setting.items.Add(music);
        setting.items.Add(sound);
        setting.items.Add(full);
        setting.renderScaleButtons.AddRange(renderScale);
        return root;
    }
}
