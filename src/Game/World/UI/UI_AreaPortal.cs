/*
 * Lists the travel destinations in a pop-up window and starts a journey when one is tapped. The
 * window turns the rows of the area table into cell data on Init and hands them to the scroll view
 * on OnOpen, so Init has to come first. The scroll view keeps its own copy of the rows, and its
 * recycle list builds cells and binds them to rows by index. A bound cell reads area, enemy, item
 * and user state from the managers and services, then polls its boss slot about once a second. A
 * tap goes back through the cell, which checks the destination again, closes the window, sets the
 * new area and passes the position to the game manager.
 */
using System.Globalization;
using System.Numerics;
using Liyuan.Engine.Core;
using Liyuan.Engine.Text;
using Liyuan.Engine.UI;
using Liyuan.Game.Combat;
using Liyuan.Game.Content.World;
using Liyuan.Game.Data;
using Liyuan.Game.Framework;
using Liyuan.Game.Framework.UI;
using Liyuan.Game.Items;

namespace Liyuan.Game.World.UI;

/// <summary>
/// The area portal list opened from a portal building: one cell per destination with its picture, its boss (alive, or
/// the respawn countdown), the boss's first-kill rewards while they are still open today, the current-area badge, and a
/// mask over destinations not open yet. Tapping an open destination other than the current area travels there.
/// Pauses the game.
/// </summary>
public sealed class UI_AreaPortal : UIBase
{
    public const string TitleText = "区域传送";
    /// <summary>
    /// Takes hours, minutes and seconds in that order from BossTimeText; the plain placeholders add
    /// no zero padding.
    /// </summary>
    public static readonly string AreaBossUpdateTimeCountString = "刷新时间: {0}:{1}:{2}";

    public UIButton closeButton = null!;
    public UI_AreaPortal_ScrollView scrollView = null!;
    public List<AreaPortalCellData> cellDatas = new();
    /// <summary>
    /// Set once closeButton has its handler, so a repeated Init reloads the rows without
    /// subscribing CloseSelf twice.
    /// </summary>
    private bool bound;

    public UI_AreaPortal()
    {
        uIType = UIType.PopUI;
        pausesGameWhileOpen = true;
    }

    public override void Init()
    {
        base.Init();
        UpdateCellDatas();
        if (bound) return;
        bound = true;
        closeButton.Clicked += CloseSelf;
    }

    /// <summary>One cell data per destination, in table order.</summary>
    public void UpdateCellDatas()
    {
        // Cleared before the service lookup: without AreaServices the window shows an empty list,
        // not the rows of an earlier Init.
        cellDatas.Clear();
        if (!GameLanuncher.Ins.TryGetService<AreaServices>(out var areas)) return;
        foreach (var row in areas.areaPortalConfig) cellDatas.Add(new AreaPortalCellData { config = row });
    }

    public override void OnOpen()
    {
        base.OnOpen();
        // Passes on the rows gathered by the last Init; nothing is re-read from the table here.
        scrollView.SetData(cellDatas);
    }

    public void CloseSelf() => CloseWindows<UI_AreaPortal>();

    /// <summary>The text of a boss countdown: hours, minutes and seconds without leading zeros.</summary>
    public static string BossTimeText(float seconds)
    {
        // Rounds up so that a boss with a fraction of a second left still shows 1, and clamps
        // negatives to 0. Example: 3725.2 becomes 3726, which gives 3726 / 3600 = 1, 3726 / 60 %
        // 60 = 2 and 3726 % 60 = 6, shown as 1:2:6.
        var s = (long)MathF.Max(0f, MathF.Ceiling(seconds));
        return string.Format(CultureInfo.InvariantCulture, AreaBossUpdateTimeCountString, s / 3600, s / 60 % 60, s % 60);
    }

    /// <summary>
    /// Builds the object tree first and attaches the window component last, with closeButton and
    /// scrollView already assigned, because Init and OnOpen use both without a null check.
    /// </summary>
    public static GameObject Build(GameContext context, Transform? parent)
    {
        var f = context.UIFactory;
        var root = context.Scene.CreateObject(nameof(UI_AreaPortal), parent);
        var rect = root.AddComponent<UIRect>().Stretch();
        f.CreateOverlay(rect, "Dim");
        var panel = f.CreatePanel(rect, "Panel", new Vector2(980, 640));
        f.CreateHeader(panel.UIRect, TitleText);
        var close = f.CreateCloseButton(panel.UIRect);
        var view = UI_AreaPortal_ScrollView.Build(context, panel.UIRect, new Vector2(940, 540));
        view.GetComponent<UIRect>()!.Place(UIAnchor.Bottom, new Vector2(0, 16), new Vector2(940, 540));
        root.AddComponent(new UI_AreaPortal { closeButton = close, scrollView = view });
        return root;
    }
}

