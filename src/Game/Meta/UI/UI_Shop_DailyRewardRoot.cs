/*
 * Runs the shop's daily offers. UI_Shop_DailyRewardRoot owns a fixed grid of
 * UI_Shop_DailyRewardItem cards and drives them: Init gives each card its offer index, OnOpen
 * subscribes to the shop's change stream and redraws, OnSecond refreshes the timers, and OnClose
 * ends the subscription. Each card reads its offer from ShopServices by index, remembers the
 * offer's key and type, and sends clicks back to the service by that type. Init must come before
 * OnOpen, because both classes look up the service only there.
 */
using System.Globalization;
using System.Numerics;
using Liyuan.Engine.Core;
using Liyuan.Engine.Text;
using Liyuan.Engine.UI;
using Liyuan.Game.Framework;
using Microsoft.Extensions.Logging;
using R3;

namespace Liyuan.Game.Meta.UI;

/// <summary>The daily offers: the time to the next refresh and one item per offer on sale.</summary>
public sealed class UI_Shop_DailyRewardRoot : Behaviour
{
    public const int ItemCount = 6;

    public UILabel updateTimeText = null!;
    public readonly List<UI_Shop_DailyRewardItem> items = new();
    private ShopServices? shop;
    /// <summary>
    /// Held between OnOpen and OnClose, so a closed shop does not redraw its cards on data changes.
    /// </summary>
    private IDisposable? changes;

    public void Init(UI_Shop owner)
    {
        _ = owner;
        // Looked up once. If the service is not registered yet, the field stays null, the timer is
        // not written and opening subscribes to nothing.
        shop = GameLanuncher.Ins.TryGetService<ShopServices>(out var s) ? s : null;
        for (var i = 0; i < items.Count; i++) items[i].Init(i);
    }

    public void OnOpen()
    {
        // Ends a subscription left from an earlier opening, so that opening twice without a close
        // does not redraw everything twice per change.
        changes?.Dispose();
        // The section is passed as state, which lets the lambda be static and capture nothing.
        changes = shop?.SubDailyRewardOnChangeed().Subscribe(this, static (_, self) => self.UpdateItems());
        // Draws the timer and cards at once instead of leaving old content up until the next tick
        // or change.
        UpdateTime();
        UpdateItems();
    }

    public void OnClose()
    {
        changes?.Dispose();
        changes = null;
    }

    /// <summary>Every second while the shop is open: the refresh time and the advertisement offer's state.</summary>
    public void OnSecond()
    {
        UpdateTime();
        // Safe to call on the whole list: cards that are hidden or hold another kind of offer
        // return at once.
        foreach (var item in items) item.UpdateADState();
    }

    public void UpdateItems()
    {
        foreach (var item in items) item.UpdateInfo();
    }

    private void UpdateTime()
    {
        if (shop != null) updateTimeText.Text = "刷新倒计时 " + shop.GetDailyRewardUpdateTime();
    }

    public static UI_Shop_DailyRewardRoot Build(UIFactory f, UIRect content)
    {
        var st = f.Style;
        var root = f.CreateStretch(content, "DailyRewardRoot");
        var bar = f.CreateImage(root, "TimeBar", new Vector2(360, 48), st.Hud);
        bar.CornerRadius = 24f;
        bar.UIRect.Place(UIAnchor.Top, new Vector2(0, -16), new Vector2(360, 48));
        var time = f.CreateLabel(bar.UIRect, "UpdateTimeText", "", st.BodySize, st.TextLight);
        time.Wrap = false;
        var itemRoot = f.CreateRect(root, "ItemRoot", new Vector2(940, 470));
        itemRoot.Place(UIAnchor.Bottom, new Vector2(0, 14), new Vector2(940, 470));
        var section = root.GameObject.AddComponent(new UI_Shop_DailyRewardRoot { updateTimeText = time });
        for (var i = 0; i < ItemCount; i++)
        {
            var item = UI_Shop_DailyRewardItem.Build(f, itemRoot, i);
            // Three columns and two rows: index 4 gives column 1 and the lower row, so x = 0 and y
            // = -118. With cards of 296 by 222, the steps of 312 and 234 leave gaps of 16 and 12.
            var x = (i % 3 - 1) * 312f;
            var y = i < 3 ? 116f : -118f;
            item.GetComponent<UIRect>()!.Place(UIAnchor.Center, new Vector2(x, y), UI_Shop_DailyRewardItem.Size);
            section.items.Add(item);
        }

        return section;
    }
}

/// <summary>
/// One daily offer: its first reward, and a button that takes it for free, after a video, or at its price after a
/// confirmation. A mask covers it when it is taken (or, for the video offer, while it is not ready).
/// </summary>
public sealed class UI_Shop_DailyRewardItem : Behaviour
{
    public static readonly Vector2 Size = new(296, 222);

