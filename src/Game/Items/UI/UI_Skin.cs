/*
 * Lets the player browse skins, see one on the character preview and put on an owned one. Build
 * creates the layout and the recycling grid, and Init looks up the services and connects the
 * buttons. The selected skin id is the shared state: detail texts, cell flags and apply button are
 * worked out from it and from the worn skin. A tap runs from the cell to UI_Skin.SelectSkin, which
 * rebuilds the cell list and hands it to the scroll view, whose grid calls back to fill its cells.
 * Closing puts the worn skin back on the preview.
 */
using System.Numerics;
using Liyuan.Engine.Core;
using Liyuan.Engine.Text;
using Liyuan.Engine.UI;
using Liyuan.Game.Data;
using Liyuan.Game.Framework;
using Liyuan.Game.Framework.UI;
using Liyuan.Game.World;
using R3;

namespace Liyuan.Game.Items.UI;

/// <summary>
/// Every skin of the game in a grid; the selected one is shown on the character preview with its name, quality and
/// description, and an owned one can be worn. A skin not owned can be looked at and says how it is obtained.
/// </summary>
public sealed class UI_Skin : UIBase
{
    /// <summary>What a skin not owned says about how to get it.</summary>
    public static readonly string LockedSkinString = "未拥有：可在商店宝箱、活动与礼包中获得";
    public static readonly string OwnedSkinString = "已拥有";
    public static readonly string ApplyingSkinString = "使用中";

    public UIImage qualityGroup = null!;
    public UILabel skinNameText = null!, skinQualityText = null!, skinAdditionText = null!, skinStateText = null!;
    public UIImage skinImage = null!;
    public UIButton applySkinButton = null!;
    public UIButton closeButton = null!;
    public UI_Skin_ScrollView skin_ScrollView = null!;
    /// <summary>
    /// Skin on view, not necessarily worn or owned. OnOpen resets it to the worn skin; after a
    /// change the texts, cells and button need their update calls, as SelectSkin makes them.
    /// </summary>
    public int currentSelectSkinID;
    public List<SkinCellData> cellDatas = new();

    /// <summary>
    /// These four are null until Init and stay null when the launcher has no such service or
    /// manager, so the methods below test them before use.
    /// </summary>
    private UserDataServices? userDataServices;
    private ItemServices? itemServices;
    private AssetServices? assetServices;
    private GameManager? gameManager;

