/*
 * Shows the shop's gem products as a grid of cards and passes a click on to the shop service.
 * Build creates a fixed set of cards, Init connects their buttons, and UpdateContent binds the
 * configs to the cards by index, so it can run again whenever the products or their bonus state
 * change. A card keeps only the recharge id of its product, which the click handler reads at the
 * moment of the click.
 */
using System.Numerics;
using Liyuan.Engine.Core;
using Liyuan.Engine.Text;
using Liyuan.Engine.UI;
using Liyuan.Game.Data;
using Liyuan.Game.Framework;

namespace Liyuan.Game.Meta.UI;

/// <summary>The gem products, one item per product; there is no payment in this game, so their buttons say so.</summary>
public sealed class UI_Shop_BuyGamRoot : Behaviour
{
    /// <summary>
    /// Upper limit of products on show: configs past the sixth get no card.
    /// </summary>
    public const int ItemCount = 6;

    public UIRect itemRoot = null!;
    public readonly List<UI_Shop_BuyItem> items = new();

    public void Init(UI_Shop owner)
    {
        _ = owner;
        // Has to run once per section, since each run adds click handlers and a second one would
        // call BuyGam twice per click.
        foreach (var item in items) item.Init();
    }

    public void UpdateContent()
    {
        // Without the shop service the list is empty, which hides all the cards.
        var configs = GameLanuncher.Ins.TryGetService<ShopServices>(out var shop) ? shop.ShopBuyGamConfigs : [];
        for (var i = 0; i < items.Count; i++)
        {
            var has = i < configs.Count;
            items[i].GameObject.SetActive(has);
            if (has) items[i].UpdateInfo(configs[i], shop?.GamProductIsDouble(configs[i].rechargeId) == true);
        }
    }

    public static UI_Shop_BuyGamRoot Build(UIFactory f, UIRect content)
    {
        var root = f.CreateStretch(content, "BuyGamRoot");
        var itemRoot = f.CreateRect(root, "ItemRoot", new Vector2(940, 500));
        itemRoot.Place(UIAnchor.Center, Vector2.Zero, new Vector2(940, 500));
        var section = root.GameObject.AddComponent(new UI_Shop_BuyGamRoot { itemRoot = itemRoot });
        for (var i = 0; i < ItemCount; i++)
        {
            var item = UI_Shop_BuyItem.Build(f, itemRoot, i);
            // Three columns 312 apart and two rows 248 apart leave gaps of 16 between cards of 296
            // by 232. Index 4 gives x = (1 - 1) * 312 = 0 and y = -124, the middle of the lower
            // row.
            item.GetComponent<UIRect>()!.Place(UIAnchor.Center, new Vector2((i % 3 - 1) * 312f, i < 3 ? 124f : -124f), UI_Shop_BuyItem.Size);
            section.items.Add(item);
        }

        return section;
    }
}

/// <summary>One gem product: name, amount, the first-purchase bonus while it is not bought, and its price.</summary>
public sealed class UI_Shop_BuyItem : Behaviour
{
    public static readonly Vector2 Size = new(296, 232);

    public UILabel nameText = null!, amountText = null!, bonusText = null!, priceText = null!;
    public UIImage firstMarker = null!, icon = null!;
    public UIButton button = null!;
    public int rechargeId;

    public void Init()
    {
        button.Clicked += () =>
        {
            // Service and id are read on the click, so the handler added once in Init follows
            // later UpdateInfo calls. Without the service the click does nothing.
            if (GameLanuncher.Ins.TryGetService<ShopServices>(out var shop)) shop.BuyGam(rechargeId);
        };
    }

    public void UpdateInfo(ShopBuyGamConfig config, bool isDouble)
    {
        rechargeId = config.rechargeId;
        nameText.Text = config.dec;
        amountText.Text = ShopLook.Number(config.money);
        // The bonus equals the product's own amount: money 60 gives +60. Its label is a child of
        // firstMarker, so it disappears with the marker when isDouble is false.
        bonusText.Text = "+" + config.money;
        priceText.Text = ShopLook.Yuan(config.rmb);
        firstMarker.GameObject.SetActive(isDouble);
    }

    public static UI_Shop_BuyItem Build(UIFactory f, UIRect parent, int index)
    {
        var st = f.Style;
        var card = f.CreatePanel(parent, "BuyItem_" + index, Size, ShopLook.CardColor);
        var icon = f.CreateImage(card.UIRect, "Icon", new Vector2(84, 84));
        icon.UIRect.Place(UIAnchor.Top, new Vector2(-70, -24), new Vector2(84, 84));
        icon.PreserveAspect = true;
        // Set once here because each card shows the same currency; UpdateInfo does not touch the
        // icon.
        ShopLook.SetIcon(icon, UserDataServices.GamId);
        var amount = f.CreateLabel(card.UIRect, "AmountText", "", st.TitleSize, st.Primary, HorizontalAlignment.Left, new Vector2(140, 44));
        amount.UIRect.Place(UIAnchor.Top, new Vector2(52, -34), new Vector2(140, 44));
        amount.Wrap = false;
        var name = f.CreateLabel(card.UIRect, "NameText", "", st.SmallSize, st.TextMuted, HorizontalAlignment.Left, new Vector2(140, 30));
        name.UIRect.Place(UIAnchor.Top, new Vector2(52, -76), new Vector2(140, 30));
        name.Wrap = false;
        var marker = f.CreateImage(card.UIRect, "FirstMarker", new Vector2(200, 34), st.Danger);
        marker.UIRect.Place(UIAnchor.Top, new Vector2(0, -118), new Vector2(200, 34));
        marker.CornerRadius = 17f;
        marker.RaycastTarget = false;
        var first = f.CreateLabel(marker.UIRect, "FirstText", "首充双倍", st.SmallSize - 2, st.TextLight, HorizontalAlignment.Left, new Vector2(100, 30));
        first.UIRect.Place(UIAnchor.Left, new Vector2(14, 0), new Vector2(100, 30));
        first.Wrap = false;
        var bonus = f.CreateLabel(marker.UIRect, "BonusText", "", st.SmallSize - 2, Color.FromHex("#FFE27A"), HorizontalAlignment.Right, new Vector2(80, 30));
        bonus.UIRect.Place(UIAnchor.Right, new Vector2(-14, 0), new Vector2(80, 30));
        bonus.Wrap = false;
        var size = new Vector2(256, 58);
        var button = f.CreateButton(card.UIRect, "Button", "", size, UIButtonKind.Accent);
        button.UIRect.Place(UIAnchor.Bottom, new Vector2(0, 18), size);
        // The price is written on the button's own label, which stays empty until UpdateInfo runs.
        return card.GameObject.AddComponent(new UI_Shop_BuyItem
        {
            nameText = name,
            amountText = amount,
            bonusText = bonus,
            priceText = UIFactory.LabelOf(button)!,
            firstMarker = marker,
            icon = icon,
            button = button,
        });
    }
}
