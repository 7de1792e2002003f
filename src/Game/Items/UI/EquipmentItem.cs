using System.Numerics;
using Liyuan.Engine.Core;
using Liyuan.Engine.UI;
using Liyuan.Game.Data;
using Liyuan.Game.Framework;

namespace Liyuan.Game.Items.UI;

/// <summary>
/// One equipment slot of the bag: the slot-kind picture while empty; the item's frame, icon, badge and level when
/// filled, with a red point when its next level can be paid. A tap on a filled slot opens the detail panel.
/// </summary>
public sealed class EquipmentItem : Behaviour
{
    public const float Side = 84f;

    /// <summary>Position in the profile's slot list, 0 to 5.</summary>
    public int itemIndex;
    /// <summary>Slot kind − 1.</summary>
    public int equipIndex;
    public UIImage backGroupImage = null!;
    public UIImage emptyIcon = null!;
    public UIImage equipIcon = null!;
    public UIImage miniIcon = null!;
    public UIImage miniGroup = null!;
    public GameObject levelGroup = null!;
    public UILabel levelText = null!;
    public UIImage levelUpRedPoint = null!;
    public UIButton itemButton = null!;
    public long money, costMoney, chip, costChip;

    private UI_Bag? bag;
    private UserDataServices? userDataServices;
    private ItemServices? itemServices;
    private AssetServices? assetServices;

    /// <summary>Takes the services and wires the tap.</summary>
    public void Init(UI_Bag owner)
    {
        bag = owner;
        var launcher = GameLanuncher.Ins;
        userDataServices = launcher.TryGetService<UserDataServices>(out var u) ? u : null;
        itemServices = launcher.TryGetService<ItemServices>(out var i) ? i : null;
        assetServices = launcher.TryGetService<AssetServices>(out var a) ? a : null;
        itemButton.Clicked -= OpenEquipConfirm;
        itemButton.Clicked += OpenEquipConfirm;
        UpdateInfo();
    }

    /// <summary>The slot's item as the profile holds it (id 0: empty).</summary>
    public UserItemData Entry =>
        userDataServices is { } u && (uint)itemIndex < (uint)u.EquipItemDatas.Count ? u.EquipItemDatas[itemIndex] : default;

    public void UpdateInfo()
    {
        var kinds = AssetServices.String_EquipTypeIcon_Names;
        var kindPicture = ItemViews.Sprite(assetServices, kinds[Math.Clamp(equipIndex + 1, 0, kinds.Length - 1)]);
        ItemViews.SetSprite(emptyIcon, kindPicture);
        ItemViews.SetSprite(miniIcon, kindPicture);
        var entry = Entry;
        money = costMoney = chip = costChip = 0;
        if (entry.id <= 0 || itemServices == null || userDataServices == null)
        {
            levelGroup.SetActive(false);
            levelUpRedPoint.GameObject.SetActive(false);
            ItemViews.SetSprite(backGroupImage, ItemViews.Sprite(assetServices, AssetServices.String_EquipEmpty_Name));
            equipIcon.Enabled = false;
            miniGroup.Enabled = false;
            miniIcon.Enabled = false;
            emptyIcon.Enabled = kindPicture != null;
            return;
        }
        var item = itemServices.GetItemConfig(entry.id);
        var price = itemServices.GetLevelUpPrice(entry);
        money = price.money;
        costMoney = price.costMoney;
        chip = price.chip;
        costChip = price.costChip;
        levelUpRedPoint.GameObject.SetActive(!price.isTopLevel && money >= costMoney && chip >= costChip);
        levelGroup.SetActive(true);
        levelText.Text = AssetServices.String_Level + entry.level;
        ItemViews.SetSprite(backGroupImage, ItemViews.Sprite(assetServices, AssetServices.String_ItemQuality_Name + item.quality));
        ItemViews.SetSprite(equipIcon, ItemViews.Sprite(assetServices, item.icon));
        ItemViews.SetSprite(miniGroup, ItemViews.Sprite(assetServices, AssetServices.String_ItemMiniIcon_Name + item.quality));
        emptyIcon.Enabled = false;
    }

    /// <summary>Opens the detail panel of the slot's item; an empty slot does nothing.</summary>
    public void OpenEquipConfirm()
    {
        var entry = Entry;
        if (entry.id <= 0) return;
        bag?.OpenEquipConfirm(entry.id, itemIndex, true);
    }

    /// <summary>Builds slot <paramref name="index"/> (slot kind index + 1) centred at <paramref name="top"/> from the parent's top.</summary>
    public static EquipmentItem Build(UIFactory f, UIRect parent, int index, Vector2 top)
    {
        var parts = ItemViews.BuildCell(f, parent, "EquipmentItem_" + index, Side);
        var rect = parts.button.UIRect;
        rect.Place(UIAnchor.Top, top, new Vector2(Side, Side));
        var empty = f.CreateImage(rect, "EmptyIcon", new Vector2(Side * 0.56f, Side * 0.56f), new Color(1, 1, 1, 0.55f));
        empty.PreserveAspect = true;
        empty.RaycastTarget = false;
        var red = ItemViews.BuildRedPoint(f, rect);
        var slot = rect.GameObject.AddComponent(new EquipmentItem
        {
            itemIndex = index,
            equipIndex = index,
            backGroupImage = parts.backGroup,
            emptyIcon = empty,
            equipIcon = parts.icon,
            miniIcon = parts.miniIcon,
            miniGroup = parts.miniGroup,
            levelGroup = parts.levelText.GameObject,
            levelText = parts.levelText,
            levelUpRedPoint = red,
            itemButton = parts.button,
        });
        return slot;
    }
}
