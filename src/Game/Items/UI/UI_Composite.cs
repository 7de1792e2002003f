/*
 * Merges three copies of one equipment into another and draws the screen for it.
 * UI_Composite.Build lays out the objects and wires the grid, Init gives the slots their owner and
 * free markers and so must come before the first opening, and OnOpen reads the profile into
 * cellDatas. Taps on a CompositeCell reach CellOnClick and taps on a filled CompositeItem reach
 * ItemOnClick; both change currentSelectID and currentSelectCellIndexs, then refill the grid so
 * that the cells decide again whether they are usable. Composite turns the placed cells back into
 * profile positions, removes those entries and adds the result.
 */
using System.Numerics;
using Liyuan.Engine.Core;
using Liyuan.Engine.Text;
using Liyuan.Engine.UI;
using Liyuan.Game.Data;
using Liyuan.Game.Framework;
using Liyuan.Game.Framework.UI;
using Liyuan.Game.Meta;
using Microsoft.Extensions.Logging;
using R3;

namespace Liyuan.Game.Items.UI;

/// <summary>
/// The merge screen: every held equipment in a grid (slots first, then the bag); three copies of one equipment put into
/// the material slots merge into the equipment its merge row names, at level 0. Opened from the bag, returns to it.
/// </summary>
public sealed class UI_Composite : UIBase
{
    public UIButton closeButton = null!;
    public UIButton compositeButton = null!;
    public UIRecycleGrid compositeGridView = null!;
    public List<CompositeItem> compositeItems = new();
    public CompositeItem productionItem = null!;
    public UILabel productionNameText = null!;
    /// <summary>
    /// The first pick sets it and later picks must match it; it falls back to −1 when the last
    /// material leaves or the selection is reset.
    /// </summary>
    public int currentSelectID = -1;
    /// <summary>
    /// Runs parallel to compositeItems: entry k is the cellIndex placed in slot k, or −1 while that
    /// slot is free. Cells 4 and 7 in the first and third slots read 4, −1, 7.
    /// </summary>
    public List<int> currentSelectCellIndexs = new();
    /// <summary>
    /// The position in this list equals the entry's cellIndex, which is also its grid position;
    /// StartCompositeCellDatas keeps them equal.
    /// </summary>
    public List<CompositeCellData> cellDatas = new();
    /// <summary>
    /// Copies held per id, with slots and bag counted together.
    /// </summary>
    public Dictionary<int, int> cellDic = new();

    /// <summary>
    /// The services stay null when the launcher does not offer them, so code that uses them checks
    /// first and leaves things empty or returns.
    /// </summary>
    private UserDataServices? userDataServices;
    private ItemServices? itemServices;
    private AssetServices? assetServices;

    public UI_Composite()
    {
        uIType = UIType.BaseUI;
        pausesGameWhileOpen = true;
    }

    /// <summary>The id being merged; −1 (or 0) when none.</summary>
    public int CurrentSelectID => currentSelectID;

    public override void Init()
    {
        base.Init();
        var launcher = GameLanuncher.Ins;
        userDataServices = launcher.TryGetService<UserDataServices>(out var u) ? u : null;
        itemServices = launcher.TryGetService<ItemServices>(out var i) ? i : null;
        assetServices = launcher.TryGetService<AssetServices>(out var a) ? a : null;
        // One −1 is added per material slot, because CellOnClick searches for −1 and uses the
        // position it finds as the slot number.
        currentSelectCellIndexs.Clear();
        for (var k = 0; k < compositeItems.Count; k++)
        {
            compositeItems[k].Init(this, new CompositeCellData { cellIndex = compositeItems[k].itemIndex, index = -1 });
            currentSelectCellIndexs.Add(-1);
        }
        // The result slot needs the owner to reach the services for its picture; index −1 keeps
        // HasData false, so it does not count as holding a material.
        productionItem.Init(this, new CompositeCellData { cellIndex = -1, index = -1 });
        // The handlers are added here, so Init has to run once per screen; a second run would make
        // one tap call Composite twice.
        closeButton.Clicked += CloseSelf;
        compositeButton.Clicked += Composite;
    }

