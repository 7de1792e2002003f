using System.Numerics;
using Liyuan.Engine.Core;
using Liyuan.Engine.Rendering;
using Liyuan.Engine.Text;
using Liyuan.Engine.UI;
using Liyuan.Game.Combat;
using Liyuan.Game.Data;
using Liyuan.Game.Framework;
using Liyuan.Game.Framework.UI;
using Liyuan.Game.Meta;
using Liyuan.Game.World;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using R3;

namespace Liyuan.Game.Items.UI;

/// <summary>
/// The bag: the character preview with its main stats and six equipment slots, and the grid of carried equipment in
/// bag order. A slot or a cell opens the detail panel; the buttons open the stat list, the merge screen and the skins.
/// </summary>
public sealed class UI_Bag : UIBase
{
    public UIImage rawImage = null!;
    public UIButton closeButton = null!, playerInfoButton = null!, openCompositeButton = null!, openSkinButton = null!;
    public UIRect equipmentItemRoot = null!;
    public UI_BagGridView bagGridView = null!;
    public UILabel playerInfoText_0 = null!, playerInfoText_1 = null!, playerInfoText_2 = null!;
    public UILabel bagCountText = null!;
    public GameObject unMaskObject = null!;
    public UIButton unmaskButton_5 = null!, unmaskButton_6 = null!;
    /// <summary>Default target of the tutorial's highlight (the first cell of the grid).</summary>
    public UIRect guideGroup = null!;
    public List<BagCellData> cellDatas = new();
    public readonly List<EquipmentItem> equipmentItems = new();

    private UserDataServices? userDataServices;
    private ItemServices? itemServices;
    private AssetServices? assetServices;
    private GameServices? gameServices;
    private GameManager? gameManager;
    private ILogger logger = NullLogger.Instance;
    private RenderTarget? renderTarget;
    private readonly Dictionary<int, int> unseen = new();

    public UI_Bag()
    {
        uIType = UIType.BaseUI;
        pausesGameWhileOpen = true;
    }

    /// <summary>The render target the preview draws into while the bag is open (the skin screen shows it too).</summary>
    public RenderTarget? RenderTarget => renderTarget;

    public override void Init()
    {
        base.Init();
        var launcher = GameLanuncher.Ins;
        logger = launcher.Context.CreateLogger(nameof(UI_Bag));
        userDataServices = launcher.TryGetService<UserDataServices>(out var u) ? u : null;
        itemServices = launcher.TryGetService<ItemServices>(out var i) ? i : null;
        assetServices = launcher.TryGetService<AssetServices>(out var a) ? a : null;
        gameServices = launcher.TryGetService<GameServices>(out var g) ? g : null;
        gameManager = launcher.TryGetManager<GameManager>(out var gm) ? gm : null;
        equipmentItems.Clear();
        for (var k = 0; k < equipmentItemRoot.Transform.ChildCount; k++)
        {
            var slot = equipmentItemRoot.Transform.GetChild(k).GameObject.GetComponent<EquipmentItem>();
            if (slot == null) continue;
            slot.Init(this);
            equipmentItems.Add(slot);
        }
        bagGridView.Init(this);
        closeButton.Clicked += OnCloseButton;
        playerInfoButton.Clicked += OpenPlayerInfo;
        openCompositeButton.Clicked += OpenComposite;
        openSkinButton.Clicked += OpenSkin;
        unmaskButton_5.Clicked += () => SelectReplaceEquip(5);
        unmaskButton_6.Clicked += () => SelectReplaceEquip(4);
        unMaskObject.SetActive(false);
    }