/// <summary>A destination of the area portal list.</summary>
public sealed class AreaPortalCellData
{
    public AreaPortalConfig config = new();
}

/// <summary>The list of destinations (cells made as they scroll into view).</summary>
public sealed class UI_AreaPortal_ScrollView : Behaviour
{
    /// <summary>
    /// Extent of one cell in the list, also used as the plate height in the cell's Build; the two
    /// must agree or cells would overlap or leave gaps.
    /// </summary>
    public const float CellSize = 170f;

    public UIRecycleList list = null!;
    /// <summary>
    /// A separate list, since the window clears and refills its own cellDatas in place; sharing it
    /// would change the rows under cells that are already bound.
    /// </summary>
    public readonly List<AreaPortalCellData> datas = new();

    public void SetData(List<AreaPortalCellData> cells)
    {
        // The rows are replaced before the list is told the new count, because the bind callback
        // looks them up by index.
        datas.Clear();
        datas.AddRange(cells);
        list.SetItemCount(datas.Count);
        list.Refresh();
    }

    /// <summary>
    /// Null when the list holds no cell for the index, for instance a row that is scrolled out of
    /// view.
    /// </summary>
    public UI_AreaPortal_ViewCell? CellAt(int index) =>
        list.TryGetCell(index, out var rect) ? rect.GameObject.GetComponent<UI_AreaPortal_ViewCell>() : null;

    public static UI_AreaPortal_ScrollView Build(GameContext context, UIRect parent, Vector2 size)
    {
        var f = context.UIFactory;
        // Declared ahead of the list because the bind callback captures it, while the component
        // can only be created once the list exists.
        UI_AreaPortal_ScrollView? view = null;
        var list = f.CreateRecycleList(parent, "AreaPortalScrollView", size, CellSize,
            content => UI_AreaPortal_ViewCell.Build(context, content),
            (cell, index) =>
            {
                // Skips a bind that comes before the view is assigned or for an index past the
                // current rows.
                if (view == null || index >= view.datas.Count) return;
                cell.GameObject.GetComponent<UI_AreaPortal_ViewCell>()!.UpdateContent(view.datas[index]);
            }, spacing: f.Style.Spacing);
        list.CrossPadding = 6;
        list.PaddingStart = 6;
        list.PaddingEnd = 6;
        view = list.GameObject.AddComponent(new UI_AreaPortal_ScrollView { list = list });
        return view;
    }
}

/// <summary>One destination: picture, name, boss with its countdown, first-kill rewards, current-area badge, mask.</summary>
public sealed class UI_AreaPortal_ViewCell : Behaviour
{
    public const string HasBossText = "首领已出现";
    public const string CurrentAreaText = "当前区域";
    public const string FirstRewardTitle = "今日首杀";

    public UIButton button = null!;
    public GameObject cellMask = null!;
    public UILabel unlockDesText = null!;
    public UILabel nameText = null!;
    public UIImage areaImage = null!;
    public UILabel areaTitle = null!;
    public GameObject bossImageObject = null!;
    public UIImage bossImage = null!;
    public UILabel bossInitial = null!;
    public GameObject hasBossTextObject = null!;
    public GameObject timeCountTextObject = null!;
    public UILabel timeCountText = null!;
    public GameObject firestRewardGroup = null!;
    /// <summary>
    /// Runs parallel to firestRewardTexts: index i in both lists is one reward slot, and
    /// ShowRewards relies on equal lengths.
    /// </summary>
    public List<UIImage> firestRewardImages = new();
    public List<UILabel> firestRewardTexts = new();
    public GameObject isCurrentAreaObject = null!;

    /// <summary>
    /// Seconds of unscaled time until the boss slot is read again.
    /// </summary>
    public float updateTime;
    /// <summary>
    /// True only for a row with both a boss slot and a boss picture key; while false, enemyData may
    /// still hold an earlier row's boss and must not be used.
    /// </summary>
    public bool areaHasBoss;
    public AreaEnemyData enemyData;
    public AreaPortalCellData? data;
    private bool initialized;

