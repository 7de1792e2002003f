/*
 * Builds and runs the first-purchase gift popup. Build creates the panel and a fixed set of reward
 * cells, and Init wires the buy and close buttons. On opening, OnOpen reads the gift from
 * ShopServices, fills and centres as many cells as there are rewards, hides the others and writes
 * the price. The buy button passes the gift id to the shop and then closes the popup.
 */
using System.Numerics;
using Liyuan.Engine.Core;
using Liyuan.Engine.Text;
using Liyuan.Engine.UI;
using Liyuan.Game.Framework;
using Liyuan.Game.Framework.UI;

namespace Liyuan.Game.Meta.UI;

/// <summary>
/// The first-purchase gift: its rewards and price. There is no payment in this game; the buy button says so and
/// closes the panel. Pauses the game while open.
/// </summary>
public sealed class UI_FirestGift : UIBase
{
    /// <summary>
    /// Cells built once and reused at each opening; a gift with more rewards shows only the first
    /// four. Four cells take 560 of the 720 units of itemRoot.
    /// </summary>
    public const int MaxItems = 4;

    public UIRect itemRoot = null!;
    public readonly List<UI_RewardItem> items = new();
    public UILabel priceText = null!;
    public UIButton buyButton = null!, closeButton = null!;

    public UI_FirestGift()
    {
        pausesGameWhileOpen = true;
    }

    public override void Init()
    {
        base.Init();
        buyButton.Clicked += BuyGift;
        closeButton.Clicked += CloseSelf;
    }

    public override void OnOpen()
    {
        base.OnOpen();
        // These defaults stand when the service or the gift entry is missing: the cells are all
        // hidden and the price line shows 0.
        List<int[]> rewards = [];
        var price = 0;
        if (GameLanuncher.Ins.TryGetService<ShopServices>(out var shop) && shop.FirestGiftConfigDic.TryGetValue(ShopServices.FirstGiftId, out var gift))
        {
            rewards = gift.realRewards;
            price = gift.rmb;
        }

        // Limited by both lists, so neither the rewards nor the cells are indexed past their end.
        var count = Math.Min(rewards.Count, items.Count);
        for (var i = 0; i < items.Count; i++)
        {
            items[i].GameObject.SetActive(i < count);
            // Cells beyond the count are only hidden; reading rewards[i] for them would be out of
            // range.
            if (i >= count) continue;
            // Each reward array must hold at least two numbers: the id first, then the amount.
            items[i].UpdateInfo(rewards[i][0], rewards[i][1]);
            // Centres the visible cells at steps of 150: three sit at -150, 0 and 150, four at
            // -225, -75, 75 and 225.
            items[i].GetComponent<UIRect>()!.Place(UIAnchor.Center, new Vector2((i - (count - 1) * 0.5f) * 150f, 0), new Vector2(110, 110));
        }

        priceText.Text = "仅需 " + ShopLook.Yuan(price);
    }

    /// <summary>The buy button.</summary>
    public void BuyGift()
    {
        // The shop is looked up at the press, and the popup closes whether or not it is found.
        if (GameLanuncher.Ins.TryGetService<ShopServices>(out var shop)) shop.BuyFirstGift(ShopServices.FirstGiftId);
        CloseSelf();
    }

    public void CloseSelf() => uIManager?.CloseWindows<UI_FirestGift>();

    public static GameObject Build(GameContext context, Transform? parent)
    {
        var f = context.UIFactory;
        var st = f.Style;
        var root = context.Scene.CreateObject(nameof(UI_FirestGift), parent);
        var rect = root.AddComponent<UIRect>().Stretch();
        f.CreateOverlay(rect, "Dim");
        var panel = f.CreatePanel(rect, "Panel", new Vector2(820, 500));
        FitInCanvas.On(panel.UIRect);
        f.CreateHeader(panel.UIRect, "首充礼包");
        var close = f.CreateCloseButton(panel.UIRect);
        var ribbon = f.CreateImage(panel.UIRect, "Ribbon", new Vector2(520, 52), st.Danger);
        ribbon.UIRect.Place(UIAnchor.Top, new Vector2(0, -92), new Vector2(520, 52));
        ribbon.CornerRadius = 26f;
        var title = f.CreateLabel(ribbon.UIRect, "Text", "首次购买即可获得超值好礼", st.BodySize + 2, st.TextLight);
        title.Shadow = true;
        title.Wrap = false;
        var itemRoot = f.CreateRect(panel.UIRect, "ItemRoot", new Vector2(720, 170));
        itemRoot.Place(UIAnchor.Center, new Vector2(0, 6), new Vector2(720, 170));
        // Left empty here because OnOpen writes the price at each opening.
        var price = f.CreateLabel(panel.UIRect, "PriceText", "", st.BodySize, st.TextMuted, HorizontalAlignment.Center, new Vector2(400, 36));
        price.UIRect.Place(UIAnchor.Bottom, new Vector2(0, 104), new Vector2(400, 36));
        var size = new Vector2(280, st.ButtonHeight);
        var buy = f.CreateButton(panel.UIRect, "BuyButton", "立即购买", size, UIButtonKind.Accent);
        buy.UIRect.Place(UIAnchor.Bottom, new Vector2(0, 30), size);
        var popup = root.AddComponent(new UI_FirestGift { itemRoot = itemRoot, priceText = price, buyButton = buy, closeButton = close });
        // Added after the component exists because the list belongs to it; OnOpen takes its cell
        // count from this list, not from MaxItems.
        for (var i = 0; i < MaxItems; i++) popup.items.Add(UI_RewardItem.Build<UI_RewardItem>(f, itemRoot, "Item_" + i, 110f, true));
        return root;
    }
}
