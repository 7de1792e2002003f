/*
 * Shows the shop's two gift lists, free and paid, in one kind of carousel. Each section filters a
 * table from ShopServices into ShopGitfCellData entries and passes the list to its
 * UI_ShopGiftScrollView, which creates ShopGiftCell cards as needed and places them around a
 * fractional scroll position. A card's button reports its index to the view, which centres a side
 * card first and acts only on the selected one: free gifts go back to UI_Shop_GiftRoot.Claim, paid
 * ones to ShopServices. GiftSection builds the widgets for both sections, and Init must then
 * connect the arrows and the owner before the player can use them.
 */
using System.Numerics;
using Liyuan.Engine.Core;
using Liyuan.Engine.Text;
using Liyuan.Engine.Tweening;
using Liyuan.Engine.UI;
using Liyuan.Game.Data;
using Liyuan.Game.Framework;
using Liyuan.Game.Framework.UI;
using Microsoft.Extensions.Logging;

namespace Liyuan.Game.Meta.UI;

/// <summary>One gift in a gift list.</summary>
public sealed class ShopGitfCellData
{
    public string giftName = "";

    /// <summary>Gift id, or product id in the paid list.</summary>
    public int id;

    /// <summary>
    /// Each entry holds the item id at index 0 and the amount at index 1.
    /// </summary>
    public List<int[]> giftRewards = [];

    /// <summary>Price in yuan (paid list).</summary>
    public float buyPrice;

    /// <summary>What unlocked the gift, shown under its name.</summary>
    public string condition = "";
}

/// <summary>
/// The free boost gifts: every gift whose condition holds (level, or a monster killed once) and that was not claimed
/// yet, one after another in a carousel; a gift is claimed after a reward video.
/// </summary>
public sealed class UI_Shop_GiftRoot : Behaviour
{
    public UI_ShopGiftScrollView scrollView = null!;
    public UIButton prevButton = null!, nextButton = null!;
    /// <summary>
    /// The scroll view keeps a reference to this same list, so any change here has to be followed
    /// by scrollView.UpdateData, or the cards and the data disagree.
    /// </summary>
    public readonly List<ShopGitfCellData> datas = new();
    public UI_Shop? shop;

    /// <summary>Whether there is a gift to show (the section is hidden otherwise).</summary>
    public bool HasGifts => datas.Count > 0;

    public void Init(UI_Shop owner)
    {
        shop = owner;
        scrollView.Init(false, this);
        prevButton.Clicked += scrollView.SelectPrevCell;
        nextButton.Clicked += scrollView.SelectNextCell;
    }

    /// <summary>Rebuilds the list from the gift table in order.</summary>
    public void UpdateContent()
    {
        datas.Clear();
        var l = GameLanuncher.Ins;
        // Both services are needed to judge a gift. If either is missing, the list stays empty and
        // HasGifts is false.
        if (l.TryGetService<ShopServices>(out var shopServices) && l.TryGetService<UserDataServices>(out var user))
        {
            foreach (var gift in shopServices.ShopGiftConfigs)
            {
                if (user.HaveGiftReward(gift.id) || !shopServices.GiftIsReady(gift)) continue;
                // Type 1 words the condition as a level, so a need of 10 reads "等级达到10级"; for
                // other types the need is a monster id, which is turned into a name.
                datas.Add(new ShopGitfCellData
                {
                    giftName = gift.name,
                    id = gift.id,
                    giftRewards = gift.rewards,
                    condition = gift.type == 1 ? $"等级达到{gift.need}级" : "击败" + EnemyName(gift.need),
                });
            }
        }

        // Also called with an empty list, because this is what hides the cards of the previous
        // one.
        scrollView.UpdateData(datas);
        // Returns to the first gift without a glide. This matters even when index 0 is already
        // selected, since the drawn position may still belong to the old list.
        if (datas.Count > 0) scrollView.SelectCell(0, false);
    }

