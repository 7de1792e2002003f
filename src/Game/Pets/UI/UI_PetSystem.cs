/*
 * Builds and drives the pet collection screen, with the view code split between the panel, its two
 * slot items and the recycled grid cells. Build creates the object tree and hands the widgets over
 * in object initializers; Init then looks up PetServices, binds the slots and gives the grid its
 * callbacks; OnOpen sorts, draws and subscribes to pet events. Taps go from a slot or cell to the
 * owning panel, which calls PetServices, and the subscriptions bring changes back as redraws.
 * Cells read isSelectPetState from the panel while being filled, so the grid must be refreshed
 * after that flag changes.
 */
using System.Globalization;
using System.Numerics;
using Liyuan.Engine.Core;
using Liyuan.Engine.Text;
using Liyuan.Engine.UI;
using Liyuan.Game.Framework;
using Liyuan.Game.Framework.UI;
using R3;

namespace Liyuan.Game.Pets.UI;

/// <summary>One cell of the collection grid.</summary>
public readonly record struct PetSystemCellData(int petID);

/// <summary>
/// The pet collection: every pet in a grid (owned first, then by quality and id), the two equip slots and the owned
/// counter. A slot's add button enters select mode, in which tapping an owned pet equips it there; otherwise tapping
/// a pet opens its detail panel. Closing after a change recomputes the pets' stats once.
/// </summary>
public sealed class UI_PetSystem : UIBase
{
    public const string SelectHintText = "点击已拥有的宠物放入出战位";
    public const int Columns = 4;
    /// <summary>
    /// Shared by the grid and by UI_PetSystem_ViewCell.Build, so both agree on the cell. Four
    /// columns of 140 take 560 units, which fits the 632 left of the 640 wide grid area after its
    /// margins of 4.
    /// </summary>
    public static readonly Vector2 CellSize = new(140, 184);

    /// <summary>
    /// Set by PetDataOnChange, cleared on each open and close; OnClose reads it to decide whether
    /// stats need recomputing.
    /// </summary>
    public bool petDataOnChange;
    public bool isSelectPetState;
    public UILabel levelText = null!, moneyText = null!, gamText = null!;
    public UI_PetSystem_SelectPetItem[] selectPetItems = [];
    public UILabel petCountText = null!;
    public UIRecycleGrid scrollView = null!;
    public UIButton closeButton = null!;
    public GameObject selectHint = null!;
    /// <summary>
    /// Meaningful only while isSelectPetState is true; LeaveSelect leaves the last value in place.
    /// </summary>
    public int selectPetItemIndex;
    public List<PetConfig> petConfigs = new();
    /// <summary>
    /// Holds the ids of petConfigs in the same order. A grid index is an index into this list, so
    /// it must be rebuilt after each sort and before the grid is given its count.
    /// </summary>
    public List<PetSystemCellData> cellDatas = new();
    public PetServices? petServices;

    /// <summary>Times the pets' stats were recomputed on closing; read by tests.</summary>
    public int StatRecomputes { get; private set; }

    public UI_PetSystem()
    {
        uIType = UIType.BaseUI;
    }

    public override void Init()
    {
        base.Init();
        // Stays null when the service is not registered; the methods that need pet data test for
        // that and return early.
        petServices = GameLanuncher.Ins.TryGetService<PetServices>(out var p) ? p : null;
        closeButton.Clicked += CloseSelf;
        // The array position becomes the slot number, which is also the index into
        // PetData.equipPets and the one passed to EquipPet and UnEquopPet.
        for (var i = 0; i < selectPetItems.Length; i++) selectPetItems[i].Bind(this, i);
        // Replaces the placeholder callbacks given to the grid in Build, and so has to run before
        // the grid can show pets.
        scrollView.Initialize(static parent => UI_PetSystem_ViewCell.Build(parent), FillCell);
    }