    public override void OnOpen()
    {
        base.OnOpen();
        if (userDataServices != null)
        {
            comp.Add(userDataServices.SubEquipDataOnChangeed().Subscribe(this, static (v, s) => s.UpdateEquipmentItem(v)));
            comp.Add(userDataServices.SubItemDataOnChangeed().Subscribe(this, static (v, s) => s.UpdateBagCellData(v)));
            // Gold and chips decide the slots' level-up points.
            comp.Add(userDataServices.SubUserMoneyOnChangeed().Subscribe(this, static (_, s) => s.UpdateEquipmentItem(false)));
        }
        if (gameServices != null) comp.Add(gameServices.SubPlayerPropertyOnChange().Subscribe(this, static (v, s) => s.UpdatePropertyInfo(v)));
        unMaskObject.SetActive(false);
        if (assetServices != null) assetServices.LoadCharacterRenderTexture(LoadCharacterRenderTextureCallBack);
        else logger.LogDebug("资源服务不存在 预览不显示");
        UpdateInfo();
        bagGridView.IJumpToTop();
        ForcedGuide_OpenEquipConfirm();
    }

    public override void OnClose()
    {
        rawImage.Sprite = null;
        rawImage.Enabled = false;
        renderTarget = null;
        var wasOpen = isOpening;
        base.OnClose();
        if (!wasOpen) return;
        gameManager?.SetCharacterRenderCameraActive(false, null);
        assetServices?.ReleaseCharacterRenderTexture();
        // What was on show counts as seen: the next opening marks only what arrives meanwhile.
        itemServices?.MarkBagSeen();
    }

    /// <summary>The render target has arrived: the bag shows it and the preview starts drawing into it.</summary>
    public void LoadCharacterRenderTextureCallBack(RenderTarget target)
    {
        if (!isOpening) return;
        renderTarget = target;
        rawImage.Sprite = new UISprite(target.Texture, new Rect(0, 0, target.Width, target.Height));
        rawImage.Enabled = true;
        gameManager?.SetCharacterRenderCameraActive(true, target);
    }

    /// <summary>Stats, slots and grid.</summary>
    public void UpdateInfo()
    {
        UpdatePropertyInfo(false);
        UpdateEquipmentItem(false);
        UpdateBagCellData(false);
    }

    /// <summary>Attack, maximum health and defence of the player.</summary>
    public void UpdatePropertyInfo(bool _)
    {
        var player = gameManager?.player;
        if (player == null) return;
        var launcher = GameLanuncher.Ins;
        var p = player.selfPropertyConfig;
        playerInfoText_0.Text = launcher.ConvertToUniversalStr(p.baseAttack, false);
        playerInfoText_1.Text = launcher.ConvertToUniversalStr(p.baseMaxHP, false);
        playerInfoText_2.Text = launcher.ConvertToUniversalStr(p.baseDefense, false);
    }

    /// <summary>Refreshes the six slots.</summary>
    public void UpdateEquipmentItem(bool _)
    {
        for (var k = 0; k < equipmentItems.Count; k++) equipmentItems[k].UpdateInfo();
    }

    /// <summary>One cell per bag entry in bag order; copies that arrived since the bag was last looked at are marked new.</summary>
    public void UpdateBagCellData(bool _)
    {
        cellDatas.Clear();
        if (userDataServices == null || itemServices == null)
        {
            bagGridView.UpdateData(cellDatas);
            return;
        }
        var bag = userDataServices.ItemDatas;
        itemServices.CountUnseenCopies(unseen);
        // The copies of an id that arrived last are its lowest-levelled entries, which sort last.
        for (var k = bag.Count - 1; k >= 0; k--)
        {
            var e = bag[k];
            var isNew = unseen.TryGetValue(e.id, out var left) && left > 0;
            if (isNew) unseen[e.id] = left - 1;
            cellDatas.Add(new BagCellData { index = k, id = e.id, level = e.level, isNew = isNew });
        }
        cellDatas.Reverse();
        bagCountText.Text = "装备 " + bag.Count;
        bagGridView.UpdateData(cellDatas);
    }

    /// <summary>Opens the list of every stat.</summary>
    public void OpenPlayerInfo() => OpenWindows<UI_PlayerInfo>();