    /// <summary>A cell's claim: a reward video, then the gift, the reward popup and a fresh list.</summary>
    public void Claim(ShopGitfCellData data)
    {
        var l = GameLanuncher.Ins;
        var sdk = l.sdkManager;
        // A video already being requested blocks another claim, so quick clicks cannot queue
        // several rewards.
        if (sdk != null && sdk.rewardVideoPulling) return;
        var name = data.giftName;
        var id = data.id;
        if (sdk == null)
        {
            l.Logger.LogDebug("SDK 桥不存在 跳过激励视频");
            return;
        }

        sdk.AnalyticsEvent("ShopGiftConfig_id_" + id + "_click", "点击助力礼包" + name);
        // Runs only when the SDK calls back after the video. The captured entry stays usable even
        // if the list was rebuilt meanwhile, since clearing the list only drops its references.
        // The gift is granted before the refresh, so that the rebuilt list can leave it out.
        sdk.ShowVideoADS(() =>
        {
            sdk.AnalyticsEvent("ShopGiftConfig_id_" + id + "_reward", "获取助力礼包" + name);
            if (!l.TryGetService<ShopServices>(out var shopServices)) return;
            shopServices.GetGiftReward(id);
            if (l.TryGetManager<UIManager>(out var ui)) UI_ShopReward.ShowRewards(ui, data.giftRewards);
            // Goes through the shop window instead of calling UpdateContent directly, because the
            // section itself may have to disappear once its last gift is claimed.
            shop?.UpdateGiftRoot();
        });
    }

    /// <summary>
    /// Falls back to a general word when the enemy service is missing or does not know the id, so
    /// the condition text never fails on a bad table entry.
    /// </summary>
    private static string EnemyName(int id) =>
        GameLanuncher.Ins.TryGetService<Combat.EnemyServices>(out var enemies) && enemies.enemyConfigDic.TryGetValue(id, out var e) ? e.name : "首领";

    public static UI_Shop_GiftRoot Build(UIFactory f, UIRect content) => GiftSection.Build<UI_Shop_GiftRoot>(f, content, "GiftRoot",
        "观看视频即可领取助力礼包，达成条件后解锁更多", false);
}

/// <summary>
/// The paid gifts: every product not bought yet that needs nothing, or whose needed product was bought. There is no
/// payment in this game, so their buttons say so.
/// </summary>
public sealed class UI_Shop_BuyGiftRoot : Behaviour
{
    public UI_ShopGiftScrollView scrollView = null!;
    public UIButton prevButton = null!, nextButton = null!;
    public readonly List<ShopGitfCellData> datas = new();

    public void Init(UI_Shop owner)
    {
        _ = owner;
        // No owner is passed: a paid card's button goes from the view straight to
        // ShopServices.BuyGift, so there is no claim to route back here.
        scrollView.Init(true, null);
        prevButton.Clicked += scrollView.SelectPrevCell;
        nextButton.Clicked += scrollView.SelectNextCell;
    }

    public void UpdateContent()
    {
        datas.Clear();
        if (GameLanuncher.Ins.TryGetService<ShopServices>(out var shop))
        {
            foreach (var gift in shop.ShopBuyGiftConfigs)
            {
                // With a needId of 0, a product is listed until it is bought. In a chain where
                // product 6 needs product 5, product 6 appears once 5 is bought and goes away once
                // 6 itself is bought.
                var listed = gift.needId <= 0 ? !shop.HavePayID(gift.rechargeId) : shop.HavePayID(gift.needId) && !shop.HavePayID(gift.rechargeId);
                if (!listed) continue;
                // The id is the product id, which OnCellButton later passes to BuyGift. The
                // table's price is in hundredths of a yuan, so 680 becomes 6.8 here and is turned
                // back into 680 when the card prints it.
                datas.Add(new ShopGitfCellData
                {
                    giftName = gift.dec,
                    id = gift.rechargeId,
                    giftRewards = gift.realReward,
                    buyPrice = gift.rmb / 100f,
                    condition = "限购一次",
                });
            }
        }

        scrollView.UpdateData(datas);
        if (datas.Count > 0) scrollView.SelectCell(0, false);
    }

    public static UI_Shop_BuyGiftRoot Build(UIFactory f, UIRect content) => GiftSection.Build<UI_Shop_BuyGiftRoot>(f, content, "BuyGiftRoot",
        "超值礼包 每档限购一次", true);
}

/// <summary>
/// A carousel of gift cells: the selected cell in the middle, its neighbours smaller to the sides; selecting another
/// index glides there in 0.35 s with a cubic ease-out.
/// </summary>
public sealed class UI_ShopGiftScrollView : Behaviour
{
    /// <summary>
    /// A pitch of 330 against a card width of 310 leaves 20 between cards at full size.
    /// </summary>
    public const float Pitch = 330f, Duration = 0.35f;

