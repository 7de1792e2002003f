/*
 * Runs the pet draw screen: it shows the offer, takes a draw and plays the light that hops onto
 * the won card. LotteryButtonClick has PetServices decide the draw first, so the roll merely
 * displays a result already stored in lotteryIndex and wonPrize. Update then drives the roll field
 * from Starting through Rolling to Showing, and FinishShowing returns it to None and redraws cards
 * and buttons. Until then the cards keep their state from before the draw. While roll is not None,
 * new draws and video refreshes are refused. The item class below paints one card and its material
 * bar.
 */
using System.Globalization;
using System.Numerics;
using Liyuan.Engine.Animation;
using Liyuan.Engine.Core;
using Liyuan.Engine.Text;
using Liyuan.Engine.UI;
using Liyuan.Game.Data;
using Liyuan.Game.Framework;
using Liyuan.Game.Framework.UI;
using Microsoft.Extensions.Logging;
using R3;

namespace Liyuan.Game.Pets.UI;

/// <summary>
/// The pet lottery: the cycle's three offered prizes, the draw button of the next draw with its price, the rolling
/// light that hops over the prizes still in the offer and slows down onto the won one, the time to the next hourly
/// refresh, and a refresh of the offer for a reward video.
/// </summary>
public sealed class UI_PetLottery : UIBase
{
    /// <summary>
    /// {0} receives the remaining time, already formatted as minutes and seconds.
    /// </summary>
    public static readonly string String_PetLotteryUpdateTime = "自动刷新时间\n<color=#25EF30>{0}</color>";
    /// <summary>
    /// Animator state names: Build registers them and the roll plays them, so both sides must use
    /// these constants.
    /// </summary>
    public const string LigthAnimation = "UI_PetLottery_LigthAnimation", LotteryAnimation = "UI_PetLottery_LotteryAnimation", DefAnimation = "def";

    public GameObject getPetGroup = null!;
    public UILabel getPetText = null!;
    public UILabel levelText = null!, moneyText = null!, gamText = null!;
    /// <summary>
    /// Sits on the panel and pulses the whole card area. It is nullable, and the roll runs on its
    /// own timers without it.
    /// </summary>
    public Animator? lotteryAnimator;
    public UIRect lotteryItemRoot = null!;
    public UIButton updateLotteryButton = null!;
    public UILabel updateLotteryText = null!;
    public UIRect lotteryButtonRoot = null!;
    public UIButton closeButton = null!;
    public UIButton skipLotteryScrollButton = null!;
    /// <summary>
    /// Sits on the card area and pulses the light alone.
    /// </summary>
    public Animator? lotteryItemRootAnimator;
    public UIRect lotteryFarm = null!;
    public UIRect lotteryLigth = null!;
    public UIRect lotteryBottomLigth = null!;
    /// <summary>
    /// Number of hops made before the light starts to slow down.
    /// </summary>
    public int lotteryScrollCount = 20;
    /// <summary>
    /// Number of steps in which the hop interval grows from the minimum to the maximum.
    /// </summary>
    public int lotteryScrollStopCount = 3;
    public float minLotteryScrollInterval = 0.1f;
    public float maxLotteryScrollInterval = 1f;
    public float lotteryScrollInterval;
    /// <summary>
    /// Seconds left until the next hop; lotteryScrollInterval holds the full wait it is reset to.
    /// </summary>
    public float lotteryScrollTime;
    public float lotteryScrollIncrement;
    public int lotteryScrollHops;
    /// <summary>
    /// Index into lotteryScrolls, not a card position: with the offer positions 0 and 2 left, index
    /// 1 means card 2.
    /// </summary>
    public int lotteryScrollIndex;
    /// <summary>
    /// Card position of the won prize, as returned by the service.
    /// </summary>
    public int lotteryIndex;
    /// <summary>
    /// This list and the two below run in parallel: entry i of each belongs to the same draw
    /// button.
    /// </summary>
    public readonly List<UIButton> lotteryButtons = new();
    public readonly List<UILabel> lotteryCostTexts = new();
    public readonly List<UIImage> lotteryCostIcons = new();
    public UI_PetLottery_Item[] lotteryItems = [];
    public int petLotteryPool = 1;
    public List<PetLotteryConfig> lotteryRewards = new();
    public PetLotteryCostConfig? lotteryCostConfig;
    /// <summary>
    /// True for the last draw of a cycle, which goes straight to the result without a roll or the
    /// result banner.
    /// </summary>
    public bool isSkip;
    /// <summary>
    /// Set once the current roll has been cut short, and cleared when the next one starts.
    /// </summary>
    public bool isSkiping;
    /// <summary>
    /// Positions the light hops over, copied before the draw so that the won position is still
    /// among them.
    /// </summary>
    public List<int> lotteryScrolls = new();
    public PetServices? petServices;

    /// <summary>
    /// None is idle, Starting is the pause before the light appears, Rolling moves it, and Showing
    /// counts up the material and holds the result.
    /// </summary>
    private enum Roll { None, Starting, Rolling, Showing }