    public override void OnOpen()
    {
        base.OnOpen();
        petDataOnChange = false;
        // Clears any select mode before the grid is drawn, so that the cells are filled without
        // equip badges.
        LeaveSelect();
        // Must come before UpdateScrollView, which takes the item count from the cellDatas list
        // rebuilt here.
        SortCellDatas();
        UpdateTopRootInfo();
        UpdateScrollView();
        UpdatePetItem();
        UpdatePetCountText();
        if (petServices == null) return;
        // The static lambdas receive the panel as state instead of capturing it. Both events lead
        // to the same handler, which ignores the value they carry.
        comp.Add(petServices.SubPetEquipOnCahange().Subscribe(this, static (v, self) => self.PetDataOnChange(v)));
        comp.Add(petServices.SubPetOnLevelUp().Subscribe(this, static (v, self) => self.PetDataOnChange(v)));
    }

    /// <summary>A tap on a pet: in select mode an owned pet goes into the chosen slot; otherwise its detail opens.</summary>
    public void PetCellClick(int petID)
    {
        if (petServices == null) return;
        if (isSelectPetState)
        {
            // A refused tap returns without leaving select mode, so the player can go on to tap
            // another pet for the same slot.
            if (!PetScreens.IsOwned(petServices, petID))
            {
                uIManager?.ShowNAG("尚未拥有该宠物");
                return;
            }
            // The slots are not redrawn here and petDataOnChange is not set here; both happen in
            // PetDataOnChange, reached through the equip subscription.
            petServices.EquipPet(petID, selectPetItemIndex);
            // Leaving first matters: the cells test isSelectPetState as they are refilled, so
            // refreshing before this would keep the badges on screen.
            LeaveSelect();
            UpdateScrollView();
            return;
        }
        if (uIManager == null) return;
        // Kept in a field because the detail window arrives asynchronously and the static callback
        // reads the id from the panel at that moment.
        lastTapped = petID;
        uIManager.OpenWindowsAsync<UI_PetDetail>().Subscribe(this, static (detail, self) => detail.Show(self.lastTapped, self));
    }

    private int lastTapped;

    /// <summary>Select mode for slot <paramref name="selectIndex"/>: the grid shows which owned pets can go there.</summary>
    public void EnterSelectPetState(int selectIndex)
    {
        // Set before the refresh at the end, since the cells choose their badges from it. Calling
        // this again for another slot just moves the target and the highlight.
        isSelectPetState = true;
        selectPetItemIndex = selectIndex;
        selectHint.SetActive(true);
        for (var i = 0; i < selectPetItems.Length; i++) selectPetItems[i].SetSelecting(i == selectIndex);
        UpdateScrollView();
    }

    /// <summary>
    /// Does not refresh the grid itself, so a caller with cells on screen has to follow it with
    /// UpdateScrollView to remove the badges.
    /// </summary>
    private void LeaveSelect()
    {
        isSelectPetState = false;
        selectHint.SetActive(false);
        for (var i = 0; i < selectPetItems.Length; i++) selectPetItems[i].SetSelecting(false);
    }

    /// <summary>Empties slot <paramref name="itemIndex"/>.</summary>
    public void UnEquipPet(int itemIndex) => petServices?.UnEquopPet(itemIndex);

    /// <summary>An equip change or a level-up while open: remembered for the close, and the slots follow.</summary>
    public void PetDataOnChange(bool next)
    {
        petDataOnChange = true;
        PetDataChangeUpdateInfo();
    }

    /// <summary>
    /// Redraws in place: the list is neither sorted nor resized, so cells keep their positions and
    /// the scroll view only needs Refresh. RefreshAll is the variant that also sorts again.
    /// </summary>
    public void PetDataChangeUpdateInfo()
    {
        UpdatePetItem();
        UpdatePetCountText();
        scrollView.Refresh();
    }

    public void SingleUpdatePetItem(int index)
    {
        // The unsigned cast checks both bounds at once: -1 turns into 4294967295 and fails the
        // test. Past this check equipPets must have an entry for every slot item.
        if ((uint)index < (uint)selectPetItems.Length && petServices != null) selectPetItems[index].Show(petServices, petServices.PetData.equipPets[index]);
    }

