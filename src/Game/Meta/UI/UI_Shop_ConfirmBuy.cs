/*
 * Asks for confirmation of one purchase and reports its result. Callers push the title, price,
 * rewards and callback into plain fields, and OnOpen copies them into the widgets that Build
 * created, so the setters have to run before the window opens. Confirm compares the player's
 * balance with the price, closes the window and runs the callback. The window takes no currency
 * itself: it reads the balance before and after the callback to tell whether the purchase went
 * through, and only then opens the reward popup.
 */
using System.Numerics;
using Liyuan.Engine.Core;
using Liyuan.Engine.Text;
using Liyuan.Engine.UI;
using Liyuan.Game.Data;
using Liyuan.Game.Framework;
using Liyuan.Game.Framework.UI;

namespace Liyuan.Game.Meta.UI;

/// <summary>
/// The purchase confirmation: what is bought, the price in gold or gems, cancel and confirm. Confirming with too little
/// of the price currency shows "资源不足" and spends nothing; otherwise the confirm callback runs once and the reward
/// popup shows what was bought.
/// </summary>
public sealed class UI_Shop_ConfirmBuy : UIBase
{
    public const string DefaultTitle = "提示";
    public const int MaxItems = 4;

    public UILabel titleText = null!;
    public UIRect itemRoot = null!;
    /// <summary>
    /// Filled once by Build with MaxItems slots and reused at each opening. A longer reward list
    /// shows only its first four entries here, while Confirm passes the whole list to the reward
    /// popup.
    /// </summary>
    public readonly List<UI_ConfirmRewardItem> items = new();
    public UIImage priceIcon = null!;
    public UILabel priceText = null!;
    public UIButton confirmButton = null!;
    public UIButton cancelButton = null!;
    public UIButton backgroundButton = null!;

    public string? title;
    public int currencyId;
    public long price;
    /// <summary>
    /// Each entry holds the item id at index 0 and the amount at index 1. Null counts as an empty
    /// list when the window opens.
    /// </summary>
    public List<int[]>? rewards;
    public CallBack? confirmBuyCallBack;

    public UI_Shop_ConfirmBuy()
    {
        uIType = UIType.PopUI;
    }

    /// <summary>
    /// Needs the button fields that Build assigns. It adds handlers without removing earlier ones,
    /// so a second call would make each click fire twice.
    /// </summary>
    public override void Init()
    {
        base.Init();
        confirmButton.Clicked += Confirm;
        cancelButton.Clicked += CloseSelf;
        backgroundButton.Clicked += CloseSelf;
    }

    public void SetTitle(string? text) => title = text;

    public void SetPrice(int currency, long amount)
    {
        currencyId = currency;
        price = amount;
    }

    public void SetRewards(List<int[]> list) => rewards = list;

    public void SetConfirmBuyCallBack(CallBack callBack) => confirmBuyCallBack = callBack;

    public override void OnOpen()
    {
        base.OnOpen();
        titleText.Text = string.IsNullOrEmpty(title) ? DefaultTitle : title;
        var list = rewards ?? [];
        for (var i = 0; i < items.Count; i++)
        {
            // Slots past the end of the list are switched off, because they may still show an item
            // from an earlier opening.
            var shown = i < list.Count;
            items[i].GameObject.SetActive(shown);
            if (!shown) continue;
            items[i].Init();
            items[i].UpdateInfo(list[i][0], list[i][1]);
        }

        LayoutItems(Math.Min(list.Count, items.Count));
        // Gold or gems: the panel shows the currency's own icon.
        ShopLook.SetIcon(priceIcon, currencyId == UserDataServices.GoldId ? UserDataServices.GoldId : UserDataServices.GamId);
        ShopLook.SetPrice(priceIcon, priceText, ShopLook.Number(price));
    }

    /// <summary>The confirm button.</summary>
    public void Confirm()
    {
        var l = GameLanuncher.Ins;
        if (!l.TryGetService<UserDataServices>(out var user)) return;
        // A currency missing from the dictionary counts as 0, so a price of 0 still passes. When
        // the balance is short, the window stays open and keeps its callback, so the player can
        // try again.
        if (user.PlayerResource.GetValueOrDefault(currencyId) < price)
        {
            uIManager?.ShowNAG(ShopServices.NotEnoughResourceText);
            return;
        }

        // Callback and rewards are copied out before the window closes, and the field is cleared,
        // so a second click finds null and buys nothing. Each new purchase therefore has to set
        // the callback again.
        var callBack = confirmBuyCallBack;
        var bought = rewards;
        confirmBuyCallBack = null;
        CloseSelf();
        if (callBack == null) return;
        // Read right before the callback so that the difference comes from the callback. With a
        // price of 120, going from 500 to 380 counts as paid, while staying at 500 counts as
        // refused. A price of 0 cannot lower the balance, so it counts as paid without the
        // comparison.
        var before = user.PlayerResource.GetValueOrDefault(currencyId);
        callBack();
        // A purchase the service refused (another of its prices short) took nothing: nothing to show as bought.
        var paid = price <= 0 || user.PlayerResource.GetValueOrDefault(currencyId) < before;
        if (paid && uIManager != null && bought is { Count: > 0 }) UI_ShopReward.ShowRewards(uIManager, bought);
    }