    public override void OnOpen()
    {
        base.OnOpen();
        // The cells are read before UpdateInfo hands their number to the grid; the other way round
        // the grid would show the list of the previous opening.
        StartCompositeCellDatas();
        UpdateInfo();
        compositeGridView.ScrollTo(0);
        // Reaching this screen completes the guide's merge step, so the highlight is closed and
        // the guide moves on.
        if (GameLanuncher.Ins.TryGetService<TaskServices>(out var tasks) && tasks.IsForcedGuideing && tasks.IsForcedGuideComposite() && tasks.ForcedGuideIsTirgger())
        {
            GuideHighlight.Close(uIManager);
            tasks.ForcedGuideToNext();
        }
        UpdateProductionItem();
    }

    public override void OnClose()
    {
        base.OnClose();
        // OnOpen does not clear the selection, so it is dropped here; otherwise the next opening
        // would start with positions taken from an older list.
        ReSetCurrentSelectData();
    }

    /// <summary>One cell per held equipment: the filled slots in slot order, then the bag in bag order; ids held three times or more can merge.</summary>
    public void StartCompositeCellDatas()
    {
        cellDic.Clear();
        cellDatas.Clear();
        if (userDataServices == null) return;
        var slots = userDataServices.EquipItemDatas;
        var slotted = 0;
        for (var k = 0; k < slots.Count; k++)
        {
            // An id of 0 or less is an empty slot and gets no cell, while index keeps the real
            // slot position. Slot ids 12, 0, 15 give cellIndex 0 and 1 with index 0 and 2.
            if (slots[k].id <= 0) continue;
            cellDatas.Add(new CompositeCellData { id = slots[k].id, cellIndex = slotted, index = k, isEquiping = true });
            slotted++;
        }
        var bag = userDataServices.ItemDatas;
        for (var k = 0; k < bag.Count; k++)
        {
            // Bag cells continue after the slotted ones: with two filled slots, bag entry 0 gets
            // cellIndex 2 but keeps index 0, by which EntryOf and Composite find it in the bag.
            cellDatas.Add(new CompositeCellData { id = bag[k].id, cellIndex = k + slotted, index = k, isEquiping = false });
        }
        // The count needs the finished list, since copies can be spread over slots and bag: one
        // equipped and two carried make 3, which passes the test below, while 2 does not.
        for (var k = 0; k < cellDatas.Count; k++) cellDic[cellDatas[k].id] = cellDic.GetValueOrDefault(cellDatas[k].id) + 1;
        for (var k = 0; k < cellDatas.Count; k++)
        {
            // The list hands out a copy of the struct, so the changed cell has to be written back.
            var c = cellDatas[k];
            c.canComposite = cellDic[c.id] > 2;
            cellDatas[k] = c;
        }
        // Positions placed earlier need not match the rebuilt list, so the button sleeps until
        // CellOnClick fills the last free slot.
        compositeButton.Interactable = false;
    }

    /// <summary>Material slots, grid, result and button.</summary>
    public void UpdateInfo()
    {
        for (var k = 0; k < compositeItems.Count; k++) compositeItems[k].UpdateInfo(compositeItems[k].data);
        UpdateCellDatas();
        UpdateProductionItem();
    }

    /// <summary>Refills the grid.</summary>
    public void UpdateCellDatas() => compositeGridView.SetItemCount(cellDatas.Count);

    /// <summary>The result slot: the merged equipment's picture while an id is chosen, the empty frame otherwise.</summary>
    public void UpdateProductionItem()
    {
        if (currentSelectID > 0 && itemServices != null)
        {
            var product = itemServices.GetEquipCompositeProductionID(currentSelectID);
            var config = itemServices.GetItemConfig(product);
            // A config id that is not above 0 means there is no result: the frame and the name
            // stay empty although a material is chosen.
            productionItem.UpdateInfo(config.id > 0, config);
            productionNameText.Text = config.id > 0 ? config.name : "";
        }
        else
        {
            productionItem.UpdateInfo(false, null);
            productionNameText.Text = "";
        }
    }

    /// <summary>Empties the material slots and forgets the chosen id.</summary>
    public void ReSetCurrentSelectData()
    {
        // The id and the positions are cleared before the grid is refilled, because the cells read
        // both to decide whether they are usable.
        currentSelectID = -1;
        for (var k = 0; k < currentSelectCellIndexs.Count; k++) currentSelectCellIndexs[k] = -1;
        for (var k = 0; k < compositeItems.Count; k++) compositeItems[k].ReSetCellData();
        compositeButton.Interactable = false;
        UpdateCellDatas();
        UpdateProductionItem();
    }

