using System.Globalization;
using System.Text.Json;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Liyuan.Game.Content.Icons;

/// <summary>
/// Which picture every item icon name of the tables gets. The kind comes from the name first (gold, gem, exp, chip,
/// pet, skin, weapon kinds, slot kinds), then from the item's row (resource ids, skin type, the equipment's slot and
/// weapon stat), so a new item whose icon name says what it is, or whose row does, gets a fitting picture without
/// code. A name neither tells gets the parcel picture and a debug line.
/// </summary>
public sealed class IconCatalog
{
    /// <summary>Stat key of an equipment that tells a weapon's kind (1 normal, 2 shotgun, 3 catapult).</summary>
    public const int WeaponKindStat = 20;

    private readonly List<KeyValuePair<string, IconDesign>> items = new();
    private readonly Dictionary<string, int> index = new(StringComparer.Ordinal);

    /// <summary>Icon names and their pictures, in the order the tables name them.</summary>
    public IReadOnlyList<KeyValuePair<string, IconDesign>> Items => items;

    /// <summary>The picture of <paramref name="iconName"/>, when the catalogue has the name.</summary>
    public bool TryGet(string iconName, out IconDesign design)
    {
        if (index.TryGetValue(iconName, out var i))
        {
            design = items[i].Value;
            return true;
        }
        design = default;
        return false;
    }

    /// <summary>
    /// Builds the catalogue from the texts of "ItemConfig", "EquipItemConfig" and "SkinConfig" (any may be null).
    /// Rows without an icon are skipped; a table that is not a JSON array is ignored with a debug line (the config
    /// loader reports it properly).
    /// </summary>
    public static IconCatalog FromTables(string? itemConfig, string? equipItemConfig, string? skinConfig, ILogger? logger = null,
        string? petConfig = null)
    {
        logger ??= NullLogger.Instance;
        var equip = new Dictionary<int, (int Slot, int WeaponKind)>();
        foreach (var row in Rows(equipItemConfig, "EquipItemConfig", logger))
        {
            if (!Int(row, "id", out var id)) continue;
            Int(row, "type", out var slot);
            equip[id] = (slot, WeaponKindOf(Str(row, "attr")));
        }
        var skinOrder = new Dictionary<int, int>();
        foreach (var row in Rows(skinConfig, "SkinConfig", logger))
        {
            if (Int(row, "id", out var id)) skinOrder.TryAdd(id, skinOrder.Count);
        }

        var catalog = new IconCatalog();
        var paws = 0;
        foreach (var row in Rows(itemConfig, "ItemConfig", logger))
        {
            var icon = Str(row, "icon");
            if (string.IsNullOrEmpty(icon) || catalog.index.ContainsKey(icon)) continue;
            Int(row, "id", out var id);
            Int(row, "type", out var type);
            var hasEquip = equip.TryGetValue(id, out var e);
            var design = Resolve(icon, id, type, hasEquip ? e.Slot : 0, hasEquip ? e.WeaponKind : 0,
                skinOrder.TryGetValue(id, out var order) ? order : catalog.items.Count, paws);
            if (design.Kind == IconKind.Paw) paws++;
            if (design.Kind == IconKind.Generic) logger.LogDebug("图标类型未知 使用通用图标: {Icon} (物品 {Id})", icon, id);
            catalog.index[icon] = catalog.items.Count;
            catalog.items.Add(new KeyValuePair<string, IconDesign>(icon, design));
        }
        // Pets: their picture name ("icom") is also their model's key; the head shows the kind the name says.
        var pets = 0;
        foreach (var row in Rows(petConfig, "PetConfig", logger))
        {
            var icon = Str(row, "icom");
            if (string.IsNullOrEmpty(icon) || catalog.index.ContainsKey(icon)) continue;
            catalog.index[icon] = catalog.items.Count;
            catalog.items.Add(new KeyValuePair<string, IconDesign>(icon, new IconDesign(IconKind.Pet, 0, PetPortraits.KindOf(icon, pets++))));
        }
        return catalog;
    }

