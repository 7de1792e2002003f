/*
 * Builds and runs the seven-day check-in popup. Build creates the panel, its buttons and one
 * DailyCheckInItem per day, then hands them to the popup component. Init looks up ShopServices and
 * wires the buttons, and OnOpen lets the shop check the sign-in time before the first refresh.
 * UpdateInfo then passes the shop to the day items, which read its counters and reward config and
 * push the result into their DailyCheckInCell objects. A claim goes through the shop, and a
 * successful one runs UpdateInfo again, so the popup keeps no claim state of its own.
 */
using System.Numerics;
using Liyuan.Engine.Core;
using Liyuan.Engine.Text;
using Liyuan.Engine.UI;
using Liyuan.Game.Framework;
using Liyuan.Game.Framework.UI;
using Microsoft.Extensions.Logging;

namespace Liyuan.Game.Meta.UI;

/// <summary>
/// The seven-day check-in: a normal reward per day, claimed with the check-in button, and a deluxe one, claimed after
/// a reward video. Days to come are masked; the day signed in today is marked. Pauses the game while open.
/// </summary>
public sealed class UI_DailyCheckIn : UIBase
{
    public const int DayCount = 7;

    public readonly List<DailyCheckInItem> items = new();
    public UIButton getButton = null!, getMoreButton = null!, closeButton = null!;
    /// <summary>
    /// Null when the service is not registered; the methods below then do nothing, and the panel
    /// can still be opened and closed.
    /// </summary>
    private ShopServices? shop;

    public UI_DailyCheckIn()
    {
        pausesGameWhileOpen = true;
    }

    public override void Init()
    {
        base.Init();
        shop = GameLanuncher.Ins.TryGetService<ShopServices>(out var s) ? s : null;
        getButton.Clicked += GetDailyReward;
        getMoreButton.Clicked += GetMoreDailyReward;
        closeButton.Clicked += CloseSelf;
    }

    public override void OnOpen()
    {
        base.OnOpen();
        // Must come before UpdateInfo, so that whatever the check changes in the sign-in data is
        // already in the refresh.
        shop?.CheckSinginTime();
        UpdateInfo();
    }

    /// <summary>Every day item, and the two claim buttons.</summary>
    public void UpdateInfo()
    {
        if (shop == null) return;
        foreach (var item in items) item.UpdateInfo(shop);
        getButton.Interactable = shop.DailyCanGet(false);
        getMoreButton.Interactable = shop.DailyCanGet(true);
    }

    /// <summary>The normal check-in.</summary>
    public void GetDailyReward()
    {
        // The shop decides whether the claim succeeds; false leaves the display as it is.
        if (shop != null && shop.GetDailyCheckInReward(false)) UpdateInfo();
    }

    /// <summary>The deluxe check-in: a reward video, then the deluxe reward.</summary>
    public void GetMoreDailyReward()
    {
        var l = GameLanuncher.Ins;
        var sdk = l.sdkManager;
        // A press while a video is already being pulled is dropped before the click event, so it
        // is neither counted nor able to request a second video.
        if (sdk != null && sdk.rewardVideoPulling) return;
        if (shop == null) return;
        if (sdk == null)
        {
            l.Logger.LogDebug("SDK 桥不存在 跳过激励视频");
            return;
        }

        // Taken before the video starts, so the click and reward events carry the same number even
        // if signInCount changes while it plays. It is the raw count, not capped at DayCount as in
        // the day items.
        var day = shop.ShopData.signInCount.ToString(System.Globalization.CultureInfo.InvariantCulture);
        sdk.AnalyticsEvent("DailyCheckInConfig_id_" + day + "_click", "点击豪华签到" + day);
        // The deluxe reward is claimed only inside this callback. The shop is asked again there,
        // and if it refuses, no reward event is sent and nothing is redrawn.
        sdk.ShowVideoADS(() =>
        {
            if (!shop.GetDailyCheckInReward(true)) return;
            sdk.AnalyticsEvent("DailyCheckInConfig_id_" + day + "_reward", "获取豪华签到" + day);
            UpdateInfo();
        });
    }

    public void CloseSelf() => uIManager?.CloseWindows<UI_DailyCheckIn>();