    /// <summary>Puts the tapped cell into the first empty material slot; the button wakes when all are filled.</summary>
    public void CellOnClick(int itemID, CompositeCellData data)
    {
        // Finds the lowest free slot: for 4, −1, 7 that is slot 1. With no slot free, or with the
        // cell already placed, the tap changes nothing.
        var free = currentSelectCellIndexs.IndexOf(-1);
        if (free < 0 || SelectCellIndexContains(data.cellIndex)) return;
        if (currentSelectID > 0 && currentSelectID != itemID) return;
        currentSelectID = itemID;
        currentSelectCellIndexs[free] = data.cellIndex;
        var placed = data;
        compositeItems[free].Init(this, placed);
        compositeItems[free].UpdateInfo(placed);
        // IndexOf returns −1 when no free marker is left, so the button wakes only with every slot
        // filled.
        compositeButton.Interactable = currentSelectCellIndexs.IndexOf(-1) < 0;
        UpdateCellDatas();
        UpdateProductionItem();
    }

    /// <summary>Takes a placed material back out of its slot.</summary>
    public void ItemOnClick(CompositeCellData data)
    {
        var slot = -1;
        for (var k = 0; k < compositeItems.Count; k++)
        {
            // An empty slot's cellIndex is its own number, 0 to 2, which can equal a real grid
            // position; without HasData an empty slot could be taken for the tapped one.
            if (compositeItems[k].HasData() && compositeItems[k].data.cellIndex == data.cellIndex) slot = k;
        }
        if (slot < 0) return;
        currentSelectCellIndexs[slot] = -1;
        compositeItems[slot].ReSetCellData();
        // A different id may be chosen only after the last material is out; while one remains, the
        // id stays fixed.
        if (currentSelectCellIndexs.TrueForAll(static c => c < 0)) currentSelectID = -1;
        compositeButton.Interactable = false;
        UpdateCellDatas();
        UpdateProductionItem();
    }

    /// <summary>True when grid position <paramref name="cellIndex"/> sits in a material slot.</summary>
    public bool SelectCellIndexContains(int cellIndex) => cellIndex >= 0 && currentSelectCellIndexs.Contains(cellIndex);

    /// <summary>Consumes the materials (their levels paid back), adds the result at level 0 and shows the success panel.</summary>
    public void Composite()
    {
        if (userDataServices == null || itemServices == null || currentSelectID <= 0) return;
        if (currentSelectCellIndexs.IndexOf(-1) >= 0) return;
        // Kept in a local because ReSetCurrentSelectData sets currentSelectID to −1 before the
        // success panel is given its ids.
        var merged = currentSelectID;
        var production = itemServices.GetEquipCompositeProductionID(merged);
        // Checked ahead of the removal, so materials without a merge result are not consumed.
        if (production <= 0) return;
        ReportTaskProgress();
        var positions = new int[compositeItems.Count];
        var equipping = new bool[compositeItems.Count];
        for (var k = 0; k < compositeItems.Count; k++)
        {
            // The profile knows no grid positions, so each material is passed as its place in the
            // slot list or the bag, plus a flag for which of the two. Slot 0 and bag entries 3 and
            // 4 become 0, 3, 4 with true, false, false.
            positions[k] = compositeItems[k].data.index;
            equipping[k] = compositeItems[k].data.isEquiping;
        }
        // The positions go over in one call, as they were all taken before any removal; the result
        // is added afterwards, so it cannot shift them.
        userDataServices.SubItemForIndex(positions, equipping);
        userDataServices.AddItem(production, 0, 1);
        // Rebuilt before the reset, because the reset refills the grid from cellDatas and the old
        // cells still point at the consumed entries.
        StartCompositeCellDatas();
        ReSetCurrentSelectData();
        uIManager?.OpenWindowsAsync<UI_CompositeSuccess>().Subscribe((merged, production), static (panel, ids) =>
        {
            panel.compositeID = ids.merged;
            panel.productionID = ids.production;
        });
    }

    /// <summary>Back to the bag; the merge screen closes once the bag is there.</summary>
    public void CloseSelf()
    {
        if (uIManager == null) return;
        uIManager.OpenWindowsAsync<UI_Bag>().Subscribe(this, static (_, self) => self.CloseWindows<UI_Composite>());
    }

