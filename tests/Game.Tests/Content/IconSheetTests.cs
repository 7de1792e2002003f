/*
 * Checks the path from the shipped JSON tables through IconCatalog, which picks a design for each
 * icon name, to IconSheetBuilder, which draws the designs into one RGBA atlas. The shipped
 * catalogue and sheet are built once and shared, and the tests only read them. Some tests compare
 * names with the tables and with the names the screens put together, others read the pixels
 * themselves. The last two call the catalogue with made-up rows to pin down how a picture is
 * chosen and what happens when nothing matches.
 */
using System.Text.Json;
using Liyuan.Engine.Assets;
using Liyuan.Game.Content.Icons;
using Liyuan.Game.Framework;
using Liyuan.Game.Tests.Support;
using Microsoft.Extensions.Logging;

namespace Liyuan.Game.Tests.Content;

/// <summary>The generated sprite sheet against the shipped tables, and the catalogue's choice of pictures.</summary>
public sealed class IconSheetTests
{
    private static readonly string ConfigDir = Path.Combine(AppContext.BaseDirectory, "assets", "config");
    /// <summary>
    /// Catalogue and sheet are kept as a pair because the sheet is drawn from that very catalogue;
    /// a test can look up a design in one and its pixels in the other.
    /// </summary>
    private static readonly Lazy<(IconCatalog Catalog, SpriteSheetData Sheet)> Shipped = new(() =>
    {
        var catalog = IconCatalog.FromTables(Read("ItemConfig"), Read("EquipItemConfig"), Read("SkinConfig"));
        return (catalog, IconSheetBuilder.Build(catalog));
    });

    private static string Read(string table) => File.ReadAllText(Path.Combine(ConfigDir, table + ".json"));

    /// <summary>
    /// Indexes the sprites by name and fails on a repeated name, which a plain indexer assignment
    /// would hide by keeping the last one.
    /// </summary>
    private static Dictionary<string, Liyuan.Engine.Core.Rect> Rects(SpriteSheetData sheet)
    {
        var d = new Dictionary<string, Liyuan.Engine.Core.Rect>();
        foreach (var (name, rect, _) in sheet.Sprites) Assert.True(d.TryAdd(name, rect), "twice: " + name);
        return d;
    }

    private static (byte R, byte G, byte B, byte A) Pixel(SpriteSheetData sheet, int x, int y)
    {
        // Pixels are stored row by row with four bytes each, in the order R, G, B, A. In a sheet
        // 100 wide, pixel (3, 2) starts at (2 * 100 + 3) * 4 = 812.
        var i = ((y * sheet.Width) + x) * 4;
        return (sheet.Rgba[i], sheet.Rgba[i + 1], sheet.Rgba[i + 2], sheet.Rgba[i + 3]);
    }

    [Fact]
    public void EveryIconOfTheShippedItemsEquipmentAndSkinsIsInTheSheetAsARecognisedPicture()
    {
        var (catalog, sheet) = Shipped.Value;
        var rects = Rects(sheet);
        // Icon names are taken from ItemConfig alone, keyed by item id. Equipment and skin rows
        // are then only checked for having an entry here, because that is where their picture name
        // comes from.
        var icons = new Dictionary<int, string>();
        using (var items = JsonDocument.Parse(Read("ItemConfig")))
        {
            foreach (var row in items.RootElement.EnumerateArray()) icons[row.GetProperty("id").GetInt32()] = row.GetProperty("icon").GetString()!;
        }
        foreach (var table in new[] { "EquipItemConfig", "SkinConfig" })
        {
            using var doc = JsonDocument.Parse(Read(table));
            foreach (var row in doc.RootElement.EnumerateArray())
            {
                var id = row.GetProperty("id").GetInt32();
                Assert.True(icons.ContainsKey(id), $"{table} {id} has no ItemConfig row for its icon");
            }
        }
        foreach (var (id, icon) in icons)
        {
            Assert.True(rects.ContainsKey(icon), $"item {id}: picture {icon} missing");
            Assert.True(catalog.TryGet(icon, out var design));
            // Generic is the fallback for icons the catalogue cannot place, so a shipped icon of
            // that kind means a rule is missing even though a picture exists.
            Assert.NotEqual(IconKind.Generic, design.Kind);
        }
    }

