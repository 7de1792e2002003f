/*
 * Shows the result of merging equipment in a pop-up: the product's picture and name, and a table
 * that sets the merged item's stats against the product's. Build creates the objects and attaches
 * the window component with its references, Init makes one row per entry of the global stat table,
 * and OnOpen fills and places those rows. compositeID and productionID have to be set before
 * OnOpen, which reads both. A row only holds its texts; whether it shows and where it sits is
 * decided in OnOpen.
 */
using System.Numerics;
using Liyuan.Engine.Core;
using Liyuan.Engine.Text;
using Liyuan.Engine.UI;
using Liyuan.Game.Data;
using Liyuan.Game.Framework;
using Liyuan.Game.Framework.UI;

namespace Liyuan.Game.Items.UI;

/// <summary>After a merge: the new equipment's picture and name, and its start stats beside those of the merged one.</summary>
public sealed class UI_CompositeSuccess : UIBase
{
    public int compositeID;
    public int productionID;
    public UIButton closeButton = null!;
    public UIImage itemGroup = null!;
    public UIImage itemIcon = null!;
    public UILabel itemNameText = null!;
    public UIRect infoItemRoot = null!;
    /// <summary>
    /// Replaced on each open that finds its services. Index i stands for one stat in all four
    /// lists, and OnOpen pairs them by position alone, so both items' stats have to come in the
    /// same order.
    /// </summary>
    public List<string> lastNames = new(), currentNames = new(), lastValues = new(), currentValues = new();
    public readonly List<UI_CompositeSuccess_InfoItem> infoItems = new();

    public UI_CompositeSuccess()
    {
        uIType = UIType.PopUI;
    }

    public override void Init()
    {
        base.Init();
        var launcher = GameLanuncher.Ins;
        var f = launcher.Context.UIFactory;
        // Starts at the current count, so rows already in the list are kept and only missing ones
        // are built.
        for (var k = infoItems.Count; k < launcher.GlobalPropertyConfigDic.Count; k++)
            infoItems.Add(UI_CompositeSuccess_InfoItem.Build(f, infoItemRoot, "InfoItem_" + k));
        // Hooked up here and not in OnOpen, so opening the window again adds no second handler.
        closeButton.Clicked += CloseSelf;
    }

    public override void OnOpen()
    {
        base.OnOpen();
        var launcher = GameLanuncher.Ins;
        // Without either service the texts, pictures and rows stay as they were.
        if (!launcher.TryGetService<ItemServices>(out var items) || !launcher.TryGetService<GameServices>(out var games)) return;
        launcher.TryGetService<AssetServices>(out var assets);
        games.GetPropertyNameOrValue(items.GetEquipItemConfig(compositeID), out lastNames, out lastValues);
        games.GetPropertyNameOrValue(items.GetEquipItemConfig(productionID), out currentNames, out currentValues);
        var shown = 0;
        for (var i = 0; i < infoItems.Count; i++)
        {
            // A row needs an entry in both items' lists. With "5" against "0" it shows, because
            // one side has the stat; with "0%" against "0%" it is hidden.
            var row = infoItems[i];
            // Stats neither item has would fill the panel with noughts; the rest are compared.
            var visible = i < lastNames.Count && i < currentValues.Count && !(IsNought(lastValues[i]) && IsNought(currentValues[i]));
            row.GameObject.SetActive(visible);
            if (!visible) continue;
            row.UpdateInfo(lastNames[i], lastValues[i], currentValues[i]);
            // Uses the count of shown rows, not i, so hidden stats leave no gap. Each step is 36
            // of height plus 6 of space: the third shown row sits at -84. Four rows take 162 of
            // the 164 units the card leaves between its margins.
            row.GetComponent<UIRect>()!.Place(UIAnchor.StretchTop, new Vector2(0, -shown * 42f), new Vector2(0, 36));
            shown++;
        }
        var product = items.GetItemConfig(productionID);
        ItemViews.SetSprite(itemGroup, ItemViews.Sprite(assets, AssetServices.String_ItemQuality_Name + product.quality));
        ItemViews.SetSprite(itemIcon, ItemViews.Sprite(assets, product.icon));
        itemNameText.Text = product.name;
        itemNameText.Color = ItemViews.ReadableQualityColor(product.quality);
    }

    /// <summary>
    /// Compares the text exactly, so a value written as "0.0" counts as a stat the item has.
    /// </summary>
    private static bool IsNought(string value) => value == "0" || value == "0%";

    public void CloseSelf() => CloseWindows<UI_CompositeSuccess>();