    public void Initialize()
    {
        // UpdateContent runs on every bind of a recycled cell; without this guard each bind would
        // add another handler and one tap would call AreaPortal several times.
        if (initialized) return;
        initialized = true;
        button.Clicked += AreaPortal;
    }

    /// <summary>
    /// Binds the cell to a row. The cell may have shown another destination before, so each part is
    /// set or hidden again, whichever branch is taken. The row is stored first because
    /// UpdateBossTimeCount and AreaPortal read it from data.
    /// </summary>
    public void UpdateContent(AreaPortalCellData cellData)
    {
        Initialize();
        data = cellData;
        var row = cellData.config;
        var launcher = GameLanuncher.Ins;
        var areas = launcher.TryGetService<AreaServices>(out var a) ? a : null;
        var assets = launcher.TryGetService<AssetServices>(out var s) ? s : null;
        // Without AreaServices the destination counts as closed and stays masked.
        var open = areas != null && areas.AreaPortalIsOpen(row);
        cellMask.SetActive(!open);
        unlockDesText.Text = row.dec;
        nameText.Text = row.name;
        var picture = assets?.GetDynamicSprite(row.image, false);
        areaImage.Sprite = picture;
        // Without its picture the destination shows the ground of its map piece.
        var look = PieceLook.For(WorldLayout.PieceOf(Math.Clamp(row.mapNumber, 0, WorldLayout.AreaCount - 1)));
        // White leaves the picture's own colours untouched; the ground colour fills the plain
        // rectangle otherwise.
        areaImage.Color = picture != null ? Color.White : look.Ground;
        areaTitle.Text = picture != null ? "" : look.Title;

        var manager = launcher.TryGetManager<AreaManager>(out var m) ? m : null;
        // The order matters: with no manager the slot is not read at all, and a slot whose row has
        // an empty icom is treated as having no boss.
        areaHasBoss = manager != null && manager.GetAreaBoosEnemyData(row.bossMapIndex, out enemyData) && !string.IsNullOrEmpty(row.icom);
        bossImageObject.SetActive(areaHasBoss);
        var showRewards = false;
        if (areaHasBoss)
        {
            var bossPicture = assets?.GetDynamicSprite(row.icom, false);
            bossImage.Sprite = bossPicture;
            var enemies = launcher.TryGetService<EnemyServices>(out var e) ? e : null;
            var boss = enemies?.GetEnemyConfig(enemyData.enemyID);
            // The last character of the boss's name stands in for a missing picture, so "abc"
            // would show "c". An empty name or unknown boss leaves the label blank.
            bossInitial.Text = bossPicture == null && boss != null && boss.name.Length > 0 ? boss.name[^1..] : "";
            // Called at once so a reused cell does not show the previous destination's countdown
            // until the next poll.
            UpdateBossTimeCount();
            var user = launcher.TryGetService<UserDataServices>(out var u) ? u : null;
            // Needs a known boss, user data that still grants the first reward, and at least one
            // reward; if any is missing, the group is hidden below.
            showRewards = boss != null && user != null && user.IsKilledEnemyHasFirstReward(enemyData.enemyID) && boss.firesRewardDic.Count > 0;
            if (showRewards) ShowRewards(boss!, assets, launcher);
        }
        firestRewardGroup.SetActive(showRewards);
        isCurrentAreaObject.SetActive(manager != null && manager.CurrentAreaIndex == row.mapNumber);
        // Restarts the poll interval, as the slot has just been read.
        updateTime = 1f;
    }

    /// <summary>
    /// Fills the reward slots from the left in the dictionary's enumeration order. An item without
    /// a config still takes a slot and shows its amount, only without an icon.
    /// </summary>
    private void ShowRewards(EnemyConfig boss, AssetServices? assets, GameLanuncher launcher)
    {
        var items = launcher.TryGetService<ItemServices>(out var it) ? it : null;
        var i = 0;
        foreach (var (id, amount) in boss.firesRewardDic)
        {
            // Rewards beyond the available slots are left out, which also keeps the index inside
            // both lists.
            if (i >= firestRewardImages.Count) break;
            var cfg = items?.GetItemConfig(id);
            firestRewardImages[i].Sprite = cfg != null ? assets?.GetDynamicSprite(cfg.icon, true) : null;
            firestRewardImages[i].GameObject.SetActive(true);
            firestRewardTexts[i].Text = "x" + launcher.ConvertToUniversalStr(amount);
            i++;
        }
        // Hides what a previous bind may have left on. With two rewards i is 2 here, so only the
        // third frame is hidden; its amount label is a child and goes with it.
        for (; i < firestRewardImages.Count; i++) firestRewardImages[i].GameObject.SetActive(false);
    }