    [Fact]
    public void EveryPictureNameTheScreensBuildIsInTheSheet()
    {
        var rects = Rects(Shipped.Value.Sheet);
        // Qualities run from 0 to 10 inclusive, and each needs all three pictures, since the name
        // is the prefix followed by the number.
        for (var q = 0; q <= 10; q++)
        {
            Assert.Contains(AssetServices.String_ItemQuality_Name + q, rects.Keys);
            Assert.Contains(AssetServices.String_PetQuality_Name + q, rects.Keys);
            Assert.Contains(AssetServices.String_ItemMiniIcon_Name + q, rects.Keys);
        }
        foreach (var name in AssetServices.String_EquipTypeIcon_Names) Assert.Contains(name, rects.Keys);
        Assert.Contains("dabiankuang", rects.Keys);
        Assert.Contains("HB_gold", rects.Keys);
        Assert.Contains("HB_diamond", rects.Keys);
    }

    [Fact]
    public void QualityFramesDifferInColourFromEachOtherAndRunFromGreyToGold()
    {
        var sheet = Shipped.Value.Sheet;
        var rects = Rects(sheet);
        var borders = new List<(byte R, byte G, byte B, byte A)>();
        for (var q = 0; q <= 10; q++)
        {
            var r = rects["fra_" + q];
            // Middle of the left border band.
            borders.Add(Pixel(sheet, (int)r.X + (int)(r.Width * 0.06f), (int)(r.Y + (r.Height / 2))));
        }
        for (var i = 0; i < borders.Count; i++)
        {
            // Full opacity shows that the sampled point lies on the painted border; a transparent
            // pixel would make the colour comparison meaningless.
            Assert.Equal(255, borders[i].A);
            for (var j = i + 1; j < borders.Count; j++)
            {
                var (a, b) = (borders[i], borders[j]);
                // Sum of the three channel differences, from 0 to 765. Colours (200, 160, 60) and
                // (190, 155, 60) are 10 + 5 + 0 = 15 apart and would fail.
                var distance = Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);
                Assert.True(distance > 20, $"fra_{i} and fra_{j} look alike: {a} {b}");
            }
        }
        var grey = borders[0];
        Assert.True(Math.Abs(grey.R - grey.G) < 8 && Math.Abs(grey.G - grey.B) < 8, "quality 0 is grey");
        var gold = borders[10];
        Assert.True(gold.R > 200 && gold.G > 150 && gold.B < 120, $"quality 10 is gold: {gold}");
    }

    [Fact]
    public void PicturesLieInsideTheAtlasWithoutOverlapAndEachItemKindLooksDifferent()
    {
        var (catalog, sheet) = Shipped.Value;
        var list = sheet.Sprites;
        for (var i = 0; i < list.Count; i++)
        {
            var a = list[i].Source;
            Assert.True(a.X >= 0 && a.Y >= 0 && a.X + a.Width <= sheet.Width && a.Y + a.Height <= sheet.Height, list[i].Name);
            // Starting at i + 1 tests each pair once and keeps a sprite from being compared with
            // itself.
            for (var j = i + 1; j < list.Count; j++) Assert.False(a.Overlaps(list[j].Source), $"{list[i].Name} overlaps {list[j].Name}");
        }
        var rects = Rects(sheet);
        var seen = new Dictionary<string, string>();
        foreach (var (name, _) in catalog.Items)
        {
            var r = rects[name];
            var bytes = new byte[(int)r.Width * (int)r.Height * 4];
            var opaque = 0;
            for (var y = 0; y < (int)r.Height; y++)
            {
                // A sprite's rows are not adjacent in the atlas: each starts a full sheet width
                // after the one above. They are copied one by one into a tight buffer so that the
                // position in the atlas has no influence on the hash.
                Array.Copy(sheet.Rgba, ((((int)r.Y + y) * sheet.Width) + (int)r.X) * 4, bytes, y * (int)r.Width * 4, (int)r.Width * 4);
            }
            // Alpha is the fourth byte of each pixel, hence the start at 3 and the step of 4. For
            // a 64 by 64 picture the limit below is 16384 / 4 / 10 = 409, so at least 410 pixels
            // must be nearly opaque.
            for (var k = 3; k < bytes.Length; k += 4) if (bytes[k] > 200) opaque++;
            Assert.True(opaque > bytes.Length / 4 / 10, $"{name} is nearly empty");
            // The hash stands for the whole picture as a dictionary key. It catches only identical
            // pixels; two pictures that differ in a single byte pass.
            var key = Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(bytes));
            Assert.False(seen.TryGetValue(key, out var other), $"{name} looks exactly like {other}");
            seen[key] = name;
        }
    }

    /// <summary>
    /// The chip and pet stone rows are settled by the name, although their ids and type alone would
    /// not tell. The three icon_weapon_new rows share name, id and slot, so the weapon kind
    /// decides: 2 is Shotgun, 3 Catapult, 0 Sword. With icon_mystery the name says nothing and the
    /// row decides, as with id 2 for Gem or type 2 and slot 3 for Boots; id 77 matches nothing and
    /// ends as Generic.
    /// </summary>
    [Theory]
    [InlineData("icon_chip_ring", 10, 1, 0, 0, IconKind.Chip, 5)]
    [InlineData("icon_weapon_new", 21301, 2, 1, 2, IconKind.Shotgun, 0)]
    [InlineData("icon_weapon_new", 21301, 2, 1, 3, IconKind.Catapult, 0)]
    [InlineData("icon_weapon_new", 21301, 2, 1, 0, IconKind.Sword, 0)]
    [InlineData("icon_mystery", 2, 1, 0, 0, IconKind.Gem, 0)]
    [InlineData("icon_mystery", 8, 1, 0, 0, IconKind.Pass, 0)]
    [InlineData("icon_mystery", 27001, 2, 3, 0, IconKind.Boots, 0)]
    [InlineData("icon_mystery", 27002, 2, 1, 1, IconKind.Pistol, 0)]
    [InlineData("icon_mystery", 50010, 3, 0, 0, IconKind.Bust, 0)]
    [InlineData("icon_pet_stone_60001", 12, 1, 0, 0, IconKind.Paw, 0)]
    [InlineData("icon_equip_necklace", 26001, 2, 6, 0, IconKind.Necklace, 0)]
    [InlineData("icon_mystery", 77, 1, 0, 0, IconKind.Generic, 0)]
    public void TheCatalogueTellsAPictureByTheNameFirstThenByTheRow(string icon, int id, int type, int slot, int weaponKind, IconKind kind, int chipSlot)
    {
        var design = IconCatalog.Resolve(icon, id, type, slot, weaponKind);
        Assert.Equal(kind, design.Kind);
        // The slot matters for chips only; the 0 in the other rows is a filler that is not
        // checked.
        if (kind == IconKind.Chip) Assert.Equal(chipSlot, design.Slot);
    }

    [Fact]
    public void ANewItemGetsAPictureFromItsRowAndAnUnknownOneTheParcelWithADebugLine()
    {
        var logs = new RecordingLoggerFactory();
        var items = """[{"id":28001,"type":2,"quality":3,"icon":"icon_thing_a"},{"id":99,"type":7,"quality":0,"icon":"icon_thing_b"}]""";
        // Type 1 with stat 20 at value 2 leads to the Shotgun, as slot 1 and weapon kind 2 do in
        // the theory above. The second item has no equipment row, and the skin table is passed as
        // null, which the catalogue has to accept.
        var equip = """[{"id":28001,"name":"x","type":1,"attr":"[2,5];[20,2]","skill":0}]""";
        var catalog = IconCatalog.FromTables(items, equip, null, logs.CreateLogger("Icons"));
        Assert.True(catalog.TryGet("icon_thing_a", out var a));
        Assert.Equal(IconKind.Shotgun, a.Kind);
        Assert.True(catalog.TryGet("icon_thing_b", out var b));
        Assert.Equal(IconKind.Generic, b.Kind);
        Assert.Contains(logs.Lines, l => l.Level == LogLevel.Debug && l.Message.Contains("icon_thing_b"));
        Assert.DoesNotContain(logs.Lines, l => l.Message.Contains("icon_thing_a"));
        // The fallback must reach the sheet as well: an unknown item still gets a sprite under its
        // own icon name.
        var sheet = IconSheetBuilder.Build(catalog);
        Assert.Contains(sheet.Sprites, s => s.Name == "icon_thing_b");
    }
}
