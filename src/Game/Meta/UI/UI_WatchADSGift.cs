/*
 * Runs the popup where watching videos opens one box after another. Build creates the row of boxes
 * and the reward slots, Init finds the game service and hooks up the taps, and each opening calls
 * UpdateInfo, which reads the saved counters and selects the next box to claim. Tapping a box goes
 * through SelectItem to Show, which redraws only the selection, rewards and progress, while a
 * claim goes through GetReward and then refreshes everything. Box indices start at 0 and run on
 * across weeks, whereas the reward configs are numbered from 1. Without the game service the popup
 * opens but shows and claims nothing.
 */
using System.Globalization;
using System.Numerics;
using Liyuan.Engine.Core;
using Liyuan.Engine.Text;
using Liyuan.Engine.UI;
using Liyuan.Game.Data;
using Liyuan.Game.Framework;
using Liyuan.Game.Framework.UI;

namespace Liyuan.Game.Meta.UI;

/// <summary>
/// The video boxes: one box a day opens once enough reward videos were watched that day (global value 13001). The row
/// shows a week of boxes around the next one to claim; tapping a box shows what it holds. Pauses the game while open.
/// </summary>
public sealed class UI_WatchADSGift : UIBase
{
    /// <summary>
    /// BoxCount is both the number of boxes built and the step by which the row moves on. MaxItems
    /// caps the rewards shown for a box; four of them at a spacing of 130 take 486 of the 600 wide
    /// item row.
    /// </summary>
    public const int BoxCount = 7, MaxItems = 4, VideosPerBoxId = 13001;
    public const string ProgressFormat = "广告进度{0}/{1}", DescriptionFormat = "第{0}天宝箱可获得物品", DoneText = "已完成";

    public readonly List<WatchADSGiftItem> boxes = new();
    public readonly List<UI_RewardItem> items = new();
    public UIRect itemRoot = null!;
    public UISlider slider = null!;
    public UILabel progressText = null!, descriptionText = null!;
    public UIButton getButton = null!, closeButton = null!;

    /// <summary>The selected box (0 is the first day's).</summary>
    public int selectedIndex;

    /// <summary>Index of the first box of the row shown.</summary>
    public int firstBox;

    private GameServices? game;

    public UI_WatchADSGift()
    {
        pausesGameWhileOpen = true;
    }

    public override void Init()
    {
        base.Init();
        game = GameLanuncher.Ins.TryGetService<GameServices>(out var g) ? g : null;
        getButton.Clicked += GetReward;
        closeButton.Clicked += CloseSelf;
        for (var i = 0; i < boxes.Count; i++)
        {
            // The lambda needs its own copy, because a for loop shares one variable among all its
            // closures and each box would otherwise select the index past the last. firstBox is
            // read at the tap, so the fourth box of a row starting at 7 selects box 10.
            var at = i;
            boxes[i].button.Clicked += () => SelectItem(firstBox + at);
        }
    }

    public override void OnOpen()
    {
        base.OnOpen();
        UpdateInfo();
    }

    private int Needed => (int)GameLanuncher.Ins.GetGlobalValue(VideosPerBoxId);

    /// <summary>
    /// Without a server clock the day is 0, which keeps the claim button off, since no box index
    /// lies below 0.
    /// </summary>
    private static int LoginDay => ServerClock.FindNet(GameLanuncher.Ins)?.LoginDay ?? 0;

    /// <summary>Selects the next box to claim and shows its progress, rewards and the claim button.</summary>
    public void UpdateInfo()
    {
        if (game == null) return;
        var data = game.GameData;
        // Integer division rounds down to the start of the week: with 9 boxes claimed the row
        // starts at 7 and shows boxes 7 to 13.
        firstBox = data.watchADSGiftIndex / BoxCount * BoxCount;
        for (var i = 0; i < boxes.Count; i++) boxes[i].UpdateInfo(firstBox + i, data.hasWatchADSGiftIndex, data.watchADSGiftIndex);
        Show(data.watchADSGiftIndex);
        var p = Progress(data.watchADSGiftIndex);
        // The next box must have enough videos and also lie below the login day, so on login day 3
        // only boxes 0 to 2 can be claimed. Progress is 0 for any box but today's, so while videos
        // are needed at all, the next box has to be today's too.
        getButton.Interactable = p >= Needed && selectedIndex == data.watchADSGiftIndex && data.watchADSGiftIndex < LoginDay;
    }

    /// <summary>A box tapped: its rewards and progress; the claim button keeps its state.</summary>
    public void SelectItem(int index)
    {
        if (game == null || index < 0) return;
        Show(index);
    }

