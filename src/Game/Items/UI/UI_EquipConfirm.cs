/*
 * Runs the detail pop-up for one equipment entry, found by itemIndex in the worn list or the bag
 * list as isEquiping says. Build lays out the panel, Init fetches the services, makes the stat
 * rows and wires the buttons, and OnOpen fills the panel and subscribes to the item and equipment
 * streams. UpdateInfo redraws the panel from the current entry and runs again on each stream
 * event. The flags ending in End carry what was done into OnClose, which decides whether to
 * re-sort the bag.
 */
using System.Globalization;
using System.Numerics;
using Liyuan.Engine.Core;
using Liyuan.Engine.Text;
using Liyuan.Engine.UI;
using Liyuan.Game.Data;
using Liyuan.Game.Framework;
using Liyuan.Game.Framework.UI;
using Liyuan.Game.Meta;
using R3;

namespace Liyuan.Game.Items.UI;

/// <summary>
/// The equipment detail panel over the bag: name, quality, description, level and stats of one bag entry or slot,
/// the price of its next level, and the buttons to equip or take it off, level it up and break it down.
/// </summary>
public sealed class UI_EquipConfirm : UIBase
{
    /// <summary>A cost line: held amount in the line's colour, "/", the price.</summary>
    public static readonly string EquipComfirmCostString = "<color=#{0}>{1}</color>/{2}";

    /// <summary>
    /// Chooses the list that itemIndex points into: true for the worn slots, false for the bag. It
    /// also decides whether the equip or the remove button shows, so it has to be set before
    /// OnOpen.
    /// </summary>
    public bool isEquiping;
    public int itemID;
    public int itemIndex;
    public UILabel equipmentNameText = null!, equipQualityText = null!, equipDesText = null!, equipLevelText = null!;
    public UILabel equipLevelupMoneyCostText = null!, equipLevelupChipCostText = null!;
    public GameObject chipCostGroup = null!;
    public UIImage equitFarm = null!, equitIcon = null!, miniIcon = null!, miniGroup = null!, costIcon = null!, moneyIcon = null!;
    public UIButton closeButton = null!, breakButton = null!, equipButton = null!, removeButton = null!, levelUpButton = null!;
    public UIRect propertyItemRoot = null!;
    /// <summary>Cost colours as RGBA hex text: enough held, not enough.</summary>
    public string canLevelUpColor = "2E8B3EFF", notLevelUpColor = "D8443AFF";
    /// <summary>
    /// Copied from the level-up price by UpdateInfo, so they are only as fresh as its last full
    /// run.
    /// </summary>
    public long money, costMoney, chip, costChip;
    public int costID;
    /// <summary>
    /// Cleared in OnOpen, raised by the button actions and read in OnClose. They stay raised until
    /// the next open, so one successful level-up is remembered through any later failed one.
    /// </summary>
    public bool isLevelUpEnd, isRemoveEnd, isEquipEnd, isBreakEnd;
    public readonly List<PropertyInfoItem> propertyItems = new();

    /// <summary>
    /// Null when the launcher has no such service, so the methods below check before use.
    /// </summary>
    private UserDataServices? userDataServices;
    private ItemServices? itemServices;
    private AssetServices? assetServices;
    private GameServices? gameServices;

    public UI_EquipConfirm()
    {
        uIType = UIType.PopUI;
    }

    public override void Init()
    {
        base.Init();
        var launcher = GameLanuncher.Ins;
        userDataServices = launcher.TryGetService<UserDataServices>(out var u) ? u : null;
        itemServices = launcher.TryGetService<ItemServices>(out var i) ? i : null;
        assetServices = launcher.TryGetService<AssetServices>(out var a) ? a : null;
        gameServices = launcher.TryGetService<GameServices>(out var g) ? g : null;
        // One row per stat of the global table, so every stat the table shows has its row.
        var rows = Math.Max(1, launcher.GlobalPropertyConfigDic.Count);
        var f = launcher.Context.UIFactory;
        // Continues from the current count, so existing rows are reused. The minimum of 1 above
        // gives the panel a row even when the global table is empty.
        for (var k = propertyItems.Count; k < rows; k++) propertyItems.Add(PropertyInfoItem.Build(f, propertyItemRoot, "PropertyInfoItem_" + k));
        closeButton.Clicked += CloseSelf;
        equipButton.Clicked += EquipItem;
        removeButton.Clicked += RemoveItem;
        levelUpButton.Clicked += ItemLevelUp;
        breakButton.Clicked += BreakItem;
    }