    public UIRect viewport = null!;
    /// <summary>
    /// Cards are reused between updates: the list grows to the largest count seen, and the card at
    /// an index shows the entry at the same index.
    /// </summary>
    public readonly List<ShopGiftCell> cells = new();
    /// <summary>
    /// The selected target. It changes at once on selection, while the drawn position follows
    /// during the glide.
    /// </summary>
    public int currentIndex;
    public bool isBuyGift;
    public UI_Shop_GiftRoot? owner;
    private List<ShopGitfCellData> datas = new();
    private float position;
    /// <summary>
    /// The running glide. It is killed before another selection starts, so two glides never write
    /// the position at the same time.
    /// </summary>
    private Tween scroll;

    /// <summary>The scroll position in cells (the selected index once the glide ends).</summary>
    public float Position => position;

    public int Count => datas.Count;

    public void Init(bool buyGift, UI_Shop_GiftRoot? root)
    {
        isBuyGift = buyGift;
        owner = root;
    }

    /// <summary>Shows <paramref name="list"/>, one cell per entry.</summary>
    public void UpdateData(List<ShopGitfCellData> list)
    {
        // Keeps the caller's list itself, not a copy, so later changes to it are visible here
        // before the cards are updated.
        datas = list;
        // Needed to build missing cards. Each new card gets the current cell count as its index,
        // which keeps card and data indexes equal.
        var f = GameLanuncher.Ins.Context.UIFactory;
        while (cells.Count < datas.Count) cells.Add(ShopGiftCell.Build(f, viewport, cells.Count, this));
        for (var i = 0; i < cells.Count; i++)
        {
            // Surplus cards are switched off here because Refresh only visits indexes that have
            // data.
            cells[i].GameObject.SetActive(i < datas.Count);
            if (i < datas.Count) cells[i].UpdateInfo(datas[i], isBuyGift);
        }

        // Keeps the selection inside a shorter list: index 2 becomes 1 when two gifts remain, and
        // an empty list gives 0. The scroll position is not changed here; both sections reset it
        // afterwards through SelectCell when they have gifts.
        currentIndex = Math.Clamp(currentIndex, 0, Math.Max(0, datas.Count - 1));
        Refresh();
    }

    /// <summary>Selects a cell; an index that does not exist, or the current one, does nothing.</summary>
    public void SelectCell(int index) => SelectCell(index, true);

    public void SelectCell(int index, bool animate)
    {
        // The unsigned cast covers both ends with one comparison, as -1 turns into a huge number.
        // This is why the arrows do nothing at the first and last gift.
        if ((uint)index >= (uint)datas.Count) return;
        // Selecting the current index without animation still snaps the position, which ends a
        // glide halfway or corrects a position left from an earlier list.
        if (index == currentIndex && !animate)
        {
            scroll.Kill();
            position = index;
            Refresh();
            return;
        }

        // A glide already heading for this index is left to finish.
        if (index == currentIndex) return;
        // Set before the glide starts, so two quick presses of the next arrow go from 0 to 2
        // instead of both aiming at 1.
        currentIndex = index;
        scroll.Kill();
        if (!animate)
        {
            position = index;
            Refresh();
            return;
        }

        // Starts from the drawn position, so a change of target in mid-glide continues from there
        // without a jump. Unscaled time keeps the glide independent of the game's time scale.
        scroll = GameLanuncher.Ins.Context.Tweens.To(position, index, Duration, v =>
            {
                position = v;
                Refresh();
            }, this)
            .SetEase(Ease.OutCubic)
            .SetUnscaledTime();
    }

    public void SelectNextCell() => SelectCell(currentIndex + 1);

    public void SelectPrevCell() => SelectCell(currentIndex - 1);

    /// <summary>A cell's button: the free claim, or the paid button.</summary>
    public void OnCellButton(int index)
    {
        if ((uint)index >= (uint)datas.Count) return;
        // A button on a side card only brings that card to the middle; a second press is needed to
        // claim or buy, so the player acts on the gift in focus.
        if (index != currentIndex)
        {
            SelectCell(index);
            return;
        }

        if (isBuyGift)
        {
            if (GameLanuncher.Ins.TryGetService<ShopServices>(out var shop)) shop.BuyGift(datas[index].id);
            return;
        }

        owner?.Claim(datas[index]);
    }

    /// <summary>
    /// Stops the glide with the view; otherwise its callback could go on placing cards that are
    /// being destroyed.
    /// </summary>
    protected override void OnDestroy() => scroll.Kill();