    private Roll roll;
    /// <summary>
    /// Countdown in seconds shared by Starting (1) and Showing (2); Rolling uses lotteryScrollTime
    /// instead.
    /// </summary>
    private float rollWait;
    private PetLotteryConfig? wonPrize;
    /// <summary>
    /// Runs from 0 to 1 in one second and serves directly as the share of the prize counted so far.
    /// </summary>
    private float tweenTime;
    /// <summary>
    /// Held material before the prize, from which the counter on the won card starts.
    /// </summary>
    private long tweenFrom;
    // Offer positions already drawn when the roll began; the cards keep showing that state until the roll is over.
    private readonly List<int> undrawnBeforeDraw = new();

    /// <summary>Positions the light visited, in order, since the last draw began; read by tests.</summary>
    public List<int> VisitedPositions { get; } = new();

    /// <summary>True while a draw's roll or its result is on screen.</summary>
    public bool IsRolling => roll != Roll.None;

    /// <summary>The position the light stands on, or -1 when it is hidden.</summary>
    public int LightPosition { get; private set; } = -1;

    public UI_PetLottery()
    {
        uIType = UIType.BaseUI;
    }

    /// <summary>
    /// Collects the draw buttons from the children of lotteryButtonRoot, in child order. It appends
    /// to lists and events, so it must run once per instance.
    /// </summary>
    public override void Init()
    {
        base.Init();
        petServices = GameLanuncher.Ins.TryGetService<PetServices>(out var p) ? p : null;
        closeButton.Clicked += CloseSelf;
        skipLotteryScrollButton.Clicked += SkipLottery;
        updateLotteryButton.Clicked += UpdateLotteryByVideo;
        for (var i = 0; i < lotteryButtonRoot.Transform.ChildCount; i++)
        {
            var child = lotteryButtonRoot.Transform.GetChild(i).GameObject;
            var button = child.GetComponent<UIButton>();
            // Children without a button are passed over, so n counts buttons and can differ from
            // the child index.
            if (button == null) continue;
            // Declared inside the loop, so each click handler keeps its own number; capturing a
            // shared counter would give them all the last one.
            var n = lotteryButtons.Count;
            lotteryButtons.Add(button);
            // The node paths must match the names given in Build, as a missing node would fail
            // here with a null reference.
            lotteryCostTexts.Add(child.Transform.Find("CostGroup/CostText")!.GameObject.GetComponent<UILabel>()!);
            lotteryCostIcons.Add(child.Transform.Find("CostGroup/CostIcon")!.GameObject.GetComponent<UIImage>()!);
            button.Clicked += () => LotteryButtonClick(n);
        }
    }

    /// <summary>
    /// Puts the screen back to its idle state, whatever the last session left, and then fills it.
    /// roll has to be None before UpdateLotteryButtons, or the draw button would stay disabled.
    /// </summary>
    public override void OnOpen()
    {
        base.OnOpen();
        getPetGroup.SetActive(false);
        skipLotteryScrollButton.GameObject.SetActive(false);
        lotteryFarm.GameObject.SetActive(false);
        ShowLight(-1);
        roll = Roll.None;
        // Called directly because the interval delivers its first tick after a full second.
        UpdateTimeText();
        // The subscription is handed to comp to manage. The timer follows the host's TimeProvider,
        // so a replaced clock also governs this countdown.
        comp.Add(Observable.Interval(TimeSpan.FromSeconds(1), GameLanuncher.Ins.Context.Host.TimeProvider)
            .Subscribe(this, static (_, self) => self.UpdateTimeText()));
        UpdateTopRootInfo();
        petLotteryPool = 1;
        // Loaded before UpdateCostTexts, which reads it; without a config the prices show as
        // dashes.
        if (petServices != null) lotteryCostConfig = petServices.petLotteryCostConfigDic.GetValueOrDefault(petLotteryPool);
        UpdateCostTexts();
        UpdateLotteryItems();
        UpdateLotteryButtons();
    }

    /// <summary>
    /// Closing in the middle of a roll drops the animation alone, because the service decided the
    /// draw before the roll began.
    /// </summary>
    public override void OnClose()
    {
        getPetGroup.SetActive(false);
        lotteryFarm.GameObject.SetActive(false);
        ShowLight(-1);
        roll = Roll.None;
        base.OnClose();
    }

    public void CloseSelf() => uIManager?.CloseWindows<UI_PetLottery>();

    public void UpdateTopRootInfo() => PetScreens.FillTop(levelText, moneyText, gamText);

    /// <summary>"自动刷新时间" with the service's seconds left as minutes:seconds.</summary>
    public void UpdateTimeText()
    {
        if (petServices == null) return;
        var launcher = GameLanuncher.Ins;
        updateLotteryText.Text = string.Format(CultureInfo.InvariantCulture, String_PetLotteryUpdateTime, launcher.TimeSecondsToString_MS(petServices.petLotteryUpdateTime));
    }