    /// <summary>Opens the merge screen and, once it is there, closes the bag.</summary>
    public void OpenComposite()
    {
        if (uIManager == null) return;
        uIManager.OpenWindowsAsync<UI_Composite>().Subscribe(this, static (_, self) => self.CloseWindows<UI_Bag>());
    }

    /// <summary>Opens the skin screen over the bag.</summary>
    public void OpenSkin() => OpenWindows<UI_Skin>();

    /// <summary>The equipment being equipped fits no slot: the player picks the slot it replaces.</summary>
    public void ManualReplaceEquip()
    {
        unMaskObject.SetActive(true);
        unMaskObject.Transform.SetAsLastSibling();
    }

    /// <summary>Puts the equipment waiting for a slot into slot position <paramref name="index"/>.</summary>
    public void SelectReplaceEquip(int index)
    {
        unMaskObject.SetActive(false);
        userDataServices?.ReplaceEquipItem(index);
    }

    /// <summary>Opens the detail panel for a bag entry (<paramref name="isEquiping"/> false) or a slot.</summary>
    public void OpenEquipConfirm(int itemID, int itemIndex, bool isEquiping)
    {
        if (uIManager == null) return;
        uIManager.OpenWindowsAsync<UI_EquipConfirm>().Subscribe((itemID, itemIndex, isEquiping), static (panel, s) =>
        {
            panel.itemID = s.itemID;
            panel.itemIndex = s.itemIndex;
            panel.isEquiping = s.isEquiping;
            // Reopened over a panel already showing another item: show the new one.
            if (panel.isOpening) panel.UpdateInfo(false);
        });
    }

    private void OnCloseButton()
    {
        if (Tasks() is { IsForcedGuideing: true } t && t.IsForcedGuideCloseBag() && t.ForcedGuideIsTirgger())
        {
            ForcedGuide_CloseWindows();
            return;
        }
        CloseWindows<UI_Bag>();
    }

    // ---- tutorial hooks ----

    /// <summary>
    /// At the equip, level-up and merge steps of the forced guide the bag points at what to tap: the first cell by
    /// default, the weapon slot at the level-up step when it holds an item, the merge button at the merge step; at the
    /// close-bag step, the close button.
    /// </summary>
    public void ForcedGuide_OpenEquipConfirm()
    {
        var tasks = Tasks();
        if (tasks == null || !tasks.IsForcedGuideing || !tasks.ForcedGuideIsTirgger()) return;
        UIRect? target = null;
        CallBack? onTap = null;
        if (tasks.IsForcedGuideEuqipItem()) target = guideGroup;
        else if (tasks.IsForcedGuideLevelUpItem())
            target = userDataServices is { } u && u.EquipItemDatas.Count > 0 && u.EquipItemDatas[0].id > 0 && equipmentItems.Count > 0
                ? equipmentItems[0].itemButton.UIRect
                : guideGroup;
        else if (tasks.IsForcedGuideComposite()) target = openCompositeButton.UIRect;
        else if (tasks.IsForcedGuideCloseBag())
        {
            target = closeButton.UIRect;
            onTap = ForcedGuide_CloseWindows;
        }
        if (target == null) return;
        GuideHighlight.Show(uIManager, target, onTap);
    }

    /// <summary>Close-bag step: closes the bag and the guide and moves the guide on.</summary>
    public void ForcedGuide_CloseWindows()
    {
        GuideHighlight.Close(uIManager);
        CloseWindows<UI_Bag>();
        ForcedGuide_CloseWindowsCallBack();
    }

    /// <summary>Moves the guide past the close-bag step.</summary>
    public void ForcedGuide_CloseWindowsCallBack()
    {
        var tasks = Tasks();
        if (tasks != null && tasks.IsForcedGuideing && tasks.IsForcedGuideCloseBag()) tasks.ForcedGuideToNext();
    }

    private static TaskServices? Tasks() =>
        GameLanuncher.HasInstance && GameLanuncher.Ins.TryGetService<TaskServices>(out var t) ? t : null;

