/*
 * Init looks up the services and managers once, paints each value, then subscribes to their
 * streams, so that a later change calls just the Show or Update method it affects. A service that
 * is not registered stays null, and the methods that read it leave their labels as built. Beside
 * the streams, an interval tick takes gains from the user data queue one at a time and passes them
 * to the scrolling rows. The counters and the gain tick write their text into one shared character
 * buffer, so each must hand its text on before another writes.
 */
using System.Numerics;
using Liyuan.Engine.Core;
using Liyuan.Engine.UI;
using Liyuan.Game.Data;
using Liyuan.Game.Framework;
using Liyuan.Game.Framework.UI;
using Liyuan.Game.Items;
using Liyuan.Game.World;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using R3;

namespace Liyuan.Game.Meta.UI;

/// <summary>
/// The head-up screen over the world: gold, gems, level and experience, the joystick, the buttons that open every
/// other screen (each with a keyboard shortcut), the fold-out right-hand group, the red dots, the timed ad offer, the
/// guide task tracker, the stream of gains, the weapon switch, the debug tool and the forced tutorial's hooks. It is
/// opened at start and never closed; its subscriptions live as long as the screen.
/// </summary>
public sealed partial class UI_Main : UIBase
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
    /// <summary>
    /// Seconds the rows stay after the newest gain; each gain taken from the queue starts it again.
    /// At 3 s and a 0.2 s tick that is 15 ticks.
    /// </summary>
    public float scrollTextHideTime = 3f;

    /// <summary>Groups of the layout: top buttons, bottom-right buttons.</summary>
    public UIRect? topButtonRoot, actionButtonRoot;

    /// <summary>
    /// Seconds left before the rows are hidden. 0 means no countdown is running, so HideAll is not
    /// called again on every tick.
    /// </summary>
    public float currentScrollTextHideTime;
    /// <summary>
    /// The gain tick; lifeSubscriptions also holds it and ends it.
    /// </summary>
    public IDisposable? intervalUpdateResourceTextDB;

    // Lives as long as the screen: the panel's own group is renewed on every open and close.
    private readonly CompositeDisposable lifeSubscriptions = new();
    /// <summary>
    /// Filled by Init, and null when the launcher has no such service or manager, so test for null
    /// before each use.
    /// </summary>
    private AssetServices? assetServices;
    private UserDataServices? userDataServices;
    private TaskServices? taskServices;
    private ItemServices? itemServices;
    private GameServices? gameServices;
    private ShopServices? shopServices;
    private GameManager? gameManager;
    private AudioManager? audioManager;
    private AreaManager? areaManager;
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
        // The base part runs on every call, the rest once: a second pass would double every
        // subscription and start a second gain tick.
        if (initDone) return;
        initDone = true;
        var launcher = GameLanuncher.Ins;
        logger = launcher.Context.CreateLogger(nameof(UI_Main));
        assetServices = launcher.TryGetService<AssetServices>(out var a) ? a : null;
        userDataServices = launcher.TryGetService<UserDataServices>(out var u) ? u : null;
        taskServices = launcher.TryGetService<TaskServices>(out var t) ? t : null;
        itemServices = launcher.TryGetService<ItemServices>(out var i) ? i : null;
        gameServices = launcher.TryGetService<GameServices>(out var g) ? g : null;
        shopServices = launcher.TryGetService<ShopServices>(out var sh) ? sh : null;
        gameManager = launcher.TryGetManager<GameManager>(out var gm) ? gm : null;
        audioManager = launcher.TryGetManager<AudioManager>(out var am) ? am : null;
        areaManager = launcher.TryGetManager<AreaManager>(out var ar) ? ar : null;
        if (userDataServices == null) logger.LogDebug("玩家数据服务不存在 主界面数值不显示");

        BuildFunctionEntrances();
        FunctionUnlock();
        // The first paint is made directly and does not count on a stream reporting its current
        // value on subscription.
        ShowMoney();
        ShowGam();
        ShowExp();
        ShowLevel();
        StartGuideTask();
        UpdateAllRedPoints();
        UpdatePortalButton();
        SubscribeStreams();

        StartMainADS();
        // Must come before the interval below: it collects the rows, and with no rows Show returns
        // at once, so gains already taken from the queue would be lost.
        scrollTextInfoRoot.Init(launcher.Context.Tweens);
        currentScrollTextHideTime = 0f;
        // Runs on the host's time provider, like the shop's timer, not on a clock of its own.
        intervalUpdateResourceTextDB = Observable.Interval(TimeSpan.FromSeconds(ScrollTick), launcher.Context.Host.TimeProvider)
            .Subscribe(this, static (_, s) => s.UpdateResourceText());
        lifeSubscriptions.Add(intervalUpdateResourceTextDB);
        joystickRoot?.Init();
        BindButtons();
        GlobalEvent.Ins.AddEvent(eGlobalEvent.UIMain_ForcedGuide, ForcedGuide);
        InitGM();
    }

    public override void OnOpen()
    {
        base.OnOpen();
        ForcedGuideJoystick();
        ForcedGuideBagButton();
        ForcedGuideTaskReward();
    }

    protected override void OnDestroy()
    {
        // Ended before the base teardown, so that no stream or tick calls into a screen that is
        // being taken apart.
        lifeSubscriptions.Dispose();
        DisposeTimers();
        base.OnDestroy();
    }

    /// <summary>
    /// Called once, from Init. The static lambdas get the screen as state and capture nothing; a
    /// missing service just leaves its group of subscriptions out.
    /// </summary>
    private void SubscribeStreams()
    {
        if (userDataServices is { } user)
        {
            lifeSubscriptions.Add(user.SubUserMoneyOnChangeed().Subscribe(this, static (_, s) =>
            {
                s.ShowMoney();
                // Gold can make an equipment upgrade affordable.
                s.UpdateBagRedPoint();
            }));
            lifeSubscriptions.Add(user.SubUserGamOnChangeed().Subscribe(this, static (_, s) => s.ShowGam()));
            lifeSubscriptions.Add(user.SubUserExpOnChangeed().Subscribe(this, static (_, s) => s.ShowExp()));
            lifeSubscriptions.Add(user.SubUserLevelOnChangeed().Subscribe(this, static (_, s) =>
            {
                s.ShowLevel();
                // Unlocks are checked again on a new level here and on a guide task change below.
                s.FunctionUnlock();
            }));
            lifeSubscriptions.Add(user.SubItemDataOnChangeed().Subscribe(this, static (isNew, s) =>
            {
                // Kept in a field because gold and equipment changes also refresh the bag's dot,
                // and they must not lose the new-item state.
                s.bagHasNewItem = isNew;
                s.UpdateBagRedPoint();
            }));
            // A changed slot or slot level selects another upgrade price row, so affordability has
            // to be worked out again.
            lifeSubscriptions.Add(user.SubEquipDataOnChangeed().Subscribe(this, static (_, s) => s.UpdateBagRedPoint()));
        }
        if (gameServices is { } game)
            lifeSubscriptions.Add(game.SubADSGiftOnChangeed().Subscribe(this, static (_, s) => s.UpdateAdsGiftRedPoint()));
        if (taskServices is { } tasks)
        {
            lifeSubscriptions.Add(tasks.SubGuideTaskOnChangeed().Subscribe(this, static (_, s) =>
            {
                s.UpdateGuideTask();
                s.FunctionUnlock();
            }));
            lifeSubscriptions.Add(tasks.SubChallengeTaskOnComplete().Subscribe(this, static (_, s) => s.UpdateChallengeRedPoint()));
        }
        if (areaManager is { } areas)
            lifeSubscriptions.Add(areas.SubAreaOnChangeed().Subscribe(this, static (_, s) => s.UpdatePortalButton()));
        if (gameManager is { } gm)
            lifeSubscriptions.Add(gm.SubAreaOnChangeed().Subscribe(this, static (_, s) => s.UpdatePortalButton()));
        // UpdateAllRedPoints has set the first state from HasNewEmail; later reports arrive here.
        if (GameLanuncher.Ins.netWorkScript is { } net)
            lifeSubscriptions.Add(net.SubHasNewEmail().Subscribe(this, static (hasNew, s) => s.UpdateMailRedPoints(hasNew)));
        if (shopServices is { } shop)
        {
            lifeSubscriptions.Add(shop.SubDailyRewardOnChangeed().Subscribe(this, static (_, s) => s.UpdateShopRedPoint()));
            lifeSubscriptions.Add(shop.SubDailyCheckInOnChangeed().Subscribe(this, static (_, s) => s.UpdateCheckInRedPoint()));
        }
    }

    /// <summary>One tick of the gain stream: run the hide countdown, then show the next queued gain.</summary>
    public void UpdateResourceText()
    {
        // The countdown runs before the queue is read. When both fall on one tick, the old rows
        // start to fade and the new gain then restarts the countdown.
        if (currentScrollTextHideTime > 0f)
        {
            currentScrollTextHideTime -= ScrollTick;
            // Repeated subtraction of 0.2f can leave a tiny remainder above zero; the tolerance
            // keeps that from costing one more tick.
            if (currentScrollTextHideTime <= 0.0001f)
            {
                currentScrollTextHideTime = 0f;
                scrollTextInfoRoot.HideAll();
            }
        }
        var queue = userDataServices?.ResouceFeedbackQueue;
        if (queue == null || queue.Count == 0) return;
        // Set before the id is tested, so a gain with an id of 0 or less shows nothing but still
        // restarts the countdown and uses up its tick.
        currentScrollTextHideTime = scrollTextHideTime;
        var gain = queue.Dequeue();
        if (gain.id <= 0) return;
        // PERF: "name+amount" is put together in a reused buffer; a gain shown five times a second makes no string.
        var text = textBuffer.AsSpan();
        var at = 0;
        if (itemServices != null)
        {
            var name = itemServices.GetItemConfig(gain.id).name ?? string.Empty;
            // Room for the name, the plus sign and the number. With 64 characters a name of 15
            // fits (15 + 1 + 48 = 64); one of 16 needs 65 and gets a new array. Both the field and
            // the local span must move to it.
            if (name.Length + 1 + NumberChars > textBuffer.Length) text = textBuffer = new char[name.Length + 1 + NumberChars];
            name.AsSpan().CopyTo(text);
            at = name.Length;
        }
        else
        {
            // Without the item table the id stands in for the name. It has at most 10 digits, so
            // 10 + 1 + 48 characters fit the starting 64.
            gain.id.TryFormat(text, out at, default, System.Globalization.CultureInfo.InvariantCulture);
        }
        text[at++] = '+';
        at += GameLanuncher.ConvertToUniversalChars(gain.amont, text[at..]);
        // The row's label copies the characters, so the buffer is free again after this call.
        scrollTextInfoRoot.Show(gain.id, text[..at]);
    }

    // Longest number text the counters write ("-9223372036854775808/9223372036854775807" is 41).
    private const int NumberChars = 48;
    /// <summary>
    /// Shared by the gain tick and the Show methods below; it starts longer than NumberChars and
    /// grows only for a long item name.
    /// </summary>
    private char[] textBuffer = new char[64];

    private void ShowMoney()
    {
        if (userDataServices == null) return;
        var text = textBuffer.AsSpan();
        // The inner call writes the digits first and returns their count, which then cuts the span
        // to the written part.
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
        // The number goes in after the three characters of the prefix: level 12 gives n = 2, and
        // the first 5 characters read "Lv.12".
        userDataServices.CurrentLevel.TryFormat(text[3..], out var n, default, System.Globalization.CultureInfo.InvariantCulture);
        levelText.SetText(text[..(3 + n)]);
    }

    private void PlayButtonSound()
    {
        // Needs both: gameServices turns the sound id into a clip name and audioManager plays it.
        // With either missing the button is silent.
        if (audioManager != null && gameServices != null) audioManager.PlaySource(gameServices.GetAudioClipName(ButtonSoundId));
    }

    /// <summary>Sound of the main-screen buttons ("AudioConfig").</summary>
    public const int ButtonSoundId = 8;
}