    public override void OnOpen()
    {
        base.OnOpen();
        isLevelUpEnd = isRemoveEnd = isEquipEnd = isBreakEnd = false;
        // Both buttons occupy the same spot in the layout, so exactly one of them may be active.
        equipButton.GameObject.SetActive(!isEquiping);
        removeButton.GameObject.SetActive(isEquiping);
        // Comes after base.OnOpen because UpdateInfo returns at once unless isOpening is set. The
        // argument is ignored; it exists to match the streams' bool.
        UpdateInfo(false);
        ForcedGuide_EquipItem();
        if (userDataServices != null)
        {
            // Passing this as the state lets the static lambda reach the panel without capturing
            // it. Both streams are followed because the entry can live in either list.
            comp.Add(userDataServices.SubItemDataOnChangeed().Subscribe(this, static (v, s) => s.UpdateInfo(v)));
            comp.Add(userDataServices.SubEquipDataOnChangeed().Subscribe(this, static (v, s) => s.UpdateInfo(v)));
        }
    }

    public override void OnClose()
    {
        // Read before the base call, which may clear it, so that closing a panel that was not open
        // does no sorting. A level-up followed by a plain close re-sorts the bag; a level-up
        // followed by equipping does not, because isEquipEnd blocks it.
        var wasOpen = isOpening;
        base.OnClose();
        if (!wasOpen) return;
        // Levels changed the bag's order: put it back in order once the panel is gone.
        if ((isLevelUpEnd || isBreakEnd) && !isEquipEnd && !isRemoveEnd) userDataServices?.UpdateUserItemDataSort(false);
    }

    /// <summary>The entry shown: a slot or a bag position (id 0 when it is gone).</summary>
    public UserItemData Entry
    {
        get
        {
            if (userDataServices == null) return default;
            var list = isEquiping ? userDataServices.EquipItemDatas : userDataServices.ItemDatas;
            // The cast turns a negative index into a very large number, so one comparison rejects
            // both ends: -1 becomes 4294967295 and yields default.
            return (uint)itemIndex < (uint)list.Count ? list[itemIndex] : default;
        }
    }

    /// <summary>Refreshes texts, pictures, price, buttons and stat rows (only while open).</summary>
    public void UpdateInfo(bool _)
    {
        if (!isOpening || itemServices == null || userDataServices == null) return;
        var entry = Entry;
        // When the entry is gone the panel keeps its last contents instead of drawing an empty
        // item.
        if (entry.id <= 0) return;
        var launcher = GameLanuncher.Ins;
        var item = itemServices.GetItemConfig(entry.id);
        var equip = itemServices.GetEquipItemConfig(entry.id);
        // The stats at this level. The result may be null, which is checked before the stat rows
        // are filled.
        var row = itemServices.GetEquipLevelConfig(equip.equipType, entry.level);
        var price = itemServices.GetLevelUpPrice(entry);
        money = price.money;
        costMoney = price.costMoney;
        chip = price.chip;
        costChip = price.costChip;
        costID = price.costID;

        // Same condition as the guard in BreakItem: at level 0 there is nothing to break down.
        breakButton.Interactable = entry.level > 0;
        // At the last row there is nothing to buy.
        levelUpButton.Interactable = !price.isTopLevel && chip >= costChip && money >= costMoney && price.canPay;
        UIFactory.LabelOf(levelUpButton)!.Text = price.isTopLevel ? "已满级" : "强化";

        equipmentNameText.Text = item.name;
        equipmentNameText.Color = ItemViews.ReadableQualityColor(item.quality);
        equipQualityText.Text = "品质：<color=#" + ItemViews.ReadableQualityColor(item.quality).ToHexRgb() + ">" + ItemViews.QualityName(item.quality) + "</color>";
        equipDesText.Text = item.des;
        equipLevelText.Text = AssetServices.String_Level + entry.level;
        // The amounts are shortened by the launcher for display, but the colour compares the full
        // numbers, so two amounts that read alike can still show as not enough.
        equipLevelupMoneyCostText.Text = string.Format(CultureInfo.InvariantCulture, EquipComfirmCostString,
            money < costMoney ? notLevelUpColor : canLevelUpColor, launcher.ConvertToUniversalStr(money), launcher.ConvertToUniversalStr(costMoney));
        // With 3 held and a price of 5 this gives "<color=#D8443AFF>3</color>/5"; with 5 held the
        // colour changes to canLevelUpColor.
        equipLevelupChipCostText.Text = string.Format(CultureInfo.InvariantCulture, EquipComfirmCostString,
            chip < costChip ? notLevelUpColor : canLevelUpColor, chip, costChip);
        chipCostGroup.SetActive(price.hasChip);
        equipLevelupMoneyCostText.GameObject.SetActive(!price.isTopLevel);
        moneyIcon.GameObject.SetActive(!price.isTopLevel);
        // Has to follow the hasChip line above, as it overrides it: at the top level no cost is
        // shown, whatever hasChip says.
        if (price.isTopLevel) chipCostGroup.SetActive(false);

        ItemViews.SetSprite(costIcon, ItemViews.Sprite(assetServices, itemServices.GetItemConfig(costID).icon, true));
        ItemViews.SetSprite(moneyIcon, ItemViews.Sprite(assetServices, AssetServices.GoldPictureName));
        ItemViews.SetSprite(equitFarm, ItemViews.Sprite(assetServices, AssetServices.String_ItemQuality_Name + item.quality));
        ItemViews.SetSprite(equitIcon, ItemViews.Sprite(assetServices, item.icon));
        var kinds = AssetServices.String_EquipTypeIcon_Names;
        // A type outside the table takes the nearest end instead of throwing: with four names,
        // type 7 uses index 3.
        ItemViews.SetSprite(miniIcon, ItemViews.Sprite(assetServices, kinds[Math.Clamp(equip.equipType, 0, kinds.Length - 1)]));
        ItemViews.SetSprite(miniGroup, ItemViews.Sprite(assetServices, AssetServices.String_ItemMiniIcon_Name + item.quality));

        // Goes before Stack, which places only rows that are active by then. Without a level row
        // the stat rows keep their earlier state.
        if (gameServices != null && row != null) gameServices.ShowPropertyConfig(propertyItems, equip, row);
        // The fallback width is 660 - 88 = 572: the panel less 56 for the card's sides and 32 for
        // the root's margins. It has to change along with those numbers in Build.
        PropertyInfoItem.Stack(propertyItemRoot, 2, 34f, 6f, PanelSize.X - 88);
    }