    // ---- layout ----

    /// <summary>Width and height of the bag's card (fits a 1024×768 window's canvas).</summary>
    public static readonly Vector2 PanelSize = new(1090, 580);

    /// <summary>Builds the screen on the 1280×720 reference canvas: preview, slots, stats and buttons left; the grid right.</summary>
    public static GameObject Build(GameContext context, Transform? parent)
    {
        var f = context.UIFactory;
        var st = f.Style;
        var root = context.Scene.CreateObject(nameof(UI_Bag), parent);
        var rect = root.AddComponent<UIRect>().Stretch();
        f.CreateOverlay(rect, "Dim");
        var panel = f.CreatePanel(rect, "Panel", PanelSize);
        f.CreateHeader(panel.UIRect, "背包", 60);
        var close = f.CreateCloseButton(panel.UIRect);

        // Left: the character.
        var left = f.CreateRect(panel.UIRect, "CharacterGroup", new Vector2(460, PanelSize.Y - 60));
        left.Place(UIAnchor.TopLeft, new Vector2(16, -60), new Vector2(460, PanelSize.Y - 60));
        var frame = f.CreateImage(left, "PreviewFrame", new Vector2(280, 280), Color.FromHex("#34405A"));
        frame.CornerRadius = 16f;
        frame.UIRect.Place(UIAnchor.Top, new Vector2(0, -16), new Vector2(280, 280));
        var raw = f.CreateImage(frame.UIRect, "RawImage", Vector2.Zero, Color.White);
        raw.UIRect.Stretch(6, 6, 6, 6);
        raw.Enabled = false;
        raw.RaycastTarget = false;
        var drag = frame.GameObject.AddComponent(new CharacterPreviewDrag());
        _ = drag;

        var slots = f.CreateStretch(left, "EquipmentItemRoot");
        slots.GameObject.AddComponent<UIImage>().Color = Color.Clear;
        slots.GetComponent<UIImage>()!.RaycastTarget = false;
        for (var k = 0; k < UserDataServices.SlotCount; k++)
        {
            var column = k < 3 ? -1 : 1;
            var row = k % 3;
            EquipmentItem.Build(f, slots, k, new Vector2(column * 186f, -16f - row * 98f));
        }

        var captions = new[] { "攻击", "生命", "防御" };
        var values = new UILabel[3];
        for (var k = 0; k < 3; k++)
        {
            var statCard = ItemViews.BuildStatCard(f, left, "PlayerInfo_" + k, captions[k], new Vector2(136, 72), out values[k]);
            values[k].GameObject.Name = "PlayerInfoText_" + k;
            statCard.UIRect.Place(UIAnchor.Top, new Vector2((k - 1) * 148f, -312f), new Vector2(136, 72));
        }

        var buttonSize = new Vector2(136, 56);
        var info = f.CreateButton(left, "PlayerInfoButton", "属性", buttonSize, UIButtonKind.Primary);
        info.UIRect.Place(UIAnchor.Top, new Vector2(-148, -404), buttonSize);
        var composite = f.CreateButton(left, "OpenCompositeButton", "合成", buttonSize, UIButtonKind.Accent);
        composite.UIRect.Place(UIAnchor.Top, new Vector2(0, -404), buttonSize);
        var skin = f.CreateButton(left, "OpenSkinButton", "皮肤", buttonSize, UIButtonKind.Success);
        skin.UIRect.Place(UIAnchor.Top, new Vector2(148, -404), buttonSize);

        // Right: the grid.
        var right = f.CreateImage(panel.UIRect, "BagGroup", new Vector2(582, PanelSize.Y - 96), st.Surface);
        right.CornerRadius = 14f;
        right.UIRect.Place(UIAnchor.TopRight, new Vector2(-16, -76), new Vector2(582, PanelSize.Y - 96));
        var count = f.CreateLabel(right.UIRect, "BagCountText", "装备 0", st.SmallSize, st.TextMuted, HorizontalAlignment.Left, new Vector2(300, 34));
        count.UIRect.Place(UIAnchor.TopLeft, new Vector2(14, -4), new Vector2(300, 34));
        var gridView = UI_BagGridView.Build(f, right.UIRect, new Vector2(570, PanelSize.Y - 96 - 44));
        gridView.UIRect.Place(UIAnchor.Bottom, new Vector2(0, 6), new Vector2(570, PanelSize.Y - 96 - 44));
        var guide = f.CreateRect(gridView.UIRect, "GuideGroup", new Vector2(BagCell.Side, BagCell.Side));
        guide.Place(UIAnchor.TopLeft, new Vector2(UI_BagGridView.FirstCellLeft(570), -st.Spacing), new Vector2(BagCell.Side, BagCell.Side));

        // The slot choice for an equipment that fits no slot.
        var choice = f.CreateOverlay(panel.UIRect, "UnMaskObject");
        choice.CornerRadius = st.PanelRadius;
        var card = f.CreatePanel(choice.UIRect, "Card", new Vector2(560, 240));
        var tip = f.CreateLabel(card.UIRect, "Tip", "这件装备没有对应的槽位\n请选择要替换的位置", st.BodySize, st.TextDark, HorizontalAlignment.Center, new Vector2(520, 100));
        tip.UIRect.Place(UIAnchor.Top, new Vector2(0, -20), new Vector2(520, 100));
        var pick = new Vector2(220, st.ButtonHeight);
        var b5 = f.CreateButton(card.UIRect, "UnmaskButton_5", "替换项链位", pick, UIButtonKind.Primary);
        b5.UIRect.Place(UIAnchor.Bottom, new Vector2(-125, 28), pick);
        var b6 = f.CreateButton(card.UIRect, "UnmaskButton_6", "替换戒指位", pick, UIButtonKind.Primary);
        b6.UIRect.Place(UIAnchor.Bottom, new Vector2(125, 28), pick);
        choice.GameObject.SetActive(false);

        root.AddComponent(new UI_Bag
        {
            rawImage = raw,
            closeButton = close,
            playerInfoButton = info,
            openCompositeButton = composite,
            openSkinButton = skin,
            equipmentItemRoot = slots,
            bagGridView = gridView,
            playerInfoText_0 = values[0],
            playerInfoText_1 = values[1],
            playerInfoText_2 = values[2],
            bagCountText = count,
            unMaskObject = choice.GameObject,
            unmaskButton_5 = b5,
            unmaskButton_6 = b6,
            guideGroup = guide,
        });
        return root;
    }
}