    public void UpdatePetItem()
    {
        for (var i = 0; i < selectPetItems.Length; i++) SingleUpdatePetItem(i);
    }

    public void UpdatePetCountText()
    {
        if (petServices == null) return;
        var owned = 0;
        foreach (var id in petServices.petConfigDic.Keys)
        {
            // Counts through IsCounted, whereas sorting and the lock cover use IsOwned. The total
            // after the slash is the number of configured pets, for example 3/12 when 3 of 12
            // configs count.
            if (PetScreens.IsCounted(petServices, id)) owned++;
        }
        petCountText.Text = "已拥有 " + string.Format(CultureInfo.InvariantCulture, "{0}/{1}", owned, petServices.petConfigDic.Count);
    }

    public void SortCellDatas()
    {
        petConfigs.Clear();
        if (petServices == null) return;
        foreach (var c in petServices.petConfigDic.Values) petConfigs.Add(c);
        petConfigs.Sort(ForQualitySort);
        UpdateCellDatas();
    }

    /// <summary>Owned first, then higher quality, then lower id.</summary>
    public int ForQualitySort(PetConfig x, PetConfig y)
    {
        // Ownership outweighs quality: an owned pet of quality 1 comes before an unowned one of
        // quality 5. Without the service this step is skipped and only quality and id decide.
        if (petServices != null)
        {
            var ox = PetScreens.IsOwned(petServices, x.id);
            var oy = PetScreens.IsOwned(petServices, y.id);
            if (ox != oy) return ox ? -1 : 1;
        }
        if (x.quality != y.quality) return y.quality.CompareTo(x.quality);
        // List.Sort is not stable, so the id tie-break is what keeps pets of equal quality in the
        // same order from one sort to the next.
        return x.id.CompareTo(y.id);
    }

    public void UpdateCellDatas()
    {
        cellDatas.Clear();
        foreach (var c in petConfigs) cellDatas.Add(new PetSystemCellData(c.id));
    }

    public void UpdateScrollView()
    {
        // The count goes in before Refresh so that the cells are refilled against the current
        // length of cellDatas.
        scrollView.SetItemCount(cellDatas.Count);
        scrollView.Refresh();
    }

    public void UpdateTopRootInfo() => PetScreens.FillTop(levelText, moneyText, gamText);

    /// <summary>
    /// Fill callback of the grid. Cells are reused, so the same view may be given a different index
    /// later; an index outside cellDatas leaves the cell untouched.
    /// </summary>
    private void FillCell(UIRect cell, int index)
    {
        var view = cell.GameObject.GetComponent<UI_PetSystem_ViewCell>();
        if (view == null || petServices == null || (uint)index >= (uint)cellDatas.Count) return;
        view.Show(this, petServices, cellDatas[index].petID);
    }

    /// <summary>The pet shown by grid cell <paramref name="index"/> once laid out (tests find cells on screen by it).</summary>
    public UI_PetSystem_ViewCell? CellOf(int petID)
    {
        // Searches by pet id because the grid knows its cells only by index. The result is null
        // when the pet is not listed or the grid has no cell for its index at present.
        for (var i = 0; i < cellDatas.Count; i++)
        {
            if (cellDatas[i].petID != petID) continue;
            if (scrollView.TryGetCell(i, out var rect)) return rect.GameObject.GetComponent<UI_PetSystem_ViewCell>();
        }
        return null;
    }

    /// <summary>Called by the detail panel when it closes after a level-up: everything is shown again.</summary>
    public void RefreshAll()
    {
        SortCellDatas();
        UpdateTopRootInfo();
        UpdateScrollView();
        UpdatePetItem();
        UpdatePetCountText();
    }

    /// <summary>In select mode only leaves it; otherwise closes, recomputing the pets' stats after a change.</summary>
    public void CloseSelf()
    {
        // The first press in select mode only cancels the choice; closing the panel then takes a
        // second press.
        if (isSelectPetState)
        {
            LeaveSelect();
            UpdateScrollView();
            return;
        }
        uIManager?.CloseWindows<UI_PetSystem>();
    }