    /// <summary>Claims the next box and shows what it gave.</summary>
    public void GetReward()
    {
        if (game == null) return;
        // The service picks the box to claim from its own data; the selection on screen is not
        // passed on.
        game.GetCurrentWatchADSGiftReward();
        UpdateInfo();
        // The index is read after the claim and relies on the claim having moved it on by one.
        // Claiming box 2 leaves it at 3, and config 3 is the one Show displayed for box 2 as index
        // + 1.
        if (uIManager != null) UI_ShopReward.ShowRewards(uIManager, game.GetWatchADSGiftConfig(game.GameData.watchADSGiftIndex));
    }

    public void CloseSelf() => uIManager?.CloseWindows<UI_WatchADSGift>();

    private int Progress(int index)
    {
        var data = game!.GameData;
        // The day's video count belongs to today's box alone, so any other unclaimed box shows 0.
        // Callers check game for null first.
        return index == data.hasWatchADSGiftIndex ? data.toDayWatchADSCount : 0;
    }

    private void Show(int index)
    {
        var data = game!.GameData;
        selectedIndex = index;
        // Compares absolute indices, so exactly one frame lights up when the index lies in the row
        // shown.
        for (var i = 0; i < boxes.Count; i++) boxes[i].SetSelected(firstBox + i == index);
        var rewards = game.GetWatchADSGiftConfig(index + 1);
        // Rewards beyond the built slots are left out, and slots beyond the rewards are hidden
        // below.
        var count = Math.Min(rewards.Count, items.Count);
        for (var i = 0; i < items.Count; i++)
        {
            items[i].GameObject.SetActive(i < count);
            if (i >= count) continue;
            items[i].UpdateInfo(rewards[i][0], rewards[i][1]);
            // Centres however many rewards there are: two sit at -65 and 65, three at -130, 0 and
            // 130.
            items[i].GetComponent<UIRect>()!.Place(UIAnchor.Center, new Vector2((i - (count - 1) * 0.5f) * 130f, 0), new Vector2(96, 96));
        }

        var n = Needed;
        // Boxes below the claim index are already taken, so they show a full bar and the done text
        // instead of a count.
        if (index < data.watchADSGiftIndex)
        {
            progressText.Text = DoneText;
            slider.Value = 1f;
        }
        else
        {
            var p = Progress(index);
            progressText.Text = string.Format(CultureInfo.InvariantCulture, ProgressFormat, p, n);
            // A requirement of 0 or less counts as met, which also avoids dividing by zero. Extra
            // videos stop at a full bar while the text keeps the real count, such as 7/5.
            slider.Value = n <= 0 ? 1f : Math.Clamp((float)p / n, 0f, 1f);
        }

        descriptionText.Text = string.Format(CultureInfo.InvariantCulture, DescriptionFormat, Numeral(index));
    }

    private static string Numeral(int index) =>
        index < GameLanuncher.NumberCN.Length ? GameLanuncher.NumberCN[index] : (index + 1).ToString(CultureInfo.InvariantCulture);

    public static GameObject Build(GameContext context, Transform? parent)
    {
        var f = context.UIFactory;
        var st = f.Style;
        var root = context.Scene.CreateObject(nameof(UI_WatchADSGift), parent);
        var rect = root.AddComponent<UIRect>().Stretch();
        f.CreateOverlay(rect, "Dim");
        var panel = f.CreatePanel(rect, "Panel", new Vector2(1100, 620));
        FitInCanvas.On(panel.UIRect);
        f.CreateHeader(panel.UIRect, "广告宝箱");
        var close = f.CreateCloseButton(panel.UIRect);
        var hint = f.CreateLabel(panel.UIRect, "Hint", "每天观看足够的视频即可开启当天的宝箱", st.BodySize, st.TextMuted, HorizontalAlignment.Center,
            new Vector2(900, 36));
        hint.UIRect.Place(UIAnchor.Top, new Vector2(0, -84), new Vector2(900, 36));
        var boxRoot = f.CreateRect(panel.UIRect, "BoxRoot", new Vector2(1040, 170));
        boxRoot.Place(UIAnchor.Top, new Vector2(0, -126), new Vector2(1040, 170));
        var description = f.CreateLabel(panel.UIRect, "DescriptionText", "", st.BodySize, st.TextDark, HorizontalAlignment.Center, new Vector2(600, 36));
        description.UIRect.Place(UIAnchor.Top, new Vector2(0, -304), new Vector2(600, 36));
        var itemRoot = f.CreateRect(panel.UIRect, "ItemRoot", new Vector2(600, 110));
        itemRoot.Place(UIAnchor.Top, new Vector2(0, -344), new Vector2(600, 110));
        var bar = f.CreateProgressBar(panel.UIRect, "Slider", new Vector2(520, 30), st.Success);
        bar.UIRect.Place(UIAnchor.Bottom, new Vector2(-150, 40), new Vector2(520, 30));
        var progress = f.CreateLabel(bar.UIRect, "ProgressText", "", st.SmallSize, st.TextLight);
        progress.Shadow = true;
        var size = new Vector2(220, st.ButtonHeight);
        var get = f.CreateButton(panel.UIRect, "GetButton", "领取", size, UIButtonKind.Accent);
        get.UIRect.Place(UIAnchor.Bottom, new Vector2(300, 24), size);
        var popup = root.AddComponent(new UI_WatchADSGift
        {
            itemRoot = itemRoot,
            slider = bar,
            progressText = progress,
            descriptionText = description,
            getButton = get,
            closeButton = close,
        });
        for (var i = 0; i < BoxCount; i++)
        {
            var box = WatchADSGiftItem.Build(f, boxRoot, i);
            // Offsets run from -438 to 438 around the middle box, leaving 12 between boxes 134
            // wide. The 3 is the middle index of seven, so it depends on BoxCount.
            box.GetComponent<UIRect>()!.Place(UIAnchor.Center, new Vector2((i - 3) * 146f, 0), WatchADSGiftItem.Size);
            popup.boxes.Add(box);
        }

        // The slots get no position here, because Show places them for each box's number of
        // rewards.
        for (var i = 0; i < MaxItems; i++) popup.items.Add(UI_RewardItem.Build<UI_RewardItem>(f, itemRoot, "Item_" + i, 96f, false));
        return root;
    }
}