    public UI_Skin()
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
        gameManager = launcher.TryGetManager<GameManager>(out var gm) ? gm : null;
        skin_ScrollView.Init(this);
        applySkinButton.Clicked += ApplySkin;
        closeButton.Clicked += CloseSelf;
    }

    public override void OnOpen()
    {
        base.OnOpen();
        // Each opening starts from the worn skin, or id 0 without user data, so an earlier
        // selection is not carried over.
        currentSelectSkinID = userDataServices?.CurrentApplySkin ?? 0;
        UpdateInfo();
        UpdateRawimag();
        UpdateCellInfo();
        UpdateApplyButtonState();
        // Comes after UpdateCellInfo, which sets the item count the grid scrolls within.
        skin_ScrollView.IJumpToTop();
    }

    public override void OnClose()
    {
        // Read before base.OnClose, so the test sees the state the window was in when closing
        // began. A close on a window that was not open leaves the image and the preview model
        // alone.
        var wasOpen = isOpening;
        base.OnClose();
        if (!wasOpen) return;
        skinImage.Sprite = null;
        skinImage.Enabled = false;
        // A skin only looked at does not stay on the preview.
        if (userDataServices != null) gameManager?.characterRenderCamera?.UpdateCharacterModel(userDataServices.CurrentApplySkin);
    }

    /// <summary>Name, quality, description and ownership of the selected skin.</summary>
    public void UpdateInfo()
    {
        if (itemServices == null || userDataServices == null) return;
        var item = itemServices.GetItemConfig(currentSelectSkinID);
        var skin = itemServices.GetSkinConfig(currentSelectSkinID);
        var colour = ItemViews.QualityColor(item.quality);
        qualityGroup.Color = colour;
        skinNameText.Text = skin.name;
        skinQualityText.Text = "<color=#" + ItemViews.ReadableQualityColor(item.quality).ToHexRgb() + ">" + ItemViews.QualityName(item.quality) + "</color>";
        skinAdditionText.Text = skin.dec;
        // The worn skin is tested first, since the ownership test alone could only report it as
        // owned. Worn gives ApplyingSkinString, unlocked gives OwnedSkinString, and the rest
        // LockedSkinString.
        skinStateText.Text = currentSelectSkinID == userDataServices.CurrentApplySkin
            ? ApplyingSkinString
            : userDataServices.SkinIsUnlock(currentSelectSkinID) ? OwnedSkinString : LockedSkinString;
    }

    /// <summary>Shows the preview target the bag has loaded.</summary>
    public void UpdateRawimag()
    {
        var target = assetServices?.GetCharacterRenderTexture();
        if (target == null && assetServices != null && uIManager?.GetWindows<UI_Bag>() is { isOpening: true })
        {
            // Opened while the bag's target is still on its way: show it when it arrives.
            assetServices.LoadCharacterRenderTexture(rt => { if (isOpening) ShowTarget(rt); });
        }
        // A null target hides the image for now; the load callback calls ShowTarget again, and
        // only if this screen is still open, since OnClose has already cleared the image.
        ShowTarget(target);
    }

    private void ShowTarget(Liyuan.Engine.Rendering.RenderTarget? target)
    {
        skinImage.Sprite = target != null ? new UISprite(target.Texture, new Rect(0, 0, target.Width, target.Height)) : null;
        skinImage.Enabled = target != null;
    }

    /// <summary>One cell per skin of the profile, in its order.</summary>
    public void UpdateCellInfo()
    {
        // Empties the scroll view's data too, once it holds this list. Until UpdateData runs
        // below, Fill finds no entry for its index and returns.
        cellDatas.Clear();
        if (userDataServices == null || itemServices == null) return;
        foreach (var id in userDataServices.SkinDic.Keys)
        {
            // A profile id without a skin config gets no cell, because the detail texts need that
            // config once it is selected. Ids 1, 2 and 9 with no config for 9 give two cells.
            if (!itemServices.skinConfigDic.ContainsKey(id)) continue;
            cellDatas.Add(new SkinCellData
            {
                skin_id = id,
                isApplying = id == userDataServices.CurrentApplySkin,
                isUnlock = userDataServices.SkinIsUnlock(id),
                isSelect = id == currentSelectSkinID,
            });
        }
        skin_ScrollView.UpdateData(cellDatas);
    }

    /// <summary>Usable for an owned skin that is not the one worn.</summary>
    public void UpdateApplyButtonState()
    {
        // False in three cases: no user data, the skin already worn, or a skin not unlocked.
        // ApplySkin relies on this flag as its ownership check, so it must be refreshed after each
        // change of selection or worn skin.
        applySkinButton.Interactable = userDataServices != null && currentSelectSkinID != userDataServices.CurrentApplySkin
            && userDataServices.SkinIsUnlock(currentSelectSkinID);
    }

    /// <summary>Wears the selected skin.</summary>
    public void ApplySkin()
    {
        if (userDataServices == null || !applySkinButton.Interactable) return;
        userDataServices.ApplySkin(currentSelectSkinID);
        // The worn skin has changed, so the state text, the worn marks in the grid and the button
        // are redone. The preview needs no call, because SelectSkin already put this model on it.
        UpdateInfo();
        UpdateCellInfo();
        UpdateApplyButtonState();
    }

    /// <summary>Looks at a skin: details, grid and button follow, and the preview shows it.</summary>
    public void SelectSkin(int skin_id)
    {
        currentSelectSkinID = skin_id;
        UpdateInfo();
        UpdateCellInfo();
        UpdateApplyButtonState();
        // Also runs for skins not owned; OnClose undoes it by asking for the worn skin's model.
        gameManager?.characterRenderCamera?.UpdateCharacterModel(skin_id);
    }

    public void CloseSelf() => CloseWindows<UI_Skin>();

    // ---- layout ----

    public static GameObject Build(GameContext context, Transform? parent)
    {
        var f = context.UIFactory;
        var st = f.Style;
        var size = UI_Bag.PanelSize;
        var root = context.Scene.CreateObject(nameof(UI_Skin), parent);
        var rect = root.AddComponent<UIRect>().Stretch();
        f.CreateOverlay(rect, "Dim");
        var panel = f.CreatePanel(rect, "Panel", size);
        f.CreateHeader(panel.UIRect, "皮肤", 60);
        var close = f.CreateCloseButton(panel.UIRect);

        var left = f.CreateRect(panel.UIRect, "DetailGroup", new Vector2(460, size.Y - 60));
        left.Place(UIAnchor.TopLeft, new Vector2(16, -60), new Vector2(460, size.Y - 60));
        var quality = f.CreateImage(left, "QualityGroup", new Vector2(296, 296), st.Accent);
        quality.CornerRadius = 18f;
        quality.UIRect.Place(UIAnchor.Top, new Vector2(0, -12), new Vector2(296, 296));
        var frame = f.CreateImage(quality.UIRect, "PreviewFrame", Vector2.Zero, Color.FromHex("#34405A"));
        frame.UIRect.Stretch(8, 8, 8, 8);
        frame.CornerRadius = 14f;
        // Takes the drag on the frame; SkinImage covers nearly all of it and is therefore not a
        // raycast target.
        frame.GameObject.AddComponent(new CharacterPreviewDrag());
        var image = f.CreateImage(frame.UIRect, "SkinImage", Vector2.Zero, Color.White);
        image.UIRect.Stretch(4, 4, 4, 4);
        image.RaycastTarget = false;
        image.Enabled = false;
        var name = f.CreateLabel(left, "SkinNameText", "", st.TitleSize - 4, st.TextDark, HorizontalAlignment.Left, new Vector2(300, 44));
        name.UIRect.Place(UIAnchor.TopLeft, new Vector2(20, -322), new Vector2(300, 44));
        name.Wrap = false;
        var q = f.CreateLabel(left, "SkinQualityText", "", st.BodySize, st.TextDark, HorizontalAlignment.Right, new Vector2(120, 44));
        q.UIRect.Place(UIAnchor.TopRight, new Vector2(-20, -322), new Vector2(120, 44));
        var addition = f.CreateLabel(left, "SkinAdditionText", "", st.SmallSize, st.TextMuted, HorizontalAlignment.Left, new Vector2(420, 56));
        addition.UIRect.Place(UIAnchor.TopLeft, new Vector2(20, -368), new Vector2(420, 56));
        addition.VerticalAlignment = VerticalAlignment.Top;
        var state = f.CreateLabel(left, "SkinStateText", "", st.SmallSize - 2, st.Primary, HorizontalAlignment.Left, new Vector2(420, 30));
        state.UIRect.Place(UIAnchor.TopLeft, new Vector2(20, -424), new Vector2(420, 30));
        var buttonSize = new Vector2(220, st.ButtonHeight);
        var apply = f.CreateButton(left, "ApplySkinButton", "使用", buttonSize, UIButtonKind.Success);
        apply.UIRect.Place(UIAnchor.Bottom, new Vector2(0, 20), buttonSize);

        var right = f.CreateImage(panel.UIRect, "GridGroup", new Vector2(582, size.Y - 96), st.Surface);
        right.CornerRadius = 14f;
        right.UIRect.Place(UIAnchor.TopRight, new Vector2(-16, -76), new Vector2(582, size.Y - 96));
        var view = UI_Skin_ScrollView.Build(f, right.UIRect, new Vector2(570, size.Y - 108));
        view.UIRect.Place(UIAnchor.Center, Vector2.Zero, new Vector2(570, size.Y - 108));

        // Attached last, when each part it refers to exists; Init and the update methods use these
        // references without null checks.
        root.AddComponent(new UI_Skin
        {
            qualityGroup = quality,
            skinNameText = name,
            skinQualityText = q,
            skinAdditionText = addition,
            skinStateText = state,
            skinImage = image,
            applySkinButton = apply,
            closeButton = close,
            skin_ScrollView = view,
        });
        return root;
    }
}