/// <summary>One cell of the bag grid: the entry's position in the bag, its item and level, and whether it is new.</summary>
public record struct BagCellData
{
    public int index;
    public int id;
    public int level;
    /// <summary>Arrived since the bag was last looked at.</summary>
    public bool isNew;
}

/// <summary>The bag's recycling grid of <see cref="BagCell"/>.</summary>
public sealed class UI_BagGridView : UIElement
{
    public UIRecycleGrid grid = null!;
    private List<BagCellData> data = new();
    private UI_Bag? bag;

    public void Init(UI_Bag owner) => bag = owner;

    /// <summary>Shows <paramref name="cells"/> (kept, not copied).</summary>
    public void UpdateData(List<BagCellData> cells)
    {
        data = cells;
        grid.SetItemCount(cells.Count);
    }

    /// <summary>Scrolls so that cell <paramref name="itemIndex"/> sits at <paramref name="alignment"/> (0 top, 1 bottom).</summary>
    public void JumpTo(int itemIndex, float alignment) => grid.ScrollTo(itemIndex, alignment);

    /// <summary>Scrolls to the first row.</summary>
    public void IJumpToTop() => grid.ScrollTo(0, 0f);

    /// <summary>Refills the cells in view.</summary>
    public void IRelayout() => grid.Refresh();