    /// <summary>Equips the bag entry (its slot by kind, or the player's choice when none fits).</summary>
    public void EquipItem()
    {
        if (userDataServices == null || Entry.id <= 0) return;
        // Raised before CloseSelf because OnClose reads it. Otherwise a panel with a level-up
        // behind it would re-sort the bag on closing, and itemIndex could point at another entry
        // by the time EquipItem uses it below.
        isEquipEnd = true;
        CloseSelf();
        userDataServices.EquipItem(itemIndex, isEquiping);
        // Last, so the tutorial moves on only after the equip call has been made.
        Guide_EquipItemCallBack();
    }

    /// <summary>Takes the slot's item off, back into the bag.</summary>
    public void RemoveItem()
    {
        if (userDataServices == null || Entry.id <= 0) return;
        // Raised before closing, as in EquipItem, so that OnClose leaves the sorting alone.
        isRemoveEnd = true;
        CloseSelf();
        userDataServices.RemoveEquipItem(itemIndex);
    }

    /// <summary>One level up; the panel stays open and follows the streams.</summary>
    public void ItemLevelUp()
    {
        if (itemServices == null || Entry.id <= 0) return;
        // Only a level-up that reports success marks the bag for sorting on close. The sort waits
        // until then because moving entries now would change what itemIndex points at while the
        // panel is open.
        if (itemServices.EquipLevelUp(itemIndex, isEquiping)) isLevelUpEnd = true;
    }

    /// <summary>Breaks the entry down to level 0, paying back what its levels cost.</summary>
    public void BreakItem()
    {
        if (userDataServices == null || Entry.id <= 0 || Entry.level <= 0) return;
        isBreakEnd = true;
        userDataServices.ResetItem(itemIndex, isEquiping);
        // Redraws directly, so the new level and price show without waiting for a stream event.
        UpdateInfo(false);
    }

    public void CloseSelf() => CloseWindows<UI_EquipConfirm>();

    // ---- tutorial hooks ----

    /// <summary>At the equip step the equip button is pointed at; at the level-up step the level-up button, whose tap levels up and moves the guide on.</summary>
    public void ForcedGuide_EquipItem()
    {
        if (!GameLanuncher.Ins.TryGetService<TaskServices>(out var tasks) || !tasks.IsForcedGuideing || !tasks.ForcedGuideIsTirgger()) return;
        // The equip step needs a bag entry. For a worn item this test fails and the level-up step
        // is checked instead. The highlight is given EquipItem itself as its action.
        if (tasks.IsForcedGuideEuqipItem() && !isEquiping) GuideHighlight.Show(uIManager, equipButton.UIRect, EquipItem);
        else if (tasks.IsForcedGuideLevelUpItem()) GuideHighlight.Show(uIManager, levelUpButton.UIRect, GuideLevelUp);
    }

