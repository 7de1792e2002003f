/*
 * Builds and runs the challenge screen from code. UI_Challenge.Build lays out tabs, point bar,
 * chests, list and preview and hands the references to the component; Init wires the events once,
 * and OnOpen refreshes it all from the login day. Choosing a tab or claiming a reward leads to
 * UpdateViewCell, which turns the day's configs into sorted rows; the scroll view copies them and
 * fills recycled cells, and a cell's button goes back to CellGetReward. Task state lives in
 * TaskServices and points in UserDataServices, so after a claim the screen reads both again.
 */
using System.Globalization;
using System.Numerics;
using Liyuan.Engine.Core;
using Liyuan.Engine.Text;
using Liyuan.Engine.UI;
using Liyuan.Game.Data;
using Liyuan.Game.Framework;
using Liyuan.Game.Framework.UI;
using R3;

namespace Liyuan.Game.Meta.UI;

/// <summary>One task row of the challenge screen.</summary>
public struct ChallengeCellData
{
    /// <summary>
    /// Key into ChallengeTaskConfigDic; the cell looks up text, rewards and progress with it.
    /// </summary>
    public int challengeID;
    /// <summary>Complete and not yet claimed.</summary>
    public bool isComplete;
    /// <summary>Reward claimed.</summary>
    public bool isAlreadyReceived;
}

/// <summary>
/// The seven-day challenge screen: day tabs unlocked by login day, the chosen day's tasks (claimable first, then open
/// ones by id, then claimed) with progress and a claim button, and the point bar with its chests, whose rewards a tap
/// below the threshold previews for three seconds. Pauses the game while open.
/// </summary>
public sealed class UI_Challenge : UIBase
{
    /// <summary>
    /// Texts shared with UI_Challenge_ViewCell, which picks one from the row's state.
    /// </summary>
    public const string CanReceive = "领取", AlreadyReceived = "已领取", Undone = "未完成", Complete = "完成";

    public const string TitleText = "七日挑战";

    /// <summary>Points that fill the bar, and the points each chest index adds to the preview threshold.</summary>
    public const float MaxPoints = 800f, PointsPerChest = 100f;

    /// <summary>Seconds a chest's reward preview stays.</summary>
    public const float PreviewSeconds = 3f;

    /// <summary>
    /// Set by OnOpen and cleared by the first tab that goes on, so that switching the tabs on in
    /// code does not count as a choice at once.
    /// </summary>
    public bool ignoreToggle;
    /// <summary>
    /// The day on show, counted from 1, whereas tab indexes count from 0. A claim rebuilds the list
    /// for this day.
    /// </summary>
    public int currentToggleIndex = 1;
    /// <summary>
    /// The running preview timer. A new preview replaces it, and hiding or destroying the screen
    /// disposes it.
    /// </summary>
    public IDisposable? chestPreviewDB;

    /// <summary>
    /// Build fills these members before Init runs. Tab i stands for day i + 1.
    /// </summary>
    public List<UI_Challenge_ToggleItem> toggleItems = new();
    /// <summary>
    /// Chest i needs (i + 1) * PointsPerChest points and matches entry i of ChallengeRewardConfigs.
    /// </summary>
    public List<UI_Challenge_ChestItem> chestItems = new();
    public UIRect chestRewardGroup = null!;
    public List<UI_RewardItem> chestRewardItems = new();
    public UILabel integralText = null!;
    public UISlider integralSlider = null!;
    public UI_Challenges_ScrollView scrollView = null!;
    public UIButton closeButton = null!;

    /// <summary>
    /// Either service may be missing: without tasks the list is empty, without a profile the points
    /// read as 0.
    /// </summary>
    private TaskServices? taskServices;
    private UserDataServices? userDataServices;

    /// <summary>
    /// Set in the constructor, so the flag holds before Init or OnOpen is called.
    /// </summary>
    public UI_Challenge()
    {
        pausesGameWhileOpen = true;
    }

    /// <summary>The rows shown, in order.</summary>
    public IReadOnlyList<ChallengeCellData> Rows => scrollView.Data;

    /// <summary>The chest whose rewards are being previewed, or -1.</summary>
    public int PreviewedChest { get; private set; } = -1;

