using System.Numerics;
using Liyuan.Engine.Core;
using Liyuan.Engine.Text;
using Liyuan.Engine.UI;
using Liyuan.Game.Framework;
using Liyuan.Game.World;

namespace Liyuan.Game.Items.UI;

/// <summary>
/// What the item screens share: the pictures of an item cell (quality frame, icon, slot-kind badge, level), quality
/// names and colours, and the builders of the cell and of the small widgets, so every item looks the same everywhere.
/// </summary>
public static class ItemViews
{
    /// <summary>Colour of the quality, from the scene's game manager (its defaults without one).</summary>
    public static Color QualityColor(int quality)
    {
        var colours = GameLanuncher.HasInstance && GameLanuncher.Ins.TryGetManager<GameManager>(out var gm) ? gm.Color_QualityColors : Fallback;
        return colours[Math.Clamp(quality, 0, colours.Length - 1)];
    }

    /// <summary>The quality's colour darkened where needed so it reads on the cream panels (grey and white qualities).</summary>
    public static Color ReadableQualityColor(int quality)
    {
        var c = QualityColor(quality);
        var luminance = 0.299f * c.R + 0.587f * c.G + 0.114f * c.B;
        var k = luminance > 0.55f ? 0.55f / luminance : 1f;
        return new Color(c.R * k, c.G * k, c.B * k, 1f);
    }

    /// <summary>Name of the quality.</summary>
    public static string QualityName(int quality) =>
        GameManager.String_QualityNames[Math.Clamp(quality, 0, GameManager.String_QualityNames.Length - 1)];

    private static readonly Color[] Fallback = GameManager.DefaultQualityColors();

    /// <summary>The picture of the sheet named <paramref name="name"/>, or null.</summary>
    public static UISprite? Sprite(AssetServices? assets, string name, bool isReplaceHB = false) => assets?.GetDynamicSprite(name, isReplaceHB);

    /// <summary>Puts a picture on an image; without one the image is hidden.</summary>
    public static void SetSprite(UIImage image, UISprite? sprite)
    {
        image.Sprite = sprite;
        image.Enabled = sprite != null;
    }

    /// <summary>
    /// The parts of an item cell: frame (quality), icon, badge (quality) with the slot-kind picture on it, level text.
    /// </summary>
    public sealed class CellParts
    {
        public UIImage backGroup = null!;
        public UIImage icon = null!;
        public UIImage miniGroup = null!;
        public UIImage miniIcon = null!;
        public UILabel levelText = null!;
        public UIButton button = null!;

        /// <summary>Shows an item: frame by quality, its icon, the badge and the slot-kind picture, "Lv." + level.</summary>
        public void Show(AssetServices? assets, ItemConfig item, int equipType, int level)
        {
            SetSprite(backGroup, Sprite(assets, AssetServices.String_ItemQuality_Name + item.quality));
            SetSprite(icon, Sprite(assets, item.icon));
            var kinds = AssetServices.String_EquipTypeIcon_Names;
            SetSprite(miniIcon, Sprite(assets, kinds[Math.Clamp(equipType, 0, kinds.Length - 1)]));
            SetSprite(miniGroup, Sprite(assets, AssetServices.String_ItemMiniIcon_Name + item.quality));
            levelText.Enabled = true;
            levelText.Text = AssetServices.String_Level + level;
        }

        /// <summary>Shows an empty cell: the empty frame, nothing else.</summary>
        public void ShowEmpty(AssetServices? assets)
        {
            SetSprite(backGroup, Sprite(assets, AssetServices.String_EquipEmpty_Name));
            icon.Enabled = false;
            miniGroup.Enabled = false;
            miniIcon.Enabled = false;
            levelText.Enabled = false;
        }

        /// <summary>Tints every picture and the level (usable or greyed cells).</summary>
        public void Tint(Color colour)
        {
            backGroup.Color = colour;
            icon.Color = colour;
            miniGroup.Color = colour;
            miniIcon.Color = colour;
            levelText.Color = colour;
        }
    }