    public static GameObject Build(GameContext context, Transform? parent)
    {
        var f = context.UIFactory;
        var st = f.Style;
        var root = context.Scene.CreateObject(nameof(UI_CompositeSuccess), parent);
        var rect = root.AddComponent<UIRect>().Stretch();
        f.CreateOverlay(rect, "Dim");
        var size = new Vector2(560, 560);
        var panel = f.CreatePanel(rect, "Panel", size);
        f.CreateHeader(panel.UIRect, "合成成功", 60);
        var glow = f.CreateImage(panel.UIRect, "Glow", new Vector2(150, 150), st.Accent.WithAlpha(0.25f));
        // Half of the 150 side, which rounds the square into a circle.
        glow.CornerRadius = 75f;
        glow.UIRect.Place(UIAnchor.Top, new Vector2(0, -74), new Vector2(150, 150));
        var group = f.CreateImage(panel.UIRect, "ItemGroup", new Vector2(120, 120), Color.White);
        // Shares its centre with the glow: 89 + 60 and 74 + 75 both give 149 below the panel's
        // top.
        group.UIRect.Place(UIAnchor.Top, new Vector2(0, -89), new Vector2(120, 120));
        var icon = f.CreateImage(group.UIRect, "ItemIcon", new Vector2(80, 80), Color.White);
        icon.PreserveAspect = true;
        var name = f.CreateLabel(panel.UIRect, "ItemNameText", "", st.TitleSize - 6, st.TextDark, HorizontalAlignment.Center, new Vector2(500, 40));
        name.UIRect.Place(UIAnchor.Top, new Vector2(0, -232), new Vector2(500, 40));
        var card = f.CreateImage(panel.UIRect, "InfoGroup", new Vector2(size.X - 56, 188), st.Surface);
        card.CornerRadius = 14f;
        // Ends 468 below the top of the 560 panel, which leaves 68 units above the button's bottom
        // margin of 24.
        card.UIRect.Place(UIAnchor.Top, new Vector2(0, -280), new Vector2(size.X - 56, 188));
        var rows = f.CreateStretch(card.UIRect, "InfoItemRoot");
        rows.Stretch(16, 12, 16, 12);
        var buttonSize = new Vector2(200, st.ButtonHeight);
        var close = f.CreateButton(panel.UIRect, "CloseButton", "确定", buttonSize, UIButtonKind.Accent);
        close.UIRect.Place(UIAnchor.Bottom, new Vector2(0, 24), buttonSize);
        // The initializer fills the references before AddComponent receives the object, so the
        // null! fields are set by the time it is attached.
        root.AddComponent(new UI_CompositeSuccess
        {
            closeButton = close, itemGroup = group, itemIcon = icon, itemNameText = name, infoItemRoot = rows,
        });
        return root;
    }
}

/// <summary>One compared stat: name, the merged item's value, the new item's value.</summary>
public sealed class UI_CompositeSuccess_InfoItem : Behaviour
{
    public UILabel nameText = null!, lastValueText = null!, currentValueText = null!;

    public void UpdateInfo(string name, string lastValue, string currentValue)
    {
        nameText.Text = name;
        lastValueText.Text = lastValue;
        currentValueText.Text = currentValue;
    }

    public static UI_CompositeSuccess_InfoItem Build(UIFactory f, UIRect parent, string name)
    {
        var st = f.Style;
        // The size given here is provisional, since OnOpen places each row it shows again and
        // stretches it along the top of the root.
        var row = f.CreateImage(parent, name, new Vector2(460, 36), new Color(1, 1, 1, 0.55f));
        row.CornerRadius = 8f;
        row.RaycastTarget = false;
        var n = f.CreateLabel(row.UIRect, "NameText", "", st.SmallSize, st.TextMuted, HorizontalAlignment.Left, new Vector2(160, 36));
        n.UIRect.Place(UIAnchor.Left, new Vector2(12, 0), new Vector2(160, 36));
        var last = f.CreateLabel(row.UIRect, "LastValueText", "", st.SmallSize, st.TextDark, HorizontalAlignment.Right, new Vector2(110, 36));
        last.UIRect.Place(UIAnchor.Center, new Vector2(10, 0), new Vector2(110, 36));
        var arrow = f.CreateLabel(row.UIRect, "Arrow", "→", st.SmallSize, st.Accent, HorizontalAlignment.Center, new Vector2(40, 36));
        arrow.UIRect.Place(UIAnchor.Center, new Vector2(90, 0), new Vector2(40, 36));
        // Multiplying by 0.75 darkens the success colour so the text stands out on the pale row.
        var current = f.CreateLabel(row.UIRect, "CurrentValueText", "", st.SmallSize, st.Success * new Color(0.75f, 0.75f, 0.75f), HorizontalAlignment.Left,
            new Vector2(110, 36));
        current.UIRect.Place(UIAnchor.Right, new Vector2(-12, 0), new Vector2(110, 36));
        foreach (var l in new[] { n, last, arrow, current })
        {
            l.Wrap = false;
            l.RaycastTarget = false;
        }
        // Rows start hidden and UpdateInfo does not show them; OnOpen switches each one on or off.
        row.GameObject.SetActive(false);
        return row.GameObject.AddComponent(new UI_CompositeSuccess_InfoItem { nameText = n, lastValueText = last, currentValueText = current });
    }
}