    /// <summary>
    /// Runs before the materials are consumed; without a task service only a log line is written
    /// and the merge goes on.
    /// </summary>
    private void ReportTaskProgress()
    {
        if (GameLanuncher.Ins.TryGetService<TaskServices>(out var tasks)) tasks.TaskCheckPoint(8, 1, 0);
        else GameLanuncher.Ins.Logger.LogDebug("任务服务不存在 跳过合成任务进度");
    }

    private void FillCell(UIRect cell, int index)
    {
        // A negative index turns into a huge unsigned number, so one comparison rejects both ends;
        // the cell then keeps what it showed.
        if ((uint)index >= (uint)cellDatas.Count) return;
        cell.GetComponent<CompositeCell>()!.UpdateContent(cellDatas[index]);
    }

    /// <summary>The profile entry a cell stands for.</summary>
    internal UserItemData EntryOf(CompositeCellData data)
    {
        if (userDataServices == null || data.index < 0) return default;
        var list = data.isEquiping ? userDataServices.EquipItemDatas : userDataServices.ItemDatas;
        // The lists are read live, so a level is current, but index is right only while they keep
        // the order they had when the cells were built. An index past the end gives a default
        // entry instead of an exception.
        return (uint)data.index < (uint)list.Count ? list[data.index] : default;
    }

    internal AssetServices? Assets => assetServices;

    internal ItemServices? Items => itemServices;

    /// <summary>The live grid cell of position <paramref name="cellIndex"/>, if in view.</summary>
    public CompositeCell? CellAt(int cellIndex) => compositeGridView.TryGetCell(cellIndex, out var r) ? r.GetComponent<CompositeCell>() : null;

    // ---- layout ----

    public static GameObject Build(GameContext context, Transform? parent)
    {
        var f = context.UIFactory;
        var st = f.Style;
        var size = UI_Bag.PanelSize;
        var root = context.Scene.CreateObject(nameof(UI_Composite), parent);
        var rect = root.AddComponent<UIRect>().Stretch();
        f.CreateOverlay(rect, "Dim");
        var panel = f.CreatePanel(rect, "Panel", size);
        f.CreateHeader(panel.UIRect, "装备合成", 60);
        var close = f.CreateCloseButton(panel.UIRect);

        // Of the panel's width of 1090 the two groups take 460 and 582, which leaves 16 at either
        // edge and 16 between them. Their height is 580 − 96 = 484, starting 76 down, so 20 remain
        // below.
        var left = f.CreateImage(panel.UIRect, "CompositeGroup", new Vector2(460, size.Y - 96), st.Surface);
        left.CornerRadius = 14f;
        left.UIRect.Place(UIAnchor.TopLeft, new Vector2(16, -76), new Vector2(460, size.Y - 96));
        var hint = f.CreateLabel(left.UIRect, "Hint", "放入三件相同的装备，合成下一阶装备", st.SmallSize - 2, st.TextMuted, HorizontalAlignment.Center,
            new Vector2(430, 34));
        hint.UIRect.Place(UIAnchor.Top, new Vector2(0, -10), new Vector2(430, 34));
        var items = new List<CompositeItem>();
        for (var k = 0; k < 3; k++)
        {
            var item = CompositeItem.Build(f, left.UIRect, "CompositeItem_" + k, 96);
            item.itemIndex = k;
            // Centres the three slots at −128, 0 and 128; at a width of 96 that leaves gaps of 32.
            item.itemButton.UIRect.Place(UIAnchor.Top, new Vector2((k - 1) * 128f, -60), new Vector2(96, 96));
            items.Add(item);
        }
        var arrow = f.CreateImage(left.UIRect, "Arrow", new Vector2(40, 40), st.Accent);
        arrow.CornerRadius = 20f;
        arrow.UIRect.Place(UIAnchor.Top, new Vector2(0, -170), new Vector2(40, 40));
        f.CreateLabel(arrow.UIRect, "Text", "↓", st.BodySize, st.TextLight).RaycastTarget = false;
        var production = CompositeItem.Build(f, left.UIRect, "ProductionItem", 116);
        production.itemButton.UIRect.Place(UIAnchor.Top, new Vector2(0, -222), new Vector2(116, 116));
        // The result slot is built like a material slot, tap handler included, but only displays,
        // so its button is switched off.
        production.itemButton.Interactable = false;
        production.itemButton.Transition = UITransition.None;
        var productionName = f.CreateLabel(left.UIRect, "ProductionNameText", "", st.BodySize, st.TextDark, HorizontalAlignment.Center, new Vector2(400, 36));
        productionName.UIRect.Place(UIAnchor.Top, new Vector2(0, -344), new Vector2(400, 36));
        var buttonSize = new Vector2(220, st.ButtonHeight);
        var merge = f.CreateButton(left.UIRect, "CompositeButton", "合成", buttonSize, UIButtonKind.Accent);
        merge.UIRect.Place(UIAnchor.Bottom, new Vector2(0, 22), buttonSize);
        merge.Interactable = false;

        var right = f.CreateImage(panel.UIRect, "GridGroup", new Vector2(582, size.Y - 96), st.Surface);
        right.CornerRadius = 14f;
        right.UIRect.Place(UIAnchor.TopRight, new Vector2(-16, -76), new Vector2(582, size.Y - 96));
        var title = f.CreateLabel(right.UIRect, "Title", "可用装备", st.SmallSize, st.TextMuted, HorizontalAlignment.Left, new Vector2(300, 34));
        title.UIRect.Place(UIAnchor.TopLeft, new Vector2(14, -4), new Vector2(300, 34));
        // The grid's callbacks need the screen and the screen needs the grid, so the variable is
        // captured while null and filled below. No cell may be built before that, because
        // CompositeCell.Build stores the owner it receives at that moment.
        UI_Composite? owner = null;
        var grid = f.CreateRecycleGrid(right.UIRect, "CompositeGridView", new Vector2(570, size.Y - 96 - 44), new Vector2(BagCell.Side, BagCell.Side),
            c => CompositeCell.Build(f, c, owner!), (cell, index) => owner!.FillCell(cell, index));
        // With a height of 440 and 6 below it, the grid starts 484 − 446 = 38 under the group's
        // top, just where the title (4 to 38) ends.
        grid.UIRect.Place(UIAnchor.Bottom, new Vector2(0, 6), new Vector2(570, size.Y - 96 - 44));

        owner = root.AddComponent(new UI_Composite
        {
            closeButton = close,
            compositeButton = merge,
            compositeGridView = grid,
            compositeItems = items,
            productionItem = production,
            productionNameText = productionName,
        });
        return root;
    }
}