    /// <summary>
    /// Entry i of realCost is the price of draw i, as an id followed by an amount. A missing or
    /// short entry shows a dash and leaves the icon as it is.
    /// </summary>
    private void UpdateCostTexts()
    {
        var cost = lotteryCostConfig?.realCost;
        for (var i = 0; i < lotteryCostTexts.Count; i++)
        {
            var has = cost != null && i < cost.Count && cost[i].Length >= 2;
            lotteryCostTexts[i].Text = has ? GameLanuncher.Ins.ConvertToUniversalStr(cost![i][1]) : "-";
            if (has)
            {
                var picture = cost![i][0] == UserDataServices.GamId ? AssetServices.DiamondPictureName : AssetServices.GoldPictureName;
                lotteryCostIcons[i].Sprite = PetScreens.Assets?.GetDynamicSprite(picture, true);
                // White leaves the picture's own colours; without a picture the plain icon shape
                // is filled with the accent colour instead.
                lotteryCostIcons[i].Color = lotteryCostIcons[i].Sprite == null ? GameLanuncher.Ins.Context.UIFactory.Style.Accent : Color.White;
            }
        }
    }

    /// <summary>Only the button of the next draw shows, usable when its price is held and no roll is on.</summary>
    public void UpdateLotteryButtons()
    {
        if (petServices == null) return;
        var next = petServices.PetData.currentLotteryCount;
        for (var i = 0; i < lotteryButtons.Count; i++)
        {
            // Capped at the last button: with three buttons and a count of 3, button 2 stays
            // visible, and the price lookup for draw 3 decides whether it can be used.
            var shown = i == Math.Min(next, lotteryButtons.Count - 1);
            lotteryButtons[i].GameObject.SetActive(shown);
            if (!shown) continue;
            // The lookup comes first, so price is read only when one was found for this draw.
            var payable = petServices.TryGetPrice(petLotteryPool, next, out var price) && petServices.HeldAmount((int)price[0]) >= price[1];
            lotteryButtons[i].Interactable = payable && roll == Roll.None;
        }
    }

    /// <summary>The cards of the current offer: amount, frame, head, level, material held of the pet's next price; drawn ones masked.</summary>
    public void UpdateLotteryItems()
    {
        if (petServices == null) return;
        lotteryRewards = petServices.GetPetLotteryConfigForPool(petLotteryPool);
        // Holds the positions still to be drawn. With no entry for the pool the list is empty, so
        // every offered card is masked.
        var left = petServices.PetData.poolLotteryIndexs.GetValueOrDefault(petLotteryPool) ?? new List<int>();
        for (var i = 0; i < lotteryItems.Length; i++)
        {
            var has = i < lotteryRewards.Count;
            // A card without a prize is hidden, so an offer shorter than the card row leaves no
            // stale card on screen.
            lotteryItems[i].GameObject.SetActive(has);
            if (has) lotteryItems[i].Show(petServices, lotteryRewards[i], !left.Contains(i));
        }
    }

    /// <summary>A draw button: the draw itself, then the roll (none for the last draw of a cycle).</summary>
    public void LotteryButtonClick(int buttonIndex)
    {
        if (petServices == null || roll != Roll.None) return;
        // Read before the draw, because it names the price to report if the draw is refused.
        var before = petServices.PetData.currentLotteryCount;
        // The count starts at 0, so 2 means the third draw. With three cards one prize is left
        // then, and a roll would have nothing to choose between.
        isSkip = before >= 2;
        undrawnBeforeDraw.Clear();
        // Taken before LotterReward, while the list still describes the offer that is on screen.
        if (petServices.PetData.poolLotteryIndexs.TryGetValue(petLotteryPool, out var left)) undrawnBeforeDraw.AddRange(left);
        // A second copy, so that the path of the light is independent of later changes to either
        // list.
        lotteryScrolls = new List<int>(undrawnBeforeDraw);
        if (!petServices.LotterReward(out var index, out var result))
        {
            // The id of the currency asked for picks the message; 0 stands for no price found and
            // falls to the general text.
            var name = petServices.TryGetPrice(petLotteryPool, before, out var price) ? (int)price[0] : 0;
            uIManager?.ShowNAG(name == UserDataServices.GoldId ? "金币不足" : name == UserDataServices.GamId ? "钻石不足" : "资源不足");
            return;
        }
        lotteryIndex = index;
        wonPrize = result;
        // Shows the paid price at once, while the cards wait for the end of the roll so as not to
        // give away the result.
        UpdateTopRootInfo();
        StartLotteryScroll();
    }