    public int index;
    public UI_RewardItem rewardItem = null!;
    public UILabel nameText = null!, amountText = null!;
    public UIButton button = null!;
    public UIRect priceGroup = null!;
    public UIImage priceIcon = null!;
    public UILabel priceText = null!;
    public UILabel freeText = null!;
    public UIImage videoBadge = null!;
    public UILabel coolDownText = null!;
    public UIImage mask = null!;
    public UILabel maskText = null!;
    private ShopServices? shop;
    /// <summary>
    /// Key and type of the offer last drawn by UpdateInfo. OnButton acts on these, so a click
    /// applies to what the card shows, not to whatever the service's list holds at that moment.
    /// </summary>
    private int configKey;
    private int type;

    /// <summary>
    /// The index ties this card to one position in the service's offer list. Call it once per card,
    /// since each call adds another click handler.
    /// </summary>
    public void Init(int i)
    {
        index = i;
        shop = GameLanuncher.Ins.TryGetService<ShopServices>(out var s) ? s : null;
        button.Clicked += OnButton;
    }

    /// <summary>Shows offer <see cref="index"/>; hidden when there is none.</summary>
    public void UpdateInfo()
    {
        var offers = shop?.ShopData.dailyRewardDatas;
        // An offer without rewards is treated like a missing one, because the code below reads the
        // first reward without a further check.
        var has = offers != null && index < offers.Count && offers[index].rewards.Count > 0;
        GameObject.SetActive(has);
        if (!has) return;
        var offer = offers![index];
        configKey = offer.configKey;
        // An offer whose config cannot be found gets type 0.
        type = shop!.GetDailyRewardConfig(configKey)?.type ?? 0;
        var reward = offer.rewards[0];
        // The slot itself is given 1; the real amount goes to the separate label below, for
        // example "x" followed by the formatted number.
        rewardItem.UpdateInfo(reward[0], 1);
        nameText.Text = ShopLook.ItemName(reward[0]);
        amountText.Text = "x" + ShopLook.Number(reward[1]);
        // Every type other than the free and the video one counts as priced, so a new type added
        // to the config shows a price and takes the buying path in OnButton.
        var priced = type != ShopServices.DailyFreeType && type != ShopServices.DailyADType;
        priceGroup.GameObject.SetActive(priced);
        freeText.GameObject.SetActive(!priced);
        videoBadge.GameObject.SetActive(type == ShopServices.DailyADType);
        // Only the first price entry is shown, with the currency id at index 0 and the amount at
        // index 1.
        if (priced && offer.prices.Count > 0)
        {
            ShopLook.SetIcon(priceIcon, offer.prices[0][0]);
            ShopLook.SetPrice(priceIcon, priceText, ShopLook.Number(offer.prices[0][1]));
        }

        // The video offer leaves here because its mask depends on the remaining count and the
        // cool-down, not on the claimed flag checked below.
        if (type == ShopServices.DailyADType)
        {
            UpdateADState();
            return;
        }

        freeText.Text = GameLanuncher.STRING_AD_FREE_TEXT;
        // The same card may have shown the video offer before, so its cool-down label has to be
        // switched off.
        coolDownText.GameObject.SetActive(false);
        var taken = shop.HaveDailyReward(configKey);
        SetTaken(taken, "已领取");
    }

    /// <summary>The video offer: its count today, its cool-down, and whether it can be taken now.</summary>
    public void UpdateADState()
    {
        // Called each second on every card. A hidden card has no current offer, and its type may
        // be left from an earlier one, so it is skipped. UpdateInfo activates the card before
        // calling this, so its own call gets through.
        if (shop == null || type != ShopServices.DailyADType || !GameObject.ActiveSelf) return;
        var data = shop.ShopData;
        // Only a negative count shows the plain free text; zero is still written through the count
        // format.
        freeText.Text = data.dailyGamADCount < 0
            ? GameLanuncher.STRING_AD_FREE_TEXT
            : string.Format(CultureInfo.InvariantCulture, GameLanuncher.STRING_AD_FREE_FORMAT, data.dailyGamADCount);
        coolDownText.GameObject.SetActive(data.dailyGamADCoolDown > 0);
        if (data.dailyGamADCoolDown > 0) coolDownText.Text = ShopLook.MinutesSeconds(data.dailyGamADCoolDown);
        // Both conditions are needed. A count of 3 with 45 seconds left is masked as cooling down,
        // a count of 0 is masked as used up for today, and a count of 3 with no time left opens
        // the button.
        var ready = data.dailyGamADCount > 0 && data.dailyGamADCoolDown <= 0;
        SetTaken(!ready, data.dailyGamADCount > 0 ? "冷却中" : "今日已领完");
    }

