using System.Globalization;
using System.Numerics;
using Liyuan.Engine.Core;
using Liyuan.Engine.Text;
using Liyuan.Engine.UI;
using Liyuan.Game.Framework;
using Liyuan.Game.Items;

namespace Liyuan.Game.Meta.UI;

/// <summary>
/// The shop screens' shared pieces: item icons from the sprite sheet, price tags (currency icon and amount), the
/// drawn chest and video badge, and the countdown texts.
/// </summary>
internal static class ShopLook
{
    public static readonly Color GoldColor = Color.FromHex("#FFC93C");
    public static readonly Color GemColor = Color.FromHex("#56D6F5");
    public static readonly Color CardColor = Color.FromHex("#FFFDF7");
    public static readonly Color TakenMask = Color.FromHex("#3A2E26A6");

    /// <summary>Chest body colours by chest id (1 supply, 2 fine, 3 legendary; others cycle).</summary>
    public static readonly Color[] ChestColors = [Color.FromHex("#C98A4B"), Color.FromHex("#4A9BE8"), Color.FromHex("#A865E0")];

    /// <summary>The sheet's picture of an item's icon, or null.</summary>
    public static UISprite? ItemSprite(int id)
    {
        var l = GameLanuncher.Ins;
        if (!l.TryGetService<ItemServices>(out var items) || !l.TryGetService<AssetServices>(out var assets)) return null;
        var config = items.GetItemConfig(id);
        return string.IsNullOrEmpty(config.icon) ? null : assets.GetDynamicSprite(config.icon, true);
    }

    /// <summary>An item's name, or "".</summary>
    public static string ItemName(int id) =>
        GameLanuncher.Ins.TryGetService<ItemServices>(out var items) ? items.GetItemConfig(id).name : "";

    /// <summary>Shows item <paramref name="id"/>'s icon on <paramref name="image"/> (a coloured disc when the sheet has none).</summary>
    public static void SetIcon(UIImage image, int id)
    {
        image.Sprite = ItemSprite(id);
        image.Color = image.Sprite != null ? Color.White : id == 1 ? GoldColor : id == 2 ? GemColor : Color.FromHex("#9AA5B1");
        image.CornerRadius = image.Sprite != null ? 0f : image.UIRect.SizeDelta.X * 0.5f;
    }

    /// <summary>The short number text.</summary>
    public static string Number(long value) => GameLanuncher.Ins.ConvertToUniversalStr(value);

    /// <summary>A countdown as minutes and seconds, "mm:ss"; from an hour on "hh:mm:ss" (minutes alone would wrap).</summary>
    public static string MinutesSeconds(int seconds) => seconds >= 3600
        ? GameLanuncher.Ins.TimeSecondsToString_HMS(seconds)
        : GameLanuncher.Ins.TimeSecondsToString_MS(Math.Max(0, seconds));

    /// <summary>A price in fen as "¥ 6.00".</summary>
    public static string Yuan(int fen) => "¥ " + (fen / 100f).ToString("0.00", CultureInfo.InvariantCulture);

    /// <summary>Shows <paramref name="text"/> on a price tag and centres icon and amount together in the group.</summary>
    public static void SetPrice(UIImage icon, UILabel amount, string text)
    {
        amount.Text = text;
        var group = icon.UIRect.Transform.Parent?.GameObject.GetComponent<UIRect>();
        if (group == null) return;
        var size = group.SizeDelta;
        var iconSize = icon.UIRect.SizeDelta.X;
        const float gap = 6f;
        var textWidth = MathF.Min(amount.GetPreferredSize().X, size.X - iconSize - gap);
        var left = -(iconSize + gap + textWidth) * 0.5f;
        icon.UIRect.Place(UIAnchor.Center, new Vector2(left + iconSize * 0.5f, 0), new Vector2(iconSize, iconSize));
        amount.UIRect.Place(UIAnchor.Center, new Vector2(left + iconSize + gap + textWidth * 0.5f, 0), new Vector2(textWidth + 4, size.Y));
    }

    /// <summary>A price tag: a currency icon (child "Icon") and its amount (child "Text"), centred in a group.</summary>
    public static UIRect PriceTag(UIFactory f, UIRect parent, string name, Vector2 size, float fontSize, Color textColor,
        out UIImage icon, out UILabel amount)
    {
        var group = f.CreateRect(parent, name, size);
        var iconSize = size.Y * 0.8f;
        icon = f.CreateImage(group, "Icon", new Vector2(iconSize, iconSize));
        icon.UIRect.Place(UIAnchor.Center, new Vector2(-size.X * 0.22f, 0), new Vector2(iconSize, iconSize));
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        amount = f.CreateLabel(group, "Text", "", fontSize, textColor, HorizontalAlignment.Left, new Vector2(size.X * 0.55f, size.Y));
        amount.UIRect.Place(UIAnchor.Center, new Vector2(size.X * 0.12f, 0), new Vector2(size.X * 0.55f, size.Y));
        amount.Wrap = false;
        amount.RaycastTarget = false;
        return group;
    }

    /// <summary>A chest drawn from rounded blocks: body, lid, band and lock, in the chest's colour.</summary>
    public static UIRect Chest(UIFactory f, UIRect parent, string name, float size, int chestId)
    {
        var color = ChestColors[Math.Abs(chestId - 1) % ChestColors.Length];
        var root = f.CreateRect(parent, name, new Vector2(size, size));
        Block(f, root, "Shadow", new Vector2(0, -size * 0.4f), new Vector2(size * 0.8f, size * 0.12f), new Color(0, 0, 0, 0.18f), size * 0.06f);
        Block(f, root, "Body", new Vector2(0, -size * 0.12f), new Vector2(size * 0.78f, size * 0.46f), color, size * 0.06f);
        Block(f, root, "Lid", new Vector2(0, size * 0.19f), new Vector2(size * 0.84f, size * 0.26f), Color.Lerp(color, Color.White, 0.2f), size * 0.1f);
        var band = Color.Lerp(color, Color.Black, 0.35f);
        Block(f, root, "BandLeft", new Vector2(-size * 0.25f, 0), new Vector2(size * 0.08f, size * 0.7f), band, size * 0.02f);
        Block(f, root, "BandRight", new Vector2(size * 0.25f, 0), new Vector2(size * 0.08f, size * 0.7f), band, size * 0.02f);
        Block(f, root, "Lock", new Vector2(0, size * 0.04f), new Vector2(size * 0.16f, size * 0.2f), Color.FromHex("#FFD54A"), size * 0.04f);
        return root;
    }

    /// <summary>A small video badge (a play mark on a dark plate).</summary>
    public static UIImage VideoBadge(UIFactory f, UIRect parent, string name, Vector2 position, float size)
    {
        var plate = f.CreateImage(parent, name, new Vector2(size * 1.3f, size), Color.FromHex("#2E3A4A"));
        plate.UIRect.Place(UIAnchor.Center, position, new Vector2(size * 1.3f, size));
        plate.CornerRadius = size * 0.25f;
        plate.RaycastTarget = false;
        var mark = f.CreateLabel(plate.UIRect, "Play", "▶", size * 0.6f, Color.White);
        mark.RaycastTarget = false;
        return plate;
    }

    private static void Block(UIFactory f, UIRect parent, string name, Vector2 position, Vector2 size, Color color, float radius)
    {
        var image = f.CreateImage(parent, name, size, color);
        image.UIRect.Place(UIAnchor.Center, position, size);
        image.CornerRadius = radius;
        image.RaycastTarget = false;
    }
}