    /// <summary>
    /// Resets the counters of the roll and starts the one-second pause; from here Update carries it
    /// on.
    /// </summary>
    private void StartLotteryScroll()
    {
        VisitedPositions.Clear();
        isSkiping = false;
        skipLotteryScrollButton.GameObject.SetActive(true);
        lotteryItemRootAnimator?.Play(LigthAnimation, 0f);
        lotteryAnimator?.SetBool("IsEnd", false);
        lotteryAnimator?.Play(LotteryAnimation, 0f);
        // Disabled directly rather than through UpdateLotteryButtons, which would already switch
        // to the button of the following draw.
        for (var i = 0; i < lotteryButtons.Count; i++) lotteryButtons[i].Interactable = false;
        lotteryScrollInterval = minLotteryScrollInterval;
        // With the defaults (1 - 0.1) / 3 = 0.3, so the interval grows 0.1, 0.4, 0.7, 1. A stop
        // count of 0 avoids the division and reaches the slowest pace in one step.
        lotteryScrollIncrement = lotteryScrollStopCount > 0 ? (maxLotteryScrollInterval - minLotteryScrollInterval) / lotteryScrollStopCount : maxLotteryScrollInterval;
        lotteryScrollHops = 0;
        lotteryScrollIndex = 0;
        roll = Roll.Starting;
        rollWait = 1f;
        // Must come after roll is set to Starting, because SkipLottery does nothing in any state
        // but Starting and Rolling.
        if (isSkip) SkipLottery();
    }

    /// <summary>Ends the roll at once (the skip button, or by itself on the last draw of a cycle); once per draw.</summary>
    public void SkipLottery()
    {
        // The skip button stays visible while the result shows; a click then is ignored, so it
        // cannot restart the two seconds of Showing.
        if (roll is not (Roll.Starting or Roll.Rolling) || isSkiping) return;
        isSkiping = true;
        lotteryItemRootAnimator?.Play(DefAnimation, 0f);
        EndLottery();
    }

    /// <summary>
    /// Advances the roll by frame time. A timer is reset to its full length rather than carrying
    /// the remainder over, so one frame makes at most one hop.
    /// </summary>
    protected override void Update()
    {
        if (!isOpening || roll == Roll.None) return;
        var dt = Time.DeltaTime;
        switch (roll)
        {
            case Roll.Starting:
                rollWait -= dt;
                if (rollWait > 0f) break;
                roll = Roll.Rolling;
                lotteryScrollIndex = 0;
                // The light appears on the first remaining position, and this does not count as a
                // hop. With no positions recorded it goes straight to the won card.
                MoveLightTo(lotteryScrolls.Count > 0 ? lotteryScrolls[0] : lotteryIndex);
                lotteryScrollTime = lotteryScrollInterval;
                break;
            case Roll.Rolling:
                lotteryScrollTime -= dt;
                if (lotteryScrollTime > 0f) break;
                Hop();
                break;
            case Roll.Showing:
                // The count-up takes the first second of the two; the rest holds the final number
                // on screen.
                if (tweenTime < 1f)
                {
                    tweenTime = MathF.Min(1f, tweenTime + dt);
                    ShowWonCounters(tweenTime);
                }
                rollWait -= dt;
                if (rollWait <= 0f) FinishShowing();
                break;
        }
    }

    // One hop of the light to the next position still in the offer; the hops slow down after the fast run and the
    // roll stops on the won prize once they are at their slowest.
    private void Hop()
    {
        if (lotteryScrolls.Count == 0)
        {
            EndLottery();
            return;
        }
        // Advances before it moves, because the light already stands on index 0 when rolling
        // begins, and wraps to the start after the last entry.
        lotteryScrollIndex = (lotteryScrollIndex + 1) % lotteryScrolls.Count;
        var position = lotteryScrolls[lotteryScrollIndex];
        MoveLightTo(position);
        lotteryScrollHops++;
        GameLanuncher.Ins.Logger.LogDebug("转轮: {Position}", position);
        // The small tolerance absorbs float rounding from adding the increments, which may end
        // just short of the maximum.
        var slowest = lotteryScrollInterval >= maxLotteryScrollInterval - 1e-4f;
        // Uses the pace this hop was waited at. By default hops 1 to 20 come 0.1 apart, hops 21
        // and 22 after 0.4 and 0.7, and hop 23 is the first at 1 second. With three positions left
        // the light then stops at hop 23, 24 or 25, whichever lands on the won card.
        if (slowest && position == lotteryIndex)
        {
            EndLottery();
            return;
        }
        // Slows down from hop 20 on by default; the cap keeps extra hops at the maximum interval.
        if (lotteryScrollHops >= lotteryScrollCount)
            lotteryScrollInterval = MathF.Min(maxLotteryScrollInterval, lotteryScrollInterval + lotteryScrollIncrement);
        lotteryScrollTime = lotteryScrollInterval;
    }

    /// <summary>
    /// Records the visit as well, which the direct calls to ShowLight for hiding and for the final
    /// position do not.
    /// </summary>
    private void MoveLightTo(int position)
    {
        VisitedPositions.Add(position);
        ShowLight(position);
    }