    public override void OnClose()
    {
        // Read before the flag is cleared and before base.OnClose runs. Requiring isOpening as
        // well means that a close without an open panel recomputes nothing.
        var changed = petDataOnChange && isOpening;
        petDataOnChange = false;
        base.OnClose();
        if (!changed || petServices == null) return;
        StatRecomputes++;
        petServices.UpdatePetPropertyConfig(false);
    }

    public static GameObject Build(GameContext context, Transform? parent)
    {
        var f = context.UIFactory;
        var s = f.Style;
        var root = context.Scene.CreateObject(nameof(UI_PetSystem), parent);
        var rect = root.AddComponent<UIRect>().Stretch();
        f.CreateOverlay(rect, "Dim");
        var panel = f.CreatePanel(rect, "Panel", new Vector2(940, 660));
        var header = f.CreateHeader(panel.UIRect, "宠物");
        var (level, gold, gems) = PetScreens.BuildTop(f, header.UIRect);
        var close = f.CreateCloseButton(panel.UIRect);

        // Left: the two equip slots and the counter.
        var left = f.CreateImage(panel.UIRect, "SlotRoot", new Vector2(250, 556), s.Surface);
        left.CornerRadius = s.PanelRadius;
        left.UIRect.Place(UIAnchor.TopLeft, new Vector2(20, -88), new Vector2(250, 556));
        PetScreens.Label(f, left.UIRect, "SlotTitle", "出战宠物", s.BodySize, s.TextDark, HorizontalAlignment.Center, UIAnchor.Top, new Vector2(0, -14), new Vector2(230, 36));
        // Slots are 200 high and start 66 and 280 below the top, leaving a gap of 14. The second
        // ends at 480, above the counter, whose top lies at 504 in the 556 high column.
        var items = new UI_PetSystem_SelectPetItem[2];
        for (var i = 0; i < 2; i++) items[i] = UI_PetSystem_SelectPetItem.Build(f, left.UIRect, i, new Vector2(0, -66 - i * 214));
        var count = PetScreens.Label(f, left.UIRect, "PetCountText", "已拥有 0/0", s.BodySize, s.TextMuted, HorizontalAlignment.Center, UIAnchor.Bottom, new Vector2(0, 16), new Vector2(230, 36));

        // Right: the grid.
        var gridBack = f.CreateImage(panel.UIRect, "GridRoot", new Vector2(640, 556), s.Surface);
        gridBack.CornerRadius = s.PanelRadius;
        gridBack.UIRect.Place(UIAnchor.TopRight, new Vector2(-20, -88), new Vector2(640, 556));
        // The two lambdas are placeholders, because the real fill callback is an instance method
        // and the panel component does not exist yet; Init supplies the real pair.
        var grid = f.CreateRecycleGrid(gridBack.UIRect, "ScrollView", new Vector2(640, 556), CellSize, static r => r, static (_, _) => { }, Columns);
        grid.UIRect.Stretch(4, 4, 4, 4);
        var hint = f.CreateImage(gridBack.UIRect, "SelectHint", new Vector2(420, 44), s.Primary);
        hint.CornerRadius = 22;
        // The hint lies over the lower part of the grid, so it lets taps through to the cells
        // beneath it.
        hint.RaycastTarget = false;
        hint.UIRect.Place(UIAnchor.Bottom, new Vector2(0, 12), new Vector2(420, 44));
        var hintText = f.CreateLabel(hint.UIRect, "Text", SelectHintText, s.SmallSize, s.TextLight);
        hintText.RaycastTarget = false;
        hint.GameObject.SetActive(false);

        // The widget fields are declared with null!, so this initializer is what makes them
        // usable; it has to fill them before Init touches the button, slots and grid.
        root.AddComponent(new UI_PetSystem
        {
            levelText = level,
            moneyText = gold,
            gamText = gems,
            selectPetItems = items,
            petCountText = count,
            scrollView = grid,
            closeButton = close,
            selectHint = hint.GameObject,
        });
        return root;
    }
}