    /// <summary>
    /// Builds an item cell of side <paramref name="side"/>: a button plate carrying the frame, the icon in its middle, the
    /// badge top left with the slot-kind picture, the level along the bottom.
    /// </summary>
    public static CellParts BuildCell(UIFactory f, UIRect parent, string name, float side)
    {
        var plate = f.CreateImage(parent, name, new Vector2(side, side), f.Style.Surface);
        plate.CornerRadius = 12f;
        var button = plate.GameObject.AddComponent<UIButton>();
        var back = f.CreateImage(plate.UIRect, "BackGroup", Vector2.Zero, Color.White);
        back.UIRect.Stretch();
        back.RaycastTarget = false;
        var icon = f.CreateImage(plate.UIRect, "Icon", new Vector2(side * 0.66f, side * 0.66f), Color.White);
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        icon.UIRect.Place(UIAnchor.Center, new Vector2(0, side * 0.04f), new Vector2(side * 0.66f, side * 0.66f));
        var badgeSide = side * 0.34f;
        var mini = f.CreateImage(plate.UIRect, "MiniGroup", new Vector2(badgeSide, badgeSide), Color.White);
        mini.UIRect.Place(UIAnchor.TopLeft, new Vector2(4, -4), new Vector2(badgeSide, badgeSide));
        mini.RaycastTarget = false;
        var miniIcon = f.CreateImage(mini.UIRect, "MiniIcon", Vector2.Zero, Color.White);
        miniIcon.UIRect.Stretch(3, 3, 3, 3);
        miniIcon.PreserveAspect = true;
        miniIcon.RaycastTarget = false;
        var level = f.CreateLabel(plate.UIRect, "LevelText", "Lv.0", MathF.Max(14f, side * 0.19f), Color.White, HorizontalAlignment.Right,
            new Vector2(side - 10, side * 0.26f));
        level.UIRect.Place(UIAnchor.BottomRight, new Vector2(-6, 4), new Vector2(side - 10, side * 0.26f));
        level.Shadow = true;
        level.ShadowColor = new Color(0, 0, 0, 0.7f);
        level.RaycastTarget = false;
        level.Wrap = false;
        return new CellParts { backGroup = back, icon = icon, miniGroup = mini, miniIcon = miniIcon, levelText = level, button = button };
    }

    /// <summary>A small red dot pinned to the top-right corner of <paramref name="parent"/>.</summary>
    public static UIImage BuildRedPoint(UIFactory f, UIRect parent, float size = 20f)
    {
        var dot = f.CreateImage(parent, "RedPoint", new Vector2(size, size), f.Style.Danger);
        dot.CornerRadius = size * 0.5f;
        dot.OutlineWidth = 2;
        dot.OutlineColor = Color.White;
        dot.RaycastTarget = false;
        dot.UIRect.Place(UIAnchor.TopRight, new Vector2(size * 0.2f, size * 0.2f), new Vector2(size, size));
        return dot;
    }

    /// <summary>A caption over a value, both centred (the stat cards of the bag and the info panel).</summary>
    public static UIImage BuildStatCard(UIFactory f, UIRect parent, string name, string caption, Vector2 size, out UILabel value)
    {
        var card = f.CreateImage(parent, name, size, f.Style.Surface);
        card.CornerRadius = 12f;
        var captionLabel = f.CreateLabel(card.UIRect, "Caption", caption, f.Style.SmallSize - 2, f.Style.TextMuted, HorizontalAlignment.Center,
            new Vector2(size.X - 8, size.Y * 0.42f));
        captionLabel.UIRect.Place(UIAnchor.Top, new Vector2(0, -4), new Vector2(size.X - 8, size.Y * 0.42f));
        captionLabel.Wrap = false;
        value = f.CreateLabel(card.UIRect, "Value", "0", f.Style.BodySize, f.Style.TextDark, HorizontalAlignment.Center,
            new Vector2(size.X - 8, size.Y * 0.5f));
        value.UIRect.Place(UIAnchor.Bottom, new Vector2(0, 4), new Vector2(size.X - 8, size.Y * 0.5f));
        value.Wrap = false;
        return card;
    }

    /// <summary>Stacks the active children of <paramref name="root"/> from its top, each <paramref name="rowHeight"/> high.</summary>
    public static void StackActiveRows(UIRect root, float rowHeight, float gap)
    {
        var y = 0f;
        for (var i = 0; i < root.Transform.ChildCount; i++)
        {
            var child = root.Transform.GetChild(i);
            if (!child.GameObject.ActiveSelf) continue;
            var rect = child.GameObject.GetComponent<UIRect>();
            if (rect == null) continue;
            rect.Place(UIAnchor.StretchTop, new Vector2(0, -y), new Vector2(0, rowHeight));
            y += rowHeight + gap;
        }
    }
}
