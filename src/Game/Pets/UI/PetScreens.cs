using System.Globalization;
using System.Numerics;
using Liyuan.Engine.Core;
using Liyuan.Engine.Text;
using Liyuan.Engine.UI;
using Liyuan.Game.Data;
using Liyuan.Game.Framework;
using Liyuan.Game.World;

namespace Liyuan.Game.Pets.UI;

/// <summary>What the three pet screens share: the ownership rules, the pictures, the top labels and small builders.</summary>
public static class PetScreens
{
    /// <summary>Colour of a quality where the sheet has no picture, 0..10.</summary>
    public static Color QualityColor(int quality) => Content.Icons.QualityColors.Get(Math.Clamp(quality, 0, 10));

    /// <summary>The material of a pet: the resource of the first cost entry of its current level (0 when it has none).</summary>
    public static int MaterialOf(PetLevelConfig? level) => level != null && level.cost.Count > 0 && level.cost[0].Length >= 2 ? (int)level.cost[0][0] : 0;

    /// <summary>The amount of material its current level asks for (0 at the last level).</summary>
    public static long MaterialNeed(PetLevelConfig? level) => level != null && level.cost.Count > 0 && level.cost[0].Length >= 2 ? level.cost[0][1] : 0;

    /// <summary>Owned in the grid and in sorting: level 2 or more, or some of its material held.</summary>
    public static bool IsOwned(PetServices pets, int petID)
    {
        var level = pets.GetCurrentLevelConfig(petID);
        if (level == null) return false;
        var material = MaterialOf(level);
        return level.level >= 2 || (material > 0 && pets.HeldAmount(material) > 0);
    }

    /// <summary>Counted by the owned counter: levelled at least once, or some of its material held.</summary>
    public static bool IsCounted(PetServices pets, int petID)
    {
        var material = MaterialOf(pets.GetCurrentLevelConfig(petID));
        return pets.GetPetLevelIndex(petID) > 0 || (material > 0 && pets.HeldAmount(material) > 0);
    }

    /// <summary>"{0}/{1}" of two amounts.</summary>
    public static string Slider(long held, long need) =>
        string.Format(CultureInfo.InvariantCulture, GameManager.String_SliderFormat, held, need);

    public static AssetServices? Assets => GameLanuncher.Ins.TryGetService<AssetServices>(out var a) ? a : null;

    /// <summary>A frame picture (pet or item frame by prefix) of a quality, or its plain colour.</summary>
    public static void SetFrame(UIImage image, string prefix, int quality)
    {
        image.Sprite = Assets?.GetDynamicSprite(prefix + quality, false);
        image.Color = image.Sprite == null ? QualityColor(quality) : Color.White;
    }

    /// <summary>A picture of the sheet by name; hidden when the sheet has none.</summary>
    public static void SetIcon(UIImage image, string name)
    {
        image.Sprite = string.IsNullOrEmpty(name) ? null : Assets?.GetDynamicSprite(name, true);
        image.Enabled = image.Sprite != null;
    }

    /// <summary>The three top labels: "Lv." + level, gold and gems as short number text.</summary>
    public static void FillTop(UILabel level, UILabel gold, UILabel gems)
    {
        var launcher = GameLanuncher.Ins;
        if (!launcher.TryGetService<UserDataServices>(out var user)) return;
        level.Text = "Lv." + user.CurrentLevel.ToString(CultureInfo.InvariantCulture);
        gold.Text = launcher.ConvertToUniversalStr(user.CurrentMoney);
        gems.Text = launcher.ConvertToUniversalStr(user.CurrentGam);
    }

    /// <summary>Builds the top labels on the left of a header, clear of its centred title: level, gold with its coin, gems with the diamond.</summary>
    public static (UILabel level, UILabel gold, UILabel gems) BuildTop(UIFactory f, UIRect header)
    {
        var level = f.CreateLabel(header, "LevelText", "Lv.1", f.Style.BodySize, f.Style.TextLight, HorizontalAlignment.Left, new Vector2(80, 40));
        level.UIRect.Place(UIAnchor.Left, new Vector2(24, 0), new Vector2(80, 40));
        level.Shadow = true;
        level.Wrap = false;
        var gold = Counter(f, header, "Money", AssetServices.GoldPictureName, new Vector2(108, 0));
        var gems = Counter(f, header, "Gam", AssetServices.DiamondPictureName, new Vector2(248, 0));
        return (level, gold, gems);
    }