    public override void Init()
    {
        base.Init();
        var launcher = GameLanuncher.Ins;
        taskServices = launcher.TryGetService<TaskServices>(out var t) ? t : null;
        userDataServices = launcher.TryGetService<UserDataServices>(out var u) ? u : null;
        closeButton.Clicked += CloseSelf;
        for (var i = 0; i < toggleItems.Count; i++)
        {
            // A lambda captures the loop variable itself, so without this copy all tabs would
            // report the final value of i, which is toggleItems.Count.
            var index = i;
            toggleItems[i].toggle.ValueChanged += on =>
            {
                // Turning off is ignored; only the tab that went on decides which day is listed.
                if (on) OnToggleClick(index);
            };
        }
        for (var i = 0; i < chestItems.Count; i++)
        {
            var index = i;
            chestItems[i].button.Clicked += () => ChestOnClick(index);
        }
        // Must come before the first UpdateData, because the list passes this owner on to the
        // cells it fills.
        scrollView.Init(this);
    }

    /// <summary>
    /// The order matters. The flag is set before UpdateToggleState, whose assignments can raise tab
    /// events: on login day 3 the first event only clears the flag, and later ones may build lists
    /// for days 2 and 3. The closing UpdateViewCell settles the day shown, whatever events came. On
    /// login day 0 the tabs stay locked and day 1 is listed.
    /// </summary>
    public override void OnOpen()
    {
        base.OnOpen();
        HidePreview();
        ignoreToggle = true;
        // Read once, so that the tabs and the list work from the same day.
        var loginDay = LoginDay;
        UpdateInfo();
        UpdateToggleState(loginDay);
        UpdateViewCell(loginDay);
    }

    public override void OnClose()
    {
        HidePreview();
        base.OnClose();
    }

    protected override void OnDestroy()
    {
        // Stops just the timer, so that its callback cannot run on a destroyed screen; the preview
        // objects are not touched here.
        chestPreviewDB?.Dispose();
        base.OnDestroy();
    }

    /// <summary>
    /// Takes the launcher's client or else searches for one; without a client the day is 0, which
    /// locks the tabs.
    /// </summary>
    private static int LoginDay => (GameLanuncher.Ins.netWorkScript ?? ServerClock.FindNet(GameLanuncher.Ins))?.LoginDay ?? 0;

    private long Points => userDataServices?.ChallengeIntegral ?? 0;

    /// <summary>The points, the bar (points / 800) and each chest's claimed state.</summary>
    public void UpdateInfo()
    {
        var points = Points;
        integralText.Text = points.ToString("G10", CultureInfo.InvariantCulture);
        // MaxPoints is a float, so this is no integer division: 350 points give 0.4375. Points
        // above 800 keep the bar full.
        integralSlider.Value = Math.Clamp(points / MaxPoints, 0f, 1f);
        // A count, not a chest id, because chests are claimed in order: with 2, chests 0 and 1
        // show as opened and the rest as closed.
        var claimed = taskServices?.TaskData.receiveChallengReward ?? 0;
        for (var i = 0; i < chestItems.Count; i++) chestItems[i].SetOpened(i < claimed);
    }

    /// <summary>Tabs below the login day are switched on in turn and usable; later ones are locked.</summary>
    public void UpdateToggleState(int loginDay)
    {
        for (var i = 0; i < toggleItems.Count; i++)
        {
            // Index 0 is day 1: on login day 3 tabs 0, 1 and 2 open. From day 7 on there is
            // nothing left to lock.
            var open = i < loginDay;
            toggleItems[i].SetLocked(!open);
            // May raise ValueChanged and so reach OnToggleClick. Going upwards makes the highest
            // open day the last one switched on.
            if (open) toggleItems[i].toggle.IsOn = true;
        }
    }

    /// <summary>A tab became on: its day's tasks (the first such event after opening only clears the flag).</summary>
    public void OnToggleClick(int index)
    {
        if (ignoreToggle)
        {
            ignoreToggle = false;
            return;
        }
        // Turns the tab index, counted from 0, into a day counted from 1.
        UpdateViewCell(index + 1);
    }

