/*
 * Shows the shop's chests as three cards, each with a free opening earned by a video and two paid
 * draws. Build gives each card its chest id, Init finds the shop service and connects the buttons,
 * and only then can UpdateContent fill the cards, because a card without the service hides itself.
 * UpdateADCoolDown refreshes just the free opening, so it can be repeated without setting names
 * and prices again. The draws go through the service's OpenChest, the free one only from the
 * video's callback.
 */
using System.Globalization;
using System.Numerics;
using Liyuan.Engine.Core;
using Liyuan.Engine.Text;
using Liyuan.Engine.UI;
using Liyuan.Game.Framework;
using Microsoft.Extensions.Logging;

namespace Liyuan.Game.Meta.UI;

/// <summary>The chests, one card per chest of the table.</summary>
public sealed class UI_Shop_ChestRoot : Behaviour
{
    public readonly List<UI_Shop_ChestItem> items = new();

    public void Init(UI_Shop owner)
    {
        _ = owner;
        // Has to run before UpdateContent and only once: each run adds click handlers, and a
        // doubled one would draw twice per click.
        foreach (var item in items) item.Init();
    }

    public void UpdateContent()
    {
        foreach (var item in items)
        {
            item.UpdateInfo();
            item.UpdateADCoolDown();
        }
    }

    /// <summary>The free openings' state (every second while the shop is open).</summary>
    public void UpdateADCoolDown()
    {
        foreach (var item in items) item.UpdateADCoolDown();
    }

    public static UI_Shop_ChestRoot Build(UIFactory f, UIRect content)
    {
        var root = f.CreateStretch(content, "ChestRoot");
        var section = root.GameObject.AddComponent(new UI_Shop_ChestRoot());
        const int count = 3;
        for (var i = 0; i < count; i++)
        {
            // Chest ids start at 1 while i starts at 0. Centres at x -322, 0 and 322 leave 16
            // between cards 306 wide.
            var item = UI_Shop_ChestItem.Build(f, root, i + 1);
            item.GetComponent<UIRect>()!.Place(UIAnchor.Center, new Vector2((i - 1) * 322f, 0), UI_Shop_ChestItem.Size);
            section.items.Add(item);
        }

        return section;
    }
}

/// <summary>
/// One chest: its picture, name and description, the free opening after a video (with its openings left and
/// cool-down), and the single and ten-chest draws with their prices.
/// </summary>
public sealed class UI_Shop_ChestItem : Behaviour
{
    public static readonly Vector2 Size = new(306, 530);

    /// <summary>
    /// Set by Build; the key for the chest's config and for both free-opening dictionaries.
    /// </summary>
    public int chestID;
    public UILabel nameText = null!, desText = null!;
    public UIButton freeButton = null!, oneButton = null!, tenButton = null!;
    public UILabel freeText = null!, coolDownText = null!;
    public UIImage oneIcon = null!, tenIcon = null!;
    public UILabel onePriceText = null!, tenPriceText = null!;

    private ShopServices? shop;

    public void Init()
    {
        // Looked up once and kept. While it is null, UpdateInfo hides the card and the paid
        // buttons do nothing.
        shop = GameLanuncher.Ins.TryGetService<ShopServices>(out var s) ? s : null;
        freeButton.Clicked += OpenFree;
        // The second argument marks a free opening, the third a draw of ten.
        oneButton.Clicked += () => shop?.OpenChest(chestID, false, false);
        tenButton.Clicked += () => shop?.OpenChest(chestID, false, true);
    }

    public void UpdateInfo()
    {
        var config = shop?.GetShopChestConfig(chestID);
        // A chest without a config hides its card; a later call that finds one shows it again.
        GameObject.SetActive(config != null);
        if (config == null) return;
        nameText.Text = config.name;
        desText.Text = config.des;
        var currency = 0;
        // The first currency of the ten-chest price serves both buttons, so tenPrice needs at
        // least one entry, and further currencies are not shown. With tenPrice {7: 900} and
        // onePrice {7: 100}, both icons are set from id 7 and the amounts are 100 and 900.
        foreach (var key in config.tenPrice.Keys)
        {
            currency = key;
            break;
        }

        ShopLook.SetIcon(oneIcon, currency);
        ShopLook.SetIcon(tenIcon, currency);
        // A single draw with no price in that currency gets an empty amount instead of a failed
        // lookup.
        ShopLook.SetPrice(oneIcon, onePriceText, config.onePrice.TryGetValue(currency, out var one) ? ShopLook.Number(one) : "");
        ShopLook.SetPrice(tenIcon, tenPriceText, ShopLook.Number(config.tenPrice[currency]));
    }

    /// <summary>Openings left and cool-down: "免费" with none left, else "免费(n)" and the countdown while it runs.</summary>
    public void UpdateADCoolDown()
    {
        if (shop == null) return;
        var data = shop.ShopData;
        // A chest missing from a dictionary counts as 0: no openings left, or no cool-down
        // running.
        var left = data.chestADCountDic.GetValueOrDefault(chestID);
        var coolDown = data.chestADCoolDownDic.GetValueOrDefault(chestID);
        if (left <= 0)
        {
            coolDownText.GameObject.SetActive(false);
            freeText.Text = GameLanuncher.STRING_AD_FREE_TEXT;
        }
        else
        {
            coolDownText.GameObject.SetActive(coolDown > 0);
            if (coolDown > 0) coolDownText.Text = ShopLook.MinutesSeconds(coolDown) + " 后可免费开启";
            freeText.Text = string.Format(CultureInfo.InvariantCulture, GameLanuncher.STRING_AD_FREE_FORMAT, left);
        }

        // Both conditions have to hold. With 2 left and a cool-down of 65 the button is off and
        // the countdown shows; once the cool-down is 0 the button turns on.
        freeButton.Interactable = left > 0 && coolDown <= 0;
    }