/// <summary>One held equipment in the merge grid.</summary>
public record struct CompositeCellData
{
    public int id;
    /// <summary>Position in the grid.</summary>
    public int cellIndex;
    /// <summary>Position in the slot list or the bag; −1 for an empty material slot.</summary>
    public int index;
    /// <summary>
    /// Tells which list index refers to: true for the slots, false for the bag.
    /// </summary>
    public bool isEquiping;
    /// <summary>
    /// At least three copies of the id are held; it matters only for the first pick, while no id is
    /// chosen.
    /// </summary>
    public bool canComposite;
}

/// <summary>A cell of the merge grid: usable when it can go into the material slots now.</summary>
public sealed class CompositeCell : Behaviour
{
    public UIButton cellButton = null!;
    public ItemViews.CellParts parts = null!;
    public GameObject equipedMark = null!;
    public GameObject selectedMark = null!;
    public Color normalColor = Color.White;
    public Color disabledColor = new(0.45f, 0.45f, 0.45f, 0.8f);
    /// <summary>
    /// Decided by UpdateContent and read by OnClick, so it is as fresh as the last refill; each
    /// change of the selection therefore refills the grid.
    /// </summary>
    public bool isOpen;
    public CompositeCellData data;
    private UI_Composite owner = null!;

    /// <summary>Shows the cell and decides whether it is usable.</summary>
    public void UpdateContent(CompositeCellData cellData)
    {
        data = cellData;
        var items = owner.Items;
        if (items == null) return;
        var entry = owner.EntryOf(cellData);
        var item = items.GetItemConfig(cellData.id);
        parts.Show(owner.Assets, item, items.GetEquipItemConfig(cellData.id).equipType, entry.level);
        var placed = owner.SelectCellIndexContains(cellData.cellIndex);
        // The first pick needs three copies and a quality other than 10; after it, only unplaced
        // cells of the same id stay open. With four copies of id 12 and two placed, the other two
        // are open and the rest is dimmed. Once three are placed the fourth still looks open, but
        // CellOnClick finds no free slot for it.
        isOpen = owner.CurrentSelectID <= 0
            ? cellData.canComposite && item.quality != 10
            : !placed && cellData.id == owner.CurrentSelectID;
        parts.Tint(isOpen ? normalColor : disabledColor);
        cellButton.Interactable = isOpen;
        equipedMark.SetActive(cellData.isEquiping);
        selectedMark.SetActive(placed);
    }