    /// <summary>Builds and shows the rows of day <paramref name="dayIndex"/> (clamped to 1..7), from the first.</summary>
    public void UpdateViewCell(int dayIndex)
    {
        // The login day may lie outside the week: 0 gives day 1 and 12 gives day 7.
        dayIndex = Math.Clamp(dayIndex, 1, 7);
        currentToggleIndex = dayIndex;
        var rows = new List<ChallengeCellData>();
        if (taskServices != null)
        {
            // Maps task id to claimed: no key means not completed, false means completed and
            // waiting to be claimed, true means paid out.
            var received = taskServices.TaskData.completedChallenges;
            foreach (var config in taskServices.ChallengeTaskConfigDic.Values)
            {
                if (config.day != dayIndex) continue;
                var row = new ChallengeCellData { challengeID = config.id, isComplete = config.isCompleted };
                if (received != null && received.TryGetValue(config.id, out var claimed))
                {
                    row.isAlreadyReceived = claimed;
                    // The two flags exclude each other, so a claimed row falls into the last group
                    // and not into the claimable one.
                    if (claimed) row.isComplete = false;
                }
                rows.Add(row);
            }
        }
        // Sorts by group, then by id. List.Sort is not stable, so the id comparison is what fixes
        // the order within a group. With task 4 open, 5 claimable and 6 claimed the result is 5,
        // 4, 6.
        rows.Sort(static (a, b) =>
        {
            var ga = Group(a);
            var gb = Group(b);
            if (ga != gb) return ga.CompareTo(gb);
            return a.challengeID.CompareTo(b.challengeID);
        });
        scrollView.UpdateData(rows);
    }

    // Claimable first, open tasks by id, claimed last.
    private static int Group(ChallengeCellData row) => row.isComplete ? 0 : row.isAlreadyReceived ? 2 : 1;

    /// <summary>Progress of a task for its row: the running task's, full for a completed one, zero for one not started.</summary>
    public void GetProgress(ChallengeTaskConfig config, out float value, out float max)
    {
        // Both results stay 0 without the task service, and the cell then draws an empty bar.
        value = 0f;
        max = 0f;
        if (taskServices == null) return;
        var running = taskServices.ExecuteingChallengeTasks;
        for (var i = 0; i < running.Count; i++)
        {
            // A running task is matched by id, and its own counters give the progress.
            if (running[i].id != config.id) continue;
            taskServices.GetTaskValue(running[i], out value, out max);
            return;
        }
        // A task that is not running gets a throwaway record with zeroed counters of the same
        // length as the targets, so GetTaskValue works out the maximum by the same rules. The
        // record is not added to the running list. Completed tasks do not need this method, as the
        // cell draws them full by itself.
        var idle = new TaskConfig { id = config.id, taskType = config.taskType, maxValues = config.values, values = new int[config.values.Length] };
        taskServices.GetTaskValue(idle, out value, out max);
    }

    /// <summary>Claims a completed task's reward, shows it and refreshes the screen.</summary>
    public void CellGetReward(int taskID)
    {
        // An unknown id ends here, before any claim; the config also supplies the reward list for
        // the popup.
        if (taskServices == null || !taskServices.ChallengeTaskConfigDic.TryGetValue(taskID, out var config)) return;
        taskServices.GetChallengeTaskReward(taskID);
        if (uIManager != null) UI_ShopReward.ShowRewards(uIManager, config.rewards);
        UpdateInfo();
        // Rebuilds the same day, so the row is grouped again by its new state. This also scrolls
        // the list back to its start.
        UpdateViewCell(currentToggleIndex);
    }

    /// <summary>Below chest i's threshold the tap previews it; otherwise the next unclaimed chest is granted and shown.</summary>
    public void ChestOnClick(int index)
    {
        // Chest 0 needs 100 points and chest 2 needs 300. With 250 points a tap on chest 2
        // previews it, while a tap on chest 1 goes on to the claim.
        if (Points < index * PointsPerChest + PointsPerChest)
        {
            ShowChestRewardGroup(index);
            return;
        }
        // The index is not passed on: the tapped chest only decides whether a claim is tried, and
        // the service chooses the chest. Null means that nothing was granted, so nothing is
        // refreshed or shown.
        var rewards = taskServices?.GetChallengeIntegralReward();
        if (rewards == null) return;
        UpdateInfo();
        if (uIManager != null) UI_ShopReward.ShowRewards(uIManager, rewards);
    }

