using System.Numerics;
using Liyuan.Engine.Assets;
using Liyuan.Engine.Core;
using Liyuan.Game.Framework;

namespace Liyuan.Game.Content.Icons;

/// <summary>
/// Draws the sheet "BagPanelTexturePacker" on the CPU: the quality frames and pet frames 0..10, the quality badges,
/// the empty-slot frame and slot placeholders, the two currency pictures and one picture per item icon name of the
/// catalogue. Pictures are packed in rows into an RGBA atlas <see cref="AtlasWidth"/> pixels wide.
/// </summary>
public static class IconSheetBuilder
{
    /// <summary>Atlas width in pixels.</summary>
    public const int AtlasWidth = 1024;

    /// <summary>Side of item pictures, frames and slot placeholders.</summary>
    public const int IconSize = 128;

    /// <summary>Side of the badges and the currency pictures shown on price labels.</summary>
    public const int SmallSize = 64;

    /// <summary>Nine-slice border of the frames, in pixels.</summary>
    public const int FrameBorder = 26;

    /// <summary>Transparent pixels between pictures, so filtering never bleeds a neighbour in.</summary>
    private const int Gutter = 2;

    /// <summary>The pictures every sheet has, whatever the tables say.</summary>
    public static IReadOnlyList<string> FixedNames
    {
        get
        {
            var names = new List<string>();
            foreach (var p in FixedPictures()) names.Add(p.Name);
            return names;
        }
    }

    /// <summary>Draws the sheet for <paramref name="catalog"/>; an item icon name equal to a fixed picture's keeps the fixed one.</summary>
    public static SpriteSheetData Build(IconCatalog catalog)
    {
        ArgumentNullException.ThrowIfNull(catalog);
        var pictures = FixedPictures();
        var taken = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in pictures) taken.Add(p.Name);
        foreach (var (name, design) in catalog.Items)
        {
            if (taken.Add(name)) pictures.Add(new Picture(name, IconSize, default, c => IconPainter.Item(c, design)));
        }

        // Rows of equal-size pictures, large ones first.
        pictures.Sort(static (a, b) => b.Size.CompareTo(a.Size));
        var places = new (int X, int Y)[pictures.Count];
        int x = 0, y = 0, rowHeight = 0;
        for (var i = 0; i < pictures.Count; i++)
        {
            var pitch = pictures[i].Size + Gutter;
            if (x + pitch > AtlasWidth || (rowHeight != 0 && pitch != rowHeight))
            {
                x = 0;
                y += rowHeight;
                rowHeight = 0;
            }
            places[i] = (x + (Gutter / 2), y + (Gutter / 2));
            x += pitch;
            rowHeight = pitch;
        }
        var height = y + rowHeight;
        var rgba = new byte[AtlasWidth * height * 4];
        Parallel.For(0, pictures.Count, i =>
        {
            var canvas = new IconCanvas(pictures[i].Size);
            pictures[i].Draw(canvas);
            canvas.CopyTo(rgba, AtlasWidth, places[i].X, places[i].Y);
        });
        var data = new SpriteSheetData(AtlasWidth, height, rgba);
        for (var i = 0; i < pictures.Count; i++)
        {
            var p = pictures[i];
            data.Add(p.Name, new Rect(places[i].X, places[i].Y, p.Size, p.Size), p.Border);
        }
        return data;
    }

    private static List<Picture> FixedPictures()
    {
        var list = new List<Picture>();
        var frame = new Vector4(FrameBorder);
        for (var q = 0; q <= QualityColors.MaxQuality; q++)
        {
            var colour = QualityColors.Get(q);
            list.Add(new Picture(AssetServices.String_ItemQuality_Name + q, IconSize, frame, c => IconPainter.Frame(c, colour, pet: false)));
            list.Add(new Picture(AssetServices.String_PetQuality_Name + q, IconSize, new Vector4(FrameBorder + 8), c => IconPainter.Frame(c, colour, pet: true)));
            list.Add(new Picture(AssetServices.String_ItemMiniIcon_Name + q, SmallSize, default, c => IconPainter.Badge(c, colour)));
        }
        list.Add(new Picture(AssetServices.String_EquipEmpty_Name, IconSize, frame, IconPainter.EmptyFrame));
        var slots = AssetServices.String_EquipTypeIcon_Names;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var slot = 0; slot < slots.Length; slot++)
        {
            if (!seen.Add(slots[slot])) continue;
            var kind = slot == slots.Length - 1 ? IconKind.Paw : IconPainter.SlotKind(Math.Max(1, slot));
            list.Add(new Picture(slots[slot], IconSize, default, c => IconPainter.Placeholder(c, kind)));
        }
        list.Add(new Picture(AssetServices.GoldPictureName, SmallSize, default, c => IconPainter.Item(c, new IconDesign(IconKind.Coin))));
        list.Add(new Picture(AssetServices.DiamondPictureName, SmallSize, default, c => IconPainter.Item(c, new IconDesign(IconKind.Gem))));
        return list;
    }

    private sealed record Picture(string Name, int Size, Vector4 Border, Action<IconCanvas> Draw);
}