    private void Refresh()
    {
        for (var i = 0; i < datas.Count && i < cells.Count; i++)
        {
            var offset = i - position;
            // At rest the selected card and its direct neighbours are within the limit, while a
            // card two steps away is not. Halfway through a glide, cards at a distance of 1.5 are
            // already shown, so they slide in from the side instead of popping up at rest.
            var visible = MathF.Abs(offset) < 1.6f;
            var cell = cells[i];
            cell.GameObject.SetActive(visible);
            if (!visible) continue;
            // Runs from 0 in the middle to 1 at one card's distance and stays there. A card at
            // offset 0.5 sits at x = 165 with scale 0.91 and focus 0.5; a neighbour at rest has
            // scale 0.82 and focus 0.
            var t = MathF.Min(MathF.Abs(offset), 1f);
            cell.rect.Place(UIAnchor.Center, new Vector2(offset * Pitch, 0), ShopGiftCell.Size);
            var scale = 1f - 0.18f * t;
            cell.Transform.LocalScale = new Vector3(scale, scale, 1f);
            cell.SetFocus(1f - t);
        }
    }
}

/// <summary>One gift card: name, what unlocked it, its rewards and the claim (or price) button.</summary>
public sealed class ShopGiftCell : Behaviour
{
    public static readonly Vector2 Size = new(310, 400);
    public const int MaxRewards = 4;

    public UIRect rect = null!;
    public UIImage card = null!;
    public UILabel nameText = null!, conditionText = null!;
    public readonly List<UI_RewardItem> items = new();
    public UIButton button = null!;
    public UILabel buttonText = null!;
    public UIImage videoBadge = null!;
    public int index;
    public bool isBuyGift;

    /// <summary>
    /// Fills a reused card completely: slots without a reward are switched off, so nothing remains
    /// from the gift shown before.
    /// </summary>
    public void UpdateInfo(ShopGitfCellData data, bool buyGift)
    {
        isBuyGift = buyGift;
        nameText.Text = data.giftName;
        conditionText.Text = data.condition;
        for (var i = 0; i < items.Count; i++)
        {
            var shown = i < data.giftRewards.Count;
            items[i].GameObject.SetActive(shown);
            if (shown) items[i].UpdateInfo(data.giftRewards[i][0], data.giftRewards[i][1]);
        }

        var count = Math.Min(items.Count, data.giftRewards.Count);
        // Places the shown rewards in rows of two and centres an odd last one. Three rewards land
        // at (-60, 80), (60, 80) and (0, -40); a single one lands at (0, 20).
        for (var i = 0; i < count; i++)
        {
            var row = i / 2;
            var rows = (count + 1) / 2;
            var inRow = Math.Min(2, count - row * 2);
            var x = (i % 2 - (inRow - 1) * 0.5f) * 120f;
            var y = 20f + ((rows - 1) * 0.5f - row) * 120f;
            items[i].GetComponent<UIRect>()!.Place(UIAnchor.Center, new Vector2(x, y), new Vector2(84, 84));
        }

        // Rounds before the cast because a cast cuts off decimals: a price that comes out slightly
        // below 680 after the float multiplication would otherwise print as 679.
        buttonText.Text = buyGift ? ShopLook.Yuan((int)MathF.Round(data.buyPrice * 100f)) : "  观看视频领取";
        videoBadge.GameObject.SetActive(!buyGift);
    }

    /// <summary>How much the cell is the selected one (1) or a side one (0).</summary>
    public void SetFocus(float focus)
    {
        // Changes only the alpha, from 0.55 for a side card to 1 for the selected one, and keeps
        // the card's own colour.
        var c = card.Color;
        card.Color = new Color(c.R, c.G, c.B, 0.55f + 0.45f * focus);
    }

