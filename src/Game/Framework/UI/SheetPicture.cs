using Liyuan.Engine.Core;
using Liyuan.Engine.UI;

namespace Liyuan.Game.Framework.UI;

/// <summary>
/// Gives an image its picture from the generated sheet by name as soon as the sheet is there (panels are built before
/// it loads), then stops looking. Until then the image shows its own colour, so a missing sheet still leaves a mark.
/// </summary>
public sealed class SheetPicture : Behaviour
{
    /// <summary>Picture name in the sheet ("HB_gold", "HB_diamond", an item icon …).</summary>
    public string pictureName = "";
    public UIImage? image;

    /// <summary>True once the picture is in place.</summary>
    public bool Applied { get; private set; }

    protected override void Update()
    {
        if (Applied || image == null || !GameLanuncher.HasInstance) return;
        if (!GameLanuncher.Ins.TryGetService<AssetServices>(out var assets)) return;
        var sprite = assets.GetDynamicSprite(pictureName, true);
        if (sprite == null) return;
        image.Sprite = sprite;
        image.Color = Color.White;
        image.CornerRadius = 0f;
        Applied = true;
        Enabled = false;
    }

    /// <summary>Puts a sheet picture on <paramref name="image"/>.</summary>
    public static SheetPicture On(UIImage image, string pictureName) =>
        image.GameObject.AddComponent(new SheetPicture { image = image, pictureName = pictureName });
}