    /// <summary>After the tutorial's equip: the guide moves on and the bag points at what comes next.</summary>
    public void Guide_EquipItemCallBack()
    {
        // Ordinary equipping ends here; only a running guide that stands at the equip step goes
        // further.
        if (!GameLanuncher.Ins.TryGetService<TaskServices>(out var tasks) || !tasks.IsForcedGuideing || !tasks.IsForcedGuideEuqipItem()) return;
        GuideHighlight.Close(uIManager);
        tasks.ForcedGuideToNext();
        uIManager?.GetWindows<UI_Bag>()?.ForcedGuide_OpenEquipConfirm();
    }

    private void GuideLevelUp()
    {
        if (!GameLanuncher.Ins.TryGetService<TaskServices>(out var tasks)) return;
        // The highlight passes its tap here rather than through the button, so the button's own
        // state has to be checked. When it is off, the highlight stays up and the guide does not
        // move.
        if (!levelUpButton.IsInteractable()) return;
        ItemLevelUp();
        GuideHighlight.Close(uIManager);
        if (tasks.IsForcedGuideing && tasks.IsForcedGuideLevelUpItem()) tasks.ForcedGuideToNext();
        // Asks for the step again because the line above may just have moved the guide on. If
        // closing the bag comes next, the bag window is told to show its own pointer.
        if (tasks.IsForcedGuideing && tasks.IsForcedGuideCloseBag()) uIManager?.GetWindows<UI_Bag>()?.ForcedGuide_OpenEquipConfirm();
    }

    // ---- layout ----

    public static readonly Vector2 PanelSize = new(660, 580);