    public void OnButton()
    {
        if (shop == null) return;
        if (type == ShopServices.DailyFreeType)
        {
            shop.GetDailyReward(index, configKey, true);
            return;
        }

        if (type != ShopServices.DailyADType)
        {
            // No balance is checked here; the service gets the position and key and handles the
            // purchase.
            shop.BuyDailyGoods(index, configKey);
            return;
        }

        var l = GameLanuncher.Ins;
        var sdk = l.sdkManager;
        // While a reward video is already being requested, further clicks are ignored, so one wait
        // cannot start two videos.
        if (sdk != null && sdk.rewardVideoPulling) return;
        if (sdk == null)
        {
            l.Logger.LogDebug("SDK 桥不存在 跳过激励视频");
            return;
        }

        // Copied because the reward callback runs later, when a refresh may have put another offer
        // into this card. The grant then still names the offer that was clicked.
        var at = index;
        var key = configKey;
        sdk.AnalyticsEvent("ShopDailyRewardConfig_id_2_click", "点击每日广告奖励");
        sdk.ShowVideoADS(() =>
        {
            sdk.AnalyticsEvent("ShopDailyRewardConfig_id_2_reward", "获取每日广告奖励");
            shop.GetDailyReward(at, key, true);
            // Redraws this card straight after the grant, so the new count and cool-down show
            // without waiting for the next tick.
            UpdateInfo();
        });
    }

    private void SetTaken(bool taken, string text)
    {
        // Mask and button change together, so a covered card cannot be pressed. The text is set
        // even when the mask is hidden, where it has no visible effect.
        mask.GameObject.SetActive(taken);
        maskText.Text = text;
        button.Interactable = !taken;
    }

    /// <summary>
    /// The index is used only for the object's name here; the offer index is set later by Init.
    /// </summary>
    public static UI_Shop_DailyRewardItem Build(UIFactory f, UIRect parent, int index)
    {
        var st = f.Style;
        var card = f.CreatePanel(parent, "DailyRewardItem_" + index, Size, ShopLook.CardColor);
        var reward = UI_RewardItem.Build<UI_RewardItem>(f, card.UIRect, "RewardItem", 96f, false);
        reward.GetComponent<UIRect>()!.Place(UIAnchor.TopLeft, new Vector2(20, -20), new Vector2(96, 96));
        var name = f.CreateLabel(card.UIRect, "NameText", "", st.BodySize, st.TextDark, HorizontalAlignment.Left, new Vector2(160, 40));
        name.UIRect.Place(UIAnchor.TopLeft, new Vector2(128, -26), new Vector2(160, 40));
        name.Wrap = false;
        var amount = f.CreateLabel(card.UIRect, "AmountText", "", st.TitleSize - 6, st.Primary, HorizontalAlignment.Left, new Vector2(160, 40));
        amount.UIRect.Place(UIAnchor.TopLeft, new Vector2(128, -70), new Vector2(160, 40));
        amount.Wrap = false;
        var size = new Vector2(256, 60);
        var button = f.CreateButton(card.UIRect, "Button", "", size, UIButtonKind.Accent);
        button.UIRect.Place(UIAnchor.Bottom, new Vector2(0, 18), size);
        var price = ShopLook.PriceTag(f, button.UIRect, "Price", new Vector2(170, 44), st.ButtonTextSize, st.TextLight, out var icon, out var priceText);
        priceText.Shadow = true;
        var free = f.CreateLabel(button.UIRect, "FreeText", "免费", st.ButtonTextSize, st.TextLight);
        free.Shadow = true;
        free.Wrap = false;
        // The label lies on top of the button, so it must not catch the taps meant for it.
        free.RaycastTarget = false;
        var badge = ShopLook.VideoBadge(f, button.UIRect, "Video", new Vector2(-90, 0), 30f);
        var mask = f.CreateImage(card.UIRect, "Mask", Vector2.Zero, ShopLook.TakenMask);
        // The zero size given at creation does not matter, since stretching makes the mask follow
        // the card.
        mask.UIRect.Stretch();
        mask.CornerRadius = st.PanelRadius;
        var maskText = f.CreateLabel(mask.UIRect, "Text", "已领取", st.TitleSize - 4, st.TextLight, HorizontalAlignment.Center, new Vector2(260, 44));
        maskText.UIRect.Place(UIAnchor.Center, new Vector2(0, 14), new Vector2(260, 44));
        maskText.Shadow = true;
        // Over the mask: the video offer's cool-down reads while it covers the item.
        var coolDown = f.CreateLabel(card.UIRect, "CoolDownText", "", st.BodySize, Color.FromHex("#FFD54A"), HorizontalAlignment.Center, new Vector2(260, 32));
        coolDown.UIRect.Place(UIAnchor.Center, new Vector2(0, -26), new Vector2(260, 32));
        coolDown.Shadow = true;
        coolDown.RaycastTarget = false;
        return card.GameObject.AddComponent(new UI_Shop_DailyRewardItem
        {
            rewardItem = reward,
            nameText = name,
            amountText = amount,
            button = button,
            priceGroup = price,
            priceIcon = icon,
            priceText = priceText,
            freeText = free,
            videoBadge = badge,
            coolDownText = coolDown,
            mask = mask,
            maskText = maskText,
        });
    }
}
