/*
 * Shows the gold packs on sale as a row of cards and passes a tap on one to the shop service.
 * Build creates a fixed set of cards, Init then hooks up their buttons, and UpdateContent fills
 * them from the service's list and can run again to refresh them. A card keeps only the id of the
 * pack it shows, so the purchase itself rests with the service. Init belongs after Build and
 * should run once, as each call adds another click handler.
 */
using System.Numerics;
using Liyuan.Engine.Core;
using Liyuan.Engine.Text;
using Liyuan.Engine.UI;
using Liyuan.Game.Data;
using Liyuan.Game.Framework;

namespace Liyuan.Game.Meta.UI;

/// <summary>The gold packs, one item per pack, each bought after a confirmation.</summary>
public sealed class UI_Shop_GoldRoot : Behaviour
{
    public const int ItemCount = 4;

    public UIRect itemRoot = null!;
    public readonly List<UI_Shop_Item> items = new();

    public void Init(UI_Shop owner)
    {
        _ = owner;
        foreach (var item in items) item.Init();
    }

    public void UpdateContent()
    {
        // Without the shop service the list is empty, so the loop hides every card.
        var configs = GameLanuncher.Ins.TryGetService<ShopServices>(out var shop) ? shop.ShopGoldConfigs : [];
        for (var i = 0; i < items.Count; i++)
        {
            // Cards pair with packs by position: with three packs the fourth card is hidden, and
            // packs past the last card are not shown.
            var has = i < configs.Count;
            items[i].GameObject.SetActive(has);
            if (has) items[i].UpdateInfo(configs[i]);
        }
    }

    public static UI_Shop_GoldRoot Build(UIFactory f, UIRect content)
    {
        var root = f.CreateStretch(content, "GoldRoot");
        var itemRoot = f.CreateRect(root, "ItemRoot", new Vector2(940, 420));
        itemRoot.Place(UIAnchor.Center, Vector2.Zero, new Vector2(940, 420));
        var section = root.GameObject.AddComponent(new UI_Shop_GoldRoot { itemRoot = itemRoot });
        for (var i = 0; i < ItemCount; i++)
        {
            var item = UI_Shop_Item.Build(f, itemRoot, i);
            // Centres the row: the offsets are -348, -116, 116 and 348, which leaves 16 between
            // cards 216 wide. The 1.5 is the middle of indices 0 to 3, so it has to change along
            // with ItemCount.
            item.GetComponent<UIRect>()!.Place(UIAnchor.Center, new Vector2((i - 1.5f) * 232f, 0), UI_Shop_Item.Size);
            section.items.Add(item);
        }

        return section;
    }
}

/// <summary>One gold pack: its name, the gold it gives and its price.</summary>
public sealed class UI_Shop_Item : Behaviour
{
    public static readonly Vector2 Size = new(216, 360);

    public UILabel nameText = null!, amountText = null!, priceText = null!;
    public UIImage priceIcon = null!;
    public UIButton button = null!;
    public int id;

    public void Init()
    {
        // The id is read at the tap, not here, so the handler buys whatever pack UpdateInfo last
        // put on the card.
        button.Clicked += () =>
        {
            if (GameLanuncher.Ins.TryGetService<ShopServices>(out var shop)) shop.BuyGold(id);
        };
    }

    public void UpdateInfo(ShopGoldConfig config)
    {
        id = config.id;
        nameText.Text = config.name;
        // Only the first reward row is shown, with its amount in column 1; a pack without rewards
        // gets an empty text.
        amountText.Text = config.realReward.Count > 0 ? ShopLook.Number(config.realReward[0][1]) : "";
        if (config.realPirce.Count > 0)
        {
            // The first price row holds the currency's item id in column 0 and the amount in
            // column 1.
            ShopLook.SetIcon(priceIcon, config.realPirce[0][0]);
            ShopLook.SetPrice(priceIcon, priceText, ShopLook.Number(config.realPirce[0][1]));
        }
    }

    public static UI_Shop_Item Build(UIFactory f, UIRect parent, int index)
    {
        var st = f.Style;
        var card = f.CreatePanel(parent, "Item_" + index, Size, ShopLook.CardColor);
        var name = f.CreateLabel(card.UIRect, "NameText", "", st.BodySize + 2, st.TextDark, HorizontalAlignment.Center, new Vector2(200, 40));
        name.UIRect.Place(UIAnchor.Top, new Vector2(0, -18), new Vector2(200, 40));
        name.Wrap = false;
        var glow = f.CreateImage(card.UIRect, "Glow", new Vector2(140, 140), Color.FromHex("#FFF1C2"));
        glow.UIRect.Place(UIAnchor.Top, new Vector2(0, -66), new Vector2(140, 140));
        glow.CornerRadius = 70f;
        glow.RaycastTarget = false;
        var icon = f.CreateImage(card.UIRect, "Icon", new Vector2(110, 110));
        icon.UIRect.Place(UIAnchor.Top, new Vector2(0, -80), new Vector2(110, 110));
        icon.PreserveAspect = true;
        // The picture is the same for each pack and is set once here; UpdateInfo changes only the
        // texts and the price.
        ShopLook.SetIcon(icon, UserDataServices.GoldId);
        var amount = f.CreateLabel(card.UIRect, "AmountText", "", st.TitleSize, Color.FromHex("#D9901A"), HorizontalAlignment.Center, new Vector2(200, 44));
        amount.UIRect.Place(UIAnchor.Top, new Vector2(0, -222), new Vector2(200, 44));
        amount.Wrap = false;
        var size = new Vector2(184, 58);
        var button = f.CreateButton(card.UIRect, "Button", "", size, UIButtonKind.Primary);
        button.UIRect.Place(UIAnchor.Bottom, new Vector2(0, 18), size);
        ShopLook.PriceTag(f, button.UIRect, "Price", new Vector2(150, 44), st.ButtonTextSize, st.TextLight, out var priceIcon, out var price);
        price.Shadow = true;
        return card.GameObject.AddComponent(new UI_Shop_Item
        {
            nameText = name,
            amountText = amount,
            priceText = price,
            priceIcon = priceIcon,
            button = button,
        });
    }
}