    /// <summary>
    /// Creates the objects under parent and returns the root. Handlers and stat rows are not made
    /// here but in Init, which relies on the references assigned at the end.
    /// </summary>
    public static GameObject Build(GameContext context, Transform? parent)
    {
        var f = context.UIFactory;
        var st = f.Style;
        var root = context.Scene.CreateObject(nameof(UI_EquipConfirm), parent);
        var rect = root.AddComponent<UIRect>().Stretch();
        f.CreateOverlay(rect, "Dim");
        var panel = f.CreatePanel(rect, "Panel", PanelSize);
        f.CreateHeader(panel.UIRect, "装备详情", 60);
        var close = f.CreateCloseButton(panel.UIRect);

        var cell = ItemViews.BuildCell(f, panel.UIRect, "EquitCell", 116);
        cell.button.UIRect.Place(UIAnchor.TopLeft, new Vector2(28, -80), new Vector2(116, 116));
        // The cell serves only as a picture here: it takes no clicks, and with no transition the
        // disabled state does not change its look. Its level text is hidden because the panel has
        // a level label of its own.
        cell.button.Interactable = false;
        cell.button.Transition = UITransition.None;
        cell.levelText.GameObject.SetActive(false);

        var name = f.CreateLabel(panel.UIRect, "EquipmentNameText", "", st.TitleSize - 4, st.TextDark, HorizontalAlignment.Left, new Vector2(470, 44));
        name.UIRect.Place(UIAnchor.TopLeft, new Vector2(164, -80), new Vector2(470, 44));
        name.Wrap = false;
        var quality = f.CreateLabel(panel.UIRect, "EquipQualityText", "", st.SmallSize, st.TextMuted, HorizontalAlignment.Left, new Vector2(220, 30));
        quality.UIRect.Place(UIAnchor.TopLeft, new Vector2(164, -126), new Vector2(220, 30));
        var level = f.CreateLabel(panel.UIRect, "EquipLevelText", "Lv.0", st.SmallSize + 2, st.Primary, HorizontalAlignment.Left, new Vector2(160, 30));
        level.UIRect.Place(UIAnchor.TopLeft, new Vector2(400, -126), new Vector2(160, 30));
        var des = f.CreateLabel(panel.UIRect, "EquipDesText", "", st.SmallSize - 2, st.TextMuted, HorizontalAlignment.Left, new Vector2(470, 50));
        des.UIRect.Place(UIAnchor.TopLeft, new Vector2(164, -158), new Vector2(470, 50));
        // Text starts at the top edge, so a one-line description stays close to the quality line
        // above it.
        des.VerticalAlignment = VerticalAlignment.Top;

        var statCard = f.CreateImage(panel.UIRect, "PropertyGroup", new Vector2(PanelSize.X - 56, 196), st.Surface);
        statCard.CornerRadius = 14f;
        statCard.UIRect.Place(UIAnchor.Top, new Vector2(0, -216), new Vector2(PanelSize.X - 56, 196));
        var statTitle = f.CreateLabel(statCard.UIRect, "Title", "装备属性", st.SmallSize, st.TextMuted, HorizontalAlignment.Left, new Vector2(200, 30));
        statTitle.UIRect.Place(UIAnchor.TopLeft, new Vector2(16, -6), new Vector2(200, 30));
        var rows = f.CreateStretch(statCard.UIRect, "PropertyItemRoot");
        // The top margin of 40 clears the title, which ends at 36. That leaves 196 - 40 - 8 = 148
        // units of height, and three lines of rows use 114 of them.
        rows.Stretch(16, 40, 16, 8);

        var costTitle = f.CreateLabel(panel.UIRect, "CostTitle", "强化消耗", st.SmallSize, st.TextMuted, HorizontalAlignment.Left, new Vector2(110, 40));
        costTitle.UIRect.Place(UIAnchor.TopLeft, new Vector2(30, -424), new Vector2(110, 40));
        var moneyIcon = f.CreateImage(panel.UIRect, "MoneyIcon", new Vector2(36, 36), Color.White);
        moneyIcon.PreserveAspect = true;
        moneyIcon.UIRect.Place(UIAnchor.TopLeft, new Vector2(146, -426), new Vector2(36, 36));
        var moneyText = f.CreateLabel(panel.UIRect, "EquipLevelupMoneyCostText", "", st.BodySize, st.TextDark, HorizontalAlignment.Left, new Vector2(190, 40));
        moneyText.UIRect.Place(UIAnchor.TopLeft, new Vector2(188, -424), new Vector2(190, 40));
        moneyText.Wrap = false;
        // Icon and amount share this parent, so UpdateInfo hides both with one call. The money
        // icon and its label sit directly on the panel and are switched one by one.
        var chipGroup = f.CreateRect(panel.UIRect, "ChipCostGroup", new Vector2(240, 40));
        chipGroup.Place(UIAnchor.TopLeft, new Vector2(390, -424), new Vector2(240, 40));
        var chipIcon = f.CreateImage(chipGroup, "CostIcon", new Vector2(36, 36), Color.White);
        chipIcon.PreserveAspect = true;
        chipIcon.UIRect.Place(UIAnchor.Left, Vector2.Zero, new Vector2(36, 36));
        var chipText = f.CreateLabel(chipGroup, "EquipLevelupChipCostText", "", st.BodySize, st.TextDark, HorizontalAlignment.Left, new Vector2(196, 40));
        chipText.UIRect.Place(UIAnchor.Left, new Vector2(42, 0), new Vector2(196, 40));
        chipText.Wrap = false;

        // At 180 wide and 200 apart, the buttons have 20 units between them.
        var size = new Vector2(180, st.ButtonHeight);
        var breakButton = f.CreateButton(panel.UIRect, "BreakButton", "分解", size, UIButtonKind.Neutral);
        breakButton.UIRect.Place(UIAnchor.Bottom, new Vector2(-200, 28), size);
        var levelUp = f.CreateButton(panel.UIRect, "LevelUpButton", "强化", size, UIButtonKind.Accent);
        levelUp.UIRect.Place(UIAnchor.Bottom, new Vector2(0, 28), size);
        var equip = f.CreateButton(panel.UIRect, "EquipButton", "穿戴", size, UIButtonKind.Success);
        equip.UIRect.Place(UIAnchor.Bottom, new Vector2(200, 28), size);
        var remove = f.CreateButton(panel.UIRect, "RemoveButton", "卸下", size, UIButtonKind.Danger);
        // Same place as the equip button on purpose: OnOpen shows one of the two.
        remove.UIRect.Place(UIAnchor.Bottom, new Vector2(200, 28), size);

        root.AddComponent(new UI_EquipConfirm
        {
            equipmentNameText = name,
            equipQualityText = quality,
            equipDesText = des,
            equipLevelText = level,
            equipLevelupMoneyCostText = moneyText,
            equipLevelupChipCostText = chipText,
            chipCostGroup = chipGroup.GameObject,
            equitFarm = cell.backGroup,
            equitIcon = cell.icon,
            miniIcon = cell.miniIcon,
            miniGroup = cell.miniGroup,
            costIcon = chipIcon,
            moneyIcon = moneyIcon,
            closeButton = close,
            breakButton = breakButton,
            equipButton = equip,
            removeButton = remove,
            levelUpButton = levelUp,
            propertyItemRoot = rows,
        });
        return root;
    }
}