    private void ShowLight(int position)
    {
        LightPosition = position;
        // The cast to uint makes -1 a huge number, so hiding and out-of-range positions share one
        // test.
        var on = (uint)position < (uint)lotteryItems.Length;
        lotteryLigth.GameObject.SetActive(on);
        lotteryBottomLigth.GameObject.SetActive(on);
        if (!on) return;
        var card = lotteryItems[position].rectTransform;
        lotteryLigth.AnchoredPosition = card.AnchoredPosition;
        // Half the card's height plus 14 below its centre: for a card 318 high that is 159 + 14 =
        // 173 down.
        lotteryBottomLigth.AnchoredPosition = card.AnchoredPosition + new Vector2(0f, -card.SizeDelta.Y * 0.5f - 14f);
    }

    /// <summary>
    /// Common end of a full and a skipped roll. It puts the light and the won frame on the won
    /// card, because a skipped light may stand elsewhere or not be shown yet.
    /// </summary>
    private void EndLottery()
    {
        roll = Roll.Showing;
        rollWait = 2f;
        ShowLight(lotteryIndex);
        lotteryFarm.GameObject.SetActive(true);
        lotteryFarm.AnchoredPosition = lotteryItems[Math.Clamp(lotteryIndex, 0, lotteryItems.Length - 1)].rectTransform.AnchoredPosition;
        lotteryAnimator?.SetBool("IsEnd", true);
        // The banner is left out on the last draw of a cycle, where the card's frame and counter
        // show the result alone.
        getPetGroup.SetActive(!isSkip);
        if (wonPrize != null && petServices != null && petServices.petConfigDic.TryGetValue(wonPrize.petId, out var pet))
            getPetText.Text = "获得 " + pet.name + "魂石 x" + wonPrize.realReward[1].ToString(CultureInfo.InvariantCulture);
        // Treats the held amount as already including the prize: 45 held after winning 10 starts
        // the counter at 35, and it climbs back to 45.
        tweenFrom = wonPrize != null && petServices != null ? petServices.HeldAmount(wonPrize.realReward[0]) - wonPrize.realReward[1] : 0;
        tweenTime = 0f;
        // Puts the bar at its starting value right away instead of waiting for the next Update.
        ShowWonCounters(0f);
    }

    private void ShowWonCounters(float t)
    {
        if (wonPrize == null || (uint)lotteryIndex >= (uint)lotteryItems.Length) return;
        var amount = wonPrize.realReward[1];
        // Starting from 35 with a prize of 10, t = 0.4 shows 39 and t = 1 shows 45.
        lotteryItems[lotteryIndex].ShowCount(tweenFrom + (long)MathF.Round(amount * t));
    }

    private void FinishShowing()
    {
        // Cleared before the buttons are updated, since they can be used only in the None state.
        roll = Roll.None;
        getPetGroup.SetActive(false);
        skipLotteryScrollButton.GameObject.SetActive(false);
        lotteryAnimator?.Play(DefAnimation, 0f);
        lotteryItemRootAnimator?.Play(DefAnimation, 0f);
        // First repaint since the draw: the won card becomes masked here. The won frame and the
        // light are not hidden and stay on that card.
        UpdateLotteryItems();
        UpdateLotteryButtons();
    }

    /// <summary>The refresh button: a reward video, then a new offer.</summary>
    public void UpdateLotteryByVideo()
    {
        var sdk = GameLanuncher.Ins.sdkManager;
        // Ignores a click while a video is already being fetched, before the click is reported to
        // analytics.
        if (sdk != null && sdk.rewardVideoPulling) return;
        // A new offer during a roll would change the cards under the light.
        if (roll != Roll.None) return;
        AnalyticsEvent("pet_click", "点击看广告重置宠物抽卡");
        if (sdk == null)
        {
            GameLanuncher.Ins.Logger.LogDebug("SdkManager 不存在 跳过激励视频");
            return;
        }
        // The offer is changed in the callback and not here, so it stays as it is until the
        // callback is called.
        sdk.ShowVideoADS(UpdateLotteryVideoCallBack);
    }

    /// <summary>The video's reward: a new cycle of the pool, shown at once.</summary>
    public void UpdateLotteryVideoCallBack()
    {
        AnalyticsEvent("pet_reward", "获取看广告重置宠物抽卡");
        // The won frame belongs to the old offer and would otherwise mark a card of the new one.
        lotteryFarm.GameObject.SetActive(false);
        // Precedes the two updates because both read the offer and the draw count from the
        // service.
        petServices?.ResetPetLotteryConfigForPool(petLotteryPool);
        UpdateLotteryItems();
        UpdateLotteryButtons();
    }

    /// <summary>
    /// Without an SDK the event goes to the debug log, so callers need no check of their own.
    /// </summary>
    private static void AnalyticsEvent(string id, string data)
    {
        var sdk = GameLanuncher.Ins.sdkManager;
        if (sdk != null) sdk.AnalyticsEvent(id, data);
        else GameLanuncher.Ins.Logger.LogDebug("SDK 桥接不存在 跳过打点: {EventID} {EventData}", id, data);
    }