/// <summary>One equip slot of the collection: the ring with the pet's head or the add sign, and the unequip button.</summary>
public sealed class UI_PetSystem_SelectPetItem : Behaviour
{
    public int selectIndex;
    public Color ring_SelectColor = Color.FromHex("#FFB22C");
    public Color ring_EmptyColor = Color.FromHex("#C9B79A");
    public UIButton selectPetButton = null!;
    public UIButton selectPetButton_add = null!;
    public UIButton unEquipPetButton = null!;
    public UIImage ring = null!;
    public UIImage petIcon = null!;
    public UILabel nameText = null!;
    private UI_PetSystem? owner;
    private bool selecting;
    private bool filled;

    /// <summary>
    /// Each call adds another set of click handlers, so it should run once per item; the panel does
    /// so from Init. The ring and the add sign both start select mode, which lets a filled slot be
    /// replaced without emptying it first.
    /// </summary>
    public void Bind(UI_PetSystem panel, int index)
    {
        owner = panel;
        selectIndex = index;
        selectPetButton.Clicked += () => owner?.EnterSelectPetState(selectIndex);
        selectPetButton_add.Clicked += () => owner?.EnterSelectPetState(selectIndex);
        unEquipPetButton.Clicked += () => owner?.UnEquipPet(selectIndex);
    }

    /// <summary>Shows the pet in the slot, or the empty ring with the add sign.</summary>
    public void Show(PetServices pets, int petID)
    {
        // An id of 0 or less, or one without a config, counts as an empty slot.
        var config = petID > 0 && pets.petConfigDic.TryGetValue(petID, out var c) ? c : null;
        filled = config != null;
        petIcon.GameObject.SetActive(filled);
        if (config != null) PetScreens.SetIcon(petIcon, config.icom);
        selectPetButton_add.GameObject.SetActive(!filled);
        unEquipPetButton.GameObject.SetActive(filled);
        nameText.Text = config != null ? config.name : "空位";
        // Comes after filled is updated, because the ring colour depends on it.
        Paint();
    }

    public void SetSelecting(bool on)
    {
        selecting = on;
        Paint();
    }

    private void Paint()
    {
        // Selecting takes precedence over filled: a chosen slot gets the blue, wider ring whether
        // or not it holds a pet, and returns to its own colour afterwards.
        ring.OutlineColor = selecting ? Color.FromHex("#3C9BE8") : filled ? ring_SelectColor : ring_EmptyColor;
        ring.OutlineWidth = selecting ? 8 : 6;
    }

    public static UI_PetSystem_SelectPetItem Build(UIFactory f, UIRect parent, int index, Vector2 at)
    {
        var s = f.Style;
        var root = f.CreateRect(parent, "SelectPetItem_" + index, new Vector2(230, 200));
        root.Place(UIAnchor.Top, at, new Vector2(230, 200));
        var ringButton = f.CreateButton(root, "SelectPetButton", "", new Vector2(150, 150), UIButtonKind.Neutral);
        ringButton.UIRect.Place(UIAnchor.Top, Vector2.Zero, new Vector2(150, 150));
        // The ring is the button's own image, so it takes the taps itself. A radius of 75 is half
        // of 150 and makes it a circle.
        var ring = ringButton.GetComponent<UIImage>()!;
        ring.Color = Color.White;
        ring.CornerRadius = 75;
        ring.OutlineWidth = 6;
        var icon = f.CreateImage(ringButton.UIRect, "PetIcon", Vector2.Zero);
        // Stretching sets the size, hence the zero passed above: 150 less 18 on each side leaves
        // 114.
        icon.UIRect.Stretch(18, 18, 18, 18);
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        var add = f.CreateButton(ringButton.UIRect, "SelectPetButton_Add", "+", new Vector2(64, 64), UIButtonKind.Accent);
        add.UIRect.Place(UIAnchor.Center, Vector2.Zero, new Vector2(64, 64));
        add.GetComponent<UIImage>()!.CornerRadius = 32;
        if (UIFactory.LabelOf(add) is { } plus) plus.FontSize = 44;
        var unEquip = f.CreateButton(root, "UnEquipPetButton", "卸下", new Vector2(76, 40), UIButtonKind.Danger);
        unEquip.UIRect.Place(UIAnchor.TopRight, new Vector2(0, -110), new Vector2(76, 40));
        if (UIFactory.LabelOf(unEquip) is { } l) l.FontSize = s.SmallSize;
        var name = PetScreens.Label(f, root, "NameText", "空位", s.BodySize, s.TextDark, HorizontalAlignment.Center, UIAnchor.Bottom, new Vector2(0, 4), new Vector2(220, 36));
        return root.GameObject.AddComponent(new UI_PetSystem_SelectPetItem
        {
            selectIndex = index,
            selectPetButton = ringButton,
            selectPetButton_add = add,
            unEquipPetButton = unEquip,
            ring = ring,
            petIcon = icon,
            nameText = name,
        });
    }
}