/// <summary>One video box: the day, a marker on today's box, a mask on a claimed one.</summary>
public sealed class WatchADSGiftItem : Behaviour
{
    public static readonly Vector2 Size = new(134, 164);

    public int index;
    public UIButton button = null!;
    public UIImage plate = null!, marker = null!, mask = null!, selectFrame = null!;
    public UILabel dayText = null!;

    /// <summary>Shows box <paramref name="box"/>: marked when it is today's, masked when claimed.</summary>
    public void UpdateInfo(int box, int hasIndex, int claimed)
    {
        index = box;
        dayText.Text = "第" + (box < GameLanuncher.NumberCN.Length ? GameLanuncher.NumberCN[box] : (box + 1).ToString(CultureInfo.InvariantCulture)) + "天";
        // Today's marker and the claimed mask are independent: with today at 9 and 9 boxes
        // claimed, boxes 7 and 8 are masked and 9 is marked.
        marker.GameObject.SetActive(box == hasIndex);
        mask.GameObject.SetActive(box < claimed);
    }

    public void SetSelected(bool selected) => selectFrame.GameObject.SetActive(selected);

    public static WatchADSGiftItem Build(UIFactory f, UIRect parent, int i)
    {
        var st = f.Style;
        var root = f.CreateRect(parent, "Box_" + i, Size);
        // The frame is 10 larger than the card each way, so a rim of 5 shows around it once
        // centred, and its corner radius grows by the same 5 to follow the card's.
        var frame = f.CreateImage(root, "Select", Size + new Vector2(10, 10), st.Accent);
        frame.CornerRadius = st.PanelRadius + 5;
        frame.RaycastTarget = false;
        var card = f.CreatePanel(root, "Card", Size, ShopLook.CardColor);
        // The chest's look follows the place in the row, not the rewards: places 0 to 6 get 1, 1,
        // 2, 1, 1, 2, 3. It is set once, so it stays the same when the row moves to another week.
        ShopLook.Chest(f, card.UIRect, "Chest", 84f, i % 7 == 6 ? 3 : i % 3 == 2 ? 2 : 1).Place(UIAnchor.Top, new Vector2(0, -14), new Vector2(84, 84));
        var day = f.CreateLabel(card.UIRect, "DayText", "", st.SmallSize, st.TextDark, HorizontalAlignment.Center, new Vector2(120, 30));
        day.UIRect.Place(UIAnchor.Bottom, new Vector2(0, 14), new Vector2(120, 30));
        day.Wrap = false;
        var marker = f.CreateImage(card.UIRect, "Marker", new Vector2(58, 26), st.Danger);
        marker.UIRect.Place(UIAnchor.TopRight, new Vector2(8, 8), new Vector2(58, 26));
        marker.CornerRadius = 13f;
        marker.RaycastTarget = false;
        var today = f.CreateLabel(marker.UIRect, "Text", "今日", st.SmallSize - 6, st.TextLight);
        today.Wrap = false;
        var mask = f.CreateImage(card.UIRect, "Mask", Vector2.Zero, ShopLook.TakenMask);
        mask.UIRect.Stretch();
        mask.CornerRadius = st.PanelRadius;
        // The mask covers the whole card, so it must let taps through for a claimed box to stay
        // selectable.
        mask.RaycastTarget = false;
        var done = f.CreateLabel(mask.UIRect, "Text", "已领取", st.BodySize, st.TextLight);
        done.Shadow = true;
        // The button sits on the card, not on the root, so the card's own area takes the tap.
        var button = card.GameObject.AddComponent<UIButton>();
        button.Transition = UITransition.None;
        var item = root.GameObject.AddComponent(new WatchADSGiftItem
        {
            button = button,
            plate = card,
            marker = marker,
            mask = mask,
            selectFrame = frame,
            dayText = day,
        });
        return item;
    }
}