    /// <summary>Shows chest i's rewards by the chest for three seconds.</summary>
    public void ShowChestRewardGroup(int chestIndex)
    {
        // The previous timer must go first, or it would hide the new preview before its three
        // seconds are over.
        chestPreviewDB?.Dispose();
        var chests = taskServices?.ChallengeRewardConfigs;
        // The cast to uint turns a negative index into a huge number, so one comparison covers
        // both ends. The index has to fit the reward table as well as the chests on screen.
        if (chests == null || (uint)chestIndex >= (uint)chests.Count || (uint)chestIndex >= (uint)chestItems.Count) return;
        var rewards = chests[chestIndex].rewards;
        for (var i = 0; i < chestRewardItems.Count; i++)
        {
            // The slots are reused between chests, so those beyond this chest's rewards are
            // hidden; rewards beyond the last slot are not shown.
            var shown = i < rewards.Count;
            chestRewardItems[i].GameObject.SetActive(shown);
            if (shown) chestRewardItems[i].UpdateInfo(rewards[i][0], rewards[i][1]);
        }
        var chest = chestItems[chestIndex].GetComponent<UIRect>()!;
        var x = chest.AnchoredPosition.X;
        // Puts the preview under its chest but limits how far it goes sideways. In the layout from
        // Build the last chest sits at 345 - 24 = 321 and is held at 300; the others keep their
        // own x.
        chestRewardGroup.AnchoredPosition = new Vector2(Math.Clamp(x, -300f, 300f), chestRewardGroup.AnchoredPosition.Y);
        chestRewardGroup.GameObject.SetActive(true);
        PreviewedChest = chestIndex;
        // Runs on the host's time provider. The screen is passed as state, so the static lambda
        // captures nothing.
        chestPreviewDB = Observable.Timer(TimeSpan.FromSeconds(PreviewSeconds), GameLanuncher.Ins.Context.Host.TimeProvider)
            .Subscribe(this, static (_, s) => s.HidePreview());
    }

    /// <summary>
    /// Can be called when no preview is showing. The timer's own callback ends here too, which
    /// clears the finished subscription.
    /// </summary>
    private void HidePreview()
    {
        chestPreviewDB?.Dispose();
        chestPreviewDB = null;
        chestRewardGroup.GameObject.SetActive(false);
        PreviewedChest = -1;
    }

    /// <summary>
    /// Closing goes through the window manager; without one the call does nothing.
    /// </summary>
    public void CloseSelf() => uIManager?.CloseWindows<UI_Challenge>();

    // ---- layout ----