/// <summary>One stat row: name on the left, value on the right; shown only for a value above 0.</summary>
public sealed class PropertyInfoItem : Behaviour, IPropertyInfoRow
{
    public UILabel propertyNameText = null!;
    public UILabel propertyValueText = null!;

    public void SetRowActive(bool active) => GameObject.SetActive(active);

    /// <summary>Shows the stat when <paramref name="value"/> is above 0, as a percentage when <paramref name="isRate"/>.</summary>
    public void UpdateInfo(string name, float value, bool isRate, bool reserveBase)
    {
        // A value of 0 or less hides the row and leaves its old texts, which nobody sees until a
        // later call writes them again.
        GameObject.SetActive(value > 0f);
        if (value <= 0f) return;
        // Written for every shown value: a row left with an earlier item's text would show a wrong stat.
        propertyNameText.Text = name;
        var launcher = GameLanuncher.Ins;
        propertyValueText.Text = isRate ? launcher.ConvertToPercentage(value) : launcher.ConvertToUniversalStr(value, false);
    }

    /// <summary>A row with one text and no value.</summary>
    public void UpdateInfo(string all, bool isShow)
    {
        GameObject.SetActive(isShow);
        propertyNameText.Text = all;
        // Emptied so that a value from an earlier stat does not stay beside the new text.
        propertyValueText.Text = "";
    }

    /// <summary>Lays the shown rows of <paramref name="root"/> out in <paramref name="columns"/> columns from the top.</summary>
    public static void Stack(UIRect root, int columns, float rowHeight, float gap, float widthBeforeLayout)
    {
        var width = root.Size.X;
        // Before the first layout pass the root has no size yet.
        if (width <= 0f) width = widthBeforeLayout;
        // The space between columns is three times the gap between lines. With width 572, 2
        // columns and gap 6 a column is (572 - 18) / 2 = 277 wide. columns has to be at least 1,
        // since it is a divisor here and below.
        var columnWidth = (width - (columns - 1) * gap * 3) / columns;
        var n = 0;
        for (var i = 0; i < root.Transform.ChildCount; i++)
        {
            var child = root.Transform.GetChild(i);
            // Hidden rows do not advance n, so the shown ones close up. Stack therefore has to run
            // again whenever a row is shown or hidden.
            if (!child.GameObject.ActiveSelf) continue;
            var rect = child.GameObject.GetComponent<UIRect>();
            if (rect == null) continue;
            // Fills line by line: the fourth shown row has n = 3, so column 1 and row 1, and lands
            // at (295, -40) with the numbers above and a row height of 34.
            var column = n % columns;
            var row = n / columns;
            rect.Place(UIAnchor.TopLeft, new Vector2(column * (columnWidth + gap * 3), -row * (rowHeight + gap)), new Vector2(columnWidth, rowHeight));
            n++;
        }
    }

    public static PropertyInfoItem Build(UIFactory f, UIRect parent, string name)
    {
        // Only a starting size; Stack gives each shown row its column width and height.
        var row = f.CreateImage(parent, name, new Vector2(260, 34), new Color(1, 1, 1, 0.55f));
        row.CornerRadius = 8f;
        row.RaycastTarget = false;
        var label = f.CreateLabel(row.UIRect, "PropertyNameText", "", f.Style.SmallSize, f.Style.TextMuted, HorizontalAlignment.Left);
        label.UIRect.Stretch(10, 0, 10, 0);
        label.Wrap = false;
        label.RaycastTarget = false;
        var value = f.CreateLabel(row.UIRect, "PropertyValueText", "", f.Style.SmallSize, f.Style.TextDark, HorizontalAlignment.Right);
        // Covers the same area as the name label. The two stay apart by alignment alone, name left
        // and value right, so a long name can run into the value.
        value.UIRect.Stretch(10, 0, 10, 0);
        value.Wrap = false;
        value.RaycastTarget = false;
        // Hidden until UpdateInfo or SetRowActive shows it, so Stack skips rows that have not been
        // filled.
        row.GameObject.SetActive(false);
        return row.GameObject.AddComponent(new PropertyInfoItem { propertyNameText = label, propertyValueText = value });
    }
}
