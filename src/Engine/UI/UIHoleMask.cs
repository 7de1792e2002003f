using System.Numerics;
using Liyuan.Engine.Core;

namespace Liyuan.Engine.UI;

/// <summary>
/// A cover over its rectangle (usually the whole screen) with one rectangle left open: everything outside the hole is
/// darkened in <see cref="UIGraphic.Color"/> and catches the pointer; inside the hole the pointer reaches whatever lies
/// below (the highlighted control), unless <see cref="BlockHole"/>. The hole follows <see cref="Target"/> (plus
/// <see cref="Padding"/>) every frame, or stays where <see cref="SetHole"/> put it. Used by the tutorial overlay.
/// </summary>
public sealed class UIHoleMask : UIGraphic
{
    private Rect fixedHole;
    private bool hasFixedHole;

    /// <summary>Creates a mask in a dark translucent colour.</summary>
    public UIHoleMask()
    {
        Color = new Color(0, 0, 0, 0.7f);
    }

    /// <summary>The rectangle to leave open, tracked as it moves; null uses <see cref="SetHole"/> or no hole.</summary>
    public UIRect? Target { get; set; }

    /// <summary>Extra space round the target, canvas units.</summary>
    public float Padding { get; set; }

    /// <summary>Makes the hole catch the pointer too (the overlay then blocks everything).</summary>
    public bool BlockHole { get; set; }

    /// <summary>The open rectangle on screen as of the last layout (zero size when there is none).</summary>
    public Rect Hole { get; private set; }

    /// <summary>Opens the hole at a fixed screen rectangle (pixels), replacing any target.</summary>
    public void SetHole(Rect screenRect)
    {
        Target = null;
        fixedHole = screenRect;
        hasFixedHole = true;
        Hole = screenRect;
    }

    /// <summary>Closes the hole (the whole rectangle is covered).</summary>
    public void ClearHole()
    {
        Target = null;
        hasFixedHole = false;
        Hole = default;
    }

    /// <inheritdoc />
    protected internal override void OnCanvasUpdate(UIUpdateContext context) => UpdateHole();

    /// <inheritdoc />
    protected internal override void Draw(UIRenderContext context)
    {
        UpdateHole();
        var r = UIRect.ScreenRect;
        var h = Hole.Intersect(r);
        var g = context.Graphics;
        var s = context.Shapes;
        var c = EffectiveColor(context);
        if (h.Width <= 0 || h.Height <= 0)
        {
            s.FillRect(g, r, c);
            return;
        }
        s.FillRect(g, Rect.MinMax(r.X, r.Y, r.XMax, h.Y), c);
        s.FillRect(g, Rect.MinMax(r.X, h.YMax, r.XMax, r.YMax), c);
        s.FillRect(g, Rect.MinMax(r.X, h.Y, h.X, h.YMax), c);
        s.FillRect(g, Rect.MinMax(h.XMax, h.Y, r.XMax, h.YMax), c);
    }

    /// <inheritdoc />
    protected internal override bool HitTest(Vector2 screenPoint)
    {
        if (!UIRect.ScreenRect.Contains(screenPoint)) return false;
        UpdateHole();
        return BlockHole || !Hole.Contains(screenPoint);
    }

    private void UpdateHole()
    {
        var target = Target;
        if (target != null && !target.IsDestroyed && target.GameObject.ActiveInHierarchy)
        {
            target.RefreshLayout();
            var r = target.ScreenRect;
            var pad = Padding * (target.Canvas?.ScaleFactor ?? 1f);
            Hole = new Rect(r.X - pad, r.Y - pad, r.Width + 2 * pad, r.Height + 2 * pad);
        }
        else if (target != null)
        {
            Hole = default;
        }
        else
        {
            Hole = hasFixedHole ? fixedHole : default;
        }
    }
}