    public void CloseSelf() => uIManager?.CloseWindows<UI_Shop_ConfirmBuy>();

    private void LayoutItems(int count)
    {
        const float pitch = 130f;
        for (var i = 0; i < count; i++)
        {
            // Centres the row around x = 0 for the shown count: four items land at -195, -65, 65
            // and 195, three at -130, 0 and 130, and a single one at 0.
            items[i].GetComponent<UIRect>()!.Place(UIAnchor.Center, new Vector2((i - (count - 1) * 0.5f) * pitch, 10), new Vector2(100, 100));
        }
    }

    public static GameObject Build(GameContext context, Transform? parent)
    {
        var f = context.UIFactory;
        var st = f.Style;
        var root = context.Scene.CreateObject(nameof(UI_Shop_ConfirmBuy), parent);
        var rect = root.AddComponent<UIRect>().Stretch();
        var dim = f.CreateOverlay(rect, "Background");
        var background = dim.GameObject.AddComponent<UIButton>();
        // The dimmed backdrop is a button only so that a tap on it closes the window; without a
        // transition it does not react visibly like a button.
        background.Transition = UITransition.None;
        var panel = f.CreatePanel(rect, "Panel", new Vector2(640, 440));
        FitInCanvas.On(panel.UIRect);
        var header = f.CreateHeader(panel.UIRect, DefaultTitle);
        // Looked up by child name, so the header must contain a "Title" object with a label;
        // OnOpen later replaces the default text.
        var title = header.Transform.Find("Title")!.GameObject.GetComponent<UILabel>()!;
        var hint = f.CreateLabel(panel.UIRect, "Hint", "确认购买以下物品？", st.BodySize, st.TextMuted, HorizontalAlignment.Center, new Vector2(560, 36));
        hint.UIRect.Place(UIAnchor.Top, new Vector2(0, -92), new Vector2(560, 36));
        var itemRoot = f.CreateRect(panel.UIRect, "ItemRoot", new Vector2(560, 150));
        itemRoot.Place(UIAnchor.Center, new Vector2(0, 20), new Vector2(560, 150));
        var priceRow = f.CreateImage(panel.UIRect, "PriceRow", new Vector2(300, 52), st.Surface);
        priceRow.CornerRadius = 26f;
        priceRow.UIRect.Place(UIAnchor.Bottom, new Vector2(0, 112), new Vector2(300, 52));
        var label = f.CreateLabel(priceRow.UIRect, "PriceLabel", "价格", st.BodySize, st.TextDark, HorizontalAlignment.Left, new Vector2(80, 44));
        label.UIRect.Place(UIAnchor.Left, new Vector2(22, 0), new Vector2(80, 44));
        ShopLook.PriceTag(f, priceRow.UIRect, "Price", new Vector2(180, 44), st.BodySize + 2, st.TextDark, out var icon, out var amount)
            .Place(UIAnchor.Right, new Vector2(-16, 0), new Vector2(180, 44));
        var size = new Vector2(200, st.ButtonHeight);
        var cancel = f.CreateButton(panel.UIRect, "CancelButton", "取消", size, UIButtonKind.Neutral);
        cancel.UIRect.Place(UIAnchor.Bottom, new Vector2(-120, 28), size);
        var confirm = f.CreateButton(panel.UIRect, "ConfirmButton", "确认购买", size, UIButtonKind.Accent);
        confirm.UIRect.Place(UIAnchor.Bottom, new Vector2(120, 28), size);
        var popup = root.AddComponent(new UI_Shop_ConfirmBuy
        {
            titleText = title,
            itemRoot = itemRoot,
            priceIcon = icon,
            priceText = amount,
            confirmButton = confirm,
            cancelButton = cancel,
            backgroundButton = background,
        });
        // The slots are added after the component exists because they go into its own list; OnOpen
        // decides how many of them are shown.
        for (var i = 0; i < MaxItems; i++)
        {
            popup.items.Add(UI_RewardItem.Build<UI_ConfirmRewardItem>(f, itemRoot, "Item_" + i, 100f, true));
        }
        return root;
    }
}