/// <summary>One pet in the collection grid: frame, head, level, material bar, the lock and the select-mode badges.</summary>
public sealed class UI_PetSystem_ViewCell : Behaviour
{
    public UIButton cellButton = null!;
    public UIImage farmImage = null!;
    public UIImage petIcon = null!;
    public UILabel levelText = null!;
    public UILabel nameText = null!;
    public UILabel levelSliderText = null!;
    public UISlider levelSlider = null!;
    public GameObject equipingGroup = null!;
    public GameObject canEquipGroup = null!;
    public GameObject redPoint = null!;
    public GameObject lockGroup = null!;
    /// <summary>
    /// Rewritten each time the cell is reused; the click handler reads it at tap time.
    /// </summary>
    public int petID;
    private UI_PetSystem? owner;

    public void Show(UI_PetSystem panel, PetServices pets, int id)
    {
        // Subscribes only on the first fill. Cells are filled again on every refresh, and a
        // handler added each time would report one tap repeatedly. Reading petID inside the
        // handler makes a reused cell report its current pet.
        if (owner == null)
        {
            owner = panel;
            cellButton.Clicked += () => owner?.PetCellClick(petID);
        }
        petID = id;
        // Throws for an unknown id, so the dictionary must be keyed by the config's own id, from
        // which cellDatas is built.
        var config = pets.petConfigDic[id];
        var level = pets.GetCurrentLevelConfig(id);
        PetScreens.SetFrame(farmImage, AssetServices.String_PetQuality_Name, config.quality);
        PetScreens.SetIcon(petIcon, config.icom);
        nameText.Text = config.name;
        // A pet with no current level config is shown as level 1.
        levelText.Text = "Lv." + (level?.level ?? 1).ToString(CultureInfo.InvariantCulture);
        var material = PetScreens.MaterialOf(level);
        var need = PetScreens.MaterialNeed(level);
        var held = material > 0 ? pets.HeldAmount(material) : 0;
        // At least 1, so the bar keeps a valid range when no material is needed. With 30 held and
        // 20 needed the bar stops full at 20, while the text still receives the real 30.
        levelSlider.MaxValue = Math.Max(1, need);
        levelSlider.Value = Math.Min(held, Math.Max(1, need));
        levelSliderText.Text = need > 0 ? PetScreens.Slider(held, need) : "已满级";
        var owned = PetScreens.IsOwned(pets, id);
        lockGroup.SetActive(!owned);
        var equipped = pets.IsEquiped(id);
        // The two badges occupy the same place, so their conditions exclude each other; an unowned
        // pet shows neither.
        equipingGroup.SetActive(panel.isSelectPetState && owned && equipped);
        canEquipGroup.SetActive(panel.isSelectPetState && owned && !equipped);
        // Tests the whole level.cost, while the bar above follows only the material picked by
        // MaterialOf. A need of 0, shown as the top level, never lights the dot.
        redPoint.SetActive(owned && level != null && need > 0 && pets.CostCovered(level.cost));
    }