    public static GameObject Build(GameContext context, Transform? parent)
    {
        var f = context.UIFactory;
        var st = f.Style;
        var root = context.Scene.CreateObject(nameof(UI_DailyCheckIn), parent);
        var rect = root.AddComponent<UIRect>().Stretch();
        f.CreateOverlay(rect, "Dim");
        var panel = f.CreatePanel(rect, "Panel", new Vector2(1180, 620));
        FitInCanvas.On(panel.UIRect);
        f.CreateHeader(panel.UIRect, "七日签到");
        var close = f.CreateCloseButton(panel.UIRect);
        var hint = f.CreateLabel(panel.UIRect, "Hint", "每天登录可签到一次，观看视频可额外领取豪华奖励", st.BodySize, st.TextMuted,
            HorizontalAlignment.Center, new Vector2(1000, 36));
        hint.UIRect.Place(UIAnchor.Top, new Vector2(0, -86), new Vector2(1000, 36));
        var itemRoot = f.CreateRect(panel.UIRect, "ItemRoot", new Vector2(1120, 360));
        itemRoot.Place(UIAnchor.Center, new Vector2(0, 4), new Vector2(1120, 360));
        var size = new Vector2(260, st.ButtonHeight);
        var get = f.CreateButton(panel.UIRect, "GetButton", "签到领取", size, UIButtonKind.Accent);
        get.UIRect.Place(UIAnchor.Bottom, new Vector2(-160, 26), size);
        var more = f.CreateButton(panel.UIRect, "GetMoreButton", "   豪华签到", size, UIButtonKind.Success);
        more.UIRect.Place(UIAnchor.Bottom, new Vector2(160, 26), size);
        ShopLook.VideoBadge(f, more.UIRect, "Video", new Vector2(-78, 0), 32f);
        // The controls are set in the initializer because Init subscribes to the three buttons and
        // would fail on a null one. The day items follow once the component exists, since they go
        // into its own list.
        var popup = root.AddComponent(new UI_DailyCheckIn { getButton = get, getMoreButton = more, closeButton = close });
        for (var i = 0; i < DayCount; i++)
        {
            var item = DailyCheckInItem.Build(f, itemRoot, i);
            // Index 3 is the middle of seven, so x runs from -468 through 0 to 468. A step of 156
            // leaves 10 units between cards 146 wide. The 3 is tied to DayCount and has to change
            // with it.
            item.GetComponent<UIRect>()!.Place(UIAnchor.Center, new Vector2((i - 3) * 156f, 0), DailyCheckInItem.Size);
            popup.items.Add(item);
        }

        return root;
    }
}

/// <summary>
/// One day of the check-in (child i is day i + 1): the normal reward in a fixed cell, the deluxe rewards below, the
/// markers of today's day and the mask of a day to come.
/// </summary>
public sealed class DailyCheckInItem : Behaviour
{
    public static readonly Vector2 Size = new(146, 350);
    /// <summary>
    /// Number of deluxe cells built per day; UpdateInfo ignores deluxe rewards beyond it.
    /// </summary>
    public const int MaxMoreCells = 2;

    /// <summary>
    /// Zero-based, while the config keys and the sign-in count work with day numbers from 1;
    /// UpdateInfo converts with itemID + 1.
    /// </summary>
    public int itemID;
    public UILabel dayText = null!;
    public UIImage normalSelect = null!, moreSelect = null!, mask = null!;
    public DailyCheckInCell cell = null!;
    public readonly List<DailyCheckInCell> moreCells = new();

    public void UpdateInfo(ShopServices shop)
    {
        var data = shop.ShopData;
        var day = itemID + 1;
        // Capped so that the last day stays marked once the count passes seven: 9 becomes 7. With
        // a count of 3, days 1 and 2 are plain, day 3 is marked and days 4 to 7 are masked; with
        // 0, no day is marked and all are masked.
        var s = Math.Min(data.signInCount, UI_DailyCheckIn.DayCount);
        normalSelect.GameObject.SetActive(s == day);
        moreSelect.GameObject.SetActive(s == day);
        var masked = s < day;
        mask.GameObject.SetActive(masked);
        // A day without config gives null, which ends with the normal cell and the deluxe cells
        // hidden.
        var config = shop.DailyCheckInConfigDic.GetValueOrDefault(day);
        var normal = config?.rewardDic;
        var shown = false;
        if (normal != null)
        {
            // Only the first entry fits the single normal cell. Looping and breaking also covers
            // an empty dictionary, where shown stays false.
            foreach (var (id, amount) in normal)
            {
                cell.UpdateInfo(id, amount);
                shown = true;
                break;
            }
        }

        cell.GameObject.SetActive(shown);
        // The claimed count is compared with the zero-based id. With 3 days signed in and a count
        // of 2, ids 0 and 1 get no dot, id 2 (day 3) gets one, and id 3 is masked, which rules the
        // dot out.
        cell.SetState(masked, !masked && itemID >= data.currentCheckInCount);
        var k = 0;
        if (config != null)
        {
            foreach (var (id, amount) in config.moreRewardDic)
            {
                if (k >= moreCells.Count) break;
                moreCells[k].GameObject.SetActive(true);
                moreCells[k].UpdateInfo(id, amount);
                moreCells[k].SetState(masked, !masked && itemID >= data.currentMoerCheckInCount);
                k++;
            }
        }

        // Cells are reused between refreshes, so those without a reward this time must be switched
        // off explicitly.
        for (var i = k; i < moreCells.Count; i++) moreCells[i].GameObject.SetActive(false);
        for (var i = 0; i < k; i++)
        {
            // Centres the k visible cells: one sits at x = 0, two at -33 and 33, which leaves 4
            // units between cells 62 wide.
            moreCells[i].GetComponent<UIRect>()!.Place(UIAnchor.Bottom, new Vector2((i - (k - 1) * 0.5f) * 66f, 30), new Vector2(62, 62));
        }
    }

