using Liyuan.Engine.Assets;
using Liyuan.Game.Framework;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Liyuan.Game.Content.Icons;

/// <summary>Puts the generated sprite sheet into the asset registry under "BagPanelTexturePacker".</summary>
public static class IconSheet
{
    /// <summary>The tables whose icon names get pictures.</summary>
    public static readonly string[] Tables = ["ItemConfig", "EquipItemConfig", "SkinConfig", "PetConfig"];

    /// <summary>
    /// Registers the sheet (once; a registry that has the key keeps it). It is drawn off the main thread when first
    /// loaded, from the tables <paramref name="readTable"/> gives by asset key (by default the files
    /// "config/KEY.json" under the registry's root; a missing table leaves its items out).
    /// </summary>
    public static void Register(AssetService registry, ILogger? logger = null, Func<string, string?>? readTable = null)
    {
        ArgumentNullException.ThrowIfNull(registry);
        if (registry.Contains(AssetServices.SpriteSheetKey)) return;
        logger ??= NullLogger.Instance;
        var root = registry.RootDirectory;
        readTable ??= key =>
        {
            var path = Path.Combine(root, "config", key + ".json");
            return File.Exists(path) ? File.ReadAllText(path) : null;
        };
        registry.RegisterSpriteSheet(AssetServices.SpriteSheetKey, () =>
        {
            var catalog = IconCatalog.FromTables(readTable(Tables[0]), readTable(Tables[1]), readTable(Tables[2]), logger, readTable(Tables[3]));
            return IconSheetBuilder.Build(catalog);
        });
    }
}
