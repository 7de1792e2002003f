using Liyuan.Engine.Assets;
using Liyuan.Engine.Rendering;
using Liyuan.Engine.UI;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Liyuan.Game.Framework;

/// <summary>
/// Where screens get their data-dependent pictures: every icon, frame and badge of the sprite sheet
/// "BagPanelTexturePacker", loaded once at start and looked up by name; and the render target of the character
/// preview. Holds the naming patterns the screens build picture names with.
/// </summary>
public sealed class AssetServices : ServiceBase
{
    /// <summary>Placeholder picture of an equipment slot by slot number; entry 0 repeats the weapon, entry 7 is the pet slot.</summary>
    public static readonly string[] String_EquipTypeIcon_Names =
        ["icon_wuqi", "icon_wuqi", "icon_yifu", "icon_xiezi", "icon_maozi", "icon_ring", "icon_necklace", "icon_chongwu"];

    /// <summary>Item frame: this prefix and the quality number.</summary>
    public static readonly string String_ItemQuality_Name = "fra_";

    /// <summary>Small badge behind a slot picture: this prefix and the item's quality number.</summary>
    public static readonly string String_ItemMiniIcon_Name = "icon_logotype_";

    /// <summary>Frame of an empty equipment slot.</summary>
    public static readonly string String_EquipEmpty_Name = "dabiankuang";

    /// <summary>Pet frame: this prefix and the quality number.</summary>
    public static readonly string String_PetQuality_Name = "fra_pet_";

    /// <summary>Level prefix on item cells.</summary>
    public static readonly string String_Level = "Lv.";

    /// <summary>Asset key of the sprite sheet.</summary>
    public const string SpriteSheetKey = "BagPanelTexturePacker";

    /// <summary>Asset key of the character preview's render target.</summary>
    public const string CharacterRenderKey = "CharacterRender";

    /// <summary>
    /// Side of the preview render target the game registers: about the preview's size on screen at 1600×900, since a
    /// software renderer pays for every pixel drawn into it.
    /// </summary>
    public const int CharacterRenderSize = 320;

    /// <summary>Currency pictures of price and cost labels, and the names they stand for.</summary>
    public const string GoldPictureName = "HB_gold", DiamondPictureName = "HB_diamond", GoldPriceName = "HB001", DiamondPriceName = "HB002";

    /// <summary>Picture name to picture, filled from the sheet.</summary>
    public Dictionary<string, UISprite> dynamicSpritesDic = new(StringComparer.Ordinal);

    private AssetHandle<SpriteSheet>? spriteSheetHandle;
    private AssetHandle<RenderTarget>? characterRenderHandle;
    private AssetService? registry;
    private ILogger logger = NullLogger.Instance;

    /// <summary>The loaded sheet; null until it has arrived (or when it could not be made).</summary>
    public SpriteSheet? SpriteSheet => spriteSheetHandle?.Result;

    /// <summary>Starts the one load: the sprite sheet.</summary>
    public override void Init()
    {
        var launcher = GameLanuncher.Ins;
        registry = launcher.Context.AssetRegistry;
        logger = launcher.Context.CreateLogger(nameof(AssetServices));
        asyncLoadDone = false;
        maxLoadedCount = 1;
        if (registry.Graphics == null)
        {
            // A run without any graphics (logic-only) shows no pictures; there is nothing to make the texture with.
            logger.LogDebug("没有图形设备 不加载图集 {Key}", SpriteSheetKey);
            launcher.Context.Host.Dispatcher.Post(CheckAsyncLoadDone);
            return;
        }
        spriteSheetHandle = registry.LoadSpriteSheetAsync(SpriteSheetKey, OnSheetLoaded);
    }

    private void OnSheetLoaded(AssetHandle<SpriteSheet> handle)
    {
        if (handle.Result is { } sheet)
        {
            foreach (var name in sheet.Names)
            {
                var s = sheet.Get(name)!;
                dynamicSpritesDic[name] = new UISprite(s.Texture, s.Source, s.Border);
            }
        }
        // A failed sheet is logged by the registry; the screens then show no pictures, and the boot goes on.
        CheckAsyncLoadDone();
    }

    /// <summary>
    /// The picture named <paramref name="spriteName"/>, or null when the sheet has none. With
    /// <paramref name="isReplaceHB"/>, "HB001" stands for "HB_gold" and "HB002" for "HB_diamond".
    /// </summary>
    public UISprite? GetDynamicSprite(string spriteName, bool isReplaceHB)
    {
        if (spriteName == null) return null;
        if (isReplaceHB)
        {
            if (spriteName == GoldPriceName) spriteName = GoldPictureName;
            else if (spriteName == DiamondPriceName) spriteName = DiamondPictureName;
        }
        return dynamicSpritesDic.GetValueOrDefault(spriteName);
    }

    /// <summary>Loads the preview render target and calls <paramref name="cb"/> with it (not at all when it cannot be made).</summary>
    public void LoadCharacterRenderTexture(CallBack<RenderTarget> cb)
    {
        if (registry == null) return;
        if (characterRenderHandle is { IsReleased: false } held)
        {
            // Already asked for: hand out the same one when it is there.
            if (held.Result is { } ready) cb(ready);
            else held.Completed += h => { if (h.Result is { } rt) cb(rt); };
            return;
        }
        characterRenderHandle = registry.LoadAsync<RenderTarget>(CharacterRenderKey, h =>
        {
            if (h.Result is { } rt) cb(rt);
        });
    }

    /// <summary>The loaded preview render target; null when none is loaded.</summary>
    public RenderTarget? GetCharacterRenderTexture() => characterRenderHandle?.Result;

    /// <summary>Releases the preview render target.</summary>
    public void ReleaseCharacterRenderTexture()
    {
        characterRenderHandle?.Release();
        characterRenderHandle = null;
    }
}
