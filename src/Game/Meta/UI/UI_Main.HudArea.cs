using Liyuan.Engine.Core;
using Liyuan.Engine.UI;

namespace Liyuan.Game.Meta.UI;

// What the head-up screen covers, so that world labels can step aside instead of showing through its plates.
public sealed partial class UI_Main
{
    private readonly List<UIImage> hudImages = new();
    private bool hudImagesFound;

    /// <summary>True when <paramref name="screenRect"/> (pixels, top-left origin) overlaps a shown plate, button or counter of this screen.</summary>
    public bool CoversScreenRect(Rect screenRect)
    {
        if (!isOpening) return false;
        if (!hudImagesFound)
        {
            GameObject.GetComponentsInChildren(hudImages, includeInactive: true);
            hudImagesFound = true;
        }
        for (var i = 0; i < hudImages.Count; i++)
        {
            var image = hudImages[i];
            if (image.Color.A < 0.05f || !image.GameObject.ActiveInHierarchy) continue;
            if (image.UIRect.ScreenRect.Overlaps(screenRect)) return true;
        }
        return false;
    }
}
