using System.Numerics;
using Liyuan.Engine.Core;
using Liyuan.Engine.Text;
using Liyuan.Engine.UI;
using Liyuan.Game.Data;
using Liyuan.Game.Framework;
using Liyuan.Game.Framework.UI;
using Liyuan.Game.Items;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using R3;

namespace Liyuan.Game.Meta.UI;

/// <summary>
/// The head-up screen over the world: gold, gems, level and experience, the joystick and the stream of gains. It is
/// laid out for the whole main screen: the button columns, the guide tracker and the ad offer have their places
/// (empty groups) and join with the screens they open.
/// </summary>
public sealed class UI_Main : UIBase
{
    /// <summary>Period of the gain stream's tick.</summary>
    public const float ScrollTick = 0.2f;

    public const string GuideTaskDesString = "{0}/{1}";

    public JoystickRoot? joystickRoot;
    public UILabel gamText = null!;
    public UILabel moneyText = null!;
    public UILabel levelText = null!;
    public UILabel expText = null!;
    public UISlider expSlider = null!;
    public UI_Main_ScrollResourceInfoRoot scrollTextInfoRoot = null!;
    public float scrollTextHideTime = 3f;

    /// <summary>Places of the parts that join later: right-hand buttons, top buttons, guide tracker, bottom-right buttons.</summary>
    public UIRect? r_ButtonRoot, topButtonRoot, guideTaskGroup, actionButtonRoot;

    public float currentScrollTextHideTime;
    public IDisposable? intervalUpdateResourceTextDB;

    // Lives as long as the screen: the panel's own group is renewed on every open and close.
    private readonly CompositeDisposable lifeSubscriptions = new();
    private UserDataServices? userDataServices;
    private ItemServices? itemServices;
    private ILogger logger = NullLogger.Instance;
    private bool initDone;

    public UI_Main()
    {
        uIType = UIType.MainUI;
        disableLifeTime = true;
    }

    public override void Init()
    {
        base.Init();
        if (initDone) return;
        initDone = true;
        var launcher = GameLanuncher.Ins;
        logger = launcher.Context.CreateLogger(nameof(UI_Main));
        userDataServices = launcher.TryGetService(out UserDataServices u) ? u : null;
        itemServices = launcher.TryGetService(out ItemServices i) ? i : null;
        if (userDataServices == null) logger.LogDebug("玩家数据服务不存在 主界面数值不显示");
        ShowMoney();
        ShowGam();
        ShowExp();
        ShowLevel();
        if (userDataServices != null)
        {
            lifeSubscriptions.Add(userDataServices.SubUserMoneyOnChangeed().Subscribe(this, static (_, s) => s.ShowMoney()));
            lifeSubscriptions.Add(userDataServices.SubUserGamOnChangeed().Subscribe(this, static (_, s) => s.ShowGam()));
            lifeSubscriptions.Add(userDataServices.SubUserExpOnChangeed().Subscribe(this, static (_, s) => s.ShowExp()));
            lifeSubscriptions.Add(userDataServices.SubUserLevelOnChangeed().Subscribe(this, static (_, s) => s.ShowLevel()));
        }
        scrollTextInfoRoot.Init(launcher.Context.Tweens);
        currentScrollTextHideTime = 0f;
        intervalUpdateResourceTextDB = Observable.Interval(TimeSpan.FromSeconds(ScrollTick), launcher.Context.Host.TimeProvider)
            .Subscribe(this, static (_, s) => s.UpdateResourceText());
        lifeSubscriptions.Add(intervalUpdateResourceTextDB);
        joystickRoot?.Init();
        logger.LogDebug("主界面按钮、红点、广告与引导追踪随各自界面接入");
    }

    public override void OnOpen()
    {
        base.OnOpen();
        ForcedGuideJoystick();
    }

    /// <summary>
    /// The tutorial's first step points at the stick: the first steer (a touch on the stick, or the keys and gamepad
    /// that drive it on a desktop) advances the forced guide once and removes the hook.
    /// </summary>
    public void ForcedGuideJoystick()
    {
        if (joystickRoot == null || !GameLanuncher.Ins.TryGetService(out TaskServices tasks)) return;
        if (!tasks.IsForcedGuideing || tasks.ForcedGuideIndex != 0) return;
        logger.LogInformation("打开引导界面");
        // The guide panel's pointer over the stick joins with the guide panel; the hook works without it.
        logger.LogDebug("引导界面尚未接入 摇杆引导不显示指引");
        joystickRoot.SetDownEvent(OnGuideJoystickTouched);
    }