/// <summary>One skin of the grid.</summary>
public record struct SkinCellData
{
    public int skin_id;
    public bool isUnlock;
    public bool isSelect;
    public bool isApplying;
}

/// <summary>The skin screen's recycling grid of <see cref="UI_SkinCell"/>.</summary>
public sealed class UI_Skin_ScrollView : UIElement
{
    /// <summary>
    /// Side of the square plate. A cell is CellSide + 30 high, here 128 by 158, with the strip
    /// below the plate for the name.
    /// </summary>
    public const float CellSide = 128f;

    public UIRecycleGrid grid = null!;
    private List<SkinCellData> data = new();
    private UI_Skin? owner;

    public void Init(UI_Skin skin) => owner = skin;

    public void UpdateData(List<SkinCellData> cells)
    {
        // The list is kept, not copied, and set before the item count so that cells filled by the
        // grid read the new data.
        data = cells;
        grid.SetItemCount(cells.Count);
    }

    public void JumpTo(int index, float alignment) => grid.ScrollTo(index, alignment);

    public void IJumpToTop() => grid.ScrollTo(0, 0f);

    public void IRelayout() => grid.Refresh();

    /// <summary>The live cell of grid position <paramref name="index"/>, if in view.</summary>
    public UI_SkinCell? CellAt(int index) => grid.TryGetCell(index, out var r) ? r.GetComponent<UI_SkinCell>() : null;