    /// <summary>
    /// Creates the nodes first and the component last, with its references set. The banner, skip
    /// button, light and won frame are left active here and hidden by OnOpen.
    /// </summary>
    public static GameObject Build(GameContext context, Transform? parent)
    {
        var f = context.UIFactory;
        var s = f.Style;
        var root = context.Scene.CreateObject(nameof(UI_PetLottery), parent);
        var rect = root.AddComponent<UIRect>().Stretch();
        f.CreateOverlay(rect, "Dim");
        var panel = f.CreatePanel(rect, "Panel", new Vector2(940, 640));
        var header = f.CreateHeader(panel.UIRect, "宠物召唤");
        var (level, gold, gems) = PetScreens.BuildTop(f, header.UIRect);
        var close = f.CreateCloseButton(panel.UIRect);

        var timer = PetScreens.Label(f, panel.UIRect, "UpdateTimeText", "", s.SmallSize, s.TextDark, HorizontalAlignment.Left, UIAnchor.TopLeft, new Vector2(40, -88), new Vector2(260, 60));
        var refresh = f.CreateButton(panel.UIRect, "UpdateLotteryButton", "看广告刷新", new Vector2(200, 52), UIButtonKind.Primary);
        refresh.UIRect.Place(UIAnchor.TopRight, new Vector2(-40, -92), new Vector2(200, 52));
        if (UIFactory.LabelOf(refresh) is { } rl) rl.FontSize = s.SmallSize;

        // The three cards, the light and the won frame.
        var itemRoot = f.CreateRect(panel.UIRect, "LotteryItemRoot", new Vector2(880, 360));
        itemRoot.Place(UIAnchor.Center, new Vector2(0, -10), new Vector2(880, 360));
        // 272 by 342 is 12 wider than the 248 by 318 card on each side, so the outline shows
        // around it.
        var light = f.CreateImage(itemRoot, "LotteryLigth", new Vector2(272, 342), new Color(1f, 0.85f, 0.3f, 0.25f));
        light.CornerRadius = 26;
        light.OutlineWidth = 8;
        light.OutlineColor = Color.FromHex("#FFD54A");
        light.RaycastTarget = false;
        light.UIRect.Place(UIAnchor.Center, Vector2.Zero, new Vector2(272, 342));
        var items = new UI_PetLottery_Item[3];
        // Centres at -286, 0 and 286. Cards 248 wide leave gaps of 38 and span 820 of the 880
        // available.
        for (var i = 0; i < 3; i++) items[i] = UI_PetLottery_Item.Build(f, itemRoot, i, new Vector2((i - 1) * 286, 0));
        var bottomLight = f.CreateImage(itemRoot, "LotteryBottomLigth", new Vector2(220, 10), Color.FromHex("#FFD54A"));
        bottomLight.CornerRadius = 5;
        bottomLight.RaycastTarget = false;
        bottomLight.UIRect.Place(UIAnchor.Center, Vector2.Zero, new Vector2(220, 10));
        var won = f.CreateImage(itemRoot, "LotteryFarm", new Vector2(282, 352), Color.Clear);
        won.CornerRadius = 28;
        won.OutlineWidth = 6;
        won.OutlineColor = Color.FromHex("#4CC46A");
        won.RaycastTarget = false;
        won.UIRect.Place(UIAnchor.Center, Vector2.Zero, new Vector2(282, 352));
        PetScreens.Tag(f, won.UIRect, "WonTag", "获得", Color.FromHex("#4CC46A"), UIAnchor.Top, new Vector2(0, 16), new Vector2(90, 32));

        var group = f.CreateImage(panel.UIRect, "GetPetGroup", new Vector2(520, 64), new Color(0.12f, 0.16f, 0.22f, 0.85f));
        group.CornerRadius = 32;
        group.RaycastTarget = false;
        group.UIRect.Place(UIAnchor.Center, new Vector2(0, -10), new Vector2(520, 64));
        var groupText = f.CreateLabel(group.UIRect, "Text", "", s.BodySize, Color.FromHex("#FFE070"));
        groupText.RaycastTarget = false;

        // The draw buttons (one per draw of a cycle, the next one shown) and the skip button.
        var buttons = f.CreateRect(panel.UIRect, "LotteryButtonRoot", new Vector2(300, s.ButtonHeight));
        buttons.Place(UIAnchor.Bottom, new Vector2(0, 28), new Vector2(300, s.ButtonHeight));
        for (var i = 0; i < 3; i++)
        {
            var b = f.CreateButton(buttons, "LotteryButton_" + i, "", new Vector2(300, s.ButtonHeight), UIButtonKind.Accent);
            // The three buttons fill the same rectangle, which works because UpdateLotteryButtons
            // shows one at a time.
            b.UIRect.Stretch();
            PetScreens.Label(f, b.UIRect, "Title", i == 0 ? "召唤" : "再次召唤", s.ButtonTextSize, s.TextLight, HorizontalAlignment.Left, UIAnchor.Left, new Vector2(28, 0), new Vector2(130, 44)).Shadow = true;
            // Init looks up CostGroup/CostIcon and CostGroup/CostText by these names.
            var costGroup = f.CreateRect(b.UIRect, "CostGroup", new Vector2(130, 44));
            costGroup.Place(UIAnchor.Right, new Vector2(-16, 0), new Vector2(130, 44));
            var coin = f.CreateImage(costGroup, "CostIcon", new Vector2(34, 34), s.Accent);
            coin.UIRect.Place(UIAnchor.Left, Vector2.Zero, new Vector2(34, 34));
            coin.RaycastTarget = false;
            PetScreens.Label(f, costGroup, "CostText", "0", s.BodySize, s.TextLight, HorizontalAlignment.Left, UIAnchor.Left, new Vector2(40, 0), new Vector2(90, 40)).Wrap = false;
        }
        var skip = f.CreateButton(panel.UIRect, "SkipLotteryScrollButton", "跳过", new Vector2(140, 52), UIButtonKind.Neutral);
        skip.UIRect.Place(UIAnchor.BottomRight, new Vector2(-40, 34), new Vector2(140, 52));

        // The two animators scale different nodes. The light is a child of the card area, so its
        // pulse is multiplied by the area's own.
        var itemAnimator = itemRoot.GameObject.AddComponent<Animator>();
        // The rest state has an amplitude of 0, which sets the scale back to 1 when a pulse is
        // left midway.
        itemAnimator.AddState(DefAnimation, 0.1f, clip: new LotteryPulse(light.UIRect.Transform, 0f));
        itemAnimator.AddState(LigthAnimation, 0.6f, loop: true, clip: new LotteryPulse(light.UIRect.Transform, 0.05f));
        var panelAnimator = panel.GameObject.AddComponent<Animator>();
        panelAnimator.AddState(DefAnimation, 0.1f, clip: new LotteryPulse(itemRoot.Transform, 0f));
        panelAnimator.AddState(LotteryAnimation, 1.2f, loop: true, clip: new LotteryPulse(itemRoot.Transform, 0.015f));
        panelAnimator.AddParameter("IsEnd", AnimatorParameterType.Bool);

        root.AddComponent(new UI_PetLottery
        {
            getPetGroup = group.GameObject,
            getPetText = groupText,
            levelText = level,
            moneyText = gold,
            gamText = gems,
            lotteryAnimator = panelAnimator,
            lotteryItemRoot = itemRoot,
            updateLotteryButton = refresh,
            updateLotteryText = timer,
            lotteryButtonRoot = buttons,
            closeButton = close,
            skipLotteryScrollButton = skip,
            lotteryItemRootAnimator = itemAnimator,
            lotteryFarm = won.UIRect,
            lotteryLigth = light.UIRect,
            lotteryBottomLigth = bottomLight.UIRect,
            lotteryItems = items,
        });
        return root;
    }