    public static GameObject Build(GameContext context, Transform? parent)
    {
        var f = context.UIFactory;
        var st = f.Style;
        var root = context.Scene.CreateObject(nameof(UI_Challenge), parent);
        var rect = root.AddComponent<UIRect>().Stretch();
        f.CreateOverlay(rect, "Dim");
        var panel = f.CreatePanel(rect, "Panel", new Vector2(1060, 640));
        f.CreateHeader(panel.UIRect, TitleText);
        var close = f.CreateCloseButton(panel.UIRect);

        // Day tabs down the left.
        var tabRoot = f.CreateRect(panel.UIRect, "ToggleRoot", new Vector2(160, 540));
        tabRoot.Place(UIAnchor.TopLeft, new Vector2(20, -88), new Vector2(160, 540));
        // The tabs share this group, which ties them together as one choice.
        var group = tabRoot.GameObject.AddComponent<UIToggleGroup>();
        var tabs = new List<UI_Challenge_ToggleItem>();
        // Seven tabs, matching the 1..7 clamp in UpdateViewCell.
        for (var i = 0; i < 7; i++) tabs.Add(UI_Challenge_ToggleItem.Build(f, tabRoot, i, group));

        // Points and chests along the top of the content.
        var barRoot = f.CreateImage(panel.UIRect, "IntegralRoot", new Vector2(840, 132), st.Surface);
        barRoot.UIRect.Place(UIAnchor.TopRight, new Vector2(-20, -88), new Vector2(840, 132));
        barRoot.CornerRadius = 14f;
        var pointsTitle = f.CreateLabel(barRoot.UIRect, "IntegralTitle", "积分", st.SmallSize, st.TextMuted, HorizontalAlignment.Center, new Vector2(100, 28));
        pointsTitle.UIRect.Place(UIAnchor.Left, new Vector2(10, 22), new Vector2(100, 28));
        var points = f.CreateLabel(barRoot.UIRect, "IntegralText", "0", st.TitleSize, st.Header, HorizontalAlignment.Center, new Vector2(100, 44));
        points.UIRect.Place(UIAnchor.Left, new Vector2(10, -12), new Vector2(100, 44));
        points.Wrap = false;
        // Used for the bar and for the chest row, so that chest positions line up with the fill.
        const float barWidth = 690f;
        var slider = f.CreateProgressBar(barRoot.UIRect, "IntegralSlider", new Vector2(barWidth, 18), st.Accent);
        slider.UIRect.Place(UIAnchor.Left, new Vector2(130, -8), new Vector2(barWidth, 18));
        var chestRoot = f.CreateRect(barRoot.UIRect, "ChestRoot", new Vector2(barWidth, 120));
        chestRoot.Place(UIAnchor.Left, new Vector2(130, 0), new Vector2(barWidth, 120));
        var chests = new List<UI_Challenge_ChestItem>();
        for (var i = 0; i < 8; i++)
        {
            // Measured from the centre of the row: chest 0 gets 86.25 - 345 = -258.75, chest 3
            // gets 0 and chest 7 gets 345, the right end. Each lies where the bar's fill ends at
            // its threshold, since eight chests of 100 points make up MaxPoints.
            var x = (i + 1) / 8f * barWidth - barWidth * 0.5f;
            chests.Add(UI_Challenge_ChestItem.Build(f, chestRoot, i, new Vector2(x, 0)));
        }

        // The task list.
        var scroll = UI_Challenges_ScrollView.Build(f, panel.UIRect, new Vector2(840, 400));
        scroll.GetComponent<UIRect>()!.Place(UIAnchor.BottomRight, new Vector2(-20, 20), new Vector2(840, 400));

        // The chest preview, over the list below the bar.
        var preview = f.CreatePanel(chestRoot, "ChestRewardGroup", new Vector2(300, 150), st.Panel);
        preview.UIRect.Place(UIAnchor.Bottom, new Vector2(0, -150), new Vector2(300, 150));
        preview.OutlineWidth = 3f;
        preview.OutlineColor = st.Header;
        // The panel itself takes no taps, so it does not block what lies beneath it.
        preview.RaycastTarget = false;
        var previewTitle = f.CreateLabel(preview.UIRect, "Title", "宝箱奖励", st.SmallSize - 2, st.TextMuted, HorizontalAlignment.Center, new Vector2(280, 26));
        previewTitle.UIRect.Place(UIAnchor.Top, new Vector2(0, -4), new Vector2(280, 26));
        var previewItems = new List<UI_RewardItem>();
        for (var i = 0; i < 3; i++)
        {
            var v = UI_RewardItem.Build<UI_RewardItem>(f, preview.UIRect, "Item_" + i, 72f, false);
            // Three slots centred on the panel, at x = -88, 0 and 88.
            v.GetComponent<UIRect>()!.Place(UIAnchor.Center, new Vector2((i - 1) * 88f, -14f), new Vector2(72, 72));
            previewItems.Add(v);
        }
        preview.GameObject.SetActive(false);

        // The component is added last, with its references already set, because Init and OnOpen
        // use them without null checks.
        root.AddComponent(new UI_Challenge
        {
            toggleItems = tabs,
            chestItems = chests,
            chestRewardGroup = preview.UIRect,
            chestRewardItems = previewItems,
            integralText = points,
            integralSlider = slider,
            scrollView = scroll,
            closeButton = close,
        });
        return root;
    }
}

/// <summary>A day tab: switched on to show its day, locked until that login day.</summary>
public sealed class UI_Challenge_ToggleItem : Behaviour
{
    public UIToggle toggle = null!;
    public GameObject lockIcon = null!;
    public UILabel label = null!;
    public int index;

    /// <summary>
    /// Read from the toggle, so there is no second flag to keep in step.
    /// </summary>
    public bool Locked => !toggle.Interactable;

    /// <summary>
    /// Switches input and the lock plate together; it does not change whether the tab is on.
    /// </summary>
    public void SetLocked(bool locked)
    {
        toggle.Interactable = !locked;
        lockIcon.SetActive(locked);
    }