    private void OnGuideJoystickTouched(Vector2 _)
    {
        joystickRoot?.SetDownEvent(null);
        if (GameLanuncher.Ins.TryGetService(out TaskServices tasks) && tasks.IsForcedGuideing && tasks.ForcedGuideIndex == 0)
            tasks.ForcedGuideToNext();
    }

    protected override void OnDestroy()
    {
        lifeSubscriptions.Dispose();
        base.OnDestroy();
    }

    /// <summary>One tick of the gain stream: run the hide countdown, then show the next queued gain.</summary>
    public void UpdateResourceText()
    {
        if (currentScrollTextHideTime > 0f)
        {
            currentScrollTextHideTime -= ScrollTick;
            if (currentScrollTextHideTime <= 0.0001f)
            {
                currentScrollTextHideTime = 0f;
                scrollTextInfoRoot.HideAll();
            }
        }
        var queue = userDataServices?.ResouceFeedbackQueue;
        if (queue == null || queue.Count == 0) return;
        currentScrollTextHideTime = scrollTextHideTime;
        var gain = queue.Dequeue();
        if (gain.id <= 0) return;
        // PERF: "name+amount" is put together in a reused buffer; a gain shown five times a second makes no string.
        var text = textBuffer.AsSpan();
        var at = 0;
        if (itemServices != null)
        {
            var name = itemServices.GetItemConfig(gain.id).name ?? string.Empty;
            if (name.Length + 1 + NumberChars > textBuffer.Length) text = textBuffer = new char[name.Length + 1 + NumberChars];
            name.AsSpan().CopyTo(text);
            at = name.Length;
        }
        else
        {
            gain.id.TryFormat(text, out at, default, System.Globalization.CultureInfo.InvariantCulture);
        }
        text[at++] = '+';
        at += GameLanuncher.ConvertToUniversalChars(gain.amont, text[at..]);
        scrollTextInfoRoot.Show(gain.id, text[..at]);
    }

    // Longest number text the counters write ("-9223372036854775808/9223372036854775807" is 41).
    private const int NumberChars = 48;
    private char[] textBuffer = new char[64];

    private void ShowMoney()
    {
        if (userDataServices == null) return;
        var text = textBuffer.AsSpan();
        moneyText.SetText(text[..GameLanuncher.ConvertToUniversalChars(userDataServices.CurrentMoney, text)]);
    }

    private void ShowGam()
    {
        if (userDataServices == null) return;
        var text = textBuffer.AsSpan();
        gamText.SetText(text[..GameLanuncher.ConvertToUniversalChars(userDataServices.CurrentGam, text)]);
    }

    private void ShowExp()
    {
        if (userDataServices == null) return;
        var text = textBuffer.AsSpan();
        expText.SetText(text[..userDataServices.WriteExpText(text)]);
        expSlider.Value = userDataServices.GetExpSchedule();
    }

    private void ShowLevel()
    {
        if (userDataServices == null) return;
        var text = textBuffer.AsSpan();
        "Lv.".AsSpan().CopyTo(text);
        userDataServices.CurrentLevel.TryFormat(text[3..], out var n, default, System.Globalization.CultureInfo.InvariantCulture);
        levelText.SetText(text[..(3 + n)]);
    }

    // ---- layout ----

    /// <summary>Colours of the gain stream: gold, gems, experience, then everything else.</summary>
    public static readonly Color[] GainColors =
    [
        Color.FromHex("#FFD54A"), Color.FromHex("#7FE3FF"), Color.FromHex("#9BF07A"), Color.FromHex("#FFFFFF"),
    ];