    /// <summary>A gentle breathing scale of one node; amplitude 0 holds it at rest.</summary>
    private sealed class LotteryPulse(Transform node, float amplitude) : IProceduralClip
    {
        /// <summary>
        /// One full swing per unit of t. With amplitude 0.05 the scale is 1.05 at t = 0.25 and 0.95
        /// at t = 0.75; it is 1 at whole numbers, so a loop over whole units has no jump.
        /// </summary>
        public void Sample(float t) => node.LocalScale = new Vector3(1f + amplitude * MathF.Sin(t * MathF.Tau));

        public void Reset() => node.LocalScale = Vector3.One;
    }
}

/// <summary>One offered prize: amount, frame, the pet's head and level, and the material held against its next price.</summary>
public sealed class UI_PetLottery_Item : Behaviour
{
    public UIRect rectTransform = null!;
    public UILabel rewardText = null!;
    public UILabel nameText = null!;
    public UIImage petQualityImage = null!;
    public UIImage petIcon = null!;
    public UILabel levelText = null!;
    public UISlider levelSlider = null!;
    public UILabel levelSliderText = null!;
    public GameObject mask = null!;
    public UIImage card = null!;
    public long rewardCount;
    /// <summary>
    /// Material needed for the pet's next level; 0 makes ShowCount write the highest-level text.
    /// </summary>
    public long chip;