    /// <summary>
    /// The picture for one icon name: by its words first, then by the row (item <paramref name="type"/> 1 resources by
    /// id, 3 skins, otherwise the equipment slot and weapon kind), else <see cref="IconKind.Generic"/>.
    /// </summary>
    public static IconDesign Resolve(string iconName, int itemId, int type, int equipSlot, int weaponKind, int skinVariant = 0, int pawVariant = 0)
    {
        var n = iconName.ToLowerInvariant();
        if (n.Contains("chip")) return new IconDesign(IconKind.Chip, SlotOfWords(n) is var s and > 0 ? s : Math.Max(0, equipSlot));
        if (n.Contains("skin")) return new IconDesign(IconKind.Bust, 0, skinVariant);
        if (n.Contains("pet") || n.Contains("paw")) return new IconDesign(IconKind.Paw, 0, pawVariant);
        if (n.Contains("gold") || n.Contains("coin")) return new IconDesign(IconKind.Coin);
        if (n.Contains("gem") || n.Contains("diamond")) return new IconDesign(IconKind.Gem);
        if (n.Contains("exp")) return new IconDesign(IconKind.Star);
        if (n.Contains("noads") || n.Contains("no_ads") || n.Contains("adfree")) return new IconDesign(IconKind.Pass);
        if (n.Contains("challenge") || n.Contains("trophy")) return new IconDesign(IconKind.Trophy);
        if (n.Contains("shotgun")) return new IconDesign(IconKind.Shotgun);
        if (n.Contains("catapult") || n.Contains("sling")) return new IconDesign(IconKind.Catapult);
        if (n.Contains("pistol") || n.Contains("weapon_normal")) return new IconDesign(IconKind.Pistol);
        if (n.Contains("sword")) return new IconDesign(IconKind.Sword);
        if (n.Contains("weapon")) return new IconDesign(WeaponPicture(weaponKind));
        if (SlotOfWords(n) is var slot and > 1) return new IconDesign(SlotPicture(slot, weaponKind));

        if (type == 1)
        {
            switch (itemId)
            {
                case 1: return new IconDesign(IconKind.Coin);
                case 2: return new IconDesign(IconKind.Gem);
                case 3: return new IconDesign(IconKind.Star);
                case 8: return new IconDesign(IconKind.Pass);
                case 9: return new IconDesign(IconKind.Trophy);
            }
        }
        if (type == 3) return new IconDesign(IconKind.Bust, 0, skinVariant);
        if (equipSlot is >= 1 and <= 6) return new IconDesign(SlotPicture(equipSlot, weaponKind));
        return new IconDesign(IconKind.Generic);
    }

    private static IconKind SlotPicture(int slot, int weaponKind) => slot == 1 ? WeaponPicture(weaponKind) : IconPainter.SlotKind(slot);

    private static IconKind WeaponPicture(int weaponKind) => weaponKind switch
    {
        1 => IconKind.Pistol,
        2 => IconKind.Shotgun,
        3 => IconKind.Catapult,
        _ => IconKind.Sword,
    };

    private static int SlotOfWords(string n)
    {
        if (n.Contains("weapon") || n.Contains("wuqi")) return 1;
        if (n.Contains("clothes") || n.Contains("armor") || n.Contains("yifu")) return 2;
        if (n.Contains("shoe") || n.Contains("boot") || n.Contains("xiezi")) return 3;
        if (n.Contains("helmet") || n.Contains("maozi")) return 4;
        if (n.Contains("necklace")) return 6;
        if (n.Contains("ring")) return 5;
        return 0;
    }

    /// <summary>The weapon kind stat of an entry list such as "[2,10];[20,2]"; 0 when absent or unreadable.</summary>
    internal static int WeaponKindOf(string? attr)
    {
        if (string.IsNullOrEmpty(attr)) return 0;
        foreach (var part in attr.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var pair = part.Trim('[', ']').Split(',', StringSplitOptions.TrimEntries);
            if (pair.Length == 2 && float.TryParse(pair[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var key) && (int)key == WeaponKindStat
                && float.TryParse(pair[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var value))
                return (int)value;
        }
        return 0;
    }

    private static List<JsonElement> Rows(string? json, string table, ILogger logger)
    {
        var rows = new List<JsonElement>();
        if (string.IsNullOrWhiteSpace(json)) return rows;
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Array) return rows;
            foreach (var row in doc.RootElement.EnumerateArray())
            {
                if (row.ValueKind == JsonValueKind.Object) rows.Add(row.Clone());
            }
        }
        catch (JsonException ex)
        {
            logger.LogDebug("图标目录跳过无法读取的表 {Table}: {Reason}", table, ex.Message);
        }
        return rows;
    }

    private static bool Int(JsonElement row, string name, out int value)
    {
        value = 0;
        return row.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out value);
    }

    private static string? Str(JsonElement row, string name) =>
        row.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
}