    /// <summary>The live cell of grid position <paramref name="index"/>, if in view.</summary>
    public BagCell? CellAt(int index) => grid.TryGetCell(index, out var r) ? r.GetComponent<BagCell>() : null;

    /// <summary>Left edge of the first column in a grid <paramref name="width"/> wide (the columns are centred).</summary>
    public static float FirstCellLeft(float width)
    {
        var sp = UIStyle.Default.Spacing;
        var columns = Math.Max(1, (int)MathF.Floor((width - 2 * sp + sp) / (BagCell.Side + sp)));
        var used = columns * BagCell.Side + (columns - 1) * sp;
        return MathF.Max(sp, (width - used) * 0.5f);
    }

    private void Fill(UIRect cell, int index)
    {
        if ((uint)index >= (uint)data.Count) return;
        cell.GetComponent<BagCell>()!.UpdateContent(data[index], bag);
    }

    public static UI_BagGridView Build(UIFactory f, UIRect parent, Vector2 size)
    {
        UI_BagGridView? view = null;
        var grid = f.CreateRecycleGrid(parent, "BagGridView", size, new Vector2(BagCell.Side, BagCell.Side),
            content => BagCell.Build(f, content),
            (cell, index) => view!.Fill(cell, index));
        view = grid.GameObject.AddComponent(new UI_BagGridView { grid = grid });
        return view;
    }
}

/// <summary>A bag cell: frame, icon, slot-kind badge, level and the new mark; a tap opens the detail panel.</summary>
public sealed class BagCell : Behaviour
{
    public const float Side = 96f;

    public ItemViews.CellParts parts = null!;
    public UIImage newMark = null!;
    public BagCellData data;
    private UI_Bag? bag;

    public UIButton button => parts.button;

    /// <summary>Shows a bag entry.</summary>
    public void UpdateContent(BagCellData cellData, UI_Bag? owner)
    {
        data = cellData;
        bag = owner;
        var launcher = GameLanuncher.Ins;
        launcher.TryGetService<ItemServices>(out var items);
        launcher.TryGetService<AssetServices>(out var assets);
        if (items == null) return;
        var item = items.GetItemConfig(cellData.id);
        var equip = items.GetEquipItemConfig(cellData.id);
        parts.Show(assets, item, equip.equipType, cellData.level);
        newMark.GameObject.SetActive(cellData.isNew);
    }

    /// <summary>Opens the detail panel of this bag entry.</summary>
    public void OpenEquipConfirm() => bag?.OpenEquipConfirm(data.id, data.index, false);

    public static UIRect Build(UIFactory f, UIRect content)
    {
        var parts = ItemViews.BuildCell(f, content, "BagCell", Side);
        var rect = parts.button.UIRect;
        var mark = f.CreateImage(rect, "NewMark", new Vector2(34, 22), f.Style.Danger);
        mark.CornerRadius = 11f;
        mark.RaycastTarget = false;
        mark.UIRect.Place(UIAnchor.TopRight, new Vector2(4, 4), new Vector2(34, 22));
        var text = f.CreateLabel(mark.UIRect, "Text", "新", f.Style.SmallSize - 6, Color.White);
        text.RaycastTarget = false;
        mark.GameObject.SetActive(false);
        var cell = rect.GameObject.AddComponent(new BagCell { parts = parts, newMark = mark });
        parts.button.Clicked += cell.OpenEquipConfirm;
        return rect;
    }
}

/// <summary>Turns the character preview with a horizontal drag over its frame.</summary>
public sealed class CharacterPreviewDrag : UIElement, IBeginDragHandler, IDragHandler
{
    public void OnBeginDrag(PointerEventData eventData) { }

    public void OnDrag(PointerEventData eventData)
    {
        if (GameLanuncher.HasInstance && GameLanuncher.Ins.TryGetManager<GameManager>(out var gm) && gm.characterRenderCamera != null)
            gm.characterRenderCamera.Drag(eventData.Delta.X);
    }
}