    /// <summary>Re-reads the boss slot: the has-boss label while it lives, the countdown while it is dead.</summary>
    public void UpdateBossTimeCount()
    {
        if (!areaHasBoss || data == null) return;
        if (GameLanuncher.Ins.TryGetManager<AreaManager>(out var m)) m.GetAreaBoosEnemyData(data.config.bossMapIndex, out enemyData);
        // Both conditions are needed: a slot flagged dead with no time left shows the has-boss
        // label instead of 0:0:0.
        var dead = enemyData.isDeath && enemyData.curRebirthTime > 0f;
        hasBossTextObject.SetActive(!dead);
        timeCountTextObject.SetActive(dead);
        if (dead) timeCountText.Text = UI_AreaPortal.BossTimeText(enemyData.curRebirthTime);
    }

    protected override void Update()
    {
        if (!areaHasBoss) return;
        // Unscaled time keeps the poll independent of the game's time scale.
        updateTime -= Time.UnscaledDeltaTime;
        if (updateTime > 0f) return;
        // Set, not added to, so a frame of 2.5 seconds causes one read and no catch-up reads.
        updateTime = 1f;
        UpdateBossTimeCount();
    }

    /// <summary>Tap: travel there, unless a travel runs, the destination is the current area or not open.</summary>
    public void AreaPortal()
    {
        if (data == null) return;
        var launcher = GameLanuncher.Ins;
        // Checked before anything changes: PlayerTransmit ignores calls during a travel, so going
        // on would set the new area without moving the player.
        if (!launcher.TryGetManager<GameManager>(out var gm) || gm.CameraPortaling) return;
        if (!launcher.TryGetManager<AreaManager>(out var areas) || areas.CurrentAreaIndex == data.config.mapNumber) return;
        // Asked again at tap time, because the mask only reflects the state at the last bind and
        // does not block the tap itself.
        if (!launcher.TryGetService<AreaServices>(out var a) || !a.AreaPortalIsOpen(data.config)) return;
        // The window closes before the travel starts; a missing UIManager does not stop the
        // journey.
        if (launcher.TryGetManager<UIManager>(out var ui)) ui.CloseWindows<UI_AreaPortal>();
        areas.SetArea(data.config.mapNumber);
        // Only X and Z of the position count, as PlayerTransmit puts the target at height 0.
        gm.PlayerAreaPortal(data.config.position);
    }

