using System.Numerics;
using Liyuan.Engine.Core;
using Liyuan.Engine.UI;

namespace Liyuan.Game.Meta.UI;

/// <summary>
/// Shrinks a panel laid out for the 1280×720 canvas when the window's canvas is narrower (a 4:3 window), so it stays
/// whole on screen; it keeps its size wherever it fits.
/// </summary>
public sealed class FitInCanvas : Behaviour
{
    public const float Margin = 16f;

    private UIRect? rect;
    private Vector2 lastCanvas;

    protected override void Update()
    {
        rect ??= GetComponent<UIRect>();
        if (rect?.Canvas is not { } canvas) return;
        var size = canvas.Size;
        if (size == lastCanvas) return;
        lastCanvas = size;
        var panel = rect.SizeDelta;
        if (panel.X <= 0 || panel.Y <= 0) return;
        var scale = MathF.Min(1f, MathF.Min((size.X - Margin) / panel.X, (size.Y - Margin) / panel.Y));
        Transform.LocalScale = new Vector3(scale, scale, 1f);
    }

    /// <summary>Keeps <paramref name="panel"/> inside the canvas.</summary>
    public static void On(UIRect panel) => panel.GameObject.AddComponent<FitInCanvas>();
}