    /// <summary>Tap: into the material slots.</summary>
    public void OnClick()
    {
        if (isOpen) owner.CellOnClick(data.id, data);
    }

    public static UIRect Build(UIFactory f, UIRect content, UI_Composite owner)
    {
        var parts = ItemViews.BuildCell(f, content, "CompositeCell", BagCell.Side);
        var rect = parts.button.UIRect;
        var equiped = f.CreateImage(rect, "EquipedMark", new Vector2(40, 22), f.Style.Primary);
        equiped.CornerRadius = 11f;
        equiped.RaycastTarget = false;
        equiped.UIRect.Place(UIAnchor.TopRight, new Vector2(4, 4), new Vector2(40, 22));
        f.CreateLabel(equiped.UIRect, "Text", "已装", f.Style.SmallSize - 6, Color.White).RaycastTarget = false;
        var selected = f.CreateImage(rect, "SelectedMark", new Vector2(48, 24), f.Style.Accent);
        selected.CornerRadius = 12f;
        selected.RaycastTarget = false;
        selected.UIRect.Place(UIAnchor.Center, Vector2.Zero, new Vector2(48, 24));
        f.CreateLabel(selected.UIRect, "Text", "已放入", f.Style.SmallSize - 7, Color.White).RaycastTarget = false;
        var cell = rect.GameObject.AddComponent(new CompositeCell
        {
            cellButton = parts.button, parts = parts, equipedMark = equiped.GameObject, selectedMark = selected.GameObject, owner = owner,
        });
        parts.button.Clicked += cell.OnClick;
        return rect;
    }
}

/// <summary>A material slot (a tap takes the material back) or the result slot.</summary>
public sealed class CompositeItem : Behaviour
{
    public int itemIndex;
    public UIButton itemButton = null!;
    public ItemViews.CellParts parts = null!;
    /// <summary>
    /// A fresh struct has index 0, which HasData takes for a held entry, so Init must set −1 before
    /// the slot is used.
    /// </summary>
    public CompositeCellData data;
    private UI_Composite? owner;

    public void Init(UI_Composite composite, CompositeCellData cellData)
    {
        owner = composite;
        data = cellData;
    }

    /// <summary>Shows the profile entry a material slot holds, or the empty frame.</summary>
    public void UpdateInfo(CompositeCellData cellData)
    {
        // Stored first, because HasData reads the field and not the parameter.
        data = cellData;
        if (!HasData() || owner?.Items == null)
        {
            parts.ShowEmpty(owner?.Assets);
            return;
        }
        var entry = owner.EntryOf(cellData);
        var items = owner.Items;
        parts.Show(owner.Assets, items.GetItemConfig(cellData.id), items.GetEquipItemConfig(cellData.id).equipType, entry.level);
    }

    /// <summary>Shows an item's picture (the result slot) or the empty frame.</summary>
    public void UpdateInfo(bool isHave, ItemConfig? config)
    {
        if (!isHave || config == null || owner?.Items == null)
        {
            parts.ShowEmpty(owner?.Assets);
            return;
        }
        // Level 0 matches what Composite adds. The data field is left alone, so showing a picture
        // does not make the slot hold a material.
        parts.Show(owner.Assets, config, owner.Items.GetEquipItemConfig(config.id).equipType, 0);
    }

    /// <summary>
    /// Only index tells an empty slot from a filled one, since an emptied slot still carries a
    /// cellIndex of 0 or more.
    /// </summary>
    public bool HasData() => data.index >= 0;

    /// <summary>Back to empty.</summary>
    public void ReSetCellData()
    {
        // An empty material slot's own position is its grid position.
        data = new CompositeCellData { cellIndex = itemIndex, index = -1 };
        UpdateInfo(data);
    }

    public void OnClick()
    {
        if (HasData()) owner?.ItemOnClick(data);
    }

    public static CompositeItem Build(UIFactory f, UIRect parent, string name, float side)
    {
        var parts = ItemViews.BuildCell(f, parent, name, side);
        var item = parts.button.GameObject.AddComponent(new CompositeItem { itemButton = parts.button, parts = parts });
        // Wired at build time, while the owner arrives with Init; until then a tap does nothing.
        parts.button.Clicked += item.OnClick;
        return item;
    }
}