    public static UI_Challenge_ToggleItem Build(UIFactory f, UIRect parent, int index, UIToggleGroup group)
    {
        var st = f.Style;
        var size = new Vector2(160, 64);
        var root = f.CreateRect(parent, "Toggle_" + index, size);
        // A tab is 64 high and the step is 76, which leaves a gap of 12. The seventh starts at
        // -456 and ends at 520, inside the 540 of the tab column.
        root.Place(UIAnchor.Top, new Vector2(0, -index * 76f), size);
        var plate = root.GameObject.AddComponent<UIImage>();
        plate.Color = st.Surface;
        plate.CornerRadius = 14f;
        var on = f.CreateImage(root, "On", Vector2.Zero, st.Header);
        on.UIRect.Stretch();
        // This image covers the plate while the tab is on; it serves as the toggle's Graphic
        // below.
        on.CornerRadius = 14f;
        on.RaycastTarget = false;
        var label = f.CreateLabel(root, "Label", "第" + (index + 1).ToString(CultureInfo.InvariantCulture) + "天", st.BodySize, st.TextDark, HorizontalAlignment.Left);
        label.UIRect.Stretch(22, 0, 0, 0);
        label.Wrap = false;
        label.RaycastTarget = false;
        var lockIcon = f.CreateImage(root, "Lock", new Vector2(48, 26), new Color(0.2f, 0.2f, 0.24f, 0.8f));
        lockIcon.UIRect.Place(UIAnchor.Right, new Vector2(-6, 0), new Vector2(48, 26));
        lockIcon.CornerRadius = 8f;
        lockIcon.RaycastTarget = false;
        var lockText = f.CreateLabel(lockIcon.UIRect, "Text", "未开", 15f, st.TextLight);
        lockText.RaycastTarget = false;
        lockText.Wrap = false;
        var toggle = root.GameObject.AddComponent<UIToggle>();
        toggle.TargetGraphic = plate;
        toggle.Graphic = on;
        toggle.HighlightedColor = new Color(1.1f, 1.1f, 1.1f);
        // The off state is set silently and before the tab joins the group, so building raises no
        // event. The mark is hidden by hand to match. Locks are not set here but by
        // UpdateToggleState on opening.
        toggle.SetIsOnWithoutNotify(false);
        on.Enabled = false;
        toggle.Group = group;
        return root.GameObject.AddComponent(new UI_Challenge_ToggleItem { toggle = toggle, lockIcon = lockIcon.GameObject, label = label, index = index });
    }
}

/// <summary>A point chest: closed and tappable until claimed, then open and disabled.</summary>
public sealed class UI_Challenge_ChestItem : Behaviour
{
    public UIButton button = null!;
    public GameObject closedIcon = null!, openIcon = null!;
    public int index;

    /// <summary>
    /// Derived from the icon on show, which only SetOpened is meant to switch.
    /// </summary>
    public bool Opened => openIcon.ActiveSelf;

    /// <summary>
    /// Changes both icons and the button together; an opened chest is disabled, so it can neither
    /// be previewed nor claimed again.
    /// </summary>
    public void SetOpened(bool opened)
    {
        openIcon.SetActive(opened);
        closedIcon.SetActive(!opened);
        button.Interactable = !opened;
    }

    public static UI_Challenge_ChestItem Build(UIFactory f, UIRect parent, int index, Vector2 position)
    {
        var st = f.Style;
        var size = new Vector2(60, 60);
        var button = f.CreateButton(parent, "Chest_" + index, "", size, UIButtonKind.Accent);
        // Moves the chest by (-24, 30), which puts it above the bar and slightly left of its
        // threshold point.
        button.UIRect.Place(UIAnchor.Center, position + new Vector2(-size.X * 0.5f + 6, 30), size);
        var plate = (UIImage)button.TargetGraphic!;
        plate.CornerRadius = 12f;
        // The button's own plate is invisible; the closed and open images on top take no raycasts
        // and supply the look.
        plate.Color = Color.Clear;
        plate.Shadow = false;
        button.DisabledColor = Color.White;
        var closed = f.CreateImage(button.UIRect, "Closed", Vector2.Zero, Color.FromHex("#C7893E"));
        closed.UIRect.Stretch();
        closed.CornerRadius = 12f;
        closed.OutlineWidth = 3f;
        closed.OutlineColor = Color.FromHex("#FFD54A");
        closed.RaycastTarget = false;
        var lid = f.CreateImage(closed.UIRect, "Lid", new Vector2(0, 6), Color.FromHex("#FFD54A"));
        lid.UIRect.Place(UIAnchor.StretchTop, new Vector2(0, -20), new Vector2(-8, 6));
        lid.RaycastTarget = false;
        var open = f.CreateImage(button.UIRect, "Open", Vector2.Zero, st.Neutral);
        open.UIRect.Stretch();
        open.CornerRadius = 12f;
        open.RaycastTarget = false;
        var openText = f.CreateLabel(open.UIRect, "Text", "已领", 16f, st.TextLight);
        openText.Wrap = false;
        openText.RaycastTarget = false;
        // The label hangs on the chest row and not on the button, so opening the chest leaves it
        // alone. Its 100 has to agree with PointsPerChest, which decides the tap: index 4 reads
        // "500".
        var threshold = f.CreateLabel(parent, "Threshold_" + index, ((index + 1) * 100).ToString(CultureInfo.InvariantCulture), 16f, st.TextMuted,
            HorizontalAlignment.Center, new Vector2(60, 20));
        threshold.UIRect.Place(UIAnchor.Center, position + new Vector2(-24, -26), new Vector2(60, 20));
        threshold.RaycastTarget = false;
        var item = button.GameObject.AddComponent(new UI_Challenge_ChestItem { button = button, closedIcon = closed.GameObject, openIcon = open.GameObject, index = index });
        // Both pictures exist at this point, so one is hidden at once; UpdateInfo sets the real
        // state on opening.
        item.SetOpened(false);
        return item;
    }
}

