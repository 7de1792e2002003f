namespace Liyuan.Engine.UI;

/// <summary>How a <see cref="UIImage"/> fills its rectangle.</summary>
public enum UIImageType
{
    /// <summary>Stretched over the rectangle.</summary>
    Simple,
    /// <summary>Nine slices: corners keep their size, edges and middle stretch.</summary>
    Sliced,
    /// <summary>Only <see cref="UIImage.FillAmount"/> of it is shown (see <see cref="UIImage.FillMethod"/>).</summary>
    Filled,
}