    /// <summary>
    /// Creates an empty cell whose plate is the button. The parts on top have RaycastTarget off so
    /// that they do not take taps meant for the plate. Texts and pictures stay blank until
    /// UpdateContent binds a row.
    /// </summary>
    public static UIRect Build(GameContext context, UIRect parent)
    {
        var f = context.UIFactory;
        var st = f.Style;
        var cellSize = new Vector2(926, UI_AreaPortal_ScrollView.CellSize);
        var plate = f.CreateImage(parent, "Cell", cellSize, st.Surface);
        plate.CornerRadius = 16f;
        var button = plate.GameObject.AddComponent<UIButton>();
        var rect = plate.UIRect;

        var area = f.CreateImage(rect, "AreaImage", new Vector2(210, 140), Color.White);
        area.CornerRadius = 12f;
        area.RaycastTarget = false;
        area.UIRect.Place(UIAnchor.Left, new Vector2(15, 0), new Vector2(210, 140));
        var areaTitle = f.CreateLabel(area.UIRect, "Title", "", st.SmallSize, st.TextLight);
        areaTitle.Shadow = true;
        areaTitle.RaycastTarget = false;
        var name = f.CreateLabel(rect, "Name", "", st.TitleSize - 4, st.TextDark, HorizontalAlignment.Left, new Vector2(300, 50));
        name.UIRect.Place(UIAnchor.TopLeft, new Vector2(245, -14), new Vector2(300, 50));
        name.RaycastTarget = false;

        var bossRoot = f.CreateRect(rect, "BossImageObject", new Vector2(320, 140));
        bossRoot.Place(UIAnchor.Left, new Vector2(240, -16), new Vector2(320, 100));
        var bossImage = f.CreateImage(bossRoot, "BossImage", new Vector2(80, 80), Color.FromHex("#7A3B3B"));
        // Half of the 80-unit side, which makes the boss picture a circle.
        bossImage.CornerRadius = 40f;
        bossImage.OutlineWidth = 4f;
        bossImage.OutlineColor = Color.FromHex("#FFD54A");
        bossImage.RaycastTarget = false;
        bossImage.UIRect.Place(UIAnchor.Left, new Vector2(4, 0), new Vector2(80, 80));
        var initial = f.CreateLabel(bossImage.UIRect, "Initial", "", 36f, st.TextLight);
        initial.RaycastTarget = false;
        var hasBoss = f.CreateLabel(bossRoot, "HasBossText", HasBossText, st.BodySize, Color.FromHex("#D6303A"), HorizontalAlignment.Left, new Vector2(220, 40));
        hasBoss.UIRect.Place(UIAnchor.Left, new Vector2(100, 0), new Vector2(220, 40));
        hasBoss.RaycastTarget = false;
        // Sits at the same place as the has-boss label; UpdateBossTimeCount shows exactly one of
        // the two.
        var time = f.CreateLabel(bossRoot, "TimeCountText", "", st.BodySize, st.TextMuted, HorizontalAlignment.Left, new Vector2(220, 40));
        time.UIRect.Place(UIAnchor.Left, new Vector2(100, 0), new Vector2(220, 40));
        time.RaycastTarget = false;

        var rewards = f.CreateRect(rect, "FirestRewardGroup", new Vector2(330, 140));
        rewards.Place(UIAnchor.Right, new Vector2(-10, 0), new Vector2(330, 140));
        var rewardTitle = f.CreateLabel(rewards, "Title", FirstRewardTitle, st.SmallSize, st.TextMuted, size: new Vector2(330, 30));
        rewardTitle.UIRect.Place(UIAnchor.Top, new Vector2(0, -4), new Vector2(330, 30));
        rewardTitle.RaycastTarget = false;
        var images = new List<UIImage>();
        var texts = new List<UILabel>();
        // The loop count sets how many rewards a cell can show, since ShowRewards works from the
        // list's length.
        for (var i = 0; i < 3; i++)
        {
            var frame = f.CreateImage(rewards, "Reward_" + i, new Vector2(76, 76), Color.FromHex("#FFFFFF"));
            frame.CornerRadius = 12f;
            frame.RaycastTarget = false;
            // Centres the row of three: the offsets are -105, 0 and 105, leaving 29 units between
            // frames 76 wide.
            frame.UIRect.Place(UIAnchor.Bottom, new Vector2(-105 + i * 105, 22), new Vector2(76, 76));
            var amount = f.CreateLabel(frame.UIRect, "Amount", "", st.SmallSize, st.TextDark, size: new Vector2(90, 26));
            amount.UIRect.Place(UIAnchor.Bottom, new Vector2(0, -24), new Vector2(90, 26));
            amount.RaycastTarget = false;
            images.Add(frame);
            texts.Add(amount);
        }

        var current = f.CreateImage(rect, "IsCurrentAreaObject", new Vector2(120, 36), st.Success);
        current.CornerRadius = 18f;
        current.RaycastTarget = false;
        current.UIRect.Place(UIAnchor.TopLeft, new Vector2(24, -10), new Vector2(120, 36));
        var currentText = f.CreateLabel(current.UIRect, "Text", CurrentAreaText, st.SmallSize, st.TextLight);
        currentText.RaycastTarget = false;

        var mask = f.CreateImage(rect, "CellMask", Vector2.Zero, new Color(0.12f, 0.12f, 0.16f, 0.72f));
        mask.UIRect.Stretch();
        mask.CornerRadius = 16f;
        // Taps on a masked cell still reach the plate; AreaPortal is what refuses a closed
        // destination.
        mask.RaycastTarget = false;
        var dec = f.CreateLabel(mask.UIRect, "UnlockDesText", "", st.BodySize + 2, st.TextLight);
        dec.Shadow = true;
        dec.RaycastTarget = false;

        // Hands over the parts that UpdateContent uses without null checks, so a new part needs
        // its assignment here too.
        plate.GameObject.AddComponent(new UI_AreaPortal_ViewCell
        {
            button = button, cellMask = mask.GameObject, unlockDesText = dec, nameText = name, areaImage = area, areaTitle = areaTitle,
            bossImageObject = bossRoot.GameObject, bossImage = bossImage, bossInitial = initial, hasBossTextObject = hasBoss.GameObject,
            timeCountTextObject = time.GameObject, timeCountText = time, firestRewardGroup = rewards.GameObject,
            firestRewardImages = images, firestRewardTexts = texts, isCurrentAreaObject = current.GameObject,
        });
        return rect;
    }
}