    /// <summary>Shows <paramref name="prize"/>; a drawn prize is masked and dimmed to half brightness.</summary>
    public void Show(PetServices pets, PetLotteryConfig prize, bool drawn)
    {
        // realReward holds the item id first and the amount second.
        rewardCount = prize.realReward[1];
        rewardText.Text = "x" + rewardCount.ToString(CultureInfo.InvariantCulture);
        var config = pets.petConfigDic.GetValueOrDefault(prize.petId);
        var level = pets.GetCurrentLevelConfig(prize.petId);
        if (config != null)
        {
            PetScreens.SetFrame(petQualityImage, AssetServices.String_PetQuality_Name, config.quality);
            PetScreens.SetIcon(petIcon, config.icom);
            nameText.Text = config.name;
        }
        levelText.Text = "Lv." + (level?.level ?? 1).ToString(CultureInfo.InvariantCulture);
        // Must be set before ShowCount, which measures the held amount against it.
        chip = PetScreens.MaterialNeed(level);
        ShowCount(pets.HeldAmount(prize.realReward[0]));
        mask.SetActive(drawn);
        // Both cases set a colour, since the same card is reused for later offers and has to lose
        // its dimming.
        var tint = drawn ? new Color(0.5f, 0.5f, 0.5f, 1f) : Color.White;
        petIcon.Color = tint;
        // Without a sprite the frame's colour is left alone, because white or grey would then
        // paint the bare shape.
        if (petQualityImage.Sprite != null) petQualityImage.Color = tint;
        card.Color = drawn ? new Color(0.78f, 0.76f, 0.72f, 1f) : Color.White;
    }

    /// <summary>The material bar at <paramref name="held"/> (capped at its maximum).</summary>
    public void ShowCount(long held)
    {
        // At least 1, so the bar has a range even when nothing more is needed.
        var need = Math.Max(1, chip);
        levelSlider.MaxValue = need;
        // With 45 held and 30 needed the bar gets 30 of 30, while the text is made from the real
        // 45 and 30.
        levelSlider.Value = Math.Min(held, need);
        levelSliderText.Text = chip > 0 ? PetScreens.Slider(held, chip) : "已满级";
    }

    /// <summary>
    /// Builds one card centred at the given offset and returns its component; the contents come
    /// later from Show.
    /// </summary>
    public static UI_PetLottery_Item Build(UIFactory f, UIRect parent, int index, Vector2 at)
    {
        var s = f.Style;
        var size = new Vector2(248, 318);
        var card = f.CreateImage(parent, "LotteryItem_" + index, size, Color.White);
        card.CornerRadius = 22;
        card.Shadow = true;
        card.ShadowColor = s.Shadow;
        card.RaycastTarget = false;
        card.UIRect.Place(UIAnchor.Center, at, size);
        var (frame, icon) = PetScreens.FramedIcon(f, card.UIRect, "PetQualityImage", 168);
        frame.UIRect.Place(UIAnchor.Top, new Vector2(0, -18), new Vector2(168, 168));
        var level = PetScreens.LevelBadge(f, frame.UIRect, s.SmallSize - 2, new Vector2(8, -8), new Vector2(62, 26));
        var reward = PetScreens.Label(f, frame.UIRect, "RewardText", "x0", s.BodySize, s.TextLight, HorizontalAlignment.Right, UIAnchor.BottomRight, new Vector2(-14, 8), new Vector2(100, 32));
        reward.Shadow = true;
        var name = PetScreens.Label(f, card.UIRect, "NameText", "", s.BodySize, s.TextDark, HorizontalAlignment.Center, UIAnchor.Bottom, new Vector2(0, 62), new Vector2(220, 34));
        var slider = f.CreateProgressBar(card.UIRect, "LevelSlider", new Vector2(200, 26), s.Success);
        slider.UIRect.Place(UIAnchor.Bottom, new Vector2(0, 24), new Vector2(200, 26));
        var sliderText = PetScreens.Label(f, slider.UIRect, "LevelSliderText", "0/0", 18, s.TextLight, HorizontalAlignment.Center, UIAnchor.Center, Vector2.Zero, new Vector2(200, 26));
        sliderText.Shadow = true;
        var mask = f.CreateImage(card.UIRect, "Mask", Vector2.Zero, new Color(0.15f, 0.15f, 0.18f, 0.45f));
        mask.UIRect.Stretch();
        mask.CornerRadius = 22;
        mask.RaycastTarget = false;
        // The icon frame starts 18 below the card's top and is 168 high, so its middle is at 102.
        // A label 48 high placed at -78 has its centre there.
        var maskText = f.CreateLabel(mask.UIRect, "Text", "已抽取", s.TitleSize, s.TextLight);
        // Over the icon's middle, clear of the count in the icon's corner and of the name below it.
        maskText.UIRect.Place(UIAnchor.Top, new Vector2(0, -18 - 84 + 24), new Vector2(200, 48));
        maskText.Wrap = false;
        maskText.Shadow = true;
        maskText.RaycastTarget = false;
        // Starts hidden; Show turns it on for a prize already drawn.
        mask.GameObject.SetActive(false);
        return card.GameObject.AddComponent(new UI_PetLottery_Item
        {
            rectTransform = card.UIRect,
            rewardText = reward,
            nameText = name,
            petQualityImage = frame,
            petIcon = icon,
            levelText = level,
            levelSlider = slider,
            levelSliderText = sliderText,
            mask = mask.GameObject,
            card = card,
        });
    }
}