    private static UILabel Counter(UIFactory f, UIRect parent, string name, string picture, Vector2 at)
    {
        var pill = f.CreateImage(parent, name, new Vector2(130, 40), f.Style.Hud);
        pill.CornerRadius = 20;
        pill.UIRect.Place(UIAnchor.Left, at, new Vector2(130, 40));
        var icon = f.CreateImage(pill.UIRect, "Icon", new Vector2(34, 34), f.Style.Accent);
        icon.UIRect.Place(UIAnchor.Left, new Vector2(4, 0), new Vector2(34, 34));
        icon.CornerRadius = 17;
        Framework.UI.SheetPicture.On(icon, picture);
        var text = f.CreateLabel(pill.UIRect, "Text", "0", f.Style.SmallSize, f.Style.TextLight, HorizontalAlignment.Left, new Vector2(84, 36));
        text.UIRect.Place(UIAnchor.Left, new Vector2(42, 0), new Vector2(84, 36));
        text.Wrap = false;
        return text;
    }

    /// <summary>A frame with an icon inside it; returns (frame, icon).</summary>
    public static (UIImage frame, UIImage icon) FramedIcon(UIFactory f, UIRect parent, string name, float size, float inset = 0.14f)
    {
        var frame = f.CreateImage(parent, name, new Vector2(size, size));
        frame.Type = UIImageType.Sliced;
        frame.BorderScale = size / 128f;
        frame.RaycastTarget = false;
        var icon = f.CreateImage(frame.UIRect, "Icon", Vector2.Zero);
        icon.UIRect.Stretch(size * inset, size * inset, size * inset, size * inset);
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        return (frame, icon);
    }

    /// <summary>A small rounded tag with a text.</summary>
    public static GameObject Tag(UIFactory f, UIRect parent, string name, string text, Color color, UIAnchor anchor, Vector2 at, Vector2 size)
    {
        var tag = f.CreateImage(parent, name, size, color);
        tag.CornerRadius = size.Y * 0.5f;
        tag.RaycastTarget = false;
        tag.UIRect.Place(anchor, at, size);
        var label = f.CreateLabel(tag.UIRect, "Text", text, f.Style.SmallSize - 2, f.Style.TextLight, HorizontalAlignment.Center, size);
        label.UIRect.Stretch();
        label.Wrap = false;
        label.RaycastTarget = false;
        return tag.GameObject;
    }

    /// <summary>
    /// "Lv." on a dark pill in the top-left corner of a framed icon: plain light text over the quality ring was hard
    /// to read on the light frames and ran over the ring's edge.
    /// </summary>
    public static UILabel LevelBadge(UIFactory f, UIRect frame, float textSize, Vector2 at, Vector2 size)
    {
        var pill = f.CreateImage(frame, "LevelBadge", size, new Color(0.13f, 0.13f, 0.18f, 0.78f));
        pill.CornerRadius = size.Y * 0.5f;
        pill.RaycastTarget = false;
        pill.UIRect.Place(UIAnchor.TopLeft, at, size);
        var label = Label(f, pill.UIRect, "LevelText", "Lv.1", textSize, f.Style.TextLight, HorizontalAlignment.Center, UIAnchor.Center, Vector2.Zero, size);
        label.Wrap = false;
        return label;
    }

    /// <summary>A label with no wrapping placed by anchor.</summary>
    public static UILabel Label(UIFactory f, UIRect parent, string name, string text, float size, Color color, HorizontalAlignment align,
        UIAnchor anchor, Vector2 at, Vector2 box)
    {
        var label = f.CreateLabel(parent, name, text, size, color, align, box);
        label.UIRect.Place(anchor, at, box);
        label.RaycastTarget = false;
        return label;
    }
}
