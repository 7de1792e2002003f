using Liyuan.Engine.Rendering;
using Liyuan.Engine.Text;

namespace Liyuan.Engine.UI;

/// <summary>What a graphic needs to draw itself. One instance is reused; do not keep it.</summary>
public sealed class UIRenderContext
{
    /// <summary>The backend.</summary>
    public IGraphics2D Graphics { get; internal set; } = null!;

    /// <summary>Shape images (rounded boxes, shadows) in the font atlas.</summary>
    public UIShapes Shapes { get; internal set; } = null!;

    /// <summary>The default font.</summary>
    public DynamicFont Font { get; internal set; } = null!;

    /// <summary>The canvas being drawn.</summary>
    public Canvas Canvas { get; internal set; } = null!;

    /// <summary>Product of the canvas groups' alphas above the graphic.</summary>
    public float Alpha { get; internal set; } = 1f;

    /// <summary>Unscaled game time in seconds.</summary>
    public double Time { get; internal set; }
}
