using System.Numerics;
using Liyuan.Engine.Core;

namespace Liyuan.Engine.UI;

/// <summary>
/// A UI element that draws into its rectangle and can be hit by the pointer. Graphics of one object draw in attach order,
/// before the object's children.
/// </summary>
public abstract class UIGraphic : UIElement
{
    /// <summary>Base colour (tint of sprites, colour of shapes and text).</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the pointer can hit this graphic (and so reach the handlers on it and its parents).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Multiplier set by a button or toggle for its pressed, hover and disabled looks.</summary>
    public Color StateTint { get; set; } = Color.White;

    /// <summary>Colour to draw with: base colour × state tint × canvas group alpha.</summary>
    protected Color EffectiveColor(UIRenderContext context)
    {
        var c = Color * StateTint;
        return c with { A = c.A * context.Alpha };
    }

    /// <summary>Draws the graphic; the rectangle is <see cref="UIRect.ScreenRect"/>.</summary>
    protected internal abstract void Draw(UIRenderContext context);

    /// <summary>True when the screen point hits this graphic (by default: inside the rectangle).</summary>
    protected internal virtual bool HitTest(Vector2 screenPoint) => UIRect.ScreenRect.Contains(screenPoint);
}