    private void Fill(UIRect cell, int index)
    {
        // The cast turns a negative index into a huge number, so one comparison rejects both ends:
        // with 5 entries, -1 becomes 4294967295 and fails, and so does 5.
        if ((uint)index >= (uint)data.Count) return;
        cell.GetComponent<UI_SkinCell>()!.UpdateContent(data[index], owner);
    }

    public static UI_Skin_ScrollView Build(UIFactory f, UIRect parent, Vector2 size)
    {
        // Declared first because the fill callback needs the view and the view needs the grid. The
        // lambda captures the variable, so the callback works once view is assigned; the grid must
        // not fill a cell before then. This class sets the item count only later, in UpdateData.
        UI_Skin_ScrollView? view = null;
        var grid = f.CreateRecycleGrid(parent, "Skin_ScrollView", size, new Vector2(CellSide, CellSide + 30),
            content => UI_SkinCell.Build(f, content), (cell, index) => view!.Fill(cell, index));
        view = grid.GameObject.AddComponent(new UI_Skin_ScrollView { grid = grid });
        return view;
    }
}

/// <summary>A skin cell: quality frame and icon, its name, the lock while not owned, the selection frame and the worn mark.</summary>
public sealed class UI_SkinCell : Behaviour
{
    public UIButton cellButton = null!;
    public GameObject selectGroup = null!;
    public GameObject isApplying = null!;
    public GameObject mask = null!;
    public UIImage quality = null!;
    public UIImage skinIcon = null!;
    public UILabel nameText = null!;
    /// <summary>
    /// Skin the cell currently stands for; a recycled cell gets a new value in UpdateContent, and
    /// SelectSkin reads it at the time of the tap.
    /// </summary>
    public SkinCellData data;
    private UI_Skin? owner;

    public void UpdateContent(SkinCellData cellData, UI_Skin? skin)
    {
        data = cellData;
        owner = skin;
        var launcher = GameLanuncher.Ins;
        launcher.TryGetService<ItemServices>(out var items);
        launcher.TryGetService<AssetServices>(out var assets);
        // Each flag is set both on and off, because a recycled cell still shows the state of its
        // previous skin.
        mask.SetActive(!cellData.isUnlock);
        selectGroup.SetActive(cellData.isSelect);
        isApplying.SetActive(cellData.isUnlock && cellData.isApplying);
        // Without item configs the flags are already right, but frame, icon and name keep their
        // former content.
        if (items == null) return;
        var item = items.GetItemConfig(cellData.skin_id);
        ItemViews.SetSprite(quality, ItemViews.Sprite(assets, AssetServices.String_ItemQuality_Name + item.quality));
        ItemViews.SetSprite(skinIcon, ItemViews.Sprite(assets, item.icon));
        nameText.Text = item.name;
    }