/// <summary>The recycling list of task rows.</summary>
public sealed class UI_Challenges_ScrollView : Behaviour
{
    /// <summary>
    /// Row height for both the list and the cell built in UI_Challenge_ViewCell, so the two cannot
    /// drift apart.
    /// </summary>
    public const float CellSize = 100f;

    public UIRecycleList list = null!;
    /// <summary>
    /// The view's own copy of the rows; Fill reads it whenever a cell comes into view.
    /// </summary>
    public readonly List<ChallengeCellData> Data = new();
    private UI_Challenge owner = null!;

    public void Init(UI_Challenge challenge) => owner = challenge;

    /// <summary>Shows <paramref name="rows"/> and jumps to the first.</summary>
    public void UpdateData(List<ChallengeCellData> rows)
    {
        // The rows are copied into the existing list, so the argument must not be Data itself,
        // which is emptied first.
        Data.Clear();
        Data.AddRange(rows);
        list.SetItemCount(Data.Count, scrollToStart: true);
        // Another day may have the same number of rows, so the cells are refreshed as well and not
        // just counted.
        list.Refresh();
    }

    /// <summary>The live row cell showing item <paramref name="index"/>, if in view.</summary>
    public UI_Challenge_ViewCell? CellAt(int index) =>
        list.TryGetCell(index, out var cell) ? cell.GameObject.GetComponent<UI_Challenge_ViewCell>() : null;

    public static UI_Challenges_ScrollView Build(UIFactory f, UIRect parent, Vector2 size)
    {
        // The fill callback is needed before the component exists, so it captures this variable,
        // which is assigned right after the list is made. No row may be filled before that; the
        // item count is first set in UpdateData.
        UI_Challenges_ScrollView? view = null;
        var list = f.CreateRecycleList(parent, "UI_Challenges_ScrollView", size, CellSize,
            content => UI_Challenge_ViewCell.Build(f, content).GetComponent<UIRect>()!,
            (cell, index) => view!.Fill(cell, index), vertical: true, spacing: 10f);
        view = list.GameObject.AddComponent(new UI_Challenges_ScrollView { list = list });
        return view;
    }

    private void Fill(UIRect cell, int index)
    {
        // Skips an index that no longer fits the rows; the cast also rules out negative ones.
        if ((uint)index >= (uint)Data.Count) return;
        cell.GameObject.GetComponent<UI_Challenge_ViewCell>()!.UpdateContent(owner, Data[index]);
    }
}

/// <summary>One task row: description, progress, rewards and the claim button.</summary>
public sealed class UI_Challenge_ViewCell : Behaviour
{
    public UILabel nameText = null!, scheduleText = null!, buttonText = null!;
    public UISlider slider = null!;
    public UIButton button = null!;
    public List<UI_RewardItem> rewardItems = new();
    /// <summary>
    /// The task shown now. It changes whenever the cell is reused for another row.
    /// </summary>
    public int taskID;
    private UI_Challenge? owner;

