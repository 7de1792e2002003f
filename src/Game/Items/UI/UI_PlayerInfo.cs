/*
 * Shows the player's stats in a popup, split between coloured cards on top and a list of rows
 * beneath. Build lays out the object tree and attaches the component with its references set; Init
 * then gathers the card labels and creates one row per leftover stat. UpdateInfo, run at each
 * opening, reads the player's values and the global property table and rewrites the texts. Init
 * has to come first, since UpdateInfo only fills the labels and rows it finds.
 */
using System.Numerics;
using Liyuan.Engine.Core;
using Liyuan.Engine.Text;
using Liyuan.Engine.UI;
using Liyuan.Game.Data;
using Liyuan.Game.Framework;
using Liyuan.Game.Framework.UI;
using Liyuan.Game.World;

namespace Liyuan.Game.Items.UI;

/// <summary>Every stat of the player: the four main ones as cards, the rest as rows below.</summary>
public sealed class UI_PlayerInfo : UIBase
{
    public UIRect fixedPropertyRoot = null!;
    public UIRect allPropertyRoot = null!;
    public UIButton closeButton = null!;
    public readonly List<UILabel> fixedLabels = new();
    public readonly List<PropertyInfoItem> propertyItems = new();
    /// <summary>
    /// Scratch list refilled by each UpdateInfo: the table's keys in table order, less one per
    /// card.
    /// </summary>
    private readonly List<int> keys = new();

    public UI_PlayerInfo()
    {
        uIType = UIType.PopUI;
    }

    public override void Init()
    {
        base.Init();
        fixedLabels.Clear();
        for (var i = 0; i < fixedPropertyRoot.Transform.ChildCount; i++)
        {
            var label = fixedPropertyRoot.Transform.GetChild(i).GameObject.GetComponentInChildren<UILabel>();
            if (label != null) fixedLabels.Add(label);
        }
        var launcher = GameLanuncher.Ins;
        var f = launcher.Context.UIFactory;
        var rows = Math.Max(0, launcher.GlobalPropertyConfigDic.Count - fixedLabels.Count);
        // Starts at the existing count, so a repeated Init adds only missing rows. A table of 10
        // stats with 4 cards gives 6 rows.
        for (var k = propertyItems.Count; k < rows; k++) propertyItems.Add(PropertyInfoItem.Build(f, allPropertyRoot, "PropertyInfoItem_" + k));
        closeButton.Clicked += CloseSelf;
    }

    public override void OnOpen()
    {
        base.OnOpen();
        UpdateInfo();
    }

    /// <summary>Fixed label i: the name of stat i + 1 and its value; then one row per remaining stat of the table that is shown.</summary>
    public void UpdateInfo()
    {
        var launcher = GameLanuncher.Ins;
        // Without a game manager or a player the texts stay as they are.
        if (!launcher.TryGetManager<GameManager>(out var gm) || gm.player == null) return;
        var p = gm.player.GetPropertyConfig();
        var table = launcher.GlobalPropertyConfigDic;
        keys.Clear();
        keys.AddRange(table.Keys);
        for (var i = 0; i < fixedLabels.Count; i++)
        {
            var key = i + 1;
            // The first four cards read base fields; a further label would look up its id in
            // propertyDic and show 0 when it is absent.
            float value = i switch
            {
                0 => p.baseMaxHP,
                1 => p.baseAttack,
                2 => p.baseDefense,
                3 => p.baseAttackSpeed,
                _ => p.propertyDic != null && p.propertyDic.TryGetValue(key, out var v) ? v : 0f,
            };
            var name = table.TryGetValue(key, out var stat) ? stat.name : "";
            var isRate = stat != null && stat.type == 1;
            fixedLabels[i].Text = name + "\n" + launcher.ConvertToUniversalStr(value, isRate);
            // Drops the first key in table order, not the key i + 1 as such, so cards and rows
            // stay apart only while the table lists stats 1, 2, 3, ... first. With keys 1 to 6 and
            // four cards, 5 and 6 remain for the rows.
            if (keys.Count > 0) keys.RemoveAt(0);
        }
        for (var j = 0; j < propertyItems.Count; j++)
        {
            var row = propertyItems[j];
            // Rows past the remaining keys are switched off rather than destroyed.
            if (j >= keys.Count)
            {
                row.SetRowActive(false);
                continue;
            }
            var stat = table[keys[j]];
            var value = p.propertyDic != null && p.propertyDic.TryGetValue(stat.id, out var v) ? v : 0f;
            row.UpdateInfo(stat.name + " " + launcher.ConvertToUniversalStr(value, stat.type == 1), stat.show == 1);
        }
        // The width, 780, is the inside of the list card made in Build: 812 less 16 on either
        // side.
        PropertyInfoItem.Stack(allPropertyRoot, 3, 34f, 6f, PanelSize.X - 80);
    }

    public void CloseSelf() => CloseWindows<UI_PlayerInfo>();

    public static readonly Vector2 PanelSize = new(860, 500);

    public static GameObject Build(GameContext context, Transform? parent)
    {
        var f = context.UIFactory;
        var st = f.Style;
        var root = context.Scene.CreateObject(nameof(UI_PlayerInfo), parent);
        var rect = root.AddComponent<UIRect>().Stretch();
        f.CreateOverlay(rect, "Dim");
        var panel = f.CreatePanel(rect, "Panel", PanelSize);
        f.CreateHeader(panel.UIRect, "角色属性", 60);
        var close = f.CreateCloseButton(panel.UIRect);
        var fixedRoot = f.CreateRect(panel.UIRect, "FixedPropertyRoot", new Vector2(PanelSize.X - 48, 96));
        fixedRoot.Place(UIAnchor.Top, new Vector2(0, -80), new Vector2(PanelSize.X - 48, 96));
        // Four cards and three gaps of 14 fill the root: (860 - 48 - 42) / 4 = 192.5, and the last
        // card ends at 3 * 206.5 + 192.5 = 812.
        var cardWidth = (PanelSize.X - 48 - 3 * 14) / 4f;
        var colours = new[] { st.Success, st.Danger, st.Primary, st.Accent };
        for (var i = 0; i < 4; i++)
        {
            var card = f.CreateImage(fixedRoot, "Fixed_" + i, new Vector2(cardWidth, 96), colours[i]);
            card.CornerRadius = 14f;
            card.UIRect.Place(UIAnchor.Left, new Vector2(i * (cardWidth + 14), 0), new Vector2(cardWidth, 96));
            var label = f.CreateLabel(card.UIRect, "Text", "", st.BodySize, st.TextLight);
            label.Shadow = true;
            label.LineSpacing = 1.15f;
        }
        var listCard = f.CreateImage(panel.UIRect, "AllPropertyGroup", new Vector2(PanelSize.X - 48, PanelSize.Y - 212), st.Surface);
        listCard.CornerRadius = 14f;
        listCard.UIRect.Place(UIAnchor.Top, new Vector2(0, -190), new Vector2(PanelSize.X - 48, PanelSize.Y - 212));
        var all = f.CreateStretch(listCard.UIRect, "AllPropertyRoot");
        all.Stretch(16, 16, 16, 16);
        root.AddComponent(new UI_PlayerInfo { fixedPropertyRoot = fixedRoot, allPropertyRoot = all, closeButton = close });
        return root;
    }
}