    public static DailyCheckInItem Build(UIFactory f, UIRect parent, int index)
    {
        var st = f.Style;
        var card = f.CreatePanel(parent, "Day_" + index, Size, ShopLook.CardColor);
        var band = f.CreateImage(card.UIRect, "DayBand", new Vector2(0, 48), st.Primary);
        band.UIRect.Place(UIAnchor.StretchTop, Vector2.Zero, new Vector2(0, 48));
        band.CornerRadius = st.PanelRadius;
        band.RaycastTarget = false;
        // The index also picks the day's numeral, so it must be a valid position in NumberCN.
        var day = f.CreateLabel(band.UIRect, "DayText", "第" + GameLanuncher.NumberCN[index] + "天", st.BodySize, st.TextLight);
        day.Shadow = true;
        day.Wrap = false;
        var normalSelect = f.CreateImage(card.UIRect, "NormalSelect", new Vector2(118, 118), st.Accent);
        normalSelect.UIRect.Place(UIAnchor.Top, new Vector2(0, -62), new Vector2(118, 118));
        normalSelect.CornerRadius = 16f;
        normalSelect.RaycastTarget = false;
        var normal = DailyCheckInCell.Build(f, card.UIRect, "Cell", 100f);
        // The frame is 118 wide and the cell 100, so starting 9 units lower than the frame's -62
        // leaves an even 9-unit rim.
        normal.GetComponent<UIRect>()!.Place(UIAnchor.Top, new Vector2(0, -71), new Vector2(100, 100));
        var moreLabel = f.CreateLabel(card.UIRect, "MoreLabel", "豪华", st.SmallSize, st.Success, HorizontalAlignment.Center, new Vector2(120, 28));
        moreLabel.UIRect.Place(UIAnchor.Top, new Vector2(0, -192), new Vector2(120, 28));
        var moreSelect = f.CreateImage(card.UIRect, "MoreSelect", new Vector2(140, 82), st.Success);
        // Spans heights 20 to 102 above the card's bottom, 10 units beyond the deluxe cells at 30
        // to 92. Moving the cells in UpdateInfo means moving this too.
        moreSelect.UIRect.Place(UIAnchor.Bottom, new Vector2(0, 20), new Vector2(140, 82));
        moreSelect.CornerRadius = 14f;
        moreSelect.RaycastTarget = false;
        var item = card.GameObject.AddComponent(new DailyCheckInItem
        {
            itemID = index,
            dayText = day,
            normalSelect = normalSelect,
            moreSelect = moreSelect,
            cell = normal,
        });
        for (var i = 0; i < MaxMoreCells; i++) item.moreCells.Add(DailyCheckInCell.Build(f, card.UIRect, "MoreCell_" + i, 62f));
        // Created after the cells it covers, hence assigned separately from the initializer above.
        // It takes no raycasts.
        var mask = f.CreateImage(card.UIRect, "Mask", Vector2.Zero, new Color(0.2f, 0.16f, 0.12f, 0.45f));
        mask.UIRect.Stretch();
        mask.CornerRadius = st.PanelRadius;
        mask.RaycastTarget = false;
        item.mask = mask;
        return item;
    }
}

/// <summary>A check-in reward: frame, icon, "x" + amount for any amount above 0, a mask and a red dot.</summary>
public sealed class DailyCheckInCell : UI_RewardItem
{
    public UIImage cellMask = null!;
    public UIImage redDot = null!;

    protected override string CountText(long count) => count > 0 ? "x" + GameLanuncher.Ins.ConvertToUniversalStr(count) : "";

    /// <summary>The mask of a day to come and the dot of a reward still to claim.</summary>
    public void SetState(bool masked, bool dot)
    {
        // The two flags are independent here; DailyCheckInItem.UpdateInfo is what keeps a masked
        // cell from having a dot.
        cellMask.GameObject.SetActive(masked);
        redDot.GameObject.SetActive(dot);
    }

    public static DailyCheckInCell Build(UIFactory f, UIRect parent, string name, float size)
    {
        // The inherited generic Build makes the frame and icon; the mask and dot are added to it
        // here and must be assigned before SetState is called.
        var cell = Build<DailyCheckInCell>(f, parent, name, size, false);
        var rect = cell.GetComponent<UIRect>()!;
        var mask = f.CreateImage(rect, "Mask", Vector2.Zero, new Color(0, 0, 0, 0.35f));
        mask.UIRect.Stretch();
        mask.CornerRadius = 10f;
        mask.RaycastTarget = false;
        var dot = f.CreateImage(rect, "RedDot", new Vector2(20, 20), f.Style.Danger);
        // The positive offset pushes the dot 6 units past the cell's corner; a radius of 10 on a
        // size of 20 makes it round.
        dot.UIRect.Place(UIAnchor.TopRight, new Vector2(6, 6), new Vector2(20, 20));
        dot.CornerRadius = 10f;
        dot.RaycastTarget = false;
        cell.cellMask = mask;
        cell.redDot = dot;
        return cell;
    }
}