    /// <summary>
    /// Cells are recycled, so whatever the previous row set has to be overwritten. Button and text
    /// start as unfinished and locked, and only a completed, unclaimed task unlocks the button.
    /// </summary>
    public void UpdateContent(UI_Challenge challenge, ChallengeCellData data)
    {
        owner = challenge;
        taskID = data.challengeID;
        var tasks = GameLanuncher.Ins.TryGetService<TaskServices>(out var t) ? t : null;
        if (tasks == null || !tasks.ChallengeTaskConfigDic.TryGetValue(data.challengeID, out var config)) return;
        nameText.Text = config.dec;
        button.Interactable = false;
        buttonText.Text = UI_Challenge.Undone;
        // Asks the config and not data.isComplete, which is false for claimed rows; those must
        // still show a full bar.
        if (config.isCompleted)
        {
            slider.Value = 1f;
            scheduleText.Text = UI_Challenge.Complete;
            if (data.isAlreadyReceived) buttonText.Text = UI_Challenge.AlreadyReceived;
            else
            {
                buttonText.Text = UI_Challenge.CanReceive;
                button.Interactable = true;
            }
        }
        else
        {
            challenge.GetProgress(config, out var value, out var max);
            // A maximum of 0 gives an empty bar instead of a division by zero. With value 3 and
            // max 10 the bar stands at 0.3 and the text reads "3/10"; a value above the maximum is
            // cut for the bar but not in the text.
            slider.Value = max > 0 ? Math.Clamp(value / max, 0f, 1f) : 0f;
            scheduleText.Text = value.ToString("G10", CultureInfo.InvariantCulture) + "/" + max.ToString("G10", CultureInfo.InvariantCulture);
        }
        for (var i = 0; i < rewardItems.Count; i++)
        {
            // Hides the slots a former row used and this one does not need.
            var shown = i < config.rewards.Count;
            rewardItems[i].GameObject.SetActive(shown);
            if (shown) rewardItems[i].UpdateInfo(config.rewards[i][0], config.rewards[i][1]);
        }
    }

    /// <summary>
    /// Uses the id held at the moment of the click, so one handler serves whatever row the cell
    /// shows.
    /// </summary>
    private void OnClick()
    {
        if (owner != null) owner.CellGetReward(taskID);
    }

    public static UI_Challenge_ViewCell Build(UIFactory f, UIRect parent)
    {
        var st = f.Style;
        var plate = f.CreateImage(parent, "Cell", new Vector2(0, UI_Challenges_ScrollView.CellSize), st.Surface);
        plate.CornerRadius = 14f;
        var r = plate.UIRect;
        var name = f.CreateLabel(r, "NameText", "", st.BodySize, st.TextDark, HorizontalAlignment.Left, new Vector2(380, 34));
        name.UIRect.Place(UIAnchor.TopLeft, new Vector2(20, -12), new Vector2(380, 34));
        name.Wrap = false;
        name.RaycastTarget = false;
        var slider = f.CreateProgressBar(r, "Slider", new Vector2(280, 22), st.Success);
        slider.UIRect.Place(UIAnchor.BottomLeft, new Vector2(20, 18), new Vector2(280, 22));
        var schedule = f.CreateLabel(slider.UIRect, "ScheduleText", "", 16f, st.TextLight);
        schedule.Shadow = true;
        schedule.Wrap = false;
        schedule.RaycastTarget = false;
        var items = new List<UI_RewardItem>();
        for (var i = 0; i < 3; i++)
        {
            var v = UI_RewardItem.Build<UI_RewardItem>(f, r, "Reward_" + i, 72f, false);
            // Slots run towards the button at x = -346, -266 and -186. The button takes up 20 to
            // 170 from the right edge, so the last slot stays clear of it.
            v.GetComponent<UIRect>()!.Place(UIAnchor.Right, new Vector2(-186 - (2 - i) * 80f, 0), new Vector2(72, 72));
            items.Add(v);
        }
        var size = new Vector2(150, 56);
        var button = f.CreateButton(r, "Button", UI_Challenge.Undone, size, UIButtonKind.Accent);
        button.UIRect.Place(UIAnchor.Right, new Vector2(-20, 0), size);
        var cell = plate.GameObject.AddComponent(new UI_Challenge_ViewCell
        {
            nameText = name,
            scheduleText = schedule,
            slider = slider,
            button = button,
            buttonText = UIFactory.LabelOf(button)!,
            rewardItems = items,
        });
        // Attached once when the cell is built and not in UpdateContent, where reuse would add a
        // handler each time and one tap would claim repeatedly.
        button.Clicked += cell.OnClick;
        return cell;
    }
}