    /// <summary>Tap: look at this skin.</summary>
    public void SelectSkin() => owner?.SelectSkin(data.skin_id);

    public static UIRect Build(UIFactory f, UIRect content)
    {
        var st = f.Style;
        var side = UI_Skin_ScrollView.CellSide;
        // Transparent, but it carries the button and takes the taps for the whole cell. The images
        // and labels inside turn RaycastTarget off so that they do not catch them.
        var root = f.CreateImage(content, "UI_SkinCell", new Vector2(side, side + 30), Color.Clear);
        var button = root.GameObject.AddComponent<UIButton>();
        // The selection frame sits behind the plate and shows around it.
        var select = f.CreateImage(root.UIRect, "SelectGroup", new Vector2(side + 12, side + 12), st.Accent);
        // 140 units against the plate's 128, raised by 6, so 6 units show on each of the four
        // sides.
        select.UIRect.Place(UIAnchor.Top, new Vector2(0, 6), new Vector2(side + 12, side + 12));
        select.CornerRadius = 20f;
        select.RaycastTarget = false;
        var plate = f.CreateImage(root.UIRect, "Plate", new Vector2(side, side), st.Panel);
        plate.CornerRadius = 14f;
        plate.RaycastTarget = false;
        plate.UIRect.Place(UIAnchor.Top, Vector2.Zero, new Vector2(side, side));
        var frame = f.CreateImage(plate.UIRect, "Quality", Vector2.Zero, Color.White);
        frame.UIRect.Stretch();
        frame.RaycastTarget = false;
        var icon = f.CreateImage(plate.UIRect, "SkinIcon", new Vector2(side * 0.7f, side * 0.7f), Color.White);
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        var lockCover = f.CreateImage(plate.UIRect, "Mask", Vector2.Zero, new Color(0.1f, 0.12f, 0.16f, 0.55f));
        lockCover.UIRect.Stretch();
        lockCover.CornerRadius = 14f;
        lockCover.RaycastTarget = false;
        var lockText = f.CreateLabel(lockCover.UIRect, "Text", "未拥有", st.SmallSize - 2, Color.White);
        lockText.UIRect.Place(UIAnchor.Bottom, new Vector2(0, 6), new Vector2(side, 28));
        lockText.RaycastTarget = false;
        lockText.Shadow = true;
        var applying = f.CreateImage(plate.UIRect, "IsApplying", new Vector2(64, 26), st.Success);
        applying.CornerRadius = 13f;
        applying.RaycastTarget = false;
        applying.UIRect.Place(UIAnchor.TopRight, new Vector2(6, 6), new Vector2(64, 26));
        f.CreateLabel(applying.UIRect, "Text", UI_Skin.ApplyingSkinString, st.SmallSize - 6, Color.White).RaycastTarget = false;
        var name = f.CreateLabel(root.UIRect, "NameText", "", st.SmallSize - 2, st.TextDark, HorizontalAlignment.Center, new Vector2(side + 10, 28));
        // The cell is 158 high and the plate takes the top 128, so this label of 28 fits below
        // with 2 units to spare.
        name.UIRect.Place(UIAnchor.Bottom, Vector2.Zero, new Vector2(side + 10, 28));
        name.Wrap = false;
        name.RaycastTarget = false;
        var cell = root.GameObject.AddComponent(new UI_SkinCell
        {
            cellButton = button, selectGroup = select.GameObject, isApplying = applying.GameObject, mask = lockCover.GameObject,
            quality = frame, skinIcon = icon, nameText = name,
        });
        // Subscribed once per cell object. The handler looks up data and owner when tapped, so
        // reuse for another skin needs no new subscription.
        button.Clicked += cell.SelectSkin;
        return root.UIRect;
    }
}