    /// <summary>
    /// Cell factory handed to the grid in Init. It receives only the parent, so it fetches the UI
    /// factory from the running game; contents come later from Show.
    /// </summary>
    public static UIRect Build(UIRect parent)
    {
        var f = GameLanuncher.Ins.Context.UIFactory;
        var s = f.Style;
        var size = UI_PetSystem.CellSize;
        var root = f.CreateRect(parent, "PetCell", size);
        var button = f.CreateButton(root, "CellButton", "", size, UIButtonKind.Neutral);
        button.UIRect.Stretch();
        var plate = button.GetComponent<UIImage>()!;
        plate.Color = Color.White;
        var (frame, icon) = PetScreens.FramedIcon(f, button.UIRect, "Farm", 116);
        frame.UIRect.Place(UIAnchor.Top, new Vector2(0, -8), new Vector2(116, 116));
        var level = PetScreens.LevelBadge(f, frame.UIRect, s.SmallSize - 2, new Vector2(4, -4), new Vector2(56, 24));
        // Sits 32 above the bottom, just clear of the bar that ends at 30, and reaches 58; the
        // frame ends 60 above the bottom, so all three fit in the 184 high cell.
        var name = PetScreens.Label(f, button.UIRect, "NameText", "", s.SmallSize, s.TextDark, HorizontalAlignment.Center, UIAnchor.Bottom, new Vector2(0, 32), new Vector2(132, 26));
        name.Wrap = false;
        var slider = f.CreateProgressBar(button.UIRect, "LevelSlider", new Vector2(120, 22), s.Success);
        slider.UIRect.Place(UIAnchor.Bottom, new Vector2(0, 8), new Vector2(120, 22));
        var sliderText = PetScreens.Label(f, slider.UIRect, "LevelSliderText", "0/0", 16, s.TextLight, HorizontalAlignment.Center, UIAnchor.Center, Vector2.Zero, new Vector2(120, 22));
        sliderText.Shadow = true;
        var lockCover = f.CreateImage(frame.UIRect, "LockGroup", Vector2.Zero, new Color(0.1f, 0.1f, 0.14f, 0.55f));
        lockCover.UIRect.Stretch(6, 6, 6, 6);
        lockCover.CornerRadius = 30;
        // Taps pass through the cover to the cell button, so an unowned pet can still open its
        // detail panel or trigger the notice in select mode.
        lockCover.RaycastTarget = false;
        var lockText = f.CreateLabel(lockCover.UIRect, "Text", "未拥有", s.SmallSize, s.TextLight);
        lockText.RaycastTarget = false;
        // Starts 96 down and is 28 high, so its lower edge meets that of the frame at 124.
        var equipping = PetScreens.Tag(f, button.UIRect, "EquipingGroup", "出战中", Color.FromHex("#3C9BE8"), UIAnchor.Top, new Vector2(0, -96), new Vector2(96, 28));
        var canEquip = PetScreens.Tag(f, button.UIRect, "CanEquipGroup", "可出战", Color.FromHex("#4CC46A"), UIAnchor.Top, new Vector2(0, -96), new Vector2(96, 28));
        var red = f.CreateImage(button.UIRect, "RedPoint", new Vector2(22, 22), s.Danger);
        red.CornerRadius = 11;
        red.OutlineWidth = 2;
        red.OutlineColor = Color.White;
        red.RaycastTarget = false;
        red.UIRect.Place(UIAnchor.TopRight, new Vector2(-4, -4), new Vector2(22, 22));
        equipping.SetActive(false);
        canEquip.SetActive(false);
        red.GameObject.SetActive(false);
        root.GameObject.AddComponent(new UI_PetSystem_ViewCell
        {
            cellButton = button,
            farmImage = frame,
            petIcon = icon,
            levelText = level,
            nameText = name,
            levelSliderText = sliderText,
            levelSlider = slider,
            equipingGroup = equipping,
            canEquipGroup = canEquip,
            redPoint = red.GameObject,
            lockGroup = lockCover.GameObject,
        });
        return root;
    }
}