    /// <summary>
    /// Builds the screen for a 1280×720 reference canvas (it scales with the window): player info top left with the
    /// guide tracker's place below it, the gain stream on the left, resources along the top, button columns on the
    /// right and bottom right, the joystick bottom left.
    /// </summary>
    public static GameObject Build(GameContext context, Transform? parent)
    {
        var f = context.UIFactory;
        var st = f.Style;
        var root = context.Scene.CreateObject(nameof(UI_Main), parent);
        var rect = root.AddComponent<UIRect>().Stretch();

        // Player info: level badge and experience bar.
        var info = f.CreatePanel(rect, "PlayerInfo", new Vector2(380, 88), st.Hud);
        info.UIRect.Place(UIAnchor.TopLeft, new Vector2(16, -16), new Vector2(380, 88));
        info.CornerRadius = 18f;
        var badge = f.CreateImage(info.UIRect, "LevelBadge", new Vector2(72, 72), st.Accent);
        badge.CornerRadius = 36f;
        badge.UIRect.Place(UIAnchor.Left, new Vector2(8, 0), new Vector2(72, 72));
        var level = f.CreateLabel(badge.UIRect, "LevelText", "Lv.1", st.SmallSize + 2, st.TextLight);
        level.Shadow = true;
        var name = f.CreateLabel(info.UIRect, "NameText", "守望者", st.SmallSize, st.TextLight, HorizontalAlignment.Left, new Vector2(200, 30));
        name.UIRect.Place(UIAnchor.TopLeft, new Vector2(92, -8), new Vector2(200, 30));
        var bar = f.CreateProgressBar(info.UIRect, "ExpSlider", new Vector2(272, 26), st.Success);
        bar.UIRect.Place(UIAnchor.BottomLeft, new Vector2(92, 12), new Vector2(272, 26));
        var exp = f.CreateLabel(bar.UIRect, "ExpText", "0/0", st.SmallSize - 4, st.TextLight);
        exp.Shadow = true;

        // Resources along the top.
        var money = Resource(f, rect, "MoneyGroup", new Vector2(412, -24), Color.FromHex("#FFC93C"), out var moneyLabel);
        var gems = Resource(f, rect, "GamGroup", new Vector2(632, -24), Color.FromHex("#56D6F5"), out var gemLabel);
        _ = money; _ = gems;

        // Places kept for the parts that come with their screens.
        var guide = f.CreateRect(rect, "GuideTaskGroup", new Vector2(380, 96));
        guide.Place(UIAnchor.TopLeft, new Vector2(16, -116), new Vector2(380, 96));
        var top = f.CreateRect(rect, "TopButtonRoot", new Vector2(360, 80));
        top.Place(UIAnchor.TopRight, new Vector2(-16, -16), new Vector2(360, 80));
        var right = f.CreateRect(rect, "RButtonRoot", new Vector2(96, 420));
        right.Place(UIAnchor.TopRight, new Vector2(-16, -110), new Vector2(96, 420));
        var action = f.CreateRect(rect, "ActionButtonRoot", new Vector2(360, 120));
        action.Place(UIAnchor.BottomRight, new Vector2(-24, 24), new Vector2(360, 120));

        // Gain stream: rows rise from the bottom of its box and fade at half its height.
        var stream = f.CreateRect(rect, "ScrollTextInfoRoot", new Vector2(340, 220));
        stream.Place(UIAnchor.Left, new Vector2(24, 20), new Vector2(340, 220));
        var streamRoot = stream.GameObject.AddComponent(new UI_Main_ScrollResourceInfoRoot { rect = stream, colors = new List<Color>(GainColors) });
        for (var i = 0; i < 6; i++)
        {
            var rowLabel = f.CreateLabel(stream, "Info_" + i, "", st.BodySize, Color.White, HorizontalAlignment.Left, new Vector2(340, streamRoot.rowHeight));
            rowLabel.UIRect.Place(UIAnchor.BottomLeft, new Vector2(0, -streamRoot.rowHeight), new Vector2(340, streamRoot.rowHeight));
            rowLabel.Shadow = true;
            rowLabel.RaycastTarget = false;
            rowLabel.GameObject.AddComponent(new UI_Main_ScrollResourceInfo { text = rowLabel, rect = rowLabel.UIRect });
        }

        // Joystick, bottom left.
        var stick = JoystickRoot.Build(context, rect, new Vector2(200, 180));

        root.AddComponent(new UI_Main
        {
            joystickRoot = stick,
            gamText = gemLabel,
            moneyText = moneyLabel,
            levelText = level,
            expText = exp,
            expSlider = bar,
            scrollTextInfoRoot = streamRoot,
            r_ButtonRoot = right,
            topButtonRoot = top,
            guideTaskGroup = guide,
            actionButtonRoot = action,
        });
        return root;
    }

    private static UIImage Resource(UIFactory f, UIRect parent, string name, Vector2 pos, Color icon, out UILabel label)
    {
        var size = new Vector2(200, 48);
        var group = f.CreatePanel(parent, name, size, f.Style.Hud);
        group.CornerRadius = 24f;
        group.UIRect.Place(UIAnchor.TopLeft, pos, size);
        var dot = f.CreateImage(group.UIRect, "Icon", new Vector2(36, 36), icon);
        dot.CornerRadius = 18f;
        dot.UIRect.Place(UIAnchor.Left, new Vector2(6, 0), new Vector2(36, 36));
        label = f.CreateLabel(group.UIRect, "Text", "0", f.Style.BodySize, f.Style.TextLight, HorizontalAlignment.Left, new Vector2(140, 40));
        label.UIRect.Place(UIAnchor.Left, new Vector2(52, 0), new Vector2(140, 40));
        return group;
    }
}