    public static ShopGiftCell Build(UIFactory f, UIRect parent, int index, UI_ShopGiftScrollView view)
    {
        var st = f.Style;
        var card = f.CreatePanel(parent, "Cell_" + index, Size, ShopLook.CardColor);
        var band = f.CreateImage(card.UIRect, "NameBand", new Vector2(0, 64), st.Primary);
        band.UIRect.Place(UIAnchor.StretchTop, Vector2.Zero, new Vector2(0, 64));
        band.CornerRadius = st.PanelRadius;
        // Lets a tap on the name band reach the card beneath it, which selects the gift.
        band.RaycastTarget = false;
        var name = f.CreateLabel(band.UIRect, "NameText", "", st.BodySize + 2, st.TextLight);
        name.Shadow = true;
        name.Wrap = false;
        var condition = f.CreateLabel(card.UIRect, "ConditionText", "", st.SmallSize, st.TextMuted, HorizontalAlignment.Center, new Vector2(280, 30));
        condition.UIRect.Place(UIAnchor.Top, new Vector2(0, -72), new Vector2(280, 30));
        var itemRoot = f.CreateRect(card.UIRect, "ItemRoot", new Vector2(280, 230));
        itemRoot.Place(UIAnchor.Center, new Vector2(0, -8), new Vector2(280, 230));
        var size = new Vector2(250, 60);
        var button = f.CreateButton(card.UIRect, "Button", "", size, UIButtonKind.Success);
        button.UIRect.Place(UIAnchor.Bottom, new Vector2(0, 20), size);
        var badge = ShopLook.VideoBadge(f, button.UIRect, "Video", new Vector2(-88, 0), 30f);
        var cell = card.GameObject.AddComponent(new ShopGiftCell
        {
            rect = card.UIRect,
            card = card,
            nameText = name,
            conditionText = condition,
            button = button,
            buttonText = UIFactory.LabelOf(button)!,
            videoBadge = badge,
            index = index,
        });
        for (var i = 0; i < MaxRewards; i++)
        {
            var item = UI_RewardItem.Build<UI_RewardItem>(f, itemRoot, "Item_" + i, 84f, false);
            cell.items.Add(item);
        }

        // Uses the index given at build time, which stays right because a card keeps its place in
        // the view's list.
        button.Clicked += () => view.OnCellButton(index);
        // A side card is brought to the middle by tapping it anywhere.
        var whole = card.GameObject.AddComponent<UIButton>();
        whole.Transition = UITransition.None;
        // Tapping the card only selects it, and does nothing on the one already selected; claiming
        // and buying stay with the button.
        whole.Clicked += () => view.SelectCell(index);
        return cell;
    }
}

/// <summary>The shared build of the two gift sections: a hint line, the carousel and its arrows.</summary>
internal static class GiftSection
{
    /// <summary>
    /// The two sections share no base type with the view and arrow fields, so the switch at the end
    /// assigns them by concrete type. Another type used for T would compile but get none of them,
    /// and needs its own case.
    /// </summary>
    public static T Build<T>(UIFactory f, UIRect content, string name, string hint, bool buyGift) where T : Behaviour, new()
    {
        var st = f.Style;
        var root = f.CreateStretch(content, name);
        var hintText = f.CreateLabel(root, "Hint", hint, st.BodySize, st.TextMuted, HorizontalAlignment.Center, new Vector2(900, 40));
        hintText.UIRect.Place(UIAnchor.Top, new Vector2(0, -18), new Vector2(900, 40));
        var viewport = f.CreateRect(root, "Viewport", new Vector2(820, 440));
        viewport.Place(UIAnchor.Center, new Vector2(0, -24), new Vector2(820, 440));
        // A neighbour at rest reaches about 457 from the centre (330 plus half of 310 at scale
        // 0.82), but the viewport ends at 410, so the mask trims its outer edge.
        viewport.GameObject.AddComponent<UIMask>();
        var view = viewport.GameObject.AddComponent(new UI_ShopGiftScrollView { viewport = viewport, isBuyGift = buyGift });
        var arrow = new Vector2(64, 64);
        var prev = f.CreateButton(root, "PrevButton", "‹", arrow, UIButtonKind.Primary);
        // The same vertical offset of -24 as the viewport keeps the arrows level with the middle
        // of the cards.
        prev.UIRect.Place(UIAnchor.Left, new Vector2(18, -24), arrow);
        ((UIImage)prev.TargetGraphic!).CornerRadius = 32f;
        UIFactory.LabelOf(prev)!.FontSize = 44f;
        var next = f.CreateButton(root, "NextButton", "›", arrow, UIButtonKind.Primary);
        next.UIRect.Place(UIAnchor.Right, new Vector2(-18, -24), arrow);
        ((UIImage)next.TargetGraphic!).CornerRadius = 32f;
        UIFactory.LabelOf(next)!.FontSize = 44f;
        var section = root.GameObject.AddComponent(new T());
        switch (section)
        {
            case UI_Shop_GiftRoot g:
                g.scrollView = view;
                g.prevButton = prev;
                g.nextButton = next;
                break;
            case UI_Shop_BuyGiftRoot b:
                b.scrollView = view;
                b.prevButton = prev;
                b.nextButton = next;
                break;
        }

        return section;
    }
}