    /// <summary>The free button: a reward video, then the free opening.</summary>
    public void OpenFree()
    {
        var l = GameLanuncher.Ins;
        var sdk = l.sdkManager;
        // A click while a video is already being pulled is dropped here, before the click event is
        // sent, so it is not counted.
        if (sdk != null && sdk.rewardVideoPulling) return;
        if (sdk == null)
        {
            l.Logger.LogDebug("SDK 桥不存在 跳过激励视频");
            return;
        }

        // Copied to a local so that the callback, which may run later, reports and opens the chest
        // that was clicked.
        var id = chestID;
        sdk.AnalyticsEvent("ShopChest_id_" + id + "_click", "点击免费宝箱" + id);
        sdk.ShowVideoADS(() =>
        {
            sdk.AnalyticsEvent("ShopChest_id_" + id + "_reward", "获取免费宝箱" + id);
            shop?.OpenChest(id, true);
            // Shows the new count and cool-down at once instead of at the next periodic refresh.
            UpdateADCoolDown();
        });
    }

    public static UI_Shop_ChestItem Build(UIFactory f, UIRect parent, int chestId)
    {
        var st = f.Style;
        var card = f.CreatePanel(parent, "ChestItem_" + chestId, Size, ShopLook.CardColor);
        // The remainder keeps the index between 0 and 2, so id 4 would take the colour of id 1.
        var glow = f.CreateImage(card.UIRect, "Glow", new Vector2(250, 170), Color.Lerp(ShopLook.ChestColors[(chestId - 1) % 3], Color.White, 0.75f));
        glow.UIRect.Place(UIAnchor.Top, new Vector2(0, -16), new Vector2(250, 170));
        glow.CornerRadius = 85f;
        glow.RaycastTarget = false;
        ShopLook.Chest(f, card.UIRect, "Chest", 150f, chestId).Place(UIAnchor.Top, new Vector2(0, -26), new Vector2(150, 150));
        var name = f.CreateLabel(card.UIRect, "NameText", "", st.TitleSize - 4, st.TextDark, HorizontalAlignment.Center, new Vector2(280, 44));
        name.UIRect.Place(UIAnchor.Top, new Vector2(0, -190), new Vector2(280, 44));
        var des = f.CreateLabel(card.UIRect, "DesText", "", st.SmallSize, st.TextMuted, HorizontalAlignment.Center, new Vector2(270, 56));
        des.UIRect.Place(UIAnchor.Top, new Vector2(0, -236), new Vector2(270, 56));
        var coolDown = f.CreateLabel(card.UIRect, "CoolDownText", "", st.SmallSize, st.Danger, HorizontalAlignment.Center, new Vector2(270, 28));
        coolDown.UIRect.Place(UIAnchor.Top, new Vector2(0, -296), new Vector2(270, 28));
        var size = new Vector2(260, 60);
        var free = f.CreateButton(card.UIRect, "FreeButton", "免费", size, UIButtonKind.Success);
        // Bottom offsets of 168, 94 and 22 stack the three buttons, each 60 high, with 14 and 12
        // between them.
        free.UIRect.Place(UIAnchor.Bottom, new Vector2(0, 168), size);
        ShopLook.VideoBadge(f, free.UIRect, "Video", new Vector2(-94, 0), 30f);
        var one = DrawButton(f, card.UIRect, "OneButton", "单抽", new Vector2(0, 94), out var oneIcon, out var oneText);
        var ten = DrawButton(f, card.UIRect, "TenButton", "十连", new Vector2(0, 22), out var tenIcon, out var tenText);
        return card.GameObject.AddComponent(new UI_Shop_ChestItem
        {
            chestID = chestId,
            nameText = name,
            desText = des,
            freeButton = free,
            freeText = UIFactory.LabelOf(free)!,
            coolDownText = coolDown,
            oneButton = one,
            tenButton = ten,
            oneIcon = oneIcon,
            tenIcon = tenIcon,
            onePriceText = oneText,
            tenPriceText = tenText,
        });
    }

    /// <summary>
    /// Builds one paid draw button. The caption is aligned left to leave the right side to the
    /// price tag, whose icon and amount go back through the out parameters so that UpdateInfo can
    /// fill them.
    /// </summary>
    private static UIButton DrawButton(UIFactory f, UIRect parent, string name, string text, Vector2 bottom, out UIImage icon, out UILabel amount)
    {
        var size = new Vector2(260, 60);
        var button = f.CreateButton(parent, name, text, size, UIButtonKind.Primary);
        button.UIRect.Place(UIAnchor.Bottom, bottom, size);
        var label = UIFactory.LabelOf(button)!;
        label.Alignment = HorizontalAlignment.Left;
        label.UIRect.Stretch(24, 4, 8, 4);
        ShopLook.PriceTag(f, button.UIRect, "Price", new Vector2(150, 44), f.Style.ButtonTextSize, f.Style.TextLight, out icon, out amount)
            .Place(UIAnchor.Right, new Vector2(-12, 0), new Vector2(150, 44));
        amount.Shadow = true;
        return button;
    }
}
